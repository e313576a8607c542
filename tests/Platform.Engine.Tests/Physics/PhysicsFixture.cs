/*
 * Gives a physics test its own World and short helpers for placing colliders and a walker. xUnit
 * creates a new instance of the test class for each test and disposes it afterwards, so no
 * collider or ignore setting in World carries over. The helpers are static and do not name World,
 * yet the objects they make take part when World steps, so they rely on the World field having
 * been created first.
 */
using System.Numerics;
using Platform.Engine.Physics;

namespace Platform.Engine.Tests.Physics;

/// <summary>A fresh world with helpers that place colliders.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly World World = new();

    /// <summary>
    /// The physics state that belongs to this World, for tests that ask it directly and not through
    /// the static Physics class.
    /// </summary>
    protected PhysicsScene Scene => PhysicsScene.Of(World);

    public virtual void Dispose() => World.Dispose();

    /// <summary>
    /// Rotation is nullable because a default Quaternion is all zeros and not the identity; null is
    /// turned into the identity.
    /// </summary>
    protected static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, Quaternion? rotation = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    protected static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    protected static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int direction = 1, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    /// <summary>A square of two triangles in the y = 0 plane of its object, facing up, side <paramref name="size"/>.</summary>
    protected static MeshCollider Quad(string name, Vector3 position, float size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<MeshCollider>();
        // The corners lie half a side from the centre: size 40 gives -20 to 20.
        var h = size / 2f;
        // Clockwise seen from above, so the faces look up.
        c.SetTriangles([new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)], [0, 1, 2, 0, 2, 3]);
        return c;
    }

    /// <summary>
    /// The box is 1 thick and its centre lies 0.5 below y, so its top face is exactly at y. With y
    /// = 0 it spans -1 to 0.
    /// </summary>
    protected static BoxCollider Floor(float y = 0f, float size = 40f) => Box("floor", new Vector3(0, y - 0.5f, 0), new Vector3(size, 1, size));

    /// <summary>
    /// The capsule's centre is raised by half the height, so the object's position is at the feet.
    /// With height 2 the centre is 1 above them.
    /// </summary>
    protected static CharacterController Walker(Vector3 feet, float radius = 0.5f, float height = 2f)
    {
        var o = new SceneObject("walker");
        o.Transform.Position = feet;
        var cc = o.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = height;
        cc.Center = new Vector3(0, height / 2f, 0);
        // A thin skin keeps the expected positions simple; the default skin has its own test.
        cc.SkinWidth = 0.002f;
        return cc;
    }
}
