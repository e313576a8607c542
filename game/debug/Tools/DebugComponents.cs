using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Debug.Tools;

/// <summary>
/// A scene marker for a debug label: how far it is seen, how it is shifted and backed, its message and the point it
/// hangs at. It holds the settings and state only; drawing it is a tool's business.
/// </summary>
public sealed class DebugSceneInfo : Behaviour
{
    public float visibleDist;
    public float labelShiftY;
    public float backgroundAlpha = 1f;
    public bool showUnselected;
    public bool isAlwaysOpaque;
    public bool hasFixedBackgroundAlpha;
    private string? _message;
    private float _visibleDist;
    private Vector3 _pivot;
    private bool _hasPivot;

    public string? message
    {
        get => _message;
        set => _message = value;
    }

    public float currentVisibleDist
    {
        get => _visibleDist;
        set => _visibleDist = value;
    }

    /// <summary>The point the label hangs at; setting it also marks that there is one.</summary>
    public Vector3 pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            _hasPivot = true;
        }
    }

    public bool hasPivot
    {
        get => _hasPivot;
        set => _hasPivot = value;
    }
}

/// <summary>Keeps its object through scene loads, from the moment the object is made.</summary>
public sealed class KeyboardHelper : Behaviour
{
    protected override void Awake() => World.Scenes.KeepAlive(SceneObject);
}

/// <summary>A utility class of the developer tools; it has no members.</summary>
public static class PexoUtils
{
}
