using Platform.Engine;
using Platform.Engine.UI;

namespace Utils;

/// <summary>Layers, child lookups, copying and pruning hierarchies by name, full names and the root canvas.</summary>
public static class SceneObjectExtensions
{
    public static SceneObject SetLayerRecursively(this SceneObject o, int layer)
    {
        foreach (var t in o.GetComponentsInChildren<Transform>()) t.SceneObject.Layer = layer;
        return o;
    }

    public static SceneObject? GetChildWithNameRecursively(this SceneObject o, string name)
    {
        foreach (var t in o.GetComponentsInChildren<Transform>())
            if (t.SceneObject.Name == name) return t.SceneObject;
        return null;
    }

    public static Transform? GetDirectChild(this Transform o, string name)
    {
        for (var i = 0; i < o.ChildCount; i++)
            if (o.GetChild(i).SceneObject.Name == name) return o.GetChild(i);
        return null;
    }

    public static SceneObject? GetDirectChild(this SceneObject o, string name) => o.Transform.GetDirectChild(name)?.SceneObject;

    /// <summary>Makes target's tree carry source's children by name, with source's local poses.</summary>
    public static void CopyHierarchy(this Transform target, Transform source)
    {
        for (var i = 0; i < source.ChildCount; i++)
        {
            var sourceChild = source.GetChild(i);
            var targetChild = target.GetDirectChild(sourceChild.SceneObject.Name);
            if (targetChild is null)
            {
                targetChild = new SceneObject(sourceChild.SceneObject.Name).Transform;
                targetChild.SetParent(target, false);
            }
            if (targetChild.LocalPosition != sourceChild.LocalPosition) targetChild.LocalPosition = sourceChild.LocalPosition;
            if (targetChild.LocalRotation != sourceChild.LocalRotation) targetChild.LocalRotation = sourceChild.LocalRotation;
            if (targetChild.LocalScale != sourceChild.LocalScale) targetChild.LocalScale = sourceChild.LocalScale;
            targetChild.CopyHierarchy(sourceChild);
        }
    }

    /// <summary>Destroys the target children whose names source lacks at the same level.</summary>
    public static void RemoveOldHierarchy(this Transform target, Transform source)
    {
        for (var i = target.ChildCount - 1; i >= 0; i--)
        {
            var child = target.GetChild(i);
            var match = source.GetDirectChild(child.SceneObject.Name);
            if (match is null) EngineObject.DestroyImmediate(child.SceneObject);
            else child.RemoveOldHierarchy(match);
        }
    }

    public static string GetFullName(this Transform t) =>
        t.Parent is null ? "/" + t.SceneObject.Name : t.Parent.GetFullName() + "/" + t.SceneObject.Name;

    public static string GetFullName(this SceneObject o) => o.Transform.GetFullName();

    public static bool FindRootCanvas(this Transform currentTransform, out Canvas? rootCanvas)
    {
        for (var t = currentTransform; t is not null; t = t.Parent)
        {
            var canvas = t.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsRootCanvas)
            {
                rootCanvas = canvas;
                return true;
            }
        }
        rootCanvas = null;
        return false;
    }
}

/// <summary>Resetting, copying poses, re-parenting and name search on transforms.</summary>
public static class TransformExtentions
{
    public static Transform Reset(this Transform t)
    {
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        t.LocalScale = System.Numerics.Vector3.One;
        return t;
    }

    public static void CopyPose(this Transform sourceTransform, Transform targetTransform, bool generateLogMessage)
    {
        targetTransform.LocalPosition = sourceTransform.LocalPosition;
        targetTransform.LocalRotation = sourceTransform.LocalRotation;
        targetTransform.LocalScale = sourceTransform.LocalScale;
        for (var i = 0; i < sourceTransform.ChildCount; i++)
        {
            var child = sourceTransform.GetChild(i);
            var target = targetTransform.Find(child.SceneObject.Name);
            if (target is not null) child.CopyPose(target, generateLogMessage);
        }
    }

    public static void ChangeParent(this Component component, Transform? parent) => component.Transform.SetParent(parent, true);

    public static Transform? FindTransform(this Transform parent, string name)
    {
        if (parent.SceneObject.Name == name) return parent;
        foreach (var t in parent.GetComponentsInChildren<Transform>(true))
            if (t != parent && t.SceneObject.Name == name) return t;
        return null;
    }
}

/// <summary>Destroying children and a depth-first search in which direct children win.</summary>
public static class ObjectUtils
{
    public static Transform? FindTransformInChildren(Transform parent, string name)
    {
        var direct = parent.Find(name);
        if (direct is not null) return direct;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var found = FindTransformInChildren(parent.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    public static void DeleteAllChildObjects(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++) EngineObject.Destroy(parent.GetChild(i).SceneObject);
    }

    public static void DeleteChildObjectsWithComponent<T>(Transform parent) where T : Component
    {
        foreach (var c in parent.GetComponentsInChildren<T>()) EngineObject.Destroy(c.SceneObject);
    }
}
