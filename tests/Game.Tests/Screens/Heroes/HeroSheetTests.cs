/*
 * Opens the hero screens over the demo data of HeroScreensWorld, brings them to a chosen state and
 * saves screenshots through the renderer of the shared window. The first test makes a gallery and
 * checks just the size of the files, so a person has to judge the looks. The second pictures the
 * same list twice, with kept card pictures and without, and compares the pixels. Animations are
 * run on with RunSeconds before a picture, which would otherwise catch them half way.
 */
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Heroes;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui;

namespace Game.Tests.Screens.Heroes;

/// <summary>
/// Pictures of the hero screens in the shared real window, as a phone sees them: the list, the entrance, the info
/// page on each sub-page and training form, the promotion, the potential popup and the nine bubbles.
/// SHEET_DIR keeps them for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class HeroSheetTests(GameWindowFixture window)
{
    /// <summary>
    /// Both tests write to this folder, so their file names must stay different.
    /// </summary>
    static string Dir() => SheetFolder.For("hero-screens");

    [GameWindowFact]
    public void The_hero_screens_draw()
    {
        using var texts = new LocalizationScope(File.ReadAllText(Path.Combine(HeroScreensWorld.Repo(), "content/Native/Assets/Localization.csv")));
        var dir = Dir();
        var shots = new List<string>();
        // Hands back the path of the saved picture, which the callers collect in shots for the
        // check at the end.
        string Shot(ScreenHost host, string name) => host.Screenshot(Path.Combine(dir, name));

        using (var host = new HeroScreensWorld().Host(renderer: new PortraitWindow(window.Renderer)))
        {
            var list = HeroScreensWorld.OpenList(host);
            shots.Add(Shot(host, "hero-list.png"));
            list.SwitchTab((int)Campsite.OCEAN);
            host.RunSeconds(0.8f);
            shots.Add(Shot(host, "hero-list-ocean.png"));
            list.LoadSpine("1004");
            host.RunSeconds(2.6f);
            shots.Add(Shot(host, "hero-list-entrance.png"));
        }

        using (var host = new HeroScreensWorld().Host(renderer: new PortraitWindow(window.Renderer)))
        {
            var page = HeroScreensWorld.OpenInfo(host, "1001");
            shots.Add(Shot(host, "hero-info.png"));
            var scroll = host.Find("Scroll").GetComponent<Engine.Ui.ScrollRect>()!;
            scroll.VerticalNormalizedPosition = 0;
            host.RunFrames(2);
            shots.Add(Shot(host, "hero-info-bonds.png"));

            var status = host.Find<HeroStatusInfo>();
            // The handlers are called directly, not through taps. The id serves as the file name
            // alone; what opens is decided by the handler beside it.
            foreach (var (id, open) in new (string, Action)[]
                     {
                         ("HeroStateInfoBubble", status.OnClickHeroStateInfoBubble), ("HeroAdvancedTalentBubble", status.OnClickHeroAdvancedTalentBubble),
                         ("HeroKizunaBubble", status.OnClickHeroKizunaBubble), ("HeroStationBuffBubble", status.OnClickHeroStationBuffBubblePopup),
                         ("HeroISkillInfoPopup", status.OnClickHeroISkillInfoPopup), ("HeroNormalAttackBubble", status.OnClickHeroNormalAttackBubble),
                         ("HeroHolyAttackBubble", status.OnClickHeroHolyAttackBubble), ("HeroPassiveBubble", status.OnClickHeroPassiveBubble),
                         ("HeroAwakeSkillBubble", status.OnClickHeroAwakeSkillBubble), ("HeroInfoPotentialPopup", status.OnClickHeroInfoPotentialPopup),
                     })
            {
                open();
                host.RunSeconds(0.6f);
                shots.Add(Shot(host, "bubble-" + id + ".png"));
                // Closed before the next one opens, or the popups would lie over each other in the
                // later pictures.
                host.UIManager.CloseAllPopup();
                host.RunSeconds(0.5f);
            }

            // Setting the tab bar's current cell switches the sub-page. The cell is found by the
            // enum's number, so the cells must stand in the order of HeroInfoPageSubPage.
            page.leftBar!.curTabbar!.Value = page.leftBar.cells[(int)HeroInfoPage.HeroInfoPageSubPage.Skin];
            host.RunSeconds(0.5f);
            shots.Add(Shot(host, "hero-info-skin.png"));
            page.leftBar.curTabbar.Value = page.leftBar.cells[(int)HeroInfoPage.HeroInfoPageSubPage.Story];
            host.RunSeconds(0.5f);
            shots.Add(Shot(host, "hero-info-story.png"));
        }

        // Each hero's demo record leads to a different training picture, so a change to those
        // records can change what a file shows. A new host per hero starts the page fresh.
        foreach (var (heroId, name) in new[] { ("1002", "starup"), ("1306", "starup-short"), ("1105", "rarity"), ("1207", "awakening"), ("1202", "awakening-ur") })
            using (var host = new HeroScreensWorld().Host(renderer: new PortraitWindow(window.Renderer)))
            {
                HeroScreensWorld.OpenInfo(host, heroId, HeroInfoPage.HeroInfoPageSubPage.Training);
                shots.Add(Shot(host, $"hero-training-{name}.png"));
            }

        using (var host = new HeroScreensWorld().Host(renderer: new PortraitWindow(window.Renderer)))
        {
            HeroScreensWorld.OpenInfo(host, "1010");
            shots.Add(Shot(host, "hero-info-not-owned.png"));
            var before = host.Get<UserHeroManager>().GetUserHero("1002")!;
            // Built by hand one star above the stored record with the grade back at 0, as after a
            // completed star. No reply is sent, so the manager's own record stays as it was.
            var after = new UserHero { heroId = "1002", rarity = before.rarity, star = before.star + 1, grade = 0, itemValue = before.itemValue };
            var bubble = host.ShowPopup<HeroRarePromoteSuccessBubble>(InjectedObjectID.HeroRarePromoteSuccessBubble);
            bubble.Setup(before, after);
            host.RunSeconds(1.4f);
            shots.Add(Shot(host, "hero-promotion.png"));
            host.UIManager.CloseAllPopup();
            host.RunSeconds(0.5f);
            var potential = host.ShowPopup<HeroInfoPotentialPopup>(InjectedObjectID.HeroInfoPotentialPopup);
            potential.Setup("1001", new UserFormationPositionGrade { heroTalent = 2, heroLevel = 10 });
            host.RunSeconds(0.5f);
            // The cell index counts from 0 and the potential from 1: this shows the second
            // potential of the second level, which the grade's talent of 2 has opened.
            potential.cellList[1].OnClickSkill(2);
            host.RunFrames(2);
            shots.Add(Shot(host, "hero-potential.png"));
        }
        // Checked last, so a poor picture does not keep the later ones from being written. The
        // size is a rough sign that something was drawn.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
    /// <summary>
    /// The hero list in the real window, its cards shown from kept pictures: after a tab switch rebinds them and an
    /// activation turns one card in place, it looks as it does drawn directly.
    /// </summary>
    [GameWindowFact]
    public void The_hero_list_from_its_kept_card_pictures_looks_as_drawn_directly()
    {
        using var texts = new LocalizationScope(File.ReadAllText(Path.Combine(HeroScreensWorld.Repo(), "content/Native/Assets/Localization.csv")));
        var dir = Dir();
        using var host = new HeroScreensWorld().Host(renderer: new PortraitWindow(window.Renderer));
        var list = HeroScreensWorld.OpenList(host);
        // Going to OCEAN and back to ALL makes the cards take new heroes, so a picture kept from
        // an earlier hero would show up in the comparison.
        list.SwitchTab((int)Campsite.OCEAN);
        host.RunSeconds(0.8f);
        list.SwitchTab((int)Campsite.ALL);
        host.RunSeconds(0.8f);
        // The activation arrives as a server reply without a request before it, and changes the
        // card of 1004 while the list is open.
        HeroScreensWorld.Reply(host, UserHeroManager.ActivateHeroEvent, new UserHero { heroId = "1004", rarity = HeroRarity.R, star = 1, grade = 0, itemValue = 2 });
        list.OnClickSpine();
        // A card's lit frame moves between the two pictures: it stands still for both.
        foreach (var card in host.Loop.Root.GetComponentsInChildren<HeroListHeroCell>()) card.lightEffect?.Node.SetActive(false);
        host.RunSeconds(1f);

        var kept = new Engine.Tests.Rendering.PngPixels(host.Screenshot(Path.Combine(dir, "hero-list-kept-pictures.png")));
        var cards = host.Loop.Root.GetComponentsInChildren<HeroListHeroCell>().Select(c => c.Node.GetComponent<Engine.Ui.BufferedContainer>()).ToList();
        Assert.All(cards, c => Assert.NotNull(c));
        // At least one card must really have been shown from its kept picture; otherwise the
        // comparison would set two direct drawings side by side and prove nothing.
        Assert.Contains(cards, c => c!.Reuses > 0);
        // Switched off after the first picture is read, with no time run in between, so the way of
        // drawing is the intended difference between the two.
        host.Ui.KeepSubtreePictures = false;
        var direct = new Engine.Tests.Rendering.PngPixels(host.Screenshot(Path.Combine(dir, "hero-list-drawn-directly.png")));
        var differing = 0;
        // Runs over the size of the direct picture and reads the kept one at the same places. Near
        // allows a difference of up to 3; one pixel beyond that fails the test.
        for (var y = 0; y < direct.Height; y++)
            for (var x = 0; x < direct.Width; x++)
                if (!Engine.Tests.Rendering.PngPixels.Near(kept[x, y], direct[x, y], 3)) differing++;
        Assert.True(differing == 0, $"{differing} pixels differ between the kept card pictures and the list drawn directly");
    }
}
