using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A scripted input source for tests: set the pointer and keys, then run frames. Key presses,
/// typed characters and wheel movement last for the next frame only; the pointer stays as set.
/// </summary>
public sealed class FakeInputSource : IInputSource
{
    readonly HashSet<Key> _held = [];
    readonly HashSet<Key> _pendingPresses = [];
    readonly HashSet<Key> _pressed = [];
    readonly List<int> _pendingChars = [];
    readonly List<int> _chars = [];
    Vector2 _pendingWheel;

    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    public Vector2 Wheel { get; private set; }
    public IReadOnlyList<int> Chars => _chars;
    public string Composition { get; set; } = "";
    public string Clipboard { get; set; } = "";

    public void BeginFrame()
    {
        _pressed.Clear();
        _pressed.UnionWith(_pendingPresses);
        _pendingPresses.Clear();
        _chars.Clear();
        _chars.AddRange(_pendingChars);
        _pendingChars.Clear();
        Wheel = _pendingWheel;
        _pendingWheel = Vector2.Zero;
    }

    public void MoveTo(Vector2 position) => PointerPosition = position;
    public void Press(Vector2 position) { PointerPosition = position; PointerDown = true; }
    public void Release() => PointerDown = false;
    public void Scroll(float dy, float dx = 0) => _pendingWheel += new Vector2(dx, dy);

    /// <summary>The key goes down on the next frame (and stays held while <paramref name="hold"/>).</summary>
    public void PressKey(Key key, bool hold = false)
    {
        _pendingPresses.Add(key);
        if (hold) _held.Add(key);
    }

    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>Commits text on the next frame, as typing or an input method would.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes()) _pendingChars.Add(rune.Value);
    }

    public bool KeyPressed(Key key) => _pressed.Contains(key);
    public bool KeyDown(Key key) => _held.Contains(key) || _pressed.Contains(key);
    public string GetClipboard() => Clipboard;
    public void SetClipboard(string text) => Clipboard = text;
}
