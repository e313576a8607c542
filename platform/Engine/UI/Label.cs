using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>
/// A text label: font, size, style, colour, alignment, wrapping, vertical overflow, best fit, line spacing and rich
/// text. Its preferred width is the text on one line; its preferred height the text wrapped at its width.
/// The backend draws its <see cref="Layout"/> glyph by glyph.
/// </summary>
public class Label : MaskableGraphic, ILayoutElement
{
    private string? _text = "";
    // Set by SetCharArray: the label's own copy of the characters it shows, read as a string only when asked.
    private char[] _chars = [];
    private int _charCount;
    private bool _fromChars;
    private TextLayout? _reusedLayout;
    private TextGenerationSettings? _charSettings;
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _bestFit;
    private int _minSize = 10, _maxSize = 40;
    private TextLayout? _layout;
    private Rect _layoutRect;
    private float _preferredWidth = -1, _preferredHeight = -1, _preferredHeightFor = float.NaN;

    public string Text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (value.AsSpan().SequenceEqual(Characters)) return;
            _fromChars = false;
            _text = value;
            TextChanged();
        }
    }

    private ReadOnlySpan<char> Characters => _fromChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>
    /// Shows the characters <paramref name="start"/> to <paramref name="start"/> + <paramref name="length"/> of a
    /// caller's buffer, which may be rewritten afterwards: they are copied, nothing is done when they are what the
    /// label shows, and the label lays them out again into the same layout, so a line rewritten every frame makes no
    /// new objects once the label's buffers have grown.
    /// </summary>
    public void SetCharArray(char[] source, int start, int length)
    {
        var characters = source.AsSpan(start, length);
        if (characters.SequenceEqual(Characters)) return;
        if (_chars.Length < length) _chars = new char[Math.Max(length, _chars.Length * 2)];
        characters.CopyTo(_chars);
        _charCount = length;
        _fromChars = true;
        _text = null;
        TextChanged();
    }
    public Font Font { get => _font ??= Font.Default; set { if (!ReferenceEquals(_font, value)) { _font = value; Changed(); } } }
    public int FontSize { get => _fontSize; set { value = Math.Max(1, value); if (_fontSize != value) { _fontSize = value; Changed(); } } }
    public FontStyle FontStyle { get => _fontStyle; set { if (_fontStyle != value) { _fontStyle = value; Changed(); } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Changed(); } } }
    public bool SupportRichText { get => _richText; set { if (_richText != value) { _richText = value; Changed(); } } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; Changed(); } } }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow != value) { _horizontalOverflow = value; Changed(); } } }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow != value) { _verticalOverflow = value; Changed(); } } }
    public bool ResizeTextForBestFit { get => _bestFit; set { if (_bestFit != value) { _bestFit = value; Changed(); } } }
    public int ResizeTextMinSize { get => _minSize; set { if (_minSize != value) { _minSize = value; Changed(); } } }
    public int ResizeTextMaxSize { get => _maxSize; set { if (_maxSize != value) { _maxSize = value; Changed(); } } }

    /// <summary>The text as laid out in the current rectangle (computed on demand).</summary>
    public TextLayout Layout
    {
        get
        {
            var r = RectTransform.Rect;
            if (_layout is null || r != _layoutRect)
            {
                _layoutRect = r;
                _layout = _fromChars
                    ? TextGenerator.Generate(Characters, CharSettings(r), _reusedLayout ??= new TextLayout())
                    : TextGenerator.Generate(_text!, Settings(r));
            }
            return _layout;
        }
    }

    public TextGenerationSettings Settings(Rect rect) => new()
    {
        Font = Font,
        FontSize = _fontSize,
        FontStyle = _fontStyle,
        LineSpacing = _lineSpacing,
        RichText = _richText,
        Alignment = _alignment,
        HorizontalOverflow = _horizontalOverflow,
        VerticalOverflow = _verticalOverflow,
        ResizeTextForBestFit = _bestFit,
        ResizeTextMinSize = _minSize,
        ResizeTextMaxSize = _maxSize,
        Color = Color,
        Rect = rect,
    };

    // The settings of the character path, kept while only the characters change.
    private TextGenerationSettings CharSettings(Rect rect)
    {
        if (_charSettings is { } kept && kept.Rect == rect && kept.Color == Color) return kept;
        return _charSettings = Settings(rect);
    }

    private void Changed()
    {
        _charSettings = null;
        TextChanged();
    }

    private void TextChanged()
    {
        _layout = null;
        _preferredWidth = _preferredHeight = -1;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    public override void SetVerticesDirty()
    {
        _layout = null;
        base.SetVerticesDirty();
    }

    /// <summary>Glyphs are drawn from the layout, not from a mesh.</summary>
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    // ----- layout -----

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0;
    public virtual float MinHeight => 0;
    public virtual float FlexibleWidth => -1;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;

    // Layout asks for these several times per pass; they are kept until the text or its settings change.
    public virtual float PreferredWidth => _preferredWidth >= 0
        ? _preferredWidth
        : _preferredWidth = TextGenerator.PreferredWidth(Text, Settings(new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity)));

    public virtual float PreferredHeight
    {
        get
        {
            var width = RectTransform.Rect.Width;
            if (_preferredHeight >= 0 && _preferredHeightFor == width) return _preferredHeight;
            _preferredHeightFor = width;
            return _preferredHeight = TextGenerator.PreferredHeight(Text, Settings(new Rect(0, 0, width, float.PositiveInfinity)));
        }
    }
}
