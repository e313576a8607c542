using System.Numerics;
using Platform.Engine;
using Platform.Engine.Navigation;

namespace Brask.Game.Battle.Bots;

/// <summary>
/// Puts a room scene's baked navigation mesh into the world twice: where it was baked, and raised by 100 units for
/// the walk executor's second path. Generated levels bake their own meshes and raise them with <see cref="RaisedNavMeshCopy"/>.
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

/// <summary>
/// The raised copy of the navigation mesh of the surface beside it (a generated level's), next to the copy the surface adds: what a scene's loader
/// gives a baked room, so the walk executor's obstacle path runs in generated rooms too. It lives with the level.
/// </summary>
public sealed class RaisedNavMeshCopy : Behaviour
{
    private NavMeshDataInstance _instance;

    public bool Loaded => _instance.Valid;

    protected override void OnEnable()
    {
        if (_instance.Valid || GetComponent<NavMeshSurface>()?.NavMeshData is not { } data) return;
        _instance = NavMesh.AddNavMeshData(data, data.Position + NavMeshLoader.HeavenOffset, data.Rotation);
    }

    protected override void OnDisable()
    {
        if (_instance.Valid) NavMesh.RemoveNavMeshData(_instance);
        _instance = default;
    }
}
