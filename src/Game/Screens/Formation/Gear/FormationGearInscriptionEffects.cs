using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;
using Game.Ui;
using Game.Ui.Theme;

namespace Game.Screens.Formation.Gear;

/// <summary>What the inscription's gems are drawn with: a cut gem and the glow around it.</summary>
static class GemArt
{
    public static readonly Color Light = Color.Hex("#7FD3FF"), Dark = Color.Hex("#2A5C8C");
    public static Art Gem => new EmblemArt(MaskShape.Diamond, Light, Dark);
    public static Art Glow => new MaskArt(MaskShape.Glow, Light.WithAlpha(0.85f));
}

/// <summary>
/// A gem that flies from an inscription cost to the gear: it flares up and moves to its target, and is gone once its
/// flare has played.
/// </summary>
public sealed class FormationGearInscriptionUpgradeEffect : Component
{
    /// <summary>The flight's time to the target.</summary>
    public const float FlightTime = 1.183f;
    /// <summary>The flare's time; the effect goes when it ends, just after the gem arrives.</summary>
    public const float AnimationTime = 1.3f;

    /// <summary>The flare, in place of a skeletal animation: a glow that swells, then fades with the gem.</summary>
    public Node? skeletonGraphic;
    public FadeGroup? fade;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(FormationGearInscriptionUpgradeEffect)).Anchor(AnchorPreset.Center).Size(44, 44).Node;
        var effect = root.AddComponent<FormationGearInscriptionUpgradeEffect>();
        effect.fade = root.AddComponent(new FadeGroup { Alpha = 0, Interactable = false, BlocksInput = false });
        effect.skeletonGraphic = Themed.Image("Flare", GemArt.Glow).Anchor(AnchorPreset.Center).Size(110, 110).Under(root).Node;
        Themed.Image("Gem", GemArt.Gem).Fill().Under(root);
        return root;
    }

    /// <summary>Plays the flare once (then the effect is destroyed) and flies to <paramref name="target"/>'s centre when given.</summary>
    public void PlayEffect(Node? target)
    {
        if (fade != null)
        {
            fade.FadeTo(1, 0.15f).SetLink(Node);
            fade.FadeTo(0, 0.2f).SetDelay(AnimationTime - 0.2f).SetLink(Node);
        }
        if (skeletonGraphic != null)
        {
            skeletonGraphic.LocalScale = new Vector2(0.4f);
            skeletonGraphic.ScaleTo(1.2f, 0.35f).SetEase(Ease.OutQuad).SetLink(Node);
        }
        Node.ScaleTo(1, AnimationTime).SetLink(Node).OnComplete(() => Node.Destroy());
        if (target != null && Node.Parent?.WorldToLocal(target.WorldBounds.Center) is { } end)
            Node.MoveLocal(end, FlightTime).SetEase(Ease.InOutQuad).SetLink(Node);
    }
}

/// <summary>
/// One gem of the inscription bar: lit, its image shows; lighting it flashes a flare, hides the image and shows it
/// again 0.2 seconds later.
/// </summary>
public sealed class FormationGearInscriptionUpgradeEffectPart2 : Component
{
    public const float FlareTime = 0.4f, ImageDelay = 0.2f;

    /// <summary>The flare, in place of a skeletal animation; shown while it plays.</summary>
    public Node? skeletonGraphic;
    /// <summary>The lit gem.</summary>
    public Node? image;
    public bool isEffectEnabled;

    public static FormationGearInscriptionUpgradeEffectPart2 Build(Node parent, string name, Vector2 size)
    {
        var root = UI.Node(name).Size(size.X, size.Y).Under(parent).Node;
        var gem = root.AddComponent<FormationGearInscriptionUpgradeEffectPart2>();
        gem.image = Themed.Image("Image", GemArt.Gem).Fill().Active(false).Under(root).Node;
        gem.skeletonGraphic = Themed.Image("Flare", GemArt.Glow).Anchor(AnchorPreset.Center).Size(size.X * 2.4f, size.Y * 2.4f).Active(false).Under(root).Node;
        return gem;
    }

    public bool Lit => image is { ActiveSelf: true };

    public void PlayEffect(bool isEnable)
    {
        if (!isEnable)
        {
            isEffectEnabled = false;
            return;
        }
        if (Lit || isEffectEnabled) return;
        isEffectEnabled = true;
        StartRoutine(Lighting());
    }

    IEnumerator Lighting()
    {
        image?.SetActive(false);
        if (skeletonGraphic is { } flare)
        {
            flare.SetActive(true);
            flare.LocalScale = new Vector2(0.3f);
            var g = flare.GetComponent<Graphic>();
            if (g != null) g.Alpha = 1;
            flare.ScaleTo(1, FlareTime).SetEase(Ease.OutQuad).SetLink(flare).OnComplete(() => flare.SetActive(false));
            g?.FadeTo(0, FlareTime).SetEase(Ease.InQuad).SetLink(flare);
        }
        yield return new WaitForSeconds(ImageDelay);
        image?.SetActive(true);
    }
}
