/*
 * Checks the popup that lists characters and skins for the home page, together with the rules
 * behind it. CharacterRules.Rows decides what a tab lists and in which order, and
 * CharacterRules.IsLocked what the player may choose; both are tested directly first. The popup
 * tests then open it with a given setting or none, and follow a choice from the cell to the
 * confirm button and the callback. The Heroes table feeds both the settings file of the host and
 * the rows for the direct tests, so the two views agree.
 */
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Progression;
using Game.Net;
using Game.Screens.Home.Character;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Data.Economy;
using Game.Ui.Common;

namespace Game.Tests.Screens.Home.Character;

[Collection(CoreStatics.Name)]
public sealed class MainPageHeroSelectionPopupTests : IDisposable
{
    // Campsite numbers: OLYMPUS 0, THEBES 1, OCEAN 2, UNDERWORLD 3 (the tabs number OCEAN 1 and THEBES 2).
    static readonly (string id, int camp, int rarity, bool active)[] Heroes =
    [
        ("1001", 0, 2, true), ("1002", 0, 1, true), ("1003", 0, 0, true), ("1004", 0, 2, true), ("1207", 0, 0, true), ("1009", 0, 3, false),
        ("1101", 1, 1, true), ("1201", 2, 1, true), ("1301", 3, 2, true),
    ];

    readonly LocalizationScope _texts = new("key,cn\nMainPageSelectHeroPopup_Alert_HeroLocked,尚未擁有此角色\n");
    /// <summary>
    /// The skin of 2001 is there to be filtered out: no hero in the table has that id, so the skin
    /// tab must not list it.
    /// </summary>
    readonly EconomyHost _host = new(o =>
    {
        o.SettingsFiles["/ConfigData/HeroSettings.json"] = EconomyHost.Json(Heroes.Select(h => new { heroId = h.id, campsite = h.camp, rarity = h.rarity, h.active, heroType = 1 }));
        o.SettingsFiles["/ConfigData/CharacterSkinSetting.json"] = EconomyHost.Json(new[] { ("1001", "1", 2), ("1101", "12", 1), ("2001", "1", 2) }
            .Select(s => new { id = s.Item1 + "_" + s.Item2, characterId = s.Item1, skinId = s.Item2, rarity = s.Item3 }));
    });

    public MainPageHeroSelectionPopupTests()
    {
        // The managers register first, so that they are listening when the replies with the
        // player's records come in.
        _host.Get<UserHeroManager>().Register();
        _host.Get<UserPoseSkinManager>().Register();
        // Three states of ownership are set up: 1001, 1207 and 1101 are owned with stars, 1002 is
        // owned with none, and heroes such as 1003 are missing from the answer.
        _host.Reply(UserHeroManager.GetUserAllHeroEvent, new[] { ("1001", 3), ("1002", 0), ("1207", 1), ("1101", 2) }.Select(h => new { heroId = h.Item1, star = h.Item2 }));
        _host.Reply(UserPoseSkinManager.GetRecordEvent, new[] { new { characterId = "1101", skinId = "12", poseId = 1, obtained = true } });
    }

    public void Dispose()
    {
        _host.Dispose();
        _texts.Dispose();
    }

    static List<HeroSetting> Rows() => Heroes.Select(h => new HeroSetting { heroId = h.id, campsite = (Campsite)h.camp, rarity = (HeroRarity)h.rarity, active = h.active }).ToList();

