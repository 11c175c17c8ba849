using Engine.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation;
using Game.Screens.Formation.TeamEdit;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Screens.Formation;

/// <summary>
/// The gear screens, the soul screens and the team editors drawn in the shared real window, seen as a phone, with the
/// demo player's data and no art downloaded. GEAR_SOUL_TEAM_SHEET_DIR keeps the pictures for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed partial class GearSoulTeamSheetTests(GameWindowFixture window)
{
    static string Dir()
    {
        var keep = Environment.GetEnvironmentVariable("GEAR_SOUL_TEAM_SHEET_DIR");
        var dir = string.IsNullOrEmpty(keep) ? Directory.CreateTempSubdirectory("gear-soul-team-sheet-").FullName : keep;
        Directory.CreateDirectory(dir);
        return dir;
    }

    static string Texts => File.ReadAllText(Path.Combine(Game.Tests.Settings.DemoSettingsTests.DemoConfigData, "..", "Native", "Assets", "Localization.csv"));

    FormationHost Host() => new(new PortraitWindow(window.Renderer), profile: p => { p["chapter"] = 6; p["level"] = 20; });

    sealed class Sheet(string dir)
    {
        public readonly List<string> Shots = new();

        public void Shot(FormationHost host, string name, int frames = 40)
        {
            host.Host.RunFrames(frames);
            Shots.Add(host.Host.Screenshot(Path.Combine(dir, name + ".png")));
        }
    }

    static EnemySetting[] Enemies(params string[] heroes) => heroes.Select((h, i) => new EnemySetting { heroId = h, position = i }).ToArray();

    [GameWindowFact]
    public void The_team_editors_draw_in_the_theme()
    {
        var sheet = new Sheet(Dir());
        using var texts = new LocalizationScope(Texts);
        using (var host = Host())
        {
            var page = host.Host.Push<FormationTeamEditPage>(InjectedObjectID.FormationTeamEditPage);
            page.Setup(true);
            sheet.Shot(host, "t1-formation-team-edit");
            page.OnClickPetListButton(true);
            sheet.Shot(host, "t2-formation-team-edit-list");
        }
        using (var host = Host())
        {
            var page = host.Host.Push<BattleCoreTeamEditPage>(InjectedObjectID.BattleCoreTeamEditPage);
            page.SetBattleCondition(new BattleConditionSetting { teamCondition = BttleTeamCondition.HeroLimit, teamConParam = 4, winCondition = BattleWinCondition.PassWithinRound, winConParam = 10 });
            page.SetupSingleTeamBattle(Enemies("1001", "1002", "1101", "1203"), true);
            sheet.Shot(host, "t3-battle-core-one-round");
        }
        using (var host = Host())
        {
            var page = host.Host.Push<BattleCoreTeamEditPage>(InjectedObjectID.BattleCoreTeamEditPage);
            page.SetupDualTeamBattle([Enemies("1001", "1002"), Enemies("2001")]);
            page.OnClickPetListButton(true);
            sheet.Shot(host, "t4-battle-core-two-rounds");
        }
        using (var host = Host())
        {
            var page = host.Host.Push<BattleCoreTeamEditPage>(InjectedObjectID.BattleCoreTeamEditPage);
            page.SetupThreeTeamBattle();
            page.SetupMultiEnemyTeam([Enemies("1001"), Enemies("1002"), Enemies("1101")]);
            page.OnClickRoundButton(2);
            sheet.Shot(host, "t5-battle-core-three-rounds");
        }
        using (var host = Host())
        {
            var page = host.Host.Push<OnceBattleTeamEditPage>(InjectedObjectID.OnceBattleTeamEditPage);
            page.SetupBattleData([3, 3, 3], [Enemies("1001", "1002"), Enemies("1101"), Enemies("2001")]);
            sheet.Shot(host, "t6-once-battle");
        }
        foreach (var shot in sheet.Shots) Assert.True(File.Exists(shot), shot);
    }
}
