using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

/// <summary>A world, a binder and a recorder of what R3 raises to a stream's source (its unhandled-exception handler).</summary>
public class BindingRig : IDisposable
{
    public readonly World World = new();
    public readonly TypedBinder Binder = new();
    public readonly List<Exception> RaisedToSource = new();
    public readonly List<Exception> Routed = new();
    public readonly CompositeDisposable Container = new();

    public BindingRig()
    {
        RaisingSubscription.RegisterUnhandledExceptionHandler(e => RaisedToSource.Add(e));
    }

    /// <summary>Subscribes the binder's error stream, as the root does, so guarded failures are routed.</summary>
    public IDisposable Route() => Binder.suppressedErrors.Subscribe(Routed.Add);

    public Label NewLabel(string name = "Label", Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        return o.AddComponent<Label>();
    }

    public virtual void Dispose()
    {
        Container.Dispose();
        RaisingSubscription.RegisterUnhandledExceptionHandler(e => EngineLog.Exception(e));
        World.Dispose();
    }
}

/// <summary>A two-locale localization: English and German texts by id and context.</summary>
public sealed class TwoLocaleLocalization : ILocalization
{
    private readonly Dictionary<string, Dictionary<LocalizedStringId, string>> _strings = new();
    private Action? _handlers;

    public TwoLocaleLocalization Add(string locale, string id, string context, string text)
    {
        if (!_strings.TryGetValue(locale, out var table)) _strings[locale] = table = new();
        table[new LocalizedStringId(id, context)] = text;
        return this;
    }

    /// <summary>The locale's name, as the texts were added under it.</summary>
    public string localeName { get; private set; } = "en";

    public Locale locale => new(localeName);

    public bool Contains(LocalizedStringId id) => TryGetString(id, out _);

    public void Switch(string newLocale)
    {
        localeName = newLocale;
        _handlers?.Invoke();
    }

    public bool TryGetString(LocalizedStringId id, out string text)
    {
        text = "";
        return _strings.TryGetValue(localeName, out var table) && table.TryGetValue(id, out text!);
    }

    public string GetString(LocalizedStringId id) => TryGetString(id, out var text)
        ? text
        : throw new KeyNotFoundException($"Entry with id :{id.id} and context: {id.context} cannot be found for locale {locale}");

    public event Action stringsChanged
    {
        add => _handlers += value;
        remove => _handlers -= value;
    }
}
