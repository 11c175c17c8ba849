using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle.Actions;
using Game.Core;
using Game.Ui.Theme;

namespace Game.Battle.Effects;

/// <summary>
/// A floating text over a unit (a damage or heal number, a skill name): it follows its unit (or a node)
/// with an offset, shows its text (a critical hit with the crit word before it) and plays its "damage"
/// tweens, which end it.
/// </summary>
public class BattleText : Component
{
    public const string DamageTweenId = "damage";
    public const string DamageTextPath = "UI/BattleCore/TextEffect/DamageText", HealTextPath = "UI/BattleCore/TextEffect/HealText";
    public const string SkillNameTextPath = "UI/BattleCore/TextEffect/SkillNameText";
    /// <summary>How much larger a critical hit is drawn.</summary>
    public const float CritScale = 1.25f;
    /// <summary>How far the digits rise in their pop and in all; how much further to its side a number leans as it rises.</summary>
    public const float PopRise = 26, FullRise = 44, LeanGrowth = 1.5f;

    FadeGroup? _group;
    public Node? _tmp;
    public Color _outlineColor = new(40, 8, 8, 230);
    public Vector3 followOffset;
    public BattlePet? followPet;
    public Node? followTransform;
    bool _crit;
    static int _shownCount;
    Color? _fill;
    /// <summary>The fill of a critical hit's digits.</summary>
    public static readonly Color CritFill = Color.Hex("#FFB23E");

    protected override void Awake()
    {
        _group = Node.GetComponent<FadeGroup>();
        if (_group == null || _tmp == null)
        {
            Node.SetActive(false);
            return;
        }
        _group.Alpha = 0;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Puts the text at the followed unit's (or node's) position plus the offset, in its parent's space.</summary>
    public void Follow()
    {
        Node? target = followPet is { IsRemoved: false } pet ? pet.Node : followTransform is { IsDestroyed: false } t ? t : null;
        if (target == null || Node.Parent == null) return;
        var world = Vector2.Transform(Vector2.Zero, target.LocalToWorld);
        if (Node.Parent.WorldToLocal(world) is { } local) Node.LocalPosition = local + new Vector2(followOffset.X, followOffset.Y);
    }

    public void SetOffset(Vector3 offset) => followOffset = offset;
    public void SetFollowPet(BattlePet? pet) => followPet = pet;
    public void SetFollowTransform(Node? transform) => followTransform = transform;

    /// <summary>The text as shown (the crit word directly before it for a critical hit), outlined in the template's colour.</summary>
    public void SetText(string text, bool isCrit)
    {
        if (_tmp?.GetComponentInChildren<Text>() is not { } label) return;
        _crit = isCrit;
        _fill ??= label.Color;
        label.Color = isCrit ? CritFill : _fill.Value;
        label.Value = isCrit ? Localization.Get("BattleCritText") + text : text;
        if (label.Node.GetComponent<Outline>() is { } outline) outline.EffectColor = _outlineColor;
    }

    public string? Shown => _tmp?.GetComponentInChildren<Text>()?.Value;

    /// <summary>Plays the "damage" tweens from their start: a pop (larger for a crit), the rise and the fade, then the end.</summary>
    public void playAnimation()
    {
        if (_group == null || _tmp == null) return;
        var tweens = Tweens.For(Loop);
        tweens.Kill(this);
        var peak = _crit ? CritScale : 1f;
        // Numbers one after the other on a unit lean to alternate sides, so that they do not cover each other.
        var side = NextLean;
        _shownCount++;
        _tmp.LocalPosition = new Vector2(side, 0);
        _tmp.LocalScale = new Vector2(peak * 1.7f);
        _group.Alpha = 1;
        tweens.Sequence()
            .Append(_tmp.ScaleTo(peak, 0.15f).SetEase(Ease.OutBack))
            .Join(_tmp.MoveLocal(new Vector2(side, PopRise), 0.15f).SetEase(Ease.OutQuad))
            .Append(_tmp.MoveLocal(new Vector2(side * LeanGrowth, FullRise), 0.6f).SetEase(Ease.OutSine))
            .Insert(0.5, _group.FadeTo(0, 0.25f))
            .AppendCallback(Kill)
            .SetId(DamageTweenId).SetTarget(this).SetLink(Node);
    }

    /// <summary>The side the next number played leans to (layout units): left, none, right in turn.</summary>
    public static float NextLean => (_shownCount % 3 - 1) * 16f;

    /// <summary>Destroys the text a second later.</summary>
    public void Kill() => Node.Destroy(1);

    // ---------- the templates

    /// <summary>A number's template: outlined digits in <paramref name="fill"/>, <paramref name="size"/> high.</summary>
    public static UiTemplate NumberTemplate(string path, Color fill, Color outline, float size) => new(path, _ =>
    {
        Node root = UI.Node(path[(path.LastIndexOf('/') + 1)..]).Size(260, 70).Fade(1, interactable: false, blocksInput: false);
        var text = root.AddComponent<BattleText>();
        text._outlineColor = outline;
        var inner = UI.Node("_tmp").Stretch().Under(root).Node;
        UI.Text("Text", "", size, fill).Stretch().Under(inner).Out(out Text label);
        label.RaycastTarget = false;
        label.Wrap = false;
        var shadow = label.Node.AddComponent<Outline>();
        shadow.EffectColor = outline;
        shadow.EffectDistance = new Vector2(2.2f, -2.2f);
        text._tmp = inner;
        return root;
    });

    public static readonly UiTemplate DamageText = NumberTemplate(DamageTextPath, Color.Hex("#FFF4D6"), new Color(110, 18, 12, 235), 27);
    public static readonly UiTemplate HealText = NumberTemplate(HealTextPath, UiTheme.Colors.Lighter(UiTheme.Colors.Positive, 0.25f), new Color(8, 60, 34, 235), 27);
    public static readonly UiTemplate SkillNameText = NumberTemplate(SkillNameTextPath, UiTheme.Colors.GoldLight, new Color(60, 36, 6, 235), 28);
}
