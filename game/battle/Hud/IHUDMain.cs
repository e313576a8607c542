/*
 * Exposes the HUD template's elements as read-only properties, so binding code need not touch the
 * view's fields. The tutorial and the two cheat buttons are declared nullable, and consumers must
 * check them before use; HUDMain returns null for both cheat buttons once its Awake has run.
 */
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Hud;

/// <summary>The elements of the HUD template, as the HUD's spawning binds them.</summary>
public interface IHUDMain
{
    Camera hudCamera { get; }
    TouchJoystick touchJoystick { get; }
    TouchPad touchPad { get; }
    IHUDButton pauseButton { get; }
    ActionButtons actionButtons { get; }
    HUDLabel HpLabel { get; }
    HealthSlider HpSlider { get; }
    HitBloodView HitBlood { get; }
    IDashEffectView DashEffect { get; }
    IBottomHitEffectView BottomHitEffect { get; }
    HUDLabel[] BossHpLabels { get; }
    HealthSlider[] BossHpSliders { get; }
    HUDLabel AmmoLabel { get; }
    HUDMastery Mastery { get; }
    DamageTypeLabel DamageTypeLabel { get; }
    ReloadIndicatorView ReloadIndicator { get; }
    AbilitiesIcons AbilitiesIcons { get; }
    HUDElementsList ElementsToHideDuringAbilityDialog { get; }
    HUDTutorial? HUDTutorial { get; }
    IHUDButton? CheatKillWaveButton { get; }
    IHUDButton? CheatRestartLevelButton { get; }
}
