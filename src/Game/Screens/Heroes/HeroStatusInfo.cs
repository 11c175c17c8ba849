using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Screens.Heroes;

/// <summary>
/// The hero status panel of the hero info page and the formation level-up page: the special bond with the icons of
/// what it asks for, the ordinary bonds with their relation heroes, the campsite bonus and, through its stat block,
/// the four main stats, the class and the battle power. Its buttons open the detail bubbles and the potential popup.
/// It keeps only the hero and the position of its last set-up; its owners set it up again.
/// </summary>
public partial class HeroStatusInfo : Component
{
    public readonly UIManager uIManager;
    readonly CampsiteManager? campsiteManager;
    readonly UserHeroManager heroManager;
    readonly HeroKizunaSettingManager heroKizunaSettingManager;
    readonly HeroHeroSpecialKizunaSettingManager heroSpecialKizunaSettingManager;
    readonly HeroSettingManager heroSettingManager;
    readonly IServiceProvider diContainer;
    readonly UserFormationManager userFormationManager;
    readonly TotlePowerManager totlePowerManager;
    readonly HeroStatManager statManager;

    /// <summary>The panel's blocks; the first sits in the panel's layout container.</summary>
    public readonly List<Node> listGo = new();
    public string heroId = "";
    public UserFormationPositionGrade? userFormationPositionGrade;
    public UserFormationPosition? userFormationPosition;
    public readonly HeroStatsInfoKizuna heroStatsInfoKizuna = new();
    public HeroStatInfoBase? heroStat;
    public Text? campsiteBonus;

    public HeroStatusInfo(UIManager uIManager, IServiceProvider diContainer, UserHeroManager heroManager, HeroKizunaSettingManager heroKizunaSettingManager,
        HeroHeroSpecialKizunaSettingManager heroSpecialKizunaSettingManager, HeroSettingManager heroSettingManager, UserFormationManager userFormationManager,
        TotlePowerManager totlePowerManager, HeroStatManager statManager, CampsiteManager? campsiteManager = null)
    {
        this.uIManager = uIManager;
        this.diContainer = diContainer;
        this.heroManager = heroManager;
        this.heroKizunaSettingManager = heroKizunaSettingManager;
        this.heroSpecialKizunaSettingManager = heroSpecialKizunaSettingManager;
        this.heroSettingManager = heroSettingManager;
        this.userFormationManager = userFormationManager;
        this.totlePowerManager = totlePowerManager;
        this.statManager = statManager;
        this.campsiteManager = campsiteManager;
    }

    protected override void Start()
    {
        foreach (var go in listGo)
            if (go != heroStatsInfoKizuna.specialBlock && go != heroStatsInfoKizuna.bondsBlock) go.SetActive(true);
        StartRoutine(RebuildBlocks());
    }

    IEnumerator RebuildBlocks()
    {
        foreach (var go in listGo)
        {
            yield return null;
            if (!go.IsDestroyed) LayoutRebuilder.ForceRebuild(go);
        }
    }

    /// <summary>Fills the bond block and the campsite bonus for a hero and (the formation page's) position; not the stat block.</summary>
    public void Setup(string heroId, UserFormationPosition? userFormationPosition)
    {
        this.heroId = heroId;
        this.userFormationPosition = userFormationPosition;
        userFormationPositionGrade = userFormationPosition?.positionGrade;
        heroStatsInfoKizuna.SetupKizuna(this, heroId);
        SetupCampsite();
        if (listGo.Count > 0 && listGo[0].Parent is { } parent) LayoutRebuilder.ForceRebuild(parent);
    }

    /// <summary>The campsite bonus of the hero's rarity and star (0 for a hero not owned or at star 0).</summary>
    public void SetupCampsite()
    {
        var hero = heroManager.GetUserHero(heroId);
        var bonus = hero == null || campsiteManager == null ? 0 : campsiteManager.GetBonusSetting(hero)?.bonusValue ?? 0;
        if (campsiteBonus != null) campsiteBonus.Value = Localization.Format("CampsiteBonusStatFormat", bonus);
    }

    // ---------------- the bubbles ----------------

    T? Open<T>(string id) where T : class => uIManager.ShowPopup<T>(id);

