using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Theme;

namespace Game.Battle.Hud;

/// <summary>
/// The labels that float over a unit's head (skill names, bonds, buffs and debuffs), code-built at their
/// resource paths: a ribbon in the kind's colour with an outlined text, rising slightly as it shows.
/// </summary>
public static class BattleEffectLabels
{
    public static string PathOf(BattleEffectType kind) => kind switch
    {
        BattleEffectType.ActiveSkill => "Prefabs/BattleEffectDisplay/A_Skill/A_Skill",
        BattleEffectType.PassiveSkill => "Prefabs/BattleEffectDisplay/P_Skill/P_Skill",
        BattleEffectType.Kizuna => "Prefabs/BattleEffectDisplay/Kizuna/Kizuna",
        BattleEffectType.Line => "Prefabs/BattleEffectDisplay/Line/Line",
        BattleEffectType.Buff => "Prefabs/UI/BattleCore/BattleSkillDisplay/BattleSkillDisplay_Buff",
        BattleEffectType.Debuff => "Prefabs/UI/BattleCore/BattleSkillDisplay/BattleSkillDisplay_Debuff",
        BattleEffectType.Soul => "Prefabs/BattleEffectDisplay/Soul/Soul",
        _ => "",
    };

    static readonly Dictionary<BattleEffectType, UiTemplate> Templates = new();

    /// <summary>The template of a label kind; null for a kind without one.</summary>
    public static UiTemplate? Template(BattleEffectType kind)
    {
        if (!Enum.IsDefined(kind)) return null;
        lock (Templates)
        {
            if (!Templates.TryGetValue(kind, out var t)) Templates[kind] = t = new UiTemplate(PathOf(kind), _ => Build(kind));
            return t;
        }
    }

    static (Color top, Color bottom, Color text) Look(BattleEffectType kind) => kind switch
    {
        BattleEffectType.ActiveSkill => (UiTheme.Colors.GoldLight, UiTheme.Colors.Gold, UiTheme.Colors.TextOnGold),
        BattleEffectType.PassiveSkill => (Color.Hex("#8FD3FF"), Color.Hex("#3D8BFF"), Color.White),
        BattleEffectType.Kizuna => (Color.Hex("#FFB3D9"), Color.Hex("#D9578F"), Color.White),
        BattleEffectType.Soul => (Color.Hex("#D7B3FF"), Color.Hex("#8B4FD6"), Color.White),
        BattleEffectType.Buff => (UiTheme.Colors.Lighter(UiTheme.Colors.Positive, 0.3f), UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.3f), Color.White),
        BattleEffectType.Debuff => (Color.Hex("#FF8A80"), UiTheme.Colors.Darker(UiTheme.Colors.Negative, 0.2f), Color.White),
        _ => (UiTheme.Colors.PanelTop, UiTheme.Colors.PanelBottom, UiTheme.Colors.Text),
    };

    static Node Build(BattleEffectType kind)
    {
        var (top, bottom, text) = Look(kind);
        Node root = UI.Node("Label_" + kind).Size(170, 38).Pivot(0.5f, 0);
        var inner = Rising(root, top, bottom);
        OutlinedText("Text", 24, text, inner).Stretch(6, 2, 6, 2);
        return root;
    }

    /// <summary>The rising part of a label under <paramref name="root"/>, with a ribbon from <paramref name="top"/> to <paramref name="bottom"/> over it.</summary>
    public static Node Rising(Node root, Color top, Color bottom)
    {
        var inner = UI.Node("Rise").Stretch().Under(root).Node;
        Themed.Image("Ribbon", new PanelArt(new ShapeStyle
        {
            Top = top.WithAlpha(0.95f), Bottom = bottom.WithAlpha(0.95f), Radius = 12,
            Edge = UiTheme.Colors.Darker(bottom, 0.5f), EdgeWidth = 2, Gloss = new Color(255, 255, 255, 50),
            Shadow = UiTheme.Colors.Shadow, ShadowSize = 4, ShadowOffset = new Vector2(0, -2),
        })).Stretch().Under(inner);
        root.AddComponent<LabelRise>().target = inner;
        return inner;
    }

    /// <summary>A text that shrinks to fit, with a thin dark outline.</summary>
    public static UiBuilder OutlinedText(string name, float size, Color color, Node parent)
    {
        var b = UI.Text(name, "", size, color).Under(parent);
        var t = b.Node.GetComponent<Text>()!;
        t.Settings = t.Settings with { BestFit = true, MinSize = 12, MaxSize = size };
        t.RaycastTarget = false;
        var outline = b.Node.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 150);
        outline.EffectDistance = new Vector2(1, -1);
        return b;
    }

    /// <summary>Lifts and fades the label in as it appears.</summary>
    sealed class LabelRise : Component
    {
        public Node? target;
        float _t;

        protected override void Update()
        {
            if (target == null || _t >= 1) return;
            _t = MathF.Min(1, _t + Time.DeltaTime / 0.25f);
            var e = 1 - (1 - _t) * (1 - _t);
            target.AnchoredPosition = new Vector2(0, 24 * e);
            target.LocalScale = new Vector2(0.7f + 0.3f * e);
        }
    }
}
