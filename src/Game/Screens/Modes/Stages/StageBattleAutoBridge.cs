using Engine.Core;
using Engine.Input;
using Game.Battle.Hud;
using Game.Battle.Scene;
using Game.Data.Economy;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Screens.Modes.Stages;

/// <summary>
/// What the battle scene tells the auto-battle chain, passed to the running controller of the loop (nothing when no
/// chain runs). The scene and its result page are seen through the buttons the chain presses.
/// </summary>
public sealed class StageBattleAutoBridge(GameLoop loop) : IStageBattleAuto
{
    StageBattleAutoController? Current => StageBattleAutoController.InstanceIn(loop);

    public void BattleOnStarted(CoreGameSystem coreGame) => Current?.BattleOnStarted(new Scene(coreGame));

    public void BattleEnded(string? reason, ResultPage page) => Current?.BattleEnded(reason, new Result(page));

    public void EnableAutoStory(IAVGPlayer? player) => Current?.EnableAutoStory(player);

    sealed class Scene(CoreGameSystem scene) : IAutoBattleScene
    {
        public bool battleStart => scene.battleStart;

        // As the player's press of the skip button (it answers for the skip lock itself).
        public void OnClickSkipBattle()
        {
            if (!scene.IsRemoved) scene.OnClickSkipBattle();
        }
    }

    sealed class Result(ResultPage page) : IAutoResultPage
    {
        public bool IsVictoryShown => !page.IsGone && page.victoryGroup is { ActiveInHierarchy: true };

        public void PressNext()
        {
            if (page.IsGone || page.nextBtn?.GetComponent<CommonButton>() is not { } next) return;
            next.OnClickAction.OnNext(new PointerEvent { Hit = next.Node, Time = next.Node.Loop?.Time.UnscaledTime ?? 0 });
        }
    }
}
