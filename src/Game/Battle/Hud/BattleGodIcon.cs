/*
 * Shows one god of the attacking team as an empty slot, or as a skill that is cooling down, too
 * costly or ready. Build creates the nodes, wires them into the fields and leaves the slot empty;
 * SetData then puts a god in. After that, each SetCooldown call picks the look from the cool-down
 * and the team's skill points and hands it to Show. The ready state is kept between calls, so the
 * sound and the punch play when the skill turns ready and not on each refresh.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle.Actions;
using Game.Core.Sound;
using Game.Ui.Figures;
using Game.Ui.Theme;

namespace Game.Battle.Hud;

/// <summary>
/// A monster god of the attacking team on the battle HUD: its picture, its skill cost and its cool-down;
/// a ready skill glows (with a sound) once each time it becomes ready.
/// </summary>
public class BattleGodIcon : Component
{
    public const string ReadySound = "BattleSfx084.wav", ActiveTweenId = "SkillActiveEffect";

    /// <summary>
    /// True while the ready look is up. SetCooldown clears it on both unready looks, which arms the
    /// sound and the punch for the next time.
    /// </summary>
    public bool isSkillReady;
    public string? godId;
    public double requiredSp;
    public ThemedImage? godIconLoader;
    public Node? inactiveMask, cooldownMask, emptyIcon, skillReadyEffect, spPanel, spActiveIcon, spInactiveIcon, skillActiveEffect;
    public Text? cooldownText, spText;
    /// <summary>Plays the ready sound (the sound manager by default).</summary>
    public Action<string> playSound = name => SoundManager.Instance?.PlayOneShot(name);

    /// <summary>
    /// Stores the id and cost that SetCooldown reads later. The masks and glows are left alone
    /// here, so a SetCooldown call must follow to give the new god its look.
    /// </summary>
    public void SetData(BattleGod battleGod)
    {
        godId = battleGod.godId;
        requiredSp = battleGod.requiredSp;
        emptyIcon?.SetActive(false);
        if (godIconLoader != null && !string.IsNullOrEmpty(godId))
        {
            // One look feeds both the figure and its skeleton, so the bust crop is measured on the
            // very figure that is drawn.
            var look = FigureLook.God(godId, battleGod.rarity);
            godIconLoader.Art = new LayeredArt(GodFrame, new FigureArt(look, FigureCrop.Bust(FigureGenerator.Skeleton(look), FigureKind.God)));
            godIconLoader.Node.SetActive(true);
            godIconLoader.Node.InvalidateDrawing();
        }
        // Rounds for display only: a cost of 12.6 reads "13", while SetCooldown still compares
        // against 12.6.
        if (spText != null) spText.Value = requiredSp.ToString("0", CultureInfo.InvariantCulture);
        spPanel?.SetActive(true);
    }

    public void SetEmpty()
    {
        godIconLoader?.Node.SetActive(false);
        spPanel?.SetActive(false);
        emptyIcon?.SetActive(true);
    }

    /// <summary>Shows the cool-down, or the cost the team cannot pay yet, or a ready skill.</summary>
    public virtual void SetCooldown(int cooldown, double currectSp)
    {
        // Without a god there is no cost to compare, so the slot keeps its empty look.
        if (string.IsNullOrEmpty(godId)) return;
        var text = cooldown.ToString(CultureInfo.InvariantCulture);
        // The cool-down is tested before the cost: with 2 turns left the cool-down mask shows even
        // if the team could pay.
        if (cooldown > 0)
        {
            isSkillReady = false;
            Show(inactive: false, ready: false, cooldownShown: true, spActive: false, active: false);
        }
        else if (currectSp < requiredSp)
        {
            isSkillReady = false;
            Show(inactive: true, ready: false, cooldownShown: false, spActive: false, active: false);
        }
        else
        {
            // Already ready, so nothing changes. Leaving here also skips the text, which sits
            // under the hidden cool-down mask.
            if (isSkillReady) return;
            isSkillReady = true;
            Show(inactive: false, ready: true, cooldownShown: false, spActive: true, active: true);
            playSound(ReadySound);
            if (skillActiveEffect != null && skillActiveEffect.IsLive)
            {
                // Stops a punch still running and restores the normal size, so the new one does
                // not start from a half-scaled node.
                skillActiveEffect.KillTweens();
                skillActiveEffect.LocalScale = Vector2.One;
                skillActiveEffect.PunchScale(new Vector2(0.35f), 0.6f, 6).SetId(ActiveTweenId);
            }
        }
        if (cooldownText != null) cooldownText.Value = text;
    }

    /// <summary>
    /// Writes all six nodes on every call, so nothing is left over from the look before. The two
    /// cost icons are opposites: with cost 30 and 20 points, the inactive mask and spInactiveIcon
    /// are on and the rest are off.
    /// </summary>
    void Show(bool inactive, bool ready, bool cooldownShown, bool spActive, bool active)
    {
        inactiveMask?.SetActive(inactive);
        skillReadyEffect?.SetActive(ready);
        cooldownMask?.SetActive(cooldownShown);
        spActiveIcon?.SetActive(spActive);
        spInactiveIcon?.SetActive(!spActive);
        skillActiveEffect?.SetActive(active);
    }

    /// <summary>
    /// Built once and shared by all icons, since the frame does not depend on the god.
    /// </summary>
    static readonly Art GodFrame = new PanelArt(new ShapeStyle
    {
        Top = UiTheme.Colors.PanelTop, Bottom = UiTheme.Colors.NightDeep, Radius = UiTheme.Metrics.IconRadius,
        Edge = UiTheme.Colors.GoldDark, EdgeWidth = 2.5f, InnerEdge = UiTheme.Colors.Gold.Fade(0.35f), InnerInset = 5,
    });

    /// <summary>The icon, code-built: the god's picture in a frame, the masks over it, the cost at its foot.</summary>
    public static BattleGodIcon Build(Node parent, string name)
    {
        Node root = UI.Node(name).Size(96, 96).Under(parent);
        var icon = root.AddComponent<BattleGodIcon>();
        // Negative insets push the glow 26 beyond each edge, 148 across on a 96 icon. It is added
        // first so that the picture and masks come after it and leave just the rim showing.
        var glow = Themed.Image("SkillReadyEffect", new MaskArt(MaskShape.Glow, UiTheme.Colors.GoldLight.Fade(0.9f))).Stretch(-26, -26, -26, -26).Under(root).Node;
        icon.skillReadyEffect = glow;
        icon.emptyIcon = Themed.Image("EmptyIcon", ArtCatalog.EmptySlot).Stretch().Under(root).Node;
        Themed.Image("GodIcon").Stretch().Under(root).Out(out ThemedImage picture);
        icon.godIconLoader = picture;
        icon.inactiveMask = UI.Image("InactiveMask", new Color(10, 12, 22, 150)).Stretch(4, 4, 4, 4).Under(root).Node;
        icon.cooldownMask = UI.Image("CooldownMask", new Color(10, 12, 22, 185)).Stretch(4, 4, 4, 4).Under(root).Node;
        // A child of the cool-down mask, so the number appears and vanishes with it and needs no
        // switch in Show.
        UI.Text("CooldownText", "0", 40, UiTheme.Colors.Text).Stretch().Under(icon.cooldownMask).Out(out Text cd);
        // Sets the size again after the role's style, so 40 holds whatever size the role brings.
        UiTheme.Label(cd, TextRole.Number).FontSize = 40;
        icon.cooldownText = cd;
        icon.skillActiveEffect = Themed.Image("SkillActiveEffect", ArtCatalog.Selection).Stretch(-4, -4, -4, -4).Under(root).Node;
        var sp = Themed.Panel("SpPanel", PanelStyle.Toast).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0.5f).Size(70, 26).Pos(0, 0).Under(root).Node;
        icon.spPanel = sp;
        icon.spActiveIcon = Themed.Image("SpActive", new MaskArt(MaskShape.Drop, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f)))
            .Anchor(AnchorPreset.Left).Size(18, 18).Pos(12, 0).Under(sp).Node;
        icon.spInactiveIcon = Themed.Image("SpInactive", new MaskArt(MaskShape.Drop, UiTheme.Colors.TextMuted, UiTheme.Colors.WellEdge))
            .Anchor(AnchorPreset.Left).Size(18, 18).Pos(12, 0).Under(sp).Node;
        UI.Text("SpText", "0", 18, UiTheme.Colors.Text).Stretch(22, 0, 4, 0).Under(sp).Out(out Text spText);
        icon.spText = spText;
        icon.isSkillReady = false;
        // Matches the nodes to isSkillReady being false. spInactiveIcon stays on, so the cost
        // panel has its unpaid icon as soon as SetData opens it.
        glow.SetActive(false);
        icon.inactiveMask.SetActive(false);
        icon.cooldownMask.SetActive(false);
        icon.skillActiveEffect.SetActive(false);
        icon.spActiveIcon.SetActive(false);
        icon.SetEmpty();
        return icon;
    }
}
