/*
 * Rebuilds a scene's collidable objects in two forms, so that their physics can run apart from the
 * game. PhysicsObjects picks the objects; Copy then rebuilds one out of engine components in a
 * second scene, while CopyBare builds it straight into an Aether world. Layer rules travel
 * separately: CopyLayers writes them into another physics world, but CopyBare turns them into
 * fixture masks as it builds, so rules changed later don't reach its bodies. The class keeps no
 * state. Both ways throw NotSupportedException on a collider kind they don't list, so a new kind
 * needs a case in Copy and in Shape.
 */
using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Scenes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Malletra.Benchmarks;

/// <summary>
/// Copies the physics of a booted scene, and nothing else of it: each object's body and colliders,
/// once as our components in another scene and once as bare Aether bodies, with the same layers.
/// The copies take every size and material from the scene, so they stay the game's table.
/// </summary>
internal static class TableCopy
{
    /// <summary>
    /// Rotations and box angles are kept in degrees in the scene, while Aether takes radians.
    /// </summary>
    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>The active objects of the scene that have a collider.</summary>
    public static GameObject[] PhysicsObjects(Scene scene) =>
        scene.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<Collider2D>() is not null).ToArray();

    /// <summary>Which layers meet, as the scene's physics world has them.</summary>
    public static void CopyLayers(PhysicsWorld from, PhysicsWorld to)
    {
        // Goes through the full 32 by 32 grid and writes false as well as true, so whatever the
        // target world had set before is overwritten.
        for (int a = 0; a < 32; a++)
        {
            for (int b = 0; b < 32; b++)
            {
                to.IgnoreLayerCollision(a, b, from.GetIgnoreLayerCollision(a, b));
            }
        }
    }

    /// <summary>The object's body and colliders as our components on a new object of <paramref name="scene"/>.</summary>
    public static GameObject Copy(GameObject source, Scene scene)
    {
        var copy = scene.CreateObject(source.Name);
        copy.Transform.Position = source.Transform.Position;
        copy.Transform.Rotation = source.Transform.Rotation;
        // An object without a Rigidbody2D gets none on the copy either; CopyBare makes the same
        // object a static body.
        if (source.GetComponent<Rigidbody2D>() is { } body)
        {
            var copied = copy.AddComponent<Rigidbody2D>();
            copied.IsKinematic = body.IsKinematic;
            copied.IsBullet = body.IsBullet;
            copied.FixedRotation = body.FixedRotation;
            copied.LinearDamping = body.LinearDamping;
            copied.AngularDamping = body.AngularDamping;
            copied.MaxSpeed = body.MaxSpeed;
        }
        foreach (var collider in source.Components.OfType<Collider2D>())
        {
            // Each arm sets only what is particular to its shape; the values shared by all
            // colliders follow below. The edge's points go over as a new array, not as the
            // source's own list. An unlisted kind throws, because skipping it would leave a copy
            // that collides differently from its source.
            Collider2D copied = collider switch
            {
                CircleCollider2D circle => Add<CircleCollider2D>(copy, c => c.Radius = circle.Radius),
                BoxCollider2D box => Add<BoxCollider2D>(copy, c => (c.Size, c.Angle) = (box.Size, box.Angle)),
                EdgeCollider2D edge => Add<EdgeCollider2D>(copy, c => (c.Points, c.IsLoop) = (edge.Points.ToArray(), edge.IsLoop)),
                _ => throw new NotSupportedException($"No copy of a {collider.GetType().Name} on {source.Name}."),
            };
            copied.IsTrigger = collider.IsTrigger;
            copied.Friction = collider.Friction;
            copied.Restitution = collider.Restitution;
            copied.Density = collider.Density;
            copied.Layer = collider.Layer;
            copied.Offset = collider.Offset;
        }
        return copy;
    }

    /// <summary>The same object as a bare Aether body, built the way our physics world builds it.</summary>
    public static Body CopyBare(GameObject source, World world, PhysicsWorld layers)
    {
        var position = source.Transform.Position;
        var rigidbody = source.GetComponent<Rigidbody2D>();
        // No rigidbody means a body that never moves, and IsKinematic decides between the other
        // two types.
        var type = rigidbody is null ? BodyType.Static : rigidbody.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        var body = world.CreateBody(new AVector2(position.X, position.Y), source.Transform.Rotation * DegreesToRadians, type);
        if (rigidbody is not null)
        {
            // Aether leaves sleeping bodies out of the solver, so a body at rest would otherwise
            // stop costing time.
            body.SleepingAllowed = false;
            body.IsBullet = rigidbody.IsBullet;
            body.FixedRotation = rigidbody.FixedRotation;
            body.LinearDamping = rigidbody.LinearDamping;
            body.AngularDamping = rigidbody.AngularDamping;
        }
        foreach (var collider in source.Components.OfType<Collider2D>())
        {
            var fixture = new Fixture(Shape(collider))
            {
                IsSensor = collider.IsTrigger,
                Friction = collider.Friction,
                Restitution = collider.Restitution,
            };
            body.Add(fixture);
            // Layers are numbers from 0 to 31 and Aether categories are single bits, so layer 3
            // becomes 1 << 3 = 8.
            fixture.CollisionCategories = (Category)(1 << collider.Layer);
            fixture.CollidesWith = (Category)Meets(layers, collider.Layer);
        }
        return body;
    }

    /// <summary>
    /// Attaches the component first and then runs the setter on it, so the values are set on a
    /// collider that already belongs to its object.
    /// </summary>
    private static T Add<T>(GameObject gameObject, Action<T> set)
        where T : Collider2D, new()
    {
        var collider = gameObject.AddComponent<T>();
        set(collider);
        return collider;
    }

    /// <summary>
    /// One body carries all the colliders of an object, so each offset is built into the shape
    /// itself: as the circle's position, the rectangle's centre or a shift of every edge point.
    /// </summary>
    private static Shape Shape(Collider2D collider)
    {
        var offset = new AVector2(collider.Offset.X, collider.Offset.Y);
        float density = collider.Density;
        switch (collider)
        {
            case CircleCollider2D circle:
                return new CircleShape(circle.Radius, density) { Position = offset };
            case BoxCollider2D box:
                // CreateRectangle takes half extents: a 4 by 2 box passes 2 and 1 and reaches that
                // far to each side of the offset.
                return new PolygonShape(PolygonTools.CreateRectangle(box.Size.X / 2f, box.Size.Y / 2f, offset, box.Angle * DegreesToRadians), density);
            // An open edge of two points is a single segment. This case must stay above the
            // general one, which would take it too and make a chain of it.
            case EdgeCollider2D { Points.Count: 2, IsLoop: false } edge:
                return new EdgeShape(Aether(edge.Points[0], offset), Aether(edge.Points[1], offset)) { Density = density };
            case EdgeCollider2D edge:
                var vertices = new Vertices(edge.Points.Count);
                foreach (var point in edge.Points)
                {
                    vertices.Add(Aether(point, offset));
                }
                return new ChainShape(vertices, edge.IsLoop) { Density = density };
            default:
                throw new NotSupportedException($"No bare copy of a {collider.GetType().Name}.");
        }
    }

    private static AVector2 Aether(Vector2 point, AVector2 offset) => new(point.X + offset.X, point.Y + offset.Y);

    /// <summary>
    /// Builds the CollidesWith mask by setting the bit of every layer that is not ignored: a layer
    /// that meets only layers 0 and 2 gets 1 | 4 = 5.
    /// </summary>
    private static int Meets(PhysicsWorld layers, int layer)
    {
        int mask = 0;
        for (int other = 0; other < 32; other++)
        {
            if (!layers.GetIgnoreLayerCollision(layer, other))
            {
                mask |= 1 << other;
            }
        }
        return mask;
    }
}
