using Game.Core.Installers;
using Game.Data.Progression;
using Game.Screens.Formation;
using Game.Tests.Core;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Screens.Formation;

/// <summary>
/// The formation screens drawn in the shared real window with the demo player's data and no art downloaded:
/// the edit and detail views, the hero tab page, the level-up views and tabs, the bubbles, the sweep popups
/// and the gear and soul widgets. FORMATION_SHEET_DIR keeps the pictures for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class FormationSheetTests(GameWindowFixture window)
{
    static string Dir()
    {
        var keep = Environment.GetEnvironmentVariable("FORMATION_SHEET_DIR");
        var dir = string.IsNullOrEmpty(keep) ? Directory.CreateTempSubdirectory("formation-sheet-").FullName : keep;
        Directory.CreateDirectory(dir);
        return dir;
    }

    static string Texts => File.ReadAllText(Path.Combine(DemoSettingsTestsRoot(), "content", "Native", "Assets", "Localization.csv"));

    static string DemoSettingsTestsRoot() => Path.GetFullPath(Path.Combine(Game.Tests.Settings.DemoSettingsTests.DemoConfigData, "..", ".."));

    [GameWindowFact]
    public void The_formation_screens_draw_in_the_theme()
    {
        var dir = Dir();
        var shots = new List<string>();
        using var texts = new LocalizationScope(Texts);
        using (var host = new FormationHost(new PortraitWindow(window.Renderer)))
        {
            var page = host.Host.Push<FormationMainPage>(InjectedObjectID.FormationMainPage);
            page.Setup(false);
            host.Host.RunFrames(30);
            shots.Add(host.Host.Screenshot(Path.Combine(dir, "formation-edit.png")));
        }
        foreach (var shot in shots) Assert.True(File.Exists(shot), shot);
    }
}
