/*
 * Applies one named change at a time to a small settled scene and checks whether the interface's
 * version number moved. The constructor builds a panel with a canvas group inside a stretched
 * holder, a label beside it and a 3D box outside the canvas. Each row of Changes is matched by its
 * text to a case of the switch, and the version is read before the change, after one frame and
 * after a second.
 */
using System.Numerics;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.UI;

/// <summary>
/// The interface's version moves with every change to what its canvases draw, and stays while nothing they draw
/// changed: a renderer keeps the interface's picture while it holds.
/// </summary>
public sealed class InterfaceVersionTests : IDisposable
{
    private readonly UiFixture _ui = new(800, 600);
    private readonly Image _image;
    private readonly Label _label;
    private readonly CanvasGroup _group;
    private readonly SceneObject _prop;
    private readonly RectTransform _holder;

    public InterfaceVersionTests()
    {
        _holder = UiObjects.Create("Holder", _ui.Root).Stretch();
        _image = _ui.Add<Image>("Panel", new Vector2(20, 20), new Vector2(100, 50), _holder);
        _group = _image.SceneObject.AddComponent<CanvasGroup>();
        _label = _ui.Add<Label>("Count", new Vector2(400, 300), new Vector2(200, 40));
        _label.Text = "12";
        _prop = new SceneObject("Prop");
        _prop.AddComponent<MeshFilter>().SharedMesh = Primitives.Box();
        _prop.AddComponent<MeshRenderer>();
        // The frames run here let the effects of building the scene pass before a test reads its
        // starting version.
        _ui.Step(2);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Asks the world's UI system on each read, so a value held in a local is a snapshot to compare
    /// with later reads.
    /// </summary>
    private int Version => UiSystem.For(_ui.World).Version;

    /// <summary>
    /// A row's text must equal a case label exactly. The switch has no default, so a misspelt row
    /// changes nothing, and one that expects false would still pass.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "colour", true },
        { "colour set again", false },
        { "tint", true },
        { "moved", true },
        { "moved by its parent", true },
        { "placed where it is", false },
        { "turned where it is", false },
        { "text", true },
        { "text set again", false },
        { "hidden", true },
        { "group alpha", true },
        { "group alpha set again", false },
        { "sorting order", true },
        { "size", true },
        { "a 3D object moved", false },
        { "a frame with no change", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_the_canvases_draw_moves_the_version_and_nothing_else_does(string change, bool moves)
    {
        var before = Version;
        var rect = _image.RectTransform;
        switch (change)
        {
            case "colour": _image.Color = new Color(1, 0, 0); break;
            case "colour set again": _image.Color = _image.Color; break;
            case "tint": _image.CanvasRendererColor = new Color(1, 1, 1, 0.5f); break;
            case "moved": rect.AnchoredPosition += new Vector2(5, 0); break;
            // Only the holder moves; the panel's own anchored position is untouched, so the change
            // has to be noticed through the parent.
            case "moved by its parent": _holder.Transform.LocalPosition += new Vector3(0, 3, 0); break;
            case "placed where it is": _image.Transform.LocalPosition = _image.Transform.LocalPosition; break;
            case "turned where it is": _image.Transform.LocalRotation = _image.Transform.LocalRotation; break;
            case "text": _label.Text = "13"; break;
            // Repeats the text given in the constructor; the two must be edited together.
            case "text set again": _label.Text = "12"; break;
            case "hidden": _image.SceneObject.SetActive(false); break;
            case "group alpha": _group.Alpha = 0.25f; break;
            case "group alpha set again": _group.Alpha = 1f; break;
            case "sorting order": _ui.Canvas.SortingOrder = 3; break;
            case "size": rect.SizeDelta = new Vector2(120, 50); break;
            case "a 3D object moved": _prop.Transform.Position += new Vector3(1, 0, 0); break;
            case "a frame with no change": break;
        }
        _ui.Step();
        // Tests only for a difference, so a change may raise the version by more than one.
        Assert.Equal(moves, Version != before);
        // Nothing is left to change it on the next frame.
        var after = Version;
        _ui.Step();
        Assert.Equal(after, Version);
    }
}
