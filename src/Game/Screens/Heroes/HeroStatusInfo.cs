using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes;

/// <summary>The set-up of the hero bubbles that take only the hero.</summary>
public interface IHeroIdBubble
{
    void Setup(string heroId);
}

/// <summary>The set-up of the hero bubbles (and the potential popup) that take the hero and a position's grade.</summary>
public interface IHeroGradeBubble
{
    void Setup(string heroId, UserFormationPositionGrade? userFormationPositionGrade);
}

/// <summary>The set-up of the hero stat bubble: the hero and its position.</summary>
public interface IHeroPositionBubble
{
    void Setup(string heroId, UserFormationPosition? userFormationPosition);
}

/// <summary>
/// The hero status panel: the special bond with the icons of what it asks for, the ordinary bonds with their
/// relation heroes, the campsite bonus and, where the template has it, the stat block with the hero's power.
/// </summary>
public partial class HeroStatusInfo : Component
{
    public static readonly Color BondOn = new(0x00, 0x99, 0xF1), BondOff = new(0x55, 0x63, 0x7C);

    readonly CampsiteManager? campsiteManager;
    readonly UserHeroManager heroManager;
    readonly HeroKizunaSettingManager heroKizunaSettingManager;
    readonly HeroHeroSpecialKizunaSettingManager heroSpecialKizunaSettingManager;
    readonly HeroSettingManager heroSettingManager;
    readonly IServiceProvider diContainer;
    readonly UserFormationManager userFormationManager;
    readonly HeroStatManager statManager;
    readonly TotlePowerManager totlePowerManager;
    public readonly UIManager uIManager;
    public readonly List<Node> listGo = new();
    public string? heroId;
    public UserFormationPositionGrade? userFormationPositionGrade;
    public UserFormationPosition? userFormationPosition;
    public readonly HeroStatsInfoKizuna heroStatsInfoKizuna = new();
    public HeroStatInfoBase? heroStat;
    public Text? campsiteBonus;

    public HeroStatusInfo(UIManager uIManager, IServiceProvider diContainer, UserHeroManager heroManager, HeroKizunaSettingManager heroKizunaSettingManager,
        HeroHeroSpecialKizunaSettingManager heroSpecialKizunaSettingManager, HeroSettingManager heroSettingManager, UserFormationManager userFormationManager,
        HeroStatManager statManager, TotlePowerManager totlePowerManager, CampsiteManager? campsiteManager = null)
    {
        this.statManager = statManager;
        this.totlePowerManager = totlePowerManager;
        this.uIManager = uIManager;
        this.diContainer = diContainer;
        this.heroManager = heroManager;
        this.heroKizunaSettingManager = heroKizunaSettingManager;
        this.heroSpecialKizunaSettingManager = heroSpecialKizunaSettingManager;
        this.heroSettingManager = heroSettingManager;
        this.userFormationManager = userFormationManager;
        this.campsiteManager = campsiteManager;
    }

    protected override void Start()
    {
        foreach (var go in listGo) go.SetActive(true);
        StartRoutine(RebuildLayouts());
    }

    IEnumerator RebuildLayouts()
    {
        foreach (var go in listGo)
        {
            yield return null;
            LayoutRebuilder.ForceRebuild(go);
        }
    }

    public void Setup(string heroId, UserFormationPosition? userFormationPosition)
    {
        this.heroId = heroId;
        this.userFormationPosition = userFormationPosition;
        userFormationPositionGrade = userFormationPosition?.positionGrade;
        heroStatsInfoKizuna.SetupKizuna(this, heroId);
        SetupCampsite();
        if (listGo.Count > 0 && listGo[0].Parent is { } parent) LayoutRebuilder.ForceRebuild(parent);
    }

    public void SetupCampsite()
    {
        if (campsiteBonus == null) return;
        var hero = heroManager.GetUserHero(heroId);
        var bonus = hero == null || campsiteManager == null ? 0 : campsiteManager.GetBonusSetting(hero)?.bonusValue ?? 0;
        campsiteBonus.Value = Localization.Format("CampsiteBonusStatFormat", bonus);
    }

    // ---------------- the bubbles ----------------

    T? Open<T>(string id) where T : class => uIManager.ShowPopup<T>(id);

