/*
 * Shows the outcome of a promotion as a popup. Build lays out the tree and hands the popup its
 * widgets, then Setup fills them from the hero's records before and after and starts loading the
 * figure. The load and the popup's fade-in can finish in either order: _figureNode and _opened
 * record which has happened, and whichever comes second starts the figure's fade. Once the fade
 * time has passed, Opening calls OnStartAnimation, which also flies in a star row that Setup hid.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes;

/// <summary>
/// The result of a promotion: the hero's figure, its star row (when the star and awakening stayed), the four main
/// stats before and after, and the passive skill of its star. Shared by the training sub-page and the formation
/// level-up page.
/// </summary>
public partial class HeroRarePromoteSuccessBubble : PopupContainer
{
    public readonly HeroSettingManager settingManager;
    readonly HeroStatManager statManager;
    readonly IHeroSpines heroSpines;
    public Node? heroTf;
    /// <summary>Where the stat-gain overlay of the promotion rises.</summary>
    public Node? gainAnchor;
    public HeroStarListBase? heroStar;
    public readonly List<Text> curstat = new(), newstat = new();
    public Text? skillName;
    public Image? skillicon;
    /// <summary>
    /// Holds the running figure load. Assigning a new subscription disposes the one before it, so a
    /// repeated Setup cancels a load that is still pending.
    /// </summary>
    readonly SerialDisposable _figure = new();
    /// <summary>
    /// Null until the load delivers; FadeInFigure does nothing before that.
    /// </summary>
    Node? _figureNode;
    bool _opened;

    public HeroRarePromoteSuccessBubble(IServiceProvider diContainer, HeroSettingManager settingManager, HeroStatManager statManager, IHeroSpines heroSpines)
        : base(diContainer)
    {
        this.settingManager = settingManager;
        this.statManager = statManager;
        this.heroSpines = heroSpines;
    }

    protected override void Start()
    {
        base.Start();
        // Ties the load to this component, so a pending one is dropped when the component goes.
        _figure.AddTo(this);
        StartRoutine(Opening());
    }

    // The template's opening: once the popup has faded in, the figure and the star row arrive.
    IEnumerator Opening()
    {
        yield return new WaitForSeconds(UIManager.PopupFadeTime);
        OnStartAnimation();
    }

    /// <summary>
    /// Takes the hero as it stood before the promotion and as it stands after. It has to run before
    /// Opening's wait ends: a star row hidden here is only shown again by OnStartAnimation.
    /// </summary>
    public void Setup(UserHero curHero, UserHero userHero)
    {
        var heroId = curHero.heroId ?? "";
        if (heroTf != null)
            _figure.Disposable = heroSpines.LoadBackground(heroId, 1, "0").Take(1).Subscribe(figure =>
            {
                // The load may deliver after the popup is gone. The figure has not been parented
                // under the popup yet, so it would not go down with it and is destroyed here.
                if (IsRemoved || heroTf.IsDestroyed)
                {
                    figure.Destroy();
                    return;
                }
                figure.SetParent(heroTf);
                figure.LocalScale = new Vector2(0.5f, 0.5f);
                // The figure starts transparent and stays so until FadeInFigure, which runs at
                // once if the popup has already opened and otherwise from OnStartAnimation.
                UiFx.SetFadeAlpha(figure, 0);
                // Keeps the figure from catching taps; inactive graphics are included so that a
                // part switched on later does not catch them either.
                foreach (var g in figure.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
                _figureNode = figure;
                if (_opened) FadeInFigure();
            });
        // The row shows at once only if both values stayed. Going from star 3 to 4, or a change of
        // awakening alone, gives false and leaves the row hidden for its fly-in.
        var same = curHero.star == userHero.star && curHero.awakening == userHero.awakening;
        heroStar?.Node.SetActive(same);
        heroStar?.Setup(userHero);
        var before = statManager.GetStatDic(curHero);
        var after = statManager.GetStatDic(userHero);
        for (var i = 0; i < HeroStatManager.BaseStats.Length; i++)
        {
            // Labels are matched to stats by index, which works because Build adds one pair per
            // entry of BaseStats in the same order. The count checks let a layout with fewer
            // labels pass.
            var type = HeroStatManager.BaseStats[i];
            if (i < curstat.Count) curstat[i].Value = before.GetStat(type).ToString(CultureInfo.InvariantCulture);
            if (i < newstat.Count) newstat[i].Value = after.GetStat(type).ToString(CultureInfo.InvariantCulture);
        }
        // The passive is keyed by the new star less one: a hero promoted to star 4 shows passive
        // "3".
        var passive = (userHero.star - 1).ToString(CultureInfo.InvariantCulture);
        if (skillName != null) skillName.Value = HeroUtility.GetPassiveSkillName(heroId, passive);
        HeroUtility.LoadPassiveIcon(heroId, passive, skillicon);
        // The gain rises in the upper half, clear of the title ribbon, the stars and the stat panel.
        uiManager.ShowBattlePowerBar(HeroStatManager.Compare(after.statDic, before.statDic), parent: gainAnchor);
    }

    /// <summary>
    /// Called from both the load's callback and OnStartAnimation, so it must cope with a figure
    /// that has not arrived or is already destroyed.
    /// </summary>
    void FadeInFigure()
    {
        if (_figureNode != null && !_figureNode.IsDestroyed) UiFx.TweenFadeAlpha(_figureNode, 1, 0.4f, Utility.EaseInOutCurve);
    }

    /// <summary>The figure fades in; a star row that was hidden flies in star by star.</summary>
    public void OnStartAnimation()
    {
        // From here on, a figure that arrives late fades itself in from Setup's callback.
        _opened = true;
        FadeInFigure();
        // An active row is one that Setup left visible because nothing about it changed, so it
        // stays still. A second call also stops here, as the first one made the row active.
        if (heroStar == null || heroStar.Node.ActiveSelf) return;
        heroStar.Node.SetActive(true);
        for (var i = 0; i < heroStar.starList.Count; i++)
        {
            var star = heroStar.starList[i].Node;
            // Stars start a tenth of a second apart: the third (i = 2) waits 0.2 s and, with
            // tweens of 0.3 s, lands at 0.5 s.
            var delay = i * 0.1f;
            var group = star.GetOrAddComponent<FadeGroup>();
            // The starting pose is applied now, not when the delay ends; otherwise a waiting star
            // would stand in its place at full size before flying in.
            group.Alpha = 0;
            star.Rotation = 180;
            star.LocalScale = new Vector2(15, 15);
            star.GetTweens().To(() => group.Alpha, a => group.Alpha = a, 1f, 0.3f).SetDelay(delay).SetTarget(star);
            star.GetTweens().To(() => star.Rotation, r => star.Rotation = r, 0f, 0.3f).SetDelay(delay).SetTarget(star);
            star.ScaleTo(Vector2.One, 0.3f).SetDelay(delay);
        }
    }
}

public partial class HeroRarePromoteSuccessBubble
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(HeroRarePromoteSuccessBubble)).Fill().Node;
        var popup = ctx.Add<HeroRarePromoteSuccessBubble>(root);
        Themed.Image("Rays", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Pos(0, 250).Size(900, 900).Under(root);
        // A node of no size: it only marks the point the loaded figure hangs from.
        popup.heroTf = UI.Node("HeroTf").Anchor(AnchorPreset.Center).Pos(0, 260).Size(0, 0).Under(root).Node;
        popup.gainAnchor = UI.Node("GainAnchor").Anchor(AnchorPreset.Center).Pos(0, 330).Size(420, 60).Under(root).Node;

        var ribbon = Themed.Panel("TitleRibbon", PanelStyle.Header).Anchor(AnchorPreset.Center).Pos(0, -30).Size(420, 70).Under(root).Node;
        HeroUi.Fit(Themed.Label("Title", HeroUi.Text("HeroRarePromoteSuccessBubble_Title", "晉升成功"), TextRole.ButtonLabelOnGold).Fill().Under(ribbon).Node
            .GetComponent<Text>()!, UiTheme.TextSize.Title);
        var stars = HeroStarListBase.Build(7, 40);
        stars.Name = "HeroStar";
        stars.AnchorMin = stars.AnchorMax = new Vector2(0.5f, 0.5f);
        stars.AnchoredPosition = new Vector2(0, -100);
        stars.SetParent(root);
        popup.heroStar = stars.GetComponent<HeroStarListBase>();

        var panel = Themed.Panel("StatPanel", PanelStyle.Dark).Anchor(AnchorPreset.Center).Pos(0, -320).Size(560, 300).Under(root).Node;
        // The insets leave 560 - 30 - 30 = 500, the width of a row. Four rows of 40 with three
        // gaps of 6 need 178 of the 180 height.
        var column = UI.Column("Stats", spacing: 6, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -18).Height(180)
            .InsetX(30, 30).Under(panel).Node;
        // The order of this loop is what Setup relies on when it fills curstat and newstat by
        // index.
        foreach (var type in HeroStatManager.BaseStats)
        {
            var row = UI.Node(type.ToString()).Size(500, 40).Under(column).Node;
            // The side margins cut the 500 wide row into columns: name 0 to 140, old value 140 to
            // 280, arrow 290 to 330, new value from 350 on. Widening one means moving its
            // neighbours.
            Themed.Label("Name", Localization.Get(type.ToString()), TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(0, 0, 360, 0).Under(row);
            popup.curstat.Add(Themed.Label("Cur", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Stretch(140, 0, 220, 0).Under(row).Node.GetComponent<Text>()!);
            Themed.Label("Arrow", "➜", TextRole.Body).Fill().Stretch(290, 0, 170, 0).Under(row).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
            var next = Themed.Label("New", "", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(350, 0, 0, 0).Under(row).Node.GetComponent<Text>()!;
            next.Color = UiTheme.Colors.Positive;
            popup.newstat.Add(next);
        }
        // Sits below the stats: 18 + 180 from the top and 16 + 76 from the bottom use 290 of the
        // panel's 300, so an extra stat row needs a taller panel.
        var skill = UI.Node("Skill").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 16).Height(76).InsetX(30, 30).Under(panel).Node;
        popup.skillicon = Themed.Image("Skillicon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(70, 70).Under(skill).Node.GetComponent<ThemedImage>();
        Themed.Label("Caption", HeroUi.Text("HeroRarePromoteSuccessBubble_Skill", "解鎖技能"), TextRole.Caption, TextAnchor.UpperLeft).Fill().Stretch(84, 38, 0, 0)
            .Under(skill).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
        // The left margin of 84 clears the 70 wide icon; the caption above uses the same margin so
        // that both texts line up.
        popup.skillName = Themed.Label("SkillName", "", TextRole.Heading, TextAnchor.MiddleLeft).Fill().Stretch(84, 0, 0, 30).Under(skill).Node.GetComponent<Text>();
        Themed.Label("TapToClose", HeroUi.Text("HeroRarePromoteSuccessBubble_TapToClose", "點擊任意處關閉"), TextRole.Caption).Anchor(AnchorPreset.Center)
            .Pos(0, -510).Size(400, 40).Under(root);
        return root;
    }
}
