/*
 * Shows a city's details and actions, ranks the own guild's players, closes a visit at the war's
 * end and presents the war's information page. Each static Build makes the nodes and stores them
 * in public fields; the popups are then filled by a Setup that their opener calls, while the
 * information page starts itself from Awake and Start. The details popup leaves the choice of
 * action to GuildEventOccupiedRules and keeps the result for the click. The ranking popup sorts
 * its list first, and the scroll cells and the player's own line both draw it through
 * GuildEventOccupiedRankingBar.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.GuildEvents.Occupied;

/// <summary>A city's details with the one action the player may take now: declare war, enter, watch; a holder's manager may give the city up.</summary>
public sealed class GuildEventOccupiedPointInfoPopup : PopupContainer
{
    public readonly UserProfileLiteManager userProfileLiteManager;
    public readonly UserGuildManager userGuildManager;
    public readonly GuildEventOccupiedDeclareWarManager guildEventOccupiedDeclareWarManager;
    public readonly GuildEventOccupiedGameManager guildEventOccupiedGameManager;
    readonly GameTime _time;

    public Text? pointNameText, guildNameText, guildCountText, noActionText;
    public CommonButton? actionButton, giveupButton;
    public GuildEventOccupiedDeclareCityState? data;
    /// <summary>
    /// The action decided in Setup. The click carries out this stored choice, so it matches the
    /// label on the button even if the phase has moved on since.
    /// </summary>
    public GuildEventOccupiedRules.ButtonAction currentbuttonAction;

    public GuildEventOccupiedPointInfoPopup(IServiceProvider diContainer, UserProfileLiteManager userProfileLiteManager, UserGuildManager userGuildManager,
        GuildEventOccupiedDeclareWarManager guildEventOccupiedDeclareWarManager, GuildEventOccupiedGameManager guildEventOccupiedGameManager, GameTime? gameTime = null)
        : base(diContainer)
    {
        this.userProfileLiteManager = userProfileLiteManager;
        this.userGuildManager = userGuildManager;
        this.guildEventOccupiedDeclareWarManager = guildEventOccupiedDeclareWarManager;
        this.guildEventOccupiedGameManager = guildEventOccupiedGameManager;
        _time = gameTime ?? GameTime.Instance;
    }

    /// <summary>
    /// Fills the popup from one city's state and decides the buttons once, for the server time at
    /// this moment.
    /// </summary>
    public void Setup(GuildEventOccupiedDeclareCityState city)
    {
        data = city;
        if (pointNameText != null) pointNameText.Value = Localization.Get("GuildEventOccupiedInfoPointNameLabel") + " " + GuildOccupiedEventCityName.GetCityDisplayName(city.cityName);
        // An empty holder shows as a dash. A real name is escaped so that its characters cannot
        // act as rich text markup.
        var holder = string.IsNullOrEmpty(city.occupiedBy) ? "-" : RichText.Escape(userProfileLiteManager.GetGuildName(city.occupiedBy));
        if (guildNameText != null) guildNameText.Value = Localization.Get("GuildEventOccupiedInfoGuildNameLabel") + " " + holder;
        // Counts the guilds that declared on the city; a missing list counts as 0.
        if (guildCountText != null) guildCountText.Value = Localization.Get("GuildEventOccupiedInfoGuildCountLabel") + " " + (city.declaredBy?.Length ?? 0);
        // Without an event record the start is taken as DateTime.MaxValue, a moment never reached,
        // so the rules see a war that has not begun.
        var start = guildEventOccupiedDeclareWarManager.currentEventRecord?.startTime ?? DateTime.MaxValue;
        // The rules need the city, the player's guild id or null, the right to manage the guild,
        // and the time against the start. They answer with label, action, give-up flag and the
        // text for no action, so a new case belongs there rather than here.
        var choice = GuildEventOccupiedRules.Choose(city, userGuildManager.currentGuildData.CurrentValue?.guildId, userGuildManager.IsUserCanManageGuild(), _time.ServerTime, start);
        // A missing label key means there is no main action, and the button is hidden rather than
        // shown blank.
        actionButton?.Node.SetActive(choice.actionLabelKey != null);
        if (choice.actionLabelKey != null && actionButton?.buttonText is { } label) label.Value = Localization.Get(choice.actionLabelKey);
        // Decided apart from the main action, so both buttons can stand side by side.
        giveupButton?.Node.SetActive(choice.giveup);
        // Cleared when there is no such message, so text from an earlier Setup cannot remain
        // beneath the buttons.
        if (noActionText != null) noActionText.Value = choice.noActionKey == null ? "" : Localization.Get(choice.noActionKey);
        currentbuttonAction = choice.action;
    }

    /// <summary>
    /// Sends the request that belongs to the stored action and closes without waiting for an
    /// answer. The main page listens for the entry and for refusals.
    /// </summary>
    public void OnClickActionButton()
    {
        var city = data?.cityName ?? "";
        switch (currentbuttonAction)
        {
            // Fighting and watching send the same request, with the city name alone; the
            // difference lies only in the label the player saw.
            case GuildEventOccupiedRules.ButtonAction.EnterCity or GuildEventOccupiedRules.ButtonAction.Spectator: guildEventOccupiedGameManager.EmitEnterCity(city); break;
            // Giving up can also be the main action, in which case it sends the same request as
            // the separate give-up button.
            case GuildEventOccupiedRules.ButtonAction.GiveupCity: guildEventOccupiedDeclareWarManager.EmitGiveUpCity(city); break;
            case GuildEventOccupiedRules.ButtonAction.Declare: guildEventOccupiedDeclareWarManager.EmitDeclareWar(city); break;
        }
        // Reached for every action, so one without a case above simply closes the popup.
        OnClose();
    }

    /// <summary>
    /// Ignores currentbuttonAction, because this button has a single meaning whatever the main one
    /// offers.
    /// </summary>
    public void OnClickGiveupButton()
    {
        guildEventOccupiedDeclareWarManager.EmitGiveUpCity(data?.cityName ?? "");
        OnClose();
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildEventOccupiedPointInfoPopup>(ctx, nameof(GuildEventOccupiedPointInfoPopup), 620, 560,
            Localization.Get("GuildEventOccupiedPointInfoPopupTitle", "城池資訊"));
        var column = UI.Column("Info", spacing: 10, alignment: TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -80).Height(200).InsetX(40, 40)
            .Under(panel).Node;
        // Each line needs a preferred height for the column to lay it out. Three lines of 52 with
        // two gaps of 10 take 176 of the column's 200, so a fourth would not fit.
        Text Line(string name)
        {
            var t = Themed.Label(name, "", TextRole.Body, TextAnchor.MiddleLeft).Size(540, 52).Under(column).Node.GetComponent<Text>()!;
            t.Node.AddComponent<LayoutElement>().PreferredHeight = 52;
            return t;
        }
        popup.pointNameText = Line("PointNameText");
        popup.guildNameText = Line("GuildNameText");
        popup.guildCountText = Line("GuildCountText");
        popup.noActionText = ModeParts.Label(panel, "NoActionText", "", TextRole.Secondary, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(520, 60));
        // The buttons are 230 wide and centred 125 to either side, which leaves a gap of 20
        // between them. The label stays empty until Setup chooses one.
        var action = ModeParts.Button(panel, "ActionButton", "", ButtonStyle.Primary, 230, 76, new Vector2(0.5f, 0), new Vector2(-125, 40));
        popup.actionButton = action.GetComponent<CommonButton>();
        Clicks.Bind(action, popup.OnClickActionButton, popup);
        var giveup = ModeParts.Button(panel, "GiveupButton", Localization.Get("GuildEventOccupiedGiveUp", "放棄城池"), ButtonStyle.Secondary, 230, 76, new Vector2(0.5f, 0), new Vector2(125, 40));
        popup.giveupButton = giveup.GetComponent<CommonButton>();
        Clicks.Bind(giveup, popup.OnClickGiveupButton, popup);
        return root;
    }
}

/// <summary>The own guild's players in the current city, by points, wins, power and id, with the player's own line beneath.</summary>
public sealed class GuildEventOccupiedRankingPopup : PopupContainer
{
    /// <summary>
    /// Shared by the scroll list and the bar's own Build, so cell spacing and bar size change
    /// together.
    /// </summary>
    public static readonly Vector2 BarSize = new(600, 110);

    public readonly GameAccountManager gameAccountManager;
    public readonly GuildEventOccupiedGameManager guildEventOccupiedGameManager;

    public UiTemplate? rankingBarPrefab;
    public UIScrollModule? rankingScrollModule;
    public GuildEventOccupiedRankingBar? myRankingBar;
    /// <summary>
    /// The players in ranked order, as the scroll module takes them. The cell callback reads a rank
    /// from the position here, so the order must stay the sorted one.
    /// </summary>
    public List<object?> dataList = new();

    public GuildEventOccupiedRankingPopup(IServiceProvider diContainer, GameAccountManager gameAccountManager, GuildEventOccupiedGameManager guildEventOccupiedGameManager)
        : base(diContainer)
    {
        this.gameAccountManager = gameAccountManager;
        this.guildEventOccupiedGameManager = guildEventOccupiedGameManager;
    }

    /// <summary>
    /// Takes the current members, sorts them, then draws the list and the player's own line from
    /// that same order, which keeps their ranks in agreement.
    /// </summary>
    public void Setup()
    {
        // Hidden first and shown again only if the player is found, so an old line does not
        // outlive a player's absence from the list.
        myRankingBar?.Node.SetActive(false);
        var list = guildEventOccupiedGameManager.GetMyGuildMember();
        // Sorts the list in place. It has to come before dataList is built and before the player's
        // index is searched, since both take ranks from positions.
        GuildEventOccupiedRules.SortRanking(list);
        dataList = list.Select(p => (object?)p).ToList();
        if (rankingScrollModule != null && rankingBarPrefab != null)
        {
            // With cells already present only the data is replaced. The first filling, or one
            // after an empty list, hands over the template and the cell callback as well.
            if (rankingScrollModule.objectList.Count > 0) rankingScrollModule.UpdateData(dataList, null, true, true);
            else rankingScrollModule.SetData(4, rankingBarPrefab, dataList, _OnCellUpdateRankingBar);
        }
        var own = gameAccountManager.currentUser?.userId;
        var index = list.FindIndex(p => p.userId == own);
        // No entry for the player, or no bar, ends here with the list already drawn.
        if (index < 0 || myRankingBar == null) return;
        myRankingBar.Node.SetActive(true);
        // Positions count from 0 and ranks from 1, so the first player gets rank 1.
        myRankingBar.Setup(list[index], index + 1);
    }

    /// <summary>
    /// Called by the scroll module for a cell and its data. The rank comes from the data's place in
    /// dataList and not from the cell: the third player is at index 2 and gets rank 3. Data of
    /// another type leaves the cell untouched.
    /// </summary>
    public void _OnCellUpdateRankingBar(Node cell, object? data)
    {
        if (data is GuildEventOccupiedPlayerState state) cell.GetComponent<GuildEventOccupiedRankingBar>()?.Setup(state, dataList.IndexOf(state) + 1);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildEventOccupiedRankingPopup>(ctx, nameof(GuildEventOccupiedRankingPopup), 660, 1000,
            Localization.Get("GuildEventOccupiedRankingPopupTitle", "公會成員排行"));
        // Passes the Build method itself, so the scroll module can make bars as it needs them.
        popup.rankingBarPrefab = new UiTemplate(InjectedObjectID.GuildEventOccupiedRankingBar, GuildEventOccupiedRankingBar.Build);
        popup.rankingScrollModule = ModeParts.List(ctx, panel, "RankingList", 16, 150, 16, 80, BarSize, new Vector2(0, 8));
        // The player's own line comes from the same Build as the cells, so a change to the bar
        // reaches both.
        var mine = GuildEventOccupiedRankingBar.Build(ctx);
        mine.Name = "MyRankingBar";
        mine.SetParent(panel);
        // Anchors and pivot all go to the bottom centre, so the offset of 24 is measured from the
        // panel's lower edge. With a height of 110 the bar reaches up to 134.
        mine.AnchorMin = mine.AnchorMax = mine.Pivot = new Vector2(0.5f, 0);
        mine.AnchoredPosition = new Vector2(0, 24);
        mine.SetActive(false);
        popup.myRankingBar = mine.GetComponent<GuildEventOccupiedRankingBar>();
        return root;
    }
}

/// <summary>
/// One player of the city ranking. The rank sprites are indexed by the rank itself (1 to 3), so the list holds four
/// with element 0 unused.
/// </summary>
public sealed class GuildEventOccupiedRankingBar : Component
{
    public Art?[] rankingSprites = [null, RankArt(UiTheme.Colors.Gold), RankArt(Color.Hex("#C9D3E0")), RankArt(Color.Hex("#CD8A4E"))];
    public ThemedImage? rankingImage;
    public Text? rankingText, userNameText, activeText, countText;
    public PlayerIcon? playerIcon;

    /// <summary>
    /// Makes the shield for one rank, with a darker shade of the same colour as its second colour.
    /// </summary>
    static Art RankArt(Color c) => new EmblemArt(MaskShape.Shield, c, UiTheme.Colors.Darker(c, 0.5f));

    /// <summary>
    /// Rewrites each part of the bar that exists, because a bar can be filled again with another
    /// player. Rank counts from 1.
    /// </summary>
    public void Setup(GuildEventOccupiedPlayerState data, int rank)
    {
        SetRank(rank);
        playerIcon?.Setup(data.userProfileLite);
        // A missing profile gives an empty name, which also clears the name of an earlier player.
        if (userNameText != null) userNameText.Value = RichText.Escape(data.userProfileLite?.name ?? "");
        // The invariant culture keeps the digits and sign alike whatever the device's language.
        if (activeText != null) activeText.Value = data.points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (countText != null) countText.Value = data.winCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Shows either a shield or a number, never both. Despite its name the parameter is the rank
    /// from 1: rank 2 shows element 2 and an empty text, rank 4 hides the shield and shows "4".
    /// </summary>
    public void SetRank(int index)
    {
        // The length is tested too because rankingSprites is a public field and could be replaced
        // by a shorter array.
        var sprite = index is >= 1 and <= 3 && index < rankingSprites.Length;
        rankingImage?.Node.SetActive(sprite);
        if (sprite && rankingImage != null) rankingImage.Art = rankingSprites[index];
        if (rankingText != null) rankingText.Value = sprite ? "" : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static Node Build(TemplateContext ctx)
    {
        var row = Themed.Panel(InjectedObjectID.GuildEventOccupiedRankingBar, PanelStyle.Card).Size(GuildEventOccupiedRankingPopup.BarSize.X, GuildEventOccupiedRankingPopup.BarSize.Y).Node;
        var bar = ctx.Add<GuildEventOccupiedRankingBar>(row);
        var image = Themed.Image("RankingImage").Anchor(0, 0.5f).Pivot(0.5f, 0.5f).Pos(50, 0).Size(56, 62).Active(false).Under(row).Node;
        bar.rankingImage = image.GetComponent<ThemedImage>();
        bar.rankingText = ModeParts.Label(row, "RankingText", "", TextRole.Heading, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(60, 56));
        bar.playerIcon = PlayerIcon.Build(ctx, row, 84);
        // Moves the icon's reference point to the row's left middle, so its offset of 96 is
        // measured from the same edge as the rank and the name.
        bar.playerIcon.Node.AnchorMin = bar.playerIcon.Node.AnchorMax = bar.playerIcon.Node.Pivot = new Vector2(0, 0.5f);
        bar.playerIcon.Node.AnchoredPosition = new Vector2(96, 0);
        bar.userNameText = ModeParts.Label(row, "UserNameText", "", TextRole.Body, new Vector2(0, 0.5f), new Vector2(196, 0), new Vector2(200, 50), TextAnchor.MiddleLeft);
        // The two columns count from the right edge. Wins take 14 to 104 and points begin at 110,
        // so they stand 6 apart, each with its title above its number.
        ModeParts.Label(row, "ActiveTitle", Localization.Get("GuildEventOccupiedRankingBar_Points", "積分"), TextRole.Secondary, new Vector2(1, 0.5f), new Vector2(-110, 22), new Vector2(90, 34));
        bar.activeText = ModeParts.Label(row, "ActiveText", "", TextRole.Body, new Vector2(1, 0.5f), new Vector2(-110, -18), new Vector2(90, 40));
        ModeParts.Label(row, "CountTitle", Localization.Get("GuildEventOccupiedRankingBar_Wins", "勝場"), TextRole.Secondary, new Vector2(1, 0.5f), new Vector2(-14, 22), new Vector2(90, 34));
        bar.countText = ModeParts.Label(row, "CountText", "", TextRole.Body, new Vector2(1, 0.5f), new Vector2(-14, -18), new Vector2(90, 40));
        return row;
    }
}

/// <summary>The popup that ends a visit when this city's war or the whole event ends; closing it leaves the city.</summary>
public sealed class GuildEventOccupiedEndPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Text? contentText;
    /// <summary>
    /// The page to leave when the popup closes. It is set by Setup and released in OnClose.
    /// </summary>
    public PageContainer? _gamePage;

    public void Setup(string content, PageContainer gamePage)
    {
        _gamePage = gamePage;
        if (contentText != null) contentText.Value = content;
    }

    /// <summary>
    /// Closes the popup first and then sends the game page back. Overriding OnClose rather than
    /// handling the button means that each way of closing that goes through it also leaves the
    /// city.
    /// </summary>
    public override void OnClose()
    {
        base.OnClose();
        _gamePage?.OnBackBtnClicked();
        // Cleared so that a second close cannot send the page back twice.
        _gamePage = null;
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildEventOccupiedEndPopup>(ctx, nameof(GuildEventOccupiedEndPopup), 600, 460,
            Localization.Get("GuildEventOccupiedEndPopupTitle", "戰爭結束"));
        popup.contentText = PopupParts.BodyText(panel, "ContentText", 30, 130, 30, 90);
        var ok = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("GuildEventOccupiedEndPopup_Confirm", "確定"), ButtonStyle.Primary);
        // Bound to OnClose itself, so confirming takes the same path as closing.
        Clicks.Bind(ok, popup.OnClose, popup);
        return root;
    }
}

/// <summary>The war's information page in the welfare section: hero 1104's figure behind blocks that slide in one after another.</summary>
public sealed class GuildEventOccupiedEventPage : PageContainer
{
    public const string FigureHero = "1104";

    readonly IHeroSpines _spines;
    public Text? countdownText;
    public Node? blockContainer, spineHolder;

    public GuildEventOccupiedEventPage(UIManager uiManager, IHeroSpines spines) : base(uiManager)
    {
        _spines = spines;
        pageSignature = PageSignature.GuildEventOccupiedEventPage;
    }

    /// <summary>
    /// Starts loading the figure early and independently of the blocks, which neither wait for it
    /// nor need it.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        // Used only in the error messages; the load itself goes by hero id through _spines.
        var path = "/Spines/Heros/" + FigureHero + "/HeroBG" + FigureHero + "_Lv1" + "." + Config.AssetsBundleExtension;
        // Takes one node and ends with the page, through AddTo.
        _spines.LoadBackground(FigureHero, 1, "0").Take(1).Subscribe(node =>
        {
            // Loading takes time and the holder may be gone when the node arrives. It is then
            // destroyed, since nothing else would own it.
            if (spineHolder == null || spineHolder.IsDestroyed) node.Destroy();
            else node.SetParent(spineHolder);
        }, e => Logger.Error("[Error] Load Asset : $" + path + " \n" + e.StackTrace), r =>
        {
            // In R3 a failure can end the stream through the completion result instead of the
            // error callback above, so both places log it.
            if (r.Exception is { } e) Logger.Error("[Error] Load Asset : $" + path + " \n" + e.StackTrace);
        }).AddTo(this);
    }

    protected override void Start()
    {
        base.Start();
        StartRoutine(ShowBlocks());
    }

    /// <summary>
    /// Hides the blocks and slides them in once the screen is free of other transitions. Input
    /// blocking must balance: one blocker is added here and handed to the animation for release.
    /// </summary>
    IEnumerator ShowBlocks()
    {
        // Waits until earlier blockers are released, so the slide does not run behind another
        // transition.
        yield return new WaitUntil(() => uiManager.alphaBlockerCount <= 0);
        yield return null;
        // Leaves before a blocker is added, so a page without blocks does not stay blocked.
        if (blockContainer == null) yield break;
        // Made transparent before the animation starts, so the blocks are not seen at rest first.
        // The fade group is added where a block has none.
        foreach (var child in blockContainer.Children) child.GetOrAddComponent<FadeGroup>().Alpha = 0;
        uiManager.AddAlphaBlocker();
        // lessAlphaBlocker is passed as the callback that takes back the blocker added above.
        // Dropping it would leave the count raised, and the wait at the top of this routine would
        // hold up the next such page.
        Utility.CellAnimateMoveVertical(blockContainer, uiManager.lessAlphaBlocker, -100);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildEventOccupiedEventPage));
        var page = ctx.Add<GuildEventOccupiedEventPage>(root);
        // Created before the header and the blocks, so the figure lies behind them.
        page.spineHolder = UI.Node("SpineHolder").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 60).Size(720, 900).Under(root).Node;
        // Halves the holder and whatever is placed in it, so the area of 720 by 900 appears as 360
        // by 450.
        page.spineHolder.LocalScale = new Vector2(0.5f, 0.5f);
        PageParts.Header(root, page, Localization.Get("GuildEventOccupiedMainPageTitle", "城池爭奪"));
        page.countdownText = ModeParts.Label(root, "CountdownText", "", TextRole.Secondary, new Vector2(0.5f, 1), new Vector2(0, -PageParts.HeaderHeight - 10), new Vector2(600, 40));
        var blocks = UI.Column("BlockContainer", spacing: 18, alignment: TextAnchor.LowerCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 40).Height(700)
            .InsetX(30, 30).Under(root).Node;
        page.blockContainer = blocks;
        // Counts from 1 because the number becomes part of the localization keys. Three blocks of
        // 210 with two gaps of 18 take 666 of the column's 700, so a fourth needs more height.
        for (int i = 1; i <= 3; i++)
        {
            var block = Themed.Panel("Block" + i, PanelStyle.Toast).Size(660, 210).Under(blocks).Node;
            block.AddComponent<LayoutElement>().PreferredHeight = 210;
            ctx.Add<GuildEventOccupiedEventBlock>(block);
            ModeParts.Label(block, "Title", Localization.Get("GuildEventOccupiedEventPage_Title" + i, ""), TextRole.Heading, new Vector2(0, 1), new Vector2(24, -14), new Vector2(600, 44), TextAnchor.MiddleLeft);
            var body = ModeParts.Label(block, "Body", Localization.Get("GuildEventOccupiedEventPage_Body" + i, ""), TextRole.Body, new Vector2(0, 1), new Vector2(24, -64),
                new Vector2(610, 130), TextAnchor.UpperLeft);
            // Keeps the body at its set font size instead of fitting it to the box, so the three
            // blocks read alike whatever their length.
            body.BestFit = false;
        }
        return root;
    }
}

/// <summary>An information block of the event page; its content is its template's.</summary>
public sealed class GuildEventOccupiedEventBlock : Component { }
