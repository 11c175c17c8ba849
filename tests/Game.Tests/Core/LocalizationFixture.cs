using Game.Core;

namespace Game.Tests.Core;

/// <summary>Installs a table read from CSV text as the process-wide localization for one test.</summary>
public sealed class LocalizationScope : IDisposable
{
    public Localization Table { get; }

    /// <param name="csv">the table's text; a text that begins with the game's demo table counts as the game's texts, so a key it lacks fails the test</param>
    public LocalizationScope(string? csv, string language = "cn")
    {
        Table = new Localization(readBuiltin: false);
        Localization.language = language;
        if (csv != null)
        {
            Table.Read(new StringReader(csv));
            Table.HoldsGameTexts = csv.StartsWith(DemoTable.Value, StringComparison.Ordinal);
        }
        Localization.UseInstance(Table);
    }

    /// <summary>The demo localization table that the local server serves and the client ships.</summary>
    public static readonly Lazy<string> DemoTable = new(() =>
        File.ReadAllText(Path.Combine(Game.Tests.EndToEnd.DevServer.FindRepositoryRoot(), "content", "Native", "Assets", "Localization.csv")));

    public void Dispose()
    {
        Localization.UseInstance(null);
        Localization.language = "en";
    }
}
