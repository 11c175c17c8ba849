using Game.Net.Records;

namespace Game.Ui.Common;

// The calls the arena screens make on the player popups, which they open by template id.

/// <summary>The formation popup of another player as a challenger cell sets it up: its rank, the opponent, and its two buttons.</summary>
public interface IOpponentFormationInfoPopup
{
    int rank { get; set; }

    void SetupByOpponentDetail(OpponentDetail detail);

    /// <summary>Labels the two buttons; the right one is usable only when <paramref name="rightEnabled"/>, and its tap runs <paramref name="onRight"/>.</summary>
    void SetupButtons(string leftLabel, string rightLabel, bool rightEnabled, Action onRight);
}
