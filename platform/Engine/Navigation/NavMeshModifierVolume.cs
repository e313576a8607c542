using System.Numerics;

namespace Platform.Engine.Navigation;

/// <summary>A box (in its object's space) whose surface bakes into another area; "Not Walkable" cuts it out.</summary>
public sealed class NavMeshModifierVolume : Component
{
    public bool Enabled { get; set; } = true;

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public int Area { get; set; } = NavMeshAreas.NotWalkable;

    internal bool Contains(Matrix4x4 worldToLocal, Vector3 worldPoint)
    {
        var p = Vector3.Transform(worldPoint, worldToLocal) - Center;
        var h = Size * 0.5f;
        return MathF.Abs(p.X) <= h.X && MathF.Abs(p.Y) <= h.Y && MathF.Abs(p.Z) <= h.Z;
    }
}
