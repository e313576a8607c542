using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Shell;

/// <summary>
/// Templates of the root window's plain slot models, which show nothing of their own: the background while a
/// mission loads, and the debug display until the debug tools bring its view.
/// </summary>
public static class SlotTemplates
{
    public const string LoadingMission = "LoadingMission";
    public const string Debug = "Debug";

    public static void EnsureRegistered(ResourceRegistry registry)
    {
        foreach (var path in new[] { LoadingMission, Debug })
            if (!registry.Contains(path))
                registry.Register(path, () => Empty(path));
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
