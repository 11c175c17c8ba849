using System.Diagnostics;

namespace Engine.Text;

/// <summary>Finds fonts that cover Traditional Chinese (and Latin, which some CJK fonts lack) on this machine.</summary>
public static class FontLocator
{
    /// <summary>Environment variable naming a font file to use in place of the system's CJK font.</summary>
    public const string EnvironmentVariable = "GAME_FONT";

    public static readonly string[] KnownCjkPaths =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJKtc-Regular.otf",
        "/usr/share/fonts/opentype/noto/NotoSerifCJKtc-Regular.otf",
        "/usr/share/fonts/google-droid-sans-fonts/DroidSansFallbackFull.ttf",
    ];

    public static readonly string[] KnownLatinPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    /// <summary>
    /// The CJK font: the first that exists of <paramref name="configured"/>, $GAME_FONT, what fontconfig
    /// picks for zh-TW, the known Debian paths. Null when none is found.
    /// </summary>
    public static string? FindCjkFont(string? configured = null)
    {
        foreach (var candidate in new[] { configured, Environment.GetEnvironmentVariable(EnvironmentVariable) })
            if (!string.IsNullOrWhiteSpace(candidate) && File.Exists(candidate)) return candidate;
        var matched = FontConfigMatch(":lang=zh-tw");
        if (matched != null && IsLoadableFile(matched)) return matched;
        return KnownCjkPaths.FirstOrDefault(File.Exists);
    }

    /// <summary>A plain sans-serif face for the Latin letters and digits a CJK fallback font may lack.</summary>
    public static string? FindLatinFont()
    {
        var matched = FontConfigMatch("sans-serif:lang=en");
        if (matched != null && IsLoadableFile(matched)) return matched;
        return KnownLatinPaths.FirstOrDefault(File.Exists);
    }

    /// <summary>The faces of the default font, in the order characters are looked up: CJK, then Latin.</summary>
    public static string[] FindDefaultFonts(string? configured = null) =>
        new[] { FindCjkFont(configured), FindLatinFont() }.OfType<string>().Distinct().ToArray();

    // raylib opens a font at offset 0, so collections (.ttc, as Debian ships Noto CJK) do not load.
    static bool IsLoadableFile(string path) =>
        File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
