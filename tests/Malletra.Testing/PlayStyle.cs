namespace Malletra.Testing;

/// <summary>How a <see cref="ScriptedPlayer"/> plays.</summary>
internal enum PlayStyle
{
    /// <summary>
    /// Like a finger on a touch screen: drags behind the puck and through it towards the far goal,
    /// falls back to guard its own goal while the puck is away, and now and then lifts and grabs again.
    /// </summary>
    Touch,

    /// <summary>Only guards its goal mouth; presses again when a press found the mallets frozen.</summary>
    Keeper,

    /// <summary>
    /// Goes behind the puck when it is in its own half and drives it at the other goal, and waits
    /// between the puck and its own goal otherwise; presses again when a press found the mallets frozen.
    /// </summary>
    Striker,
}
