using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Input;
using R3;

namespace Engine.Ui;

public enum LineType
{
    SingleLine,
    /// <summary>Wraps over lines; Enter submits.</summary>
    MultiLineSubmit,
    /// <summary>Wraps over lines; Enter starts a new line.</summary>
    MultiLineNewline,
}

/// <summary>What a field takes from typing and pasting.</summary>
public enum InputContentType
{
    /// <summary>Any character.</summary>
    Standard,
    /// <summary>Digits, with a minus sign only at the start.</summary>
    IntegerNumber,
}

/// <summary>
/// A text field: a tap gives it the keyboard; it takes committed characters (what the desktop's input
/// method delivers), editing keys and clipboard paste, up to <see cref="CharacterLimit"/>. The text is
/// shown without markup (rich text off), with a placeholder while empty and a blinking caret while focused;
/// with <see cref="SpriteCount"/> set, its sprite tags show as their pictures and edit as one character each.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IKeyboardFocus
{
    readonly Subject<string> _changed = new(), _submit = new(), _endEdit = new();
    string _value = "";
    int _caret;
    Text? _text;
    Node? _placeholder;
    Node? _caretNode;
    double _blinkStart;
    string _composition = "";

    /// <summary>Where the text shows. Its rich text is switched off so players' tags stay literal.</summary>
    public Text? TextComponent
    {
        get => _text;
        set
        {
            _text = value;
            if (value != null)
            {
                value.RichText = false;
                value.PlainSprites = _spriteCount;
            }
            Refresh();
        }
    }

    /// <summary>
    /// The tags <c>&lt;sprite=N&gt;</c> with N below this show as their pictures, and the caret, the editing keys and
    /// the limit take each as one character; 0 (the default) leaves every tag as written.
    /// </summary>
    public int SpriteCount
    {
        get => _spriteCount;
        set
        {
            _spriteCount = Math.Max(0, value);
            if (_text != null) _text.PlainSprites = _spriteCount;
            _stopsOf = null;
            _caret = Snap(_caret);
        }
    }
    int _spriteCount;

    /// <summary>Shown while the field is empty.</summary>
    public Node? Placeholder { get => _placeholder; set { _placeholder = value; Refresh(); } }

    public LineType LineType { get; set; } = LineType.SingleLine;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    /// <summary>What typing and pasting may put in; the other characters are dropped as they come.</summary>
    public InputContentType ContentType { get; set; }
    public Color CaretColor { get; set; } = new(240, 240, 240);
    public float CaretWidth { get; set; } = 2;

    public string Value { get => _value; set => SetValue(value ?? "", notify: true); }
    public void SetTextWithoutNotify(string value) => SetValue(value ?? "", notify: false);

    /// <summary>The caret's index in <see cref="Value"/>; an index inside a character (a pair, a sprite tag) moves to its end.</summary>
    public int CaretPosition { get => _caret; set { _caret = Snap(value); _blinkStart = Now; } }
    public bool IsFocused { get; private set; }
    public bool IsMultiLine => LineType != LineType.SingleLine;

    public Observable<string> OnValueChanged => _changed;
    /// <summary>Enter in a single-line (or submitting multi-line) field.</summary>
    public Observable<string> OnSubmit => _submit;
    /// <summary>Editing ended: submitted, Escape, or the focus moved away.</summary>
    public Observable<string> OnEndEdit => _endEdit;

    double Now => Node?.Loop?.Time.UnscaledTime ?? 0;

    void SetValue(string value, bool notify)
    {
        if (!IsMultiLine) value = value.Replace("\r", "").Replace("\n", "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..Fit(value, CharacterLimit)];
        if (value == _value) return;
        _value = value;
        _caret = Snap(_caret);
        Refresh();
        if (notify) _changed.OnNext(_value);
    }

    /// <summary>Takes the keyboard (as a tap on the field does).</summary>
    public void Activate()
    {
        if (!IsInteractable()) return;
        Node.Loop?.GetService<InputSystem>()?.SetFocus(this);
        if (!IsFocused) OnFocusChanged(true); // no input system: still editable from code
    }

    public void Deactivate() => Node.Loop?.GetService<InputSystem>()?.SetFocus(null);

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        Activate();
        _caret = CaretFromPoint(e.Position);
        _blinkStart = Now;
        Refresh();
    }

    public void OnFocusChanged(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        _composition = "";
        if (focused) { _caret = _value.Length; _blinkStart = Now; }
        Refresh();
        if (!focused) _endEdit.OnNext(_value);
    }

    public void OnTextInput(IReadOnlyList<int> chars, string composition, InputSystem input)
    {
        if (!IsInteractable()) { input.SetFocus(null); return; }
        var src = input.Source;
        bool ctrl = input.ControlDown;
        if (ctrl && src.KeyPressed(Key.V)) Insert(src.GetClipboard());
        else if (ctrl && src.KeyPressed(Key.C)) src.SetClipboard(_value);
        else if (ctrl && src.KeyPressed(Key.X)) { src.SetClipboard(_value); Value = ""; }
        else
        {
            var sb = new StringBuilder();
            foreach (var cp in chars)
                if (cp >= 32 && cp != 127) sb.Append(char.ConvertFromUtf32(cp));
            if (sb.Length > 0) Insert(sb.ToString());
        }
        if (src.KeyPressed(Key.Backspace) && _caret > 0)
        {
            int from = StopBefore(_caret);
            int n = _caret - from;
            _caret = from;
            SetValue(_value.Remove(from, n), notify: true);
        }
        if (src.KeyPressed(Key.Delete) && _caret < _value.Length)
            SetValue(_value.Remove(_caret, StopAfter(_caret) - _caret), notify: true);
        if (src.KeyPressed(Key.Left)) CaretPosition = StopBefore(_caret);
        if (src.KeyPressed(Key.Right)) CaretPosition = StopAfter(_caret);
        if (src.KeyPressed(Key.Home)) CaretPosition = 0;
        if (src.KeyPressed(Key.End)) CaretPosition = _value.Length;
        if (src.KeyPressed(Key.Enter) || src.KeyPressed(Key.KeypadEnter))
        {
            if (LineType == LineType.MultiLineNewline) Insert("\n");
            else
            {
                _submit.OnNext(_value);
                input.SetFocus(null);
                return;
            }
        }
        if (src.KeyPressed(Key.Escape)) { input.SetFocus(null); return; }
        if (composition != _composition) { _composition = composition; Refresh(); }
    }

    void Insert(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (!IsMultiLine) text = text.Replace("\r", "").Replace("\n", "");
        if (ContentType == InputContentType.IntegerNumber) text = Integer(text);
        if (CharacterLimit > 0) text = text[..Fit(text, Math.Max(0, CharacterLimit - _value.Length))];
        if (text.Length == 0) return;
        var next = _value.Insert(_caret, text);
        _caret += text.Length;
        SetValue(next, notify: true);
        // Typed text may close a sprite tag around the caret: it stands after the whole picture.
        _caret = Snap(_caret);
        _blinkStart = Now;
        Refresh();
    }

    // The characters of text an integer field keeps at the caret: digits, and a minus sign where it would lead the value.
    string Integer(string text)
    {
        var signed = _value.StartsWith('-');
        if (signed && _caret == 0) return "";
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsAsciiDigit(c)) sb.Append(c);
            else if (c == '-' && _caret == 0 && sb.Length == 0 && !signed)
            {
                sb.Append(c);
                signed = true;
            }
        }
        return sb.ToString();
    }

    void Refresh()
    {
        if (_text != null) _text.Value = _composition.Length > 0 ? _value.Insert(_caret, _composition) : _value;
        _placeholder?.SetActive(_value.Length == 0 && _composition.Length == 0);
    }

    int CaretFromPoint(Vector2 screen)
    {
        if (_text == null || _value.Length == 0) return _value.Length;
        var best = _value.Length;
        float bestDistance = float.MaxValue;
        foreach (var (glyph, rect) in _text.GetGlyphScreenRects())
        {
            if (screen.Y < rect.Y || screen.Y > rect.YMax) continue;
            float d = MathF.Abs(screen.X - rect.X);
            if (d < bestDistance) { bestDistance = d; best = glyph.SourceIndex; }
            float after = MathF.Abs(screen.X - rect.XMax);
            if (after < bestDistance) { bestDistance = after; best = glyph.SourceIndex < _value.Length ? StopAfter(glyph.SourceIndex) : _value.Length; }
        }
        return Snap(best);
    }

    // ---- where the caret may stand: before each shown character (a surrogate pair, a shown sprite tag) and at the end.

    List<int> _stops = [];
    string? _stopsOf;
    int _stopsSprites;

    List<int> Stops
    {
        get
        {
            if (!ReferenceEquals(_stopsOf, _value) || _stopsSprites != _spriteCount)
            {
                _stops = StopsOf(_value, _spriteCount, _stops);
                _stopsOf = _value;
                _stopsSprites = _spriteCount;
            }
            return _stops;
        }
    }

    static List<int> StopsOf(string text, int sprites, List<int>? into = null)
    {
        var stops = into ?? [];
        stops.Clear();
        foreach (var c in RichText.Parse(text, rich: false, into: null, plainSprites: sprites).Chars) stops.Add(c.SourceIndex);
        stops.Add(text.Length);
        return stops;
    }

    // The index of the first stop at or after i (the stops are in order).
    static int StopIndex(List<int> stops, int i)
    {
        int at = stops.BinarySearch(i);
        return at >= 0 ? at : ~at;
    }

    int Snap(int i)
    {
        i = Math.Clamp(i, 0, _value.Length);
        var stops = Stops;
        return stops[Math.Min(StopIndex(stops, i), stops.Count - 1)];
    }

    int StopBefore(int i)
    {
        var stops = Stops;
        int at = StopIndex(stops, i);
        return at > 0 ? stops[at - 1] : 0;
    }

    int StopAfter(int i)
    {
        var stops = Stops;
        int at = StopIndex(stops, i);
        if (at < stops.Count && stops[at] == i) at++;
        return at < stops.Count ? stops[at] : _value.Length;
    }

    // The longest start of text, at most max long, that ends between two characters.
    int Fit(string text, int max)
    {
        if (text.Length <= max) return text.Length;
        var stops = StopsOf(text, _spriteCount);
        int at = StopIndex(stops, max);
        return at < stops.Count && stops[at] == max ? max : at > 0 ? stops[at - 1] : 0;
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        UpdateCaret();
    }

    void UpdateCaret()
    {
        if (_text == null) return;
        bool show = IsFocused && ((int)((Now - _blinkStart) / 0.5) % 2 == 0);
        if (_caretNode == null)
        {
            if (!IsFocused) return;
            _caretNode = new Node("Caret") { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1) };
            var image = _caretNode.AddComponent<Image>();
            image.RaycastTarget = false;
            _caretNode.SetParent(_text.Node);
        }
        _caretNode.SetActive(show);
        if (!show) return;
        _caretNode.GetComponent<Image>()!.Color = CaretColor;
        var layout = _text.Layout;
        int caret = _caret + (_composition.Length > 0 ? _composition.Length : 0);
        float size = layout.FontSize, height = _text.ResolvedFont.LineHeight(size);
        Vector2 at;
        var glyphs = layout.Glyphs;
        int next = glyphs.FindIndex(g => g.SourceIndex >= caret);
        string shown = _text.Value;
        if (next >= 0 && !(caret < shown.Length && shown[caret] == '\n' && caret > 0))
            at = new Vector2(glyphs[next].Rect.X, glyphs[next].Rect.Y);
        else if (glyphs.Count > 0)
        {
            var last = glyphs.FindLast(g => g.SourceIndex < caret);
            at = last.Codepoint != 0 ? new Vector2(last.Rect.XMax, last.Rect.Y) : new Vector2(glyphs[0].Rect.X, glyphs[0].Rect.Y);
            if (caret > 0 && caret <= shown.Length && shown[caret - 1] == '\n')
                at = new Vector2(0, last.Rect.Y + height * _text.LineSpacing);
        }
        else
        {
            var box = _text.Node.LocalRect.Size;
            int h = (int)_text.Alignment % 3, v = (int)_text.Alignment / 3;
            at = new Vector2(box.X * h * 0.5f, (box.Y - height) * v * 0.5f);
        }
        _caretNode.AnchoredPosition = new Vector2(at.X, -at.Y);
        _caretNode.SizeDelta = new Vector2(CaretWidth, height);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) Deactivate();
        _caretNode?.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        foreach (var s in new[] { _changed, _submit, _endEdit }) { s.OnCompleted(); s.Dispose(); }
    }
}
