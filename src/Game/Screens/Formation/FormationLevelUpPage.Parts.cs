/*
 * Holds the widget references of the level-up page in plain groups, one for the info view, one for
 * the upgrade view and one for each promotion or talent tab. The groups carry no logic: the page's
 * setup methods write into them. Single widgets are nullable and lists start empty, so a template
 * may leave a widget out and the setup code skips it by null check or list count.
 */
using Engine.Core;
using Engine.Ui;
using Game.Screens.Heroes;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;

namespace Game.Screens.Formation;

// The widget groups of the level-up page's template.
public partial class FormationLevelUpPage
{
    /// <summary>The info view.</summary>
    public sealed class HeroInfoPages
    {
        public Text? heroName, heroTypeText, level, grade, heroPower;
        public Image? campsite, heroType, gender, rare;
        /// <summary>
        /// UpdateHero redraws this and the rarity image after each hero update it handles.
        /// </summary>
        public HeroStarListBase? heroStar;
        public readonly List<HeroStatCell> stat = new();
    }

    /// <summary>The upgrade view: its tabs, the level tab's widgets and the hero strip.</summary>
    public sealed class LevelUpPages
    {
        /// <summary>The tab pages by tab index (a missing index has none).</summary>
        public readonly List<Node?> pages = new();
        public TabBar? leftBar;
        public Node? levelUpExpBarEffect, levelUpPetEffect, levelUpExpBarEffectImage;
        public readonly List<HeroStatCell> stat = new();
        public Text? level, expText, preview, previewItemsOne, previewItems, cap;
        public Image? expBar;
        public Node? costTf;
        public readonly List<ItemIconController> costList = new();
        public HeroScrollGroup? heroItemIconScrollBar;
    }

    /// <summary>The talent tab.</summary>
    public sealed class TalentUpPage
    {
        public Text? curTalentTMP, nextTalentTMP, nextTalentStatModify, costGoldTMP;
        public readonly List<Text> curStat = new(), nextStat = new();
        public Node? itemCostTf;
        public readonly List<ItemIconController> iconControllers = new();
        /// <summary>The add badge put on a short cost.</summary>
        public Art? addBtnImage;
        public CurrencyHolder? currencyHolder;
        public readonly List<ImageFromFile> potentialIcon = new();
        public readonly List<Text> lockLevel = new();
        public readonly List<Node> lockImage = new(), addImage = new();
        public readonly List<Node> maxTalentEnableObjs = new(), maxTalentDisableObjs = new();
        public CommonButton? talentBtn;
    }

    /// <summary>The star-up tab.</summary>
    public sealed class StarUpPage
    {
        public HeroStarListBase? starListBase;
        public HeroIconController? heroIcon;
        public Text? costTMP;
        /// <summary>
        /// Indexed by grade within the current star: cells below the hero's grade are lit, and the
        /// cell at the grade shows the next gain.
        /// </summary>
        public readonly List<HeroStarUpCell> heroStarUpCells = new();
        /// <summary>
        /// May be null; a star-up then opens its success bubble at once instead of after the light
        /// has faded.
        /// </summary>
        public Node? heroStarUpSkillEffect;
        public Image? heroStarUpSkillImage;
    }

    /// <summary>The rarity tab.</summary>
    public sealed class RarityUpPage
    {
        public Text? title1, title2, skillConent, cost;
        public HeroIconController? curIcon, nextIcon, costIcon;
        /// <summary>
        /// Both lists are filled by index in the order life, attack, physical defence, magic
        /// defence; entries past the fourth are not written.
        /// </summary>
        public readonly List<Text> curStat = new(), nextStat = new();
    }

    /// <summary>The awakening tab.</summary>
    public sealed class AwakeningUpPage
    {
        public HeroIconController? curIcon, nextIcon, costIcon;
        public readonly List<Text> curStat = new(), nextStat = new();
        /// <summary>
        /// Entry i belongs to awakening level 1 + 2 * i, and skillicon is coloured by the same
        /// index.
        /// </summary>
        public readonly List<Text> skillConent = new();
        public readonly List<Image> skillicon = new();
        public Text? cost;
        public CostPrefab? costpf;
        /// <summary>
        /// Shown in turn: costGo while a further awakening row exists, max once there is none.
        /// </summary>
        public Node? costGo, max;
    }
}
