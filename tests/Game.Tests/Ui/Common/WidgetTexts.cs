/*
 * Supplies a fixed table of keys and their cn texts, so widget tests can compare against known
 * strings; Install hands it to a new LocalizationScope for the calling test.
 */
using Game.Tests.Core;

namespace Game.Tests.Ui.Common;

/// <summary>The localized texts the widget tests read, installed as the process-wide table for one test.</summary>
static class WidgetTexts
{
    /// <summary>
    /// Each literal has to end with a newline, or the first key of the next literal would run into
    /// the text before it.
    /// </summary>
    public const string Csv =
        "key,cn\n" +
        "cash_short_cut_1,K\ncash_short_cut_2,M\ncash_short_cut_3,B\n" +
        "PowerUnit_1,萬\nPowerUnit_3,億\n" +
        "HP,生命\nATK,攻擊\nPHY_DEF,物防\nMAG_DEF,魔防\nEVA_RATE,閃避\n" +
        "INT,{0}\nFLOAT_PERCENTGE,{0}%\nplusFormat,+{0}\n" +
        "common_itemName_GOLD,金幣\ncommon_itemName_GEM,鑽石\ncommon_itemName_User_Exp,經驗\ncommon_itemName_USER_ENERGY,體力\n" +
        "item_name_1002001,強化石\nitem_desc_1002001,用於強化\nitem_name_1005004,公會幣\n" +
        "hero_name_1205,雅典娜\nitem_name_hero_shard,{0}碎片\nmonster_god_name_9001,雷神\n" +
        "resources_own_amount,擁有：{0}\nresources_amount,數量：{0}\n" +
        "commonpopup_reward,獲得獎勵\nCommonDescriptionPopupTitle,說明\n" +
        "LevelUpPopupLevel,等級 {0}\nGameSystemReqiureLevelLocked,{0}級開放\nGameSystemReqiureLevelUnlocked,已開放\n";

    public static LocalizationScope Install() => new(Csv);
}
