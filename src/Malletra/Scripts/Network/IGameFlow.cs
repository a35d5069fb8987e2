using Malletra.Match;
using Malletra.Match.Setup;

namespace Malletra.Network;

/// <summary>
/// What the session asks of the game around it: the game manager answers, handed in by the
/// persistent scene, so the online code never names the game manager (which loads the menu that
/// names the session).
/// </summary>
internal interface IGameFlow
{
    /// <summary>True while a scene is loading: nothing is started or left until it is up.</summary>
    bool IsLoading { get; }

    /// <summary>True while a match scene is the one on screen.</summary>
    bool InMatch { get; }

    /// <summary>Loads a match with these settings, the link taking the online side of it.</summary>
    void RequestMatch(MatchSettings settings, IMatchLink? link);

    /// <summary>Leaves the match for the menu.</summary>
    void ReturnToMenu();
}
