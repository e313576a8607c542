namespace Platform.Engine.Rendering;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Text placed in the world at its transform, facing the camera. Its height in world units is
/// <see cref="CharacterSize"/> × <see cref="FontSize"/> / 10 per line.
/// </summary>
public sealed class TextMesh : RenderComponent
{
    public string Text { get; set; } = "";
    public int FontSize { get; set; } = 10;
    public float CharacterSize { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Height of one line in world units.</summary>
    public float LineHeight => CharacterSize * FontSize / 10f;

    private protected override void Register(RenderRegistry registry, bool on) => registry.SetText(this, on);
}
