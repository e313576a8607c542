namespace Platform.Engine.Navigation;

/// <summary>A collider that can describe its own shape to the navigation bake.</summary>
public interface INavMeshGeometrySource
{
    void AddNavMeshGeometry(NavMeshGeometry geometry);
}
