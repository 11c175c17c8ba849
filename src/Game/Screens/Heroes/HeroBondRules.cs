using System.Globalization;
using Engine.Core;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Theme;

namespace Game.Screens.Heroes;

/// <summary>One icon of a special bond: the hero, camp, class or gender it asks for, and whether it is lit.</summary>
public readonly record struct BondIcon(HeroKizunaType Kind, int Value, string? HeroId, bool Active)
{
    /// <summary>The camp the icon shows (camp kinds and DIFF_CAMPSITE).</summary>
    public Campsite Camp => Kind == HeroKizunaType.DIFF_CAMPSITE ? (Campsite)Value : Enum.Parse<Campsite>(Kind.ToString());

    /// <summary>The class the icon shows (class kinds and DIFF_HERO_TYPE).</summary>
    public HeroType Type => Kind == HeroKizunaType.DIFF_HERO_TYPE ? (HeroType)Value : Enum.Parse<HeroType>(Kind.ToString());
}

/// <summary>The bonds of a hero as the status panel and the bond bubble show them.</summary>
public static class HeroBondRules
{
    /// <summary>The colours of an ordinary bond of the status panel: owned relation hero, and not (its slate lifted to read on the panel).</summary>
    public static readonly Color PanelOn = new(0x00, 0x99, 0xF1), PanelOff = UiTheme.Colors.ReadableOn(new(0x55, 0x63, 0x7C), UiTheme.Colors.Panel);

    /// <summary>
    /// The icons of a special bond row. HERO: the named hero, lit while it stands in the current formation. The camp,
    /// class and gender kinds: N icons (N the row's whole number), icon j lit for a position's panel when j is below
    /// the formation's count. DIFF_CAMPSITE and DIFF_HERO_TYPE: one icon per camp (class) value 0 to N skipping the
    /// hero's own, icon j lit as for the counted kinds. A number that does not read, or a kind outside the table, gives none.
    /// </summary>
    public static List<BondIcon> RelationIcons(HeroSpecialKizunaSetting row, HeroSetting? owner, bool hasGrade, int count, bool heroInFormation)
    {
        var icons = new List<BondIcon>();
        var kind = row.heroRelationType;
        if (kind == HeroKizunaType.HERO)
        {
            icons.Add(new BondIcon(kind, 0, row.relationValue, heroInFormation));
            return icons;
        }
        if (!Enum.IsDefined(kind) || !int.TryParse(row.relationValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0) return icons;
        if (kind is HeroKizunaType.DIFF_CAMPSITE or HeroKizunaType.DIFF_HERO_TYPE)
        {
            int? own = kind == HeroKizunaType.DIFF_CAMPSITE ? (int?)owner?.campsite : (int?)owner?.heroType;
            for (var v = 0; v <= n; v++)
            {
                if (v == own) continue;
                icons.Add(new BondIcon(kind, v, null, hasGrade && icons.Count < count));
            }
            return icons;
        }
        for (var j = 0; j < n; j++) icons.Add(new BondIcon(kind, j, null, hasGrade && j < count));
        return icons;
    }

    /// <summary>The icons of a row, with the formation's count and membership read from the hero manager.</summary>
    public static List<BondIcon> RelationIcons(HeroSpecialKizunaSetting row, HeroSetting? owner, bool hasGrade, UserHeroManager heroes) =>
        RelationIcons(row, owner, hasGrade, row.heroRelationType == HeroKizunaType.HERO ? 0 : heroes.GetSpKizunaActiveCount(row),
            row.heroRelationType == HeroKizunaType.HERO && heroes.GetSpKizunaActive(row));
}
