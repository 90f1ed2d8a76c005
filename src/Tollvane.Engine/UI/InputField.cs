/*
 * Holds the text of a one-line entry and edits it from the keyboard while focused. Focus is asked
 * for through EventSystem, and OnSelect and OnDeselect then switch isFocused, which Update reads
 * each time to decide whether to take input. Typed and pasted characters pass through Append,
 * which filters them, while Backspace goes through RemoveLast; both end in SetText, as does the
 * text property, so the limit, the label, the placeholder and the change event are handled in one
 * place. DrawCaret is separate and places the caret from the label's own layout.
 */
using System.Numerics;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;

namespace Tollvane.Engine.UI;

/// <summary>
/// A single-line text entry. A press on it (or <see cref="ActivateInputField"/>) gives it the keyboard focus;
/// typed characters are added up to <see cref="characterLimit"/>, Backspace removes the last one (repeating
/// while held), Ctrl+V pastes, Return ends the edit. The text shows in <see cref="textComponent"/>, the
/// <see cref="placeholder"/> while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerDownHandler
{
    /// <summary>
    /// Seconds Backspace must be held before it repeats, then seconds between repeats.
    /// </summary>
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;

    private string _text = string.Empty;
    private float _backspaceHeldFor;
    /// <summary>
    /// The held time at which the next repeat is due, on the same clock as _backspaceHeldFor.
    /// </summary>
    private float _nextRepeat;
    private float _focusTime;

    public InputField()
    {
        disabledColor = new Color(0.85f, 0.85f, 0.85f, 0.7f);
    }

    /// <summary>The label that shows the text.</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown instead of the text while it is empty.</summary>
    public Graphic? placeholder { get; set; }

    public string text
    {
        get => _text;
        // Null becomes empty text. contentType is not applied here; it filters typed and pasted
        // characters only.
        set => SetText(value ?? string.Empty, notify: true);
    }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public LineType lineType { get; set; } = LineType.SingleLine;

    public ContentType contentType { get; set; } = ContentType.Standard;

    /// <summary>Kept for the phone build, where the on-screen keyboard may hide its own entry line.</summary>
    public bool shouldHideMobileInput { get; set; }

    public bool customCaretColor { get; set; }

    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.25f);

    public Color selectionColor { get; set; } = new(0.65f, 0.8f, 1f, 0.75f);

    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate { get; set; } = 1.7f;

    public int caretWidth { get; set; } = 3;

    public bool isFocused { get; private set; }

    public UIEvent<string> onValueChanged { get; private set; } = new();

    /// <summary>Called with the text when the edit ends (Return, a press elsewhere, or deactivation).</summary>
    public UIEvent<string> onEndEdit { get; private set; } = new();

    /// <summary>Called with the text when Return or Enter is pressed while focused, before the edit ends.</summary>
    public UIEvent<string> onSubmit { get; private set; } = new();

    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }

        // isFocused is not set here; OnSelect does that, so selecting the object by another route
        // focuses the field as well.
        EventSystem.SetSelected(gameObject);
    }

    public void DeactivateInputField()
    {
        // The check keeps an unfocused field from clearing a selection that belongs to another
        // element.
        if (isFocused)
        {
            EventSystem.SetSelected(null);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => ActivateInputField();

    protected internal override void OnSelect()
    {
        // Selecting the field again must not restart the caret blink or the Backspace timing.
        if (isFocused)
        {
            return;
        }

        isFocused = true;
        _focusTime = Time.unscaledTime;
        _backspaceHeldFor = 0f;
    }

    protected internal override void OnDeselect()
    {
        if (!isFocused)
        {
            return;
        }

        // Cleared before the event, so a listener already sees the field as unfocused.
        isFocused = false;
        onEndEdit.Invoke(_text);
    }

    protected override void Update()
    {
        // A field made non-interactable during an edit gives up its focus before any input is
        // read.
        if (isFocused && !IsInteractable())
        {
            DeactivateInputField();
        }

        if (!isFocused)
        {
            // Runs without focus too, so a label or placeholder assigned later still picks up the
            // current text.
            Refresh();
            return;
        }

        var typed = Input.inputString;
        if (typed.Length > 0)
        {
            Append(typed);
        }

        if ((Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)) && Input.GetKeyDown(KeyCode.V))
        {
            Append(Clipboard.text);
        }

        HandleBackspace();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            DeactivateInputField();
            onSubmit.Invoke(_text);
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A disabled field must not keep the keyboard focus.
        DeactivateInputField();
    }

    protected internal override void OnCloned(Component original)
    {
        // The clone starts unfocused and with its own events, so listeners added to one field are
        // not called by the other.
        isFocused = false;
        isPressed = false;
        onValueChanged = new UIEvent<string>();
        onEndEdit = new UIEvent<string>();
        onSubmit = new UIEvent<string>();
    }

    /// <summary>The caret's rect in canvas space, drawn at the end of the text while focused and blinking on.</summary>
    internal void DrawCaret(UIDrawContext context, float groupAlpha)
    {
        if (!isFocused || textComponent is null || !textComponent.isActiveAndEnabled)
        {
            return;
        }

        // Counts blinks since focus; the fraction's first half is visible. At 1.7 per second the
        // caret shows for about 0.29 s, then hides as long, and it starts visible on focus. A rate
        // of zero or less keeps it on.
        var phase = (Time.unscaledTime - _focusTime) * caretBlinkRate;
        if (caretBlinkRate > 0f && phase - MathF.Floor(phase) >= 0.5f)
        {
            return;
        }

        var label = textComponent;
        var layout = label.Layout;
        var rect = label.rectTransform.LaidOutRect;
        var size = label.fontSize;
        float x;
        float top;
        // With no text there is no line end to follow, so the place comes from the alignment,
        // whose value splits into a column (% 3) and a row (/ 3). For font size 20 in a rect 30
        // high centred on 0, the middle row gives a top of 10 and the bottom row 5.
        if (layout.LineCount == 0 || _text.Length == 0)
        {
            var start = layout.LineCount == 0 ? EmptyLineStart(label.alignment, rect) : rect.xMin + layout.LineOffset(0, label.alignment, rect.size).X;
            x = start;
            var row = (int)label.alignment / 3;
            top = row switch
            {
                0 => rect.yMax,
                1 => rect.center.Y + (size * 0.5f),
                _ => rect.yMin + size,
            };
        }
        else
        {
            var last = layout.LineCount - 1;
            var offset = layout.LineOffset(last, label.alignment, rect.size);
            // The caret stands 2 units past the end of the last line. The line offset's Y counts
            // down from the rect's top, so it is subtracted.
            x = rect.xMin + offset.X + layout.LineWidth(last) + 2f;
            top = rect.yMax - offset.Y;
        }

        var color = customCaretColor ? caretColor : label.color;
        color.a *= groupAlpha;
        // Y points up and the rect starts at its lower edge, so the caret's height is taken off
        // its top.
        var caret = new Rect(x, top - (size * 1.1f), caretWidth, size * 1.1f);
        context.DrawLocalQuad(label.transform, UIDrawContext.White, new Rect(0f, 0f, 4f, 4f), caret, color);
    }

    private static float EmptyLineStart(TextAnchor alignment, Rect rect) => ((int)alignment % 3) switch
    {
        0 => rect.xMin,
        1 => rect.center.X,
        _ => rect.xMax,
    };

    private void HandleBackspace()
    {
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            // The first press removes at once, and the longer delay then applies before repeats
            // begin.
            RemoveLast();
            _backspaceHeldFor = 0f;
            _nextRepeat = RepeatDelay;
            return;
        }

        if (!Input.GetKey(KeyCode.Backspace))
        {
            _backspaceHeldFor = 0f;
            return;
        }

        _backspaceHeldFor += Time.unscaledDeltaTime;
        // A loop, so a slow frame catches up: at 0.5 s held, the repeats due at 0.45 and 0.49 both
        // run, and the next is due at 0.53.
        while (_backspaceHeldFor >= _nextRepeat && _text.Length > 0)
        {
            RemoveLast();
            _nextRepeat += RepeatInterval;
        }
    }

    private void RemoveLast()
    {
        if (_text.Length == 0)
        {
            return;
        }

        // Never split a surrogate pair: an emoji goes as one character.
        var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        SetText(_text[..^cut], notify: true);
    }

    private void Append(string typed)
    {
        if (string.IsNullOrEmpty(typed))
        {
            return;
        }

        // Characters are gathered first and set once, so a long paste raises a single change
        // event.
        var builder = new System.Text.StringBuilder(_text);
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (!Accepts(c))
            {
                // A refused character is dropped and the rest still considered, so pasting two
                // lines joins them without a space.
                continue;
            }

            // A pair of surrogates is one character: both fit, or neither goes in.
            var units = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) ? 2 : 1;
            if (characterLimit > 0 && builder.Length + units > characterLimit)
            {
                // Stops at the first character that does not fit. The limit counts UTF-16 units:
                // with 4 of 5 used, an emoji of two units is left out along with everything after
                // it.
                break;
            }

            builder.Append(typed, i, units);
            i += units - 1;
        }

        SetText(builder.ToString(), notify: true);
    }

    private bool Accepts(char c)
    {
        // Refuses control characters such as tab or backspace for every content type.
        if (char.IsControl(c) || (lineType == LineType.SingleLine && (c == '\n' || c == '\r')))
        {
            return false;
        }

        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }

    private void SetText(string value, bool notify)
    {
        if (lineType == LineType.SingleLine && value.AsSpan().IndexOfAny('\n', '\r') >= 0)
        {
            // Line breaks in assigned text become spaces and carriage returns vanish, so "a\r\nb"
            // is stored as "a b".
            value = value.Replace("\r", string.Empty, StringComparison.Ordinal).Replace('\n', ' ');
        }

        if (characterLimit > 0 && value.Length > characterLimit)
        {
            // Steps back one unit when the cut would leave half a surrogate pair: with a limit of
            // 3, "ab" plus an emoji becomes "ab".
            var cut = char.IsHighSurrogate(value[characterLimit - 1]) ? characterLimit - 1 : characterLimit;
            value = value[..cut];
        }

        // Unchanged text raises no event, so a listener that writes the same value back does not
        // loop.
        if (string.Equals(value, _text, StringComparison.Ordinal))
        {
            return;
        }

        // Stored and shown before the event, so listeners read the new text from the field and its
        // label.
        _text = value;
        Refresh();
        if (notify)
        {
            onValueChanged.Invoke(_text);
        }
    }

    private void Refresh()
    {
        if (textComponent is not null)
        {
            textComponent.text = _text;
        }

        if (placeholder is not null)
        {
            placeholder.enabled = _text.Length == 0;
        }
    }

    public enum LineType
    {
        SingleLine,
    }

    public enum ContentType
    {
        Standard,
        IntegerNumber,
        Alphanumeric,
    }
}
