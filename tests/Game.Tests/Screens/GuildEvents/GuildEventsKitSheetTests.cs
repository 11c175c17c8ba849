/*
 * Draws the event map kit and the guild boss demo in a portrait window and saves a picture of each
 * state. The kit test builds its scenes by hand through MapKitWorld.Make, sets states on the
 * returned or collected parts, takes a picture and calls Clear before the next scene. The demo
 * test opens the real page and walks through its buttons and popups. Both go through Shot, which
 * relies on _dir being set first and gathers paths in _shots for the size check at the end.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild.Events;
using Game.Net.Records;
using Game.Screens.GuildEvents.Demo;
using Game.Screens.GuildEvents.Map;
using Game.Tests.Core;
using Game.Tests.EndToEnd;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui.Common;
using Game.Ui.Theme;
using ContestType = Game.Screens.GuildEvents.Map.GuildEventContestNode.NodeType;
using OccupiedType = Game.Screens.GuildEvents.Map.GuildEventOccupiedNode.NodeType;
using State = Game.Screens.GuildEvents.Map.GuildEventNode.State;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>
/// Pictures in the shared real window with the game's texts: the event map kit (node states, boss and gate nodes, markers,
/// the two alerts, every kind of attack cell and the damage ranking) and the guild boss demo page with each of its popups.
/// SHEET_DIR keeps them for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class GuildEventsKitSheetTests(GameWindowFixture window)
{
    /// <summary>
    /// Looked up once for the class, as the repository does not move between tests.
    /// </summary>
    static readonly string Root = DevServer.FindRepositoryRoot();

    /// <summary>
    /// xUnit makes an instance for each test, so the list holds the paths of one test and the final
    /// check covers no others.
    /// </summary>
    readonly List<string> _shots = new();
    string _dir = "";

    /// <summary>
    /// Waits before the picture, not after it, so that fades and openings started by the caller
    /// have ended. Callers pass a longer time for scenes that need it.
    /// </summary>
    void Shot(ScreenHost host, string name, float seconds = 0.6f)
    {
        host.RunSeconds(seconds);
        _shots.Add(host.Screenshot(Path.Combine(_dir, name)));
    }

    // The game's texts; the region and stage names belong to the event pages' maps, so the fixture's own stand in.
    static LocalizationScope Texts() => new(File.ReadAllText(Path.Combine(Root, "content", "Native", "Assets", "Localization.csv"))
        + "GuildEventContest_s1,幽谷關卡\nGuildEventOccupied_map_m1_area3,西城門\nGuildEventOccupied_map_m1_area5,王座\n");

    [GameWindowFact]
    public void The_map_kit_draws()
    {
        _dir = SheetFolder.For("guild-event-map-kit");
        using var texts = Texts();
        using var w = new MapKitWorld(renderer: new PortraitWindow(window.Renderer));
        var host = w.Host;
        // Profiles and guild names are handed straight to the manager as if received. Markers get
        // their names by Setup, but the attack cells and ranking bars are given ids alone, so they
        // need these entries.
        var lite = host.Get<Game.Net.UserProfileLiteManager>();
        lite._OnReceiveGetProfileList([new UserProfileLite { userId = "u2", name = "鐵衛", power = 231_500, level = 32, icon = 1102 },
            new UserProfileLite { userId = "u3", name = "晨曦", power = 98_000, level = 28, icon = 1203 }]);
        lite._UpdateGuildName(new GuildData { guildId = "g2", guildName = "鐵血軍團" });
        lite._UpdateGuildName(new GuildData { guildId = MapKitWorld.OwnGuild, guildName = "星辰之約" });

        // A contest stage: start, regions in each state, a boss with its bar and own-guild mask, paths between them.
        var nodes = new List<GuildEventNode>();
        var markers = new List<GuildEventContestPlayer>();
        // The builder fills nodes and markers while it runs, and the code below uses them once
        // Make has returned. Within it the order is the drawing order: ground, then paths, then
        // nodes, then markers on top.
        w.Make((ctx, root) =>
        {
            Themed.Image("Ground", new PanelArt(new ShapeStyle { Top = Color.Hex("#3B4A36"), Bottom = Color.Hex("#1E2A22"), Radius = 0 })).Fill().Under(root);
            (int region, ContestType type, Vector2 at)[] layout =
            [
                (0, ContestType.StartNode, new(0, -420)), (1, ContestType.Region1, new(-210, -180)), (2, ContestType.Region1, new(210, -180)),
                (3, ContestType.Region1, new(-210, 150)), (4, ContestType.BossPart, new(210, 150)), (5, ContestType.BossReal, new(0, 430)),
            ];
            // The pairs are positions in layout, not region numbers, though here the two agree.
            // Paths come before nodes so that the nodes cover their ends.
            foreach (var (a, b) in new[] { (0, 1), (0, 2), (1, 3), (2, 4), (3, 5), (4, 5) }) GuildEventMapParts.Path(root, layout[a].at, layout[b].at);
            foreach (var (region, type, at) in layout) nodes.Add(GuildEventMapParts.ContestNode(ctx, root, region, type, at));
            // Three markers for the three cases: the own player, a guild mate and a rival. They
            // are only given a parent here, and their place comes later from Teleport.
            for (int i = 0; i < 3; i++)
            {
                var marker = GuildEventContestPlayer.Build(ctx, InjectedObjectID.GuildEventContestPlayer).GetComponent<GuildEventContestPlayer>()!;
                marker.Node.SetParent(root);
                markers.Add(marker);
            }
            return root.AddComponent(new GuildEventContestStageMap { nodes = [.. nodes.Cast<GuildEventContestNode>()] });
        });
        nodes[1].SetState(State.Moveable);
        // The remaining time is set before the state, so that 7.4 seconds are there to show when
        // the node enters its cooldown.
        nodes[2].cooldown = 7.4f;
        nodes[2].SetState(State.Cooldown);
        nodes[3].SetState(State.SelectGather);
        nodes[3].gather!.SetActive(true);
        // The boss part gets a partly filled bar, a name and the own guild's mask, so the three
        // can be seen together on one node.
        nodes[4].SetHpBar(42.5f);
        nodes[4].buildingNameText!.Value = "山谷魔像";
        ((GuildEventContestNode)nodes[4]).SetBossMask(true);
        nodes[5].SetHpBar(-1);
        markers[0].Setup(HomeWorld.UserId, MapKitWorld.OwnGuild, true, "星辰旅人", "星辰之約", "1203");
        // The own colour is a separate call after Setup, and the other two markers go without it.
        markers[0].SetSelfColor();
        markers[1].Setup("u3", MapKitWorld.OwnGuild, true, "晨曦", "星辰之約", "1102");
        markers[2].Setup("u2", "g2", false, "鐵衛", "鐵血軍團", "1301");
        // Puts the markers in place at once instead of walking them there, so the picture does not
        // depend on how far a walk has come. They stand on the start, the gathering choice and the
        // boss part.
        markers[0].Teleport(nodes[0], true);
        markers[1].Teleport(nodes[3], true);
        markers[2].Teleport(nodes[4], true);
        Shot(host, "contest-stage.png", 1.2f);
        // Clears the scene so that the city map is not drawn over the contest stage.
        w.Clear();

        // A city map's nodes: starts, a closed and an opened gate, the core and the defenders' start.
        var city = new List<GuildEventOccupiedNode>();
        w.Make((ctx, root) =>
        {
            Themed.Image("Ground", new PanelArt(new ShapeStyle { Top = Color.Hex("#4A4236"), Bottom = Color.Hex("#2A241E"), Radius = 0 })).Fill().Under(root);
            (int region, OccupiedType type, Vector2 at)[] layout =
            [
                (0, OccupiedType.StartNode_1, new(-200, -480)), (1, OccupiedType.StartNode_2, new(200, -480)), (3, OccupiedType.Door_1, new(-200, -170)),
                (7, OccupiedType.Door_2, new(200, -170)), (5, OccupiedType.Core, new(0, 150)), (6, OccupiedType.StartNode_Defense, new(0, 440)),
            ];
            // Here positions and region numbers part ways. The pair (2, 4), for instance, joins
            // the third entry, region 3, to the fifth, region 5, which is the door to the core.
            foreach (var (a, b) in new[] { (0, 2), (1, 3), (2, 4), (3, 4), (4, 5) }) GuildEventMapParts.Path(root, layout[a].at, layout[b].at);
            // Nodes are kept in the order of layout, so city[2] below is the door of region 3 and
            // city[5] the defenders' start. That start is region 6 here but takes the text of
            // area13.
            foreach (var (region, type, at) in layout) city.Add(GuildEventMapParts.OccupiedNode(ctx, root, region, type, at));
            // Under a plain node, the first city's text for its region, as the city page names it; the plated ones have none.
            foreach (var node in city)
                node.regionText = node.buildingNameText != null && node.type is OccupiedType.Door_1 or OccupiedType.Door_2 or OccupiedType.Core
                    ? "" : Localization.Get("GuildEventOccupied_map_1_" + (node.type == OccupiedType.StartNode_Defense ? "area13" : node.regionName));
            return root.AddComponent(new GuildEventOccupiedCityMap { nodes = [.. city] });
        });
        city[1].SetState(State.Moveable);
        // The health is set twice, once as the node's own value and once on its bar, so that both
        // agree on 60.
        city[2].bossHp = 60;
        city[2].SetHpBar(60);
        city[2].buildingNameText!.Value = "西城門";
        // Zero health must be set before DoOnAttacked, which then shows the gate as opened. The
        // cooldown below likewise comes before its state.
        city[3].bossHp = 0;
        city[3].DoOnAttacked();
        city[3].cooldown = 3;
        city[3].SetState(State.Cooldown);
        city[4].SetHpBar(88);
        city[4].buildingNameText!.Value = "王座";
        city[5].SetState(State.SelectGather);
        Shot(host, "city-map.png");
        w.Clear();

        // The attack list with every kind of target, the damage ranking and the two alerts.
        w.City_.attackPlayerCooldownEndTime = w.Time.ServerTime.AddSeconds(12);
        // The menu is built with twelve seconds left on the cooldown for attacking players, so the
        // player cells are pictured while waiting.
        var menu = w.Make((ctx, root) =>
        {
            Themed.Panel("Ground", PanelStyle.Dark).Fill().Under(root);
            var m = GuildEventContestAttackMenu.Build(ctx, root, 680, 800);
            // Anchor and pivot at the top centre make negative heights count downwards from the
            // upper edge. The menu starts at 20 and is 800 high, so it ends at 820.
            m.Node.AnchorMin = m.Node.AnchorMax = m.Node.Pivot = new Vector2(0.5f, 1);
            m.Node.AnchoredPosition = new Vector2(0, -20);
            for (int rank = 1; rank <= 4; rank++)
            {
                var bar = GuildEventContestDamageRankingBar.Build(ctx);
                bar.AnchorMin = bar.AnchorMax = bar.Pivot = new Vector2(0.5f, 1);
                // The bars begin at 840, just under the menu, and step by 72: 840, 912, 984 and
                // 1056.
                bar.AnchoredPosition = new Vector2(0, -840 - (rank - 1) * 72);
                bar.SetParent(root);
                // Guilds alternate, with the own guild on odd bars, and damage falls from 48.25 to
                // about 12.06. The fourth bar is given rank 7 to show a rank beyond the leading
                // three.
                bar.GetComponent<GuildEventContestDamageRankingBar>()!.SetGuildEventOccupiedDamageRankingData(new GuildEventOccupiedDamageRanking
                    { guildId = rank % 2 == 0 ? "g2" : MapKitWorld.OwnGuild, damage = 48.25f / rank, rank = rank == 4 ? 7 : rank });
            }
            return m;
        });
        menu.SetPower();
        menu.SetMyScore(1260);
        menu.SetSelfHp(4, 5);
        // One target of each kind: door, core and player from the city war, boss and player from
        // the contest. The core is held by the own guild, and the others have differing health or
        // troops.
        menu.SetAttackTargets([
            new GuildEventOccupiedDoorState { region = "area3", health = 64 },
            new GuildEventOccupiedPillarState { health = 91.5f, occupiedBy = MapKitWorld.OwnGuild },
            new GuildEventOccupiedPlayerState { userId = "u2", guildId = "g2", troopPoints = 3 },
            new GuildContestEventBossState { region = "area5", health = 37.5f },
            new GuildContestEventPlayerState { userId = "u3", guildId = "g2", troopPoints = 6 },
        ], false);
        Shot(host, "attack-menu.png", 1f);
        w.Clear();

        // The ground is laid under root before the alert is given its parent, so the alert is
        // drawn over it.
        var streak = w.Make((ctx, root) => WiningStreakAlert.Build(ctx).GetComponent<WiningStreakAlert>()!.Also(a =>
        {
            Themed.Image("Ground", new PanelArt(new ShapeStyle { Top = Color.Hex("#3B4A36"), Bottom = Color.Hex("#1E2A22"), Radius = 0 })).Fill().Under(root);
            a.Node.SetParent(root);
            a.Node.AnchoredPosition = new Vector2(0, 120);
        }));
        streak.Show(new UserProfileLite { userId = "u2", name = "鐵衛", icon = 1102, level = 32 }, 5);
        // No Clear comes before this second Make, because both alerts belong in one picture. Their
        // heights of 120 and -80 keep them apart.
        var revive = w.Make((ctx, root) => ReviveAlert.Build(ctx).GetComponent<ReviveAlert>()!.Also(a =>
        {
            a.Node.SetParent(root);
            a.Node.AnchoredPosition = new Vector2(0, -80);
        }));
        revive.Show(9, null);
        Shot(host, "alerts.png", 1f);

        // Checks file sizes after every scene is drawn, so one empty picture does not keep the
        // later ones from being saved.
        Assert.All(_shots, p => Assert.True(new FileInfo(p).Length > 10_000, p));
    }

    [GameWindowFact]
    public void The_guild_boss_demo_draws()
    {
        _dir = SheetFolder.For("guild-boss-demo");
        using var texts = Texts();
        // The host is disposed in the finally block below, so a failed click or check does not
        // leave it on the window that other tests share.
        var host = new HomeWorld().Host(null, new PortraitWindow(window.Renderer));
        try
        {
            var page = host.Push<GuildBossMainPage>(InjectedObjectID.GuildBossMainPage);
            page.Setup();
            Shot(host, "page.png", 1f);
            page.OnClickEventBubble();
            Shot(host, "page-event-bubble.png");
            // The bubble is hidden by hand, as it is part of the page and CloseAllPopup is meant
            // for popups.
            page.eventBubblePopup!.SetActive(false);

            page.guildBossObjects[0].OnClick();
            // Gives the popup time to open, since Find needs it to be there.
            host.RunSeconds(0.4f);
            var conquest = host.Find<GuildBossConquestPopup>();
            // Ticks the third difficulty, so the picture shows a choice made by hand.
            conquest.difficultyCheckBoxes[2].toggle!.IsOn = true;
            Shot(host, "conquest.png");
            host.UIManager.CloseAllPopup();

            // Pairs a button's node name with the name of its picture. The buttons are clicked by
            // name, so renaming a node in the page breaks this loop.
            foreach (var (button, name) in new[] { ("DailyRewardButton", "daily-rewards"), ("RankingButton", "ranking-members"), ("RescueButton", "rescue"),
                ("ReportButton", "report-log"), ("ChestButton", "gift-boxes"), ("DescriptionButton", "description") })
            {
                host.Click(button);
                Shot(host, name + ".png", 1f);
                if (name == "ranking-members")
                {
                    // The ranking has two tabs. The first was just taken, and this switches to the
                    // guilds for a second picture.
                    host.Find<GuildBossRankingPopup>().OnClickGuildTab();
                    Shot(host, "ranking-guilds.png");
                }
                if (name == "rescue")
                {
                    // This button is inside the rescue popup, so it can be clicked only while that
                    // popup is open, before the closing at the end of the loop.
                    host.Click("RescueRecordButton");
                    Shot(host, "rescue-log.png");
                }
                if (name == "gift-boxes")
                {
                    var gifts = host.Find<GuildBossGiftBoxPopup>();
                    // Picks the box whose data has the id 1. A cell without data compares as null
                    // and is passed over, and First throws if no cell matches, so the demo data
                    // must contain that box.
                    gifts.giftBoxScrollview!.objectList.Select(c => c.GetComponent<GuildBossGiftBox>()!).First(b => b.boxData?.id == "1").OnClick();
                    Shot(host, "gift-box-opened.png");
                }
                // Closes whatever this round opened, and the wait lets it go before the next
                // button is clicked on the page beneath.
                host.UIManager.CloseAllPopup();
                host.RunSeconds(0.4f);
            }
            Assert.All(_shots, p => Assert.True(new FileInfo(p).Length > 10_000, p));
        }
        finally
        {
            host.Dispose();
        }
    }
}
