using System.Numerics;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Bots;

/// <summary>
/// Draws the current navigation mesh once it starts: one mesh, one sub-mesh per area, lifted a little above the
/// surface so the floor does not hide it. A debugging aid put on an object by hand.
/// </summary>
public sealed class ShowNavmesh : Behaviour
{
    public const float Lift = 0.1f;

    protected override void Start()
    {
        var mesh = BuildMesh(NavMesh.CalculateTriangulation());
        (GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>()).SharedMesh = mesh;
        if (GetComponent<MeshRenderer>() is null) SceneObject.AddComponent<MeshRenderer>();
    }

    /// <summary>The triangles grouped by area, the areas in the order they first appear, every vertex raised by <see cref="Lift"/>.</summary>
    public static Mesh BuildMesh(NavMeshTriangulation triangulation)
    {
        ArgumentNullException.ThrowIfNull(triangulation);
        var vertices = new Vector3[triangulation.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++) vertices[i] = triangulation.Vertices[i] + Vector3.UnitY * Lift;
        var order = new List<int>();
        var byArea = new Dictionary<int, List<int>>();
        var indices = triangulation.Indices;
        for (var t = 0; t * 3 + 2 < indices.Length; t++)
        {
            var area = t < triangulation.Areas.Length ? triangulation.Areas[t] : 0;
            if (!byArea.TryGetValue(area, out var list))
            {
                byArea[area] = list = new List<int>();
                order.Add(area);
            }
            list.Add(indices[t * 3]);
            list.Add(indices[t * 3 + 1]);
            list.Add(indices[t * 3 + 2]);
        }
        var mesh = new Mesh("NavMesh") { Vertices = vertices };
        mesh.SetSubMeshes(order.Select(a => byArea[a].ToArray()).ToList());
        mesh.RecalculateNormals();
        return mesh;
    }
}
