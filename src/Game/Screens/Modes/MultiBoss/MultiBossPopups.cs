/*
 * Holds the boss mode's popups and the rows they list, from team settings and the handbook to
 * joining and inviting. They read their state from MultiBossManager, and clicks go out as its Emit
 * or setter calls; answers come back through observables, not as return values. MenuCells fills
 * the menus, and handlers are attached before a cell is selected so that the first choice reaches
 * them. Where a popup subscribes, a _subscribed flag keeps a repeated Setup from doing it twice.
 * The create and join popups close once currTeamRedisRecord is set, and rows that show players
 * wait until UserProfileLiteManager has their profiles.
 */
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Guild;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using R3;

namespace Game.Screens.Modes.MultiBoss;

/// <summary>A select menu's cells made from names, ids 0, 1, 2 … (only when the menu has none yet).</summary>
static class MenuCells
{
    /// <summary>
    /// A menu that already has cells is left as it is, so callers may run this on each Setup. The
    /// counter moves only when a node has a SelectMenuCell, so the ids run without gaps.
    /// </summary>
    public static void Fill(SelectMenu? menu, UiTemplate? cellPrefab, IServiceProvider services, IEnumerable<string> names)
    {
        if (menu == null || cellPrefab == null || menu.cells.Count > 0) return;
        int i = 0;
        foreach (var name in names)
        {
            var cell = cellPrefab.Instantiate(services, menu.Node).GetComponent<SelectMenuCell>();
            if (cell == null) continue;
            cell.selectMenu = menu;
            cell.SetId(i++);
            cell.SetName(name);
            menu.cells.Add(cell);
        }
    }

    /// <summary>
    /// Publishes the cell on selectingCell and leaves the work to the menu's subscribers; an id
    /// with no cell, or a null menu, changes nothing.
    /// </summary>
    public static void Select(SelectMenu? menu, int id)
    {
        if (menu?.cells.FirstOrDefault(c => c.id == id) is { } cell) menu.selectingCell.OnNext(cell);
    }

    /// <summary>Two toggles that exclude each other.</summary>
    public static void Exclusive(Toggle? a, Toggle? b, Component owner)
    {
        // SetIsOnWithoutNotify keeps the two handlers from triggering each other in turn.
        // Switching one toggle off switches the other on, so one of the pair stays chosen.
        a?.OnValueChanged.Subscribe(on => b?.SetIsOnWithoutNotify(!on)).AddTo(owner);
        b?.OnValueChanged.Subscribe(on => a?.SetIsOnWithoutNotify(!on)).AddTo(owner);
    }

    public static string StageName(MultiBossStageSetting s) => MultiBossRules.StageName(s.bossId, s.difficulty);
}

/// <summary>The leader's team settings: visibility and power limit, sent only where they changed.</summary>
public sealed partial class MultiBossLobbySettingPopup(IServiceProvider diContainer, MultiBossManager multiBossManager) : PopupContainer(diContainer), IRedirectSetup
{
    public SelectMenu? combatLimitMenu;
    public UiTemplate? selectMenuCell;
    public Toggle? publicCheckBox, privateCheckBox;
    /// <summary>
    /// Position in PowerLimitValues, written by the menu and read on confirm.
    /// </summary>
    public int combatLimitIndex;
    bool _subscribed;

    public void Setup()
    {
        var team = multiBossManager.currTeamRedisRecord.Value;
        // Without a team both comparisons are false and both boxes are cleared. Setting them
        // without notice keeps the Exclusive handlers from changing one box while the other is
        // being set.
        publicCheckBox?.SetIsOnWithoutNotify(team?.visibility == MultiBossTeamVisibility.PUBLIC);
        privateCheckBox?.SetIsOnWithoutNotify(team?.visibility == MultiBossTeamVisibility.PRIVATE);
        MenuCells.Fill(combatLimitMenu, selectMenuCell, _diContainer, multiBossManager.PowerLimitTags);
        // Attached before the selection below, which thereby also sets combatLimitIndex. There an
        // index under 0 is raised to 0, the first entry.
        if (!_subscribed && combatLimitMenu != null)
        {
            _subscribed = true;
            MenuCells.Exclusive(publicCheckBox, privateCheckBox, this);
            combatLimitMenu.selectingCell.Subscribe(c => combatLimitIndex = c.id).AddTo(this);
        }
        // The team's own limit is chosen, so a confirm without a change keeps it.
        MenuCells.Select(combatLimitMenu, Math.Max(0, MultiBossRules.PowerIndex(multiBossManager.PowerLimitValues, team?.requiredPower ?? 0)));
    }

