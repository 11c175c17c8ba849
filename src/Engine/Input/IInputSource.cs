using System.Numerics;

namespace Engine.Input;

/// <summary>The keys the UI reads.</summary>
public enum Key
{
    Escape, Enter, KeypadEnter, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End,
    A, C, V, X, LeftControl, RightControl, LeftShift, RightShift,
}

/// <summary>
/// Where pointer and keyboard state comes from: the window (<see cref="RaylibInputSource"/>) or a
/// script (<see cref="FakeInputSource"/>). <see cref="BeginFrame"/> takes this frame's state; the other
/// members then answer for that frame.
/// </summary>
public interface IInputSource
{
    void BeginFrame();

    /// <summary>The primary pointer (mouse or first touch) in screen pixels.</summary>
    Vector2 PointerPosition { get; }
    bool PointerDown { get; }
    /// <summary>Wheel movement this frame (y positive: away from the user, scrolls up).</summary>
    Vector2 Wheel { get; }

    /// <summary>Went down this frame (or repeats while held, for editing keys).</summary>
    bool KeyPressed(Key key);
    bool KeyDown(Key key);

    /// <summary>Characters committed this frame (text input; the desktop gives no IME composition).</summary>
    IReadOnlyList<int> Chars { get; }
    /// <summary>Text being composed by an input method and not yet committed; empty where the desktop gives none.</summary>
    string Composition { get; }

    string GetClipboard();
    void SetClipboard(string text);
}
