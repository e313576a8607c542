using System.Numerics;
using Platform.Engine;
using Platform.Engine.Navigation;

namespace Brask.Game.Battle.Bots;

/// <summary>
/// Puts a room scene's baked navigation mesh into the world twice: where it was baked, and raised by 100 units for
/// the walk executor's second path. Generated levels bake their own meshes and get no raised copy.
/// </summary>
public sealed class NavMeshLoader : Behaviour
{
    public static readonly Vector3 HeavenOffset = new(0f, 100f, 0f);

    public Vector3 buildBoundSize = new(80f, 20f, 80f);
    public NavMeshData? _navMeshData;
    private NavMeshDataInstance _instance;
    private NavMeshDataInstance _instance2;

    public bool Loaded => _instance.Valid && _instance2.Valid;

    public void LoadNavMesh_Gameplay()
    {
        if (_instance.Valid && _instance2.Valid) return;
        NavMesh.RemoveAllNavMeshData();
        if (_navMeshData is not null)
        {
            _instance = NavMesh.AddNavMeshData(_navMeshData);
            _instance2 = NavMesh.AddNavMeshData(_navMeshData, HeavenOffset, Quaternion.Identity);
        }
        SceneObject.SetActive(true);
    }

    // Removing every mesh, not only its own two copies, is what the loader has always done on disable.
    protected override void OnDisable() => NavMesh.RemoveAllNavMeshData();

    protected override void OnDestroy() => NavMesh.RemoveAllNavMeshData();
}