    public void OnClickConfirmButton()
    {
        if (multiBossManager.currTeamRedisRecord.Value is { } team)
        {
            // A null part means no change, so a confirm sends nothing, one request or two. A
            // missing public box counts as public, and without a team the popup just closes.
            var (visibility, power) = MultiBossRules.SettingsChanges(team, publicCheckBox?.IsOn ?? true, combatLimitIndex, multiBossManager.PowerLimitValues);
            if (visibility is { } v) multiBossManager.EmitVisibility(team.teamId ?? "", v);
            if (power is { } p) multiBossManager.EmitSetPower(team.teamId ?? "", p);
        }
        OnClose();
    }
}

/// <summary>How many energy items the lobby may use by itself when the stamina is short.</summary>
public sealed partial class MultiBossAutoUsePopup(IServiceProvider diContainer, MultiBossManager multiBossManager, ItemSettingManager itemSettingManager)
    : PopupContainer(diContainer)
{
    public ItemIconController? itemIcon;
    public Text? itemNameText, amountText;
    public NumberSelectionField? inputField;
    public CommonButton? confirmBtn;
    public UserItem? _userItem;
    public ItemSetting? _itemSetting;

    public void Setup(UserItem userItem)
    {
        _userItem = userItem;
        _itemSetting = itemSettingManager.GetSetting(userItem.itemId);
        var owned = userItem.amount;
        itemIcon?.Setup(new ItemData(AssetType.ITEM, userItem.itemId ?? "", owned), null, null, 1, 1, true, true);
        // White serves both for a missing item setting and for a rarity with no colour entry.
        var color = _itemSetting != null ? ItemSettingManager.ItemRarityColorCode.GetValueOrDefault(_itemSetting.rarity, "#FFFFFF") : "#FFFFFF";
        // The name is escaped so that only the colour tags added here act as markup.
        if (itemNameText != null) itemNameText.Value = "<color=" + color + ">" + RichText.Escape(Localization.Get("item_name_" + userItem.itemId)) + "</color>";
        if (amountText != null) amountText.Value = Localization.Format("resources_own_amount", owned);
        var consume = _itemSetting?.consumeAmount ?? 0;
        // Usable when the stock covers at least one use: in whole numbers, with a consumeAmount of
        // 10, 25 owned gives 2 uses and 5 owned gives none. The test for consume > 0 comes first,
        // so a missing setting or a 0 does not reach the division.
        var usable = consume > 0 && owned / consume > 0;
        inputField?.SetEnabled(usable);
        // With 25 owned and a maxUsage of 10 the field gets 1 and 10; with nothing owned, 0 and 0.
        // Without an item setting the second value is 0 as well.
        inputField?.Setup(Math.Min(1, owned), Math.Min(owned, _itemSetting?.maxUsage ?? 0), 1);
        confirmBtn?.SetEnable(usable);
    }

    public void OnClickConfirmBtn()
    {
        // Confirming also switches automatic use on; without an input field the stored count is 0.
        multiBossManager.SetAutoUseEnergySetting(true);
        multiBossManager.SetAutoUseEnergyCount((int)(inputField?.inputValue.Value ?? 0));
        OnClose();
    }
}

/// <summary>Today's harvest per boss: what a win over that stage pays, as the boss page lists it.</summary>
public sealed partial class MultiBossTodayHarvestPopup(IServiceProvider diContainer, MultiBossManager multiBossManager) : PopupContainer(diContainer), IRedirectSetup
{
    public UiTemplate? itemIconController, tabBarMenuCellPrefab;
    public Text? descText;
    public SelectMenu? tabBarMenu;
    public Node? itemRow;
    bool _subscribed;

    // The stage of each tab, in the menu's order: a list of placeholder items (ids "0") named no item a player has.
    public List<ItemData> Harvest(int tab) => (multiBossManager.GetStageSettingList().ElementAtOrDefault(tab)?.normalRewards ?? [])
        .Where(r => r != null).Select(r => new ItemData(r)).ToList();

