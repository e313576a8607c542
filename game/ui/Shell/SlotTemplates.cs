using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Shell;

/// <summary>
/// Templates of the root window's slot models: the background while a mission loads, which shows nothing of its
/// own, and the debug tools' debug display.
/// </summary>
public static class SlotTemplates
{
    public const string LoadingMission = "LoadingMission";
    public const string Debug = Brask.Game.Debug.DebugView.TemplateName;

    public static void EnsureRegistered(ResourceRegistry registry)
    {
        if (!registry.Contains(LoadingMission))
            registry.Register(LoadingMission, () => Empty(LoadingMission));
        Brask.Game.Debug.DebugView.EnsureRegistered(registry);
    }

    private static SceneObject Empty(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        UiObjects.EnsureRect(template).Stretch();
        template.AddComponent<EmptySlotView>();
        return template;
    }
}

/// <summary>The view of a slot model that shows nothing: it binds to any model and draws nothing.</summary>
public sealed class EmptySlotView : View<object>
{
    public override void Bind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
    }
}
