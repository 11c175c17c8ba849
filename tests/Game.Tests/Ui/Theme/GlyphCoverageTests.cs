using System.Text.RegularExpressions;
using Engine;
using Engine.Text;

namespace Game.Tests.Ui.Theme;

/// <summary>
/// Every character the client writes on screen, from its code's literals and its localization table, is in a face the
/// game loads: a symbol no face has is drawn as an empty box.
/// </summary>
public sealed partial class GlyphCoverageTests
{
    [GeneratedRegex("\"(?<s>(?:[^\"\\\\\\n]|\\\\.)*)\"")]
    private static partial Regex Literal();

    static IEnumerable<string> Texts(string repo)
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(repo, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            foreach (var line in File.ReadLines(file))
            {
                var code = line.TrimStart();
                if (code.StartsWith("//", StringComparison.Ordinal) || code.StartsWith("///", StringComparison.Ordinal)) continue;
                foreach (Match m in Literal().Matches(line)) yield return m.Groups["s"].Value;
            }
        }
        yield return File.ReadAllText(Path.Combine(repo, "content", "Native", "Assets", "Localization.csv"));
    }

    [Fact]
    public void Every_symbol_the_client_writes_is_in_a_loaded_face()
    {
        var paths = FontLocator.FindDefaultFonts();
        if (paths.Length == 0) return; // no fonts on this machine: nothing to check against
        using var font = DynamicFont.Load(paths)!;
        var repo = Game.Tests.EndToEnd.DevServer.FindRepositoryRoot();
        // Symbols only: outside ASCII and the CJK blocks, which the faces cover as a whole.
        var symbols = Texts(repo).SelectMany(t => t.EnumerateRunes()).Select(r => r.Value)
            .Where(cp => cp > 0x7F && cp is not (>= 0x3000 and <= 0x9FFF) and not (>= 0xFF00 and <= 0xFFEF) and not (>= 0xD800 and <= 0xDFFF) and not 0xFEFF)
            .Distinct().Order().ToList();
        var missing = new List<string>();
        var before = EngineLog.Sink;
        EngineLog.ResetOnce();
        EngineLog.Sink = (_, m) => { lock (missing) if (m.Contains("has no glyph", StringComparison.Ordinal)) missing.Add(m); };
        try
        {
            foreach (var cp in symbols) font.GetGlyph(cp, 20);
        }
        finally { EngineLog.Sink = before; }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