    public void Setup()
    {
        if (descText != null) descText.Value = Localization.Format("MultiBossTodayHarvestPopupDesc", " -/- ");
        MenuCells.Fill(tabBarMenu, tabBarMenuCellPrefab, _diContainer, multiBossManager.GetStageSettingList()
            .Select(MenuCells.StageName));
        if (!_subscribed && tabBarMenu != null)
        {
            _subscribed = true;
            // The tab's id is a position in the stage list, which Harvest looks up again on each
            // change; an id beyond the list gives an empty row.
            tabBarMenu.selectingCell.Subscribe(c => UpdateRewardDisplay(c.id)).AddTo(this);
        }
        // Selecting tab 0 draws the rewards through the subscription, whichever tab was open
        // before.
        MenuCells.Select(tabBarMenu, 0);
    }

    public void UpdateRewardDisplay(int tab)
    {
        if (itemRow == null || itemIconController == null) return;
        // The children are copied to an array first, since Destroy may change the list while it is
        // walked.
        foreach (var child in itemRow.Children.ToArray()) child.Destroy();
        foreach (var item in Harvest(tab))
            itemIconController.Instantiate(_diContainer, itemRow).GetComponent<ItemIconController>()?.Setup(item, null, null, 1, 1, true, true);
    }
}

/// <summary>The handbook of the boss last shown on the boss page: first-kill rewards, skills and introduction.</summary>
public sealed partial class MultiBossHandBookPopup(IServiceProvider diContainer, MultiBossManager multiBossManager) : PopupContainer(diContainer), IRedirectSetup
{
    public TabBar? tabBar;
    public Node? recordPage, strategyPage, introPage, rewardRow, skillList;
    public Text? introText;
    public UiTemplate? itemIconController, multiBossSkillDescBar;
    bool _subscribed;

    /// <summary>The boss row of the page's last tab; with none shown yet (−1), the current team's stage, else the first.</summary>
    public MultiBossStageSetting? Boss()
    {
        var index = multiBossManager.currBossIndex;
        // The page writes this index counted from 1, so 0 and −1 both mean that no tab was shown.
        // An index without a stage row falls through to the team as well.
        if (index > 0 && multiBossManager.GetStageSetting(MultiBossRules.StageId(index), index) is { } shown) return shown;
        var stages = multiBossManager.GetStageSettingList();
        // A team's battleId holds a stage id, as OnClickCreateButton of the create popup sends it,
        // so the two compare directly.
        var team = multiBossManager.currTeamRedisRecord.Value?.battleId;
        return stages.FirstOrDefault(s => s.stageId == team) ?? stages.FirstOrDefault();
    }

    public void Setup()
    {
        if (!_subscribed && tabBar?.curTabbar != null)
        {
            _subscribed = true;
            tabBar.curTabbar.Subscribe(c => { if (c != null) ChangePage(c.index); }).AddTo(this);
        }
        if (tabBar?.cells.FirstOrDefault() is { } first && tabBar.curTabbar != null) tabBar.curTabbar.Value = first;
        // Called directly too, since the tab bar may be missing, or already be on its first tab
        // and report no change.
        ChangePage(0);
    }

    /// <summary>
    /// Shows page 0 (rewards), 1 (skills) or 2 (introduction) and fills only that one, from the
    /// boss that Boss returns at that moment. Another id hides all three.
    /// </summary>
    public void ChangePage(int id)
    {
        recordPage?.SetActive(id == 0);
        strategyPage?.SetActive(id == 1);
        introPage?.SetActive(id == 2);
        var boss = Boss();
        if (id == 0 && rewardRow != null && itemIconController != null)
        {
            foreach (var child in rewardRow.Children.ToArray()) child.Destroy();
            foreach (var r in (boss?.firstKillRewards ?? []).Where(r => r != null))
                itemIconController.Instantiate(_diContainer, rewardRow).GetComponent<ItemIconController>()?.Setup(new ItemData(r), null, null, 0.75f, 0.75f, true, true);
        }
        if (id == 1 && skillList != null && multiBossSkillDescBar != null)
        {
            foreach (var child in skillList.Children.ToArray()) child.Destroy();
            // Rows follow skillIndex and stop at 15: of 20 skills, the 5 with the highest index
            // are left out.
            foreach (var skill in multiBossManager.GetSkillDetailList(boss?.bossId).OrderBy(s => s.skillIndex).Take(15))
                multiBossSkillDescBar.Instantiate(_diContainer, skillList).GetComponent<MultiBossSkillDescBar>()?.Setup(skill);
        }
        // The introduction text is the boss's name.
        if (id == 2 && introText != null) introText.Value = MultiBossRules.BossName(boss?.bossId);
    }
}

