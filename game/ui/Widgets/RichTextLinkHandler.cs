using System.Numerics;
using System.Text.RegularExpressions;
using Brask.Game.App.Errors;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Widgets;

public sealed record LinkInfo(string linkId, string linkURL);

/// <summary>
/// Opens the link of a rich-text label under a click: the label's text marks links as &lt;link="id"&gt;text&lt;/link&gt;;
/// the URL is the table's entry for the id, else the link's visible text. Only absolute http(s) addresses open.
/// </summary>
public sealed partial class RichTextLinkHandler : Behaviour, IPointerClickHandler
{
    /// <summary>The desktop's opener, set once at boot; a handler's own <see cref="openUrl"/> wins.</summary>
    public static Action<string>? DefaultOpenUrl;

    public Label? text;
    public LinkInfo[] links = Array.Empty<LinkInfo>();
    public Action<string>? openUrl;
    private Dictionary<string, string> linksCache = new(StringComparer.Ordinal);
    private readonly List<(int start, int end, string id, string visible)> _spans = new();
    private string? _shownText;

    protected override void Awake()
    {
        // Ids must be unique: a duplicate fails here, when the component is created.
        linksCache = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var link in links)
            linksCache.Add(link.linkId, link.linkURL);
    }

    protected override void Update()
    {
        if (text != null && !ReferenceEquals(text.Text, _shownText))
            Refresh();
    }

    /// <summary>Takes the link marks out of the label's text, keeping where each link's characters lie.</summary>
    public void Refresh()
    {
        _spans.Clear();
        if (text == null)
            return;
        var raw = text.Text;
        var shown = new System.Text.StringBuilder();
        var at = 0;
        foreach (Match m in LinkPattern().Matches(raw))
        {
            shown.Append(raw, at, m.Index - at);
            var start = Count(shown.ToString());
            shown.Append(m.Groups["text"].Value);
            _spans.Add((start, Count(shown.ToString()), m.Groups["id"].Value, RichText.Strip(m.Groups["text"].Value)));
            at = m.Index + m.Length;
        }
        shown.Append(raw, at, raw.Length - at);
        _shownText = shown.ToString();
        text.Text = _shownText;
    }

    private int Count(string shownSoFar) => RichText.Parse(shownSoFar, text!.SupportRichText).Count;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (text == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(text.RectTransform, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        if (LinkAt(local) is { } link)
            Open(link);
    }

    /// <summary>The id and visible text of the link under a point of the label's own space, if any.</summary>
    public (string id, string visible)? LinkAt(Vector2 local)
    {
        if (text == null)
            return null;
        if (_shownText == null)
            Refresh();
        var layout = text.Layout;
        foreach (var line in layout.Lines)
        {
            if (local.Y > line.Top || local.Y < line.Top - line.Height)
                continue;
            for (var i = line.StartChar; i < line.EndChar && i + 1 < layout.CaretPositions.Count; i++)
            {
                if (local.X < layout.CaretPositions[i].X || local.X >= layout.CaretPositions[i + 1].X)
                    continue;
                foreach (var span in _spans)
                    if (i >= span.start && i < span.end)
                        return (span.id, span.visible);
                return null;
            }
        }
        return null;
    }

    public void Open((string id, string visible) link)
    {
        var url = linksCache.TryGetValue(link.id, out var cached) ? cached : link.visible;
        if (!WebLink.IsWeb(url))
        {
            EngineLog.Warning("Refused to open a text link that is not an http(s) address.");
            return;
        }
        (openUrl ?? DefaultOpenUrl)?.Invoke(url.Trim());
    }

    [GeneratedRegex("<link=\"?(?<id>[^\">]*)\"?>(?<text>.*?)</link>", RegexOptions.Singleline)]
    private static partial Regex LinkPattern();
}
