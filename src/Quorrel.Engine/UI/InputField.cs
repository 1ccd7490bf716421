using Quorrel.Engine.Input;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType
{
    Standard,
    /// <summary>Digits only.</summary>
    IntegerNumber,
    /// <summary>Any text, shown as '*' characters; it is never copied to the clipboard.</summary>
    Password,
}

/// <summary>
/// A one-line text entry. A click focuses it and puts the caret where it was clicked; while focused it takes
/// typed characters, Backspace, Delete, Left/Right (with Shift to select), Home/End, Ctrl+A (select all, so
/// typing replaces it), Ctrl+C/X/V through the <see cref="IClipboard"/> service, Tab and Shift+Tab (next and previous field), and
/// Enter or Escape or a click elsewhere to finish. The caret blinks on the unscaled clock, so it blinks
/// while the game is paused. Its background is the graphic on the same object (a panel).
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private int _caret;
    private int _anchor;
    private float _scroll;
    private double _blinkStart;
    private int _pressFrame = -1;
    private int _focusFrame = -1;

    public UiEvent<string> OnValueChanged { get; } = new();
    /// <summary>Editing finished (Enter, Escape, Tab, a click elsewhere, or <see cref="Blur"/>).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();
    /// <summary>Enter was pressed (before <see cref="OnEndEdit"/>).</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public string Placeholder { get; set; } = "";
    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public float FontSize { get; set; } = Theme.FontSize;
    public Color TextColor { get; set; } = Theme.TextPrimary;
    public Color PlaceholderColor { get; set; } = Theme.TextMuted;
    public Color CaretColor { get; set; } = Theme.Gold;
    public Color SelectionColor { get; set; } = Theme.Selection;
    /// <summary>Outline colours of the field's panel when idle and when focused; null leaves the outline alone.</summary>
    public Color? IdleOutline { get; set; }
    public Color? FocusedOutline { get; set; }

    /// <summary>Space between the field's edges and its text.</summary>
    public float TextPadding { get; set; } = 20f;

    /// <summary>The text; setting it keeps only what the field accepts and tells the listeners when it changed.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var accepted = Limit(Filter(value ?? ""));
            if (accepted == _text) return;
            SetTextWithoutNotify(accepted);
            OnValueChanged.InvokeReporting(World, $"input field '{Name}'", _text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = Limit(Filter(value ?? ""));
        _caret = _anchor = _text.Length;
    }

    /// <summary>What the field shows: the text, or '*' per character for a password.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string('*', _text.Length) : _text;

    public bool IsFocused => UiSystem.For(World).Focused == this;

    /// <summary>The field taking the keyboard in a world, if any: scripts leave keys alone while one does.</summary>
    public static InputField? FocusedIn(World world) => world.Services.Get<UiSystem>()?.Focused;

    /// <summary>Caret index, 0 (before the first character) to the text's length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = _anchor = Math.Clamp(value, 0, _text.Length);
            RestartBlink();
        }
    }

    public bool HasSelection => _caret != _anchor;
    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
        RestartBlink();
    }

    /// <summary>Whether the caret is drawn at this moment of its blink.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused) return false;
            var phase = (World.Time.UnscaledTimeAsDouble - _blinkStart) % Theme.CaretBlinkPeriod;
            return phase < Theme.CaretBlinkPeriod / 2;
        }
    }

    /// <summary>Gives the field the keyboard, with the caret at the end.</summary>
    public void Focus()
    {
        var ui = UiSystem.For(World);
        if (ui.Focused == this) return;
        ui.Focused?.Blur();
        ui.Focused = this;
        _focusFrame = World.Time.FrameCount;
        _caret = _anchor = _text.Length;
        RestartBlink();
    }

    /// <summary>Takes the keyboard away; the end-edit listeners hear the text.</summary>
    public void Blur()
    {
        var ui = UiSystem.For(World);
        if (ui.Focused != this) return;
        ui.Focused = null;
        _anchor = _caret;
        OnEndEdit.InvokeReporting(World, $"input field '{Name}'", _text);
    }

    protected internal override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable) return;
        _pressFrame = World.Time.FrameCount;
        Focus();
        CaretPosition = IndexAt(e.CanvasPosition.X);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }

    protected internal override void OnDestroy()
    {
        var ui = UiSystem.For(World);
        if (ui.Focused == this) ui.Focused = null;
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        if (TargetGraphic is Panel panel && (IsFocused ? FocusedOutline : IdleOutline) is { } outline) panel.OutlineColor = outline;
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable || (Input.GetMouseButtonDown(0) && _pressFrame != World.Time.FrameCount))
        {
            Blur();
            return;
        }
        // The key that moved the focus here (Tab) is not this field's to handle.
        if (_focusFrame == World.Time.FrameCount && _pressFrame != _focusFrame) return;
        var ctrl = Input.ControlHeld;
        var shift = Input.ShiftHeld;
        // In the order typed: "ab", Backspace, "c" within one frame leaves "ac".
        foreach (var typed in Input.Typing)
        {
            if (typed.IsText)
            {
                if (!ctrl) Insert(typed.Text);
            }
            else HandleKey(typed.Key, ctrl, shift);
            // Tab, Enter and Escape take the focus away: what follows is not this field's.
            if (!IsFocused) return;
        }
    }

    private void HandleKey(Key key, bool ctrl, bool shift)
    {
        switch (key)
        {
            case Key.A when ctrl: SelectAll(); break;
            case Key.C when ctrl: Copy(); break;
            case Key.X when ctrl: if (Copy()) Insert(""); break;
            case Key.V when ctrl: if (World.Services.Get<IClipboard>()?.GetText() is { } pasted) Insert(pasted); break;
            case Key.Backspace: DeleteBackward(); break;
            case Key.Delete: DeleteForward(); break;
            case Key.Left: MoveCaret(HasSelection && !shift ? SelectionStart : _caret - 1, shift); break;
            case Key.Right: MoveCaret(HasSelection && !shift ? SelectionEnd : _caret + 1, shift); break;
            case Key.Home: MoveCaret(0, shift); break;
            case Key.End: MoveCaret(_text.Length, shift); break;
            case Key.Tab: FocusNext(); break;
            case Key.Enter:
                OnSubmit.InvokeReporting(World, $"input field '{Name}'", _text);
                Blur();
                break;
            case Key.Escape: Blur(); break;
        }
    }

    private void MoveCaret(int index, bool extendSelection)
    {
        _caret = Math.Clamp(index, 0, _text.Length);
        if (!extendSelection) _anchor = _caret;
        RestartBlink();
    }

    /// <summary>Puts text at the caret in place of the selection, keeping what the field accepts and its limit.</summary>
    private void Insert(string typed)
    {
        var filtered = Filter(typed);
        if (filtered.Length == 0 && (typed.Length > 0 || !HasSelection)) return; // nothing accepted: keep the selection
        var kept = _text.Remove(SelectionStart, SelectionEnd - SelectionStart);
        var room = CharacterLimit > 0 ? Math.Max(0, CharacterLimit - kept.Length) : int.MaxValue;
        if (filtered.Length > room) filtered = filtered[..room];
        var at = SelectionStart;
        Replace(kept.Insert(at, filtered), at + filtered.Length);
    }

    private void DeleteBackward()
    {
        if (HasSelection) Insert("");
        else if (_caret > 0) Replace(_text.Remove(_caret - 1, 1), _caret - 1);
    }

    private void DeleteForward()
    {
        if (HasSelection) Insert("");
        else if (_caret < _text.Length) Replace(_text.Remove(_caret, 1), _caret);
    }

    private void Replace(string text, int caret)
    {
        var changed = text != _text;
        _text = text;
        _caret = _anchor = caret;
        RestartBlink();
        if (changed) OnValueChanged.InvokeReporting(World, $"input field '{Name}'", _text);
    }

    private bool Copy()
    {
        if (!HasSelection || ContentType == InputContentType.Password) return false;
        if (World.Services.Get<IClipboard>() is not { } clipboard) return false;
        clipboard.SetText(SelectedText);
        return true;
    }

    /// <summary>Tab moves to the next field, Shift+Tab to the one before.</summary>
    private void FocusNext()
    {
        var fields = World.FindObjectsOfType<InputField>().Where(f => f == this || f.IsInteractable).ToList();
        var step = Input.ShiftHeld ? fields.Count - 1 : 1;
        var next = fields[(fields.IndexOf(this) + step) % fields.Count];
        if (next == this) return;
        Blur();
        next.Focus();
        next.SelectAll();
    }

    private string Filter(string value)
    {
        var chars = value.Where(ch => !char.IsControl(ch));
        if (ContentType == InputContentType.IntegerNumber) chars = chars.Where(char.IsAsciiDigit);
        return string.Concat(chars);
    }

    private string Limit(string value) => CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;

    private void RestartBlink() => _blinkStart = World.Time.UnscaledTimeAsDouble;

    // ---- drawing ----

    private float Scale
    {
        get
        {
            var s = RectTransform.CanvasScale;
            return MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <summary>The text area on the canvas: the field less its padding.</summary>
    private Rect TextArea
    {
        get
        {
            var r = Rect;
            var pad = TextPadding * Scale;
            return new Rect(r.X + pad, r.Y, MathF.Max(0, r.Width - 2 * pad), r.Height);
        }
    }

    /// <summary>Unscaled width of the shown text up to a character index.</summary>
    private float OffsetOf(int index) => World.TextMeasurer.Measure(DisplayText[..index], FontSize);

    /// <summary>The caret index nearest to a canvas x.</summary>
    private int IndexAt(float canvasX)
    {
        var x = (canvasX - TextArea.X) / Math.Max(Scale, 1e-6f) + _scroll;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= _text.Length; i++)
        {
            var d = MathF.Abs(OffsetOf(i) - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    /// <summary>Scrolls the text sideways so the caret stays inside the field.</summary>
    private void KeepCaretVisible(float areaWidth)
    {
        var caretX = OffsetOf(_caret);
        var full = OffsetOf(_text.Length);
        if (full <= areaWidth) _scroll = 0;
        else _scroll = Math.Clamp(_scroll, caretX - areaWidth, caretX);
        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, full - areaWidth));
    }

    // Drawn after the object's other graphics, so the text lies on the field's panel whatever the component order.
    internal override void EmitAfterChildren(UiDrawContext context)
    {
        var area = TextArea;
        var s = Scale;
        if (area.Width <= 0 || s <= 0) return;
        var fade = new Func<Color, Color>(c => c with { A = c.A * context.Alpha });
        KeepCaretVisible(area.Width / s);
        context.Add(new UiClipBeginCommand(area));
        var lineHeight = FontSize * 1.2f * s;
        var textY = area.Y + (area.Height - lineHeight) / 2;
        if (_text.Length == 0)
        {
            if (Placeholder.Length > 0)
                context.Add(new UiTextCommand([Placeholder], area, FontSize * s, lineHeight, fade(PlaceholderColor), TextAlign.Left, TextVerticalAlign.Middle, false));
        }
        else
        {
            var x0 = area.X - _scroll * s;
            if (IsFocused && HasSelection)
            {
                var a = x0 + OffsetOf(SelectionStart) * s;
                var b = x0 + OffsetOf(SelectionEnd) * s;
                context.Add(new UiRectCommand(new Rect(a, textY, b - a, lineHeight), fade(SelectionColor), 0, 0, default, Color.Clear, 0, Color.Clear));
            }
            var width = MathF.Max(area.Width, OffsetOf(_text.Length) * s + 1);
            context.Add(new UiTextCommand([DisplayText], new Rect(x0, area.Y, width, area.Height), FontSize * s, lineHeight, fade(TextColor), TextAlign.Left, TextVerticalAlign.Middle, false));
        }
        if (CaretVisible)
        {
            var x = area.X + (OffsetOf(_caret) - _scroll) * s;
            context.Add(new UiRectCommand(new Rect(x, textY, Theme.CaretWidth * s, lineHeight), fade(CaretColor), 0, 0, default, Color.Clear, 0, Color.Clear));
        }
        context.Add(new UiClipEndCommand());
    }
}
