/*
 * Builds a fixed UI scene in code and hands back references to the parts a test has to click or
 * inspect. Build creates the camera, canvas and event system first, then hangs the title, button,
 * input field, dropdown and scroll list under the canvas root. Box and Text create the coloured
 * and written pieces, and RectTransformOf leads from a component to the rectangle that places it.
 * Object names and public colours act as a contract: the window test finds objects by path and
 * compares screenshot pixels with these colours.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Platform.Raylib.Tests.UI;

/// <summary>A screen with the common widgets, laid out on a 1280 x 720 reference canvas: what the window test draws.</summary>
internal sealed class SampleScreen
{
    public static readonly Color Background = new(0.12f, 0.12f, 0.15f);
    public static readonly Color ButtonColor = new(0.2f, 0.45f, 0.9f);
    public static readonly Color RowA = new(0.8f, 0.3f, 0.3f);
    public static readonly Color RowB = new(0.3f, 0.7f, 0.3f);
    public static readonly Color FieldColor = new(0.95f, 0.95f, 0.95f);
    public static readonly Color DropdownColor = new(0.75f, 0.75f, 0.8f);

    /// <summary>
    /// Build fills the null! fields; an instance made with new alone has none of them set.
    /// </summary>
    public Canvas Canvas = null!;
    public Button Button = null!;
    public Label ClickLabel = null!;
    public RectTransform ScrollView = null!;
    public RectTransform ButtonRect = null!;
    public InputField Field = null!;
    public Dropdown Dropdown = null!;
    public int Clicks;

    public static SampleScreen Build()
    {
        var s = new SampleScreen();
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Background;

        s.Canvas = UiObjects.CreateCanvas("Sample Canvas");
        var scaler = s.Canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // In a 1280 x 720 window both axis ratios are 1, so the scale is 1 whatever the match
        // value, and reference units equal screen pixels.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        UiObjects.CreateEventSystem();
        var root = s.Canvas.RectTransform;

        var title = Text(root, "Title", "Sample screen: <b>widgets</b>", 36, Color.White);
        title.RectTransformOf().Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(900, 50), new Vector2(0.5f, 1));
        title.Alignment = TextAnchor.MiddleCenter;

        // Button and the label it changes.
        var buttonImage = Box(root, "Button", ButtonColor);
        // Anchor and pivot are both the top-left corner and y grows upwards, so on the reference
        // canvas the button spans x 80 to 340 and y 520 (720 - 140 - 60) to 580.
        s.ButtonRect = buttonImage.RectTransformOf().Place(new Vector2(0, 1), new Vector2(80, -140), new Vector2(260, 60), new Vector2(0, 1));
        s.Button = buttonImage.SceneObject.AddComponent<Button>();
        var caption = Text(s.ButtonRect, "Caption", "Press me", 26, Color.White);
        caption.RectTransformOf().Stretch();
        caption.Alignment = TextAnchor.MiddleCenter;
        // The caption is stretched over the whole button, so it is left out of pointer hits and
        // the button's own image receives them.
        caption.RaycastTarget = false;
        s.ClickLabel = Text(root, "Click Label", "Clicked 0", 28, Color.White);
        s.ClickLabel.RectTransformOf().Place(new Vector2(0, 1), new Vector2(80, -220), new Vector2(300, 40), new Vector2(0, 1));
        // Changes count, text and colour together, so a click shows in the object state and in the
        // pixels: the label starts white and turns yellow.
        s.Button.OnClick.AddListener(() =>
        {
            s.Clicks++;
            s.ClickLabel.Text = "Clicked " + s.Clicks;
            s.ClickLabel.Color = Color.Yellow;
        });

        // Input field.
        var fieldImage = Box(root, "Input Field", FieldColor);
        fieldImage.RectTransformOf().Place(new Vector2(0, 1), new Vector2(80, -300), new Vector2(360, 50), new Vector2(0, 1));
        s.Field = fieldImage.SceneObject.AddComponent<InputField>();
        var fieldText = Text(fieldImage.RectTransformOf(), "Text", "", 24, new Color(0.1f, 0.1f, 0.1f));
        fieldText.RectTransformOf().Stretch(12, 0, 12, 0);
        fieldText.Alignment = TextAnchor.MiddleLeft;
        s.Field.TextComponent = fieldText;
        s.Field.Text = "typed text";

        // Dropdown.
        var dropImage = Box(root, "Dropdown", DropdownColor);
        dropImage.RectTransformOf().Place(new Vector2(0, 1), new Vector2(80, -380), new Vector2(360, 50), new Vector2(0, 1));
        s.Dropdown = dropImage.SceneObject.AddComponent<Dropdown>();
        var dropCaption = Text(dropImage.RectTransformOf(), "Label", "", 24, new Color(0.1f, 0.1f, 0.1f));
        // The right inset of 40 keeps the caption clear of the arrow, which takes 10 + 24 = 34
        // units from that edge.
        dropCaption.RectTransformOf().Stretch(12, 0, 40, 0);
        dropCaption.Alignment = TextAnchor.MiddleLeft;
        s.Dropdown.CaptionText = dropCaption;
        var arrow = UiObjects.Create("Arrow", dropImage.RectTransformOf()).Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(24, 24), new Vector2(1, 0.5f));
        var arrowImage = arrow.SceneObject.AddComponent<Image>();
        arrowImage.Sprite = BuiltinSprites.Arrow;
        arrowImage.Color = new Color(0.2f, 0.2f, 0.2f);
        arrowImage.RaycastTarget = false;
        s.Dropdown.AddOptions(new[] { "Option A", "Option B", "Option C" });
        s.Dropdown.ItemFontSize = 22;

        // Scroll list: 30 rows in a clipped viewport.
        var view = Box(root, "Scroll View", new Color(0.2f, 0.2f, 0.25f));
        s.ScrollView = view.RectTransformOf().Place(new Vector2(1, 1), new Vector2(-80, -140), new Vector2(400, 420), new Vector2(1, 1));
        view.SceneObject.AddComponent<RectMask2D>();
        var content = UiObjects.Create("Content", s.ScrollView);
        // Anchored to both top corners with a zero size delta, the content is as wide as the
        // viewport; the pivot at the top makes it grow downwards as its height is fitted.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4;
        layout.Padding = new RectOffset(6, 6, 6, 6);
        layout.ChildForceExpandHeight = false;
        // Takes the height from the layout group: 30 rows of 44, 29 gaps of 4 and 12 of padding
        // make 1448 units against a viewport of 420, so there is plenty to clip and scroll.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 30; i++)
        {
            // Alternating colours let neighbouring rows be told apart in a screenshot: row 0 is
            // RowA, row 1 is RowB.
            var row = Box(content, "Row " + i, i % 2 == 0 ? RowA : RowB);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 44;
            var text = Text(row.RectTransformOf(), "Text", "Row " + i, 22, Color.White);
            text.RectTransformOf().Stretch(10, 0, 10, 0);
            text.Alignment = TextAnchor.MiddleLeft;
            text.RaycastTarget = false;
        }
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 30;
        return s;
    }

    /// <summary>
    /// One shared sprite serves every box, tinted by colour and sliced so that its borders keep
    /// their size as the box grows. Placement is left to the caller.
    /// </summary>
    private static Image Box(RectTransform parent, string name, Color color)
    {
        var rt = UiObjects.Create(name, parent);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = BuiltinSprites.Box;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    private static Label Text(RectTransform parent, string name, string text, int size, Color color)
    {
        var rt = UiObjects.Create(name, parent);
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }
}

internal static class ComponentExtensions
{
    public static RectTransform RectTransformOf(this Component c) => c.SceneObject.GetComponent<RectTransform>()!;
}
