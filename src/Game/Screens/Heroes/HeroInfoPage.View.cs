using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes;

// The hero info page's tree, back to front: the backdrop in the hero's camp colour, the figure (its placeholder,
// the figure's parent and the touch area over it), the name plate, the tab bar on the left, the panel of the
// sub-pages across the lower part, and the header.
public sealed partial class HeroInfoPage
{
    public const float PanelHeight = 640;

    /// <summary>The labels of the seven tab cells, in cell order (cell 1 stays hidden: cells 4 to 6 stand for it).</summary>
    static readonly (string key, string fallback)[] TabLabels =
    [
        ("HeroInfoPage_Tab_Info", "資訊"), ("HeroInfoPage_Tab_Training", "培養"), ("HeroInfoPage_Tab_Skin", "造型"), ("HeroInfoPage_Tab_Story", "傳記"),
        ("HeroInfoPage_Tab_Awakening", "覺醒"), ("HeroInfoPage_Tab_StarUp", "升星"), ("HeroInfoPage_Tab_RarityUp", "升階"),
    ];

    /// <summary>The order the cells stand in the bar: info, the training form, skin, story.</summary>
    static readonly int[] TabOrder = [0, 1, AwakeningCell, StarUpCell, RarityUpCell, 2, 3];

    public static Node Build(TemplateContext ctx)
    {
        var root = HeroUi.PageRoot(nameof(HeroInfoPage), out var backdrop);
        var page = ctx.Add<HeroInfoPage>(root);
        page.backdrop = backdrop;

        // The figure: its placeholder glow until it loads, the parent it stands in, the touch area over it.
        page.heroSpineBg = Themed.Image("HeroSpineBg", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Top).Pos(70, -380).Size(520, 640)
            .Under(root).Node;
        page.heroBgSpineParent = UI.Node("HeroBgSpineParent").Anchor(AnchorPreset.Top).Pos(70, -390).Size(0, 0).Under(root).Node;
        var pet = Themed.Image("PetBg", null, raycast: true).Anchor(AnchorPreset.Top).Pos(70, -380).Size(400, 540).Under(root).Node;
        pet.GetComponent<ThemedImage>()!.Color = Color.Clear;
        Clicks.Bind(pet, page.OnClickPetBg, page);

        NamePlate(page, root);

        var panel = Themed.Panel("SubPagePanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 0).Height(PanelHeight).Under(root).Node;
        panel.GetComponent<ThemedImage>()!.Art = new PanelArt(UiTheme.Style(PanelStyle.Dark) with
        {
            Top = UiTheme.Colors.PanelTop.WithAlpha(0.92f), Bottom = UiTheme.Colors.NightDeep.WithAlpha(0.97f), Radius = 26,
        });
        panel.GetComponent<ThemedImage>()!.RaycastTarget = true;
        page.pageContainer = UI.Node("PageContainer").Fill().Stretch(128, 12, 12, 14).Under(panel).Node;
        BuildLeftBar(page, root);

        var enlarge = HeroUi.Button("EnlargeButton", HeroUi.Text("HeroInfoPage_Enlarge", "放大"), ButtonStyle.Close, 72, 72, UiTheme.TextSize.Small).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-20, -118).Under(root).Node;
        Clicks.Bind(enlarge, page.OnClickEnlargeButton, page);

        HeroUi.Header(root, HeroUi.Text("HeroInfoPage_Title", "英雄資訊"), page);
        BakedArt.BakePanels(root);
        return root;
    }

    static void NamePlate(HeroInfoPage page, Node root)
    {
        var plate = UI.Node("NamePlate").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -112).Size(420, 170).Under(root).Node;
        page.heroName = HeroUi.Fit(Themed.Label("HeroName", "", TextRole.Display, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(56)
            .Under(plate).Node.GetComponent<Text>()!, UiTheme.TextSize.Title, 20);
        var badges = UI.Row("Badges", spacing: 10, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -62).Height(48)
            .Under(plate).Node;
        page.rare = Themed.Image("Rare").Size(84, 40).Under(badges).Node.GetComponent<ThemedImage>();
        page.campsite = Themed.Image("Campsite").Size(44, 44).Under(badges).Node.GetComponent<ThemedImage>();
        var owned = Themed.Panel("OwnedMark", PanelStyle.Header).Size(96, 34).Under(badges).Node;
        HeroUi.Fit(Themed.Label("Label", HeroUi.Text("HeroInfoPage_Owned", "已擁有"), TextRole.ButtonLabelOnGold).Fill().Under(owned).Node.GetComponent<Text>()!, UiTheme.TextSize.Small);
        page.unlockedHeroUIs.Add(owned);
        var stars = HeroStarListBase.Build(7, 30);
        stars.Name = "HeroStar";
        stars.AnchorMin = stars.AnchorMax = stars.Pivot = new Vector2(0, 1);
        stars.AnchoredPosition = new Vector2(0, -118);
        stars.SetParent(plate);
        page.heroStar = stars.GetComponent<HeroStarListBase>();
    }

    static void BuildLeftBar(HeroInfoPage page, Node root)
    {
        var column = UI.Column("LeftBar", spacing: 10, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(14, 40)
            .Size(104, PanelHeight - 80).Under(root).Node;
        var bar = column.AddComponent(new TabBar());
        var cells = new TabBarCell[TabLabels.Length];
        foreach (var i in TabOrder)
        {
            var (key, fallback) = TabLabels[i];
            var node = UI.Node("Tab" + i).Size(104, 84).Under(column).Node;
            var cell = node.AddComponent(new TabBarCell { isChangeImage = true, selectedColor = UiTheme.Colors.TextOnGold, normalColor = UiTheme.Colors.TextSecondary });
            cell.normalImage = Themed.Panel("NormalImage", PanelStyle.Card).Fill().Under(node).Node;
            cell.seletedImage = Themed.Panel("SelectedImage", PanelStyle.Header).Fill().Active(false).Under(node).Node;
            cell.normalImage.GetComponent<ThemedImage>()!.RaycastTarget = true;
            cell.seletedImage.GetComponent<ThemedImage>()!.RaycastTarget = true;
            cell.text = HeroUi.Fit(Themed.Label("Label", HeroUi.Text(key, fallback), TextRole.Body).Fill().Under(node).Node.GetComponent<Text>()!, UiTheme.TextSize.Body);
            cells[i] = cell;
        }
        bar.cells.AddRange(cells);
        foreach (var cell in cells) cell.SetupEditor(bar);
        // The three training forms open the training sub-page; the training cell itself is reached by a set-up only.
        foreach (var i in new[] { AwakeningCell, StarUpCell, RarityUpCell }) cells[i].index = (int)HeroInfoPageSubPage.Training;
        cells[(int)HeroInfoPageSubPage.Training].Node.SetActive(false);
        bar.curTabbar = new ReactiveProperty<TabBarCell?>(cells[0]);
        page.leftBar = bar;
    }
}
