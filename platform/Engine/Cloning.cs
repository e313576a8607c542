using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Platform.Engine;

/// <summary>
/// Instantiation: a deep copy of a scene object's hierarchy and components. Fields of the copied components that
/// point at objects or components inside the copied hierarchy are rewired to the copies (also inside arrays and
/// lists, which are copied so the copy never shares a collection with its template); references outside it
/// (assets, other objects) are shared. What a component made for itself when it was constructed and ends with it
/// (a subject, a reactive value, a disposable group in a read-only field) is made anew for the copy, as a newly
/// constructed component would have it: shared, the first copy's end would end every other's.
/// Callbacks run after the whole copy is wired, in hierarchy order.
/// </summary>
public static class Cloning
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    internal static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? pose = null)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot instantiate the destroyed object '{original.Name}'.", nameof(original));
        switch (original)
        {
            case SceneObject so:
                return (T)(EngineObject)CloneTree(so, parent, worldPositionStays, pose, out _);
            case Component c:
                CloneTree(c.SceneObject, parent, worldPositionStays, pose, out var map);
                return (T)map[c];
            default:
                var asset = original.CloneAsset();
                asset.Name = original.Name + " (Clone)";
                return (T)asset;
        }
    }

    private static SceneObject CloneTree(SceneObject source, Transform? parent, bool worldPositionStays,
        (Vector3 Position, Quaternion Rotation)? pose, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyObject(source, map);
        copy.Name = source.Name + " (Clone)";
        foreach (var value in map.Values)
            if (value is UI.RectTransform rect && !ReferenceEquals(rect.SceneObject, copy)) rect.KeepCopiedParent();
        foreach (var pair in map.ToArray())
            if (pair.Key is Component && pair.Key is not Transform)
                Rewire((Component)pair.Value, map);

        // The copy starts outside every scene; placing it is what makes it live.
        var transform = copy.Transform;
        if (pose is { } p)
        {
            transform.LocalPosition = p.Position;
            transform.LocalRotation = p.Rotation;
        }
        if (parent is not null)
        {
            if (pose is { } world)
            {
                transform.SetParent(parent, worldPositionStays: false);
                transform.Position = world.Position;
                transform.Rotation = world.Rotation;
            }
            else
            {
                transform.SetParent(parent, worldPositionStays);
            }
        }
        else
        {
            var scenes = World.Current.Scenes;
            scenes.MoveToScene(copy, scenes.CreationScene);
        }
        return copy;
    }

    private static SceneObject CopyObject(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = SceneObject.CreateTemplate(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.HideFlags = source.HideFlags;
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.CopyLocalPoseFrom(source.Transform);
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            TakeOwnDisposables(cc);
            copy.AddClonedComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.ChildList)
        {
            var childCopy = CopyObject(child.SceneObject, map);
            copy.Transform.LinkClonedChild(childCopy.Transform);
        }
        return copy;
    }

    private static void Rewire(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            switch (value)
            {
                case null:
                    continue;
                case EngineObject eo:
                    if (map.TryGetValue(eo, out var mapped)) field.SetValue(copy, mapped);
                    break;
                case Array array:
                    var newArray = (Array)array.Clone();
                    for (var i = 0; i < newArray.Length; i++)
                        if (newArray.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) newArray.SetValue(m, i);
                    field.SetValue(copy, newArray);
                    break;
                case IList list when IsList(list.GetType()):
                    var newList = (IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var item in list)
                        newList.Add(item is EngineObject e2 && map.TryGetValue(e2, out var m2) ? m2 : item);
                    field.SetValue(copy, newList);
                    break;
            }
        }
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_ownedFields = new();

    private static void TakeOwnDisposables(Component copy)
    {
        var fields = s_ownedFields.GetOrAdd(copy.GetType(), static t =>
            t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null
                ? []
                : FieldsOf(t).Where(f => f.IsInitOnly && typeof(IDisposable).IsAssignableFrom(f.FieldType) && !typeof(EngineObject).IsAssignableFrom(f.FieldType)).ToArray());
        if (fields.Length == 0) return;
        // A never attached instance of the same type holds the values its construction made.
        var fresh = Activator.CreateInstance(copy.GetType(), nonPublic: true)!;
        foreach (var f in fields) f.SetValue(copy, f.GetValue(fresh));
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>Instance fields of user and engine component types below the engine's own bookkeeping bases.</summary>
    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsValueType || ft == typeof(string) || typeof(Delegate).IsAssignableFrom(ft)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
