/*
 * Checks how item, currency, hero and cost icons turn an asset type, id and amount into pictures,
 * frames, labels and scale. The constructor builds one widget host and a canvas that the test
 * methods share, over fake items and a fake account that a test changes to play the server's part.
 * Host instantiates an icon controller under that canvas, Setup gives it an asset and builds the
 * inner icon, and Key reads back which atlas and sprite an image ended up with. Changes that need
 * the loop, such as layout, input and the removal of destroyed nodes, are checked after RunFrames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Ui.Common;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so tests that share
/// this collection name cannot overlap.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class ItemIconTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the texts are installed before the
    /// host is built. Dispose goes the other way round: host first, texts last.
    /// </summary>
    readonly LocalizationScope _texts = WidgetTexts.Install();
    readonly FakeUserItems _items = new();
    readonly FakeAccount _account = new();
    readonly ScreenHost _host;
    readonly Node _canvas;

    public ItemIconTests()
    {
        _host = WidgetWorld.Host(_items, _account);
        _canvas = UI.Canvas("Icons").Node;
        // The canvas has to be in the loop for RunFrames and the driver's clicks to reach the
        // icons placed under it.
        _host.Loop.Add(_canvas);
    }

    public void Dispose()
    {
        _host.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// The scale is set before the first frame runs, so the controller already has it by the time
    /// Setup is called. Without a scale the node keeps the one its template gave it.
    /// </summary>
    ItemIconController Host(Vector2? scale = null)
    {
        var node = _host.Template(InjectedObjectID.ItemIconController).Instantiate(_host.Services, _canvas);
        if (scale is { } s) node.LocalScale = s;
        _host.RunFrames(1);
        return node.GetComponent<ItemIconController>()!;
    }

    /// <summary>
    /// Gives a pair of nulls for a missing image, for a plain Image and for a themed image without
    /// a sprite key. An expected (null, null) therefore means that no themed picture was set,
    /// whichever of the three is the reason.
    /// </summary>
    static (string? atlas, string? sprite) Key(Image? image) => image is ThemedImage { SpriteKey: { } k } ? (k.Atlas, k.Sprite) : (null, null);

    /// <summary>
    /// A null frame means that no frame picture is expected. The ITEM rows cover three outcomes:
    /// 1002001 has its own picture and frame 3, 1002009 falls back to the general ITEM picture but
    /// still gets frame 1, and 7777777 gets the general picture and no frame.
    /// </summary>
    [Theory]
    [InlineData(AssetType.GEM, "", "GEM", 5)]
    [InlineData(AssetType.GOLD, "", "Gold", 2)]
    [InlineData(AssetType.USER_EXP, "", "mission_AccountExp", 3)]
    [InlineData(AssetType.USER_ENERGY, "", "Stamina", null)]
    [InlineData(AssetType.DAILY_ACTIVITY_POINT, "", "mission_ActivityExp", 3)]
    [InlineData(AssetType.REAL_MONEY, "", "StarCoin", null)]
    [InlineData(AssetType.GUILD_COIN, "1005004", "Item_1005004", null)]
    [InlineData(AssetType.FD_POINT, "", "CurrencyIcon_friendPoint", null)]
    [InlineData(AssetType.APOSTLE_ENERGY, "", "APOSTLE_ENERGY", 4)]
    [InlineData(AssetType.ITEM, "1002001", "Item_1002001", 3)]
    [InlineData(AssetType.ITEM, "1002009", "ITEM", 1)]
    [InlineData(AssetType.ITEM, "7777777", "ITEM", null)]
    [InlineData(AssetType.GEAR, "g1", "GEAR", null)]
    public void Items_and_currencies_show_their_picture_frame_and_amount(AssetType type, string id, string sprite, int? frame)
    {
        var host = Host();
        host.Setup(new ItemData(type, id, 2_500_000), null, null, 0.8f, 0.8f, true, true);
        var icon = host.userItemIconController!;
        Assert.Equal(("ItemIcon", sprite), Key(icon.itemImage));
        // The digit is appended to a fixed stem, so 5 gives frame_item_frame_05. The casts give
        // both branches the same tuple type, which Key also returns.
        var expectedFrame = frame is { } f ? ("Frame_Item", "frame_item_frame_0" + f) : ((string?)null, (string?)null);
        Assert.Equal(expectedFrame, Key(icon.frameImage));
        // 2,500,000 is shortened to whole millions and the half goes up: 2.5 becomes 3. Rounding
        // halves to the even number would give x2M and fail here.
        Assert.Equal("x3M", icon.amountText!.Value);
        Assert.True(icon.amountText.Node.ActiveSelf);
        // The host stands at scale one, so the 0.8 passed to Setup lands on the inner icon and the
        // host keeps its own scale. The scaled-host test below covers the opposite case.
        Assert.Equal(new Vector2(0.8f, 0.8f), icon.Node.LocalScale);
        Assert.Equal(Vector2.One, host.Node.LocalScale);
        Assert.Equal(host.placeHolder!.Node, icon.Node.Parent);
    }

    [Theory]
    [InlineData(AssetType.APOSTLE_ENERGY, "APOSTLE_ENERGY")]
    [InlineData(AssetType.FD_POINT, "CurrencyIcon_friendPoint")]
    [InlineData(AssetType.GEM, "GEM")]
    public void A_currency_chip_wears_its_currencys_own_picture(AssetType type, string sprite)
    {
        // The chip is built straight from its Build method and not through a registered template,
        // so the test has to parent it to the canvas itself.
        var node = CurrencyHolder.Build(new Engine.Ui.TemplateContext(_host.Services));
        node.SetParent(_canvas);
        _host.RunFrames(1);
        var holder = node.GetComponent<CurrencyHolder>()!;
        holder.Setup((int)type, "0", 10);
        Assert.Equal(("ItemIcon", sprite), Key(holder.icon));
    }

    /// <summary>
    /// The id is padded to two digits, so 7 loads Frame_Avatar_07 while 12 stays as it is. The last
    /// number is the digit of the base picture behind the border, not of a frame on top.
    /// </summary>
    [Theory]
    [InlineData("7", "Frame_Avatar_07", 1)]
    [InlineData("12", "Frame_Avatar_12", 4)]
    public void Profile_borders_load_two_digit_frames_at_nine_tenths(string id, string sprite, int frame)
    {
        var host = Host();
        host.Setup(new ItemData(AssetType.PROFILE_ICON_BORDER, id, 1), null, null, 1, 1, false, true);
        var icon = host.userItemIconController!;
        Assert.Equal(("IconHeroFrame", sprite), Key(icon.itemImage));
        // Setup asks for scale 1, so the 0.9 comes from the border kind itself and applies to the
        // picture node.
        Assert.Equal(new Vector2(0.9f, 0.9f), icon.itemImage!.Node.LocalScale);
        Assert.Equal(("Frame_Item", "frame_item_base_0" + frame), Key(icon.itemBaseImage));
        // The flag before isInitAlpha is false in this Setup call, and the amount label is
        // expected to be off.
        Assert.False(icon.amountText!.Node.ActiveSelf);
    }

    /// <summary>
    /// With the host at 0.5, Setup overwrites the host's own scale with (0.7, 0.6) and leaves the
    /// inner icon at one. Scaling both would multiply the two and shrink the icon twice.
    /// </summary>
    [Fact]
    public void A_scaled_host_takes_the_scale_itself_and_builds_the_inner_icon_at_one()
    {
        var host = Host(new Vector2(0.5f, 0.5f));
        host.Setup(new ItemData(AssetType.GOLD, "", 10), null, null, 0.7f, 0.6f, true, true);
        Assert.Equal(new Vector2(0.7f, 0.6f), host.Node.LocalScale);
        Assert.Equal(Vector2.One, host.iconBase!.Node.LocalScale);
    }

    [Fact]
    public void Alpha_initialisation_makes_the_icon_opaque_and_puts_it_back()
    {
        var host = Host();
        host.Setup(new ItemData(AssetType.GOLD, "", 10), null, null, 1, 1, true, true);
        var icon = host.userItemIconController!;
        // Alpha and position are both moved away from their resting values, so the two Setup calls
        // below can be told apart: with isInitAlpha false the 0.2 survives, with true the alpha
        // returns to 1 and the position to zero.
        icon.canvasGroup!.Alpha = 0.2f;
        Engine.Tweening.NodeSpace.set_LocalPosition(icon.canvasGroup.Node, new Vector2(0, -50));
        icon.Setup(icon.itemData, null, null, 1, 1, true, isInitAlpha: false);
        Assert.Equal(0.2f, icon.canvasGroup.Alpha);
        icon.Setup(icon.itemData, null, null, 1, 1, true, isInitAlpha: true);
        Assert.Equal(1, icon.canvasGroup.Alpha);
        Assert.Equal(Vector2.Zero, Engine.Tweening.NodeSpace.get_LocalPosition(icon.canvasGroup.Node));
    }

    [Fact]
    public void No_item_shows_the_empty_slot()
    {
        var host = Host();
        host.Setup(null, null, null, 1, 1, true, true);
        var icon = host.userItemIconController!;
        Assert.True(icon.empty!.Node.ActiveSelf);
        Assert.False(icon.content!.ActiveSelf);
        // The slot's sprite is read after a frame has passed, whereas the switch between empty and
        // content shows right after Setup.
        _host.RunFrames(1);
        Assert.Equal(("Frame_Item", "Frame_Item_Slot"), Key(icon.empty));
    }

    /// <summary>
    /// One host is set up five times in a row with different assets, so besides picking the right
    /// class each time the factory has to clear away the icon it built before.
    /// </summary>
    [Fact]
    public void The_factory_builds_the_kind_of_each_asset()
    {
        var host = Host();
        host.Setup(new ItemData(AssetType.HERO, "1205", 1), null, null, 1, 1, true, true);
        var hero = Assert.IsType<HeroIconController>(host.iconBase);
        Assert.Equal("1205", hero.heroId);
        Assert.False(hero.heroType!.Node.ActiveSelf);
        Assert.False(hero.shardGroup!.ActiveSelf);

        host.Setup(new ItemData(AssetType.HERO_SHARD, "1205", 30), null, null, 1, 1, true, true);
        hero = Assert.IsType<HeroIconController>(host.iconBase);
        Assert.True(hero.shardGroup!.ActiveSelf);
        Assert.Equal("x30", hero.amountText!.Value);

        // The skin id joins hero and skin number with a double colon; 1205::2 becomes the sprite
        // skinIcon_1205_2.
        host.Setup(new ItemData(AssetType.SKIN, "1205::2", 1), null, null, 1, 1, true, true);
        var skin = Assert.IsType<SkinItemIcon>(host.iconBase);
        Assert.Equal(("SkinIcon", "skinIcon_1205_2"), Key(skin.icon));
        Assert.Equal(("Frame_Item", "frame_item_frame_05"), Key(skin.frame));

        host.Setup(new ItemData(AssetType.PROFILE_ICON, "1401", 1), null, null, 1, 1, true, true);
        Assert.Equal(("IconHero", "1401"), Key(Assert.IsType<Game.Ui.Common.Players.PlayerIcon>(Assert.IsType<PlayerIconItemIcon>(host.iconBase).playerIcon).icon));

        // The asset type is plain ITEM here. The id decides the kind: 1091205 is 109 followed by
        // hero 1205, so a HeroSpirit is built and shows that hero's portrait.
        host.Setup(new ItemData(AssetType.ITEM, "1091205", 1), null, null, 1, 1, true, true);
        var spirit = Assert.IsType<HeroSpirit>(host.iconBase);
        Assert.Equal(("IconHero", "1205"), Key(spirit.icon));
        Assert.Equal(("Frame_Item_HeroSoul", "Itemframe_herosoul_fram_03"), Key(spirit.frame));
        Assert.Equal(("Frame_Item", "frame_item_frame_04"), Key(spirit.itemFrame));
        _host.RunFrames(1);
        // After a frame the replaced icons must be gone, leaving one live inner icon for the five
        // setups. The host is left out of the count by the comparison with b.
        Assert.Equal(1, _canvas.DescendantsAndSelf().Count(n => n.GetComponent<IconBase>() is { } b && b != host && !n.IsDestroyed));
    }

    [Fact]
    public void A_kind_whose_template_is_missing_gives_an_empty_slot()
    {
        // A second host shares the fakes but swaps in a template builder that throws, which is how
        // a kind without a built template shows itself. Setup has to catch that case and fall back
        // to a slot without item data instead of letting the exception out.
        using var bare = WidgetWorld.Host(_items, _account, more: o => o.Template(InjectedObjectID.MonsterGodIconController,
            _ => throw new ScreenTemplateNotBuiltException(InjectedObjectID.MonsterGodIconController, "UI/MonsterGod/MonsterGodIconController")));
        var host = bare.Template(InjectedObjectID.ItemIconController).Instantiate(bare.Services, UI.Canvas("Bare").Node).GetComponent<ItemIconController>()!;
        bare.RunFrames(1);
        host.Setup(new ItemData(AssetType.GOD, "9001", 1), null, null, 1, 1, true, true);
        var slot = Assert.IsType<UserItemIconController>(host.iconBase);
        Assert.True(slot.empty!.Node.ActiveSelf);
        Assert.Null(slot.itemData);
    }

    /// <summary>
    /// Both length and prefix count. 1091205 has seven characters and starts with 109, so 1205
    /// remains; 109120 has the prefix but six characters, and 1001205 has the length but another
    /// prefix, so both come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("1091205", "1205")]
    [InlineData("109120", "109120")]
    [InlineData("1001205", "1001205")]
    public void Hero_soul_ids_of_seven_characters_lose_their_prefix(string spirit, string hero) =>
        Assert.Equal(hero, HeroSpirit.HeroIdOf(spirit));

    [Fact]
    public void Hero_soul_of_an_unknown_hero_takes_rarity_one_and_greys_when_inactive()
    {
        var node = _host.Template(InjectedObjectID.HeroSpirit).Instantiate(_host.Services, _canvas);
        _host.RunFrames(1);
        var spirit = node.GetComponent<HeroSpirit>()!;
        // 1099999 is cut to hero 9999, which has no data here, so the frame falls back to rarity
        // one (fram_01, where hero 1205 gets fram_03). Being inactive turns the effect off and the
        // picture grey but leaves the frame on.
        spirit.Setup("1099999", isActive: false, null, showItemFrame: false, 1, 1, true);
        Assert.Equal(("Frame_Item_HeroSoul", "Itemframe_herosoul_fram_01"), Key(spirit.frame));
        Assert.True(spirit.frame!.Node.ActiveSelf);
        Assert.False(spirit.effect!.Node.ActiveSelf);
        Assert.True(((ThemedImage)spirit.iconImage!).Grey);
        Assert.False(spirit.itemFrame!.Node.ActiveSelf);
        Assert.Equal(Vector2.One, spirit.spiritGroup!.LocalScale);
    }

    /// <summary>
    /// A host that came from the pool is switched off and kept, since the pool will hand it out
    /// again, while a host made directly from the template is destroyed. Spawn has to switch the
    /// node back on.
    /// </summary>
    [Fact]
    public void Red_pockets_are_never_shown_and_a_pooled_host_stays_reusable()
    {
        var pool = _host.Get<ItemIconController.Pool>();
        var host = pool.Spawn();
        host.Node.SetParent(_canvas);
        host.Setup(new ItemData(AssetType.RED_POCKET, "1", 1), null, null, 1, 1, true, true);
        Assert.False(host.Node.ActiveSelf);
        Assert.False(host.Node.IsDestroyed);
        pool.Despawn(host);
        var again = pool.Spawn();
        Assert.True(again.Node.ActiveSelf);

        var free = Host();
        free.Setup(new ItemData(AssetType.RED_POCKET, "1", 1), null, null, 1, 1, true, true);
        _host.RunFrames(1);
        Assert.True(free.Node.IsDestroyed);
    }

    [Fact]
    public void The_pool_starts_at_eighty_doubles_when_empty_and_hands_out_empty_hosts()
    {
        var pool = _host.Get<ItemIconController.Pool>();
        Assert.Equal(MainPageUIInstaller.ItemIconPoolSize, pool.Size);
        Assert.Equal(MainPageUIInstaller.ItemIconPoolGroup, pool.Group.Name);
        // Taking exactly 80 uses up the pool without growing it; the next Spawn finds it empty and
        // doubles it to 160.
        var taken = Enumerable.Range(0, 80).Select(_ => pool.Spawn()).ToList();
        Assert.Equal(80, pool.Size);
        taken[0].Node.SetParent(_canvas);
        taken[0].Setup(new ItemData(AssetType.GOLD, "", 5), null, null, 1, 1, true, true);
        var inner = taken[0].iconBase!;
        taken.Add(pool.Spawn());
        Assert.Equal(160, pool.Size);
        pool.Despawn(taken[0]);
        // After 81 spawns from 160, 79 hosts are unused, and the returned one makes 80. Spawning
        // 80 empties the pool again, and the returned host comes last, so the pool hands out its
        // hosts in the order they were queued.
        var reused = Enumerable.Range(0, 80).Select(_ => pool.Spawn()).Last();
        Assert.Same(taken[0], reused);
        // Despawn lets go of the inner icon, so a reused host starts empty. The old inner node is
        // destroyed and counts as such after the next frame.
        Assert.Null(reused.iconBase);
        _host.RunFrames(1);
        Assert.True(inner.Node.IsDestroyed);
    }

    [Fact]
    public void Clicks_reach_the_action_but_a_drag_inside_a_list_scrolls_it_instead()
    {
        var scroll = UI.ScrollView("List").Anchor(AnchorPreset.Center).Size(600, 400).Under(_canvas).Node;
        var content = scroll.GetComponent<ScrollRect>()!.Content!;
        // The filler makes the content 1200 high in a list of 400, so there is something to
        // scroll. Without it the drag below could not move the content.
        UI.Node("Filler").Size(600, 1200).Under(content);
        var host = Host();
        host.Node.SetParent(content, 0);
        _host.RunFrames(2);
        int clicks = 0, presses = 0;
        // The first action answers a long press and the second a click; mixing them up would swap
        // the two counters.
        host.Setup(new ItemData(AssetType.GOLD, "", 5), () => presses++, () => clicks++, 1, 1, true, true);
        _host.RunFrames(2);
        _host.Click(host.Node);
        Assert.Equal(1, clicks);
        _host.Driver.LongPress(host.iconBase!.Node, 0.7f);
        Assert.Equal(1, presses);
        // The count is taken again after the long press, so the drag is compared with the state
        // just before it and the test does not depend on what a long press does to the click
        // count.
        int clicksBefore = clicks;
        var before = content.AnchoredPosition;
        _host.Driver.Drag(host.Node, new Vector2(0, 120), steps: 8);
        Assert.Equal(clicksBefore, clicks);
        Assert.NotEqual(before, content.AnchoredPosition);
    }

    [Fact]
    public void Claimed_selected_and_dim_marks()
    {
        var host = Host();
        host.Setup(new ItemData(AssetType.GEM, "", 5), null, null, 1, 1, true, true);
        var inner = host.iconBase!;
        host.SetSelected(true);
        Assert.True(inner.selected!.Node.ActiveSelf);
        // Both calls pass false and swap the marks: SetClaimed(false) leaves the inner claimed
        // mark off and shows the host's tick, then SetDim(false) shows the claimed mark and takes
        // the tick away.
        host.SetClaimed(false);
        Assert.False(inner.claimed!.ActiveSelf);
        Assert.True(host.tick!.ActiveSelf);
        host.SetDim(false);
        Assert.True(inner.claimed.ActiveSelf);
        Assert.False(host.tick.ActiveSelf);
    }

    [Fact]
    public void A_gold_cost_turns_from_red_to_blue_when_the_profile_brings_enough()
    {
        // One short of the cost of 1000 gives red. The later step to exactly 1000 gives blue, so
        // owning the same amount as the cost is enough.
        _items.Gold = 999;
        var cost = UiTemplateOf(CostPrefab.Build).Instantiate(_host.Services, _canvas).GetComponent<CostPrefab>()!;
        _host.RunFrames(1);
        cost.Setup(new CostData("GOLD", "", 1000), 0.45f, 0.45f, false);
        Assert.Equal(cost.color_red, cost.userItemCountText!.Color);
        Assert.Equal("999", cost.userItemCountText.Value);
        Assert.Equal("/1000", cost.costAmountText!.Value);
        Assert.False(cost.iic!.userItemIconController!.frameImage!.Node.ActiveSelf);
        _items.Gold = 1000;
        // Setup is not called again; the pushed profile update alone has to refresh the count and
        // its colour.
        _account.Push();
        Assert.Equal(cost.color_blue, cost.userItemCountText.Color);
        Assert.Equal("1000", cost.userItemCountText.Value);
    }

    [Fact]
    public void An_item_cost_follows_the_updates_of_its_own_item()
    {
        _items.Backpack["1002001"] = 3;
        var cost = UiTemplateOf(CostPrefab.Build).Instantiate(_host.Services, _canvas).GetComponent<CostPrefab>()!;
        _host.RunFrames(1);
        cost.Setup(new CostData("ITEM", "1002001", 5), 0.45f, 0.45f, true);
        Assert.Equal(cost.color_red, cost.userItemCountText!.Color);
        // An update of another item must leave the count at 3. Without that filter the row would
        // show 50 and turn blue, as the cost is 5.
        _items.Set("1009999", 50);
        Assert.Equal("3", cost.userItemCountText.Value);
        _items.Set("1002001", 7);
        Assert.Equal("7", cost.userItemCountText.Value);
        Assert.Equal(cost.color_blue, cost.userItemCountText.Color);
    }

    /// <summary>
    /// Left and right edge of the node's rectangle in world space, so that nodes under different
    /// parents and scales can be compared with each other.
    /// </summary>
    static (float left, float right) Span(Node node)
    {
        var r = node.LocalRect;
        return (Vector2.Transform(new Vector2(r.X, r.Y), node.LocalToWorld).X,
            Vector2.Transform(new Vector2(r.XMax, r.Y), node.LocalToWorld).X);
    }

    [Theory]
    [InlineData(0.45f, 120, 900)]
    [InlineData(0.75f, 12_345, 99)]
    [InlineData(1f, 7, 1_000)]
    public void Set_up_on_a_shown_row_the_icon_owned_count_and_cost_sit_side_by_side_at_any_scale(float scale, long owned, long needed)
    {
        _items.Gold = owned;
        var cost = UiTemplateOf(CostPrefab.Build).Instantiate(_host.Services, _canvas).GetComponent<CostPrefab>()!;
        // The row is laid out for two frames before Setup, so Setup has to move things that
        // already have their places. The three frames after it let the new sizes settle before
        // they are measured.
        _host.RunFrames(2);
        cost.Setup(new CostData("GOLD", "", (int)needed), scale, scale, true);
        _host.RunFrames(3);
        var space = cost.iic!.Node.Parent!;
        var (iconLeft, iconRight) = Span(cost.iic.Node);
        // The icon's space follows the scale: 120 units become 54 at 0.45 and 90 at 0.75.
        Assert.Equal(120 * scale, space.LocalRect.Width, 2);
        Assert.True(Span(space).left <= iconLeft + 0.01f && iconRight <= Span(space).right + 0.01f, "the icon inside its space");
        var (ownedLeft, ownedRight) = Span(cost.userItemCountText!.Node);
        var (costLeft, _) = Span(cost.costAmountText!.Node);
        Assert.True(ownedLeft >= iconRight, $"owned count at {ownedLeft} under the icon ending at {iconRight}");
        Assert.True(costLeft >= ownedRight, $"cost at {costLeft} over the owned count ending at {ownedRight}");
        // The owned count is exactly as wide as its text needs, to one decimal. A fixed width
        // would pass the order checks above and still leave a gap or clip long numbers.
        Assert.Equal(cost.userItemCountText.PreferredWidth, ownedRight - ownedLeft, 1);
    }

    /// <summary>
    /// Wraps a static Build method as a template, so that a widget can be instantiated with
    /// services and a parent like a registered one.
    /// </summary>
    static UiTemplate UiTemplateOf(Func<TemplateContext, Node> build) => new("t", build);
}
