using Platform.Engine;

namespace Utils;

/// <summary>Changes that reach a whole object hierarchy.</summary>
public static class ObjectHierarchyExtensions
{
    /// <summary>Gives the object and every object under it, inactive ones included, the layer.</summary>
    public static SceneObject SetLayerRecursively(SceneObject o, int layer)
    {
        foreach (var t in o.GetComponentsInChildren<Transform>(true)) t.SceneObject.Layer = layer;
        return o;
    }
}
