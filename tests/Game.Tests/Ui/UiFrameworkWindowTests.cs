/*
 * Builds a ranking page and a popup from code, then drives them through a host that draws with the
 * window fixture's renderer and saves a picture of each stage. The static build methods make the
 * node trees and are registered as templates, and the host creates page and popup by those string
 * keys. The page fills its list only once it is shown, fetching its row template by key, so the
 * row must be registered as well. The test's steps build on each other: the popup opens over the
 * page that was just clicked and dragged.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Ui;

/// <summary>A page with a tab bar and a recycling list, built as screens build theirs.</summary>
public sealed class ShowcasePage(UIManager ui, IServiceProvider services) : PageContainer(ui)
{
    public TabBar? tabBar;
    public UIScrollModule? list;

    public static Node Build(TemplateContext ctx)
    {
        Node root = Themed.Panel("ShowcasePage", PanelStyle.Dark).Stretch();
        var page = ctx.Add<ShowcasePage>(root);
        page.pageSignature = PageSignature.MainRankingPage;
        Themed.Label("titleText", "排行榜", TextRole.Title).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(90).Pos(0, -20).Under(root);

        Node tabs = UI.Node("tabBar").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(80).Pos(0, -120).Under(root);
        var bar = tabs.AddComponent(new TabBar());
        string[] names = ["等級", "戰力", "寵物"];
        for (int i = 0; i < names.Length; i++)
        {
            // The centres fall at -220, 0 and 220, so tabs 200 wide stand 20 apart.
            var tab = Themed.Button("tab" + i, ButtonStyle.Secondary).Anchor(AnchorPreset.Center).Size(200, 70).Pos(-220 + 220 * i, 0).Under(tabs);
            var selected = Themed.Panel("Selected", PanelStyle.Header).Fill().Under(tab.Node).Node;
            var label = Themed.Label("label", names[i], TextRole.ButtonLabel).Fill().Under(tab.Node).Node.GetComponent<Text>();
            var cell = tab.Node.AddComponent(new TabBarCell { seletedImage = selected, text = label });
            bar.cells.Add(cell);
        }
        // Runs after the loop so that each cell is handed a bar that already holds all three.
        foreach (var c in bar.cells) c.SetupEditor(bar);
        page.tabBar = bar;

        var list = UIScrollModule.Build(ctx, "rankingList", new Vector2(660, 980), new Vector2(640, 110), new Vector2(0, 10), new Padding(10, 10, 10, 10));
        // Anchors and pivot both sit at the bottom centre, so the position below lifts the list's
        // lower edge 30 above the page's.
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 0);
        list.Node.Pivot = new Vector2(0.5f, 0);
        list.Node.AnchoredPosition = new Vector2(0, 30);
        list.Node.SetParent(root);
        page.list = list;
        return root;
    }

    public override void OnPageShown()
    {
        // Rows already present mean the page was shown before, so showing it again does not fill
        // the list twice.
        if (list == null || list.objectList.Count > 0) return;
        var cell = services.GetRequiredKeyedService<UiTemplate>("ShowcaseCell");
        list.SetData(8, cell, Enumerable.Range(1, 3000).Select(i => (object?)i).ToList(), (go, data) =>
        {
            // The ranks were boxed as object for SetData, so this cast must name the same type,
            // int.
            var rank = (int)data!;
            go.Find("rank")!.GetComponent<Text>()!.Value = rank.ToString();
            // The name is worked out from the rank alone, so pictures repeat from run to run: rank
            // 1 gives 7919, rank 13 gives 102947 % 100000 = 2947.
            go.Find("name")!.GetComponent<Text>()!.Value = $"冒險者 {rank * 7919 % 100000}";
        });
    }

    /// <summary>
    /// The child names "rank" and "name" are what the fill callback in OnPageShown looks up;
    /// renaming one here makes its Find fail there.
    /// </summary>
    public static Node BuildCell(TemplateContext ctx) =>
        Themed.Panel("RankCell", PanelStyle.Card).Size(640, 110).Children(
            Themed.Label("rank", "", TextRole.Number).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, 0).Size(100, 80),
            Themed.Label("name", "", TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(140, 0, 20, 0));
}

public sealed class ShowcasePopup(IServiceProvider sp) : PopupContainer(sp)
{
    public static Node Build(TemplateContext ctx)
    {
        Node root = Themed.Panel("ShowcasePopup", PanelStyle.Light).Size(560, 420);
        ctx.Add<ShowcasePopup>(root);
        var title = Themed.Panel("titleBar", PanelStyle.Header).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(70).Pos(0, -16).Stretch(30, 0, 30, 0).Under(root);
        // These assignments have the last word over the chain above. With the anchors spanning the
        // root's width, a SizeDelta of -60 gives a bar 560 - 60 = 500 wide.
        title.Node.AnchorMin = new Vector2(0, 1);
        title.Node.AnchorMax = new Vector2(1, 1);
        title.Node.Pivot = new Vector2(0.5f, 1);
        title.Node.SizeDelta = new Vector2(-60, 70);
        title.Node.AnchoredPosition = new Vector2(0, -16);
        Themed.Label("titleText", "獎勵說明", TextRole.Heading).Fill().Under(title.Node);
        Themed.Label("content", "每週依排名發放獎勵。", TextRole.BodyOnLight).Fill().Stretch(40, 120, 40, 100).Under(root);
        var ok = Themed.Button("closeButton", ButtonStyle.Primary).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Size(220, 76).Pos(0, 30).Under(root);
        Themed.Label("label", "確定", TextRole.ButtonLabel).Fill().Under(ok.Node);
        return root;
    }
}

/// <summary>
/// The collection shares one window fixture among its test classes, and xUnit does not run tests of
/// the same collection in parallel.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class UiFrameworkWindowTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void A_page_with_tabs_and_a_list_under_a_blurred_popup()
    {
        using var host = new ScreenHost(o =>
        {
            o.Template("ShowcasePage", ShowcasePage.Build);
            o.Template("ShowcaseCell", ShowcasePage.BuildCell);
            o.Template("ShowcasePopup", ShowcasePopup.Build);
        }, window.Renderer);
        var page = host.Push<ShowcasePage>("ShowcasePage", rootPage: true);
        host.RunFrames(3);
        host.Click(page.tabBar!.cells[1].Node);
        host.Driver.Drag(page.list!.Node, new Vector2(0, -600), steps: 20);
        host.RunSeconds(0.5f);
        Assert.True(page.list.n > 0);

        var dir = SheetFolder.For("uifw");
        // Only the file's existence is asserted; what the picture shows is left to whoever looks
        // at it.
        Assert.True(File.Exists(host.Screenshot(Path.Combine(dir, "page-tabs-list.png"))));

        host.ShowPopup<ShowcasePopup>("ShowcasePopup");
        host.RunSeconds(0.3f);
        Assert.True(host.UIManager.blurFeature!.Active);

        var shot = host.Screenshot(Path.Combine(dir, "page-tabs-list-popup-blur.png"));
        Assert.True(File.Exists(shot));
    }
}
