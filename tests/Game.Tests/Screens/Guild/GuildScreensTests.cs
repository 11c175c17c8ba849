/*
 * Drives the guild screens without a window and checks their texts, button states, alerts and
 * outgoing requests. A test builds its own GuildWorld, opens a screen, plays the server's part
 * through Host.Reply or Host.Refuse, and then reads the nodes or the list of sent requests. The
 * order matters: a screen has to send its request before the answer is given, and frames or
 * seconds have to run before a tap or an animation shows its result. The helpers build guild
 * records and find the visible rows. They look the rows up afresh on each call, so a test asks
 * again after the screen has changed.
 */
using Engine.Core;
using System.Text.Json;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Theme;

namespace Game.Tests.Screens.Guild;

/// <summary>The guild screens driven headless on a fake wire: what they send, show and refuse.</summary>
[Collection(CoreStatics.Name)]
public sealed class GuildScreensTests
{
    /// <summary>
    /// Hands the arguments on as one object array. OpenJoin takes that array as its whole guild
    /// list rather than as one nested entry, and Host.Reply gets it as a single list.
    /// </summary>
    static object[] Guilds(params object[] guilds) => guilds;

    /// <summary>
    /// Builds one search result with active + pending members. Index 0 is the president and the
    /// first active indexes are ACTIVE, so active must be at least 1 for the president to count.
    /// Example: id a with 18 active and 2 pending gives a-0 to a-19, of which a-18 and a-19 still
    /// wait for the guild's approval.
    /// </summary>
    static object Listed(string id, string name, int hallLevel, int active, int pending = 0, long mightRule = 0) => new
    {
        guildId = id, guildName = name, guildIcon = 1, hallLevel, mightRule,
        members = Enumerable.Range(0, active + pending).Select(i => GuildWorld.Member($"{id}-{i}", $"U{id}{i}", "成員" + i,
            i == 0 ? GuildPositionType.PRESIDENT : GuildPositionType.BASIC, i < active ? GuildMemberStatus.ACTIVE : GuildMemberStatus.WAITING_GUILD_ACCPET, guildId: id)).ToArray(),
    };

    /// <summary>
    /// Opens the join popup and fills it. Setup comes before Reply because Setup sends the search
    /// that the reply answers. Called without guilds, it answers with an empty list.
    /// </summary>
    static GuildJoinPopup OpenJoin(GuildWorld w, params object[] guilds)
    {
        var popup = w.Popup<GuildJoinPopup>(InjectedObjectID.GuildJoinPopup);
        popup.Setup();
        w.Host.Reply(UserGuildManager.SearchGuild, guilds);
        return popup;
    }

