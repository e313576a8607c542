/*
 * Edits text from keyboard and pointer input and mirrors it in a label. Selecting or pressing the
 * field runs ActivateInputField, which saves the text for a later cancel; OnUpdateSelected then
 * turns keys into caret moves and edits until DeactivateInputField ends the session. Typed edits
 * go through Insert or Replace into Commit, while text set from code goes through SetText. Both
 * ways keep the caret and anchor inside the text, refresh the label and then raise OnValueChanged
 * if the text changed. The copy buffer is static, so all fields share it.
 */
using System.Text;
using Platform.Engine.Devices;

namespace Platform.Engine.UI;

/// <summary>
/// An editable one- or multi-line text. Selecting (clicking) it focuses it; while focused it takes typed characters,
/// Backspace, Delete, the arrows with Shift for selection, Home, End, Ctrl+A/C/X/V, Return (submit, or a new line)
/// and Escape (cancel: the text returns to what it was when editing began).
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, IDragHandler, IBeginDragHandler, ISubmitHandler
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }
    public enum InputType { Standard, AutoCorrect, Password }

    private static string s_clipboard = "";

    /// <summary>The system clipboard when a backend provides one; copy and paste stay inside the process without.</summary>
    public static IClipboard? SystemClipboard { get; set; }

    /// <summary>Copy and paste buffer shared by every field.</summary>
    public static string Clipboard
    {
        get
        {
            // A missing backend, a null text or an exception all fall back to the buffer kept in
            // the process.
            try { return SystemClipboard?.Text ?? s_clipboard; }
            catch (Exception e) { EngineLog.Exception(e); return s_clipboard; }
        }
        set
        {
            // Stored locally before the backend is tried, so a copy still works inside the process
            // when the backend throws.
            s_clipboard = value ?? "";
            try { if (SystemClipboard is { } c) c.Text = s_clipboard; }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    /// <summary>
    /// Accepted in addition to ASCII letters and digits. Validate tests '@' before it looks here,
    /// because only one is allowed.
    /// </summary>
    private const string EmailSpecials = "!#$%&'*+-/=?^_`{|}~.@";

    private string _text = "";
    /// <summary>
    /// The text as it was when focus began, which Escape puts back.
    /// </summary>
    private string _original = "";
    private int _characterLimit;
    private ContentType _contentType;
    private LineType _lineType = LineType.SingleLine;
    private InputType _inputType;
    /// <summary>
    /// The selection runs between these two: the anchor stays put while the focus end moves and
    /// acts as the caret. Equal values mean no selection, and the anchor may lie after the focus.
    /// Both must stay within 0 and the text length, since Substring and Remove rely on it.
    /// </summary>
    private int _anchor, _focus;
    private bool _focused;
    private Label? _textComponent;
    private float _caretStartTime;

    public UiEvent<string> OnValueChanged { get; private set; } = new();
    public UiEvent<string> OnSubmit { get; private set; } = new();
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>Custom validation (content type Custom): text, insert position, character; return '\0' to refuse.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public Label? TextComponent
    {
        get => _textComponent;
        set { _textComponent = value; if (value is not null) value.SupportRichText = false; UpdateLabel(); }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public char AsteriskChar { get; set; } = '*';
    public bool ReadOnly { get; set; }
    public float CaretBlinkRate { get; set; } = 0.85f;
    public int CaretWidth { get; set; } = 2;

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        // A lower limit cuts existing text through Text, so listeners hear of it: limit 3 turns
        // "hello" into "hel".
        set { _characterLimit = Math.Max(0, value); if (_characterLimit > 0 && _text.Length > _characterLimit) Text = _text[.._characterLimit]; }
    }

    public ContentType Content
    {
        get => _contentType;
        set
        {
            // Choosing a content type also overwrites the input type and, for many values, the
            // line type, so set Line and Input after Content. Standard and Autocorrected leave the
            // line type alone; Custom leaves both.
            _contentType = value;
            switch (value)
            {
                case ContentType.Password: _inputType = InputType.Password; _lineType = LineType.SingleLine; break;
                case ContentType.Pin: _inputType = InputType.Password; _lineType = LineType.SingleLine; break;
                case ContentType.Standard: _inputType = InputType.Standard; break;
                case ContentType.Autocorrected: _inputType = InputType.AutoCorrect; break;
                case ContentType.Custom: break;
                default: _inputType = InputType.Standard; _lineType = LineType.SingleLine; break;
            }
            UpdateLabel();
        }
    }

    public LineType Line { get => _lineType; set => _lineType = value; }
    public InputType Input { get => _inputType; set { _inputType = value; UpdateLabel(); } }
    public bool MultiLine => _lineType != LineType.SingleLine;

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int CaretPosition
    {
        get => _focus;
        // Moving the caret from code drops the selection, because both ends get the same value.
        set { _anchor = _focus = Math.Clamp(value, 0, _text.Length); ResetBlink(); }
    }

    public int SelectionAnchorPosition { get => _anchor; set => _anchor = Math.Clamp(value, 0, _text.Length); }
    public int SelectionFocusPosition { get => _focus; set => _focus = Math.Clamp(value, 0, _text.Length); }

    public bool HasSelection => _anchor != _focus;

    /// <summary>What the label shows: the text, or asterisks for a password.</summary>
    public string DisplayText => _inputType == InputType.Password ? new string(AsteriskChar, _text.Length) : _text;

    /// <summary>Whether the blinking caret is in its visible half now.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!_focused) return false;
            if (CaretBlinkRate <= 0) return true;
            // At a rate of 0.85 one cycle lasts about 1.18 seconds and the caret shows for the
            // first 0.59. ResetBlink restarts the cycle, so the caret is visible right after it
            // moves.
            var t = World.Time.UnscaledTime - _caretStartTime;
            return t % (1f / CaretBlinkRate) < 0.5f / CaretBlinkRate;
        }
    }

    /// <summary>
    /// Rebuilds the value one character at a time under the same limit as typing. Null becomes the
    /// empty text.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        var sb = new StringBuilder();
        foreach (var ch in value)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            // Free-text types only lose line breaks in a single-line field. The others are checked
            // as if typed at the end: for an integer, "1-2" keeps 1, refuses the minus because it
            // is not first, and becomes "12".
            var ok = _contentType is ContentType.Standard or ContentType.Autocorrected or ContentType.Password ? (MultiLine || ch != '\n' ? ch : '\0') : Validate(sb.ToString(), sb.Length, ch);
            if (ok != '\0') sb.Append(ok);
        }
        var next = sb.ToString();
        // Compared after filtering, so a value that reduces to the present text raises no event.
        if (next == _text) return;
        _text = next;
        // The caret stays where it was and is pulled back only if the text got shorter.
        _anchor = Math.Min(_anchor, _text.Length);
        _focus = Math.Min(_focus, _text.Length);
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private void UpdateLabel()
    {
        if (_textComponent is not null) _textComponent.Text = DisplayText;
        Placeholder?.SceneObject.SetActive(_text.Length == 0);
    }

    private void ResetBlink() => _caretStartTime = World.Time.UnscaledTime;

    // ----- focus -----

    public void ActivateInputField()
    {
        // Doing nothing when already focused protects _original, which would otherwise be replaced
        // by half-edited text.
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _original = _text;
        _anchor = 0;
        _focus = _text.Length;
        ResetBlink();
        // Selecting may call back through OnSelect; _focused is already set, so that second call
        // returns at once. AlreadySelecting keeps a selection from starting inside another.
        if (EventSystem.Current is { } es && es.CurrentSelectedObject != SceneObject && !es.AlreadySelecting) es.SetSelectedObject(SceneObject);
    }

    public void DeactivateInputField()
    {
        // Several paths end here, among them deselecting, disabling, submitting and Escape. The
        // check lets OnEndEdit fire once per editing session, and clearing the flag before the
        // event keeps a listener from causing a second one.
        if (!_focused) return;
        _focused = false;
        _anchor = _focus;
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Read before the base call, which may select the field and so focus it; afterwards a
        // first click could not be told from a later one.
        var wasFocused = _focused;
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        ActivateInputField();
        // A click into a focused field places the caret; the first click selects everything.
        if (wasFocused) CaretPosition = IndexAt(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData) { }

    public virtual void OnBeginDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Only the focus end follows the pointer, so the drag extends the selection from the
        // anchor.
        if (_focused) _focus = IndexAt(eventData);
    }

    /// <summary>
    /// Implemented explicitly because OnSubmit is already the name of the event property. A submit
    /// on the selected field starts editing again.
    /// </summary>
    void ISubmitHandler.OnSubmit(BaseEventData eventData) => ActivateInputField();

    private int IndexAt(PointerEventData e)
    {
        // Without a label there is nothing to measure, so the end of the text is used; a point
        // that can't be converted leaves the caret where it is.
        if (_textComponent is null) return _text.Length;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_textComponent.RectTransform, e.Position, e.PressEventCamera, out var local)) return _focus;
        return Math.Clamp(_textComponent.Layout.CaretIndexAt(local), 0, _text.Length);
    }

    // ----- typing -----

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        var input = World.Input;
        var ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Escape))
        {
            // Restored before deactivating, so OnEndEdit reports the original text.
            SetText(_original, true);
            DeactivateInputField();
            eventData.Use();
            return;
        }
        if (ctrl && input.GetKeyDown(Key.A)) { _anchor = 0; _focus = _text.Length; }
        if (ctrl && input.GetKeyDown(Key.C) && HasSelection && _inputType != InputType.Password) Clipboard = Selected();
        if (ctrl && input.GetKeyDown(Key.X) && HasSelection && !ReadOnly)
        {
            // A cut password is still removed from the text, but it does not reach the clipboard.
            if (_inputType != InputType.Password) Clipboard = Selected();
            Replace("");
        }
        if (ctrl && input.GetKeyDown(Key.V) && !ReadOnly) Insert(Clipboard);
        if (input.GetKeyDown(Key.LeftArrow)) MoveCaret(-1, shift);
        if (input.GetKeyDown(Key.RightArrow)) MoveCaret(1, shift);
        if (input.GetKeyDown(Key.Home)) MoveTo(0, shift);
        if (input.GetKeyDown(Key.End)) MoveTo(_text.Length, shift);
        if (input.GetKeyDown(Key.Delete) && !ReadOnly)
        {
            // Without a selection, the next character is selected first and then removed like any
            // other selection.
            if (HasSelection) Replace("");
            else if (_focus < _text.Length) { _anchor = _focus + 1; Replace(""); }
        }
        var submitted = false;
        foreach (var ch in input.InputString)
        {
            // A listener of OnValueChanged may end the editing while these characters are being
            // handled; the rest are then dropped.
            if (!_focused) break;
            switch (ch)
            {
                case '\b':
                    if (ReadOnly) break;
                    // Backspace selects the character before the caret: in "abc" with the caret at
                    // 2 the anchor goes to 1, "b" is removed and the caret ends at 1.
                    if (HasSelection) Replace("");
                    else if (_focus > 0) { _anchor = _focus - 1; Replace(""); }
                    break;
                case '\n' or '\r':
                    // Only MultiLineNewline takes the line break; the other line types submit, and
                    // so does a read-only field.
                    if (_lineType == LineType.MultiLineNewline && !ReadOnly) Insert("\n");
                    else submitted = true;
                    break;
                default:
                    // Characters that arrive while Ctrl is held are skipped, so a shortcut does
                    // not also type its letter.
                    if (!ctrl && !ReadOnly && !char.IsControl(ch)) Insert(ch.ToString());
                    break;
            }
            if (submitted) break;
        }
        eventData.Use();
        if (submitted)
        {
            // Listeners get OnSubmit first and OnEndEdit second. The field is unfocused by the
            // time the selection is cleared, so OnDeselect does not raise OnEndEdit again.
            OnSubmit.Invoke(_text);
            DeactivateInputField();
            if (EventSystem.Current is { } es && es.CurrentSelectedObject == SceneObject) es.SetSelectedObject(null);
        }
    }

    private string Selected() => _text.Substring(Math.Min(_anchor, _focus), Math.Abs(_anchor - _focus));

    private void MoveCaret(int by, bool extend)
    {
        // An arrow without Shift first collapses the selection to its edge on that side: with 2 to
        // 5 selected, left goes to 2 and right to 5.
        if (!extend && HasSelection) MoveTo(by < 0 ? Math.Min(_anchor, _focus) : Math.Max(_anchor, _focus), false);
        else MoveTo(_focus + by, extend);
    }

    private void MoveTo(int index, bool extend)
    {
        _focus = Math.Clamp(index, 0, _text.Length);
        if (!extend) _anchor = _focus;
        ResetBlink();
    }

    /// <summary>Types text at the caret (replacing the selection), one validated character at a time, up to the limit.</summary>
    private void Insert(string typed)
    {
        // The selection is taken out before the limit is checked, so its characters make room for
        // the new ones. It is removed even if every typed character is refused.
        var start = Math.Min(_anchor, _focus);
        var end = Math.Max(_anchor, _focus);
        var text = _text.Remove(start, end - start);
        var at = start;
        var sb = new StringBuilder(text);
        foreach (var raw in typed)
        {
            // With limit 5, pasting "xyz" at position 2 of "abcd" gives "abxcd" and leaves the
            // caret at 3.
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            if (raw == '\n' && !MultiLine) continue;
            // Validate sees the text built so far, so a pasted second '.' is refused just like a
            // typed one. It may also return a different character from the one given.
            var ch = Validate(sb.ToString(), at, raw);
            if (ch == '\0') continue;
            sb.Insert(at, ch);
            at++;
        }
        // One commit for the whole string, so a paste raises OnValueChanged at most once.
        Commit(sb.ToString(), at);
    }

    /// <summary>
    /// Swaps the selection for the given text without validation or limit; its callers here pass
    /// the empty string to delete.
    /// </summary>
    private void Replace(string with)
    {
        var start = Math.Min(_anchor, _focus);
        var end = Math.Max(_anchor, _focus);
        Commit(_text.Remove(start, end - start).Insert(start, with), start + with.Length);
    }

    /// <summary>
    /// The event comes last, when text, caret and label already agree, so a listener can read or
    /// set the field.
    /// </summary>
    private void Commit(string text, int caret)
    {
        var changed = text != _text;
        _text = text;
        _anchor = _focus = Math.Clamp(caret, 0, _text.Length);
        ResetBlink();
        UpdateLabel();
        if (changed) OnValueChanged.Invoke(_text);
    }

    /// <summary>The character to insert, or '\0' when the content type refuses it.</summary>
    protected virtual char Validate(string text, int pos, char ch)
    {
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
                if (char.IsAsciiDigit(ch)) return ch;
                // The text passed in does not yet hold the character, so Contains finds an earlier
                // minus. It is accepted only at the very start.
                return ch == '-' && pos == 0 && !text.Contains('-') ? ch : '\0';
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(ch)) return ch;
                if (ch == '-' && pos == 0 && !text.Contains('-')) return ch;
                return ch == '.' && !text.Contains('.') ? ch : '\0';
            case ContentType.Pin:
                return char.IsAsciiDigit(ch) ? ch : '\0';
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case ContentType.Name:
                // Letters are recased by what stands before them: "mary ann" becomes "Mary Ann",
                // and "o'neil" becomes "O'neil" because only a space or the start calls for a
                // capital.
                if (char.IsLetter(ch)) return pos == 0 || text[pos - 1] == ' ' ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                // A space or apostrophe can't come first or directly follow another one.
                return (ch == ' ' || ch == '\'') && pos > 0 && text[pos - 1] != ' ' && text[pos - 1] != '\'' ? ch : '\0';
            case ContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(ch)) return ch;
                if (ch == '@') return text.Contains('@') ? '\0' : ch;
                return EmailSpecials.Contains(ch) ? ch : '\0';
            case ContentType.Custom:
                // Without a callback, every character is accepted.
                return OnValidateInput?.Invoke(text, pos, ch) ?? ch;
            default:
                return ch;
        }
    }

    /// <summary>
    /// New event objects keep the clone from sharing listeners with its source, and clearing the
    /// focus lets ActivateInputField start a session on it.
    /// </summary>
    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        OnValueChanged = new UiEvent<string>();
        OnSubmit = new UiEvent<string>();
        OnEndEdit = new UiEvent<string>();
        _focused = false;
    }
}

/// <summary>A clipboard the input fields copy to and paste from.</summary>
public interface IClipboard
{
    /// <summary>
    /// A null read makes the field use the text last copied inside the process.
    /// </summary>
    string? Text { get; set; }
}
