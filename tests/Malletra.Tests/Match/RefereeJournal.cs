/*
 * Pauser and Ender write to the one Calls list, so a test can check the order of pauses and the
 * end together.
 */
using Malletra.Match;
using Malletra.Match.Referees;

namespace Malletra.Tests.Match;

/// <summary>The two callbacks a referee is given, recording what it asked for.</summary>
internal sealed class RefereeJournal
{
    public List<string> Calls { get; } = new();

    public CancellationToken LastToken { get; private set; }

    public Func<Player, CancellationToken, Task> Pause { get; set; } = (_, _) => Task.CompletedTask;

    public Referee.AsyncPauser Pauser => (player, token) =>
    {
        // Noted before Pause is called, so a Pause that throws or never completes still leaves its
        // entry.
        Calls.Add($"pause {player}");
        LastToken = token;
        return Pause(player, token);
    };

    public Func<Task> Ender => () =>
    {
        Calls.Add("end");
        return Task.CompletedTask;
    };
}
