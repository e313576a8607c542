/*
 * Keeps a pool of minimap markers and a wedge showing the world camera's horizontal field of view.
 * Init creates the pool and draws the wedge; afterwards callers take markers with GetMarker, feed
 * them through UpdateMarker and return them with Deactivate. SetRotaiton turns the markers' common
 * root, so marker positions and angles are given relative to that root. UpdateFov can be called
 * repeatedly, as it redraws only when the camera's values change.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// UpdateMarker colours the image for Normal and blanks it for None; the other states leave the
/// image's colour and scale as they were.
/// </summary>
public enum MinimapArrowStatus { None = 0, Normal = 1, Dead = 2, Incapacitated = 3, EnemyFire = 4 }

/// <summary>The minimap: markers turn with the player so that what is ahead stays at the top.</summary>
public class MinimapView : Behaviour, IMinimapView
{
    public Canvas? canvas;
    public MinimapMarkerView? minimapMarkerView;
    public Image? fovImage;
    public Transform? markersRoot;
    public float scale = 10f;
    public Color playerColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color enemyColor = new(1f, 0f, 0f, 1f);
    Camera? _envCamera;
    MinimapMarkerView[] _items = Array.Empty<MinimapMarkerView>();
    /// <summary>
    /// Negative start values differ from a real camera's, so the first UpdateFov gets past the
    /// change test.
    /// </summary>
    float _fov = -1f, _aspect = -1f;

    public float Scale => scale;
    public Color PlayerColor => playerColor;
    public Color EnemyColor => enemyColor;
    public IReadOnlyList<MinimapMarkerView> Items => _items;

    public void Init(Camera uiCamera, Camera worldCamera, int limit)
    {
        _envCamera = worldCamera;
        if (canvas is not null) canvas.WorldCamera = uiCamera;
        if (minimapMarkerView is not null && limit > 0)
        {
            _items = new MinimapMarkerView[limit];
            // The template serves as marker 0 and keeps its own parent, so it turns with the
            // clones only if it already sits under markersRoot.
            _items[0] = minimapMarkerView;
            for (var i = 1; i < limit; i++) _items[i] = EngineObject.Instantiate(minimapMarkerView, markersRoot ?? minimapMarkerView.Transform.Parent, false);
            foreach (var item in _items) item.Deactivate();
        }
        UpdateFov();
    }

    /// <summary>
    /// Hands out the first inactive marker and reserves it at once, or returns null when the pool
    /// is used up. The marker stays invisible until UpdateMarker gives it the Normal status.
    /// </summary>
    public MinimapMarkerView? GetMarker()
    {
        foreach (var item in _items)
        {
            if (item.isActive) continue;
            item.Activate();
            return item;
        }
        return null;
    }

    public void UpdateFov()
    {
        if (!EngineObject.IsAlive(_envCamera)) return;
        var fov = _envCamera!.FieldOfView;
        var aspect = _envCamera.Aspect;
        if (MathF.Abs(fov - _fov) <= float.Epsilon && MathF.Abs(aspect - _aspect) <= float.Epsilon) return;
        _fov = fov;
        _aspect = aspect;
        // Converts the vertical angle to the horizontal one; dividing by 360 halves it and turns
        // it into radians together. At aspect 1 a 60 degree view stays 60, which fills 1/6 of the
        // circle and passes 210 degrees as the rotation.
        var h = 2f * MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) * aspect) * 180f / MathF.PI;
        if (fovImage is null) return;
        fovImage.FillAmount = h / 360f;
        fovImage.Transform.LocalRotation = HudSpace.ScreenRotation(h / 2f + 180f);
    }

    public void SetRotaiton(float angle)
    {
        if (markersRoot is not null) markersRoot.LocalRotation = HudSpace.ScreenRotation(angle);
    }
}

/// <summary>One marker of the minimap's pool.</summary>
public class MinimapMarkerView : Behaviour
{
    public static readonly Color INVISIBLE_COLOR = new(0f, 0f, 0f, 0f);

    public RectTransform? rectTransform;
    public Image? NormalImage;
    public float localPlayerScale = 1.5f;
    MinimapArrowStatus _prevArrowStatus;
    bool _isActive;

    public bool isActive => _isActive;
    public MinimapArrowStatus Status => _prevArrowStatus;
    public Vector3 LocalPosition => (rectTransform?.Transform ?? Transform).LocalPosition;

    public void Activate() => _isActive = true;

    /// <summary>
    /// Resets colour and scale so that the next holder does not inherit them, such as the local
    /// player's larger size.
    /// </summary>
    public void Deactivate()
    {
        _isActive = false;
        if (NormalImage is not null)
        {
            NormalImage.Color = INVISIBLE_COLOR;
            NormalImage.Transform.LocalScale = Vector3.One;
        }
        _prevArrowStatus = MinimapArrowStatus.None;
    }

    public void UpdateMarker(MinimapArrowStatus arrowStatus, bool isLocal, bool justFired, Color color, Vector3 localPosition, float angle)
    {
        if (arrowStatus == MinimapArrowStatus.Normal && NormalImage is not null)
        {
            NormalImage.Color = color;
            NormalImage.Transform.LocalScale = isLocal ? Vector3.One * localPlayerScale : Vector3.One;
        }
        else if (arrowStatus == MinimapArrowStatus.None && NormalImage is not null) NormalImage.Color = INVISIBLE_COLOR;
        var t = rectTransform?.Transform ?? Transform;
        t.LocalPosition = localPosition;
        // Sets the world rotation, so this marker stays upright however the root is turned; the
        // other states rotate relative to the root.
        if (arrowStatus == MinimapArrowStatus.Incapacitated) t.Rotation = Quaternion.Identity;
        else t.LocalRotation = HudSpace.ScreenRotation(-angle);
        _prevArrowStatus = arrowStatus;
    }
}
