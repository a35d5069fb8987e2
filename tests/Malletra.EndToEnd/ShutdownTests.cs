namespace Malletra.EndToEnd;

public class ShutdownTests
{
    [WindowFact("mkfifo")]
    public void A_sound_driver_that_stalls_does_not_keep_the_game_from_quitting()
    {
        using var folder = new RunFolder();
        using var display = new XvfbDisplay();
        // The device writes into a pipe that is held open and never read: once the pipe is full, the
        // sound thread blocks for good and closing the device waits on it, as a wedged driver would.
        string pipe = folder["sound.pipe"];
        SpecialFiles.MakePipe(pipe);
        using var holder = new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite);
        File.WriteAllText(folder.AlsaConfig, $"pcm.!default {{ type file; slave.pcm {{ type null }}; file \"{pipe}\"; format \"raw\" }}\n");
        string shot = folder["menu.png"];

        using var run = new GameRun(display, folder, "--windowed", "--frames", "60", "--screenshot", shot);

        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("The game was still closing the sound device after 8 s; it ends without waiting longer.", run.Log);
        Assert.True(File.Exists(shot), run.Describe());
        Assert.Empty(run.Errors);
        folder.Passed();
    }
}
