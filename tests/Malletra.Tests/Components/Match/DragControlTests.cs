/*
 * Drives the mallet's drag control with hand-made pointer events and checks where physics puts the
 * body after each fixed step. The Mallet fixture gives one controller a simple pixel mapping of
 * its own, and most tests switch CanMove, send begin, drag and end, then read positions from
 * Steps. The last two tests instead build a camera, two mallets and an InputManager through
 * MatchInput, to check the mapping the match itself installs.
 */
using System.Numerics;
using Malletra.Engine.Input;
using Malletra.Engine.Physics;
using Malletra.Engine.Rendering;
using Malletra.Match.Managers;
using Malletra.Movement;

namespace Malletra.Tests.Components.Match;

public class DragControlTests
{
    /// <summary>A hair over 1/120 s: every frame of this length runs exactly one fixed step.</summary>
    private const double OneStep = 0.0083334;
    private const float MaximumSpeed = 12f;
    /// <summary>
    /// The farthest a mallet may travel in one fixed step: 12 / 120 = 0.1 units. The distances and
    /// step counts in the tests follow from it.
    /// </summary>
    private const float MaximumStep = MaximumSpeed / 120f;

    private static readonly Vector2 Start = new(-2f, 1f);

    /// <summary>A mallet as the match builds it, whose screen is the world scaled by 100 pixels a unit.</summary>
    private sealed class Mallet : IDisposable
    {
        public Mallet()
        {
            Stage = new ComponentStage(scene =>
            {
                Body = ComponentStage.Add<Rigidbody2D>(scene, "Mallet");
                Body.Transform.Position = new Vector3(Start, 0f);
                Body.FixedRotation = true;
                Body.LinearDamping = 6f;
                Body.GameObject.AddComponent<CircleCollider2D>().Radius = 0.3f;
                Control = Body.GameObject.AddComponent(new InputMovementController { _rigidBody = Body, _maximumSpeed = MaximumSpeed });
                // Stands in for the camera mapping. DragTo multiplies by the same 100, so a world
                // point comes back as itself, apart from float rounding.
                Control.GetMousePosition = pointer => pointer.Position / 100f;
            });
            // Physics-step hooks run from the frame after the first-frame hooks.
            Stage.Headless.Step(OneStep);
        }

        public ComponentStage Stage { get; }

        public Rigidbody2D Body { get; private set; } = null!;

        public InputMovementController Control { get; private set; } = null!;

        /// <summary>
        /// The press carries a default event, so a target comes only from a later DragTo.
        /// </summary>
        public void Begin() => Control.OnDragStart(default);

        public void DragTo(Vector2 world) => Control.OnDrag(new PointerEvent(PointerIds.FirstTouch, PointerEventKind.Move, world * 100f));

        public void End() => Control.OnDragEnd(default);

        /// <summary>
        /// Advances the given number of fixed steps and returns the position after each one; the
        /// first entry is already one step on.
        /// </summary>
        public List<Vector2> Steps(int count) => Stage.Record(count, OneStep, () => Body.Position);

        public void Dispose() => Stage.Dispose();
    }

    /// <summary>
    /// The step count is the distance divided by 0.1, rounded up: 0.35 takes three full steps and a
    /// fourth for the remaining 0.05, while 0.05 and exactly 0.1 arrive in one.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(MaximumStep, 1)]
    [InlineData(0.35f, 4)]
    [InlineData(1.0f, 10)]
    public void The_mallet_reaches_a_target_within_one_step_at_once_and_a_farther_one_at_full_speed_along_the_line(float distance, int steps)
    {
        using var mallet = new Mallet();
        // The slanted direction (0.6, -0.8) exposes a speed limit applied to each axis separately,
        // which would bend the path or exceed the maximum speed.
        var direction = Vector2.Normalize(new Vector2(3f, -4f));
        var target = Start + direction * distance;
        mallet.Control.CanMove = true;
        mallet.Begin();
        mallet.DragTo(target);

        // The three extra steps show that the mallet stays on the target without overshooting or
        // trembling.
        var positions = mallet.Steps(steps + 3);

        for (int i = 0; i < steps - 1; i++)
        {
            Assert.Equal(MaximumStep * (i + 1), Vector2.Dot(positions[i] - Start, direction), 3);
            // Projects the position back onto the line and measures the distance to it, so
            // sideways drift fails even when the progress along the line is right.
            Assert.True(Vector2.Distance(Start + direction * Vector2.Dot(positions[i] - Start, direction), positions[i]) < 1e-4f);
        }
        Assert.All(positions.Skip(steps - 1), p => Assert.True(Vector2.Distance(target, p) < 1e-4f, $"{p} is not on {target}"));
    }

