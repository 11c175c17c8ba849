using Engine.Core;

namespace Engine.Rendering;

/// <summary>Nested clip rectangles; each push intersects with the one in force.</summary>
internal sealed class ClipStack
{
    readonly List<Rect> _stack = [];

    public readonly record struct Saved(Rect[] Rects);

    public Rect? Current => _stack.Count == 0 ? null : _stack[^1];
    public int Depth => _stack.Count;

    public Rect Push(Rect rect)
    {
        var r = _stack.Count == 0 ? rect : _stack[^1].Intersect(rect);
        if (r.Width < 0 || r.Height < 0) r = r with { Width = MathF.Max(r.Width, 0), Height = MathF.Max(r.Height, 0) };
        _stack.Add(r);
        return r;
    }

    /// <summary>Pops one level; an unmatched pop is ignored (and logged) rather than corrupting the stack.</summary>
    public bool Pop()
    {
        if (_stack.Count == 0) { EngineLog.WarningOnce("clip:pop", "PopClip without a matching PushClip"); return false; }
        _stack.RemoveAt(_stack.Count - 1);
        return true;
    }

    public void Clear() => _stack.Clear();

    public Saved Save()
    {
        var saved = new Saved([.. _stack]);
        _stack.Clear();
        return saved;
    }

    public void Restore(Saved saved)
    {
        _stack.Clear();
        _stack.AddRange(saved.Rects);
    }
}
