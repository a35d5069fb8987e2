namespace Malletra.Match.Replay;

/// <summary>Which of the match's events a mark keeps.</summary>
internal enum ReplayMarkKind : byte
{
    Goal,
    Hit,
    Board,
    Buzzer,
    Clock,
    Pause,
    End,
}
