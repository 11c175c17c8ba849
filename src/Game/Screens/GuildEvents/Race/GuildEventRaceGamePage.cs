/*
 * Plays the running race from the state GuildEventRaceManager holds. Start binds the ships through
 * Init, subscribes to the manager's streams and catches up on what arrived earlier; from then on
 * each racingUpdateStatus leads to UpdateStatus, which places rivals and the goal relative to the
 * own ship. Once the own ship has a finishedResult, UpdateStatus hands over to ShowFinished, and
 * the airship auction broadcast opens the result popup. Item broadcasts take a separate path, from
 * OnBoardcastUserItem to the animation routines of the ships involved. ParallaxLayer scrolls the
 * sky at the time scale the page sets.
 */
using System.Collections;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild.Events;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.GuildEvents;
using R3;

namespace Game.Screens.GuildEvents.Race;

/// <summary>
/// The race as a boarded member watches it: the own ship among up to four rivals placed by their lead, the scrolling
/// sky, the timers and blockers, the item effects the server broadcasts, and the result popup at the end.
/// </summary>
public sealed partial class GuildEventRaceGamePage : PageContainer
{
    public const string ShipEnterTweenId = "GuildEventRaceShipEnter";
    /// <summary>
    /// Local X from which a new ship enters a rival slot: 500 for Front, -500 for Back.
    /// </summary>
    public const float SlotEnterX = 500;

    public readonly GuildEventRaceManager guildEventRaceManager;
    public readonly AirshipRacingSettingManager airshipRacingSettingManager;
    public readonly AirshipRacingGuildRankRewardSettingManager airshipRacingGuildRankRewardSettingManager;
    public readonly AuctionManager auctionManager;
    readonly ScreenOpener _screens;
    readonly Game.Net.NodeSocket _socket;

    public GuildEventRaceShip? playerShip;
    /// <summary>
    /// Slot i shows entry i of the manager's rival list, so a slot can change ships between
    /// updates; slots past the end of that list are hidden.
    /// </summary>
    public GuildEventRaceShip[] opponentShips = [];
    public GuildEventRaceFrontUI? frontUI;
    public Slider? progressBar;
    public Text? timerText, countDownTimerText, fallOffTimerText;
    public Node? goalGameObject, itemPanel, supportBtn, countDownBlocker, fallOffBlocker;
    /// <summary>The eight sky layers, back to front, each with its speed factor.</summary>
    public ParallaxLayer[] speedLayers = [];
    public float speedAll = 1;

    /// <summary>
    /// Set at the end of Init, so binding and animation resets happen once although both Start and
    /// UpdateStatus can call it.
    /// </summary>
    public bool isInited;
    public GuildEventRaceShipData? playerShipData;
    /// <summary>
    /// Refreshed in Init and on updates while the own ship is racing. ShowFinished reads the
    /// manager directly, because UpdateStatus returns before the refresh once the own ship is done.
    /// </summary>
    public List<GuildEventRaceShipData> opponentShipDatas = new();
    public int raceDuration;
    /// <summary>
    /// Stays 0 without a setting row; the progress bar is then skipped, as its division needs a
    /// positive length.
    /// </summary>
    public float maxDistance;

    public GuildEventRaceGamePage(IServiceProvider services, UIManager uiManager, GuildEventRaceManager guildEventRaceManager,
        AirshipRacingSettingManager airshipRacingSettingManager, AirshipRacingGuildRankRewardSettingManager airshipRacingGuildRankRewardSettingManager,
        AuctionManager auctionManager, Game.Net.NodeSocket socket) : base(uiManager)
    {
        _socket = socket;
        this.guildEventRaceManager = guildEventRaceManager;
        this.airshipRacingSettingManager = airshipRacingSettingManager;
        this.airshipRacingGuildRankRewardSettingManager = airshipRacingGuildRankRewardSettingManager;
        this.auctionManager = auctionManager;
        _screens = new ScreenOpener(services, uiManager);
    }

