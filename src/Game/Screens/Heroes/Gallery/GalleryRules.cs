using Game.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Heroes.Gallery;

/// <summary>What a card of the hero gallery shows: the claimed level, whether a level can be claimed now, and the rows it compares.</summary>
public sealed record GalleryCardState(int recordLevel, bool canUpgrade, bool locked, HeroGallerySetting[] gallerySettings, string? noticeKey, int stars, int awakenStars)
{
    /// <summary>The card counts as locked until a level is claimed.</summary>
    public bool isLocked => recordLevel == 0;
}

public enum GalleryDetailMode { Unlock, Upgrade, Max }

/// <summary>The hero gallery's rules: a card's state, the detail popup's mode and hint, and the rarity colours.</summary>
public static class GalleryRules
{
    public const string KeyTitleUnlock = "HeroGalleryDetailPopupUnlockTitle";
    public const string KeyTitleUpgrade = "HeroGalleryDetailPopupUpgradeTitle";
    public const string KeyHintUnlock = "HeroGalleryPopupHeroUnlock";
    /// <summary>The unlock hint of a hero the player owns: its first level waits to be claimed.</summary>
    public const string KeyHintUnlockReady = "HeroGalleryPopupHeroUnlockReady";
    public const string KeyHintsStar = "HeroGalleryPopupHeroHintsStar";
    public const string KeyHintRarity = "HeroGalleryPopupHeroHintsRarity";
    public const string KeyHintAwaken = "HeroGalleryPopupHeroHintsAwaken";
    public const string KeyHintMax = "HeroGalleryPopupHeroHintsMax";
    public const string KeyUpgradeButton = "HeroGalleryDetailPopupUpgradeButton";
    public const string KeyUnlockButton = "HeroGalleryDetailPopupUnlockButton";
    /// <summary>A gallery row's star above this counts awakened stars.</summary>
    public const int MaxStars = 5;

    /// <summary>
    /// A card: an owned hero with stars compares its claimed level with the next, and can claim when its progress has
    /// reached a higher row; any other hero shows its first row, locked, so that its detail is the unlock it waits for
    /// (not an upgrade from a level it never had).
    /// </summary>
    public static GalleryCardState Card(HeroSetting row, UserHero? hero, int recordLevel, HeroGalleryManager gallery)
    {
        if (hero is not { star: > 0 })
        {
            var first = gallery.GetHeroGalleryUpgradeSettings(row.rarity, 0);
            return new GalleryCardState(0, false, true, first, null, 0, 0);
        }
        var reached = gallery.GetUserHeroReachedSetting(hero)?.level ?? 0;
        var settings = gallery.GetHeroGalleryUpgradeSettings(row.rarity, recordLevel);
        var (stars, awaken) = settings.Length == 0 ? (1, 0) : StarsOf(settings[0]);
        return new GalleryCardState(recordLevel, recordLevel < reached, false, settings, recordLevel > 0 ? KeyUpgradeButton : KeyUnlockButton, stars, awaken);
    }

    /// <summary>A row's stars: up to five plain, above that the excess as awakened stars.</summary>
    public static (int stars, int awakened) StarsOf(HeroGallerySetting row) => row.star > MaxStars ? (0, row.star - MaxStars) : (row.star, 0);

    /// <summary>Two rows or more compare a level with the next; one row of level 1 is the unlock; one other row (or none) is the top.</summary>
    public static (GalleryDetailMode mode, HeroGallerySetting? next) Mode(IReadOnlyList<HeroGallerySetting> settings) => settings.Count switch
    {
        >= 2 => (GalleryDetailMode.Upgrade, settings[1]),
        1 when settings[0].level == 1 => (GalleryDetailMode.Unlock, settings[0]),
        _ => (GalleryDetailMode.Max, null),
    };

    /// <summary>The hint of the detail popup, in blue while it can be claimed and red while not.</summary>
    public static string Hint(GalleryDetailMode mode, IReadOnlyList<HeroGallerySetting> settings, bool canUpgrade, string heroName)
    {
        string text;
        // An unlock the player can claim now says so; one it cannot waits for the hero to be owned.
        if (mode == GalleryDetailMode.Unlock) text = Localization.Format(canUpgrade ? KeyHintUnlockReady : KeyHintUnlock, heroName);
        else if (mode == GalleryDetailMode.Max) text = Localization.Get(KeyHintMax);
        else
        {
            var (now, next) = (settings[0], settings[1]);
            if (next.star != now.star && next.star > MaxStars) text = Localization.Format(KeyHintAwaken, heroName, next.star - now.star);
            else if (next.star != now.star) text = Localization.Format(KeyHintsStar, heroName, next.star);
            else if (next.rarity != now.rarity) text = Localization.Format(KeyHintRarity, heroName, next.rarity.ToString());
            else text = "???";
        }
        return "<" + (canUpgrade ? "#0486DC" : "#FF0000") + ">" + text;
    }

    /// <summary>The name colour of a rarity in the detail popup; none for another.</summary>
    public static string NameColor(HeroRarity rarity) => rarity switch
    {
        HeroRarity.R => "#66AAFF",
        HeroRarity.SR => "#DD88FF",
        HeroRarity.SSR => "#FF9933",
        HeroRarity.UR => "#33EEEE",
        _ => "",
    };

    /// <summary>The rarity a row's card colour follows: its own, or UR once awakened (star six or more).</summary>
    public static HeroRarity CardRarity(HeroGallerySetting row) => row.star > MaxStars ? HeroRarity.UR : row.rarity;

    /// <summary>How many heroes of the list have claimed a level.</summary>
    public static int UnlockedCount(IEnumerable<HeroSetting> heroes, IReadOnlyDictionary<string, UserHeroGalleryRecord> records) =>
        heroes.Count(h => h.heroId != null && records.TryGetValue(h.heroId, out var r) && r.level > 0);
}
