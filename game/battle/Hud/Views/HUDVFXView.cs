using Gameplay.ECS;
using Gameplay.HUD;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// A full-screen effect of the HUD canvas: played, it shows its image and fades it out over its duration; with
/// its activity control on, it hides itself once the duration has run out; with it off, it holds its image;
/// stopped, it fades no further.
/// </summary>
public class HudScreenEffect : Behaviour
{
    public CanvasGroup? canvasGroup;
    public float duration = 1f;
    float _countdown;
    bool _activityControl = true;
    bool _playing;

    public bool IsPlaying => _playing;

    public void Play()
    {
        _countdown = duration;
        _playing = true;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
    }

    public void Stop() => _playing = false;

    public void SetActivityControl(bool on) => _activityControl = on;

    protected override void Update()
    {
        // With its activity control off the effect is held as played: a passive effect lasts while its buff does.
        if (!_activityControl) return;
        _countdown -= Platform.Engine.Time.DeltaTime;
        if (_playing && canvasGroup is not null && duration > 0f) canvasGroup.Alpha = Math.Clamp(_countdown / duration, 0f, 1f);
        if (_countdown > 0f) return;
        _playing = false;
        SceneObject.SetActive(false);
    }
}

/// <summary>Full-screen effects: one-shot effects on heal events and passive ones that last while a buff lasts.</summary>
public class HUDVFXView : Behaviour, IHUDVFXView
{
    public enum PassiveVFXState { Stopped = 0, Played = 1, ShouldStopped = 2, ShouldPlayed = 3 }

    public HudScreenEffect?[] vfxes = Array.Empty<HudScreenEffect?>();
    public HudScreenEffect?[] passiveVfxes = Array.Empty<HudScreenEffect?>();
    PassiveVFXState[]? _passiveVFXStates;

    public IReadOnlyList<PassiveVFXState> PassiveStates => _passiveVFXStates ?? Array.Empty<PassiveVFXState>();

    protected override void Start()
    {
        foreach (var fx in vfxes) fx?.SceneObject.SetActive(false);
        _passiveVFXStates = new PassiveVFXState[passiveVfxes.Length];
        foreach (var fx in passiveVfxes)
        {
            if (fx is null) continue;
            fx.SceneObject.SetActive(false);
            fx.SetActivityControl(true);
            fx.Stop();
        }
    }

    public void Play(HUDVFXType type)
    {
        if (type == HUDVFXType.None) return;
        var i = (int)type - 1;
        if (i >= 0 && i < vfxes.Length) vfxes[i]?.Play();
    }

    public void Stop(HUDVFXType type)
    {
        var i = (int)type - 1;
        if (i >= 0 && i < vfxes.Length) vfxes[i]?.Stop();
    }

    public void HandlePassiveBuffVfxs(IGroup<ModifiersEntity> buffs)
    {
        var states = _passiveVFXStates;
        if (states is null) return;
        foreach (var buff in buffs.GetEntities())
        {
            if (!buff.hasBuffHUDVFX) continue;
            var i = (int)buff.buffHUDVFX.hudVfxType - 1;
            if (i < 0 || i >= states.Length) continue;
            states[i] = states[i] switch
            {
                PassiveVFXState.Stopped => PassiveVFXState.ShouldPlayed,
                PassiveVFXState.ShouldStopped => PassiveVFXState.Played,
                var s => s,
            };
        }
        for (var i = 0; i < states.Length; i++)
        {
            var fx = passiveVfxes[i];
            switch (states[i])
            {
                case PassiveVFXState.Played:
                    states[i] = PassiveVFXState.ShouldStopped;
                    break;
                case PassiveVFXState.ShouldStopped:
                    fx?.SetActivityControl(true);
                    fx?.Stop();
                    states[i] = PassiveVFXState.Stopped;
                    break;
                case PassiveVFXState.ShouldPlayed:
                    fx?.SetActivityControl(false);
                    fx?.Play();
                    states[i] = PassiveVFXState.ShouldStopped;
                    break;
            }
        }
    }
}
