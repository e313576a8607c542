/*
 * Shows the crosshair that belongs to the held weapon type and animates its reaction to spread,
 * hits and kills. CrosshairsView picks one WeaponCrosshairView and passes spread and shot events
 * to that one alone. HandleEvents sets colours and markers and restarts the timers, while Step,
 * run by Update each frame, advances the timers and takes the effects away again. Spread moves the
 * arms directly, with no timer involved.
 */
using System.Numerics;
using Common;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>The crosshairs: one view per weapon type, the one of the held weapon shown.</summary>
public class CrosshairsView : Behaviour, ICrosshairsView
{
    /// <summary>
    /// Indexed by the numeric value of WeaponTypes, so the order of the entries must follow the
    /// enum.
    /// </summary>
    public WeaponCrosshairView?[] weaponTypeViews = Array.Empty<WeaponCrosshairView?>();
    public CanvasGroup? canvasGroup;
    public Canvas? canvas;
    WeaponCrosshairView? _currentWeaponCrosshairView;

    public WeaponCrosshairView? Current => _currentWeaponCrosshairView;

    public void Init(Camera uiCamera)
    {
        if (canvas is not null) canvas.WorldCamera = uiCamera;
    }

    public void SetCurrentWeaponView(WeaponTypes weaponType)
    {
        var i = (int)weaponType;
        // A type without an entry leaves no current view: all are hidden and later events are
        // ignored.
        _currentWeaponCrosshairView = i >= 0 && i < weaponTypeViews.Length ? weaponTypeViews[i] : null;
        foreach (var view in weaponTypeViews) view?.SetActive(false);
        _currentWeaponCrosshairView?.SetActive(true);
    }

    /// <summary>
    /// Changes only the group's alpha, so the choice of view and its timers are left as they are.
    /// </summary>
    public void SetVisibility(bool visible)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = visible ? 1f : 0f;
    }

    /// <summary>
    /// Hidden views are not told, so a newly chosen one keeps its old arm positions until the next
    /// spread change.
    /// </summary>
    public void HandleSpreadChanged(float spread) => _currentWeaponCrosshairView?.HandleSpreadChanged(spread);

    public void HandleEvents(bool kill, bool hit) => _currentWeaponCrosshairView?.HandleEvents(kill, hit);
}

/// <summary>
/// One weapon type's crosshair: four arms that move out with the spread, coloured while firing, on hits and on
/// kills, with a hit marker and a growing kill marker.
/// </summary>
public abstract class WeaponCrosshairView : Behaviour
{
    public Color baseColor = new(1f, 1f, 1f, 1f);
    public Color aimColor = new(1f, 0f, 0f, 1f);
    public Color hitColor = new(1f, 0f, 0f, 1f);
    public Color killColor = new(1f, 0f, 0f, 1f);
    public Image? Top, Left, Right, Bottom;
    public CanvasGroup? HitIndicator;
    public CanvasGroup? KilledIndicator;
    public RectTransform? KilledIndicatorRect;
    public CanvasGroup? Root;
    public float KilledAnimationTime = 0.3f;
    public Vector2 KilledAnimationStartSize = new(20f, 20f);
    public Vector2 KilledAnimationEndSize = new(44f, 44f);
    public float hitIndicationDuration = 0.1f;
    /// <summary>
    /// Seconds since the last kill. The huge starting value lies past KilledAnimationTime, so no
    /// kill animation plays before the first kill.
    /// </summary>
    protected float _killedAnimationTime = float.MaxValue;
    protected Vector3 spreadVector;
    /// <summary>
    /// Seconds since the last hit or kill; once it reaches hitIndicationDuration, Step hides the
    /// hit marker and restores the base colour.
    /// </summary>
    protected float _indicatorTime;
    /// <summary>The groups' remembered states; nothing fills it.</summary>
    public readonly Dictionary<CanvasGroup, bool> CanvasGrpStates = new();

    public void SetActive(bool active) => SceneObject.SetActive(active);

    protected override void Start()
    {
        Show(HitIndicator, false);
        Show(KilledIndicator, false);
        Colour(new Color(1f, 1f, 1f, 1f));
    }

    static void Show(CanvasGroup? group, bool on)
    {
        if (group is not null) group.Alpha = on ? 1f : 0f;
    }

    void Colour(Color color)
    {
        if (Top is not null) Top.Color = color;
        if (Left is not null) Left.Color = color;
        if (Right is not null) Right.Color = color;
        if (Bottom is not null) Bottom.Color = color;
    }

    public Color ArmColor => Top?.Color ?? Left?.Color ?? baseColor;

    public void HandleEvents(bool kill, bool hit)
    {
        // A kill takes precedence when both flags are set, and it hides the hit marker so that the
        // two are not shown together.
        if (kill)
        {
            _indicatorTime = 0f;
            _killedAnimationTime = 0f;
            Show(KilledIndicator, true);
            Show(HitIndicator, false);
            Colour(killColor);
        }
        else if (hit)
        {
            _indicatorTime = 0f;
            Show(HitIndicator, true);
            // A running kill animation is not interrupted by a later hit; only the arms change
            // colour.
            Colour(hitColor);
        }
        else Colour(aimColor);
    }

    protected override void Update() => Step(Platform.Engine.Time.DeltaTime);

    public void Step(float dt)
    {
        if (Root is null) return;
        _indicatorTime += dt;
        if (_indicatorTime >= hitIndicationDuration)
        {
            Show(HitIndicator, false);
            Colour(baseColor);
        }
        if (_killedAnimationTime < KilledAnimationTime)
        {
            // Progress from 0 to 1 at the time before this frame is added, so the first step after
            // a kill shows the start size. With the default values, 0.15 s of 0.3 s gives 0.5 and
            // a size of 32 by 32.
            var k = Math.Clamp(_killedAnimationTime / KilledAnimationTime, 0f, 1f);
            if (KilledIndicatorRect is not null)
            {
                var size = KilledAnimationStartSize + (KilledAnimationEndSize - KilledAnimationStartSize) * k;
                KilledIndicatorRect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
                KilledIndicatorRect.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
            }
            _killedAnimationTime += dt;
        }
        else Show(KilledIndicator, false);
    }

    /// <summary>
    /// Sets absolute local positions, not increments: a spread of 12 puts Left at x = -12, Right at
    /// x = 12, Top at y = 12 and Bottom at y = -12.
    /// </summary>
    public virtual void HandleSpreadChanged(float s)
    {
        Move(Left, -s, null);
        Move(Right, s, null);
        Move(Top, null, s);
        Move(Bottom, null, -s);
    }

    /// <summary>
    /// A null coordinate keeps the arm's present value, so each arm moves along one axis and stays
    /// where the layout put it on the other.
    /// </summary>
    protected static void Move(Image? arm, float? x, float? y)
    {
        if (arm is null) return;
        var p = arm.Transform.LocalPosition;
        arm.Transform.LocalPosition = new Vector3(x ?? p.X, y ?? p.Y, p.Z);
    }
}

/// <summary>
/// Uses the base behaviour unchanged, so all four arms move with the spread.
/// </summary>
public class AutoRifleCrosshairView : WeaponCrosshairView { }

/// <summary>The shotgun's crosshair spreads sideways only.</summary>
public class ShotgunCrosshairView : WeaponCrosshairView
{
    /// <summary>
    /// Does not call the base method, so Top and Bottom keep their places.
    /// </summary>
    public override void HandleSpreadChanged(float s)
    {
        Move(Left, -s, null);
        Move(Right, s, null);
    }
}
