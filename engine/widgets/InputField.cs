using System.Numerics;
using Engine.Device;
using Engine.Text;
using SkiaSharp;

namespace Engine;

/// <summary>
/// A single-line text field. A press focuses it and places the caret; dragging or Shift with the arrow keys selects;
/// a double click selects everything. Typed text comes from the window's text events (no on-screen composition),
/// Control with A, C, X and V selects all, copies, cuts and pastes, Enter submits and Escape leaves the field.
/// The text is kept in logical order and drawn through the right-to-left fix, so a Persian line reads from the
/// right with its letters joined, and Latin words and numbers inside it stay readable. A password field shows a dot
/// for every character and never gives its text to the clipboard.
/// </summary>
public sealed class InputField : Selectable, IPointerDownHandler, IBeginDragHandler, IDragHandler, ITextReceiver
{
    const float CaretWidth = 4;
    const double BlinkPeriod = 0.5;

    string text = "";
    int caret, anchor;
    bool focused;
    double blinkStart;
    Node? caretNode, selectionNode;

    /// <summary>The label that draws the text; the field fills it with the display form of <see cref="Text"/>.</summary>
    public Label? textComponent;

    /// <summary>Shown while the field is empty.</summary>
    public Label? placeholder;

    /// <summary>The most UTF-16 code units the field holds; 0 for no limit.</summary>
    public int characterLimit;

    /// <summary>Whether the field holds a password: it is shown as dots and cannot be copied or cut.</summary>
    public bool password;

    const char PasswordDot = '\u2022';

    // What the label shows in logical order, and which way it reads.
    string Shown => password ? new string(PasswordDot, text.Length) : text;
    bool ShownRightToLeft => !password && TextDirection.IsRightToLeft(text);

    public SKColor caretColor = new(40, 40, 60);
    public SKColor selectionColor = new(80, 140, 255, 90);

    /// <summary>Raised with the new text whenever it changes, also when set from code.</summary>
    public event Action<string>? onValueChanged;

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public event Action<string>? onSubmit;

    /// <summary>Raised with the text when the field loses the focus.</summary>
    public event Action<string>? onEndEdit;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public bool IsFocused => focused;

    /// <summary>The caret's place in the text, as an index between code units.</summary>
    public int CaretPosition => caret;

    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public string SelectedText => text[SelectionStart..SelectionEnd];

    void SetText(string? value, bool notify)
    {
        value = Clean(value ?? "");
        if (characterLimit > 0 && value.Length > characterLimit) value = Truncate(value, characterLimit);
        caret = Math.Min(caret, value.Length);
        anchor = Math.Min(anchor, value.Length);
        if (value == text) return;
        text = value;
        Redraw();
        if (notify) onValueChanged?.Invoke(text);
    }

    // ----- focus -----

    public void Focus()
    {
        if (!IsInteractable()) return;
        if (!focused)
        {
            focused = true;
            Keyboard.Focus = this;
            Pointer.Sampled += OnPointerSample;
        }
        blinkStart = Time.UnscaledNow;
        Redraw();
    }

    public void Blur()
    {
        if (!focused) return;
        focused = false;
        Pointer.Sampled -= OnPointerSample;
        if (Keyboard.Focus == this) Keyboard.Focus = null;
        anchor = caret;
        Redraw();
        onEndEdit?.Invoke(text);
    }

    // A press anywhere outside the field ends the editing.
    void OnPointerSample(PointerSample s)
    {
        if (s.Phase != PointerPhase.Down) return;
        for (var n = EventSystem.TopmostAt(s.Position); n != null; n = n.Parent)
            if (n == Node) return;
        Blur();
    }

    protected override void OnDisable()
    {
        Blur();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Pointer.Sampled -= OnPointerSample;
        if (Keyboard.Focus == this) Keyboard.Focus = null;
    }

    protected override void OnStart() => Redraw();

    protected override void OnUpdate()
    {
        if (focused && caretNode != null && anchor == caret)
        {
            var on = ((int)((Time.UnscaledNow - blinkStart) / BlinkPeriod) & 1) == 0;
            if (caretNode.ActiveSelf != on) caretNode.SetActive(on);
        }
    }

