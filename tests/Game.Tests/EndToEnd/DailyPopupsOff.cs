using Game.Screens.Home;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Turns the home page's daily popup chain off for one test and back to what it was after. The chain claims
/// the day's login reward by itself, so a test that compares balances with the world would race it.
/// </summary>
public sealed class DailyPopupsOff : IDisposable
{
    readonly EventPopupFlags _previous = EventPopupFlags.Process;

    public DailyPopupsOff() => EventPopupFlags.Process = new EventPopupFlags
    {
        isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false,
        isShowSevenDaysLoginPopup = false, isShowTopupPopup = false,
    };

    public void Dispose() => EventPopupFlags.Process = _previous;
}
