using System.Text.Json;
using Game.Core;

namespace Game.Tests.Screens.Store;

/// <summary>
/// A skin is named by three keys (the store's cell, the purchase confirmation and reward rows, the hero's skin card):
/// each must give the skin table's own name, or one skin reads as two.
/// </summary>
public sealed class SkinNameTests
{
    static string Repo()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Game.slnx"))) dir = Path.GetDirectoryName(dir)!;
        return dir;
    }

    static Dictionary<string, string> Texts()
    {
        using var reader = new StreamReader(Path.Combine(Repo(), "content", "Native", "Assets", "Localization.csv"));
        var csv = new LocalizationCsv(reader);
        var texts = new Dictionary<string, string>();
        csv.ReadRow();
        for (var row = csv.ReadRow(); row != null; row = csv.ReadRow())
            if (row.Count > 1) texts[row[0].Trim()] = row[1];
        return texts;
    }

    [Fact]
    public void Every_skin_has_the_table_s_name_under_each_of_its_keys()
    {
        var texts = Texts();
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo(), "content", "ConfigData", "CharacterSkinSetting.json")));
        var wrong = new List<string>();
        foreach (var row in table.RootElement.EnumerateArray())
        {
            var (c, s, name) = (row.GetProperty("characterId").GetString(), row.GetProperty("skinId").GetString(), row.GetProperty("skinName").GetString());
            foreach (var key in new[] { $"character_skin_name_{c}_{s}", $"skinName_{c}_{s}", $"HeroSkin_Name_{c}_{s}" })
                if (!texts.TryGetValue(key, out var text) || text != name) wrong.Add($"{key}: {(text ?? "missing")} (the table names it {name})");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
