/*
 * Shows the bonuses of a horoscope level in a popup. Setup writes the four team stats into fixed
 * texts, then replaces the children of mosterGodGroup with one HoroscopeStatsCell per entry of
 * GetMosterStats. It ends by starting a routine that rebuilds the layouts a frame later. The
 * texts, group and template must be assigned before Setup, which skips those that are null.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes.Horoscope;

/// <summary>The horoscope's bonuses: the four team stats and, in rows, every monster-god stat it raises.</summary>
public sealed partial class HoroscopeInfoPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Text? mosterGodTotalText, hp, atk, phy_def, mag_def;
    public Node? mosterGodGroup;
    public UiTemplate? statsCell;
    public List<Node> layoutGroups = new();

    /// <summary>
    /// stats2 supplies the totals and stats the gains in brackets. HoroscopePage passes one object
    /// for both, so an hp of 120 reads 120 (+120).
    /// </summary>
    public void Setup(HoroscopeBonusStats stats, HoroscopeBonusStats stats2)
    {
        if (mosterGodTotalText != null) mosterGodTotalText.Value = Localization.Format("HoroscopePage_MosterGod_Total", stats2.monsterGodAtk, stats.monsterGodAtk);
        Show(hp, stats2.hp, stats.hp);
        Show(atk, stats2.atk, stats.atk);
        Show(phy_def, stats2.pDef, stats.pDef);
        Show(mag_def, stats2.mDef, stats.mDef);
        if (mosterGodGroup != null)
        {
            // ToArray takes a snapshot, because destroying a child changes the collection being
            // walked. Without this clearing, a second Setup would stack its rows under the old
            // ones.
            foreach (var child in mosterGodGroup.Children.ToArray()) child.DestroyNow();
            var rows = stats.GetMosterStats();
            bool background = false;
            foreach (var row in rows)
            {
                if (statsCell?.Instantiate(_diContainer, mosterGodGroup).GetComponentInChildren<HoroscopeStatsCell>(includeInactive: true) is not { } cell) continue;
                cell.Setup(row.statsName ?? "", row.index, background, 0);
                // Flips only after a cell was filled, so a skipped row leaves the stripes
                // alternating: off, on, off.
                background = !background;
            }
            mosterGodGroup.SetActive(rows.Count > 0);
        }
        StartRoutine(RebuildLayouts());
    }

    static void Show(Text? text, int total, int gain)
    {
        if (text != null) text.Value = Num(total) + " <#1166cc>(+" + Num(gain) + ")</color>";
    }

    internal static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    IEnumerator RebuildLayouts()
    {
        // A group can be destroyed during this one-frame wait, so the filter runs after it.
        yield return null;
        foreach (var group in layoutGroups.Where(g => !g.IsDestroyed)) LayoutRebuilder.ForceRebuild(group);
    }
}

/// <summary>One monster-god stat of the info popup: its name and value, on a background every other row.</summary>
public sealed partial class HoroscopeStatsCell : Component
{
    public Text? nameText, valueText;
    public Node? background;

    public void Setup(string name, int Stats, bool backgroundOnOff, int data)
    {
        if (nameText != null) nameText.Value = HoroscopeRules.StatName(name);
        if (valueText != null) valueText.Value = HoroscopeInfoPopup.Num(Stats + data) + "   <#1166cc>(+" + HoroscopeInfoPopup.Num(Stats) + ")</color>";
        background?.SetActive(backgroundOnOff);
    }
}
