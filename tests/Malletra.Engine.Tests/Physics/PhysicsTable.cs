using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Scenes;

namespace Malletra.Engine.Tests.Physics;

/// <summary>Builds small physics scenes on a headless host.</summary>
internal static class PhysicsTable
{
    /// <summary>A hair over 1/120 s: every frame of this length runs exactly one fixed step.</summary>
    public const double OneStep = 0.0083334;

    public const float StepSeconds = 1f / 120f;

    public static Scene Boot(HeadlessHost headless, Action<Scene> build, string path = "Physics") =>
        headless.Host.Boot(new DelegateScene(path, build));

    /// <summary>A puck-like disc: bouncy, frictionless, never turning, with a contact probe.</summary>
    public static Rigidbody2D AddDisc(
        Scene scene,
        string name,
        Vector2 position,
        Vector2 velocity = default,
        float radius = 0.25f,
        bool bullet = false,
        int layer = 0,
        bool kinematic = false)
    {
        var gameObject = scene.CreateObject(name);
        gameObject.Transform.Position = new Vector3(position, 0f);
        var body = gameObject.AddComponent<Rigidbody2D>();
        body.Velocity = velocity;
        body.IsBullet = bullet;
        body.IsKinematic = kinematic;
        body.FixedRotation = true;
        var collider = gameObject.AddComponent<CircleCollider2D>();
        collider.Radius = radius;
        collider.Restitution = 0.9f;
        collider.Friction = 0f;
        collider.Layer = layer;
        gameObject.AddComponent<ContactProbe>();
        return body;
    }

    /// <summary>A static rail from <paramref name="a"/> to <paramref name="b"/>, with a contact probe.</summary>
    public static EdgeCollider2D AddEdge(Scene scene, string name, Vector2 a, Vector2 b, int layer = 0)
    {
        var gameObject = scene.CreateObject(name);
        var edge = gameObject.AddComponent<EdgeCollider2D>();
        edge.Points = [a, b];
        edge.Layer = layer;
        gameObject.AddComponent<ContactProbe>();
        return edge;
    }

    /// <summary>A static box centred on <paramref name="center"/>, with a contact probe.</summary>
    public static BoxCollider2D AddBox(Scene scene, string name, Vector2 center, Vector2 size, bool trigger = false, int layer = 0)
    {
        var gameObject = scene.CreateObject(name);
        gameObject.Transform.Position = new Vector3(center, 0f);
        var box = gameObject.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        box.Layer = layer;
        gameObject.AddComponent<ContactProbe>();
        return box;
    }

    public static ContactProbe Contacts(this Component component) => component.GameObject.GetRequiredComponent<ContactProbe>();

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(
            Vector2.Distance(expected, actual) <= tolerance,
            $"Expected {expected} within {tolerance}, got {actual}.");
    }
}
