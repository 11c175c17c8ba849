/*
 * Checks the story code's rules that need no running screen: path building and its guard, the
 * preload plan, page-break removal, and the parsing and applying of effects. Most cases call
 * static methods with small tables or JSON text. Only the flash test needs a stage, and it uses
 * FakeStage, whose tweens finish when the test says so.
 */
using Game.Screens.Story.Player;
using Game.Settings;

namespace Game.Tests.Screens.Story;

/// <summary>Paths and their guard, the preload plan, text rules and the effect parser and interpreter.</summary>
public sealed class StoryRulesTests
{
    /// <summary>
    /// Numeric names are padded to three digits, so "7" becomes 007.png, and need no file lookup.
    /// Other names become a .jpg if the lookup finds it, or else fall back to 001.png. The path
    /// with dots falls back even though its lookup says true, so the guard outranks the lookup.
    /// </summary>
    [Theory]
    [InlineData("12", false, "/CommonBg/012.png")]
    [InlineData("1234", false, "/CommonBg/1234.png")]
    [InlineData("7", false, "/CommonBg/007.png")]
    [InlineData("forest", true, "/CommonBg/forest.jpg")]
    [InlineData("forest", false, "/CommonBg/001.png")]
    [InlineData("../../etc/passwd", true, "/CommonBg/001.png")]
    public void Background_names_become_paths_and_a_name_leaving_its_folder_counts_as_missing(string name, bool fileThere, string path) =>
        Assert.Equal(path, StoryPaths.ToBackgroundImagePath(name, _ => fileThere));

    [Fact]
    public void Portrait_and_cg_paths_follow_their_folders() =>
        Assert.Equal(("/Spines/Heros/1001/HeroBG1001_Lv1.bundle", "/Spines/AVG/cg_1.bundle"),
            (StoryPaths.ToHeroBGSpinePath("1001"), StoryPaths.ToAVGSpineSpinePath("cg_1")));

    /// <summary>
    /// A leading slash is allowed but not required. Dot-dot parts, backslashes, a double slash and
    /// the empty path are refused.
    /// </summary>
    [Theory]
    [InlineData("/CommonBg/002.png", true)]
    [InlineData("voice/avg/v01.mp3", true)]
    [InlineData("/Spines/Heros/../../x/HeroBG_Lv1.bundle", false)]
    [InlineData("..", false)]
    [InlineData("a\\b", false)]
    [InlineData("//etc/x", false)]
    [InlineData("", false)]
    public void The_guard_refuses_what_would_leave_the_assets_folder(string path, bool safe) => Assert.Equal(safe, StoryPaths.IsSafe(path, "test"));

    [Fact]
    public void The_preload_takes_the_first_three_portraits_in_conversation_order_and_the_cg_names_of_cg_conversations()
    {
        // Of the seven rows, c1 has the id "0", c3 repeats 1001 and c4 (1003) hides its portrait,
        // which leaves 1001, 1002, 1004 and 1005. Only c2 is a CG row, and 2 % 2 names its spine
        // s0.
        var rows = new Dictionary<string, AVGConversationSetting>();
        string[] chars = ["1001", "0", "1002", "1001", "1003", "1004", "1005"];
        for (int i = 0; i < chars.Length; i++)
            rows["c" + i] = new AVGConversationSetting { id = "c" + i, characterId = chars[i], avgSpine = "s" + i % 2, avgMode = i == 2 ? AVGConversationMode.CG : AVGConversationMode.Basic, hideSpine = i == 4 };
        var data = new AVGSetting { id = "s", conversationIds = rows.Keys.ToArray(), startId = "c0" };
        var plan = StoryPreloadPlan.Of(data, id => id != null && rows.TryGetValue(id, out var r) ? r : null);
        Assert.Equal(["1001", "1002", "1004", "1005"], plan.Characters);
        Assert.Equal(["s0"], plan.Spines);
        Assert.Equal("c0", plan.Start!.id);
        // With 1002 ruled out by the first predicate, the next id moves up, so three portraits are
        // still chosen. The plan itself keeps all four; the limit of three is applied here.
        Assert.Equal(["1001", "1004", "1005"], StoryPreloadPlan.FirstPortraits(plan.Characters, id => id == "1002", _ => true));
        Assert.Null(StoryPreloadPlan.Of(data, _ => null).Start);
        // The row c0 exists and has a portrait, yet the plan stays empty because the start id is
        // found nowhere.
        Assert.Empty(StoryPreloadPlan.Of(new AVGSetting { conversationIds = ["c0"], startId = "other" }, id => rows.GetValueOrDefault(id!)).Characters);
    }

    /// <summary>
    /// U+21B7 is the page-break mark. It is removed without a space in its place, and text without
    /// it comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("A\u21B7B", "AB")]
    [InlineData("\u21B7", "")]
    [InlineData("平常", "平常")]
    public void The_dialog_box_removes_every_page_break(string text, string shown) => Assert.Equal(shown, StoryText.RemoveSeparators(text));

