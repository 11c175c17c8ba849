/*
 * Stores a colour as four bytes and converts it to and from 0..1 floats and hex text. Float
 * results pass through ToByte, which rounds and clamps, while Multiply stays in integers and drops
 * the remainder, so 128 times 128 gives 64. Instances are immutable, so each operation returns a
 * new value.
 */
using System.Globalization;

namespace Engine.Core;

/// <summary>An 8-bit RGBA colour. Arithmetic (tint, fade) goes through floats and rounds back.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Gray = new(128, 128, 128);
    public static readonly Color Red = new(255, 0, 0);
    public static readonly Color Green = new(0, 255, 0);
    public static readonly Color Blue = new(0, 0, 255);
    public static readonly Color Yellow = new(255, 235, 4);

    public static Color FromFloats(float r, float g, float b, float a = 1f) => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public float Alpha => A / 255f;

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Multiplies alpha by a factor (fade groups multiply down the tree).</summary>
    public Color Fade(float factor) => this with { A = ToByte(A / 255f * factor) };

    /// <summary>Component-wise multiply, as a tint applied to a picture.</summary>
    public Color Multiply(Color o) => new((byte)(R * o.R / 255), (byte)(G * o.G / 255), (byte)(B * o.B / 255), (byte)(A * o.A / 255));

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate until ToByte limits each channel; Black
    /// to White at 0.25 gives 63.75, stored as 64.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => FromFloats(
        (a.R + (b.R - a.R) * t) / 255f, (a.G + (b.G - a.G) * t) / 255f,
        (a.B + (b.B - a.B) * t) / 255f, (a.A + (b.A - a.A) * t) / 255f);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA", "RRGGBB" or "RRGGBBAA".</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // A failed parse leaves all four channels at zero, because default skips the constructor's
        // alpha of 255.
        color = default;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length != 6 && text.Length != 8) return false;
        if (!uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits leave alpha at 255; with eight, alpha is the lowest byte, so FF800080 gives R
        // 255, G 128, B 0, A 128.
        color = text.Length == 6
            ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Hex(string text) => TryParseHex(text, out var c) ? c : throw new FormatException($"not a colour: {text}");

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";

    static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);
}
