using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Settings;

namespace Game.Screens.Heroes.Titles;

/// <summary>One stat row of the tactic detail popup: who it reaches and which stat, its value, and the next level's value.</summary>
public sealed partial class TacticSkillStatBar : Component
{
    public const string KeyTargetGroup = TacticSkillDetail.KeyTargetGroup;

    public Text? statNameText, statValueText, bonusText;
    public Node? bonusGroup;

    public void Setup(TacticSkillStat stat)
    {
        // The name waits for the frame's end, as the row's texts settle then.
        if (IsActiveAndEnabled) StartRoutine(NameAfterFrame(stat));
        else if (statNameText != null) statNameText.Value = TacticSkillDetail.StatName(stat);
        if (statValueText != null && TacticSkillDetail.Value(stat) is { } value) statValueText.Value = value;
        Node.SetActive(true);
        bonusGroup?.SetActive(false);
    }

    public void Setup(TacticSkillStat stat, TacticSkillStat newStat)
    {
        Setup(stat);
        bonusGroup?.SetActive(true);
        if (bonusText != null && TacticSkillDetail.Value(newStat) is { } value) bonusText.Value = value;
    }

    IEnumerator NameAfterFrame(TacticSkillStat stat)
    {
        yield return null;
        if (statNameText != null) statNameText.Value = TacticSkillDetail.StatName(stat);
    }
}
