/*
 * Fits a shadow camera to the combined bounds of the renderers found under a set of registered
 * root transforms. Both UpdateShadowCamera overloads first call UpdateBounds, which rebuilds the
 * renderer list if it is marked dirty and then recomputes the box from current bounds; on false
 * the camera is left untouched. InitShadowCamera has to run before either, since it stores the
 * light transform and camera they use.
 */
using Platform.Engine;
using Platform.Engine.Rendering;
using static Brask.Game.Graphics.Scene.OrthographicShadowMap;

namespace Brask.Game.Graphics.Scene;

/// <summary>Covers the bounds of the renderers under chosen roots on the light's layers.</summary>
public sealed class ShadowTrackerRendererBounds : ShadowTracker
{
    public bool includeLightPosition;
    private readonly List<Transform> m_TrackedRoots = new();
    private bool m_RendererCacheDirty = true;
    private readonly List<Renderer> m_RendererCache = new();
    private BoundsBox m_WorldBoundsBox;
    private Transform? m_Transform;
    private ShadowCamera? m_ShadowCamera;

    public BoundsBox worldBoundsBox => m_WorldBoundsBox;
    public IReadOnlyList<Renderer> rendererCache => m_RendererCache;
    public bool rendererCacheDirty => m_RendererCacheDirty;

    public void AddRoot(Transform root)
    {
        m_TrackedRoots.Add(root);
        m_RendererCacheDirty = true;
    }

    public void RemoveRoot(Transform root)
    {
        m_TrackedRoots.Remove(root);
        m_RendererCacheDirty = true;
    }

    /// <summary>
    /// Needed after children, renderers or layers change under a root, because the cached list does
    /// not notice such changes itself.
    /// </summary>
    public void RecacheRenderers() => m_RendererCacheDirty = true;

    /// <summary>Editing the settings rebuilds the cache too.</summary>
    public void OnValidate() => m_RendererCacheDirty = true;

    public override bool InitShadowCamera(ShadowLight shadowLight, ShadowCamera shadowCamera)
    {
        base.InitShadowCamera(shadowLight, shadowCamera);
        m_Transform = shadowLight.Transform;
        m_ShadowCamera = shadowCamera;
        m_RendererCacheDirty = true;
        return true;
    }

    public override bool UpdateShadowCamera()
    {
        if (!UpdateBounds()) return false;
        OrthographicShadowMap.UpdateShadowCamera(m_Transform!, m_ShadowCamera!, m_WorldBoundsBox);
        return true;
    }

    public override bool UpdateShadowCamera(Camera viewCamera)
    {
        if (!UpdateBounds()) return false;
        // The box goes by ref, so the callee can alter what worldBoundsBox reports until the next
        // UpdateBounds.
        LightSpacePerspectiveShadowMap.UpdateShadowCamera(viewCamera, m_Transform!, m_ShadowCamera!, ref m_WorldBoundsBox);
        return true;
    }

    /// <summary>Rebuilds the cache when dirty and widens the box over the live renderers; false when none contributed.</summary>
    public bool UpdateBounds()
    {
        if (m_RendererCacheDirty)
        {
            m_RendererCacheDirty = false;
            m_RendererCache.Clear();
            var light = m_ShadowLight!;
            // A layer in either mask counts: 0b0101 and 0b0010 give 0b0111.
            var mask = new LayerMask(light.cullingMask.Value | light.staticsCullingMask.Value);
            foreach (var root in m_TrackedRoots)
                Collect(root, mask);
        }
        m_WorldBoundsBox = BoundsBox.Empty;
        var any = false;
        foreach (var renderer in m_RendererCache)
        {
            if (!EngineObject.IsAlive(renderer))
            {
                // The rebuild waits for the next call; this pass just skips the dead entry and
                // goes on with the rest.
                m_RendererCacheDirty = true;
                continue;
            }
            m_WorldBoundsBox.Encapsulate(renderer.Bounds);
            any = true;
        }
        if (!any) return false;
        // Added only after the check above, so the light's position alone never makes a box count
        // as valid.
        if (includeLightPosition) m_WorldBoundsBox.Encapsulate(m_Transform!.Position);
        return true;
    }

    /// <summary>
    /// Walks depth first and descends even when the node itself is filtered out, so a child on an
    /// included layer is still found.
    /// </summary>
    private void Collect(Transform node, LayerMask mask)
    {
        if (node.SceneObject.GetComponent<Renderer>() is { } renderer && mask.Contains(node.SceneObject.Layer)) m_RendererCache.Add(renderer);
        foreach (var child in node.Children) Collect(child, mask);
    }
}
