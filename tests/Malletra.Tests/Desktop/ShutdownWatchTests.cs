/*
 * Exercises ShutdownWatch without waiting for its eight seconds: the tests call Expire themselves,
 * and lists take the place of the log and of the process exit.
 */
using Malletra.Desktop;

namespace Malletra.Tests.Desktop;

public class ShutdownWatchTests
{
    [Fact]
    public void A_stuck_shutdown_ends_the_process_once_with_the_runs_code_and_names_the_step()
    {
        var lines = new List<string>();
        var exits = new List<int>();
        using var watch = new ShutdownWatch(TimeSpan.FromSeconds(8), 3, "closing the window", lines.Add, exits.Add);

        watch.Begin("closing the sound device");
        watch.Expire();
        // A second expiry must add neither an exit nor a line, as both lists are compared whole.
        watch.Expire();

        Assert.Equal([3], exits);
        Assert.Equal(["The game was still closing the sound device after 8 s; it ends without waiting longer."], lines);
    }

    [Fact]
    public void A_shutdown_that_finished_in_time_is_left_alone()
    {
        var exits = new List<int>();
        var watch = new ShutdownWatch(TimeSpan.FromSeconds(8), 0, "closing the window", _ => { }, exits.Add);

        // Disposal is what tells the watch that the shutdown finished, so an expiry after it must
        // not exit.
        watch.Dispose();
        watch.Expire();

        Assert.Empty(exits);
    }
}
