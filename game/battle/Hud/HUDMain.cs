using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// The HUD template's main view: the references to its elements. The debug cheat buttons are destroyed when the
/// view is created, so they never exist in a running HUD.
/// </summary>
public class HUDMain : Behaviour, IHUDMain
{
    public Camera? _camera;
    public TouchJoystick? _touchJoystick;
    public TouchPad? _touchPad;
    public PauseButton? _pauseButton;
    public ActionButtons? _actionButtons;
    public HUDLabel? hpLabel;
    public HealthSlider? hpSlider;
    public HitBloodView? hitBlood;
    public DashEffectView? dashEffect;
    public BottomHitEffectView? bottomHitEffect;
    public HUDLabel[] bossHpLabels = Array.Empty<HUDLabel>();
    public HealthSlider[] bossHpSliders = Array.Empty<HealthSlider>();
    public HUDLabel? ammoLabel;
    public HUDMastery? mastery;
    public DamageTypeLabel? damageTypeLabel;
    public ReloadIndicatorView? reloadIndicator;
    public AbilitiesIcons? _abilitiesIcons;
    public HUDElementsList? _elementsToHideDuringAbilityDialog;
    public HUDTutorial? hudTutorial;
    public Platform.Engine.UI.Label? lookPrompt;
    public Transform? _cheatControls;
    public HUDButton? _killWaveButton;
    public HUDButton? _restartLevelButton;

    protected override void Awake()
    {
        if (_cheatControls is not null && EngineObject.IsAlive(_cheatControls.SceneObject)) EngineObject.Destroy(_cheatControls.SceneObject);
        _killWaveButton = null;
        _restartLevelButton = null;
    }

    static T Need<T>(T? value, string name) where T : class =>
        value ?? throw new InvalidOperationException($"The HUD template has no {name}.");

    public Camera hudCamera => Need(_camera, "HUD camera");
    public TouchJoystick touchJoystick => Need(_touchJoystick, "touch joystick");
    public TouchPad touchPad => Need(_touchPad, "touch pad");
    public IHUDButton pauseButton => Need(_pauseButton, "pause button");
    public ActionButtons actionButtons => Need(_actionButtons, "action buttons");
    public HUDLabel HpLabel => Need(hpLabel, "health label");
    public HealthSlider HpSlider => Need(hpSlider, "health bar");
    public HitBloodView HitBlood => Need(hitBlood, "blood overlay");
    public IDashEffectView DashEffect => Need(dashEffect, "dash effect");
    public IBottomHitEffectView BottomHitEffect => Need(bottomHitEffect, "bottom hit effect");
    public HUDLabel[] BossHpLabels => bossHpLabels;
    public HealthSlider[] BossHpSliders => bossHpSliders;
    public HUDLabel AmmoLabel => Need(ammoLabel, "ammunition label");
    public HUDMastery Mastery => Need(mastery, "mastery bar");
    public DamageTypeLabel DamageTypeLabel => Need(damageTypeLabel, "damage-type banner");
    public ReloadIndicatorView ReloadIndicator => Need(reloadIndicator, "reload indicator");
    public AbilitiesIcons AbilitiesIcons => Need(_abilitiesIcons, "ability icon row");
    public HUDElementsList ElementsToHideDuringAbilityDialog => Need(_elementsToHideDuringAbilityDialog, "list of elements hidden during the ability dialog");
    public HUDTutorial? HUDTutorial => hudTutorial;
    public IHUDButton? CheatKillWaveButton => _killWaveButton;
    public IHUDButton? CheatRestartLevelButton => _restartLevelButton;
}