    /// <summary>
    /// In OLYMPUS the stored 1207 leads in spite of rarity 0. After it come 1001 and 1004 with
    /// rarity 2, in order of id, then 1002 and 1003. When the stored id is not in the list, 1207
    /// falls to its own place, last. Casting the tab's number to a faction would fail: tab THEBES
    /// is 2, which is faction OCEAN, and would list 1201.
    /// </summary>
    [Theory]
    [InlineData(TabIndex.OLYMPUS, "1207", "1207,1001,1004,1002,1003")] // the stored character first, then rarity, then id; inactive heroes left out
    [InlineData(TabIndex.OLYMPUS, "12071", "1207,1001,1004,1002,1003")] // a stored skin names its character by the first four characters
    [InlineData(TabIndex.OLYMPUS, "1999", "1001,1004,1002,1003,1207")]
    [InlineData(TabIndex.THEBES, "1207", "1101")] // tab THEBES is faction THEBES, matched by name
    [InlineData(TabIndex.OCEAN, "1207", "1201")]
    [InlineData(TabIndex.UNDERWORLD, "1207", "1301")]
    [InlineData(TabIndex.MGOD_ALL, "1207", "")]
    [InlineData(TabIndex.MGODSKIN, "1207", "")]
    public void A_tab_lists_its_faction_with_the_stored_character_first(TabIndex tab, string stored, string ids) =>
        Assert.Equal(ids, string.Join(",", CharacterRules.Rows(tab, stored, Rows(), []).Select(r => r.characterId)));

    [Fact]
    public void The_skin_tab_lists_the_heroes_skins_under_text_keys()
    {
        var skins = new[] { new CharacterSkinSetting { characterId = "1101", skinId = "12", rarity = HeroRarity.SR }, new CharacterSkinSetting { characterId = "2001", skinId = "1" } };
        var rows = CharacterRules.Rows(TabIndex.HEROSKIN, "1207", Rows(), skins);
        // A skin row's key is the character's id followed by the skin's, 1101 and 12. The same
        // joined form is used for the popup's cells and for the choice it hands over.
        Assert.Equal(["110112"], rows.Select(r => r.Key));
        Assert.Equal(("1101", "12", "SR"), (rows[0].characterId, rows[0].skinId, rows[0].rarity));
    }

    [Theory]
    [InlineData("1001", "0", false)]
    [InlineData("1002", "0", true)]  // owned without a star
    [InlineData("1003", "0", true)]  // not owned
    [InlineData("1101", "12", false)]
    [InlineData("1001", "1", true)]  // a skin without its record
    public void A_character_is_locked_unless_owned_with_a_star_and_a_skin_unless_its_record_is_held(string id, string skin, bool locked)
    {
        // The last case shows that the two locks are separate: 1001 is owned with three stars, yet
        // its skin 1 stays locked because the player's records hold just skin 12 of 1101.
        var row = new CharacterSetting { characterId = id, skinId = skin, characterType = PoseSkinType.HERO };
        Assert.Equal(locked, CharacterRules.IsLocked(row, _host.Get<UserHeroManager>(), _host.Get<UserMonsterGodManager>(), _host.Get<UserPoseSkinManager>()));
    }

    /// <summary>
    /// Without a setting the popup falls back on the stored character, which is 1207 when nothing
    /// has been saved. Choices confirmed later are added to the list passed in.
    /// </summary>
    MainPageHeroSelectionPopup Open(ZoomSetting? setting, List<string> chosen)
    {
        var popup = _host.Screen.ShowPopup<MainPageHeroSelectionPopup>(InjectedObjectID.MainPageHeroSelectionPopup);
        popup.Setup(chosen.Add, setting);
        _host.Screen.RunSeconds(0.3f);
        return popup;
    }

    /// <summary>
    /// Single throws when the key is missing or listed twice, so each lookup also checks that the
    /// cell is there exactly once.
    /// </summary>
    static CharacterSelectCell Cell(MainPageHeroSelectionPopup popup, string key) => popup.selectMenu!.cells.Cast<CharacterSelectCell>().Single(c => c.key == key);

    [Fact]
    public void The_popup_opens_on_the_faction_of_the_character_shown_and_confirm_hands_over_an_owned_choice()
    {
        var chosen = new List<string>();
        var popup = Open(new ZoomSetting { HeroId = "1101", skinId = "0", poseId = 1 }, chosen);
        Assert.Equal(TabIndex.THEBES, popup.curTab.Value);
        Assert.Equal(["1101"], popup.cellData.Keys);
        Assert.True(Cell(popup, "1101").inUseGroup!.ActiveSelf);
        // The character in use is marked but not selected. Confirming without a tap therefore
        // counts as no choice, and does not choose the same character again.
        Assert.Null(popup.selectMenu!.currCell);

        _host.Screen.Click(Cell(popup, "1101").Node);
        _host.Screen.Click("ConfirmButton");
        Assert.Equal(["1101"], chosen);
        _host.Screen.RunSeconds(0.5f);
        // After half a second the popup may be gone or still on its way out, and both count as
        // closed.
        Assert.True(popup.Node.IsDestroyed || popup.IsClosing);
    }

