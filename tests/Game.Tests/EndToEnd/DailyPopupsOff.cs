using Game.Core;
using Game.Ui;
using Game.Screens.Home;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Turns the home page's daily popup chain off for one test, and makes the home page open as in a fresh client or on
/// another page, then puts both back as they were. The chain claims the day's login reward by itself, so a
/// test that compares balances with the world would race it; both are process-wide and outlive a test.
/// </summary>
public sealed class DailyPopupsOff : IDisposable
{
    readonly EventPopupFlags _previous = EventPopupFlags.Process;
    readonly PageSignature _previousRedirect = MainPageControl.redirectPage;

    public DailyPopupsOff(PageSignature? openOn = null)
    {
        EventPopupFlags.Process = new EventPopupFlags
        {
            isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false,
            isShowSevenDaysLoginPopup = false, isShowTopupPopup = false,
        };
        MainPageControl.redirectPage = openOn ?? PageSignature.Null; // as a fresh client starts, unless the test asks otherwise
    }

    public void Dispose()
    {
        EventPopupFlags.Process = _previous;
        MainPageControl.redirectPage = _previousRedirect;
    }
}
