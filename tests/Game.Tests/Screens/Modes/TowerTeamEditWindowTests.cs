using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Screens.Formation.TeamEdit;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Screens.Formation;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Screens.Modes;

/// <summary>
/// A tower floor's conditions as its team editor shows them, measured with the window's own font (the headless font
/// measures a caption line shorter than the window draws it).
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class TowerTeamEditWindowTests(GameWindowFixture window)
{
    static string Texts => File.ReadAllText(Path.Combine(Game.Tests.Settings.DemoSettingsTests.DemoConfigData, "..", "Native", "Assets", "Localization.csv"));

    [GameWindowFact]
    public void A_floor_s_team_and_win_conditions_each_fit_their_row()
    {
        using var texts = new LocalizationScope(Texts);
        using var host = new FormationHost(new PortraitWindow(window.Renderer), profile: p => { p["chapter"] = 6; p["level"] = 20; });
        var page = host.Host.Push<BattleCoreTeamEditPage>(InjectedObjectID.BattleCoreTeamEditPage);
        page.SetBattleCondition(new BattleConditionSetting { teamCondition = BttleTeamCondition.HeroLimit, teamConParam = 4, winCondition = BattleWinCondition.HPRemain, winConParam = 50 });
        page.SetupSingleTeamBattle([new EnemySetting { heroId = "1001", position = 0 }], true);
        host.Host.RunFrames(10);
        foreach (var line in new[] { page.teamConditionText!, page.winConditionText! })
        {
            Assert.NotEqual("", line.Value);
            // The team line ends in a line break, an empty line drawn below its box: what counts is the line read.
            line.Value = line.Value.TrimEnd('\n');
            var box = line.Node.LocalRect;
            Assert.True(line.PreferredHeight <= box.Height && line.PreferredWidth <= box.Width,
                $"{line.Node.Name} \"{line.Value}\" is {line.PreferredWidth}x{line.PreferredHeight} in its {box.Width}x{box.Height}");
        }
    }
}
