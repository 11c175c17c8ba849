/*
 * Drives the story player without a window and checks its slot components on bare nodes.
 * StoryFixture serializes story and conversation tables into a ScreenHost and loads the setting
 * managers; the album tests start from it too. AVGPlayerTests builds one set of rows and stories
 * in its constructor, then each test starts a story through Play, runs frames or seconds, and
 * reads the player's state and the callbacks noted in _events. AVGHolderTests needs no host: Stage
 * builds a small canvas in a GameLoop, and Routines runs a holder's coroutine to its end. Results
 * appear as frames run, so the waits between steps are part of each test.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Screens.Story;
using Game.Screens.Story.Player;
using Game.Settings;
using Game.Tests.TestHost;
using Game.Ui.Figures;
using Game.Ui.Theme;

namespace Game.Tests.Screens.Story;

/// <summary>Small story tables for the player's screen tests.</summary>
static class StoryFixture
{
    /// <summary>A conversation row; a null message is an empty entry of the table.</summary>
    public static Dictionary<string, object?> Line(string id, int mode, string next, string character, int pos, params string?[] msgs) => new()
    {
        ["id"] = id, ["avgMode"] = mode, ["avgModeType"] = 0, ["avgSpine"] = "", ["characterId"] = character, ["characterPosition"] = pos, ["characterScale"] = 1.0,
        ["flipCharacter"] = false, ["displayName"] = character == "" ? "" : "角色" + character,
        ["messages"] = msgs.Select(m => m == null ? null : new { msg = m, vocal = "", effect = "" }).ToArray(),
        ["changeBG"] = "", ["hideSpine"] = false, ["loop"] = true, ["nextConversationId"] = next, ["optionIds"] = Array.Empty<string>(), ["aniName"] = "idle",
        ["loopAni"] = Array.Empty<string>(),
    };

    /// <summary>
    /// Serializes the rows as given, without checking that a story's ids or start exist among the
    /// lines, so broken tables can be passed on purpose. The caller owns the returned host and must
    /// dispose it.
    /// </summary>
    public static ScreenHost Host(IEnumerable<object> stories, IEnumerable<object> lines, Action<ScreenHostOptions>? more = null, IRenderer? renderer = null)
    {
        var host = new ScreenHost(o =>
        {
            o.SettingsFiles["/ConfigData/AVGSetting.json"] = JsonSerializer.Serialize(stories);
            o.SettingsFiles["/ConfigData/AVGConversationSetting.json"] = JsonSerializer.Serialize(lines);
            o.SettingsFiles["/ConfigData/AVGSpineSetting.json"] = "[]";
            // The rows stand in the order 3, 1, 2, so table order and index order differ. They are
            // the same for each caller, even one whose stories lack "s5".
            o.SettingsFiles["/ConfigData/AVGAlbumSetting.json"] = JsonSerializer.Serialize(new[]
            {
                new { avgId = "read", icon = "album_3", index = 3 }, new { avgId = "s5", icon = "album_1", index = 1 }, new { avgId = "unread", icon = "album_2", index = 2 },
            });
            // Runs after the default tables are set, so a caller can replace one of them as well
            // as add options.
            more?.Invoke(o);
        }, renderer);
        host.ConnectSocket();
        // The tables must already be in the options when these loads run; a row added later would
        // not reach the managers without another load.
        host.Get<AVGSettingManager>().LoadSetting();
        host.Get<AVGConversationSettingManager>().LoadSetting();
        host.Get<AVGSpineSettingManager>().LoadSetting();
        host.Get<AVGAlbumSettingManager>().LoadSetting();
        return host;
    }

    /// <summary>
    /// The start is given apart from the list of ids, so a story can have an empty list, or a start
    /// that no conversation row carries.
    /// </summary>
    public static object Story(string id, string start, bool skipable, params string[] ids) =>
        new { id, name = id, background = "5", bgm = "", skipable, canAuto = true, conversationIds = ids, startId = start };
}

/// <summary>The story player's screen, headless: preload, figures and backdrops, the controls, every ending, the holders and the backlog.</summary>
public sealed class AVGPlayerTests : IDisposable
{
    readonly ScreenHost _host;
    /// <summary>
    /// Callback names in the order they fire. Tests compare the whole list, so a callback that
    /// fires twice or out of order fails them.
    /// </summary>
    readonly List<string> _events = new();

    /// <summary>
    /// xunit makes a new instance for each test case, so the host, the read records and the event
    /// list start fresh every time.
    /// </summary>
    public AVGPlayerTests()
    {
        var lines = new List<object>();
        // Builds a chain f1 to f5 in which f5 has no next row and so ends the story. The
        // characters are 1001 to 1005 and the positions run 0, 1, 2, 0, 1: for i = 4, (4 - 1) % 3
        // = 0, so character 1004 takes the position that 1001 had.
        for (int i = 1; i <= 5; i++) lines.Add(StoryFixture.Line("f" + i, 0, i < 5 ? "f" + (i + 1) : "", (1000 + i).ToString(), (i - 1) % 3, $"第{i}句"));
        lines.Add(StoryFixture.Line("u1", 0, "", "../../etc", 0, "路徑"));
        lines.Add(StoryFixture.Line("b1", 2, "", "", 0, "開場"));
        // No message arguments gives an empty array, so this row offers choices without a line to
        // show first. Row a1 below has the same options after a spoken line.
        var question = StoryFixture.Line("q", 0, "", "1001", 0);
        question["optionIds"] = new[] { "o1", "o2" };
        lines.Add(question);
        var asked = StoryFixture.Line("a1", 0, "", "1001", 0, "選哪邊？");
        asked["optionIds"] = new[] { "o1", "o2" };
        lines.Add(asked);
        lines.Add(StoryFixture.Line("o1", 0, "", "1001", 0, "左邊"));
        // The null here is one entry of the array because another argument follows it. A lone null
        // would be taken as the array itself, and Line would throw on it.
        lines.Add(StoryFixture.Line("o2", 0, "", "1001", 0, null, "右邊"));
        lines.Add(StoryFixture.Line("n1", 0, "", "1002", 0, null, "第二句"));
        // "read" and "unread" share row f5 and differ only in id, so a difference between them
        // comes from the read record. "zz" is left without a row on purpose.
        _host = StoryFixture.Host(
        [
            StoryFixture.Story("s5", "f1", true, "f1", "f2", "f3", "f4", "f5"),
            StoryFixture.Story("read", "f5", false, "f5"),
            StoryFixture.Story("unread", "f5", false, "f5"),
            StoryFixture.Story("empty", "", true),
            StoryFixture.Story("nostart", "zz", true, "zz"),
            StoryFixture.Story("unsafe", "u1", true, "u1"),
            StoryFixture.Story("begin", "b1", true, "b1"),
            StoryFixture.Story("choicesonly", "q", true, "q", "o1", "o2"),
            StoryFixture.Story("nullline", "n1", true, "n1"),
            StoryFixture.Story("asked", "a1", true, "a1", "o1", "o2"),
        ], lines);
        // The only read record in these tests. The story "read" is not skippable by its own row,
        // so its skip button depends on this entry.
        _host.Get<UserAvgRecordManager>().recordDict["read"] = new UserAvgRecord { avgId = "read" };
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Starts a story and gives it five frames to get through its preload before the test looks at
    /// it. A story with broken data may already have ended by then, so the returned player can be a
    /// removed one.
    /// </summary>
    AVGPlayer Play(string id)
    {
        var avg = _host.Get<AVGManager>();
        avg.PlayAVGById(id, () => _events.Add("finish"), () => _events.Add("load"));
        _host.RunFrames(5);
        return (AVGPlayer)avg.curPlayer!;
    }

    /// <summary>
    /// The three cases tap different nodes at their centre on the screen, and each must lead to the
    /// same second line.
    /// </summary>
    [Theory]
    [InlineData("AVGDialogBox")]
    [InlineData("NameBar")]
    [InlineData("TapArea")]
    public void A_tap_on_the_dialog_box_or_anywhere_else_moves_the_story_on(string tapped)
    {
        var player = Play("s5");
        // Waits for the text and for the box to be active, since a tap before both hold would test
        // the opening and not the first line.
        _host.RunUntil(() => player.contentText!.Value == "第1句" && player.avgDialogBox!.ActiveInHierarchy, 300, "the first line");
        // Twice: the first tap finishes the typing, the second goes to the next line.
        for (int i = 0; i < 2 && player.contentText!.Value == "第1句"; i++)
        {
            _host.RunSeconds(0.6f);
            _host.Driver.Click(_host.Find(tapped).WorldBounds.Center);
            _host.RunFrames(3);
        }
        // The loop above stops once the first line is gone, so a tap that already moved on is not
        // followed by one that would pass the second line.
        _host.RunUntil(() => player.contentText!.Value == "第2句", 300, "the second line after a tap on " + tapped);
    }

    /// <summary>
    /// Follows the portraits through their whole life: 1001 to 1003 are there after the start, 1004
    /// arrives as the story nears it, and skipping empties the dictionary and switches every held
    /// node off.
    /// </summary>
    [Fact]
    public void Five_characters_preload_three_the_others_load_when_reached_and_the_end_releases_everything()
    {
        var player = Play("s5");
        Assert.Equal(["1001", "1002", "1003"], player.characterSpineDic.Keys.Order());
        Assert.Equal(["load"], _events);
        Assert.Equal(0, _host.UIManager.alphaBlockerCount);
        Assert.IsType<StoryBackdropArt>(player.backgroundImageGraphic!.Art);
        // The first speaker's portrait must have the head bone, and slot 0 must hold this same
        // node in focus, not a copy of it.
        var portrait = player.characterSpineDic["1001"];
        Assert.NotNull(portrait.GetComponentInChildren<SkeletonGraphic>()!.FindBone(StoryFigures.HeadBone));
        Assert.Same(portrait, player.emoHolders[0].currentSpineObj);
        Assert.True(player.emoHolders[0].isFocus);
        // Each round taps twice, as one tap may only finish the typing. It stops as soon as 1004
        // is loaded, and three rounds without it fail the assertion below.
        for (int i = 0; i < 3 && !player.characterSpineDic.ContainsKey("1004"); i++)
        {
            _host.RunSeconds(0.6f);
            player.OnClickContext();
            _host.RunSeconds(0.2f);
            player.OnClickContext();
            _host.RunFrames(3);
        }
        Assert.True(player.characterSpineDic.ContainsKey("1004"));
        // Copies the nodes out before the skip, because the dictionary is empty afterwards and
        // could no longer show whether they were switched off.
        var held = player.characterSpineDic.Values.ToList();
        player.OnClickSkipButton();
        _host.RunFrames(2);
        Assert.True(player.IsRemoved);
        Assert.Equal(["load", "finish"], _events);
        Assert.Empty(player.characterSpineDic);
        Assert.All(held, n => Assert.False(n.ActiveSelf));
    }

    /// <summary>
    /// One case for each way to the answer: "s5" is skippable by its row, "read" is not but has a
    /// read record, and "unread" has neither.
    /// </summary>
    [Theory]
    [InlineData("s5", true)]
    [InlineData("read", true)]
    [InlineData("unread", false)]
    public void The_skip_button_shows_for_a_skippable_story_and_for_one_already_read(string id, bool shown) =>
        Assert.Equal(shown, Play(id).skipButtonParent!.ActiveSelf);

    /// <summary>
    /// The buttons are found once and kept, so the same two images are checked grey at the question
    /// and normal again on the chosen branch.
    /// </summary>
    [Fact]
    public void While_a_choice_stands_skip_and_auto_are_greyed_and_do_nothing_and_come_back_once_chosen()
    {
        var player = Play("asked");
        _host.RunUntil(() => player.contentText!.Value == "選哪邊？", 300, "the question's line");
        var skip = _host.Find("SkipButton").GetComponent<ThemedImage>()!;
        var auto = _host.Find("AutoButton").GetComponent<ThemedImage>()!;
        Assert.True(skip.Grey && auto.Grey, "the controls that cannot act look it");
        // Clicks the greyed button for real. The player must still be there when the choices
        // appear, which shows that the click did not end the story.
        _host.Click("SkipButton");
        _host.RunUntil(() => player.choiceGroup!.ActiveInHierarchy, 300, "the choices");
        Assert.False(player.IsRemoved);
        _host.Click("ChoiceButton0");
        _host.RunUntil(() => player.contentText!.Value == "左邊", 300, "the chosen branch");
        Assert.False(skip.Grey || auto.Grey);
    }

    /// <summary>Stories whose data is broken: each ends, or goes on to the line shown, with the blockers down, and finishes once.</summary>
    [Theory]
    [InlineData("empty", null)]          // no conversations
    [InlineData("nostart", null)]        // a start row the table lacks
    [InlineData("choicesonly", "右邊")]  // choices but no lines: the choices show at once; the chosen branch's empty entry is skipped
    [InlineData("nullline", "第二句")]   // an empty entry among the lines is skipped
    public void A_malformed_story_ends_or_goes_on_with_the_blockers_lowered(string id, string? shown)
    {
        // Capture starts before Play, because the note about empty lines may be logged while the
        // story is starting.
        using var log = new Game.Tests.Net.LogCapture();
        var player = Play(id);
        _host.RunFrames(2);
        Assert.Equal((0, 0), (_host.UIManager.alphaBlockerCount, _host.UIManager.blackBlockerCount));
        // A null here means the story has no line to show, so the test goes straight to the ending
        // checks.
        if (shown != null)
        {
            Assert.False(player.IsRemoved);
            // Only "choicesonly" offers choices. Its second button leads to o2, whose first entry
            // is null, so the text to wait for is that row's second entry.
            if (player.choiceGroup!.ActiveInHierarchy)
            {
                Assert.Equal(["左邊", "右邊"], player.choiceTexts.Take(2).Select(t => t.Value));
                _host.Click("ChoiceButton1");
            }
            _host.RunUntil(() => player.contentText!.Value == shown, 300, "the line after the empty entry");
            // Exactly one log line may mention the empty entry: none means it was dropped
            // silently, and two means it was reported twice.
            Assert.Single(log.Lines, l => l.Contains("has empty lines", StringComparison.Ordinal));
            // Taps until the player is removed. Four taps are the limit, so a story that never
            // ends fails below and does not hang the run.
            for (int i = 0; i < 4 && !player.IsRemoved; i++)
            {
                player.OnClickContext();
                _host.RunSeconds(0.3f);
            }
        }
        Assert.True(player.IsRemoved);
        Assert.Equal(["load", "finish"], _events);
        Assert.Equal((0, 0), (_host.UIManager.alphaBlockerCount, _host.UIManager.blackBlockerCount));
    }

    /// <summary>
    /// The id climbs out of its folder with "../". It stays the dictionary key as written, but its
    /// asset result is null, so the portrait in use did not come from a loaded asset, and the line
    /// still reaches the backlog.
    /// </summary>
    [Fact]
    public void A_character_id_that_would_leave_its_folder_gets_a_generated_portrait_and_the_story_plays()
    {
        var player = Play("unsafe");
        Assert.True(player.characterSpineDic.ContainsKey("../../etc"));
        Assert.Null(player.assetBundleResDic["../../etc"].Get);
        Assert.Equal("路徑", player.Flow!.logList[0].text);
    }

    [Fact]
    public void The_backlog_opens_on_its_last_line_and_shows_speaker_only_entries_and_removes_page_breaks()
    {
        var player = Play("s5");
        // Clears what the story has logged so far, so the count is exact: 30 numbered entries and
        // one with a speaker only make 31.
        player.Flow!.logList.Clear();
        for (int i = 0; i < 30; i++) player.Flow.logList.Add(("角色", "第" + i + "句\u21B7續"));
        player.Flow.logList.Add(("旁白", ""));
        player.OnClickLogButton();
        _host.RunSeconds(0.5f);
        var popup = _host.Find<AVGLogPopup>();
        Assert.Equal(31, popup.scrollModule!.dataList.Count);
        // Seven cells hold 31 lines: the last ones are bound only at the bottom of the list.
        Assert.Equal(0, popup.scrollModule.scrollView.VerticalNormalizedPosition, 2);
        // Looks at active cells only, since the list reuses its cells and an inactive one may hold
        // old text. Index 29 is the last numbered entry, and its page break must be gone: "第29句↷續"
        // reads "第29句續".
        var boxes = popup.scrollModule.objectList.Where(n => n.ActiveSelf).Select(n => n.GetComponent<AVGDialogBox>()!).ToList();
        Assert.Contains(boxes, b => b.nameText!.Value == "旁白" && b.dialogText!.Value == "");
        Assert.Contains(boxes, b => b.dialogText!.Value == "第29句續");
    }

    [Fact]
    public void A_backlog_with_no_line_yet_says_so()
    {
        // A Beginning block leaves nothing in the backlog: the popup would open on its heading alone.
        var player = Play("begin");
        player.Flow!.logList.Clear();
        player.OnClickLogButton();
        _host.RunSeconds(0.5f);
        var word = _host.Find<AVGLogPopup>().scrollModule!.emptyWord;
        // The pattern also fails when the word is null, so it covers both a missing node and a
        // hidden one.
        Assert.True(word is { ActiveInHierarchy: true });
        Assert.Equal(Game.Core.Localization.Get("AVG_LogEmpty"), word!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The row's changeBG is empty. The backdrop must still have art, tinted black, and the message
    /// is followed by a newline in the text.
    /// </summary>
    [Fact]
    public void A_beginning_without_a_background_shows_an_opaque_black_screen()
    {
        var player = Play("begin");
        Assert.Equal("開場\n", player.beginningText!.Value);
        Assert.NotNull(player.backgroundImageGraphic!.Art);
        Assert.Equal(Color.Black, player.backgroundImageGraphic.Color);
    }

    /// <summary>The auto button's face is drawn art, not a text: in each of its four modes it must still read on its steel button.</summary>
    [Fact]
    public void The_auto_buttons_face_reads_on_its_button_in_every_mode()
    {
        var player = Play("s5");
        var face = _host.Find("AutoButtonImage").GetComponent<ThemedImage>()!;
        var steel = UiTheme.Style(ButtonStyle.Secondary);
        // The click at the end of a pass brings the mode the next pass checks, so this also fixes
        // the button's order as the enum's values 0, 1, 2, 3. The click after mode 3 is not
        // checked.
        for (var mode = 0; mode < 4; mode++)
        {
            Assert.Equal((AVGAutoMode)mode, player.Flow!.currentAutoMode);
            var ink = Assert.IsType<LabelArt>(face.Art).Ink;
            // The button is drawn in three tones, so the ink must reach a contrast of 3 against
            // each; a good value on one of them does not make up for another.
            foreach (var ground in new[] { steel.Top, steel.Middle, steel.Bottom })
                Assert.True(UiTheme.Colors.Contrast(ink, ground) >= 3, $"mode {mode}: {ink} on {ground}");
            _host.Click("AutoButton");
            _host.RunFrames(2);
        }
    }

    [Fact]
    public void The_controls_group_is_what_the_auto_battle_chain_watches()
    {
        var player = Play("s5");
        Assert.True(player.IsControlShown);
        player.StartAuto();
        Assert.Equal(AVGAutoMode.AutoX1, player.Flow!.currentAutoMode);
        Assert.True(player.autoButtonEffect!.ActiveSelf);
    }
}

/// <summary>The slots and their masking values, on nodes of their own.</summary>
public sealed class AVGHolderTests
{
    /// <summary>
    /// Builds a 1080 by 1280 stage with a holder at (-200, 30), an eye level 500 above it and a
    /// head offset of 0.25. The mask test's expected numbers come from these, so change both
    /// together. The one frame run at the end lets the components start before a test uses them.
    /// </summary>
    static (GameLoop loop, AVGEmoteHolder holder, AVGRect rect, CanvasScaler scaler) Stage()
    {
        var loop = new GameLoop(new Vector2(1080, 1280));
        var canvas = new Node("CharacterCanvas") { Tag = AVGRect.CharacterCanvasTag };
        var scaler = canvas.AddComponent(new CanvasScaler { MatchMode = ScreenMatchMode.Expand });
        loop.Add(canvas);
        var node = new Node("EmoHolder");
        node.SetParent(canvas);
        node.LocalPosition = new Vector2(-200, 30);
        var eyes = new Node("EyesLevel");
        eyes.SetParent(node);
        eyes.LocalPosition = new Vector2(0, 500);
        var marker = new Node("Marker").AddComponent(new BoneFollower());
        marker.Node.SetParent(node);
        var rect = node.AddComponent(new AVGRect { headOffset = 0.25f });
        var holder = node.AddComponent(new AVGEmoteHolder { eyesLevel = eyes, marker = marker, avgRect = rect });
        loop.RunFrames(1);
        return (loop, holder, rect, scaler);
    }

    [Theory]
    [InlineData(ScreenMatchMode.Expand, true)]
    [InlineData(ScreenMatchMode.Shrink, false)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, false)]
    public void The_mask_values_are_written_only_under_an_expand_scaler(ScreenMatchMode mode, bool written)
    {
        var (loop, holder, rect, scaler) = Stage();
        // The mode changes after the stage has already run a frame, so the values must follow the
        // scaler's mode at the time the mask is set.
        scaler.MatchMode = mode;
        var mask = new StoryMaskMaterial();
        rect.SetSkeletonGraphic(new SkeletonGraphic(), mask);
        loop.RunFrames(1);
        Assert.Equal(written, mask.Floats.Count == 4);
        if (!written) return;
        // Here w is 1080, so the aspect ratio is 1080 / 1280 = 0.84375 and the holder's x of -200
        // becomes 200 / 1080, about 0.1852. The x and the head offset change sign, while y stays
        // 30 and is not divided.
        float w = 1280f / 1280 * 1080;
        Assert.Equal(-0.25f, mask.Floats["headOffset"]);
        Assert.Equal(w / 1280, mask.Floats["aspectRatio"], 4);
        Assert.Equal(200 / w, mask.Floats["rectPosX"], 4);
        Assert.Equal(30, mask.Floats["rectPosY"]);
        _ = holder;
    }

    /// <summary>
    /// Counts scale tweens to see which calls did work: two Focus calls add one, the first
    /// Dim(false) adds one, the second adds none because focus is already gone, and Dim(true) adds
    /// one regardless, which gives 3.
    /// </summary>
    [Fact]
    public void Focus_runs_once_dim_needs_focus_or_force_and_a_held_slot_takes_no_second_portrait()
    {
        var (loop, holder, _, _) = Stage();
        var first = StoryFigures.Portrait("A", FigureLook.Hero("1001", default, default, default, default));
        first.SetParent(holder.Node);
        Routines(loop, holder.SetSpine(first, 1.2f, true));
        var skeleton = holder.currentSkeleton!;
        Assert.Equal(Color.White, skeleton.Color);
        Assert.True(skeleton.FlipX);
        // The slot is still held, so this routine must finish and leave the first portrait in
        // place. ReturnSpine is what empties the slot.
        var second = new Node("B");
        Routines(loop, holder.SetSpine(second, 1, false));
        Assert.Same(first, holder.currentSpineObj);
        holder.Focus();
        holder.Focus();
        Assert.Equal(1, holder.scaleTweens);
        holder.Dim(false);
        // No frame runs between Dim and this check, so the colour has to be set at once and not by
        // a tween.
        Assert.Equal(AVGEmoteHolder.Dimmed, skeleton.Color);
        holder.Dim(false);
        Assert.Equal(2, holder.scaleTweens);
        holder.Dim(true);
        Assert.Equal(3, holder.scaleTweens);
        // Returning hands back the same node and undoes what the slot did to it: the colour goes
        // clear, the flip is taken off and the slot is empty.
        Assert.Same(first, holder.ReturnSpine());
        Assert.Equal(Color.Clear, skeleton.Color);
        Assert.False(skeleton.FlipX);
        Assert.Null(holder.currentSpineObj);
    }

    [Fact]
    public void A_portrait_without_the_head_bone_keeps_its_place_and_still_turns_white()
    {
        var (loop, holder, _, _) = Stage();
        var plain = new Node("Plain");
        var g = plain.AddComponent(new SkeletonGraphic());
        // Starts clear, so a white colour at the end can only come from SetSpine.
        g.Color = Color.Clear;
        plain.SetParent(holder.Node);
        plain.LocalPosition = new Vector2(5, 6);
        Routines(loop, holder.SetSpine(plain, 1, false));
        Assert.Equal(new Vector2(5, 6), plain.LocalPosition);
        Assert.Equal(Color.White, g.Color);
    }

    [Fact]
    public void A_portrait_with_the_head_bone_moves_its_head_onto_the_eye_level()
    {
        var (loop, holder, _, _) = Stage();
        var portrait = StoryFigures.Portrait("A", FigureLook.Hero("1001", default, default, default, default));
        portrait.SetParent(holder.Node);
        Routines(loop, holder.SetSpine(portrait, 1, false));
        loop.RunFrames(1);
        // Compares both points in world space: the bone through the skeleton, and the eye node's
        // own origin through its matrix. They may be almost 2 units apart, so an exact match is
        // not needed.
        var head = holder.currentSkeleton!.BoneToWorld(holder.currentSkeleton.FindBone(StoryFigures.HeadBone)!);
        var eyes = Vector2.Transform(Vector2.Zero, holder.eyesLevel!.LocalToWorld);
        Assert.True(Vector2.Distance(head, eyes) < 2, $"head {head} eyes {eyes}");
    }

    /// <summary>
    /// Only the text loses its page breaks, however many stand in a row. The name keeps its own,
    /// and its dollar sign is plain text because the string is not interpolated.
    /// </summary>
    [Theory]
    [InlineData("A\u21B7B", "AB")]
    [InlineData("名\u21B7\u21B7字", "名字")]
    public void The_dialog_box_shows_the_name_as_given_and_the_text_without_page_breaks(string text, string shown)
    {
        var box = new Node("Box").AddComponent(new AVGDialogBox { nameText = new Node("N").AddComponent(new Text()), dialogText = new Node("D").AddComponent(new Text()) });
        box.Setup("$name\u21B7", text);
        Assert.Equal(("$name\u21B7", shown), (box.nameText!.Value, box.dialogText!.Value));
    }

    /// <summary>
    /// Runs a coroutine inside the loop until it is done, for ten frames at most. A routine that
    /// needs longer fails here, so raise the limit if SetSpine ever takes more frames.
    /// </summary>
    static void Routines(GameLoop loop, System.Collections.IEnumerator routine)
    {
        var r = loop.Routines.Start(routine);
        for (int i = 0; i < 10 && !r.IsDone; i++) loop.RunFrames(1);
        Assert.True(r.IsDone);
    }
}
