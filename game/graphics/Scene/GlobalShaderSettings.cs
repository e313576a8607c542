/*
 * Uploads lighting settings to global shader variables, sending only what has changed. Each setter
 * stores its value, compares it with the matching m_Last field and raises bits in m_Dirty; Step
 * then uploads the flagged values and lowers their bits. The light's rotation can change without a
 * setter call, so Step polls it instead. OnEnable seeds the m_Last fields, flags everything, turns
 * the shader keyword on and hooks Step into LateUpdate; OnDisable undoes the hook and the keyword.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Scene;

/// <summary>Publishes the ambient colour, one directional light and four intensity factors for the game's own lighting shaders.</summary>
public sealed class GlobalShaderSettings : Behaviour
{
    /// <summary>
    /// The first four bits are pending uploads, which Step clears one by one, and All is their sum
    /// (1 + 2 + 4 + 8 = 15). HaveDirectionalLightTransform lies outside All because it is a lasting
    /// state, not an upload: it stays set across frames for as long as a light is assigned.
    /// </summary>
    [Flags]
    public enum Dirty { None = 0, Intensities = 1, AmbientLightColor = 2, DirectionalLightColor0 = 4, DirectionalLightDir0 = 8, All = 15, HaveDirectionalLightTransform = 16 }

    public const string GLOBAL_SHADER_SETTINGS_KEYWORD = "GLOBAL_SHADER_SETTINGS";
    public const string GLOBAL_INTENSITIES = "_GlobalIntensities";
    public const string AMBIENT_LIGHT_COLOR = "_AmbientLightColor";
    public const string DIRECTIONAL_LIGHT_DIR0 = "_DirectionalLightDir0";
    public const string DIRECTIONAL_LIGHT_COLOR0 = "_DirectionalLightColor0";
    public const float MAX_AMBIENT_INTENSITY = 2f;
    public const float MAX_LIGHTPROBE_INTENSITY = 1f;
    public const float MAX_DIRECTIONAL_DIFFUSE_INTENSITY = 2f;
    public const float MAX_DIRECTIONAL_SPECULAR_INTENSITY = 1f;

    private Transform? m_DirectionalLightTransform0;
    private Color m_AmbientLightColor = new(0.2f, 0.2f, 0.2f, 1f);
    private Color m_DirectionalLightColor0 = new(1, 1, 1, 1);
    private float m_AmbientLightIntensity = 1f;
    private float m_LightprobeIntensity = 1f;
    private float m_DirectionalLightDiffuseIntensity0 = 1f;
    private float m_DirectionalLightSpecularIntensity0 = 1f;
    /// <summary>
    /// Serves both as the comparison value for the four intensity setters and as the vector Step
    /// uploads, so it has to hold the clamped values. X is ambient, Y light probe, Z directional
    /// diffuse and W directional specular.
    /// </summary>
    private Vector4 m_LastIntensities;
    private Color m_LastAmbientLightColor;
    private Transform? m_LastDirectionaLightTransform0;
    private Color m_LastDirectionaLightColor0;
    private Vector4 m_LastDirectionaLightDir0;
    private Dirty m_Dirty = Dirty.All;
    private IDisposable? _frameHook;

    public Dirty dirty => m_Dirty;

    public Transform? directionalLightTransform0
    {
        get => m_DirectionalLightTransform0;
        set
        {
            m_DirectionalLightTransform0 = value;
            // Assigning the same transform again raises nothing; a rotation of that transform is
            // picked up by Step.
            if (ReferenceEquals(value, m_LastDirectionaLightTransform0)) return;
            m_LastDirectionaLightTransform0 = value;
            m_Dirty |= Dirty.DirectionalLightDir0;
            // Keeps the state bit equal to "a light is assigned". Clearing the light still leaves
            // the direction bit raised, which makes Step upload the default direction once.
            m_Dirty = value is null ? m_Dirty & ~Dirty.HaveDirectionalLightTransform : m_Dirty | Dirty.HaveDirectionalLightTransform;
        }
    }

    private static float DistanceSquared(Color a, Color b) => Vector4.DistanceSquared(a.ToVector4(), b.ToVector4());

    public Color ambientLightColor
    {
        get => m_AmbientLightColor;
        set
        {
            m_AmbientLightColor = value;
            // The limit is on the squared distance, so changes under about 0.00001 are not
            // flagged. The last colour is left alone in that case, so a slow drift adds up against
            // it and is flagged once the total passes the limit.
            if (DistanceSquared(value, m_LastAmbientLightColor) < 1e-10f) return;
            m_LastAmbientLightColor = value;
            m_Dirty |= Dirty.AmbientLightColor;
        }
    }

    public Color directionalLightColor
    {
        get => m_DirectionalLightColor0;
        set
        {
            m_DirectionalLightColor0 = value;
            if (DistanceSquared(value, m_LastDirectionaLightColor0) < 1e-10f) return;
            m_LastDirectionaLightColor0 = value;
            m_Dirty |= Dirty.DirectionalLightColor0;
        }
    }

    public float ambientLightIntensity
    {
        get => m_AmbientLightIntensity;
        set
        {
            // Clamping comes before the comparison: with 2 already in force, assigning 3 clamps to
            // 2 and flags nothing.
            m_AmbientLightIntensity = Math.Clamp(value, 0f, MAX_AMBIENT_INTENSITY);
            if (m_AmbientLightIntensity == m_LastIntensities.X) return;
            m_LastIntensities.X = m_AmbientLightIntensity;
            // The ambient colour is uploaded already multiplied by this intensity, so both vectors
            // go stale together.
            m_Dirty |= Dirty.Intensities | Dirty.AmbientLightColor;
        }
    }

    public float lightprobeIntensity
    {
        get => m_LightprobeIntensity;
        set
        {
            m_LightprobeIntensity = Math.Clamp(value, 0f, MAX_LIGHTPROBE_INTENSITY);
            if (m_LightprobeIntensity == m_LastIntensities.Y) return;
            m_LastIntensities.Y = m_LightprobeIntensity;
            // No colour upload includes this factor, so the intensities vector alone is resent.
            m_Dirty |= Dirty.Intensities;
        }
    }

    public float directionalLightDiffuseIntensity0
    {
        get => m_DirectionalLightDiffuseIntensity0;
        set
        {
            m_DirectionalLightDiffuseIntensity0 = Math.Clamp(value, 0f, MAX_DIRECTIONAL_DIFFUSE_INTENSITY);
            if (m_DirectionalLightDiffuseIntensity0 == m_LastIntensities.Z) return;
            m_LastIntensities.Z = m_DirectionalLightDiffuseIntensity0;
            // Step multiplies the directional colour by this factor, so that colour has to be
            // resent as well.
            m_Dirty |= Dirty.Intensities | Dirty.DirectionalLightColor0;
        }
    }

    public float directionalLightSpecularIntensity0
    {
        get => m_DirectionalLightSpecularIntensity0;
        set
        {
            m_DirectionalLightSpecularIntensity0 = Math.Clamp(value, 0f, MAX_DIRECTIONAL_SPECULAR_INTENSITY);
            if (m_DirectionalLightSpecularIntensity0 == m_LastIntensities.W) return;
            m_LastIntensities.W = m_DirectionalLightSpecularIntensity0;
            m_Dirty |= Dirty.Intensities;
        }
    }

    /// <summary>Editing the settings re-applies all seven setters.</summary>
    public void OnValidate()
    {
        // Passing each field through its own setter clamps and flags values that were written to
        // the fields directly; unchanged ones return early.
        directionalLightTransform0 = m_DirectionalLightTransform0;
        ambientLightColor = m_AmbientLightColor;
        directionalLightColor = m_DirectionalLightColor0;
        ambientLightIntensity = m_AmbientLightIntensity;
        lightprobeIntensity = m_LightprobeIntensity;
        directionalLightDiffuseIntensity0 = m_DirectionalLightDiffuseIntensity0;
        directionalLightSpecularIntensity0 = m_DirectionalLightSpecularIntensity0;
    }

    protected override void OnEnable()
    {
        // Setters compare against these copies from here on, so they must match the current
        // fields. The first upload does not depend on them, since All is raised below.
        m_LastDirectionaLightTransform0 = m_DirectionalLightTransform0;
        m_LastAmbientLightColor = m_AmbientLightColor;
        m_LastDirectionaLightColor0 = m_DirectionalLightColor0;
        m_LastIntensities = new Vector4(m_AmbientLightIntensity, m_LightprobeIntensity, m_DirectionalLightDiffuseIntensity0, m_DirectionalLightSpecularIntensity0);
        m_LastDirectionaLightDir0 = new Vector4(0, 1, 0, 0);
        m_Dirty = Dirty.All | (m_DirectionalLightTransform0 is not null ? Dirty.HaveDirectionalLightTransform : Dirty.None);
        ShaderGlobals.EnableKeyword(GLOBAL_SHADER_SETTINGS_KEYWORD);
        // The handle is kept because disposing it in OnDisable is what stops Step from being
        // called.
        _frameHook = World.Hooks.Add(FramePhase.LateUpdate, Step, order: int.MaxValue - 1);
    }

    protected override void OnDisable()
    {
        _frameHook?.Dispose();
        _frameHook = null;
        ShaderGlobals.DisableKeyword(GLOBAL_SHADER_SETTINGS_KEYWORD);
    }

    public void Step()
    {
        // Has to precede the direction upload below, because it may raise the very bit that block
        // tests. With an unrotated light, d is (0, 0, -1).
        if (m_Dirty.HasFlag(Dirty.HaveDirectionalLightTransform) && m_DirectionalLightTransform0 is { } light)
        {
            // Towards the light: the light shines along its forward.
            var d = Vector3.Transform(-Vector3.UnitZ, light.Rotation);
            // Exact comparison: any change in a component, however small, triggers an upload,
            // while a still light costs none.
            if (d.X != m_LastDirectionaLightDir0.X || d.Y != m_LastDirectionaLightDir0.Y || d.Z != m_LastDirectionaLightDir0.Z)
            {
                m_LastDirectionaLightDir0 = new Vector4(d, m_LastDirectionaLightDir0.W);
                m_Dirty |= Dirty.DirectionalLightDir0;
            }
        }
        else if (m_Dirty.HasFlag(Dirty.DirectionalLightDir0))
            m_LastDirectionaLightDir0 = new Vector4(0, 1, 0, m_LastDirectionaLightDir0.W);
        if (m_Dirty.HasFlag(Dirty.DirectionalLightDir0))
        {
            ShaderGlobals.SetVector(DIRECTIONAL_LIGHT_DIR0, m_LastDirectionaLightDir0);
            m_Dirty &= ~Dirty.DirectionalLightDir0;
        }
        if (m_Dirty.HasFlag(Dirty.AmbientLightColor))
        {
            ShaderGlobals.SetVector(AMBIENT_LIGHT_COLOR, AmbientVector(m_AmbientLightColor, m_AmbientLightIntensity));
            m_Dirty &= ~Dirty.AmbientLightColor;
        }
        if (m_Dirty.HasFlag(Dirty.DirectionalLightColor0))
        {
            // Scales all four components, alpha included: white at intensity 0.5 becomes (0.5,
            // 0.5, 0.5, 0.5). The ambient vector treats its fourth component differently.
            ShaderGlobals.SetVector(DIRECTIONAL_LIGHT_COLOR0, m_DirectionalLightColor0.ToVector4() * m_DirectionalLightDiffuseIntensity0);
            m_Dirty &= ~Dirty.DirectionalLightColor0;
        }
        if (m_Dirty.HasFlag(Dirty.Intensities))
        {
            ShaderGlobals.SetVector(GLOBAL_INTENSITIES, m_LastIntensities);
            m_Dirty &= ~Dirty.Intensities;
        }
    }

    /// <summary>(r × i, g × i, b × i, max(i, 1)).</summary>
    public static Vector4 AmbientVector(Color color, float intensity) => new(color.R * intensity, color.G * intensity, color.B * intensity, MathF.Max(intensity, 1f));
}
