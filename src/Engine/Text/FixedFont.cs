namespace Engine.Text;

/// <summary>
/// Fixed metrics for headless layout: wide characters (CJK, full-width forms) advance one em,
/// everything else half an em; the line height is one em. Predictable numbers for tests.
/// </summary>
public sealed class FixedFont(string name = "fixed", bool isValid = true) : IFont
{
    public static readonly FixedFont Instance = new();

    public string Name { get; } = name;
    public bool IsValid { get; } = isValid;
    public float LineHeight(float size) => size;
    public float Ascent(float size) => size * 0.8f;
    public float Advance(int codepoint, float size) => IsWide(codepoint) ? size : size * 0.5f;

    /// <summary>East Asian wide and full-width ranges.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F
           or >= 0x2E80 and <= 0x303E
           or >= 0x3041 and <= 0x33FF
           or >= 0x3400 and <= 0x4DBF
           or >= 0x4E00 and <= 0x9FFF
           or >= 0xA000 and <= 0xA4CF
           or >= 0xAC00 and <= 0xD7A3
           or >= 0xF900 and <= 0xFAFF
           or >= 0xFE30 and <= 0xFE4F
           or >= 0xFF00 and <= 0xFF60
           or >= 0xFFE0 and <= 0xFFE6
           or >= 0x20000 and <= 0x3FFFD;
}
