using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.GuildEvents.Map;

/// <summary>
/// A player standing on an event map: the hero figure with the player's and the guild's name, coloured by side, and
/// the teleport that carries it to another node (fade out, move, fade in, facing the way it went).
/// </summary>
public sealed class GuildEventContestPlayer : Component
{
    public const float TeleportHalf = 0.233f;
    public const string TeleportState = "Play";

    public string userId = "", guildId = "";
    public Node? myRect;
    public bool isMoving;
    public Animator? tpOutAnimator, tpInAnimator;
    public Tweener<Vector2>? tweenMove;
    public Image? playerMask;
    public RectMask? mask;
    public HeroSpineLoader? heroSpineLoader;
    public Text? playerName, guildName;
    /// <summary>The plate under the figure that holds the two names; the page moves it off other plates.</summary>
    public Node? plate;
    public Color color_self = Color.Hex("#FFE27A"), color_allies = Color.Hex("#8FD8FF"), color_enemy = Color.Hex("#FF8A80");
    public string currentHeroId = "";
    /// <summary>Draws the landing offsets; a test sets its own.</summary>
    public Random? random;
    public Random Dice => random ??= Loop.Random;

    Node Rect => myRect ?? Node;

    public void Setup(string userId, string guildId, bool isAllies, string playerName, string guildName, string heroId)
    {
        this.userId = userId;
        this.guildId = guildId;
        var color = isAllies ? color_allies : color_enemy;
        SetLabel(this.playerName, playerName, color);
        SetLabel(this.guildName, guildName, color);
        if (heroId == currentHeroId) return;
        currentHeroId = heroId;
        if (!string.IsNullOrEmpty(heroId)) heroSpineLoader?.SetSpine(heroId, false);
    }

    static void SetLabel(Text? label, string value, Color color)
    {
        if (label == null) return;
        label.Value = value;
        label.Color = color;
    }

    /// <summary>Colours both labels as the player's own marker.</summary>
    public void SetSelfColor()
    {
        if (playerName != null) playerName.Color = color_self;
        if (guildName != null) guildName.Color = color_self;
    }

    /// <summary>Carries the marker to <paramref name="node"/>; every call teleports, forced or not.</summary>
    public void Teleport(GuildEventNode node, bool forceTeleport) => StartRoutine(TeleportRoutine(node, ++_teleports));

    int _teleports;

    IEnumerator TeleportRoutine(GuildEventNode node, int teleport)
    {
        isMoving = true;
        if (mask != null) mask.Enabled = true;
        tpOutAnimator?.Play(TeleportState);
        playerMask?.FillAmountTo(0, TeleportHalf).SetLink(Node);
        yield return new WaitForSeconds(TeleportHalf);

        var from = Rect.AnchoredPosition;
        var target = GuildEventMapRules.MarkerTarget(node.AnchoredPosition, Dice);
        tweenMove ??= Rect.MoveAnchored(target, TeleportHalf).SetAutoKill(false).SetLink(Node).Paused();
        tweenMove.ChangeEnd(target).From(from);
        tweenMove.Restart();
        tpInAnimator?.Play(TeleportState);
        if (heroSpineLoader != null)
        {
            var figure = heroSpineLoader.Node;
            var x = MathF.Abs(figure.LocalScale.X);
            figure.LocalScale = figure.LocalScale with { X = from.X > node.AnchoredPosition.X ? -x : x };
        }
        playerMask?.FillAmountTo(1, TeleportHalf).SetLink(Node);
        isMoving = false;
        // Once the figure is whole again the mask clips nothing; left on, every marker would clip its figure each frame.
        yield return new WaitForSeconds(TeleportHalf);
        if (teleport == _teleports && mask != null && playerMask is { FillAmount: >= 1 }) mask.Enabled = false;
    }

    /// <summary>Where the marker stands on the map.</summary>
    public Vector2 MarkerPosition => Rect.AnchoredPosition;

    /// <summary>The plate's own place under the figure, in the map's units (y up), before any move off other plates.</summary>
    public Engine.Core.Rect PlateHome
    {
        get
        {
            var r = Rect;
            var size = plate?.SizeDelta ?? Vector2.Zero;
            var bottom = r.AnchoredPosition.Y - r.SizeDelta.Y * r.Pivot.Y;
            var centre = r.AnchoredPosition.X + r.SizeDelta.X * (0.5f - r.Pivot.X);
            return new Engine.Core.Rect(centre - size.X / 2, bottom, size.X, size.Y);
        }
    }

