/*
 * Caches the loaded weapon views by weapon id and makes one of them current. SetWeapon changes the
 * current weapon at once; SwitchWeapon normally just notes the next one, and the animator's Hide
 * events complete the change in HandleWeaponHided. ActivateWeaponView subscribes to the view's
 * animator events and passes them on as the owner's own, and DeactivateWeaponView drops that
 * subscription. Switching off views that are not current is put off through _nextFrame, so OnFrame
 * has to be called regularly for it to happen.
 */
using Brask.Game.Battle.Hud;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views.Cameras;
using Brask.Game.Battle.Weapons;
using Brask.Game.Services.Sound;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Utils;

namespace Brask.Game.Battle.Views.FirstPerson;

/// <summary>Loads a first-person weapon view for a configuration (the first-person view factory).</summary>
public interface IFirstPersonWeaponViewFactory
{
    IFirstPersonWeaponView Load(WeaponConfiguration conf, Transform modelDummy, Transform weaponDummy, GearConfiguration[] gears,
        BodySkinConfiguration? bodySkin, Transform? lightingAnchorOverrideRoot, IGameEventsHandler? evtHandler);
}

/// <summary>
/// Holds the player's first-person weapon views: one per configuration, one of them current, its animator events
/// turned into the owner's weapon events, its hands controller fed with logic states and the fire input.
/// </summary>
public sealed class FirstPersonWeaponViewOwner : IFirstPersonWeaponViewOwner, IDummiesProvider, IWeaponDummiesProvider, IFireSoundOwner, IDisposable
{
    private readonly GearConfiguration[] _gears;
    private readonly BodySkinConfiguration? _bodySkin;
    private readonly Transform _modelDummyTransform;
    private readonly Transform _weaponDummyTransform;
    private readonly Transform? _anchorOverrideTransformRoot;
    private readonly IFirstPersonWeaponViewFactory _weaponFactory;
    private readonly Dictionary<string, IFirstPersonWeaponView> _cachedWeapons = new(StringComparer.Ordinal);
    private readonly WeaponConfiguration? _pistolWeaponConfiguration;
    private readonly WeaponConfiguration? _knifeWeaponConfiguration;
    private readonly IGameEventsHandler? _evtHandler;
    private IFirstPersonWeaponView? _weaponView;
    private IDisposable? _weaponSubscription;
    private string? _currentWeaponName;
    /// <summary>
    /// Non-null means a switch is pending until the current weapon has been hidden.
    /// </summary>
    private string? _nextWeaponName;
    private bool _isInPistol;
    /// <summary>
    /// Copied from the view at activation and replaced at the next one; deactivation leaves them as
    /// they are.
    /// </summary>
    private IFirstPersonEquipmentView? _pistolView, _knifeView, _defibrillatorView;
    private Dictionary<string, IFirstPersonEquipmentView>? _consumableViews;
    /// <summary>
    /// Used up by the next activation, which applies it to the new controller and sets it back to
    /// None.
    /// </summary>
    private VarnokWeaponAimStates _aimStateOnSwitch;
    /// <summary>
    /// Counts Hide events; the second one triggers the switch and starts the count again.
    /// </summary>
    private int _hideUpdates;
    private readonly CameraHitConfig? _cameraHitConfig;
    private readonly bool _isPTB;
    // Work waiting for the next frame's update, with the frame it was queued in.
    private readonly List<(long Frame, Action Action)> _nextFrame = new();

    public event Action? OnWeaponChanged;
    public event Action? OnFireFinished;
    public event Action? OnReloadFinished;
    public event Action? OnPistolOut;
    public event Action? OnPistolEnter;
    public event Action? OnThrowGrenadeFinished;

