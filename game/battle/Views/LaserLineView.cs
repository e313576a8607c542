/*
 * Draws a beam between two points with the one line renderer that matches the current mode. Awake
 * hides the renderers, SetLaserMode enables one, and Setup moves its ends. Setup has no effect
 * until a mode with a renderer is set.
 */
using System.Numerics;
using Brask.Game.Battle.Bots;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>The beam of a bot's aiming laser: one line renderer per laser mode, the current one showing two points.</summary>
public class LaserLineView : Behaviour, ILaserLine
{
    public const string TemplatePath = "Gameplay/LaserLine/LaserLineView";

    public LineRenderer?[]? renderers;

    /// <summary>
    /// Reused by every Setup call, so moving the beam allocates no new array.
    /// </summary>
    readonly Vector3[] _points = new Vector3[2];
    AIConsts.LaserMode _cachedLaserMode = AIConsts.LaserMode.None;
    LineRenderer? _currentRenderer;

    public LineRenderer? currentRenderer => _currentRenderer;

    protected override void Awake()
    {
        if (renderers is null) return;
        foreach (var r in renderers)
            if (r is not null) r.Enabled = false;
    }

    public virtual void SetLaserMode(AIConsts.LaserMode laserMode)
    {
        if (laserMode == _cachedLaserMode || renderers is null) return;
        // Stored before the lookup, so a mode without a renderer is remembered too and repeated
        // calls return early.
        _cachedLaserMode = laserMode;
        foreach (var r in renderers)
            if (r is not null) r.Enabled = false;
        _currentRenderer = null;
        if (laserMode == AIConsts.LaserMode.None) return;
        var index = (int)laserMode - 1;
        if (index >= 0 && index < renderers.Length) _currentRenderer = renderers[index];
        if (_currentRenderer is not null) _currentRenderer.Enabled = true;
    }

    public virtual void Setup(Vector3 posA, Vector3 posB)
    {
        if (_currentRenderer is null) return;
        _points[0] = posA;
        _points[1] = posB;
        _currentRenderer.SetPositions(_points);
    }
}
