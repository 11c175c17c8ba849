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
    static string Dir() => SheetFolder.For("hero-screens");

    [GameWindowFact]
    public void The_hero_screens_draw()
    {
        using var texts = new LocalizationScope(File.ReadAllText(Path.Combine(HeroScreensWorld.Repo(), "content/Native/Assets/Localization.csv")));
        var dir = Dir();
        var shots = new List<string>();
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
                host.UIManager.CloseAllPopup();
                host.RunSeconds(0.5f);
            }

            page.leftBar!.curTabbar!.Value = page.leftBar.cells[(int)HeroInfoPage.HeroInfoPageSubPage.Skin];
            host.RunSeconds(0.5f);
            shots.Add(Shot(host, "hero-info-skin.png"));
            page.leftBar.curTabbar.Value = page.leftBar.cells[(int)HeroInfoPage.HeroInfoPageSubPage.Story];
            host.RunSeconds(0.5f);
            shots.Add(Shot(host, "hero-info-story.png"));
        }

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
            potential.cellList[1].OnClickSkill(2);
            host.RunFrames(2);
            shots.Add(Shot(host, "hero-potential.png"));
        }
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}
