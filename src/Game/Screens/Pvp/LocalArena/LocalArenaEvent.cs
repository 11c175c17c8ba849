/*
 * Shows the three-day arena event in two places: a popup that announces it, and a page with the
 * countdown, the player's own standing, the claim and the ladder. The page draws from values held
 * by LocalArenaManager: Start subscribes to them and then requests them, and the replies drive the
 * redraws. A rank list is drawn only after the profiles of its real players have been asked for
 * and received. Setup, reached through IRedirectSetup, has to run before a claim can be sent,
 * because it loads the reward setting whose id the claim carries. LocalArenaEventRewardBar draws
 * the ladder rows and the player's own row alike.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Modes;
using Game.Data.Progression;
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

/// <summary>
/// The three-day arena: the event countdown, the player's rank against the target, the one personal reward and its
/// claim, and the ladder with each rank's event rewards.
/// </summary>
public sealed class LocalArenaEventPage : PageContainer, IRedirectSetup
{
    readonly LocalArenaManager localArenaManager;
    readonly UserProfileLiteManager userProfileLiteManager;
    readonly ThreeDayArenaPersonRewardSettingManager threeDayArenaPersonRewardSettingManager;
    readonly GameAccountManager gameAccountManager;
    readonly IServiceProvider diContainer;
    readonly GameTime _time;
    readonly ScreenOpener _screens;

    /// <summary>
    /// labelGroupPrefab overrides the template that ScreenOpener supplies for the claimed-reward
    /// labels; rewardBarPrefab is created on the first ladder draw if nothing has set it.
    /// </summary>
    public UiTemplate? labelGroupPrefab, rewardBarPrefab;
    public Text? remainTimeText, selfRankText, selfTargetText;
    public ItemIconController? selfRewardItem;
    public Node? claimButton, cantClaimButton, notMetTargetGroup;
    public LocalArenaEventRewardBar? selfRewardBar;
    public UIScrollModule? scrollview;
    /// <summary>
    /// Set at the end of the first Setup, so that OnPageShown does not run Setup ahead of the
    /// opener's own call.
    /// </summary>
    public bool IsInited;
    /// <summary>
    /// Stays null until Setup has found a setting; OnClickClaimButton does nothing while it is
    /// null.
    /// </summary>
    public ThreeDayArenaPersonRewardSetting? threeDayArenaPersonRewardSetting;

    /// <summary>
    /// Optional: without it a claim is still sent, but no refusal is waited for or shown.
    /// </summary>
    readonly PendingRequests? _pending;
    /// <summary>
    /// Non-null while a claim awaits its answer, which makes further taps on the claim button do
    /// nothing. The callback given to Wait is what sets it back to null.
    /// </summary>
    IDisposable? _claimHold;

    public LocalArenaEventPage(UIManager uiManager, IServiceProvider diContainer, LocalArenaManager localArenaManager, UserProfileLiteManager userProfileLiteManager,
        ThreeDayArenaPersonRewardSettingManager threeDayArenaPersonRewardSettingManager, GameAccountManager gameAccountManager, GameTime? gameTime = null,
        PendingRequests? pending = null) : base(uiManager)
    {
        _pending = pending;
        this.diContainer = diContainer;
        this.localArenaManager = localArenaManager;
        this.userProfileLiteManager = userProfileLiteManager;
        this.threeDayArenaPersonRewardSettingManager = threeDayArenaPersonRewardSettingManager;
        this.gameAccountManager = gameAccountManager;
        _time = gameTime ?? GameTime.Instance;
        _screens = new ScreenOpener(diContainer, uiManager);
        pageSignature = PageSignature.LocalArenaEventPage;
    }

    protected override void Start()
    {
        base.Start();
        // The subscriptions come before the three requests below, so that a reply cannot arrive
        // with nobody listening. AddTo ties each one to the page's lifetime.
        userProfileLiteManager.receiveUserProfileLites.Subscribe(_ => _OnReceiveUserProfileLites()).AddTo(this);
        localArenaManager.rankList.Subscribe(_OnFetchRankList).AddTo(this);
        localArenaManager.userDataInfo.Subscribe(_ => _RefreshData()).AddTo(this);
        localArenaManager.threeDayArenaRecord.Subscribe(_ => _RefreshData()).AddTo(this);
        localArenaManager.claimThreeDayArenaRewardSubject.Subscribe(_OnClaimedReward).AddTo(this);
        localArenaManager.FetchRankList();
        localArenaManager.FetchUserData();
        localArenaManager.EmitThreeDayArenaGetRecord();
        // Interval alone would first fire after a full second; the prepended value makes Countdown
        // run at once. The loop's TimeProvider makes the ticks follow the engine's loop, so the
        // node must already belong to one here.
        Observable.Interval(TimeSpan.FromSeconds(1), Node.Loop!.TimeProvider).Prepend(Unit.Default).Subscribe(_ => Countdown()).AddTo(this);
    }

    /// <summary>
    /// Called by whoever opens the page, and again by OnPageShown on later showings, so it has to
    /// stay repeatable. Only the first entry of the reward list gets an icon; a missing setting or
    /// an empty list leaves the icon as it was.
    /// </summary>
    public void Setup()
    {
        threeDayArenaPersonRewardSetting = threeDayArenaPersonRewardSettingManager.GetSetting();
        if (threeDayArenaPersonRewardSetting?.rewardList?.FirstOrDefault() is { } first)
            selfRewardItem?.Setup(first.ToItemData(), null, null, 0.65f, 0.65f, true, true);
        _RefreshData();
        IsInited = true;
    }

    public override void OnPageShown()
    {
        base.OnPageShown();
        // On a later showing this reads the setting again and repaints from the values the manager
        // holds by then.
        if (IsInited) Setup();
    }

    /// <summary>
    /// Needs both the user's record and the arena record, which arrive separately and in either
    /// order. Each has a subscription that calls this method, so the earlier one returns here
    /// without drawing and the later one paints the area.
    /// </summary>
    public void _RefreshData()
    {
        if (localArenaManager.userDataInfo.Value is not { } record || localArenaManager.threeDayArenaRecord.Value is not { } arena) return;
        var rank = record.currentRanking;
        if (selfRankText != null) selfRankText.Value = Localization.Format("LocalArenaEventPageRank", rank);
        if (selfTargetText != null) selfTargetText.Value = Localization.Format("LocalArenaEventPageTargetText", rank);
        // The player's own row is never a bot, so the bar looks up the profile by user id; with no
        // current user the id is null.
        selfRewardBar?.Setup(rank, gameAccountManager.currentUser?.userId, false);
        // One call decides all four parts from the rank and whether a reward was already claimed,
        // so they change together. A null or empty claimedRewardList counts as unclaimed; a single
        // entry is enough to count as claimed.
        var (bar, notMet, claim, cantClaim) = PvpRules.ClaimArea(rank, (arena.claimedRewardList?.Length ?? 0) > 0);
        selfRewardBar?.Node.SetActive(bar);
        notMetTargetGroup?.SetActive(notMet);
        claimButton?.SetActive(claim);
        cantClaimButton?.SetActive(cantClaim);
    }

    void Countdown()
    {
        if (localArenaManager.threeDayArenaRecord.Value?.eventRecord is not { } e || remainTimeText == null) return;
        // Worked out afresh from the server time on each tick, so a late or skipped tick causes no
        // drift. Zero seconds left still shows a remaining time; the ended text begins at -1.
        var left = PvpRules.SecondsLeft(e.endTime, _time.ServerTime);
        remainTimeText.Value = left < 0
            ? Localization.Get("LocalArenaEventPageRemainTime_End")
            : Localization.Format("LocalArenaEventPageRemainTime", Utility.TimeLeftString(left, false, false, false));
    }

    void _OnFetchRankList(LocalArenaRankList? list)
    {
        if (list?.rankList == null) return;
        // Bots have no profile to request, and entries without an id cannot be looked up. A list
        // holding a bot, "a", "a" and an empty id gives just "a".
        var ids = list.rankList.Where(e => !e.isBot && !string.IsNullOrEmpty(e.userId)).Select(e => e.userId!).Distinct().ToList();
        // With nobody to ask about, no profile reply would follow to trigger the draw, so the
        // ladder is filled directly. Otherwise the draw waits for receiveUserProfileLites.
        if (ids.Count == 0) _OnReceiveUserProfileLites();
        else userProfileLiteManager.EmitGetProfileList(ids);
    }

    /// <summary>
    /// Ignores which profiles arrived and rereads the whole rank list from the manager, so it can
    /// run on any emission, even before a rank list exists, when it passes an empty list.
    /// </summary>
    void _OnReceiveUserProfileLites()
    {
        if (scrollview == null) return;
        var elements = (localArenaManager.rankList.Value?.rankList ?? []).Cast<object?>().ToList();
        rewardBarPrefab ??= new UiTemplate(nameof(LocalArenaEventRewardBar), LocalArenaEventRewardBar.Build);
        // Once the scroll view has cells, new data goes into them; SetData, which also hands over
        // the template and the cell callback, serves while there are none.
        if (scrollview.objectList.Count > 0) scrollview.UpdateData(elements, null, true, true);
        else scrollview.SetData(5, rewardBarPrefab, elements, OnCellUpdate, 1, false);
    }

    /// <summary>
    /// The scroll view passes its data as plain objects, hence the type test; anything but a rank
    /// entry leaves the cell untouched.
    /// </summary>
    void OnCellUpdate(Node node, object? data)
    {
        if (data is LocalArenaRankListData entry) node.GetComponent<LocalArenaEventRewardBar>()?.Setup(entry);
    }

    /// <summary>Claims the personal reward; a refusal shows its key's text for two seconds.</summary>
    public void OnClickClaimButton()
    {
        if (threeDayArenaPersonRewardSetting is not { } row || _claimHold != null) return;
        // The wait is registered before the claim is sent, so that the answer cannot slip past it.
        _claimHold = _pending?.Wait(LocalArenaManager.ThreeDayArenaClaimPersonRewardEvent, result =>
        {
            _claimHold = null;
            // The answer may come after the page has been closed, and then no alert is shown.
            if (!IsGone) RequestAlert.Show(uiManager, result);
        });
        // Ends the wait together with the page.
        _claimHold?.AddTo(this);
        localArenaManager.EmitThreeDayArenaClaimPersonReward(row.rewardId);
    }

    void _OnClaimedReward(List<Game.Core.Records.RewardData> rewards)
    {
        var template = labelGroupPrefab ?? _screens.Template(InjectedObjectID.ItemListLabelGroup);
        // The labels are placed under the page's parent, beside the page instead of inside it.
        // Without a template or a parent they are skipped, but the refresh below still runs.
        if (template != null && Node.Parent != null)
        {
            var group = template.Instantiate(diContainer, Node.Parent).GetComponent<ItemListLabelGroup>();
            if (group != null) StartRoutine(group.ShowLabels(rewards.Select(r => r.ToItemData()).ToArray(), null));
        }
        // Reads the arena record again, so the claim area follows whatever claimedRewardList the
        // manager holds at this moment.
        _RefreshData();
    }

    public void OnClickRedirectButton() =>
        _screens.OpenPage(InjectedObjectID.LocalArenaPage, n => ScreenSetup.Call<IRedirectSetup>(n, p => p.Setup()), () => scrollview?.ResetScrollViewPosition());

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(LocalArenaEventPage));
        var page = ctx.Add<LocalArenaEventPage>(root);
        PageParts.Header(root, page, Localization.Get("LocalArenaEventPage_Title", "三日競技場"));
        var banner = Themed.Image("Banner", new PanelArt(new ShapeStyle { Top = Color.Hex("#C0504D"), Bottom = Color.Hex("#4A1C1C"), Radius = 0 }))
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight).Height(200).Under(root).Node;
        Themed.Image("Laurel", new MaskArt(MaskShape.Glow, new Color(255, 227, 154, 80))).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-20, 0).Size(220, 220).Under(banner);
        Themed.Image("Medal", PvpParts.RankSprites[0]).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-60, 0).Size(140, 140).Under(banner);
        page.remainTimeText = ModeParts.Label(banner, "RemainTimeText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(24, -20), new Vector2(460, 44), TextAnchor.MiddleLeft);
        page.selfRankText = ModeParts.Label(banner, "SelfRankText", "", TextRole.Title, new Vector2(0, 0.5f), new Vector2(24, -10), new Vector2(440, 56), TextAnchor.MiddleLeft);
        page.selfTargetText = ModeParts.Label(banner, "SelfTargetText", "", TextRole.Secondary, new Vector2(0, 0), new Vector2(24, 20), new Vector2(460, 40), TextAnchor.MiddleLeft);

        // The offset of 210 is the banner's height of 200 plus a gap of 10, so a change to the
        // banner's height has to be carried over here and to the list below.
        var self = Themed.Panel("SelfArea", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 210).Height(170).InsetX(16, 16)
            .Under(root).Node;
        page.selfRewardItem = ModeParts.ItemIcon(ctx, self, "SelfRewardItem", 0.65f, new Vector2(0, 0.5f), new Vector2(24, 0));
        // This group, both buttons and the player's bar all start hidden, so nothing about the
        // claim shows until _RefreshData has both records.
        var notMet = UI.Node("NotMetTargetGroup").Fill().Active(false).Under(self).Node;
        ModeParts.Label(notMet, "TargetText", Localization.Get("LocalArenaEventPage_Target", "活動結束時排名達到第500名以內可領取"), TextRole.Body, new Vector2(0, 0.5f),
            new Vector2(130, 0), new Vector2(300, 100), TextAnchor.MiddleLeft);
        page.notMetTargetGroup = notMet;
        page.claimButton = ModeParts.Button(self, "ClaimButton", Localization.Get("LocalArenaEventPage_Claim", "領取"), ButtonStyle.Confirm, 180, 70, new Vector2(1, 0.5f),
            new Vector2(-24, 0));
        page.claimButton.SetActive(false);
        Clicks.Bind(page.claimButton, page.OnClickClaimButton, page);
        // Has the same size, anchor and offset as the claim button, so the two would cover each
        // other if both were active.
        page.cantClaimButton = ModeParts.Button(self, "CantClaimButton", Localization.Get("LocalArenaEventPage_CantClaim", "未達成"), ButtonStyle.Secondary, 180, 70,
            new Vector2(1, 0.5f), new Vector2(-24, 0));
        page.cantClaimButton.SetActive(false);
        // Builds the same bar the ladder uses, then centres it in the panel by setting both
        // anchors and the pivot to the middle.
        var bar = LocalArenaEventRewardBar.Build(ctx);
        bar.Name = "SelfRewardBar";
        bar.SetParent(self);
        bar.AnchorMin = bar.AnchorMax = bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.SetActive(false);
        page.selfRewardBar = bar.GetComponent<LocalArenaEventRewardBar>();
        // The 390 is the panel's offset of 210, its height of 170 and a gap of 10. The cell height
        // of 130 equals the height that LocalArenaEventRewardBar.Build gives a row.
        page.scrollview = ModeParts.List(ctx, root, "Scrollview", 16, 130, 16, PageParts.HeaderHeight + 390, new Vector2(660, 130), new Vector2(0, 10));
        var go = ModeParts.Button(root, "RedirectButton", Localization.Get("LocalArenaEventPage_Go", "前往競技場"), ButtonStyle.Primary, 300, 80, new Vector2(0.5f, 0), new Vector2(0, 30));
        Clicks.Bind(go, page.OnClickRedirectButton, page);
        return root;
    }
}

/// <summary>A rank of the three-day ladder: medal or number, the holder (player or bot) and the rank's event rewards.</summary>
public sealed class LocalArenaEventRewardBar(IServiceProvider diContainer, ThreeDayArenaRewardSettingManager threeDayArenaRewardSettingManager,
    UserProfileLiteManager userProfileLiteManager, BotSettingManager botSettingManager) : Component
{
    public Art[] rankingSprites = PvpParts.RankSprites;
    public ThemedImage? rankingIcon;
    public PlayerIcon? playerIcon;
    public Text? rankingText, playerName, playerPower;
    public Node? rewardIconGrid;
    /// <summary>
    /// Kept for the bar's whole life, so that ShowIcons is given the same list on each Setup.
    /// </summary>
    public readonly List<ItemIconController> rewardIcons = new();

    public void Setup(LocalArenaRankListData entry) => Setup(entry.rank, entry.userId, entry.isBot);

    /// <summary>
    /// Runs again whenever a cell is given new data. Name and power start as null and 0, so a
    /// holder whose bot setting or profile is not found shows an empty name and zero power.
    /// </summary>
    public void Setup(int rank, string? userId, bool isBot)
    {
        PvpParts.ShowRank(rankingIcon, rankingText, rankingSprites, rank);
        string? name = null;
        long power = 0;
        var profileShown = false;
        if (isBot)
        {
            if (botSettingManager.GetBotSetting(userId) is { } bot)
            {
                (name, power) = (bot.name, bot.power);
                playerIcon?.Setup(bot);
            }
        }
        else if (userProfileLiteManager.GetUserProfileLite(userId, null) is { } lite)
        {
            (name, power) = (lite.name, lite.power);
            playerIcon?.Setup(lite);
            // Only this branch, a real player with a known profile, lets the icon open the profile
            // popup.
            profileShown = true;
        }
        // A bot has no profile to open, nor a player whose profile is not known: their icon takes no tap.
        playerIcon?.SetOnClickOpenUserProfilePopup(profileShown);
        if (playerName != null) playerName.Value = RichText.Escape(name ?? "");
        if (playerPower != null) playerPower.Value = NumberHelper.SimplifyAsChinese(power, "0.0");
        if (threeDayArenaRewardSettingManager.GetSetting(rank) is not { } row || rewardIconGrid == null) return;
        // A setting without a reward list is treated as an empty list, so ShowIcons gets no null.
        PvpParts.ShowIcons(diContainer, rewardIconGrid, rewardIcons, (row.rewardList ?? []).Select(r => r.ToItemData()).ToList(), 0.65f);
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(nameof(LocalArenaEventRewardBar), PanelStyle.Card).Size(640, 130).Node;
        var bar = ctx.Add<LocalArenaEventRewardBar>(node);
        (bar.rankingIcon, bar.rankingText) = PvpParts.RankSlot(node, 80, 14);
        bar.playerIcon = PvpParts.PlayerIconAt(ctx, node, 84, 150);
        bar.playerName = ModeParts.Label(node, "PlayerName", "", TextRole.Heading, new Vector2(0, 1), new Vector2(204, -16), new Vector2(190, 44), TextAnchor.MiddleLeft);
        bar.playerName.RichText = false;
        bar.playerPower = ModeParts.Label(node, "PlayerPower", "", TextRole.Secondary, new Vector2(0, 0), new Vector2(204, 18), new Vector2(190, 36), TextAnchor.MiddleLeft);
        bar.rewardIconGrid = PvpParts.IconRow(node, "RewardIconGrid", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(230, 90));
        return node;
    }
}

/// <summary>The notice of a running three-day arena: its countdown and the first place's rewards, leading to the page.</summary>
public sealed class LocalArenaEventPopup(IServiceProvider diContainer, LocalArenaManager localArenaManager,
    ThreeDayArenaRewardSettingManager threeDayArenaRewardSettingManager, GameTime? gameTime = null) : PopupContainer(diContainer), IRedirectSetup
{
    readonly IServiceProvider _services = diContainer;
    readonly GameTime _time = gameTime ?? GameTime.Instance;
    public Text? remainTimeText;
    public Node? rewardHolder;
    /// <summary>
    /// The running countdown, kept so that another Setup can stop it before starting its own.
    /// </summary>
    IDisposable? _timer;

    public void Setup()
    {
        var end = localArenaManager.threeDayArenaRecord.Value?.eventRecord?.endTime;
        // Without an arena record or an event in it the countdown starts at 0.
        var left = end is { } e ? PvpRules.SecondsLeft(e, _time.ServerTime) : 0;
        // Two live timers would both write to the same text, each with its own count.
        _timer?.Dispose();
        _timer = Observable.Interval(TimeSpan.FromSeconds(1), Node.Loop!.TimeProvider).Prepend(Unit.Default).Subscribe(_ =>
        {
            // The count is taken from the server time once and then lowered locally on each tick.
            // The text is written before the decrement, so a start of 2 shows 2, 1, 0 and then
            // stays at 0, because Math.Max holds back the negative values.
            if (remainTimeText != null) remainTimeText.Value = Localization.Format("LocalArenaEventPopupRemainTime", Utility.TimeLeftStringTwoUnit(Math.Max(0, left)));
            left--;
        }).AddTo(this);
        // Rank 1 is looked up because the popup advertises the first place's rewards; without a
        // setting for it the holder gets no icons, while the countdown keeps running.
        if (rewardHolder == null || threeDayArenaRewardSettingManager.GetSetting(1) is not { } first) return;
        foreach (var r in first.rewardList ?? []) PvpParts.Icon(_services, rewardHolder, r.ToItemData(), 0.66f);
    }

    public void OnClickRedirect()
    {
        // Calls Setup on the opened page through IRedirectSetup, which loads its reward setting
        // and marks it as initialised; the popup closes only after that call to open.
        new ScreenOpener(_services, uiManager).OpenPage(InjectedObjectID.LocalArenaEventPage, n => ScreenSetup.Call<IRedirectSetup>(n, p => p.Setup()));
        OnClose();
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<LocalArenaEventPopup>(ctx, nameof(LocalArenaEventPopup), 600, 620, Localization.Get("LocalArenaEventPopup_Title", "三日競技場"));
        // The art spans 60 to 260 below the panel's top. The medal, from 80 to 230, lies within
        // it, and the countdown starts at 280, clear of both.
        Themed.Image("Art", new PanelArt(new ShapeStyle { Top = Color.Hex("#C0504D"), Bottom = Color.Hex("#4A1C1C"), Radius = 14 })).Anchor(AnchorPreset.Top).Pivot(0.5f, 1)
            .Pos(0, -60).Size(540, 200).Under(panel);
        Themed.Image("Medal", PvpParts.RankSprites[0]).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -80).Size(150, 150).Under(panel);
        popup.remainTimeText = ModeParts.Label(panel, "RemainTimeText", "", TextRole.Heading, new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(520, 44));
        ModeParts.Label(panel, "FirstCaption", Localization.Get("LocalArenaEventPopup_First", "第一名獎勵"), TextRole.Secondary, new Vector2(0.5f, 1), new Vector2(0, -330),
            new Vector2(520, 36));
        popup.rewardHolder = PvpParts.IconRow(panel, "RewardHolder", new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(520, 100));
        Clicks.Bind(PopupParts.BottomButton(panel, "RedirectButton", Localization.Get("LocalArenaEventPage_Go", "前往"), ButtonStyle.Primary), popup.OnClickRedirect, popup);
        return root;
    }
}
