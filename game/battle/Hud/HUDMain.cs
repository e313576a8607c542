/*
 * Holds the HUD template's element references in public fields and exposes them through the
 * read-only properties of IHUDMain. Awake removes the cheat controls and clears both cheat button
 * fields, so the matching properties return null afterwards. The remaining properties pass on
 * whatever their fields hold at the time of the call.
 */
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
    /// <summary>
    /// Starts empty rather than null, so a template without boss bars gives loops nothing to visit.
    /// </summary>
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
        // The controls may be unset or their object already gone; destruction is skipped in both
        // cases.
        if (_cheatControls is not null && EngineObject.IsAlive(_cheatControls.SceneObject)) EngineObject.Destroy(_cheatControls.SceneObject);
        // Cleared even when nothing was destroyed, so callers get null instead of a button whose
        // object is gone.
        _killWaveButton = null;
        _restartLevelButton = null;
    }

    /// <summary>
    /// The null-forgiving operator here and below adds no run-time check: an unset field still
    /// comes out as null and fails only where the caller uses it.
    /// </summary>
    public Camera hudCamera => _camera!;
    public TouchJoystick touchJoystick => _touchJoystick!;
    public TouchPad touchPad => _touchPad!;
    public IHUDButton pauseButton => _pauseButton!;
    public ActionButtons actionButtons => _actionButtons!;
    public HUDLabel HpLabel => hpLabel!;
    public HealthSlider HpSlider => hpSlider!;
    public HitBloodView HitBlood => hitBlood!;
    public IDashEffectView DashEffect => dashEffect!;
    public IBottomHitEffectView BottomHitEffect => bottomHitEffect!;
    public HUDLabel[] BossHpLabels => bossHpLabels;
    public HealthSlider[] BossHpSliders => bossHpSliders;
    public HUDLabel AmmoLabel => ammoLabel!;
    public HUDMastery Mastery => mastery!;
    public DamageTypeLabel DamageTypeLabel => damageTypeLabel!;
    public ReloadIndicatorView ReloadIndicator => reloadIndicator!;
    public AbilitiesIcons AbilitiesIcons => _abilitiesIcons!;
    public HUDElementsList ElementsToHideDuringAbilityDialog => _elementsToHideDuringAbilityDialog!;
    public HUDTutorial? HUDTutorial => hudTutorial;
    public IHUDButton? CheatKillWaveButton => _killWaveButton;
    public IHUDButton? CheatRestartLevelButton => _restartLevelButton;
}
