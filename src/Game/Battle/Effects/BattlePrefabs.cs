using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle.Hud;

namespace Game.Battle.Effects;

/// <summary>
/// The battle scene's built-in templates, by their resource paths, built in code: the numbers, the total
/// counter, the skill banners, the god's teleport effects, flash and cut-in.
/// </summary>
public static class BattlePrefabs
{
    public const string TeleportOut = "Prefabs/BattleEffectDisplay/BattleEffect4002/BattleEffect4002";
    public const string TeleportIn = "Prefabs/BattleEffectDisplay/BattleEffect4001/BattleEffect4001";
    public const string GodSkillFlash = "Prefabs/BattleEffectDisplay/GodSkill/Flash/BattleBigSkillEffect";
    public const string GodSkillCutscene = Hud.GodSkillCutscene.PrefabPath;
    public const string FlashState = "Active";

    static readonly Dictionary<string, UiTemplate> Templates = new(StringComparer.Ordinal)
    {
        [TeleportOut] = new(TeleportOut, _ => GeneratedEffects.CreateNode("BattleEffect4002")),
        [TeleportIn] = new(TeleportIn, _ => GeneratedEffects.CreateNode("BattleEffect4001")),
        [GodSkillFlash] = new(GodSkillFlash, _ => Flash()),
        [GodSkillCutscene] = Hud.GodSkillCutscene.Template,
        [BattleText.DamageTextPath] = BattleText.DamageText,
        [BattleText.HealTextPath] = BattleText.HealText,
        [BattleText.SkillNameTextPath] = BattleText.SkillNameText,
        [BattleTotalText.PrefabPath] = BattleTotalText.Template,
        [NewPassiveSkillEffect.SkillNamePath] = NewPassiveSkillEffect.SkillName,
        [NewPassiveSkillEffect.PassivePath] = NewPassiveSkillEffect.Passive,
    };

    /// <summary>The template at a built-in path, or null.</summary>
    public static UiTemplate? Get(string path) => Templates.GetValueOrDefault(path);

    /// <summary>The flash before a god's cut-in: a burst of light that swells and fades in its "Active" state.</summary>
    static Node Flash()
    {
        var root = new Node("BattleBigSkillEffect") { Pivot = new Vector2(0.5f, 0.5f), SizeDelta = new Vector2(10, 10) };
        var burst = GeneratedEffects.CreateNode("god_flash_burst");
        burst.SetParent(root);
        burst.LocalPosition = new Vector2(0, -85);
        var graphic = burst.GetComponent<SkeletonGraphic>()!;
        var graph = new AnimatorGraph("Idle")
            .State("Idle")
            .State(FlashState, a =>
            {
                root.LocalScale = new Vector2(0.6f);
                graphic.Alpha = 1;
                return Tweens.For(a.Loop).Sequence()
                    .Append(root.ScaleTo(3.2f, 0.45f).SetEase(Ease.OutCubic))
                    .Insert(0.35, graphic.FadeTo(0, 0.55f));
            }, next: "Idle");
        root.AddComponent(new Animator(graph));
        return root;
    }
}
