using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle.Actions;
using Game.Core;
using Game.Settings;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Battle.Hud;

public enum ShieldType { None = 0, SteelShield = 1, ProtectShield = 2 }

/// <summary>A copy of one non-passive buff of the unit's buff list.</summary>
public sealed record SlimBuffInfo(int Buff, string? BuffId, string? SerialId, int Duration);

/// <summary>
/// The panel over a unit: its HP and energy fills, its class and camp icons and a row of buff icons; a buff
/// the unit gains is announced with a floating text and its effect on the figure. It follows its unit.
/// </summary>
public class HpBar : Component
{
    /// <summary>Where the bar sits from its unit's feet, in the bar's own units.</summary>
    public static readonly Vector2 FollowOffset = new(20, 200);
    public const float AnnouncementSeconds = 1.5f;
    /// <summary>The size the bar's icons are drawn at once, in pixels.</summary>
    public const int IconPixels = 48;

    public readonly Dictionary<string, int> buffCount = new();
    readonly List<string> _buffOrder = new();
    public readonly List<BattleBuffIcon> buffIconList = new();
    public readonly BuffDisplaySettingManager? buffDisplaySettingManager;
    public Image? hpBar;
    public Image? energyBar;
    public Image? fullEnEffect;
    public Slider? shieldHpBar, shieldHpBar2;
    public Vector2 shieldHpBarPos1, shieldHpBarPos2;
    public List<string> oddBuffIdList = new();
    public List<SlimBuffInfo> buffList = new();
    public ThemedImage? factionIcon, classIcon;
    public ShieldType shieldType;
    public Node? buffGrid;
    public BattlePet? followTarget;
    /// <summary>Makes a buff icon under the grid (the built-in template by default).</summary>
    public Func<Node, BattleBuffIcon> buffIconFactory = BattleBuffIcon.Create;

    public HpBar(BuffDisplaySettingManager? buffDisplaySettingManager = null) => this.buffDisplaySettingManager = buffDisplaySettingManager;