    /// <summary>
    /// Yields the rows a player can see: inactive nodes are skipped, and so are bars that carry no
    /// guild data. The query is lazy and walks the tree each time it is read, so a test that needs
    /// the same row objects later stores them in a list or dictionary.
    /// </summary>
    static IEnumerable<GuildInfoBar> Bars(Engine.Core.Node under) =>
        under.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<GuildInfoBar>()).OfType<GuildInfoBar>().Where(b => b.guildData != null);

    [Fact]
    public void The_join_list_hides_full_guilds_counting_pending_entries_and_shows_them_again()
    {
        using var w = new GuildWorld();
        var popup = OpenJoin(w, Guilds(Listed("a", "晨光", 1, 18, pending: 2), Listed("b", "龍吟", 1, 5), Listed("c", "<color=#f00>紅</color>", 2, 24)));
        // Only the opening bracket is escaped, which is enough to keep a colour tag in a guild's
        // name from being drawn as markup. The rows keep the order of the reply.
        Assert.Equal(["晨光", "龍吟", "&lt;color=#f00>紅&lt;/color>"], Bars(popup.Node).Select(b => b.guildName!.Value));
        var sent = w.Sent(UserGuildManager.SearchGuild).Single();
        Assert.Equal("", sent.GetProperty("searchName").GetString());

        // Guild a has 18 active and 2 pending entries, together 20, the limit at hall level 1, so
        // it drops out. Guild b has room with 5, and guild c stays with 24 because its hall level
        // 2 allows more.
        popup.hideFullGuildCheckBox!.IsOn = true;
        w.Host.RunFrames(2);
        Assert.Equal(["b", "c"], Bars(popup.Node).Select(b => b.guildData!.guildId));
        Assert.Single(w.Sent(UserGuildManager.SearchGuild)); // the box filters the saved reply
        popup.hideFullGuildCheckBox.IsOn = false;
        w.Host.RunFrames(2);
        Assert.Equal(3, Bars(popup.Node).Count());
        var bar = Bars(popup.Node).First();
        // The row counts active members only. Guild a therefore reads 18 of 20 in green, although
        // the filter above treats it as full because of its two pending entries.
        Assert.Equal("<color=#15BC3A>18</color>/20", bar.guildMemberCount!.Value);
        // Listed leaves mightRule at 0 here, and 0 reads as the text for no limit instead of a
        // number.
        Assert.Equal(GuildWorld.Text("NoPowerLimit"), bar.condition!.Value);
    }

    // After an apply the row said 申請 still, and a second tap drew the server's 已經申請過.
    [Fact]
    public void A_guild_applied_to_reads_applied_on_a_switched_off_button_from_the_own_records_and_from_the_apply()
    {
        using var w = new GuildWorld();
        var popup = OpenJoin(w, Guilds(Listed("a", "晨光", 1, 3), Listed("b", "龍吟", 1, 3)));
        // Opening the popup also asks once for the player's own records. They tell which guilds
        // already hold an application, which the search reply does not say.
        Assert.Single(w.Sent(UserGuildManager.GetUserMemberData));
        // The player's own record waits at guild b, so b's row must switch to applied while a's
        // row stays open for a tap.
        w.Host.Reply(UserGuildManager.GetUserMemberData, new
        {
            member = new[] { GuildWorld.Member("r-b", GuildWorld.Own, "星辰旅人", status: GuildMemberStatus.WAITING_GUILD_ACCPET, guildId: "b") },
        });
        // Keeps the row objects by guild id, which must be unique in the list. The later asserts
        // read the same objects, so they prove that the shown row changes in place when the server
        // answers.
        var bars = Bars(popup.Node).ToDictionary(b => b.guildData!.guildId!);
        Assert.Equal((GuildWorld.Text(GuildInfoBar.AppliedKey), true), (bars["b"].actionButton!.buttonText!.Value, bars["b"].actionButton!.isDisabled));
        Assert.Equal((GuildWorld.Text("GuildInfoBarApply"), false), (bars["a"].actionButton!.buttonText!.Value, bars["a"].actionButton!.isDisabled));

        bars["a"].actionButton!.Click();
        w.Host.RunFrames(1);
        // The reply to the application is the new waiting record for guild a. It alone switches
        // the row off; no second answer about the player's own records is given.
        w.Host.Reply(UserGuildManager.JoinGuild, GuildWorld.Member("r-a", GuildWorld.Own, "星辰旅人", status: GuildMemberStatus.WAITING_GUILD_ACCPET, guildId: "a"));
        Assert.True(bars["a"].actionButton!.isDisabled);
        Assert.Equal(GuildWorld.Text(GuildInfoBar.AppliedKey), bars["a"].actionButton!.buttonText!.Value);
    }

    // The tap while the server is away says so at once, instead of nothing for the 20 s of the time-out.
    [Fact]
    public void An_application_tapped_while_the_connection_is_down_says_so_at_once_and_goes_on_a_tap_once_it_is_back()
    {
        using var w = new GuildWorld();
        var popup = OpenJoin(w, Guilds(Listed("a", "晨光", 1, 3)));
        // Automatic connecting is switched off before the drop, so the connection is still down
        // when the button is tapped two frames later.
        w.Host.Wire.AutoConnect = false;
        w.Host.Wire.Drop();
        w.Host.RunFrames(2);
        Bars(popup.Node).Single().actionButton!.Click();
        w.Host.RunFrames(2);
        Assert.True(w.AlertInside(popup.Node, GuildWorld.Text(PendingRequests.ConnectionLost)));
        // Nothing goes out for the tap made offline. Together with the single request at the end,
        // this shows that the tap is not kept and sent later: only the second tap produces an
        // application.
        Assert.Empty(w.Sent(UserGuildManager.JoinGuild));

        w.Host.Wire.ServerAccepts();
        // Half a second passes between the server's accept and the tap, giving the client time to
        // be connected again.
        w.Host.RunSeconds(0.5f);
        Bars(popup.Node).Single().actionButton!.Click();
        w.Host.RunFrames(1);
        Assert.Single(w.Sent(UserGuildManager.JoinGuild));
    }

    /// <summary>
    /// Both rows are at hall level 1 with a limit of 20. 20 of 20 must be red and 19 of 20 green.
    /// The second guild's power rule of 999,999 is beyond the player, so its condition uses the
    /// same red as the full count.
    /// </summary>
    [Fact]
    public void A_full_guild_s_member_count_reads_red_as_an_unmet_power_rule_does_and_one_with_room_green()
    {
        using var w = new GuildWorld();
        var popup = OpenJoin(w, Guilds(Listed("a", "晨光", 1, 20), Listed("b", "龍吟", 1, 19, mightRule: 999_999)));
        var bars = Bars(popup.Node).ToList();
        Assert.Equal("<color=#ee5555>20</color>/20", bars[0].guildMemberCount!.Value);
        Assert.Equal("<color=#15BC3A>19</color>/20", bars[1].guildMemberCount!.Value);
        Assert.StartsWith("<color=#ee5555>", bars[1].condition!.Value);
    }

    [Fact]
    public void Left_3590_s_ago_the_cooldown_counts_down_from_9_s_alerts_unpadded_and_then_lets_the_application_go()
    {
        using var w = new GuildWorld();
        var prefs = w.Host.Get<PlayerPrefsManager>();
        // The leave time has to be saved before the popup opens, since the countdown text is
        // checked straight afterwards. It is measured against the server's countdown clock, the
        // one the popup is tested with, and not against the machine's.
        prefs.SaveString(true, GuildJoinPopup.LeaveGuildTime, (w.Host.Get<GameTime>().ServerUnixForCountDown - 3590).ToString());
        var popup = OpenJoin(w, Guilds(Listed("a", "晨光", 1, 3)));
        Assert.Equal(Localization.Format("GuildJoinPopupCooldownText", "00:00:09"), popup.cooldownText!.Value);

        w.Host.RunSeconds(4);
        Bars(popup.Node).Single().actionButton!.Click();
        w.Host.RunFrames(1);
        // The alert writes plain numbers where the text in the popup pads them: with 5 seconds
        // left the text has 00:00:05 and the alert 0:0:5. The expected value uses the popup's
        // current countdown, so it does not depend on how many ticks fell into the four seconds.
        Assert.True(w.AlertInside(popup.Node, Localization.Format("GuildJoinPopupCooldownAlert", $"0:0:{popup.cooldownCountdown}")));
        Assert.Empty(w.Sent(UserGuildManager.JoinGuild));

        // Waits for the text to hide instead of running a fixed time, with 900 as the bound after
        // which the wait gives up. The countdown must then stand at exactly 0, not below it.
        w.Host.RunUntil(() => !popup.cooldownText.Node.ActiveSelf, 900, "the cooldown text hides");
        Assert.Equal(0, popup.cooldownCountdown);
        Bars(popup.Node).Single().actionButton!.Click();
        w.Host.RunFrames(1);
        // The same button that alerted during the cooldown now sends, and this is the only
        // application sent in the whole test, so the earlier tap left nothing behind.
        Assert.Equal("a", w.Sent(UserGuildManager.JoinGuild).Single().GetProperty("guildId").GetString());
    }

    /// <summary>
    /// Separates two kinds of refusal. An unmet power rule is found by the client and shown on the
    /// alert layer, while the server's refusal is shown inside the popup, which stays open for
    /// another try.
    /// </summary>
    [Fact]
    public void An_application_refused_by_the_server_alerts_inside_the_popup_and_a_double_tap_sends_one()
    {
        using var w = new GuildWorld();
        var popup = OpenJoin(w, Guilds(Listed("a", "晨光", 1, 3), Listed("d", "龍吟", 1, 3, mightRule: 999_999)));
        var bars = Bars(popup.Node).ToList();
        // Guild d demands 999,999 power. The tap is stopped before any request, which the single
        // request counted further down confirms.
        bars[1].actionButton!.Click();
        w.Host.RunFrames(1);
        Assert.Contains(GuildWorld.Text("GuildJoinPopupNotMetPowerReqAlert"), w.Alerts);
        Assert.False(w.AlertInside(popup.Node, GuildWorld.Text("GuildJoinPopupNotMetPowerReqAlert")), "the power alert is on the alert layer");

        // Two taps half a second apart with no answer between them. The second one must be
        // swallowed while the first application is still waiting, or the server would receive it
        // twice.
        bars[0].actionButton!.Click();
        w.Host.RunSeconds(0.5f);
        bars[0].actionButton!.Click();
        w.Host.RunFrames(1);
        Assert.Single(w.Sent(UserGuildManager.JoinGuild));
        w.Host.Refuse(UserGuildManager.JoinGuild, "GuildJoinCooldown");
        Assert.True(w.AlertInside(popup.Node, GuildWorld.Text("GuildJoinCooldown")));
        Assert.False(popup.IsClosing);

        // The refusal ends the waiting state, so this tap goes out as the second request. If the
        // state were kept after a refusal, the row would stay dead until the popup is opened
        // again.
        w.Host.RunSeconds(0.5f);
        bars[0].actionButton!.Click();
        w.Host.RunFrames(1);
        Assert.Equal(2, w.Sent(UserGuildManager.JoinGuild).Count);
        // Success here means that the application was accepted for review: the returned record
        // still waits for the guild, and the popup reports an application, not a membership.
        w.Host.Reply(UserGuildManager.JoinGuild, GuildWorld.Member("m-new", GuildWorld.Own, "星辰旅人", status: GuildMemberStatus.WAITING_GUILD_ACCPET, guildId: "a"));
        Assert.True(w.AlertInside(popup.Node, GuildWorld.Text("GuildJoinPopupApplySuccessAlert")));
    }

    [Fact]
    public void The_create_popup_covers_the_join_popup_and_each_caption_sits_clear_of_the_fields()
    {
        using var w = new GuildWorld();
        var join = OpenJoin(w);
        join.OnClickCreateButton();
        // The opening has to be over before the bounds are read, as a popup still in motion would
        // give sizes and places that do not last.
        w.Host.RunSeconds(1);
        var create = w.Host.Find<GuildCreatePopup>();
        Rect Bounds(string name, Node under) => w.Host.Find(name, under).WorldBounds;
        var (front, behind) = (Bounds("Popup", create.Node), Bounds("Popup", join.Node));
        // The front popup must reach at least as far as the one behind on all four sides. Equal
        // edges pass.
        Assert.True(front.X <= behind.X && front.Y <= behind.Y && front.XMax >= behind.XMax && front.YMax >= behind.YMax, $"the join popup {behind} shows around {front}");
        // Caption, field, caption, field from the top down, none over the next.
        string[] column = ["NameCaption", "GuildName", "IconCaption", "IconScrollview", "AnnouncementCaption", "GuildAnnouncement", "FeeGroup"];
        // Compares each element with the next one only, so the seven names give six pairs. The
        // array must therefore follow the layout from top to bottom; a new field belongs at its
        // place in that order.
        for (var i = 0; i + 1 < column.Length; i++)
            Assert.False(Bounds(column[i], create.Node).Overlaps(Bounds(column[i + 1], create.Node)), $"{column[i]} over {column[i + 1]}");
    }

    [Fact]
    public void Founding_checks_the_fee_before_the_name_and_sends_the_placeholder_and_the_chosen_emblem()
    {
        // 10 gems against a fee of 300, with the name left empty as well. Both conditions fail, so
        // the alert that appears tells which check runs first.
        using var poor = new GuildWorld(gems: 10);
        var join = OpenJoin(poor);
        join.OnClickCreateButton();
        poor.Host.RunSeconds(0.3f);
        var create = poor.Host.Find<GuildCreatePopup>();
        Assert.Equal("<color=#EE5555>10</color>/300", create.createFee!.Value);
        create.createButton!.Click();
        poor.Host.RunFrames(1);
        Assert.True(poor.AlertInside(create.Node, GuildWorld.Text("GuildCreatePopupCreateFeeNotEnoughAlert")));

        // A second world with the default 2480 gems, enough for the fee. The first world stays
        // alive beside it until the method ends, when they are disposed in reverse order.
        using var w = new GuildWorld();
        join = OpenJoin(w);
        join.OnClickCreateButton();
        w.Host.RunSeconds(0.3f);
        create = w.Host.Find<GuildCreatePopup>();
        Assert.Equal("<color=#1166CC>2480</color>/300", create.createFee!.Value);
        create.createButton!.Click();
        w.Host.RunFrames(1);
        Assert.True(w.AlertInside(create.Node, GuildWorld.Text("GuildCreatePopupGuildNameEmptyAlert")));
        // With the fee covered, the empty name is the next obstacle, and it stops the flow before
        // the confirmation popup is opened.
        Assert.False(w.Host.Exists(nameof(GuildCreateConfirmPopup)));

        create.guildName!.Value = "破曉之盟";
        w.Host.RunSeconds(0.3f);
        create.createButton.Click();
        w.Host.RunSeconds(0.3f);
        var confirm = w.Host.Find<GuildCreateConfirmPopup>();
        Assert.Equal("300", confirm.itemConsumeValue!.Value);
        // The create button only opens the confirmation. The request leaves when that popup is
        // confirmed, so a test or caller that stops earlier sends nothing.
        confirm.OnClickConfirmButton();
        w.Host.RunFrames(1);
        var sent = w.Sent(UserGuildManager.GuildCreate).Single();
        // No emblem was picked and no announcement typed: the request then carries emblem 0, the
        // first one, and the placeholder text as the description.
        Assert.Equal(("破曉之盟", 0, GuildWorld.Text("GuildCreatePopupGuildAnnouncementPlaceHolder")),
            (sent.GetProperty("guildName").GetString(), sent.GetProperty("guildIcon").GetInt32(), sent.GetProperty("description").GetString()));
        // A name already in use is known to the server only, so it comes back as a refusal after
        // the confirmation. The create popup must still be open then, so that the player can
        // change the name.
        w.Host.Refuse(UserGuildManager.GuildCreate, "GuildNameUsed");
        Assert.True(w.AlertInside(create.Node, GuildWorld.Text("GuildNameUsed")), "the refusal shows in the popup in front");
        Assert.False(create.IsClosing);

        // Pushes the cell through the menu's selection stream, which is where a choice arrives.
        // Cell 3 becomes guildIcon 3, so the sent value counts from 0 and the twelve cells cover 0
        // to 11.
        create.guildIconMenu!.selectingCell.OnNext(create.guildIconMenu.cells[3]);
        Assert.Equal(3, create.Param().guildIcon);
        Assert.Equal(12, create.guildIconMenu.cells.Count);
    }

    [Fact]
    public void The_detail_shows_active_members_their_long_power_and_the_escaped_president()
    {
        using var w = new GuildWorld();
        // 25 active members and 5 waiting ones with 100,000,000 power each. The active ones add up
        // to 2,500,000,000, more than the 2,147,483,647 an int can hold, so a sum kept in an int
        // would show a wrong number. Member 3 is the president and has a colour tag in the name.
        var members = Enumerable.Range(0, 30).Select(i => new GuildMember
        {
            guildMemberId = "m" + i, positionType = i == 3 ? GuildPositionType.PRESIDENT : GuildPositionType.BASIC,
            memberStatus = i < 25 ? GuildMemberStatus.ACTIVE : GuildMemberStatus.WAITING_GUILD_ACCPET,
            userData = new UserWithProfile { name = i == 3 ? "<color=#f00>紅</color>" : "成員", profile = new UserProfile { power = 100_000_000 } },
        }).ToArray();
        var popup = w.Popup<GuildDetailPopup>(InjectedObjectID.GuildDetailPopup);
        // The chat's recruiting line opens the detail through its setup interface, with the guild's own data.
        Game.Ui.ScreenSetup.Call<Game.Screens.Social.Chat.IGuildDetailPopup>(popup.Node, p => p.Setup(new GuildData { guildName = "聊天招募", hallLevel = 2, members = members }));
        Assert.Equal("聊天招募", popup.guildName!.Value);
        // Sets up the same popup a second time with another record type. The asserts that follow
        // read the new guild, so a repeated Setup has to replace what the first one showed.
        popup.Setup(new SearchGuild { guildName = "星辰之約", hallLevel = 3, guildIcon = 11, members = members });
        Assert.Equal(("25/30", "2500000000", "&lt;color=#f00>紅&lt;/color>", "0"),
            (popup.guildMemberCount!.Value, popup.guildPower!.Value, popup.guildMasterName!.Value, popup.joinRequest!.Value));
        // The emblem index counts from 0 and the sprite names from 1, so guildIcon 11 asks for the
        // picture ending in 12.
        Assert.Equal(("GuildIcon", "Guild_Icon_GuildIcon_12"), ((ThemedImage)popup.guildIcon!.icon!).SpriteKey);
        // The emblem shown here is a picture: nothing gave it a tap, so it is no button.
        Assert.False(popup.guildIcon.button!.Enabled);

        popup.OnClickMemberListButton();
        w.Host.RunSeconds(0.3f);
        var list = w.Host.Find<GuildMemberListPopup>();
        // The list leaves out the 5 waiting members, in agreement with the 25 in the detail's
        // count.
        Assert.Equal(25, list.memberScrollview!.dataList.Count);
        // The list stands in front of the detail and hides all of it, its close button too, so no second popup peeks out behind.
        var cover = w.Host.Find("Popup", list.Node).WorldBounds;
        foreach (var part in new[] { w.Host.Find("Popup", popup.Node), w.Host.Find("CloseBtn", popup.Node) })
        {
            var b = part.WorldBounds;
            Assert.True(cover.X <= b.X && cover.XMax >= b.XMax && cover.Y <= b.Y && cover.YMax >= b.YMax, $"{part.Name} {b} outside the list {cover}");
        }
        // 12 is one past the last valid index 11. An unknown emblem falls back to the placeholder
        // picture instead of asking for a sprite that does not exist.
        popup.guildIcon.SetGuildIcon(12);
        Assert.Same(ArtCatalog.GuildEmblemPlaceholder, ((ThemedImage)popup.guildIcon.icon!).Art);
    }

    [Fact]
    public void In_the_hall_s_guild_list_the_own_guild_s_emblem_opens_its_detail_as_every_row_s_does()
    {
        using var w = new GuildWorld();
        // The player, m2 and the waiting m3 make three records but two active members, which is
        // why the own guild's detail must read 2/30.
        w.Join(GuildPositionType.PRESIDENT, GuildWorld.Member("m2", "U2", "月影"), GuildWorld.Member("m3", "U3", "待審", status: GuildMemberStatus.WAITING_GUILD_ACCPET));
        var popup = w.Popup<GuildListPopup>(InjectedObjectID.GuildListPopup);
        popup.Setup();
        w.Host.Reply(UserGuildManager.SearchGuild, Guilds(Listed("g2", "遠方之盟", 2, 4)));
        w.Host.RunFrames(2);

        // Taps the emblem node itself through the host instead of calling a handler, so the test
        // fails if the emblem does not take the tap. The half second lets the detail open before
        // it is looked up.
        GuildDetailPopup TapEmblem(Engine.Core.Node bar)
        {
            w.Host.Click(w.Host.Find("GuildIcon", bar));
            w.Host.RunSeconds(0.5f);
            return w.Host.Find<GuildDetailPopup>();
        }

        var mine = TapEmblem(w.Host.Find("MyGuildBar", popup.Node));
        Assert.Equal(("星辰之約", "2/30"), (mine.guildName!.Value, mine.guildMemberCount!.Value));
        // The first detail has to be gone before the next tap; otherwise the lookup could return
        // the old popup and the row's tap would prove nothing.
        mine.OnClose();
        w.Host.RunSeconds(0.5f);
        Assert.False(w.Host.Exists(nameof(GuildDetailPopup)));

        var row = popup.scrollview!.Node.DescendantsAndSelf().First(n => n.ActiveInHierarchy && n.GetComponent<GuildListBar>() != null);
        Assert.Equal("遠方之盟", TapEmblem(row).guildName!.Value);
    }

    /// <summary>
    /// Opens the guild hall and returns the news page inside it. The player must have joined a
    /// guild first. The page's own request for the guild data is left unanswered, so the rows come
    /// from what Join supplied and a test can answer later with changed data.
    /// </summary>
    static GuildHallNewsPage OpenNews(GuildWorld w)
    {
        w.Host.Push<GuildHallTabBarPage>(InjectedObjectID.GuildHallTabBarPage); // the first tab shows as the hall starts
        w.Host.RunFrames(3);
        return w.Host.Find<GuildHallNewsPage>();
    }

    /// <summary>
    /// Yields the visible member rows that have a name, leaving out bars not filled in. Like the
    /// guild rows, they are searched anew on each read and come in display order.
    /// </summary>
    static IEnumerable<GuildNewsMemberBar> Rows(GuildHallNewsPage page) =>
        page.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<GuildNewsMemberBar>()).OfType<GuildNewsMemberBar>()
            .Where(r => !string.IsNullOrEmpty(r.playerNameText?.Value));

    [Fact]
    public void As_president_the_news_page_manages_every_row_but_its_own_and_a_refused_kick_lets_the_next_one_go()
    {
        using var w = new GuildWorld();
        w.Join(GuildPositionType.PRESIDENT,
            GuildWorld.Member("m-vice", "S2", "副手", GuildPositionType.VICE),
            GuildWorld.Member("m-bad", "S3", "<color=#f00>紅</color>", GuildPositionType.BASIC),
            GuildWorld.Member("m-elite", "S4", "精英", GuildPositionType.ELITE));
        var page = OpenNews(w);
        Assert.Single(w.Sent(UserGuildManager.GetGuildData)); // the news page asks again when it opens
        Assert.True(page.manageButton!.ActiveSelf);
        Assert.False(page.quitButton!.ActiveSelf);
        var rows = Rows(page).ToList();
        // The members were joined as vice, basic, elite, yet the page lists president, vice,
        // elite, basic: it sorts by position. The tests pick rows by index, so they rely on this
        // order.
        Assert.Equal(["星辰旅人", "副手", "精英", "&lt;color=#f00>紅&lt;/color>"], rows.Select(r => r.playerNameText!.Value));
        // The president's own row has no manage button, because the actions behind it are meant
        // for other members.
        Assert.Equal([false, true, true, true], rows.Select(r => r.manageButton!.Node.ActiveSelf));
        // Each logged in two hours before the page's clock: so long ago, whatever the machine's clock says.
        Assert.Equal(GuildWorld.Text("Status_Online"), rows[0].onlineStatusText!.Value);
        Assert.All(rows.Skip(1), r => Assert.Equal(Localization.Format("Hours_ago", 2), r.onlineStatusText!.Value));
        // The manage button covers neither the position above it nor the online status below it.
        Assert.All(rows.Skip(1), r =>
        {
            var button = r.manageButton!.Node.WorldBounds;
            Assert.False(button.Overlaps(r.onlineStatusText!.Node.WorldBounds), "the manage button over the online status");
            Assert.False(button.Overlaps(r.guildPositionText!.Node.WorldBounds), "the manage button over the position");
        });

        rows[3].manageButton!.Click();
        w.Host.RunFrames(1);
        var bubble = page.memberManageBubble!;
        Assert.True(bubble.Node.ActiveSelf);
        Assert.False(bubble.assignViceButton!.isDisabled, "one vice of two");
        // Calls the page's handler without naming a member. The page acts on the member whose
        // bubble was opened last, here m-bad.
        page.OnClickKickButton();
        w.Host.RunSeconds(0.3f);
        var confirm = w.Host.Find<Game.Ui.Common.CommonConfirmPopup>(p => p.Node.Name == "CommonConfirmPopup");
        Assert.Equal(Localization.Format("GuildKickConfirmPopupContent", "&lt;color=#f00>紅&lt;/color>"), confirm.contextext!.Value);
        confirm.OnClickConfirmButton();
        w.Host.RunFrames(1);
        Assert.Equal("m-bad", w.Sent(UserGuildManager.KickMember).Single().GetProperty("memberId").GetString());
        // The refusal is shown as an alert, and the bubble's member remains chosen. That lets the
        // next kick start without opening the bubble again, and it shows that the pending state
        // was released.
        w.Host.Refuse(UserGuildManager.KickMember, "Guild_NoRight");
        Assert.Contains(GuildWorld.Text("Guild_NoRight"), w.Alerts);

        page.OnClickKickButton();
        w.Host.RunSeconds(0.3f);
        // The first confirmation may still be on its way out and has the same type and name, so a
        // closing popup is excluded to reach the new one.
        w.Host.Find<Game.Ui.Common.CommonConfirmPopup>(p => p.Node.Name == "CommonConfirmPopup" && !p.IsClosing).OnClickConfirmButton();
        w.Host.RunFrames(1);
        Assert.Equal(2, w.Sent(UserGuildManager.KickMember).Count);
        w.Host.Reply(UserGuildManager.KickMember, new { success = true });
        Assert.Contains(GuildWorld.Text("GuildKickSuccessAlert"), w.Alerts);
        Assert.False(bubble.Node.ActiveSelf);
    }

    [Fact]
    public void Dismissing_or_handing_over_to_a_non_vice_only_alerts_and_at_the_vice_limit_the_vice_button_refuses()
    {
        using var w = new GuildWorld();
        w.Join(GuildPositionType.PRESIDENT,
            GuildWorld.Member("m-v1", "S2", "副手一", GuildPositionType.VICE),
            GuildWorld.Member("m-v2", "S3", "副手二", GuildPositionType.VICE),
            GuildWorld.Member("m-basic", "S4", "成員", GuildPositionType.BASIC));
        var page = OpenNews(w);
        // Two vices are the limit, as the test above shows one vice of two leaving the button
        // enabled.
        Assert.True(page.reachedViceLimit);
        var basic = Rows(page).Single(r => r.playerNameText!.Value == "成員");
        basic.manageButton!.Click();
        w.Host.RunFrames(1);
        var bubble = page.memberManageBubble!;
        // At the limit the button is still shown and only looks disabled. Its tap is handled, so
        // that the player is told the reason.
        Assert.True(bubble.assignViceButton!.Node.ActiveSelf && bubble.assignViceButton.isDisabled);
        bubble.assignViceButton.Click();
        w.Host.RunFrames(1);
        Assert.Contains(GuildWorld.Text("GuildAssignViceReachedLimitAlert"), w.Alerts);

        // The chosen member is a basic one. Both actions apply to a vice only, so each ends in its
        // own alert and neither sends a request.
        page.OnClickDismissButton();
        page.OnClickChangePresidentButton();
        w.Host.RunFrames(1);
        Assert.Contains(GuildWorld.Text("GuildDismissFailAlert"), w.Alerts);
        Assert.Contains(GuildWorld.Text("GuildChangePresidentFailAlert"), w.Alerts);
        Assert.Empty(w.Sent(UserGuildManager.TriggerVice));
        Assert.Empty(w.Sent(UserGuildManager.ChangePresident));
    }

    [Fact]
    public void A_vice_kicks_only_lower_members_and_a_member_whose_own_record_went_has_neither_manage_nor_quit()
    {
        using var w = new GuildWorld();
        w.Join(GuildPositionType.VICE,
            GuildWorld.Member("m-p", "S2", "會長", GuildPositionType.PRESIDENT),
            GuildWorld.Member("m-v", "S3", "副手", GuildPositionType.VICE),
            GuildWorld.Member("m-b", "S4", "成員", GuildPositionType.BASIC));
        var page = OpenNews(w);
        var rows = Rows(page).ToList();
        // The rows are the president, the two vices including the player, and the basic member. A
        // vice may act on lower positions only, which leaves the last row.
        Assert.Equal([false, false, false, true], rows.Select(r => r.manageButton!.Node.ActiveSelf));
        rows[3].manageButton!.Click();
        w.Host.RunFrames(1);
        // The bubble is shared between positions: for a vice the group of president's actions is
        // hidden and only kicking remains.
        Assert.All(page.memberManageBubble!.masterManageGroup, n => Assert.False(n.ActiveSelf));
        Assert.True(page.memberManageBubble.kickButton!.Node.ActiveSelf);

        // The guild's data comes back without the player: removed by others.
        w.Host.Reply(UserGuildManager.GetGuildData, GuildWorld.Guild(members: [GuildWorld.Member("m-p", "S2", "會長", GuildPositionType.PRESIDENT)]));
        Assert.False(page.manageButton!.ActiveSelf);
        Assert.False(page.quitButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(GuildPositionType.PRESIDENT, true)]
    [InlineData(GuildPositionType.VICE, true)]
    [InlineData(GuildPositionType.BASIC, false)]
    public void The_guilds_emblem_takes_a_tap_only_from_a_member_who_may_change_it(GuildPositionType position, bool changes)
    {
        // The position is the only difference between the three cases, so the edit mark and the
        // emblem's tap must both follow from it.
        using var w = new GuildWorld();
        w.Join(position, GuildWorld.Member("m-b", "S4", "成員", GuildPositionType.BASIC));
        var page = OpenNews(w);
        var emblem = page.guildIcon!;
        Assert.Equal(changes, emblem.changeIcon!.ActiveSelf);
        // A member who may not change it reads a picture: the emblem takes no tap, so it is no control that does nothing.
        Assert.Equal(changes, emblem.button!.Enabled);
        // The basic member's case ends here, since there is no tap to try.
        if (!changes) return;
        emblem.button.Click();
        w.Host.RunSeconds(0.4f);
        Assert.True(w.Host.Exists(nameof(GuildChangeIconPopup)));
    }

    [Fact]
    public void Back_from_recruiting_the_hall_lists_the_approved_member_and_choosing_the_shown_tab_makes_it_anew()
    {
        using var w = new GuildWorld();
        var basic = GuildWorld.Member("m-b", "S4", "成員", GuildPositionType.BASIC);
        w.Join(GuildPositionType.PRESIDENT, basic);
        var main = w.Host.Push<GuildMainPage>(InjectedObjectID.GuildMainPage);
        // Counted after the main page was opened, so that its own request for the guild data does
        // not mix with the one the hall sends.
        var before = w.Sent(UserGuildManager.GetGuildData).Count;
        main.OnClickEntryGuildHall();
        // Waits for the page to be current and for the transition to end, as a tap during a
        // transition may not reach the new page.
        w.Host.RunUntil(() => w.Host.UIManager.CurrentPage is GuildHallTabBarPage && !w.Host.UIManager.Transitions.Busy, 300, "the hall");
        Assert.Equal(before + 1, w.Sent(UserGuildManager.GetGuildData).Count); // one news page, asking once
        var page = w.Host.Find<GuildHallNewsPage>();
        Assert.Equal("2/30", page.memberCountText!.Value);

        w.Host.RunSeconds(1);
        w.Host.Click(w.Host.Find("RecruitButton", page.Node));
        w.Host.RunUntil(() => w.Host.UIManager.CurrentPage is GuildRecruitMainPage && !w.Host.UIManager.Transitions.Busy, 300, "recruiting");
        var recruit = (GuildRecruitMainPage)w.Host.UIManager.CurrentPage!;
        Assert.Equal(GuildRecruitMainPage.GuildRecruitSubPage.Recruit, recruit.currPage);
        Assert.NotNull(recruit.recruitPage);

        var asked = w.Sent(UserGuildManager.GetGuildData).Count;
        recruit.OnBackBtnClicked();
        w.Host.RunUntil(() => w.Host.UIManager.CurrentPage is GuildHallTabBarPage && !w.Host.UIManager.Transitions.Busy, 300, "the hall");
        // Coming back triggers a new request. Without it the page would keep the member list from
        // before recruiting and miss anyone approved there.
        Assert.Equal(asked + 1, w.Sent(UserGuildManager.GetGuildData).Count);
        w.Host.Reply(UserGuildManager.GetGuildData, GuildWorld.Guild(members:
            [GuildWorld.Member("m-own", GuildWorld.Own, "星辰旅人", GuildPositionType.PRESIDENT), basic, GuildWorld.Member("m-new", "S9", "新人")]));
        // The page object found before recruiting is still the one shown; the answer fills it in
        // place, from 2 to 3 members.
        Assert.Equal("3/30", page.memberCountText.Value);
        Assert.Contains("新人", Rows(page).Select(r => r.playerNameText!.Value));

        // The news tab chosen again while shown: a fresh page that asks the server again.
        var hall = w.Host.Find<GuildHallTabBarPage>();
        // Choosing the tab that is already shown destroys its page and builds another, so
        // references to the old page must not be used after this.
        hall.Setup(GuildHallTabBarPage.GuildHallPage.NewsPage);
        w.Host.RunFrames(2);
        Assert.True(page.Node.IsDestroyed);
        var fresh = w.Host.Find<GuildHallNewsPage>();
        Assert.NotSame(page, fresh);
        Assert.Equal(asked + 2, w.Sent(UserGuildManager.GetGuildData).Count);
        // The new page's request has not been answered yet. It shows 3 members from the guild data
        // already held on the client.
        Assert.Equal("3/30", fresh.memberCountText!.Value);
    }

    [Fact]
    public void Invitations_list_only_waiting_ones_and_a_rejected_one_leaves_the_list()
    {
        using var w = new GuildWorld();
        var popup = w.Popup<GuildInvitePopup>(InjectedObjectID.GuildInvitePopup);
        Assert.Equal(GuildWorld.Own, w.Sent(UserGuildManager.GetUserMemberData).Single().GetProperty("userId").GetString());
        // Two invitations wait for the player, and the third record is the player's own
        // application waiting for a guild. All come in one reply, so the popup has to sort them by
        // status.
        w.Host.Reply(UserGuildManager.GetUserMemberData, new
        {
            member = new[]
            {
                GuildWorld.Member("inv-1", GuildWorld.Own, "星辰旅人", status: GuildMemberStatus.WAITING_USER_ACCPET, guildData: GuildWorld.Guild("g1", "星辰之約"), guildId: "g1"),
                GuildWorld.Member("app-1", GuildWorld.Own, "星辰旅人", status: GuildMemberStatus.WAITING_GUILD_ACCPET, guildId: "g2"),
                GuildWorld.Member("inv-2", GuildWorld.Own, "星辰旅人", status: GuildMemberStatus.WAITING_USER_ACCPET, guildData: GuildWorld.Guild("g3", "龍吟閣"), guildId: "g3"),
            },
        });
        Assert.Equal(["inv-1", "inv-2"], popup.invitations.Select(m => m.guildMemberId));
        Assert.True(popup.titleBar!.ActiveSelf);

        popup.RejectInvite(Invite(popup, "inv-1"));
        w.Host.Reply(UserGuildManager.RejectInvite, new { success = true });
        Assert.Equal(["inv-2"], popup.invitations.Select(m => m.guildMemberId));
        Assert.True(popup.titleBar.ActiveSelf);
        // The entry leaves the list only on the server's success. After this refusal it must stay,
        // and the same invitation can be rejected again.
        popup.RejectInvite(Invite(popup, "inv-2"));
        w.Host.Refuse(UserGuildManager.RejectInvite, "Guild_RequestNotFound");
        Assert.Single(popup.invitations);
        popup.RejectInvite(Invite(popup, "inv-2"));
        w.Host.Reply(UserGuildManager.RejectInvite, new { success = true });
        Assert.Empty(popup.invitations);
        Assert.True(popup.noInviteGroup!.ActiveSelf);
        Assert.False(popup.titleBar.ActiveSelf);
    }

    /// <summary>
    /// Finds the visible row of one invitation, and throws if there is none. It is called before
    /// each rejection because the rows can change after an answer.
    /// </summary>
    static GuildInviteBar Invite(GuildInvitePopup popup, string id) =>
        popup.Node.DescendantsAndSelf().Select(n => n.GetComponent<GuildInviteBar>()).OfType<GuildInviteBar>().First(b => b.data?.guildMemberId == id && b.Node.ActiveInHierarchy);

    [Fact]
    public void The_main_page_asks_for_its_guild_and_the_events_lobby_checks_the_guild_level_before_the_player_level()
    {
        using var w = new GuildWorld();
        w.Join(GuildPositionType.BASIC);
        // The guild's data is in place before the main page opens: hall level 2, and a tag in the
        // name that must show as text.
        w.Host.Reply(UserGuildManager.GetGuildData, new { guildId = GuildWorld.GuildId, guildName = "<b>星</b>", hallLevel = 2, members = Array.Empty<object>() });
        // Remembers how many messages were sent so far, so that the check below sees only those
        // that opening the page causes.
        var before = w.Host.Wire.Sent.Count;
        var main = w.Host.Push<GuildMainPage>(InjectedObjectID.GuildMainPage);
        // Fixes the order of the requests as well as their number. Messages outside the guild's
        // names and this one airship request are filtered out, so other traffic does not disturb
        // the check.
        Assert.Equal([UserGuildManager.GetGuildUserData, UserGuildManager.GetGuildData, UserGuildManager.GetGuildLevelRewardRecord, UserGuildManager.GetUserHaveRedPocket, "AirshipRacing:JoinObservation",
                UserGuildManager.GetUserMemberData], // shown, the lobby asks whether the player is still a member
            w.Host.Wire.Sent.Skip(before).Select(s => s.name).Where(n => n.StartsWith("Guild:") || n == "AirshipRacing:JoinObservation"));
        Assert.Equal(("&lt;b>星&lt;/b>", "2"), (main.guildNameText!.Value, main.guildLevelText!.Value));

        main.OnClickEntryGuildStore(); // unlocks at hall level 2
        w.Host.RunUntil(() => w.Host.UIManager.CurrentPage is GuildShopPage && !w.Host.UIManager.Transitions.Busy, 300, "the shop");
        Assert.Single(w.Sent(UserGuildManager.GetShopItems));

        var servers = w.Host.Get<Game.Net.Login.ServerSettingManager>();
        // The server was released 2 days and 23 hours before the test's start, one hour short of
        // three days. The first tap is therefore stopped by the release date.
        servers.serverInfoList["S1"] = new Game.Net.Login.ServerInfo { serverPrefix = "S1", releaseDate = GuildWorld.Start.UtcDateTime.AddDays(-2).AddHours(-23) };
        w.Host.Get<Game.Net.GameAccountManager>().ServerPrefix = "S1";
        var events = w.Host.Push<GuildEventMainPage>(InjectedObjectID.GuildEventMainPage);
        events.OnClicnActivityEntrance(4);
        w.Host.RunFrames(1);
        Assert.Contains(GuildWorld.Text("RaidPage_ReleaseDateBlock"), w.Alerts);

        // One hour more completes three days and clears the date check. The guild is at level 2
        // and 3 is required, so the guild level is the next reason given, and the alert about the
        // player level must not appear.
        w.Clock.Advance(TimeSpan.FromHours(1));
        var count = w.Alerts.Count;
        events.OnClicnActivityEntrance(4);
        w.Host.RunFrames(1);
        Assert.Equal(Localization.Format("GuildEvent_NotEnoughGuildLevel", 3), w.Alerts.Last());
        Assert.DoesNotContain(Localization.Format("GuildEvent_NotEnoughUserLevel", 30), w.Alerts);

        // The entrances not open yet look locked and say so; a tap on one still tells why.
        w.Clock.Advance(TimeSpan.FromDays(1));
        foreach (var flag in new[] { events.Activity_Flag_2!, events.Activity_Flag_3! })
        {
            Assert.True(flag.Node.GetComponent<CommonButton>()!.isDisabled);
            Assert.Equal(GuildWorld.Text("ComingSoon"), flag.TimeText!.Value);
            // The count is taken anew for each entrance, so every tap must add exactly one alert
            // even though the text is the same both times.
            var shown = w.Alerts.Count;
            w.Host.Click(flag.Node);
            w.Host.RunFrames(1);
            Assert.Equal(shown + 1, w.Alerts.Count);
            Assert.Equal(GuildWorld.Text("ComingSoon"), w.Alerts.Last());
        }
        Assert.False(events.Activity_Flag_1!.Node.GetComponent<CommonButton>()!.isDisabled);
    }
}
