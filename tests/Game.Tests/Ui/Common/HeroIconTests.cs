/*
 * Checks what hero icons, extension slots and condition rows display. Icon and Slot instantiate a
 * template under a shared canvas, run a frame and return its component; the tests then call its
 * setup methods and read sprite names, texts and active flags. Sprite names are compared as
 * requested keys, not as pixels. The FakeSouls instance is shared with the host, so a test can add
 * souls after the host has been built.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Tests.Ui.Common;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so the installed texts are not swapped
/// by another class of this collection in the middle of a test.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class HeroIconTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the texts are in place when the host
    /// is built. Dispose goes the other way and takes the host down first.
    /// </summary>
    readonly LocalizationScope _texts = WidgetTexts.Install();
    readonly FakeSouls _souls = new();
    readonly ScreenHost _host;
    readonly Node _canvas;

    public HeroIconTests()
    {
        _host = WidgetWorld.Host(souls: _souls);
        _canvas = UI.Canvas("Heroes").Node;
        _host.Loop.Add(_canvas);
    }

    public void Dispose()
    {
        _host.Dispose();
        _texts.Dispose();
    }

    HeroIconController Icon()
    {
        var node = _host.Template(InjectedObjectID.HeroIconController).Instantiate(_host.Services, _canvas);
        _host.RunFrames(1);
        return node.GetComponent<HeroIconController>()!;
    }

    /// <summary>
    /// Gives null for a missing image, for one that is not themed and for one with no sprite
    /// requested yet, so a failed comparison can mean any of these.
    /// </summary>
    static string? Sprite(Image? image) => (image as ThemedImage)?.SpriteKey?.Sprite;

    [Fact]
    public void A_user_hero_shows_portrait_tags_effective_rarity_frame_and_stars()
    {
        var icon = Icon();
        // The hero is passed in as SSR, yet the frame expected below is 04, the one for UR: five
        // stars with awakening 2 raise the rarity shown. The star row then shows the 2 awakenings
        // in its UR look, not the 5 stars.
        icon.Setup(new UserHero { heroId = "1205", rarity = HeroRarity.SSR, star = 5, awakening = 2 });
        Assert.Equal("1205", Sprite(icon.heroIcon));
        Assert.Equal("frame_heroitem_frame_04", Sprite(icon.frame));
        // Sprite numbers are one above the values in the settings row: hero 1205 has heroType 1,
        // campsite 0 and gender 1, which give class 2, faction 1 and category 2.
        Assert.Equal("icon_herotype_class_2_s", Sprite(icon.heroType));
        Assert.Equal("icon_herotype_faction_1_s", Sprite(icon.campsite));
        Assert.Equal("icon_herotype_category_2", Sprite(icon.gender));
        Assert.Equal("frame_item_base_00", Sprite(icon.itemBase));
        Assert.Equal(2, icon.heroStar!.curStar.Value);
        Assert.True(icon.heroStar.ur);
        Assert.False(icon.emptyGroup!.ActiveSelf);
    }

    [Fact]
    public void An_empty_id_clears_the_user_hero_and_another_id_keeps_it()
    {
        var icon = Icon();
        var mine = new UserHero { heroId = "1205", rarity = HeroRarity.SSR, star = 3 };
        icon.Setup(mine);
        // Setup by id does not touch curUserHero, so the icon can show hero 1401 while still
        // holding the user's 1205. Code that reads both must allow for this.
        icon.Setup("1401", 4, HeroRarity.UR);
        Assert.Same(mine, icon.curUserHero);
        Assert.Equal("1401", icon.heroId);
        // An empty id is the reset path: it drops the user hero and the setting and shows
        // emptyGroup in place of content.
        icon.Setup("", 0, HeroRarity.R);
        Assert.Null(icon.curUserHero);
        Assert.Null(icon.heroSetting);
        Assert.True(icon.emptyGroup!.ActiveSelf);
        Assert.False(icon.content!.ActiveSelf);
    }

    [Fact]
    public void Names_take_the_colour_of_the_base_rarity()
    {
        var icon = Icon();
        // No hero is set up yet, so there is no rarity to take a colour from and the name stays
        // free of tags.
        icon.SetName("無名");
        Assert.Equal("無名", icon.nameText!.Value);
        // The given rarity is UR; the colour follows the hero's own SSR.
        icon.Setup("1205", 4, HeroRarity.UR);
        icon.SetName("赫拉");
        Assert.Equal("<color=#EE8800>赫拉</color>", icon.nameText.Value);
        Assert.True(icon.nameText.Node.ActiveSelf);
        icon.SetName("");
        Assert.False(icon.nameText.Node.ActiveSelf);
    }

    [Fact]
    public void The_avatar_look_shows_only_the_picture()
    {
        var icon = Icon();
        icon.SetupAvatar(Campsite.OCEAN, isActive: false);
        Assert.Equal("icon_heroavatar_faction_03", Sprite(icon.avatar));
        Assert.True(((ThemedImage)icon.avatar!).Grey);
        Assert.True(icon.avatar.Node.ActiveSelf);
        Assert.False(icon.heroType!.Node.ActiveSelf);
        Assert.Equal(0, icon.heroStar!.curStar.Value);
        // Hero classes use the same faction-named avatar sprites as the camps, so a faction sprite
        // is the expected result for SUPPORT.
        icon.SetupAvatar(HeroType.SUPPORT, isActive: true);
        Assert.Equal("icon_heroavatar_faction_04", Sprite(icon.avatar));
        icon.SetupAvatar(HeroGender.F, true);
        Assert.Equal("icon_heroavatar_category_02", Sprite(icon.avatar));
    }

    ExtensionSlot Slot()
    {
        var node = _host.Template(InjectedObjectID.ExtensionSlot).Instantiate(_host.Services, _canvas);
        _host.RunFrames(1);
        return node.GetComponent<ExtensionSlot>()!;
    }

    /// <summary>
    /// The colour scale depends on the type: rarity 3 gives DD88FF for item 1002001 but 00BBBB for
    /// the skin. A skin id joins character and skin with "::". Item 1002999 has no settings row, so
    /// its text key is shown without a colour.
    /// </summary>
    [Theory]
    [InlineData(AssetType.GOLD, "", "<color=#66AAFF>金幣</color>")]
    [InlineData(AssetType.GEM, "", "<color=#33EEEE>鑽石</color>")]
    [InlineData(AssetType.HERO, "1205", "<color=#EE8800>雅典娜</color>")]
    [InlineData(AssetType.HERO_SHARD, "1205", "<color=#EE8800>雅典娜碎片</color>")]
    [InlineData(AssetType.ITEM, "1002001", "<color=#DD88FF>強化石</color>")]
    [InlineData(AssetType.ITEM, "1002999", "item_name_1002999")]
    [InlineData(AssetType.GOD, "9001", "<color=#EE8800>雷神</color>")]
    [InlineData(AssetType.SKIN, "1205::2", "<color=#00BBBB>skinName_1205_2</color>")]
    [InlineData(AssetType.GEAR, "g7", "裝備")] // a gear is named by its type
    [InlineData(AssetType.USER_ENERGY, "0", "體力")] // a currency without an item is named by its type, not "item_name_0"
    public void Slot_names_take_their_rarity_colour(AssetType type, string id, string expected)
    {
        var slot = Slot();
        Assert.Equal("", slot.itemNameText!.Value);
        slot.SetName(new ItemData(type, id, 3));
        Assert.Equal(expected, slot.itemNameText.Value);
        // The amount is written without a thousands separator.
        slot.SetAmount(1200);
        Assert.Equal("x1200", slot.amountText!.Value);
    }

    /// <summary>
    /// God 9002 does have a row, but its rarity 5 has no colour; the 9999 ids have no row at all.
    /// Soul s1 exists with rank 2, which has no colour either, and the last soul is not in the map.
    /// </summary>
    [Theory]
    [InlineData(AssetType.GOD, "9002")]
    [InlineData(AssetType.GOD, "9999")]
    [InlineData(AssetType.HERO, "9999")]
    [InlineData(AssetType.SOUL, "s1")]
    [InlineData(AssetType.SOUL, "missing")]
    public void Slot_names_without_a_known_rarity_stay_as_they_were(AssetType type, string id)
    {
        _souls.Map["s1"] = new UserSoul { userSoulId = "s1", rank = 2, typeId = "7" };
        var slot = Slot();
        // The text is filled beforehand so that a name left alone can be told from one that was
        // cleared.
        slot.itemNameText!.Value = "前";
        slot.SetName(new ItemData(type, id, 1));
        Assert.Equal("前", slot.itemNameText.Value);
    }

    [Fact]
    public void A_soul_of_rank_five_is_named_in_cyan()
    {
        // The rank picks the colour, and the name comes from FakeSouls, which puts 魂 before the
        // typeId, here 3.
        _souls.Map["s5"] = new UserSoul { userSoulId = "s5", rank = 5, typeId = "3" };
        var slot = Slot();
        slot.SetName(new ItemData(AssetType.SOUL, "s5", 1));
        Assert.Equal("<color=#00BBBB>魂3</color>", slot.itemNameText!.Value);
    }

    [Fact]
    public void A_condition_row_shows_stars_frame_and_faction_unless_any()
    {
        var node = _host.Template(InjectedObjectID.ConditionController).Instantiate(_host.Services, _canvas);
        _host.RunFrames(1);
        var row = node.GetComponent<ConditionController>()!;
        row.Setup(new CampaignTowerDispatchTaskConditionSetting { heroRarity = HeroRarity.SR, star = 4, campsite = Campsite.THEBES });
        _host.RunFrames(1);
        Assert.Equal(4, row.heroStar!.starList.Count(s => s.Node.ActiveSelf));
        Assert.Equal("frame_heroitem_frame_02", Sprite(row.frame));
        Assert.Equal("icon_herotype_faction_2_s", Sprite(row.campsite));
        // The same row is set up a second time, so ALL has to hide the faction picture that the
        // first call showed.
        row.Setup(new CampaignTowerDispatchTaskConditionSetting { heroRarity = HeroRarity.R, star = 1, campsite = Campsite.ALL });
        Assert.False(row.campsite!.Node.ActiveSelf);
        row.SetTick(true);
        Assert.True(row.tickIcon!.ActiveSelf);
    }
}
