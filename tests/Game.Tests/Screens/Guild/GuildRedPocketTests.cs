/*
 * Exercises the red-pocket tab end to end: server replies are injected as JSON, the real page
 * builds its cells, and the assertions read shown texts, active buttons and recorded requests.
 * World supplies the settings tables and Open the guild, members and own pockets; the numbers
 * asserted later all come from that shared data, so changing one row shifts several tests.
 * GuildCells and MyCells read the two lists back in display order. The class joins the CoreStatics
 * collection, so xUnit doesn't run it in parallel with other tests of that collection.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Settings;
using Game.Tests.Core;

namespace Game.Tests.Screens.Guild;

/// <summary>The hall's red-pocket tab on a fake wire: the two lists' filters and order, the claim limit, the popups.</summary>
[Collection(CoreStatics.Name)]
public sealed class GuildRedPocketTests
{
    /// <summary>
    /// The amounts and release counts come back in the assertions: RP1's 200 and 10 in the send
    /// popup, RP2's 100 and 5 in the result popup as "26/100" and one of five claims. RP1 and RP3
    /// differ in param1, 0 against 99, and only RP1 is expected in the player's own list.
    /// </summary>
    public const string Rows = """
        [{"redPocketId":"RP1","guildRedPocketType":0,"gameSystem":"VIP","param1":"0","count":1,"resetType":0,"getReward":{"assetType":0,"assetId":"0","amount":200},"numOfReleases":10},
         {"redPocketId":"RP2","guildRedPocketType":1,"gameSystem":"Shop","count":1,"resetType":1,"getReward":{"assetType":0,"assetId":"0","amount":100},"numOfReleases":5},
         {"redPocketId":"RP3","guildRedPocketType":0,"gameSystem":"VIP","param1":"99","count":1,"resetType":0,"getReward":{"assetType":0,"assetId":"0","amount":300},"numOfReleases":10}]
        """;

    /// <summary>A guild world whose guild table allows 20 claims a day and whose red-pocket table has RP1 (reached), RP2 and RP3.</summary>
    internal static GuildWorld World(Engine.Rendering.IRenderer? renderer = null)
    {
        var w = new GuildWorld(o =>
        {
            o.SettingsFiles["/ConfigData/GuildSetting.json"] = """[{"id":"1","settingId":"s1","redPocketLimit":20,"unlockShopLevel":2}]""";
            o.SettingsFiles["/ConfigData/GuildRedPocketSettings.json"] = Rows;
        }, renderer);
        w.Host.Settings<GuildRedPocketSettingManager>();
        return w;
    }

    /// <summary>
    /// Works on a JSON copy, so anonymous objects and records can gain or replace a key while the
    /// input stays unchanged. That lets members[0] sit inside the guild and also be the outer
    /// record that carries the guild. The record must serialise to a JSON object; an array makes
    /// AsObject throw. A null value writes the key as JSON null.
    /// </summary>
    static object With(object record, string key, object? value)
    {
        var node = JsonSerializer.SerializeToNode(record)!.AsObject();
        node[key] = JsonSerializer.SerializeToNode(value);
        return node;
    }

    static object Claim(string userId, int reward) => new { userId, reward };

    /// <summary>
    /// The anonymous member names become the JSON keys, so renaming one changes the wire format.
    /// guildRedPocketId names this one pocket, while redPocketId points to its settings row, which
    /// several pockets may share. Without claims the list is sent empty, not null.
    /// </summary>
    static object Pocket(string id, string from, string row, int balance, params object[] claims) =>
        new { guildRedPocketId = id, redPocketId = row, userId = from, guildId = GuildWorld.GuildId, netBalance = balance, memberGotRedPocket = claims };

    /// <summary>
    /// Deliberately not in display order, so the sort has work to do. The cases are the player's
    /// own pocket, one he has claimed (100 less two claims of 30 leaves 40), one emptied by
    /// somebody else, and one still open to him. S4 is missing from Members, which forces the
    /// fallback for the sender's name.
    /// </summary>
    public static readonly object[] GuildPockets =
    [
        Pocket("p-own", GuildWorld.Own, "RP2", 50),
        Pocket("p-claimed", "S2", "RP2", 40, Claim(GuildWorld.Own, 30), Claim("S3", 30)),
        Pocket("p-empty", "S4", "RP1", 0, Claim("S2", 200)),
        Pocket("p-open", "S3", "RP2", 100),
    ];

    /// <summary>
    /// The three states of an own pocket: sent and already claimed by the player, not sent yet
    /// (canUse true and no redPocketData), and sent but unclaimed by him. His claim of 20 here
    /// counts towards the grabbed gems along with the 30 in GuildPockets.
    /// </summary>
    public static readonly object[] OwnPockets =
    [
        new { userHaveRedPocketId = "u-claimed", userId = GuildWorld.Own, redPocketId = "RP2", canUse = false, redPocketData = Pocket("p-mine1", GuildWorld.Own, "RP2", 0, Claim(GuildWorld.Own, 20), Claim("S2", 80)) },
        new { userHaveRedPocketId = "u-unsent", userId = GuildWorld.Own, redPocketId = "RP2", canUse = true },
        new { userHaveRedPocketId = "u-sent", userId = GuildWorld.Own, redPocketId = "RP2", canUse = false, redPocketData = Pocket("p-mine2", GuildWorld.Own, "RP2", 100) },
    ];

    /// <summary>
    /// Only the own record carries the claim count, since the allowance is worked out from it. S2's
    /// name holds markup to prove that names are escaped before they are shown.
    /// </summary>
    public static object[] Members(int obtained) =>
    [
        With(GuildWorld.Member("m-own", GuildWorld.Own, "星辰旅人"), "obtainedRedPocket", obtained),
        GuildWorld.Member("m2", "S2", "<i>風行者</i>", GuildPositionType.PRESIDENT),
        GuildWorld.Member("m3", "S3", "墨染"),
    ];

    /// <summary>The player in g1 with the guild's red pockets, the tab open and the own red pockets answered.</summary>
    internal static GuildHallRedPocketPage Open(GuildWorld w, int obtained)
    {
        // One array serves both the guild's member list and the player's own record, so the two
        // can't disagree about the claim count.
        var members = Members(obtained);
        var guild = With(GuildWorld.Guild(members: members), "guildRedPocket", GuildPockets);
        w.Host.Reply(UserGuildManager.GetUserMemberData, new { member = new[] { With(members[0], "guildData", guild) } });
        w.Host.Reply(UserGuildManager.GetGuildData, guild);
        var hall = w.Host.Push<GuildHallTabBarPage>(InjectedObjectID.GuildHallTabBarPage);
        hall.Setup(GuildHallTabBarPage.GuildHallPage.RedPockePage);
        // The page needs a few frames to come up before the own pockets are answered; the callers
        // then find both lists filled.
        w.Host.RunFrames(3);
        w.Host.Reply(UserGuildManager.GetUserHaveRedPocket, new { userHaveRedPocket = OwnPockets });
        return w.Host.Find<GuildHallRedPocketPage>();
    }

    /// <summary>
    /// Skips inactive nodes and cells without a pocket. The result is a snapshot in objectList
    /// order, so call it again after a reply that changes the list.
    /// </summary>
    static List<GuildHallRedPocketCell> GuildCells(GuildHallRedPocketPage page) =>
        page.redPocketScrollview!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<GuildHallRedPocketCell>()!).Where(c => c.redPocket != null).ToList();

    static List<GuildHallMyRedPocketCell> MyCells(GuildHallRedPocketPage page) =>
        page.myRedPocketScrollview!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<GuildHallMyRedPocketCell>()!).Where(c => c.redPocket != null).ToList();

    // A red pocket stays with the guild when its sender leaves: he is then in no member list, and his account id stood
    // where his name belongs. The tab asks for his profile once and names him when it comes.
    [Fact]
    public void A_sender_who_left_the_guild_is_named_by_his_profile_not_his_account_id()
    {
        using var w = World();
        w.Host.Get<Game.Net.UserProfileLiteManager>().Register();
        var page = Open(w, obtained: 3);
        var asked = w.Sent(Game.Net.UserProfileLiteManager.GetProfileListEvent);
        // S2 and S3 are in the member list, so S4 is the only id worth asking for.
        Assert.Equal(["S4"], asked.Single().GetProperty("userIds").EnumerateArray().Select(e => e.GetString()));
        w.Host.Reply(Game.Net.UserProfileLiteManager.GetProfileListEvent, new[] { new { userId = "S4", name = "遠行客", level = 20 } });
        w.Host.RunFrames(2);
        Assert.Equal("遠行客", GuildCells(page).Single(c => c.redPocket!.userId == "S4").owner!.Value);
        // A new list of the same pockets asks for nobody again.
        w.Host.Reply(UserGuildManager.GetGuildData, With(GuildWorld.Guild(members: Members(3)), "guildRedPocket", GuildPockets));
        Assert.Single(w.Sent(Game.Net.UserProfileLiteManager.GetProfileListEvent));
    }

    /// <summary>
    /// The length counts what a reader sees as one character. In the last case three accented
    /// letters are six chars; cutting to 2 keeps four chars, where a cut by chars would keep just
    /// one letter. A title that fits gets no dots.
    /// </summary>
    [Theory]
    [InlineData("每日商城豪華大禮紅包", 10, "每日商城豪華大禮紅包")]
    [InlineData("每日商城豪華大禮紅包", 8, "每日商城豪華大禮...")]
    [InlineData("等級達人紅包", 8, "等級達人紅包")]
    [InlineData("e\u0301e\u0301e\u0301", 2, "e\u0301e\u0301...")]
    public void Titles_are_cut_by_text_elements(string title, int length, string shown) =>
        Assert.Equal(shown, GuildRedPocketRules.Cut(title, length));

    /// <summary>
    /// Going over the limit gives a negative number, 20 - 22 = -2, so callers must test for zero or
    /// less and not for zero alone.
    /// </summary>
    [Theory]
    [InlineData(20, 20, 0)]
    [InlineData(20, 19, 1)]
    [InlineData(20, 22, -2)]
    public void The_allowance_is_the_limit_less_the_claims_unclamped(int limit, int obtained, int left) =>
        Assert.Equal(left, GuildRedPocketRules.Allowance(limit, new GuildMember { obtainedRedPocket = obtained }));

    [Fact]
    public void Without_the_own_member_record_nothing_may_be_claimed() => Assert.Equal(0, GuildRedPocketRules.Allowance(20, null));

    [Fact]
    public void The_lists_leave_out_the_own_red_pocket_put_claimable_and_sent_unclaimed_ones_first_and_total_the_grabbed_gems()
    {
        using var w = World();
        var page = Open(w, obtained: 3);
        var guild = GuildCells(page);
        // p-own is gone because the player sent it, and p-open moves from last to first because it
        // alone can still be claimed.
        Assert.Equal(["p-open", "p-claimed", "p-empty"], guild.Select(c => c.redPocket!.guildRedPocketId));
        Assert.Equal(("每日商城豪華大禮...", "墨染", "100"), (guild[0].title!.Value, guild[0].owner!.Value, guild[0].value!.Value));
        Assert.Equal("&lt;i>風行者&lt;/i>", guild[1].owner!.Value);
        Assert.Equal("S4", guild[2].owner!.Value); // not in the member list: the raw id
        // An emptied pocket gets the same label as a claimed one, although the player took nothing
        // from it.
        Assert.Equal([GuildWorld.Text("GuildHallRedPocketCellClaim"), GuildWorld.Text("GuildHallRedPocketCellClaimed"), GuildWorld.Text("GuildHallRedPocketCellClaimed")],
            guild.Select(c => c.claimButton!.buttonText!.Value));
        Assert.Same(guild[0].tempBgs[0], guild[0].bgImg!.Art);
        Assert.Same(guild[1].tempBgs[2], guild[1].bgImg!.Art);

        var mine = MyCells(page);
        // The null id belongs to a row built from the settings table: RP1 is reached, but the
        // server has no own pocket for it yet.
        Assert.Equal(["u-sent", null, "u-unsent", "u-claimed"], mine.Select(c => c.redPocket!.userHaveRedPocketId));
        Assert.Equal("RP1", mine[1].redPocket!.redPocketId); // the reached achievement row, unsent
        // The own list shows all ten characters; the guild list cut the same title to eight.
        Assert.Equal("每日商城豪華大禮紅包", mine[0].title!.Value);
        // Each triple is send, claim, disabled, and exactly one is active per cell. The RP1 row
        // and the unsent pocket both offer send.
        Assert.Equal([(false, true, false), (true, false, false), (true, false, false), (false, false, true)],
            mine.Select(c => (c.sendButton!.Node.ActiveSelf, c.claimButton!.Node.ActiveSelf, c.disableButton!.Node.ActiveSelf)));
        Assert.Same(mine[3].tempPocketIcons[1], mine[3].chestImg!.Art);
        // 17 is the limit of 20 less 3 obtained. 50 is the player's 30 from p-claimed plus his 20
        // from p-mine1; claims by others don't count.
        Assert.Equal(("17", "50"), (page.canGrabPocketValue!.Value, page.grabbedGemValue!.Value));

        // A later guild update with the player's own new pocket still leaves it out.
        w.Host.Reply(UserGuildManager.ReceiveOthersRedPocket, Pocket("p-own2", GuildWorld.Own, "RP2", 100));
        w.Host.Reply(UserGuildManager.GetGuildData, With(GuildWorld.Guild(members: Members(3)), "guildRedPocket", GuildPockets.Append(Pocket("p-own2", GuildWorld.Own, "RP2", 100)).ToArray()));
        Assert.DoesNotContain("p-own2", GuildCells(page).Select(c => c.redPocket!.guildRedPocketId));
    }

    [Fact]
    public void At_20_of_20_a_claim_only_alerts_at_19_it_goes_a_refusal_lets_the_next_go_and_the_reply_opens_the_result()
    {
        using var w = World();
        var page = Open(w, obtained: 20);
        Assert.Equal("0", page.canGrabPocketValue!.Value);
        var open = GuildCells(page)[0];
        open.claimButton!.Click();
        w.Host.RunFrames(1);
        Assert.Contains(GuildWorld.Text("GuildHallRedPocketPageReachedLimitAlert"), w.Alerts);
        Assert.Empty(w.Sent(UserGuildManager.GetRedPocketReward));

        // A fresh member list alone must raise the allowance to 20 - 19 = 1, without reopening the
        // tab.
        w.Host.Reply(UserGuildManager.GetGuildUserData, Members(19));
        Assert.Equal("1", page.canGrabPocketValue.Value);
        w.Host.RunSeconds(0.5f);
        open.claimButton.Click();
        w.Host.RunFrames(1);
        Assert.Equal("p-open", w.Sent(UserGuildManager.GetRedPocketReward).Single().GetProperty("guildRedPocketId").GetString());
        // The refusal's code doubles as the text key of the alert. It must also free the page for
        // another claim, which the second request below proves.
        w.Host.Refuse(UserGuildManager.GetRedPocketReward, "Guild_RedPocketLimit");
        Assert.Contains(GuildWorld.Text("Guild_RedPocketLimit"), w.Alerts);

        w.Host.RunSeconds(0.5f);
        open.claimButton.Click();
        w.Host.RunFrames(1);
        Assert.Equal(2, w.Sent(UserGuildManager.GetRedPocketReward).Count);
        // The returned record replaces what the page knew of p-open: a balance of 74 out of RP2's
        // 100 and one claim of 26, so both ways of counting give "26/100".
        w.Host.Reply(UserGuildManager.GetRedPocketReward, new
        {
            rewards = new[] { new { assetType = 0, assetId = "0", amount = 26 } },
            guildRedPocket = Claim(GuildWorld.Own, 26),
            gotRedPocketRecord = Pocket("p-open", "S3", "RP2", 74, Claim(GuildWorld.Own, 26)),
        });
        w.Host.RunSeconds(0.4f);
        var result = w.Host.Find<GuildHallRedPocketResultPopup>();
        Assert.Equal(("26", "26/100", Localization.Format("GuildHallRedPocketResultPopupClaimedCount", 1, 5)),
            (result.claimedValue!.Value, result.totalValue!.Value, result.claimedCount!.Value));
        Assert.True(result.claimedGroup!.ActiveSelf);
        Assert.Equal(Localization.Format("GuildHallRedPocketResultPopupOwner", "墨染"), result.owenerText!.Value);
    }

    [Fact]
    public void Watching_shows_the_claims_or_too_slow_nobodys_claim_does_nothing_and_an_achievement_row_is_created_and_sent()
    {
        using var w = World();
        var page = Open(w, obtained: 3);
        var empty = GuildCells(page)[2]; // claimed by S2 only: the player was too slow
        empty.claimButton!.Click();
        w.Host.RunSeconds(0.4f);
        var result = w.Host.Find<GuildHallRedPocketResultPopup>();
        Assert.False(result.claimedGroup!.ActiveSelf);
        Assert.True(result.tooSlowText!.Node.ActiveSelf);
        Assert.Equal("200/200", result.totalValue!.Value);
        Assert.Equal("等級達人紅包", result.titleText!.Value);
        // Watching works from the claims already held, so no reward is requested.
        Assert.Empty(w.Sent(UserGuildManager.GetRedPocketReward));
        // The popup has to be gone first, or the later checks that none exists would find this
        // one.
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);

        var mine = MyCells(page);
        // The request must carry the guild pocket's id, p-mine2, and not the own record's id,
        // u-sent.
        mine[0].claimButton!.Click(); // sent, not claimed: claim it through its guild red pocket
        w.Host.RunFrames(1);
        Assert.Equal("p-mine2", w.Sent(UserGuildManager.GetRedPocketReward).Single().GetProperty("guildRedPocketId").GetString());

        w.Host.Reply(UserGuildManager.GetUserHaveRedPocket, new { userHaveRedPocket = new[] { new { userHaveRedPocketId = "u-x", userId = GuildWorld.Own, redPocketId = "RP2", canUse = false, redPocketData = Pocket("p-x", GuildWorld.Own, "RP2", 100) } } });
        w.Host.RunSeconds(0.5f);
        // Confirms that nothing is open beforehand, so the check after WatchPocket speaks for that
        // call alone.
        Assert.False(w.Host.Exists(nameof(GuildHallRedPocketResultPopup)));
        // Calls the page directly, because a sent and unclaimed pocket shows the claim button and
        // a click would claim it.
        page.WatchPocket(MyCells(page).First(c => c.redPocket!.userHaveRedPocketId == "u-x"));
        w.Host.RunSeconds(0.4f);
        Assert.False(w.Host.Exists(nameof(GuildHallRedPocketResultPopup)), "nobody claimed yet: nothing opens");

        // The cells are read again because the reply above replaced the own pockets. The RP1 row
        // is still there, since it comes from the settings.
        var row = MyCells(page).First(c => c.redPocket!.redPocketId == "RP1");
        row.sendButton!.Click();
        w.Host.RunSeconds(0.4f);
        var send = w.Host.Find<GuildHallRedPocketSendPopup>();
        Assert.Equal(("200", "10"), (send.value!.Value, send.amount!.Value));
        send.sendButton!.Click();
        w.Host.RunSeconds(0.4f);
        // With no own pocket to name, the request carries the settings row's id. The popup closes
        // although the test sends no reply.
        Assert.Equal("RP1", w.Sent(UserGuildManager.CreateAndUseRedPocket).Single().GetProperty("redPocketId").GetString());
        Assert.True(send.IsClosing || send.Node.IsDestroyed);
    }
}