    /// <summary>Moves the plate from its own place (unchanged when already there).</summary>
    public void SetPlateOffset(Vector2 offset)
    {
        if (plate != null && plate.AnchoredPosition != offset) plate.AnchoredPosition = offset;
    }

    public void ToIdle() => Idle();

    public void ToDie() => Idle();

    public void ToRespawn() => Idle();

    public void ToAttack()
    {
        if (Idle() is { } skeleton) skeleton.AddAnimation(0, "attack", true, 1);
    }

    SkeletonGraphic? Idle()
    {
        var skeleton = heroSpineLoader?.skeletonGraphic;
        skeleton?.SetAnimation(0, "idle", true);
        return skeleton;
    }

    public void Attack(GuildEventNode boss) { }

    public void Attack(GuildEventContestPlayer otherPlayer) { }

    // The mask shows the part of the figure its picture's fill covers, from the bottom up.
    protected override void LateUpdate()
    {
        if (mask is not { Enabled: true } || playerMask == null) return;
        var height = mask.Node.LocalRect.Height;
        mask.Padding = (0, 0, 0, height * (1 - playerMask.FillAmount));
    }

    // ---------------- view ----------------

    /// <summary>The marker's template: the figure in its mask above the two name labels, and the two teleport flashes.</summary>
    public static Node Build(TemplateContext ctx, string name)
    {
        var node = UI.Node(name).Anchor(AnchorPreset.Center).Size(140, 200).Node;
        var player = ctx.Add<GuildEventContestPlayer>(node);
        player.myRect = node;
        var maskNode = UI.Image("PlayerMask", Color.Clear).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 60).Size(180, 200).Under(node).Node;
        player.playerMask = maskNode.GetComponent<Image>();
        player.playerMask!.Type = ImageType.Filled;
        player.playerMask.FillMethod = Engine.Rendering.FillMethod.Vertical;
        player.playerMask.FillAmount = 1;
        player.mask = maskNode.AddComponent(new RectMask());
        var figure = UI.Node("HeroSpine").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Size(180, 180).Scale(0.55f).Under(maskNode).Node;
        player.heroSpineLoader = ctx.Add<HeroSpineLoader>(figure);
        var plate = Themed.Panel("NamePlate", PanelStyle.Toast).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 0).Size(170, 60).Under(node).Node;
        player.plate = plate;
        // The plate's panel and names stand still while the marker moves: one picture of them is drawn.
        plate.AddComponent<BufferedContainer>().Margin = 16; // the toast panel's shadow: 10 wide, 4 down
        player.playerName = ModeParts.Label(plate, "PlayerName", "", TextRole.Caption, new Vector2(0.5f, 1), new Vector2(0, -2), new Vector2(160, 28));
        player.guildName = ModeParts.Label(plate, "GuildName", "", TextRole.Caption, new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(160, 26));
        player.tpOutAnimator = Flash(node, "TpOut", 1f, 1.6f);
        player.tpInAnimator = Flash(node, "TpIn", 1.6f, 1f);
        return node;
    }

    // A ring that swells or shrinks and fades over the teleport's half. Faded out between teleports, it is switched off:
    // sixty markers' clear rings were walked and sent to the renderer every frame for nothing.
    static Animator Flash(Node parent, string name, float from, float to)
    {
        var ring = Themed.Image(name, new MaskArt(MaskShape.Glow, Color.Hex("#9FE7FF"))).Anchor(AnchorPreset.Bottom).Pos(0, 90).Size(200, 200).Under(parent).Node;
        var image = ring.GetComponent<ThemedImage>()!;
        image.Color = Color.Clear;
        image.Enabled = false;
        var graph = new AnimatorGraph("Idle").State("Idle")
            .State(TeleportState, a =>
            {
                image.Enabled = true;
                image.Color = Color.White;
                ring.LocalScale = new Vector2(from);
                ring.ScaleTo(to, TeleportHalf).SetLink(ring);
                return image.FadeTo(0, TeleportHalf).SetLink(ring);
            }, TeleportHalf, "Idle");
        var animator = ring.AddComponent(new Animator(graph));
        animator.StateEntered.Subscribe(state => image.Enabled = state == TeleportState).AddTo(animator);
        return animator;
    }
}
