using System.Collections;
using Engine.Core;
using Game.Battle.Effects;

namespace Game.Battle.Scene;

// The total counter of an action's damage or heal, made on first use in the scene's UI layer.
public partial class CoreGameSystem
{
    public BattleTotalText? _battleTotalText;
    /// <summary>How long after an action's end its total goes, in scaled seconds.</summary>
    public const float TotalHideDelay = 0.3f;

    /// <summary>The counter, made when missing (none without its template or a layer to put it in).</summary>
    BattleTotalText? TotalText()
    {
        if (_battleTotalText is { IsRemoved: false }) return _battleTotalText;
        if (BattleTextUiRoot == null || BattlePrefabs.Get(BattleTotalText.PrefabPath) is not { } template) return null;
        var node = template.Instantiate(services, BattleTextUiRoot);
        _battleTotalText = node.GetComponent<BattleTotalText>();
        if (_battleTotalText == null) node.Destroy();
        return _battleTotalText;
    }

    public void ShowTotalDamage(string damage, bool isDamage, float delayHide) => TotalText()?.ShowEffect(isDamage, damage, delayHide);

    public void AddTotalDamage(long damage)
    {
        if (_battleTotalText is { IsRemoved: false } counter) counter.AddValueEffect(damage);
    }

    public void HideTotalDamageText() => StartRoutine(HideTotalDamageTextIEnumerator());

    IEnumerator HideTotalDamageTextIEnumerator()
    {
        yield return new WaitForSeconds(TotalHideDelay);
        if (_battleTotalText is { IsRemoved: false } counter) counter.HideEffect();
    }
}
