using System.Reflection;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Binding;

/// <summary>Receives binding diagnostics.</summary>
public interface IMvvmLogger
{
    void Info(string message);
    void Info(string prefix, MemberInfo member);
    void Info(string prefix, Exception[] failures);
}

public interface IUISoundFactory
{
    IUISound Create(string soundId);
}

/// <summary>An interface sound; disposing it releases its playing instance.</summary>
public interface IUISound : IDisposable
{
    void Play();
    void Stop();
}

public interface IUIMusic
{
    void Play(string musicId, bool interruptItself);
    void Stop();
}

/// <summary>Makes the scene object of a new view from a template name under a parent (the scene root for none).</summary>
public delegate SceneObject TemplateFactory(string templateName, Transform? parent);

/// <summary>The font of a localized label for a font id in a locale.</summary>
public delegate Font FontProvider(string fontId, string locale);

/// <summary>Loads view templates from the resources, by a path relative to the resources root.</summary>
public static class TemplateLoader
{
    public static SceneObject Load(string templateName, Transform? parent)
    {
        if (string.IsNullOrEmpty(templateName)) throw new ArgumentException("templateName must not be null or empty");
        var template = Resources.Load<SceneObject>(templateName)
            ?? throw new InvalidOperationException("Couldn't load template " + templateName + " from resources");
        return EngineObject.Instantiate(template, parent, worldPositionStays: false);
    }
}

/// <summary>A map from marker text to value.</summary>
public interface ITypedBinderMarkedCollection<T>
{
    T? TryGet(string? marker);
    T Get(string marker);
    bool TryAdd(string marker, T value);
    void Remove(string marker);
}

public class TypedBinderMarkedCollection<T> : ITypedBinderMarkedCollection<T> where T : class
{
    private readonly Dictionary<string, T> _collection = new(StringComparer.Ordinal);

    public virtual T? TryGet(string? marker) =>
        string.IsNullOrEmpty(marker) ? null : _collection.GetValueOrDefault(marker);

    public virtual T Get(string marker) => _collection[marker];

    public virtual bool TryAdd(string marker, T value) => _collection.TryAdd(marker, value);

    public virtual void Remove(string marker) => _collection.Remove(marker);
}