/// <summary>One boss skill of the handbook: its name and description.</summary>
public sealed partial class MultiBossSkillDescBar : Component
{
    public Image? icon;
    public Text? nameLabel, descLabel;

    public void Setup(MultiBossSkillDetail skill)
    {
        // Texts are looked up by the skill's id: a skillId of 7 reads Skill_name_7 and
        // Skill_desc_7.
        if (nameLabel != null) nameLabel.Value = Localization.Get("Skill_name_" + skill.skillId);
        if (descLabel != null) descLabel.Value = Localization.Get("Skill_desc_" + skill.skillId);
    }
}

/// <summary>Creates a team for a chosen boss with a visibility and a power limit.</summary>
public sealed partial class MultiBossDifficultySelectPopup(IServiceProvider diContainer, MultiBossManager multiBossManager) : PopupContainer(diContainer), IRedirectSetup
{
    public SelectMenu? bossSelectMenu, combatLimitMenu;
    public UiTemplate? selectMenuCell, bossMenuCell;
    public Toggle? publicCheckBox, privateCheckBox;
    /// <summary>
    /// Kept in the order of the boss menu's cells, so that bossSelectIndex, a cell id, can index
    /// it.
    /// </summary>
    public List<MultiBossStageSetting> stageSettingList = new();
    public int bossSelectIndex, combatLimitIndex;
    bool _subscribed;

    public void Setup()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            MenuCells.Exclusive(publicCheckBox, privateCheckBox, this);
            // This closes the popup after a team is created: OnClickCreateButton only sends the
            // request, and the popup stays open until a team record arrives. The IsClosing test
            // keeps a further record from closing it again.
            multiBossManager.currTeamRedisRecord.Subscribe(t => { if (t != null && !IsClosing) OnClose(); }).AddTo(this);
            bossSelectMenu?.selectingCell.Subscribe(c => bossSelectIndex = c.id).AddTo(this);
            combatLimitMenu?.selectingCell.Subscribe(c => combatLimitIndex = c.id).AddTo(this);
        }
        // Each menu is filled and preset only while it is empty, so a later Setup keeps the
        // earlier choices.
        if (bossSelectMenu is { cells.Count: 0 })
        {
            stageSettingList = multiBossManager.GetStageSettingList();
            MenuCells.Fill(bossSelectMenu, bossMenuCell, _diContainer, stageSettingList.Select(MenuCells.StageName));
            MenuCells.Select(bossSelectMenu, 0);
        }
        if (combatLimitMenu is { cells.Count: 0 })
        {
            MenuCells.Fill(combatLimitMenu, selectMenuCell, _diContainer, multiBossManager.PowerLimitTags);
            MenuCells.Select(combatLimitMenu, 0);
        }
    }

    public void OnClickCreateButton()
    {
        // Stops when the index names no stage, as with an empty list, where it is still 0.
        if (bossSelectIndex < 0 || bossSelectIndex >= stageSettingList.Count) return;
        var battleId = stageSettingList[bossSelectIndex].stageId ?? "";
        // Since ?? binds tighter than ?:, this reads as (IsOn ?? true) ? PUBLIC : PRIVATE, and a
        // missing box means a public team.
        var visibility = publicCheckBox?.IsOn ?? true ? MultiBossTeamVisibility.PUBLIC : MultiBossTeamVisibility.PRIVATE;
        // The clamp holds the index inside the list: with five limits, an index of 7 takes the
        // entry at 4.
        var power = multiBossManager.PowerLimitValues[Math.Clamp(combatLimitIndex, 0, multiBossManager.PowerLimitValues.Count - 1)];
        Logger.Debug("> [Create Team] battleId : " + battleId + " / visibility : " + visibility + " / requiredPower : " + power);
        multiBossManager.EmitCreateTeam(battleId, visibility, power);
    }
}

/// <summary>The open teams of one boss, with their join buttons; also leads to creating a team.</summary>
public sealed partial class MultiBossJoinTeamPopup(IServiceProvider diContainer, MultiBossManager multiBossManager) : PopupContainer(diContainer), IRedirectSetup
{
    public UiTemplate? multiBossRoomBar, selectMenuCellPrefab;
    public SelectMenu? selectMenu;
    public Node? roomList;
    public List<MultiBossStageSetting> stageSettings = new();
    public MultiBossStageSetting? targetStageSetting;
    public bool _isCreateTeam;
    bool _subscribed;