    public FirstPersonWeaponViewOwner(Transform modelDummyTransform, Transform weaponDummyTransform, Transform? anchorOverrideTransformRoot,
        GearConfiguration[] gears, BodySkinConfiguration? bodySkin, IFirstPersonWeaponViewFactory weaponFactory,
        IReadOnlyList<WeaponConfiguration> weaponConfigurations, WeaponConfiguration? pistolWeaponConfiguration,
        WeaponConfiguration? knifeWeaponConfiguration, bool isPTB, CameraHitConfig? cameraHitConfig, IGameEventsHandler? evtHandler)
    {
        _modelDummyTransform = modelDummyTransform;
        _weaponDummyTransform = weaponDummyTransform;
        _anchorOverrideTransformRoot = anchorOverrideTransformRoot;
        _gears = gears;
        _bodySkin = bodySkin;
        _weaponFactory = weaponFactory;
        _pistolWeaponConfiguration = pistolWeaponConfiguration;
        _knifeWeaponConfiguration = knifeWeaponConfiguration;
        _isPTB = isPTB;
        _cameraHitConfig = cameraHitConfig;
        _evtHandler = evtHandler;
        // Stays last, because CreateWeapon reads the fields assigned above. It loads the views but
        // makes none current, so WeaponView is null until SetWeapon or SwitchWeapon is called.
        foreach (var configuration in weaponConfigurations) CreateWeapon(configuration);
    }

    public AnimationStatesOptions? AnimationStatesOptions => _weaponView?.CameraOptions;
    public AnimationStatesAdditionalOptions? AnimationAdditionalStatesOptions => _weaponView?.AdditionalCameraOptions;
    public List<IRuntimeCameraStateOverride>? AnimationStatesOverrides => _weaponView?.CameraOptionsOverrides;
    public WeaponConfiguration? WeaponConfiguration => _weaponView?.WeaponConfiguration;
    public CameraHitConfig? CameraHitConfig => _cameraHitConfig;
    public IFirstPersonAnimationController? AnimationController => _weaponView?.AnimationController;
    public IFirstPersonWeaponView? WeaponView => _weaponView;
    public IDummiesProvider DummiesProvider => this;
    IWeaponDummiesProvider? IWeaponViewOwner.DummiesProvider => this;
    public AnimationLogicState logicState { get; private set; }
    public string? CurrentWeaponName => _currentWeaponName;
    public IReadOnlyDictionary<string, IFirstPersonWeaponView> CachedWeapons => _cachedWeapons;

    /// <summary>
    /// Without a pistol view this reads false and ignores writes, so callers can switch it off
    /// without checking.
    /// </summary>
    public bool pistolViewEnabled
    {
        get => _pistolView?.Enabled ?? false;
        set { if (_pistolView is not null) _pistolView.Enabled = value; }
    }

    public bool knifeViewEnabled
    {
        // Unlike the pistol's property, this one requires that the activated weapon brought a
        // knife view.
        get => _knifeView!.Enabled;
        set => _knifeView!.Enabled = value;
    }

    public bool isInPistol { set => _isInPistol = value; }

    /// <summary>
    /// An unknown id, or a weapon without consumable views, reads as not shown.
    /// </summary>
    public bool GetConsumableViewEnabled(string id) => _consumableViews?.TryGetValue(id, out var v) == true && v.Enabled;

    public void SetConsumableViewEnabled(string id, bool value)
    {
        if (_consumableViews?.TryGetValue(id, out var v) == true) v.Enabled = value;
    }

    // ----- loading -----

    public void CreateWeapon(WeaponConfiguration configuration)
    {
        var view = _weaponFactory.Load(configuration, _modelDummyTransform, _weaponDummyTransform, _gears, _bodySkin, _anchorOverrideTransformRoot, _evtHandler);
        // Add throws on a duplicate id, so each configuration can be created only once.
        _cachedWeapons.Add(configuration.weaponId, view);
        view.AnimationController.PlayHidden();
        // The view stays on for the rest of this frame. If it has become current by the time the
        // action runs, for example through SetWeapon right after loading, it is left on.
        AfterThisFrame(() =>
        {
            if (!ReferenceEquals(view, _weaponView)) view.Enabled = false;
        });
    }

