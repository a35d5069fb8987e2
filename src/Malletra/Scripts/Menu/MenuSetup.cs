using Malletra.Network;

namespace Malletra.Menu;

/// <summary>What the menu scene is loaded with: the online session its online screen and popup talk to, or none.</summary>
internal sealed record MenuSetup(NetSession? Online)
{
    /// <summary>A menu with no online session: its online screen has nothing to host or join with.</summary>
    public static MenuSetup Offline { get; } = new((NetSession?)null);
}
