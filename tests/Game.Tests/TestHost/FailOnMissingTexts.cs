using System.Reflection;
using Game.Core;
using Xunit.Sdk;

[assembly: Game.Tests.TestHost.FailOnMissingTexts]

namespace Game.Tests.TestHost;

/// <summary>
/// After every test: a text key that the game's own table lacks (the screen showed the key in its place)
/// fails the test, naming the keys, whether or not the lookup had a fallback text. Only lookups in the game's table
/// count (<see cref="Localization.HoldsGameTexts"/>; a test's own rows are read over it), not in the bare tables of
/// the table's own tests; each test sees only the lookups of its own flow.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FailOnMissingTextsAttribute : BeforeAfterTestAttribute
{
    /// <summary>
    /// Keys the game asks for by design although a text may not exist: a lookup whose result stays hidden. Pattern → why.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> NamedMissing = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        // A hero shard's name is its finished text ("{hero}碎片"), which the reward screens look up like any name.
        ["*碎片"] = "a hero shard's name, already a text",
    };

    /// <summary>
    /// Keys of ids that only a test's hand-made settings have (no demo table holds them), looked up in the game's
    /// table: the test's fixture lacks the text, not the game. Pattern → the tests.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> FixtureKeys = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["server_name_S2"] = "LoginSceneHost, LoginFlowTests: servers S2 to S13",
        ["server_name_S3"] = "LoginSceneHost", ["server_name_S4"] = "LoginSceneHost", ["server_name_S5"] = "LoginSceneHost",
        ["server_name_S6"] = "LoginSceneHost", ["server_name_S7"] = "LoginSceneHost", ["server_name_S8"] = "LoginSceneHost",
        ["server_name_S9"] = "LoginSceneHost", ["server_name_S10"] = "LoginSceneHost", ["server_name_S11"] = "LoginSceneHost",
        ["server_name_S12"] = "LoginSceneHost", ["server_name_S13"] = "LoginSceneHost",
        ["refused"] = "GearScreenTests: a refusal named \"refused\"",
        ["BattlePass_bp_0_1"] = "PaymentRoadTests: product bp_0_1",
        ["item_name_g2"] = "CompanionPageTests", ["item_desc_g2"] = "CompanionPageTests",
        ["item_name_t1"] = "CompanionTapGameTests", ["item_desc_t1"] = "CompanionTapGameTests",
        ["hero_name_1999"] = "AstrologyScreenTests: hero 1999",
        ["item_name_1091201"] = "GachaScreenTests, AstrologyScreenTests: item 1091201",
        ["ChapterTitle"] = "StageBattleAutoControllerTests: a chapter without an id",
        ["item_name_1002999"] = "HeroIconTests: item 1002999", ["skinName_1205_2"] = "HeroIconTests: skin 1205::2",
        ["help_title"] = "HelpInfoPopupTests: the keys it opens the popup with", ["help_content"] = "HelpInfoPopupTests",
        ["SoulName_Type_9"] = "HeroRecordsTests.SoulNames: a soul of type 9 without a position", ["SoulName_Position_Any"] = "HeroRecordsTests.SoulNames",
        ["SoulName_Type_1"] = "ItemBackpackPageTests, ItemPopupTests: souls of types 1, 3 and 4", ["SoulName_Type_3"] = "ItemsWorld", ["SoulName_Type_4"] = "ItemsWorld",
        ["hero_name_h2"] = "ItemBackpackPageTests, ItemPopupTests: hero h2",
        ["TitlePage_TacticGroupName_A"] = "TacticPageTests: groups A to E, skills R, R-1 and R-1-1",
        ["TitlePage_TacticGroupName_B"] = "TacticPageTests", ["TitlePage_TacticGroupName_C"] = "TacticPageTests",
        ["TitlePage_TacticGroupName_D"] = "TacticPageTests", ["TitlePage_TacticGroupName_E"] = "TacticPageTests",
        ["TitlePage_TacticSkillName_R"] = "TacticPageTests", ["TitlePage_TacticSkillName_R-1"] = "TacticPageTests", ["TitlePage_TacticSkillName_R-1-1"] = "TacticPageTests",
        ["<color=red>boom</color>"] = "HeroTrainingTests: a refusal named so",
        ["Plain"] = "EventRulesTests: a UR quest whose description is \"Plain\"",
        ["xhr poll error"] = "GuildRecruitTests: a transport error, shown as the failed-request text",
        ["Bad request: name"] = "UsernameInputPopupTests: a malformed-request refusal, not a key; its popup shows its own text",
        ["PackageName_103"] = "DailyWishScreenTests: packages 103 and 104", ["PackageName_104"] = "DailyWishScreenTests",
    };

    // Per test: each missing key with the first of the game's methods that asked for it.
    static readonly AsyncLocal<Dictionary<string, string>?> Missing = new();
    static int _hooked;

    public override void Before(MethodInfo methodUnderTest)
    {
        if (Interlocked.Exchange(ref _hooked, 1) == 0) Localization.TextMissing += Record;
        Missing.Value = new();
    }

    static void Record(Localization table, string key)
    {
        if (!table.HoldsGameTexts || Missing.Value is not { } keys) return;
        lock (keys)
            if (!keys.ContainsKey(key)) keys[key] = Asker();
    }

    static string Asker()
    {
        foreach (var frame in new System.Diagnostics.StackTrace(2, false).GetFrames())
            if (frame.GetMethod() is { DeclaringType: { } type } method && type.Namespace?.StartsWith("Game.", StringComparison.Ordinal) == true
                && type != typeof(Localization) && type.Namespace != typeof(FailOnMissingTextsAttribute).Namespace)
                return (type.DeclaringType ?? type).Name + "." + method.Name;
        return "?";
    }

    public override void After(MethodInfo methodUnderTest)
    {
        var keys = Missing.Value;
        Missing.Value = null;
        if (keys == null) return;
        string[] missing;
        lock (keys) missing = keys.Where(k => !IsNamedMissing(k.Key)).OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"\"{k.Key}\" ({k.Value})").ToArray();
        if (missing.Length > 0)
            throw new XunitException("texts missing from the localization table (shown as their keys; asked by): " + string.Join(", ", missing));
    }

    static bool IsNamedMissing(string key) => Matches(NamedMissing.Keys, key) || Matches(FixtureKeys.Keys, key);

    // A pattern is a key, or "prefix*" or "*suffix".
    static bool Matches(IEnumerable<string> patterns, string key) => patterns.Any(p =>
        p.EndsWith('*') ? key.StartsWith(p[..^1], StringComparison.Ordinal) : p.StartsWith('*') ? key.EndsWith(p[1..], StringComparison.Ordinal) : p == key);
}

