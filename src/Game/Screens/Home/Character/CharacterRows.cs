using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Common;

namespace Game.Screens.Home.Character;

/// <summary>A row of the character list: a hero, a hero's skin or a monster god.</summary>
public sealed class CharacterSetting
{
    public string characterId = "";
    public string imgPath = "";
    public string skinId = "0";
    /// <summary>The name of the rarity (UR, SSR, SR, R).</summary>
    public string rarity = "";
    public PoseSkinType characterType;
    /// <summary>The hero's settings row, for its stand-in figure.</summary>
    public HeroSetting? hero;

    public static CharacterSetting Of(HeroSetting row) => new()
    {
        characterId = row.heroId ?? "", imgPath = HeroUtility.LoadHeroImageFromFile(row.heroId ?? "", LoadFromFileHeroImageType.card),
        rarity = row.rarity.ToString(), characterType = PoseSkinType.HERO, hero = row,
    };

    public static CharacterSetting Of(CharacterSkinSetting row, HeroSetting? hero) => new()
    {
        characterId = row.characterId ?? "", skinId = row.skinId ?? "0",
        imgPath = HeroUtility.LoadHeroSkinCardImageFromFile(row.characterId ?? "", row.skinId ?? "0"), rarity = row.rarity.ToString(),
        characterType = PoseSkinType.HERO, hero = hero,
    };

    public static CharacterSetting Of(MonsterGodSetting row) => new()
    {
        characterId = row.monsterGodId ?? "", rarity = row.rarity.ToString(), characterType = PoseSkinType.MONSTERGOD,
    };

    /// <summary>The cell key: the character id, or the id followed by the skin id (text, never parsed).</summary>
    public string Key => skinId == "0" ? characterId : characterId + skinId;
}

/// <summary>The tabs of the character list: the four factions, the hero skins, and the monster-god tabs.</summary>
public enum TabIndex
{
    OLYMPUS = 0,
    OCEAN = 1,
    THEBES = 2,
    UNDERWORLD = 3,
    HEROSKIN = 9,
    MGOD_ALL = 10,
    MGODSKIN = 19,
}

public enum CateIndex
{
    HERO = 0,
    MGOD = 1,
}

/// <summary>The rules of the character list: rows by tab, their order, and which are locked.</summary>
public static class CharacterRules
{
    public const int CharacterIdLength = 4;

    /// <summary>A tab's category: its number ÷ 10.</summary>
    public static CateIndex CategoryOf(TabIndex tab) => (CateIndex)((int)tab / 10);

    /// <summary>The faction tab of a hero's faction, matched by name (the two enums number the factions apart); none for another faction.</summary>
    public static TabIndex? TabOf(Campsite campsite) => Enum.TryParse<TabIndex>(campsite.ToString(), out var tab) && (int)tab < 4 ? tab : null;

    /// <summary>
    /// The rows of a tab: none on the monster-god tabs; every hero skin on the skin tab; else the active heroes of the
    /// tab's faction. The stored character comes first, then rarity (UR, SSR, SR, R), then the id.
    /// </summary>
    public static List<CharacterSetting> Rows(TabIndex tab, string storedHero, IEnumerable<HeroSetting> heroes, IEnumerable<CharacterSkinSetting> skins)
    {
        IEnumerable<CharacterSetting> rows;
        if ((int)tab > 9) rows = [];
        else if ((int)tab % 10 == 9)
        {
            var byId = heroes.Where(h => h.heroId != null).GroupBy(h => h.heroId!).ToDictionary(g => g.Key, g => g.First());
            rows = skins.Where(s => s.characterId?.StartsWith('1') == true).Select(s => CharacterSetting.Of(s, byId.GetValueOrDefault(s.characterId!)));
        }
        else rows = heroes.Where(h => h.active && TabOf(h.campsite) == tab).Select(CharacterSetting.Of);
        var h = storedHero.Length > CharacterIdLength ? storedHero[..CharacterIdLength] : storedHero;
        return rows.OrderByDescending(r => r.characterId == h).ThenByDescending(r => r.rarity, StringComparer.Ordinal)
            .ThenBy(r => r.characterId, StringComparer.Ordinal).ToList();
    }

    /// <summary>A hero is locked unless owned with a star; a monster god unless owned; a skin unless a record of it is held.</summary>
    public static bool IsLocked(CharacterSetting row, UserHeroManager heroes, UserMonsterGodManager gods, UserPoseSkinManager poses)
    {
        if (row.skinId != "0") return !poses.GetRecord(row.characterId, row.skinId).Any(r => r.skinId == row.skinId);
        return row.characterType == PoseSkinType.HERO ? !heroes.IsUserHeroUnlocked(row.characterId) : gods.GetUserMonsterGod(row.characterId) == null;
    }
}
