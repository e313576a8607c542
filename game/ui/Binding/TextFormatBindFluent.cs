using Platform.Engine.UI;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>
/// Fills the named placeholders of a format on a label one argument at a time and rewrites the whole text after each.
/// No guard: a bad format, a gone label or a name that is not a placeholder reaches whoever gave the value.
/// </summary>
public class TextFormatBindFluent
{
    private readonly Label _text;
    private readonly FormatString _formatString;
    private readonly IFormatProvider? _formatProvider;
    private readonly object?[] _args;

    public TextFormatBindFluent(Label text, FormatString formatString, IFormatProvider? formatProvider)
    {
        _text = text;
        _formatString = formatString;
        _formatProvider = formatProvider;
        _args = new object?[formatString.propertyNames.Length];
    }

    public int IndexOf(string name) => Array.IndexOf(_formatString.propertyNames, name);

    public TextFormatBindFluent WithArg(string name, object? arg)
    {
        // A name that is no placeholder has no slot: index -1 fails before anything is stored or written.
        _args[IndexOf(name)] = arg;
        _text.Text = string.Format(_formatProvider, _formatString.stringFormat, _args);
        return this;
    }

    public TextFormatBindFluent WithObservableArg<T>(string name, Observable<T> observableArg, ICollection<IDisposable> container)
    {
        container.Add(observableArg.SubscribeRaising((this, name), static (v, s) => s.Item1.WithArg(s.name, v), errorsToSender: true));
        return this;
    }
}

/// <summary>The rich-text twin of <see cref="TextFormatBindFluent"/>.</summary>
public class RichTextFormatBindFluent
{
    private readonly Label _richText;
    private readonly FormatString _formatString;
    private readonly IFormatProvider? _formatProvider;
    private readonly object?[] _args;

    public RichTextFormatBindFluent(Label richText, FormatString formatString, IFormatProvider? formatProvider)
    {
        _richText = richText;
        _formatString = formatString;
        _formatProvider = formatProvider;
        _args = new object?[formatString.propertyNames.Length];
    }

    public int IndexOf(string name) => Array.IndexOf(_formatString.propertyNames, name);

    public RichTextFormatBindFluent WithArg(string name, object? arg)
    {
        _args[IndexOf(name)] = arg;
        _richText.Text = string.Format(_formatProvider, _formatString.stringFormat, _args);
        return this;
    }

    public RichTextFormatBindFluent WithObservableArg<T>(string name, Observable<T> observableArg, ICollection<IDisposable> container)
    {
        container.Add(observableArg.SubscribeRaising((this, name), static (v, s) => s.Item1.WithArg(s.name, v), errorsToSender: true));
        return this;
    }
}
