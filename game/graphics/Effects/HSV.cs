/*
 * Each Update compares the six public settings with those last seen and stops there when none
 * differ. On a change it makes the material copy if there is none yet, folds hue, saturation and
 * value into three matrix rows, and sends the rows with contrast, brightness and factor to the
 * copy. Start registers the colour shaders before it first tries to make that copy.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// Turns a raw image's hue, saturation and value with a colour matrix (a hue turn in YIQ space) and adds contrast and
/// brightness, through a copy of the colour-matrix material.
/// </summary>
public sealed class HSV : Behaviour
{
    public RawImage? sprite;
    public Material? material;
    public float Hue;
    public float Saturate = 1f;
    public float Value = 1f;
    public float Contrast;
    public float Brightness;
    public float Factor = 1f;
    private Material? _work;
    private Vector4 _row1, _row2, _row3;
    /// <summary>
    /// No ordinary setting equals float.MinValue, so the first Update counts as a change and fills
    /// the rows.
    /// </summary>
    private float _h = float.MinValue, _s = float.MinValue, _v = float.MinValue, _b = float.MinValue, _c = float.MinValue, _f = float.MinValue;

    public Color color
    {
        get => sprite!.Color;
        set => sprite!.Color = value;
    }

    public Material? WorkMaterial => _work;
    public (Vector4 Row1, Vector4 Row2, Vector4 Row3) Rows => (_row1, _row2, _row3);

    public void InitMaterial()
    {
        // Does nothing once a copy exists, or while the material, the image or its texture is
        // missing, so it can be called repeatedly.
        if (material is null || _work is not null || sprite?.MainTexture is not { } texture) return;
        // The settings go to a copy, so other users of the source material keep their look.
        var copy = new Material(material) { MainTexture = texture };
        sprite.Material = copy;
        _work = copy;
    }

    protected override void Start()
    {
        UiColourShaders.EnsureRegistered();
        InitMaterial();
    }

    protected override void Update()
    {
        if (!HasChanged()) return;
        InitMaterial();
        if (_work is null) return;
        UpdateTransformHSV(Hue, Saturate, Value);
        UpdateUniform(_work);
    }

    /// <summary>
    /// Records the current settings as it compares them, so a second call without a new change
    /// returns false.
    /// </summary>
    public bool HasChanged()
    {
        if (_h == Hue && _s == Saturate && _v == Value && _b == Brightness && _c == Contrast && _f == Factor) return false;
        (_h, _s, _v, _b, _c, _f) = (Hue, Saturate, Value, Brightness, Contrast, Factor);
        return true;
    }

    public void UpdateTransformHSV(float hue, float saturation, float value)
    {
        const float Pi = 3.1415927f;
        var u = saturation * value * MathF.Cos(hue * Pi / 180f);
        var w = saturation * value * MathF.Sin(hue * Pi / 180f);
        var v = value;
        // Hue 0 with saturation and value 1 gives u = 1 and w = 0, hence (1, 0, 0) here and nearly
        // the identity overall. Saturation 0 makes u and w zero, so all three rows become the grey
        // weights 0.299, 0.587, 0.114 times the value.
        _row1 = new Vector4(0.299f * v + 0.701f * u + 0.168f * w, 0.587f * v - 0.587f * u + 0.330f * w, 0.114f * v - 0.114f * u - 0.497f * w, 0);
        _row2 = new Vector4(0.299f * v - 0.299f * u - 0.328f * w, 0.587f * v + 0.413f * u + 0.035f * w, 0.114f * v - 0.114f * u + 0.292f * w, 0);
        _row3 = new Vector4(0.299f * v - 0.300f * u + 1.250f * w, 0.587f * v - 0.588f * u - 1.050f * w, 0.114f * v + 0.886f * u - 0.203f * w, 0);
    }

    public void UpdateUniform(Material? target)
    {
        if (target is null) return;
        target.SetVector("_Row1", _row1);
        target.SetVector("_Row2", _row2);
        target.SetVector("_Row3", _row3);
        var contrast = (Contrast + 100f) / 100f;
        // Contrast 0 gives factor 1 and 100 gives 2² = 4; -100 would give 0 and is held at 0.0001.
        target.SetFloat("_Contrast", Math.Clamp(contrast * contrast, 0.0001f, 100f));
        target.SetFloat("_Brightness", Brightness);
        target.SetFloat("_Factor", Factor);
    }
}
