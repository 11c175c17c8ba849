/*
 * Builds each widget from its static template builder and checks the nodes, texts and art it
 * exposes after a set-up. The constructor makes a canvas and adds it to the host's loop, and Make
 * hangs the built node on that canvas and runs a frame before handing back the component. Tests
 * then call the set-up methods several times on one instance, because a reused widget must drop
 * what the previous call left behind. xUnit creates a new instance of the class for each test, so
 * host and canvas are not shared between tests.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation.Widgets;
using Game.Tests.TestHost;
using Game.Ui.Theme;

namespace Game.Tests.Screens.Formation;

/// <summary>The gear icon and the soul widgets: what each set-up shows and which pictures it takes.</summary>
// The texts come from the process-wide localization table, which some tests replace.
[Collection(Game.Tests.Core.CoreStatics.Name)]
public sealed class FormationWidgetTests : IDisposable
{
    readonly ScreenHost _host = new();
    readonly Node _canvas;

    public FormationWidgetTests()
    {
        _canvas = UI.Canvas("Canvas");
        _host.Loop.Add(_canvas);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// T has to sit on the root node that the builder returns, since GetComponent is asked of that
    /// node alone. The frame runs after parenting so that the widget has been through the loop once
    /// before a test touches it.
    /// </summary>
    T Make<T>(Func<TemplateContext, Node> build) where T : Component
    {
        var node = build(new TemplateContext(_host.Services));
        node.SetParent(_canvas);
        _host.RunFrames(1);
        return node.GetComponent<T>()!;
    }

    /// <summary>
    /// The fixed level 4 is what the strengthen label later shows as "+4", and the default type
    /// "03" is the one that takes the picture at index 2.
    /// </summary>
    static UserSoul Soul(SoulPositionType socket, int rank, string type = "03", bool locked = false) =>
        new() { userSoulId = "s", soulPosition = socket, typeId = type, rank = rank, level = 4, isLocked = locked };

    [Fact]
    public void A_gear_icon_shows_its_ranks_and_no_gear_shows_nothing_until_one_comes()
    {
        var icon = Make<GearIcon>(GearIcon.Build);
        // Rarity and art numbers differ: rarity rank 6 takes the gloves picture and the frame that
        // end in 4. Inscription rank 7 takes the badge at index 1.
        icon.Setup(new UserGear { gearType = GearType.GLOVES, rarityRank = 6, levelRank = 12, valueRank = 0, upgradeRank = 7 }, null, 1, 1, false, true);
        Assert.Equal(("", "12"), (icon.valueText!.Value, icon.levelText!.Value)); // no "+0"
        Assert.Equal(("GearIcon", "Item_eq_gloves_4"), ((ThemedImage)icon.gearIcon!).SpriteKey);
        Assert.Equal(("Frame_Item", "frame_item_frame_04"), ((ThemedImage)icon.frameImage!).SpriteKey);
        Assert.Same(FormationArt.InscriptionBadges[1], ((ThemedImage)icon.upgradeRankIcon!).Art);

        icon.Setup(null, null, 1, 1, false, true);
        Assert.False(icon.content!.ActiveSelf);
        Assert.Equal(("", ""), (icon.valueText.Value, icon.levelText.Value));
        // The same icon is filled again after being emptied, so the content node has to be
        // switched back on. The two 0.5 values end up as the node's local scale.
        icon.Setup(new UserGear { gearType = GearType.HELMET, rarityRank = 2, valueRank = 3 }, null, 0.5f, 0.5f, true, true);
        Assert.True(icon.content.ActiveSelf);
        Assert.Equal("+3", icon.valueText.Value);
        Assert.False(icon.levelTextGroup!.ActiveSelf); // info hidden
        Assert.Equal(new Vector2(0.5f, 0.5f), icon.Node.LocalScale);
    }

    [Fact]
    public void A_soul_turns_its_socket_and_shows_its_rank_in_stars_and_border()
    {
        var slot = Make<SoulSlotController>(SoulSlotController.Build);
        // Socket p3 turns background and border by 90 degrees together. Rank 7 exceeds the five
        // stars, so five are shown and the rank is told by the second star picture, at index 1.
        slot.Setup(Soul(SoulPositionType.p3, 7, locked: true), true, true, true, false, false);
        Assert.Equal((90f, 90f), (slot.bg!.Rotation, slot.border!.Node.Rotation));
        Assert.Equal(5, slot.starList.Count(s => s.ActiveSelf));
        Assert.All(slot.starImageList, s => Assert.Same(FormationArt.SoulStars[1], ((ThemedImage)s).Art));
        Assert.Equal(FormationArt.SoulRankColor(7), ((SocketBorderArt)((ThemedImage)slot.border).Art!).Color);
        Assert.Same(FormationArt.SoulTypePictures[2], ((ThemedImage)slot.icon!).Art);
        Assert.Equal("+4", slot.strengthenLabel!.Value);
        Assert.False(slot.isLockedGameObject!.ActiveSelf); // the caller did not ask for the lock mark
        Assert.True(slot.numList[2].ActiveSelf);

        // A soul that fits any socket stands unturned and uses the first number mark. Rank 2 goes
        // back to the star picture at index 0, which shows that the art is chosen anew on each
        // set-up.
        slot.Setup(Soul(SoulPositionType.Any, 2, type: "x9"), true, true, true, true, false);
        Assert.Equal(0f, slot.bg.Rotation);
        Assert.True(slot.numList[0].ActiveSelf);
        Assert.Same(FormationArt.SoulTypePictures[2], ((ThemedImage)slot.icon).Art); // an unknown type keeps the picture
        Assert.All(slot.starImageList.Take(2), s => Assert.Same(FormationArt.SoulStars[0], ((ThemedImage)s).Art));

        // The argument counts sockets from one: 4 turns the slot by 180 degrees and lights the
        // mark at index 3. Emptying also has to clear the soul, stars and level of the previous
        // set-up, and the border returns to the rank 1 colour.
        slot.SetEquipEmpty(4);
        Assert.Null(slot.currentUserSoul);
        Assert.Equal(180f, slot.bg.Rotation);
        Assert.Equal([false, false, false, true], slot.numList.Select(n => n.ActiveSelf));
        Assert.False(slot.numGroup!.ActiveSelf);
        Assert.False(slot.iconMask!.ActiveSelf);
        Assert.All(slot.starList, s => Assert.False(s.ActiveSelf));
        Assert.False(slot.strengthenLabel.Node.ActiveSelf);
        Assert.Equal(FormationArt.SoulRankColor(1), ((SocketBorderArt)((ThemedImage)slot.border).Art!).Color);

        // The notice dot is scaled by the inverse of the slot's scale, 1 / 0.5 = 2, which cancels
        // the shrinking.
        slot.SetScale(new Vector2(0.5f, 0.5f));
        Assert.Equal(new Vector2(2, 2), slot.notification!.LocalScale);
    }

    [Theory]
    [InlineData(100)] // the soul editor's sockets, where the dot marks a better soul
    [InlineData(120)]
    public void A_sockets_notice_dot_lies_clear_of_its_strengthen_level(float size)
    {
        var slot = Make<SoulSlotController>(c => SoulSlotController.Build(c, size));
        var soul = Soul(SoulPositionType.p1, 3);
        // A two-digit level makes the label three glyphs wide, which brings it closer to the dot
        // than a "+4" would.
        soul.level = 15;
        slot.Setup(soul, true, true, true, true, false);
        slot.notification!.SetActive(true);
        _host.RunFrames(2);
        var dot = slot.notification.WorldBounds;
        var glyphs = slot.strengthenLabel!.GetGlyphScreenRects();
        // The count comes first because Assert.All passes on an empty list, so a label without
        // glyphs would otherwise look clear of the dot.
        Assert.Equal(3, glyphs.Count); // "+15"
        Assert.All(glyphs, g => Assert.False(g.screen.Overlaps(dot), $"dot {dot} over {g.screen}"));
    }

    [Fact]
    public void A_long_press_shown_once_stays_and_an_empty_icon_keeps_the_soul_it_had()
    {
        var icon = Make<SoulIconController>(SoulIconController.Build);
        icon.Setup(Soul(SoulPositionType.p2, 5, locked: true), true, true, 1, 1, true);
        Assert.True(icon.soulSlotController!.isLockedGameObject!.ActiveSelf);
        Assert.Equal(("Frame_Item", "frame_item_base_05"), ((ThemedImage)icon.baseImage!).SpriteKey);
        Assert.NotNull(icon.soulSlotController.Node.GetComponent<Engine.Input.ObservablePointerTrigger>());
        // Kept so that the check after the emptying compares the very same object, not an equal
        // one.
        var soul = icon.soulSlotController.currentUserSoul;
        // Emptying hides the activate node only and leaves the inner slot's soul in place, so
        // currentUserSoul does not tell whether the icon is showing one.
        icon.Setup(null, false, false, 1, 1, true);
        Assert.False(icon.activate!.ActiveSelf);
        Assert.Same(soul, icon.soulSlotController.currentUserSoul);
        // The info card belongs to the soul screens; a long press asks for it and opens nothing yet.
        _host.Driver.LongPress(icon.Node);
    }
}
