using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Settings;

namespace Game.Ui.Common;

/// <summary>The kinds of monster-god rarity frame.</summary>
public enum LoadFromFileMonsterGodRarityImageType
{
    fomation = 0,
    mgItem = 1,
    rareColor = 2,
    mgRare = 3,
}

/// <summary>Monster-god picture paths, localized texts, rarity frames and colours for the screens.</summary>
public static class MonsterGodUtility
{
    const string FrameHero = "FrameHero";
    const string IconHeroRare = "IconHeroRare";
    const string SkillIcon = "SkillIcon";

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A picture path of the god; empty (logged) when the id would lead out of the asset folder.</summary>
    static string Picture(string format, string prefix, string? id)
    {
        var path = string.Format(CultureInfo.InvariantCulture, format, id, prefix);
        if (!string.IsNullOrEmpty(id) && HeroUtility.IsSafeAssetPath(path)) return path;
        Logger.Warning("monster-god path refused: " + path);
        return "";
    }

    public static string LoadIconImageFromFile(string? id) => Picture("/Images/MonsterGod/{0}/{1}{0}.png", "MonsterGod_Character_Avatar_", id);

    public static string LoadBigImageFromFile(string? id) => Picture("/Images/MonsterGod/{0}/{1}{0}.png", "MonsterGod_Character_big_", id);

    public static string LoadBWStandPoseFromFile(string? id) => Picture("/Images/MonsterGod/{0}/{1}{0}_bw.png", "MonsterGod_Characte_StandPose_", id);

    public static string GetMonsterSkillName(string? id, int star) => Localization.Get($"MGSkillName_{id}_{N(star)}");

    public static string GetMonsterSkillEffect(string? id, int star) => Localization.Get($"MGSkillEffect_{id}_{N(star)}");

    public static string GetMonsterSkillCost(string? id, int star) => Localization.Get($"MGSkillCost_{id}_{N(star)}");

    public static string GetMonsterSkillCoolDown(string? id, int star) => Localization.Get($"MGSkillCoolDown_{id}_{N(star)}");

    public static string GetMonsterGodStory(string? id) => Localization.Get($"{id}_MonsterGodStory");

    public static void LoadMonsterSkillIcon(string? id, Image? picture) => UiSprites.Load(SkillIcon, id ?? "", picture);

    /// <summary>The (atlas, sprite) of a rarity frame of that kind; null for a kind outside the enumeration.</summary>
    public static (string atlas, string sprite)? RaritySprite(LoadFromFileMonsterGodRarityImageType imageType, MonsterGodRarity rarity) => imageType switch
    {
        LoadFromFileMonsterGodRarityImageType.fomation => (FrameHero, "frame_hero_formarion_frame_" + Two(rarity)),
        LoadFromFileMonsterGodRarityImageType.mgItem => (FrameHero, "frame_heroitem_frame_" + Two(rarity)),
        LoadFromFileMonsterGodRarityImageType.rareColor => (FrameHero, "frame_heroitem_frame_rarecolor_" + Two(rarity)),
        LoadFromFileMonsterGodRarityImageType.mgRare => (IconHeroRare, "icon_heroRare_" + rarity),
        _ => null,
    };

    static string Two(MonsterGodRarity rarity) => ((int)rarity + 1).ToString("00", CultureInfo.InvariantCulture);

    public static void LoadMgRarityImageFromFile(LoadFromFileMonsterGodRarityImageType imageType, MonsterGodRarity rarity, Image? picture)
    {
        if (RaritySprite(imageType, rarity) is { } s) UiSprites.Load(s.atlas, s.sprite, picture);
    }

    /// <summary>The rarity's colour (alpha 229); the rarities above SSR1, which the four colours do not reach, take the theme's top rarity colour.</summary>
    public static Color RarityColor(MonsterGodRarity rarity) => (rarity switch
    {
        MonsterGodRarity.R => Color.Hex("#2288CC"),
        MonsterGodRarity.SR => Color.Hex("#9955CC"),
        MonsterGodRarity.SSR => Color.Hex("#EE8800"),
        MonsterGodRarity.SSR1 => Color.Hex("#00BBBB"),
        _ => Game.Ui.Theme.UiTheme.Colors.ItemRarity(5),
    }) with { A = 229 };

    /// <summary>The member gods' ids joined with "-".</summary>
    public static string GetSerialKey(MonsterGodResonanceSetting setting) => string.Join("-", setting.monsterGods?.Select(m => m.monsterGodId) ?? []);
}
