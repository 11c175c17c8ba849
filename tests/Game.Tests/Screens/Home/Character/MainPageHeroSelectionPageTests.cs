/*
 * Checks the page on which the home character, its skin and its pose are chosen. A choice arrives
 * as one id string, which ChooserChoice splits; the page then rebuilds the hero node on the shared
 * character canvas and writes the zoom record to the prefs at once. The nested Chooser opens the
 * page over a world of test heroes and collects the nodes handed back on leaving. The last test
 * comes in through the home page instead, and also plays the encounter that hides the controls.
 */
using System.Numerics;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Net;
using Game.Screens.Home;
using Game.Screens.Home.Character;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Screens.Heroes;
using Game.Ui;

namespace Game.Tests.Screens.Home.Character;

[Collection(CoreStatics.Name)]
public sealed class MainPageHeroSelectionPageTests
{
    /// <summary>
    /// Skin 1 belongs to 1001 and skin 12 to 1101. The id 11011 therefore splits into a known
    /// character and a skin number that exists, but for another character, and must still give no
    /// choice.
    /// </summary>
    static readonly List<CharacterSkinSetting> Skins = [new() { characterId = "1001", skinId = "1" }, new() { characterId = "1101", skinId = "12" }];

    [Theory]
    [InlineData("1101", "1101", "0")]     // fewer than five characters: a character
    [InlineData("11011", null, null)]     // a skin the character does not have
    [InlineData("110112", "1101", "12")]  // the first four are the character, the rest its skin
    [InlineData("10011", "1001", "1")]
    public void A_choice_is_a_character_or_a_character_and_one_of_its_skins(string settingId, string? character, string? skin)
    {
        // The lookup receives the character part of the id and returns that character's skins. A
        // null choice passes through the null-conditional reads below, so the rejected case
        // expects null for both values.
        var choice = ChooserChoice.Of(settingId, id => Skins.Where(s => s.characterId == id).ToList());
        Assert.Equal(character, choice?.characterId);
        Assert.Equal(skin, choice?.skinId);
    }

    sealed class Chooser : IDisposable
    {
        // 1101 has its second pose.
        public readonly HeroesWorld World = new(player: parts => parts["poses"]!.AsArray()
            .Add(System.Text.Json.Nodes.JsonNode.Parse("""{"characterId":"1101","poseId":2,"skinId":"0","obtained":true}""")));
        public readonly List<Engine.Core.Node?> Handed = new();
        public MainPageHeroSelectionPage Page = null!;

        public PlayerPrefsManager Prefs => World.Get<PlayerPrefsManager>();

        /// <summary>
        /// The canvas gets its background loader before the page is pushed, since the page shows
        /// its character there. The 0.8 seconds let the character come in before a test reads
        /// heroBg. Returns itself so that creation and opening fit in one using declaration.
        /// </summary>
        public Chooser Open(ZoomSetting? setting = null)
        {
            var canvas = CharacterCanvasControl.FindOrCreate(World.Screen.Loop);
            canvas.loadHeroBackground = HomeCharacterStandIn.Loader(canvas.Node, null, World.Get<HeroSettingManager>());
            Page = World.Screen.Push<MainPageHeroSelectionPage>(InjectedObjectID.MainPageHeroSelectionPage);
            if (setting != null) Page.Setup(setting, null, Handed.Add);
            else Page.Setup("1001", null, Handed.Add);
            World.Screen.RunSeconds(0.8f);
            return this;
        }

        /// <summary>
        /// Parsed from the prefs at each read, so it shows what has really been written and not the
        /// page's own setting object.
        /// </summary>
        public ZoomSetting? Stored => MainPageSetting.ReadZoomSetting(Prefs.LoadString(MainPageSetting.PlayerPrefsData.MainPageZoomKey, ""));

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Each_change_is_stored_at_once_a_new_character_from_the_default_framing_a_pose_keeping_it()
    {
        using var c = new Chooser().Open(new ZoomSetting { HeroId = "1001", skinId = "0", poseId = 3, Scale = new() { x = 0.5f, y = 0.5f }, Position = new() { x = 40, y = 100 } });
        var page = c.Page;
        Assert.Equal(3, page.selectMenu!.currCell!.id); // the stored pose's cell
        var hero = page.heroBg!;
        Assert.Equal("HeroBG1001", hero.Name);
        Assert.Equal(new Vector2(0.5f, 0.5f), hero.LocalScale);
        // Nothing has been picked yet, but the record is already in the prefs: the page stores the
        // setting it was opened with.
        Assert.Equal(("1001", 3, "0"), (c.Stored!.HeroId, c.Stored.poseId, c.Stored.skinId));

        page.SelectCharacter("1101");
        c.World.Screen.RunSeconds(0.8f);
        Assert.Equal("1101", c.Prefs.LoadString(MainPageSetting.PlayerPrefsData.MainPageHeroKey, ""));
        Assert.Equal(MainPageHeroSelectionPage.HeroBG_defaultScale, page.heroBg!.LocalScale);
        Assert.Equal(MainPageHeroSelectionPage.HeroBG_defaultPos, page.heroBg.AnchoredPosition);
        // The framing of 1001, scale 0.5 at (40, 100), must not carry over to the new character,
        // in the record as well as on the node.
        Assert.Equal((0.315f, 230f), (c.Stored!.Scale!.x, c.Stored.Position!.y));
        Assert.True(page.selectContent!.ActiveSelf);

        // The framing is changed by hand both on the node and in the page's setting, so that the
        // pose change below has something other than the default to keep.
        page.heroBg.LocalScale = new Vector2(0.6f, 0.6f);
        page.zoomSetting!.Scale = new ZoomSetting.Vector { x = 0.6f, y = 0.6f };
        // The second cell is pose 2, which Chooser's player data marks as obtained for 1101.
        page.OnClickCell(page.selectMenu.cells[1]);
        c.World.Screen.RunSeconds(0.8f);
        Assert.Equal((2, 0.6f), (c.Stored!.poseId, c.Stored.Scale!.x));

        page.SelectCharacter("11019"); // no such skin: nothing changes
        c.World.Screen.RunSeconds(0.8f);
        Assert.Equal(("1101", "0"), (c.Stored!.HeroId, c.Stored.skinId));
        // Splits into character 1001 and its skin 1, so one call changes both the character and
        // the skin in the record.
        page.SelectCharacter("10011");
        c.World.Screen.RunSeconds(0.8f);
        Assert.Equal(("1001", "1"), (c.Stored!.HeroId, c.Stored.skinId));
        Assert.False(page.selectContent.ActiveSelf);
    }

