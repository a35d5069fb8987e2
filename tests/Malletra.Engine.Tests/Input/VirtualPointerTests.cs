/*
 * Checks how a VirtualPointer turns held keys into pointer movement: the ramp up to top speed, the
 * Reach function that limits its position, and the Leash that ties it to its object. Each test
 * configures the pointer through Stage, which boots the scene and runs one frame, then holds keys
 * for a number of frames and compares the pointer's world position with a computed value.
 */
using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;

namespace Malletra.Engine.Tests.Input;

public class VirtualPointerTests
{
    /// <summary>A handle under a camera, steered by W A S D; the handle never moves by itself.</summary>
    private sealed class Stage : IDisposable
    {
        public Stage(Action<VirtualPointer> configure)
        {
            Headless.Host.Screen.SetSize(1280, 720);
            Headless.Host.Boot(new DelegateScene("S", s =>
            {
                Camera = s.CreateObject("Camera").AddComponent(new OrthographicCamera { OrthographicSize = 5f });
                Camera.Transform.Position = new Vector3(0f, 0f, -10f);
                var handle = s.CreateObject("Handle");
                handle.AddComponent<CircleCollider2D>().Radius = 0.5f;
                Grip = handle.AddComponent<Grip>();
                Pointer = handle.AddComponent(new VirtualPointer());
                // Runs while the scene is being built, so the settings are in place before the
                // pointer's first frame.
                configure(Pointer);
            }));
            Headless.Step();
        }

        public HeadlessHost Headless { get; } = new();

        public OrthographicCamera Camera { get; private set; } = null!;

        public VirtualPointer Pointer { get; private set; } = null!;

        public Grip Grip { get; private set; } = null!;

        public Vector2 LastWorld => Pointer.WorldPosition;

        /// <summary>Holds <paramref name="key"/> for <paramref name="seconds"/> at frames of <paramref name="frame"/> seconds.</summary>
        public void Hold(Key key, double seconds, double frame)
        {
            Headless.Host.Input.QueueKeyDown(key);
            // Rounds to whole frames, so the time really held can differ: 0.6 s at 1/144 s is 86.4
            // frames, run as 86.
            int frames = (int)Math.Round(seconds / frame);
            for (int i = 0; i < frames; i++)
            {
                Headless.Step(frame);
            }
            // Only queued: the release is seen by the next frame, which the caller has to step.
            Headless.Host.Input.QueueKeyUp(key);
        }

        public void Dispose() => Headless.Dispose();
    }

    private sealed class Grip : Component, IDragStartReceiver, IDragReceiver, IDragEndReceiver
    {
        public List<PointerEvent> Seen { get; } = new();

        public void OnDragStart(PointerEvent pointer) => Seen.Add(pointer);

        public void OnDrag(PointerEvent pointer) => Seen.Add(pointer);

        public void OnDragEnd(PointerEvent pointer) => Seen.Add(pointer);
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 144.0)]
    [InlineData(1.0 / 30.0)]
    public void A_held_key_eases_up_to_top_speed_over_the_ramp_at_any_frame_rate(double frame)
    {
        using var stage = new Stage(p => (p.Speed, p.RampSeconds) = (30f, 0.1f));

        // Within the ramp the distance grows as the cube of the time held: 30 · t³ / (3 · 0.1²).
        int frames = (int)Math.Floor(0.1 / frame + 1e-9);
        stage.Hold(Key.D, frames * frame, frame);
        // Six frames of 1/60 s hold 0.1 s and give 30 · 0.001 / 0.03 = 1 unit; 14 frames of 1/144
        // s give about 0.919.
        Assert.Equal(30.0 * Math.Pow(frames * frame, 3) / 0.03, stage.LastWorld.X, 3);
        Assert.Equal(0f, stage.LastWorld.Y, 4);

        // Let go and hold again: it starts from rest, then runs at 30 a second past the ramp.
        stage.Headless.Step(frame);
        var before = stage.LastWorld.X;
        stage.Hold(Key.D, 0.6, frame);
        double seconds = Math.Round(0.6 / frame) * frame;
        // The ramp covers as much as 0.1 / 3 s at top speed, the rest runs at full speed: at 1/60
        // s that is 30 · (0.0333 + 0.5) = 16 units.
        Assert.Equal(before + 30.0 * (0.1 / 3.0 + (seconds - 0.1)), stage.LastWorld.X, 2);
    }

    [Fact]
    public void The_pointer_stays_inside_the_reach_and_turns_back_at_once_from_its_edge()
    {
        using var stage = new Stage(p =>
        {
            (p.Speed, p.RampSeconds) = (30f, 0.1f);
            p.Reach = w => new Vector2(Math.Clamp(w.X, -2f, 1f), Math.Clamp(w.Y, -1f, 1f));
        });
        // W is queued apart from Hold so that it stays down together with D, pushing the pointer
        // into the corner of the reach.
        stage.Headless.Host.Input.QueueKeyDown(Key.W);
        stage.Hold(Key.D, 1.5, 1.0 / 60.0);
        Assert.Equal(new Vector2(1f, 1f), stage.LastWorld);
        Assert.All(stage.Grip.Seen, e => Assert.InRange(e.WorldPosition!.Value.X, -2f, 1f));

        // D up and A down in the same frame: the next frame already moves back.
        stage.Headless.Host.Input.QueueKeyUp(Key.W);
        stage.Headless.Host.Input.QueueKeyDown(Key.A);
        stage.Headless.Step(1.0 / 60.0);
        // At top speed one frame moves 30 / 60 = 0.5, from 1 to 0.5. A ramp begun again from rest
        // would move less than 0.005, and a position stored beyond the edge would first have to
        // come back.
        Assert.True(stage.LastWorld.X < 0.6f, $"still at {stage.LastWorld}");
    }

    [Fact]
    public void The_pointer_never_leads_its_object_by_more_than_the_leash()
    {
        using var stage = new Stage(p => (p.Speed, p.Leash) = (30f, 0.75f));
        stage.Hold(Key.D, 2.0, 1.0 / 60.0);
        Assert.Equal(0.75f, stage.LastWorld.X, 4);

        // Where the object has gone, the leash goes with it.
        stage.Pointer.Transform.Position = new Vector3(-3f, 0f, 0f);
        stage.Hold(Key.D, 0.5, 1.0 / 60.0);
        // The limit is measured from the object's present position: -3 + 0.75 = -2.25.
        Assert.Equal(-2.25f, stage.LastWorld.X, 4);
    }
}
