using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Net.Records;
using R3;

namespace Game.Screens.Social.Chat;

/// <summary>
/// The chat list's rows, built only for the records in view and a margin around it: a channel of a thousand
/// messages builds a screenful of rows, and scrolling binds the rows that come into view to the rows that left it.
/// A record is measured when it is first bound; until then it counts with an estimate, so the rows are laid out
/// from the top with the heights known so far. When a row turns out taller or shorter than its estimate, the view
/// moves with the rows above it, so what the player looks at stays where it is (during a drag the rows move
/// instead, and the view follows once the drag lets go).
/// </summary>
public sealed class ChatMessageList
{
    public const float Gap = 6;
    /// <summary>Rows are bound this far beyond the view, so a row is laid out before it shows.</summary>
    public const float Margin = 240;
    const float StickerEstimate = 176, TextEstimate = 116;

    readonly Node _content;
    readonly ScrollRect _scroll;
    readonly Func<ChatOverlayMessageCell> _make;
    readonly Action<ChatOverlayMessageCell, ChatRecord> _bind;
    readonly List<ChatRecord> _records = new();
    readonly Dictionary<ChatRecord, float> _measured = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ChatRecord, ChatOverlayMessageCell> _bound = new(ReferenceEqualityComparer.Instance);
    // Whether a record is a sticker, read once: its content type is parsed from text on every read, and every
    // measure of the list asks it of each unmeasured record.
    readonly Dictionary<ChatRecord, bool> _stickers = new(ReferenceEqualityComparer.Instance);
    readonly Stack<ChatOverlayMessageCell> _free = new();
    readonly List<ChatRecord> _leaving = new();
    float[] _heights = [], _tops = [];
    float _total, _shift;
    float _textSum;
    int _textCount;
    bool _laying;

    public ChatMessageList(Node content, ScrollRect scroll, Func<ChatOverlayMessageCell> make, Action<ChatOverlayMessageCell, ChatRecord> bind)
    {
        _content = content;
        _scroll = scroll;
        _make = make;
        _bind = bind;
    }

    /// <summary>Rows bound to a record so far: a count that stays flat while nothing new comes into view.</summary>
    public int Binds { get; private set; }
    public int Count => _records.Count;


    /// <summary>The rows shown, in the records' order.</summary>
    public IEnumerable<ChatOverlayMessageCell> Shown =>
        _records.Where(_bound.ContainsKey).Select(r => _bound[r]);

    /// <summary>
    /// Shows <paramref name="records"/> at the bottom of the list. With <paramref name="rebindAll"/> (another channel) every
    /// row is bound again; otherwise a row keeps its record, and only the records new in view are bound.
    /// </summary>
    public void Show(IReadOnlyList<ChatRecord> records, bool rebindAll)
    {
        _records.Clear();
        _records.AddRange(records);
        if (rebindAll)
        {
            _measured.Clear();
            _stickers.Clear();
            _textSum = _textCount = 0;
        }
        _leaving.Clear();
        foreach (var (record, cell) in _bound)
            if (rebindAll || !Contains(record)) _leaving.Add(record);
        foreach (var record in _leaving) Release(record);
        _shift = 0;
        Measure();
        ScrollToBottom();
        HideFree();
    }

    public void ScrollToBottom()
    {
        _scroll.StopMovement();
        Layout(toBottom: true);
    }

    /// <summary>
    /// The view's foot moved up by <paramref name="by"/> (down when negative), its top staying: the rows move with the
    /// foot, so those shown just above it stay in sight.
    /// </summary>
    public void FootMoved(float by)
    {
        _scroll.StopMovement();
        SetScroll(_content.AnchoredPosition.Y + by);
        Refresh();
    }

    /// <summary>Binds what the view has scrolled to; called when the list moves and once a frame.</summary>
    public void Refresh() => Layout(toBottom: false);

    bool Contains(ChatRecord record)
    {
        foreach (var r in _records)
            if (ReferenceEquals(r, record)) return true;
        return false;
    }

    // A released row stays shown until the pass ends (HideFree): a row that leaves the view and one that comes into it
    // in the same pass is the same row bound again, without its subtree put to sleep and woken.
    void Release(ChatRecord record)
    {
        if (!_bound.Remove(record, out var cell)) return;
        _free.Push(cell);
    }

    void HideFree()
    {
        foreach (var cell in _free) cell.Node.SetActive(false);
    }

    float HeightOf(ChatRecord record) =>
        _measured.TryGetValue(record, out var h) ? h
        : IsSticker(record) ? StickerEstimate
        : _textCount > 0 ? _textSum / _textCount : TextEstimate;

