using Game.Core;

namespace Game.Tests.Core;

/// <summary>
/// Installs the game's localization table as the process-wide one for one test, with a test's own rows read
/// over it: a screen under test shows the texts a player reads, and a key the game's table lacks fails the test.
/// </summary>
public sealed class LocalizationScope : IDisposable
{
    public Localization Table { get; }

    /// <param name="csv">rows of the test's own (with their header), read over the game's table: they add keys or change texts; null for the game's table alone</param>
    public LocalizationScope(string? csv, string language = "cn") : this(csv, language, overGameTexts: true) { }

    LocalizationScope(string? csv, string language, bool overGameTexts)
    {
        Table = new Localization(readBuiltin: false);
        Localization.language = language;
        if (overGameTexts)
        {
            // A test that passes the whole table already holds it.
            if (csv == null || !csv.StartsWith(DemoTable.Value, StringComparison.Ordinal)) Table.Read(new StringReader(DemoTable.Value));
            Table.HoldsGameTexts = true;
        }
        if (csv != null) Table.Read(new StringReader(csv));
        Localization.UseInstance(Table);
    }

    /// <summary>
    /// A table of only the given rows, for tests of the table itself and of how keys are built: it does not hold the
    /// game's texts, so its missing keys are not checked.
    /// </summary>
    public static LocalizationScope Bare(string? csv, string language = "cn") => new(csv, language, overGameTexts: false);

    /// <summary>The demo localization table that the local server serves and the client ships.</summary>
    public static readonly Lazy<string> DemoTable = new(() =>
        File.ReadAllText(Path.Combine(Game.Tests.EndToEnd.DevServer.FindRepositoryRoot(), "content", "Native", "Assets", "Localization.csv")));

    public void Dispose()
    {
        Localization.UseInstance(null);
        Localization.language = "en";
    }
}
