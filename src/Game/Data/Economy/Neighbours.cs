using System.Numerics;
using Engine.Core;
using Game.Battle;
using Game.Settings;

namespace Game.Data.Economy;

// What the economy managers and the tutorial need of services and screens that other parts of the
// client build. Each of those classes implements the interface named for what it gives; until one
// is bound, the manager that takes it works without it (the default stated on each interface).

/// <summary>The battle hand-off (the battle manager serves it). Without it the tutorial battle's log is only logged.</summary>
public interface IBattleLauncher
{
    string? battleSerialId { get; set; }
    bool isAuto { get; set; }
    bool isTutor { get; set; }

    /// <summary>Keeps the logs and loads the battle scene.</summary>
    void StartBattle(BattleLog[] battleLogs, BattleType battleType, BattleSetting? battleSetting, bool isReplay);
}

/// <summary>The battle hand-off as the global arena's replays use it (the battle manager). Without it a replay is only logged.</summary>
public interface IBattleReplayHandOff : IBattleLauncher
{
    string? atkPlayerName { get; set; }
    string? defPlayerName { get; set; }
    /// <summary>For a global arena replay, the boxed page signature the result page returns to.</summary>
    object? resultPageExtraData { get; set; }

    /// <summary>A copy of the log with the two teams exchanged, and the win flag inverted when asked.</summary>
    BattleLog SwapBattleLogAttackAndDefenceSide(BattleLog battleLog, bool swapIsWin);
}

/// <summary>The story player.</summary>
public interface IAVGPlayer
{
    /// <summary>Plays the story; <paramref name="onLoadFinish"/> runs once its resources are loaded, <paramref name="onStoryFinishAction"/> when it ends.</summary>
    void PlayAVG(AVGSetting data, Action? onStoryFinishAction, Action? onLoadFinish);
}

/// <summary>The tutorial dialog popup every tutorial step opens.</summary>
public interface ITutorDialogPopup
{
    /// <summary>Resets the shadow layer and hides the dialog box and the pointers.</summary>
    void InitialSetup();

    void SetShadowLayer(Vector2 position, Vector2 size);

    /// <summary>Shows the dialog box at <paramref name="dialogObjPos"/> with the text.</summary>
    void SetDialog(string msg, Vector2 dialogObjPos);

    /// <summary>The element's screen position on the popup canvas (centre origin), z = 0.</summary>
    Vector3 ConvertTutorElementPosition(Node targetObj);

    /// <summary>A copy of the element on the popup's copy plane at that position.</summary>
    Node? CloneTutorElement(Node targetObj, Vector3 targetObjPos);

    /// <summary>Shows the pointer layer; each pointer on or off and placed; rotations about z; a zero scale means 1.</summary>
    void SetPointer(bool circleOn, Vector3 circlePos, Vector3 circleScale, bool squareOn, Vector3 squarePos, Vector3 squareScale,
        bool handOn, Vector3 handPos, Vector3 handRotation, Vector3 handScale, bool arrowOn, Vector3 arrowPos, Vector3 arrowRotation,
        Vector3 arrowScale, bool dragOn, Vector3 dragaPos, Vector3 dragRotation, Vector3 dragScale);

    /// <summary>With the circle (or square) shown the action runs on a tap on it only; otherwise, or when forced, on a tap anywhere.</summary>
    void SetClickAction(Action actionCallback, bool ForceUsingBackgroundBtn);

    /// <summary>Closes the popup.</summary>
    void OnClose();
}

/// <summary>The new player's name popup.</summary>
public interface IUsernameInputPopup
{
    void Setup();
}

/// <summary>The home page's buttons the tutorial presses when it brings the player back to a lesson.</summary>
public interface IMainPageTutorialButtons
{
    /// <summary>Opens the stage selection page.</summary>
    void OnClickMainStoryButton();

    /// <summary>Opens the formation main page.</summary>
    void OnClickFormationButton();
}

/// <summary>The formation main page's way into the level-up page during the tutorial.</summary>
public interface IFormationMainPageTutorial
{
    void TutorialGoToLevelUpPage();
}
