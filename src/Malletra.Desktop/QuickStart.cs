using Malletra.Engine.Hosting;
using Malletra.Engine.Tasks;
using Malletra.Managers;
using Malletra.Match;

namespace Malletra.Desktop;

/// <summary>The command line's quick start: once the menu is up, a match starts as if the play screen had asked for it.</summary>
internal static class QuickStart
{
    public static void Arm(GameHost host, MatchSettings settings) => host.Invoke(() => StartAsync(host, settings).Forget());

    private static async Task StartAsync(GameHost host, MatchSettings settings)
    {
        // The program stands outside every scene: it finds the persistent scene's one game manager.
        var manager = host.Scenes.FindComponent<GameManager>()
            ?? throw new InvalidOperationException("The persistent scene has no game manager.");
        await host.Tasks.WaitUntil(() => manager.Part == GameManager.GamePart.Menu);
        manager.RequestMatch(settings);
    }
}
