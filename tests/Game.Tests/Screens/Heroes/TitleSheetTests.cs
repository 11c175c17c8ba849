/*
 * Draws the title screens in a real window and saves a picture of each stage. Every stage has its
 * own HeroWorld, started from a title record built by Title and disposed before the next one
 * begins, while the renderer behind the windows is shared. Server replies are fed in by hand to
 * reach the promotion and the fully raised skill. The pictures are only checked for their file
 * size at the end, so judging how they look is left to a person.
 */
using System.Text.Json.Nodes;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Screens.Heroes.Titles;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui.Common;

namespace Game.Tests.Screens.Heroes;

/// <summary>
/// Pictures of the title pages, the tactic tree and its popups drawn in the shared real window, as a phone sees them.
/// SHEET_DIR keeps them for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class TitleSheetTests(GameWindowFixture window)
{
    /// <summary>
    /// Builds the title part of the player's JSON, with any number of learned skills as name and
    /// level pairs. The same shape serves as the reply to a promotion.
    /// </summary>
    static JsonObject Title(int rank, int points, params (string name, int level)[] abilities) => new()
    {
        ["titleRank"] = rank, ["titleAbilityPoint"] = points,
        ["titleAbilities"] = new JsonArray(abilities.Select(a => (JsonNode)new JsonObject { ["titleAbilityName"] = a.name, ["level"] = a.level }).ToArray()),
    };

    /// <summary>
    /// Each world gets a portrait window of its own around the fixture's renderer.
    /// </summary>
    HeroWorld World(Action<JsonObject>? edit = null) => new(edit, new PortraitWindow(window.Renderer));

    /// <summary>
    /// The wait lets the page settle before a picture is taken; without it a shot could catch the
    /// opening half way.
    /// </summary>
    static TitlePage Open(ScreenHost host)
    {
        var page = host.Push<TitlePage>(InjectedObjectID.TitlePage);
        page.Setup();
        host.RunSeconds(0.6f);
        return page;
    }

    [GameWindowFact]
    public void The_title_pages_and_the_tactic_tree_draw()
    {
        var dir = HeroScreens.SheetDir();
        var shots = new List<string>();
        // Returns the path of the saved picture, which is collected in shots for the check at the
        // end.
        string Shot(ScreenHost host, string name) => host.Screenshot(Path.Combine(dir, name));

        using (var world = World(s => s["title"] = Title(0, 0)))
        {
            Open(world.Host);
            shots.Add(Shot(world.Host, "title-no-rank.png"));
        }
        using (var world = World(s => s["title"] = Title(5, 2)))
        {
            Open(world.Host);
            shots.Add(Shot(world.Host, "title-mid-rank.png"));
        }
        using (var world = World(s => s["title"] = Title(12, 9)))
        {
            Open(world.Host);
            shots.Add(Shot(world.Host, "title-max-rank.png"));
        }
        using (var world = World())
        {
            var page = Open(world.Host);
            shots.Add(Shot(world.Host, "title-rank1.png"));
            page.detailPage!.OnClickPromote();
            world.Receive(TitleManager.upgradeTitle, Title(2, 4));
            // The waits follow the promotion's banners: the first is up by 1.1 seconds, and the
            // one for the points has joined by 3.7 seconds in all.
            world.Host.RunSeconds(1.1f);
            shots.Add(Shot(world.Host, "title-promotion.png"));
            world.Host.RunSeconds(2.6f);
            shots.Add(Shot(world.Host, "title-promotion-points.png"));
        }
        using (var world = World(s => s["title"] = Title(3, 5, ("Sharpen", 3), ("Sharpen-2", 2), ("Sharpen-1", 1))))
        {
            Open(world.Host);
            var host = world.Host;
            host.Click("TacticSkillTab");
            host.RunSeconds(0.6f);
            shots.Add(Shot(host, "tactic-tree.png"));
            var tactic = host.Find<TacticPage>();
            // Sharpen-2 is learned at level 2 and can still be raised, whereas Sharpen-1-1 is
            // absent from the record and gives the locked popup.
            foreach (var (skill, name) in new[] { ("Sharpen-2", "tactic-popup-upgrade.png"), ("Sharpen-1-1", "tactic-popup-locked.png") })
            {
                tactic.OnClickSkillCell(host.Find<TacticSkillCell>(c => c.name == skill));
                host.RunSeconds(0.5f);
                shots.Add(Shot(host, name));
                // Each popup is closed and given time to go, or it would remain in the next
                // picture.
                host.UIManager.CloseAllPopup();
                host.RunSeconds(0.4f);
            }
            // This reply lifts Sharpen-2 from 2 to 3 without a tap before it, so that the popup
            // opened next shows the skill at its maximum.
            world.Receive(TacticSkillManager.upgradeSkill, new Game.Net.Records.TacticSkillUpgradeResponse
            {
                titleAbilityPoint = 5, titleAbility = new Game.Net.Records.TacticSkillRecord { titleAbilityName = "Sharpen-2", level = 3 },
            });
            host.RunSeconds(2.5f);
            tactic.OnClickSkillCell(host.Find<TacticSkillCell>(c => c.name == "Sharpen-2"));
            host.RunSeconds(0.5f);
            shots.Add(Shot(host, "tactic-popup-max.png"));
            host.UIManager.CloseAllPopup();
            host.RunSeconds(0.4f);
            tactic.OnClickResetBtn();
            host.RunSeconds(0.5f);
            shots.Add(Shot(host, "tactic-reset.png"));
        }
        // An image under 10,000 bytes is taken as not properly drawn. The path is the failure
        // message, so it names the picture at fault.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}
