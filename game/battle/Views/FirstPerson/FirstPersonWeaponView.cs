/*
 * Puts one weapon template's scene parts behind the interface that the weapon owner works with.
 * Showing and hiding goes through the interface's Enabled to RootShown, which the weapon view
 * overrides to reset animator layer 1 as well. The underscored public fields are filled from
 * outside and handed out through read-only properties. Sound calls are passed to the component
 * that SetupSFX adds, and do nothing before that.
 */
using Brask.Game.Battle.Views.Cameras;
using Brask.Game.Battle.Weapons;
using Brask.Game.Services.Sound;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views.FirstPerson;

/// <summary>Hand-held equipment that is shown or hidden by switching its root object.</summary>
public interface IFirstPersonEquipmentView
{
    bool Enabled { get; set; }
    Transform? LH_Weapon { get; }
}

/// <summary>What the first-person code needs of one weapon template.</summary>
public interface IFirstPersonWeaponView : IFirstPersonEquipmentView, IWeaponSFX
{
    IAnimationEvents AnimationEvents { get; }
    IAnimationStatesManager AnimationStatesManager { get; }
    IFirstPersonAnimationController AnimationController { get; }
    AnimationStatesOptions CameraOptions { get; }
    AnimationStatesAdditionalOptions AdditionalCameraOptions { get; }
    List<IRuntimeCameraStateOverride> CameraOptionsOverrides { get; }
    IFirstPersonEquipmentView? PistolView { get; }
    /// <summary>
    /// The owner copies these references when it activates the weapon, so a knife view set later
    /// reaches the owner only at the next activation.
    /// </summary>
    IFirstPersonEquipmentView? KnifeView { get; set; }
    IFirstPersonEquipmentView? DefibrillatorView { get; }
    Dictionary<string, IFirstPersonEquipmentView>? ConsumableViews { get; }
    DummiesProviderBehaviour? DummiesProvider { get; }
    WeaponConfiguration? WeaponConfiguration { get; }
}

/// <summary>
/// Enabled on a variable of the class type is the component's own switch; the root object is
/// reached only through a variable of the interface type.
/// </summary>
public class FirstPersonEquipmentView : Behaviour, IFirstPersonEquipmentView
{
    public SceneObject? _rootObject;
    public Transform? _LH_Weapon;

    // The equipment's show-or-hide switches its root object; the component's own switch stays Behaviour.Enabled.
    bool IFirstPersonEquipmentView.Enabled
    {
        get => RootShown;
        set => RootShown = value;
    }

    protected virtual bool RootShown
    {
        // A missing or destroyed root reads as hidden, and switching it is ignored.
        get => EngineObject.IsAlive(_rootObject) && _rootObject!.ActiveSelf;
        set
        {
            if (EngineObject.IsAlive(_rootObject)) _rootObject!.SetActive(value);
        }
    }

    public Transform? LH_Weapon => _LH_Weapon;
}

/// <summary>
/// The top of a first-person weapon template: its animator parts, camera options, attachment points, configuration
/// and sounds.
/// </summary>
public sealed class FirstPersonWeaponView : FirstPersonEquipmentView, IFirstPersonWeaponView
{
    /// <summary>
    /// Must be filled before the matching properties are used. Those only silence the null warning,
    /// so a missing part shows up at its first use.
    /// </summary>
    public AnimationEvents? _animationEvents;
    public AnimationStatesManager? _animationStatesManager;
    public FirstPersonAnimationController? _animationController;
    public AnimationStatesOptions _cameraOptions = null!;
    public DummiesProviderBehaviour? _dummiesProvider;
    private readonly List<IRuntimeCameraStateOverride> _cameraOptionsOverrides = new();
    private AnimationStatesAdditionalOptions? _additionalCameraOptions;
    private WeaponSFX? _sfx;

    /// <summary>
    /// As there is no pistol view, the owner's pistolViewEnabled reads false and setting it has no
    /// effect for this weapon.
    /// </summary>
    public IFirstPersonEquipmentView? PistolView => null;
    public IFirstPersonEquipmentView? KnifeView { get; set; }
    public IFirstPersonEquipmentView? DefibrillatorView => null;
    public Dictionary<string, IFirstPersonEquipmentView>? ConsumableViews => null;
    /// <summary>
    /// Has to be set before SetupSFX, which passes it to the sound component, and before the owner
    /// activates the view, which derives the fire speed from it.
    /// </summary>
    public WeaponConfiguration? WeaponConfiguration { get; set; }

    public IAnimationEvents AnimationEvents => _animationEvents!;
    public IAnimationStatesManager AnimationStatesManager => _animationStatesManager!;
    public IFirstPersonAnimationController AnimationController => _animationController!;
    public AnimationStatesOptions CameraOptions => _cameraOptions;
    public List<IRuntimeCameraStateOverride> CameraOptionsOverrides => _cameraOptionsOverrides;
    public DummiesProviderBehaviour? DummiesProvider => _dummiesProvider;

    /// <summary>
    /// Built from the base states at the first read and then kept, so replacing _cameraOptions
    /// afterwards does not change it. _cameraOptions itself must be set by then, while its
    /// BaseOptions may be null.
    /// </summary>
    public AnimationStatesAdditionalOptions AdditionalCameraOptions =>
        _additionalCameraOptions ??= new AnimationStatesAdditionalOptions(_cameraOptions.BaseOptions?.States);

    // Switching on resets the left hand's layer; switching off does it first, once.
    protected override bool RootShown
    {
        get => base.RootShown;
        set
        {
            if (value)
            {
                // The root goes on before the layer is written and, when hiding, off after it, so
                // the animator is written to while its root is active in both directions.
                base.RootShown = true;
                _animationController?.SetLayerWeight(1, 0f);
            }
            else if (base.RootShown)
            {
                _animationController?.SetLayerWeight(1, 0f);
                base.RootShown = false;
            }
        }
    }

    /// <summary>Lights the weapon and hands as at the given point.</summary>
    public void SetupGeometry(Transform? lightingAnchorOverrideRoot)
    {
        // Skinned and plain meshes are fetched separately by their types. A null anchor is written
        // too, which clears an earlier one.
        foreach (var r in SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>(true)) r.ProbeAnchor = lightingAnchorOverrideRoot;
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(true)) r.ProbeAnchor = lightingAnchorOverrideRoot;
    }

    /// <summary>
    /// Call it once per view: each call adds another sound component, and only the newest stays
    /// reachable through _sfx.
    /// </summary>
    public void SetupSFX(IGameEventsHandler? evtHandler, WeaponConfiguration? pistolConf, object? qualitySettings)
    {
        _sfx = SceneObject.AddComponent<WeaponSFX>();
        _sfx.Init(WeaponConfiguration, pistolConf, evtHandler, true);
    }

    /// <summary>
    /// A destroyed component can still be a non-null reference, so the sound methods go through
    /// this check instead of testing _sfx with a plain null operator.
    /// </summary>
    private WeaponSFX? Sound => EngineObject.IsAlive(_sfx) ? _sfx : null;

    public void PlayShotSFX() => Sound?.PlayShotSFX();
    public void StopShotSFX() => Sound?.StopShotSFX();
    public void PlayReloadSFX() => Sound?.PlayReloadSFX();

    public void StopReloadSFX()
    {
        // Stops only when a reload sound instance exists.
        if (Sound is { CurrentReloadInstance: not null } s) s.StopReloadSFX();
    }

    public void PlayMeleePush() { }
}
