using System.Numerics;

namespace Platform.Engine.Navigation;

/// <summary>Handle of navigation data added to a world at a pose.</summary>
public readonly struct NavMeshDataInstance : IEquatable<NavMeshDataInstance>
{
    internal readonly Placed? Entry;

    internal NavMeshDataInstance(Placed entry) => Entry = entry;

    /// <summary>Still in its world's navigation.</summary>
    public bool Valid => Entry is { Alive: true };

    /// <summary>The object that added it (a surface or loader), for tools; may be none.</summary>
    public object? Owner => Entry?.Owner;

    public void Remove() => Entry?.World.Remove(this);

    public bool Equals(NavMeshDataInstance other) => ReferenceEquals(Entry, other.Entry);

    public override bool Equals(object? obj) => obj is NavMeshDataInstance o && Equals(o);

    public override int GetHashCode() => Entry?.GetHashCode() ?? 0;

    /// <summary>One copy of some data in a world.</summary>
    internal sealed class Placed(NavMeshWorld world, NavMeshData data, Vector3 position, Quaternion rotation, object? owner)
    {
        public readonly NavMeshWorld World = world;
        public readonly NavMeshData Data = data;
        public readonly Matrix4x4 ToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        public readonly Matrix4x4 ToLocal = Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var inv) ? inv : Matrix4x4.Identity;
        public readonly object? Owner = owner;
        public bool Alive = true;
        public int NodeBase;

        public Vector3 World3(Vector3 local) => Vector3.Transform(local, ToWorld);

        public Vector3 Local3(Vector3 world) => Vector3.Transform(world, ToLocal);

        public Vector3 WorldDir(Vector3 local) => Vector3.TransformNormal(local, ToWorld);
    }
}