    /// <summary>Runs the work queued in an earlier frame; the first-person view calls it at every update.</summary>
    public void OnFrame(long frameCount)
    {
        if (_nextFrame.Count == 0) return;
        RunDue(frameCount);
    }

    // No lambda or query here: work is queued on most frames of a fight, and a captured frame made garbage each time.
    // The due work is taken out before it runs, in the order it was queued, as work it queues waits for a later frame.
    private void RunDue(long frameCount)
    {
        // Entries that are not due are moved to the front in place. With A from frame 9, B from
        // frame 10 and C from frame 9, a call for frame 10 takes out A and C, moves B to index 0,
        // and RemoveRange(1, 2) cuts the leftover tail.
        var kept = 0;
        var dueCount = 0;
        for (var i = 0; i < _nextFrame.Count; i++)
        {
            var entry = _nextFrame[i];
            if (entry.Frame < frameCount) _due.Add(entry.Action);
            else _nextFrame[kept++] = entry;
        }
        dueCount = _due.Count;
        _nextFrame.RemoveRange(kept, _nextFrame.Count - kept);
        try
        {
            for (var i = 0; i < dueCount; i++) _due[i]();
        }
        finally
        {
            // Also runs when an action throws: the rest of that batch is then dropped, and nothing
            // is run a second time on a later frame.
            _due.Clear();
        }
    }

    /// <summary>
    /// One buffer reused for each batch; it holds entries only while RunDue is working.
    /// </summary>
    private readonly List<Action> _due = new();

    /// <summary>
    /// Stamped with Time.FrameCount, so OnFrame must be given the same counter. Work queued in
    /// frame 10 runs at the first call with 11 or more.
    /// </summary>
    private void AfterThisFrame(Action action) => _nextFrame.Add((Time.FrameCount, action));

    // ----- activation -----

    private void ActivateWeaponView(IFirstPersonWeaponView view)
    {
        // Kept in a local so that the reload wait handlers below act on this view's controller,
        // whichever weapon is current when they fire.
        var controller = view.AnimationController;
        controller.PlayHidden();
        // A restart rebuilds the animator's behaviour copies and the event and state tables over them.
        view.Enabled = false;
        view.Enabled = true;
        // Has to be set before ApplyFirePlaybackSpeed below, which reaches the controller through
        // the current view.
        _weaponView = view;
        var events = view.AnimationEvents;
        // Held as one object so that a single Dispose ends all of these subscriptions. Hide is
        // listened to on both update and exit, and HandleWeaponHided counts the two alike.
        _weaponSubscription = new CompositeSubscription(
            events.SubscribeOnUpdate(AnimationEventsType.Hide, HandleWeaponHided),
            events.SubscribeOnExit(AnimationEventsType.Hide, HandleWeaponHided),
            events.SubscribeOnEnter(AnimationEventsType.PistolEnter, () => OnPistolEnter?.Invoke()),
            events.SubscribeOnExit(AnimationEventsType.PistolExit, () => OnPistolOut?.Invoke()),
            events.SubscribeOnExit(AnimationEventsType.ReloadPart, () =>
            {
                FirstPersonViewLog.Write("reload finished");
                OnReloadFinished?.Invoke();
            }),
            events.SubscribeOnEnter(AnimationEventsType.ReloadWait, () => controller.WaitReload(true)),
            events.SubscribeOnExit(AnimationEventsType.ReloadWait, () => controller.WaitReload(false)),
            events.SubscribeOnEnter(AnimationEventsType.ShotEnd, PlayShotOnShotEnd),
            events.SubscribeOnExit(AnimationEventsType.ShotEnd, () =>
            {
                FirstPersonViewLog.Write("fire finished");
                OnFireFinished?.Invoke();
            }),
            events.SubscribeOnExit(AnimationEventsType.ThrowGrenade, () =>
            {
                AnimationController?.SetLayerWeight(1, 0f);
                OnThrowGrenadeFinished?.Invoke();
            }));
        // Starts from the shot interval without modifiers; SetWeaponPlaybackConfiguration sets the
        // speed again with a modifier group.
        ApplyFirePlaybackSpeed(view.WeaponConfiguration!, null);
        _pistolView = view.PistolView;
        _knifeView = view.KnifeView;
        _defibrillatorView = view.DefibrillatorView;
        _consumableViews = view.ConsumableViews;
        if (_aimStateOnSwitch != VarnokWeaponAimStates.None)
        {
            controller.SwitchAim(_aimStateOnSwitch);
            _aimStateOnSwitch = VarnokWeaponAimStates.None;
        }
        // Raised last, so handlers already see the new view, its extra views and the aim state.
        OnWeaponChanged?.Invoke();
    }

