using System.Globalization;
using Game.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Heroes;

/// <summary>The three forms of the training sub-page; one is shown at a time.</summary>
public enum TrainingForm
{
    StarUp,
    RarityUp,
    Awakening,
}

/// <summary>What a record update shows on the training sub-page, in the order it is handled.</summary>
public enum TrainingChange
{
    /// <summary>The star rose: the star-up effect, then the promotion popup.</summary>
    Star,
    /// <summary>A grade step of the same star: the stat-gain overlay and the next step.</summary>
    Grade,
    /// <summary>The effective rarity changed (the first awakening too): the promotion popup and the rarity form.</summary>
    Rarity,
    /// <summary>A later awakening: the promotion popup and the awakening form.</summary>
    Awakening,
}

/// <summary>How one grade-step cell of the star-up form looks.</summary>
public enum StepLook
{
    Off,
    /// <summary>The next step: its marker with the gain it brings.</summary>
    Next,
    On,
}

/// <summary>
/// The decisions of the hero training screens without a screen: the training tab cells of the hero info page,
/// the form a record gets, the star-up form's cost and step cells, the cost text, and the order in which a
/// record's update is shown.
/// </summary>
public static class HeroTrainingRules
{
    public const int MaxStar = 5;

    /// <summary>The stats a step names its gain by, in the order the first gain is looked for.</summary>
    public static readonly StatType[] StepStats = [StatType.ATK, StatType.HP, StatType.PHY_DEF, StatType.MAG_DEF];

    /// <summary>
    /// The three training tab cells (4 awakening, 5 star up, 6 rarity up): none without a record; awakening at five
    /// stars from SSR, star up below five stars, rarity up at five stars below SSR. At most one holds.
    /// </summary>
    public static (bool awakening, bool starUp, bool rarityUp) TrainingTabs(UserHero? hero) => hero == null
        ? (false, false, false)
        : (hero.heroRarity > HeroRarity.SR && hero.star == MaxStar, hero.star < MaxStar, hero.star == MaxStar && hero.heroRarity < HeroRarity.SSR);

    /// <summary>The form a record is trained in; none at five stars for a rarity that fits neither form.</summary>
    public static TrainingForm? FormOf(UserHero hero)
    {
        if (hero.star < MaxStar) return TrainingForm.StarUp;
        if (hero.star == MaxStar && hero.heroRarity < HeroRarity.SSR) return TrainingForm.RarityUp;
        if (hero.heroRarity > HeroRarity.SR && hero.star == MaxStar) return TrainingForm.Awakening;
        return null;
    }

    /// <summary>
    /// The form after the promotion popup closes: star up below five stars, rarity up at five stars below SSR,
    /// awakening up to level 4; at a higher awakening the forms stay as they are (none).
    /// </summary>
    public static TrainingForm? FormAfterPromotion(UserHero hero)
    {
        if (hero.star != MaxStar) return TrainingForm.StarUp;
        if (hero.heroRarity < HeroRarity.SSR) return TrainingForm.RarityUp;
        return hero.awakening <= 4 ? TrainingForm.Awakening : null;
    }

    /// <summary>The record a hero not owned is shown with: star 1, grade 0, no shards, rarity R.</summary>
    public static UserHero Placeholder(string? heroId) => new() { heroId = heroId, itemValue = 0, grade = 0, star = 1, rarity = HeroRarity.R };

    /// <summary>
    /// What an update from <paramref name="old"/> to <paramref name="updated"/> shows, in order: a risen star, or a grade
    /// step of the same star; then a changed effective rarity; then a changed awakening. Each is compared with the record
    /// as the steps before it left it, so the first awakening (SSR to UR) shows once, as a rarity change.
    /// </summary>
    public static List<TrainingChange> Changes(UserHero old, UserHero updated)
    {
        var changes = new List<TrainingChange>();
        var current = old;
        if (updated.star != current.star)
        {
            changes.Add(TrainingChange.Star);
            current = updated;
        }
        if (updated.grade != current.grade && updated.star == current.star)
        {
            changes.Add(TrainingChange.Grade);
            current = updated;
        }
        if (updated.heroRarity != current.heroRarity)
        {
            changes.Add(TrainingChange.Rarity);
            current = updated;
        }
        if (updated.awakening != current.awakening) changes.Add(TrainingChange.Awakening);
        return changes;
    }

    /// <summary>The star-up form of a record: the next step's row (none at the star's end) and each cell's look and gain text.</summary>
    public sealed record StarUpState(HeroStarSetting? Current, HeroStarSetting? Next, IReadOnlyList<StepLook> Cells, string? NextGain, string? Cost);

    public static StarUpState StarUp(UserHero hero, HeroStarSettingManager stars, int cellCount)
    {
        var r = hero.heroRarity;
        var current = stars.GetSetting(r, hero.star, hero.grade);
        var next = stars.GetSetting(r, hero.star, hero.grade + 1);
        if (next == null) return new StarUpState(current, null, [], null, null);
        var cells = new StepLook[cellCount];
        for (var i = 0; i < cellCount; i++) cells[i] = i < hero.grade ? StepLook.On : i == hero.grade ? StepLook.Next : StepLook.Off;
        return new StarUpState(current, next, cells, current == null ? null : StepGain(current, next), CostText(hero.itemValue, next.upgradeChip));
    }

    /// <summary>The first stat among ATK, HP, PHY_DEF and MAG_DEF that the step raises: its localized name, "+" and the gain.</summary>
    public static string? StepGain(HeroStarSetting current, HeroStarSetting next)
    {
        foreach (var type in StepStats)
        {
            var gain = Value(next, type) - Value(current, type);
            if (gain > 0) return Localization.Get(type.ToString()) + "+" + gain.ToString(CultureInfo.InvariantCulture);
        }
        return null;
    }

    static int Value(HeroStarSetting row, StatType type) => type switch
    {
        StatType.ATK => row.atk,
        StatType.HP => row.hp,
        StatType.PHY_DEF => row.phyDef,
        _ => row.magicDef,
    };

    /// <summary>"held/needed", the held count in red when short.</summary>
    public static string CostText(int held, int needed)
    {
        var h = held.ToString(CultureInfo.InvariantCulture);
        return (held < needed ? "<#ff7777>" + h + "</color>" : h) + "/" + needed.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The awakening skill levels of the form and the bubble: 1, 3, 5, …</summary>
    public static int AwakeSkillLevel(int index) => 2 * index + 1;

    /// <summary>A rarity bonus as the rarity form shows it: the float's own text and "%".</summary>
    public static string Percent(float value) => value.ToString(CultureInfo.InvariantCulture) + "%";

    public static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";
}
