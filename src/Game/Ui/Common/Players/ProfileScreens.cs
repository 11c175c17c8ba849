using Game.Net.Records;
using Game.Settings;

namespace Game.Ui.Common.Players;

/// <summary>
/// A player's or a bot's formation with two buttons the caller labels and wires (the local arena's challenger list,
/// the multi-player boss lobby); opened by its id, "PlayerFormationInfoPopup".
/// </summary>
public interface IPlayerFormationInfoPopup
{
    /// <summary>The shown opponent's arena rank, for the battle button.</summary>
    int Rank { get; set; }
    CommonButton? LeftButton { get; }
    CommonButton? RightButton { get; }
    Engine.Ui.Text? PlayerNameText { get; }
    Engine.Ui.Text? PlayerServerText { get; }
    void Setup(string leftBtnText, string rightBtnText);
    void SetupByBot(BotSetting botSetting);
    void SetupByOpponentDetail(OpponentDetail opponentDetail);
    /// <summary>Starts the local arena battle against the shown opponent and closes.</summary>
    void OnClickBattle();
}
