/*
 * Drives a leaderboard page through a fake connection: a test fills the page with ranking rows,
 * reads the profile requests it sent, and feeds back a reply as if the server had answered. The
 * page is built from a template with a small row class that counts profile updates and remembers
 * what it was told about the player's own rank. Frames have to run between a reply or a fill and
 * the checks that depend on it. The entrance tests also watch the UI manager's blocker count,
 * which must return to its starting value.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using Game.Tests.Net;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Ui.Common.Players;
using Game.Ui.Common.Ranking;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Tests.Ui.Common.Ranking;

/// <summary>The leaderboard base: one profile request, the first fill's entrance under the input blocker, recycled rows.</summary>
[Collection(CoreStatics.Name)]
public sealed class CommonRankingPageTests : IDisposable
{
    public sealed class Bar(GameAccountManager? g = null, UserProfileLiteManager? p = null) : CommonRankingBar(g, p)
    {
        public int updates;
        /// <summary>
        /// Starts as a marker that is not null, so a later null proves that the page really called
        /// SetMe with null rather than leaving the bar alone.
        /// </summary>
        public object? me = "unset";
        public override void SetData(object? data) => BindRankData(data as RankingData);
        public override void SetMe(object? data) => me = data;
        public override void UpdatePlayerInfo(UserProfileLite[]? profiles)
        {
            // Counts the call before passing it on, so the base class still fills in the name,
            // guild and icons that other tests read.
            updates++;
            base.UpdatePlayerInfo(profiles);
        }

        /// <summary>
        /// Serves both as the template for the list's rows and as the builder of the separate bar
        /// for the player's own rank.
        /// </summary>
        public static Node Build(TemplateContext ctx)
        {
            Node root = UI.Node("Bar").Size(600, 100);
            var bar = ctx.Add<Bar>(root);
            bar.playerName = UI.Text("Name", "").Under(root).Node.GetComponent<Text>();
            bar.guildName = UI.Text("Guild", "").Under(root).Node.GetComponent<Text>();
            bar.vipIcon = Themed.Image("Vip").Size(30, 30).Under(root).Node.GetComponent<ThemedImage>();
            bar.playerIcon = PlayerIcon.Build(ctx, root, 80);
            return root;
        }
    }

    readonly ScreenHost _host = new HomeWorld().Host();
    readonly CommonRankingPage<Bar> _page;

    public CommonRankingPageTests()
    {
        // The profile manager is registered before any test feeds in a reply through the
        // connection.
        _host.Get<UserProfileLiteManager>().Register();
        Node canvas = UI.Canvas("RankingCanvas").Node;
        _host.Loop.Add(canvas);
        var template = new UiTemplate("Ranking", ctx =>
        {
            Node root = UI.Node("RankingPage").Size(620, 900);
            var page = ctx.Add<CommonRankingPage<Bar>>(root);
            page.scrollview = UIScrollModule.Build(ctx, "List", new Vector2(620, 700), new Vector2(600, 100), new Vector2(0, 4), new Padding(0, 0, 0, 0));
            page.scrollview.Node.SetParent(root);
            page.rankingBarPrefab = new UiTemplate("Bar", Bar.Build);
            page.myRankingBar = Bar.Build(ctx).GetComponent<Bar>();
            page.myRankingBar!.Node.SetParent(root);
            return root;
        });
        _page = template.Instantiate(_host.Services, canvas).GetComponent<CommonRankingPage<Bar>>()!;
        _host.RunFrames(1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Ranks count up from 1 and values down from 100 in the order given: "a1", "a2" gives ranks 1
    /// and 2 with values 100 and 99. Repeated ids are kept, which the request test relies on.
    /// </summary>
    static List<object?> Rows(params string[] ids) => ids.Select((id, i) => (object?)new RankingData { userId = id, rank = i + 1, value = 100 - i }).ToList();

    /// <summary>
    /// Delivers a profile list reply. Names are the id with a prefix, and a null guild sends a null
    /// guildInfo rather than a guild with an empty name.
    /// </summary>
    void Profiles(params (string id, string? guild, int title)[] profiles) =>
        _host.Wire.Receive(UserProfileLiteManager.GetProfileListEvent, NetHost.Envelope(
            profiles.Select(p => new { userId = p.id, name = "名" + p.id, titleLevel = p.title, guildInfo = p.guild == null ? null : new { guildId = "g", guildName = p.guild } }).ToArray(),
            name: UserProfileLiteManager.GetProfileListEvent));

    /// <summary>
    /// One inner array of user ids per request sent, so the outer length is the number of requests
    /// and the inner one shows duplicates.
    /// </summary>
    string[][] Asked() => _host.Wire.Sent.Where(s => s.name == UserProfileLiteManager.GetProfileListEvent).Select(s => s.payload)
        .Select(p => p.GetProperty("userIds").EnumerateArray().Select(e => e.GetString()!).ToArray()).ToArray();

    Bar[] Cells() => _page.scrollview!.grid.Node.Children.Select(c => c.GetComponent<Bar>()!).ToArray();

    [Fact]
    public void Missing_profiles_are_asked_for_once_each_in_one_request_and_a_cached_list_asks_nothing()
    {
        // "a1" appears twice in the rows but must be asked for once, in the same request as "a2".
        _page.Setup(7, Rows("a1", "a2", "a1"), null, false);
        Assert.Equal([["a1", "a2"]], Asked());
        Profiles(("a1", "公會甲", 2), ("a2", null, 0));
        _host.RunFrames(2);
        _page.Setup(7, Rows("a2", "a1"), null, false);
        // Still the one request from the first fill: both ids are known by now, and their changed
        // order makes no difference.
        Assert.Single(Asked());
        Assert.Null(_page.myRankingBar!.me);
    }

    [Fact]
    public void A_row_shows_its_players_name_and_guild_an_empty_guild_without_one_and_hides_title_rank_0()
    {
        _page.Setup(7, Rows("a1", "a2"), null, false);
        Profiles(("a1", "公會甲", 2), ("a2", null, 0));
        _host.RunFrames(2);
        var (first, second) = (Cells()[0], Cells()[1]);
        Assert.Equal(("名a1", "公會甲", true), (first.playerName!.Value, first.guildName!.Value, first.vipIcon!.Node.ActiveSelf));
        Assert.Equal(("名a2", "", false), (second.playerName!.Value, second.guildName!.Value, second.vipIcon!.Node.ActiveSelf));
    }

    [Fact]
    public void A_recycled_row_keeps_one_profile_subscription_however_often_it_is_bound()
    {
        _page.Setup(7, Rows("a1"), null, false);
        var bar = Cells()[0];
        for (var i = 0; i < 20; i++) bar.SetData(new RankingData { userId = "a1" });
        // Clears whatever binding itself counted, so only the reply below is measured. If each of
        // the 20 bindings added a subscription, that single reply would update the row many times.
        bar.updates = 0;
        Profiles(("a1", null, 0));
        _host.RunFrames(1);
        Assert.Equal(1, bar.updates);
    }

    [Fact]
    public void The_entrance_waits_for_other_blockers_then_plays_with_the_input_open_and_a_refill_neither_rebuilds_nor_replays()
    {
        var ui = _host.UIManager;
        var before = ui.alphaBlockerCount;
        ui.AddAlphaBlocker();
        _page.Setup(7, Rows("a1", "a2", "a3"), "mine", true);
        _host.RunFrames(5);
        // With another blocker up, the entrance has not begun even after five frames. The rows
        // must stay visible meanwhile; one without a fade group counts as fully opaque.
        Assert.True(_page.animationEnded);
        Assert.All(Cells(), c => Assert.NotEqual(0f, c.Node.GetComponent<FadeGroup>()?.Alpha ?? 1f));
        ui.lessAlphaBlocker();
        _host.RunFrames(3);
        Assert.False(_page.animationEnded);
        Assert.Equal(before, ui.alphaBlockerCount); // the rows slide in while the close button and the other boards still answer
        _host.RunSeconds(5);
        Assert.True(_page.animationEnded);
        Assert.Equal(before, ui.alphaBlockerCount);

        var cells = Cells();
        _page.Setup(7, Rows("b1", "b2"), null, true);
        // The same three frames that caught the first entrance in progress above, so a replay
        // would show here as animationEnded being false.
        _host.RunFrames(3);
        Assert.Subset(cells.ToHashSet(), Cells().ToHashSet()); // the same rows, no new ones
        Assert.True(_page.animationEnded);
        Assert.Equal(before, ui.alphaBlockerCount);
        Assert.Null(_page.myRankingBar!.me);
    }

    [Fact]
    public void Closing_the_page_during_its_entrance_leaves_the_blocker_count_as_it_was()
    {
        var ui = _host.UIManager;
        var before = ui.alphaBlockerCount;
        _page.Setup(7, Rows("a1", "a2", "a3"), null, true);
        _host.RunFrames(3);
        // Makes sure the page is destroyed in the middle of its entrance; otherwise the final
        // count would prove nothing about an interrupted one.
        Assert.False(_page.animationEnded);
        _page.Node.Destroy();
        _host.RunFrames(2);
        Assert.Equal(before, ui.alphaBlockerCount);
    }
}
