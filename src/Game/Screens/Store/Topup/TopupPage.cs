/*
 * Shows the top-up steps with their daily rewards, both as a tab of the store and as a popup on
 * the home page. The payment manager holds the state: a profile reply goes into it, and the panels
 * then read claims, payment times and totals from it again. A panel sends its own claim, and once
 * that is answered asks for the profile, whose reply redraws the days. The page keeps one panel
 * per tab and shows one at a time, while the popup has a single panel for the manager's current
 * event. Both place their hero through the same helper.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;
using static Game.Data.Economy.PaymentEventRewardManager;

namespace Game.Screens.Store.Topup;

/// <summary>
/// The store's top-up tab: one panel per step with a tab per step, the hero of the first top-up or of the later steps
/// beside them. The page hears the profile (every panel again); a panel shows its own claim's rewards.
/// </summary>
public sealed partial class TopupPage(IServiceProvider services, NodeSocket socket, PaymentEventRewardManager paymentEventRewardManager,
    PaymentEventRewardSettingManager paymentEventRewardSettingManager) : Component
{
    /// <summary>
    /// Filled in the same pass as the tab bar's cells, so panel i belongs to tab i;
    /// OnClickTopupTabBar relies on it.
    /// </summary>
    public readonly List<TopupPanelCell> panelList = new();
    public TabBar? tabBar;
    public Node? tabContainer, panelHolder, heroHolder, heroAnimation;
    public ThemedImage? background;
    public Art[] backgroundSprites = [];
    public UiTemplate? firstTopupPrefab, totalTopupPrefab, tabCellPrefab;
    public IStorePage? storePage;
    /// <summary>
    /// Stays -1 until a tab has been opened.
    /// </summary>
    public int CurrentTab { get; private set; } = -1;

    protected override void Awake()
    {
        // The manager must take the profile before UpdateUI runs, because the panels read their
        // state from the manager and not from the reply.
        socket.SubscribeResponseFor<PaymentEventProfile>(Profile).Subscribe(p =>
        {
            paymentEventRewardManager.OnProfile(p);
            UpdateUI();
        }).AddTo(this);
        Logger.Debug("TopupPage: a reward can be claimed: " + paymentEventRewardManager.isAnyCanCliam());
    }

    /// <summary>
    /// Only sends the request; the reply arrives through the subscription made in Awake.
    /// </summary>
    public void GetProfile() => paymentEventRewardManager.EmitFetch();

    /// <summary>
    /// Builds all tabs and panels anew from the settings and opens the first tab. It can be called
    /// again: the former panels and cells are destroyed first, and the tab subscription is
    /// replaced.
    /// </summary>
    public void Setup(IStorePage? storePage)
    {
        this.storePage = storePage;
        foreach (var panel in panelList) panel.Node.Destroy();
        panelList.Clear();
        if (tabBar == null || tabContainer == null || panelHolder == null) return;
        foreach (var cell in tabBar.cells) cell.Node.Destroy();
        tabBar.cells.Clear();
        foreach (var (step, rows) in paymentEventRewardSettingByStep)
        {
            var template = step == 1 ? firstTopupPrefab : totalTopupPrefab;
            if (template == null) continue;
            var panel = template.Instantiate(services, panelHolder).GetComponentInChildren<TopupPanelCell>(includeInactive: true)!;
            panel.Setup(rows, storePage);
            panelList.Add(panel);
            var tab = PopupParts.TextTab("TopupTab" + step, Localization.Format("Topup_TabBar_Text_" + step.ToString(CultureInfo.InvariantCulture)), 132, 58);
            tab.Node.SetParent(tabContainer);
            tabBar.cells.Add(tab);
            tab.SetupEditor(tabBar);
            tab.Setup();
            // A hidden tab keeps its cell and its panel, so the indexes of the others do not
            // shift. Expiry is asked only for steps above 2, the same steps for which a panel
            // counts down the time left.
            var reaches = paymentEventRewardManager.GetUserPayment(step);
            tab.Node.SetActive(!TopupRules.TabHidden(step, paymentEventRewardManager.GetUserAllClamed(step), reaches, step > 2 && paymentEventRewardManager.isExpire(step)));
        }
        tabBar.curTabbar ??= new ReactiveProperty<TabBarCell?>(null);
        // Replaced by hand on each Setup; a second live subscription would place the hero twice
        // for one tap.
        _tabs?.Dispose();
        _tabs = tabBar.curTabbar.Subscribe(cell =>
        {
            if (cell != null) OnClickTopupTabBar(cell.index);
        });
        var first = tabBar.cells.FirstOrDefault();
        // After a rebuild the first cell is a new object, so setting it is heard by the
        // subscription above; the direct call covers a cell that is current already. Without any
        // step, first is null and no panel opens.
        if (tabBar.curTabbar.Value == first && first != null) OnClickTopupTabBar(first.index);
        else tabBar.curTabbar.Value = first;
    }

    IDisposable? _tabs;

    /// <summary>
    /// Keyed by step; its order gives the order of the tabs, and UpdateUI pairs it with the panels.
    /// </summary>
    OrderedDictionary<int, List<PaymentEventRewardSetting>> paymentEventRewardSettingByStep => paymentEventRewardSettingManager.paymentEventRewardSettingByStep;

    /// <summary>Every panel again with its step's rows (after a profile reply).</summary>
    public void UpdateUI()
    {
        // Panels and steps are matched by place, and the loop stops at the shorter list. Only the
        // panels are set up again, so the open tab stays open.
        var steps = paymentEventRewardSettingByStep.Values.ToList();
        for (var i = 0; i < panelList.Count && i < steps.Count; i++) panelList[i].Setup(steps[i], storePage);
    }

    /// <summary>
    /// Index 0 is treated as the first top-up and has its own hero, offset and background. Index 2,
    /// for example, takes the later hero at (-243, -67), the second background, and leaves only
    /// panel 2 active.
    /// </summary>
    public void OnClickTopupTabBar(int index)
    {
        CurrentTab = index;
        heroAnimation?.Destroy();
        heroAnimation = heroHolder == null ? null
            : TopupHero.Place(services, heroHolder, TopupRules.Hero(index == 0), index == 0 ? new Vector2(-107, -136) : new Vector2(-243, -67));
        if (background != null && backgroundSprites.Length > 1) background.Art = backgroundSprites[index == 0 ? 0 : 1];
        for (var i = 0; i < panelList.Count; i++) panelList[i].Node.SetActive(i == index);
    }

    protected override void OnDestroy() => _tabs?.Dispose();
}

/// <summary>The hero picture of the top-up screens: the hero's generated figure at 0.4 of its size, its feet at the given place.</summary>
static class TopupHero
{
    /// <summary>
    /// Gives null when the hero has no background path. The caller owns the returned node and
    /// destroys it before placing another.
    /// </summary>
    public static Node? Place(IServiceProvider services, Node holder, string heroId, Vector2 position)
    {
        // The ids are the screens' own; the bundle path check guards them all the same.
        if (HeroUtility.GetHeroBGSpinePath(heroId, 1, "0").Length == 0) return null;
        // Works without a registered HeroFigures too: one is then made for this call from the
        // setting manager, if there is one.
        var figures = services.GetService<HeroFigures>() ?? new HeroFigures(services.GetService<HeroSettingManager>());
        var node = figures.Background(heroId, 1, "0");
        node.SetParent(holder);
        node.LocalScale = new Vector2(0.4f, 0.4f);
        node.AnchoredPosition = position;
        return node;
    }
}

/// <summary>
/// One step's panel: a day icon per reward day (claimed ones marked), the claim button of the first day to claim or the
/// buy button, and for the later steps the time left to reach them and the progress of the total paid.
/// </summary>
public sealed partial class TopupPanelCell(IServiceProvider services, UIManager uiManager, PendingRequests pending, PaymentEventRewardManager paymentEventRewardManager,
    ItemIconUtility itemIconUtility, GameTime? gameTime = null) : Component
{
    /// <summary>
    /// For days with several rewards; a single reward is drawn at 0.8.
    /// </summary>
    const float DayIconScale = 0.55f;

    /// <summary>
    /// The rows of one step in order of day: OnClickClaim takes day n from place n - 1.
    /// </summary>
    public List<PaymentEventRewardSetting> settings = new();
    public IStorePage? storePage;
    public Node? dayHolder, claimButton, claimNotice, buyButton, remainTimeGroup;
    public Text? tipsText, remainTimeText, goalText, progressText;
    public ThemedImage? slider;
    public readonly List<Node> dayIcons = new();
    /// <summary>
    /// Counts from 1, so 0 means no day, and OnClickClaim refuses it.
    /// </summary>
    public int claimIndex;
    public TopupClaimView View { get; private set; }
    /// <summary>
    /// _claim is set while a claim waits for its answer, which is what blocks further taps; _timer
    /// drives the time left.
    /// </summary>
    IDisposable? _timer, _claim;

    GameTime Clock => gameTime ?? GameTime.Instance;
    /// <summary>
    /// 0 without rows, which also keeps the countdown off.
    /// </summary>
    int Step => settings.Count > 0 ? settings[0].step : 0;

    /// <summary>
    /// Draws the panel from scratch out of the settings and the manager's records. It runs again
    /// after every profile reply, so whatever it makes, the day nodes and the timer, it must first
    /// remove.
    /// </summary>
    public void Setup(List<PaymentEventRewardSetting> settings, IStorePage? storePage)
    {
        this.settings = settings;
        this.storePage = storePage;
        SetClaimEnabled(true);
        if (tipsText != null) tipsText.Value = Localization.Get("Topup_FirstTopup_Tips_" + Step.ToString(CultureInfo.InvariantCulture));
        foreach (var icon in dayIcons) icon.Destroy();
        dayIcons.Clear();
        foreach (var row in settings)
        {
            if (dayHolder == null) break;
            // A day shows every reward it pays, side by side.
            var rewards = RewardGrant.Combine((row.rewards ?? []).Select(r => r?.ToItemData()));
            var scale = rewards.Count > 1 ? DayIconScale : 0.8f;
            // Each icon takes its scaled size plus 6, the default gap of RewardIcons, so the row
            // of icons fits its day. With few or small icons the day is still 112 wide.
            var width = Math.Max(112, rewards.Count * (UiTheme.Metrics.IconSize * scale + 6));
            var day = UI.Node("Day" + row.day.ToString(CultureInfo.InvariantCulture)).Size(width, 150).Under(dayHolder).Node;
            day.AddComponent<LayoutElement>().PreferredWidth = width;
            StoreSubViews.Label(day, "DayText", Localization.Format("Topup_Day", row.day), TextRole.Caption, AnchorPreset.Top, 0, 0, width, 28);
            var holder = UI.Node("Icon").Anchor(AnchorPreset.Center).Pos(0, -10).Size(width, 100).Under(day).Node;
            var icons = StoreSubViews.RewardIcons(itemIconUtility, holder, rewards, scale);
            var claimed = paymentEventRewardManager.PaymentClaimedRecords.ContainsKey(Key(row.eventName, row.step, row.day));
            foreach (var icon in icons) icon.claimed?.SetActive(claimed);
            // Icons with a claimed mark of their own show it. If at least one icon has none, a
            // single check mark is laid over the whole day instead of one per icon.
            if (claimed && icons.Any(i => i.claimed == null)) Themed.Image("ClaimedMark", new EmblemArt(MaskShape.Check, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f))).Anchor(AnchorPreset.Center).Size(56, 56).Under(holder);
            dayIcons.Add(day);
        }
        // Walk gets each day with its claim state, in the order of the rows, and its result alone
        // decides the buttons, the notice and the day to claim.
        View = TopupRules.Walk(settings.Select(r => (r.day, paymentEventRewardManager.CheckClaim(r))).ToList());
        claimIndex = View.claimIndex;
        claimButton?.SetActive(View.claimShown);
        if (View.claimShown) SetClaimEnabled(View.claimEnabled);
        claimNotice?.SetActive(View.noticeShown);
        buyButton?.SetActive(View.buyShown);

        // Stopped before the step is looked at, so a panel that changes step does not keep
        // counting towards the former end.
        _timer?.Dispose();
        _timer = null;
        if (remainTimeText != null && Step > 2)
        {
            // The time runs from the payment of the step before: for step 3 it is the payment time
            // of step 2 with the duration of the first row.
            var end = TopupRules.RemainEnd(paymentEventRewardManager.GetPaymentTime(Step - 1), settings[0].duration);
            remainTimeGroup?.SetActive(true);
            // The first tick comes at once, so the text is not blank for a second. Each tick works
            // out the rest from server time, so late ticks do not add up to an error.
            _timer = Observable.Timer(TimeSpan.Zero, TimeSpan.FromSeconds(1), Loop.UnscaledTimeProvider)
                .Subscribe(_ => remainTimeText.Value = Localization.Get("Topup_RemainTime") + TopupRules.RemainText(end - Clock.ServerTime)).AddTo(this);
        }
        else remainTimeGroup?.SetActive(false);

        var (shown, max, value) = TopupRules.Progress(paymentEventRewardManager.GettotalPaymentAmount(), settings.Count > 0 ? settings[0].amount : 0);
        if (goalText != null) goalText.Value = max.ToString(CultureInfo.InvariantCulture);
        if (progressText != null) progressText.Value = shown.ToString(CultureInfo.InvariantCulture) + "/";
        // 150 of 600 fills 0.25, and more than the goal stays at 1. A goal of 0 or less, as with
        // no rows, counts as full and avoids the division by zero.
        if (slider != null) slider.FillAmount = max <= 0 ? 1 : Math.Clamp(value / (float)max, 0, 1);
    }

    void SetClaimEnabled(bool enabled)
    {
        if (claimButton == null) return;
        // Switched through the common button, so that a button that takes no tap also draws greyed; the style follows.
        claimButton.GetComponent<CommonButton>()?.SetEnable(enabled);
        UiTheme.Button(claimButton, enabled ? ButtonStyle.Confirm : ButtonStyle.Disabled, claimButton.FindDeep("Label")?.GetComponent<Text>());
    }

    /// <summary>Claims day <see cref="claimIndex"/> once; taps before its answer send nothing.</summary>
    public void OnClickClaim()
    {
        // Besides a waiting claim, this refuses a day outside the rows: with three rows only 1 to
        // 3 pass, so the index below is valid.
        if (_claim != null || !View.claimEnabled || claimIndex < 1 || claimIndex > settings.Count) return;
        var row = settings[claimIndex - 1];
        // Taken as a list before the claim is sent, so the popup shows this day's rewards even if
        // a new profile has changed the panel by then.
        var rewards = StoreRewards.WithoutRedPockets((row.rewards ?? []).Select(r => r.ToItemData()));
        paymentEventRewardManager.EmitClaim(row);
        // The answer shows the day's rewards and asks for the profile, whose reply draws the day as claimed.
        _claim = pending.OnClaim(services, uiManager, Claim, () => rewards, r =>
        {
            // Cleared on any outcome, so that a refused or timed-out claim can be tried again.
            _claim = null;
            // Only a reply changes the records, so other outcomes ask for no new profile.
            if (r.IsReplied) paymentEventRewardManager.EmitFetch();
        }, joint: true);
    }

    /// <summary>
    /// Opens the package store once at its top-up list. Without a store page, as in the popup, it
    /// does nothing.
    /// </summary>
    public void OnClickBuy() => storePage?.Setup((int)StoreSubPage.PackageStore, true);

    /// <summary>
    /// Lets go of the waiting claim and the timer, so neither reaches the panel's nodes after it is
    /// gone.
    /// </summary>
    protected override void OnDestroy()
    {
        _claim?.Dispose();
        _timer?.Dispose();
    }
}

/// <summary>
/// The home page's top-up popup: the panel of the step to advertise (its first top-up or general title and background)
/// and its hero; its button opens the store's top-up list.
/// </summary>
public sealed partial class TopupPopup(IServiceProvider diContainer, PaymentEventRewardManager paymentEventRewardManager) : PopupContainer(diContainer), IRedirectSetup
{
    public TopupPanelCell? panel;
    public Node? firstTitle, generalTitle, heroHolder, heroAnimation;
    public ThemedImage? background;
    public Art[] backgroundSprites = [];
    /// <summary>
    /// The step on show, or 0 when the manager has no event.
    /// </summary>
    public int Step { get; private set; }

    /// <summary>
    /// Only listens: the popup redraws when the manager reports a new profile and does not feed the
    /// manager itself, as the page does.
    /// </summary>
    protected override void Start() => paymentEventRewardManager.onProfileUpdated.Subscribe(_ => Setup()).AddTo(this);

    /// <summary>
    /// Draws the popup for the manager's current event. With no event the rows are empty and Step
    /// is 0, which is not 1, so the general title, the second background and the later hero are
    /// shown.
    /// </summary>
    public void Setup()
    {
        var rows = paymentEventRewardManager.GetNowEvent() ?? [];
        Step = rows.Count > 0 ? rows[0].step : 0;
        // No store page is passed, as the popup leads to the store through its own button.
        panel?.Setup(rows, null);
        var first = Step == 1;
        firstTitle?.SetActive(first);
        generalTitle?.SetActive(!first);
        if (background != null && backgroundSprites.Length > 1) background.Art = backgroundSprites[first ? 0 : 1];
        heroAnimation?.Destroy();
        heroAnimation = heroHolder == null ? null : TopupHero.Place(_diContainer, heroHolder, TopupRules.Hero(first), first ? new Vector2(-240, -117) : new Vector2(-328, -117));
    }

    /// <summary>
    /// Closes the popup, then opens the store page and sets it to the package store with the top-up
    /// flag, the same call that a panel's buy button makes inside the store.
    /// </summary>
    public void OnClick()
    {
        OnClose();
        new ScreenOpener(_diContainer, uiManager).OpenPage(Game.Core.Installers.InjectedObjectID.StorePage,
            n => ScreenSetup.Call<IStorePage>(n, p => p.Setup((int)StoreSubPage.PackageStore, true)));
    }
}
