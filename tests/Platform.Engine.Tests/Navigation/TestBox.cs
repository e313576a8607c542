using System.Numerics;
using Platform.Engine.Navigation;

namespace Platform.Engine.Tests.Navigation;

/// <summary>A box collider for bake tests: the core collider base has no shape of its own.</summary>
public sealed class TestBox : Collider, INavMeshGeometrySource
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public void AddNavMeshGeometry(NavMeshGeometry geometry) => geometry.AddBox(Transform.LocalToWorldMatrix, Center, Size);
}
