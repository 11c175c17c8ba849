/*
 * Runs the novice event page and its quest cells, and builds the trees of both.
 * NoviceEventPage.Build makes the header, banner and tab bars, then one NoviceEventQuestCell per
 * entry of Quests, and Start later writes the day tabs' captions. A claim stays inside its cell:
 * the cell swaps its buttons, opens the reward popup and waits for its close before moving itself,
 * without telling the page. A cell's state is held only by which of its three button nodes is
 * active.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Sound;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Home.Events;

/// <summary>
/// The novice event page, a display mock-up: day and kind tabs that switch nothing, and quests with fixed rewards. A
/// claim sends nothing and changes no count: it shows the cell claimed, a fixed reward list, and then moves the cell to
/// the end of its list. Nothing is kept once the page closes.
/// </summary>
public sealed partial class NoviceEventPage : PageContainer
{
    /// <summary>
    /// Build makes this many tabs and Start captions however many cells the bar has, so this number
    /// can change alone: with 4, the last tab would read day 10.
    /// </summary>
    public const int DayTabs = 3;

    readonly IServiceProvider _services;
    public TabBar? questTypeTabBar, questDayTabBar;
    public Node? questList;

    public NoviceEventPage(UIManager uiManager, IServiceProvider services) : base(uiManager)
    {
        _services = services;
        pageSignature = PageSignature.NoviceEventPage;
    }

    /// <summary>The day tabs' day numbers: 1 for the first, three more for each next one (1, 4, 7, ...).</summary>
    public static int DayOfTab(int index) => 1 + 3 * index;

    /// <summary>
    /// Writes the day captions here because Build creates the day tabs with empty ones. A missing
    /// bar or a tab without a text is skipped.
    /// </summary>
    protected override void Start()
    {
        EventParts.Follow(questTypeTabBar, OnClickQuestTypeTabBar, this);
        EventParts.Follow(questDayTabBar, OnClickQuestDayTabBar, this);
        if (questDayTabBar != null)
            for (int i = 0; i < questDayTabBar.cells.Count; i++)
                if (questDayTabBar.cells[i].text is { } text) text.Value = Localization.Format("NoviceEventQuestDay", DayOfTab(i));
    }

    public void OnClickQuestTypeTabBar(int index) { }

    public void OnClickQuestDayTabBar(int index) { }

    public void OnClickDetailButton()
    {
        // GetKeyedService gives null when no template is registered under the key, and the tap
        // then does nothing.
        if (_services.GetKeyedService<UiTemplate>(InjectedObjectID.CommonDescriptionPopup) is not { } template) return;
        uiManager.ShowPopup<CommonDescriptionPopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
            .SetText(Localization.Get("NoviceEventDetailContent"), Localization.Get("NoviceEventDetailTitle"));
    }
}

/// <summary>A novice quest with fixed rewards; its claim is local and shows a fixed reward list.</summary>
public sealed partial class NoviceEventQuestCell(IServiceProvider services, UIManager uiManager) : Component
{
    /// <summary>
    /// Shared by all cells; each claim passes the popup a new list made with ToList, so changes to
    /// that list do not reach this array.
    /// </summary>
    public static readonly ItemData[] ClaimRewards = [new(AssetType.ITEM, "1001001", 3), new(AssetType.ITEM, "1001002", 2)];

    public Text? questText;
    public readonly List<ItemIconController> rewardIcon = new();
    public Node? notClaimButton, claimButton, claimedButton;

    protected override void Awake() => SetData();

    /// <summary>
    /// Gives each icon the same fixed reward. It walks rewardIcon, so the icons must be in the list
    /// before it runs; with an empty list it does nothing.
    /// </summary>
    public void SetData()
    {
        foreach (var icon in rewardIcon) icon.Setup(new ItemData(AssetType.ITEM, "1001001", 100), null, null, 0.8f, 0.8f, true, true);
    }

    /// <summary>
    /// The buttons are swapped before the popup opens, so the same card cannot be claimed again
    /// while the popup is up.
    /// </summary>
    public void OnClickClaimButton()
    {
        claimButton?.SetActive(false);
        claimedButton?.SetActive(true);
        var popup = CommonRewardPopup.Open(services, uiManager, ClaimRewards.ToList(), "");
        // Without a popup no close will ever be reported, so the card moves at once.
        if (popup == null)
        {
            MoveLast();
            return;
        }
        var once = false;
        void Closed()
        {
            // Lets the move and its sound happen once even if the delegate is invoked again, and
            // skips them when the cell was removed while the popup was open.
            if (once || IsRemoved) return;
            once = true;
            MoveLast();
        }
        popup.onCloseDelegate += Closed;
    }

    /// <summary>
    /// The sibling order is the display order, so claimed cards gather at the end in the order they
    /// were moved: moving the 2nd and then the 4th of five gives 1, 3, 5, 2, 4.
    /// </summary>
    void MoveLast()
    {
        Node.SetAsLastSibling();
        UiSound.PlayOneShot(this, SoundEffect.QuestBottom);
    }
}

// The novice page's tree: the header with the detail button, the banner, the day tabs over the kind tabs, and the
// quest cards, each with its rewards and its one button of three.
public sealed partial class NoviceEventPage
{
    /// <summary>
    /// One card is made per entry, and the array's order is the list's starting order.
    /// </summary>
    public static readonly string[] Quests = ["完成主線 1-5", "英雄升到 10 級", "召喚英雄 1 次", "裝備 4 件裝備", "挑戰競技場 1 次"];

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(NoviceEventPage));
        var page = ctx.Add<NoviceEventPage>(root);
        // Header returns the title's text, so its parent node is the bar that takes the detail
        // button.
        var header = PageParts.Header(root, page, Localization.Get("NoviceEvent_Title", "新手任務")).Node.Parent!;
        var detail = EventParts.Button(header, "DetailButton", "？", ButtonStyle.Secondary, 64, 64, new Vector2(1, 0.5f), new Vector2(-18, 0));
        Clicks.Bind(detail, page.OnClickDetailButton, page);
        float top = PageParts.HeaderHeight;

        // Everything below the header is stacked by hand, measured from top: banner 12 to 212, day
        // tabs 226 to 282, kind tabs 296 to 348, quest well from 366. Changing one height means
        // shifting the parts after it.
        Themed.Image("Banner", new BannerArt(Localization.Get("NoviceEvent_Banner", "新手成長之路"), "新", Color.Hex("#4BACC6"),
            Localization.Get("NoviceEvent_BannerText", "完成任務，領取豐厚獎勵"))).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -top - 12).Height(200).InsetX(16, 16).Under(root);
        page.questDayTabBar = EventParts.TopTabs(root, top + 226, Enumerable.Range(0, DayTabs).Select(i => "").ToList(), 200, 56, "QuestDayTabBar");
        page.questTypeTabBar = EventParts.TopTabs(root, top + 296, [Localization.Get("NoviceEvent_Kind_0", "成長"), Localization.Get("NoviceEvent_Kind_1", "挑戰")], 200, 52, "QuestTypeTabBar");

        var well = Themed.Panel("QuestWell", PanelStyle.Inset).Fill().Stretch(12, 16, 12, top + 366).Under(root).Node;
        var list = UI.Column("QuestList", spacing: 12, alignment: TextAnchor.UpperCenter).Fill().Stretch(10, 10, 10, 10).Under(well).Node;
        page.questList = list;
        foreach (var quest in Quests) NoviceEventQuestCell.Build(ctx, quest).SetParent(list);
        return root;
    }
}

public sealed partial class NoviceEventQuestCell
{
    /// <summary>
    /// Returns a card without a parent; the caller attaches it, and its place in the list follows
    /// from the order of attaching.
    /// </summary>
    public static Node Build(TemplateContext ctx, string quest)
    {
        var card = Themed.Panel(nameof(NoviceEventQuestCell), PanelStyle.Card).Size(676, 150).Node;
        card.AddComponent<LayoutElement>().PreferredHeight = 150;
        var rewards = UI.Row("RewardIcons", spacing: 6, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(16, 6).Size(300, 96).Under(card).Node;
        var icons = new[] { EventParts.RewardIcon(ctx, rewards, 0.8f), EventParts.RewardIcon(ctx, rewards, 0.8f) };
        var cell = ctx.Add<NoviceEventQuestCell>(card);
        // Filled before the caller gives the card a parent, as SetData needs the icons.
        cell.rewardIcon.AddRange(icons);
        cell.questText = Themed.Label("QuestText", quest, TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -6).Size(420, 40).Under(card).Node.GetComponent<Text>();
        cell.notClaimButton = Button(card, "NotClaimButton", Localization.Get("NoviceEvent_NotClaim", "未完成"), ButtonStyle.Disabled);
        // Just one of the three buttons may be active, as they share one spot. Hiding this one and
        // the claimed one starts each quest as claimable.
        cell.notClaimButton.SetActive(false);
        cell.claimButton = Button(card, "ClaimButton", Localization.Get("NoviceEvent_Claim", "領取"), ButtonStyle.Confirm);
        cell.claimedButton = Button(card, "ClaimedButton", Localization.Get("NoviceEvent_Claimed", "已領取"), ButtonStyle.Disabled);
        cell.claimedButton.SetActive(false);
        Clicks.Bind(cell.claimButton, cell.OnClickClaimButton, cell);
        return card;
    }

    /// <summary>
    /// Fixes size and position for the three state buttons, so swapping which one is active looks
    /// like one button changing.
    /// </summary>
    static Node Button(Node card, string name, string label, ButtonStyle style) =>
        EventParts.Button(card, name, label, style, 170, 64, new Vector2(1, 0.5f), new Vector2(-24, 0));
}
