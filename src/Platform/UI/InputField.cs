/*
 * Turns a text string, a UTF-16 caret index and a focus flag into an editable line, with a
 * separate text element and a caret image as its display. Focus enters through selection, a
 * pointer press or a direct call, and leaves through one method that clears the flag, the
 * selection and then notifies. While focused, each update inserts typed text, then handles the
 * editing keys, and all changes to the string pass through Edit or SetText, which repair the caret
 * and refresh the display before listeners run. Caret placement converts between string indices
 * and glyph indices, because a surrogate pair is two code units but one character.
 */
using System.Numerics;
using System.Text;

namespace Tovrin.Platform;

/// <summary>A one-line text field. A press on it (while interactable) focuses it and puts the caret at the nearest
/// character boundary; while focused it takes the frame's typed text (<see cref="Input.InputString"/>) at the caret
/// and the keys Backspace, Delete, Left, Right, Home and End; Enter raises <see cref="onSubmit"/> and ends editing,
/// Escape ends editing. Ending (also by a press elsewhere) raises <see cref="onEndEdit"/>. Control characters are
/// dropped; <see cref="characterLimit"/> (0: none) counts characters (a surrogate pair is one). The text shows in
/// <see cref="textComponent"/> in plain mode: what is typed is never markup. <see cref="placeholder"/> shows while the
/// text is empty; the caret is a thin image beside the text that blinks while focused.</summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>
    /// Written only by Edit and SetText, so that the caret is put back in range with every change.
    /// </summary>
    [Field] private string text = "";
    [Field] private int characterLimit;
    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    /// <summary>Caret width in the text's local units.</summary>
    public float caretWidth = 2f;
    /// <summary>Blinks per second (0: steady).</summary>
    public float caretBlinkRate = 0.85f;
    public EventList<string> onValueChanged = new();
    public EventList<string> onSubmit = new();
    public EventList<string> onEndEdit = new();

    private bool focused;
    private int caret; // index into text (UTF-16), always on a character boundary
    private float blinkStart;
    private Image? caretImage;
    /// <summary>
    /// The string instance last pushed to the text element; ShowText compares against it to avoid
    /// assigning the same text on every frame.
    /// </summary>
    private string? shownText;

    public EventList<string> OnValueChanged => onValueChanged;
    public EventList<string> OnSubmit => onSubmit;
    public EventList<string> OnEndEdit => onEndEdit;

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int CharacterLimit
    {
        get => characterLimit;
        // Negative limits become 0, meaning none. Running the current text through SetText cuts it
        // to the new limit at once and raises onValueChanged if that shortened it.
        set { characterLimit = Math.Max(0, value); SetText(text, true); }
    }

    public bool IsFocused => focused;

    /// <summary>The caret as a character index into <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => caret;
        // Out-of-range values are clamped, and an index inside a surrogate pair moves back to the
        // pair's start. The image itself moves at the next caret update.
        set { caret = Boundary(text, Math.Clamp(value, 0, text.Length)); RestartBlink(); }
    }

    /// <summary>Focuses the field for editing (selecting it in the event system), the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var es = EventSystem.Current;
        if (es is not null && !ReferenceEquals(es.Selected, GameObject)) es.SetSelected(GameObject);
        // Selecting may already have focused the field through OnSelect; this covers the cases
        // where it did not, such as having no event system.
        if (!focused) Focus();
    }

    /// <summary>Ends editing: <see cref="onEndEdit"/> is raised with the text.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before the selection changes: if deselecting calls back through OnDeselect, the
        // guard above returns and onEndEdit is raised only once.
        focused = false;
        var es = EventSystem.Current;
        if (es is not null && ReferenceEquals(es.Selected, GameObject)) es.SetSelected(null);
        Refresh();
        onEndEdit.Invoke(text);
    }

    public void OnSelect()
    {
        if (IsInteractable()) Focus();
    }

    public void OnDeselect() => DeactivateInputField();

    private void Focus()
    {
        if (focused) return;
        focused = true;
        caret = text.Length;
        RestartBlink();
        Refresh();
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (!IsInteractable()) return;
        ActivateInputField();
        // Runs after activation because gaining focus puts the caret at the end, which would
        // overwrite the pressed position.
        if (textComponent.IsAlive() && UiPointer.ScreenToLocal(textComponent!.RectTransform, data.Position, out var local))
            CaretPosition = CaretIndexAt(local);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (focused) DeactivateInputField();
        // The caret image sits under the text element, which can stay active when this component
        // is disabled, so it is hidden explicitly.
        if (caretImage.IsAlive()) caretImage!.Enabled = false;
    }

    protected internal override void Update()
    {
        // Unfocused fields still push their text, so a replaced text element or an outside write
        // to it is corrected on the next update.
        if (!focused) { ShowText(); return; }
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var typed = Input.InputString;
        // Typed text goes in before the keys are handled, so a Backspace or Enter in the same
        // frame acts on the text including it.
        if (typed.Length > 0) Insert(typed);
        if (Input.GetKeyDown(Key.Backspace) && caret > 0)
        {
            int start = PreviousBoundary(text, caret);
            Edit(text.Remove(start, caret - start), start);
        }
        if (Input.GetKeyDown(Key.Delete) && caret < text.Length)
            Edit(text.Remove(caret, NextBoundary(text, caret) - caret), caret);
        if (Input.GetKeyDown(Key.Left)) CaretPosition = PreviousBoundary(text, caret);
        if (Input.GetKeyDown(Key.Right)) CaretPosition = NextBoundary(text, caret);
        if (Input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (Input.GetKeyDown(Key.End)) CaretPosition = text.Length;
        if (Input.GetKeyDown(Key.Enter))
        {
            // Submit is raised while the field is still focused; onEndEdit follows from the
            // deactivation.
            onSubmit.Invoke(text);
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(Key.Escape)) { DeactivateInputField(); return; }
        Refresh();
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        // Repeats the placement done in Update, so the caret follows text or layout changes made
        // by other components in between.
        UpdateCaret();
    }

    private void Insert(string typed)
    {
        var clean = Clean(typed);
        if (clean.Length == 0) return;
        if (characterLimit > 0)
        {
            // Only what still fits is inserted: with a limit of 5 and "abc" present, typing "xyz"
            // adds "xy". Room is counted in characters, while the caret below advances in code
            // units.
            int room = characterLimit - CountChars(text);
            if (room <= 0) return;
            clean = TakeChars(clean, room);
        }
        Edit(text.Insert(caret, clean), caret + clean.Length);
    }

    private void Edit(string value, int newCaret)
    {
        bool changed = !string.Equals(value, text, StringComparison.Ordinal);
        text = value;
        caret = Boundary(text, Math.Clamp(newCaret, 0, text.Length));
        RestartBlink();
        Refresh();
        // Raised last, so a handler reads the new text and caret and may itself set Text.
        if (changed) onValueChanged.Invoke(text);
    }

    private void SetText(string? value, bool notify)
    {
        var v = Clean(value ?? "");
        if (characterLimit > 0) v = TakeChars(v, characterLimit);
        bool changed = !string.Equals(v, text, StringComparison.Ordinal);
        text = v;
        // The caret keeps its index where possible: at 5, it drops to 3 when the new text has 3
        // code units.
        caret = Boundary(text, Math.Min(caret, text.Length));
        Refresh();
        if (changed && notify) onValueChanged.Invoke(text);
    }

    private void RestartBlink() => blinkStart = Time.UnscaledTime;

    private void Refresh()
    {
        ShowText();
        UpdateCaret();
    }

    private void ShowText()
    {
        if (placeholder.IsAlive()) placeholder!.Enabled = text.Length == 0;
        if (!textComponent.IsAlive()) return;
        var t = textComponent!;
        t.supportRichText = false;
        // The second test catches text written to the element by other code, which the instance
        // comparison alone would miss.
        if (!ReferenceEquals(shownText, text) || !string.Equals(t.text, text, StringComparison.Ordinal))
        {
            t.text = text;
            shownText = text;
        }
    }

    // ---------------------------------------------------------------- caret

    private void UpdateCaret()
    {
        bool show = focused && IsActiveAndEnabled && textComponent.IsAlive() && textComponent!.ResolvedFont is not null;
        // The phase runs from 0 to 2 per blink and the caret shows in the first half. At 0.85
        // blinks per second a cycle lasts about 1.18 s, so it is visible for the first 0.59 s
        // after a restart.
        if (show && caretBlinkRate > 0)
            show = ((Time.UnscaledTime - blinkStart) * caretBlinkRate * 2f) % 2f < 1f;
        if (!show)
        {
            if (caretImage.IsAlive()) caretImage!.Enabled = false;
            return;
        }
        var img = EnsureCaret();
        var rect = CaretRect();
        var rt = img.RectTransform;
        var parent = textComponent!.RectTransform.Rect;
        // Subtracting the parent's corner turns local coordinates into an offset from its
        // lower-left: a caret centre at -10 in a rect starting at -50 gives 40. The bottom-centre
        // pivot matches the point passed.
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0), new Vector2(rect.Center.X - parent.X, rect.Y - parent.Y), rect.Size);
        img.color = caretColor;
        img.Enabled = true;
    }

    private Image EnsureCaret()
    {
        // The cached image is reused only while it belongs to the current text element. Otherwise
        // a child named "Caret" is adopted if it has an Image, and a new one is created if not.
        if (caretImage.IsAlive() && ReferenceEquals(caretImage!.Transform.Parent, textComponent!.Transform)) return caretImage;
        var existing = textComponent!.Transform.Find("Caret");
        caretImage = existing is not null ? existing.GameObject.GetComponent<Image>() : null;
        if (caretImage is null)
        {
            var go = new GameObject("Caret", true);
            go.Transform.SetParent(textComponent.Transform, false);
            caretImage = go.AddComponent<Image>();
        }
        caretImage.raycastTarget = false;
        return caretImage;
    }

    /// <summary>The caret's rectangle in the text's local space.</summary>
    private Rect CaretRect()
    {
        var t = textComponent!;
        var layout = t.Layout;
        var glyphs = layout.Glyphs;
        // The character count serves as a glyph index, which relies on the layout holding one
        // glyph per character in text order.
        int k = CountChars(text, caret);
        float x, baseline, ascent, descent;
        var lines = layout.Lines;
        if (glyphs.Count > 0)
        {
            var g = glyphs[Math.Min(k, glyphs.Count - 1)];
            // Past the last glyph, the caret stands at that glyph's right edge.
            x = k < glyphs.Count ? g.Position.X : g.Position.X + g.Advance;
            var line = lines[g.Line];
            baseline = line.Baseline; ascent = line.Ascent; descent = line.Descent;
        }
        else
        {
            var r = t.RectTransform.Rect;
            var font = t.ResolvedFont!;
            ascent = font.Ascender * t.fontSize / font.UnitsPerEm;
            descent = -font.Descender * t.fontSize / font.UnitsPerEm;
            // The alignment value is read as a 3 by 3 grid, column by remainder and row by
            // quotient: 5 gives column 2, row 1, which is right and middle.
            int h = (int)t.alignment % 3, v = (int)t.alignment / 3;
            x = h switch { 0 => r.X, 1 => r.Center.X, _ => r.XMax };
            float height = ascent + descent;
            float top = v switch { 0 => r.YMax, 1 => r.Center.Y + height / 2, _ => r.Y + height };
            baseline = lines.Count > 0 ? lines[0].Baseline : top - ascent;
        }
        return new Rect(x - caretWidth / 2, baseline - descent, caretWidth, ascent + descent);
    }

    /// <summary>The character boundary nearest a point in the text's local space.</summary>
    private int CaretIndexAt(Vector2 local)
    {
        var glyphs = textComponent!.Layout.Glyphs;
        if (glyphs.Count == 0) return 0;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int k = 0; k <= glyphs.Count; k++)
        {
            var g = glyphs[Math.Min(k, glyphs.Count - 1)];
            float x = k < glyphs.Count ? g.Position.X : g.Position.X + g.Advance;
            // The large penalty makes glyphs more than one font size away vertically lose to those
            // on the pressed line, whatever their horizontal distance.
            float d = MathF.Abs(local.X - x) + (MathF.Abs(local.Y - g.Position.Y) > textComponent.fontSize ? 10000f : 0f);
            if (d < bestDistance) { bestDistance = d; best = k; }
        }
        // Converts the glyph position to a code-unit index: after one surrogate pair, 1 becomes 2.
        return IndexOfChar(text, best);
    }

    // ---------------------------------------------------------------- characters

    /// <summary>The text without control characters (a field holds one line).</summary>
    private static string Clean(string s)
    {
        bool clean = true;
        foreach (char c in s) if (char.IsControl(c)) { clean = false; break; }
        if (clean) return s;
        var sb = new StringBuilder(s.Length);
        foreach (char c in s) if (!char.IsControl(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>Characters (surrogate pairs count once) in the first <paramref name="end"/> code units.</summary>
    private static int CountChars(string s, int end = -1)
    {
        if (end < 0) end = s.Length;
        int n = 0;
        // Stepping by boundary counts a letter, a pair and a letter as 3, though the string length
        // is 4.
        for (int i = 0; i < end; i = NextBoundary(s, i)) n++;
        return n;
    }

    private static int IndexOfChar(string s, int chars)
    {
        int i = 0;
        for (int n = 0; n < chars && i < s.Length; n++) i = NextBoundary(s, i);
        return i;
    }

    private static string TakeChars(string s, int chars) => s[..IndexOfChar(s, chars)];

    /// <summary>
    /// An unpaired surrogate advances by one unit, so walks over malformed text still end.
    /// </summary>
    private static int NextBoundary(string s, int i) =>
        i >= s.Length ? s.Length : char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? i + 2 : i + 1;

    private static int PreviousBoundary(string s, int i) =>
        i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(s[i - 1]) && char.IsHighSurrogate(s[i - 2]) ? i - 2 : i - 1;

    private static int Boundary(string s, int i) =>
        i > 0 && i < s.Length && char.IsLowSurrogate(s[i]) && char.IsHighSurrogate(s[i - 1]) ? i - 1 : i;
}
