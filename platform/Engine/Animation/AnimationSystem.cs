/*
 * Two frame hooks share the work: Tick steps the legacy players and all animators except the
 * physics-timed ones, which FixedTick steps. Add and Remove only edit the lists and set _dirty;
 * each hook calls Refresh before looping over the snapshot arrays.
 */
namespace Platform.Engine.Animation;

/// <summary>
/// Drives the animators and legacy players of one world: after behaviour updates (scaled or unscaled time) and,
/// for physics-timed animators, in each fixed step. Players register while enabled.
/// </summary>
internal sealed class AnimationSystem
{
    private readonly World _world;
    private readonly List<Animator> _animators = new();
    private readonly List<LegacyAnimation> _players = new();
    private Animator[] _animatorSnapshot = [];
    private LegacyAnimation[] _playerSnapshot = [];
    private bool _dirty;

    private AnimationSystem(World world)
    {
        _world = world;
        // The hooks are added on construction, so a second instance for the same world would step
        // its players from hooks of its own; For is the way in.
        world.Hooks.Add(FramePhase.Update, Tick);
        world.Hooks.Add(FramePhase.FixedStep, FixedTick);
    }

    public static AnimationSystem For(World world) => world.GetOrAddSystem(static w => new AnimationSystem(w));

    public void Add(Animator a) { if (!_animators.Contains(a)) { _animators.Add(a); _dirty = true; } }
    public void Remove(Animator a) { if (_animators.Remove(a)) _dirty = true; }
    public void Add(LegacyAnimation a) { if (!_players.Contains(a)) { _players.Add(a); _dirty = true; } }
    public void Remove(LegacyAnimation a) { if (_players.Remove(a)) _dirty = true; }

    private void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        // Looping over copies lets a callback enable or disable players mid-step without breaking
        // the loop. Such a change takes effect at the next Refresh.
        _animatorSnapshot = _animators.ToArray();
        _playerSnapshot = _players.ToArray();
    }

    private void Tick()
    {
        Refresh();
        var time = _world.Time;
        foreach (var a in _animatorSnapshot)
        {
            if (a.UpdateMode == AnimatorUpdateMode.AnimatePhysics) continue;
            a.AutoStep(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime);
        }
        foreach (var p in _playerSnapshot) p.AutoStep(time.FrameDeltaTime);
    }

    private void FixedTick()
    {
        Refresh();
        foreach (var a in _animatorSnapshot)
            if (a.UpdateMode == AnimatorUpdateMode.AnimatePhysics) a.AutoStep(_world.Time.FixedDeltaTime);
    }
}
