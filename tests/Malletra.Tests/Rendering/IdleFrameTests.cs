using Malletra.Engine.Input;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;
using Malletra.Tests.Flow;

namespace Malletra.Tests.Rendering;

/// <summary>A menu at rest puts nothing new on screen, so the window has nothing to draw.</summary>
public class IdleFrameTests
{
    [Fact]
    public void The_menu_at_rest_changes_nothing_on_screen_until_the_player_acts()
    {
        using var game = new GameFixture();
        var recording = new FrameRecording(new NullRenderer());
        game.Host.Rendering.Renderer = recording;
        var target = new NullRenderer();
        int changed = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            recording.BeginFrame();
            game.Headless.Step(GameFixture.Frame);
            if (recording.Changed)
            {
                changed++;
                recording.Replay(target);
            }
        }
        // Only the first frame differs from what was on screen (nothing, yet).
        Assert.Equal(1, changed);

        // A press on a button tints it.
        var button = game.Find("Settings").GetComponent<UIRect>()!.ScreenRect.Center;
        game.Host.Input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Down, button));
        recording.BeginFrame();
        game.Headless.Step(GameFixture.Frame);
        Assert.True(recording.Changed);
    }
}
