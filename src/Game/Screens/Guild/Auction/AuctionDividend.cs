/*
 * Shows the guild's auction dividends on two cards and lets the player claim them by tapping a
 * treasure box. Refresh requests the current state and resets both cards; each entry in the reply
 * then fills the card that GetCell picks for its source type, and a card without an entry stays in
 * NotStart. A tap on a claimable box sends the claim through GuildRequestWatch. When
 * onTakeAuctionEndBonus reports the result, the page opens the matching box and shows the gems as
 * labels. In a card, SetStatus is where the visible groups, the box and its button are brought in
 * line with the status.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild.Events;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Guild.Auction;

/// <summary>The dividend tab: one treasure-box card for the airship race and one for the other guild events.</summary>
public sealed class AuctionSubPageDividend(IServiceProvider diContainer, UIManager uiManager, AuctionManager auctionManager) : Component
{
    public readonly IServiceProvider diContainer = diContainer;
    public readonly AuctionManager auctionManager = auctionManager;
    readonly ScreenOpener _screens = new(diContainer, uiManager);
    public AuctionDividendCell? raceCell, multiBossCell;

    protected override void Start()
    {
        auctionManager.onGetAuctionEndBonusInfo.Subscribe(list =>
        {
            // An entry without an auction record counts as GUILD_BOSS. Each Setup overwrites the
            // card, so of two entries for the same card the later one is what shows.
            foreach (var info in list) GetCell(info.auctionRecord?.sourceType ?? AuctionSourceType.GUILD_BOSS)?.Setup(info);
        }).AddTo(this);
        auctionManager.onTakeAuctionEndBonus.Subscribe(OnTaken).AddTo(this);
    }

    public void Setup() => Refresh();

    /// <summary>
    /// Resetting both cards keeps figures from an earlier visit off the screen while the new reply
    /// is awaited.
    /// </summary>
    public void Refresh()
    {
        auctionManager.EmitGetAuctionEndBonusInfo();
        raceCell?.SetEmpty(AuctionSourceType.AIRSHIP);
        multiBossCell?.SetEmpty(AuctionSourceType.GUILD_BOSS);
    }

    /// <summary>
    /// Two cards cover all source types: whatever IsRaceCard turns down goes to multiBossCell, so a
    /// new source type lands there unless that rule is changed.
    /// </summary>
    public AuctionDividendCell? GetCell(AuctionSourceType sourceType) => AuctionRules.IsRaceCard(sourceType) ? raceCell : multiBossCell;

    // The gems shown are the claim reply's: first the base, then the share of the bids.
    void OnTaken(AuctionEndBonusInfo info)
    {
        // Done before the checks below, so the box still opens when the page has no parent or the
        // label template cannot be found.
        GetCell(info.auctionRecord?.sourceType ?? AuctionSourceType.GUILD_BOSS)?.Open();
        if (Node.Parent is not { } parent || _screens.Template(InjectedObjectID.ItemListLabelGroup) is not { } labels) return;
        var group = labels.Instantiate(diContainer, parent).GetComponent<ItemListLabelGroup>();
        if (group == null) return;
        ItemData Gems(int amount) => new RewardData { assetType = AssetType.GEM, assetId = "0", amount = amount }.ToItemData();
        // A reply with baseAmount 50 and amount 120 gives two labels, 50 and then 120, not one of
        // 170.
        StartRoutine(group.ShowLabels([Gems(info.baseAmount), Gems(info.amount)], null));
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(AuctionSubPageDividend)).Fill().Node;
        var page = ctx.Add<AuctionSubPageDividend>(root);
        // A card is 410 high and hangs from its top edge, so this one covers -40 to -450 and the
        // next starts at -480, leaving 30 between them. A change of the card's height has to be
        // carried into these offsets.
        page.raceCell = AuctionDividendCell.Place(ctx, root, "RaceCell", -40);
        page.multiBossCell = AuctionDividendCell.Place(ctx, root, "MultiBossCell", -480);
        return root;
    }
}

/// <summary>A dividend card: the event kind, the gems for taking part and from the bids, and the box that claims them.</summary>
public sealed class AuctionDividendCell(AuctionManager auctionManager, AuctionSettingManager auctionSettingManager, PendingRequests pending, UIManager uiManager) : Component
{
    public enum Status { NotStart = 0, CanClaim = 1, Claimed = 2 }

    /// <summary>
    /// Must match the animation names in BoxSkeleton: SetStatus plays them by name and Open looks
    /// up a duration with one.
    /// </summary>
    public const string FullAnimation = "full", OpenAnimation = "open";

    public readonly AuctionManager auctionManager = auctionManager;
    public readonly AuctionSettingManager auctionSettingManager = auctionSettingManager;
    public Image? bannerImg;
    public Text? headerText, nameText, attendRewardValue, bidRewardValue;
    public Node? bidNotStartGroup, bidRewardGroup, boxEffect;
    public SkeletonGraphic? treasureBoxSpine;
    /// <summary>The box's picture while its skeleton has no art of its own; greyed while nothing can be claimed.</summary>
    public ThemedImage? treasureBoxStandIn;
    /// <summary>The box's button: it takes a claim only while there is one.</summary>
    public CommonButton? boxButton;
    /// <summary>
    /// Null while there is no dividend to claim, in which case OnClickOpenBox sends nothing.
    /// </summary>
    public AuctionEndBonusInfo? _info;
    /// <summary>
    /// Starts as NotStart, the zero value, so a tap before the first SetEmpty already gets the
    /// fitting alert.
    /// </summary>
    public Status status;
    // One claim at a time; a refused one alerts and leaves the box to be tapped again.
    readonly GuildRequestWatch _claims = new(pending, uiManager, () => null);

    protected override void Start() => _claims.AddTo(this);

    public void SetEmpty(AuctionSourceType sourceType)
    {
        _info = null;
        if (nameText != null) nameText.Value = AuctionManager.GetAuctionTypeDisplayName(sourceType);
        // No entry has arrived at this point, so the base amount comes from the settings; Setup
        // later replaces it with the amount in the reply.
        if (attendRewardValue != null) attendRewardValue.Value = AuctionRules.BaseDividend(auctionSettingManager.GetSetting(), sourceType).ToString(CultureInfo.InvariantCulture);
        // This line survives the SetStatus call below, which returns before its own header text
        // when the status is NotStart.
        if (headerText != null) headerText.Value = Localization.Get(AuctionRules.IsRaceCard(sourceType) ? "AuctionDividendAirshipStart" : "AuctionDividendEventStart");
        SetStatus(Status.NotStart);
    }

    public void Setup(AuctionEndBonusInfo info)
    {
        _info = info;
        var source = info.auctionRecord?.sourceType ?? AuctionSourceType.GUILD_BOSS;
        if (nameText != null) nameText.Value = AuctionManager.GetAuctionTypeDisplayName(source);
        if (attendRewardValue != null) attendRewardValue.Value = info.baseAmount.ToString(CultureInfo.InvariantCulture);
        if (bidRewardValue != null) bidRewardValue.Value = info.amount.ToString(CultureInfo.InvariantCulture);
        if (headerText != null) headerText.Value = Localization.Get("AuctionDividendEventEnd");
        // For a dividend already taken, SetStatus replaces the header just written with the
        // "taken" text.
        SetStatus(info.isTaken ? Status.Claimed : Status.CanClaim);
    }

    /// <summary>
    /// Call this rather than setting the field, or the groups and the button fall out of step with
    /// it. The two bid groups share one spot on the card, and the opposite tests on NotStart make
    /// exactly one of them visible.
    /// </summary>
    public void SetStatus(Status status)
    {
        this.status = status;
        boxEffect?.SetActive(status == Status.CanClaim);
        bidRewardGroup?.SetActive(status != Status.NotStart);
        bidNotStartGroup?.SetActive(status == Status.NotStart);
        if (treasureBoxStandIn != null) treasureBoxStandIn.Grey = status == Status.NotStart;
        // Decides where a tap goes: enabled, it reaches OnClickOpenBox; disabled, it raises
        // OnClickDisableAction and ends in OnClickClosedBox.
        boxButton?.SetEnable(status == Status.CanClaim);
        if (status == Status.NotStart) return;
        var open = status == Status.Claimed;
        if (headerText != null) headerText.Value = Localization.Get(open ? "AuctionDividendTaken" : "AuctionDividendEventEnd");
        // The last argument is the loop flag: CanClaim repeats "full" with the "On" picture, while
        // Claimed plays "open" once with the "Unlocked" one.
        treasureBoxSpine?.SetAnimation(0, open ? OpenAnimation : FullAnimation, !open);
        if (treasureBoxStandIn != null) treasureBoxStandIn.Art = ArtCatalog.TreasureBox(open ? "Unlocked" : "On");
    }

    /// <summary>A confirmed claim: the box opens with a jolt and the line stops asking for a tap.</summary>
    public void Open()
    {
        SetStatus(Status.Claimed);
        if (treasureBoxStandIn?.Node is { } box)
        {
            // Puts the box back to full size first, so that a jolt cut short earlier does not
            // become the starting size of this one.
            box.LocalScale = Vector2.One;
            // The length is read from the skeleton, 0.6 seconds for "open", so the jolt lasts as
            // long as the animation that SetStatus has just started.
            box.PunchScale(new Vector2(0.25f), BoxSkeleton.Animations[OpenAnimation].Duration, 6).SetLink(box);
        }
    }

    public void OnClickOpenBox()
    {
        // The pattern rejects both a missing entry and one already taken. The lambda holds the
        // local info, so the claim is sent for the entry that was tapped even if SetEmpty clears
        // the field in the meantime.
        if (_info is { isTaken: false } info) _claims.Send(AuctionManager.TakeAuctionEndBonus, () => auctionManager.EmitTakeAuctionEndBonus(info));
    }

    /// <summary>A tap on a box with nothing to claim says why: the auction still runs, or the dividend is taken.</summary>
    public void OnClickClosedBox() =>
        uiManager.ShowAlert(Localization.Get(status == Status.Claimed ? "AuctionDividendTaken" : "AuctionDividendNotStart"), 2);

    /// <summary>
    /// Holds only the names and lengths of two animations, with no art; what the player sees is the
    /// BoxArt image. One parsed copy serves every card.
    /// </summary>
    static readonly SkeletonData BoxSkeleton = SkeletonData.Parse("""{"animations":{"full":{"duration":1},"open":{"duration":0.6}}}""", "AuctionTreasureBox");

    /// <summary>A card named <paramref name="name"/>, <paramref name="y"/> below the top of <paramref name="parent"/>.</summary>
    public static AuctionDividendCell Place(TemplateContext ctx, Node parent, string name, float y)
    {
        var root = Build(ctx);
        root.Name = name;
        root.AnchoredPosition = new Vector2(0, y);
        root.SetParent(parent);
        return root.GetComponent<AuctionDividendCell>()!;
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(AuctionDividendCell), PanelStyle.Card).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(620, 410).Node;
        var cell = ctx.Add<AuctionDividendCell>(root);
        cell.bannerImg = Themed.Panel("BannerImg", PanelStyle.Header).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -12).Height(70).InsetX(12, 12).Under(root).Node.GetComponent<ThemedImage>();
        cell.nameText = GuildViews.Text(root, "NameText", 0, -47, 560, 50, TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter, AnchorPreset.Top);
        cell.headerText = GuildViews.Text(root, "HeaderText", 0, -110, 560, 40, TextRole.Secondary, TextAnchor.MiddleCenter, AnchorPreset.Top);

        var box = UI.Node("TreasureBox").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(-150, -150).Size(220, 220).Under(root).Node;
        // The negative insets let the glow reach 30 beyond each side of the 220 box, making it 280
        // across; it stays off until SetStatus sees CanClaim.
        cell.boxEffect = Themed.Image("BoxEffect", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(-30, -30, -30, -30).Active(false).Under(box).Node;
        var boxArt = Themed.Image("BoxArt", ArtCatalog.TreasureBox("Locked"), raycast: true).Fill().Under(box).Node;
        cell.treasureBoxStandIn = boxArt.GetComponent<ThemedImage>();
        // No starting animation, so nothing plays until SetStatus chooses one.
        var skeleton = box.AddComponent(new SkeletonGraphic(BoxSkeleton) { StartingAnimation = null });
        // Drawn fully transparent and closed to raycasts, so the skeleton neither covers the box
        // picture nor takes the taps meant for the button on it.
        skeleton.Color = Color.Clear;
        skeleton.RaycastTarget = false;
        cell.treasureBoxSpine = skeleton;
        cell.boxButton = PopupParts.Tappable(boxArt);
        Clicks.Bind(boxArt, cell.OnClickOpenBox, cell);
        cell.boxButton.OnClickDisableAction.Subscribe(_ => cell.OnClickClosedBox()).AddTo(cell);

        var values = UI.Node("Values").Anchor(AnchorPreset.Top).Pivot(0, 1).Pos(-10, -160).Size(300, 220).Under(root).Node;
        var attend = GuildViews.Text(values, "AttendCaption", 0, -30, 170, 40, TextRole.Secondary);
        attend.Value = Localization.Get("AuctionDividendAttendReward", "參與分紅");
        cell.attendRewardValue = GuildViews.Text(values, "AttendRewardValue", 180, -30, 120, 40, TextRole.Number);
        // Holds both the caption and the value, so hiding this one node removes the whole line
        // before the auction has ended.
        cell.bidRewardGroup = UI.Node("BidRewardGroup").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -70).Height(60).Under(values).Node;
        var bid = GuildViews.Text(cell.bidRewardGroup, "BidCaption", 0, -30, 170, 40, TextRole.Secondary);
        bid.Value = Localization.Get("AuctionDividendBidReward", "競拍分紅");
        cell.bidRewardValue = GuildViews.Text(cell.bidRewardGroup, "BidRewardValue", 180, -30, 120, 40, TextRole.Number);
        // Placed at the same -70 as the reward group, which works only because SetStatus shows one
        // of the two at a time.
        cell.bidNotStartGroup = UI.Node("BidNotStartGroup").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -70).Height(100).Under(values).Node;
        var waiting = GuildViews.Text(cell.bidNotStartGroup, "NotStartText", 0, -40, 300, 70, TextRole.Secondary);
        waiting.Value = Localization.Get("AuctionDividendNotStart", "拍賣結束後可領取競拍分紅");
        waiting.Wrap = true;
        return root;
    }
}