    // ----- pointer -----

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        OnPointerDown(e);
        if (!IsInteractable()) return;
        var wasFocused = focused;
        Focus();
        var at = IndexAt(e.Position);
        if (wasFocused && Time.UnscaledNow - lastPress < 0.35 && Vector2.Distance(e.Position, lastPressAt) < 16)
        {
            SelectAll();
            lastPress = -1;
            return;
        }
        lastPress = Time.UnscaledNow;
        lastPressAt = e.Position;
        MoveCaret(at, extend: false);
    }

    double lastPress = -1;
    Vector2 lastPressAt;

    public void OnBeginDrag(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        if (focused) MoveCaret(IndexAt(e.Position), extend: true);
    }

    /// <summary>The caret index nearest to a screen point.</summary>
    public int IndexAt(Vector2 screen)
    {
        if (textComponent == null || text.Length == 0) return 0;
        var local = textComponent.Node.WorldToLocal(Renderer.ScreenToWorld(screen));
        var x = local.X - textComponent.Node.LocalRect.X;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i > 0 && i < text.Length && char.IsLowSurrogate(text[i])) continue;
            var d = MathF.Abs(CaretX(i) - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    // ----- keys and text -----

    public void ReceiveText(string typed)
    {
        if (!focused) return;
        Insert(typed);
    }

    public void ReceiveKey(KeyCode key, KeyModifiers modifiers)
    {
        if (!focused) return;
        var shift = (modifiers & KeyModifiers.Shift) != 0;
        var control = (modifiers & KeyModifiers.Control) != 0;
        var rtl = ShownRightToLeft;
        switch (key)
        {
            case KeyCode.Backspace:
                if (HasSelection) DeleteSelection();
                else if (caret > 0) Remove(Step(caret, -1), caret);
                break;
            case KeyCode.Delete:
                if (HasSelection) DeleteSelection();
                else if (caret < text.Length) Remove(caret, Step(caret, +1));
                break;
            // The arrows move on screen: in a right-to-left line the left arrow goes on through the text.
            case KeyCode.Left:
                MoveCaret(ArrowTarget(rtl ? +1 : -1, shift), shift);
                break;
            case KeyCode.Right:
                MoveCaret(ArrowTarget(rtl ? -1 : +1, shift), shift);
                break;
            case KeyCode.Home:
                MoveCaret(0, shift);
                break;
            case KeyCode.End:
                MoveCaret(text.Length, shift);
                break;
            case KeyCode.A when control:
                SelectAll();
                break;
            case KeyCode.C when control:
                if (HasSelection && !password) Platform.ClipboardText = SelectedText;
                break;
            case KeyCode.X when control:
                if (!HasSelection || password) break;
                Platform.ClipboardText = SelectedText;
                DeleteSelection();
                break;
            case KeyCode.V when control:
                Insert(Platform.ClipboardText);
                break;
            case KeyCode.Enter:
                onSubmit?.Invoke(text);
                Blur();
                break;
            case KeyCode.Escape:
                Blur();
                break;
        }
    }

    bool HasSelection => caret != anchor;

    int ArrowTarget(int direction, bool extend)
    {
        // Without Shift an arrow first collapses a selection to the side it points at.
        if (HasSelection && !extend) return direction < 0 ? SelectionStart : SelectionEnd;
        return Step(caret, direction);
    }

    int Step(int index, int direction)
    {
        var i = Math.Clamp(index + direction, 0, text.Length);
        if (i > 0 && i < text.Length && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) i += direction;
        return Math.Clamp(i, 0, text.Length);
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        Redraw();
    }

    void MoveCaret(int index, bool extend)
    {
        caret = Math.Clamp(index, 0, text.Length);
        if (!extend) anchor = caret;
        blinkStart = Time.UnscaledNow;
        Redraw();
    }

    void Insert(string typed)
    {
        typed = Clean(typed);
        var start = SelectionStart;
        var end = SelectionEnd;
        if (characterLimit > 0)
        {
            var room = characterLimit - (text.Length - (end - start));
            if (room <= 0) typed = "";
            else if (typed.Length > room) typed = Truncate(typed, room);
        }
        if (typed.Length == 0 && start == end) return;
        ReplaceRange(start, end, typed);
    }

    void DeleteSelection() => ReplaceRange(SelectionStart, SelectionEnd, "");

    void Remove(int start, int end) => ReplaceRange(start, end, "");

    void ReplaceRange(int start, int end, string with)
    {
        caret = anchor = start + with.Length;
        lastPress = -1;
        blinkStart = Time.UnscaledNow;
        var next = string.Concat(text.AsSpan(0, start), with, text.AsSpan(end));
        if (next == text)
        {
            Redraw();
            return;
        }
        text = next;
        Redraw();
        onValueChanged?.Invoke(text);
    }

    // A single line: line breaks and other control characters are dropped.
    static string Clean(string s)
    {
        var clean = true;
        foreach (var c in s)
            if (char.IsControl(c)) { clean = false; break; }
        if (clean) return s;
        var b = new System.Text.StringBuilder(s.Length);
        foreach (var c in s)
            if (!char.IsControl(c)) b.Append(c);
        return b.ToString();
    }

    // Cuts to at most n code units without splitting a surrogate pair.
    static string Truncate(string s, int n)
    {
        if (n < s.Length && n > 0 && char.IsLowSurrogate(s[n])) n--;
        return s[..n];
    }

    // ----- drawing -----

    /// <summary>What the label shows for a logical text: joined and in display order.</summary>
    public static string DisplayForm(string logical) =>
        logical.Length == 0 ? "" : RtlFixer.Fix(logical, TextDirection.IsRightToLeft(logical));

    void Redraw()
    {
        if (!IsCreated) return;
        Display.Invalidate();
        if (textComponent == null) return;
        var rtl = ShownRightToLeft;
        textComponent.IsRightToLeft = false;
        textComponent.Align = rtl ? TextAlign.End : TextAlign.Start;
        textComponent.Text = DisplayForm(Shown);
        if (placeholder != null) placeholder.Node.SetActive(text.Length == 0);
        EnsureDecorations();
        var height = textComponent.FontSize * 1.15f;
        var showCaret = focused && !HasSelection;
        caretNode!.SetActive(showCaret);
        if (showCaret) caretNode.Position = new Vector2(CaretX(caret) - CaretWidth / 2, 0);
        caretNode.Size = new Vector2(CaretWidth, height);
        selectionNode!.SetActive(focused && HasSelection);
        if (HasSelection)
        {
            var a = CaretX(SelectionStart);
            var b = CaretX(SelectionEnd);
            selectionNode.Position = new Vector2(MathF.Min(a, b), 0);
            selectionNode.Size = new Vector2(MathF.Abs(b - a), height);
        }
    }

    void EnsureDecorations()
    {
        if (caretNode != null) return;
        selectionNode = Decoration("Selection", selectionColor);
        caretNode = Decoration("Caret", caretColor);
    }

    Node Decoration(string name, SKColor color)
    {
        var n = new Node(name, textComponent!.Node)
        {
            AnchorMin = new Vector2(0, 0.5f),
            AnchorMax = new Vector2(0, 0.5f),
            Pivot = new Vector2(0, 0.5f),
        };
        var image = n.Add<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        n.SetActive(false);
        return n;
    }

    /// <summary>
    /// The caret's x for an index, from the left edge of the label: the width of the text before it, measured from
    /// the line's start side.
    /// </summary>
    public float CaretX(int index)
    {
        if (textComponent == null) return 0;
        var size = textComponent.RenderedFontSize > 0 ? textComponent.RenderedFontSize : textComponent.FontSize;
        var weight = textComponent.Weight;
        var rtl = ShownRightToLeft;
        var shown = Shown;
        var whole = TextShaper.Measure(DisplayForm(shown), size, weight);
        var width = textComponent.Node.RectSize.X;
        var lineStart = textComponent.Align switch
        {
            TextAlign.Start => 0,
            TextAlign.End => width - whole,
            _ => (width - whole) / 2,
        };
        // The prefix is measured in the line's direction, so that it is joined as it is in the whole line.
        var before = index <= 0 ? 0 : TextShaper.Measure(RtlFixer.Fix(shown[..Math.Min(index, shown.Length)], rtl), size, weight);
        return rtl ? lineStart + whole - before : lineStart + before;
    }
}
