/*
 * Builds the name popup's node tree and ties it to its component. The component is added to the
 * root first, so that the input field can be stored in userNameText and both buttons bound to its
 * methods. The field starts empty: Setup puts the default name in it, the dice button overwrites
 * it, and OnRename reads whatever it then holds.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Home;

// The name popup's tree: a framed panel with its title ribbon, a line of guidance, the name field in a
// recessed well with the random-name button beside it, and the confirm button.
public sealed partial class UsernameInputPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame(nameof(UsernameInputPopup), 600, 400);
        var popup = ctx.Add<UsernameInputPopup>(root);
        PopupParts.Title(panel).Value = Localization.Get("UserNameInput_Title", "冒險者名冊");

        Themed.Image("Crest", new EmblemArt(MaskShape.Shield, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "名", UiTheme.Colors.TextOnGold))
            .Anchor(AnchorPreset.Top).Pos(0, -58).Size(76, 76).Under(panel);
        var hint = Themed.Label("Hint", Localization.Get("UserNameInput_Hint", "請為你的冒險者取一個名字"), TextRole.Secondary)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -140).Height(34).Under(panel).Node.GetComponent<Text>()!;
        hint.Color = UiTheme.Colors.TextSecondary;

        // Centred at -44 and 420 wide, the field spans -254 to 166 from the panel's middle.
        var field = UI.InputField("UserNameText", "", UiTheme.TextSize.Heading, characterLimit: 12).Anchor(AnchorPreset.Top).Pivot(0.5f, 1)
            .Pos(-44, -188).Size(420, 72).Under(panel).Node;
        // The field's own image is made clear so that the recessed well shows instead; the well
        // must be the first sibling, or it would be drawn over the typed text.
        field.GetComponent<Image>()!.Color = Color.Clear;
        UiTheme.Panel(UI.Node("Well").Fill().Under(field).Node, PanelStyle.Inset).Node.SetAsFirstSibling();
        popup.userNameText = field.GetComponent<InputField>()!;
        popup.userNameText.TextComponent!.Color = UiTheme.Colors.GoldLight;
        // Markup typed into a name shows as plain characters.
        popup.userNameText.TextComponent.RichText = false;

        var dice = PopupParts.Button("RandomNameBtn", "", ButtonStyle.Secondary, 76, 72);
        // Same top and height as the field; 76 wide around 222 it spans 184 to 260, which leaves a
        // gap of 18.
        dice.AnchorMin = dice.AnchorMax = new System.Numerics.Vector2(0.5f, 1);
        dice.Pivot = new System.Numerics.Vector2(0.5f, 1);
        dice.AnchoredPosition = new System.Numerics.Vector2(222, -188);
        dice.SetParent(panel);
        Themed.Image("Dice", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Lighter(UiTheme.Colors.Info, 0.2f), UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f), "骰"))
            .Anchor(AnchorPreset.Center).Size(52, 52).Under(dice);
        Clicks.Bind(dice, popup.OnClickChangeRandomNameButton, popup);

        var confirm = PopupParts.Button("ConfirmBtn", Localization.Get("UserNameInput_Confirm", "確定"), ButtonStyle.Primary, 240, 76);
        confirm.AnchorMin = confirm.AnchorMax = new System.Numerics.Vector2(0.5f, 0);
        confirm.Pivot = new System.Numerics.Vector2(0.5f, 0);
        confirm.AnchoredPosition = new System.Numerics.Vector2(0, 34);
        confirm.SetParent(panel);
        // OnRename ignores further taps while a rename is waiting.
        Clicks.Bind(confirm, popup.OnRename, popup);
        return root;
    }
}
