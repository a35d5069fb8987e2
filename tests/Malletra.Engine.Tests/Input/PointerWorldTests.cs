/*
 * Drags a handle through queued touch events and checks that each event delivered to it carries
 * both its screen position and the world point the main camera maps that position to. Events are
 * queued one at a time with a frame after each, and Grip records what its drag hooks receive, in
 * order.
 */
using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;

namespace Malletra.Engine.Tests.Input;

public class PointerWorldTests
{
    [Fact]
    public void Every_event_of_a_drag_carries_the_point_the_main_camera_maps_it_to()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        host.Screen.SetSize(1280, 720);
        OrthographicCamera? camera = null;
        Grip? grip = null;
        host.Boot(new DelegateScene("S", s =>
        {
            camera = s.CreateObject("Camera").AddComponent(new OrthographicCamera { OrthographicSize = 4f });
            // Off the origin, so a mapping that left out the camera's position would give other
            // points and fail.
            camera.Transform.Position = new Vector3(0.5f, -1f, -10f);
            var handle = s.CreateObject("Handle");
            handle.Transform.Position = new Vector3(-2f, 1f, 0f);
            handle.AddComponent<CircleCollider2D>().Radius = 0.5f;
            grip = handle.AddComponent<Grip>();
        }));
        headless.Step();
        // The first point lies on the handle, so the press hits its collider. The other two are
        // near opposite corners of the screen: the drag must go on after the pointer has left the
        // circle.
        var screens = new[] { camera!.WorldToScreen(new Vector2(-2f, 1f)), new Vector2(10f, 700f), new Vector2(1279f, 3f) };

        host.Input.QueuePointer(new PointerEvent(PointerIds.FirstTouch, PointerEventKind.Down, screens[0]));
        headless.Step();
        host.Input.QueuePointer(new PointerEvent(PointerIds.FirstTouch, PointerEventKind.Move, screens[1]));
        headless.Step();
        host.Input.QueuePointer(new PointerEvent(PointerIds.FirstTouch, PointerEventKind.Up, screens[2]));
        headless.Step();

        var expected = screens.Select(p => camera.ScreenToWorldPoint(new Vector3(p, 0f))).Select(w => (Vector2?)new Vector2(w.X, w.Y));
        // Comparing whole sequences also demands exactly one hook call per queued event, three in
        // total.
        Assert.Equal(expected, grip!.Seen.Select(p => p.WorldPosition));
        Assert.Equal(screens, grip.Seen.Select(p => p.Position));
    }

    private sealed class Grip : Component, IDragStartReceiver, IDragReceiver, IDragEndReceiver
    {
        public List<PointerEvent> Seen { get; } = new();

        public void OnDragStart(PointerEvent pointer) => Seen.Add(pointer);

        public void OnDrag(PointerEvent pointer) => Seen.Add(pointer);

        public void OnDragEnd(PointerEvent pointer) => Seen.Add(pointer);
    }
}