    public void OnClickHeroStateInfoBubble() => Open<IHeroPositionBubble>(InjectedObjectID.HeroStateInfoBubble)?.Setup(heroId ?? "", userFormationPosition);
    public void OnClickHeroAdvancedTalentBubble() => Open<IHeroGradeBubble>(InjectedObjectID.HeroAdvancedTalentBubble)?.Setup(heroId ?? "", userFormationPositionGrade);
    public void OnClickHeroKizunaBubble() => Open<IHeroGradeBubble>(InjectedObjectID.HeroKizunaBubble)?.Setup(heroId ?? "", userFormationPositionGrade);
    public void OnClickHeroInfoPotentialPopup() => Open<IHeroGradeBubble>(InjectedObjectID.HeroInfoPotentialPopup)?.Setup(heroId ?? "", userFormationPositionGrade);
    public void OnClickHeroStationBuffBubblePopup() => Open<IHeroIdBubble>(InjectedObjectID.HeroStationBuffBubble)?.Setup(heroId ?? "");
    public void OnClickHeroISkillInfoPopup() => Open<PopupContainer>(InjectedObjectID.HeroISkillInfoPopup);
    public void OnClickHeroNormalAttackBubble() => Open<IHeroIdBubble>(InjectedObjectID.HeroNormalAttackBubble)?.Setup(heroId ?? "");
    public void OnClickHeroHolyAttackBubble() => Open<IHeroIdBubble>(InjectedObjectID.HeroHolyAttackBubble)?.Setup(heroId ?? "");
    public void OnClickHeroPassiveBubble() => Open<IHeroIdBubble>(InjectedObjectID.HeroPassiveBubble)?.Setup(heroId ?? "");
    public void OnClickHeroAwakeSkillBubble() => Open<IHeroIdBubble>(InjectedObjectID.HeroAwakeSkillBubble)?.Setup(heroId ?? "");

    // ---------------- the relation icons ----------------

    /// <summary>One icon of a special bond: what it shows and whether it is lit.</summary>
    public readonly record struct BondIcon(HeroKizunaType Kind, int Value, string? HeroId, bool Active);

