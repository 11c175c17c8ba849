using Engine.Core;

namespace Game.Ui.Common;

// The screens of a battle's run as the campaign map and its auto-battle chain use them: the team editor the map
// opens, and the battle scene, result page and story player the chain presses buttons on. The screens that
// other areas build implement these.

/// <summary>The battle-team editor as the campaign map and its tutorial use it: its battle button and where it stands.</summary>
public interface IBattleCoreTeamEditPage : IBattleTeamEditPage
{
    /// <summary>The editor's battle button's action.</summary>
    void OnClickBattleButton();

    /// <summary>The start button the tutorial points at.</summary>
    Node? startButton { get; }
}

/// <summary>The battle scene as the auto-battle chain watches it.</summary>
public interface IAutoBattleScene
{
    /// <summary>True while the battle plays.</summary>
    bool battleStart { get; }

    /// <summary>Jumps to the battle's end where that is open to the player.</summary>
    void OnClickSkipBattle();
}

/// <summary>A result page as the auto-battle chain watches it.</summary>
public interface IAutoResultPage
{
    /// <summary>The victory display is showing.</summary>
    bool IsVictoryShown { get; }

    /// <summary>One press of the next button, as the player's tap.</summary>
    void PressNext();
}

/// <summary>A story player as the auto-battle chain drives it.</summary>
public interface IAutoStoryPlayer
{
    /// <summary>The player's control buttons are showing.</summary>
    bool IsControlShown { get; }

    void OnClickSkipButton();

    void StartAuto();
}
