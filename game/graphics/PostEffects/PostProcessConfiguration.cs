using Platform.Engine;

namespace Brask.Game.Graphics.PostEffects;

/// <summary>
/// The effects of the stack and their settings: the settings components on this object (and on a shared
/// configuration's), indexed by the effect type each names, in component order. The program reads it every frame.
/// </summary>
public sealed class PostProcessConfiguration : Behaviour
{
    public PostProcessConfiguration? SharedConfiguration;
    private readonly Dictionary<Type, PostEffectSettings> _currentSettings = new();
    private readonly List<Type> _order = new();
    private bool _settingsChanged = true;

    public bool SettingsChanged => _settingsChanged || (SharedConfiguration?._settingsChanged ?? false);

    public void MarkChanged() => _settingsChanged = true;

    public void Init()
    {
        _currentSettings.Clear();
        _order.Clear();
        Add(SceneObject);
        if (SharedConfiguration is { } shared)
        {
            Add(shared.SceneObject);
            shared._settingsChanged = false;
        }
        _settingsChanged = false;
    }

    private void Add(SceneObject owner)
    {
        foreach (var settings in owner.GetComponents<PostEffectSettings>())
        {
            // A type may appear once across both objects: a second one is the duplicate-key error.
            _currentSettings.Add(settings.GetPostEffectType(), settings);
            _order.Add(settings.GetPostEffectType());
        }
    }

    public PostEffectSettings? GetSettings(Type effectType)
    {
        if (SettingsChanged) Init();
        return _currentSettings.GetValueOrDefault(effectType);
    }

    public List<Type> GetPostEffectTypes()
    {
        if (SettingsChanged) Init();
        return _order.ToList();
    }

    public void Blend2PostProcessConfigurations(PostProcessConfiguration from, PostProcessConfiguration to, float factor)
    {
        factor = Math.Clamp(factor, 0f, 1f);
        if (SettingsChanged) Init();
        foreach (var type in _order)
            _currentSettings[type].Blend(from.GetSettings(type)!, to.GetSettings(type)!, factor);
    }

    /// <summary>A new hidden object named like this one, with copies of this object's settings (the shared ones referenced).</summary>
    public PostProcessConfiguration Clone()
    {
        var copyObject = new SceneObject(SceneObject.Name) { HideFlags = HideFlags.HideAndDontSave };
        var copy = copyObject.AddComponent<PostProcessConfiguration>();
        copy.SharedConfiguration = SharedConfiguration;
        if (SettingsChanged) Init();
        foreach (var settings in SceneObject.GetComponents<PostEffectSettings>())
        {
            var target = (PostEffectSettings)copyObject.AddComponent(settings.GetType());
            settings.Clone(target);
        }
        copy.MarkChanged();
        return copy;
    }

    public void AddSettings(PostEffectSettings settings) => MarkChanged();

    public void RemoveSettings(PostEffectSettings settings) => MarkChanged();

    protected override void OnDestroy()
    {
        foreach (var manager in SceneObject.FindAll<PostProcessManager>())
            if (ReferenceEquals(manager.CurrentConfiguration, this)) manager.Enabled = false;
    }
}
