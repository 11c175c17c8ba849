using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Tutorial;
using Game.Net.Records;
using Game.Settings;
using Game.Screens.Formation.TeamEdit;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Modes.ClanTower;

/// <summary>The two-team battle editor as the clan tower uses it.</summary>
public interface IClanTowerTeamEditor
{
    /// <summary>Shows the editor against the two enemy teams; the stream gives the chosen team ids at each start of its battle button.</summary>
    Observable<int[]> Open(List<EnemySetting[]?> enemyTeams);

    /// <summary>Hands the rest of the clan tower tutorial to the open editor.</summary>
    void StartTutorial();
}

/// <summary>The battle core editor on its two-team set-up, every member required, held on the chapter battle request.</summary>
public sealed class BattleCoreTeamEditor(UIManager uiManager, IServiceProvider services) : IClanTowerTeamEditor
{
    BattleCoreTeamEditPage? _page;

    public Observable<int[]> Open(List<EnemySetting[]?> enemyTeams)
    {
        if (services.GetKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.BattleCoreTeamEditPage) is not { } template) return Observable.Empty<int[]>();
        var page = uiManager.ShowPage(template).GetComponent<BattleCoreTeamEditPage>();
        if (page == null) return Observable.Empty<int[]>();
        _page = page;
        page.SetupDualTeamBattle(enemyTeams, ClanTowerManager.chapterBattle);
        page.SetupFullMemberCondition(true);
        return page.startBattleSubj.Select(_ => page.multiTeamIds.ToArray());
    }

    public void StartTutorial() => _page?.BattleCoreTutor(TutorSection.ClanTower);
}
