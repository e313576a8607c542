/*
 * Drives full-screen battle effects, some fired on request and some tied to buffs. Start hides the
 * effects and creates one state per passive effect. HandlePassiveBuffVfxs then marks the effects
 * whose buffs are present and starts or stops those whose presence changed since its last call, so
 * it must keep being called for an ended buff to be noticed. ScreenEffectFade separately turns a
 * handler's countdown into opacity on each Update.
 */
using Brask.Game.Battle.Views;
using Gameplay.ECS;
using Gameplay.HUD;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// The look of a full-screen effect: its canvas group shows the effect's handler fading out over its countdown, and
/// holds it whole while the handler's activity control is off (a passive effect lasts while its buff does).
/// </summary>
public class ScreenEffectFade : Behaviour
{
    public FXHandler? handler;
    public CanvasGroup? canvasGroup;

    protected override void Update()
    {
        if (handler is null || canvasGroup is null) return;
        // With 0.5 s left of 2 s the alpha is 0.25; a duration of zero or less gives 0 rather than
        // a division by zero.
        canvasGroup.Alpha = !handler.activityControl ? 1f
            : handler.duration > 0f ? Math.Clamp(handler.countdown / handler.duration, 0f, 1f) : 0f;
    }
}

/// <summary>Full-screen effects: one-shot effects on heal events and passive ones that last while a buff lasts.</summary>
public class HUDVFXView : Behaviour, IHUDVFXView
{
    /// <summary>
    /// Between calls a state rests at Stopped or ShouldStopped; the latter means the effect is
    /// playing and will stop unless the next call sees its buff. Played and ShouldPlayed last only
    /// within one call.
    /// </summary>
    public enum PassiveVFXState { Stopped = 0, Played = 1, ShouldStopped = 2, ShouldPlayed = 3 }

    public FXHandler?[] vfxes = Array.Empty<FXHandler?>();
    public FXHandler?[] passiveVfxes = Array.Empty<FXHandler?>();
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
        vfxes[(int)type - 1]?.Play();
    }

    public void Stop(HUDVFXType type)
    {
        vfxes[(int)type - 1]?.Stop();
    }

    public void HandlePassiveBuffVfxs(IGroup<ModifiersEntity> buffs)
    {
        var states = _passiveVFXStates;
        if (states is null) return;
        // A second buff of the same type changes nothing, because ShouldPlayed and Played map to
        // themselves.
        foreach (var buff in buffs.GetEntities())
        {
            var i = (int)buff.buffHUDVFX.hudVfxType - 1;
            if (i < 0 || i >= states.Length) continue;
            states[i] = states[i] switch
            {
                PassiveVFXState.Stopped => PassiveVFXState.ShouldPlayed,
                PassiveVFXState.ShouldStopped => PassiveVFXState.Played,
                var s => s,
            };
        }
        // A buff present for two calls goes Stopped, ShouldPlayed, ShouldStopped, then Played,
        // ShouldStopped without a second Play; the first call without it stops the effect.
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