    [Fact]
    public void The_change_button_opens_the_character_popup_and_leaving_hands_the_character_back()
    {
        using var c = new Chooser().Open();
        c.World.Screen.Click("ChangeButton");
        c.World.Screen.RunSeconds(0.5f);
        var popup = c.World.Screen.Find<MainPageHeroSelectionPopup>();
        Assert.Equal(TabIndex.OLYMPUS, popup.curTab.Value);
        // Calls the popup's callback directly, without picking a cell or confirming, to test what
        // the page does with the id it is given.
        popup.changePetAction!("1101");
        c.World.Screen.RunSeconds(0.8f);
        Assert.Equal("HeroBG1101", c.Page.heroBg!.Name);

        c.Page.OnClose();
        c.World.Screen.RunSeconds(0.8f);
        // Assert.Single also requires that the node is handed over just once, and it must be the
        // character chosen last, not the 1001 the page opened with.
        Assert.Equal("HeroBG1101", Assert.Single(c.Handed)!.Name);
    }

    [Fact]
    public void The_adjust_button_puts_the_framing_editor_over_the_character_and_the_controls_come_back_after()
    {
        using var c = new Chooser().Open();
        c.World.Screen.Click("AdjustButton");
        c.World.Screen.RunSeconds(0.5f);
        var editor = c.World.Screen.Find<HeroBGZoomController>();
        // The editor works on the page's own hero node, not a copy, so its changes show on the
        // character at once.
        Assert.Same(c.Page.heroBg, editor.HeroBG);
        // The controls are faded out here, whereas the encounter switches content off; the two
        // ways of hiding are checked by alpha and by ActiveSelf.
        Assert.Equal(0f, Game.Ui.UiFx.FadeAlpha(c.Page.content!));
        editor.OnClickCloseBtn();
        c.World.Screen.RunSeconds(0.5f);
        Assert.Equal(1f, Game.Ui.UiFx.FadeAlpha(c.Page.content!));
    }

    [Fact]
    public void The_home_pages_change_hero_button_opens_the_chooser_with_the_character_and_its_encounter_always_gives_the_controls_back()
    {
        var world = new HomeWorld();
        using var host = world.Host();
        // Set before the home page is pushed, so that these event popups do not cover the button
        // clicked below. The finally block puts a new set of flags in the static property for
        // later tests.
        EventPopupFlags.Process = new EventPopupFlags { isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false,
            isShowSevenDaysLoginPopup = false, isShowTopupPopup = false };
        try
        {
            host.Push<MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
            host.RunSeconds(1f);
            host.Click("ChangeHeroButton");
            host.RunSeconds(1f);
            Assert.IsType<MainPageHeroSelectionPage>(host.UIManager.CurrentPage);
            var page = (MainPageHeroSelectionPage)host.UIManager.CurrentPage!;
            host.RunSeconds(1f);
            // The home page stepped aside after the chooser set the character up: it stands there, over the backdrop.
            var figure = page.heroBg!;
            Assert.True(figure.ActiveInHierarchy);
            Assert.True(host.Exists("MainPageHeroSelectionBackdrop"));
            // Both being present is not enough: with a lower sibling index the figure would be
            // drawn behind the backdrop.
            Assert.True(figure.SiblingIndex > host.Find("MainPageHeroSelectionBackdrop").SiblingIndex);

            // The encounter hides the controls; its back button, a tap anywhere, or the back key brings them back.
            foreach (var end in new Action[] { () => host.Click("EncounterBackButton"), () => host.Click(page.encounterTapCatcher!), () => host.Driver.PressKey(Engine.Input.Key.Escape) })
            {
                host.Click("EncounterBtn");
                host.RunFrames(2);
                Assert.True(page.IsEncounterPlaying);
                // As content is inactive during the encounter, the back button can be active in
                // the hierarchy only if it lies outside content. Moving it inside would take away
                // the visible way back.
                Assert.False(page.content!.ActiveSelf);
                Assert.True(page.encounterBackBtn!.ActiveInHierarchy); // the way back shows while the controls are away
                end();
                host.RunFrames(2);
                Assert.True(page.content.ActiveSelf);
                Assert.False(page.encounterBackBtn.ActiveInHierarchy);
                Assert.True(host.Exists("ChangeButton"));
                host.RunSeconds(1f); // past the button's guard against a double tap
            }
        }
        finally { EventPopupFlags.Process = new EventPopupFlags(); }
    }
}
