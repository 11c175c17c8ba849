/*
 * Draws the common icons, widgets and popups into captioned cells of a sheet and saves each sheet
 * as a picture. A test builds a host on the shared window's renderer, adds cells whose callbacks
 * instantiate and fill one widget each, runs frames or time so the widgets settle, and then
 * captures. The helpers Host, Popup, Icon and Catalogue hold the set-up that the sheets share. The
 * assertions cover no more than the size of the saved file, so the look itself has to be judged by
 * eye.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Ui.Common;

/// <summary>
/// Sheets of every common icon kind, widget and popup drawn in a real window with no art downloaded:
/// each shows its procedural look. SHEET_DIR keeps the pictures for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class WidgetSheetTests(GameWindowFixture window)
{
    /// <summary>
    /// Each row is a key, a comma and the text, ended by a line break. The rows follow
    /// WidgetTexts.Csv directly, so that block has to end with a line break as well. A caption that
    /// a widget looks up by key needs its row here or there.
    /// </summary>
    const string Texts =
        WidgetTexts.Csv +
        "item_name_1002009,初級經驗書\nitem_name_1091205,雅典娜之魂\nitem_name_1004001,體力藥水\nhero_name_1401,赫拉\n" +
        "skinName_1205_2,星夜禮服\nplayerIcon_1401,赫拉頭像\nPlayerIconBorder_12,黃金邊框\ncommon_itemName_ITEM,道具\n" +
        "MultiBoss_Stamina_NextRegen,下一點恢復\nMultiBoss_Stamina_FullyRegen,全部恢復\n" +
        "CharacterSkinPreview_title,造型預覽\nRare_rate_1,稀有\nCharacterSkinPreview_desc_1,穿上星夜禮服的雅典娜。\nCharacterSkinPreview_desc_2,購買後可於英雄資訊頁更換造型。\n" +
        "Func_name_ClanTower,氏族之塔\nGameSystemReqiureLevelTitle_Tower,試煉之塔\nGameSystemReqiureLevelDescription_Tower,挑戰層層強敵\n" +
        "GameSystemReqiureLevelTitle_Arena,競技場\nGameSystemReqiureLevelDescription_Arena,與玩家一較高下\n" +
        "help_title,玩法說明\n";

    /// <summary>
    /// Builds a loaded game host around the given account and items, with settings served from
    /// memory under the paths where the game looks for them. The settings and services are supplied
    /// in the callback, before Loaded is called on the finished host.
    /// </summary>
    static ScreenHost Host(IRenderer renderer, FakeAccount account, FakeUserItems? items = null) => WidgetWorld.Host(items, account, more: o =>
    {
        // Level 11 is the level of the accounts in the popup tests, and their 650 experience lies
        // between the totals 600 and 900 of these two rows.
        o.SettingsFiles["/ConfigData/UserLevelSetting.json"] =
            """[{"level":11,"totalExp":600,"staminaMax":54,"levelUpStamina":7},{"level":12,"totalExp":900,"staminaMax":56,"levelUpStamina":8}]""";
        // Both required levels are above the level 11 of the popup accounts, so each system still
        // lies ahead of the player.
        o.SettingsFiles["/ConfigData/GameSystemReqiureLevelSetting.json"] = """[{"systemKey":"Tower","requireLevel":12},{"systemKey":"Arena","requireLevel":15}]""";
        // Holds the item ids that the sheets draw, including 1005004, which appears as a guild
        // coin and not as a plain item.
        o.SettingsFiles["/ConfigData/ItemSetting.json"] = """
            [{"itemId":"1002001","rarity":3,"iconPath":"Item_1002001.png","itemType":2},
             {"itemId":"1002009","rarity":4,"iconPath":"Item_1002009.png","itemType":2},
             {"itemId":"1091205","rarity":4,"iconPath":"Item_1091205.png","itemType":3},
             {"itemId":"1005004","rarity":2,"iconPath":"Item_1005004.png","itemType":4},
             {"itemId":"1004001","rarity":2,"iconPath":"Item_1004001.png","itemType":0}]
            """;
        o.AddServices(s =>
        {
            // One instance serves the whole host, so the widgets that ask for the battle power
            // read the same two numbers.
            var power = new FakePower { power = 1_234_567, origin = 1_120_400 };
            s.AddSingleton<IBattlePower>(power);
            s.AddSingleton<UIMemoryPool>();
            s.AddSingleton<IPlayerPrefs>(new FakePrefs());
        });
    }, renderer: renderer).Loaded();

    /// <summary>
    /// Creates a popup from its template and returns it for the caller to fill. The type T must
    /// match the component that the template for this id carries, or the next access fails on null.
    /// </summary>
    static T Popup<T>(ScreenHost host, string id, Node parent) where T : PopupContainerBase
    {
        var node = host.Template(id).Instantiate(host.Services, parent);
        var popup = node.GetComponent<T>()!;
        // Switched off before a frame is run, so the popup is captured at rest and not part of the
        // way through its opening.
        popup.noAnimation = true;
        return popup;
    }

    /// <summary>
    /// Fills an icon and returns its controller, so that a caller can go on to mark it as selected
    /// or claimed. A null item is allowed and gives the empty slot.
    /// </summary>
    static ItemIconController Icon(ScreenHost host, Node parent, ItemData? item, float scale = 1)
    {
        var node = host.Template(InjectedObjectID.ItemIconController).Instantiate(host.Services, parent);
        // Equal minimum and maximum anchors pin the icon to the middle of the cell instead of
        // stretching it with the cell.
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
        var icon = node.GetComponent<ItemIconController>()!;
        icon.Setup(item, null, null, scale, scale, true, true);
        return icon;
    }

    [GameWindowFact]
    public void Icons_heroes_bars_and_widgets()
    {
        // Using declarations are disposed in reverse order, so the host goes down before its texts
        // are removed.
        using var texts = new LocalizationScope(Texts);
        var account = new FakeAccount();
        using var host = Host(window.Renderer, account);
        var sheet = new Sheet(host.Loop, 200);

        (string caption, ItemData? item)[] items =
        [
            ("鑽石", new(AssetType.GEM, "", 2500)), ("金幣", new(AssetType.GOLD, "", 12_345_678)), ("經驗", new(AssetType.USER_EXP, "", 800)),
            ("體力", new(AssetType.USER_ENERGY, "", 60)), ("強化石", new(AssetType.ITEM, "1002001", 12)), ("經驗書", new(AssetType.ITEM, "1002009", 3)),
            ("公會幣", new(AssetType.GUILD_COIN, "1005004", 150)), ("友情點", new(AssetType.FD_POINT, "", 40)), ("活躍", new(AssetType.DAILY_ACTIVITY_POINT, "", 20)),
            ("英雄", new(AssetType.HERO, "1205", 1)), ("英雄碎片", new(AssetType.HERO_SHARD, "1401", 30)), ("英雄之魂", new(AssetType.ITEM, "1091205", 1)),
            ("造型", new(AssetType.SKIN, "1205::2", 1)), ("頭像", new(AssetType.PROFILE_ICON, "1401", 1)), ("頭像框", new(AssetType.PROFILE_ICON_BORDER, "12", 1)),
            ("星幣", new(AssetType.REAL_MONEY, "", 6)), ("空格", null),
        ];
        // Adds one cell for each kind of asset. Ids follow the kind: a skin joins hero and skin
        // number as "1205::2", a shard uses the hero id, and currencies leave the id empty.
        foreach (var (caption, item) in items) sheet.Cell(caption, 120, 120, cell => Icon(host, cell, item));
        // The mark is set after Icon has run Setup, so it is applied to a filled icon; the claimed
        // cell below works the same way.
        sheet.Cell("已選", 120, 120, cell => Icon(host, cell, new ItemData(AssetType.GEM, "", 100)).SetSelected(true));
        sheet.Cell("已領取", 120, 120, cell => Icon(host, cell, new ItemData(AssetType.GOLD, "", 500)).SetClaimed(true));

        sheet.NewRow();
        sheet.Cell("覺醒英雄", 120, 170, cell =>
        {
            var hero = host.Template(InjectedObjectID.HeroIconController).Instantiate(host.Services, cell).GetComponent<HeroIconController>()!;
            // Seven stars and an awakening of 3 are given together, so the icon has to choose how
            // to show both.
            hero.Setup(new UserHero { heroId = "1401", rarity = HeroRarity.SSR, star = 7, awakening = 3 });
            hero.SetName("赫拉");
            hero.inTeam!.SetActive(true);
        });
        sheet.Cell("陣營", 120, 120, cell => host.Template(InjectedObjectID.HeroIconController).Instantiate(host.Services, cell).GetComponent<HeroIconController>()!.SetupAvatar(Campsite.OCEAN, true));
        // Passing false gives the locked look that the caption names; the camp cell before it
        // passes true.
        sheet.Cell("未解鎖", 120, 120, cell => host.Template(InjectedObjectID.HeroIconController).Instantiate(host.Services, cell).GetComponent<HeroIconController>()!.SetupAvatar(HeroGender.F, false));
        sheet.Cell("派遣條件", 96, 96, cell =>
        {
            var c = host.Template(InjectedObjectID.ConditionController).Instantiate(host.Services, cell).GetComponent<ConditionController>()!;
            // Rarity, stars and camp are all set, so one cell shows the three conditions side by
            // side.
            c.Setup(new CampaignTowerDispatchTaskConditionSetting { heroRarity = HeroRarity.SSR, star = 5, campsite = Campsite.THEBES });
            c.SetTick(true);
        });
        sheet.Cell("星級", 200, 60, cell =>
        {
            // Build is called directly here, without a template, so the row has no parent until
            // SetParent puts it into the cell.
            var row = HeroStarListBase.Build(7, 26);
            row.SetParent(cell);
            var stars = row.GetComponent<HeroStarListBase>()!;
            // Set before Setup, which decides on the unlit stars; with four stars the others are
            // drawn switched off.
            stars.needDisplayOff = true;
            stars.Setup(HeroRarity.SR, 4, 0);
        });
        sheet.Cell("覺醒星級", 200, 60, cell =>
        {
            var row = HeroStarListBase.Build(5, 30);
            row.SetParent(cell);
            // With an awakening above zero the row shows large awakening stars, three here, in
            // place of the seven ordinary ones.
            row.GetComponent<HeroStarListBase>()!.Setup(HeroRarity.UR, 7, 3);
        });
        sheet.Cell("英雄屬性", 516, 86, cell =>
            new UiTemplate("hs", HeroStatCellGroup.Build).Instantiate(host.Services, cell).GetComponent<HeroStatCellGroup>()!
                .Setup(new HeroStat(new() { [StatType.HP] = 152_300, [StatType.ATK] = 8_450, [StatType.PHY_DEF] = 1_200, [StatType.MAG_DEF] = 980 })));

        sheet.NewRow();
        sheet.Cell("屬性列表", 520, 150, cell =>
        {
            var group = new UiTemplate("sc", StatCellGroup.Build).Instantiate(host.Services, cell).GetComponent<StatCellGroup>()!;
            // The second dictionary holds the added values. ATK alone has one, so its row shows an
            // addition of 60 and the other rows do not. ODD gives a background to the first and
            // third rows.
            group.Setup(new Dictionary<string, float> { ["HP"] = 15230, ["ATK"] = 845, ["EVA_RATE"] = 12 }, new() { ["ATK"] = 60 }, true, CellBGType.ODD);
        });

        // Names and sprites are partly written during later frames, so capturing straight after
        // building would show unfinished cells.
        host.RunFrames(4);
        var first = sheet.Capture("icons-sheet.png");
        // Catches a capture that failed or came out almost empty; it says nothing about whether
        // the layout is right.
        Assert.True(new FileInfo(first).Length > 10_000);
    }

    [GameWindowFact]
    public void Bars_progress_and_small_widgets()
    {
        using var texts = new LocalizationScope(Texts);
        var account = new FakeAccount();
        var items = new FakeUserItems { Gems = 12_580, Gold = 3_456_789, Energy = 96 };
        using var host = Host(window.Renderer, account, items);
        var sheet = new Sheet(host.Loop, 200);
        sheet.Cell("進度條", 400, 40, cell => new UiTemplate("p", CommonProcessBar.Build).Instantiate(host.Services, cell).GetComponent<CommonProcessBar>()!.SetProcess(7, 10));
        sheet.Cell("數值條", 400, 40, cell => new UiTemplate("v", ValueBar.Build).Instantiate(host.Services, cell).GetComponent<ValueBar>()!.SetValue(2_500_000, 4_000_000, true));
        sheet.Cell("戰力", 360, 64, cell => host.Template(InjectedObjectID.CommonBattlePowerBar).Instantiate(host.Services, cell).GetComponent<CommonBattlePowerBar>()!.SetValue(35210, 1280));
        sheet.NewRow();
        sheet.Cell("總戰力", 260, 56, cell => new UiTemplate("t", CommonPowerTopBar.Build).Instantiate(host.Services, cell));
        // The three currencies cover three uses of the add button: energy asks for the default
        // action, gold passes no action and gems bring their own callback.
        sheet.Cell("貨幣列", 700, 64, cell =>
        {
            var bar = new UiTemplate("nav", CurrencyNavbar.Build).Instantiate(host.Services, cell).GetComponent<CurrencyNavbar>()!;
            bar.AddDisplayCurrency((int)AssetType.USER_ENERGY, "", 0, addDefaultAddButtonAction: true);
            bar.AddDisplayCurrency((int)AssetType.GOLD, "", 0, isUser: false);
            bar.AddDisplayCurrency((int)AssetType.GEM, "", 0, () => { });
        });
        sheet.NewRow();
        sheet.Cell("寶箱進度", 600, 150, cell =>
        {
            var bar = new UiTemplate("b", TreasureRewardProgressBar.Build).Instantiate(host.Services, cell).GetComponent<TreasureRewardProgressBar>()!;
            bar.SetupProgressBar([10, 20, 30], -1, true, null, null);
            // Comes after the set-up, which creates the reward cells. A progress of 22 passes the
            // marks at 10 and 20 but not the one at 30.
            bar.UpdateProgress(22);
            // Index 1 is the mark at 20, which has been reached, so the bar shows a claimed cell
            // beside a reached and an unreached one.
            bar.rewardProgressCells[1].SetClaimed();
        });
        sheet.Cell("獎勵進度", 600, 150, cell =>
        {
            var bar = new UiTemplate("c", TreasureRewardProgressBarCustom.Build).Instantiate(host.Services, cell).GetComponent<TreasureRewardProgressBarCustom>()!;
            // Marks and rewards are matched by index, so both arrays need the same length: 10 goes
            // with gold, 30 with gems and 60 with the hero.
            bar.SetupProgressBar([10, 30, 60], [new[] { new ItemData(AssetType.GOLD, "", 1000) }, new[] { new ItemData(AssetType.GEM, "", 50) }, new[] { new ItemData(AssetType.HERO, "1205", 1) }],
                -1, true, 0.5f, 0.5f, null, null, null, null, null);
            // At 35 the first two marks have been passed and the hero at 60 is still ahead.
            bar.UpdateProgress(35);
        });

        sheet.NewRow();
        sheet.Cell("寶箱", 600, 150, cell =>
        {
            var bar = new UiTemplate("d", TreasureRewardProgressBarStyle2.Build).Instantiate(host.Services, cell).GetComponent<TreasureRewardProgressBarStyle2>()!;
            // The reward list has one entry per mark even though each is null, which leaves the
            // chests without items to show.
            bar.SetupProgressBar([10, 20, 40], [null, null, null], -1, true, null, null, null);
            bar.UpdateProgress(25);
            // Claims the mark at 10. With progress at 25 the three chests show claimed, reached
            // and not yet reached.
            bar.rewardProgressCells[0].SetClaimed();
        });
        sheet.Cell("目錄", 260, 300, cell => Catalogue(host, cell));
        sheet.Cell("恢復倒數", 330, 104, cell =>
        {
            var bubble = new UiTemplate("cd", CommonCountDownBubble.Build).Instantiate(host.Services, cell).GetComponent<CommonCountDownBubble>()!;
            // Moves the bubble's popup to the origin of its anchor, so that it is drawn inside the
            // cell and not at its usual offset; the item bubble below needs the same.
            bubble.popup!.AnchoredPosition = Vector2.Zero;
            // The start time is taken as three minutes before now, so the bubble is drawn part of
            // the way through a count whenever the test runs.
            bubble.SetupTimer("下一點恢復", "全部恢復", 2, 5, DateTime.UtcNow.AddMinutes(-3), 10);
        });

        sheet.NewRow();
        sheet.Scaled("提示", 620, 90, 0.8f, cell =>
        {
            var alert = host.Template(InjectedObjectID.CommonAlertBar).Instantiate(host.Services, cell).GetComponent<CommonAlertBar>()!;
            alert.Setup("體力不足，請稍後再試", 60);
        });
        sheet.Cell("道具氣泡", 380, 210, cell =>
        {
            var bubble = new UiTemplate("b", ItemInfoBubble.Build).Instantiate(host.Services, cell).GetComponent<ItemInfoBubble>()!;
            bubble.popup!.AnchoredPosition = Vector2.Zero;
            bubble.Setup(new ItemData(AssetType.ITEM, "1002001", 1));
        });
        sheet.Cell("獲得", 420, 130, cell =>
        {
            // A centred node of fixed size gives the label an area of its own to lie in,
            // independent of the size of the cell.
            var centre = UI.Node("Centre").Anchor(AnchorPreset.Center).Size(420, 90).Under(cell).Node;
            host.Template(InjectedObjectID.ItemListLabel).Instantiate(host.Services, centre).GetComponent<ItemListLabel>()!.Setup(new ItemData(AssetType.GOLD, "", 1200), 0);
        });

        // Advances by time and not by a number of frames, so that widgets that move or count with
        // time reach a comparable state at each capture.
        host.RunSeconds(0.3f);
        var shot = sheet.Capture("widgets-sheet.png");
        Assert.True(new FileInfo(shot).Length > 10_000);
    }

    /// <summary>
    /// Builds a two-level menu by hand. Headers and entries are siblings in one column; what makes
    /// an entry belong to a header is the link in both directions, selectMenu on the child and
    /// cells on the parent.
    /// </summary>
    static void Catalogue(ScreenHost host, Node cell)
    {
        var content = UI.Column("Catalog", spacing: 4, controlSize: true).Fill().Under(cell).Node;
        var column = content.GetComponent<VerticalLayoutGroup>()!;
        // Rows keep their own height and fill the width, so a collapsed group leaves no stretched
        // rows behind.
        column.ChildForceExpandHeight = false;
        column.ChildForceExpandWidth = true;
        var controller = content.AddComponent<CatalogController>();
        // Counts on across the groups, so ids are unique in the whole menu: 0 to 2 in the first
        // group, 3 and 4 in the second.
        int id = 0;
        foreach (var (header, names) in new[] { ("個人排行", new[] { "等級", "戰力", "關卡" }), ("公會排行", new[] { "公會等級", "公會戰" }) })
        {
            var parent = new UiTemplate("p", CatalogParentCell.Build).Instantiate(host.Services, content).GetComponent<CatalogParentCell>()!;
            parent.catalogController = controller;
            controller.cells.Add(parent);
            parent.button!.SetText(header);
            foreach (var name in names)
            {
                var child = new UiTemplate("c", CatalogChildCell.Build).Instantiate(host.Services, content).GetComponent<CatalogChildCell>()!;
                child.selectMenu = parent;
                child.Setup(id++);
                child.SetText(name);
                parent.cells.Add(child);
                if (name == "關卡") child.SetLocked(true, true);
            }
            // Done once the group's children have been added, because collapsing and expanding
            // work on the cells the parent knows. The sheet then shows one open and one closed
            // group.
            if (header == "公會排行") parent.CollapseAll();
            else parent.ExpandAll();
        }
        // Selects the entry with id 1, the second of the open group, by pushing it into the
        // parent's subject. This comes last, when controller, parents and children are all linked.
        controller.cells[0].selectingCell.OnNext(controller.cells[0].cells[1]);
    }

    [GameWindowFact]
    public void Common_popups()
    {
        using var texts = new LocalizationScope(Texts);
        var account = new FakeAccount { currentUserProfile = new() { level = 11, exp = 650, ap = 60, power = 1_234_567 } };
        using var host = Host(window.Renderer, account);
        var sheet = new Sheet(host.Loop, 200);
        // Popups are built at full size and drawn at this scale, so that several fit in a row;
        // taller ones multiply it by a further factor.
        const float s = 0.48f;

        sheet.Scaled("確認", 620, 400, s, cell => Popup<CommonConfirmPopup>(host, InjectedObjectID.CommonConfirmPopup, cell)
            .Setup("離開公會", "確定要離開公會嗎？離開後二十四小時內無法加入其他公會。", () => { }));
        sheet.Scaled("購買數量", 620, 470, s, cell =>
        {
            var p = Popup<CommonConfirmPopup>(host, InjectedObjectID.CommonConfirmPopup, cell);
            // Fills the confirm popup in its item form, with a quantity to buy and a line of
            // explanation; the reminder group is then switched on as an addition to it.
            p.SetupItem("購買", new ItemData(AssetType.ITEM, "1004001", 1), 3, 10, "每份恢復 60 點體力", () => { });
            p.ShowRemindGroup();
        });
        sheet.Scaled("說明", 620, 400, s, cell => Popup<CommonDescriptionPopup>(host, InjectedObjectID.CommonDescriptionPopup, cell)
            .SetText("每日 21:00 重置挑戰次數。\n勝利可獲得競技幣，用於兌換稀有道具。"));
        sheet.Scaled("分頁說明", 660, 740, s * 0.82f, cell => Popup<CommonMultiDescriptionPopup>(host, InjectedObjectID.CommonMultiDescriptionPopup, cell)
            .Setup("召喚機率", ["英雄", "道具", "規則"], ["SSR 英雄 2%\nSR 英雄 18%\nR 英雄 80%", "道具機率", "規則說明"]));

        sheet.NewRow();
        sheet.Scaled("獎勵", 660, 520, s, cell => Popup<CommonRewardPopup>(host, InjectedObjectID.CommonRewardPopup, cell)
            .Setup([new(AssetType.GEM, "", 300), new(AssetType.GOLD, "", 50000), new(AssetType.HERO, "1205", 1), new(AssetType.ITEM, "1002001", 5)], ""));
        sheet.Scaled("獲取途徑", 620, 440, s, cell => Popup<CommonRedirectPopup>(host, InjectedObjectID.CommonRedirectPopup, cell)
            .Setup(new ItemData(AssetType.ITEM, "1002001", 1)));
        sheet.Scaled("選擇", 620, 500, s, cell => Popup<CommonSelectionPopup>(host, InjectedObjectID.CommonSelectionPopup, cell)
            .Setup("自動戰鬥", "戰鬥結束後：", "可隨時更改", new Dictionary<string, string> { ["next"] = "繼續下一關", ["retry"] = "重複本關", ["stop"] = "停止" }, false, null));
        sheet.Scaled("新功能", 580, 480, s, cell => Popup<ProcessUnlockPopup>(host, InjectedObjectID.ProcessUnlockPopup, cell).Setup(FunctionLock.ClanTower));

        // Time passes although the popups' own animation is off, which lets late texts, layouts
        // and timed parts inside them settle before the capture.
        host.RunSeconds(0.45f);
        var first = sheet.Capture("popups-sheet-1.png");
        Assert.True(new FileInfo(first).Length > 10_000);
    }

    [GameWindowFact]
    public void More_common_popups()
    {
        using var texts = new LocalizationScope(Texts);
        var account = new FakeAccount { currentUserProfile = new() { level = 11, exp = 650, ap = 60, power = 1_234_567 } };
        using var host = Host(window.Renderer, account);
        var sheet = new Sheet(host.Loop, 200);
        const float s = 0.6f;
        // Level 10 rises to 11 and energy from 53 to 60. The difference of 7 matches
        // levelUpStamina for level 11 in Host, and 60 matches the account's ap.
        sheet.Scaled("等級提升", 620, 500, s, cell => Popup<LevelUpPopup>(host, InjectedObjectID.LevelUpPopup, cell).SetData(10, 53, 11, 60));
        sheet.Scaled("道具詳情", 460, 280, s * 1.2f, cell =>
        {
            var p = Popup<CommonItemDetailPopup>(host, InjectedObjectID.CommonItemDetailPopup, cell);
            p.Setup(new ItemData(AssetType.ITEM, "1002001", 12));
        });
        sheet.Scaled("道具列表", 640, 640, s * 0.82f, cell => Popup<ItemListPopup>(host, InjectedObjectID.ItemListPopup, cell)
            .Setup([new(AssetType.GEM, "", 300), new(AssetType.GOLD, "", 50000), new(AssetType.USER_EXP, "", 900), new(AssetType.ITEM, "1002001", 5),
                new(AssetType.ITEM, "1002009", 2), new(AssetType.GUILD_COIN, "1005004", 40), new(AssetType.USER_ENERGY, "", 60)], "commonpopup_reward", null));
        // Set up without a skin, so this cell shows what the preview draws when it is given no
        // data.
        sheet.Scaled("造型預覽", 620, 780, s * 0.72f, cell => Popup<CharacterSkinPreviewPopup>(host, InjectedObjectID.CharacterSkinPreviewPopup, cell).Setup(null));

        sheet.NewRow();
        sheet.Scaled("玩法說明", 660, 880, s * 0.6f, cell => Popup<HelpInfoPopup>(host, InjectedObjectID.HelpInfoPopup, cell).Setup("None", "help_title", "", "help_content"));
        // Needs no Setup call; the popup is drawn as its template and the host's services leave
        // it.
        sheet.Scaled("畫面設定", 640, 780, s * 0.62f, cell => Popup<PostProcessController>(host, InjectedObjectID.PostProcessSettingPopup, cell));
        sheet.Scaled("戰力提升", 440, 200, s * 1.2f, cell =>
        {
            // Instantiated directly and not through Popup, so noAnimation is not set and the
            // effect is caught 0.45 seconds into its run.
            var effect = host.Template(InjectedObjectID.FormationLevelUpEffect).Instantiate(host.Services, cell).GetComponent<FormationLevelUpEffect>()!;
            effect.Setup(new Dictionary<StatType, float> { [StatType.ATK] = 120, [StatType.HP] = 860 });
        });

        host.RunSeconds(0.45f);
        var shot = sheet.Capture("popups-sheet-2.png");
        Assert.True(new FileInfo(shot).Length > 10_000);
    }
}
