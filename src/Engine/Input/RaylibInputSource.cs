/*
 * Copies raylib's pointer, wheel, key and text state into fields once per frame, so that reads
 * made during a frame agree with each other. BeginFrame does the copying and has to run before the
 * other members are read, which is why InputSystem.OnFrame calls it first. Key state sits in two
 * arrays parallel to the Keys table, and Index turns a Key into their shared slot. The clipboard
 * is outside this snapshot: its methods ask raylib at the moment of the call.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Input;

/// <summary>
/// Input from the raylib window: mouse or first touch, wheel, keys, committed characters and the
/// clipboard. GLFW hands over committed characters only, so <see cref="Composition"/> stays empty.
/// Read on the window's thread, after the previous frame's events were polled.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// A row's position is its slot in _pressed and _down, so a new Key needs a row here. With
    /// repeats set, a held Backspace reports further presses; a held Escape reports one.
    /// </summary>
    static readonly (Key key, KeyboardKey raylib, bool repeats)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape, false), (Key.Enter, KeyboardKey.Enter, false), (Key.KeypadEnter, KeyboardKey.KpEnter, false),
        (Key.Tab, KeyboardKey.Tab, true), (Key.Backspace, KeyboardKey.Backspace, true), (Key.Delete, KeyboardKey.Delete, true),
        (Key.Left, KeyboardKey.Left, true), (Key.Right, KeyboardKey.Right, true), (Key.Up, KeyboardKey.Up, true), (Key.Down, KeyboardKey.Down, true),
        (Key.Home, KeyboardKey.Home, false), (Key.End, KeyboardKey.End, false),
        (Key.A, KeyboardKey.A, false), (Key.C, KeyboardKey.C, false), (Key.V, KeyboardKey.V, false), (Key.X, KeyboardKey.X, false),
        (Key.LeftControl, KeyboardKey.LeftControl, false), (Key.RightControl, KeyboardKey.RightControl, false),
        (Key.LeftShift, KeyboardKey.LeftShift, false), (Key.RightShift, KeyboardKey.RightShift, false),
    ];

    readonly bool[] _pressed = new bool[Keys.Length];
    readonly bool[] _down = new bool[Keys.Length];
    readonly List<int> _chars = [];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public Vector2 Wheel { get; private set; }
    /// <summary>
    /// The same list is cleared and refilled by BeginFrame, so a caller that needs the characters
    /// later must copy them.
    /// </summary>
    public IReadOnlyList<int> Chars => _chars;
    public string Composition => "";

    public void BeginFrame()
    {
        if (!Raylib.IsWindowReady()) return;
        if (Raylib.GetTouchPointCount() > 0)
        {
            PointerPosition = Raylib.GetTouchPosition(0);
            PointerDown = true;
        }
        else
        {
            PointerPosition = Raylib.GetMousePosition();
            PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        Wheel = Raylib.GetMouseWheelMoveV();
        for (int i = 0; i < Keys.Length; i++)
        {
            var (_, k, repeats) = Keys[i];
            _pressed[i] = Raylib.IsKeyPressed(k) || repeats && Raylib.IsKeyPressedRepeat(k);
            _down[i] = Raylib.IsKeyDown(k);
        }
        _chars.Clear();
        // Each call takes one character off raylib's queue and 0 means it is empty, so several
        // typed within one frame all arrive in order.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _chars.Add(c);
    }

    public bool KeyPressed(Key key) => _pressed[Index(key)];
    public bool KeyDown(Key key) => _down[Index(key)];

    static int Index(Key key)
    {
        for (int i = 0; i < Keys.Length; i++) if (Keys[i].key == key) return i;
        return 0;
    }

    public string GetClipboard() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() ?? "" : "";
    public void SetClipboard(string text) { if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text); }
}
