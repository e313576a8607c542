using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets (meshes, materials, templates).
/// Destroyed objects stay reachable from managed references, so code checks <see cref="IsAlive"/> instead of null.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject(string name)
    {
        _name = name;
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    private string _name;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Unique per object in the process; clones get a new one.</summary>
    public int InstanceId { get; private set; }

    /// <summary>Hidden objects (and, for scene objects, their subtrees) are left out of the scene's walks.</summary>
    public HideFlags HideFlags { get; set; }

    /// <summary>True once the object was really destroyed (deferred destroys turn true at the end of the phase).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a live object; false for none and for destroyed objects.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys after the current phase of the frame (or after <paramref name="delaySeconds"/> of scaled time).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        var world = obj.OwningWorld;
        if (world is null) { DestroyImmediate(obj); return; }
        world.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys now, running the disable and destroy callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Deep copy of a scene object (with its children and components) or of an asset; see <see cref="Cloning"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => Cloning.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = Cloning.Instantiate(original, parent, worldPositionStays: false, pose: (position, rotation));
        return copy;
    }

    /// <summary>The world whose frame destroys this object, or none for templates and assets.</summary>
    internal virtual World? OwningWorld => null;

    internal virtual void DestroyNow() => IsDestroyed = true;

    /// <summary>Copy of a non-scene object (assets); scene objects and components are copied by <see cref="Cloning"/>.</summary>
    protected internal virtual EngineObject CloneAsset()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.InstanceId = Interlocked.Increment(ref s_nextId);
        copy.IsDestroyed = false;
        return copy;
    }

    internal void AssignNewId() => InstanceId = Interlocked.Increment(ref s_nextId);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
