namespace Malletra.Computer;

/// <summary>How a predicted puck path ends.</summary>
public enum PathEnd
{
    /// <summary>The puck stops, or is still on the table when the prediction's horizon runs out.</summary>
    None = 0,

    /// <summary>In the computer's own goal.</summary>
    OwnGoal = 1,

    /// <summary>In the goal the computer attacks.</summary>
    OpponentGoal = 2,
}
