/*
 * Drives the equipment selector's menu command and checks that the sort arrow's FlipMeshEffect
 * turns the image upside down while the options are open. The selector is drawn on a canvas with
 * its view model bound, the effect is found among the canvas's children, and the image mesh is
 * read before and after the command runs.
 */
using System.Numerics;
using Brask.Game.Graphics.Effects;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Meta.Equipment;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Graphics.Effects;

[Collection(EngineCollection.Name)]
public sealed class EquipmentArrowTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_sort_arrow_flips_vertically_while_the_options_are_open()
    {
        _world.Screen.Width = 1280;
        _world.Screen.Height = 720;
        var canvas = UiObjects.CreateCanvas();
        var bindings = new List<IDisposable>();
        using var selector = SelectableItemListViewModel.SortModes(n => n);
        EquipmentTemplates.DrawSelector(new TypedBinder { localization = new Brask.Game.Tests.Ui.Meta.Widgets.NoTexts() }, canvas.Transform.GetComponent<RectTransform>()!, selector, Vector2.Zero, bindings);
        var flip = canvas.SceneObject.GetComponentsInChildren<FlipMeshEffect>().Single();
        var arrow = flip.GetComponent<Image>()!;

        // The texture's top row sits at the top of the arrow while closed and at its bottom while open.
        float TopRowV() => arrow.Mesh.Vertices.MaxBy(v => v.Position.Y).Uv0.Y;
        Assert.False(flip.FlipVertically);
        var closedTop = TopRowV();
        // The same command opens and closes the menu, so the second Execute below brings the arrow
        // back.
        selector.openSelectionMenu.Execute(Unit.Default);
        Assert.True(flip.FlipVertically);
        // Still one quad of two triangles: flipping leaves the amount of geometry alone.
        Assert.Equal(6, arrow.Mesh.Indices.Count);
        Assert.True(TopRowV() < closedTop, $"top row v {TopRowV()} against {closedTop} while closed");
        selector.openSelectionMenu.Execute(Unit.Default);
        Assert.False(flip.FlipVertically);
        Assert.Equal(4, arrow.Mesh.Vertices.Count);
        foreach (var b in bindings) b.Dispose();
    }
}