    public void Setup()
    {
        _isCreateTeam = false;
        stageSettings = multiBossManager.GetStageSettingList();
        MenuCells.Fill(selectMenu, selectMenuCellPrefab, _diContainer, stageSettings.Select(MenuCells.StageName));
        if (!_subscribed)
        {
            _subscribed = true;
            selectMenu?.selectingCell.Subscribe(c =>
            {
                // Set before the list is requested, because the request names no stage and
                // ShowTeams filters the answer by this field. The previous tab's rows stay until
                // that answer comes.
                targetStageSetting = stageSettings.ElementAtOrDefault(c.id);
                multiBossManager.EmitListTeams();
            }).AddTo(this);
            multiBossManager.multiBossTeamList.Subscribe(ShowTeams).AddTo(this);
            multiBossManager.currTeamRedisRecord.Subscribe(t => { if (t != null && !IsClosing) OnClose(); }).AddTo(this);
        }
        MenuCells.Select(selectMenu, 0);
        // Set and requested here as well, so that the first stage's teams are asked for even where
        // there is no menu to select in.
        targetStageSetting = stageSettings.FirstOrDefault();
        multiBossManager.EmitListTeams();
    }

    void ShowTeams(MultiBossTeamList? list)
    {
        // A null list leaves the rows already shown in place.
        if (list == null || roomList == null || multiBossRoomBar == null) return;
        foreach (var child in roomList.Children.ToArray()) child.Destroy();
        var title = targetStageSetting == null ? "" : MenuCells.StageName(targetStageSetting);
        // The row's callback only sends the join request; the popup closes through its
        // currTeamRedisRecord subscription once the player has a team.
        foreach (var team in (list.teams ?? []).Where(t => t != null && t.battleId == targetStageSetting?.stageId))
            multiBossRoomBar.Instantiate(_diContainer, roomList).GetComponent<MultiBossRoomBar>()?.Setup(title, team, (teamId, pos) =>
            {
                _isCreateTeam = false;
                multiBossManager.EmitJoinTeam(teamId, pos);
            });
    }

    public void OnClickRefreshButton() => multiBossManager.EmitListTeams();

    public void OnClickCreateButton()
    {
        _isCreateTeam = true;
        // Opens over this popup, which is not closed here: both watch currTeamRedisRecord, so both
        // close when the new team arrives.
        new ScreenOpener(_diContainer, uiManager).OpenPopup(InjectedObjectID.MultiBossDifficultySelectPopup, MultiBossPage.SetupCall);
    }
}

/// <summary>One open team: its boss, leader, power limit, members and join button.</summary>
public sealed partial class MultiBossRoomBar(UserProfileLiteManager userProfileLiteManager, MultiBossManager multiBossManager) : Component
{
    public Text? roomTitle, playerName, powerText;
    /// <summary>
    /// Indexes 0 to 2 stand for seats 1 to 3, while the two dictionaries below use the seat number
    /// itself.
    /// </summary>
    public PlayerIcon?[] playerIcons = new PlayerIcon?[3];
    public CommonButton? joinBtn;
    public MultiBossTeam? teamData;
    Action<string, TeamMemberPosition>? _join;
    /// <summary>
    /// Member id by seat, 1 to 3; an empty string marks a free seat.
    /// </summary>
    public readonly Dictionary<int, string> _userIdList = new();
    /// <summary>
    /// Cached profile by seat. Null means either a free seat or a profile not in the cache yet;
    /// IsProfileNull tells the two apart.
    /// </summary>
    public readonly Dictionary<int, UserProfileLite?> _userProfileDict = new();
    IDisposable? _updates;

    public void Setup(string titleName, MultiBossTeam team, Action<string, TeamMemberPosition> join)
    {
        teamData = team;
        _join = join;
        if (roomTitle != null) roomTitle.Value = titleName;
        // The leader by name, once its profile is in (never its id); the limit as the team settings offer it.
        if (playerName != null) playerName.Value = "";
        if (powerText != null) powerText.Value = MultiBossRules.PowerLimitText(multiBossManager.PowerLimitValues, multiBossManager.PowerLimitTags, team.requiredPower);
        _userIdList[1] = team.member1Id ?? "";
        _userIdList[2] = team.member2Id ?? "";
        _userIdList[3] = team.member3Id ?? "";
        joinBtn?.SetEnable(_userIdList.Values.Any(string.IsNullOrEmpty));
        // Subscribed once even when the bar is set up again. The direct call after it serves
        // profiles that are already cached.
        _updates ??= userProfileLiteManager.receiveUserProfileLites.Subscribe(_ => SetupBar()).AddTo(this);
        SetupBar();
    }

