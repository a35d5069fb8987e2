namespace Malletra.Network;

/// <summary>The first byte of every message; each kind has one type in this folder that writes it and reads it back, checked.</summary>
internal enum MessageKind : byte
{
    /// <summary>Joiner to host, every frame: where its mallet is going.</summary>
    Target = 1,

    /// <summary>Host to joiner, every physics step: puck and mallets.</summary>
    Snapshot = 2,

    /// <summary>Host to joiner: a match (or a restart of it) is beginning.</summary>
    MatchBegin = 3,

    /// <summary>Joiner to host: its table is built and waiting.</summary>
    Ready = 4,

    /// <summary>Host to joiner: the two texts of the announcement board.</summary>
    Board = 5,

    // 6 was the score on its own; it travels with the goal now.

    /// <summary>Host to joiner: the clock's text ("04:59").</summary>
    Clock = 7,

    /// <summary>Host to joiner: the buzzer.</summary>
    Sound = 8,

    /// <summary>Host to joiner: the end popup shows, with the final score and the match's statistics as numbers.</summary>
    Popup = 9,

    /// <summary>Joiner to host: RESTART was chosen on the joiner's popup.</summary>
    RestartRequest = 10,

    /// <summary>Either way, as the farewell of a closing connection: this side left the match.</summary>
    Leave = 11,

    /// <summary>Joiner to host: P, Start or RESUME on the joiner asks to pause (1) or resume (0) the match.</summary>
    PauseRequest = 12,

    /// <summary>Host to joiner: the match is paused (and by whom) or running again.</summary>
    Pause = 13,

    /// <summary>Host to joiner: the puck struck a rail or a mallet, where and how hard, for the sparks.</summary>
    Hit = 14,

    /// <summary>Host to joiner: a goal, by whom and the score it makes, for the board, the horn and the burst at the mouth.</summary>
    Goal = 15,
}
