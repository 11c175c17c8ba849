/*
 * Turns hero enum values and ids into atlas sprite names and hands each to UiSprites.Load with the
 * target image. The enums count from 0 and the sprite names from 1, hence the + 1 throughout.
 * HeroUtility builds the same names, so a renamed sprite must change in both places.
 */
using System.Globalization;
using Engine.Ui;
using Game.Data.Progression;

namespace Game.Ui.Common;

/// <summary>The atlas sprite names of hero frames and tags, as the hero display helpers name them.</summary>
public static class HeroSprites
{
    public const string FrameHero = "FrameHero", IconHeroType = "IconHeroType", IconHero = "IconHero";

    /// <summary>The hero-item rarity frame: "frame_heroitem_frame_" + (rarity + 1, two digits).</summary>
    public static void LoadHeroRarityImage(HeroRarity rarity, Image? image) =>
        UiSprites.Load(FrameHero, "frame_heroitem_frame_" + ((int)rarity + 1).ToString("00", CultureInfo.InvariantCulture), image);

    /// <summary>
    /// The number is unpadded and the small variant adds "_s": value 2 gives
    /// "icon_herotype_class_3", or "icon_herotype_class_3_s" when small.
    /// </summary>
    public static void LoadHeroTypeImage(HeroType type, Image? image, bool isSmall) =>
        UiSprites.Load(IconHeroType, "icon_herotype_class_" + ((int)type + 1).ToString(CultureInfo.InvariantCulture) + (isSmall ? "_s" : ""), image);

    public static void LoadHeroFactionImage(Campsite campsite, Image? image, bool isSmall) =>
        UiSprites.Load(IconHeroType, "icon_herotype_faction_" + ((int)campsite + 1).ToString(CultureInfo.InvariantCulture) + (isSmall ? "_s" : ""), image);

    /// <summary>
    /// Gender tags take no small variant, so there is no size flag.
    /// </summary>
    public static void LoadHeroGenderImage(HeroGender gender, Image? image) =>
        UiSprites.Load(IconHeroType, "icon_herotype_category_" + ((int)gender + 1).ToString(CultureInfo.InvariantCulture), image);

    public static void LoadHeroTypeAvatarImage(HeroType type, Image? image) =>
        UiSprites.Load(IconHeroType, "icon_heroavatar_faction_" + ((int)type + 1).ToString("00", CultureInfo.InvariantCulture), image);

    /// <summary>
    /// Avatar names pad the number to two digits, unlike the tags: value 0 gives
    /// "icon_heroavatar_faction_01".
    /// </summary>
    public static void LoadHeroFactionAvatarImage(Campsite campsite, Image? image) =>
        UiSprites.Load(IconHeroType, "icon_heroavatar_faction_" + ((int)campsite + 1).ToString("00", CultureInfo.InvariantCulture), image);

    public static void LoadHeroGenderAvatarImage(HeroGender gender, Image? image) =>
        UiSprites.Load(IconHeroType, "icon_heroavatar_category_" + ((int)gender + 1).ToString("00", CultureInfo.InvariantCulture), image);

    /// <summary>
    /// The hero id itself is the sprite name, without prefix or number shift.
    /// </summary>
    public static void LoadHeroIcon(string heroId, Image? image) => UiSprites.Load(IconHero, heroId, image);
}
