/*
 * Builds one currency pill and the top bar that lines such pills up. CurrencyHolder.Build makes
 * the background, icon, hidden icon button, amount and plus button and stores them in the holder.
 * CurrencyNavbar.Build makes an empty row and gives the navbar a template of that same builder,
 * from which holders can be created under Content.
 */
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core.Installers;
using Game.Ui.Theme;

namespace Game.Ui.Common;

public partial class CurrencyHolder
{
    /// <summary>A pill with the currency emblem over its left end, the amount and a gold plus button.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("CurrencyHolder").Size(210, 54).Node;
        var holder = ctx.Add<CurrencyHolder>(root);
        // Starts 18 in from the left, so the 54-wide icon overhangs the pill's end.
        var bg = Themed.Panel("Bg", PanelStyle.Toast).Fill().Stretch(18, 4, 0, 4).Under(root).Node;
        holder.bg = bg.GetComponent<ThemedImage>();
        holder.icon = Themed.Image("Icon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(54, 54).Under(root).Node.GetComponent<ThemedImage>();
        // Shown only once a tap on the icon is given an action (CurrencyHolder.pressIconAction).
        var iconButton = Themed.Image("IconButton", raycast: true).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(54, 54).Active(false).Under(root).Node;
        iconButton.AddComponent(new CommonButton());
        holder.iconButton = iconButton;
        // The insets clear the neighbours: the icon ends at 54, and the plus button reaches 43
        // from the right edge.
        holder.amountText = Themed.Label("Amount", "0", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(60, 0, 48, 0).Under(root).Node.GetComponent<Text>();
        var add = Themed.Button("AddButton", ButtonStyle.Primary).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-5, 0).Size(38, 38).Node;
        add.SetParent(root);
        // A radius of 19 is half the button's 38, which makes it round. The with expression works
        // on a copy, so other primary buttons keep their corners.
        add.GetComponent<ThemedImage>()!.Art = new PanelArt(UiTheme.Style(ButtonStyle.Primary) with { Radius = 19, ShadowSize = 2 }, "+", UiTheme.Colors.TextOnGold);
        add.GetComponent<ThemedImage>()!.RaycastTarget = true;
        add.AddComponent(new CommonButton { scaler = true });
        holder.addButton = add;
        return root;
    }
}

public partial class CurrencyNavbar
{
    /// <summary>A right-aligned row of holders for the top of a screen.</summary>
    public static Node Build(TemplateContext ctx)
    {
        // Vertical padding of 5 on both sides leaves 54 of the 64 height, exactly a holder's
        // height.
        var bar = UI.Row("CurrencyNavbar", spacing: 12, alignment: TextAnchor.MiddleRight).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(64).Padding(20, 20, 5, 5).Node;
        var navbar = ctx.Add<CurrencyNavbar>(bar);
        // The row is its own content node, so holders placed there are arranged directly by its
        // layout.
        navbar.Content = bar;
        navbar.currencyHolder = new UiTemplate(InjectedObjectID.CurrencyHolder, CurrencyHolder.Build);
        return bar;
    }
}
