/*
 * Tests the button, graphic fades, slider, toggle group, input field and dropdown through the
 * input path a player would use. Each test places its widget at known canvas coordinates, steps a
 * frame, then clicks, drags or types through the fixture and reads the widget's state and the
 * events it raised. MakeSlider and MakeField build the widgets that several tests need. Expected
 * numbers follow from the placement, so moving or resizing a widget means working out the click
 * points again.
 */
using System.Numerics;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// world and no widget or focus carries over.
    /// </summary>
    private readonly UiFixture _ui = new(800, 600);

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Button_clicks_only_while_interactable_and_tints_its_graphic()
    {
        var button = _ui.Add<Image>("Button", new Vector2(400, 300), new Vector2(160, 40)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // With no fade time the tint reaches its target at once, which lets the colour be compared
        // exactly.
        button.Colors = ColorBlock.Default with { FadeDuration = 0f };
        _ui.Step();
        _ui.Click(new Vector2(400, 300));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        _ui.Click(new Vector2(400, 300));
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Assert.Equal(ColorBlock.Default.DisabledColor, button.TargetGraphic!.CanvasRendererColor);

        button.Interactable = true;
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        // The button's own Interactable is true again here, so only the group can be what blocks
        // this click.
        group.Interactable = false;
        _ui.Click(new Vector2(400, 300));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_turning_interactable_gives_the_widgets_below_their_normal_tint()
    {
        var panel = _ui.Add<Image>("Panel", new Vector2(400, 300), new Vector2(400, 200));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        // The group is off before the button exists, so the button has to pick up the disabled
        // state from its parent when it starts, not from a later change.
        group.Interactable = false;
        var image = _ui.Add<Image>("Button", new Vector2(400, 300), new Vector2(160, 40));
        image.Transform.SetParent(panel.Transform, false);
        var button = image.SceneObject.AddComponent<Button>();
        button.Colors = ColorBlock.Default with { FadeDuration = 0f };
        _ui.Step();
        Assert.Equal(ColorBlock.Default.DisabledColor, image.CanvasRendererColor);

        group.Interactable = true;
        // No step comes between the setter and this check: the group has to pass the change down
        // to the button immediately.
        Assert.Equal(ColorBlock.Default.NormalColor, image.CanvasRendererColor);
    }

    [Fact]
    public void Colour_cross_fades_follow_real_or_scaled_time()
    {
        var image = _ui.Add<Image>("I", new Vector2(100, 100), new Vector2(10, 10));
        _ui.Step();
        // At time scale 0 the 30 steps of 0.01 s add no scaled time, so the first fade stays at
        // white.
        _ui.World.Time.TimeScale = 0f;
        image.CrossFadeColor(Color.Black, 1f, ignoreTimeScale: false, useAlpha: false);
        _ui.Step(30, 0.01f);
        Assert.Equal(Color.White, image.CanvasRendererColor);
        image.CrossFadeColor(Color.Black, 1f, ignoreTimeScale: true, useAlpha: false);
        // 50 steps of 0.01 s are half of the one-second fade, so red is near 0.5; the tolerance of
        // 0.02 allows about two frames of drift. The next 60 steps bring the total to 1.1 s, past
        // the end, where the colour must be exactly black and the fade over.
        _ui.Step(50, 0.01f);
        Approx.Equal(0.5f, image.CanvasRendererColor.R, 0.02f);
        _ui.Step(60, 0.01f);
        Assert.Equal(Color.Black, image.CanvasRendererColor);
        Assert.False(image.IsFading);
    }

    /// <summary>
    /// The slider is 200 wide and centred at x 400, so it spans 300 to 500 on the screen. The fill
    /// is a child whose anchors show the value.
    /// </summary>
    private Slider MakeSlider()
    {
        var slider = _ui.Add<Image>("Slider", new Vector2(400, 300), new Vector2(200, 20)).SceneObject.AddComponent<Slider>();
        var fill = UiObjects.Create("Fill", slider.SceneObject.GetComponent<RectTransform>()!);
        slider.FillRect = fill;
        return slider;
    }

    /// <summary>
    /// Columns are min, max, whole numbers, value set and value expected. 3.6 rounds to 4 in whole
    /// numbers and 12 is cut to the maximum 10. The last row has its minimum above its maximum, and
    /// the result is the maximum, 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 3.3f, 3.3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(5f, 1f, false, 0f, 1f)]
    public void Slider_clamps_rounds_and_reports_changes(float min, float max, bool whole, float set, float expected)
    {
        var slider = MakeSlider();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // Read after the range is set, since the range setters may already have moved the value.
        // The listener is added later still, so it sees only the assignment below.
        var before = slider.Value;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
        // If the range alone had already brought the value to the expected one, the assignment
        // changes nothing and no event may come; otherwise exactly one event carries the clamped
        // and rounded value, not the raw one.
        Assert.Equal(before == expected ? Array.Empty<float>() : new[] { expected }, seen.Select(v => MathF.Round(v, 4)));
        slider.Value = set;
        Assert.True(seen.Count <= 1, "setting the same value again raises nothing");
    }

    [Fact]
    public void Slider_follows_a_click_and_a_drag()
    {
        var slider = MakeSlider();
        slider.MaxValue = 100;
        _ui.Step();
        // x 350 is 50 of 200 units along the slider, a quarter, so the value is 25 of 100. Moving
        // to 450 with the button held gives 150 of 200, or 75, and the fill's right anchor ends at
        // 0.75.
        _ui.Press(new Vector2(350, 300));
        Assert.Equal(25, slider.Value, 1);
        _ui.MoveMouse(new Vector2(450, 300));
        Assert.Equal(75, slider.Value, 1);
        _ui.Release();
        Assert.Equal(new Vector2(0.75f, 1), slider.FillRect!.AnchorMax);
    }

    [Fact]
    public void Toggle_group_keeps_one_on()
    {
        var group = _ui.Root.SceneObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = _ui.Add<Image>("T" + i, new Vector2(100 + i * 100, 300), new Vector2(50, 50)).SceneObject.AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToList();
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its rounds, so a listener capturing i would
            // report 3 for each toggle; the copy keeps the right number.
            var n = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
        }
        _ui.Step();
        _ui.Click(new Vector2(100, 300));
        _ui.Click(new Vector2(300, 300));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The second click switches toggle 0 off before toggle 2 reports on, so listeners hear the
        // old choice leave first.
        Assert.Equal(new[] { "0:True", "0:False", "2:True" }, changes);

        // Clicking the one that is on keeps it on when the group allows none off.
        _ui.Click(new Vector2(300, 300));
        Assert.True(toggles[2].IsOn);
        // With switching off allowed, the same click that had no effect before now leaves the
        // group with none on.
        group.AllowSwitchOff = true;
        _ui.Click(new Vector2(300, 300));
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// Returns a field with a label child and listeners that write into one list, so the order
    /// between change, submit and end events can be checked. The list goes through a local because
    /// a lambda cannot capture an out parameter.
    /// </summary>
    private InputField MakeField(out List<string> log)
    {
        var image = _ui.Add<Image>("Field", new Vector2(400, 300), new Vector2(300, 40));
        var field = image.SceneObject.AddComponent<InputField>();
        var textRect = UiObjects.Create("Text", image.RectTransformOf()).Stretch(5, 0, 5, 0);
        field.TextComponent = textRect.SceneObject.AddComponent<Label>();
        var events = new List<string>();
        field.OnValueChanged.AddListener(t => events.Add("change:" + t));
        field.OnSubmit.AddListener(t => events.Add("submit:" + t));
        field.OnEndEdit.AddListener(t => events.Add("end:" + t));
        log = events;
        return field;
    }

    /// <summary>
    /// Each typed character raises its own change event. After "abc" and a backspace, "xyz" fills
    /// the limit of 5 and "!" is dropped without an event. Home then Delete removes the first
    /// letter, and the newline submits, ends the edit and drops the focus, in that order.
    /// </summary>
    [Fact]
    public void Input_field_types_edits_limits_and_submits()
    {
        var field = MakeField(out var log);
        field.CharacterLimit = 5;
        _ui.Step();
        _ui.Click(new Vector2(400, 300));
        Assert.True(field.IsFocused);
        _ui.Type("abc");
        _ui.Type("\b");
        _ui.Type("xyz!");
        Assert.Equal("abxyz", field.Text);
        Assert.Equal("abxyz", field.TextComponent!.Text);
        _ui.Tap(Key.Home);
        _ui.Tap(Key.Delete);
        Assert.Equal("bxyz", field.Text);
        _ui.Type("\n");
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "change:a", "change:ab", "change:abc", "change:ab", "change:abx", "change:abxy", "change:abxyz", "change:bxyz", "submit:bxyz", "end:bxyz" }, log);
    }

    /// <summary>
    /// The filter works on each character given what is already there: a minus counts only at the
    /// front, a second decimal point is dropped, and a name gets a capital at each word start,
    /// small letters after it and a single space between words.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a3.5-", "-1235")]
    [InlineData(InputField.ContentType.DecimalNumber, "1.2.3x", "1.23")]
    [InlineData(InputField.ContentType.Alphanumeric, "a-b c_1", "abc1")]
    [InlineData(InputField.ContentType.Pin, "12ab34", "1234")]
    [InlineData(InputField.ContentType.Name, "jOHN  smith", "John Smith")]
    public void Content_types_filter_typed_characters(InputField.ContentType type, string typed, string expected)
    {
        var field = MakeField(out _);
        field.Content = type;
        _ui.Step();
        _ui.Click(new Vector2(400, 300));
        _ui.Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Password_fields_show_asterisks_and_escape_restores_the_text()
    {
        var field = MakeField(out var log);
        field.Content = InputField.ContentType.Password;
        field.Text = "old";
        _ui.Step();
        _ui.Click(new Vector2(400, 300));
        // Focusing selects everything; End keeps the text and puts the caret after it.
        _ui.Tap(Key.End);
        // From "old" two backspaces leave "o", and "ne" makes "one". Text holds the real
        // characters while the label holds one asterisk for each.
        _ui.Type("\b\bne");
        Assert.Equal("one", field.Text);
        Assert.Equal("***", field.TextComponent!.Text);
        _ui.Tap(Key.Escape);
        Assert.Equal("old", field.Text);
        Assert.False(field.IsFocused);
        // The end event comes after the text is put back, so its listeners get the restored text
        // and not the abandoned edit.
        Assert.Equal("end:old", log[^1]);

        // Back to a standard field, the text shows in clear again.
        field.Content = InputField.ContentType.Standard;
        // Changing the content type has to rewrite the label by itself, as no frame is stepped in
        // between.
        Assert.Equal("old", field.TextComponent!.Text);
    }

    [Fact]
    public void Dropdown_opens_chooses_and_reports_the_change()
    {
        var image = _ui.Add<Image>("Dropdown", new Vector2(400, 400), new Vector2(200, 30));
        var dropdown = image.SceneObject.AddComponent<Dropdown>();
        var caption = UiObjects.Create("Caption", image.RectTransformOf()).Stretch();
        dropdown.CaptionText = caption.SceneObject.AddComponent<Label>();
        dropdown.AddOptions(new[] { new Dropdown.OptionData("Red"), new Dropdown.OptionData("Green", BuiltinSprites.Knob), new Dropdown.OptionData("Blue") });
        var changes = new List<int>();
        dropdown.OnValueChanged.AddListener(changes.Add);
        _ui.Step();
        Assert.Equal("Red", dropdown.CaptionText.Text);

        _ui.Click(new Vector2(400, 400));
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.Items.Count);
        Assert.True(dropdown.Items[0].IsOn);
        // The list opens under the dropdown, one 30-unit row per option: the third row's centre is 75 below its bottom.
        _ui.Click(new Vector2(400, 385 - 75));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Blue", dropdown.CaptionText.Text);
        Assert.Equal(new[] { 2 }, changes);

        // A click beside the open list closes it without a change.
        _ui.Click(new Vector2(400, 400));
        Assert.True(dropdown.IsExpanded);
        _ui.Click(new Vector2(50, 50));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, changes);

        // Options is a plain list to the caller, so an entry replaced in it is followed by
        // RefreshShownValue before the caption is read.
        dropdown.Options[2] = new Dropdown.OptionData("Navy");
        dropdown.RefreshShownValue();
        Assert.Equal("Navy", dropdown.CaptionText.Text);
        // An index past the end is cut to the last option, here 2 of three.
        dropdown.Value = 99;
        Assert.Equal(2, dropdown.Value);

        // Relabelling in place (a language switch) shows after a refresh and in the next opened list; images stay.
        dropdown.Options[2].Text = "Marine";
        dropdown.Options[1].Text = "Lime";
        dropdown.RefreshShownValue();
        Assert.Equal("Marine", dropdown.CaptionText.Text);
        _ui.Click(new Vector2(400, 400));
        Assert.Equal("Lime", dropdown.Items[1].GetComponentInChildren<Label>()!.Text);
        Assert.Same(BuiltinSprites.Knob, dropdown.Options[1].Image);
    }
}