    /// <summary>
    /// Ends the event subscription at once but switches the object off only in a later frame.
    /// </summary>
    private void DeactivateWeaponView(IFirstPersonWeaponView view)
    {
        view.AnimationController.PlayHidden();
        _weaponSubscription?.Dispose();
        _weaponSubscription = null;
        _weaponView = null;
        // The id is taken now and compared with the current name later. If the same weapon is
        // current again by then, as after the restart in SwitchWeapon, its view is not switched
        // off.
        var id = view.WeaponConfiguration?.weaponId;
        AfterThisFrame(() =>
        {
            if (id != _currentWeaponName) view.Enabled = false;
        });
    }

    private void PlayShotOnShotEnd()
    {
        // The pistol's configuration decides while the pistol is in hand, otherwise the current
        // weapon's. A missing configuration counts as not looped, so the shot sound is played.
        var looped = _isInPistol ? IsLooped(_pistolWeaponConfiguration) : IsLooped(WeaponConfiguration);
        if (!looped) _weaponView?.PlayShotSFX();
    }

    private static bool IsLooped(WeaponConfiguration? configuration) => configuration?.soundFireFPFXIsLooped ?? false;

    private void ApplyFirePlaybackSpeed(WeaponConfiguration configuration, IGroup<ModifiersEntity>? buffGroup)
    {
        var speed = configuration.GetFireSpeed(GameplayMethods.GetShotInterval(configuration, buffGroup));
        // A lower bound only, applied when the configuration asks for it: with a minimum of 0.8, a
        // speed of 0.5 becomes 0.8 and 1.3 stays as it is.
        if (configuration.useMinPlaybackSpeedFire && speed < configuration.minPlaybackSpeedFire) speed = configuration.minPlaybackSpeedFire;
        AnimationController!.SetPlaybackSpeedFire(speed);
    }

    public void SetPistolPlaybackConfiguration(IGroup<ModifiersEntity>? buffGroup)
    {
        ApplyFirePlaybackSpeed(_pistolWeaponConfiguration!, null);
    }

    public void SetWeaponPlaybackConfiguration(IGroup<ModifiersEntity>? buffGroup)
    {
        // Needs a current weapon with a configuration. The group goes into the shot interval, from
        // which the playback speed is worked out.
        ApplyFirePlaybackSpeed(WeaponConfiguration!, buffGroup);
    }

    public void SetAimStateOnSwitch(VarnokWeaponAimStates aimState) => _aimStateOnSwitch = aimState;

    // ----- switching -----

    /// <summary>Makes the weapon current at once, without a hide animation.</summary>
    public void SetWeapon(string weaponId)
    {
        // An unknown id throws here, before any of the owner's state has changed.
        var view = _cachedWeapons[weaponId];
        _currentWeaponName = weaponId;
        // Forgets a pending switch, so later Hide events do not bring in the weapon that was asked
        // for earlier.
        _nextWeaponName = null;
        // The previous weapon's events must not keep reaching the owner, or every event is raised twice.
        _weaponSubscription?.Dispose();
        _weaponSubscription = null;
        _weaponView = null;
        ActivateWeaponView(view);
        // Comes after the activation because _pistolView then belongs to the new weapon.
        pistolViewEnabled = false;
        _isInPistol = false;
    }