    [Fact]
    public void A_target_within_a_hundred_thousandth_leaves_the_mallet_where_it_is()
    {
        using var mallet = new Mallet();
        mallet.Control.CanMove = true;
        mallet.Begin();
        // An offset of 0.000004 is still distinct from -2 as a float, so the target really differs
        // from the start. The exact comparison below then shows that the control made no move at
        // all.
        mallet.DragTo(Start + new Vector2(0.000004f, 0f));

        Assert.All(mallet.Steps(5), p => Assert.Equal(Start, p));
    }

    [Fact]
    public void Switching_movement_to_what_it_already_is_changes_nothing_and_a_real_change_stops_the_mallet_where_it_is()
    {
        using var mallet = new Mallet();
        var target = Start + new Vector2(1f, 0f);
        mallet.Control.CanMove = true;
        mallet.Begin();
        mallet.DragTo(target);
        mallet.Steps(3);

        // A velocity the control would not choose itself, used as a marker: assigning CanMove the
        // value it already has must leave both it and the target alone.
        mallet.Body.Velocity = new Vector2(0.5f, 0.5f);
        mallet.Control.CanMove = true;
        Assert.Equal((target, new Vector2(0.5f, 0.5f)), (mallet.Control.Target, mallet.Body.Velocity));

        mallet.Control.CanMove = false;
        var stoppedAt = mallet.Body.Position;
        // A real switch-off pulls the target back to the current position and clears the velocity.
        // Without the first, the old target would still be waiting when movement came back.
        Assert.Equal((stoppedAt, Vector2.Zero), (mallet.Control.Target, mallet.Body.Velocity));
        // A drag while movement is off must not set a new target, so the mallet stays for all five
        // steps.
        mallet.DragTo(target);
        Assert.All(mallet.Steps(5), p => Assert.True(Vector2.Distance(stoppedAt, p) < 1e-4f));
    }

    [Fact]
    public void A_press_still_held_when_movement_comes_on_takes_hold_then_as_if_it_had_just_begun()
    {
        using var mallet = new Mallet();
        var target = Start + new Vector2(0f, 0.05f);
        // CanMove has not been set yet, and the steps below show that it starts out off. The press
        // is remembered all the same.
        mallet.Begin();
        mallet.DragTo(Start + new Vector2(0.5f, 0f));
        Assert.All(mallet.Steps(5), p => Assert.Equal(Start, p));

        // Movement on: the mallet stays put until the pointer moves, then follows it.
        mallet.Control.CanMove = true;
        Assert.True(mallet.Control.IsDragging);
        // The drag to 0.5 units away, made while movement was off, has been dropped. Were it kept
        // as the target, the mallet would set off here.
        Assert.All(mallet.Steps(3), p => Assert.Equal(Start, p));
        mallet.DragTo(target);
        // The target is 0.05 away, less than one full step, so a single step has to be enough.
        Assert.True(Vector2.Distance(target, mallet.Steps(1)[0]) < 1e-4f);
    }

    [Fact]
    public void A_press_let_go_while_switched_off_does_not_take_hold_when_movement_comes_on()
    {
        using var mallet = new Mallet();
        mallet.Begin();
        // The release cancels the remembered press, so switching movement on finds nothing to take
        // hold of and the later drag is ignored.
        mallet.End();
        mallet.Control.CanMove = true;
        mallet.DragTo(Start + new Vector2(0f, 0.05f));

        Assert.False(mallet.Control.IsDragging);
        Assert.All(mallet.Steps(5), p => Assert.Equal(Start, p));
    }

