using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Theme;

namespace Game.Battle.Hud;

/// <summary>
/// A banner over a unit's head: a skill's name, and for a passive skill its spoken line under it. It
/// follows the head bone through <see cref="boneFollower"/>.
/// </summary>
public sealed class NewPassiveSkillEffect : Component
{
    public const string SkillNamePath = "Prefabs/BattleEffectDisplay/NewSkillEffect/NewSkillEffect";
    public const string PassivePath = "Prefabs/BattleEffectDisplay/NewPassiveSkillEffect/NewPassiveSkillEffect";

    public BoneFollower? boneFollower;
    public Text? skillNameText;
    public Text? lineText;

    /// <summary>The skill-name banner: the name on a gold ribbon.</summary>
    public static readonly UiTemplate SkillName = new(SkillNamePath, _ =>
    {
        Node root = UI.Node("NewSkillEffect").Size(230, 48).Pivot(0.5f, 0);
        var banner = root.AddComponent<NewPassiveSkillEffect>();
        banner.boneFollower = root.AddComponent<BoneFollower>();
        var inner = BattleEffectLabels.Rising(root, UiTheme.Colors.GoldLight, UiTheme.Colors.GoldDark);
        BattleEffectLabels.OutlinedText("SkillNameText", 28, Color.White, inner).Stretch(10, 4, 10, 4).Out(out Text name);
        banner.skillNameText = name;
        return root;
    });

    /// <summary>The passive banner: the name on a blue ribbon, the line under it.</summary>
    public static readonly UiTemplate Passive = new(PassivePath, _ =>
    {
        Node root = UI.Node("NewPassiveSkillEffect").Size(250, 74).Pivot(0.5f, 0);
        var banner = root.AddComponent<NewPassiveSkillEffect>();
        banner.boneFollower = root.AddComponent<BoneFollower>();
        var inner = BattleEffectLabels.Rising(root, Color.Hex("#8FD3FF"), Color.Hex("#2F5FBF"));
        BattleEffectLabels.OutlinedText("SkillNameText", 26, Color.White, inner).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(34).Pos(0, -4)
            .Out(out Text name);
        BattleEffectLabels.OutlinedText("LineText", 18, Color.Hex("#E6F0FF"), inner).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(28)
            .Pos(0, 6).Out(out Text line);
        banner.skillNameText = name;
        banner.lineText = line;
        return root;
    });
}
