/*
 * Builds the newbie event page and its quest row, with little behaviour behind them. Build creates
 * the tree and fills the page's fields, then Start connects the two tab bars to SwitchMissionDay
 * and SwitchMissionType. The day switch only records its index, while the kind switch also shows
 * or hides the challenge bar and resizes the list. Setup stores the event's setting, and the
 * remaining handlers have empty bodies.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Home.Welfare;

/// <summary>
/// The shell of a newbie quest event: day and quest-kind tabs over an empty quest list. Switching the kind shows the
/// challenge's time block and sets the list's height; nothing else has behaviour, and no welfare row opens it.
/// </summary>
public sealed partial class WelfareNewbieEventPage : PageContainer
{
    /// <summary>
    /// The heights differ by 287 - 243 = 44, which is the height of the challenge bar that appears
    /// above the shorter list.
    /// </summary>
    public const float ListHeightFirstKind = 287, ListHeightOtherKind = 243;

    public TabBar? missionDayTabBar, missionTypeTabBar;
    public Node? challegeRemainTimeObj;
    public Text? challegeRemainTimeText, remainTimeText, nameText, sloganText;
    public UIScrollModule? missionScrollModule;
    public NewbieQuestEventEventSetting? eventSetting;
    public int dayIndex, missionTypeIndex, displayCharacterIndex;

    public WelfareNewbieEventPage(UIManager uiManager) : base(uiManager) => pageSignature = PageSignature.WelfareNewbieEventPage;

    /// <summary>
    /// The bars are fields that Build fills after it has added the page, so they are connected here
    /// and not in the constructor.
    /// </summary>
    protected override void Start()
    {
        EventParts.Follow(missionDayTabBar, SwitchMissionDay, this);
        EventParts.Follow(missionTypeTabBar, SwitchMissionType, this);
    }

    /// <summary>
    /// Stores the setting, null included; no text or list is refreshed from it.
    /// </summary>
    public void Setup(NewbieQuestEventEventSetting? setting) => eventSetting = setting;

    /// <summary>
    /// Keeps the chosen day and leaves the list alone, whatever the day.
    /// </summary>
    public void SwitchMissionDay(int index) => dayIndex = index;

    /// <summary>Keeps the kind; any kind but the first shows the challenge's time and leaves the list less room.</summary>
    public void SwitchMissionType(int index)
    {
        missionTypeIndex = index;
        // Index 0 is the first kind and hides the bar; any other index shows it.
        challegeRemainTimeObj?.SetActive(index != 0);
        if (missionScrollModule != null)
        {
            var view = missionScrollModule.Node;
            // The list is pinned to the bottom centre of its well, so Y is its real height and a
            // smaller value lowers its top edge, which makes room for the bar.
            view.SizeDelta = view.SizeDelta with { Y = index != 0 ? ListHeightOtherKind : ListHeightFirstKind };
        }
    }

    /// <summary>
    /// These methods have empty bodies, so calling them changes nothing; OnSkinDetailBtnClicked is
    /// bound to a button in Build all the same.
    /// </summary>
    public void UpdateDayTabBarStatus() { }
    public void ReloadMissionPage() { }
    public void OnMissionRowUpdate(Node cell, object? data) { }
    public void UpdateDailyChallegeTime() { }
    public void OnSkinDetailBtnClicked() { }
    public void UpdateDisplaySpine() { }
    public void UpdateEventTime() { }

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(WelfareNewbieEventPage));
        var page = ctx.Add<WelfareNewbieEventPage>(root);
        PageParts.Header(root, page, Localization.Get("WelfareNewbie_Title", "新手任務"));
        // The offsets below are fixed sums from this line. The picture ends at 12 + 420 = 432, the
        // day tabs start at 446, the kind tabs at 516 and the well at 584, so a change to one
        // height means moving whatever lies below it.
        float top = PageParts.HeaderHeight;

        var show = Themed.Image("Background", new StageArt(Color.Hex("#3C7A8A"))).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -top - 12)
            .Height(420).InsetX(16, 16).Under(root).Node;
        var holder = UI.Node("CharacterHolder").Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(170, 20).Size(260, 340).Under(show).Node;
        // Negative insets let the glow reach 40 past the holder on each side, so it measures 340
        // by 420 around a holder of 260 by 340.
        Themed.Image("Halo", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(-40, -40, -40, -40).Under(holder);
        Themed.Image("Figure", new PortraitArt("新", Color.Hex("#4BACC6"))).Fill().Stretch(30, 20, 30, 20).Under(holder);
        var dots = UI.Row("Dots", spacing: 10, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 0).Size(200, 20).Under(holder).Node;
        // The first dot is gold and the other two are dull. The colours are fixed here and do not
        // follow displayCharacterIndex.
        for (int i = 0; i < 3; i++)
            Themed.Image("Dot" + i, new MaskArt(MaskShape.Circle, i == 0 ? UiTheme.Colors.GoldLight : UiTheme.Colors.PanelEdge)).Size(14, 14).Under(dots);
        page.nameText = Themed.Label("NameText", Localization.Get("WelfareNewbie_Name", "新手限定造型"), TextRole.Title, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-24, -40).Size(340, 56).Under(show).Node.GetComponent<Text>();
        page.sloganText = Themed.Label("SloganText", Localization.Get("WelfareNewbie_Slogan", "七天任務，一步步變強"), TextRole.Body, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-24, -104).Size(340, 40).Under(show).Node.GetComponent<Text>();
        var detail = EventParts.Button(show, "SkinDetailBtn", Localization.Get("WelfareNewbie_SkinDetail", "造型詳情"), ButtonStyle.Secondary, 180, 56, new Vector2(1, 0), new Vector2(-24, 90));
        // Passing the page along with the handler names the owner of the binding. A tap reaches a
        // method with an empty body.
        Clicks.Bind(detail, page.OnSkinDetailBtnClicked, page);
        var remain = Themed.Panel("RemainTime", PanelStyle.Toast).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-24, 24).Size(300, 48).Under(show).Node;
        page.remainTimeText = Themed.Label("RemainTimeText", Localization.Get("WelfareNewbie_Remain", "活動剩餘 --"), TextRole.Number, TextAnchor.MiddleCenter)
            .Fill().Under(remain).Node.GetComponent<Text>();

        // The labels count days from 1 to 7, and their order sets the order of the tabs.
        page.missionDayTabBar = EventParts.TopTabs(root, top + 446, Enumerable.Range(1, 7).Select(d => Localization.Format("WelfareNewbie_Day", d)).ToList(), 86, 56, "MissionDayTabBar");
        page.missionTypeTabBar = EventParts.TopTabs(root, top + 516, [Localization.Get("WelfareNewbie_Kind_0", "成長任務"), Localization.Get("WelfareNewbie_Kind_1", "限時挑戰")],
            220, 52, "MissionTypeTabBar");

        // The left, right and bottom insets are fixed and the top one follows the tabs, so the
        // well takes whatever height the screen has left.
        var well = Themed.Panel("MissionWell", PanelStyle.Inset).Fill().Stretch(12, 16, 12, top + 584).Under(root).Node;
        var challenge = Themed.Panel("ChallegeRemainTimeObj", PanelStyle.Toast).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -8).Height(44).InsetX(16, 16).Under(well).Node;
        page.challegeRemainTimeText = Themed.Label("ChallegeRemainTimeText", Localization.Get("WelfareNewbie_Challenge", "挑戰剩餘 --"), TextRole.Number).Fill().Under(challenge).Node.GetComponent<Text>();
        page.challegeRemainTimeObj = challenge;
        // Starts hidden to match missionTypeIndex, which is 0, and the list's starting height for
        // the first kind.
        challenge.SetActive(false);
        // The cell size of 660 by 130 is the size WelfareNewbieMissionRow gives its root; keep the
        // two equal.
        var list = UIScrollModule.Build(ctx, "MissionScrollModule", new Vector2(680, ListHeightFirstKind), new Vector2(660, 130), new Vector2(0, 10), new Padding(8, 8, 8, 8));
        list.Node.SetParent(well);
        // Both anchors on one point make SizeDelta the list's true size, which SwitchMissionType
        // relies on when it sets the height.
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 0);
        list.Node.Pivot = new Vector2(0.5f, 0);
        list.Node.AnchoredPosition = new Vector2(0, 8);
        page.missionScrollModule = list;
        // Shown at once and left on, since no code here puts quests in the list.
        EventParts.EmptyHint(well, Localization.Get("WelfareNewbie_Empty", "任務即將開放")).SetActive(true);
        return root;
    }
}

/// <summary>A quest row of the newbie event's shell: its parts are there, its set-up does nothing.</summary>
public sealed partial class WelfareNewbieMissionRow : Component
{
    public Text? genreLabel, titleLabel, contentLabel, sliderText;
    public Node? rewardGroup, claimedObj, notStartedObj, notFinishedObj, blockObj;
    public CommonButton? claimButton, redirectButton;

    /// <summary>
    /// Takes the quest and its time span but uses none of them, so a row keeps the texts Build gave
    /// it.
    /// </summary>
    public void Setup(object? mData, DateTime startTime, DateTime endTime) { }

    /// <summary>
    /// Lays out one row with empty labels and keeps the parts that would change in the row's
    /// fields. Root size and list cell size must agree.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(WelfareNewbieMissionRow), PanelStyle.Card).Size(660, 130).Node;
        var row = root.AddComponent<WelfareNewbieMissionRow>();
        var genre = Themed.Panel("Genre", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(14, -12).Size(96, 34).Under(root).Node;
        row.genreLabel = Themed.Label("GenreLabel", "", TextRole.ButtonLabelOnGold).Fill().Under(genre).Node.GetComponent<Text>();
        // Starts at 122, which is the genre tag's left edge of 14, its width of 96 and a gap of
        // 12. The content line and the slider use the same left edge.
        row.titleLabel = Themed.Label("TitleLabel", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(122, -10).Size(320, 38).Under(root).Node.GetComponent<Text>();
        row.contentLabel = Themed.Label("ContentLabel", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(122, -50).Size(320, 30).Under(root).Node.GetComponent<Text>();
        var slider = Themed.Panel("Slider", PanelStyle.BarTrack).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(122, 16).Size(300, 24).Under(root).Node;
        row.sliderText = Themed.Label("SliderText", "", TextRole.Number).Fill().Under(slider).Node.GetComponent<Text>();
        // The right edge sits 180 in from the row's: the claim button's margin of 20, its width of
        // 140 and a gap of 20.
        row.rewardGroup = UI.Row("RewardGroup", spacing: 6, alignment: TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-180, 0).Size(160, 90).Under(root).Node;
        var claim = EventParts.Button(root, "ClaimButton", Localization.Get("WelfareNewbie_Claim", "領取"), ButtonStyle.Confirm, 140, 56, new Vector2(1, 0.5f), new Vector2(-20, 0));
        row.claimButton = claim.GetComponent<CommonButton>();
        return root;
    }
}
