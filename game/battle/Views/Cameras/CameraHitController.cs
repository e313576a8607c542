/*
 * Plays one hit reaction, plus a second one that fades in when another hit lands. PlayHit finds
 * the two configured directions around the hit angle and starts a record.
 * GetCameraAdditiveStateParameters, called once per frame, advances the clocks, samples the
 * records, scales the result and retires or promotes hits whose time is up. It returns the same
 * object each time, so the values hold until the next call.
 */
using Utils;
using Platform.Engine;

namespace Brask.Game.Battle.Views.Cameras;

/// <summary>Turns hit directions into short-lived additive camera records, cross-fading into a following hit.</summary>
public sealed class CameraHitController
{
    private readonly CameraHitConfig? _cameraHitConfig;
    private readonly CameraHitParams[] _cameraHitParamsSorted;
    private readonly StateParameters _additiveStateParameters = new();
    private readonly StateParameters _nextStateParameters = new();
    // Two records serve every hit: the playing one and the one cross-fading in.
    private readonly CameraHitInfo _infoA = new();
    private readonly CameraHitInfo _infoB = new();
    private CameraHitInfo? _cameraHitInfoCurrent;
    private CameraHitInfo? _cameraHitInfoNext;
    /// <summary>
    /// Time since the incoming hit began to fade in; it has meaning only while there is a next hit.
    /// </summary>
    private float _lerpTime;
    private bool _inScope;
    private bool _inRunning;
    /// <summary>
    /// These six multipliers start at zero, so a hit in scope or while running adds nothing until
    /// the matching update method has set them.
    /// </summary>
    private float _hitScopeEnvFovMultiplier;
    private float _hitScopeCameraPosMultiplier;
    private float _hitScopeWeaponPosMultiplier;
    private float _hitRunEnvFovMultiplier;
    private float _hitRunCameraPosMultiplier;
    private float _hitRunWeaponPosMultiplier;
    /// <summary>
    /// Null means no scaling, unlike 0, which would silence the hit.
    /// </summary>
    private float? _pveModeMultiplier;

    public CameraHitController(CameraHitConfig? cameraHitConfig)
    {
        _cameraHitConfig = cameraHitConfig;
        // OrderBy is stable: entries with equal angles keep their order.
        _cameraHitParamsSorted = cameraHitConfig?.cameraHitParams?.OrderBy(p => p.angle).ToArray() ?? Array.Empty<CameraHitParams>();
    }

    public bool inScope { get => _inScope; set => _inScope = value; }
    public bool inRunning { get => _inRunning; set => _inRunning = value; }
    public float? pveModeMultiplier { get => _pveModeMultiplier; set => _pveModeMultiplier = value; }
    public CameraHitInfo? Current => _cameraHitInfoCurrent;
    public CameraHitInfo? Next => _cameraHitInfoNext;

    public void InScope(bool value) => _inScope = value;
    public void InRunning(bool value) => _inRunning = value;
    public void SetPVEModeMultiplier(float m) => _pveModeMultiplier = m;

    public void UpdateScopeMultipliers(float env, float camera, float weapon)
    {
        _hitScopeEnvFovMultiplier = env;
        _hitScopeCameraPosMultiplier = camera;
        _hitScopeWeaponPosMultiplier = weapon;
    }

    public void UpdateRunningMultipliers(float env, float camera, float weapon)
    {
        _hitRunEnvFovMultiplier = env;
        _hitRunCameraPosMultiplier = camera;
        _hitRunWeaponPosMultiplier = weapon;
    }

    public void Reset()
    {
        _cameraHitInfoCurrent = null;
        _cameraHitInfoNext = null;
    }

    public void SwitchNextHit()
    {
        // The promoted hit keeps its own clock, so it plays on from where the fade reached instead
        // of starting again.
        _cameraHitInfoCurrent = _cameraHitInfoNext;
        _cameraHitInfoNext = null;
        _lerpTime = 0f;
    }

    public void PlayHit(float angleDegrees)
    {
        if (_cameraHitConfig is null) return;
        if (_cameraHitInfoCurrent is { } current)
        {
            // With a fade time of 0.1, a hit arriving 0.05 into the current one is ignored, so
            // rapid fire cannot keep restarting the jolt.
            if (current.time < _cameraHitConfig.hitToHitLerpDuration) return;
            var next = Fresh();
            FindClosestHitParams(angleDegrees, next);
            _cameraHitInfoNext = next;
            _lerpTime = 0f;
            return;
        }
        var info = Fresh();
        FindClosestHitParams(angleDegrees, info);
        _cameraHitInfoCurrent = info;
    }

    private CameraHitInfo Fresh()
    {
        // Takes the record that is not playing. A hit that lands during a fade therefore reuses
        // the record fading in, and its fade starts over.
        var info = ReferenceEquals(_cameraHitInfoCurrent, _infoA) ? _infoB : _infoA;
        info.time = 0f;
        return info;
    }

