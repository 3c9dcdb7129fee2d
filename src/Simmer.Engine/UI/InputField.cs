/*
 * Keeps an edited string and a caret index, and turns each frame's keys and characters into edits
 * while the field has focus. Focus is requested from the event system; OnSelect starts the edit,
 * and OnDeselect or a direct call ends it. Typed input passes the filters in Insert, then every
 * text change goes through SetText, which enforces the length limit, keeps the caret in range,
 * refreshes the label and placeholder and raises OnValueChanged. TryGetCaret maps the caret index
 * to a position using the text component's laid-out lines.
 */
using System.Numerics;

namespace Simmer.Engine.UI;

/// <summary>
/// An editable line of text. A press focuses it (keyboard focus through the event system); typed
/// characters and keys arrive from <see cref="KeyboardInput"/>. Enter submits a single-line field,
/// Escape or losing focus ends the edit.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    public enum ContentKind { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password }
    public enum LineKind { SingleLine, MultiLineNewline }

    private string _text = string.Empty;
    /// <summary>
    /// Index of the gap the caret stands in, from 0 (before the first character) to _text.Length
    /// (after the last).
    /// </summary>
    private int _caret;
    private Text? _textComponent;
    private Graphic? _placeholder;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The text that shows the content (typed tags are shown as typed, not as colours).</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is not null) value.SupportRichText = false;
            UpdateLabel();
        }
    }

    /// <summary>Seconds of real time per caret blink phase.</summary>
    public float CaretBlinkRate { get; set; } = 0.53f;

    /// <summary>Whether the caret shows now (focused, in the visible phase of its blink).</summary>
    public bool CaretVisible => IsFocused && (CaretBlinkRate <= 0 || (int)(Time.UnscaledTime / CaretBlinkRate) % 2 == 0);

    /// <summary>
    /// Where the caret is drawn, in the text component's local space: the top of its line and the line height.
    /// </summary>
    public bool TryGetCaret(out Vector2 top, out float height)
    {
        top = default;
        height = 0;
        var t = _textComponent;
        if (t is null || t.IsDestroyed) return false;
        var lines = t.Lines;
        var rect = t.RectTransform.Rect;
        height = Engine.UI.Text.Measurer.LineHeight(t.Font, t.AppliedFontSize) * t.LineSpacing;
        // The label's characters can be fewer than the caret index expects, so the index is capped
        // before it is used to slice them.
        var caret = Math.Min(_caret, t.PlainChars.Length);
        if (lines.Length == 0)
        {
            // With no lines to measure, alignment alone places the caret: in a rect 40 high with a
            // line height of 20, middle alignment puts the top 10 below YMax.
            top = new Vector2(rect.XMin + rect.Width * t.Alignment.Horizontal(), rect.YMax - (rect.Height - height) * t.Alignment.FromTop());
            return true;
        }
        var index = lines.Length - 1;
        for (var i = 0; i < lines.Length; i++)
            if (caret <= lines[i].Start + lines[i].Length) { index = i; break; }
        var line = lines[index];
        var x0 = rect.XMin + (rect.Width - line.Width) * t.Alignment.Horizontal();
        var upto = Math.Clamp(caret - line.Start, 0, line.Length);
        var x = x0 + Engine.UI.Text.Measurer.MeasureWidth(t.Font, t.PlainChars.Slice(line.Start, upto), t.AppliedFontSize);
        top = new Vector2(x, rect.YMax - line.Top);
        return true;
    }
    public Graphic? Placeholder { get => _placeholder; set { _placeholder = value; UpdateLabel(); } }

    /// <summary>
    /// Filters typed characters only; text assigned from code is not checked against it. The setter
    /// leaves the current text and label as they are.
    /// </summary>
    public ContentKind ContentType { get; set; }
    public LineKind LineType { get; set; }

    /// <summary>Maximum number of characters; 0 = no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool ReadOnly { get; set; }

    public bool IsFocused { get; private set; }

    public int CaretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    public string Text { get => _text; set => SetText(value, notify: true); }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives this field keyboard focus.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        EventSystem.SetSelected(SceneObject);
    }

    public void DeactivateInputField()
    {
        // While selected, the field gives up the selection and leaves ending the edit to
        // OnDeselect; otherwise it ends the edit itself.
        if (EventSystem.CurrentSelected == SceneObject) EventSystem.SetSelected(null);
        else EndEdit();
    }

    public void OnSelect(BaseEventData eventData)
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        _caret = _text.Length;
    }

    public void OnDeselect(BaseEventData eventData) => EndEdit();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsFocused) ActivateInputField();
    }

    void ISubmitHandler.OnSubmit(BaseEventData eventData)
    {
        // Enter can also arrive as a key in OnUpdateSelected; the focus check ignores a submit
        // that comes after the edit has ended.
        if (IsFocused) Submit();
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused || ReadOnly) return;
        var keys = KeyboardInput.Keys;
        for (var i = 0; i < keys.Count; i++)
        {
            switch (keys[i])
            {
                case UiKey.Backspace when _caret > 0:
                    // The character before the caret sits at _caret - 1, so the caret steps back
                    // first. With "abc" and caret 2, the caret becomes 1, 'b' goes and "ac"
                    // remains with the caret still at 1.
                    _caret--;
                    SetText(_text.Remove(_caret, 1), true, keepCaret: true);
                    break;
                case UiKey.Delete when _caret < _text.Length:
                    SetText(_text.Remove(_caret, 1), true, keepCaret: true);
                    break;
                case UiKey.Left: _caret = Math.Max(0, _caret - 1); break;
                case UiKey.Right: _caret = Math.Min(_text.Length, _caret + 1); break;
                case UiKey.Home: _caret = 0; break;
                case UiKey.End: _caret = _text.Length; break;
                case UiKey.Enter when LineType == LineKind.SingleLine:
                    Submit();
                    // Submitting ends the handling at once: later keys and this frame's characters
                    // are not applied, and the event is not marked used.
                    return;
                case UiKey.Enter:
                    Insert('\n');
                    break;
                case UiKey.Escape:
                    DeactivateInputField();
                    return;
            }
        }
        // Characters are applied after all of the frame's keys, because the two lists carry no
        // order relative to each other.
        var chars = KeyboardInput.Characters;
        for (var i = 0; i < chars.Count; i++) Insert(chars[i]);
        eventData.Use();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) DeactivateInputField();
    }

    private void Submit()
    {
        // Listeners get the submitted text before the edit ends, so OnSubmit comes ahead of the
        // OnEndEdit this causes.
        OnSubmit.Invoke(_text);
        DeactivateInputField();
    }

    private void EndEdit()
    {
        // Lets OnEndEdit fire once per edit. Focus is cleared before the event, so a listener that
        // deactivates the field again stops here.
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    private void Insert(char c)
    {
        if (char.IsControl(c) && !(c == '\n' && LineType == LineKind.MultiLineNewline)) return;
        // Refuses the character instead of relying on the cut in SetText, which would drop the
        // tail: with limit 3, "abc" and caret 1, typing 'x' would give "axb".
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        if (!Accepts(c)) return;
        SetText(_text.Insert(_caret, c.ToString()), true, keepCaret: true);
        _caret++;
    }

    /// <summary>
    /// Judges the character against the text before insertion: a minus sign needs caret 0 and no
    /// other minus, and a decimal number takes a single '.', whatever the culture.
    /// </summary>
    private bool Accepts(char c) => ContentType switch
    {
        ContentKind.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _caret == 0 && !_text.Contains('-')),
        ContentKind.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && _caret == 0 && !_text.Contains('-')) || (c == '.' && !_text.Contains('.')),
        ContentKind.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    private void SetText(string? value, bool notify, bool keepCaret = false)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // Equal text changes nothing: no event, no label refresh and no caret move.
        if (value == _text) return;
        _text = value;
        // Replaced text puts the caret at its end; edits at the caret pass keepCaret and manage it
        // themselves.
        if (!keepCaret) _caret = _text.Length;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private void UpdateLabel()
    {
        // The password mask has one '*' per character, so caret indexes mean the same in the label
        // as in _text.
        if (_textComponent is not null && !_textComponent.IsDestroyed)
            _textComponent.Content = ContentType == ContentKind.Password ? new string('*', _text.Length) : _text;
        if (_placeholder is not null && !_placeholder.IsDestroyed) _placeholder.Enabled = _text.Length == 0;
    }
}
