/*
 * Builds a lookup table from name hashes to evaluated camera records and answers animator states
 * from it. The constructor prepares the overrides first, then joins each to the record whose name
 * has the same hash, taking base records before additional ones. Lookups then go through a cache
 * keyed by full path, so the fallback chain runs once per animator state until Dispose empties
 * both tables.
 */
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views.Cameras;

/// <summary>Finds a weapon's camera state record for an animator state: by full path, short name, tag, else the default.</summary>
public sealed class CameraStatesController : IDisposable
{
    private readonly RuntimeCameraState _defaultState;
    private readonly Dictionary<int, RuntimeCameraState> _weaponSettings;
    /// <summary>
    /// Also remembers states that fell through to the default, so their failed lookups are not
    /// repeated.
    /// </summary>
    private readonly Dictionary<int, RuntimeCameraState> _cachedStates = new();

    public CameraStatesController(AnimationStatesOptions animationStatesOptions, AnimationStatesAdditionalOptions? animationAdditionalOptions,
        IReadOnlyList<IRuntimeCameraStateOverride>? animationStatesOverride, float environmentCameraFOV, float environmentScopeCameraFOV,
        float playerScopeCameraFOV)
    {
        var overrides = new Dictionary<int, IRuntimeCameraStateOverride>();
        foreach (var o in animationStatesOverride ?? Array.Empty<IRuntimeCameraStateOverride>())
        {
            var hash = Animator.StringToHash(o.name);
            // The override learns the scope field of view here, before any record that uses it is
            // built.
            o.Override(playerScopeCameraFOV);
            // With two overrides of one name the first is kept and the later one is ignored.
            overrides.TryAdd(hash, o);
        }

        var additional = animationAdditionalOptions?.additionalStates ?? new Dictionary<string, CameraState>();
        _weaponSettings = new Dictionary<int, RuntimeCameraState>(additional.Count + animationStatesOptions.States.Length);
        foreach (var state in animationStatesOptions.States)
        {
            var hash = Animator.StringToHash(state.Name);
            // Names within the base options must have different hashes, since Add throws on a
            // repeated key.
            _weaponSettings.Add(hash, new RuntimeCameraState(state, overrides.GetValueOrDefault(hash), environmentCameraFOV, environmentScopeCameraFOV));
        }

        // The weapon's own records win over records of its base options.
        foreach (var (key, state) in additional)
        {
            var hash = Animator.StringToHash(key);
            if (_weaponSettings.ContainsKey(hash)) continue;
            _weaponSettings.Add(hash, new RuntimeCameraState(state, overrides.GetValueOrDefault(hash), environmentCameraFOV, environmentScopeCameraFOV));
        }

        // The default record takes no override, even if one bears its name.
        _defaultState = new RuntimeCameraState(animationStatesOptions.Default, null, environmentCameraFOV, environmentScopeCameraFOV);
    }

    public RuntimeCameraState GetStateForAnimatorState(AnimatorStateInfo info)
    {
        if (_cachedStates.TryGetValue(info.FullPathHash, out var cached)) return cached;
        // Goes from the most specific key to the least: a record named after a tag serves the
        // states with that tag that have no record under their path or short name.
        var found = _weaponSettings.GetValueOrDefault(info.FullPathHash)
            ?? _weaponSettings.GetValueOrDefault(info.ShortNameHash)
            ?? _weaponSettings.GetValueOrDefault(info.TagHash)
            ?? _defaultState;
        _cachedStates[info.FullPathHash] = found;
        return found;
    }

    public void Dispose()
    {
        _weaponSettings.Clear();
        _cachedStates.Clear();
    }
}