    public void OnClickHeroStateInfoBubble() => Open<HeroStateInfoBubble>(InjectedObjectID.HeroStateInfoBubble)?.Setup(heroId, userFormationPosition);
    public void OnClickHeroAdvancedTalentBubble() => Open<HeroAdvancedTalentBubble>(InjectedObjectID.HeroAdvancedTalentBubble)?.Setup(heroId, userFormationPositionGrade);
    public void OnClickHeroKizunaBubble() => Open<HeroKizunaBubble>(InjectedObjectID.HeroKizunaBubble)?.Setup(heroId, userFormationPositionGrade);
    public void OnClickHeroInfoPotentialPopup() => Open<HeroInfoPotentialPopup>(InjectedObjectID.HeroInfoPotentialPopup)?.Setup(heroId, userFormationPositionGrade);
    public void OnClickHeroStationBuffBubblePopup() => Open<HeroStationBuffBubble>(InjectedObjectID.HeroStationBuffBubble)?.Setup(heroId);
    public void OnClickHeroISkillInfoPopup() => Open<HeroISkillInfoPopup>(InjectedObjectID.HeroISkillInfoPopup);
    public void OnClickHeroNormalAttackBubble() => Open<HeroNormalAttackBubble>(InjectedObjectID.HeroNormalAttackBubble)?.Setup(heroId);
    public void OnClickHeroHolyAttackBubble() => Open<HeroHolyAttackBubble>(InjectedObjectID.HeroHolyAttackBubble)?.Setup(heroId);
    public void OnClickHeroPassiveBubble() => Open<HeroPassiveBubble>(InjectedObjectID.HeroPassiveBubble)?.Setup(heroId);
    public void OnClickHeroAwakeSkillBubble() => Open<HeroAwakeSkillBubble>(InjectedObjectID.HeroAwakeSkillBubble)?.Setup(heroId);

    /// <summary>The bond block's widgets.</summary>
    public sealed class HeroStatsInfoKizuna
    {
        public HeroStatusInfo? heroStatusInfo;
        public Text? kizunaName, spkizunaDesc;
        public UiTemplate? HeroIcon, kizunaPrefab;
        public HeroIconController? selfIcon;
        public Node? kizunaTF, spkizunaTF;
        /// <summary>The blocks of the special and the ordinary bonds.</summary>
        public Node? specialBlock, bondsBlock;

        /// <summary>Rebuilds the block from scratch: the old icons (but the hero's own) and cells go first.</summary>
        public void SetupKizuna(HeroStatusInfo panel, string heroId)
        {
            if (spkizunaTF != null)
                foreach (var child in spkizunaTF.Children.ToArray())
                    if (child != selfIcon?.Node) child.DestroyNow();
            if (kizunaTF != null) foreach (var child in kizunaTF.Children.ToArray()) child.DestroyNow();

            heroStatusInfo = panel;
            // A hero without a special bond (or without ordinary ones) shows no block of it, and has no texts of one.
            var special = panel.heroSpecialKizunaSettingManager.settingDic.ContainsKey(heroId);
            if (kizunaName != null) kizunaName.Value = special ? HeroUtility.GetSpKizunaName(heroId) : "";
            selfIcon?.Setup(panel.heroManager.GetUserHero(heroId), 0.8f, 0.8f, true);
            // Every icon of the block stands for the bond: a tap on any of them explains it, as its info button does.
            if (selfIcon != null) selfIcon._onClickAction = panel.OnClickHeroKizunaBubble;
            if (spkizunaDesc != null) spkizunaDesc.Value = special ? HeroUtility.GetSpKizunaDesc(heroId) : "";

            var owner = panel.heroSettingManager.GetSetting(heroId);
            var hasGrade = panel.userFormationPositionGrade != null;
            specialBlock?.SetActive(special);
            bondsBlock?.SetActive(panel.heroKizunaSettingManager.settingDic.ContainsKey(heroId));
            if (spkizunaTF != null && HeroIcon != null && panel.heroSpecialKizunaSettingManager.settingDic.TryGetValue(heroId, out var rows))
                foreach (var row in rows)
                    foreach (var bond in HeroBondRules.RelationIcons(row, owner, hasGrade, panel.heroManager))
                        if (HeroIcon.Instantiate(panel.diContainer, spkizunaTF).GetComponent<HeroIconController>() is { } icon)
                        {
                            ShowBond(icon, bond, panel.heroSettingManager);
                            icon._onClickAction = panel.OnClickHeroKizunaBubble;
                        }

            if (kizunaTF == null || kizunaPrefab == null || !panel.heroKizunaSettingManager.settingDic.TryGetValue(heroId, out var bonds)) return;
            foreach (var row in bonds.Values)
            {
                if (kizunaPrefab.Instantiate(panel.diContainer, kizunaTF).GetComponent<HeroActiveKizunaCell>() is not { } cell) continue;
                cell.Node.SetActive(true);
                var active = panel.heroManager.IsUserHeroUnlocked(row.relationHeroId);
                var color = active ? HeroBondRules.PanelOn : HeroBondRules.PanelOff;
                if (cell.content != null)
                {
                    cell.content.Value = HeroUtility.GetKizunaName(heroId, row.relationHeroId ?? "");
                    cell.content.Color = color;
                }
                if (cell.Image != null) cell.Image.Color = color;
            }
        }

