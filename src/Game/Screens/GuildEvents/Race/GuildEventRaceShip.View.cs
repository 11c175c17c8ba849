/*
 * Builds one guild's airship for the race page entirely in code, with no loaded art. AirshipFigure
 * supplies the animation names, their lengths and the trail colours, AirshipArt paints the hull,
 * and GuildEventRaceShipViews.Build assembles the nodes and hands them to the fields of a
 * GuildEventRaceShip. The skeletons are transparent and serve as clocks: the ship plays a named
 * animation on a track, and its Update shows the picture registered for that track in trackLooks.
 * A new effect therefore needs both an animation length and a picture under the same track.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.GuildEvents.Race;

/// <summary>The generated airship: a skeleton with the race's named animations, its hull and effects drawn in code.</summary>
public static class AirshipFigure
{
    /// <summary>Every animation the ship's tracks play, with its length in seconds.</summary>
    public static readonly IReadOnlyDictionary<string, float> ShipAnimations = BuildShipAnimations();

    /// <summary>
    /// The lengths matter because GuildEventRaceShip.Play returns them and its routines wait that
    /// long: three missile volleys at 0.5 take 1.5 seconds.
    /// </summary>
    static Dictionary<string, float> BuildShipAnimations()
    {
        // The boosting in and out lengths (0.3) and the boss in and out lengths (0.833) are
        // repeated as fixed waits in GuildEventRaceShip, so change both places together.
        var a = new Dictionary<string, float>
        {
            ["idle"] = 1.2f, ["train_boosting_in"] = 0.3f, ["train_boosting_loop"] = 0.6f, ["train_boosting_out"] = 0.3f,
            ["train_missile_shoot"] = 0.5f, ["train_smoke_loop"] = 1f, ["train_boss_in"] = 0.833f, ["train_boss_loop"] = 1f,
            ["train_boss_out"] = 0.833f, ["train_electricshock_loop"] = 0.8f, ["train_shield_loop"] = 0.6f,
        };
        // One shot per firing direction. ShotLaserBeam builds the name by appending
        // LaserDirection's result, so the numbers must cover 1 to 7.
        for (var n = 1; n <= 7; n++) a["train_plasmaball_shoot" + n] = 0.5f;
        return a;
    }

    /// <summary>
    /// One volley plays both in turn, 0.7 seconds together, so three volleys last 2.1 seconds.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, float> MissileAnimations = new Dictionary<string, float> { ["missile"] = 0.4f, ["missile_hit"] = 0.3f };
    /// <summary>
    /// The first length equals the half second ShotLaserBeam lets the ball grow; the second decides
    /// how long the ball stays after impact.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, float> LaserAnimations = new Dictionary<string, float> { ["plasmaball"] = 0.5f, ["plasmaball_hit"] = 0.4f };

    /// <summary>
    /// Turns a table of lengths into skeleton data that holds only names and durations. The data is
    /// made anew on each call, so two skeletons do not share it.
    /// </summary>
    public static SkeletonData Skeleton(string name, IReadOnlyDictionary<string, float> animations) => new()
    {
        Name = name,
        Animations = animations.ToDictionary(p => p.Key, p => new AnimationData { Name = p.Key, Duration = p.Value }),
    };

    /// <summary>The four trail gradients, slowest to fastest: blue, teal, gold, white-hot.</summary>
    public static readonly StarRailGradient[] Gradients =
    [
        new(Color.Hex("#2A4FA000"), Color.Hex("#5C8BFFCC")),
        new(Color.Hex("#1E8F9A00"), Color.Hex("#4FF0E0DD")),
        new(Color.Hex("#C0781000"), Color.Hex("#FFD25AEE")),
        new(Color.Hex("#FF5FA000"), Color.Hex("#FFF6E8FF")),
    ];
}

/// <summary>The airship drawn in code: balloon, gondola, fins and the guild's hue on the stripe.</summary>
public sealed class AirshipArt(Color hue) : Art
{
    /// <summary>
    /// The hue is the only thing that tells one ship's drawing from another's, so it has to be part
    /// of the key.
    /// </summary>
    public override string? PictureKey => "airship:" + hue;

    /// <summary>
    /// Measures are fractions of the target rectangle, so the ship keeps its proportions at any
    /// size. In a 240 by 150 box the balloon runs from x 24 to 220.8 and from y 7.5 to 82.5.
    /// </summary>
    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        var r = c.Renderer;
        float W(float f) => d.Width * f;
        float H(float f) => d.Height * f;
        // Balloon with its stripe, the gondola under it, the tail fins behind.
        Art.Mask(c, MaskShape.Drop, new Rect(d.X + W(0.02f), d.Y + H(0.18f), W(0.2f), H(0.34f)), c.Paint(Color.Hex("#8C5A2E")));
        // The corner radius is half the height, which rounds both ends fully; the stripe below
        // follows the same rule.
        r.FillRoundedRect(new Rect(d.X + W(0.1f), d.Y + H(0.05f), W(0.82f), H(0.5f)), H(0.25f), c.Paint(Color.Hex("#D9DDE8")));
        r.FillRoundedRect(new Rect(d.X + W(0.12f), d.Y + H(0.26f), W(0.78f), H(0.1f)), H(0.05f), c.Paint(hue));
        r.FillRoundedRect(new Rect(d.X + W(0.3f), d.Y + H(0.58f), W(0.44f), H(0.22f)), H(0.06f), c.Paint(Color.Hex("#6B4423")));
        // Four windows start at 0.35, 0.44, 0.53 and 0.62 of the width. The last ends at 0.67,
        // inside the gondola's right edge at 0.74.
        for (var i = 0; i < 4; i++)
            r.FillRoundedRect(new Rect(d.X + W(0.35f + i * 0.09f), d.Y + H(0.62f), W(0.05f), H(0.08f)), H(0.02f), c.Paint(Color.Hex("#FFE39A")));
        // The struts bridge the gap between the balloon's bottom at 0.55 and the gondola's top at
        // 0.58. The minimum of 1 keeps them visible when the drawing is less than 50 high.
        r.DrawLine(new Vector2(d.X + W(0.34f), d.Y + H(0.55f)), new Vector2(d.X + W(0.38f), d.Y + H(0.6f)), MathF.Max(1, H(0.02f)), c.Paint(Color.Hex("#3A2C1C")));
        r.DrawLine(new Vector2(d.X + W(0.7f), d.Y + H(0.55f)), new Vector2(d.X + W(0.66f), d.Y + H(0.6f)), MathF.Max(1, H(0.02f)), c.Paint(Color.Hex("#3A2C1C")));
        Art.Mask(c, MaskShape.Circle, new Rect(d.X + W(0.86f), d.Y + H(0.22f), W(0.08f), H(0.16f)), c.Paint(Color.Hex("#F4F0E6")));
    }
}

public static class GuildEventRaceShipViews
{
    /// <summary>
    /// Build's effect offsets are fixed numbers measured against this size (the flame at -120 sits
    /// on the left edge), so they do not follow a change here.
    /// </summary>
    public static readonly Vector2 ShipSize = new(240, 150);

    /// <summary>Heights of the name line above and the speed line below a ship's centre.</summary>
    public const float LabelAbove = 88, LabelBelow = -58;

    /// <summary>
    /// Build wraps the index by the length, so a sixth ship (index 5) takes the first colour again.
    /// The index must not be negative.
    /// </summary>
    static readonly Color[] Hues = [Color.Hex("#E8B54A"), Color.Hex("#C8423B"), Color.Hex("#2B9BB0"), Color.Hex("#8A4FC8"), Color.Hex("#5AD999")];

    /// <summary>
    /// Adds an invisible skeleton that only keeps time. Those whose pictures hang below them as
    /// children are given size 0.
    /// </summary>
    static SkeletonGraphic Skeleton(Node parent, string name, IReadOnlyDictionary<string, float> animations, float w, float h, bool active = true)
    {
        var node = UI.Node(name).Size(w, h).Active(active).Under(parent).Node;
        var spine = node.AddComponent<SkeletonGraphic>();
        spine.SetData(AirshipFigure.Skeleton(name, animations));
        // Timing only: what each track shows is drawn by the effect pictures beside it.
        spine.Color = Color.Clear;
        // The graphic can be as large as the ship, so it must not catch clicks although nothing of
        // it is seen.
        spine.RaycastTarget = false;
        return spine;
    }

    /// <summary>
    /// An effect picture starts hidden; the ship's Update switches it on while its track plays.
    /// </summary>
    static Node Look(Node parent, string name, Art art, float x, float y, float w, float h) =>
        Themed.Image(name, art).Pos(x, y).Size(w, h).Active(false).Under(parent).Node;

    /// <summary>
    /// Rich text is on, so a name typed by a player must be escaped before it is set, as SetInfo
    /// does.
    /// </summary>
    static Text Label(Node parent, string name, float x, float y, float w, float h, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = Themed.Label(name, "", TextRole.Body, align).Pos(x, y).Size(w, h).Under(parent).Node.GetComponent<Text>()!;
        text.FontSize = size;
        text.Color = color;
        text.RichText = true;
        return text;
    }

    public static readonly Color CountPlate = new(12, 16, 34, 230);

    /// <summary>
    /// Returns the badge and hands out its count text. The plate is a child of the badge, so hiding
    /// the badge hides the number too.
    /// </summary>
    static Node Badge(Node parent, string name, Color color, float x, float y, out Text text, string glyph)
    {
        var badge = Themed.Image(name, new EmblemArt(MaskShape.Circle, color, UiTheme.Colors.GoldLight, glyph)).Pos(x, y).Size(34, 34).Under(parent).Node;
        // The count stands on a plate of its own: beside the ship it lies over the ship's trail, drawn near white at speed.
        var plate = Themed.Image(name + "Plate", new PanelArt(new ShapeStyle { Top = CountPlate, Bottom = CountPlate, Radius = 10 })).Pos(46, 0).Size(52, 28).Under(badge).Node;
        text = Label(plate, name + "Text", 0, 0, 52, 28, 20, UiTheme.Colors.Text);
        return badge;
    }

    /// <summary>A ship of guild colour <paramref name="hueIndex"/>; the race page places one per slot.</summary>
    public static GuildEventRaceShip Build(TemplateContext ctx, Node parent, string name, int hueIndex)
    {
        var root = UI.Node(name).Size(ShipSize.X, ShipSize.Y).Under(parent).Node;
        // The pivot on the right edge makes the trail reach backwards: its front end lies 40
        // inside the ship's left edge, its tail 360 behind that.
        var trail = UI.Node("StarRail").Anchor(AnchorPreset.Left).Pivot(1, 0.5f).Pos(40, -4).Size(360, 26).Under(root).Node;
        var trailGraphic = trail.AddComponent<StarRailTrail>();
        trailGraphic.RaycastTarget = false;
        trailGraphic.material = new StarRailMaterial();
        // The ship's constructor takes two managers, so it is added through the context, unlike
        // the plain components around it.
        var ship = ctx.Add<GuildEventRaceShip>(root);
        ship.starrailTrail = trailGraphic;
        ship.starrailSpine = Skeleton(trail, "StarrailSpine", new Dictionary<string, float> { ["idle"] = 1 }, 0, 0);
        // All ships share this one array, so treat it as read-only. UpdateTrail needs its four
        // entries because StarRailBlend returns indexes 0 to 3.
        ship.starrailTextures = AirshipFigure.Gradients;

        // The hull and the track effects hang here and scale together; the trail, the labels and
        // the laser ball are children of the root and keep their own scale.
        var scale = UI.Node("RootScale").Size(ShipSize.X, ShipSize.Y).Under(root).Node;
        ship.rootScaleTransform = scale;
        Themed.Image("Hull", new AirshipArt(Hues[hueIndex % Hues.Length])).Fill().Under(scale);
        ship.shipSpine = Skeleton(scale, "ShipSpine", AirshipFigure.ShipAnimations, ShipSize.X, ShipSize.Y);
        // Each picture is keyed by the track that shows it. The Base and Light tracks have none,
        // so playing them shows no extra picture.
        ship.trackLooks[ShipSpineTrack.Boost] = Look(scale, "BoostFlame", new MaskArt(MaskShape.Drop, Color.Hex("#FF9933").Fade(0.9f)), -120, -4, 60, 44);
        ship.trackLooks[ShipSpineTrack.Missile] = Look(scale, "MissileFlash", new MaskArt(MaskShape.Star, Color.Hex("#FFE39A")), 120, -30, 40, 40);
        ship.trackLooks[ShipSpineTrack.HitByMissile] = Look(scale, "Smoke", new MaskArt(MaskShape.Glow, Color.Hex("#5A5A66").Fade(0.75f)), 10, 40, 140, 90);
        ship.trackLooks[ShipSpineTrack.Boss] = Look(scale, "BossGlow", new MaskArt(MaskShape.Glow, Color.Hex("#F9423A").Fade(0.55f)), 0, 0, 280, 190);
        ship.trackLooks[ShipSpineTrack.Laser] = Look(scale, "LaserCharge", new MaskArt(MaskShape.Glow, Color.Hex("#60D5DC").Fade(0.75f)), 60, -30, 70, 70);
        ship.trackLooks[ShipSpineTrack.HitByLaser] = Look(scale, "Shock", new MaskArt(MaskShape.Glow, Color.Hex("#9FE8FF").Fade(0.7f)), 0, 0, 200, 110);
        ship.trackLooks[ShipSpineTrack.Shield] = Look(scale, "ShieldBubble", new MaskArt(MaskShape.Glow, Color.Hex("#60D5DC").Fade(0.45f)), 0, 0, 300, 210);

        // Starts hidden; ShowEncounterBossAnimation turns this node on and off, and the swords go
        // with it as its child.
        var boss = Skeleton(root, "BossCounterEffectSpine", new Dictionary<string, float> { ["idle"] = 1 }, 0, 0, false);
        Themed.Image("Swords", new EmblemArt(MaskShape.Shield, Color.Hex("#C8423B"), UiTheme.Colors.GoldLight, "⚔")).Pos(0, 0).Size(56, 56).Under(boss.Node);
        ship.bossCounterEffectSpine = boss;

        // ShowHitByMissileAnimation turns this node on, and the volley routine turns it off after
        // its last volley.
        var missile = Skeleton(root, "HitByMissileSpine", AirshipFigure.MissileAnimations, 0, 0, false);
        Themed.Image("Missile", new MaskArt(MaskShape.Drop, Color.Hex("#FF4B4B"))).Pos(-30, 40).Size(24, 40).Rotation(-30).Under(missile.Node);
        Themed.Image("Blast", new MaskArt(MaskShape.Star, Color.Hex("#FF9933"))).Pos(0, 0).Size(70, 70).Under(missile.Node);
        ship.hitByMissileSpine = missile;

        // An attacker's ShotLaserBeam adds this point's position to the ship's place to find where
        // its ball lands.
        ship.laserHitTarget = UI.Node("LaserHitTarget").Pos(0, 10).Size(1, 1).Under(root).Node;
        var ball = UI.Node("LaserBeamSpineRoot").Size(60, 60).Active(false).Under(root).Node;
        Themed.Image("Ball", new MaskArt(MaskShape.Glow, Color.Hex("#60D5DC"))).Fill().Under(ball);
        Themed.Image("Core", new MaskArt(MaskShape.Circle, Color.Hex("#E8FFFF"))).Size(22, 22).Under(ball);
        ship.laserBeamSpineRoot = ball;
        ship.laserBeamSpine = Skeleton(ball, "LaserBeamSpine", AirshipFigure.LaserAnimations, 0, 0);
        // Fills entries 1 to 7, the directions LaserDirection can return; entry 0 stays zero.
        for (var n = 1; n <= 7; n++)
        {
            // Each angle lies at or within 4° of the middle of its LaserDirection sector. The
            // start points form an ellipse 90 wide and 50 high to each side: direction 2 gives
            // about (63.6, 35.4), direction 7 about (-77.9, 25).
            var a = n switch { 1 => 0f, 2 => 45f, 3 => 90f, 7 => 150f, 6 => 210f, 5 => 270f, _ => 315f };
            ship.plasmaBallStartPos[n] = new Vector2(MathF.Cos(a * MathF.PI / 180) * 90, MathF.Sin(a * MathF.PI / 180) * 50);
        }

        // The labels hug the hull (its top 67 above the centre, the gondola 44 below), so those of ships on
        // neighbouring tracks keep apart: a ship's speed line ends well above the next ship's name.
        ship.guildName = Label(root, "GuildName", 0, LabelAbove, 200, 30, 22, UiTheme.Colors.GoldLight);
        ship.memberCount = Label(root, "MemberCount", 120, LabelAbove, 50, 26, 18, UiTheme.Colors.Text, TextAnchor.MiddleLeft);
        ship.speedText = Label(root, "SpeedText", -20, LabelBelow, 130, 26, 18, UiTheme.Colors.Info);
        ship.distanceText = Label(root, "DistanceText", 90, LabelBelow, 130, 26, 18, UiTheme.Colors.Text);
        ship.damageIcon = Badge(root, "DamageIcon", Color.Hex("#C8423B"), -150, 40, out ship.damageItemAmountText, "✦");
        // The returned node is dropped because this badge is never hidden by the ship: without
        // speed items it shows 0.
        Badge(root, "SpeedItemIcon", Color.Hex("#D8902E"), -150, 0, out ship.speedItemAmounText, "»");
        ship.shieldCountDownText = Label(root, "ShieldCountDownText", 140, 40, 80, 26, 18, UiTheme.Colors.Info);
        ship.speedDownCountDownText = Label(root, "SpeedDownCountDownText", 140, 10, 80, 26, 18, UiTheme.Colors.Warning);

        ship.fallDownAlert = BuildFallDownAlert(root);
        return ship;
    }

    /// <summary>
    /// The holder carries the component and stays active; only the box inside it is switched on and
    /// off, so the alert can be started while the box is hidden.
    /// </summary>
    static GuildEventRaceShipFallDownAlert BuildFallDownAlert(Node parent)
    {
        var holder = UI.Node("FallDownAlert").Pos(0, 140).Size(300, 50).Under(parent).Node;
        var alert = holder.AddComponent<GuildEventRaceShipFallDownAlert>();
        var box = Themed.Panel("PopupGameObject", PanelStyle.Toast).Size(300, 46).Active(false).Under(holder).Node;
        var fade = box.AddComponent<FadeGroup>();
        fade.BlocksInput = false;
        alert.popupGameObject = box;
        alert.popupTransform = box;
        alert.popupImage = box.GetComponent<Image>();
        alert.fallDownText = Label(box, "FallDownText", 0, 0, 290, 40, 18, UiTheme.Colors.Text);
        // The tweens are passed as functions so that they begin only when the alert calls them.
        // Both last 0.3 seconds, the time ShowFallDownAlert waits before it hides the box.
        alert.AddTweenAnimation(() => fade.FadeTo(0, 0.3f));
        alert.AddTweenAnimation(() => box.MoveLocalY(40, 0.3f));
        return alert;
    }
}
