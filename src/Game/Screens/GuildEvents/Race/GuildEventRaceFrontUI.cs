/*
 * Runs the overlay of the guild race: item counts, the popup that fires or uses an item,
 * incoming-attack alerts, the boss readout and the live ranking. GuildEventRaceFrontUI subscribes
 * to the manager's player data, keeps the latest counts and hands a tapped item's count and
 * targets to the action popup. The popup then listens to the same data itself and sends taps back
 * to the manager as launches or uses. The alerts, boss panel and ranking have no subscription and
 * show what a caller passes to their update methods. Node, text and button fields are filled from
 * outside after construction, so they are checked for null before use.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using R3;

namespace Game.Screens.GuildEvents.Race;

/// <summary>The controls over the race page: the item buttons and counters, the action popup, the alerts, the boss panel, the ranking.</summary>
public sealed class GuildEventRaceFrontUI : Component
{
    public readonly GuildEventRaceManager guildEventRaceManager;
    public readonly UserProfileLiteManager userProfileLiteManager;

    public GuildEventRaceFrontUIActionPopup? actionPopup;
    public GuildEventRaceFrontUIEncounter? encounterPanel;
    public GuildEventRaceFrontUIRealTimeRank? rankPanel;
    public Text? missileCount_Text, boostCount_Text, laserCount_Text, shieldCount_Text;
    public List<GuildEventRaceAttackAlertUnit> alertUnits = new();

    /// <summary>
    /// Starts as an empty object, not null, so getActionCount can be called before the first push
    /// of player data.
    /// </summary>
    public GuildEventRaceUserData userData = new();
    public GuildEventRaceRules.Alert[] alertDataList = new GuildEventRaceRules.Alert[GuildEventRaceRules.AlertSlots];

    public GuildEventRaceFrontUI(GuildEventRaceManager guildEventRaceManager, UserProfileLiteManager userProfileLiteManager)
    {
        this.guildEventRaceManager = guildEventRaceManager;
        this.userProfileLiteManager = userProfileLiteManager;
    }

    protected override void Start() => guildEventRaceManager.playerUserDataSubscription.Subscribe(UpdateActionCount).AddTo(this);

    /// <summary>
    /// Keeps the pushed object as well as drawing it, because a later tap on an item button reads
    /// its count from userData and not from the texts.
    /// </summary>
    public void UpdateActionCount(GuildEventRaceUserData data)
    {
        userData = data;
        Count(missileCount_Text, data.missileData.amount);
        Count(boostCount_Text, data.boostData.amount);
        Count(laserCount_Text, data.laserData.amount);
        Count(shieldCount_Text, data.shieldData.amount);
    }

    /// <summary>
    /// Shows an amount and switches the text's parent off at zero. The text therefore needs a
    /// parent of its own, since whatever else stands under that node disappears with it.
    /// </summary>
    static void Count(Text? text, int amount)
    {
        if (text == null) return;
        text.Value = amount.ToString();
        text.Node.Parent?.SetActive(amount > 0);
    }

    /// <summary>
    /// The numbers follow ActionType and the order of the item buttons, so the three must change
    /// together. An unknown type counts as zero.
    /// </summary>
    public int getActionCount(int type) => type switch
    {
        0 => userData.missileData.amount,
        1 => userData.boostData.amount,
        2 => userData.laserData.amount,
        3 => userData.shieldData.amount,
        _ => 0,
    };

    public void showActionPopup(int type)
    {
        var count = getActionCount(type);
        // Only a missile or laser needs a target, and ships that already have a finishedResult are
        // left out. Boost and shield pass an empty list, which makes the popup hide its target
        // scroll. The list is made once per opening; later count changes redraw the same ships.
        var targets = type is (int)GuildEventRaceFrontUIActionPopup.ActionType.MISSILE or (int)GuildEventRaceFrontUIActionPopup.ActionType.LASERBEAM
            ? guildEventRaceManager.opponentShipDatas.Where(s => s.finishedResult == null).ToList()
            : new List<GuildEventRaceShipData>();
        actionPopup?.ShowActionPopup((GuildEventRaceFrontUIActionPopup.ActionType)type, count, targets);
    }

    /// <summary>
    /// Switches off the popup's parent, the same node ShowActionPopup switches on. The shade hangs
    /// under that parent too, so hiding the popup's own node would leave the shade on screen.
    /// </summary>
    public void CloseActionPopup() => actionPopup?.Node.Parent?.SetActive(false);

    public void UpdateDamageAlert(GuildEventRaceShipData? shipData)
    {
        // With no ship the rules get an empty list, and with no broadcast yet they get time 0, so
        // this can be called before the race data has arrived.
        alertDataList = GuildEventRaceRules.Alerts(shipData?.damageTypeBroadcastFromOtherList ?? [], guildEventRaceManager.currentAirshipBoardCast?.time ?? 0);
        // Runs over the units, not the alerts, so that leftover units are cleared. With three
        // units and one alert, units 1 and 2 get a default entry, whose amount of 0 hides them.
        for (var i = 0; i < alertUnits.Count; i++)
        {
            var entry = i < alertDataList.Length ? alertDataList[i] : default;
            alertUnits[i].Node.SetActive(entry.amount >= 1);
            if (entry.amount >= 1) alertUnits[i].Setup(userProfileLiteManager.GetGuildName(entry.guildId ?? ""), entry.countdown, entry.amount);
        }
    }
}

/// <summary>Where the player fires an item at a guild, or uses one on the own ship; the members holding the item when the player has none.</summary>
public sealed class GuildEventRaceFrontUIActionPopup : Component
{
    /// <summary>
    /// The values matter: showActionPopup casts a button's index to this type, and ShowActionPopup
    /// takes odd values as used on the own ship (BOOST 1, SHIELD 3) and even ones as fired at a
    /// guild (MISSILE 0, LASERBEAM 2).
    /// </summary>
    public enum ActionType { MISSILE = 0, BOOST = 1, LASERBEAM = 2, SHIELD = 3 }

    public const int VisibleTargets = 4;
    public const float HolderRowHeight = 40, HolderListPadding = 20;
    /// <summary>The popup stands left of the item grid: the places below are the item buttons' side, its right edge this far in.</summary>
    public const float ItemColumn = 196;

    /// <summary>Per type: name and description keys, the tip's key (none: empty), the popup's place.</summary>
    public static readonly IReadOnlyDictionary<ActionType, (string name, string desc, string? tip, Vector2 position)> Looks = new Dictionary<ActionType, (string, string, string?, Vector2)>
    {
        // The missile has texts of its own; the boost's would describe the wrong item.
        [ActionType.MISSILE] = ("GuildEventRaceGamePageButtonMissile", "GuildEventRaceGamePageButtonMissileDesc", "GuildRaceActionMissileTip", new(380, 130)),
        [ActionType.BOOST] = ("GuildEventRaceGamePageButtonBoost", "GuildEventRaceGamePageButtonBoostDesc", "GuildRaceActionBoostTip", new(380, 95)),
        [ActionType.LASERBEAM] = ("GuildEventRaceGamePageButtonLaser", "GuildEventRaceGamePageButtonLaserDesc", null, new(380, -60)),
        [ActionType.SHIELD] = ("GuildEventRaceGamePageButtonShield", "GuildEventRaceGamePageButtonShieldDesc", null, new(380, -115)),
    };

    public readonly GuildEventRaceManager guildEventRaceManager;
    public readonly UserProfileLiteManager userProfileLiteManager;

    public UIScrollModule? targetScroll, otherUserItemScroll;
    public UiTemplate? targetCellPrefab;
    public Text? actionName_Text, actionDecs_Text, actionCount_Text, actionTips_Text;
    public Toggle? multiCheckBox;
    public Node? selfActionBox;
    public CommonButton? selfActionButton;

    public ActionType type;
    public List<GuildEventRaceShipData> _targetList = new();
    /// <summary>
    /// The popup's current listener on the item counts, replaced at each opening; null until the
    /// first.
    /// </summary>
    IDisposable? _countSubscription;

    public GuildEventRaceFrontUIActionPopup(GuildEventRaceManager guildEventRaceManager, UserProfileLiteManager userProfileLiteManager)
    {
        this.guildEventRaceManager = guildEventRaceManager;
        this.userProfileLiteManager = userProfileLiteManager;
    }

    /// <summary>
    /// The tick counts only while the box can be seen. One left on from a missile or boost is thus
    /// ignored for an item that hides the box. The click handlers read this at the tap, so a tick
    /// set after opening is respected.
    /// </summary>
    bool TenTicked => multiCheckBox != null && multiCheckBox.Node.ActiveInHierarchy && multiCheckBox.IsOn;

    /// <summary>
    /// Sets the popup up for one item type. The order matters: type and the enabled state of
    /// selfActionButton must be set before _TargetListUpdate, because the target rows choose their
    /// launch by the first and copy the second.
    /// </summary>
    public void ShowActionPopup(ActionType type, int count, List<GuildEventRaceShipData> targetList)
    {
        Node.Parent?.SetActive(true);
        this.type = type;
        // The same button serves boost and shield over many openings. Without this, a handler from
        // an earlier opening would run along with the new one, and one tap could use two items.
        selfActionButton?.RemoveAllListeners();
        Enable(selfActionButton, count > 0);
        var look = Looks[type];
        if (actionName_Text != null) actionName_Text.Value = Localization.Get(look.name);
        if (actionDecs_Text != null) actionDecs_Text.Value = Localization.Get(look.desc);
        if (actionTips_Text != null) actionTips_Text.Value = look.tip == null ? "" : Localization.Get(look.tip);
        // For the missile this gives X = 380 - 196 = 184, with Y staying at 130.
        Node.LocalPosition = look.position with { X = look.position.X - ItemColumn };
        if (selfActionButton != null)
        {
            // Missile and laser get no handler here, because they are fired from the buttons in
            // the target rows.
            if (type == ActionType.BOOST) selfActionButton.onClick += () => guildEventRaceManager.UseBoost(TenTicked);
            else if (type == ActionType.SHIELD) selfActionButton.onClick += guildEventRaceManager.UseShield;
        }
        multiCheckBox?.Node.SetActive(type is ActionType.MISSILE or ActionType.BOOST);
        if (actionCount_Text != null) actionCount_Text.Value = count.ToString();
        // Odd types are used on the own ship: 1 % 2 and 3 % 2 give 1 and show the box, 0 and 2
        // hide it.
        selfActionBox?.SetActive((int)type % 2 == 1);
        _targetList = targetList;
        _TargetListUpdate();
        ShowHolders(count);

        // One subscription to the item counts at a time: the popup is reopened many times over a race.
        _countSubscription?.Dispose();
        _countSubscription = guildEventRaceManager.playerUserDataSubscription.Subscribe(UpdateActionCount).AddTo(this);
    }

    /// <summary>
    /// Lists the members who hold the item when the player's own count is zero. Only laser and
    /// shield have such a list on the ship; for other types, or without a broadcast, holders is
    /// null and the scroll is hidden.
    /// </summary>
    void ShowHolders(int count)
    {
        if (otherUserItemScroll == null) return;
        var ship = guildEventRaceManager.currentAirshipBoardCast?.myShipData;
        var holders = type switch
        {
            ActionType.LASERBEAM => ship?.userIdWithSpeedReduceItem,
            ActionType.SHIELD => ship?.userIdWithShieldItem,
            _ => null,
        };
        var show = holders != null && count == 0 && holders.Count > 0;
        otherUserItemScroll.Node.SetActive(show);
        if (!show || targetCellPrefab == null) return;
        // A line reads like "Name : 2". A member whose profile is not in the dictionary gets an
        // empty name but keeps the amount. Names are escaped so that markup typed into them is
        // shown as text.
        var lines = holders!.Select(h => (object?)$"{RichText.Escape(userProfileLiteManager.userProfileLites.GetValueOrDefault(h.userId)?.name ?? "")} : {h.amount}").ToList();
        // An empty objectList is taken to mean the scroll has not been set up, so SetData gets the
        // row count and the template. Later openings only pass new lines.
        if (otherUserItemScroll.objectList.Count == 0) otherUserItemScroll.SetData(VisibleTargets, targetCellPrefab, lines, HolderCell);
        else otherUserItemScroll.UpdateData(lines, HolderCell);
        // The box grows with the list: three holders give 3 * 40 + 20 = 140.
        otherUserItemScroll.Node.SizeDelta = otherUserItemScroll.Node.SizeDelta with { Y = lines.Count * HolderRowHeight + HolderListPadding };
    }

    /// <summary>
    /// Holder rows use the same template as target rows, so the fire button has to be hidden here.
    /// </summary>
    static void HolderCell(Node go, object? data)
    {
        if (go.GetComponent<GuildEventRaceTargetCell>() is not { } cell) return;
        if (cell.nameText != null) cell.nameText.Value = data as string ?? "";
        cell.button?.Node.SetActive(false);
    }

    /// <summary>
    /// Redraws the target rows on opening and again on each count change, since the rows' fire
    /// buttons depend on the count. An empty list hides the scroll and leaves its old rows
    /// unfilled.
    /// </summary>
    public void _TargetListUpdate()
    {
        if (targetScroll == null) return;
        targetScroll.Node.SetActive(_targetList.Count > 0);
        if (_targetList.Count == 0 || targetCellPrefab == null) return;
        var data = _targetList.Select(t => (object?)t).ToList();
        if (targetScroll.objectList.Count == 0) targetScroll.SetData(VisibleTargets, targetCellPrefab, data, TargetCell);
        else targetScroll.UpdateData(data, TargetCell);
    }

    void TargetCell(Node go, object? data)
    {
        if (data is not GuildEventRaceShipData target || go.GetComponent<GuildEventRaceTargetCell>() is not { } cell) return;
        if (cell.nameText != null) cell.nameText.Value = RichText.Escape(target.guildName);
        if (cell.button == null) return;
        cell.button.Node.SetActive(true);
        // Rows are filled again at each count change. Without clearing first, handlers would pile
        // up and one tap would launch several times.
        cell.button.RemoveAllListeners();
        // Copies the state of the self button, which Enable sets from the count even while its box
        // is hidden. If there is no self button, the pattern fails and the row cannot fire.
        Enable(cell.button, selfActionButton is { isDisabled: false });
        var guildId = target.guildId ?? "";
        if (type == ActionType.MISSILE) cell.button.onClick += () => guildEventRaceManager.LaunchMissile(guildId, TenTicked);
        else if (type == ActionType.LASERBEAM) cell.button.onClick += () => guildEventRaceManager.LaunchLaser(guildId);
    }

    /// <summary>
    /// Follows the counts while the popup exists, picking the one for the current type. The self
    /// button is updated before the rows because they copy its state.
    /// </summary>
    public void UpdateActionCount(GuildEventRaceUserData userData)
    {
        var count = type switch
        {
            ActionType.MISSILE => userData.missileData.amount,
            ActionType.BOOST => userData.boostData.amount,
            ActionType.LASERBEAM => userData.laserData.amount,
            _ => userData.shieldData.amount,
        };
        if (actionCount_Text != null) actionCount_Text.Value = count.ToString();
        Enable(selfActionButton, count > 0);
        _TargetListUpdate();
    }

    // A button that cannot fire looks greyed, not only refuses its taps.
    static void Enable(CommonButton? button, bool enable)
    {
        if (button == null) return;
        button.SetEnable(enable);
        if (button.image is Game.Ui.Theme.ThemedImage look) look.Grey = !enable;
    }
}

/// <summary>A row of the action popup's lists: a target guild with its fire button, or a member holding the item.</summary>
public sealed class GuildEventRaceTargetCell : Component
{
    public Text? nameText;
    public CommonButton? button;
}

/// <summary>An incoming attack: the firing guild, its missiles and the seconds to their landing.</summary>
public sealed class GuildEventRaceAttackAlertUnit : Component
{
    public Text? messageText, countDownText;

    /// <summary>
    /// The name goes into the format as its first argument and the missile count as its second; the
    /// countdown has a text of its own.
    /// </summary>
    public void Setup(string guildname, int countDown, int currentItemCount)
    {
        if (countDownText != null) countDownText.Value = countDown.ToString();
        if (messageText != null) messageText.Value = Localization.Format("GuildEventRaceGamePage_AttackAlert", RichText.Escape(guildname), currentItemCount);
    }
}

/// <summary>The boss fight's panel: time left, the ship's damage, the attack cooldown, a member's hit.</summary>
public sealed class GuildEventRaceFrontUIEncounter : Component
{
    public readonly UserProfileLiteManager userProfileLiteManager;
    public Node? myGameObject;
    public Text? encounerRemainTimeText, myDamage_Text, cooldown_Text, friendDamage_Text;

    public GuildEventRaceFrontUIEncounter(UserProfileLiteManager userProfileLiteManager) => this.userProfileLiteManager = userProfileLiteManager;

    /// <summary>
    /// Writes the texts only; showing or hiding the panel is left to the caller.
    /// </summary>
    public void UpdateDisplay(GuildEventRaceShipData shipData)
    {
        if (encounerRemainTimeText != null) encounerRemainTimeText.Value = Localization.Format("GuildEventContestReviveTimeFormat", shipData.encounteringBossRemainSecond);
        // MathF.Round takes halves to the even neighbour, so 12.5 shows as 12 and 13.5 as 14.
        if (myDamage_Text != null) myDamage_Text.Value = Localization.Format("GuildEventRaceGamePage_DamageAccum", MathF.Round(shipData.encounteringBossAccumDamage).ToString("0"));
        if (cooldown_Text != null) cooldown_Text.Value = Localization.Format("GuildEventContestReviveTimeFormat", shipData.encounteringBossAttackCoolDown);
        if (friendDamage_Text == null) return;
        // Without a member's hit the text is emptied, so the previous one does not stay on screen.
        friendDamage_Text.Value = shipData.encounteringBossRandomUser is { } user
            ? Localization.Format("GuildEventRaceGamePage_Damage", RichText.Escape(userProfileLiteManager.userProfileLites.GetValueOrDefault(user.userId ?? "")?.name ?? ""), MathF.Round(user.damage).ToString("0"))
            : "";
    }
}

/// <summary>The ranking beside the race: every ship in rank order, the own guild's row below.</summary>
public sealed class GuildEventRaceFrontUIRealTimeRank : Component
{
    public const int VisibleRows = 8;
    public UIScrollModule? rankScroll;
    public GuildEventRaceFrontUIRealTimeRankUnit? myGuildRankUnit;
    public UiTemplate? rankUnitPrefab;
    public List<GuildEventRaceShipData> _sortedShipDataList = new();

    public void UpdateRank(List<GuildEventRaceShipData> rawData, GuildEventRaceShipData? myShipData)
    {
        // Sorts a copy, leaving the caller's list in its own order. The field must be set before
        // the scroll is filled, as rankCellUpdate looks up places in it.
        _sortedShipDataList = rawData.ToList();
        _sortedShipDataList.Sort(GuildEventRaceShipData.CompareRank);
        if (rankScroll != null && rankUnitPrefab != null)
        {
            var data = _sortedShipDataList.Select(s => (object?)s).ToList();
            // Later updates keep the scroll position, so a player reading further down is not
            // thrown back to the top.
            if (rankScroll.objectList.Count == 0) rankScroll.SetData(VisibleRows, rankUnitPrefab, data, rankCellUpdate);
            else rankScroll.UpdateData(data, rankCellUpdate, resetPosition: false);
        }
        // The own row shows the rank stored in the ship, not its place in the sorted list, and
        // uses colour 2, which the list rows never take. Without a ship the row keeps its last
        // content.
        if (myShipData != null) myGuildRankUnit?.SetData(myShipData, myShipData.rank, 2);
    }

    void rankCellUpdate(Node cell, object? data)
    {
        if (data is not GuildEventRaceShipData ship || cell.GetComponent<GuildEventRaceFrontUIRealTimeRankUnit>() is not { } unit) return;
        // Index 0 gives rank 1 and colour 0, index 3 gives rank 4 and colour 1. A ship not in the
        // list would give -1, so rank 0 and a colour that SetData skips.
        var i = _sortedShipDataList.IndexOf(ship);
        unit.SetData(ship, i + 1, i % 2);
    }
}

/// <summary>One row of the race ranking: rank, guild, and finish time or distance.</summary>
public sealed class GuildEventRaceFrontUIRealTimeRankUnit : Component
{
    public Image? rankBg, frame;
    public Game.Ui.Theme.Art[] rankSprites = [];
    public Color[] frameColors = [];
    public Text? rankText, nameText, dataText;

    public void SetData(GuildEventRaceShipData data, int rank, int color)
    {
        if (frame != null && color >= 0 && color < frameColors.Length) frame.Color = frameColors[color];
        if (rankText != null) rankText.Value = rank.ToString();
        // Ranks 1 to 3 take the sprite of their own number if the array reaches that far; other
        // ranks take sprite 0. With four sprites, rank 2 uses index 2 and rank 4 uses index 0.
        if (rankBg is Game.Ui.Theme.ThemedImage bg && rankSprites.Length > 0) bg.Art = rankSprites[rank is > 0 and < 4 && rank < rankSprites.Length ? rank : 0];
        if (nameText != null) nameText.Value = RichText.Escape(data.guildName);
        if (dataText != null) dataText.Value = RaceTexts.Score(data);
    }
}

/// <summary>Texts the race's pages share.</summary>
public static class RaceTexts
{
    /// <summary>A finished ship's time (minutes and seconds), else its distance.</summary>
    public static string Score(GuildEventRaceShipData ship) => ship.finishedResult is { } done
        ? NumberHelper.ToRemainTimeString((long)done.duration, false)
        : Localization.Format("GuildEventRace_Distance", MathF.Round(ship.distance).ToString("0"));
}
