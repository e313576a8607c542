/*
 * Fire looks up a receiver for each live behaviour of the target by its runtime type and the
 * event's function name. Find does the reflection search once per such pair, and Bind turns the
 * chosen method into a typed delegate through one of three generic binders. The result, including
 * a failed search, stays in a static cache shared by all players, so later events of the same kind
 * cost a dictionary lookup and a delegate call.
 */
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

    /// <summary>
    /// A null value records that the type has no matching method, which spares repeating the search
    /// for every behaviour that ignores the event.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Receiver?> s_methods = new();

    /// <summary>A receiving method bound once as a typed delegate: a call boxes no argument and makes no argument array.</summary>
    private sealed class Receiver(Action<Behaviour, AnimationEvent> call)
    {
        public readonly Action<Behaviour, AnimationEvent> Call = call;
    }

    /// <summary>
    /// The caller owns the reported set and passes the same one each time; it stays null until the
    /// first event without a receiver.
    /// </summary>
    public static void Fire(SceneObject target, AnimationEvent e, AnimationClip clip, ref HashSet<string>? reported, EngineObject context)
    {
        var received = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Checked on each pass because an earlier receiver may have destroyed a later
            // behaviour.
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            var found = Find(b.GetType(), e.FunctionName);
            if (found is not { } m) continue;
            // Set before the call, so a receiver that throws still counts and the event is not
            // also reported as unreceived.
            received = true;
            try { m.Call(b, e); }
            catch (Exception ex) { EngineLog.Exception(ex, b); }
        }
        if (received) return;
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(e.FunctionName))
            EngineLog.Error($"'{target.Name}' AnimationEvent '{e.FunctionName}' on animation '{clip.Name}' has no receiver.", context);
    }

    private static Receiver? Find(Type type, string name) => s_methods.GetOrAdd((type, name), static key =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        (MethodInfo, ArgKind)? best = null;
        // Walks from the most derived type up to, but not including, Behaviour. Reading one level
        // at a time with DeclaredOnly also finds private methods of base classes, which a lookup
        // on the derived type alone would leave out.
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
                // Overloads with two or more parameters, or one of an unsupported type, are passed
                // over and do not end the search.
                if (kind is null) continue;
                // A one-argument receiver wins over a parameterless one of the same name.
                if (best is null || (best.Value.Item2 == ArgKind.None && kind != ArgKind.None)) best = (m, kind.Value);
            }
            // The nearest level with a match wins, whatever its parameters: a derived Step() hides
            // a base Step(float), while within one class Step(float) beats Step().
            if (best is not null) break;
        }
        return best is { } found ? Bind(found.Item1, found.Item2) : null;
    });

    /// <summary>
    /// The owner is the declaring type, not the behaviour's runtime type, since the method may come
    /// from a base class.
    /// </summary>
    private static Receiver Bind(MethodInfo method, ArgKind kind)
    {
        var owner = method.DeclaringType!;
        var call = kind switch
        {
            ArgKind.None => Make(nameof(BindNone), [owner], method),
            ArgKind.Float => Make(nameof(BindArg), [owner, typeof(float)], method, (Func<AnimationEvent, float>)(static e => e.FloatParameter)),
            ArgKind.Int => Make(nameof(BindArg), [owner, typeof(int)], method, (Func<AnimationEvent, int>)(static e => e.IntParameter)),
            ArgKind.String => Make(nameof(BindArg), [owner, typeof(string)], method, (Func<AnimationEvent, string>)(static e => e.StringParameter)),
            ArgKind.Event => Make(nameof(BindArg), [owner, typeof(AnimationEvent)], method, (Func<AnimationEvent, AnimationEvent>)(static e => e)),
            _ => Make(nameof(BindObject), [owner, method.GetParameters()[0].ParameterType], method),
        };
        return new Receiver(call);
    }

    /// <summary>
    /// Closes the named binder over types known only at run time. This reflection runs only while a
    /// receiver is being bound; the delegate it returns needs none. Without an argument reader the
    /// binder takes the method alone, so the array must match its parameter count.
    /// </summary>
    private static Action<Behaviour, AnimationEvent> Make(string binder, Type[] types, MethodInfo method, object? argument = null) =>
        (Action<Behaviour, AnimationEvent>)typeof(AnimationEventDispatcher).GetMethod(binder, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(types).Invoke(null, argument is null ? [method] : [method, argument])!;

    private static Action<Behaviour, AnimationEvent> BindNone<TOwner>(MethodInfo method) where TOwner : class
    {
        var d = method.CreateDelegate<Action<TOwner>>();
        // The cast goes through object because TOwner is constrained only to class, and the
        // compiler allows no direct conversion from Behaviour. It holds since Find took the method
        // from the behaviour's own type chain.
        return (b, _) => d((TOwner)(object)b);
    }

    private static Action<Behaviour, AnimationEvent> BindArg<TOwner, TArg>(MethodInfo method, Func<AnimationEvent, TArg> argument) where TOwner : class
    {
        var d = method.CreateDelegate<Action<TOwner, TArg>>();
        return (b, e) => d((TOwner)(object)b, argument(e));
    }

    // An object parameter takes the event's object when it is of the parameter's type (or none), as a reflected call would.
    private static Action<Behaviour, AnimationEvent> BindObject<TOwner, TParam>(MethodInfo method) where TOwner : class where TParam : class
    {
        var d = method.CreateDelegate<Action<TOwner, TParam?>>();
        // A mismatch throws inside the delegate, so Fire logs it against that behaviour and goes
        // on to the next.
        return (b, e) => d((TOwner)(object)b, e.ObjectReferenceParameter is null ? null
            : e.ObjectReferenceParameter as TParam ?? throw new ArgumentException($"The event's object is not a {typeof(TParam).Name}"));
    }
}
