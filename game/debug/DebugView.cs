/*
 * Shows a debug button whose visibility and caption follow its view model. EnsureRegistered puts a
 * factory in the resource registry under TemplateName; the factory builds the object tree in code
 * and fills the view's button and caption fields. Bind later connects those fields to the view
 * model's streams, and whatever it adds to the container ends the connection when disposed.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Debug;

/// <summary>The debug display button in the root window's debug slot: a small caption box at the bottom left.</summary>
public sealed class DebugView : View<DebugViewModel>
{
    public const string TemplateName = "Debug";
    public Button? button;
    public Label? caption;

    public override void Bind(DebugViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (button is not null)
        {
            container.Add(viewModel.buttonEnabled.Subscribe(on =>
            {
                button.Interactable = on;
                // The caption is a child of the button's box, so switching the box off hides the
                // text too.
                button.SceneObject.SetActive(on);
            }));
            button.OnClick.AddListener(() => viewModel.toggle.Execute(Unit.Default));
            // Clears every listener on the button, not just the one added above; without it a
            // second Bind would run the command twice per click.
            container.Add(Disposable.Create(button.OnClick.RemoveAllListeners));
        }
        if (caption is not null) container.Add(viewModel.toggleText.Subscribe(t => caption.Text = t));
    }

    public static void EnsureRegistered(ResourceRegistry registry)
    {
        // Repeated calls keep the first factory.
        if (registry.Contains(TemplateName)) return;
        registry.Register(TemplateName, () =>
        {
            var template = SceneObject.CreateTemplate(TemplateName);
            var root = UiObjects.EnsureRect(template).Stretch();
            // Over the screens of the menus, which the hub shows as dialogs above the root window's slots.
            var canvas = template.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            // Takes effect through OverrideSorting above.
            canvas.SortingOrder = RootWindowObjects.CanvasOrder + 350;
            template.AddComponent<GraphicRaycaster>();
            var view = template.AddComponent<DebugView>();
            var box = ShellTemplates.Box(root, "Debug Button", new Color(0f, 0f, 0f, 0.5f));
            box.Rect().Place(new Vector2(0, 0), new Vector2(10, 10), new Vector2(120, 70), new Vector2(0, 0));
            view.button = box.SceneObject.AddComponent<Button>();
            view.caption = ShellTemplates.Text(box.Rect(), "Caption", "", 26, Color.White);
            view.caption.Rect().Stretch();
            view.caption.Alignment = Platform.Engine.Rendering.TextAnchor.MiddleCenter;
            return template;
        });
    }
}