    /// <summary>
    /// With no current weapon, the requested one is activated at once. Otherwise another weapon's
    /// id is only noted, and no hide animation is started here. Asking for the current weapon again
    /// cancels a pending switch: with A current, a request for B and then for A restarts A and
    /// forgets B.
    /// </summary>
    public void SwitchWeapon(string weaponId)
    {
        _isInPistol = false;
        if (weaponId != _currentWeaponName)
        {
            if (_currentWeaponName is null)
            {
                _currentWeaponName = weaponId;
                _nextWeaponName = null;
                ActivateWeaponView(_cachedWeapons[weaponId]);
            }
            else
            {
                // The latest request wins: B followed by C before the hide completes leads to C.
                _nextWeaponName = weaponId;
            }
            return;
        }
        if (_nextWeaponName is not null && _weaponView is { } current)
        {
            // Restarting the same view makes its animator start over from hidden, subscribes its
            // events anew and raises OnWeaponChanged.
            DeactivateWeaponView(current);
            ActivateWeaponView(current);
            _nextWeaponName = null;
        }
    }

    private void HandleWeaponHided()
    {
        _hideUpdates++;
        // The first event only raises the count to 1; the second brings it to 2 and goes on. The
        // count is reset even when no switch is pending, so leftovers do not carry over.
        if (_hideUpdates != 2) return;
        _hideUpdates = 0;
        if (_nextWeaponName is null) return;
        if (_nextWeaponName != _currentWeaponName)
        {
            _currentWeaponName = _nextWeaponName;
            // Cleared before the activation, so a switch requested by an OnWeaponChanged handler
            // is kept and not wiped out afterwards.
            _nextWeaponName = null;
            pistolViewEnabled = false;
            // Must precede the deactivation, which clears the current view; after that this call
            // would reach no controller.
            AnimationController?.SetLayerWeight(1, 0f);
            if (_weaponView is { } old) DeactivateWeaponView(old);
            ActivateWeaponView(_cachedWeapons[_currentWeaponName]);
        }
        else
        {
            OnWeaponChanged?.Invoke();
            _nextWeaponName = null;
        }
    }

    public void InstantHideWeapon()
    {
        HandleWeaponHided();
        _hideUpdates = 0;
    }

    /// <summary>
    /// Only marks the pistol as in hand and frees the hand in the animator. The current weapon
    /// stays current, and no pistol view is switched on here.
    /// </summary>
    public void SwitchPistol(string pistolId)
    {
        _isInPistol = true;
        AnimationController?.SwitchLogic(AnimationLogicState.FreeHand);
    }

    public void SwitchKnife() => AnimationController?.SwitchLogic(AnimationLogicState.FreeHand);
    public void SwitchAidKit() => AnimationController?.SwitchLogic(AnimationLogicState.FreeHand);
    public void StartThrowGrenade() => AnimationController?.SwitchLogic(AnimationLogicState.FreeHand);

    public bool IsCurrentWeapon(string weaponId) => _currentWeaponName == weaponId;

    private bool IsPistol(string weaponId) => _pistolWeaponConfiguration is not null && _pistolWeaponConfiguration.weaponId == weaponId;

    // ----- logic and fire -----

    public void SetLogic(AnimationLogicState state)
    {
        // Stored even when no weapon is current, so IsInReloadLogicState reports the last state
        // requested, not what the animator is playing.
        logicState = state;
        if (state == AnimationLogicState.Reload)
        {
            _weaponView?.PlayReloadSFX();
            // The fire input is cleared before the controller switches, so that a shot still being
            // asked for does not carry over into the reload.
            SetShouldFire(false);
        }
        AnimationController?.SwitchLogic(state);
    }

    public void SetHidden() => AnimationController?.Reset();

    public void SetShouldFire(bool shouldFire) => AnimationController?.SetShouldFire(shouldFire);

    /// <summary>
    /// Answers false while no weapon is current.
    /// </summary>
    public bool IsCurrentWeaponStateActive(AnimState state) => _weaponView?.AnimationStatesManager.CheckIfActive(state) ?? false;

