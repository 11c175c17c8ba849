/*
 * Shows a list of local arena battles and plays one back on request. Setup asks the manager for
 * the list, and the answer comes back through a subject that fills the scroll view with one bar
 * per record. A bar holds no battle log: its replay button sends a detail query, and the reply,
 * arriving on a second subject, leads to StartBattle. That method shows the matchup cut-scene
 * first and hands over to the battle manager when the cut-scene calls back. The bar part turns a
 * record into win or loss, rank change and player display, and passes its taps to actions the
 * popup assigns.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Modes;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Pvp.LocalArena;

/// <summary>The player's recent local arena battles, attacks and defences, each replayable after the matchup cut-scene.</summary>
public sealed class BattleRecordPopup : PopupContainer
{
    readonly LocalArenaManager localArenaManager;
    readonly IServiceProvider diContainer;
    readonly BattleManager battleManager;
    readonly UIManager _ui;
    readonly ScreenOpener _screens;

    /// <summary>
    /// Both are created on first need and kept: the bar template when a list arrives, the cut-scene
    /// template when a replay starts.
    /// </summary>
    public UiTemplate? localArenaMatchupCutscene, battleRecordBarPrefab;
    public CommonBubblePopup? bubblePopup;
    public UIScrollModule? recordBarScrollview;
    /// <summary>
    /// Holds the latest list received; it is empty, not null, before the first reply.
    /// </summary>
    public LocalArenaReplayData[] localArenaReplayDatas = [];
    public LocalArenaMatchupCutscene? lastCutscene;
    /// <summary>Says there is no battle yet, in place of an empty list.</summary>
    public Text? emptyText;
    /// <summary>
    /// Guards the subscriptions in Setup, which may run again on the same popup.
    /// </summary>
    bool _setUp;

    public BattleRecordPopup(IServiceProvider services, UIManager uiManager, LocalArenaManager localArenaManager, BattleManager battleManager) : base(services)
    {
        diContainer = services;
        _ui = uiManager;
        this.localArenaManager = localArenaManager;
        this.battleManager = battleManager;
        _screens = new ScreenOpener(services, uiManager);
    }

    /// <summary>
    /// Can be called on each opening: the list is requested anew each time, while the subject
    /// handlers are attached on the first call alone. Attached twice, one detail reply would start
    /// two cut-scenes.
    /// </summary>
    public void Setup()
    {
        localArenaManager.GetReplayList();
        if (_setUp) return;
        _setUp = true;
        // The subscription lives as long as this popup, so each later list replaces the bars of
        // the one before it.
        localArenaManager.replayListSubject.Subscribe(list =>
        {
            localArenaReplayDatas = list;
            battleRecordBarPrefab ??= new UiTemplate(nameof(BattleRecordBar), BattleRecordBar.Build);
            recordBarScrollview?.SetData(list.Length, battleRecordBarPrefab, list.Cast<object?>().ToList(), OnBarUpdate, 1, false);
            // The label is built inactive, so nothing claims an empty history until a reply with
            // zero records arrives.
            emptyText?.Node.SetActive(list.Length == 0);
        }).AddTo(this);
        // A detail reply needs no link back to the bar that asked: StartBattle takes both players
        // and the log from the reply itself.
        localArenaManager.replayDetailSubject.Subscribe(StartBattle).AddTo(this);
    }

    /// <summary>
    /// Called by the scroll view to fill a bar node with its entry. An entry of another type, or a
    /// node without the bar component, is left untouched.
    /// </summary>
    void OnBarUpdate(Node node, object? data)
    {
        if (data is not LocalArenaReplayData record || node.GetComponent<BattleRecordBar>() is not { } bar) return;
        bar.Setup(record);
        // Assigned with = and not +=, so a bar filled again with another record acts for the new
        // one and drops the old.
        bar.onShare = () => bubblePopup?.Show(bar.shareButton!, new Vector3(120, -50, 0), null, true);
        // The query needs the record's replay id together with its user id; the answer comes
        // through the detail subject, not as a return value.
        bar.onReplay = () => localArenaManager.GetReplayDetail(new LocalArenaReplayDetailQuery { replayId = record.replayId, userId = record.userId });
    }

    /// <summary>
    /// Runs cut-scene, page-out and battle in that order, each step started from the callback of
    /// the one before. A reply without a log, or a missing cut-scene template, ends it before
    /// anything is created.
    /// </summary>
    public void StartBattle(LocalArenaReplayDetail replay)
    {
        if (replay.log is not { } log) return;
        var template = localArenaMatchupCutscene ??= _screens.Template(InjectedObjectID.LocalArenaMatchupCutscene);
        if (template == null) return;
        // Instantiated under the popup's own node with the service container, from which the
        // cut-scene's dependencies can be resolved.
        var node = template.Instantiate(diContainer, Node);
        lastCutscene = node.GetComponent<LocalArenaMatchupCutscene>();
        // Comes before Setup, so transitions are already held when the cut-scene begins.
        lastCutscene?.HoldTransitions(_ui);
        lastCutscene?.Setup(replay.userInfo, replay.opponentInfo, () => _ui.StartRoutine(_ui.ShowPageOut(() =>
        {
            // StartBattle receives no names, so both are put on the manager first. The replay's
            // user is shown as attacker and the opponent as defender; a missing side gives a null
            // name.
            battleManager.atkPlayerName = replay.userInfo?.name;
            battleManager.defPlayerName = replay.opponentInfo?.name;
            // The battle manager takes a collection of logs; a replay passes exactly one.
            battleManager.StartBattle([log], BattleType.LocalArena, null, true);
        })), LocalArenaPage.CutsceneTime);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<BattleRecordPopup>(ctx, nameof(BattleRecordPopup), 660, 1000, Localization.Get("BattleRecordPopup_Title", "對戰紀錄"));
        popup.recordBarScrollview = ModeParts.List(ctx, panel, "RecordBarScrollview", 20, 30, 20, 70, new Vector2(600, 150), new Vector2(0, 10));
        popup.emptyText = Themed.Label("EmptyText", Localization.Get("BattleRecordPopup_Empty", "目前沒有對戰紀錄"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.Center).Size(520, 60).Active(false).Under(panel).Node.GetComponent<Text>();
        // The bubble says why nothing is shared; a tap anywhere, on it or beside it (its clear shade over the popup), puts it away.
        var share = UI.Node("ShareBubble").Fill().Active(false).Under(root).Node;
        // Clear in colour yet a raycast target: it draws nothing but still catches taps beside the
        // bubble. It is added before the body, so the body lies above it.
        var shade = UI.Image("Shade", Color.Clear).Fill().Under(share).Node;
        shade.GetComponent<Image>()!.RaycastTarget = true;
        var bubble = Themed.Panel("Body", PanelStyle.Toast).Size(260, 80).Under(share).Node;
        ModeParts.Label(bubble, "ShareText", Localization.Get("BattleRecordPopup_Share", "本服競技場的對戰無法分享"), TextRole.Caption, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(240, 70));
        // The component sits on the full-size node, while its popup field points at the small body
        // inside.
        popup.bubblePopup = share.AddComponent<CommonBubblePopup>();
        popup.bubblePopup.popup = bubble;
        Clicks.Bind(shade, popup.bubblePopup.OnClose, popup.bubblePopup);
        Clicks.Bind(bubble, popup.bubblePopup.OnClose, popup.bubblePopup);
        return root;
    }
}

/// <summary>One record: the other side's player, won or lost from the player's point of view, the rank change and when.</summary>
public sealed class BattleRecordBar(GameAccountManager accountManager, BotSettingManager botSettingManager) : Component
{
    public Node? vectoryGroup, defeatGroup, rankUnchangeGroup, rankUpGroup, rankDownGroup, shareButton, replayButton;
    public Text? playerName, playerPower, rankUpText, rankDownText, time;
    public PlayerIcon? playerIcon;
    public PlayerTitleIcon? playerTitleIcon;
    public Action? onShare, onReplay;

    /// <summary>
    /// Fills the bar from one record and sets each group on or off explicitly, so a bar used before
    /// keeps no state of its last record.
    /// </summary>
    public void Setup(LocalArenaReplayData record)
    {
        var (won, shown, shownId) = PvpRules.RecordView(accountManager.currentUser?.userId, record);
        // Exactly one of the three groups shows. A rankDiff of 0 gives the dash even for a win; 5
        // gives the up group if won and the down group if lost.
        rankUnchangeGroup?.SetActive(record.rankDiff == 0);
        rankUpGroup?.SetActive(record.rankDiff != 0 && won);
        rankDownGroup?.SetActive(record.rankDiff != 0 && !won);
        // Both texts are written whichever group shows, which is harmless as the other one is
        // hidden.
        if (rankUpText != null) rankUpText.Value = Localization.Format("BattleRecordBarRankUpFormat", record.rankDiff);
        if (rankDownText != null) rankDownText.Value = Localization.Format("BattleRecordBarRankDownFormat", record.rankDiff);
        // A record without player data still draws: title, power, icon and level fall back to 0
        // and the name to an empty text.
        playerTitleIcon?.SetTitle(shown?.titleLevel ?? 0);
        vectoryGroup?.SetActive(won);
        defeatGroup?.SetActive(!won);
        if (playerName != null) playerName.Value = RichText.Escape(shown?.name ?? "");
        if (playerPower != null) playerPower.Value = (shown?.power ?? 0).ToString(CultureInfo.InvariantCulture);
        // Another player's icon opens that player's profile; a bot has none to open.
        PvpParts.ShowPlayer(playerIcon, shownId, shown?.icon ?? 0, shown?.iconBorder ?? 0, shown?.level ?? 0, botSettingManager.GetBotSetting(shownId) != null);
        if (time != null) time.Value = Utility.GetLastTimeFormat(record.createTime);
    }

    /// <summary>
    /// Builds the bar with both flags and the three rank groups inactive; nothing is decided until
    /// Setup gets a record.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(nameof(BattleRecordBar), PanelStyle.Card).Size(600, 150).Node;
        var bar = ctx.Add<BattleRecordBar>(node);
        bar.vectoryGroup = Flag(node, "VectoryGroup", Localization.Get("BattleRecordBar_Win", "勝"), UiTheme.Colors.Positive);
        bar.defeatGroup = Flag(node, "DefeatGroup", Localization.Get("BattleRecordBar_Lose", "敗"), UiTheme.Colors.Negative);
        bar.playerIcon = PlayerIcon.Build(ctx, node, 96);
        bar.playerIcon.Node.AnchorMin = bar.playerIcon.Node.AnchorMax = new Vector2(0, 0.5f);
        bar.playerIcon.Node.AnchoredPosition = new Vector2(130, 0);
        bar.playerTitleIcon = PlayerTitleIcon.Build(node, 40, "PlayerTitleIcon");
        bar.playerTitleIcon.Node.AnchorMin = bar.playerTitleIcon.Node.AnchorMax = bar.playerTitleIcon.Node.Pivot = new Vector2(0, 1);
        bar.playerTitleIcon.Node.AnchoredPosition = new Vector2(196, -16);
        bar.playerName = ModeParts.Label(node, "PlayerName", "", TextRole.Heading, new Vector2(0, 1), new Vector2(240, -14), new Vector2(220, 44), TextAnchor.MiddleLeft);
        bar.playerName.RichText = false;
        bar.playerPower = ModeParts.Label(node, "PlayerPower", "", TextRole.Number, new Vector2(0, 1), new Vector2(240, -60), new Vector2(200, 36), TextAnchor.MiddleLeft);
        bar.time = ModeParts.Label(node, "Time", "", TextRole.Caption, new Vector2(0, 0), new Vector2(240, 12), new Vector2(200, 30), TextAnchor.MiddleLeft);
        // The three rank groups fill this one box and overlap, which works because Setup shows one
        // at a time.
        var rank = UI.Node("Rank").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-150, 20).Size(120, 44).Under(node).Node;
        bar.rankUnchangeGroup = UI.Node("RankUnchangeGroup").Fill().Active(false).Under(rank).Node;
        ModeParts.Label(bar.rankUnchangeGroup, "Text", "—", TextRole.Heading, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 44));
        bar.rankUpGroup = UI.Node("RankUpGroup").Fill().Active(false).Under(rank).Node;
        bar.rankUpText = ModeParts.Label(bar.rankUpGroup, "RankUpText", "", TextRole.Heading, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 44));
        bar.rankUpText.Color = UiTheme.Colors.Positive;
        bar.rankDownGroup = UI.Node("RankDownGroup").Fill().Active(false).Under(rank).Node;
        bar.rankDownText = ModeParts.Label(bar.rankDownGroup, "RankDownText", "", TextRole.Heading, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 44));
        bar.rankDownText.Color = UiTheme.Colors.Negative;
        bar.shareButton = ModeParts.Button(node, "ShareButton", Localization.Get("BattleRecordBar_Share", "分享"), ButtonStyle.Secondary, 110, 56, new Vector2(1, 0.5f), new Vector2(-16, 34));
        // Bound once, but onShare is read at the moment of the tap, so Setup's caller can swap the
        // action without binding again. Before it is assigned, a tap does nothing.
        Clicks.Bind(bar.shareButton, () => bar.onShare?.Invoke(), bar);
        // Offsets of 34 and -34 put the two 56-high buttons 68 apart, leaving a gap of 12 between
        // them.
        bar.replayButton = ModeParts.Button(node, "ReplayButton", Localization.Get("BattleRecordBar_Replay", "回放"), ButtonStyle.Primary, 110, 56, new Vector2(1, 0.5f), new Vector2(-16, -34));
        Clicks.Bind(bar.replayButton, () => bar.onReplay?.Invoke(), bar);
        return node;
    }

    /// <summary>
    /// Makes a win or loss strip at the left edge: 130 high in a bar of 150, so 10 stay free above
    /// and below. It starts hidden.
    /// </summary>
    static Node Flag(Node parent, string name, string label, Color color)
    {
        var flag = Themed.Image(name, new PanelArt(new ShapeStyle { Top = color, Bottom = UiTheme.Colors.Darker(color, 0.5f), Radius = 10 })).Anchor(AnchorPreset.Left).Pivot(0, 0.5f)
            .Pos(8, 0).Size(56, 130).Active(false).Under(parent).Node;
        ModeParts.Label(flag, "Text", label, TextRole.Title, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 60));
        return flag;
    }
}
