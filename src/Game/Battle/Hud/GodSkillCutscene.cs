using System.Collections;
using Engine.Core;
using Engine.Ui;

namespace Game.Battle.Hud;

/// <summary>
/// The full-screen cut-in before a monster god's skill. For now it shows nothing and calls back on the
/// next frame, so the god's skill goes straight on.
/// </summary>
public class GodSkillCutscene : Component
{
    public const string PrefabPath = "Prefabs/BattleEffectDisplay/GodSkill/GodSkillCutscene";

    /// <summary>Plays the cut-in of a god's skill; <paramref name="callBack"/> runs when it is over.</summary>
    public virtual void GodSkillCutsceneIn(string? godId, string? skillName, bool isAttackTeam, Action callBack) => StartRoutine(NextFrame(callBack));

    static IEnumerator NextFrame(Action callBack)
    {
        yield return null;
        callBack();
    }

    public static readonly UiTemplate Template = new(PrefabPath, _ =>
    {
        Node root = UI.Node("GodSkillCutscene").Stretch();
        root.AddComponent<GodSkillCutscene>();
        return root;
    });
}
