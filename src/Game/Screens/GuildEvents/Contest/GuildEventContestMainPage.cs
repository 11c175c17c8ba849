/*
 * Builds the contest lobby and its boss cards and keeps both in step with the contest manager.
 * Build creates the nodes and fills the page's fields, then Start draws what the manager holds,
 * subscribes to its streams and asks for the current record. State updates reach the cards through
 * RefreshStage, while Update drives the countdown on its own from server time. A card click and a
 * chat link both only send an entry request, and the game page opens once the manager reports the
 * entry. GuildEventContestRules decides phases, looks and bonuses; the classes here apply its
 * results to nodes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild.Events;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.GuildEvents.Contest;

/// <summary>
/// The contest's lobby: one boss view per stage, the phase countdown, the own guild's entrants. Entering a stage is
/// a request; the game page opens when the manager reports the entry.
/// </summary>
public sealed class GuildEventContestMainPage : PageContainer, IRegionAutoMove
{
    public readonly GuildEventContestManager guildEventContestManager;
    readonly ScreenOpener _screens;
    readonly GameTime _time;
    readonly Game.Net.NodeSocket _socket;

    public Node? playerCountObject, notStartPanelGroup;
    public Text? playerCountText, countDownTitleText, countDownText;
    public GuildEventContestBossPrefab[] bossPrefabs = [];
    /// <summary>
    /// The whole server second Update last drew. long.MinValue matches no real time, so setting it
    /// forces a redraw on the next Update.
    /// </summary>
    public long lastCountDown = long.MinValue;

    /// <summary>
    /// A clock passed as gameTime replaces GameTime.Instance for both the countdown and the link's
    /// time check.
    /// </summary>
    public GuildEventContestMainPage(UIManager uiManager, IServiceProvider services, GuildEventContestManager guildEventContestManager, Game.Net.NodeSocket socket,
        GameTime? gameTime = null)
        : base(uiManager)
    {
        _socket = socket;
        this.guildEventContestManager = guildEventContestManager;
        _screens = new ScreenOpener(services, uiManager);
        _time = gameTime ?? GameTime.Instance;
        pageSignature = PageSignature.GuildEventContestMainPage;
    }

    protected override void Start()
    {
        base.Start();
        RefreshStage();
        var m = guildEventContestManager;
        m.onEventStateUpdate.Subscribe(_ => RefreshStage()).AddTo(this);
        m.onUserEnterStage.Subscribe(_ => UserEnterStage()).AddTo(this);
        // The end of the attack phase or of the event changes no card by itself; it only asks for
        // the event state, and the cards are redrawn on onEventStateUpdate.
        m.onEndAttackPhase.Subscribe(_ => m.EmitGetEventState()).AddTo(this);
        m.onEndEvent.Subscribe(_ => m.EmitGetEventState()).AddTo(this);
        // A refused entry leaves the player here; its text says why.
        Game.Screens.Guild.GuildRefusalAlerts.Show(_socket, uiManager, () => null, GuildEventContestManager.EnterStage).AddTo(this);
        // Requested last, so the subscriptions above are in place before an answer can arrive.
        m.EmitGetCurrentEventRecord();
    }

    public void RefreshStage()
    {
        // The record may have changed within the second already drawn, so the countdown must not
        // skip its next pass.
        lastCountDown = long.MinValue;
        if (playerCountText != null) playerCountText.Value = Localization.Format("GuildEventContestPlayerCount", guildEventContestManager.GetMyGuildMember().Count);
        // A stage without info gives null, which Setup accepts: the card turns grey and loses its
        // icons.
        foreach (var boss in bossPrefabs) boss.Setup(guildEventContestManager.GetEventStageInfo(boss.stageName));
    }

    /// <summary>The manager reports the entry: the stage's game page opens (or, already open, sets up again itself).</summary>
    public void UserEnterStage()
    {
        // An entry can be reported while a game page is already open; returning here keeps a
        // second one from being stacked on it.
        if (uiManager.basicUIPageList.Any(p => p is IContestGamePage && !p.IsGone)) return;
        _screens.OpenPage(InjectedObjectID.GuildEventContestGamePage, n => ScreenSetup.Call<IContestGamePage>(n, p => p.Setup()));
    }

    /// <summary>
    /// Does its work once per whole server second: 12:00:05.2 and 12:00:05.9 give the same number,
    /// so the second call returns before touching any node.
    /// </summary>
    protected override void Update()
    {
        var now = _time.ServerTime;
        var second = GuildEventContestRules.Whole(now);
        if (second == lastCountDown) return;
        lastCountDown = second;
        var record = guildEventContestManager.currentEventRecord;
        var phase = GuildEventContestRules.MainCountdown(record, now);
        // The record is null only when the phase is not running, so the && keeps the dereference
        // from being reached. With a start at 12:00:00, at 11:59:30 the panel shows 30 seconds to
        // go but no player count; the count joins it from 12:00:00 on.
        playerCountObject?.SetActive(phase.running && now >= record!.startTime);
        notStartPanelGroup?.SetActive(phase.running);
        // After the end, or without a record, the panel is hidden and its texts keep their last
        // values. Past this line the phase has a title key, as each running phase of MainCountdown
        // carries one.
        if (!phase.running) return;
        if (countDownTitleText != null) countDownTitleText.Value = Localization.Get(phase.titleKey!);
        if (countDownText != null) countDownText.Value = NumberHelper.ToRemainTimeString(phase.seconds, true);
    }

    public void OnClickGuildEventContestBattlefieldStatusPopup() =>
        _screens.OpenPopup(InjectedObjectID.GuildEventContestBattlefieldStatusPopup, n => ScreenSetup.Call<GuildEventContestBattlefieldStatusPopup>(n, p => p.Setup()));

    public void OnClickGuildEventContestRewardDetailPopup() => _screens.OpenPopup(InjectedObjectID.GuildEventContestRewardDetailPopup);

    /// <summary>A chat link inside the event's window: enter its stage; the game page walks there once it opens.</summary>
    public bool StartAutoMove(string linkId)
    {
        // "GuildEventContest_boss3_area12" parses to stage boss3 and region area12. Text of
        // another form returns false, as not handled here.
        if (GuildEventContestRules.ParseLink(linkId) is not { } link) return false;
        // Outside the event the link counts as handled although nothing happens. Both ends are
        // inclusive in whole seconds, so a link still works during the second in which the event
        // ends.
        if (!GuildEventContestRules.LinkOpen(guildEventContestManager.currentEventRecord, _time.ServerTime)) return true;
        // An open game page takes the link itself.
        if (uiManager.basicUIPageList.Any(p => p is IContestGamePage && !p.IsGone)) return false;
        // Stored before the request, so the target is already there when the entry is reported.
        // The whole link is kept because the request carries only the stage, not the region.
        guildEventContestManager.autoMoveTargetLink = linkId;
        guildEventContestManager.EmitEnterStage(link.stage);
        return true;
    }

    // ---------------- view ----------------

    /// <summary>The figure each stage's boss wears.</summary>
    public static readonly string[] BossFigures = ["1301", "1102", "1203", "1104", "1305", "1201"];

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildEventContestMainPage));
        var page = ctx.Add<GuildEventContestMainPage>(root);
        PageParts.Header(root, page, Localization.Get("GuildEventContestMainPageTitle", "公會爭霸"));
        // The panel starts hidden, as does the player count inside it; Update shows them when a
        // phase calls for it. Hiding the panel hides the count too, since the count is its child.
        var panel = Themed.Panel("NotStartPanelGroup", PanelStyle.Toast).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 14)
            .Height(96).InsetX(24, 24).Active(false).Under(root).Node;
        page.notStartPanelGroup = panel;
        page.countDownTitleText = ModeParts.Label(panel, "CountDownTitleText", "", TextRole.Secondary, new Vector2(0, 0.5f), new Vector2(24, 18), new Vector2(300, 40), TextAnchor.MiddleLeft);
        page.countDownText = ModeParts.Label(panel, "CountDownText", "", TextRole.Heading, new Vector2(0, 0.5f), new Vector2(24, -22), new Vector2(300, 44), TextAnchor.MiddleLeft);
        var count = UI.Node("PlayerCountObject").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-20, 0).Size(300, 60).Active(false).Under(panel).Node;
        page.playerCountObject = count;
        page.playerCountText = ModeParts.Label(count, "PlayerCountText", "", TextRole.Body, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(300, 50), TextAnchor.MiddleRight);

        // Two 330-wide cards and one 16 gap make the width of 676; three rows need 3 × 330 + 2 ×
        // 16 = 1022, which fits the height of 1030.
        var grid = UI.Grid("BossPrefabs", new Vector2(330, 330), new Vector2(16, 16), 2).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 130)
            .Size(676, 1030).Under(root).Node;
        var bosses = new List<GuildEventContestBossPrefab>();
        // Names run from boss1 to boss6, the form StageNumber reads by its fifth character.
        // BossFigures needs an entry for each stage, so raising Stages means extending it as well.
        for (int i = 1; i <= GuildEventContestRules.Stages; i++) bosses.Add(GuildEventContestBossPrefab.Build(ctx, grid, "boss" + i, BossFigures[i - 1]));
        page.bossPrefabs = [.. bosses];

        var status = ModeParts.Button(root, "BattlefieldStatusButton", Localization.Get("GuildEventContestBattlefieldStatusButton", "戰況"), ButtonStyle.Primary, 300, 80,
            new Vector2(0, 0), new Vector2(40, 40));
        Clicks.Bind(status, page.OnClickGuildEventContestBattlefieldStatusPopup, page);
        var reward = ModeParts.Button(root, "RewardDetailButton", Localization.Get("GuildEventContestRewardButton", "獎勵說明"), ButtonStyle.Secondary, 300, 80,
            new Vector2(1, 0), new Vector2(-40, 40));
        Clicks.Bind(reward, page.OnClickGuildEventContestRewardDetailPopup, page);
        return root;
    }
}

/// <summary>The contest game page as the lobby and the status popup reach it.</summary>
public interface IContestGamePage
{
    void Setup();
    void StopAutoMove();
}

/// <summary>One stage's boss on the lobby: its name with difficulty, its figure (grey and still when not fought), the war and capture icons, the bonus tag.</summary>
public sealed class GuildEventContestBossPrefab : Component
{
    public readonly GuildEventContestManager guildEventContestManager;
    public readonly Game.Settings.GuildContestEventStageSettingManager guildContestEventStageSettingManager;

    public CommonButton? commonButton;
    public Text? nameText, buffText;
    public HeroSpineLoader? boss;
    public Node? inwarIcon, captureIcon, buffObject;
    public Color color_orange = UiTheme.Colors.Warning, color_purple = Color.Hex("#C08BFF"), color_blue = UiTheme.Colors.Info, color_red = UiTheme.Colors.Negative;
    /// <summary>
    /// The card's key: the page looks up its stage info by it, Setup its name and difficulty, and
    /// OnClick sends it as the stage to enter.
    /// </summary>
    public string stageName = "";
    /// <summary>The hero figure the boss wears.</summary>
    public string figure = "";
    /// <summary>
    /// The look last asked for, kept even while the figure has not loaded, so that Start can apply
    /// it later.
    /// </summary>
    public bool enabled;

    public GuildEventContestBossPrefab(GuildEventContestManager guildEventContestManager, Game.Settings.GuildContestEventStageSettingManager guildContestEventStageSettingManager)
    {
        this.guildEventContestManager = guildEventContestManager;
        this.guildContestEventStageSettingManager = guildContestEventStageSettingManager;
    }

    /// <summary>
    /// Can run again on each state update and before the figure exists, as the nodes and the
    /// skeleton are null-checked.
    /// </summary>
    public void Setup(GuildContestEventStageInfo? info)
    {
        if (nameText != null)
        {
            nameText.Value = guildEventContestManager.GetStageNameWithDifficulty(stageName);
            // A stage without a setting compares as not HARD and gets the purple name.
            var hard = guildContestEventStageSettingManager.GetSetting(stageName)?.difficulty == Game.Settings.GuildContestEventStageDifficulty.HARD;
            nameText.Color = hard ? color_orange : color_purple;
        }
        var look = GuildEventContestRules.Look(info);
        if (look.enabled) SetEnable();
        else SetDisable();
        inwarIcon?.SetActive(look.inWar);
        captureIcon?.SetActive(look.captured);
        // Keep matches neither branch, so with null info the tag stays as it was.
        if (look.bonus == GuildEventContestRules.BonusTag.Hide) buffObject?.SetActive(false);
        else if (look.bonus == GuildEventContestRules.BonusTag.Shown) ShowBonus(info, buffObject, buffText, color_blue, color_red);
    }

    /// <summary>The bonus tag of a stage: the reward rise in one colour, else the damage rise in another, else hidden.</summary>
    public static void ShowBonus(GuildContestEventStageInfo? info, Node? tag, Text? text, Color rewardColor, Color damageColor)
    {
        // The reward rise wins when both apply: an auction multiplier of 1.2 with a damage
        // multiplier of 1.5 shows only the reward text, with 20.
        var (kind, percent) = GuildEventContestRules.Bonus(info);
        tag?.SetActive(kind != GuildEventContestRules.BonusKind.None);
        if (kind == GuildEventContestRules.BonusKind.None || text == null) return;
        var reward = kind == GuildEventContestRules.BonusKind.Reward;
        text.Value = Localization.Format(reward ? "GuildEventContest_Tag_RewardUp" : "GuildEventContest_Tag_DamageUp", percent);
        text.Color = reward ? rewardColor : damageColor;
    }

    /// <summary>
    /// The flag is set before the skeleton check, so the choice is remembered when there is no
    /// skeleton to colour yet.
    /// </summary>
    public void SetEnable()
    {
        enabled = true;
        if (boss?.skeletonGraphic is { } g)
        {
            g.Color = Color.White;
            g.TimeScale = 1;
        }
    }

    /// <summary>The grey of a boss that is not fought.</summary>
    public static readonly Color FrozenTint = new(96, 96, 108);

    /// <summary>
    /// A time scale of 0 stops the animation at its current pose; SetEnable must restore both
    /// colour and speed.
    /// </summary>
    public void SetDisable()
    {
        enabled = false;
        if (boss?.skeletonGraphic is { } g)
        {
            g.Color = FrozenTint;
            g.TimeScale = 0;
        }
    }

    /// <summary>
    /// Sent whatever the card's look, grey included; the page's refusal alert covers a refused
    /// entry.
    /// </summary>
    public void OnClick() => guildEventContestManager.EmitEnterStage(stageName);

    protected override void Start()
    {
        base.Start();
        // Build assigns the figure only after adding the component, so it is read here and not in
        // the constructor.
        boss?.SetSpine(figure, false);
        // The figure loads after the first set-up: its look follows the last one.
        if (boss != null)
            Observable.EveryValueChanged(boss, b => b.skeletonGraphic).Where(g => g != null).Subscribe(_ =>
            {
                // Setup usually finds no skeleton on its first run, so its result is repeated on
                // each newly loaded one. A card never set up has the flag false and turns grey.
                if (enabled) SetEnable();
                else SetDisable();
            }).AddTo(this);
    }

    public static GuildEventContestBossPrefab Build(TemplateContext ctx, Node parent, string stageName, string figure)
    {
        var card = Themed.Panel("Boss_" + stageName, PanelStyle.Card).Size(330, 330).Under(parent).Node;
        var view = ctx.Add<GuildEventContestBossPrefab>(card);
        view.stageName = stageName;
        view.commonButton = PopupParts.Tappable(card);
        Clicks.Bind(card, view.OnClick, view);
        var holder = UI.Node("Boss").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 64).Size(240, 220).Under(card).Node;
        holder.LocalScale = new Vector2(0.62f, 0.62f);
        view.boss = ctx.Add<HeroSpineLoader>(holder);
        view.figure = figure;
        view.nameText = ModeParts.Label(card, "NameText", "", TextRole.Heading, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(300, 44));
        // Shares its top-left corner with the capture icon below; this works because no StageLook
        // from Look turns both on.
        view.inwarIcon = Themed.Image("InwarIcon", new EmblemArt(MaskShape.Shield, UiTheme.Colors.Negative, UiTheme.Colors.GoldLight, "戰")).Anchor(AnchorPreset.TopLeft)
            .Pivot(0, 1).Pos(12, -12).Size(56, 60).Active(false).Under(card).Node;
        view.captureIcon = Themed.Image("CaptureIcon", new EmblemArt(MaskShape.Circle, UiTheme.Colors.GoldDark, UiTheme.Colors.GoldLight, "破")).Anchor(AnchorPreset.TopLeft)
            .Pivot(0, 1).Pos(12, -12).Size(60, 60).Active(false).Under(card).Node;
        var buff = Themed.Panel("BuffObject", PanelStyle.Toast).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-10, -12).Size(150, 44).Active(false).Under(card).Node;
        view.buffObject = buff;
        view.buffText = ModeParts.Label(buff, "BuffText", "", TextRole.Body, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 40));
        return view;
    }
}
