/*
 * Keeps a world-axis box around a chosen transform and fits the shadow camera to it. `ShadowLight`
 * calls `InitShadowCamera` before the per-frame `UpdateShadowCamera` overloads; both overloads go
 * through `UpdateBounds`, and both give false without a point of interest. Changing the bounds
 * raises HasChanged on that transform, which `UpdateBounds` tests and lowers.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using static Brask.Game.Graphics.Scene.OrthographicShadowMap;

namespace Brask.Game.Graphics.Scene;

/// <summary>Covers a box around a point of interest, given in the point's own space.</summary>
public sealed class ShadowTrackerPointOfInterest : ShadowTracker
{
    public bool includeLightPosition;
    private Transform? m_POITransform;
    private Vector3 m_POIBoundsMin = new(-10, -10, -10);
    private Vector3 m_POIBoundsMax = new(10, 10, 10);
    private bool m_HavePOITransform;
    private BoundsBox m_WorldBoundsBox;
    private Transform? m_Transform;
    private ShadowCamera? m_ShadowCamera;

    public BoundsBox worldBoundsBox => m_WorldBoundsBox;

    public Transform? pointOfInterest
    {
        get => m_POITransform;
        set
        {
            m_POITransform = value;
            m_HavePOITransform = value is not null;
        }
    }

    public Vector3 boundsMin
    {
        get => m_POIBoundsMin;
        set
        {
            m_POIBoundsMin = value;
            if (m_HavePOITransform) m_POITransform!.HasChanged = true;
        }
    }

    public Vector3 boundsMax
    {
        get => m_POIBoundsMax;
        set
        {
            m_POIBoundsMax = value;
            if (m_HavePOITransform) m_POITransform!.HasChanged = true;
        }
    }

    public override bool InitShadowCamera(ShadowLight shadowLight, ShadowCamera shadowCamera)
    {
        base.InitShadowCamera(shadowLight, shadowCamera);
        m_Transform = shadowLight.Transform;
        // Reassigning the field derives m_HavePOITransform from it, so a transform already present
        // in the field is recognised before the first fit.
        pointOfInterest = m_POITransform;
        boundsMin = m_POIBoundsMin;
        boundsMax = m_POIBoundsMax;
        if (m_HavePOITransform) m_POITransform!.HasChanged = true;
        m_ShadowCamera = shadowCamera;
        return true;
    }

    public override bool UpdateShadowCamera()
    {
        if (!m_HavePOITransform) return false;
        UpdateBounds(viewDependent: false);
        OrthographicShadowMap.UpdateShadowCamera(m_Transform!, m_ShadowCamera!, m_WorldBoundsBox);
        return true;
    }

    public override bool UpdateShadowCamera(Camera viewCamera)
    {
        if (!m_HavePOITransform) return false;
        UpdateBounds(viewDependent: true);
        LightSpacePerspectiveShadowMap.UpdateShadowCamera(viewCamera, m_Transform!, m_ShadowCamera!, ref m_WorldBoundsBox);
        return true;
    }

    public void UpdateBounds(bool viewDependent)
    {
        var poi = m_POITransform!;
        // A moved light alone does not trigger a new box unless its position is part of it; the
        // fit itself is given the light's transform on each call.
        if (!viewDependent && !includeLightPosition && !poi.HasChanged) return;
        poi.HasChanged = false;
        var corners = new BoundsPoints(new BoundsBox(m_POIBoundsMin, m_POIBoundsMax));
        // The corners are transformed and boxed again along the world axes, so rotation enlarges
        // the result: the default ±10 box turned 45° about Y, at unit scale, reaches about ±14.14
        // in X and Z around the point.
        corners.Transform(poi.LocalToWorldMatrix);
        corners.ToAABB(out m_WorldBoundsBox);
        if (includeLightPosition) m_WorldBoundsBox.Encapsulate(m_Transform!.Position);
    }
}
