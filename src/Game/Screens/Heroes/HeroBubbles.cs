using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Screens.Heroes;

// The detail bubbles of a hero, opened from the status panel (and the awakening skills from the training
// sub-page). Each is filled once by its set-up from the settings tables and the localization table; none sends
// a request or follows later changes. The texts come from HeroBubbleTexts.

/// <summary>Name, camp and class, the icon and nineteen stat values of a hero (a position's, when given).</summary>
public partial class HeroStateInfoBubble(IServiceProvider diContainer, HeroSettingManager heroSettingManager, HeroStatManager heroStatManager,
    UserHeroManager userHeroManager) : PopupContainer(diContainer)
{
    public Text? heroName, heroTypeCamsite;
    public HeroIconController? heroIconController;
    public readonly Text?[] heroStat = new Text?[HeroBubbleTexts.StateStats.Length];

    public void Setup(string heroId, UserFormationPosition? userFormationPosition)
    {
        var hero = userHeroManager.GetUserHero(heroId);
        var stats = userFormationPosition != null ? heroStatManager.GetAllStat(userFormationPosition)
            : hero != null ? heroStatManager.GetStatDic(hero).statDic
            : heroStatManager.GetStatDic(heroId, 1, 0).statDic;
        if (heroSettingManager.GetSetting(heroId) is { } row)
        {
            if (heroName != null) heroName.Value = Localization.Get(row.FullKeyHeroName, row.name);
            if (heroTypeCamsite != null) heroTypeCamsite.Value = HeroBubbleTexts.CampAndType(row);
        }
        heroIconController?.Setup(hero, 1, 1, true);
        var values = HeroBubbleTexts.StateValues(stats);
        for (var i = 0; i < heroStat.Length; i++)
            if (heroStat[i] is { } text) text.Value = values[i];
    }
}

/// <summary>The effect of each talent level; with a position's grade, the levels above its talent grey.</summary>
public partial class HeroAdvancedTalentBubble(IServiceProvider diContainer, HeroTalentSettingManager heroTalentSettingManager, UserHeroManager userHeroManager,
    HeroTalentStatSettingManager heroTalentStatSettingManager) : PopupContainer(diContainer)
{
    public readonly UserHeroManager userHeroManager = userHeroManager;
    public UiTemplate? heroAdvancedTalentCell;
    public Node? tagetTF;
    public ScrollRect? scrollRect;
    public readonly List<Node> cellList = new();

    public void Setup(string heroId, UserFormationPositionGrade? userFormationPositionGrade)
    {
        if (!heroTalentSettingManager.settingDic.TryGetValue(heroId, out var rows) || tagetTF == null || heroAdvancedTalentCell == null) return;
        foreach (var (talent, line) in HeroBubbleTexts.TalentLines(heroId, rows.Values, userFormationPositionGrade,
            t => heroTalentStatSettingManager.GetSetting(t.ToString(System.Globalization.CultureInfo.InvariantCulture))))
        {
            var cell = heroAdvancedTalentCell.Instantiate(_diContainer, tagetTF);
            cell.Name = talent.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var texts = cell.GetComponentsInChildren<Text>(includeInactive: true).ToList();
            if (texts.Count > 0) texts[0].Value = line.Name;
            if (texts.Count > 1) texts[1].Value = line.Text;
            if (line.Color is { } color)
                foreach (var t in texts.Take(2)) t.Color = color;
            cellList.Add(cell);
        }
        LayoutRebuilder.ForceRebuild(tagetTF);
    }
}

