using System.Collections;

namespace Game.Battle.Scene;

// The end of a battle: its action carries the reason.
public partial class CoreGameSystem
{
    /// <summary>The battle's end: the reason is kept for the end handling of the battle's type.</summary>
    public virtual IEnumerator BattleEnd(string? reason, bool skipEnd)
    {
        battleEndReason = reason;
        yield return null;
    }

    /// <summary>The winners' cheer at the end of a battle (the end handling plays it).</summary>
    public virtual void PlayPlayerWinAnimation(bool isWin) { }
}