    [Fact]
    public void A_stored_skin_opens_the_skin_tab_and_its_cell_is_in_use()
    {
        var popup = Open(new ZoomSetting { HeroId = "1101", skinId = "12", poseId = 1 }, []);
        // The skin decides the tab: the same character with skin 0 opens on its faction THEBES, as
        // in the test before.
        Assert.Equal(TabIndex.HEROSKIN, popup.curTab.Value);
        Assert.Equal(["10011", "110112"], popup.cellData.Keys.Order());
        Assert.True(Cell(popup, "110112").inUseGroup!.ActiveSelf);
        Assert.False(Cell(popup, "10011").inUseGroup!.ActiveSelf);
        // Grey because no record of this skin is held, although its character 1001 is owned.
        Assert.True(Cell(popup, "10011").cellImg!.Grey);
    }

    [Fact]
    public void A_locked_choice_is_refused_with_an_alert_and_no_choice_closes_at_once()
    {
        var chosen = new List<string>();
        var popup = Open(null, chosen);
        Assert.Equal(TabIndex.OLYMPUS, popup.curTab.Value); // the stored default 1207 is of OLYMPUS
        Assert.Equal("1207", popup.cellData.Keys.First());
        // A tap would not select a locked cell, so the selection is put in place by hand. This
        // reaches the second check, the one made by confirm.
        popup.selectMenu!.currCell = Cell(popup, "1003");
        popup.OnClickConfirm();
        _host.Screen.RunFrames(2);
        Assert.Equal("尚未擁有此角色", _host.Screen.Find<CommonAlertBar>().contentText!.Value);
        Assert.Empty(chosen);
        // A refused choice closes the popup as well; what sets it apart from an accepted one is
        // the alert and the callback that is not called.
        Assert.True(popup.IsClosing);

        var none = Open(null, chosen);
        none.OnClickConfirm();
        Assert.True(none.IsClosing);
        Assert.Empty(chosen);
    }

    [Fact]
    public void A_tapped_locked_cell_says_it_is_not_owned_and_stays_unchosen()
    {
        var popup = Open(null, []);
        _host.Screen.Click(Cell(popup, "1002").Node); // owned without a star
        _host.Screen.RunFrames(2);
        Assert.Equal("尚未擁有此角色", _host.Screen.Find<CommonAlertBar>().contentText!.Value);
        Assert.Null(popup.selectMenu!.currCell);
    }

    [Fact]
    public void The_monster_god_category_shows_an_empty_list_and_the_developer_layout_lists_names()
    {
        var popup = Open(null, []);
        // The category is an observable value, and setting it moves the popup to the category's
        // first tab and changes which tabs the bar shows.
        popup.curCategory.Value = CateIndex.MGOD;
        _host.Screen.RunFrames(2);
        Assert.Equal(TabIndex.MGOD_ALL, popup.curTab.Value);
        Assert.Empty(popup.cellData);
        Assert.All(popup.filterTabBar!.cells, c => Assert.Equal(c.index >= 10, c.Node.ActiveSelf));

        var chosen = new List<string>();
        // This popup gets SetData in place of Setup. The ids are passed through unparsed, and a
        // tap on a button calls back at once, with no confirm step.
        var debug = _host.Screen.ShowPopup<MainPageHeroSelectionPopup>(InjectedObjectID.MainPageHeroSelectionPopup);
        ((IHomeCharacterList)debug).SetData(["1001", "1207_2"], chosen.Add);
        Assert.False(debug.normalLayout!.ActiveSelf);
        _host.Screen.RunFrames(1);
        _host.Screen.Click(debug.heroButtonGrid!.Children[1]);
        Assert.Equal(["1207_2"], chosen);
    }
}
