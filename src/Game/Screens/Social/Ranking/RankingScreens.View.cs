/*
 * Builds the ranking screens' node trees in code and connects them to the components that drive
 * them. A Build method makes its nodes, adds the component through the TemplateContext and writes
 * labels, images and templates into that component's fields, where its Start, Setup or data
 * methods later look for them. The board sub pages and their rows come from generic builders, so
 * boards differ by their type arguments, not by layout. Positions are offsets from the chosen
 * anchor, and a negative y goes down from a top edge.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Common.Ranking;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Social.Ranking;

// The ranking screens' trees: the top five as figures in two rows with the likes left and the two buttons, the
// catalog popup with its board beside it, the board's sub page with its rows and the player's own row, and the speech popup.
public sealed partial class MainRankingPage
{
    /// <summary>
    /// The page component is added before its children, because the cells and the two buttons are
    /// bound to it while they are built.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(MainRankingPage));
        var page = ctx.Add<MainRankingPage>(root);
        page.pageSignature = PageSignature.MainRankingPage;
        PageParts.Header(root, page, Localization.Get("MainRankingPage_Title", "排行榜"));
        // Rank 1 in the middle of the first row, 2 and 3 beside it; 4 and 5 below.
        (float x, float y, float h)[] places = [(0, -120, 520), (-232, -160, 480), (232, -160, 480), (-116, -660, 400), (116, -660, 400)];
        // Index i becomes rank i + 1, and ShowTopUsers hands users[i] to cell i, so the places
        // must stay in rank order. Anchor and pivot are both top centre: x is the card's middle, y
        // its top edge. Rank 1 runs from -120 to -640, ranks 2 and 3 from -160 to -640, so the
        // first row ends level and the second starts 20 lower. With cards 224 wide, centres 232
        // apart leave a gap of 8.
        page.topPlayerCells = places.Select((p, i) =>
        {
            var cell = MainRankingTopPlayerCell.Build(ctx, root, i + 1, p.h);
            cell.Node.AnchorMin = cell.Node.AnchorMax = cell.Node.Pivot = new Vector2(0.5f, 1);
            cell.Node.AnchoredPosition = new Vector2(p.x, p.y);
            // The cell passes its like taps to this page; without the link OnClickLike does
            // nothing.
            cell.page = page;
            return cell;
        }).ToArray();
        page.remainCountText = Themed.Label("RemainCountText", "", TextRole.Body).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 116).Size(600, 40).Under(root).Node.GetComponent<Text>();
        var ranking = SocialParts.Button(root, "RankingButton", Localization.Get("MainRankingPage_Boards", "排行榜單"), ButtonStyle.Primary, 260, 76, new Vector2(0.5f, 0), new Vector2(140, 24), page.OnClickRankingButton, page);
        var speech = SocialParts.Button(root, "SpeechEditButton", Localization.Get("MainRankingPage_Speech", "留言"), ButtonStyle.Secondary, 260, 76, new Vector2(0.5f, 0), new Vector2(-140, 24), page.OnClickSpeechEditButton, page);
        // Kept as a template, so the popup's tree is not part of the page; the page's Open shows
        // it on a tap.
        page.mainRankingPopup = SocialParts.Template(ctx, InjectedObjectID.MainRankingPopup, MainRankingPopup.Build);
        page.rankingSpeechEditPopup = SocialParts.Template(ctx, InjectedObjectID.RankingSpeechEditPopup, RankingSpeechEditPopup.Build);
        return root;
    }
}

public sealed partial class MainRankingTopPlayerCell
{
    /// <summary>About the height of a standing hero figure.</summary>
    const float ProfileFigureHeight = 260;

    /// <summary>
    /// Only the height differs between cards. The lower 180 is the info block, and the stage takes
    /// height - 190 starting 8 below the top: for 520 that is 8 + 330 + 180 = 518, which leaves 2
    /// between figure and texts.
    /// </summary>
    public static MainRankingTopPlayerCell Build(TemplateContext ctx, Node parent, int rank, float height)
    {
        const float Width = 224;
        var card = Themed.Panel("TopPlayerCell" + rank, PanelStyle.Card).Size(Width, height).Under(parent).Node;
        var cell = ctx.Add<MainRankingTopPlayerCell>(card);
        PopupParts.Tappable(card);
        Clicks.Bind(card, cell.OnClick, cell);
        var stage = UI.Node("CharacterStage").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -8).Height(height - 190).InsetX(8, 8).Clip().Under(card).Node;
        // A strip of no height near the stage's bottom. It is scaled about its own pivot, so the
        // point the figure hangs on stays put whatever the scale.
        var holder = UI.Node("CharacterHolder").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0.5f).Pos(0, 8).Size(Width - 16, 0).Under(stage).Node;
        // Fits the figure to the card, at most 1.5 times its size. Height 520 gives 300 / 260 =
        // 1.15, height 480 gives 1 and height 400 gives 0.69. The height must stay above 220, or
        // the scale falls to zero or below.
        var scale = Math.Min(1.5f, (height - 220) / ProfileFigureHeight);
        holder.LocalScale = new Vector2(scale, scale);
        cell.characterHolder = ctx.Add<HeroSpineLoader>(holder);
        // Ranks 1 to 3 get the gold, silver and bronze tones that the board rows use too; 4 and 5
        // take the panel's edge colour. The badge belongs to the place, so it is drawn even while
        // the cell has no player.
        Color medal = rank switch { 1 => UiTheme.Colors.Gold, 2 => new Color(200, 206, 220), 3 => new Color(196, 132, 76), _ => UiTheme.Colors.PanelEdge };
        Themed.Image("RankBadge", new EmblemArt(MaskShape.Shield, medal, UiTheme.Colors.Darker(medal, 0.5f), rank.ToString(CultureInfo.InvariantCulture)))
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(8, -8).Size(52, 58).Under(card);
        // Hidden until UpdateUserData finds a title level above 0.
        cell.playerRankTitle = Themed.Image("PlayerRankTitle").Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-8, -8).Size(48, 48).Active(false).Under(card).Node.GetComponent<Image>();
        var info = UI.Node("InfoGroup").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(180).Under(card).Node;
        cell.playerName = Themed.Label("PlayerName", "", TextRole.Heading).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, 0).Height(40).InsetX(8, 8).Under(info).Node.GetComponent<Text>();
        // A long name shrinks to fit its line, but not below size 14.
        cell.playerName!.BestFit = true;
        cell.playerName.MinSize = 14;
        cell.guildName = Themed.Label("GuildName", "", TextRole.Caption).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -40).Height(30).InsetX(8, 8).Under(info).Node.GetComponent<Text>();
        var power = UI.Node("PowerTextGroup").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -72).Height(34).InsetX(8, 8).Under(info).Node;
        Themed.Label("PowerCaption", Localization.Get("PlayerInfo_Power", "戰力"), TextRole.Caption, TextAnchor.MiddleLeft).Fill().Stretch(10, 0, 0, 0).Under(power);
        cell.powerText = Themed.Label("PowerText", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(0, 0, 10, 0).Under(power).Node.GetComponent<Text>();
        var like = PopupParts.Button("LikeButton", "", ButtonStyle.Confirm, Width - 40, 60);
        like.AnchorMin = like.AnchorMax = like.Pivot = new Vector2(0.5f, 0);
        like.AnchoredPosition = new Vector2(0, 14);
        like.SetParent(info);
        Themed.Image("Heart", new EmblemArt(MaskShape.Drop, UiTheme.Colors.Notice, UiTheme.Colors.Darker(UiTheme.Colors.Notice, 0.5f), "讚")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f)
            .Pos(14, 0).Size(40, 40).Under(like);
        // The like count is the button's own label, found by its node name. The button is
        // therefore made with an empty text, and renaming that node would make this line throw.
        cell.likeCount = like.Find("Label")!.GetComponent<Text>();
        Clicks.Bind(like, cell.OnClickLike, cell);
        return cell;
    }
}

public sealed partial class MainRankingPopup
{
    /// <summary>
    /// The catalog takes x 16 to 266 of the 690 wide panel and the board area 274 to 674, which
    /// leaves 8 between them. The board area's width of 400 has to match RankingSubPageViews.Width.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MainRankingPopup>(ctx, nameof(MainRankingPopup), 690, 1120, Localization.Get("MainRankingPopup_Title", "排行榜單"));
        var catalog = Themed.Panel("Catalog", PanelStyle.Inset).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(16, -60).Size(250, 1040).Under(panel).Node;
        popup.catalogScrollview = UI.Column("CatalogScrollview", spacing: 6, alignment: TextAnchor.UpperCenter).Fill().Stretch(5, 8, 5, 8).Under(catalog).Node;
        popup.catalogController = catalog.AddComponent(new CatalogController());
        // Setup of the popup makes one parent cell and its children from these two templates; if
        // either is null it builds nothing.
        popup.catalogParentCellPrefab = new UiTemplate(nameof(CatalogParentCell), CatalogParentCell.Build);
        popup.catalogChildCellPrefab = new UiTemplate(nameof(CatalogChildCell), CatalogChildCell.Build);
        popup.rankingPageCotainer = UI.Node("RankingPageCotainer").Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -60).Size(400, 1040).Under(panel).Node;
        return root;
    }
}

/// <summary>The trees of the board sub pages and their rows.</summary>
public static class RankingSubPageViews
{
    public const float Width = 400, RowHeight = 110;

    /// <summary>
    /// The constraints tie a page to the bar type it lists, so the list's rows and the player's own
    /// row come from the same BuildBar and are filled by the same code.
    /// </summary>
    public static Node BuildPage<TPage, TBar>(TemplateContext ctx, string name) where TPage : MainRankingSubPageBase<TBar> where TBar : SubRankingBar
    {
        Node root = UI.Node(name).Fill();
        var page = ctx.Add<TPage>(root);
        // Seven rows of 110 with 8 between them take 818 of the 900 height, while eight would need
        // 936. That agrees with the 7 rows MainRankingSubPageBase.Show asks for.
        var list = UIScrollModule.Build(ctx, "Scrollview", new Vector2(Width, 900), new Vector2(Width - 10, RowHeight), new Vector2(0, 8), new Padding(5, 5, 4, 4));
        list.Node.AnchorMin = list.Node.AnchorMax = list.Node.Pivot = new Vector2(0.5f, 1);
        list.Node.SetParent(root);
        page.scrollview = list;
        page.rankingBarPrefab = new UiTemplate(typeof(TBar).Name, c => BuildBar<TBar>(c));
        var mine = BuildBar<TBar>(ctx);
        // BuildBar names a card after its bar type; the new name tells the player's own row from
        // the rows of the list.
        mine.Name = "MyRankingBar";
        mine.SetParent(root);
        mine.AnchorMin = mine.AnchorMax = mine.Pivot = new Vector2(0.5f, 0);
        mine.AnchoredPosition = new Vector2(0, 10);
        // Swaps the card's look for a gold edge so that the player's own row stands out. It relies
        // on the card from BuildBar having a ThemedImage.
        mine.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.PanelTop, Bottom = UiTheme.Colors.Panel, Radius = 14, Edge = UiTheme.Colors.Gold, EdgeWidth = 3,
        });
        page.myRankingBar = mine.GetComponent<TBar>();
        return root;
    }

    /// <summary>
    /// In rank order: index 0 is rank 1, and BuildBar writes i + 1 on the emblem.
    /// </summary>
    static readonly Color[] Medals = [UiTheme.Colors.Gold, new Color(200, 206, 220), new Color(196, 132, 76)];

    public static Node BuildBar<TBar>(TemplateContext ctx) where TBar : SubRankingBar
    {
        var card = Themed.Panel(typeof(TBar).Name, PanelStyle.Card).Size(Width - 10, RowHeight).Node;
        var bar = ctx.Add<TBar>(card);
        bar.tempRankSprites = Medals.Select((c, i) => (Art)new EmblemArt(MaskShape.Circle, c, UiTheme.Colors.Darker(c, 0.5f), (i + 1).ToString(CultureInfo.InvariantCulture))).ToArray();
        // Medal and rank number share one spot, both centred on x 38 (10 + 28 and 6 + 32), since a
        // row shows one or the other.
        bar.rankImg = Themed.Image("RankImg", bar.tempRankSprites[0]).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(56, 56).Under(card).Node.GetComponent<ThemedImage>();
        bar.rankText = Themed.Label("RankText", "", TextRole.Title).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(6, 0).Size(64, 56).Under(card).Node.GetComponent<Text>();
        bar.rankText!.BestFit = true;
        bar.rankText.MinSize = 14;
        bar.playerIcon = SocialParts.Icon(ctx, card, 80, new Vector2(0, 0.5f), new Vector2(76, 0), tappable: true);
        bar.vipIcon = Themed.Image("VipIcon").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(164, -10).Size(34, 34).Active(false).Under(card).Node.GetComponent<Image>();
        // Starts at 200, just past the title icon that ends at 198, and stays there when that icon
        // is hidden.
        bar.playerName = SocialParts.Label(card, "PlayerName", TextRole.Heading, 200, -10, 170, 38);
        bar.playerName.BestFit = true;
        bar.playerName.MinSize = 14;
        bar.guildName = SocialParts.Label(card, "GuildName", TextRole.Caption, 164, -58, 120, 32);
        bar.valueText = SocialParts.Label(card, "ValueText", TextRole.Number, 280, -56, 100, 36, TextAnchor.MiddleRight);
        bar.MakeRowTappable();
        return card;
    }
}

public sealed partial class RankingSpeechEditPopup
{
    /// <summary>
    /// The input is 520 wide at x 40, so the 600 wide panel keeps 40 free on both sides. The popup
    /// component holds the input, and the confirm button calls the popup's own handler.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<RankingSpeechEditPopup>(ctx, nameof(RankingSpeechEditPopup), 600, 420, Localization.Get("RankingSpeechEditPopup_Title", "排行留言"));
        popup.inputField = SocialParts.Input(panel, "InputField", Localization.Get("RankingSpeechEditPopup_Hint", "輸入想說的話"), 40, -90, 520, 150);
        var ok = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("PlayerInfoEdit_Confirm", "確定"), ButtonStyle.Primary);
        Clicks.Bind(ok, popup.OnClickConfirmButton, popup);
        return root;
    }
}