/// <summary>Every bond of a hero with its state: the special bonds first, then the ordinary ones.</summary>
public partial class HeroKizunaBubble(IServiceProvider diContainer, HeroKizunaSettingManager heroKizunaSettingManager,
    HeroHeroSpecialKizunaSettingManager heroSpecialKizunaSettingManager) : PopupContainer(diContainer)
{
    public readonly List<HeroKizunaBubbleCell> cellList = new();
    public UiTemplate? cellPrefab;
    public Node? cellTf;

    public void Setup(string heroId, UserFormationPositionGrade? userFormationPositionGrade)
    {
        if (cellPrefab == null || cellTf == null) return;
        if (heroSpecialKizunaSettingManager.settingDic.TryGetValue(heroId, out var special))
            foreach (var row in special) Add()?.Setup(row, userFormationPositionGrade);
        if (heroKizunaSettingManager.settingDic.TryGetValue(heroId, out var bonds))
            foreach (var row in bonds.Values) Add()?.Setup(row);
        LayoutRebuilder.ForceRebuild(cellTf);
    }

    HeroKizunaBubbleCell? Add()
    {
        var cell = cellPrefab!.Instantiate(_diContainer, cellTf).GetComponent<HeroKizunaBubbleCell>();
        if (cell != null) cellList.Add(cell);
        return cell;
    }
}

/// <summary>One bond of the bond bubble: its name, text and state, the hero and the icons of what it asks for.</summary>
public partial class HeroKizunaBubbleCell(UserHeroManager heroManager, IServiceProvider diContainer, HeroSettingManager heroSettingManager) : Component
{
    public Text? kizunaName, kizunaDescription, activeText;
    public HeroIconController? selfHeroIcon;
    public UiTemplate? HeroIcon;
    public Node? spkizunaTF;

    /// <summary>A special bond: on when the current formation meets it (the grade only decides the counted icons).</summary>
    public void Setup(HeroSpecialKizunaSetting row, UserFormationPositionGrade? userFormationPositionGrade)
    {
        var heroId = row.heroId ?? "";
        Show(HeroBubbleTexts.Bond(HeroUtility.GetSpKizunaName(heroId), HeroUtility.GetSpKizunaDesc(heroId), heroManager.GetSpKizunaActive(row)), heroId);
        if (HeroIcon == null || spkizunaTF == null) return;
        foreach (var bond in HeroBondRules.RelationIcons(row, heroSettingManager.GetSetting(heroId), userFormationPositionGrade != null, heroManager))
            if (HeroIcon.Instantiate(diContainer, spkizunaTF).GetComponent<HeroIconController>() is { } icon)
                HeroStatusInfo.HeroStatsInfoKizuna.ShowBond(icon, bond, heroSettingManager);
    }

    /// <summary>An ordinary bond: on as soon as the relation hero is owned with a star, whatever the formation.</summary>
    public void Setup(HeroKizunaSetting row)
    {
        var heroId = row.heroId ?? "";
        var relation = row.relationHeroId ?? "";
        var active = heroManager.GetKizunaActive(row);
        Show(HeroBubbleTexts.Bond(HeroUtility.GetKizunaName(heroId, relation), HeroUtility.GetKizunaDesc(heroId, relation), active), heroId);
        if (HeroIcon?.Instantiate(diContainer, spkizunaTF).GetComponent<HeroIconController>() is { } icon)
            icon.SetupAvatar(relation, active, 0, heroSettingManager.GetSetting(relation)?.rarity ?? HeroRarity.R, 0, 0.8f, 0.8f, true);
    }

    void Show(BubbleLine line, string heroId)
    {
        if (kizunaName != null) kizunaName.Value = line.Name;
        if (kizunaDescription != null) kizunaDescription.Value = line.Text;
        if (activeText != null) activeText.Value = line.Extra;
        foreach (var text in new[] { kizunaName, activeText, kizunaDescription })
            if (text != null && line.Color is { } color) text.Color = color;
        if (selfHeroIcon == null) return;
        selfHeroIcon.Setup(heroId, 0, heroSettingManager.GetSetting(heroId)?.rarity ?? HeroRarity.R, 0, 0.7f, 0.7f, true);
        selfHeroIcon.HideAllTags();
    }
}

/// <summary>The camp bonuses for a hero, one line per camp type.</summary>
public partial class HeroStationBuffBubble(IServiceProvider diContainer, CampsiteManager camsiteManager, UserHeroManager userHeroManager) : PopupContainer(diContainer)
{
    public Text? content;

