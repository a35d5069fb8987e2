using Malletra.Match;

namespace Malletra.Match.Referees;

/// <summary>Never ends the match: every goal pauses play.</summary>
public sealed class EndlessReferee : Referee
{
    public EndlessReferee(AsyncPauser pause, Func<Task> endAsync)
        : base(pause, endAsync)
    {
    }

    public override async Task ProcessScoreAsync(Player player, Score score, CancellationToken token) =>
        await PauseAsync(player, token);
}
