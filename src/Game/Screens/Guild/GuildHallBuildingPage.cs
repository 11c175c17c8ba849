/*
 * Runs the guild hall's building tab and the popup in which members claim hall-level rewards. The
 * page's Start subscribes to the tab bar and to the guild data, and both lead to OnChangeTabBar,
 * which redraws the tab and stores its id, level, next-level setting and required fund. The
 * upgrade click works from those stored values, so a redraw has to come first. In the popup, each
 * recycled cell compares its row's level with the guild's hall level. Upgrades and claims go out
 * through the GuildRequestWatch of the component that sends them, and the screen reacts only to a
 * successful reply.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Guild;

/// <summary>
/// The hall's building tab: one building per tab with its level and description, and for the president and vices the
/// next level's fund and guild level with the upgrade; the hall's tab opens the hall-level rewards.
/// </summary>
public sealed class GuildHallBuildingPage : Component
{
    public readonly UIManager uiManager;
    public readonly UserGuildManager userGuildManager;
    readonly GuildShopLevelSettingManager _shopLevels;
    readonly GuildWorshipSettingManager _worshipLevels;
    readonly ScreenOpener _screens;
    /// <summary>
    /// Created in the constructor but tied to this component's lifetime in Start, so it is released
    /// with the page.
    /// </summary>
    readonly GuildRequestWatch _requests;

    public TabBar? tabBar;
    /// <summary>
    /// Position in this array, the tab's index and the numeric value of GuildBuildingType are one
    /// and the same number; sprites follows the same order.
    /// </summary>
    public GuildHallBuildingAdminTabbarCell[] tabBarCells = [];
    public Art[] sprites = [];
    public ThemedImage? banner;
    public Node? upgradeRewardButton, memberGroup, upgradeGroup;
    public Text? buildingName, buildingDescription, costText, unlockText;
    /// <summary>
    /// Worked out once in Start and reused by each redraw to choose between the member and the
    /// manager view.
    /// </summary>
    public bool canManage;
    /// <summary>
    /// Null when the building has no setting for its next level, which also sends the upgrade click
    /// to its alert.
    /// </summary>
    public GuildBuildingRules.NextLevel? currentBuildingSetting;
    public int currentTabId, currentBuildingLevel, requireFund;
    public GuildBuildingRules.View shown;

    public GuildHallBuildingPage(IServiceProvider services, UIManager uiManager, UserGuildManager userGuildManager, GuildShopLevelSettingManager shopLevels,
        GuildWorshipSettingManager worshipLevels, PendingRequests pending)
    {
        this.uiManager = uiManager;
        this.userGuildManager = userGuildManager;
        _shopLevels = shopLevels;
        _worshipLevels = worshipLevels;
        _screens = new ScreenOpener(services, uiManager);
        _requests = new GuildRequestWatch(pending, uiManager, () => null);
    }

    public void Setup() { }

    protected override void Start()
    {
        _requests.AddTo(this);
        // The pattern takes in both positions before the && applies, so this reads as (president
        // or vice) and active. It has to be set before the subscriptions below, because an R3
        // property emits its current value on subscribing and the first redraw can run inside this
        // method.
        canManage = userGuildManager.GetUserPositionType() is GuildPositionType.PRESIDENT or GuildPositionType.VICE && userGuildManager.IsActiveMember();
        // The bar can hold no selected tab, hence the null check; the index alone is passed on,
        // since the page finds everything else by it.
        tabBar?.curTabbar?.Subscribe(cell => { if (cell != null) OnChangeTabBar(cell.index); }).AddTo(this);
        // New guild data redraws the tab that is already open, which is how a changed level or
        // fund reaches the screen. currentTabId starts at 0, so the first draw is the hall.
        userGuildManager.currentGuildData.Subscribe(_ => OnChangeTabBar(currentTabId)).AddTo(this);
        userGuildManager.EmitGetGuildLevelRewardRecord();
    }

    /// <summary>
    /// Looks up what the next level costs: a hall at level 3 asks for the setting of level 4, and a
    /// missing setting gives null, meaning no further level. The hall has no guild level to require
    /// and passes 0, while the alchemy court falls to the last case and has no next level here.
    /// </summary>
    GuildBuildingRules.NextLevel? NextOf(GuildBuildingType type, int level) => type switch
    {
        GuildBuildingType.HALL => userGuildManager.GetGuildHallLevelSetting(level + 1) is { } hall ? new(hall.fundCost, 0) : null,
        GuildBuildingType.SHOP => _shopLevels.GetSetting(GuildScreens.Num(level + 1)) is { } shop ? new(shop.fundCost, shop.requireGuildLevel) : null,
        GuildBuildingType.WORSHIP => _worshipLevels.GetSetting(GuildScreens.Num(level + 1)) is { } worship ? new(worship.fundCost, worship.requireGuildLevel) : null,
        _ => null,
    };

    /// <summary>
    /// Redraws the whole tab, not just what changed, so it serves a tab switch and new guild data
    /// alike.
    /// </summary>
    public void OnChangeTabBar(int id)
    {
        // Without a guild, or with an id outside 0 to 3, nothing is touched, and the stored tab
        // and the texts stay as they were.
        if (userGuildManager.currentGuildData.CurrentValue is not { } guild || id is < 0 or > 3) return;
        currentTabId = id;
        var type = (GuildBuildingType)id;
        if (banner != null && id < sprites.Length) banner.Art = sprites[id];
        upgradeRewardButton?.SetActive(id == 0);
        // Refreshes the level on the other tabs too, since new guild data may have raised any
        // building. The alchemy court is passed over, so its label keeps the empty text it was
        // built with.
        for (var i = 0; i < tabBarCells.Length; i++)
            if ((GuildBuildingType)i != GuildBuildingType.ALCHEMY_COURT) tabBarCells[i].SetLevelText(GuildBuildingRules.LevelOf(guild, (GuildBuildingType)i));

        var level = GuildBuildingRules.LevelOf(guild, type);
        // The rules decide in one place which groups and texts show; the lines below only copy
        // that answer to the nodes.
        shown = GuildBuildingRules.For(type, guild, canManage, NextOf(type, level));
        currentBuildingSetting = shown.Next;
        currentBuildingLevel = level;
        // Falls to 0 when there is no next level, so the upgrade click has to test the setting as
        // well as the fund.
        requireFund = shown.Next?.FundCost ?? 0;
        var stem = GuildBuildingRules.Stem(type);
        if (buildingName != null) buildingName.Value = Localization.Format("GuildHallBuildingPage" + stem + "Level", level);
        // Each level has its own description: at level 2 the key ends in Desc_Level2. The
        // invariant culture keeps the number in the key the same under any device language.
        if (buildingDescription != null)
            buildingDescription.Value = Localization.Get(string.Format(CultureInfo.InvariantCulture, "GuildHallBuildingPage" + stem + "Desc_Level{0}", level));
        // Written only when a next level exists; otherwise the old text remains and its visibility
        // is left to the rules' answer below.
        if (shown.Next is { } next && unlockText != null) unlockText.Value = Localization.Format("GuildHallBuildingPageRequireGuildLevel", next.RequireGuildLevel);
        // Written even without a next level, then with a cost of 0; whether it is seen is decided
        // by CostText below.
        if (costText != null) costText.Value = Localization.Format("GuildHallBuildingPageRequireFund", GuildBuildingRules.FundAmounts(guild.guildFund, requireFund, shown.Enough));
        memberGroup?.SetActive(shown.MemberGroup);
        upgradeGroup?.SetActive(shown.UpgradeGroup);
        unlockText?.Node.SetActive(shown.UnlockText);
        costText?.Node.SetActive(shown.CostText);
    }

    /// <summary>
    /// Checks the values of the last redraw, then sends the upgrade of the open tab's building with
    /// its cost.
    /// </summary>
    public void OnClickUpgradeButton()
    {
        var guild = userGuildManager.currentGuildData.CurrentValue;
        // No next level, no guild and too little fund all end in the same alert. A fund equal to
        // the cost passes: 500 against 500 is sent, 499 is not.
        if (currentBuildingSetting == null || guild == null || guild.guildFund < requireFund)
        {
            uiManager.ShowAlert(Localization.Get("GuildHallBuildingPageNotEnoughFundAlert"), 2);
            return;
        }
        // Held in a local so the reply names the building that was tapped, even if the player has
        // changed tabs by then.
        var type = (GuildBuildingType)currentTabId;
        // The request is wrapped in a lambda, so it is the watch that starts it. AddTo ends the
        // subscription with the page, and a reply that is not ok shows nothing from here.
        _requests.Send(UserGuildManager.BuildingLvUp, () => userGuildManager.EmitBuildingLvUp(type, requireFund).Subscribe(ok =>
        {
            if (!ok) return;
            uiManager.ShowAlert(Localization.Format("GuildHallBuildingPageUpgradeSuccessAlert", Localization.Get("GuildHallBuildingPage" + type), currentBuildingLevel), 2);
        }).AddTo(this));
    }

    /// <summary>
    /// Setup runs as a callback on the opened node, because the popup's rows can only be filled
    /// once it has been built.
    /// </summary>
    public void OnClickRewardPopup() =>
        _screens.OpenPopup(InjectedObjectID.GuildHallBuildingRewardPopup, n => ScreenSetup.Call<GuildHallBuildingRewardPopup>(n, p => p.Setup()));

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(GuildHallBuildingPage)).Fill().Node;
        var page = ctx.Add<GuildHallBuildingPage>(root);
        // The order has to match the numeric values of GuildBuildingType, because a tab's index is
        // cast straight to that type.
        string[] labels =
        [
            Localization.Get("GuildHallBuildingPageHALL", "大廳"), Localization.Get("GuildHallBuildingPageALCHEMY_COURT", "煉金所"),
            Localization.Get("GuildHallBuildingPageSHOP", "商店"), Localization.Get("GuildHallBuildingPageWORSHIP", "祈福殿"),
        ];
        // The tabs keep within the building card below them (ten units in from the content's edges).
        var bar = TabBarTemplates.Build(root, "TabBar", labels, new Vector2(134, 90), spacing: 8);
        bar.Node.AnchorMin = bar.Node.AnchorMax = bar.Node.Pivot = new Vector2(0.5f, 1);
        bar.Node.AnchoredPosition = new Vector2(0, -14);
        // Four tabs of 134 with three gaps of 8 come to 560, so a change to the tab width, the
        // spacing or the number of tabs needs a new width here.
        bar.Node.SizeDelta = new Vector2(560, 90);
        page.tabBar = bar;
        // The projection does real work for each tab: it adds a component, a label and a
        // subscription. ToArray at its end runs it once per tab, in order; left lazy, it would
        // repeat that work on each pass.
        page.tabBarCells = bar.cells.Select(cell =>
        {
            var admin = cell.Node.AddComponent<GuildHallBuildingAdminTabbarCell>();
            // Lifts the name off the lower 40 percent of the tab. In a tab 90 high that is 36,
            // exactly what the level label takes up: 8 from the bottom plus a height of 28.
            if (cell.text != null) cell.text.Node.AnchorMin = new Vector2(0, 0.4f);
            admin.levelText = Themed.Label("LevelText", "", TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 8).Height(28)
                .Under(cell.Node).Node.GetComponent<Text>();
            // The level is in the tab's own ink, as its name is: a muted caption does not read on the plates.
            var level = admin.levelText!;
            // Follows the tab's state for as long as the tab's own component lives, with states
            // other than Selected and Block taking the normal colour.
            cell.state.Subscribe(state => level.Color = state switch
            {
                TabbarCellState.Selected => cell.selectedColor, TabbarCellState.Block => cell.blockColor, _ => cell.normalColor,
            }).AddTo(admin);
            return admin;
        }).ToArray();

        // One emblem per tab, in tab order. They have to exist before the banner below, which
        // starts with the first one.
        page.sprites =
        [
            new EmblemArt(MaskShape.Hexagon, Color.Hex("#3A6FD8"), UiTheme.Colors.Gold, "廳"),
            new EmblemArt(MaskShape.Drop, Color.Hex("#8A4FC8"), UiTheme.Colors.Gold, "煉"),
            new EmblemArt(MaskShape.Circle, Color.Hex("#D8902E"), UiTheme.Colors.Gold, "商"),
            new EmblemArt(MaskShape.Diamond, Color.Hex("#2E9E6A"), UiTheme.Colors.Gold, "福"),
        ];
        var card = Themed.Panel("BuildingPanel", PanelStyle.Dark).Fill().Stretch(10, 20, 10, 120).Under(root).Node;
        page.banner = Themed.Image("Banner", page.sprites[0]).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -30).Size(260, 260).Under(card).Node.GetComponent<ThemedImage>();
        var reward = GuildViews.Button(card, "UpgradeRewardButton", Localization.Get("GuildHallBuildingPageRewardButton", "等級獎勵"), ButtonStyle.Secondary, -100, -60, 160, 60, AnchorPreset.TopRight);
        reward.onClick += page.OnClickRewardPopup;
        page.upgradeRewardButton = reward.Node;
        page.buildingName = GuildViews.Text(card, "BuildingName", 0, -320, 500, 50, TextRole.Heading, TextAnchor.MiddleCenter, AnchorPreset.Top);
        page.buildingName.MaxSize = page.buildingName.FontSize = UiTheme.TextSize.Title;
        // Fills what is left between the name and the foot: 370 from the top is where the name's
        // row ends (320 plus 50), and 330 from the bottom clears the foot, which reaches 30 plus
        // 290, or 320.
        page.buildingDescription = PopupParts.BodyText(card, "BuildingDescription", 30, 330, 30, 370);
        page.buildingDescription.Wrap = true;

        var foot = UI.Node("Foot").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 30).Height(290).Under(card).Node;
        page.costText = GuildViews.Text(foot, "CostText", 0, -30, 500, 44, TextRole.Body, TextAnchor.MiddleCenter, AnchorPreset.Top);
        page.unlockText = GuildViews.Text(foot, "UnlockText", 0, -90, 500, 44, TextRole.Body, TextAnchor.MiddleCenter, AnchorPreset.Top);
        page.unlockText.Color = UiTheme.Colors.Negative;
        var upgrade = UI.Node("UpgradeGroup").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -70).Height(100).Under(foot).Node;
        var button = GuildViews.Button(upgrade, "UpgradeButton", Localization.Get("GuildHallBuildingPageUpgrade", "升級"), ButtonStyle.Primary, 0, 0, 240, 76);
        button.onClick += page.OnClickUpgradeButton;
        page.upgradeGroup = upgrade;
        // Lies 20 to 120 below the foot's top and the upgrade group 70 to 170, so the two overlap;
        // the layout depends on OnChangeTabBar showing the one that fits the player.
        var member = UI.Node("MemberGroup").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -20).Height(100).Under(foot).Node;
        GuildViews.Text(member, "MemberHint", 0, -40, 520, 60, TextRole.Secondary, TextAnchor.MiddleCenter, AnchorPreset.Top).Value =
            Localization.Get("GuildHallBuildingPageMemberHint", "會長與副會長可以升級建築");
        page.memberGroup = member;
        return root;
    }
}

/// <summary>The level line of a building's tab.</summary>
public sealed class GuildHallBuildingAdminTabbarCell : Component
{
    public Text? levelText, unlockText;

    /// <summary>
    /// Called by the page's redraw for each tab except the alchemy court's.
    /// </summary>
    public void SetLevelText(int level)
    {
        if (levelText != null) levelText.Value = Localization.Format("GuildHallBuildingPageBuildingLevel", level);
    }
}

/// <summary>The rewards each hall level grants to members, each claimed once the guild has reached its level.</summary>
public sealed class GuildHallBuildingRewardPopup : PopupContainer
{
    public const int VisibleRows = 5;
    /// <summary>
    /// Used for the list's cells and for the root of each row, which have to be the same size.
    /// </summary>
    public static readonly Vector2 RowSize = new(540, 140);

    public readonly UserGuildManager userGuildManager;
    readonly GuildHallLevelSettingManager _hallLevels;

    public UIScrollModule? scrollview;
    public UiTemplate? rowTemplate;
    public List<GuildMainTowerLevelSetting> shownRows = new();

    public GuildHallBuildingRewardPopup(IServiceProvider diContainer, UserGuildManager userGuildManager, GuildHallLevelSettingManager hallLevels) : base(diContainer)
    {
        this.userGuildManager = userGuildManager;
        _hallLevels = hallLevels;
    }

    public void Setup()
    {
        // Levels whose reward array is null or empty are left out, and the rest keep the order of
        // the config map. The result is stored even if the list has not been built.
        shownRows = _hallLevels.ConfigMap.Values.Where(r => r.rewards is { Length: > 0 }).ToList();
        if (scrollview == null || rowTemplate == null) return;
        var data = shownRows.Cast<object?>().ToList();
        // The first fill creates the cells and later ones only swap the data. After a fill without
        // rows the count is still 0, so the next call goes through SetData again.
        if (scrollview.objectList.Count > 0) scrollview.UpdateData(data, OnCell);
        else scrollview.SetData(VisibleRows, rowTemplate, data, OnCell);
        // Comes after the data, so a popup opened again starts from its first row.
        scrollview.ResetScrollViewPosition();
    }

    /// <summary>
    /// The scroll module calls this for each cell it binds; data of another type is ignored.
    /// </summary>
    static void OnCell(Node go, object? data)
    {
        if (data is GuildMainTowerLevelSetting row) go.GetComponent<GuildHallBuildingRewardCell>()?.Setup(row);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildHallBuildingRewardPopup>(ctx, nameof(GuildHallBuildingRewardPopup), 620, 900,
            Localization.Get("GuildHallBuildingRewardPopupTitle", "大廳等級獎勵"));
        var list = UIScrollModule.Build(ctx, "Scrollview", new Vector2(560, 780), RowSize, new Vector2(0, 10), new Padding(10, 0, 6, 6));
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        list.Node.AnchoredPosition = new Vector2(0, -30);
        list.Node.SetParent(panel);
        popup.scrollview = list;
        popup.rowTemplate = new UiTemplate(nameof(GuildHallBuildingRewardCell), GuildHallBuildingRewardCell.Build);
        return root;
    }
}

/// <summary>One hall level's rewards: claimable once the guild has the level, then claimed.</summary>
public sealed class GuildHallBuildingRewardCell : Component
{
    readonly IServiceProvider diContainer;
    public readonly UserGuildManager userGuildManager;
    public readonly UIManager uiManager;
    readonly GuildRequestWatch _requests;

    public UiTemplate? itemIconPrefab;
    public Text? reqLevelText;
    public Node? rewardHolder, notCompleteButton, claimedTag;
    public CommonButton? claimButton;
    /// <summary>
    /// Says only that the guild has reached the row's level; whether the reward has been taken is
    /// passed to SetClaimed separately.
    /// </summary>
    public bool canClaim;
    public GuildMainTowerLevelSetting? setting;

    public GuildHallBuildingRewardCell(IServiceProvider diContainer, UserGuildManager userGuildManager, UIManager uiManager, PendingRequests pending)
    {
        this.diContainer = diContainer;
        this.userGuildManager = userGuildManager;
        this.uiManager = uiManager;
        _requests = new GuildRequestWatch(pending, uiManager, () => null);
        itemIconPrefab = new ScreenOpener(diContainer, uiManager).Template(InjectedObjectID.ItemIconController);
    }

    protected override void Start() => _requests.AddTo(this);

    /// <summary>
    /// Converted anew from the current setting on each read, and empty while the cell has no row.
    /// </summary>
    ItemData[] Rewards => (setting?.rewards ?? []).Select(r => r.ToItemData()).ToArray();

    public void Setup(GuildMainTowerLevelSetting row)
    {
        // Has to come first, because the icons below are built from Rewards, which reads this
        // field.
        setting = row;
        if (reqLevelText != null) reqLevelText.Value = Localization.Format("GuildHallBuildingRewardCellLevelReq", row.level);
        // The old icons are copied to an array before they are destroyed, so the loop does not
        // walk a collection that is changing under it.
        if (rewardHolder != null && itemIconPrefab != null)
        {
            // A recycled cell shows its new row's rewards only.
            foreach (var child in rewardHolder.Children.ToArray()) child.Destroy();
            foreach (var item in Rewards)
            {
                var icon = itemIconPrefab.Instantiate(diContainer, rewardHolder);
                // Matches the holder's height of 84, which gives each icon a square slot; three of
                // them with gaps of 8 take 268 of its 340 width.
                icon.AddComponent<LayoutElement>().PreferredWidth = 84;
                icon.GetComponentInChildren<ItemIconController>(includeInactive: true)?.Setup(item, null, null, 0.7f, 0.7f, true, true);
            }
        }
        // With the hall at level 3, rows 1 to 3 can be claimed and row 4 cannot. Without guild
        // data the level counts as 0.
        canClaim = (userGuildManager.currentGuildData.CurrentValue?.hallLevel ?? 0) >= row.level;
        // Comes after canClaim is set, because SetClaimed reads it to choose the buttons.
        SetClaimed(userGuildManager.IsHallLevelRewardClaimed(row));
    }

    /// <summary>
    /// Gives three usual states: level not reached shows the "not reached" button, reached but
    /// unclaimed shows the claim button, and reached and claimed shows the tag.
    /// </summary>
    public void SetClaimed(bool isClaimed)
    {
        claimedTag?.SetActive(isClaimed);
        notCompleteButton?.SetActive(!canClaim);
        claimButton?.Node.SetActive(!isClaimed && canClaim);
    }

    /// <summary>
    /// Sends the claim for the cell's row, and does nothing while no row is bound. A failed reply
    /// leaves the claim button in place for another try.
    /// </summary>
    public void OnClickClaimButton()
    {
        if (setting is not { } row) return;
        _requests.Send(UserGuildManager.ClaimGuildLevelReward, () => userGuildManager.EmitClaimGuildLevelReward(row.level).Subscribe(ok =>
        {
            if (!ok) return;
            CommonRewardPopup.Open(diContainer, uiManager, [.. Rewards]);
            // Switches this cell to its claimed look directly, without the popup filling its list
            // again.
            SetClaimed(true);
        }).AddTo(this));
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = GuildViews.Row(nameof(GuildHallBuildingRewardCell), GuildHallBuildingRewardPopup.RowSize);
        var cell = ctx.Add<GuildHallBuildingRewardCell>(root);
        cell.reqLevelText = GuildViews.Text(root, "ReqLevelText", 20, -24, 300, 36, TextRole.Heading);
        cell.rewardHolder = UI.Row("RewardHolder", 8, TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(16, 2).Size(340, 84).Under(root).Node;
        // This button, the "not reached" button and the claimed tag all sit at the same spot, 80
        // in from the right edge, so they count on SetClaimed to show the right one.
        cell.claimButton = GuildViews.Button(root, "ClaimButton", Localization.Get("GuildHallBuildingRewardCellClaim", "領取"), ButtonStyle.Primary, -80, 0, 130, 60, AnchorPreset.Right);
        cell.claimButton.dragScrollRect = true;
        cell.claimButton.onClick += cell.OnClickClaimButton;
        var pending = GuildViews.Button(root, "NotCompleteButton", Localization.Get("GuildHallBuildingRewardCellNotReached", "未達成"), ButtonStyle.Disabled, -80, 0, 130, 60, AnchorPreset.Right);
        pending.dragScrollRect = true;
        // A level not reached is a word in the claim's place: switched off, it takes no tap.
        pending.SetEnable(false);
        cell.notCompleteButton = pending.Node;
        // Built switched off, so it stays hidden until Setup has asked whether the row was
        // claimed.
        var tag = Themed.Panel("ClaimedTag", PanelStyle.Inset).Anchor(AnchorPreset.Right).Pivot(0.5f, 0.5f).Pos(-80, 0).Size(130, 56).Active(false).Under(root).Node;
        var label = Themed.Label("ClaimedText", Localization.Get("GuildHallBuildingRewardCellClaimed", "已領取"), TextRole.Body, TextAnchor.MiddleCenter).Fill().Under(tag).Node.GetComponent<Text>()!;
        label.Color = UiTheme.Colors.TextMuted;
        cell.claimedTag = tag;
        return root;
    }
}
