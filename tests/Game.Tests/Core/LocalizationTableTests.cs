using System.Text.RegularExpressions;
using Game.Core;

namespace Game.Tests.Core;

/// <summary>
/// The shipped localization table against what asks it for texts: a key without a row reaches the
/// screen as the key itself, and a key with two rows silently shows the second.
/// </summary>
public sealed partial class LocalizationTableTests
{
    static string Repo()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Game.slnx"))) dir = Path.GetDirectoryName(dir)!;
        return dir;
    }

    static List<string> TableKeys()
    {
        using var reader = new StreamReader(Path.Combine(Repo(), "content", "Native", "Assets", "Localization.csv"));
        var csv = new LocalizationCsv(reader);
        var keys = new List<string>();
        csv.ReadRow(); // the header
        for (var row = csv.ReadRow(); row != null; row = csv.ReadRow())
            if (row.Count > 0 && row[0].Trim().Length > 0) keys.Add(row[0].Trim());
        return keys;
    }

    // A stage a text names for the player to clear: "通關 3-6", "通關主線 6-3", "主線第3章第6關".
    [GeneratedRegex(@"通關(?:主線)?\s*(?<c>\d+)-(?<b>\d+)|第(?<c>\d+)章第(?<b>\d+)關")]
    private static partial Regex StageNamed();

    [Fact]
    public void A_stage_a_text_asks_to_clear_is_a_stage_of_the_demo_chapters()
    {
        using var reader = new StreamReader(Path.Combine(Repo(), "content", "Native", "Assets", "Localization.csv"));
        var csv = new LocalizationCsv(reader);
        csv.ReadRow();
        var stages = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo(), "content", "ConfigData", "BattleSetting.json"))).RootElement
            .EnumerateArray().Select(b => b.GetProperty("battleId").GetString()).ToHashSet();
        var missing = new List<string>();
        for (var row = csv.ReadRow(); row != null; row = csv.ReadRow())
            if (row.Count > 1)
                foreach (Match m in StageNamed().Matches(row[1]))
                    if (!stages.Contains(m.Groups["c"].Value + "-" + m.Groups["b"].Value)) missing.Add($"{row[0]}: {m.Value}");
        Assert.True(missing.Count == 0, "texts naming stages the chapters do not have: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_tutorials_lines_call_no_hero_he_or_she()
    {
        // The hero a lesson points at is the player's draw or pick, of either gender.
        using var reader = new StreamReader(Path.Combine(Repo(), "content", "Native", "Assets", "Localization.csv"));
        var csv = new LocalizationCsv(reader);
        csv.ReadRow();
        var gendered = new List<string>();
        for (var row = csv.ReadRow(); row != null; row = csv.ReadRow())
            if (row.Count > 1 && row[0].StartsWith("TutorMsg_", StringComparison.Ordinal) && (row[1].Contains('他') || row[1].Contains('她'))) gendered.Add(row[0]);
        Assert.True(gendered.Count == 0, "tutorial lines with a gendered pronoun: " + string.Join(", ", gendered));
    }

    [Fact]
    public void No_key_stands_twice()
    {
        var twice = TableKeys().GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, "keys with two rows: " + string.Join(", ", twice));
    }

    // A literal key asked for with no fallback: Get("key") or Format("key", …). A literal followed by
    // "+" is a prefix and a Get with a second argument shows that fallback, so neither is matched.
    [GeneratedRegex("""Localization\.(?<call>Get|Format)\(\s*"(?<key>(?:[^"\\]|\\.)*)"\s*(?<end>[,)])""")]
    private static partial Regex LiteralCall();

    internal static IEnumerable<(string Key, string File)> ClientLiteralKeys()
    {
        var src = Path.Combine(Repo(), "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in LiteralCall().Matches(File.ReadAllText(file)))
                if (m.Groups["call"].Value == "Format" || m.Groups["end"].Value == ")")
                    yield return (m.Groups["key"].Value, Path.GetRelativePath(src, file));
        }
    }

    [GeneratedRegex(@"\b(?<call>refuse|pay|checkShownCost|checkLevel)\(")]
    private static partial Regex RefusingCall();

    [GeneratedRegex(@"'(?<key>[A-Za-z][A-Za-z0-9_]*)'")]
    private static partial Regex KeyLiteral();

    /// <summary>
    /// The refusal keys of the server's rules: each key literal among the arguments of a refuse, and
    /// the last argument (the refusal) of a pay, checkShownCost or checkLevel. "Bad request: …" texts
    /// name a malformed field and are not keys.
    /// </summary>
    internal static IEnumerable<(string Key, string File)> RefusalKeys(string source, string file)
    {
        foreach (Match m in RefusingCall().Matches(source))
        {
            var args = Arguments(source, m.Index + m.Length);
            var refusal = m.Groups["call"].Value == "refuse" ? string.Join(",", args) : args.LastOrDefault() ?? "";
            foreach (Match k in KeyLiteral().Matches(refusal)) yield return (k.Groups["key"].Value, file);
        }
    }

    /// <summary>The top-level arguments of a call whose parenthesis opens just before <paramref name="start"/>.</summary>
    static List<string> Arguments(string source, int start)
    {
        var args = new List<string>();
        int depth = 0, from = start;
        char quote = '\0';
        for (var i = start; i < source.Length; i++)
        {
            var c = source[i];
            if (quote != '\0')
            {
                if (c == '\\') i++;
                else if (c == quote) quote = '\0';
                continue;
            }
            if (c is '\'' or '"' or '`') quote = c;
            else if (c is '(' or '[' or '{') depth++;
            else if (c is ']' or '}') depth--;
            else if (c == ')' && depth-- == 0) { args.Add(source[from..i]); break; }
            else if (c == ',' && depth == 0) { args.Add(source[from..i]); from = i + 1; }
        }
        return args;
    }

    [Fact]
    public void Refusal_keys_are_read_from_each_refusing_call()
    {
        const string source = """
            if (!row) ctx.refuse('Store_Closed');
            ctx.refuse(id === ctx.userId ? 'A_NoTeam' : 'B_NoTeam');
            ctx.refuse('Bad request: storeId');
            ctx.pay([{ assetType: 'GEM', assetId: '0', amount: f(1, 2) }], 'CheckIn_NotEnoughGem');
            ctx.checkShownCost(ctx.params.cost, price, 'Store_CostChanged');
            pvp.checkLevel(ctx, pvp.requiredLevel(ctx, 'LocalArena'), 'LocalArena_LevelNotEnough');
            ctx.pay(costs, COST_ALERT[t] || 'Not enough cost');
            """;
        Assert.Equal(["Store_Closed", "A_NoTeam", "B_NoTeam", "CheckIn_NotEnoughGem", "Store_CostChanged", "LocalArena_LevelNotEnough"],
            RefusalKeys(source, "f.js").Select(k => k.Key));
    }

    [Fact]
    public void Every_literal_key_of_the_client_and_every_refusal_key_of_the_server_has_a_row()
    {
        var systems = Path.Combine(Repo(), "devserver", "lib", "systems");
        var asked = ClientLiteralKeys()
            .Concat(Directory.EnumerateFiles(systems, "*.js").SelectMany(f => RefusalKeys(File.ReadAllText(f), "devserver/" + Path.GetFileName(f))));
        var rows = TableKeys().ToHashSet();
        var missing = asked.Where(a => !rows.Contains(a.Key)).GroupBy(a => a.Key).Select(g => $"{g.Key} ({g.First().File})").ToList();
        Assert.True(missing.Count == 0, "keys without a row: " + string.Join(", ", missing));
        Assert.Contains(asked, a => a.Key == "PoseNotAvailable"); // the scan reads the server's rules at all
    }

    static IEnumerable<string> Ids(string table, string field) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo(), "content", "ConfigData", table))).RootElement.EnumerateArray()
            .Select(e => e.GetProperty(field).GetString()!);

    [Fact]
    public void Every_key_built_from_a_table_id_has_a_row()
    {
        var heroes = Ids("HeroSettings.json", "heroId").ToList();
        // A hero's passive is its skill "3"; the swap list names a gear's owner, an avatar is a hero's face.
        var asked = heroes.SelectMany(h => new[] { "HeroName_" + h, "playerIcon_" + h, "SkillLine_" + h + "3" })
            .Concat(Ids("GadgetSetting.json", "id").Append("0").Select(id => "PlayerIconBorder_" + id))
            .Concat(Enum.GetNames<Game.Data.Progression.AssetType>().Where(t => t != "ITEM").Select(t => "common_itemDesc_" + t)) // an item has its own
            .Concat(["common_itemDesc_Daily_Activity_Point", "common_itemDesc_User_Exp"]);
        var rows = TableKeys().ToHashSet();
        var missing = asked.Where(k => !rows.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "keys without a row: " + string.Join(", ", missing));
    }
}
