using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Home.DailyRewards;

/// <summary>The seven-day check-in popup of the home page's daily chain.</summary>
public sealed partial class SevenDaysLoginPopup : PopupContainer, ISevenDaysLoginPopup
{
    public readonly SevenDaysLoginBoard board;

    public SevenDaysLoginPopup(IServiceProvider diContainer, CheckInRewardManager checkInRewardManager) : base(diContainer) =>
        board = new SevenDaysLoginBoard(this, diContainer, checkInRewardManager);

    /// <summary>Fills the countdown and the days; called by the opener right after opening.</summary>
    public void SetData() => board.SetData();

    protected override void OnEnable() => board.Resume();

    /// <summary>The figure beside the days; it does nothing.</summary>
    public void OnClickHeroButton() { }
}

/// <summary>The seven-day check-in page of the welfare list, with a way to the exchange store.</summary>
public sealed partial class SevenDaysLoginPage : PageContainer, ISevenDaysLoginPage
{
    /// <summary>The store page's exchange store tab.</summary>
    public const int ExchangeStore = 1;

    readonly IServiceProvider _services;
    public readonly SevenDaysLoginBoard board;

    public SevenDaysLoginPage(UIManager uiManager, IServiceProvider services, CheckInRewardManager checkInRewardManager) : base(uiManager)
    {
        _services = services;
        board = new SevenDaysLoginBoard(this, services, checkInRewardManager);
    }

    public void SetData() => board.SetData();

    protected override void OnEnable() => board.Resume();

    public void OnClickHeroButton() { }

    /// <summary>Opens the store on its exchange tab.</summary>
    public void OnClickRedirectButton() =>
        new ScreenOpener(_services, uiManager).OpenPage(InjectedObjectID.StorePage, n => ScreenSetup.Call<IStorePage>(n, p => p.Setup(ExchangeStore, false)));
}