    bool IsSticker(ChatRecord record)
    {
        if (!_stickers.TryGetValue(record, out var sticker))
            _stickers[record] = sticker = record.chatMessageContentType == ChatMessageContentType.STICKER;
        return sticker;
    }

    // The tops of the rows from their heights; the content as tall as all of them.
    void Measure()
    {
        var n = _records.Count;
        if (_heights.Length < n)
        {
            var size = Math.Max(n, _heights.Length * 2);
            Array.Resize(ref _heights, size);
            Array.Resize(ref _tops, size);
        }
        float y = 0;
        for (var i = 0; i < n; i++)
        {
            _heights[i] = HeightOf(_records[i]);
            _tops[i] = y;
            y += _heights[i] + Gap;
        }
        _total = y;
        _content.SizeDelta = new Vector2(_content.SizeDelta.X, y);
    }

    float ViewHeight => _scroll.ViewSize.Y;
    float MaxScroll => MathF.Max(0, _total - ViewHeight);

    // The first row whose bottom lies below the height y (from the content's top), by halving.
    int RowAt(float y)
    {
        int lo = 0, hi = _records.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_tops[mid] + _heights[mid] + _shift < y) lo = mid + 1;
            else hi = mid;
        }
        return Math.Max(0, lo);
    }

    void Layout(bool toBottom)
    {
        if (_laying) return;
        _laying = true;
        try
        {
            // The drag has let go: the rows moved by measures go back to their places, and the view with them.
            if (_shift != 0 && !_scroll.IsDragging)
            {
                SetScroll(_content.AnchoredPosition.Y - _shift);
                _shift = 0;
            }
            if (toBottom) SetScroll(MaxScroll);
            for (var pass = 0; pass < 8; pass++)
                if (!BindView(toBottom)) break;
            HideFree();
        }
        finally { _laying = false; }
    }

    void SetScroll(float s) => _content.AnchoredPosition = new Vector2(_content.AnchoredPosition.X, Math.Clamp(s, 0, MaxScroll));

    // Binds the rows in view and places them; true when a newly bound row's height differed from what it counted with.
    bool BindView(bool toBottom)
    {
        var n = _records.Count;
        var s = _content.AnchoredPosition.Y;
        float lo = s - Margin, hi = s + ViewHeight + Margin;
        int first = n == 0 ? 0 : RowAt(lo), last = first;
        while (last < n && _tops[last] + _shift < hi) last++;
        _leaving.Clear();
        foreach (var (record, _) in _bound)
        {
            var i = IndexOf(record, first, last);
            if (i < 0) _leaving.Add(record);
        }
        foreach (var record in _leaving) Release(record);

        // What the player looks at: the first row in view that was laid out before; the rows above it may change.
        var anchor = -1;
        for (var i = n == 0 ? 0 : Math.Min(RowAt(s), n - 1); i < last && anchor < 0; i++)
            if (_bound.ContainsKey(_records[i])) anchor = i;
        var anchorOffset = anchor < 0 ? 0 : _tops[anchor] + _shift - s;
        var changed = false;
        for (var i = first; i < last; i++)
        {
            var record = _records[i];
            if (!_bound.TryGetValue(record, out var cell))
            {
                cell = _free.Count > 0 ? _free.Pop() : _make();
                cell.Node.SetActive(true);
                _bind(cell, record);
                Binds++;
                _bound[record] = cell;
                var h = cell.Node.SizeDelta.Y;
                if (!_measured.ContainsKey(record) && !IsSticker(record))
                {
                    _textSum += h;
                    _textCount++;
                }
                _measured[record] = h;
                if (MathF.Abs(h - _heights[i]) > 0.01f) changed = true;
            }
        }
        if (changed)
        {
            Measure();
            if (toBottom) SetScroll(MaxScroll);
            else if (anchor >= 0)
            {
                var moved = _tops[anchor] + _shift - s - anchorOffset;
                // The drag holds the view where the pointer puts it: the rows move back by what the rows above grew.
                if (_scroll.IsDragging) _shift -= moved;
                else SetScroll(s + moved);
            }
        }
        for (var i = first; i < last; i++)
            if (_bound.TryGetValue(_records[i], out var cell)) cell.Node.AnchoredPosition = new Vector2(0, -(_tops[i] + _shift));
        return changed;
    }

    int IndexOf(ChatRecord record, int from, int to)
    {
        for (var i = from; i < to && i < _records.Count; i++)
            if (ReferenceEquals(_records[i], record)) return i;
        return -1;
    }
}
