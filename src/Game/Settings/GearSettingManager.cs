using System.Globalization;
using Engine.Ui;
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;

namespace Game.Settings;

/// <summary>Gear names, sprite names and rank colours for the screens, over the gear tables.</summary>
public sealed class GearSettingManager(
    GearLevelSettingManager gearLevelSettingManager,
    GearRaritySettingManager gearRaritySettingManager,
    GearValueSettingManager gearValueSettingManager,
    GearValueUpgradeItemSettingManager gearValueUpgradeItemSettingManager,
    GearUpgradeSettingManager gearUpgradeSettingManager,
    GearValueTalentSettingManager gearValueTalentSettingManager,
    GearUpgradeTalentSettingManager gearUpgradeTalentSettingManager,
    GearValueRankUpCritWeightSettingManager gearValueRankUpCritWeightSettingManager,
    GearMasterLevelUpSettingManager gearMasterLevelUpSettingManager,
    GearMasterRaritySettingManager gearMasterRaritySettingManager,
    GearMasterValueSettingManager gearMasterValueSettingManager,
    GearMasterUpgradeSettingManager gearMasterUpgradeSettingManager)
{
    public readonly GearLevelSettingManager gearLevelSettingManager = gearLevelSettingManager;
    public readonly GearRaritySettingManager gearRaritySettingManager = gearRaritySettingManager;
    public readonly GearValueSettingManager gearValueSettingManager = gearValueSettingManager;
    public readonly GearValueUpgradeItemSettingManager gearValueUpgradeItemSettingManager = gearValueUpgradeItemSettingManager;
    public readonly GearUpgradeSettingManager gearUpgradeSettingManager = gearUpgradeSettingManager;
    public readonly GearValueTalentSettingManager gearValueTalentSettingManager = gearValueTalentSettingManager;
    public readonly GearUpgradeTalentSettingManager gearUpgradeTalentSettingManager = gearUpgradeTalentSettingManager;
    public readonly GearValueRankUpCritWeightSettingManager gearValueRankUpCritWeightSettingManager = gearValueRankUpCritWeightSettingManager;
    public readonly GearMasterLevelUpSettingManager gearMasterLevelUpSettingManager = gearMasterLevelUpSettingManager;
    public readonly GearMasterRaritySettingManager gearMasterRaritySettingManager = gearMasterRaritySettingManager;
    public readonly GearMasterValueSettingManager gearMasterValueSettingManager = gearMasterValueSettingManager;
    public readonly GearMasterUpgradeSettingManager gearMasterUpgradeSettingManager = gearMasterUpgradeSettingManager;

    /// <summary>The master bonus shown before any tier is reached.</summary>
    public readonly StatModify[] GearMasterEmptyStat =
    [
        new() { statType = StatType.HP },
        new() { statType = StatType.ATK },
        new() { statType = StatType.PHY_DEF },
        new() { statType = StatType.MAG_DEF },
    ];

    static string Invariant(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public string GetGearName(GearType gearType, int rarityRank) => Localization.Get(Invariant("GearName_{0}_{1}", gearType, rarityRank));

    public string GetGearName(UserGear gear) => GetGearName(gear.gearType, gear.rarityRank);

    public string GetGearUpgradeRankInText(int upgradeRank) => Localization.Get(Invariant("GearUpgrade_{0}", upgradeRank));

    public string GetGearUpgradeRankInText(UserGear gear) => GetGearUpgradeRankInText(gear.upgradeRank);

    /// <summary>
    /// The text a gear name label shows: the name, "+" and the value rank when asked and above 0, then, when asked
    /// and the rarity has a text, the "GearNameFormat" of the name and the rarity text.
    /// </summary>
    public string GetGearNameText(GearType gearType, int rarityRank, bool withValueRank, int valueRank, bool withRarityRank)
    {
        var text = GetGearName(gearType, rarityRank);
        if (withValueRank && valueRank > 0) text += "+" + valueRank.ToString(CultureInfo.InvariantCulture);
        if (withRarityRank)
        {
            // A missing key reads back as the key itself, so ask whether the rarity has a text at all.
            var rarityKey = Invariant("GearRarity_{0}", rarityRank);
            if (Localization.Exists(rarityKey) && Localization.Get(rarityKey) is { Length: > 0 } rarityText)
                text = Localization.Format("GearNameFormat", text, rarityText);
        }
        return text;
    }

    public string GetGearNameText(UserGear gear, bool withValueRank, bool withRarityRank) =>
        GetGearNameText(gear.gearType, gear.rarityRank, withValueRank, gear.valueRank, withRarityRank);

    /// <summary>
    /// Fills a gear name label: the text of <see cref="GetGearNameText(GearType, int, bool, int, bool)"/> and, when
    /// asked, the rarity colour of the rarity rank.
    /// </summary>
    public void SetGearNameText(Text text, GearType gearType, int rarityRank, bool setRarityColor, bool withValueRank, int valueRank, bool withRarityRank)
    {
        text.Value = GetGearNameText(gearType, rarityRank, withValueRank, valueRank, withRarityRank);
        if (setRarityColor) text.Color = gearRaritySettingManager.GetRarityColor(rarityRank).ToColor();
    }

    public void SetGearNameText(Text text, UserGear gear, bool setRarityColor, bool withValueRank, bool withRarityRank) =>
        SetGearNameText(text, gear.gearType, gear.rarityRank, setRarityColor, withValueRank, gear.valueRank, withRarityRank);

    /// <summary>"Item_eq_" + the gear type in lower case + "_" + the sprite rank (4 for ranks 5 and 6, 7 from rank 7 on).</summary>
    public string GetSpriteName(GearType gearType, int rarityRank)
    {
        int spriteRank = rarityRank < 5 ? rarityRank : rarityRank < 7 ? 4 : 7;
        return Invariant("Item_eq_{0}_{1}", gearType.ToString().ToLowerInvariant(), spriteRank);
    }

    /// <summary>The item rarity a gear rarity rank is shown with: the rank below 5, 4 for 5 and 6, 5 from 7 on.</summary>
    public int GearRarityToItemRarity(int rarityRank) => rarityRank < 5 ? rarityRank : rarityRank < 7 ? 4 : 5;
}
