/*
 * Repeats round trips between menu and match in one host and checks that the counts, an early
 * manager and the heap don't pile up. LeakWatch is told of each finished cycle, counted from 1: it
 * keeps the counts of cycle 5, reads the heap at cycle 20 and halfway from there to the last, and
 * compares in AssertNothingGrew. The readings are comparable only if cycles end in the same state,
 * so a new kind of cycle must return to where the others end.
 */
using Malletra.Match;
using Malletra.Tests.Flow;

namespace Malletra.Tests.Soak;

/// <summary>Long sessions of the real scenes: what a cycle builds up, the next cycle must take down again.</summary>
[Collection(SoakCollection.Name)]
public class CycleTests
{
    [Theory]
    [InlineData("start and leave")]
    [InlineData("restart")]
    public void Fifty_cycles_in_a_row_leave_nothing_behind(string cycle)
    {
        using var game = new GameFixture(logCapacity: 64);
        var watch = new LeakWatch(game, 50);
        if (cycle == "restart")
        {
            // Restart is a button of the end popup, so a first match is played out before cycle 1;
            // from then on each cycle begins and ends at the popup.
            game.StartAndPlay();
            game.PlayToPopup();
        }

        for (int i = 1; i <= 50; i++)
        {
            if (cycle == "restart")
            {
                game.Restart();
                game.PlayToPopup();
            }
            else
            {
                game.StartAndPlay();
                // Both ways out take turns and must leave equal counts: they are noted after cycle
                // 5, an escape, and compared after cycle 50, a popup.
                if (i % 2 == 0)
                {
                    game.PlayToPopup();
                    game.LeaveByPopup();
                }
                else
                {
                    game.LeaveByEscape();
                }
            }
            watch.AfterCycle(i);
        }

        watch.AssertNothingGrew();
    }

    [Fact]
    public void Two_hundred_mixed_restarts_and_leaves_leave_nothing_behind()
    {
        using var game = new GameFixture(logCapacity: 64);
        var watch = new LeakWatch(game, 200);
        // The fixed seed repeats the same order of actions on each run, so a failure can be
        // replayed.
        var random = new Random(2026);
        game.StartAndPlay();

        for (int i = 1; i <= 200; i++)
        {
            // Every action starts and ends in steady play.
            switch (random.Next(6))
            {
                case 0:
                    game.PlayToPopup();
                    game.Restart();
                    break;
                case 1:
                    game.PlayToPopup();
                    game.LeaveByPopup();
                    game.StartAndPlay();
                    break;
                case 2:
                    game.LeaveByEscape();
                    game.StartAndPlay();
                    break;
                case 3:
                    // In the middle of a goal sequence.
                    game.Shoot(Player.LeftPlayer);
                    game.Run(1.5);
                    game.LeaveByEscape();
                    game.StartAndPlay();
                    break;
                case 4:
                    // Back to the menu, into the settings and out again with the back key.
                    game.LeaveByEscape();
                    game.Press("Settings");
                    game.Back();
                    game.StartAndPlay();
                    break;
                default:
                    // At any moment of the opening.
                    game.LeaveByEscape();
                    game.StartMatch(GameCycles.Mode, GameCycles.Points);
                    // Up to six seconds in, waits of the opening may still be pending; leaving
                    // must drop them.
                    game.Run(random.NextDouble() * 6);
                    game.LeaveByEscape();
                    game.StartAndPlay();
                    break;
            }
            watch.AfterCycle(i);
        }

        watch.AssertNothingGrew();
    }
}
