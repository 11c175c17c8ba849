/*
 * Builds the node trees of the profile popups in code. Each Build asks PopupParts.Titled for a
 * root, a panel and the popup component, hangs the parts on the panel, stores the ones the popup
 * changes later in its fields, binds taps to its handlers and returns the root. The trees carry
 * captions and layout, while names, levels and icons stay empty until the popup's logic writes
 * them. ProfileParts supplies the figure box and the detail rows, and BuildEdit makes both edit
 * popups. In the exchange popup one slot builder serves the lists as well as the preview.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Social.Profile;

// The profile popups' trees: the own profile with its figure, details and edit buttons, the two edit popups, another
// player's profile with its actions, the formation popup with six hero places, and the exchange popup's tabs.
static class ProfileParts
{
    /// <summary>About the height of a standing hero figure.</summary>
    public const float FigureHeight = 260;

    /// <summary>The leader's figure standing in a box of <paramref name="size"/>, its loader on the box.</summary>
    public static HeroSpineLoader Figure(TemplateContext ctx, Node parent, string name, Vector2 pos, Vector2 size)
    {
        // Anchor and pivot both sit at the top left and y grows upward, so a position such as (24,
        // -60) means 24 in from the left and 60 down. Clip cuts off whatever part of a figure
        // reaches past the box.
        var box = Themed.Panel(name, PanelStyle.Inset).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(pos.X, pos.Y).Size(size.X, size.Y).Clip().Under(parent).Node;
        // A figure stands on its holder's centre: the holder is a line along the box's foot, scaled to the box.
        var holder = UI.Node("HeroSpineLoader").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0.5f).Pos(0, 14).Size(size.X, 0).Under(box).Node;
        // Leaves 40 of the box height free and caps the enlargement. A 420 high box gives 380 /
        // 260, about 1.46; a 360 high one about 1.23; from 430 up the cap of 1.5 holds. The box
        // must be higher than 40, or the scale is zero or negative.
        var scale = Math.Min(1.5f, (size.Y - 40) / FigureHeight);
        holder.LocalScale = new Vector2(scale, scale);
        // The loader sits on the scaled holder, a child of the box, so the returned component's
        // node is the holder and not the box.
        return ctx.Add<HeroSpineLoader>(holder);
    }

    /// <summary>A caption with its value beside it, as a detail row; returns the value text.</summary>
    public static Text Detail(Node parent, string name, string caption, float x, float y, float width)
    {
        // The caption always takes 110, and the value starts right after it with what is left: a
        // width of 290 leaves 180 for the value. The width must therefore be more than 110.
        SocialParts.Label(parent, name + "Caption", TextRole.Caption, x, y, 110, 36, TextAnchor.MiddleLeft, caption);
        return SocialParts.Label(parent, name, TextRole.Body, x + 110, y, width - 110, 36);
    }
}

public sealed partial class PlayerInfoPopup
{
    /// <summary>
    /// The tree is stacked in bands measured from the panel's top: figure and identity down to 480,
    /// details from 500 to 750, description from 770 to 970. Making one band higher means moving
    /// those below it.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<PlayerInfoPopup>(ctx, nameof(PlayerInfoPopup), 660, 1040, Localization.Get("PlayerInfo_Title", "個人資訊"));
        popup.heroSpineLoader = ProfileParts.Figure(ctx, panel, "LeaderFigure", new Vector2(24, -60), new Vector2(250, 420));
        popup.playerIcon = SocialParts.Icon(ctx, panel, 120, new Vector2(0, 1), new Vector2(296, -64));
        // Centred under the avatar icon: the icon spans 296 to 416 and the button 301 to 411, so
        // both have their middle at 356.
        var avatar = SocialParts.Button(panel, "EditAvatarButton", Localization.Get("PlayerInfo_EditAvatar", "更換"), ButtonStyle.Secondary, 110, 46, new Vector2(0, 1), new Vector2(301, -190), popup.OnClickEditAvatarBtn, popup);
        // The dot is a child of the button, so it moves and hides with it. Its centred pivot lets
        // it straddle the button's corner.
        popup.editAvatarButtonNotice = Themed.Image("EditAvatarButtonNotice", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice)).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f)
            .Pos(-4, -4).Size(20, 20).Under(avatar).Node;
        popup.rankIcon = PlayerTitleIcon.Build(panel, 64, "RankIcon");
        // Setting both anchors and the pivot to one point pins the badge's top left corner to the
        // panel's, so the position set next is a plain offset between those corners.
        popup.rankIcon.Node.AnchorMin = popup.rankIcon.Node.AnchorMax = popup.rankIcon.Node.Pivot = new Vector2(0, 1);
        popup.rankIcon.Node.AnchoredPosition = new Vector2(430, -64);
        // The badge reads as a control: it leads to the title page.
        popup.rankIcon.image!.RaycastTarget = true;
        Clicks.Bind(popup.rankIcon.Node, popup.OnClickTitleBadge, popup);
        popup.nameText = SocialParts.Label(panel, "NameText", TextRole.Title, 296, -250, 260, 48);
        // A long name shrinks, down to size 16, instead of running into the rename button: the
        // label ends at 556 and the button starts at 566.
        popup.nameText.BestFit = true;
        popup.nameText.MinSize = 16;
        var rename = SocialParts.Button(panel, "EditNameButton", "✎", ButtonStyle.Secondary, 52, 48, new Vector2(0, 1), new Vector2(566, -250), popup.OnClickEditNameBtn, popup);
        popup.levelText = SocialParts.Label(panel, "LevelText", TextRole.Body, 296, -306, 200, 36);
        var bar = Themed.Panel("LevelExpBarWell", PanelStyle.Inset).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(296, -350).Size(330, 28).Under(panel).Node;
        popup.levelExpBar = Themed.Image("LevelExpBar", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.GoldLight, Bottom = UiTheme.Colors.Gold, Radius = 10 }))
            .Fill().Stretch(3, 3, 3, 3).Under(bar).Node.GetComponent<Image>();
        // Progress is shown by how much of the image is drawn, so the bar's rectangle keeps its
        // full size inside the well.
        popup.levelExpBar!.Type = ImageType.Filled;
        // Outlined, as amounts are: the text lies half on the gold fill and half on the dark well.
        popup.levelExpText = Themed.Label("LevelExpText", "", TextRole.Number).Fill().Under(bar).Node.GetComponent<Text>();
        // Overrides the size that the Number role brings, as the well is only 28 high.
        popup.levelExpText!.FontSize = UiTheme.TextSize.Caption;

        // With 24 inset on both sides of a 660 panel the card is 612 wide. The two columns of 290
        // start at 20 and 310 and end at 600, so there is no room for wider rows.
        var details = Themed.Panel("Details", PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -500).Height(250).InsetX(24, 24).Under(panel).Node;
        popup.detailText_BattlePower = ProfileParts.Detail(details, "DetailText_BattlePower", Localization.Get("PlayerInfo_Power", "戰力"), 20, -14, 290);
        popup.detailText_Guild = ProfileParts.Detail(details, "DetailText_Guild", Localization.Get("PlayerInfo_Guild", "公會"), 310, -14, 290);
        popup.detailText_Server = ProfileParts.Detail(details, "DetailText_Server", Localization.Get("PlayerInfo_Server", "伺服器"), 20, -70, 290);
        popup.detailText_Server_Time = ProfileParts.Detail(details, "DetailText_Server_Time", Localization.Get("PlayerInfo_ServerTime", "伺服器時間"), 310, -70, 290);
        popup.detailText_ServerArea = ProfileParts.Detail(details, "DetailText_ServerArea", Localization.Get("PlayerInfo_ServerArea", "區域"), 20, -126, 290);
        popup.detailText_ServerArea_Time = ProfileParts.Detail(details, "DetailText_ServerArea_Time", Localization.Get("PlayerInfo_ServerAreaTime", "區域時間"), 310, -126, 290);
        // Wider than the other rows, to give the ID 290 of space. It ends at 420, clear of the
        // copy button, which starts at 472 (612 - 20 - 120).
        popup.idText = ProfileParts.Detail(details, "IdText", "ID", 20, -184, 400);
        var copy = SocialParts.Button(details, "CopyIdButton", Localization.Get("PlayerInfo_CopyId", "複製"), ButtonStyle.Secondary, 120, 46, new Vector2(1, 1), new Vector2(-20, -180), popup.OnClickCopyIdBtn, popup);

        var desc = Themed.Panel("Description", PanelStyle.Light).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -770).Height(200).InsetX(24, 24).Under(panel).Node;
        // The larger inset of 80 keeps the text clear of the pencil button, which is 52 by 48 and
        // stands 16 in from the top right corner.
        popup.descText = Themed.Label("DescText", "", TextRole.BodyOnLight, TextAnchor.UpperLeft).Fill().Stretch(20, 20, 80, 20).Under(desc).Node.GetComponent<Text>();
        popup.descText!.Wrap = true;
        var editDesc = SocialParts.Button(desc, "EditDescriptionButton", "✎", ButtonStyle.Secondary, 52, 48, new Vector2(1, 1), new Vector2(-16, -16), popup.OnClickEditDescriptionBtn, popup);
        // These three fields hold templates, not open popups: each Build method is handed over as
        // a function together with the key of its template.
        popup.playerInfoExchangePopup = SocialParts.Template(ctx, InjectedObjectID.PlayerInfoExchangePopup, PlayerInfoExchangePopup.Build);
        popup.playerInfoEditNamePopup = SocialParts.Template(ctx, InjectedObjectID.PlayerInfoEditNamePopup, PlayerInfoEditNamePopup.Build);
        popup.playerInfoEditDescPopup = SocialParts.Template(ctx, InjectedObjectID.PlayerInfoEditDescPopup, PlayerInfoEditDescPopup.Build);
        return root;
    }
}

public abstract partial class PlayerInfoEditPopup
{
    /// <summary>The input, the free label or the gem price, and the confirm button.</summary>
    protected static Node BuildEdit<T>(TemplateContext ctx, string title, string hint, int max, bool multiLine, Action<T> confirm) where T : PlayerInfoEditPopup
    {
        // T is the concrete popup: it decides which component Titled returns and gives the root
        // its name. The multi-line form gets 120 more height for its taller input.
        var (root, panel, popup, _) = PopupParts.Titled<T>(ctx, typeof(T).Name, 600, multiLine ? 520 : 400, title);
        popup.inputField = SocialParts.Input(panel, "InputField", hint, 40, -80, 520, multiLine ? 200 : 72);
        // Typing stops only at twice the limit, so a max of 12 lets 24 characters in. The field
        // alone does not keep a text within max; a longer one can still reach the confirm action.
        popup.inputField.CharacterLimit = max * 2;
        if (multiLine) popup.inputField.LineType = LineType.MultiLineNewline;
        // 20 below the input in both forms: the input starts at -80, so a 200 high one ends at
        // -280 and gives -300, and a 72 high one ends at -152 and gives -172.
        var y = multiLine ? -300 : -172;
        // The free label and the price holder share the same place at the top centre, so the popup
        // has to show one and hide the other.
        popup.freeText = Themed.Label("FreeText", Localization.Get("PlayerInfoEdit_Free", "本次免費"), TextRole.Body).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, y)
            .Size(300, 50).Under(panel).Node;
        // Unlike the sub-popups of the own profile, this template is instantiated at once, because
        // the price is part of this tree.
        var holder = SocialParts.Template(ctx, InjectedObjectID.CurrencyHolder, CurrencyHolder.Build).Instantiate(ctx.Services, panel);
        holder.Name = "CurrencyHolder";
        holder.AnchorMin = holder.AnchorMax = holder.Pivot = new Vector2(0.5f, 1);
        holder.AnchoredPosition = new Vector2(0, y);
        popup.currencyHolder = holder.GetComponent<CurrencyHolder>();
        popup.currencyHolder?.addButton?.SetActive(false); // a price, not a balance to top up
        var ok = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("PlayerInfoEdit_Confirm", "確定"), ButtonStyle.Primary);
        // The handler comes in as a delegate on T, so this shared builder can call the concrete
        // popup's own method with the instance just built.
        Clicks.Bind(ok, () => confirm(popup), popup);
        return root;
    }
}

public sealed partial class PlayerInfoEditNamePopup
{
    /// <summary>
    /// Passing false for multiLine gives the low panel with a one-line input. The same NameMax that
    /// belongs to the name rules sets the typing limit, whereas the 12 in the hint is plain text
    /// and must be kept in step by hand.
    /// </summary>
    public static Node Build(TemplateContext ctx) => BuildEdit<PlayerInfoEditNamePopup>(ctx, Localization.Get("PlayerInfoEditName_Title", "更改名稱"),
        Localization.Get("PlayerInfoEditName_Hint", "輸入新名稱（最多 12 字）"), ProfileRules.NameMax, false, p => p.OnClickConfirmButton());
}

public sealed partial class PlayerInfoEditDescPopup
{
    /// <summary>
    /// Passing true gives the higher panel and an input that accepts line breaks. As with the name,
    /// the number in the hint is text of its own and does not follow DescriptionMax.
    /// </summary>
    public static Node Build(TemplateContext ctx) => BuildEdit<PlayerInfoEditDescPopup>(ctx, Localization.Get("PlayerInfoEditDesc_Title", "更改簽名"),
        Localization.Get("PlayerInfoEditDesc_Hint", "輸入簽名（最多 100 字）"), ProfileRules.DescriptionMax, true, p => p.OnClickConfirmButton());
}

public sealed partial class UserProfilePopup
{
    /// <summary>
    /// Two columns: the figure box spans 24 to 254, and everything about the player starts at 276.
    /// The detail rows follow each other in steps of 46, so a further row belongs at -434.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<UserProfilePopup>(ctx, nameof(UserProfilePopup), 640, 760, Localization.Get("UserProfilePopup_Title", "玩家資訊"));
        popup.heroSpineLoader = ProfileParts.Figure(ctx, panel, "LeaderFigure", new Vector2(24, -60), new Vector2(230, 400));
        popup.playerIcon = SocialParts.Icon(ctx, panel, 110, new Vector2(0, 1), new Vector2(276, -64));
        popup.playerTitleIcon = PlayerTitleIcon.Build(panel, 60, "PlayerTitleIcon");
        popup.playerTitleIcon.Node.AnchorMin = popup.playerTitleIcon.Node.AnchorMax = popup.playerTitleIcon.Node.Pivot = new Vector2(0, 1);
        popup.playerTitleIcon.Node.AnchoredPosition = new Vector2(400, -70);
        // The badge reads as a control: it says which title it is.
        popup.playerTitleIcon.image!.RaycastTarget = true;
        Clicks.Bind(popup.playerTitleIcon.Node, popup.OnClickTitleBadge, popup);
        popup.nameText = SocialParts.Label(panel, "NameText", TextRole.Title, 276, -190, 330, 48);
        popup.nameText.BestFit = true;
        popup.nameText.MinSize = 16;
        popup.levelText = ProfileParts.Detail(panel, "LevelText", Localization.Get("UserProfilePopup_Level", "等級"), 276, -250, 330);
        popup.serverText = ProfileParts.Detail(panel, "ServerText", Localization.Get("PlayerInfo_Server", "伺服器"), 276, -296, 330);
        popup.battlePowerText = ProfileParts.Detail(panel, "BattlePowerText", Localization.Get("PlayerInfo_Power", "戰力"), 276, -342, 330);
        popup.guildNameText = ProfileParts.Detail(panel, "GuildNameText", Localization.Get("PlayerInfo_Guild", "公會"), 276, -388, 330);
        // The row just holds its three buttons: 3 x 176 plus two gaps of 16 is 560 of 580. A
        // fourth button needs narrower ones.
        var actions = UI.Row("Actions", spacing: 16, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 40).Size(580, 76).Under(panel).Node;
        popup.actions = actions;
        // Returns the button's node so that a caller can reach into it, as the friend button below
        // does for its label.
        Node Action(string name, string label, ButtonStyle style, Action act) => SocialParts.RowButton(actions, name, label, style, 176, 72, act, popup);
        Action("ChatButton", Localization.Get("UserProfilePopup_Chat", "私聊"), ButtonStyle.Primary, popup.OnClickChat);
        var friend = Action("AddFriendButton", "", ButtonStyle.Confirm, popup.OnClickAddFriend);
        // The friend button is built with an empty label, and its text is kept for the popup to
        // fill. This relies on RowButton naming its text child "Label"; under another name Find
        // would yield nothing and the build would fail here.
        popup.addFriendText = friend.Find("Label")!.GetComponent<Text>();
        Action("BlackListButton", Localization.Get("UserProfilePopup_Block", "封鎖"), ButtonStyle.Danger, popup.OnClickBlackList);
        // GetKeyedService returns null when no template is registered under this key, instead of
        // throwing, so code that uses the field has to allow for null.
        popup.chatOverlayPerfab = Microsoft.Extensions.DependencyInjection.ServiceProviderKeyedServiceExtensions.GetKeyedService<UiTemplate>(ctx.Services, InjectedObjectID.ChatOverlay);
        return root;
    }
}

public sealed partial class PlayerFormationInfoPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<PlayerFormationInfoPopup>(ctx, nameof(PlayerFormationInfoPopup), 640, 760, Localization.Get("PlayerFormationInfo_Title", "陣容資訊"));
        popup.playerIcon = SocialParts.Icon(ctx, panel, 110, new Vector2(0, 1), new Vector2(30, -64));
        popup.playerRank = PlayerTitleIcon.Build(panel, 56, "PlayerRank");
        // Pinned to the panel's top right corner, unlike the badges of the other popups, so the
        // negative x below moves it inward from the right edge.
        popup.playerRank.Node.AnchorMin = popup.playerRank.Node.AnchorMax = popup.playerRank.Node.Pivot = new Vector2(1, 1);
        popup.playerRank.Node.AnchoredPosition = new Vector2(-30, -70);
        popup.playerName = SocialParts.Label(panel, "PlayerName", TextRole.Title, 160, -64, 360, 46);
        popup.playerLevel = SocialParts.Label(panel, "PlayerLevel", TextRole.Body, 160, -114, 160, 34);
        popup.playerServer = SocialParts.Label(panel, "PlayerServer", TextRole.Body, 330, -114, 200, 34);
        SocialParts.Label(panel, "PowerCaption", TextRole.Caption, 160, -150, 80, 30, TextAnchor.MiddleLeft, Localization.Get("PlayerInfo_Power", "戰力"));
        popup.playerPower = SocialParts.Label(panel, "PlayerPower", TextRole.Number, 240, -150, 260, 30);
        var well = Themed.Panel("Formation", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -210).Height(380).InsetX(30, 30).Under(panel).Node;
        // One template serves all six places; every pass of the loop makes a separate instance of
        // it.
        var template = SocialParts.Template(ctx, InjectedObjectID.HeroIconController, HeroIconController.Build);
        var icons = new HeroIconController[6];
        for (var i = 0; i < 6; i++)
        {
            var cell = template.Instantiate(ctx.Services, well);
            cell.Name = "HeroIcon" + i;
            cell.AnchorMin = cell.AnchorMax = cell.Pivot = new Vector2(0.5f, 1);
            // The column is i % 3 - 1, that is -1, 0 or 1 steps of 170 from the middle. Cell 4
            // gives column 0 in the second row, so it lands at (0, -240).
            cell.AnchoredPosition = new Vector2((i % 3 - 1) * 170, i < 3 ? -70 : -240); // front row above the back row
            icons[i] = cell.GetComponent<HeroIconController>()!;
        }
        // The array keeps the order of the loop: 0 to 2 are the upper row from left to right, 3 to
        // 5 the lower one.
        popup.heroIconControllers = icons;
        // Both buttons are built without a label or a tap action and kept as CommonButton for the
        // popup to set up. At 220 wide and 130 off the middle they leave a gap of 40 between them.
        popup.leftButton = SocialParts.Button(panel, "LeftButton", "", ButtonStyle.Secondary, 220, 72, new Vector2(0.5f, 0), new Vector2(-130, 40)).GetComponent<CommonButton>();
        popup.rightButton = SocialParts.Button(panel, "RightButton", "", ButtonStyle.Primary, 220, 72, new Vector2(0.5f, 0), new Vector2(130, 40)).GetComponent<CommonButton>();
        return root;
    }
}

public sealed partial class PlayerInfoExchangePopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<PlayerInfoExchangePopup>(ctx, nameof(PlayerInfoExchangePopup), 690, 1100, Localization.Get("PlayerInfoExchange_Title", "形象設定"));
        // The order of the tabs is a contract: switchPage casts a cell's index to TableTag, and
        // UpdateContent rebuilds the heading's key as that value plus 1. Tab_2 is cell 1 and so
        // TableTag.Icon; reordering one side alone opens the wrong page.
        var tabs = SocialParts.Tabs(panel, "TableTabBar", Enumerable.Range(1, 5).Select(i => Localization.Get("PlayerInfoExchange_Tab_" + i)).ToArray(), 122, 56);
        tabs.Node.AnchorMin = tabs.Node.AnchorMax = tabs.Node.Pivot = new Vector2(0.5f, 1);
        tabs.Node.AnchoredPosition = new Vector2(0, -56);
        tabs.Node.Size = new Vector2(650, 56);
        popup.tableTabBar = tabs;
        // Cell 1 is the avatar tab. The dot starts hidden and is switched by CheckNewHeroIcon,
        // once the popup is set up and again after the avatar list has been loaded.
        popup.iconTabNotice = Themed.Image("IconTabNotice", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice)).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f)
            .Pos(-6, -6).Size(18, 18).Active(false).Under(tabs.cells[1].Node).Node;
        // Despite the field's name this template makes a whole slot, not a bare icon. The avatar,
        // border and leader lists all fill their cells from it.
        popup.playerIcon = new UiTemplate("PlayerIconSlot", BuildSlot);
        // The list area ends at 416 and the right section starts at 424 (690 - 16 - 250), so
        // neither can grow without narrowing the other.
        var area = UI.Node("Tables").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(16, -126).Size(400, 940).Under(panel).Node;
        // The tables lie on top of each other and all start hidden; switchPage activates the one
        // that fits the tab.
        Node Table(string name) => UI.Node(name).Fill().Active(false).Under(area).Node;
        UIScrollModule Grid(Node table, string name)
        {
            // Three columns just fit the width: 3 x 120, two gaps of 10 and 8 of padding on both
            // sides make 396 of 400.
            var list = UIScrollModule.Build(ctx, name, new Vector2(400, 940), new Vector2(120, 120), new Vector2(10, 10), new Padding(8, 8, 8, 8), constraintCount: 3);
            list.Node.AnchorMin = list.Node.AnchorMax = list.Node.Pivot = new Vector2(0, 1);
            list.Node.SetParent(table);
            return list;
        }
        popup.table_1 = Table("Table_1");
        Themed.Label("TitleInfo", Localization.Get("PlayerInfoExchange_TitleInfo", "稱號由稱號頁面的等級決定"), TextRole.Secondary).Fill().Under(popup.table_1);
        popup.table_2 = Table("Table_2");
        popup.playerIconScroll = Grid(popup.table_2, "PlayerIconScroll");
        // Shared by the Border and PVP tabs: switchPage shows it for both and
        // LoadPlayerIconBorderTable refills the one list with the borders of the chosen tab.
        popup.table_3 = Table("Table_3");
        popup.playerIconBorderScroll = Grid(popup.table_3, "PlayerIconBorderScroll");
        popup.table_4 = Table("Table_4");
        popup.leaderScroll = Grid(popup.table_4, "LeaderScroll");
        popup.table_5 = Table("Table_5");

        // Stays hidden until UpdateContent has a choice to preview. switchPage hides it on each
        // change of tab, and the title tab, which loads no list, leaves it hidden.
        var right = Themed.Panel("RightSection", PanelStyle.Card).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -126).Size(250, 940).Active(false).Under(panel).Node;
        popup.rightSection = right;
        popup.titleLabel = Themed.Label("TitleLabel", "", TextRole.Heading).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -16).Height(44).Under(right).Node.GetComponent<Text>();
        var iconGroup = UI.Node("RightIconGroup").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -80).Size(200, 200).Under(right).Node;
        // The preview is the same slot as a list cell, built directly rather than through the
        // template. It has no onTap bound, and the popup disables its button during setup.
        var slot = BuildSlot(ctx);
        slot.Name = "DisplaySlot";
        slot.SetParent(iconGroup);
        slot.AnchorMin = slot.AnchorMax = slot.Pivot = new Vector2(0.5f, 0.5f);
        // Enlarges the 120 slot to 180, within the 200 of its group.
        slot.LocalScale = new Vector2(1.5f, 1.5f);
        popup.displaySlot = slot.GetComponent<PlayerIconSlot>();
        popup.rightIconGroup = iconGroup;
        // Covers the same area as the icon group. UpdateContent shows this one for a leader and
        // the other for avatars and borders, never both.
        var spineGroup = UI.Node("RightSpineGroup").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -70).Size(230, 420).Active(false).Under(right).Node;
        popup.heroSpineLoader = ProfileParts.Figure(ctx, spineGroup, "Figure", new Vector2(0, 0), new Vector2(230, 360));
        popup.heroNameText = Themed.Label("HeroNameText", "", TextRole.Heading).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(50).Under(spineGroup).Node.GetComponent<Text>();
        popup.rightSpineGroup = spineGroup;
        // This line and the two below it start under both groups, as the figure's group ends at
        // -490. For a leader UpdateContent blanks them instead of hiding them.
        popup.descriptionLabel = Themed.Label("DescriptionLabel", "", TextRole.Body).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -500).Height(44).InsetX(12, 12).Under(right).Node.GetComponent<Text>();
        popup.contentText = Themed.Label("ContentText", "", TextRole.Caption, TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -550).Height(160).InsetX(16, 16).Under(right).Node.GetComponent<Text>();
        popup.contentText!.Wrap = true;
        popup.remainTimeLabel = Themed.Label("RemainTimeLabel", "", TextRole.Caption).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -720).Height(40).InsetX(12, 12).Under(right).Node.GetComponent<Text>();
        // The use button and the two labels after it share the foot of the section, and Offer
        // shows exactly one of them. The button may start active because its section is hidden
        // until UpdateContent has called Offer.
        popup.useBtn = SocialParts.Button(right, "UseBtn", Localization.Get("PlayerInfoExchange_Use", "使用"), ButtonStyle.Primary, 180, 68, new Vector2(0.5f, 0), new Vector2(0, 30));
        Clicks.Bind(popup.useBtn, popup.OnClickUseButton, popup);
        popup.usedLabel = Themed.Label("UsedLabel", Localization.Get("PlayerInfoExchange_Used", "使用中"), TextRole.Heading).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 40)
            .Size(200, 50).Active(false).Under(right).Node;
        popup.notOwnedLabel = Themed.Label("NotOwnedLabel", Localization.Get("PlayerInfoExchange_NotOwned", "尚未擁有"), TextRole.Secondary).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0)
            .Pos(0, 40).Size(200, 50).Active(false).Under(right).Node;
        return root;
    }

    /// <summary>One choice: a player icon with its in-use mark; a tap previews it.</summary>
    static Node BuildSlot(TemplateContext ctx)
    {
        // The 120 by 120 size must match the cell size given to the grids, which lay out the slots
        // by it.
        var root = Themed.Panel("PlayerIconSlot", PanelStyle.Card).Size(120, 120).Node;
        var slot = root.AddComponent(new PlayerIconSlot());
        slot.playerIcon = SocialParts.Icon(ctx, root, 104, new Vector2(0.5f, 0.5f), Vector2.Zero);
        slot.usingObj = Themed.Image("UsingObj", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f), "✓"))
            .Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-4, -4).Size(34, 34).Active(false).Under(root).Node;
        // The button is kept on the slot because the popup turns it off for the choice already
        // previewed and on again for the others.
        slot.commonButton = PopupParts.Tappable(root, inScrollList: true);
        // Must sit on the same node as PlayerIconSlot: Bind and MarkPreviewed look both up there,
        // and a slot without an ExchangeCell would get no tap action.
        var cell = root.AddComponent(new ExchangeCell());
        // Bound once for the life of the slot. The click goes through OnClick to whatever onTap
        // holds at that moment, so a recycled cell only swaps onTap and handlers do not pile up.
        Clicks.Bind(root, cell.OnClick, cell);
        return root;
    }
}