    /// <summary>
    /// True only for a taken seat whose profile is missing. If free seats counted, a team with room
    /// left would keep requesting and not be drawn.
    /// </summary>
    public bool IsProfileNull(int position) => !string.IsNullOrEmpty(_userIdList.GetValueOrDefault(position)) && _userProfileDict.GetValueOrDefault(position) == null;

    /// <summary>The three icons at once when every member's profile is cached; else one request for all and nothing until it comes.</summary>
    public void SetupBar()
    {
        _userProfileDict.Clear();
        foreach (var (pos, id) in _userIdList) _userProfileDict[pos] = string.IsNullOrEmpty(id) ? null : userProfileLiteManager.GetUserProfileLite(id, null);
        // With members a and c, seat 2 free and only c's profile missing, both a and c are
        // requested and the icons stay as they are. When profiles arrive, the subscription made in
        // Setup runs this method again from the start.
        if (_userIdList.Keys.Any(IsProfileNull))
        {
            userProfileLiteManager.EmitGetProfileList(_userIdList.Values.Where(id => !string.IsNullOrEmpty(id)).ToList());
            return;
        }
        for (int i = 0; i < 3; i++)
        {
            var profile = _userProfileDict.GetValueOrDefault(i + 1);
            playerIcons[i]?.Node.SetActive(profile != null);
            if (profile != null) playerIcons[i]?.Setup(profile);
        }
        // Read from the cache alone, so the name stays blank while the leader's profile is not
        // there. It is escaped because the label would read markup in it.
        if (playerName != null && teamData?.leaderId is { Length: > 0 } leader && userProfileLiteManager.GetUserProfileLite(leader, null) is { } lead)
            playerName.Value = RichText.Escape(lead.name ?? "");
    }

    public void OnClickJoinButton()
    {
        if (teamData?.teamId is not { } id) return;
        // Picks the first free seat: with seat 1 taken and seat 2 free, p2. p3 needs no test of
        // its own, as Setup enables the join button only while a seat is free.
        var pos = string.IsNullOrEmpty(teamData.member1Id) ? TeamMemberPosition.p1 : string.IsNullOrEmpty(teamData.member2Id) ? TeamMemberPosition.p2 : TeamMemberPosition.p3;
        _join?.Invoke(id, pos);
    }
}

/// <summary>Online friends and guild members who can be invited, one tab each.</summary>
public sealed partial class MultiBossInvitePopup(IServiceProvider diContainer, MultiBossManager multiBossManager, UserGuildManager userGuildManager)
    : PopupContainer(diContainer), IRedirectSetup
{
    public TabBar? tabBar;
    public Node? emptyObj, inviteList;
    public UiTemplate? inviteBlockPrefab;
    /// <summary>
    /// The tab on show: 1 lists guild members, any other value friends.
    /// </summary>
    public int currIndex;
    public string guildId = "";
    /// <summary>
    /// The last answer received, or null while one is awaited; a change of tab redraws from it
    /// without a new request.
    /// </summary>
    public MultiBossListInvites? inviteListData;
    bool _subscribed;

    public void Setup()
    {
        // Empty for a player without a guild; it goes out with each request for invitable players.
        guildId = userGuildManager.IsInGuild() ? userGuildManager.currentGuildData.CurrentValue?.guildId ?? "" : "";
        if (!_subscribed)
        {
            _subscribed = true;
            // The tab shown is marked current; only later changes of tab redraw (the first page is asked for below).
            if (tabBar?.curTabbar is { Value: null } current && currIndex < tabBar.cells.Count) current.Value = tabBar.cells[currIndex];
            // Skip(1) drops the tab reported on subscribing, which would otherwise send a request
            // beside the one at the end of Setup.
            tabBar?.curTabbar?.Skip(1).Subscribe(c => { if (c != null) ChangePage(c.index, inviteListData); }).AddTo(this);
            // currIndex is read when the answer arrives, so the list is drawn into the tab open by
            // then.
            multiBossManager.onlineMemberList.Subscribe(r => ChangePage(currIndex, r)).AddTo(this);
        }
        ChangePage(currIndex, null);
    }

    /// <summary>
    /// Null data means ask: the list is cleared, the request sent, and the answer calls this method
    /// again with data. The empty notice is hidden meanwhile, so it appears only when an answer has
    /// no entries for the tab, be they null or a zero-length array.
    /// </summary>
    public void ChangePage(int index, MultiBossListInvites? data)
    {
        currIndex = index;
        if (inviteList != null) foreach (var child in inviteList.Children.ToArray()) child.Destroy();
        emptyObj?.SetActive(false);
        inviteListData = data;
        if (data == null)
        {
            multiBossManager.EmitListInvites(guildId);
            return;
        }
        var entries = index == 1 ? data.onlineGuildMembers : data.onlineFriends;
        if (inviteList != null && inviteBlockPrefab != null)
            foreach (var entry in (entries ?? []).Where(e => e != null))
                inviteBlockPrefab.Instantiate(_diContainer, inviteList).GetComponent<InviteBlock>()?.Setup(entry);
        emptyObj?.SetActive(entries is not { Length: > 0 });
    }
}