    /// <summary>
    /// The icons of a special bond row: one per hero, camp, class or gender it asks for. Counted kinds light their
    /// first icons up to the formation's count, and only for a position's panel; the hero kind follows the formation.
    /// </summary>
    public static List<BondIcon> RelationIcons(HeroSpecialKizunaSetting row, HeroSetting? owner, bool hasGrade, UserHeroManager heroes)
    {
        var icons = new List<BondIcon>();
        var kind = row.heroRelationType;
        if (kind == HeroKizunaType.HERO)
        {
            icons.Add(new BondIcon(kind, 0, row.relationValue, heroes.GetSpKizunaActive(row)));
            return icons;
        }
        if (!int.TryParse(row.relationValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0) return icons;
        if (!Enum.IsDefined(kind)) return icons;
        var count = hasGrade ? heroes.GetSpKizunaActiveCount(row) : 0;
        if (kind is HeroKizunaType.DIFF_CAMPSITE or HeroKizunaType.DIFF_HERO_TYPE)
        {
            var own = kind == HeroKizunaType.DIFF_CAMPSITE ? (int?)owner?.campsite : (int?)owner?.heroType;
            for (var v = 0; v <= n; v++)
            {
                if (v == own) continue;
                icons.Add(new BondIcon(kind, v, null, hasGrade && icons.Count < count));
            }
            return icons;
        }
        for (var j = 0; j < n; j++) icons.Add(new BondIcon(kind, j, null, hasGrade && j < count));
        return icons;
    }

    /// <summary>The bond block's widgets.</summary>
    public sealed class HeroStatsInfoKizuna
    {
        public HeroStatusInfo? heroStatusInfo;
        public Text? kizunaName, spkizunaDesc;
        public UiTemplate? HeroIcon, kizunaPrefab;
        public HeroIconController? selfIcon;
        public Node? kizunaTF, spkizunaTF;

        public void SetupKizuna(HeroStatusInfo panel, string heroId)
        {
            heroStatusInfo = panel;
            if (spkizunaTF != null)
                foreach (var child in spkizunaTF.Children.ToArray())
                    if (child != selfIcon?.Node) child.DestroyNow();
            if (kizunaTF != null) foreach (var child in kizunaTF.Children.ToArray()) child.DestroyNow();
            // A hero without a special bond has no texts for it: the block stays empty rather than show the keys.
            var hasSpecial = panel.heroSpecialKizunaSettingManager.settingDic.ContainsKey(heroId);
            if (kizunaName != null) kizunaName.Value = hasSpecial ? HeroUtility.GetSpKizunaName(heroId) : "";
            selfIcon?.Setup(panel.heroManager.GetUserHero(heroId), 0.8f, 0.8f, true);
            if (spkizunaDesc != null) spkizunaDesc.Value = hasSpecial ? HeroUtility.GetSpKizunaDesc(heroId) : "";
            var owner = panel.heroSettingManager.GetSetting(heroId);
            if (panel.heroSpecialKizunaSettingManager.settingDic.TryGetValue(heroId, out var rows) && spkizunaTF != null && HeroIcon != null)
                foreach (var row in rows)
                    foreach (var bond in RelationIcons(row, owner, panel.userFormationPositionGrade != null, panel.heroManager))
                    {
                        var icon = HeroIcon.Instantiate(panel.diContainer, spkizunaTF).GetComponent<HeroIconController>();
                        if (icon == null) continue;
                        ShowBond(icon, bond, panel);
                    }
            if (panel.heroKizunaSettingManager.settingDic.TryGetValue(heroId, out var bonds) && kizunaTF != null && kizunaPrefab != null)
                foreach (var row in bonds.Values)
                {
                    var cell = kizunaPrefab.Instantiate(panel.diContainer, kizunaTF).GetComponent<HeroActiveKizunaCell>();
                    if (cell == null) continue;
                    cell.Node.SetActive(true);
                    var active = panel.heroManager.IsUserHeroUnlocked(row.relationHeroId);
                    if (cell.content != null)
                    {
                        var key = $"{heroId}_kizuna_{row.relationHeroId}_name";
                        cell.content.Value = Localization.Exists(key) ? HeroUtility.GetKizunaName(heroId, row.relationHeroId ?? "") : row.name ?? key;
                        cell.content.Color = active ? BondOn : BondOff;
                    }
                    if (cell.Image != null) cell.Image.Color = active ? BondOn : BondOff;
                }
        }

        static void ShowBond(HeroIconController icon, BondIcon bond, HeroStatusInfo panel)
        {
            switch (bond.Kind)
            {
                case HeroKizunaType.HERO:
                    var rarity = panel.heroSettingManager.GetSetting(bond.HeroId ?? "")?.rarity ?? HeroRarity.R;
                    icon.SetupAvatar(bond.HeroId ?? "", bond.Active, 0, rarity, 0, 0.8f, 0.8f, true);
                    break;
                case HeroKizunaType.DIFF_CAMPSITE:
                    icon.SetupAvatar((Campsite)bond.Value, bond.Active, 0.8f, 0.8f, true);
                    break;
                case HeroKizunaType.DIFF_HERO_TYPE:
                    icon.SetupAvatar((HeroType)bond.Value, bond.Active, 0.8f, 0.8f, true);
                    break;
                case HeroKizunaType.OLYMPUS or HeroKizunaType.OCEAN or HeroKizunaType.THEBES or HeroKizunaType.UNDERWORLD:
                    icon.SetupAvatar(Enum.Parse<Campsite>(bond.Kind.ToString()), bond.Active, 0.8f, 0.8f, true);
                    break;
                case HeroKizunaType.TANK or HeroKizunaType.SUPPORT or HeroKizunaType.WARRIOR or HeroKizunaType.RANGER:
                    icon.SetupAvatar(Enum.Parse<HeroType>(bond.Kind.ToString()), bond.Active, 0.8f, 0.8f, true);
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
        /// The panel's hero as it stands in the current formation (or at level 1 and talent 0 when it is not in it):
        /// its four stats, its class and its battle power.
        /// </summary>
        public void Setup()
        {
            if (heroStatusInfo is not { heroId: { } id } panel) return;
            var position = panel.userFormationManager.curFormationPostion.Values.FirstOrDefault(p => p?.heroId == id)
                ?? new UserFormationPosition { heroId = id, positionGrade = new UserFormationPositionGrade { heroLevel = 1, heroTalent = 0, heroLevelExp = 0 } };
            var stats = panel.statManager.GetStatDic(position).statDic;
            StatType[] types = [StatType.HP, StatType.ATK, StatType.PHY_DEF, StatType.MAG_DEF];
            for (var i = 0; i < Math.Min(types.Length, heroStatList.Count); i++)
                if (stats.TryGetValue(types[i], out var value)) heroStatList[i].Setup(types[i], value);
            if (panel.heroSettingManager.GetSetting(id) is { } hero)
            {
                if (type != null) type.Value = Localization.Get(hero.heroType.ToString());
                HeroUtility.LoadHeroTypeImageFromFile(hero.heroType, typeIcon, false);
            }
            if (power != null) power.Value = panel.totlePowerManager.GetHeroPowerSimplify(position);
        }

        public void SetHeroId(string id)
        {
            if (heroStatusInfo != null) heroStatusInfo.heroId = id;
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

public partial class HeroStatusInfo
{
    /// <summary>
    /// The panel: the special bond (name, the hero and the icons it asks for, its text), the ordinary bonds and the
    /// campsite bonus, in a column <paramref name="width"/> wide.
    /// </summary>
    public static Node Build(TemplateContext ctx, float width)
    {
        var root = UI.Column("HeroStatusInfo", spacing: 10, alignment: TextAnchor.UpperCenter).Size(width, 0).Fit(FitMode.Unconstrained, FitMode.PreferredSize).Node;
        var panel = ctx.Add<HeroStatusInfo>(root);
        var k = panel.heroStatsInfoKizuna;

        var special = Themed.Panel("SpecialBond", PanelStyle.Card).Size(width, 212).Under(root).Node;
        panel.listGo.Add(special);
        k.kizunaName = Themed.Label("KizunaName", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(40).Pos(0, -8)
            .InsetX(18, 120).Under(special).Node.GetComponent<Text>();
        k.kizunaName!.Color = UiTheme.Colors.GoldLight;
        var info = FormationButton(special, "KizunaInfo", "?");
        info.AnchorMin = info.AnchorMax = info.Pivot = new System.Numerics.Vector2(1, 1);
        info.AnchoredPosition = new System.Numerics.Vector2(-12, -8);
        Clicks.Bind(info, panel.OnClickHeroKizunaBubble, panel);
        var icons = UI.Row("SpKizunaTF", spacing: 6, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(100).InsetX(14, 14).Pos(0, -62)
            .Under(special).Node;
        k.spkizunaTF = icons;
        k.HeroIcon = ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.HeroIconController);
        if (k.HeroIcon != null)
        {
            var self = k.HeroIcon.Instantiate(ctx.Services, icons);
            self.Name = "SelfIcon";
            k.selfIcon = self.GetComponent<HeroIconController>();
        }
        k.spkizunaDesc = Themed.Label("SpKizunaDesc", "", TextRole.Secondary, TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(44).InsetX(18, 18)
            .Pos(0, 6).Under(special).Node.GetComponent<Text>();
        k.spkizunaDesc!.BestFit = true;
        k.spkizunaDesc.MinSize = 12;
        k.spkizunaDesc.MaxSize = UiTheme.TextSize.Small;

        var bonds = Themed.Panel("Bonds", PanelStyle.Card).Size(width, 124).Under(root).Node;
        panel.listGo.Add(bonds);
        Themed.Label("BondsCaption", Localization.Get("HeroStatusInfo_Kizuna"), TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Height(34).InsetX(18, 18).Pos(0, -6).Under(bonds).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
        k.kizunaTF = UI.Grid("KizunaTF", new System.Numerics.Vector2((width - 48) / 2, 36), new System.Numerics.Vector2(12, 6), columns: 2)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(80).InsetX(18, 18).Pos(0, -40).Under(bonds).Node;
        k.kizunaPrefab = new UiTemplate("HeroActiveKizunaCell", c =>
        {
            var cell = UI.Node("HeroActiveKizunaCell").Size(200, 36).Node;
            var bond = cell.AddComponent<HeroActiveKizunaCell>();
            bond.Image = Themed.Image("Image", new MaskArt(MaskShape.Diamond, Color.White)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(16, 16).Under(cell).Node.GetComponent<ThemedImage>();
            bond.content = Themed.Label("Content", "", TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(24, 0, 0, 0).Under(cell).Node.GetComponent<Text>();
            bond.content!.BestFit = true;
            bond.content.MinSize = 12;
            bond.content.MaxSize = UiTheme.TextSize.Body;
            return cell;
        });

        var camp = Themed.Panel("Campsite", PanelStyle.Card).Size(width, 60).Under(root).Node;
        panel.listGo.Add(camp);
        Themed.Label("CampsiteCaption", Localization.Get("HeroStatusInfo_Campsite"), TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(18, 0, width / 2, 0)
            .Under(camp).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
        panel.campsiteBonus = Themed.Label("CampsiteBonus", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Stretch(width / 2, 0, 70, 0).Under(camp).Node.GetComponent<Text>();
        var buff = FormationButton(camp, "StationBuff", "?");
        buff.AnchorMin = buff.AnchorMax = buff.Pivot = new System.Numerics.Vector2(1, 0.5f);
        buff.AnchoredPosition = new System.Numerics.Vector2(-12, 0);
        Clicks.Bind(buff, panel.OnClickHeroStationBuffBubblePopup, panel);
        return root;
    }

    static Node FormationButton(Node parent, string name, string glyph)
    {
        var b = Themed.Button(name, ButtonStyle.Close).Size(40, 40).Under(parent).Node;
        var image = b.GetComponent<ThemedImage>()!;
        image.RaycastTarget = true;
        Themed.Label("Label", glyph, TextRole.ButtonLabel).Fill().Under(b);
        b.AddComponent(new CommonButton { scaler = true, image = image });
        return b;
    }
}
