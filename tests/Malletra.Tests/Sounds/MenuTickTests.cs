/*
 * Drives the menus by queued keys and taps and counts how often the tick source plays, once for
 * each move of the selection and each slider step.
 */
using Malletra.Engine.Audio;
using Malletra.Engine.Input;
using Malletra.Engine.UI;
using Malletra.Tests.Flow;

namespace Malletra.Tests.Sounds;

public class MenuTickTests
{
    [Fact]
    public void Keyboard_selection_and_each_slider_step_tick_softly_on_the_effects_volume()
    {
        using var game = new GameFixture();
        var tick = game.Find("Tick").GetComponent<AudioSource>()!;
        Assert.Same(game.Host.Audio.Effects, tick.Group);

        Key(game, Engine.Input.Key.Tab);
        Key(game, Engine.Input.Key.Tab);
        Assert.Equal(2, tick.PlayCount);

        game.Press("Settings");
        // Opening the settings and tapping may tick as well, so the later checks use counts
        // relative to these points.
        int before = tick.PlayCount;
        var slider = game.Find("CROWD Slider").GetComponent<Slider>()!;
        game.Tap(game.Find("CROWD Slider"));
        int afterTap = tick.PlayCount;
        // Read after the tap, because the tap itself moves the handle; the three arrow steps are
        // measured from here.
        float tapped = slider.Value;
        // The tap moved the handle and took the focus: three steps down by the arrow key.
        for (int i = 0; i < 3; i++)
        {
            Key(game, Engine.Input.Key.Left);
        }

        Assert.Equal(tapped - (3 * slider.ArrowKeyStep), slider.Value, 0.01f);
        Assert.Equal(afterTap + 3, tick.PlayCount);
        Assert.True(afterTap >= before);
        Assert.True(tick.Volume < game.Find("Click").GetComponent<AudioSource>()!.Volume);
    }

    private static void Key(GameFixture game, Key key)
    {
        // Queued input acts only when frames run. Stepping two frames for each tap keeps
        // successive taps apart.
        game.Host.Input.QueueKeyTap(key);
        game.Headless.Step(GameFixture.Frame);
        game.Headless.Step(GameFixture.Frame);
    }
}
