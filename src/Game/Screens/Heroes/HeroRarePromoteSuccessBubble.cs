using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation;
using Game.Screens.Formation.Widgets;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes;

/// <summary>
/// The result of a promotion: the hero's picture, its star row (when the star and awakening stayed), the four
/// main stats before and after, and the passive skill of its star.
/// </summary>
public partial class HeroRarePromoteSuccessBubble : PopupContainer
{
    public static readonly StatType[] Shown = [StatType.HP, StatType.ATK, StatType.PHY_DEF, StatType.MAG_DEF];

    public readonly HeroSettingManager? settingManager;
    readonly HeroStatManager statManager;
    public Node? heroTf;
    public ThemedImage? heroPortrait;
    public HeroStarListBase? heroStar;
    public readonly List<Text> curstat = new(), newstat = new();
    public Text? skillName;
    public Image? skillicon;
    readonly SerialDisposable _figure = new();

    public HeroRarePromoteSuccessBubble(IServiceProvider diContainer, HeroStatManager statManager, HeroSettingManager? settingManager = null) : base(diContainer)
    {
        this.statManager = statManager;
        this.settingManager = settingManager;
    }

    public void Setup(UserHero curHero, UserHero userHero)
    {
        var heroId = curHero.heroId ?? "";
        if (heroPortrait != null) heroPortrait.Art = FormationArt.HeroPicture(settingManager, heroId, userHero.heroRarity);
        if (heroTf != null && heroId.Length > 0 && AtlasManager.ResourcesOf(Node.Loop) is { } resources
            && HeroUtility.GetHeroBGSpinePath(heroId, 1, "0") is { Length: > 0 } path && resources.IsExistEx(Game.Core.Resources.ResourceManager.FullPath(path)))
            _figure.Disposable = HeroUtility.GetHeroBGSpineObject(heroId, 1, "0", heroTf, true, resources).Subscribe(figure =>
            {
                if (figure != null) figure.LocalScale = new Vector2(0.5f, 0.5f);
            }, e => Logger.Error("promotion picture: " + e.Message), _ => { });
        var same = curHero.star == userHero.star && curHero.awakening == userHero.awakening;
        heroStar?.Node.SetActive(same);
        heroStar?.Setup(userHero);
        if (!same) OnStartAnimation();
        var before = StatsOf(curHero);
        var after = StatsOf(userHero);
        for (var i = 0; i < Shown.Length; i++)
        {
            if (i < curstat.Count) curstat[i].Value = before.GetValueOrDefault(Shown[i]).ToString(CultureInfo.InvariantCulture);
            if (i < newstat.Count) newstat[i].Value = after.GetValueOrDefault(Shown[i]).ToString(CultureInfo.InvariantCulture);
        }
        var star = (userHero.star - 1).ToString(CultureInfo.InvariantCulture);
        if (skillName != null) skillName.Value = HeroUtility.GetPassiveSkillName(heroId, star);
        HeroUtility.LoadPassiveIcon(heroId, star, skillicon);
        uiManager.ShowBattlePowerBar(Gain(after, before));
    }

    /// <summary>The star row flies in star by star when it was hidden.</summary>
    public void OnStartAnimation()
    {
        if (heroStar == null || heroStar.Node.ActiveSelf) return;
        heroStar.Node.SetActive(true);
        for (var i = 0; i < heroStar.starList.Count; i++)
        {
            var star = heroStar.starList[i].Node;
            var group = star.GetOrAddComponent<FadeGroup>();
            group.Alpha = 0;
            star.Rotation = 180;
            star.LocalScale = new Vector2(15, 15);
            var delay = i * 0.1f;
            group.FadeTo(1, 0.3f).SetDelay(delay);
            star.RotateTo(0, 0.3f).SetDelay(delay);
            star.ScaleTo(Vector2.One, 0.3f).SetDelay(delay);
        }
    }

    Dictionary<StatType, float> StatsOf(UserHero hero) => statManager.GetStatDic(hero).statDic;

    static Dictionary<StatType, float> Gain(Dictionary<StatType, float> after, Dictionary<StatType, float> before) => HeroStatManager.Compare(after, before);

    protected override void OnDestroy()
    {
        _figure.Dispose();
        base.OnDestroy();
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(HeroRarePromoteSuccessBubble)).Fill().Node;
        var bubble = ctx.Add<HeroRarePromoteSuccessBubble>(root);
        var panel = Themed.Panel("Popup", PanelStyle.Dark).Anchor(AnchorPreset.Center).Size(600, 800).Under(root).Node;
        panel.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var ribbon = Themed.Panel("TitleRibbon", PanelStyle.Header).Anchor(AnchorPreset.Top).Pos(0, -6).Size(380, 62).Under(panel).Node;
        Themed.Label("Title", Localization.Get("HeroRarePromoteSuccessBubble_Title"), TextRole.ButtonLabelOnGold).Fill().Under(ribbon).Node.GetComponent<Text>()!.FontSize = UiTheme.TextSize.Heading;

        var stage = UI.Node("HeroStage").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -78).Size(320, 320).Under(panel).Node;
        Themed.Image("Halo", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(-60, -60, -60, -60).Under(stage);
        bubble.heroPortrait = Themed.Image("HeroPortrait").Fill().Under(stage).Node.GetComponent<ThemedImage>();
        bubble.heroTf = UI.Node("HeroTf").Fill().Under(stage).Node;

        var stars = HeroStarListBase.Build(7, 34);
        stars.Name = "HeroStar";
        stars.AnchorMin = stars.AnchorMax = new Vector2(0.5f, 1);
        stars.Pivot = new Vector2(0.5f, 1);
        stars.AnchoredPosition = new Vector2(0, -410);
        stars.SetParent(panel);
        bubble.heroStar = stars.GetComponent<HeroStarListBase>();

        FormationUi.StatChangeTable(panel, "StatTable", Shown, new Vector2(520, 196), bubble.curstat, bubble.newstat).AnchoredPosition = new Vector2(0, -460);

        var skill = Themed.Panel("Skill", PanelStyle.Card).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -670).Size(520, 96).Under(panel).Node;
        bubble.skillicon = Themed.Image("SkillIcon", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f), "技"))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(14, 0).Size(72, 72).Under(skill).Node.GetComponent<ThemedImage>();
        Themed.Label("SkillCaption", Localization.Get("HeroRarePromoteSuccessBubble_Skill"), TextRole.Caption, TextAnchor.UpperLeft).Fill().Stretch(100, 50, 16, 12).Under(skill);
        bubble.skillName = Themed.Label("SkillName", "", TextRole.Heading, TextAnchor.LowerLeft).Fill().Stretch(100, 12, 16, 40).Under(skill).Node.GetComponent<Text>();
        Themed.Label("Hint", Localization.Get("HeroRarePromoteSuccessBubble_TapToClose"), TextRole.Caption).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 1).Pos(0, -12).Size(400, 30).Under(panel);
        return root;
    }
}
