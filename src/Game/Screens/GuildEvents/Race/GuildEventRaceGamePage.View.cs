/*
 * Builds the race page's node tree in code and connects it to GuildEventRaceGamePage and its front
 * UI. Build adds the parts from back to front: ground, scrolling sky, goal and ships, top bar,
 * front UI, and last the two blockers that cover the page. BuildFrontUI makes the item buttons,
 * alerts, boss panel, ranking and action popup, and stores them in the fields that
 * GuildEventRaceFrontUI later writes to. RankUnit and TargetCell are row factories handed to the
 * lists as templates. Components whose constructors take managers are added through the template
 * context, the others with AddComponent.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.GuildEvents.Race;

public sealed partial class GuildEventRaceGamePage
{
    /// <summary>
    /// SlotY is indexed by slot, so it needs at least this many values; raising the count alone
    /// makes Build fail with an index error.
    /// </summary>
    public const int OpponentSlots = 4;
    /// <summary>
    /// The slots' rows above and below the own ship's. The top row keeps its labels under the rank panel's foot, and no
    /// row crosses the rank panel's or the item grid's band: a ship trailing or leading by the full reach would slide
    /// under them.
    /// </summary>
    static readonly float[] SlotY = [310, 165, -165, -330];

    /// <summary>
    /// Serves both as the spread of the pictures across a layer and as the distance between their
    /// two copies. The two must stay equal for the loop to have no visible jump.
    /// </summary>
    const float SkyWidth = 720;
    /// <summary>
    /// The grid is 2 * 80 + 6 = 166 wide. On a 720-wide page, with its margin of 8, its left edge
    /// lies 360 - 8 - 166 = 186 right of the middle, just clear of the action popup's right edge at
    /// 380 - 196 = 184. Larger buttons need a larger ItemColumn in the popup.
    /// </summary>
    const float ItemButton = 80, ItemGap = 6, ItemGrid = 2 * ItemButton + ItemGap;

    /// <summary>
    /// Made once and shared by the star layers; the glow is listed first so that the star lies over
    /// it.
    /// </summary>
    static readonly Art Star = new BakedArt("race-star", new LayeredArt(new MaskArt(MaskShape.Glow, UiTheme.Colors.GoldLight.Fade(0.3f)),
        new MaskArt(MaskShape.Star, UiTheme.Colors.GoldLight.Fade(0.9f), share: 0.45f)), 32, 32);
    static readonly Art Meteor = new BakedArt("race-meteor", new LayeredArt(new MaskArt(MaskShape.Glow, Color.Hex("#FF9933").Fade(0.35f)),
        new MaskArt(MaskShape.Circle, Color.Hex("#8C5A2E"), share: 0.4f)), 48, 48);
    static readonly Art Nebula = new BakedArt("race-nebula", new MaskArt(MaskShape.Glow, Color.Hex("#6B5CA8").Fade(0.25f)), 64, 64);

    /// <summary>The pictures of sky layer <paramref name="layer"/>: X from the layer's left, Y from its middle, size.</summary>
    static IEnumerable<(float x, float y, float size, Art art)> SkyPictures(int layer)
    {
        // The fixed seed gives a layer the same picture places each time the page is built, and
        // adding the layer number keeps the star layers from repeating one pattern.
        var rng = new Random(7 + layer);
        (int count, float min, float max, Art art) look = layer switch
        {
            0 => (2, 200, 260, Nebula),
            3 => (1, 110, 110, new BakedArt("race-planet-3", new PlanetArt(3), 128, 128)),
            4 => (1, 190, 190, new BakedArt("race-planet-4", new PlanetArt(4), 192, 192)),
            5 => (1, 260, 260, new BakedArt("race-planet-5", new PlanetArt(5), 256, 256)),
            6 => (4, 26, 40, Meteor),
            _ => (layer == 7 ? 8 : 16, layer == 7 ? 22 : 8, layer == 7 ? 34 : 18, Star),
        };
        // Takes three random numbers per picture, for x, y and size, so another draw in between
        // would move the pictures after it. Draws of 0.75 each on layer 0 give x = 540, y = 0.25 *
        // 1180 = 295 and size 200 + 0.75 * 60 = 245.
        for (var i = 0; i < look.count; i++)
            yield return (rng.NextSingle() * SkyWidth, (rng.NextSingle() - 0.5f) * 1180, look.min + rng.NextSingle() * (look.max - look.min), look.art);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildEventRaceGamePage));
        // The night ground from one picture: the page is drawn every frame of the race.
        var ground = root.Children[0].GetComponent<ThemedImage>()!;
        // The baked art wraps the one already on the node, so the look stays the same. This relies
        // on the root's first child being its ground image.
        ground.Art = new BakedArt("race-ground", ground.Art!, 180, 320);
        var page = ctx.Add<GuildEventRaceGamePage>(root);
        page.pageSignature = PageSignature.GuildEventRaceGamePage;

        // The sky over the page's night ground: eight layers, each scrolled by its own factor of the race's speed. A layer
        // holds only its small pictures (twice, a screen apart, for the loop), never a full-screen one: the window's
        // renderer pays for every pixel a layer covers.
        var sky = UI.Node("Sky").Fill().Clip().Under(root).Node;
        (string name, float factor)[] layers =
        [
            ("speedBg", 0.05f), ("speedStar", 0.2f), ("speedStarBack", 0.3f), ("speedPlanet3", 0.4f),
            ("speedPlanet2", 0.55f), ("speedPlanet1", 0.7f), ("speedMeteorite", 0.9f), ("speedStarFront", 1.2f),
        ];
        // The position in the array is also the layer number given to SkyPictures: 0 is the
        // nebula, 3 to 5 the planets, 6 the meteors and the rest stars. Reordering the names would
        // give them other pictures.
        page.speedLayers = layers.Select((l, index) =>
        {
            var node = UI.Node(l.name).Under(sky).Node;
            // The negative inset makes the layer one SkyWidth wider than the sky, which leaves
            // room for the second copy of its pictures.
            node.Stretch(0, 0, -SkyWidth, 0);
            // A picture at x = 100 is placed at 100 and again at 820. Once the layer has moved by
            // 720, the second copy stands where the first began.
            foreach (var (x, y, size, art) in SkyPictures(index))
                for (var half = 0; half < 2; half++)
                    Themed.Image("Item", art).Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(x + half * SkyWidth, y).Size(size, size).Under(node);
            var layer = node.AddComponent<ParallaxLayer>();
            layer.factor = l.factor;
            // Must equal the distance between the two copies placed above.
            layer.width = SkyWidth;
            return layer;
        }).ToArray();

        var ships = UI.Node("Ships").Pos(0, -60).Size(720, 900).Under(root).Node;
        // Added before the ships so that they lie over the goal line, and hidden at first.
        page.goalGameObject = UI.Node("Goal").Pos(0, 0).Size(24, 860).Active(false).Under(ships).Node;
        Themed.Panel("GoalLine", PanelStyle.BarFill).Fill().Under(page.goalGameObject);
        var enter = new List<GuildEventRaceShip>();
        page.opponentShips = new GuildEventRaceShip[OpponentSlots];
        for (var i = 0; i < OpponentSlots; i++)
        {
            // Opponents are numbered from 1, because 0 is the player's own ship.
            var slot = GuildEventRaceShipViews.Build(ctx, ships, "OpponentShip" + i, i + 1);
            slot.Node.LocalScale = new Vector2(0.8f);
            // SlotY leaves the middle free for the own ship at 0. Slots start hidden and stand at
            // 0.8 of full size, so the own ship looks the largest.
            slot.Node.AnchoredPosition = new Vector2(0, SlotY[i]);
            slot.Node.SetActive(false);
            page.opponentShips[i] = slot;
        }
        page.playerShip = GuildEventRaceShipViews.Build(ctx, ships, "PlayerShip", 0);
        page.playerShip.Node.AnchoredPosition = Vector2.Zero;

        var top = Themed.Image("TopBar", new BakedArt("race-top-bar", new PanelArt(UiTheme.Style(PanelStyle.Dark)), 360, 60)).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(120).Under(root).Node;
        RaceViews.Button(top, "BackButton", "←", ButtonStyle.Secondary, 50, 0, 60, 60, page.OnBackBtnClicked, page, AnchorPreset.Left);
        page.timerText = RaceViews.Text(top, "TimerText", 0, 22, 360, 44, TextRole.Title, TextAnchor.MiddleCenter);
        var slider = UI.Slider("ProgressBar").Pos(0, -28).Size(440, 20).Under(top).Node;
        page.progressBar = slider.GetComponent<Slider>();
        // The slider only displays progress here, so its grab handle is hidden.
        page.progressBar!.HandleRect?.SetActive(false);
        RaceViews.Button(top, "HelpButton", "?", ButtonStyle.Secondary, -50, 0, 60, 60, page.OnClickHelpButton, page, AnchorPreset.Right);

        page.frontUI = BuildFrontUI(ctx, root, page);
        page.supportBtn = RaceViews.Button(root, "SupportBtn", Localization.Get("GuildEventRaceMainPage_CheerButton", "應援"), ButtonStyle.Secondary, -270, -580, 140, 64,
            page.OnClickSupportButton, page).Node;

        // The blockers come after the front UI and the cheer button, so that they lie over them
        // and take their taps.
        page.countDownBlocker = Blocker(root, "CountDownBlocker", Localization.Get("GuildEventRaceGamePage_StartCountDown", "即將起航"), out page.countDownTimerText);
        page.fallOffBlocker = Blocker(root, "FallOffBlocker", Localization.Get("GuildEventRaceGamePage_FallOff", "你從飛艇上掉落了"), out page.fallOffTimerText);
        return root;
    }

    /// <summary>
    /// Makes a dimmed full-page cover with a caption and a large timer, hidden until it is switched
    /// on. The timer goes back through the out parameter, so the page can write the remaining time.
    /// </summary>
    static Node Blocker(Node root, string name, string caption, out Text? timer)
    {
        var node = Themed.Panel(name, PanelStyle.Dim).Fill().Active(false).Under(root).Node;
        // Makes the dim panel catch taps, so the controls beneath cannot be used while it is
        // shown.
        node.GetComponent<Image>()!.RaycastTarget = true;
        RaceViews.Text(node, "Caption", 0, 80, 600, 60, TextRole.Title, TextAnchor.MiddleCenter).Value = caption;
        // The node's name comes from the blocker's: "FallOffBlocker" gives "FallOffTimerText".
        timer = RaceViews.Text(node, name.Replace("Blocker", "TimerText"), 0, -10, 400, 100, TextRole.Display, TextAnchor.MiddleCenter);
        timer.MaxSize = 80;
        return node;
    }

    static GuildEventRaceFrontUI BuildFrontUI(TemplateContext ctx, Node root, GuildEventRaceGamePage page)
    {
        var holder = UI.Node("FrontUI").Fill().Under(root).Node;
        var front = ctx.Add<GuildEventRaceFrontUI>(holder);

        // A two-by-two grid right of the own ship, in its row's band: the other rows' ships pass above and below it
        // at their full reach, where a column down the right side lay over the leaders of the lower rows.
        var items = UI.Node("ItemPanel").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-8, -56).Size(ItemGrid, ItemGrid).Under(holder).Node;
        // The page keeps the grid in a field of its own. The grid reaches from -56 - 83 = -139 to
        // -56 + 83 = 27 in height, between the nearest opponent rows, which lie at 165 - 60 = 105
        // and -165 - 60 = -225.
        page.itemPanel = items;
        (string name, string glyph, string color)[] buttons = [("Missile", "✦", "#C8423B"), ("Boost", "»", "#D8902E"), ("Laser", "ϟ", "#2B9BB0"), ("Shield", "◈", "#5AD999")];
        var counters = new Text[4];
        for (var i = 0; i < 4; i++)
        {
            // The copy is needed because a for loop's variable is shared by the handlers made in
            // it. Without it, all four buttons would open type 4, which has no entry in the
            // popup's Looks.
            var type = i;
            // The remainder picks the column and the whole division the row: button 3 lands at
            // (86, -86), the lower right.
            var b = Themed.Image(buttons[i].name + "Button", new EmblemArt(MaskShape.Circle, Color.Hex(buttons[i].color), UiTheme.Colors.GoldLight, buttons[i].glyph), raycast: true)
                .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(i % 2 * (ItemButton + ItemGap), -(i / 2) * (ItemButton + ItemGap)).Size(ItemButton, ItemButton).Under(items).Node;
            PopupParts.Tappable(b);
            Clicks.Bind(b, () => front.showActionPopup(type), front);
            // The counter sits in the badge and not straight on the button, because a zero amount
            // switches off the text's parent. Only the badge vanishes, and the button can still
            // open the popup to show which members hold the item.
            var badge = Themed.Image("Badge", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice)).Anchor(AnchorPreset.TopRight).Pos(-4, -4).Size(30, 30).Under(b).Node;
            counters[i] = RaceViews.Text(badge, buttons[i].name + "Count_Text", 0, 0, 30, 26, TextRole.Number, TextAnchor.MiddleCenter);
        }
        (front.missileCount_Text, front.boostCount_Text, front.laserCount_Text, front.shieldCount_Text) = (counters[0], counters[1], counters[2], counters[3]);

        // Makes one unit per alert slot, in order, since UpdateDamageAlert matches units and
        // alerts by index.
        for (var i = 0; i < GuildEventRaceRules.AlertSlots; i++)
        {
            // Units are 46 high and 52 apart, so a gap of 6 stays between them. On a 720-wide page
            // they begin at 360 + 130 - 200 = 290, right of the rank panel, which ends at 8 + 260
            // = 268.
            var unit = Themed.Panel("AlertUnit" + i, PanelStyle.Toast).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(130, -130 - i * 52).Size(400, 46).Active(false).Under(holder).Node;
            var alert = unit.AddComponent<GuildEventRaceAttackAlertUnit>();
            alert.messageText = RaceViews.Text(unit, "MessageText", 24, 0, 330, 40);
            alert.countDownText = RaceViews.Text(unit, "CountDownText", -176, 0, 40, 40, TextRole.Heading, TextAnchor.MiddleCenter);
            alert.countDownText.Color = UiTheme.Colors.Notice;
            front.alertUnits.Add(alert);
        }

        // Right of the cheer button, which stands at the foot's left: over the panel it hid the damage lines' first words.
        var encounter = Themed.Panel("EncounterPanel", PanelStyle.Dark).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(32, 20).Size(440, 120).Active(false).Under(holder).Node;
        var enc = ctx.Add<GuildEventRaceFrontUIEncounter>(encounter);
        enc.myGameObject = encounter;
        enc.encounerRemainTimeText = RaceViews.Text(encounter, "EncounerRemainTimeText", -110, 30, 200, 40, TextRole.Heading);
        enc.cooldown_Text = RaceViews.Text(encounter, "Cooldown_Text", 110, 30, 200, 40);
        enc.myDamage_Text = RaceViews.Text(encounter, "MyDamage_Text", 0, -10, 420, 36);
        enc.friendDamage_Text = RaceViews.Text(encounter, "FriendDamage_Text", 0, -44, 420, 34, TextRole.Secondary);
        front.encounterPanel = enc;

        // Between the top bar and the top row's labels: three places and the own guild's.
        var rank = UI.Node("RankPanel").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(8, -128).Size(260, 170).Under(holder).Node;
        Themed.Panel("Bg", PanelStyle.Dim).Fill().Under(rank);
        var rankPanel = rank.AddComponent<GuildEventRaceFrontUIRealTimeRank>();
        rankPanel.rankUnitPrefab = new UiTemplate(nameof(GuildEventRaceFrontUIRealTimeRankUnit), RankUnit);
        // The list is 122 high and centred 22 above the middle of the 170-high panel, so it ends
        // 39 below the middle and leaves 46 at the foot for the own guild's row.
        rankPanel.rankScroll = RaceViews.List(ctx, rank, "RankScroll", new Vector2(256, 122), RaceViews.RankUnitSize, 0, 22, 2);
        // Uses the same factory as the list rows but is placed by hand, as no scroll lays it out.
        var own = RankUnit(ctx);
        own.Name = "MyGuildRankUnit";
        own.AnchorMin = own.AnchorMax = new Vector2(0.5f, 0);
        own.Pivot = new Vector2(0.5f, 0);
        // In the strip the list leaves at the panel's foot: below the panel it lay over the first opponent's lane.
        own.AnchoredPosition = new Vector2(0, 6);
        own.SetParent(rank);
        rankPanel.myGuildRankUnit = own.GetComponent<GuildEventRaceFrontUIRealTimeRankUnit>();
        front.rankPanel = rankPanel;

        // Built last, so that the popup and its shade lie over the rest of the front UI.
        front.actionPopup = BuildActionPopup(ctx, holder, front);
        return front;
    }

    static Node RankUnit(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(GuildEventRaceFrontUIRealTimeRankUnit), PanelStyle.Inset).Size(RaceViews.RankUnitSize.X, RaceViews.RankUnitSize.Y).Node;
        var unit = root.AddComponent<GuildEventRaceFrontUIRealTimeRankUnit>();
        unit.frame = root.GetComponent<Image>();
        // Colours 0 and 1 alternate down the list by row index; 2 marks the own guild's row.
        unit.frameColors = [Color.White, Color.Hex("#B9C4E6"), Color.Hex("#FFE39A")];
        // Indexed by rank: entries 1 to 3 are for the first three places and entry 0 for the rest.
        unit.rankSprites =
        [
            new MaskArt(MaskShape.Circle, Color.Hex("#2D3757")), new MaskArt(MaskShape.Circle, Color.Hex("#E8B54A")),
            new MaskArt(MaskShape.Circle, Color.Hex("#B3BBD2")), new MaskArt(MaskShape.Circle, Color.Hex("#B07A45")),
        ];
        // Has to be a ThemedImage, because SetData changes the sprite only through that type's
        // Art.
        unit.rankBg = Themed.Image("RankBg", unit.rankSprites[0]).Anchor(AnchorPreset.Left).Pos(6, 0).Size(32, 32).Under(root).Node.GetComponent<ThemedImage>();
        unit.rankText = RaceViews.Text(root, "RankText", 6, 0, 32, 28, TextRole.Number, TextAnchor.MiddleCenter, AnchorPreset.Left);
        unit.nameText = RaceViews.Text(root, "NameText", 44, 0, 110, 32, TextRole.Body, TextAnchor.MiddleLeft, AnchorPreset.Left);
        unit.dataText = RaceViews.Text(root, "DataText", -6, 0, 90, 32, TextRole.Secondary, TextAnchor.MiddleRight, AnchorPreset.Right);
        return root;
    }

    static GuildEventRaceFrontUIActionPopup BuildActionPopup(TemplateContext ctx, Node holder, GuildEventRaceFrontUI front)
    {
        // The popup's parent is what opens and closes; the popup itself is placed by type.
        var parent = UI.Node("ActionPopupParent").Fill().Active(false).Under(holder).Node;
        var shade = Themed.Panel("Shade", PanelStyle.Dim).Fill().Under(parent).Node;
        shade.GetComponent<Image>()!.RaycastTarget = true;
        // A tap beside the popup closes it. The panel is added after the shade, so it lies over
        // it.
        Clicks.Bind(shade, front.CloseActionPopup, front);
        // With the pivot on the right edge, the place set by type fixes that edge and the panel
        // extends left: for the missile from 184 to 184 - 440 = -256.
        var panel = Themed.Panel("ActionPopup", PanelStyle.Dark).Pivot(1, 0.5f).Size(440, 480).Under(parent).Node;
        var popup = ctx.Add<GuildEventRaceFrontUIActionPopup>(panel);
        // One template serves both the target list and the holder list; the popup's cell methods
        // decide whether the fire button shows.
        popup.targetCellPrefab = new UiTemplate(nameof(GuildEventRaceTargetCell), TargetCell);
        popup.actionName_Text = RaceViews.Text(panel, "ActionName_Text", -40, 220, 320, 44, TextRole.Title);
        popup.actionCount_Text = RaceViews.Text(panel, "ActionCount_Text", 130, 220, 60, 44, TextRole.Title, TextAnchor.MiddleCenter); // clear of the close button
        popup.actionDecs_Text = RaceViews.Text(panel, "ActionDecs_Text", 0, 160, 400, 70, TextRole.Secondary);
        popup.actionDecs_Text.Wrap = true;
        popup.actionTips_Text = RaceViews.Text(panel, "ActionTips_Text", 0, 110, 400, 32, TextRole.Caption);
        var toggle = UI.Toggle("MultiCheckBox", false, Localization.Get("GuildEventRaceGamePage_UseTen", "一次使用十個")).Pos(-60, 70).Size(260, 40).Under(panel).Node;
        popup.multiCheckBox = toggle.GetComponent<Toggle>();
        popup.targetScroll = RaceViews.List(ctx, panel, "TargetScroll", new Vector2(420, 200), RaceViews.TargetCellSize, 0, -50, 6);
        popup.otherUserItemScroll = RaceViews.List(ctx, panel, "OtherUserItemScroll", new Vector2(420, 180), RaceViews.TargetCellSize, 0, -60, 0);
        var self = UI.Node("SelfActionBox").Pos(0, -200).Size(420, 80).Under(panel).Node;
        popup.selfActionBox = self;
        // The handler is empty because ShowActionPopup clears the button and sets the one for the
        // item type at each opening.
        popup.selfActionButton = RaceViews.Button(self, "SelfActionButton", Localization.Get("GuildEventRaceGamePage_UseOnOwnShip", "對本艦使用"), ButtonStyle.Primary, 0, 0, 260, 70, () => { }, popup);
        RaceViews.Button(panel, "CloseButton", "✕", ButtonStyle.Close, -10, -10, 56, 56, front.CloseActionPopup, front, AnchorPreset.TopRight);
        return popup;
    }

    /// <summary>
    /// Builds an empty row. The popup's own TargetCell method fills in the guild and binds the fire
    /// button whenever the row is given data.
    /// </summary>
    static Node TargetCell(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(GuildEventRaceTargetCell), PanelStyle.Inset).Size(RaceViews.TargetCellSize.X, RaceViews.TargetCellSize.Y).Node;
        var cell = root.AddComponent<GuildEventRaceTargetCell>();
        cell.nameText = RaceViews.Text(root, "NameText", 10, 0, 180, 36, TextRole.Body, TextAnchor.MiddleLeft, AnchorPreset.Left);
        // With the pivot on the left, the offset of 10 is where the text's box begins, not its
        // middle.
        cell.nameText.Node.Pivot = new Vector2(0, 0.5f);
        var node = PopupParts.Button("FireButton", Localization.Get("GuildEventRaceGamePage_Fire", "發射"), ButtonStyle.Danger, 90, 36);
        node.AnchorMin = node.AnchorMax = new Vector2(1, 0.5f);
        node.AnchoredPosition = new Vector2(-50, 0);
        node.SetParent(root);
        cell.button = node.GetComponent<CommonButton>();
        return root;
    }
}

/// <summary>A planet of the sky's middle layers, one size and hue per layer.</summary>
public sealed class PlanetArt(int layer) : Art
{
    /// <summary>
    /// Paints a faint glow over the whole area, then the solid disc over it, so the glow shows as a
    /// rim.
    /// </summary>
    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        // Layers 3 and 4 have their own hue; any other number, such as 5 from the sky, gets the
        // last one.
        var hue = layer switch { 3 => Color.Hex("#6B5CA8"), 4 => Color.Hex("#C07A4A"), _ => Color.Hex("#4A9FC0") };
        Art.Mask(c, MaskShape.Glow, d, c.Paint(hue.Fade(0.35f)));
        // The disc takes 62% of the width and is centred: at a width of 128 it is 79.36 across
        // with 24.32 free on both sides. The width also sets its height, so the area is expected
        // to be square.
        var inner = d.Width * 0.62f;
        Art.Mask(c, MaskShape.Circle, new Rect(d.X + (d.Width - inner) / 2, d.Y + (d.Height - inner) / 2, inner, inner), c.Paint(hue));
    }
}
