using Game.Data.Guild.Events;

namespace Game.Ui.Common.GuildEvents;

// The set-ups one guild screen calls on another it opens by template id (through ScreenSetup.Call), so the
// caller needs neither the other screen's class nor its folder.

/// <summary>The auction page's tabs; the tab bar's cell index equals the value.</summary>
public enum AuctionSubPage { DividendPage = 0, GuildPage = 1, ServerPage = 2 }

/// <summary>The auction page, opened on one of its tabs (the raid hub and the guild-event result popup open the dividends).</summary>
public interface IAuctionMainPage
{
    void Setup(AuctionSubPage page);
}

/// <summary>
/// The result popup that closes a guild event when the server creates the event's auction: the boss event and the
/// airship race open it with their description and the auction broadcast.
/// </summary>
public interface IGuildEventResultPopup
{
    void Setup(string description, CreateAuctionBoardcast broadcast);
}
