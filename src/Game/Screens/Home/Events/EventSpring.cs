using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Home.Events;

/// <summary>
/// The spring event's popup: three fixed rewards and the way to the spring page. A display mock-up: it reads no event
/// data and sends nothing; no flow of the game opens it.
/// </summary>
public sealed partial class EventSpringPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public const float RewardScale = 0.66f;

    public Node? rewardHolder;
    public Text? remainTimeText;

    public void Setup()
    {
        if (rewardHolder == null) return;
        var ctx = new TemplateContext(_diContainer);
        for (int i = 0; i < 3; i++)
            EventParts.RewardIcon(ctx, rewardHolder, RewardScale).Setup(new ItemData(AssetType.GEM, "", 99), null, null, RewardScale, RewardScale, true, true);
    }

    public void OnClickRedirect()
    {
        new ScreenOpener(_diContainer, uiManager).OpenPage(InjectedObjectID.EventSpringMainPage);
        OnClose();
    }
}

/// <summary>
/// The spring event's page: a main sub-page and the sign-in, mission and store sub-pages, all with fixed content. Back
/// from a sub-page returns to the main one; back from the main one leaves the page.
/// </summary>
public sealed partial class EventSpringMainPage : PageContainer
{
    public const int MainIndex = 0, SignInIndex = 1, MissionIndex = 2, StoreIndex = 3;

    static readonly string[] TitleKeys =
        ["EventSpringMainPage_title", "EventSpringMainPage_signIn", "EventSpringMainPage_mission", "EventSpringMainPage_store"];

    public Text? remainTimeText, pageTitle;
    public Node? mainPage;
    public EventSpringSignInPage? signInPage;
    public EventSpringMissionPage? missionPage;
    public EventSpringStorePage? storePage;
    public Node? currentPage;

    public EventSpringMainPage(UIManager uiManager) : base(uiManager) => pageSignature = PageSignature.EventSpringMainPage;

    Node?[] SubPages => [mainPage, signInPage?.Node, missionPage?.Node, storePage?.Node];

    protected override void Start()
    {
        if (currentPage == null) SwitchPage(MainIndex);
    }

    /// <summary>Shows sub-page <paramref name="index"/> with its title; any other index leaves every sub-page hidden.</summary>
    public void SwitchPage(int index)
    {
        currentPage?.SetActive(false);
        currentPage = null;
        var pages = SubPages;
        if (index < 0 || index >= pages.Length || pages[index] == null) return;
        if (pageTitle != null) pageTitle.Value = Localization.Get(TitleKeys[index]);
        currentPage = pages[index];
        currentPage!.SetActive(true);
    }

    public override void OnBackBtnClicked()
    {
        if (currentPage == mainPage) base.OnBackBtnClicked();
        else SwitchPage(MainIndex);
    }
}

/// <summary>Seven days of the spring sign-in, each with 99 gems.</summary>
public sealed partial class EventSpringSignInPage : Component
{
    public readonly List<EventSpringDayPrefab> days = new();

    /// <summary>The days' titles and rewards, as the sub-page is made.</summary>
    public void Fill()
    {
        for (int i = 0; i < days.Count; i++)
        {
            var day = days[i];
            if (day.dayText != null) day.dayText.Value = Localization.Format("EventSpringMainPage_signIn_day", (i + 1).ToString(CultureInfo.InvariantCulture));
            day.itemicon?.Setup(new ItemData(AssetType.GEM, "0", 99), null, null, 0.66f, 0.66f, true, true);
        }
    }
}

public sealed partial class EventSpringDayPrefab : Component
{
    public Text? dayText;
    public ItemIconController? itemicon;
    public CommonButton? button;
    public Node? getGroup;

    public void Setup(int day, ItemData? reward) { }
}

/// <summary>The spring missions: a tab bar that switches nothing, and cells whose claim does nothing.</summary>
public sealed partial class EventSpringMissionPage : Component
{
    public TabBar? tabBar;
    public readonly List<EventSpringMissionCell> cells = new();

    protected override void Start() => EventParts.Follow(tabBar, _ => { }, this);
}

public sealed partial class EventSpringMissionCell : Component
{
    public Text? pointText, missionName, progressText;
    public ItemIconController[] itemIconControllers = [];
    public Node? progressBar;

    /// <summary>Every icon of the cell shows 99 gems, as the cell is made.</summary>
    public void Fill()
    {
        foreach (var icon in itemIconControllers) icon.Setup(new ItemData(AssetType.GEM, "0", 99), null, null, 0.7f, 0.7f, true, true);
    }

    public void OnClickClaim() { }
}

/// <summary>The spring store: a tab bar that switches nothing and cells without behaviour.</summary>
public sealed partial class EventSpringStorePage : Component
{
    public TabBar? tabBar;

    protected override void Start() => EventParts.Follow(tabBar, _ => { }, this);
}

public sealed partial class EventSpringStoreCell : Component
{
    public Text? nameText, limitText, costText;
    public Engine.Ui.Image? itemImage, costIcon;
}
