/*
 * Builds the login screen's node tree in code and stores the parts the page needs in its fields.
 * Build adds the page component first, so that the helpers which take the page can fill in their
 * own fields, while the others return or name the node to pick up. LoginPage.Start later binds
 * these fields to the flow's values and clicks, mostly without null checks, so a part left out
 * here fails there. Texts that start empty and panels that start inactive wait for that binding.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Net.LoginScene;

// The login screen's tree, back to front: backdrop, emblem and title, the top-right buttons, the
// version label, the panels at the bottom (server and start, account, download) and the retry button.
public sealed partial class LoginPage
{
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(LoginPage)).Stretch();
        // The component has to exist before the panels are built, because BuildUserPanel and
        // BuildDownloadPanel write into it.
        var page = ctx.Add<LoginPage>(root);

        Themed.Image("Background", new LoginBackdropArt()).Stretch().Under(root);

        // Everything but the backdrop fades in once the server list has answered.
        var content = UI.Node("Content").Stretch().Fade(alpha: 0).Under(root).Node;
        // The fade group comes from the Fade call above and starts at alpha 0. FadeInContent
        // raises it, or ShowContent when a run stops early or a prompt opens.
        page.content = content.GetComponent<FadeGroup>()!;
        BuildTitle(content);

        // Both buttons are 140 wide and placed from the right edge: this one covers 24 to 164 and
        // the repair button starts at 180, a gap of 16.
        page.announcementButton = AddButton(content, "AnnouncementButton", Localization.Get("LoginAnnouncement"), ButtonStyle.Secondary, 140, 60)
            .Anchor(AnchorPreset.TopRight).Pos(-24, -28).Node.GetComponent<CommonButton>()!;
        page.repairButton = AddButton(content, "RepairButton", Localization.Get("LoginRepair"), ButtonStyle.Secondary, 140, 60)
            .Anchor(AnchorPreset.TopRight).Pos(-180, -28).Node.GetComponent<CommonButton>()!;

        page.appVersionText = LoginUi.Label(content, "AppVersionText", "", TextRole.Caption, TextAnchor.LowerLeft);
        page.appVersionText.Node.Ui().Anchor(AnchorPreset.BottomLeft);
        page.appVersionText.Node.AnchoredPosition = new Vector2(24, 20);
        page.appVersionText.Node.SizeDelta = new Vector2(320, 60);
        page.appVersionText.Color = UiTheme.Colors.TextSecondary;

        // The user panel and the account panel start inactive; the flow's visibility values switch
        // them separately.
        page.userPanel = BuildUserPanel(page, content);
        page.accountPanel = BuildAccountPanel(content);
        // Looked up by node name, so the string has to match the label made in BuildAccountPanel.
        // If it is not found the field stays null, which Bind allows for.
        page.accountText = page.accountPanel.Find("AccountText")?.GetComponent<Text>();
        // Placed under the root and not under the content, so its own fade group decides its alpha
        // and progress can show while the content is still transparent.
        page.downloadFilePanel = BuildDownloadPanel(page, root);

        // Also outside the faded content, and added last so that it lies in front of the other
        // parts. It stays inactive until the flow's CanRetry turns true.
        page.retryButton = AddButton(root, "RetryButton", Localization.Get("LoginRetry"), ButtonStyle.Primary, 320, 96, UiTheme.TextSize.Title)
            .Anchor(AnchorPreset.Bottom).Pos(0, 200).Active(false).Node.GetComponent<CommonButton>()!;
        return root;
    }

    /// <summary>A common button under <paramref name="parent"/>; the caller places it.</summary>
    static UiBuilder AddButton(Node parent, string name, string label, ButtonStyle style, float width, float height, float fontSize = 0)
    {
        // The button is made without a parent and attached here; the returned builder wraps the
        // same node, so the caller's anchor and position calls act on the attached button.
        var node = PopupParts.Button(name, label, style, width, height, fontSize);
        node.SetParent(parent);
        return node.Ui();
    }

    /// <summary>
    /// The rows are stacked down from the group's top: emblem 0 to 120, title 120 to 230, subtitle
    /// 236 to 280, inside a height of 300. Changing one height means moving the rows below it.
    /// </summary>
    static void BuildTitle(Node content)
    {
        var group = UI.Node("TitleGroup").Anchor(AnchorPreset.Top).Pos(0, -290).Size(680, 300).Under(content).Node;
        Themed.Image("Emblem", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "★", UiTheme.Colors.TextOnGold))
            .Anchor(AnchorPreset.Top).Pos(0, 0).Size(120, 120).Under(group);
        var title = LoginUi.Label(group, "Title", Localization.Get("LoginTitle"), TextRole.Display);
        title.Node.Ui().Anchor(AnchorPreset.StretchTop).Height(110);
        title.Node.AnchoredPosition = new Vector2(0, -120);
        // Set after the label is made, so it overrides the size that comes with the Display role.
        title.FontSize = 84;
        var subtitle = LoginUi.Label(group, "Subtitle", Localization.Get("LoginSubtitle"), TextRole.Heading);
        subtitle.Node.Ui().Anchor(AnchorPreset.StretchTop).Height(44);
        subtitle.Node.AnchoredPosition = new Vector2(0, -236);
        subtitle.Color = UiTheme.Colors.Gold;
        subtitle.CharacterSpacing = 8;
    }

    // The server panel (a tap opens the server selection) above the start button.
    static Node BuildUserPanel(LoginPage page, Node content)
    {
        // Of the 300 units of height the server panel takes the top 100 and the start button 20 to
        // 140 from the bottom, which leaves 60 between them.
        var panel = UI.Node("UserPanel").Anchor(AnchorPreset.Bottom).Pos(0, 120).Size(600, 300).Active(false).Under(content).Node;

        var server = Themed.Panel("ServerPanel", PanelStyle.Dark).Anchor(AnchorPreset.Top).Pos(0, 0).Size(520, 100).Under(panel).Node;
        // The whole server panel takes the tap. The ChangeServer part below is a visual hint and
        // gets no click binding of its own.
        page.selectServerButton = PopupParts.Tappable(server);
        Themed.Image("Status", new MaskArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f)))
            .Anchor(AnchorPreset.Left).Pos(34, 0).Size(22, 22).Under(server);
        var caption = LoginUi.Label(server, "ServerCaption", Localization.Get("LoginServerLabel"), TextRole.Secondary, TextAnchor.MiddleLeft);
        // The left inset of 60 clears the status light, which ends at 34 + 22 = 56. The right
        // inset of 150 clears the ChangeServer part, which takes 20 + 120 = 140. The server name
        // below uses the same two insets.
        caption.Node.Stretch(60, 50, 150, 12);
        page.selectedPrefixText = LoginUi.Label(server, "SelectedPrefixText", "", TextRole.Heading, TextAnchor.MiddleLeft);
        page.selectedPrefixText.Node.Stretch(60, 10, 150, 42);
        page.selectedPrefixText.Color = UiTheme.Colors.GoldLight;
        var change = Themed.Panel("ChangeServer", PanelStyle.Inset).Anchor(AnchorPreset.Right).Pos(-20, 0).Size(120, 56).Under(server).Node;
        LoginUi.Label(change, "Label", Localization.Get("LoginChangeServer") + " ▸", TextRole.Body).Node.Stretch();

        // This button has its own visibility value in the flow, so it can be hidden while the
        // server panel stays up.
        page.loginUserButton = AddButton(panel, "LoginUserButton", Localization.Get("LoginStart"), ButtonStyle.Primary, 440, 120, UiTheme.TextSize.Display)
            .Anchor(AnchorPreset.Bottom).Pos(0, 20).Node.GetComponent<CommonButton>()!;
        return panel;
    }

    static Node BuildAccountPanel(Node content)
    {
        var panel = Themed.Panel("AccountPanel", PanelStyle.Dark).Anchor(AnchorPreset.Bottom).Pos(0, 330).Size(560, 110).Active(false).Under(content).Node;
        // The text is a starting value; Bind replaces it with the one for the flow's current text
        // key. Build finds this label by its name.
        LoginUi.Label(panel, "AccountText", Localization.Get("LoginAccountPanelText"), TextRole.Body).Node.Stretch(24, 0, 24, 0);
        return panel;
    }

    // The download progress: a bar filled by bytes, the bytes and the files below it.
    static Node BuildDownloadPanel(LoginPage page, Node root)
    {
        // Inactive and transparent are two separate states: the flow switches the first and fades
        // the second. Bind skips the first alpha value it receives, so the 0 set here holds until
        // the flow changes it.
        var panel = Themed.Panel("DownloadFilePanel", PanelStyle.Dark).Anchor(AnchorPreset.Bottom).Pos(0, 150).Size(640, 170).Fade(alpha: 0).Active(false).Under(root).Node;
        page.downloadFileGroup = panel.GetComponent<FadeGroup>()!;
        var title = LoginUi.Label(panel, "DownloadTitle", Localization.Get("LoginDownloading"), TextRole.Heading);
        title.Node.Ui().Anchor(AnchorPreset.StretchTop).Height(50);
        title.Node.AnchoredPosition = new Vector2(0, -14);

        var track = Themed.Panel("DownloadBar", PanelStyle.BarTrack).Anchor(AnchorPreset.Center).Pos(0, -2).Size(580, 34).Under(panel).Node;
        // The inset of 3 on each side leaves 574 by 28 of the 580 by 34 track, so the track shows
        // as a rim around the fill.
        var fill = Themed.Panel("DownloadBarFill", PanelStyle.BarFill).Fill().Stretch(3, 3, 3, 3).Under(track).Node.GetComponent<ThemedImage>()!;
        // FillAmount takes effect on an image of the Filled type. It runs from 0 to 1, and Bind
        // clamps the flow's value to that range.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        page.downloadBarFill = fill;

        // This label and the files label below share one rectangle, with bytes aligned left and
        // files aligned right, so very long texts would meet in the middle. The width delta of -60
        // gives 640 - 60 = 580, the width of the bar.
        page.downLoadText = LoginUi.Label(panel, "DownLoadText", "", TextRole.Secondary, TextAnchor.MiddleLeft);
        page.downLoadText.Node.Ui().Anchor(AnchorPreset.StretchBottom).Height(40);
        page.downLoadText.Node.AnchoredPosition = new Vector2(0, 20);
        page.downLoadText.Node.SizeDelta = new Vector2(-60, 40);
        page.downloadFilesText = LoginUi.Label(panel, "DownloadFilesText", "", TextRole.Secondary, TextAnchor.MiddleRight);
        page.downloadFilesText.Node.Ui().Anchor(AnchorPreset.StretchBottom).Height(40);
        page.downloadFilesText.Node.AnchoredPosition = new Vector2(0, 20);
        page.downloadFilesText.Node.SizeDelta = new Vector2(-60, 40);
        return panel;
    }
}
