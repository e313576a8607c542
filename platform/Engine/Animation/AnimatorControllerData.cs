using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Engine.Animation;

/// <summary>
/// Controllers and their clips described in JSON (what an editor would save), read into live objects.
/// States are named by path from the layer's root machine ("Sub/State") or by a name unique in the layer;
/// component and behaviour types by full name. Every fault is reported with what and where.
/// </summary>
public static class AnimatorControllerData
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private static readonly JsonSerializerOptions s_fieldOptions = new() { IncludeFields = true, PropertyNameCaseInsensitive = true, Converters = { new JsonStringEnumConverter() } };

    public sealed record File(string Name, List<ParameterDto>? Parameters, List<ClipDto>? Clips, List<LayerDto>? Layers);
    public sealed record ParameterDto(string Name, AnimatorControllerParameterType Type, float Default = 0f);
    public sealed record ClipDto(string Name, bool Loop = false, float? Length = null, List<CurveDto>? Curves = null, List<EventDto>? Events = null);
    public sealed record CurveDto(string Path, string Type, string Property, List<float[]> Keys, WrapMode PreWrap = WrapMode.Clamp, WrapMode PostWrap = WrapMode.Clamp);
    public sealed record EventDto(float Time, string Function, float Float = 0f, int Int = 0, string? String = null);
    public sealed record LayerDto(string Name, float Weight = 0f, AnimatorLayerBlendingMode Blending = AnimatorLayerBlendingMode.Override, List<string>? Mask = null, MachineDto? StateMachine = null);
    public sealed record MachineDto(string? Name, List<StateDto>? States, List<MachineDto>? StateMachines, string? DefaultState, List<TransitionDto>? AnyState, List<TransitionDto>? Exits, List<BehaviourDto>? Behaviours);
    public sealed record StateDto(string Name, string? Tag = null, float Speed = 1f, string? SpeedParameter = null, string? Clip = null, BlendDto? Blend = null, bool? Loop = null, List<TransitionDto>? Transitions = null, List<BehaviourDto>? Behaviours = null);
    public sealed record BlendDto(string Parameter, List<BlendChildDto> Children);
    public sealed record BlendChildDto(string Clip, float Threshold);
    public sealed record TransitionDto(
        string? To = null, string? ToMachine = null, bool Exit = false, string? From = null, string? Name = null,
        bool HasExitTime = false, float ExitTime = 1f, float Duration = 0f, bool FixedDuration = true, float Offset = 0f,
        TransitionInterruptionSource Interruption = TransitionInterruptionSource.None, bool CanTransitionToSelf = true,
        List<ConditionDto>? Conditions = null);
    public sealed record ConditionDto(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);
    public sealed record BehaviourDto(string Type, JsonElement? Fields = null);

    /// <summary>Reads a controller; <paramref name="resolveType"/> maps type names (defaults to the loaded assemblies).</summary>
    public static AnimatorController Read(string json, Func<string, Type?>? resolveType = null)
    {
        File file;
        try { file = JsonSerializer.Deserialize<File>(json, s_options) ?? throw new FormatException("The controller data is empty."); }
        catch (JsonException e) { throw new FormatException($"The controller data is not valid: {e.Message}", e); }
        if (string.IsNullOrEmpty(file.Name)) throw new FormatException("The controller data has no name.");
        resolveType ??= FindType;
        var controller = new AnimatorController(file.Name);
        foreach (var p in file.Parameters ?? [])
        {
            var parameter = controller.AddParameter(p.Name, p.Type);
            parameter.DefaultFloat = p.Default;
            parameter.DefaultInt = (int)p.Default;
            parameter.DefaultBool = p.Default != 0f;
        }
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var c in file.Clips ?? [])
        {
            if (!clips.TryAdd(c.Name, ReadClip(c, resolveType))) throw new FormatException($"Controller '{file.Name}': the clip '{c.Name}' is defined twice.");
        }
        foreach (var l in file.Layers ?? [])
        {
            var layer = controller.AddLayer(l.Name);
            if (controller.Layers.Count > 1) layer.DefaultWeight = l.Weight;
            layer.BlendingMode = l.Blending;
            layer.MaskPaths = l.Mask;
            var ctx = new Context(file.Name, l.Name, clips, resolveType, layer.StateMachine);
            var pending = new List<Action>();
            BuildMachine(ctx, layer.StateMachine, l.StateMachine ?? new MachineDto(null, null, null, null, null, null, null), pending);
            foreach (var link in pending) link();
        }
        return controller;
    }

    /// <summary>Reads one clip on its own (for legacy players).</summary>
    public static AnimationClip ReadClip(string json, Func<string, Type?>? resolveType = null)
    {
        ClipDto dto;
        try { dto = JsonSerializer.Deserialize<ClipDto>(json, s_options) ?? throw new FormatException("The clip data is empty."); }
        catch (JsonException e) { throw new FormatException($"The clip data is not valid: {e.Message}", e); }
        return ReadClip(dto, resolveType ?? FindType);
    }

    private sealed record Context(string Controller, string Layer, Dictionary<string, AnimationClip> Clips, Func<string, Type?> Resolve, AnimatorStateMachine Root)
    {
        public string Where => $"Controller '{Controller}', layer '{Layer}'";
    }

    private static AnimationClip ReadClip(ClipDto c, Func<string, Type?> resolve)
    {
        if (string.IsNullOrEmpty(c.Name)) throw new FormatException("A clip has no name.");
        var clip = new AnimationClip(c.Name) { Loop = c.Loop };
        foreach (var curve in c.Curves ?? [])
        {
            var type = curve.Type switch
            {
                "Transform" => typeof(Transform),
                "SceneObject" => typeof(SceneObject),
                _ => resolve(curve.Type) ?? throw new FormatException($"Clip '{c.Name}': unknown component type '{curve.Type}'."),
            };
            var keys = (curve.Keys ?? []).Select((k, i) => k.Length switch
            {
                2 => new Keyframe(k[0], k[1]),
                4 => new Keyframe(k[0], k[1], k[2], k[3]),
                _ => throw new FormatException($"Clip '{c.Name}', curve '{curve.Path}' {curve.Property}: key {i} needs [time, value] or [time, value, in, out]."),
            }).ToArray();
            try
            {
                clip.SetCurve(curve.Path ?? "", type, curve.Property, new AnimationCurve(keys) { PreWrapMode = curve.PreWrap, PostWrapMode = curve.PostWrap });
            }
            catch (ArgumentException e) { throw new FormatException($"Clip '{c.Name}': {e.Message}", e); }
        }
        foreach (var e in c.Events ?? [])
            clip.AddEvent(new AnimationEvent(e.Time, e.Function) { FloatParameter = e.Float, IntParameter = e.Int, StringParameter = e.String ?? "" });
        if (c.Length is { } length) clip.SetLength(length);
        return clip;
    }

    private static void BuildMachine(Context ctx, AnimatorStateMachine machine, MachineDto dto, List<Action> pending)
    {
        foreach (var s in dto.States ?? [])
        {
            var state = machine.AddState(s.Name);
            state.Tag = s.Tag ?? "";
            state.Speed = s.Speed;
            state.SpeedParameter = s.SpeedParameter;
            if (s.Clip is not null) state.Motion = ClipNamed(ctx, s.Clip);
            else if (s.Blend is { } blend)
            {
                var tree = new BlendTree1D(s.Name, blend.Parameter);
                foreach (var child in blend.Children) tree.AddChild(ClipNamed(ctx, child.Clip), child.Threshold);
                state.Motion = tree;
            }
            if (s.Loop is { } loop) state.Loop = loop;
            foreach (var b in s.Behaviours ?? []) state.AddStateMachineBehaviour(MakeBehaviour(ctx, b));
            foreach (var t in s.Transitions ?? [])
                pending.Add(() => Configure(ctx, t, t.Exit ? state.AddExitTransition() : AddTo(ctx, state, t)));
        }
        foreach (var sub in dto.StateMachines ?? [])
        {
            if (string.IsNullOrEmpty(sub.Name)) throw new FormatException($"{ctx.Where}: a sub-state machine has no name.");
            BuildMachine(ctx, machine.AddStateMachine(sub.Name), sub, pending);
        }
        if (dto.DefaultState is { } d) pending.Add(() => machine.DefaultState = machine.States.FirstOrDefault(s => s.Name == d) ?? throw new FormatException($"{ctx.Where}: the default state '{d}' is not in '{machine.Name}'."));
        foreach (var b in dto.Behaviours ?? []) machine.AddStateMachineBehaviour(MakeBehaviour(ctx, b));
        foreach (var t in dto.AnyState ?? [])
            pending.Add(() => Configure(ctx, t, machine.AddAnyStateTransition(StateAt(ctx, t.To))));
        foreach (var t in dto.Exits ?? [])
            pending.Add(() =>
            {
                var from = machine.StateMachines.FirstOrDefault(m => m.Name == t.From) ?? throw new FormatException($"{ctx.Where}: '{machine.Name}' has no sub-state machine '{t.From}'.");
                Configure(ctx, t, machine.AddStateMachineTransition(from, StateAt(ctx, t.To)));
            });
    }

    private static AnimatorStateTransition AddTo(Context ctx, AnimatorState state, TransitionDto t)
    {
        if (t.ToMachine is { } m) return state.AddTransition(MachineAt(ctx, m));
        return state.AddTransition(StateAt(ctx, t.To));
    }

    private static void Configure(Context ctx, TransitionDto dto, AnimatorStateTransition t)
    {
        t.Name = dto.Name ?? "";
        t.HasExitTime = dto.HasExitTime;
        t.ExitTime = dto.ExitTime;
        t.Duration = dto.Duration;
        t.HasFixedDuration = dto.FixedDuration;
        t.Offset = dto.Offset;
        t.InterruptionSource = dto.Interruption;
        t.CanTransitionToSelf = dto.CanTransitionToSelf;
        foreach (var c in dto.Conditions ?? [])
        {
            if (string.IsNullOrEmpty(c.Parameter)) throw new FormatException($"{ctx.Where}: a condition names no parameter.");
            t.AddCondition(c.Mode, c.Threshold, c.Parameter);
        }
    }

    private static AnimationClip ClipNamed(Context ctx, string name) =>
        ctx.Clips.TryGetValue(name, out var clip) ? clip : throw new FormatException($"{ctx.Where}: no clip named '{name}'.");

    private static AnimatorState StateAt(Context ctx, string? path)
    {
        if (string.IsNullOrEmpty(path)) throw new FormatException($"{ctx.Where}: a transition names no destination.");
        var parts = path.Split('/');
        var machine = ctx.Root;
        for (var i = 0; i < parts.Length - 1; i++)
            machine = machine.StateMachines.FirstOrDefault(m => m.Name == parts[i]) ?? throw new FormatException($"{ctx.Where}: no state '{path}'.");
        var direct = machine.States.FirstOrDefault(s => s.Name == parts[^1]);
        if (direct is not null) return direct;
        if (parts.Length > 1) throw new FormatException($"{ctx.Where}: no state '{path}'.");
        var matches = new List<AnimatorState>();
        Collect(ctx.Root, path, matches);
        return matches.Count switch
        {
            1 => matches[0],
            0 => throw new FormatException($"{ctx.Where}: no state '{path}'."),
            _ => throw new FormatException($"{ctx.Where}: the state name '{path}' is ambiguous; give its path."),
        };
    }

    private static void Collect(AnimatorStateMachine m, string name, List<AnimatorState> into)
    {
        into.AddRange(m.States.Where(s => s.Name == name));
        foreach (var sub in m.StateMachines) Collect(sub, name, into);
    }

    private static AnimatorStateMachine MachineAt(Context ctx, string path)
    {
        var machine = ctx.Root;
        foreach (var part in path.Split('/'))
            machine = machine.StateMachines.FirstOrDefault(m => m.Name == part) ?? throw new FormatException($"{ctx.Where}: no sub-state machine '{path}'.");
        return machine;
    }

    private static StateMachineBehaviour MakeBehaviour(Context ctx, BehaviourDto b)
    {
        var type = ctx.Resolve(b.Type);
        if (type is null || !typeof(StateMachineBehaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new FormatException($"{ctx.Where}: '{b.Type}' is not a state machine behaviour type.");
        try
        {
            var made = b.Fields is { ValueKind: JsonValueKind.Object } fields
                ? (StateMachineBehaviour?)fields.Deserialize(type, s_fieldOptions)
                : (StateMachineBehaviour?)Activator.CreateInstance(type);
            return made ?? throw new FormatException($"{ctx.Where}: could not make '{b.Type}'.");
        }
        catch (Exception e) when (e is JsonException or MissingMethodException or NotSupportedException)
        {
            throw new FormatException($"{ctx.Where}: could not make '{b.Type}': {e.Message}", e);
        }
    }

    private static Type? FindType(string name)
    {
        var type = Type.GetType(name, throwOnError: false);
        if (type is not null) return type;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            type = assembly.GetType(name, throwOnError: false);
            if (type is not null) return type;
        }
        return null;
    }
}