    /// <summary>
    /// The order matters: Init binds the ships before they are animated, and the subscriptions are
    /// in place before the catch-up calls at the end, so a result arriving in between is not lost.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        Init();
        var row = airshipRacingSettingManager.GetSetting();
        raceDuration = row?.raceTimeSetting is { } t ? t.endTime - t.startTime : 0;
        maxDistance = row?.distance ?? 0;
        // The ships fly in from the left.
        foreach (var ship in opponentShips.Append(playerShip))
            if (ship?.rootScaleTransform is { } scale) scale.MoveLocalX(scale.LocalPosition.X, 0.8f).From(scale.LocalPosition.X - 600).SetId(ShipEnterTweenId);
        // The shared id picks out just the entry moves. A ship resting at X 0 starts at -600 and
        // arrives after 0.8 seconds. The entry moves rootScaleTransform, while MoveSlot moves the
        // slot's own node.
        Node.GetTweens().PlayForward(ShipEnterTweenId);
        guildEventRaceManager.racingUpdateStatus.Subscribe(_ => UpdateStatus()).AddTo(this);
        guildEventRaceManager.onBoardcastUserItem.Subscribe(OnBoardcastUserItem).AddTo(this);
        guildEventRaceManager.onStartCountDown.Subscribe(_OnStartCountDown).AddTo(this);
        guildEventRaceManager.rankListUpdate.Subscribe(_ => UpdateRankDisplay()).AddTo(this);
        auctionManager.onCreateAuctionBoardcast.Subscribe(_OnReceiveCreateAuctionBoardcast).AddTo(this);
        // An item the server refuses (no stock, a finished target) says why; the next race second restores the stock.
        Game.Screens.Guild.GuildRefusalAlerts.Show(_socket, uiManager, () => null, GuildEventRaceManager.UseItem).AddTo(this);
        // The sky stands still until the first UpdateStatus supplies a real speed.
        _UpdateBgSpeed(0);
        // The ranking shows the ships as the latest broadcast has them rather than an empty list until the next one.
        UpdateRankDisplay();
        // The race's end may have come with the pushes that opened this page, before it listened.
        if (auctionManager.TakeRecent(AuctionSourceType.AIRSHIP) is { } result) _OnReceiveCreateAuctionBoardcast(result);
    }

    public void Init()
    {
        if (isInited) return;
        // Comes before the reads below, which take the ship data as the manager's Init leaves it.
        guildEventRaceManager.Init();
        playerShipData = guildEventRaceManager.playerShipData;
        opponentShipDatas = guildEventRaceManager.opponentShipDatas;
        if (playerShipData != null)
        {
            playerShip?.SetInfo(playerShipData);
            playerShip?.ResetBasicAnimation();
        }
        for (var i = 0; i < opponentShips.Length; i++)
        {
            // With two rivals and four slots, slots 0 and 1 are filled and slots 2 and 3 are
            // hidden.
            var has = i < opponentShipDatas.Count;
            if (has)
            {
                opponentShips[i].SetInfo(opponentShipDatas[i]);
                opponentShips[i].ResetBasicAnimation();
            }
            opponentShips[i].Node.SetActive(has);
        }
        frontUI?.UpdateActionCount(guildEventRaceManager.playerUserData);
        isInited = true;
    }

    /// <summary>
    /// Finds the ship on screen for a guild, the own one first. Null means the guild is not shown,
    /// and OnBoardcastUserItem then drops the effect.
    /// </summary>
    public GuildEventRaceShip? _GetShip(string? guildId)
    {
        if (playerShip?.shipData?.guildId == guildId) return playerShip;
        // Hiding a slot does not clear its shipData here, so without the ActiveSelf check an
        // effect could land on a ship no longer displayed.
        return opponentShips.FirstOrDefault(s => s.Node.ActiveSelf && s.shipData?.guildId == guildId);
    }

    public void _UpdateBgSpeed(float speed)
    {
        foreach (var layer in speedLayers) layer.TimeScale = GuildEventRaceRules.LayerTimeScale(speedAll, speed, layer.factor);
    }

    /// <summary>
    /// Shows the number and raises the blocker; only UpdateStatus lowers it again, at the first
    /// broadcast whose time is above 0.
    /// </summary>
    public void _OnStartCountDown(int time)
    {
        if (countDownTimerText != null) countDownTimerText.Value = time.ToString();
        countDownBlocker?.SetActive(true);
    }

    /// <summary>
    /// Applies the current broadcast in stages. Timer and damage alert refresh in any state, a
    /// finished own ship then diverts to ShowFinished, and a missing one ends the update. The rest
    /// comes last because sky speed, rival places and goal are all computed from the own ship.
    /// </summary>
    public void UpdateStatus()
    {
        if (guildEventRaceManager.currentAirshipBoardCast is not { } cast) return;
        if (!isInited) Init();
        var t = cast.time;
        if (t > 0) countDownBlocker?.SetActive(false);
        frontUI?.UpdateDamageAlert(guildEventRaceManager.playerShipData);
        // Clamped so that late broadcasts never show negative time: with a duration of 300, time
        // 120 gives 180 and time 310 gives 0.
        if (timerText != null)
            timerText.Value = Localization.Format("GuildEventRaceGamePageCountdown", NumberHelper.ToRemainTimeString(Math.Max(raceDuration - t, 0), false));

        // Every later broadcast ends here too, which is how rivals that finish after the player
        // still get shown.
        if (guildEventRaceManager.playerShipData is { finishedResult: not null } finished)
        {
            ShowFinished(finished);
            return;
        }
        playerShipData = guildEventRaceManager.playerShipData;
        opponentShipDatas = guildEventRaceManager.opponentShipDatas;
        if (playerShipData == null) return;
        playerShip?.SetInfo(playerShipData);
        // The bar takes a fraction: 250 of 1000 gives 0.25.
        if (progressBar != null && maxDistance > 0) progressBar.Value = playerShipData.distance / maxDistance;
        _UpdateBgSpeed(GuildEventRaceRules.BackgroundSpeed(playerShipData.curSpeed, t));

        // A broadcast without myUser counts as no waiting time, so the blocker is hidden.
        var dead = cast.myUser?.deadTimeRemaining ?? 0;
        fallOffBlocker?.SetActive(dead > 0);
        if (dead > 0 && fallOffTimerText != null) fallOffTimerText.Value = Localization.Format("GuildEventContestReviveTimeFormat", dead.ToString());

        var boss = playerShipData.isEncounteringBoss;
        // Set on every update in both directions, so the panel closes by itself when the encounter
        // ends; its contents are refreshed only while it is open.
        frontUI?.encounterPanel?.Node.SetActive(boss);
        if (boss) frontUI?.encounterPanel?.UpdateDisplay(playerShipData);
        playerShip?.ShowEncounterBossAnimation(boss);

        // Begins with the own ship, and each rival still racing is OR-ed in below, so one ship
        // close to the end is enough to show the goal.
        var nearGoal = GuildEventRaceRules.NearGoal(maxDistance, playerShipData.distance);
        for (var i = 0; i < opponentShips.Length; i++)
        {
            var slot = opponentShips[i];
            // Finished rivals leave the view while the player still races; ShowFinished does the
            // reverse and shows only finished ones.
            if (i >= opponentShipDatas.Count || opponentShipDatas[i].finishedResult != null)
            {
                slot.Node.SetActive(false);
                continue;
            }
            var opponent = opponentShipDatas[i];
            slot.Node.SetActive(true);
            slot.SetInfo(opponent);
            var targetX = GuildEventRaceRules.SlotX(opponent.distance, playerShipData.distance, opponent.forwardDistanceX, opponent.backwardDistanceX);
            MoveSlot(slot, opponent.changeType, targetX);
            slot.ShowEncounterBossAnimation(opponent.isEncounteringBoss);
            nearGoal |= GuildEventRaceRules.NearGoal(maxDistance, opponent.distance);
        }
        goalGameObject?.SetActive(nearGoal);
        // The goal is placed from the own ship's distance, even when a rival triggered it, and
        // moves over 1 second like the ordinary slot moves.
        if (nearGoal) goalGameObject?.MoveLocalX(GuildEventRaceRules.GoalX(maxDistance, playerShipData.distance, playerShipData.forwardDistanceX), 1);
    }

    /// <summary>
    /// Moves a slot in one of two ways. A Front or Back change puts the node at the matching edge
    /// and glides it in over 3 seconds; any other update is a 1 second step towards the new target.
    /// </summary>
    static void MoveSlot(GuildEventRaceShip slot, GuildEventRaceShipData.ChangeType change, float targetX)
    {
        var node = slot.Node;
        if (change is GuildEventRaceShipData.ChangeType.Front or GuildEventRaceShipData.ChangeType.Back)
        {
            // A new ship in the slot comes in from the side it is on.
            if (slot.movingTween is { IsActive: true } moving) moving.Complete();
            // The step still running was completed above; otherwise it would go on writing X and
            // undo this jump.
            node.LocalPosition = node.LocalPosition with { X = change == GuildEventRaceShipData.ChangeType.Front ? SlotEnterX : -SlotEnterX };
            slot.changingTween = node.MoveLocalX(targetX, 3);
            return;
        }
        // An entry is not interrupted: steps are skipped while it runs, since two tweens would
        // both write X. The first update after it ends heads for the target of that moment.
        if (slot.changingTween is { IsActive: true }) return;
        slot.changingTween = null;
        slot.movingTween = node.MoveLocalX(targetX, 1);
    }

    /// <summary>
    /// Stops the sky, removes the item and support controls and brings the goal and the finished
    /// rivals to X 0. It sets fixed values, so running on every later broadcast only adds rivals
    /// that finished meanwhile.
    /// </summary>
    void ShowFinished(GuildEventRaceShipData player)
    {
        _UpdateBgSpeed(0);
        itemPanel?.SetActive(false);
        supportBtn?.SetActive(false);
        if (goalGameObject != null)
        {
            goalGameObject.SetActive(true);
            // Tweens are killed before X is set, or a move begun by the last racing update would
            // carry the goal away from 0. The rival slots below need the same order.
            goalGameObject.KillTweens();
            goalGameObject.LocalPosition = goalGameObject.LocalPosition with { X = 0 };
        }
        playerShip?.SetInfo(player);
        for (var i = 0; i < opponentShips.Length; i++)
        {
            var slot = opponentShips[i];
            var ship = i < guildEventRaceManager.opponentShipDatas.Count ? guildEventRaceManager.opponentShipDatas[i] : null;
            // Also false for a slot past the end of the list, which is what makes the non-null use
            // of ship below hold.
            var show = ship?.finishedResult != null;
            slot.Node.SetActive(show);
            if (!show) continue;
            slot.SetInfo(ship!);
            slot.Node.KillTweens();
            slot.Node.LocalPosition = slot.Node.LocalPosition with { X = 0 };
        }
    }

    public void UpdateRankDisplay() => frontUI?.rankPanel?.UpdateRank(guildEventRaceManager.allShipDatas, guildEventRaceManager.playerShipData);

    /// <summary>
    /// Turns an item broadcast into animations. Both guilds must have a ship on screen, even for a
    /// boost or shield, which animate only the sender.
    /// </summary>
    public void OnBoardcastUserItem(GuildEventRaceManager.RaceUseItemBroadcast.Data res)
    {
        if (res.item is not { } item) return;
        var from = _GetShip(item.guildId);
        var to = _GetShip(item.targetGuildId);
        if (from == null || to == null) return;
        switch (item.itemEffectType)
        {
            case ItemEffectType.DAMAGE: LaunchMissile(from, to, item.amount); break;
            case ItemEffectType.SPEED_BOOST: StartRoutine(from.ShowBoostAnimation()); break;
            case ItemEffectType.SPEED_REDUCE: StartRoutine(LaunchLaser(from, to)); break;
            case ItemEffectType.SHIELD: StartRoutine(from.ShowShieldAnimation()); break;
        }
    }

    /// <summary>
    /// The counts decide whether a routine is started: at 0 one is, above 0 the new missiles only
    /// add to the count. Launching 3 and then 2 before the count drops gives one start and a count
    /// of 5.
    /// </summary>
    public void LaunchMissile(GuildEventRaceShip from, GuildEventRaceShip to, int count)
    {
        if (from.outMissileCount == 0) StartRoutine(from.ShotMissile());
        if (to.inMissileCount == 0) StartRoutine(to.ShowHitByMissileAnimation());
        from.outMissileCount += count;
        to.inMissileCount += count;
    }

    /// <summary>
    /// Runs strictly in sequence: wait for the sender's beam to be inactive, fire, then play the
    /// hit. A second laser from the same ship therefore waits for the first beam; a missing beam
    /// root counts as inactive.
    /// </summary>
    public IEnumerator LaunchLaser(GuildEventRaceShip from, GuildEventRaceShip to)
    {
        yield return new WaitUntil(() => from.laserBeamSpineRoot is not { ActiveSelf: true });
        yield return from.ShotLaserBeam(to);
        yield return to.ShowHitByLaserBeamAnimation();
    }

    /// <summary>
    /// Reached from the stream and from Start with a kept result. Auctions from other sources are
    /// ignored, as is a result while there is no own ship to describe.
    /// </summary>
    public void _OnReceiveCreateAuctionBoardcast(CreateAuctionBoardcast res)
    {
        if (res.auctionRecord?.sourceType != AuctionSourceType.AIRSHIP || guildEventRaceManager.playerShipData is not { } ship) return;
        // A result from the stream has not been taken yet; taking it here keeps a later Start from
        // presenting it again.
        auctionManager.TakeRecent(AuctionSourceType.AIRSHIP);
        var row = GuildEventRaceRules.ResultRow(airshipRacingGuildRankRewardSettingManager, ship);
        // A rank the table has no row for shows no fund and no points rather than failing.
        var fund = row?.guildFund ?? 0;
        var points = row?.activePoint ?? 0;
        var name = RichText.Escape(ship.guildName);
        // A finished ship reports its time, an unfinished one its rounded distance, so 812.4 reads
        // as 812.
        var description = ship.finishedResult is { } done
            ? Localization.Format("GuildEventRaceGamePage_AuctionDescription", name, NumberHelper.ToRemainTimeString((long)done.duration, false), ship.rank, fund, points)
            : Localization.Format("GuildEventRaceGamePage_AuctionDescription_NotFinish", name, MathF.Round(ship.distance).ToString("0"), ship.rank, fund, points);
        var popup = _screens.OpenPopup(InjectedObjectID.GuildEventBossResultPopup,
            node => ScreenSetup.Call<IGuildEventResultPopup>(node, p => p.Setup(description, res)));
        // Closing the result also runs the page's back action, so the player leaves the race along
        // with the popup.
        if (popup != null) popup.onCloseDelegate += OnBackBtnClicked;
    }

    public void OnClickSupportButton() =>
        _screens.OpenPopup(InjectedObjectID.GuildEventRaceSupportPopup, node => ScreenSetup.Call<GuildEventRaceSupportPopup>(node, p => p.Setup()));

    public void OnClickHelpButton() => RaceHelp.Open(_screens);
}

