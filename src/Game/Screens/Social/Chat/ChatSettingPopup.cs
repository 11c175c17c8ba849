/*
 * Builds a popup with three tabbed pages of toggles and converts each page to and from one stored
 * integer. Build makes the node tree and fills the popup's public fields; Setup then loads the
 * integers into the toggles, and OnClickConfirm reads them back, stores them and tells the chat
 * manager. In between, the toggles alone hold the player's edits. Tab labels, pageGameObjects and
 * the key arrays are matched purely by position, so their orders must stay in step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Guild;
using Game.Net;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Social.Chat;

/// <summary>
/// The three chat preferences as rows of toggles, one bit each: the channels received, the pages the bullet
/// screen runs on, and the channels that feed it. Kept for the device, not per user; saved only on confirm.
/// </summary>
public sealed class ChatSettingPopup : PopupContainer
{
    /// <summary>
    /// A key's position is its bit in the saved integer and its text ends the label's localization
    /// key. Append new keys at the end: inserting or reordering would give values already on a
    /// device another meaning.
    /// </summary>
    public static readonly string[] ReceiveChannelKeys = ["ServerArea", "Server", "Guild", "MultiBossTeam", "Private", "System"];
    public static readonly string[] BulletPageKeys = ["MultiBoss", "AirshipRace", "GuildBoss", "Contest", "Occupied", "Other"];
    public static readonly string[] BulletChannelKeys = ["ServerArea", "Server", "Guild", "MultiBossTeam", "Private"];

    readonly PlayerPrefsManager playerPrefsManager;
    readonly ChatManager chatManager;

    public ChatSettingPopup(IServiceProvider diContainer, PlayerPrefsManager playerPrefsManager, ChatManager chatManager) : base(diContainer)
    {
        this.playerPrefsManager = playerPrefsManager;
        this.chatManager = chatManager;
    }

    public TabBar? tabBar;
    public Node[] pageGameObjects = [];
    public Toggle[] receiveChannelToggles = [], showBulletScreenPageToggles = [], showBulletScreenChannelToggles = [];

    protected override void Start()
    {
        base.Start();
        // The subscription is tied to the tab bar's lifetime; an empty selection is skipped,
        // leaving the current page showing.
        tabBar?.curTabbar?.Subscribe(cell => { if (cell != null) OnTapBtn(cell.index); }).AddTo(tabBar);
    }

    /// <summary>
    /// Needs the toggle arrays that Build fills; on empty arrays it sets nothing.
    /// </summary>
    public void Setup()
    {
        // The defaults are bit masks: 63 (111111) turns on all six channels, 31 (11111) all five
        // bullet channels, and 60 (111100) leaves bits 0 and 1, MultiBoss and AirshipRace, off.
        _SetToggles(receiveChannelToggles, playerPrefsManager.LoadInt(ChatManager.ChatReceiveChannel, 63));
        _SetToggles(showBulletScreenPageToggles, playerPrefsManager.LoadInt(ChatManager.ChatShowBulletScreenPage, 60));
        _SetToggles(showBulletScreenChannelToggles, playerPrefsManager.LoadInt(ChatManager.ChatShowBulletScreenChannel, 31));
    }

    /// <summary>
    /// An index that matches no page hides them all.
    /// </summary>
    public void OnTapBtn(int index)
    {
        for (var i = 0; i < pageGameObjects.Length; i++) pageGameObjects[i].SetActive(i == index);
    }

    public void OnClickConfirm()
    {
        playerPrefsManager.SaveInt(false, ChatManager.ChatReceiveChannel, _GetTogglesValue(receiveChannelToggles));
        playerPrefsManager.SaveInt(false, ChatManager.ChatShowBulletScreenPage, _GetTogglesValue(showBulletScreenPageToggles));
        playerPrefsManager.SaveInt(false, ChatManager.ChatShowBulletScreenChannel, _GetTogglesValue(showBulletScreenChannelToggles));
        // Runs after the three saves, so settings read from the preferences here are already the
        // new ones.
        chatManager.UpdateSetting();
        OnClose();
    }

    /// <summary>
    /// Bits beyond the last toggle are dropped, so a later confirm saves the value without them.
    /// Setting without notify keeps loading from looking like a player's tap.
    /// </summary>
    public static void _SetToggles(Toggle[] toggles, int value)
    {
        var on = ChatRules.ToToggles(value, toggles.Length);
        for (var i = 0; i < toggles.Length; i++) toggles[i].SetIsOnWithoutNotify(on[i]);
    }

    /// <summary>
    /// Toggles 0 and 2 on give 1 + 4 = 5; no toggles give 0.
    /// </summary>
    public static int _GetTogglesValue(Toggle[] toggles) => ChatRules.FromToggles(toggles.Select(t => t.IsOn).ToArray());

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<ChatSettingPopup>(ctx, nameof(ChatSettingPopup), 620, 760, Localization.Get("ChatSetting_Title", "聊天設定"));
        popup.tabBar = TabBarTemplates.Build(panel, "TabBar",
            [Localization.Get("ChatSetting_Tab_Receive", "接收頻道"), Localization.Get("ChatSetting_Tab_BulletPage", "彈幕頁面"), Localization.Get("ChatSetting_Tab_BulletChannel", "彈幕頻道")],
            new Vector2(180, 60), spacing: 8);
        var bar = popup.tabBar.Node;
        // Hangs from the panel's top centre, from 70 to 130 down; the pages start at 150. Three
        // 180-wide tabs with two gaps of 8 take 556 of the 580 width.
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.AnchoredPosition = new Vector2(0, -70);
        bar.SizeDelta = new Vector2(580, 60);
        popup.pageGameObjects =
        [
            Page(panel, "ReceiveChannelPage", "ChatSetting_Receive_", ReceiveChannelKeys, out popup.receiveChannelToggles),
            Page(panel, "BulletScreenPagePage", "ChatSetting_BulletPage_", BulletPageKeys, out popup.showBulletScreenPageToggles),
            Page(panel, "BulletScreenChannelPage", "ChatSetting_BulletChannel_", BulletChannelKeys, out popup.showBulletScreenChannelToggles),
        ];
        var confirm = PopupParts.BottomButton(panel, "ConfirmBtn", Localization.Get("ChatSetting_Confirm", "確定"), ButtonStyle.Primary);
        Clicks.Bind(confirm, popup.OnClickConfirm, popup);
        return root;
    }

    static Node Page(Node panel, string name, string keyPrefix, string[] keys, out Toggle[] toggles)
    {
        var page = UI.Node(name).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -150).Height(500).Under(panel).Node;
        toggles = new Toggle[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            // Rows are 68 high at a step of 78, so six end at 5 * 78 + 68 = 458 within the page's
            // 500; a seventh would end at 536 and overrun it.
            var row = Themed.Panel("Row" + i, PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -i * 78).Size(540, 68).Under(page).Node;
            Themed.Label("Label", Localization.Get(keyPrefix + keys[i]), TextRole.Body, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(24, 0).Size(380, 50).Under(row);
            var toggle = UI.Toggle("Toggle" + i).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-16, 0).Size(60, 50).Under(row).Node;
            toggles[i] = toggle.GetComponent<Toggle>()!;
            if (toggle.Find("Box")?.GetComponent<Image>() is { } box) box.Color = UiTheme.Colors.Well;
            if (toggle.Find("Box/Checkmark")?.GetComponent<Image>() is { } check) check.Color = UiTheme.Colors.Gold;
        }
        // Pages start hidden, and OnTapBtn shows the one whose tab is selected.
        page.SetActive(false);
        return page;
    }
}