    // ---------------- effects ----------------

    [Theory]
    [InlineData("""[{"id":8}]""", false, true)]
    [InlineData("""[{"id":8,"effectParams":{"atStart":"1"}}]""", true, false)]
    [InlineData("""[{"id":8,"effectParams":{"atStart":"0"}}]""", false, true)]
    [InlineData("""[{"id":8,"effectParams":null}]""", true, true)]
    [InlineData("""[{"id":9,"effectParams":{"atStart":"0"}}]""", true, false)]
    [InlineData("""[{"id":16}]""", false, true)]
    [InlineData("""[{"id":3}]""", false, false)]
    public void Each_effect_acts_in_its_phase(string text, bool atStart, bool atEnd)
    {
        // Effect 8 follows atStart: "1" acts at the start only, "0" or no effectParams at the end
        // only, and an explicit null in both phases. Effect 9 acts at the start whatever atStart
        // says, 16 at the end, and 3 in neither.
        var e = Assert.Single(AVGEffectParser.Parse(text));
        Assert.Equal((atStart, atEnd), (AVGEffector.Acts(e, true), AVGEffector.Acts(e, false)));
    }

    /// <summary>
    /// A bad record is dropped by itself, so its neighbour still counts, as in the rows that keep 1
    /// of 2. Text that is no array gives an empty list instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":8}", 0)]                                          // not an array
    [InlineData("not json", 0)]
    [InlineData("""[{"id":"8"},{"id":7}]""", 1)]                           // a text id is skipped
    [InlineData("""[{"id":8.5},{"id":7,"effectParams":{"x":1}}]""", 0)]     // a fraction, a number value
    [InlineData("""[{"id":7,"effectParams":[1]},{"id":52}]""", 1)]
    [InlineData("""[]""", 0)]
    public void Malformed_effect_text_skips_the_bad_records_only(string text, int kept) => Assert.Equal(kept, AVGEffectParser.Parse(text).Count);

    /// <summary>
    /// The default of 9 matches no parsed value here, so a fallback can't pass for a result. "1,5"
    /// must not be read as 1.5 or 15, and NaN and Infinity are refused although they are float
    /// values.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0.25f)]
    [InlineData("1,5", 9f)]
    [InlineData("NaN", 9f)]
    [InlineData("Infinity", 9f)]
    [InlineData("abc", 9f)]
    public void Numbers_parse_in_the_invariant_culture_and_bad_ones_take_the_default(string text, float value) =>
        Assert.Equal(value, AVGEffector.GetEffectParam(new Dictionary<string, string> { ["d"] = text }, "d", 9f));

    [Fact]
    public void A_flash_with_a_background_swaps_it_when_the_dark_half_ends_and_several_effects_run_in_order()
    {
        using var stage = new FakeStage();
        var effects = AVGEffectParser.Parse("""[{"id":29,"effectParams":{"duration":"1","delay":"0.2","param1":"/CommonBg/003.png"}},{"id":47},{"id":33,"effectParams":{"param1":"../x"}},{"id":33,"effectParams":{"param1":"boom"}},{"id":34,"effectParams":{"atStart":"0"}}]""");
        // In the end phase effect 29 starts the flash, 47 tweens the background's scale and
        // position, and 33 plays "boom". The 33 with "../x" and the 34 leave no entry, which makes
        // four.
        AVGEffector.Apply(effects, atStart: false, stage);
        Assert.Equal(["FlashOverlay.Color", "Background.Scale", "Background.Position", "sfx boom"], stage.Effect);
        var dark = stage.Tweens[0];
        Assert.Equal((new System.Numerics.Vector4(0, 0, 0, 1), 0.5f), (dark.to, dark.duration));
        // FakeStage holds the callback back, so calling it marks the end of the dark half: 0.5 of
        // the duration 1. Only then does the background change, followed by the tween back to
        // transparent over the other 0.5.
        dark.done!();
        Assert.Equal("bg /CommonBg/003.png after 0.2", stage.Effect[4]);
        Assert.Equal((System.Numerics.Vector4.Zero, 0.5f), (stage.Tweens[^1].to, stage.Tweens[^1].duration));
        // Effect 34 sets the volume to 0 in the start phase even though its atStart is "0".
        AVGEffector.Apply(effects, atStart: true, stage);
        Assert.Contains("volume 0", stage.Effect);
        AVGEffector.Apply(AVGEffectParser.Parse("""[{"id":35}]"""), atStart: true, stage);
        // Effect 35 brings back the stage's StoredMusicVolume, which FakeStage fixes at 0.7.
        Assert.Equal("volume 0.7", stage.Effect[^1]);
    }
}