    public void PlayShotSFX(out bool isInPistol)
    {
        isInPistol = _isInPistol;
        _weaponView?.PlayShotSFX();
    }

    public void StopShotSFX(string weaponId, bool isInPistol)
    {
        // Looked up by id instead of using the current view, so the sound of a weapon that has
        // since been switched away can still be stopped. Unknown ids are ignored.
        if (_cachedWeapons.TryGetValue(weaponId, out var view)) view.StopShotSFX();
    }

    public bool IsInReloadLogicState => logicState == AnimationLogicState.Reload;

    public void SetToolViewEnabled(GameplayToolType toolType, bool enabled)
    {
        // No weapon view of this game carries a defibrillator.
        if (toolType == GameplayToolType.Defibrillator && _defibrillatorView is not null) _defibrillatorView.Enabled = enabled;
    }

    /// <summary>
    /// Ends the animator event subscription and leaves the cached views loaded. A second call does
    /// nothing.
    /// </summary>
    public void Dispose()
    {
        _weaponSubscription?.Dispose();
        _weaponSubscription = null;
    }

    // ----- attachment points of the current weapon -----

    private DummiesProviderBehaviour? Dummies => _weaponView?.DummiesProvider is { } d && EngineObject.IsAlive(d) ? d : null;

    /// <summary>
    /// Needs a current weapon with a live dummies provider, as the picking function reads straight
    /// from it. The weapon points below that go through here share this condition.
    /// </summary>
    private Transform Pick(Func<DummiesProviderBehaviour, Transform> pick) => pick(Dummies!);

    // The hand positions are the only answers that may be none: without a dummies provider there is no hand to place.
    private Transform Hand(Func<DummiesProviderBehaviour, Transform> pick) => Dummies is { } d ? pick(d) : null!;

    public Transform? CameraPosition => Dummies?.CameraPosition;
    /// <summary>
    /// Depends on whether the pistol view is shown, not on _isInPistol, so the left-hand points are
    /// used only while that view is visible.
    /// </summary>
    public Transform MuzzleTransform => Pick(d => pistolViewEnabled ? d.LH_MuzzleTransform : d.MuzzleTransform);
    public Transform TracerTransform => Pick(d => pistolViewEnabled ? d.LH_TracerTransform : d.TracerTransform);
    public Transform ShellExtractorTransform => Pick(d => pistolViewEnabled ? d.LH_ShellExtractorTransform : d.ShellExtractorTransform);
    public Transform BeamTransform => Pick(d => d.BeamTransform);
    public Transform LH_MuzzleTransform => Pick(d => d.LH_MuzzleTransform);
    public Transform LH_TracerTransform => Pick(d => d.LH_TracerTransform);
    public Transform LH_ShellExtractorTransform => Pick(d => d.LH_ShellExtractorTransform);
    /// <summary>
    /// Callers have to test the four hand positions for null, although their type does not say so.
    /// </summary>
    public Transform IKLeftHandPosition => Hand(d => d.IKLeftHandPosition);
    public Transform IKRightHandPosition => Hand(d => d.IKRightHandPosition);
    public Transform IKLeftHandPositionUI => Hand(d => d.IKLeftHandPositionUI);
    public Transform IKRightHandPositionUI => Hand(d => d.IKRightHandPositionUI);

    /// <summary>
    /// The camera's name is answered from the provider's own reference, and other names are
    /// searched for under its transform. Without a live provider the result is null.
    /// </summary>
    public Transform? GetDummy(string name) => name == StatesFlow.CameraDummyName ? CameraPosition : Dummies?.Transform.FindTransform(name);

    private sealed class CompositeSubscription(params IDisposable[] parts) : IDisposable
    {
        private IDisposable[]? _parts = parts;

        public void Dispose()
        {
            // The parts are released once, in the order they were passed; a repeated Dispose
            // returns here.
            if (_parts is null) return;
            foreach (var p in _parts) p.Dispose();
            _parts = null;
        }
    }
}
