using Game.Core;

namespace Game.Tests.Core;

/// <summary>Installs a table read from CSV text as the process-wide localization for one test.</summary>
public sealed class LocalizationScope : IDisposable
{
    public Localization Table { get; }

    public LocalizationScope(string? csv, string language = "cn")
    {
        Table = new Localization(readBuiltin: false);
        Localization.language = language;
        if (csv != null) Table.Read(new StringReader(csv));
        Localization.UseInstance(Table);
    }

    public void Dispose()
    {
        Localization.UseInstance(null);
        Localization.language = "en";
    }
}
