using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Scene;

/// <summary>Decides which world box a shadow-map light covers and fits the light's shadow camera to it.</summary>
public abstract class ShadowTracker : Behaviour
{
    protected ShadowLight? m_ShadowLight;

    public ShadowLight? shadowLight => m_ShadowLight;

    protected override void OnDestroy()
    {
        if (m_ShadowLight is null) return;
        m_ShadowLight.Detach(this);
        m_ShadowLight = null;
    }

    /// <summary>Whether the tracker can serve the light; the base remembers the light.</summary>
    public virtual bool InitShadowCamera(ShadowLight shadowLight, ShadowCamera shadowCamera)
    {
        m_ShadowLight = shadowLight;
        return true;
    }

    /// <summary>The orthographic fit; false when there is nothing to fit this frame.</summary>
    public abstract bool UpdateShadowCamera();

    /// <summary>The light-space perspective fit for the view camera; false when there is nothing to fit.</summary>
    public abstract bool UpdateShadowCamera(Camera viewCamera);
}
