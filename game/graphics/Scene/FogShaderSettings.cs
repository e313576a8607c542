/*
 * Holds fog values locally and copies them to the world's fog and the shader globals once per
 * frame. Each property setter stores its value and raises a bit in m_Dirty; Step, hooked into the
 * LateUpdate phase while the component is enabled, pushes the groups whose bits are raised and
 * lowers those bits. Several changes between two steps therefore cost one push with the last
 * value. Enabling raises all the push bits, so the shared fog state is rewritten whatever was set
 * in the meantime.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Scene;

/// <summary>Drives the scene's fog and, in the linear-gradient mode, a gradient texture and ramp values; pushes only what changed.</summary>
public sealed class FogShaderSettings : Behaviour
{
    /// <summary>
    /// The low byte is the engine's fog mode and 256 marks the gradient variant: 257 &amp; 0xFF =
    /// 1, so LinearGradient runs as Linear plus a shader keyword.
    /// </summary>
    public enum Mode { Off = 0, Linear = 1, Exponential = 2, ExponentialSquared = 3, LinearGradient = 257 }

    /// <summary>
    /// All is 1+2+4+8+16+32 = 63, the pending pushes. HaveFogGradientTexture lies outside it
    /// because it records a state, so dirty can stay nonzero with nothing left to push.
    /// </summary>
    [Flags]
    public enum Dirty { None = 0, FogColor = 1, FogMode = 2, FogDensity = 4, FogRange = 8, FogGradient = 16, FogGradientParams = 32, All = 63, HaveFogGradientTexture = 256 }

    public const string FOG_LINEAR_GRADIENT_KEYWORD = "FOG_LINEAR_GRADIENT";
    public const string FOG_GRADIENT_ID = "_FogGradient";
    public const string FOG_GRADIENT_PARAMS_ID = "_FogGradientParams";

    private Color m_Color = new(0.5f, 0.5f, 0.5f, 1f);
    private GpuTexture? m_Gradient;
    private Mode m_Mode = Mode.ExponentialSquared;
    private float m_Density = 0.01f;
    private float m_RangeStart;
    private float m_RangeEnd = 300f;
    private float m_VRangeStart;
    private float m_VRangeEnd = 100f;
    private Dirty m_Dirty = Dirty.All;
    private IDisposable? _frameHook;

    public Dirty dirty => m_Dirty;

    public Color fogColor { get => m_Color; set { m_Color = value; m_Dirty |= Dirty.FogColor; } }
    public GpuTexture? gradient { get => m_Gradient; set { m_Gradient = value; m_Dirty |= Dirty.FogGradient; } }
    public Mode mode { get => m_Mode; set { m_Mode = value; m_Dirty |= Dirty.FogMode; } }
    public float density { get => m_Density; set { m_Density = value; m_Dirty |= Dirty.FogDensity; } }
    /// <summary>
    /// The range feeds both the engine's fog distances and the gradient vector, hence two bits; the
    /// vertical range feeds only the vector.
    /// </summary>
    public float rangeStart { get => m_RangeStart; set { m_RangeStart = value; m_Dirty |= Dirty.FogRange | Dirty.FogGradientParams; } }
    public float rangeEnd { get => m_RangeEnd; set { m_RangeEnd = value; m_Dirty |= Dirty.FogRange | Dirty.FogGradientParams; } }
    public float vRangeStart { get => m_VRangeStart; set { m_VRangeStart = value; m_Dirty |= Dirty.FogGradientParams; } }
    public float vRangeEnd { get => m_VRangeEnd; set { m_VRangeEnd = value; m_Dirty |= Dirty.FogGradientParams; } }

    /// <summary>Editing the settings marks everything.</summary>
    public void OnValidate() => m_Dirty |= Dirty.All;

    protected override void OnEnable()
    {
        // Needed on re-enabling too: OnDisable switched the keyword off, and only a raised FogMode
        // bit makes Step switch it on again.
        m_Dirty |= Dirty.All;
        _frameHook = World.Hooks.Add(FramePhase.LateUpdate, Step, order: int.MaxValue - 1);
    }

    protected override void OnDisable()
    {
        _frameHook?.Dispose();
        _frameHook = null;
        ShaderGlobals.DisableKeyword(FOG_LINEAR_GRADIENT_KEYWORD);
    }

    /// <summary>(−a, start × a, −b, vEnd × b) with a = 1 / (start − end) and b = 1 / (vEnd − vStart); a range without width gives 0.</summary>
    public static Vector4 GradientParams(float rangeStart, float rangeEnd, float vRangeStart, float vRangeEnd)
    {
        // With the defaults 0, 300, 0, 100: a = -1/300 and b = 0.01, giving (1/300, 0, -0.01, 1).
        // As scale and offset, the first pair rises from 0 at start to 1 at end, the second falls
        // from 1 at vStart to 0 at vEnd.
        var a = MathF.Abs(rangeStart - rangeEnd) > 0.0001f ? 1f / (rangeStart - rangeEnd) : 0f;
        var b = MathF.Abs(vRangeEnd - vRangeStart) > 0.0001f ? 1f / (vRangeEnd - vRangeStart) : 0f;
        return new Vector4(-a, rangeStart * a, -b, vRangeEnd * b);
    }

    public void Step()
    {
        var fog = World.Rendering.Fog;
        if (m_Dirty.HasFlag(Dirty.FogGradient))
        {
            ShaderGlobals.SetTexture(FOG_GRADIENT_ID, m_Gradient);
            // Follows the texture's presence, so assigning null lowers the flag again.
            m_Dirty = m_Gradient is null ? m_Dirty & ~Dirty.HaveFogGradientTexture : m_Dirty | Dirty.HaveFogGradientTexture;
            m_Dirty &= ~Dirty.FogGradient;
        }
        if (m_Dirty.HasFlag(Dirty.FogColor))
        {
            fog.Color = m_Color;
            m_Dirty &= ~Dirty.FogColor;
        }
        if (m_Dirty.HasFlag(Dirty.FogMode))
        {
            fog.Enabled = m_Mode != Mode.Off;
            // When off, the engine's mode is left as it was, since Off has no push of its own
            // beyond Enabled.
            if (m_Mode != Mode.Off) fog.Mode = (FogMode)((int)m_Mode & 0xFF);
            if (m_Mode == Mode.LinearGradient) ShaderGlobals.EnableKeyword(FOG_LINEAR_GRADIENT_KEYWORD);
            else ShaderGlobals.DisableKeyword(FOG_LINEAR_GRADIENT_KEYWORD);
            m_Dirty &= ~Dirty.FogMode;
        }
        if (m_Dirty.HasFlag(Dirty.FogDensity))
        {
            fog.Density = m_Density;
            m_Dirty &= ~Dirty.FogDensity;
        }
        if (m_Dirty.HasFlag(Dirty.FogRange))
        {
            fog.StartDistance = m_RangeStart;
            fog.EndDistance = m_RangeEnd;
            m_Dirty &= ~Dirty.FogRange;
        }
        // Outside the gradient mode the bit waits for it.
        if (m_Mode == Mode.LinearGradient && m_Dirty.HasFlag(Dirty.FogGradientParams))
        {
            ShaderGlobals.SetVector(FOG_GRADIENT_PARAMS_ID, GradientParams(m_RangeStart, m_RangeEnd, m_VRangeStart, m_VRangeEnd));
            m_Dirty &= ~Dirty.FogGradientParams;
        }
    }
}
