namespace Malletra.Computer;

/// <summary>What the computer is doing this moment.</summary>
public enum ComputerAction
{
    /// <summary>Back to its home line, shadowing the puck.</summary>
    Recover = 0,

    /// <summary>Between the puck and its goal, meeting a shot on the way.</summary>
    Defend = 1,

    /// <summary>Striking through the puck at the open goal or off a rail.</summary>
    Attack = 2,

    /// <summary>Knocking a puck off a rail or out of a corner, where no straight shot is possible.</summary>
    Prepare = 3,
}
