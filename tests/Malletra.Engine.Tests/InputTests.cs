using Malletra.Engine.Scenes;
using Malletra.Engine.Hosting;
using Malletra.Engine.Input;

namespace Malletra.Engine.Tests;

public class InputTests
{
    [Fact]
    public void A_tap_is_pressed_for_exactly_one_frame_even_when_queued_between_two()
    {
        using var headless = new HeadlessHost();
        var input = headless.Host.Input;
        input.QueueKeyTap(Key.Escape);

        headless.Step();
        Assert.True(input.WasKeyPressed(Key.Escape));
        Assert.True(input.IsKeyDown(Key.Escape));

        headless.Step();
        Assert.False(input.WasKeyPressed(Key.Escape));
        Assert.True(input.WasKeyReleased(Key.Escape));
        Assert.False(input.IsKeyDown(Key.Escape));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_back_key_quits_only_while_the_back_button_leaves_the_application(bool flag, bool quits)
    {
        using var headless = new HeadlessHost();
        headless.Host.Application.BackButtonLeavesApplication = flag;
        headless.Host.Input.QueueKeyTap(Key.Escape);
        headless.Step();
        Assert.Equal(quits, headless.Host.Application.QuitRequested);
        Assert.Equal(27, (int)Key.Escape);
    }
}
