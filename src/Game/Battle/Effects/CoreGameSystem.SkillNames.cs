using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle.Actions;
using Game.Battle.Effects;
using Game.Battle.Hud;
using Game.Core;
using Game.Ui.Figures;

namespace Game.Battle.Scene;

// The banners at a unit's head: a skill's name when the unit uses it, and a passive skill's name with
// its line. They follow the head bone.
public partial class CoreGameSystem
{
    public const float SkillNameSeconds = 1.5f, SkillNameWait = 1, PassiveBannerSeconds = 2.5f;

    /// <summary>A banner from the unit's template, fixed to its head; null when the unit has no figure, no head, or the skill no id.</summary>
    NewPassiveSkillEffect? PlaceBanner(BattlePet target, string? skillId, UiTemplate? template)
    {
        if (target.skeletonGraphic is not { IsRemoved: false } graphic || string.IsNullOrEmpty(skillId) || template == null) return null;
        if (graphic.FindBone(FigureClips.HeadBone) == null || target.hpBar is not { IsRemoved: false } bar || (BannerRoot ?? bar.Node.Parent) is not { } layer) return null;
        var node = template.Instantiate(services, layer);
        _banners.Add(node);
        var banner = node.GetComponent<NewPassiveSkillEffect>();
        banner?.boneFollower?.Bind(graphic, FigureClips.HeadBone);
        return banner;
    }

    /// <summary>The skill's name over the unit for 1.5 s; the skill goes on after 1 s.</summary>
    public IEnumerator NewDisplaySkillName(BattlePet target, string? skillId)
    {
        if (PlaceBanner(target, skillId, target.battleEffectNewSkillEffect) is not { } banner) yield break;
        if (banner.skillNameText != null) banner.skillNameText.Value = Localization.Get("SkillDisplayName_" + skillId);
        banner.Node.Destroy(SkillNameSeconds);
        yield return new WaitForSeconds(SkillNameWait);
    }

    /// <summary>The passive banner (name and line) over the unit for 2.5 s; one frame.</summary>
    public IEnumerator ShowNewPassiveSkillEffect(string? skillId, BattlePet target)
    {
        if (PlaceBanner(target, skillId, target.battleEffectNewPassiveSkill) is not { } banner) yield break;
        if (skillDisplaySettingManager?.GetSetting(skillId!) is { } row)
        {
            if (banner.skillNameText != null) banner.skillNameText.Value = Localization.Get("SkillDisplayName_" + row.skillId);
            if (banner.lineText != null) banner.lineText.Value = Localization.Get("SkillLine_" + skillId);
        }
        banner.Node.Destroy(PassiveBannerSeconds);
        yield return null;
    }

    /// <summary>The passive banner on every target, one frame apart.</summary>
    public IEnumerator DisplayNewPassiveSkillEffect(string? skillId, List<BattlePet>? targets)
    {
        if (targets == null) yield break;
        foreach (var target in targets.ToList())
            if (target != null) yield return ShowNewPassiveSkillEffect(skillId, target);
    }

    /// <summary>The skill's name as a floating text over the executor (no caller).</summary>
    public void DisplaySkillName(BattlePet executor, string? skillId)
    {
        if (string.IsNullOrEmpty(skillId) || skillDisplaySettingManager?.GetSetting(skillId) is not { } row || BattleTextRoot == null) return;
        if (BattlePrefabs.Get(BattleText.SkillNameTextPath) is not { } template) return;
        var node = template.Instantiate(services, BattleTextRoot);
        var anchor = executor.hpBar is { IsRemoved: false } bar ? bar.Node : executor.Node;
        if (BattleTextRoot.WorldToLocal(Vector2.Transform(Vector2.Zero, anchor.LocalToWorld)) is { } local) node.LocalPosition = local + new Vector2(0, 10);
        if (node.GetComponent<BattleText>() is { } text)
        {
            text.SetFollowPet(executor);
            text.SetOffset(new Vector3(0, NumberHeight, 0));
            text.SetText(Localization.Get("SkillDisplayName_" + row.skillId), false);
            text.playAnimation();
        }
    }

    /// <summary>A god's active skill name (no caller): empty for no id.</summary>
    public static string GetGodSkillName(string? skillId) => string.IsNullOrEmpty(skillId) ? "" : Localization.Get("god_active_name_" + skillId);
}
