/*
 * Forwards static navigation calls to the NavMeshWorld of the current world and keeps no state of
 * its own. Overloads taking an area mask wrap it in a NavMeshQueryFilter, so both forms end in the
 * same query. Data is added to the current world but removed through the instance that adding
 * returned.
 */
using System.Numerics;

namespace Platform.Engine.Navigation;

/// <summary>Navigation queries on the current world, the engine way.</summary>
public static class NavMesh
{
    /// <summary>
    /// As an int, -1 has all 32 bits set, so a test for any area's bit succeeds.
    /// </summary>
    public const int AllAreas = -1;

    /// <summary>
    /// Looked up on each call, because a cached value would keep answering for the old world after
    /// World.Current changes.
    /// </summary>
    private static NavMeshWorld Nav => NavMeshWorld.Of(World.Current);

    public static NavMeshDataInstance AddNavMeshData(NavMeshData data) => Nav.Add(data, data.Position, data.Rotation);

    public static NavMeshDataInstance AddNavMeshData(NavMeshData data, Vector3 position, Quaternion rotation) => Nav.Add(data, position, rotation);

    public static void RemoveNavMeshData(NavMeshDataInstance instance) => instance.Remove();

    public static void RemoveAllNavMeshData() => Nav.RemoveAll();

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
        Nav.SamplePosition(sourcePosition, out hit, maxDistance, NavMeshQueryFilter.Areas(areaMask));

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, NavMeshQueryFilter filter) =>
        Nav.SamplePosition(sourcePosition, out hit, maxDistance, filter);

    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask) =>
        Nav.Raycast(sourcePosition, targetPosition, out hit, NavMeshQueryFilter.Areas(areaMask));

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        Nav.CalculatePath(sourcePosition, targetPosition, NavMeshQueryFilter.Areas(areaMask), path);

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshQueryFilter filter, NavMeshPath path) =>
        Nav.CalculatePath(sourcePosition, targetPosition, filter, path);

    public static int GetAreaFromName(string areaName) => NavMeshAreas.GetAreaFromName(areaName);

    public static float GetAreaCost(int areaIndex) => Nav.GetAreaCost(areaIndex);

    /// <summary>
    /// An agent with a cost of its own plans from a copy of the whole table, so later changes here
    /// don't reach it.
    /// </summary>
    public static void SetAreaCost(int areaIndex, float cost) => Nav.SetAreaCost(areaIndex, cost);

    public static NavMeshTriangulation CalculateTriangulation() => Nav.CalculateTriangulation();
}
