/*
 * Checks how queued input becomes per-frame state: a tap's press and release, the back key's path
 * to the application, and the release of whatever is held when the focus is lost. Queued input
 * shows up in the host's Input only after a Step, so the tests queue, step and then read.
 */
using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Input;
using Malletra.Engine.Platform;
using Malletra.Engine.Scenes;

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
        // The tap queues press and release together, but they show in separate frames; otherwise
        // code that polls IsKeyDown once a frame could miss it.
        Assert.True(input.WasKeyPressed(Key.Escape));
        Assert.True(input.IsKeyDown(Key.Escape));

        headless.Step();
        Assert.False(input.WasKeyPressed(Key.Escape));
        Assert.True(input.WasKeyReleased(Key.Escape));
        Assert.False(input.IsKeyDown(Key.Escape));
    }

    /// <summary>The game's answer to the back key, counting how often it was asked.</summary>
    private sealed class BackAnswer(bool takes) : IBackKeyHandler
    {
        public int Asked { get; private set; }

        public bool TakeBack()
        {
            Asked++;
            return takes;
        }
    }

    [Theory]
    [InlineData(null, true, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void The_back_key_quits_only_when_the_game_declines_it(bool? takes, bool pressed, bool quits)
    {
        using var headless = new HeadlessHost();
        // A null case means that no handler is installed at all, which is not the same as a
        // handler returning false: only the latter leads to quitting.
        var answer = takes is { } t ? new BackAnswer(t) : null;
        headless.Host.Application.BackKey = answer;
        if (pressed)
        {
            headless.Host.Input.QueueKeyTap(Key.Escape);
        }
        headless.Step();
        Assert.Equal(quits, headless.Host.Application.QuitRequested);
        // Guards against asking twice for one tap, and against asking when the key was not
        // pressed.
        Assert.Equal(answer is null ? 0 : pressed ? 1 : 0, answer?.Asked ?? 0);
        Assert.Equal(27, (int)Key.Escape);
    }

    [Fact]
    public void Losing_the_focus_releases_every_held_and_queued_key_and_pointer_in_the_next_frame()
    {
        using var headless = new HeadlessHost();
        var input = headless.Host.Input;
        input.QueueKeyDown(Key.W);
        input.QueuePointer(new PointerEvent(PointerIds.FirstTouch, PointerEventKind.Down, new Vector2(10, 10)));
        input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Down, new Vector2(5, 5)));
        headless.Step();
        input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Up, new Vector2(6, 6)));
        // Still in the queue when the focus goes: it must be released as well.
        input.QueueKeyDown(Key.Up);
        input.QueuePointer(new PointerEvent(PointerIds.FirstTouch + 1, PointerEventKind.Down, new Vector2(20, 20)));

        // At this point W, the first touch and the mouse are held from the last frame, while the
        // mouse's release, the Up key and a second touch are still queued.
        input.ReleaseAll();
        headless.Step();

        Assert.Equal(0, headless.Host.Diagnostics.HeldPointers);
        Assert.True(input.WasKeyReleased(Key.W));
        Assert.True(input.WasKeyPressed(Key.Up));
        // Each touch is let go at its last known position. The ids differ, so Order settles on
        // them and never has to compare the vectors, which have no ordering.
        Assert.Equal(
            [(PointerIds.FirstTouch, new Vector2(10, 10)), (PointerIds.FirstTouch + 1, new Vector2(20, 20))],
            input.PointerEvents.Where(p => p.Kind == PointerEventKind.Up && p.PointerId != PointerIds.Mouse).Select(p => (p.PointerId, p.Position)).Order());
        // The mouse already had a release queued, so ReleaseAll must not lead to a second one.
        Assert.Single(input.PointerEvents, p => p.PointerId == PointerIds.Mouse && p.Kind == PointerEventKind.Up);

        // A press still queued is seen for its one frame, then let go.
        headless.Step();
        Assert.True(input.WasKeyReleased(Key.Up));
        Assert.Equal(0, headless.Host.Diagnostics.KeysDown);
    }
}
