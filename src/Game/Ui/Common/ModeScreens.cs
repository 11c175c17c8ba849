using Game.Settings;
using R3;

namespace Game.Ui.Common;

// The calls the game-mode screens make on the battle-team editor, which they open by template id.

/// <summary>The battle-team edit page as a mode screen sets it up for one battle and hears its start.</summary>
public interface IBattleTeamEditPage
{
    void SetBattleCondition(BattleConditionSetting? condition);

    /// <summary>One player team against the enemy rows; <paramref name="battleRequest"/> names the opener's battle request, during which the battle button is inert.</summary>
    void SetupSingleTeamBattle(EnemySetting[]? enemySettings, bool isPve, string? battleRequest = null);

    /// <summary>Fires when the battle button is pressed with a team that passes the page's checks.</summary>
    Observable<bool> startBattleSubj { get; }

    /// <summary>The formation positions of the heroes sent into a single-team battle, in order.</summary>
    IReadOnlyList<int> selectedHeroIndex { get; }
}

/// <summary>The battle-team edit page against another player's teams (the arenas): the enemy teams and their power.</summary>
public interface IVersusTeamEditPage : IBattleTeamEditPage
{
    void SetupMultiEnemyTeam(List<EnemySetting[]?> enemySettingsList);

    void SetEnemyPowerText(string text);
}

/// <summary>The second mini-game's page, opened with the player's best score so far.</summary>
public interface IMiniGame2Page
{
    void Setup(int previousHighestScore);
}

/// <summary>The once-only team editor of a run of battles (one team per battle), as a mode screen sets it up and hears its start.</summary>
public interface IOnceBattleTeamEditPage
{
    void SetupBattleData(List<int> heroLimits, List<EnemySetting[]?> enemySettings);

    /// <summary>Fires when the battle button is pressed with teams that pass the page's checks.</summary>
    Subject<bool> startBattleSubj { get; }

    /// <summary>The teams, one array of positions per battle.</summary>
    List<Game.Net.Records.UserFormationPosition[]> TeamArrangeList { get; }

    /// <summary>The player's formation the teams were taken from.</summary>
    Game.Net.Records.UserFormation? CachedUserFormation { get; }
}

