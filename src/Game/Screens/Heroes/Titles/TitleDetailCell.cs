using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Settings;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes.Titles;

/// <summary>One rank's card: its name, badge, tier crest with one stone per place in the tier, its bonuses and, for the next rank, the tactic points it grants.</summary>
public sealed partial class TitleDetailCell : Component
{
    public StatCellGroup? statGroup;
    public Image? smallIcon, largeIcon;
    public Text? titleNameText, tacticPointText, noStatText;
    /// <summary>The template of one stone.</summary>
    public UiTemplate? stoneIcon;
    public Node? stoneGroup, rewardPointGroup;

    /// <summary>The localized name of a rank.</summary>
    public static string RankName(int rank) =>
        Localization.Get(TitleSetting.KeyTitleNamePrefix + rank.ToString(CultureInfo.InvariantCulture), "頭銜" + rank.ToString(CultureInfo.InvariantCulture));

    public void Setup(TitleSetting setting, bool isNext)
    {
        if (titleNameText != null) titleNameText.Value = RankName(setting.titleRank);
        TitleArt.Load(smallIcon, setting.icon);
        TitleArt.Load(largeIcon, setting.largeIcon);
        if (stoneGroup != null && stoneIcon != null)
        {
            foreach (var old in stoneGroup.Children.ToArray())
            {
                old.SetActive(false);
                old.Destroy(0.1f);
            }
            for (int i = 0; i < setting.stoneCount; i++)
            {
                var stone = stoneIcon.Instantiate(null, stoneGroup);
                stone.SetActive(true);
                TitleArt.Load(stone.GetComponent<Image>(), setting.stoneIcon);
            }
        }
        var stats = setting.StatDict;
        statGroup?.Setup(stats, null, true, CellBGType.EVEN);
        noStatText?.Node.SetActive(stats.Count == 0);
        rewardPointGroup?.SetActive(isNext);
        if (tacticPointText != null) tacticPointText.Value = setting.obtainedTitleAbilityPoint.ToString(CultureInfo.InvariantCulture);
    }
}
