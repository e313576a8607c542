using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// Greys out a group of graphics by one saturation value: the images through a copy of the saturation material, the
/// texts by blending their colour at enabling toward its grey.
/// </summary>
public sealed class UISaturateGroup : Behaviour
{
    public const string Keyword = "_UI_SATURATION_CONTROL";
    public const string SaturationProperty = "_Saturation";

    public sealed class TextOrigin
    {
        public Color color;
        public Label text = null!;
    }

    public Graphic[] graphics = [];
    public float Saturate = 1f;
    public Material? material;
    private float _saturate = -1f;
    private Material? _material;
    private List<TextOrigin> _textOrigins = new();

    public Material? WorkMaterial => _material;

    protected override void OnEnable()
    {
        UiColourShaders.EnsureRegistered();
        _material = new Material(material!);
        _textOrigins = new List<TextOrigin>();
        foreach (var g in graphics)
            if (g is Label label) _textOrigins.Add(new TextOrigin { color = label.Color, text = label });
        _material.EnableKeyword(Keyword);
        foreach (var g in graphics)
            if (!_textOrigins.Exists(t => ReferenceEquals(t.text, g))) g.Material = _material;
    }

    protected override void Update() => UpdateSaturate();

    public void UpdateSaturate()
    {
        if (!(MathF.Abs(_saturate - Saturate) > 0.01f)) return;
        _saturate = Saturate;
        _material!.SetFloat(SaturationProperty, Saturate);
        var s = Math.Clamp(_saturate, 0f, 1f);
        foreach (var origin in _textOrigins)
        {
            var c = origin.color;
            var y = ColorToGrayScale(c).R;
            origin.text.Color = new Color(y + (c.R - y) * s, y + (c.G - y) * s, y + (c.B - y) * s, c.A);
        }
    }

    public static Color ColorToGrayScale(Color c)
    {
        var y = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return new Color(y, y, y, c.A);
    }

    public void SetSaturateValue(float value) => Saturate = value;
}

/// <summary>Sets its group's saturation when enabled and when disabled; the group applies it in its next frame.</summary>
public sealed class UISaturateGroupControl : Behaviour
{
    public UISaturateGroup? targetSaturateGroup;
    public float onEnableSaturateValue = 1f;
    public float onDisableSaturateValue;

    protected override void OnEnable()
    {
        targetSaturateGroup!.Saturate = onEnableSaturateValue;
    }

    protected override void OnDisable()
    {
        targetSaturateGroup!.Saturate = onDisableSaturateValue;
    }
}