/// <summary>The race's help pages, from the lobby and the race page alike.</summary>
public static class RaceHelp
{
    public static void Open(ScreenOpener screens) => screens.OpenPopup(InjectedObjectID.HelpInfoPopup, node => ScreenSetup.Call<HelpInfoPopup>(node,
        p => p.Setup("Airship", "GuildEventRaceMainPageTitle", "GuildEventRaceMainHowToPlay_Title", "GuildEventRaceMainHowToPlay_Content")));
}

/// <summary>One layer of the scrolling sky: its picture scrolls in a loop whose speed is its factor times the race's.</summary>
public sealed class ParallaxLayer : Component
{
    /// <summary>
    /// Not applied by the layer itself: the page passes it to LayerTimeScale and writes the result
    /// to TimeScale.
    /// </summary>
    public float factor = 1;
    /// <summary>
    /// Length of one loop. The defaults move 720 units in 8 seconds, 90 a second at time scale 1;
    /// the picture has to repeat at this width for the restart to go unnoticed.
    /// </summary>
    public float width = 720;
    public float period = 8;
    public Tween? tween;
    /// <summary>
    /// Remembers a speed set before Start has created the tween; Start then applies it.
    /// </summary>
    float _timeScale = 1;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = value;
            if (tween != null) tween.TimeScale = value;
        }
    }

    protected override void Start()
    {
        Node.AnchoredPosition = Node.AnchoredPosition with { X = 0 };
        // Linear easing keeps the speed even across loops; any other curve would make the sky
        // visibly surge at each restart.
        tween = Node.MoveAnchoredX(-width, period).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        tween.TimeScale = _timeScale;
    }
}
