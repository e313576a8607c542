using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine.Animation;

/// <summary>
/// Calls an animation event's method by name on every behaviour of the animated object that has one (enabled or
/// not, as the engine's messages do). A failing receiver is logged; an event nobody receives is reported once per
/// player and name.
/// </summary>
internal static class AnimationEventDispatcher
{
    private enum ArgKind { None, Float, Int, String, Object, Event }

    private static readonly ConcurrentDictionary<(Type, string), (MethodInfo Method, ArgKind Arg)?> s_methods = new();

    public static void Fire(SceneObject target, AnimationEvent e, AnimationClip clip, ref HashSet<string>? reported, EngineObject context)
    {
        var received = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            var found = Find(b.GetType(), e.FunctionName);
            if (found is not { } m) continue;
            received = true;
            object?[] args = m.Arg switch
            {
                ArgKind.None => [],
                ArgKind.Float => [e.FloatParameter],
                ArgKind.Int => [e.IntParameter],
                ArgKind.String => [e.StringParameter],
                ArgKind.Object => [e.ObjectReferenceParameter],
                _ => [e],
            };
            try { m.Method.Invoke(b, args); }
            catch (TargetInvocationException ex) { EngineLog.Exception(ex.InnerException ?? ex, b); }
            catch (Exception ex) { EngineLog.Exception(ex, b); }
        }
        if (received) return;
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(e.FunctionName))
            EngineLog.Error($"'{target.Name}' AnimationEvent '{e.FunctionName}' on animation '{clip.Name}' has no receiver.", context);
    }

    private static (MethodInfo Method, ArgKind Arg)? Find(Type type, string name) => s_methods.GetOrAdd((type, name), static key =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        (MethodInfo, ArgKind)? best = null;
        for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                ArgKind? kind = ps.Length switch
                {
                    0 => ArgKind.None,
                    1 when ps[0].ParameterType == typeof(float) => ArgKind.Float,
                    1 when ps[0].ParameterType == typeof(int) => ArgKind.Int,
                    1 when ps[0].ParameterType == typeof(string) => ArgKind.String,
                    1 when ps[0].ParameterType == typeof(AnimationEvent) => ArgKind.Event,
                    1 when typeof(EngineObject).IsAssignableFrom(ps[0].ParameterType) || ps[0].ParameterType == typeof(object) => ArgKind.Object,
                    _ => null,
                };
                if (kind is null) continue;
                // A one-argument receiver wins over a parameterless one of the same name.
                if (best is null || (best.Value.Item2 == ArgKind.None && kind != ArgKind.None)) best = (m, kind.Value);
            }
            if (best is not null) break;
        }
        return best;
    });
}
