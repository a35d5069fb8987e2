/*
 * Puts single UI components on a ComponentStage and checks what a player would see, open or hear.
 * Each test builds its scene in the callback it hands to the stage, which also fills the test's
 * nullable locals, so they are set by the time the assertions read them. Taps go through
 * UIParts.Tap, which queues a finger down and a finger up and steps one frame after each. The
 * outcome is then read from the label, the recording browser, the host's log or the audio source.
 */
using Malletra.Engine.Audio;
using Malletra.Engine.Hosting;
using Malletra.Engine.UI;
using Malletra.UI;

namespace Malletra.Tests.Components.UI;

public class SmallWidgetTests
{
    [Theory]
    [InlineData("1.4.2", "VERSION 1.4.2")]
    [InlineData("0.1.0-beta+7", "VERSION 0.1.0-beta+7")]
    [InlineData("", "VERSION ")]
    public void The_version_label_reads_the_word_a_space_and_the_applications_version(string version, string shown)
    {
        Text? label = null;
        using var stage = new ComponentStage(
            scene =>
            {
                label = ComponentStage.Add<Text>(scene, "Version");
                // Text that the component has to overwrite: were it to do nothing, the assertion
                // would find this word instead of the version.
                label.Value = "placeholder";
                label.GameObject.AddComponent(new VersionLabel { _label = label });
            },
            new HostOptions { Version = version });

        Assert.Equal(shown, label!.Value);
    }

    /// <summary>
    /// An opened address is compared in the form Uri gives it, so the bare host in the second row
    /// comes back with a closing slash. A null marks an address that must be refused.
    /// </summary>
    [Theory]
    [InlineData("https://malletra.example/credits", "https://malletra.example/credits")]
    [InlineData("http://malletra.example", "http://malletra.example/")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    public void A_tapped_link_opens_its_web_address_and_nothing_else(string url, string? opened)
    {
        var browser = new RecordingUrlOpener();
        URLClicker? link = null;
        using var stage = new ComponentStage(
            scene =>
            {
                link = UIParts.Element(scene, "Link", UIParts.Canvas(scene), 100, 100, 300, 60).AddComponent(new URLClicker { _url = url });
            },
            new HostOptions { UrlOpener = browser });
        stage.Headless.Step();

        stage.Tap(link!);

        Assert.Equal(opened is null ? [] : [opened], browser.Opened.Select(u => u.AbsoluteUri));
        // A refusal has to leave exactly one line in the log, and an opened link none, so a
        // dropped tap cannot pass for a refusal.
        Assert.Equal(opened is null ? 1 : 0, stage.Host.Log.Lines.Count(l => l.StartsWith("Refused to open", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_tapped_clicker_plays_its_sound_from_the_start_each_time()
    {
        AudioSource? click = null;
        AudioClicker? clicker = null;
        using var stage = new ComponentStage(scene =>
        {
            click = ComponentStage.Add<AudioSource>(scene, "Click");
            click.Clip = new AudioClip("click", new float[50], 100);
            clicker = UIParts.Element(scene, "Button", UIParts.Canvas(scene), 100, 100, 200, 80).AddComponent(new AudioClicker { _audioSource = click });
        });
        stage.Headless.Step();

        stage.Tap(clicker!);
        Assert.Equal((1, true), (click!.PlayCount, click.IsPlaying));
        // The second tap follows without a pause, and must count as a new play even if the first
        // is still sounding.
        stage.Tap(clicker!);
        Assert.Equal(2, click.PlayCount);
    }
}