[Collection(Game.Tests.Core.CoreStatics.Name)]
public sealed class FailOnMissingTextsTests
{
    static readonly MethodInfo Method = typeof(FailOnMissingTextsTests).GetMethod(nameof(A_key_missing_from_the_game_s_table_fails_the_test_by_name))!;

    static Exception? Run(Game.Tests.Core.LocalizationScope texts, Action lookups)
    {
        var hook = new FailOnMissingTextsAttribute();
        using (texts)
        {
            hook.Before(Method);
            lookups();
        }
        return Record.Exception(() => hook.After(Method));
    }

    static Exception? Run(string? csv, params string[] keys) => Run(new Game.Tests.Core.LocalizationScope(csv), () => { foreach (var key in keys) Localization.Get(key); });

    [Fact]
    public void A_key_missing_from_the_game_s_table_fails_the_test_by_name()
    {
        var failure = Assert.IsType<XunitException>(Run(null, "Not_A_Key_Of_The_Game", "commonpopup_reward", "Not_A_Key_Of_The_Game"));
        Assert.Contains("\"Not_A_Key_Of_The_Game\"", failure.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("commonpopup_reward", failure.Message, StringComparison.Ordinal);
    }

    public static TheoryData<string, Action> MissingLookups => new()
    {
        // A test's own rows add to the game's table: a key neither has is missing.
        { "key,cn\nOwn_Row,自己的\n", () => { Localization.Get("Own_Row"); Localization.Get("Not_A_Key_Of_The_Game"); } },
        // A fallback keeps the screen readable, but the row is still missing.
        { "key,cn\n", () => Localization.Get("Not_A_Key_Of_The_Game", "備用") },
        { "key,cn\n", () => Localization.Format("Not_A_Key_Of_The_Game", 1) },
    };

    [Theory]
    [MemberData(nameof(MissingLookups))]
    public void Every_lookup_over_the_game_s_table_is_checked(string csv, Action lookups)
    {
        var failure = Assert.IsType<XunitException>(Run(new Game.Tests.Core.LocalizationScope(csv), lookups));
        Assert.Contains("\"Not_A_Key_Of_The_Game\"", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_test_s_own_rows_and_listed_keys_pass()
    {
        Assert.Null(Run("key,cn\nOwn_Row,自己的\n", "Own_Row", "commonpopup_reward"));
        Assert.Null(Run(null, "艾莉婭碎片")); // a name the game looks up that is already a text
        Assert.Null(Run(null, "server_name_S2")); // a fixture's id
        Assert.Null(Run(Game.Tests.Core.LocalizationScope.Bare("key,cn\nA,甲\n"), () => Localization.Get("Not_In_A_Bare_Table"))); // the table's own tests
    }
}
