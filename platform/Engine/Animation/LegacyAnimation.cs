namespace Platform.Engine.Animation;

/// <summary>
/// The legacy single-clip player: named clips on one object, played directly without a state machine. Play
/// stops the others and starts one (without rewinding it if it already plays); a clip that does not loop stops
/// at its end and rewinds. Only playing clips write the pose; the pose stays where it was when they stop.
/// </summary>
public sealed class LegacyAnimation : Behaviour
{
    private List<LegacyAnimationState> _states = new();
    private PoseBinder? _pose;
    private HashSet<string>? _reported;
    private List<(AnimationEvent, AnimationClip)> _events = new();
    private List<IAnimatedPropertiesReceiver> _notified = new();

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>The wrap mode of states that do not set their own (Default: each clip's).</summary>
    public WrapMode WrapMode { get; set; }

    public IReadOnlyList<LegacyAnimationState> States => _states;

    public LegacyAnimationState? this[string name] => _states.FirstOrDefault(s => s.Name == name);

    public int GetClipCount() => _states.Count;

    public bool IsPlaying => _states.Any(s => s.Enabled);

    public bool IsPlayingClip(string name) => this[name]?.Enabled ?? false;

    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        _states.RemoveAll(s => s.Name == name);
        _states.Add(new LegacyAnimationState(name, clip));
        Clip ??= clip;
    }

    public void RemoveClip(string name) => _states.RemoveAll(s => s.Name == name);

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        if (Clip is null) return false;
        var state = _states.FirstOrDefault(s => s.Clip == Clip);
        if (state is null) AddClip(Clip, Clip.Name);
        return Play(state?.Name ?? Clip.Name);
    }

    /// <summary>Stops every other clip and plays this one; false (and nothing changes) when no clip has the name.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null)
        {
            EngineLog.Warning($"The animation state '{name}' could not be played because it does not exist.", this);
            return false;
        }
        foreach (var s in _states)
        {
            if (s == state || !s.Enabled) continue;
            s.Enabled = false;
            s.Time = 0f;
        }
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.PreviousTime = state.Time;
            state.Fresh = true;
        }
        state.Weight = 1f;
        return true;
    }

    public void Stop()
    {
        foreach (var s in _states) { s.Enabled = false; s.Time = 0f; }
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) { s.Enabled = false; s.Time = 0f; }
    }

    public void Rewind()
    {
        foreach (var s in _states) s.Time = 0f;
    }

    public void Rewind(string name)
    {
        if (this[name] is { } s) s.Time = 0f;
    }

    /// <summary>Writes the playing clips' pose at their current times without advancing them.</summary>
    public void Sample()
    {
        if (!HasLiveObject()) return;
        Evaluate(collectEvents: false);
    }

    protected override void OnEnable()
    {
        if (SceneObject.World is { } world) AnimationSystem.For(world).Add(this);
        if (PlayAutomatically && Clip is not null && !IsPlaying) Play();
    }

    protected override void OnDisable()
    {
        if (SceneObject.World is { } world) AnimationSystem.For(world).Remove(this);
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _pose = null;
        _reported = null;
        // The copy gets its own states so playing one instance leaves the template alone.
        _states = _states.Select(s => new LegacyAnimationState(s.Name, s.Clip) { WrapMode = s.WrapMode, Speed = s.Speed }).ToList();
        _events = new List<(AnimationEvent, AnimationClip)>();
        _notified = new List<IAnimatedPropertiesReceiver>();
    }

    private bool HasLiveObject() => !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Advances the playing clips (also by zero) and writes their pose; events between the old and new times are called.</summary>
    public void Step(float deltaTime)
    {
        if (!HasLiveObject()) return;
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            s.PreviousTime = s.Time;
            s.Time += deltaTime * s.Speed;
        }
        Evaluate(collectEvents: true);
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            s.Fresh = false;
            var mode = s.EffectiveWrap(WrapMode);
            if (mode == WrapMode.Once && s.Length >= 0f && (s.Speed >= 0f ? s.Time >= s.Length : s.Time <= 0f))
            {
                s.Enabled = false;
                s.Time = 0f;
            }
        }
    }

    internal void AutoStep(float deltaTime)
    {
        if (IsActiveAndEnabled) Step(deltaTime);
    }

    private float SampleTime(LegacyAnimationState s)
    {
        var length = s.Length;
        if (length <= 0f) return 0f;
        return s.EffectiveWrap(WrapMode) switch
        {
            WrapMode.Loop => EngineMath.Repeat(s.Time, length),
            WrapMode.PingPong => EngineMath.PingPong(s.Time, length),
            _ => Math.Clamp(s.Time, 0f, length),
        };
    }

    private void Evaluate(bool collectEvents)
    {
        _pose ??= new PoseBinder(Transform);
        var pose = _pose;
        pose.BeginBlend();
        var total = 0f;
        foreach (var s in _states) if (s.Enabled) total += MathF.Max(0f, s.Weight);
        if (total <= 0f) return;
        _events.Clear();
        foreach (var s in _states)
        {
            if (!s.Enabled || s.Weight <= 0f) continue;
            var w = s.Weight / MathF.Max(1f, total);
            var map = pose.Map(s.Clip);
            var t = SampleTime(s);
            for (var bi = 0; bi < map.Length; bi++)
            {
                var ch = map[bi];
                if (ch < 0) continue;
                pose.Accumulate(ch, s.Clip.Bindings[bi].Sample(t, pose.BindPose[ch]), w);
            }
            if (collectEvents && s.Length > 0f)
            {
                var loop = s.EffectiveWrap(WrapMode) is WrapMode.Loop or WrapMode.PingPong;
                var prev = s.PreviousTime / s.Length;
                var now = s.Time / s.Length;
                if (!loop) { prev = MathF.Min(prev, 1f); now = MathF.Min(now, 1f); }
                foreach (var e in s.Clip.EventList)
                    if (AnimatorRuntime.Passes(e.Time / s.Length, prev, now, loop, s.Fresh)) _events.Add((e, s.Clip));
            }
        }
        for (var ch = 0; ch < pose.Count; ch++)
        {
            if (!pose.Touched(ch)) continue;
            var wsum = pose.AccumulatedWeight[ch];
            var v = wsum > 0f ? pose.Accumulated[ch] / wsum : pose.BindPose[ch];
            if (pose.Channels[ch].Kind == ClipBindingKind.Rotation) v = System.Numerics.Vector4.Normalize(v);
            pose.Value[ch] = v;
            pose.Write(ch, v);
        }
        AnimatorRuntime.NotifyAnimatedComponents(pose, _notified, this);
        foreach (var (e, clip) in _events)
        {
            if (IsDestroyed) break;
            AnimationEventDispatcher.Fire(SceneObject, e, clip, ref _reported, this);
        }
    }
}
