/*
 * Boxes are passed straight on to the shell's template, while a label is made here by creating an
 * object under the parent, adding the Label component and setting its text, size and colour.
 */
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Debug.UiScenes;

/// <summary>The plain boxes and labels the sample scenes are built from.</summary>
internal static class SceneWidgets
{
    public static Image Box(RectTransform parent, string name, Color color) => Brask.Game.Ui.Shell.ShellTemplates.Box(parent, name, color);

    public static Label Text(RectTransform parent, string name, string text, int size, Color color)
    {
        var label = UiObjects.Create(name, parent).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }
}
