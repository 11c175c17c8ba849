using Engine.Storage;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui.Common;

namespace Game.Screens.Store.Skins;

/// <summary>What the purchase button of a skin leads to.</summary>
public enum SkinPurchaseStep { None, Confirm, Redirect }

/// <summary>
/// The skin store's rules: the list padded to a full screen of cells, the owned mark, the pictures' paths (only from
/// plain ids), the purchase step, the confirmation's name in the skin's rarity colour and the reward of an unlock.
/// </summary>
public static class SkinRules
{
    public const int MinCells = 5;

    /// <summary>The shop skins, then empty entries up to <see cref="MinCells"/>.</summary>
    public static List<CharacterSkinSetting?> Entries(IEnumerable<CharacterSkinSetting> shop)
    {
        var list = shop.Cast<CharacterSkinSetting?>().ToList();
        while (list.Count < MinCells) list.Add(null);
        return list;
    }

    /// <summary>Owned when any record of the skin (any pose) has it obtained.</summary>
    public static bool Owned(IEnumerable<PoseSkinUserRecord> records) => records.Any(r => r.obtained);

    /// <summary>The banner picture of a skin; "" when an id is not a plain name.</summary>
    public static string BannerPath(string? characterId, string? skinId) => Path(characterId, skinId, "");

    /// <summary>The large picture of a skin; "" when an id is not a plain name.</summary>
    public static string CgPath(string? characterId, string? skinId) => Path(characterId, skinId, "_cg");

    static string Path(string? characterId, string? skinId, string suffix)
    {
        if (!SafePath.IsPlainName(characterId) || !SafePath.IsPlainName(skinId)) return "";
        var path = $"/Images/HeroSkin/heroImage_skin_{characterId}S{skinId}{suffix}.png";
        return HeroUtility.IsSafeAssetPath(path) ? path : "";
    }

    /// <summary>No price: nothing; enough of the cost: the confirmation; else where to get it.</summary>
    public static SkinPurchaseStep Purchase(CharacterSkinSetting setting, Func<CostData, bool> enough) =>
        setting.unlockCost is not { } cost ? SkinPurchaseStep.None : enough(cost) ? SkinPurchaseStep.Confirm : SkinPurchaseStep.Redirect;

    /// <summary>The name in its rarity's colour; another rarity leaves it plain.</summary>
    public static string RarityName(string name, HeroRarity rarity) => rarity switch
    {
        HeroRarity.R => $"<color=#2288CC>{name}</color>",
        HeroRarity.SR => $"<color=#9955CC>{name}</color>",
        HeroRarity.SSR => $"<color=#EE8800>{name}</color>",
        HeroRarity.UR => $"<color=#00BBBB>{name}</color>",
        _ => name,
    };

    /// <summary>The currencies the listed skins cost, each once, in list order.</summary>
    public static CostData[] Currencies(IEnumerable<CharacterSkinSetting?> skins) =>
        skins.Select(s => s?.unlockCost).OfType<CostData>().Where(c => c.amount > 0)
            .DistinctBy(c => (c.assetTypeAsEnum, c.assetId ?? "")).ToArray();

    public static string CellNameKey(string? characterId, string? skinId) => $"character_skin_name_{characterId}_{skinId}";

    public static string ConfirmNameKey(string? characterId, string? skinId) => "skinName_" + characterId + "_" + skinId;

    /// <summary>The reward an unlock shows: one skin item "character::skin".</summary>
    public static ItemData Reward(PoseSkinUserRecord record) => new(AssetType.SKIN, record.characterId + "::" + record.skinId, 1);
}