    /// <summary>
    /// The hero's own bonus first, the number its info row shows (of its rarity and star, what the power adds), then
    /// every camp's: a row of +2.1% over camps all at +0.0% read as a wrong number.
    /// </summary>
    public void Setup(string heroid)
    {
        var hero = userHeroManager.GetUserHero(heroid);
        var own = hero == null ? 0 : camsiteManager.GetBonusSetting(hero)?.bonusValue ?? 0;
        if (content != null) content.Value = HeroBubbleTexts.OwnStationBuff(own) + "\n" + HeroBubbleTexts.StationBuff(camsiteManager.GetAllCampsiteBonus(heroid));
    }
}

/// <summary>The fixed explanation of the skill kinds.</summary>
public partial class HeroISkillInfoPopup(IServiceProvider diContainer) : PopupContainer(diContainer);

/// <summary>A skill's icon, name and text (the normal and the holy attack).</summary>
public abstract partial class HeroSkillBubble(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Image? skillIcon;
    public Text? skillName, skillDescription;

    protected void Show(BubbleLine line)
    {
        if (skillName != null) skillName.Value = line.Name;
        if (skillDescription != null) skillDescription.Value = line.Text;
    }
}

/// <summary>The hero's normal attack.</summary>
public partial class HeroNormalAttackBubble(IServiceProvider diContainer, UserHeroManager heroManager) : HeroSkillBubble(diContainer)
{
    public readonly UserHeroManager heroManager = heroManager;

    public void Setup(string heroId)
    {
        HeroUtility.LoadNormalAttackIcon(heroId, skillIcon);
        Show(HeroBubbleTexts.NormalAttack(heroId));
    }
}

/// <summary>The hero's holy attack.</summary>
public partial class HeroHolyAttackBubble(IServiceProvider diContainer, UserHeroManager userHeroManager) : HeroSkillBubble(diContainer)
{
    public readonly UserHeroManager userHeroManager = userHeroManager;

    public void Setup(string heroId)
    {
        HeroUtility.LoadHolyAttackIcon(heroId, skillIcon);
        Show(HeroBubbleTexts.HolyAttack(heroId));
    }
}

/// <summary>The passive skills and the star that unlocks each (passive n at star n + 1).</summary>
public partial class HeroPassiveBubble(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public readonly List<Image> icons = new();
    public readonly List<Text> skillName = new(), skillDescription = new();
    public Node? rectTransform;

    public void Setup(string heroId)
    {
        var lines = HeroBubbleTexts.Passives(heroId, icons.Count);
        for (var i = 0; i < icons.Count; i++)
        {
            HeroUtility.LoadPassiveIcon(heroId, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), icons[i]);
            if (i < skillName.Count) skillName[i].Value = lines[i].Name;
            if (i < skillDescription.Count) skillDescription[i].Value = lines[i].Text;
        }
        if (rectTransform != null) LayoutRebuilder.ForceRebuild(rectTransform);
    }
}

/// <summary>The awakening skills and the level that unlocks each, lit from the hero's awakening on.</summary>
public partial class HeroAwakeSkillBubble(IServiceProvider diContainer, UserHeroManager userHeroManager) : PopupContainer(diContainer)
{
    public Image? skillIcon;
    public Text? skillName;
    public readonly List<Image> skillPot = new();
    public readonly List<Text> skillNames = new(), skillDescription = new(), skillUnlock = new();

    public void Setup(string heroId)
    {
        var awakening = userHeroManager.GetUserHero(heroId)?.awakening ?? 0;
        HeroUtility.LoadAwakeSkillIcon(heroId, skillIcon);
        var lines = HeroBubbleTexts.AwakeSkills(heroId, awakening, skillNames.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var color = lines[i].Color ?? Color.White;
            skillNames[i].Value = lines[i].Name;
            skillNames[i].Color = color;
            if (i < skillDescription.Count)
            {
                skillDescription[i].Value = lines[i].Text;
                skillDescription[i].Color = color;
            }
            if (i < skillUnlock.Count)
            {
                skillUnlock[i].Value = lines[i].Extra;
                skillUnlock[i].Color = color;
            }
            if (i < skillPot.Count) skillPot[i].Color = color;
        }
    }
}
