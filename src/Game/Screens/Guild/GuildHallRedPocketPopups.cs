/*
 * Shows a red pocket outside the lists: a popup before it is sent, a popup with its claims, and a
 * chest that floats for a limited time. The popups are built empty and filled by Setup after
 * opening. Names and icons come from the guild's member list, which may arrive before or after
 * Setup, so the result popup and its cells both look it up when set up and subscribe to it in
 * Start. The floating chest works alone: Setup starts its clock, and a tap or the end of that time
 * destroys it.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Guild;

/// <summary>What a red pocket holds before it is sent: its gems and how many members can claim a share; one press sends and closes.</summary>
public sealed class GuildHallRedPocketSendPopup(IServiceProvider diContainer, UserGuildManager userGuildManager) : PopupContainer(diContainer)
{
    public Text? titleText;
    public InputField? value, amount;
    /// <summary>
    /// Build already hangs the closing on it, and the page adds the sending after Setup. A listener
    /// must be added here without clearing those present.
    /// </summary>
    public CommonButton? sendButton;

    public void Setup(GuildUserHaveRedPocket redPocket) => Show(redPocket.redPocketId);

    /// <summary>
    /// Both overloads pass on only the redPocketId, because all that is shown comes from the
    /// setting row and not from the pocket.
    /// </summary>
    public void Setup(GuildRedPocket redPocket) => Show(redPocket.redPocketId);

    /// <summary>
    /// Looks the setting up by id. If there is no row, the title is made from the id as given and
    /// both figures read zero. The fields are filled without notifying, so showing the numbers does
    /// not count as input.
    /// </summary>
    void Show(string? redPocketId)
    {
        var row = userGuildManager.GetGuildRedPocketSetting(redPocketId);
        if (titleText != null) titleText.Value = GuildRedPocketRules.Title(row?.redPocketId ?? redPocketId, GuildRedPocketRules.TitleLength);
        value?.SetTextWithoutNotify(GuildScreens.Num(row?.getReward?.amount ?? 0));
        amount?.SetTextWithoutNotify(GuildScreens.Num(row?.numOfReleases ?? 0));
    }

    public void OnClickSendButton() { }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, title) = PopupParts.Titled<GuildHallRedPocketSendPopup>(ctx, nameof(GuildHallRedPocketSendPopup), 560, 560, "");
        popup.titleText = title;
        RedPocketViews.Chest(panel, "Chest", 140, 0, -150, AnchorPreset.Top);
        popup.value = ReadOnly(panel, "Value", Localization.Get("GuildHallRedPocketSendPopupValue", "紅包鑽石"), -270);
        // A child of the input, which is 56 high, so -28 puts the gem on its middle line.
        RedPocketViews.Gem(popup.value.Node, 10, -28, 36);
        popup.amount = ReadOnly(panel, "Amount", Localization.Get("GuildHallRedPocketSendPopupAmount", "紅包份數"), -346);
        var send = PopupParts.BottomButton(panel, "SendButton", Localization.Get("GuildHallRedPocketSendPopupSend", "發送"), ButtonStyle.Confirm);
        popup.sendButton = send.GetComponent<CommonButton>()!;
        // Whatever the page adds to the button, the press closes the popup too.
        popup.sendButton.onClick += popup.OnClose;
        return root;
    }

    /// <summary>
    /// An input field used as a framed figure: it is switched off for typing and only Show writes
    /// to it.
    /// </summary>
    static InputField ReadOnly(Node panel, string name, string caption, float y)
    {
        var label = GuildViews.Text(panel, name + "Caption", 50, y, 170, 44, TextRole.Secondary);
        label.Value = caption;
        // The input's pivot is its top: its middle on the caption's line.
        var input = GuildViews.Input(panel, name, "", 12, 80, y + 28, 260, 56);
        input.Interactable = false;
        input.TextComponent!.Alignment = TextAnchor.MiddleCenter;
        input.TextComponent.Color = UiTheme.Colors.GoldLight;
        return input;
    }
}

/// <summary>Who claimed how much of a red pocket: the sender, the own share (or too slow), the count and the total, and each claim.</summary>
public sealed class GuildHallRedPocketResultPopup(IServiceProvider diContainer, UserGuildManager userGuildManager) : PopupContainer(diContainer)
{
    public const int VisibleCells = 5;
    /// <summary>
    /// Also the row size in the cell's Build. The list is 440 high, so 440 / 90 shows four whole
    /// rows and most of a fifth.
    /// </summary>
    public static readonly Vector2 CellSize = new(500, 90);

    public PlayerIcon? ownerIcon;
    public Text? titleText, owenerText, totalValue, claimedCount, claimedValue, tooSlowText;
    public Node? claimedGroup;
    public UIScrollModule? resultCellScrollview;
    public UiTemplate? resultCell;
    /// <summary>
    /// Remembers the sender for member lists that arrive after Setup. While it is null no sender is
    /// looked up.
    /// </summary>
    public string? ownerId;

    /// <summary>
    /// Covers the case where the member list comes later than Setup. If it runs first, ownerId is
    /// still null, Sender finds nobody and the popup stays as it is, so the two may come in either
    /// order.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        userGuildManager.currentGuildMemberData.Subscribe(members =>
        {
            if (Sender(members) is { userData: { } user }) UpdateOwnerInfo(user);
        }).AddTo(this);
    }

    GuildMember? Sender(List<GuildMember>? members) => ownerId == null ? null : members?.FirstOrDefault(m => m.userId == ownerId);

    /// <summary>
    /// Fills the popup from the pocket's claims and its setting row; a missing row shows zero for
    /// the shares and the gems. It can be called again on an open popup, and then the result list
    /// is updated, not built a second time.
    /// </summary>
    public void Setup(GuildRedPocket redPocket)
    {
        var row = userGuildManager.GetGuildRedPocketSetting(redPocket.redPocketId);
        var (count, total, own) = GuildRedPocketRules.Claims(redPocket, userGuildManager.currentMemberData.CurrentValue?.userId);
        if (titleText != null) titleText.Value = GuildRedPocketRules.Title(redPocket.redPocketId, GuildRedPocketRules.TitleLength);
        ownerId = redPocket.userId;
        if (Sender(userGuildManager.currentGuildMemberData.CurrentValue) is { userData: { } user }) UpdateOwnerInfo(user);
        else
        {
            // The sender is not in the member list, or the list is not here yet. Name and icon are
            // cleared so that none from an earlier Setup stays; UpdateOwnerInfo turns the icon on
            // again once he is found.
            if (owenerText != null) owenerText.Value = "";
            ownerIcon?.Node.SetActive(false);
        }
        // A null own claim means the player got no share. The claimed group and the too-slow line
        // occupy the same place, so the two lines here must stay opposites.
        claimedGroup?.SetActive(own != null);
        tooSlowText?.Node.SetActive(own == null);
        if (own != null && claimedValue != null) claimedValue.Value = GuildScreens.Num(own.reward);
        if (claimedCount != null) claimedCount.Value = Localization.Format("GuildHallRedPocketResultPopupClaimedCount", count, row?.numOfReleases ?? 0);
        // Gems claimed out of gems held: a total of 50 from a pocket of 100 reads "50/100". The
        // invariant culture keeps the digits the same in every language.
        if (totalValue != null) totalValue.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", total, row?.getReward?.amount ?? 0);
        if (resultCellScrollview == null || resultCell == null) return;
        // A pocket without a claim array is treated as one with no claims and gives an empty list.
        var data = (redPocket.memberGotRedPocket ?? []).Select(c => (object?)c).ToList();
        if (resultCellScrollview.objectList.Count == 0) resultCellScrollview.SetData(VisibleCells, resultCell, data, OnCellUpdate);
        else resultCellScrollview.UpdateData(data, OnCellUpdate);
    }

    static void OnCellUpdate(Node go, object? data) => go.GetComponent<GuildHallRedPocketResultCell>()?.Setup(data as GuildMemberGotRedPocket);

    /// <summary>
    /// Reached from Setup and from the member subscription, whichever finds the sender. It
    /// activates the icon itself because Setup may have hidden it.
    /// </summary>
    public void UpdateOwnerInfo(UserWithProfile userData)
    {
        if (owenerText != null) owenerText.Value = Localization.Format("GuildHallRedPocketResultPopupOwner", RichText.Escape(userData.name));
        ownerIcon?.Node.SetActive(true);
        ownerIcon?.Setup(userData.profile);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, title) = PopupParts.Titled<GuildHallRedPocketResultPopup>(ctx, nameof(GuildHallRedPocketResultPopup), 580, 800, "");
        popup.titleText = title;
        // Must be in place before Setup runs, which leaves the result list unfilled when there is
        // no template.
        popup.resultCell = new UiTemplate(nameof(GuildHallRedPocketResultCell), GuildHallRedPocketResultCell.Build);
        popup.ownerIcon = PlayerIcon.Build(ctx, panel, 100, "OwnerIcon");
        // Anchors and pivot all go to the top middle, so the position below is measured from the
        // panel's top edge to the icon's: it starts 70 down.
        popup.ownerIcon.Node.AnchorMin = popup.ownerIcon.Node.AnchorMax = popup.ownerIcon.Node.Pivot = new Vector2(0.5f, 1);
        popup.ownerIcon.Node.AnchoredPosition = new Vector2(0, -70);
        popup.owenerText = GuildViews.Text(panel, "OwenerText", 0, -196, 480, 40, TextRole.Body, TextAnchor.MiddleCenter, AnchorPreset.Top);
        var claimed = UI.Node("ClaimedGroup").Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -250).Size(480, 60).Under(panel).Node;
        popup.claimedGroup = claimed;
        var label = GuildViews.Text(claimed, "ClaimedLabel", 60, -30, 170, 50, TextRole.Secondary);
        label.Value = Localization.Get("GuildHallRedPocketResultPopupClaimed", "搶到");
        RedPocketViews.Gem(claimed, 230, -30, 40);
        popup.claimedValue = GuildViews.Text(claimed, "ClaimedValue", 278, -30, 170, 56, TextRole.Title);
        popup.claimedValue.Color = UiTheme.Colors.GoldLight;
        popup.tooSlowText = GuildViews.Text(panel, "TooSlowText", 0, -250, 480, 50, TextRole.Heading, TextAnchor.MiddleCenter, AnchorPreset.Top);
        popup.tooSlowText.Value = Localization.Get("GuildHallRedPocketResultPopupTooSlow", "手慢了，紅包已被搶光");
        popup.claimedCount = GuildViews.Text(panel, "ClaimedCount", 40, -304, 260, 36, TextRole.Secondary);
        popup.totalValue = GuildViews.Text(panel, "TotalValue", -40, -304, 200, 36, TextRole.Number, TextAnchor.MiddleRight, AnchorPreset.TopRight);
        popup.resultCellScrollview = GuildViews.List(ctx, panel, "ResultCellScrollview", new Vector2(520, 440), CellSize, -150);
        return root;
    }
}

/// <summary>One claim of a red pocket: the claimer's icon and name once the member list holds them, and the gems.</summary>
public sealed class GuildHallRedPocketResultCell(UserGuildManager userGuildManager) : Component
{
    public PlayerIcon? playerIcon;
    public Text? playerName, value;
    public GuildMemberGotRedPocket? redPocket;

    /// <summary>
    /// Fills in the claimer when the member list arrives or changes after the cell was bound.
    /// Before binding, redPocket is null and Claimer returns null.
    /// </summary>
    protected override void Start() =>
        userGuildManager.currentGuildMemberData.Subscribe(members =>
        {
            if (Claimer(members) is { userData: { } user }) UpdateUserInfo(user);
        }).AddTo(this);

    GuildMember? Claimer(List<GuildMember>? members) => redPocket == null ? null : members?.FirstOrDefault(m => m.userId == redPocket.userId);

    /// <summary>
    /// Called for each binding, and null is allowed: it shows no name and zero gems.
    /// </summary>
    public void Setup(GuildMemberGotRedPocket? redPocket)
    {
        this.redPocket = redPocket;
        // Without a known claimer the name is blanked, so a cell that is used again does not keep
        // the name of the one before.
        if (Claimer(userGuildManager.currentGuildMemberData.CurrentValue) is { userData: { } user }) UpdateUserInfo(user);
        else if (playerName != null) playerName.Value = "";
        if (value != null) value.Value = GuildScreens.Num(redPocket?.reward ?? 0);
    }

    public void UpdateUserInfo(UserWithProfile userData)
    {
        playerIcon?.Setup(userData.profile);
        if (playerName != null) playerName.Value = RichText.Escape(userData.name);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = GuildViews.Row(nameof(GuildHallRedPocketResultCell), GuildHallRedPocketResultPopup.CellSize);
        var cell = ctx.Add<GuildHallRedPocketResultCell>(root);
        cell.playerIcon = PlayerIcon.Build(ctx, root, 70);
        // Anchored and pivoted on the middle of the left edge, so 12 is the gap to that edge; an
        // icon 70 wide then ends at 82, before the name at 96.
        cell.playerIcon.Node.AnchorMin = cell.playerIcon.Node.AnchorMax = cell.playerIcon.Node.Pivot = new Vector2(0, 0.5f);
        cell.playerIcon.Node.AnchoredPosition = new Vector2(12, 0);
        cell.playerName = GuildViews.Text(root, "PlayerName", 96, -45, 240, 40, TextRole.Heading);
        RedPocketViews.Gem(root, 350, -45, 32);
        cell.value = GuildViews.Text(root, "Value", 390, -45, 100, 40, TextRole.Number);
        cell.value.Color = UiTheme.Colors.GoldLight;
        return root;
    }
}

/// <summary>
/// A red pocket's chest floating over the chat for a while after it was sent: a tap opens it ("Unlocked") and,
/// once open, hands it on; it leaves by itself when its time is up.
/// </summary>
public sealed class GuildHallRedPocketFloatingObject : Component
{
    /// <summary>
    /// Must equal the animation name in the skeleton that RedPocketViews.Chest builds.
    /// </summary>
    public const string UnlockedAnimation = "Unlocked";

    public string? id { get; private set; }
    public GuildRedPocket? data { get; private set; }
    public SkeletonGraphic? chestBox;
    public CommonButton? button;
    Action<GuildRedPocket>? _onClick;
    /// <summary>
    /// Set by the first tap and not reset, so further taps during the animation cannot hand the
    /// pocket on twice.
    /// </summary>
    bool _opening;

    /// <summary>
    /// Gives the chest its pocket, its tap and its lifetime. The button does nothing before this
    /// call, since Build adds no listener. The duration is in seconds and counts from here.
    /// </summary>
    public void Setup(GuildRedPocket data, Action<GuildRedPocket>? onClick, float duration)
    {
        this.data = data;
        id = data.guildRedPocketId;
        _onClick = onClick;
        if (button != null)
        {
            button.RemoveAllListeners();
            button.onClick += Open;
        }
        StartRoutine(Expire(duration));
    }

    IEnumerator Expire(float duration)
    {
        yield return new WaitForSeconds(duration);
        Node.Destroy();
    }

    void Open()
    {
        if (_opening || data == null) return;
        _opening = true;
        var pocket = data;
        // True for a missing skeleton as well as for one without the animation. The pocket is then
        // handed on at once, so a tap works without any art.
        if (chestBox?.HasAnimation(UnlockedAnimation) != true)
        {
            Opened(pocket);
            return;
        }
        // Played once on track 0, not looped, so Complete marks the end of the opening, and only
        // then is the pocket handed on.
        chestBox.SetAnimation(0, UnlockedAnimation, false).Complete += _ => Opened(pocket);
    }

    void Opened(GuildRedPocket pocket)
    {
        // Runs before the chest is destroyed, so the receiver is called while the node still
        // exists. A null callback just lets the chest go.
        _onClick?.Invoke(pocket);
        Node.Destroy();
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(GuildHallRedPocketFloatingObject)).Size(120, 120).Node;
        var chest = root.AddComponent<GuildHallRedPocketFloatingObject>();
        var (art, skeleton) = RedPocketViews.Chest(root, "ChestBox", 110, 0, 0, AnchorPreset.Center);
        // The skeleton lets taps through, so the picture has to catch them; the button is made on
        // that same node.
        art.RaycastTarget = true;
        chest.chestBox = skeleton;
        chest.button = PopupParts.Tappable(art.Node);
        return root;
    }
}
