/*
 * Defines the settings components that effects read their parameters from, and the lookup textures
 * of the colour corrections. Each class names its effect type, and that effect casts the settings
 * back to the class it expects. Clone copies this component into another, while Blend writes a mix
 * of two others into this one: numbers are interpolated, and switches are generally on if either
 * side has them on. Overrides of Blend call the base first, which combines the enabled flags. The
 * baked ramps keep a dirty flag and are rebuilt when next read, so changes to a gradient or curve
 * must set it.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

/// <summary>
/// The numbers take part in arithmetic: depth of field runs 2 * quality + 1 passes, so Low gives 3
/// and VeryHigh gives 9.
/// </summary>
public enum BlurQuality
{
    Low = 1,
    Medium = 2,
    High = 3,
    VeryHigh = 4,
}

public enum BlurSize
{
    Quarter = 0,
    Half = 1,
}

/// <summary>
/// A higher number means a smaller texture, and the blend of the distortion settings depends on
/// that order.
/// </summary>
public enum DistortionResolution
{
    Full = 0,
    Half = 1,
    Quarter = 2,
    Eighth = 3,
}

/// <summary>
/// Here the higher number is the larger buffer, the reverse of DistortionResolution.
/// </summary>
public enum VelocityBufferSize
{
    Quarter = 0,
    Half = 1,
}

/// <summary>
/// The settings of one post effect, a component beside its configuration: the effect runs while the component is
/// enabled and reads its parameters here. Clone copies into another component of the same class; Blend writes the
/// blend of two into this one.
/// </summary>
public abstract class PostEffectSettings : Behaviour
{
    /// <summary>
    /// Reflected fields by concrete settings class, so that the lookup through reflection is kept
    /// for later clones. It is static and concurrent, as all the settings share it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ClonedFields = new();

    /// <summary>
    /// Must name the effect whose methods cast to this settings class; a wrong pairing fails with
    /// an invalid cast once the effect reads its parameters.
    /// </summary>
    public abstract Type GetPostEffectType();

    /// <summary>Copies the enabled flag and every public field of the class (all but those marked <see cref="NotClonedAttribute"/>).</summary>
    public void Clone(PostEffectSettings other)
    {
        other.Enabled = Enabled;
        CloneFields(other);
    }

    protected virtual void CloneFields(PostEffectSettings other)
    {
        // The target has to be of this class or derived from it, because the fields found on this
        // type are set on it.
        if (!GetType().IsInstanceOfType(other)) throw new InvalidCastException();
        // Fields declared by the settings base itself or above it are left out, while those of an
        // intermediate class are kept, so the lens glare settings also copy the bloom fields.
        // Reference fields are copied as references, so both components then share the object.
        foreach (var field in ClonedFields.GetOrAdd(GetType(), static type => type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                     .Where(f => f.DeclaringType!.IsSubclassOf(typeof(PostEffectSettings)) && !f.IsDefined(typeof(NotClonedAttribute)))
                     .ToArray()))
            field.SetValue(other, field.GetValue(this));
    }

    /// <summary>
    /// The factor plays no part: an effect enabled on one side runs during the whole blend, even at
    /// factor 0. Its strength has to fade through its parameters.
    /// </summary>
    public virtual void Blend(PostEffectSettings from, PostEffectSettings to, float factor) => Enabled = from.Enabled || to.Enabled;

    protected override void Awake() => MarkConfiguration();

    protected override void OnDestroy() => MarkConfiguration();

    /// <summary>
    /// A component without a configuration beside it is accepted and marks nothing.
    /// </summary>
    protected void MarkConfiguration() => GetComponent<PostProcessConfiguration>()?.MarkChanged();

    /// <summary>
    /// The factor is clamped, so values never overshoot: from 2 to 6, a factor of 0.25 gives 3 and
    /// 1.5 gives 6.
    /// </summary>
    protected static float Lerp(float from, float to, float factor) => from + Math.Clamp(factor, 0f, 1f) * (to - from);

    protected static Vector4 Lerp(Vector4 from, Vector4 to, float factor) => from + Math.Clamp(factor, 0f, 1f) * (to - from);

    protected static Color Lerp(Color from, Color to, float factor) => new(Lerp(from.R, to.R, factor), Lerp(from.G, to.G, factor),
        Lerp(from.B, to.B, factor), Lerp(from.A, to.A, factor));

    /// <summary>The other side read as this class; another class is a fault of the caller.</summary>
    protected static T As<T>(PostEffectSettings settings) where T : PostEffectSettings => (T)settings;
}

/// <summary>A settings field that a clone leaves at the copy's own value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute
{
}

/// <summary>
/// Has no parameters; the enabled flag is all there is to clone or blend.
/// </summary>
public sealed class AntialiasingPostEffectSettings : PostEffectSettings
{
    public override Type GetPostEffectType() => typeof(AntialiasingPostEffect);
}

public class BloomPostEffectSettings : PostEffectSettings
{
    public BlurQuality blurQuality = BlurQuality.Medium;
    public bool preserveSmallAreas;
    public bool masked;
    public float blackThreshold;
    public float intensity = 1f;
    public float blurSpread = 1f;
    public Vector4 saturation = new(0.299f, 0.587f, 0.114f, 1f);

    public override Type GetPostEffectType() => typeof(BloomPostEffect);

    /// <summary>
    /// The blur quality is not blended: it is a discrete step, and this component keeps its own
    /// value.
    /// </summary>
    public override void Blend(PostEffectSettings from, PostEffectSettings to, float factor)
    {
        base.Blend(from, to, factor);
        var a = As<BloomPostEffectSettings>(from);
        var b = As<BloomPostEffectSettings>(to);
        preserveSmallAreas = a.preserveSmallAreas || b.preserveSmallAreas;
        masked = a.masked || b.masked;
        blackThreshold = Lerp(a.blackThreshold, b.blackThreshold, factor);
        blurSpread = Lerp(a.blurSpread, b.blurSpread, factor);
        intensity = Lerp(a.intensity, b.intensity, factor);
        saturation = Lerp(a.saturation, b.saturation, factor);
    }
}

public sealed class BloomWithLensGlarePostEffectSettings : BloomPostEffectSettings
{
    public GpuTexture? dirtyTexture;
    public float dirtyIntensity;

    public override Type GetPostEffectType() => typeof(BloomWithLensGlarePostEffect);

    /// <summary>
    /// Both sides must be lens glare settings; plain bloom settings fail the cast. The dirt texture
    /// is not blended and stays this component's own.
    /// </summary>
    public override void Blend(PostEffectSettings from, PostEffectSettings to, float factor)
    {
        base.Blend(from, to, factor);
        dirtyIntensity = Lerp(As<BloomWithLensGlarePostEffectSettings>(from).dirtyIntensity, As<BloomWithLensGlarePostEffectSettings>(to).dirtyIntensity, factor);
    }
}

public sealed class BlurPostEffectSettings : PostEffectSettings
{
    public BlurSize blurSize = BlurSize.Quarter;
    public BlurQuality blurQuality = BlurQuality.Low;
    public float blurSpread = 1f;

    public override Type GetPostEffectType() => typeof(BlurPostEffect);

    /// <summary>
    /// Only the spread is interpolated; size and quality keep this component's values.
    /// </summary>
    public override void Blend(PostEffectSettings from, PostEffectSettings to, float factor)
    {
        base.Blend(from, to, factor);
        blurSpread = Lerp(As<BlurPostEffectSettings>(from).blurSpread, As<BlurPostEffectSettings>(to).blurSpread, factor);
    }
}

public sealed class ChromaticAberrationPostEffectSettings : PostEffectSettings
{
    public float aberration;

    public override Type GetPostEffectType() => typeof(ChromaticAberrationPostEffect);

    public override void Blend(PostEffectSettings from, PostEffectSettings to, float factor)
    {
        base.Blend(from, to, factor);
        aberration = Lerp(As<ChromaticAberrationPostEffectSettings>(from).aberration, As<ChromaticAberrationPostEffectSettings>(to).aberration, factor);
    }
}

/// <summary>The lookup texture of the colour correction.</summary>
public interface IColorCorrectionRamp
{
    GpuTexture? colorCorrectionRamp { get; }
}

/// <summary>A colour gradient baked into a lookup texture of <see cref="resolution"/> texels.</summary>
[Serializable]
public sealed class GradientRamp
{
    public Gradient gradient = new();
    private GpuTexture? _ramp;
    private int _resolution = 256;
    /// <summary>
    /// Starts true, so the first read bakes the ramp. Only MarkDirty sets it again.
    /// </summary>
    private bool _isDirty = true;

    public GpuTexture ramp
    {
        get
        {
            if (_ramp is null || _isDirty) Rebuild();
            return _ramp!;
        }
    }

    public int resolution
    {
        get => _resolution;
        set => SetResolution(value);
    }

    private void SetResolution(int value)
    {
        // A size the device refuses keeps the old one; either way the ramp is baked again.
        var refused = _ramp is not null && (value <= 0 || value > Gpu.Current.MaxTextureSize);
        if (!refused)
        {
            _resolution = value;
            // A texture of another width cannot be reused. It is destroyed and the field cleared,
            // so that Rebuild makes one of the new size.
            if (_ramp is not null && _ramp.Width != value)
            {
                Gpu.Current.Destroy(_ramp);
                _ramp = null;
            }
        }
        Rebuild();
    }

    private void Rebuild()
    {
        if (_ramp is null)
        {
            _ramp = new GpuTexture(nameof(GradientRamp) + " Ramp", _resolution, 1);
            Gpu.Current.Create(_ramp);
        }
        var texels = new Color[_resolution];
        // Dividing by the last index makes the final texel hit the gradient's end: with 256
        // texels, 255 / 255 = 1. The minimum of 1 keeps a single-texel ramp from dividing by zero;
        // it samples position 0.
        var last = Math.Max(1, _resolution - 1);
        for (var i = 0; i < _resolution; i++) texels[i] = gradient.Evaluate(i / (float)last);
        _ramp.SetPixels(texels);
        _isDirty = false;
    }

    /// <summary>
    /// The gradient is a plain public field, so replacing or editing it goes unnoticed; call this
    /// afterwards, or the old ramp stays in use.
    /// </summary>
    public void MarkDirty() => _isDirty = true;
}

/// <summary>
/// Has no Blend of its own, so a blend sets the enabled flag and leaves the ramp alone.
/// </summary>
public sealed class ColorCorrectionGradientRampPostEffectSettings : PostEffectSettings, IColorCorrectionRamp
{
    /// <summary>
    /// A clone takes over this reference, so both components then use one ramp and one texture, and
    /// an edit through either shows in both.
    /// </summary>
    public GradientRamp gradientRamp = new();

    public override Type GetPostEffectType() => typeof(ColorCorrectionPostEffect);

    public GpuTexture? colorCorrectionRamp => gradientRamp.ramp;
}

/// <summary>Colour correction by curves, brightness, contrast and gamma, baked into a 256 x 1 ramp.</summary>
public sealed class ColorCorrectionPostEffectSettings : PostEffectSettings, IColorCorrectionRamp
{
    public const int RampTextureSize = 256;

    /// <summary>
    /// With these straight curves, brightness 0, contrast 1 and gamma 1, the ramp returns its input
    /// unchanged.
    /// </summary>
    private AnimationCurve _red = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private AnimationCurve _green = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private AnimationCurve _blue = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private float _brightness;
    private float _contrast = 1f;
    private float _gamma = 1f;

    // An edit of any value marks the ramp dirty; it is rebuilt at its next read.
    public AnimationCurve red { get => _red; set => Edit(ref _red, value); }
    public AnimationCurve green { get => _green; set => Edit(ref _green, value); }
    public AnimationCurve blue { get => _blue; set => Edit(ref _blue, value); }
    public float brightness { get => _brightness; set => Edit(ref _brightness, value); }
    public float contrast { get => _contrast; set => Edit(ref _contrast, value); }
    public float gamma { get => _gamma; set => Edit(ref _gamma, value); }

    /// <summary>
    /// Marks the ramp dirty even if the value is the same as before.
    /// </summary>
    private void Edit<T>(ref T field, T value)
    {
        field = value;
        _dirty = true;
    }

    private GpuTexture? _ramp;
    /// <summary>
    /// The baked colours are also kept in memory, because Clone and Blend work on them and not on
    /// the curves.
    /// </summary>
    private Color[] _texels = new Color[RampTextureSize];
    private bool _dirty = true;

    public override Type GetPostEffectType() => typeof(ColorCorrectionPostEffect);

    // Builds its ramp when made; it does not mark the configuration.
    protected override void Awake() => Rebuild();

    /// <summary>
    /// Needed after changing keys inside a curve object, since that does not pass through the
    /// property setters.
    /// </summary>
    public void MarkDirty() => _dirty = true;

    public GpuTexture? colorCorrectionRamp
    {
        get
        {
            if (_dirty) Rebuild();
            return _ramp;
        }
    }

    public IReadOnlyList<Color> texels => _texels;

    private void Rebuild()
    {
        for (var i = 0; i < RampTextureSize; i++)
        {
            // Positions run from 0 to 255 / 256, so texel 128 samples the curves at 0.5.
            var t = i / (float)RampTextureSize;
            _texels[i] = new Color(Channel(red, t), Channel(green, t), Channel(blue, t), 1f);
        }
        Upload();
        _dirty = false;
    }

    /// <summary>
    /// Contrast scales around 0.5, then brightness is added, then gamma applied as a power. A curve
    /// value of 0.75 with contrast 2, brightness -0.2 and gamma 2 goes to 1.0, 0.8 and finally
    /// 0.64.
    /// </summary>
    private float Channel(AnimationCurve curve, float t) => MathF.Pow(brightness + ((curve.Evaluate(t) - 0.5f) * contrast + 0.5f), gamma);

    /// <summary>
    /// Creates the texture on first use and afterwards refills the same one, so a blend in each
    /// frame allocates no new texture.
    /// </summary>
    private void Upload()
    {
        if (_ramp is null)
        {
            _ramp = new GpuTexture(nameof(ColorCorrectionPostEffectSettings) + " Ramp", RampTextureSize, 1);
            Gpu.Current.Create(_ramp);
        }
        _ramp.SetPixels(_texels.ToArray());
    }

    // A copy takes the baked ramp, not the curves it was baked from.
    protected override void CloneFields(PostEffectSettings other)
    {
        // The override is needed because the values sit in private fields, which the reflection in
        // the base does not collect.
        var o = As<ColorCorrectionPostEffectSettings>(other);
        o._texels = _texels.ToArray();
        o.Upload();
        // The copy still has its own curves. Left dirty, its next read would bake those over the
        // copied ramp, and so will any later edit of the copy.
        o._dirty = false;
    }

    public override void Blend(PostEffectSettings from, PostEffectSettings to, float factor)
    {
        base.Blend(from, to, factor);
        var a = As<ColorCorrectionPostEffectSettings>(from)._texels;
        var b = As<ColorCorrectionPostEffectSettings>(to)._texels;
        // Mixes the baked colours texel by texel: 0.2 and 0.6 at factor 0.25 give 0.3. Two
        // corrections with quite different curves can therefore be blended without combining the
        // curves.
        for (var i = 0; i < RampTextureSize; i++) _texels[i] = Lerp(a[i], b[i], factor);
        Upload();
        // Keeps the next read from replacing the blended ramp with one baked from this component's
        // own curves.
        _dirty = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The ramp was created by this component, and Clone gives the copy a texture of its own,
        // so no other settings lose theirs.
        if (_ramp is not null) Gpu.Current.Destroy(_ramp);
    }
}

/// <summary>
/// Uses a ready-made texture that is assigned from outside, so nothing is baked or destroyed here.
/// A clone refers to the same texture, and a blend sets only the enabled flag.
/// </summary>
public sealed class ColorCorrectionRampPostEffectSettings : PostEffectSettings, IColorCorrectionRamp
{
    public GpuTexture? _ColorCorrectionRamp;

    public override Type GetPostEffectType() => typeof(ColorCorrectionPostEffect);

    public GpuTexture? colorCorrectionRamp => _ColorCorrectionRamp;
}

public sealed class DepthOfFieldPostEffectSettings : PostEffectSettings
{
    // The debug view stays off in a copy.
    [NotCloned] public bool visualize;
    /// <summary>
    /// Not blended, as a change makes the effect ask for a pipeline reset.
    /// </summary>
    public BlurQuality blurQuality = BlurQuality.Medium;
    public float blurSpread = 1f;
    public float focusDistance = 70f;
    public float nearPlane = 10f;
    public float farPlane = 150f;

    public override Type GetPostEffectType() => typeof(DepthOfFieldPostEffect);

    /// <summary>
    /// If near &lt;= focus &lt;= far holds on both sides, it holds for the blend too, since all
    /// three use the same factor. Halfway between focus 70 and 30 the focus is 50.
    /// </summary>
    public override void Blend(PostEffectSettings from, PostEffectSettings to, float factor)
    {
        base.Blend(from, to, factor);
        var a = As<DepthOfFieldPostEffectSettings>(from);
        var b = As<DepthOfFieldPostEffectSettings>(to);
        blurSpread = Lerp(a.blurSpread, b.blurSpread, factor);
        focusDistance = Lerp(a.focusDistance, b.focusDistance, factor);
        nearPlane = Lerp(a.nearPlane, b.nearPlane, factor);
        farPlane = Lerp(a.farPlane, b.farPlane, factor);
    }
}

public sealed class DesaturationPostEffectSettings : PostEffectSettings
{
    public Vector4 saturation = new(0.299f, 0.587f, 0.114f, 1f);

    public override Type GetPostEffectType() => typeof(DesaturationPostEffect);

    /// <summary>
    /// The vector is interpolated by component, w included.
    /// </summary>
    public override void Blend(PostEffectSettings from, PostEffectSettings to, float factor)
    {
        base.Blend(from, to, factor);
        saturation = Lerp(As<DesaturationPostEffectSettings>(from).saturation, As<DesaturationPostEffectSettings>(to).saturation, factor);
    }
}

public sealed class DistortionPostEffectSettings : PostEffectSettings
{
    /// <summary>
    /// Selects no layer by default, so a mask has to be set before anything distorts the picture.
    /// </summary>
    public LayerMask distortLayerMask = LayerMask.Nothing;
    public DistortionResolution resolution = DistortionResolution.Full;
    public bool accountSceneDepth;
    public float distortionFactor;

    public override Type GetPostEffectType() => typeof(DistortionPostEffect);

    public override void Blend(PostEffectSettings from, PostEffectSettings to, float factor)
    {
        base.Blend(from, to, factor);
        var a = As<DistortionPostEffectSettings>(from);
        var b = As<DistortionPostEffectSettings>(to);
        distortionFactor = Lerp(a.distortionFactor, b.distortionFactor, factor);
        // The union of both layer sets, whatever the factor: masks 1 and 2 give 3.
        distortLayerMask = new LayerMask(a.distortLayerMask.Value | b.distortLayerMask.Value);
        // The smaller texture of the two, from the first frame of the blend.
        resolution = (DistortionResolution)Math.Max((int)a.resolution, (int)b.resolution);
        // On if either side wants it; the effect follows the change in its next Tick without a
        // reset.
        accountSceneDepth = a.accountSceneDepth || b.accountSceneDepth;
    }
}

public sealed class MotionBlurPostEffectSettings : PostEffectSettings
{
    // The velocity buffer size stays at its default in a copy.
    [NotCloned] public VelocityBufferSize velocityBufferSize = VelocityBufferSize.Quarter;
    public float blurScale = 1f;
    public bool stretchBlurredGeometry;
    public bool perspectiveCorrectVelocity;
    public LayerMask cullingMask = LayerMask.Everything;

    public override Type GetPostEffectType() => typeof(MotionBlurPostEffect);

    /// <summary>
    /// The velocity buffer size is left out, because changing it makes the effect ask for a
    /// pipeline reset. The layer masks are united and the switches combined, so only the blur scale
    /// moves gradually.
    /// </summary>
    public override void Blend(PostEffectSettings from, PostEffectSettings to, float factor)
    {
        base.Blend(from, to, factor);
        var a = As<MotionBlurPostEffectSettings>(from);
        var b = As<MotionBlurPostEffectSettings>(to);
        blurScale = Lerp(a.blurScale, b.blurScale, factor);
        stretchBlurredGeometry = a.stretchBlurredGeometry || b.stretchBlurredGeometry;
        perspectiveCorrectVelocity = a.perspectiveCorrectVelocity || b.perspectiveCorrectVelocity;
        cullingMask = new LayerMask(a.cullingMask.Value | b.cullingMask.Value);
    }
}

public sealed class RadialBlurPostEffectSettings : PostEffectSettings
{
    /// <summary>
    /// The default centre lies halfway across the viewport on both axes.
    /// </summary>
    public float viewportX = 0.5f;
    public float viewportY = 0.5f;
    public float blurSpread = 16f;

    public override Type GetPostEffectType() => typeof(RadialBlurPostEffect);

    /// <summary>
    /// Centre and spread move together, so a blend between two centres passes through the points
    /// between them.
    /// </summary>
    public override void Blend(PostEffectSettings from, PostEffectSettings to, float factor)
    {
        base.Blend(from, to, factor);
        var a = As<RadialBlurPostEffectSettings>(from);
        var b = As<RadialBlurPostEffectSettings>(to);
        viewportX = Lerp(a.viewportX, b.viewportX, factor);
        viewportY = Lerp(a.viewportY, b.viewportY, factor);
        blurSpread = Lerp(a.blurSpread, b.blurSpread, factor);
    }
}

public sealed class SinewaveDistortionPostEffectSettings : PostEffectSettings
{
    public float speed = 2f;
    public float xShearDist = 0.005f;
    public float yShearDist = 0.005f;
    /// <summary>
    /// Counted in whole waves; the effect multiplies by two pi before passing them to the shader.
    /// </summary>
    public float xCycles = 2f;
    public float yCycles = 2f;

    public override Type GetPostEffectType() => typeof(SinewaveDistortionPostEffect);

    public override void Blend(PostEffectSettings from, PostEffectSettings to, float factor)
    {
        base.Blend(from, to, factor);
        var a = As<SinewaveDistortionPostEffectSettings>(from);
        var b = As<SinewaveDistortionPostEffectSettings>(to);
        speed = Lerp(a.speed, b.speed, factor);
        xShearDist = Lerp(a.xShearDist, b.xShearDist, factor);
        yShearDist = Lerp(a.yShearDist, b.yShearDist, factor);
        xCycles = Lerp(a.xCycles, b.xCycles, factor);
        yCycles = Lerp(a.yCycles, b.yCycles, factor);
    }
}

public sealed class VignettingPostEffectSettings : PostEffectSettings
{
    /// <summary>
    /// Opaque black by default; the effect sends its complement to the shader.
    /// </summary>
    public Color vignetteColor = new(0f, 0f, 0f, 1f);

    public override Type GetPostEffectType() => typeof(VignettingPostEffect);

    /// <summary>
    /// The colour is blended before the effect takes its complement. Both steps are linear, so
    /// blending the complements would give the same result.
    /// </summary>
    public override void Blend(PostEffectSettings from, PostEffectSettings to, float factor)
    {
        base.Blend(from, to, factor);
        vignetteColor = Lerp(As<VignettingPostEffectSettings>(from).vignetteColor, As<VignettingPostEffectSettings>(to).vignetteColor, factor);
    }
}
