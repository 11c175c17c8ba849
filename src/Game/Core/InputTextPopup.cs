using Engine.Core;
using Engine.Ui;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Core;

/// <summary>A popup with one text field: the confirm button publishes the text once on <see cref="inputValue"/>.</summary>
public sealed class InputTextPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public InputField? inputContent;
    public Subject<string> inputValue = new();
    public Node? confirmButton;

    /// <summary>A fresh value stream and the field filled with <paramref name="defaultValue"/>; a tap outside no longer closes it.</summary>
    public void Setup(string defaultValue)
    {
        inputValue = new Subject<string>();
        inputValue.AddTo(this);
        if (inputContent != null) inputContent.Value = defaultValue ?? "";
        isFullPagebuttonActive = false;
    }

    /// <summary>Publishes the field's text and completes the stream, so a second confirm publishes nothing.</summary>
    public void OnConfirm()
    {
        var value = inputContent?.Value ?? "";
        inputValue.OnNext(value);
        inputValue.OnCompleted();
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(InputTextPopup)).Fill().Node;
        var popup = ctx.Add<InputTextPopup>(root);
        var panel = Themed.Panel("Popup", PanelStyle.Dark).Anchor(AnchorPreset.Center).Size(560, 260).Under(root).Node;
        panel.GetComponent<ThemedImage>()!.RaycastTarget = true;

        var field = UI.InputField("InputContent", "", 28).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -40).Size(480, 64).Under(panel).Node;
        field.GetComponent<Image>()!.Color = Color.Clear;
        UiTheme.Panel(UI.Node("Well").Fill().Under(field).Node, PanelStyle.Inset).Node.SetAsFirstSibling();
        popup.inputContent = field.GetComponent<InputField>()!;
        popup.inputContent.TextComponent!.Color = UiTheme.Colors.Text;

        var confirm = Themed.Button("ConfirmBtn", ButtonStyle.Primary).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 30).Size(220, 72).Under(panel).Node;
        var image = confirm.GetComponent<ThemedImage>()!;
        image.RaycastTarget = true;
        var label = Themed.Label("Label", "確定", TextRole.ButtonLabel, TextAnchor.MiddleCenter).Fill().Under(confirm).Node.GetComponent<Text>()!;
        UiTheme.Button(confirm, ButtonStyle.Primary, label);
        confirm.AddComponent(new CommonButton { scaler = true, image = image, buttonText = label });
        popup.confirmButton = confirm;
        Clicks.Bind(confirm, popup.OnConfirm, popup);
        return root;
    }
}
