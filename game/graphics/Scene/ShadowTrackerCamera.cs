/*
 * Turns the part of a tracked camera's frustum between two chosen distances into a world-axis box
 * and fits the shadow camera around it. `ShadowLight` calls `InitShadowCamera` first, which stores
 * the light's transform and the shadow camera; after that each `UpdateShadowCamera` overload
 * refreshes the box through `UpdateBounds` and passes it to the orthographic or perspective fit.
 * The HasChanged flags of the light and camera transforms help decide whether the box is
 * recomputed, and the distance setters raise the light's flag to force it.
 */
using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Platform.Engine;
using Platform.Engine.Rendering;
using static Brask.Game.Graphics.Scene.OrthographicShadowMap;

namespace Brask.Game.Graphics.Scene;

/// <summary>Covers a slice of a camera's view frustum, from a near to a far distance, enlarged by a few per cent.</summary>
public sealed class ShadowTrackerCamera : ShadowTracker
{
    public const float MIN_NEAR_FAR_SEPARATION = 0.01f;

    public bool includeLightPosition;
    private float m_NearDistance = 1f;
    private float m_FarDistance = 100f;
    private float m_OversizePercent = 5f;
    private Camera? m_Camera;
    private Transform? m_CameraTransform;
    private BoundsBox m_WorldBoundsBox;
    private Transform? m_ShadowLightTransform;
    private ShadowCamera? m_ShadowCamera;

    public BoundsBox worldBoundsBox => m_WorldBoundsBox;
    public Camera? trackedCamera => m_Camera;

    public float nearDistance
    {
        get => m_NearDistance;
        set
        {
            m_NearDistance = MathF.Max(value, MIN_NEAR_FAR_SEPARATION);
            // Keeps far beyond near: a near of 150 with far at 100 moves far to 150.01, so the
            // projection built in UpdateBounds does not get an empty depth range.
            if (m_FarDistance <= m_NearDistance) m_FarDistance = m_NearDistance + MIN_NEAR_FAR_SEPARATION;
            LightMoved();
        }
    }

    public float farDistance
    {
        get => m_FarDistance;
        set
        {
            m_FarDistance = value <= m_NearDistance + MIN_NEAR_FAR_SEPARATION ? m_NearDistance + MIN_NEAR_FAR_SEPARATION : value;
            LightMoved();
        }
    }

    public float oversizePercent
    {
        get => m_OversizePercent;
        set
        {
            m_OversizePercent = value;
            LightMoved();
        }
    }

    /// <summary>k of the enlargement: 1 + oversize % × near / far.</summary>
    public float OversizeFactor => 1f + m_OversizePercent * 0.01f * m_NearDistance / m_FarDistance;

    private void LightMoved()
    {
        if (m_ShadowLightTransform is not null) m_ShadowLightTransform.HasChanged = true;
    }

    public void SetMainCamera(Camera? cam)
    {
        m_Camera = cam;
        if (cam is null) return;
        m_CameraTransform = cam.Transform;
        m_CameraTransform.HasChanged = true;
    }

    protected override void OnEnable()
    {
        if (m_Camera is null) SetMainCamera(GetComponent<Camera>());
    }

    public override bool InitShadowCamera(ShadowLight shadowLight, ShadowCamera shadowCamera)
    {
        base.InitShadowCamera(shadowLight, shadowCamera);
        m_ShadowLightTransform = shadowLight.Transform;
        m_ShadowLightTransform.HasChanged = true;
        // Passing the fields through their own setters applies the clamps to the starting values,
        // so UpdateBounds sees an ordered near and far.
        nearDistance = m_NearDistance;
        farDistance = m_FarDistance;
        oversizePercent = m_OversizePercent;
        m_ShadowCamera = shadowCamera;
        return true;
    }

    // Without a camera there is no frustum to cover: no fit.
    public override bool UpdateShadowCamera()
    {
        if (m_Camera is null) return false;
        UpdateBounds(viewDependent: false);
        OrthographicShadowMap.UpdateShadowCamera(m_ShadowLightTransform!, m_ShadowCamera!, m_WorldBoundsBox);
        return true;
    }

    public override bool UpdateShadowCamera(Camera viewCamera)
    {
        if (m_Camera is null) return false;
        UpdateBounds(viewDependent: true);
        LightSpacePerspectiveShadowMap.UpdateShadowCamera(viewCamera, m_ShadowLightTransform!, m_ShadowCamera!, ref m_WorldBoundsBox);
        return true;
    }

    public void UpdateBounds(bool viewDependent)
    {
        var light = m_ShadowLightTransform!;
        var cameraTransform = m_CameraTransform ?? m_Camera!.Transform;
        // The box is kept while neither transform has moved. The perspective fit takes it by ref,
        // so it is computed afresh for that path, as it is when the light's own position belongs
        // to it.
        if (!viewDependent && !includeLightPosition && !light.HasChanged && !cameraTransform.HasChanged) return;
        light.HasChanged = false;
        cameraTransform.HasChanged = false;
        var camera = m_Camera!;
        var (near, far) = (camera.NearClipPlane, camera.FarClipPlane);
        // The tracked camera is borrowed: its planes are replaced only while the matrix is built,
        // then put back so that its own rendering keeps its range.
        camera.NearClipPlane = m_NearDistance;
        camera.FarClipPlane = m_FarDistance;
        var m = SpecMatrix.Inverse(SpecMatrix.Mul(CameraMatrices.Projection(camera), CameraMatrices.View(camera)));
        camera.NearClipPlane = near;
        camera.FarClipPlane = far;
        // With the defaults k is 1 + 5 × 0.01 × 1 / 100 = 1.0005. The clip cube from -k to k,
        // taken back through the inverse matrix, gives the enlarged slice's corners in world
        // space.
        var k = OversizeFactor;
        var corners = new BoundsPoints(new BoundsBox(new Vector3(-k), new Vector3(k)));
        corners.Transform(m);
        corners.ToAABB(out m_WorldBoundsBox);
        if (includeLightPosition) m_WorldBoundsBox.Encapsulate(light.Position);
    }
}
