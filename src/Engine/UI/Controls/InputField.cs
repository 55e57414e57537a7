/*
 * Runs a single edit session at a time on m_Text and _caret. Selection or a click leads to
 * ActivateInputField, which saves the text for a later cancel; ProcessKeyboard then applies each
 * batch of keys, and Deactivate closes the session and raises onEndEdit. Typed characters and text
 * set from code both pass through Accepts, and changes end in RefreshText, which copies m_Text to
 * the text component. DrawOver paints the caret separately, from the same two fields. While the
 * field is focused the caret must stay within 0..m_Text.Length, because inserting and slicing use
 * it as an index.
 */
using System.Text;

namespace Bladebound.Engine;

/// <summary>
/// A single-line text field: press to focus, type (the event system hands it the frame's keys), caret
/// with left/right/home/end, backspace and delete; Enter or losing focus ends the edit (<see cref="onEndEdit"/>),
/// Escape puts back the text the edit started with. The content type filters what can be typed.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IKeyboardInputHandler, IUIDrawOverlay
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Pin }

    public Text? textComponent;
    public Graphic? placeholder;
    public ContentType contentType = ContentType.Standard;
    public int characterLimit;
    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    public float caretWidth = 2f;
    public float caretBlinkRate = 0.85f;
    [SerializeField] private string m_Text = "";
    public DesignerEvent<string> onValueChanged = new();
    public DesignerEvent<string> onEndEdit = new();
    public DesignerEvent<string> onSubmit = new();

    private int _caret;
    /// <summary>
    /// Written on activation and put back by a cancelled Deactivate.
    /// </summary>
    private string _textAtStart = "";
    private float _blinkStart;

    public bool isFocused { get; private set; }

    public int caretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, m_Text.Length); }

    /// <summary>The text; text set from code is filtered by the content type like typed text.</summary>
    public string text
    {
        get => m_Text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        // Rebuilds the value one character at a time, testing each against what was kept so far.
        // For IntegerNumber, "1-2" becomes "12", since the minus is no longer at index 0; with a
        // limit of 3, "12345" becomes "123". Null counts as empty.
        var sb = new StringBuilder();
        foreach (var ch in value ?? "")
            if (Accepts(sb.ToString(), sb.Length, ch) && (characterLimit <= 0 || sb.Length < characterLimit)) sb.Append(ch);
        var filtered = sb.ToString();
        // The comparison uses the filtered text, so a value that differs only in rejected
        // characters raises no event.
        if (filtered == m_Text) { RefreshText(); return; }
        m_Text = filtered;
        // Shorter text would otherwise leave the caret past the end, and the next insert or slice
        // would throw.
        _caret = Math.Min(_caret, m_Text.Length);
        RefreshText();
        if (notify) onValueChanged.Invoke(m_Text);
    }

    /// <summary>
    /// Makes the base OnPointerDown select this object, so focus already comes with the press.
    /// </summary>
    protected override bool WantsSelection => true;

    protected internal override void OnEnable() { base.OnEnable(); RefreshText(); }

    protected internal override void OnDisable()
    {
        // Ends the edit before the base class resets its state; the typed text is kept and
        // onEndEdit still fires.
        if (isFocused) Deactivate(cancelled: false);
        base.OnDisable();
    }

    public override void OnSelect(BaseEventData e)
    {
        base.OnSelect(e);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData e)
    {
        if (isFocused) Deactivate(cancelled: false);
        base.OnDeselect(e);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (!isFocused) e.eventSystem?.SetSelectedGameObject(gameObject);
        // Selecting normally focuses through OnSelect. This covers a click that did not lead
        // there, for example one whose event has no event system.
        if (!isFocused) ActivateInputField();
    }

    /// <summary>Focuses the field with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || isFocused) return;
        isFocused = true;
        _textAtStart = m_Text;
        _caret = m_Text.Length;
        _blinkStart = Time.unscaledTime;
        RefreshText();
    }

    public void DeactivateInputField() { if (isFocused) Deactivate(cancelled: false); }

    private void Deactivate(bool cancelled)
    {
        // Cleared first, because OnDeselect tests it: a deselect caused by clearing the selection
        // below must not end the edit twice.
        isFocused = false;
        // Restored text skips the filter, and onValueChanged reports it before onEndEdit does.
        if (cancelled && m_Text != _textAtStart) { m_Text = _textAtStart; onValueChanged.Invoke(m_Text); }
        RefreshText();
        onEndEdit.Invoke(m_Text);
        var es = EventSystem.current;
        // Clears the selection only if it is still this object, so a newly selected control keeps
        // it.
        if (es is not null && ReferenceEquals(es.currentSelectedGameObject, gameObject)) es.SetSelectedGameObject(null);
    }

    public void OnKeyboardInput(KeyboardInput k) => ProcessKeyboard(k);

    /// <summary>Applies one frame of keys to the focused field.</summary>
    public void ProcessKeyboard(KeyboardInput k)
    {
        if (!isFocused || !IsInteractable()) return;
        bool changed = false;
        // Keys apply in a fixed order: caret moves, backspace, delete, then typed characters. With
        // "abc" and the caret at 3, Left and Backspace together move it to 2 and remove the "b",
        // leaving "ac" with the caret at 1.
        if (k.Home) _caret = 0;
        if (k.End) _caret = m_Text.Length;
        if (k.Left) _caret = Math.Max(0, _caret - 1);
        if (k.Right) _caret = Math.Min(m_Text.Length, _caret + 1);
        if (k.Backspace && _caret > 0) { m_Text = m_Text.Remove(_caret - 1, 1); _caret--; changed = true; }
        if (k.Delete && _caret < m_Text.Length) { m_Text = m_Text.Remove(_caret, 1); changed = true; }
        foreach (var ch in k.Typed)
        {
            // A typed line break counts as Enter and is not inserted. The loop already holds its
            // sequence, so replacing k does not disturb it.
            if (ch is '\n' or '\r') { k = k with { Submit = true }; continue; }
            if (characterLimit > 0 && m_Text.Length >= characterLimit) break;
            if (!Accepts(m_Text, _caret, ch)) continue;
            m_Text = m_Text.Insert(_caret, ch.ToString());
            _caret++;
            changed = true;
        }
        _blinkStart = Time.unscaledTime;
        RefreshText();
        // Raised at most once per call, however many characters changed, and before any submit or
        // cancel. Submit wins when both are set.
        if (changed) onValueChanged.Invoke(m_Text);
        if (k.Submit) { onSubmit.Invoke(m_Text); Deactivate(cancelled: false); }
        else if (k.Cancel) Deactivate(cancelled: true);
    }

    /// <summary>Whether <paramref name="ch"/> may go into <paramref name="current"/> at <paramref name="at"/>.</summary>
    public bool Accepts(string current, int at, char ch)
    {
        if (char.IsControl(ch)) return false;
        switch (contentType)
        {
            case ContentType.Pin:
                return ch is >= '0' and <= '9';
            case ContentType.IntegerNumber:
                // A digit may not go in front of an existing minus: "-5" refuses one at index 0.
                // Partial input such as a lone "-" passes, so readers of the text must cope with
                // it.
                if (ch is >= '0' and <= '9') return !(at == 0 && current.StartsWith('-'));
                return ch == '-' && at == 0 && !current.StartsWith('-');
            case ContentType.DecimalNumber:
                if (ch is >= '0' and <= '9') return !(at == 0 && current.StartsWith('-'));
                if (ch == '-') return at == 0 && !current.StartsWith('-');
                if (ch == '.') return !current.Contains('.') && !(at == 0 && current.StartsWith('-'));
                return false;
            case ContentType.Alphanumeric:
                return ch is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z';
            default:
                return true;
        }
    }

    private void RefreshText()
    {
        if (textComponent is { } t && t.IsAlive)
        {
            // Keeps typed markup visible as plain characters.
            t.supportRichText = false;
            t.text = m_Text;
        }
        if (placeholder is { } p && p.IsAlive) p.enabled = m_Text.Length == 0 && !isFocused;
    }

    public void DrawOver(UIDrawContext dc)
    {
        if (!isFocused || textComponent is not { } t || !t.IsAlive) return;
        // The caret shows for the first half of each blink period. At 0.85 blinks a second that is
        // about 0.59 s on and 0.59 s off; a rate of 0 or less keeps it on.
        if (caretBlinkRate > 0 && ((Time.unscaledTime - _blinkStart) * caretBlinkRate * 2 % 2) >= 1) return;
        var layout = t.ComputeLayout();
        float size = layout.FontSize;
        var rect = t.rectTransform.rect;
        float x = t.Measurer.Width(m_Text[.._caret], t.font, size, t.PixelsPerUnit);
        float lineWidth = layout.LineCount > 0 ? layout.LineWidths[0] : 0;
        // Shares out the space beside the line by alignment: a 40-wide line in a 100-wide rect
        // with factor 0.5 starts 30 from the left edge.
        float left = rect.x + (rect.width - lineWidth) * TextAnchorMath.Horizontal(t.alignment);
        // Taking at least one line height keeps the caret in place when the layout of an empty
        // text has no height.
        float top = rect.yMax - (rect.height - MathF.Max(layout.Height, layout.LineHeight)) * (1 - TextAnchorMath.Vertical(t.alignment));
        var caretRect = new Rect(left + x, top - layout.LineHeight, caretWidth, layout.LineHeight);
        dc.Context.FillRect(caretRect, t.rectTransform.localToWorldMatrix, dc.Fade(caretColor));
    }
}