    public void FindClosestHitParams(float angleDegrees, CameraHitInfo info)
    {
        // Looks for the entry with the smallest non-negative turn to the hit; the entry after it,
        // wrapping at the end, closes the bracket. With entries at 0, 90, 180 and 270, a hit at
        // 300 picks 270 with a turn of 30, then 0, over a span of 90, which gives a weight of one
        // third. There must be at least one entry, each with at least one variant, and
        // neighbouring entries must lie no more than 180 degrees apart.
        var best = float.MaxValue;
        var index = 0;
        for (var i = 0; i < _cameraHitParamsSorted.Length; i++)
        {
            var d = SignedAngle(_cameraHitParamsSorted[i].angle, angleDegrees);
            if (d >= 0f && d < best)
            {
                best = d;
                index = i;
            }
        }
        var entry = _cameraHitParamsSorted[index];
        var nextEntry = _cameraHitParamsSorted[index + 1 < _cameraHitParamsSorted.Length ? index + 1 : 0];
        info.hitL = entry.variants[GlobalRandom.Range(0, entry.variants.Length)];
        info.hitR = nextEntry.variants[GlobalRandom.Range(0, nextEntry.variants.Length)];
        var span = SignedAngle(entry.angle, nextEntry.angle);
        // A single entry, or two at one angle, leave no span: the chosen entry plays alone.
        info.lerp = span == 0f ? 0f : best / span;
    }

    /// <summary>The signed angle from one direction to another, in −180..180.</summary>
    public static float SignedAngle(float from, float to)
    {
        // The difference is wrapped to 0..360 and its upper half made negative: 350 to 10 gives
        // -340, then 20, while 10 to 350 gives -20. A half turn comes out as 180 either way.
        var x = to - from;
        x = Math.Clamp(x - 360f * MathF.Floor(x / 360f), 0f, 360f);
        return x > 180f ? x - 360f : x;
    }

    public StateParameters? GetCameraAdditiveStateParameters(float dt, out float normalizedTime)
    {
        _additiveStateParameters.Reset();
        normalizedTime = 0f;
        if (_cameraHitConfig is null || _cameraHitInfoCurrent is null) return null;
        var duration = _cameraHitConfig.baseDuration;
        if (_cameraHitInfoNext is { } next)
        {
            _nextStateParameters.Reset();
            GetValuesFromState(dt, _cameraHitInfoCurrent, _additiveStateParameters);
            GetValuesFromState(dt, next, _nextStateParameters);
            // The reported progress is the average of both hits: 0.26 and 0.06 out of 0.4 give
            // (0.65 + 0.15) / 2 = 0.4.
            normalizedTime = (Clamp01(_cameraHitInfoCurrent.time / duration) + Clamp01(next.time / duration)) / 2f;
            // The weight uses the fade time from before this frame's step, so the first frame of a
            // fade still shows the playing hit alone and nothing jumps.
            _additiveStateParameters.Lerp(_nextStateParameters, Clamp01(_lerpTime / _cameraHitConfig.hitToHitLerpDuration));
            _lerpTime += dt;
            // The fade also ends early when the old hit runs out, since there is nothing left to
            // fade from.
            if (_cameraHitInfoCurrent.time >= duration || _lerpTime >= _cameraHitConfig.hitToHitLerpDuration) SwitchNextHit();
        }
        else
        {
            GetValuesFromState(dt, _cameraHitInfoCurrent, _additiveStateParameters);
            normalizedTime = Clamp01(_cameraHitInfoCurrent.time / duration);
            // Cleared after sampling, so the frame that reaches the end still returns the values
            // at time 1, and null follows from the next frame.
            if (_cameraHitInfoCurrent.time >= duration) _cameraHitInfoCurrent = null;
        }

        var p = _additiveStateParameters;
        // Scope takes precedence over running, and the mode multiplier applies on top of either:
        // 0.5 for running and 0.5 for the mode leave a quarter.
        if (_inScope) Scale(p, _hitScopeEnvFovMultiplier, _hitScopeCameraPosMultiplier, _hitScopeWeaponPosMultiplier);
        else if (_inRunning) Scale(p, _hitRunEnvFovMultiplier, _hitRunCameraPosMultiplier, _hitRunWeaponPosMultiplier);
        if (_pveModeMultiplier is { } m) Scale(p, m, m, m);
        return p;
    }

    public void GetValuesFromState(float dt, CameraHitInfo info, StateParameters record)
    {
        // The clock moves before sampling, so with a duration of 0.4 a first frame of 0.02 samples
        // at 0.05, not at 0.
        info.time += dt;
        var u = Clamp01(info.time / _cameraHitConfig!.baseDuration);
        record.envFov = info.GetEnvironmentCameraFOV(u);
        record.cameraPos = info.GetCameraPosition(u);
        // The weapon offset is taken relative to the camera jolt.
        record.weaponPos = info.GetWeaponPosition(u) - record.cameraPos;
        record.cameraRot = info.GetCameraRotation(u);
        record.weaponRot = info.GetWeaponRotation(u);
    }

    /// <summary>
    /// Rotations share the factor of their position, so the camera and the weapon each shrink or
    /// grow as a whole.
    /// </summary>
    private static void Scale(StateParameters p, float env, float camera, float weapon)
    {
        p.envFov *= env;
        p.cameraPos *= camera;
        p.cameraRot *= camera;
        p.weaponPos *= weapon;
        p.weaponRot *= weapon;
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