    [Fact]
    public void A_drag_that_ended_while_switched_off_is_still_held_and_the_mallet_waits_for_the_finger_to_move()
    {
        using var mallet = new Mallet();
        mallet.Control.CanMove = true;
        mallet.Begin();
        mallet.Control.CanMove = false;
        // Unlike a press made while movement was off, this drag had already taken hold, and a
        // release that arrives with movement off does not end it. IsDragging therefore stays true.
        mallet.End();
        Assert.True(mallet.Control.IsDragging);

        // Moves the body by hand while switched off. The mallet must then wait at this new place
        // and not glide back to where it was stopped.
        mallet.Body.Position = Start + new Vector2(0.5f, 0f);
        mallet.Control.CanMove = true;
        Assert.All(mallet.Steps(5), p => Assert.True(Vector2.Distance(Start + new Vector2(0.5f, 0f), p) < 1e-4f));

        mallet.DragTo(Start);
        // Half a unit takes five full steps, so ten leave room to arrive and settle; only the last
        // position is checked.
        Assert.True(Vector2.Distance(Start, mallet.Steps(10)[^1]) < 1e-4f);
    }

    [Fact]
    public void The_match_input_manager_hands_each_mallet_the_cameras_screen_to_world_mapping()
    {
        var (stage, camera, mallets) = MatchInput();
        using var _ = stage;

        foreach (var screen in new[] { new Vector2(640, 360), new Vector2(0, 0), new Vector2(1000, 700) })
        {
            // The expected value is taken from the camera itself, so each mallet must agree with
            // it for the centre, the corner at zero and an off-centre point.
            var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
            Assert.All(mallets, m => Assert.Equal(new Vector2(world.X, world.Y), m.GetMousePosition!(Moved(screen))));
        }
        // An absolute check beside the relative ones: the middle of a 1280 by 720 screen is the
        // camera's own position.
        Assert.Equal(new Vector2(1f, -2f), mallets[0].GetMousePosition!(Moved(new Vector2(640, 360))));
    }

    [Fact]
    public void The_match_mapping_takes_the_world_point_the_router_carried_instead_of_mapping_again()
    {
        var (stage, _, mallets) = MatchInput();
        using var __ = stage;
        var carried = new Vector2(3.25f, -1.5f);

        // The screen point alone would map to (1, -2), so getting the carried point back proves
        // that it takes precedence.
        Assert.All(mallets, m => Assert.Equal(carried, m.GetMousePosition!(Moved(new Vector2(640, 360)) with { WorldPosition = carried })));
    }

    private static PointerEvent Moved(Vector2 screen) => new(PointerIds.Mouse, PointerEventKind.Move, screen);

    /// <summary>
    /// Builds the scene as the manager expects it, with the camera and both mallets in place before
    /// the InputManager that refers to them. The caller owns the returned stage and must dispose
    /// it.
    /// </summary>
    private static (ComponentStage Stage, OrthographicCamera Camera, InputMovementController[] Mallets) MatchInput()
    {
        InputMovementController[] mallets = [];
        OrthographicCamera? camera = null;
        var stage = new ComponentStage(scene =>
        {
            camera = ComponentStage.Add<OrthographicCamera>(scene, "Camera");
            camera.Transform.Position = new Vector3(1f, -2f, -10f);
            mallets = [.. new[] { "Left", "Right" }.Select(n =>
            {
                var body = ComponentStage.Add<Rigidbody2D>(scene, n);
                return body.GameObject.AddComponent(new InputMovementController { _rigidBody = body, _maximumSpeed = MaximumSpeed });
            })];
            ComponentStage.Add(scene, "Input", new InputManager { _camera = camera, _mousePositionListeners = mallets });
        });
        // Fixes the screen size the expected world points depend on.
        stage.Host.Screen.SetSize(1280, 720);
        return (stage, camera!, mallets);
    }
}