        /// <summary>Puts one relation icon of a special bond on a hero icon (also the bond bubble's).</summary>
        public static void ShowBond(HeroIconController icon, BondIcon bond, HeroSettingManager heroes)
        {
            switch (bond.Kind)
            {
                case HeroKizunaType.HERO:
                    var rarity = heroes.GetSetting(bond.HeroId)?.rarity ?? HeroRarity.R;
                    icon.SetupAvatar(bond.HeroId ?? "", bond.Active, 0, rarity, 0, 0.8f, 0.8f, true);
                    break;
                case HeroKizunaType.DIFF_CAMPSITE or HeroKizunaType.OLYMPUS or HeroKizunaType.OCEAN or HeroKizunaType.THEBES or HeroKizunaType.UNDERWORLD:
                    icon.SetupAvatar(bond.Camp, bond.Active, 0.8f, 0.8f, true);
                    break;
                case HeroKizunaType.DIFF_HERO_TYPE or HeroKizunaType.TANK or HeroKizunaType.SUPPORT or HeroKizunaType.WARRIOR or HeroKizunaType.RANGER:
                    icon.SetupAvatar(bond.Type, bond.Active, 0.8f, 0.8f, true);
                    break;
                case HeroKizunaType.M or HeroKizunaType.F:
                    icon.SetupAvatar(Enum.Parse<HeroGender>(bond.Kind.ToString()), bond.Active, 0.8f, 0.8f, true);
                    break;
            }
        }
    }

    /// <summary>The stat block's widgets.</summary>
    public sealed class HeroStatInfoBase
    {
        public HeroStatusInfo? heroStatusInfo;
        public readonly List<HeroStatCell> heroStatList = new();
        public Text? type, power;
        public Image? typeIcon;

        /// <summary>
        /// The panel's hero as the first current position holding it stands (at level 1 and talent 0 when none does):
        /// its four stats, its class and its battle power, ceil(ATK × 0.7 + HP + PHY_DEF × 0.55 + MAG_DEF × 0.55).
        /// </summary>
        public void Setup()
        {
            if (heroStatusInfo is not { } panel) return;
            var id = panel.heroId;
            var position = panel.userFormationManager.curFormationPostion.Values.FirstOrDefault(p => p?.heroId == id)
                ?? new UserFormationPosition { heroId = id, positionGrade = new UserFormationPositionGrade { heroLevel = 1, heroTalent = 0, heroLevelExp = 0 } };
            var stats = panel.statManager.GetStatDic(position).statDic;
            for (var i = 0; i < Math.Min(HeroStatManager.BaseStats.Length, heroStatList.Count); i++)
                if (stats.TryGetValue(HeroStatManager.BaseStats[i], out var value)) heroStatList[i].Setup(HeroStatManager.BaseStats[i], value);
            if (panel.heroSettingManager.GetSetting(id) is { } row)
            {
                if (type != null) type.Value = Localization.Get(row.heroType.ToString());
                HeroUtility.LoadHeroTypeImageFromFile(row.heroType, typeIcon, false);
            }
            if (power != null) power.Value = panel.totlePowerManager.GetHeroPowerSimplify(position);
        }

        public void SetHeroId(string heroId)
        {
            if (heroStatusInfo != null) heroStatusInfo.heroId = heroId;
        }

        public void SetSkillIcon() { }
    }
}

/// <summary>An ordinary bond of the status panel: its name and its mark, bright when the relation hero is owned.</summary>
public class HeroActiveKizunaCell : Component
{
    public Text? content;
    public Image? Image;
}
