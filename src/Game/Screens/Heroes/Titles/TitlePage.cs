using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Data.Progression;
using Game.Net;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Heroes.Titles;

/// <summary>The title page's sub-pages, by the index of their tab.</summary>
public enum TitlePage_Subpage
{
    TitleDetail = 0,
    TacticSkill = 1,
}

/// <summary>
/// The title page: the player's power and gems on top, a left tab bar, the title detail (ranks and promotion) and
/// the tactic skill tree. The area page opens it and calls <see cref="Setup"/>.
/// </summary>
public sealed partial class TitlePage : PageContainer, ITitlePage
{
    readonly TitleManager titleManager;
    readonly GameAccountManager gameAccountManager;
    readonly ScreenOpener _screens;
    public TabBar? leftBar;
    public TitleDetailPage? detailPage;
    /// <summary>The object of the tactic skill page, which sets itself up when it first starts.</summary>
    public Node? tacticPage;
    public Text? powerText, gemsText;
    public readonly ReactiveProperty<TitlePage_Subpage> currentPage = new(TitlePage_Subpage.TitleDetail);
    public IDisposable? updateGems;
    IDisposable? _tabs;

    public TitlePage(IServiceProvider services, UIManager uiManager, TitleManager titleManager, GameAccountManager gameAccountManager) : base(uiManager)
    {
        _screens = new ScreenOpener(services, uiManager);
        this.titleManager = titleManager;
        this.gameAccountManager = gameAccountManager;
        pageSignature = PageSignature.TitlePage;
    }

    public void Setup()
    {
        if (powerText != null) powerText.Value = (gameAccountManager.currentUserProfile?.power ?? 0).ToString(CultureInfo.InvariantCulture);
        _tabs?.Dispose();
        if (leftBar?.curTabbar is { } tabs)
            _tabs = tabs.Where(t => t != null).Subscribe(t => SwitchPage((TitlePage_Subpage)t!.index)).AddTo(leftBar);
        else SwitchPage(TitlePage_Subpage.TitleDetail);
        StartRoutine(Relayout());
    }

    IEnumerator Relayout()
    {
        foreach (var group in Node.GetComponentsInChildren<LayoutGroup>()) LayoutRebuilder.ForceRebuild(group.Node);
        yield return null;
    }

    public void SwitchPage(TitlePage_Subpage page)
    {
        currentPage.Value = page;
        if (page == TitlePage_Subpage.TacticSkill)
        {
            detailPage?.Node.SetActive(false);
            tacticPage?.SetActive(true);
            return;
        }
        detailPage?.Setup();
        detailPage?.Node.SetActive(true);
        tacticPage?.SetActive(false);
    }

    protected override void OnEnable()
    {
        ShowGems(gameAccountManager.currentUserProfile);
        updateGems?.Dispose();
        updateGems = gameAccountManager.OnUserProfileUpdated.Subscribe(profile =>
        {
            ShowGems(profile);
            if (powerText != null) powerText.Value = profile.power.ToString(CultureInfo.InvariantCulture);
        }).AddTo(this);
    }

    void ShowGems(Game.Net.Records.UserProfile? profile)
    {
        if (gemsText != null) gemsText.Value = (profile?.gems ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The gems plus button opens the store at its top-up tab, as the home page's gems plus does.</summary>
    public void OnClickGemsPlus() => _screens.OpenPage(Game.Core.Installers.InjectedObjectID.StorePage,
        n => ScreenSetup.Call<IStorePage>(n, p => p.Setup((int)Game.Screens.Store.StoreSubPage.TopUp, false)));

    protected override void OnDestroy()
    {
        base.OnDestroy();
        currentPage.Dispose();
    }
}
