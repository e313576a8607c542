/*
 * Keeps a chosen index into a list of options, mirrors that option in a caption, and builds its
 * popup from scratch on each opening. Show creates a blocker and a list as children of the root
 * canvas, with one toggle per option; a toggle leads through OnSelectItem to Value and then Hide,
 * which destroys both objects. Because the popup is not a child of the dropdown, the code must
 * close it itself when the dropdown is disabled.
 */
using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>
/// A choice among options (text and an optional image). A click opens the list under the dropdown on the root
/// canvas, over a blocker that closes it; choosing an option sets <see cref="Value"/> and closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One option: its text and image (either may be empty). Relabelling an option changes it in place.</summary>
    public sealed class OptionData(string text = "", Sprite? image = null)
    {
        private string _text = text ?? "";

        /// <summary>
        /// Null becomes an empty string here and in the initializer, so readers never get null.
        /// </summary>
        public string Text { get => _text; set => _text = value ?? ""; }
        public Sprite? Image { get; set; } = image;
    }

    /// <summary>
    /// Index of the chosen option, and 0 when there are no options. Editing Options directly does
    /// not clamp it again.
    /// </summary>
    private int _value;
    private RectTransform? _list;
    private RectTransform? _blocker;
    private readonly List<Toggle> _items = new();

    /// <summary>
    /// Adding to or removing from this list directly leaves the caption as it was until
    /// RefreshShownValue is called; AddOptions and ClearOptions call it themselves.
    /// </summary>
    public List<OptionData> Options { get; private set; } = new();

    public UiEvent<int> OnValueChanged { get; private set; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Label? CaptionText { get; set; }

    /// <summary>Shows the chosen option's image (hidden when it has none).</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>Height of one option in the opened list; the dropdown's own height when 0.</summary>
    public float ItemHeight { get; set; }

    /// <summary>Options shown at once before the list scrolls.</summary>
    public int MaxVisibleItems { get; set; } = 6;

    public Color ListColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public Color ItemTextColor { get; set; } = new(0.1f, 0.1f, 0.1f);
    public int ItemFontSize { get; set; } = 14;

    /// <summary>
    /// The destroyed check covers a list that was destroyed without going through Hide, which would
    /// leave the field set.
    /// </summary>
    public bool IsExpanded => _list is not null && !_list.IsDestroyed;

    /// <summary>The opened list's root, for tests and styling; none while closed.</summary>
    public RectTransform? OpenedList => IsExpanded ? _list : null;

    /// <summary>The option toggles of the opened list, in option order.</summary>
    public IReadOnlyList<Toggle> Items => _items;

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int value, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. The caption is refreshed even if the
        // index stays the same, and before listeners run, but the event needs a real change.
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (notify && changed) OnValueChanged.Invoke(_value);
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        // The range check matters when Options is empty or was shortened directly; the caption is
        // then blanked.
        var option = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText is not null) CaptionText.Text = option?.Text ?? "";
        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new OptionData(t));
        // The index does not move, but the first option added to an empty list becomes the chosen
        // one, so the caption has to follow.
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<Sprite> images)
    {
        foreach (var s in images) Options.Add(new OptionData("", s));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Goes back to 0 without raising OnValueChanged.
        _value = 0;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Devices.MouseButton.Left) return;
        Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    /// <summary>Opens the list of options (nothing happens when it is open or the dropdown takes no input).</summary>
    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded) return;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null) return;
        var root = canvas.RootCanvas;
        var rootRect = root.RectTransform;
        var self = UiObjects.EnsureRect(SceneObject);

        // The blocker covers the whole canvas under the list: a click beside the list closes it.
        _blocker = UiObjects.Create("Blocker", rootRect).Stretch();
        var blockerCanvas = _blocker.SceneObject.AddComponent<Canvas>();
        // Both popup canvases override sorting, otherwise they would draw with the root canvas.
        // The list's order is one above the blocker's, so it draws over it and gets pointer events
        // first.
        blockerCanvas.OverrideSorting = true;
        blockerCanvas.SortingOrder = 29999;
        _blocker.SceneObject.AddComponent<GraphicRaycaster>();
        _blocker.SceneObject.AddComponent<InvisibleGraphic>();
        var blockerButton = _blocker.SceneObject.AddComponent<Button>();
        blockerButton.Transition = Transition.None;
        blockerButton.OnClick.AddListener(Hide);

        var itemHeight = ItemHeight > 0 ? ItemHeight : self.Rect.Height;
        // Ten options with a limit of 6 show 6 rows; no options, or a limit of 0, still leaves a
        // list one row high.
        var visible = Math.Max(1, Math.Min(MaxVisibleItems, Options.Count));
        _list = UiObjects.Create("Dropdown List", rootRect);
        var listCanvas = _list.SceneObject.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = 30000;
        _list.SceneObject.AddComponent<GraphicRaycaster>();
        var background = _list.SceneObject.AddComponent<Image>();
        background.Sprite = BuiltinSprites.Box;
        background.Type = ImageType.Sliced;
        background.Color = ListColor;
        _list.SceneObject.AddComponent<RectMask2D>();

        // Place the list under the dropdown, as wide as it, in the root canvas's space.
        var corners = new Vector3[4];
        self.GetWorldCorners(corners);
        // Going through world space into the root canvas's local space accounts for any scaling or
        // nesting between the dropdown and the root.
        var bottomLeft = rootRect.Transform.InverseTransformPoint(corners[0]);
        var bottomRight = rootRect.Transform.InverseTransformPoint(corners[3]);
        var r = rootRect.Rect;
        _list.AnchorMin = _list.AnchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the list's top-left corner, so the anchored position set below is where
        // that corner goes.
        _list.Pivot = new Vector2(0, 1);
        _list.SizeDelta = new Vector2(bottomRight.X - bottomLeft.X, itemHeight * visible);
        var top = bottomLeft.Y;
        // Opens upwards when the list would pass the canvas's bottom edge. With a bottom edge at
        // -300, the dropdown's bottom at -250, its height 30 and six rows of 30, the list would
        // end at -430, so its top becomes -250 + 30 + 180 = -40 and its bottom meets the
        // dropdown's top at -220. The minimum keeps the top inside the canvas.
        if (top - itemHeight * visible < r.Y) top = MathF.Min(r.YMax, bottomLeft.Y + self.Rect.Height + itemHeight * visible);
        _list.AnchoredPosition = new Vector2(bottomLeft.X, top);

        var content = UiObjects.Create("Content", _list);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Tall enough for all options, while the list shows only the visible rows; the mask and
        // scroll rectangle deal with the difference.
        content.SizeDelta = new Vector2(0, itemHeight * Options.Count);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = _list.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.ScrollSensitivity = itemHeight;

        _items.Clear();
        for (var i = 0; i < Options.Count; i++)
        {
            // A copy per row, because the lambda below would otherwise capture the loop variable
            // itself and every row would report its final value.
            var index = i;
            var option = Options[i];
            var item = UiObjects.Create("Item " + i + ": " + option.Text, content);
            item.AnchorMin = new Vector2(0, 1);
            item.AnchorMax = new Vector2(1, 1);
            item.Pivot = new Vector2(0.5f, 1);
            item.SizeDelta = new Vector2(0, itemHeight);
            item.AnchoredPosition = new Vector2(0, -itemHeight * i);
            var highlight = item.SceneObject.AddComponent<Image>();
            var toggle = item.SceneObject.AddComponent<Toggle>();
            toggle.TargetGraphic = highlight;
            toggle.Colors = new ColorBlock(new Color(1, 1, 1, 0), new Color(0.75f, 0.85f, 1f, 1f), new Color(0.6f, 0.75f, 1f, 1f),
                new Color(0.75f, 0.85f, 1f, 1f), new Color(1, 1, 1, 0)) { FadeDuration = 0 };
            // Running left edge of the row's next part. With 30-pixel rows the checkmark takes 18
            // and a gap of 6, so the label starts at 32, or at 62 after an image of 24 and another
            // gap.
            var x = 8f;
            var check = UiObjects.Create("Checkmark", item).Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(itemHeight * 0.6f, itemHeight * 0.6f), new Vector2(0, 0.5f));
            var checkImage = check.SceneObject.AddComponent<Image>();
            checkImage.Sprite = BuiltinSprites.Checkmark;
            checkImage.Color = ItemTextColor;
            checkImage.RaycastTarget = false;
            toggle.Graphic = checkImage;
            x += itemHeight * 0.6f + 6;
            if (option.Image is not null)
            {
                var img = UiObjects.Create("Item Image", item).Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(itemHeight * 0.8f, itemHeight * 0.8f), new Vector2(0, 0.5f));
                var image = img.SceneObject.AddComponent<Image>();
                image.Sprite = option.Image;
                image.PreserveAspect = true;
                image.RaycastTarget = false;
                x += itemHeight * 0.8f + 6;
            }
            var labelRect = UiObjects.Create("Item Label", item).Stretch(x, 0, 8, 0);
            var label = labelRect.SceneObject.AddComponent<Label>();
            label.Text = option.Text;
            label.FontSize = ItemFontSize;
            label.Color = ItemTextColor;
            label.Alignment = TextAnchor.MiddleLeft;
            label.RaycastTarget = false;
            // Set silently and before the listener is added, so marking the current option does
            // not count as a choice and close the list.
            toggle.SetIsOnWithoutNotify(i == _value);
            // The toggle's new state is ignored: clicking the option already chosen switches its
            // toggle off, yet still closes the list, with no value event.
            toggle.OnValueChanged.AddListener(_ => OnSelectItem(index));
            _items.Add(toggle);
        }
        // 1 is the top and 0 the bottom. With 11 options, 6 visible and index 8 chosen, this gives
        // 1 - 8 / 10 = 0.2. Earlier indices already fall in the first visible rows.
        if (_value >= visible) scroll.VerticalNormalizedPosition = 1f - (float)_value / Math.Max(1, Options.Count - 1);
    }

    private void OnSelectItem(int index)
    {
        // Listeners of OnValueChanged run here, while the list is still open; it closes
        // afterwards.
        Value = index;
        Hide();
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        // Can be called while closed: the null checks skip the destruction, though an active
        // dropdown still selects itself below.
        if (_list is not null) EngineObject.Destroy(_list.SceneObject);
        if (_blocker is not null) EngineObject.Destroy(_blocker.SceneObject);
        // Cleared at once so IsExpanded is false and Show can build a new popup straight away.
        _list = null;
        _blocker = null;
        _items.Clear();
        if (IsActiveAndEnabled) Select();
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        OnValueChanged = new UiEvent<int>();
        // Copies the list but not its entries: adding an option to one dropdown leaves the other
        // alone, while relabelling a shared OptionData shows in both.
        Options = new List<OptionData>(Options);
        // Forgets any popup that belongs to the source, so that Hide on the clone cannot destroy
        // it.
        _list = _blocker = null;
    }
}
