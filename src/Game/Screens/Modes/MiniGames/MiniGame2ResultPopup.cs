/*
 * Fills in the result of one round from the values Setup is given, and builds a slot with an icon
 * for each reward. The reward table is read only to find the lowest score that earns something,
 * which is shown when this round earned nothing.
 */
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Data.Progression;
using Game.Core;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Screens.Modes.MiniGames;

/// <summary>The rhythm game's result: the score against the best before it, the grade counts, the longest combo and the rewards.</summary>
public sealed partial class MiniGame2ResultPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public const string NoRewardKey = "MiniGame2ResultPopup_NoReward";
    const int GameType = 2; // the rhythm game's rows in the reward table

    public UiTemplate? extensionSlot, itemIconController;
    public Node? newRecordImg, rewardRT;
    public Text? currentScoreText, bestScoreText, greatCountText, niceCountText, poorCountText, comboCountText;
    /// <summary>Under 「獲得獎勵」 when the score earned nothing: the score the first reward asks, not an empty well.</summary>
    public Text? noRewardText;

    public void Setup(int currentScore, int previousHighestScore, int great, int nice, int poor, int maxCombo, IReadOnlyList<ItemData> rewards)
    {
        static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        if (currentScoreText != null) currentScoreText.Value = N(currentScore);
        if (bestScoreText != null) bestScoreText.Value = N(previousHighestScore);
        if (greatCountText != null) greatCountText.Value = N(great);
        if (niceCountText != null) niceCountText.Value = N(nice);
        if (poorCountText != null) poorCountText.Value = N(poor);
        if (comboCountText != null) comboCountText.Value = N(maxCombo);
        // The comparison is strict, so equalling the old best is not a new record.
        newRecordImg?.SetActive(previousHighestScore < currentScore);
        // Rows without rewards are passed over: with an empty row at 0 and filled ones at 100 and
        // 300, this finds 100. It is null when the manager is not registered or no row fits, and
        // the hint then stays hidden.
        var least = _diContainer.GetService<MiniGameRewardSettingManager>()?.ConfigMap.Values
            .Where(r => r.gameType == GameType && r.rewards is { Length: > 0 }).MinBy(r => r.score);
        noRewardText?.Node.SetActive(rewards.Count == 0 && least != null);
        if (noRewardText != null && least != null) noRewardText.Value = Localization.Format(NoRewardKey, least.score);
        if (rewardRT == null || extensionSlot == null) return;
        foreach (var reward in rewards)
        {
            var slotNode = extensionSlot.Instantiate(_diContainer, rewardRT);
            var slot = slotNode.GetComponent<ExtensionSlot>();
            slot?.SetName(reward);
            // A slot without a loader, or a popup without an icon template, still shows the
            // reward's name but no icon.
            if (itemIconController == null || slot?.objectLoader is not { } loader) continue;
            itemIconController.Instantiate(_diContainer, loader).GetComponent<ItemIconController>()?.Setup(reward, null, null, 0.93f, 0.93f, true, true);
        }
    }
}