    protected override void Start()
    {
        shieldType = ShieldType.None;
        if (shieldHpBar != null) { shieldHpBarPos1 = shieldHpBar.Node.AnchoredPosition; shieldHpBar.Node.SetActive(false); }
        if (shieldHpBar2 != null) { shieldHpBarPos2 = shieldHpBar2.Node.AnchoredPosition; shieldHpBar2.Node.SetActive(false); }
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Puts the bar over its unit: the unit's position, then the offset in the bar's own units.</summary>
    public void Follow()
    {
        if (followTarget is not { IsRemoved: false } target || Node.Parent == null) return;
        var world = Vector2.Transform(Vector2.Zero, target.Node.LocalToWorld);
        if (Node.Parent.WorldToLocal(world) is not { } local) return;
        var offset = Vector2.TransformNormal(FollowOffset, Matrix3x2.CreateScale(Node.LocalScale));
        Node.LocalPosition = local + offset;
    }

    public void SetFollowTarget(BattlePet target)
    {
        followTarget = target;
        Follow();
    }

    public void SetHeroInfoIcon(BattleHeroInfo? info)
    {
        if (info == null) return;
        HeroUtility.LoadHeroTypeImageFromFile(info.job, classIcon, true);
        HeroUtility.LoadHeroSmallFlagFactionImageFromFile(info.camp, factionIcon);
        // A dozen bars show these every frame: their stand-ins are drawn from small pictures.
        if (classIcon != null) BakedArt.Bake(classIcon, IconPixels);
        if (factionIcon != null) BakedArt.Bake(factionIcon, IconPixels);
    }

    /// <summary>Takes <paramref name="damage"/> off the unit's shown HP (a negative amount adds to it).</summary>
    public void ApplyDamage(double damage, double shieldDamage, BattlePet target)
    {
        target.currentHp -= damage;
        SetHp(target.currentHp, target.maxHp);
    }

    /// <summary>A share in 0..1; a zero or broken maximum shows empty.</summary>
    public static float Share(double current, double max) =>
        max > 0 && double.IsFinite(current) ? (float)Math.Clamp(current / max, 0, 1) : 0;

    public virtual void SetShieldHp(double current, double max)
    {
        if (shieldHpBar != null) shieldHpBar.NormalizedValue = Share(current, max);
    }

    public virtual void SetProtectShieldHp(double current, double max)
    {
        if (shieldHpBar2 != null) shieldHpBar2.NormalizedValue = Share(current, max);
    }

    public virtual void SetHp(double currentHp, double maxHp)
    {
        if (hpBar != null) hpBar.FillAmount = Share(currentHp, maxHp);
    }

    /// <summary>The energy share (a zero maximum counts as 100); the glow shows from 1000 energy up.</summary>
    public virtual void SetEnergy(double energy, double maxEn)
    {
        if (maxEn == 0) maxEn = 100;
        var f = Share(energy, maxEn);
        if (energyBar != null) energyBar.FillAmount = f;
        if (fullEnEffect != null)
        {
            fullEnEffect.FillAmount = f;
            fullEnEffect.Node.SetActive(energy >= 1000);
        }
    }

    /// <summary>Shows the unit's whole buff list: announces the buffs not shown before and redraws the row.</summary>
    public void SetBuff(List<BuffInfo>? buffs)
    {
        oddBuffIdList = buffList.Select(b => b.SerialId ?? "").ToList();
        buffList = new List<SlimBuffInfo>();
        buffCount.Clear();
        _buffOrder.Clear();
        foreach (var buff in buffs ?? [])
        {
            if (!buff.isPassive) buffList.Add(new SlimBuffInfo(buff.buff, buff.buffId, buff.serialId, buff.roundLeft));
            if (!oddBuffIdList.Contains(buff.serialId ?? ""))
            {
                var row = Row(buff.buffId);
                if (IsActiveAndEnabled) StartRoutine(Announce(buff, row));
                followTarget?.ShowBuffEffect(buff, row);
            }
            var id = buff.buffId ?? "";
            if (buffCount.TryGetValue(id, out var n)) buffCount[id] = n + 1;
            else { buffCount[id] = 1; _buffOrder.Add(id); }
        }
        UpdateBuffIcons();
    }

    BuffDisplaySetting? Row(string? buffId) => string.IsNullOrEmpty(buffId) ? null : buffDisplaySettingManager?.GetSetting(buffId);

    IEnumerator Announce(BuffInfo buff, BuffDisplaySetting? row)
    {
        if (row == null || followTarget == null) yield break;
        var kind = row.buffType == BuffType.Debuff ? BattleEffectType.Debuff : BattleEffectType.Buff;
        yield return followTarget.ShowBattleEffect(kind, AnnouncementSeconds, Localization.Get("BuffDisplayName_" + buff.buffId, row.name));
    }

    /// <summary>
    /// Fills the row from the buff ids in order of first appearance, each icon showing its stack count; an
    /// id without a display row takes no slot, so the icons after it move up; slots beyond are hidden.
    /// </summary>
    public void UpdateBuffIcons()
    {
        int slot = 0;
        foreach (var id in _buffOrder)
        {
            if (Row(id) is not { } row) continue;
            if (slot >= buffIconList.Count)
            {
                if (buffGrid == null) break;
                buffIconList.Add(buffIconFactory(buffGrid));
            }
            var icon = buffIconList[slot++];
            icon.SetData(row.iconPath ?? "", buffCount[id]);
            icon.Node.SetActive(true);
        }
        for (int i = slot; i < buffIconList.Count; i++) buffIconList[i].Node.SetActive(false);
    }

    // ---------- the template

    public const string PrefabPath = "Prefabs/UI/BattleCore/Hpbar";

    /// <summary>The bar, code-built: a dark frame with the HP fill over the energy fill, the class and camp icons at its left and the buff row above.</summary>
    public static Node Build(TemplateContext ctx, bool enemy)
    {
        Node root = UI.Node("Hpbar").Size(92, 17).Fade(1, interactable: false, blocksInput: false);
        var bar = ctx.Add<HpBar>(root);
        var hpColor = enemy ? UiTheme.Colors.Negative : UiTheme.Colors.Positive;
        Themed.Image("Frame", new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.NightDeep.WithAlpha(0.9f), Bottom = UiTheme.Colors.Night.WithAlpha(0.9f), Radius = 6,
            Edge = new Color(0, 0, 0, 200), EdgeWidth = 1.5f,
        })).Stretch().Under(root);
        UI.Image("HpTrack", new Color(40, 12, 16, 230)).Stretch(2.5f, 6.5f, 2.5f, 2.5f).Raycast(false).Under(root);
        bar.hpBar = Fill("HpFill", hpColor, 2.5f, 6.5f, 2.5f, 2.5f, root);
        bar.energyBar = Fill("EnergyFill", UiTheme.Colors.Info, 2.5f, 2.5f, 2.5f, 12, root);
        bar.fullEnEffect = Fill("FullEnergy", UiTheme.Colors.GoldLight, 2.5f, 2.5f, 2.5f, 12, root);
        bar.fullEnEffect.Node.SetActive(false);
        bar.shieldHpBar = ShieldGauge("ShieldHp", root);
        bar.shieldHpBar2 = ShieldGauge("ProtectShieldHp", root);
        Themed.Image("ClassIcon").Anchor(AnchorPreset.Left).Pivot(1, 0.5f).Size(20, 20).Pos(-1, 0).Under(root).Out(out ThemedImage classIcon);
        Themed.Image("FactionIcon").Anchor(AnchorPreset.Left).Pivot(1, 0.5f).Size(16, 16).Pos(-21, 0).Under(root).Out(out ThemedImage factionIcon);
        (bar.classIcon, bar.factionIcon) = (classIcon, factionIcon);
        bar.buffGrid = UI.Node("BuffGrid").Anchor(AnchorPreset.TopLeft).Pivot(0, 0).Size(92, 18).Pos(0, 3).Under(root)
            .Add(new HorizontalLayoutGroup { Spacing = 2, ChildAlignment = TextAnchor.LowerLeft, ControlChildWidth = false, ControlChildHeight = false, ChildForceExpandWidth = false, ChildForceExpandHeight = false })
            .Node;
        BakedArt.BakePanels(root);
        // A bar changes only with its unit's HP, energy and buffs: between those it is one picture of its frame,
        // fills, icons and counts, carried along as its unit moves.
        root.AddComponent<BufferedContainer>();
        return root;
    }

    // Plain colour fills: a dozen bars redraw every frame, and a flat fill needs no clipping.
    static Image Fill(string name, Color c, float left, float bottom, float right, float top, Node parent)
    {
        UI.Image(name, c).Stretch(left, bottom, right, top).Raycast(false).Under(parent).Out(out Image image);
        image.Type = ImageType.Filled;
        image.FillMethod = Engine.Rendering.FillMethod.Horizontal;
        image.FillAmount = 1;
        return image;
    }

    static Slider ShieldGauge(string name, Node parent)
    {
        UI.Node(name).Stretch(3, 8, 3, 3).Under(parent).Add<Slider>().Out(out Slider slider);
        return slider;
    }

    public static string Format(double v) => v.ToString("0", CultureInfo.InvariantCulture);
}
