/*
 * Runs matches headless and reads the audio sources' play counters, so cues are checked without
 * any sound output. The countdown test steps frame by frame and pairs each new play with the text
 * on the board; the ending test runs until the sting plays, then looks at its clip and at the
 * volume of the background loop.
 */
using Malletra.Engine.Audio;
using Malletra.Match;
using Malletra.Testing;
using Malletra.Tests.Match;

namespace Malletra.Tests.Sounds;

/// <summary>The countdown is heard, not only read, and the end of a match has its sting.</summary>
public class MatchCueTests
{
    [Fact]
    public void The_countdown_beeps_for_each_count_and_the_marks_and_higher_for_GO_in_step_with_the_board()
    {
        using var match = new MatchFixture(MatchFixture.LongWaits);
        var count = match.Component<AudioSource>(match.Scene.FindObject("Count Beep")!);
        var go = match.Component<AudioSource>(match.Scene.FindObject("Go Beep")!);
        var heard = new List<(string Board, string Sound)>();
        int counts = 0, gos = 0;
        match.Start(new MatchSettings(MatchMode.HighScore, 3));

        // Runs a second past the opening so that the last cue is included. Single frames matter: a
        // longer step could merge two plays into one change of the counter, or let the text move
        // on before it is read.
        for (double t = 0; t < match.Opening + 1.0; t += MatchFixture.Frame)
        {
            match.Run(MatchFixture.Frame);
            if (count.PlayCount != counts)
            {
                counts = count.PlayCount;
                heard.Add((match.LeftText.Value, "count"));
            }
            if (go.PlayCount != gos)
            {
                gos = go.PlayCount;
                heard.Add((match.LeftText.Value, "go"));
            }
        }

        // LongWaits counts down from 3.
        Assert.Equal(
            [("MATCH STARTS IN 3...", "count"), ("MATCH STARTS IN 2...", "count"), ("MATCH STARTS IN 1...", "count"), (AnnouncementBoard.GetReadyText, "count"), (AnnouncementBoard.GoText, "go")],
            heard);
        Assert.True(go.Clip!.Length > count.Clip!.Length);
    }

    /// <summary>
    /// A null left side is the person's; nothing here plays for them, so the computer wins and the
    /// lose sting is due. With computers on both sides, the win sting is expected.
    /// </summary>
    [Theory]
    [InlineData(null, ComputerLevel.Hard, "Lose sting")]
    [InlineData(ComputerLevel.Hard, ComputerLevel.Easy, "Win sting")]
    public void The_end_plays_a_sting_the_computers_win_over_a_person_the_lose_one_and_the_bed_sinks_under_it(ComputerLevel? left, ComputerLevel right, string sting)
    {
        var lineup = new MatchLineup(left, right);
        using var table = new ComputerTable(lineup, seed: 3);
        var sound = table.Scene.FindObject("Sting")!.GetComponent<AudioSource>()!;
        var bed = table.Scene.FindObject("Arena Loop")!.GetComponent<AudioSource>()!;
        table.StartMatch(new MatchSettings(MatchMode.HighScore, 1) { Lineup = lineup });
        // Stops as soon as the sting has played, while the bed is still at its full volume; the
        // next check depends on that.
        Assert.True(table.Headless.RunUntil(() => sound.PlayCount > 0, 120, ComputerTable.Frame));
        Assert.Equal(Malletra.Match.Managers.AudioManager.BedVolume, bed.Volume, 1e-3f);
        // Gives the bed time to sink, and a wrongly repeated sting time to show up in the count
        // below.
        table.Headless.RunFor(1.0, ComputerTable.Frame);

        Assert.Equal(1, sound.PlayCount);
        Assert.Equal(sting, sound.Clip!.Name);
        Assert.Equal(Malletra.Match.Managers.AudioManager.EndBedLevel * Malletra.Match.Managers.AudioManager.BedVolume, bed.Volume, 0.01f);
    }
}
