using System.Numerics;

namespace Platform.Engine.Navigation;

/// <summary>The navigation surface as a triangle list in world space, with the area of each triangle.</summary>
public sealed record NavMeshTriangulation(Vector3[] Vertices, int[] Indices, int[] Areas);