/// <summary>One invitable player: icon, title, name and power, and the invite (or, short of stamina, the support) button.</summary>
public sealed partial class InviteBlock(MultiBossManager multiBossManager, UserProfileLiteManager userProfileLiteManager) : Component
{
    public PlayerIcon? playerIcon;
    public Text? playerNameText, playerPowerText;
    public Node? supportButton, inviteButton;
    public MultiBossInviteData? _currentMemberData;
    public UserProfileLite? _userProfile;

    /// <summary>
    /// Fills the row later when SetupPage found no cached profile and had to request one.
    /// </summary>
    protected override void Start() => userProfileLiteManager.receiveUserProfileLites.Subscribe(_ => SetupPage()).AddTo(this);

    public void Setup(MultiBossInviteData data)
    {
        // The buttons are reset only for a different player, so setting up the same one again
        // keeps the mark of an invitation already sent.
        if (_currentMemberData?.userId != data.userId)
            foreach (var (node, key, word) in new[] { (inviteButton, "MultiBossInvitePopup_Invite", "邀請"), (supportButton, "MultiBossInvitePopup_Support", "請求協助") })
                if (node?.GetComponent<CommonButton>() is { } button)
                {
                    button.SetEnable(true);
                    if (button.buttonText is { } label) label.Value = Localization.Get(key, word);
                }
        _currentMemberData = data;
        SetupPage();
    }

    /// <summary>
    /// Does nothing until Setup has given a player with an id, since the subscription in Start can
    /// fire before that and for other players' profiles. A missing profile is requested, and the
    /// row keeps its old content until it arrives.
    /// </summary>
    public void SetupPage()
    {
        if (_currentMemberData?.userId is not { Length: > 0 } id) return;
        _userProfile = userProfileLiteManager.GetUserProfileLite(id, null);
        if (_userProfile == null)
        {
            userProfileLiteManager.EmitGetProfileList([id]);
            return;
        }
        playerIcon?.Setup(_userProfile);
        if (playerNameText != null) playerNameText.Value = RichText.Escape(_userProfile.name ?? "");
        if (playerPowerText != null) playerPowerText.Value = NumberHelper.SimplifyAsChinese(_userProfile.power, "0.0");
        // Stamina equal to the cost is enough: at a cost of 20, a player with 20 gets the invite
        // button and one with 15 the support button. Without a setting the cost counts as 0.
        var canFight = _currentMemberData.stamina >= (multiBossManager.multiBossSetting.Value?.consumeForBattle ?? 0);
        inviteButton?.SetActive(canFight);
        supportButton?.SetActive(!canFight);
    }

    public void OnClickInvite()
    {
        if (_currentMemberData?.userId is not { } id) return;
        multiBossManager.EmitInvite(multiBossManager.currTeamRedisRecord.Value?.teamId ?? "", id);
        // The button says the invitation went: the invitee's answer is his joining the team.
        foreach (var sent in new[] { inviteButton, supportButton })
            if (sent?.GetComponent<CommonButton>() is { } button)
            {
                // Both buttons are marked though only one is visible, so a later redraw that swaps
                // them still shows the invitation as sent.
                button.SetEnable(false);
                if (button.buttonText is { } label) label.Value = Localization.Get("MultiBossInvitePopup_Invited", "已邀請");
            }
    }
}
