/*
 * Builds the node trees for the small bars and the countdown bubble. A static Build creates the
 * root, attaches the partial class's component to it, adds the children, stores the ones the
 * component will update in its fields, and returns the root. Texts and fills start empty or at
 * zero, to be filled in later through those fields. CommonProcessBar.Fill is shared: ValueBar
 * calls it too and then recolours the result.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Ui.Theme;

namespace Game.Ui.Common;

public partial class CommonBattlePowerBar
{
    /// <summary>The power emblem, the value and the green bonus beside it.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var bar = Themed.Panel("CommonBattlePowerBar", PanelStyle.Toast).Size(360, 64).Node;
        var c = bar.AddComponent<CommonBattlePowerBar>();
        c.bgImage = bar.GetComponent<ThemedImage>();
        // The emblem spans 10 to 60 from the left edge, which is why the value text starts at 70.
        c.Icon = Themed.Image("Icon", ArtCatalog.For("ItemIcon", "CurrencyIcon_power")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(50, 50).Under(bar).Node.GetComponent<ThemedImage>();
        c.ValueText = Themed.Label("Value", "0", TextRole.Heading, TextAnchor.MiddleLeft).Fill().Stretch(70, 0, 120, 0).Under(bar).Node.GetComponent<Text>();
        // In the 360-wide bar the value's box runs from 70 to 240 and the bonus's from 200 to 344.
        // They share 40 units, but the value is left-aligned and the bonus right-aligned, so short
        // numbers stay apart.
        var bonus = Themed.Label("Bonus", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Stretch(200, 0, 16, 0).Under(bar).Node.GetComponent<Text>()!;
        bonus.Color = UiTheme.Colors.Positive;
        c.bonusText = bonus;
        // Starts hidden, so setting its text is not enough to show it; the node must be activated
        // too.
        bonus.Node.SetActive(false);
        return bar;
    }
}

public partial class CommonPowerTopBar
{
    /// <summary>A pill with the power emblem and the counting power.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var bar = Themed.Panel("CommonPowerTopBar", PanelStyle.Toast).Size(260, 56).Node;
        var c = ctx.Add<CommonPowerTopBar>(bar);
        Themed.Image("Icon", ArtCatalog.For("ItemIcon", "CurrencyIcon_power")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(8, 0).Size(44, 44).Under(bar);
        c.powerText = Themed.Label("Power", "0", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(60, 0, 12, 0).Under(bar).Node.GetComponent<Text>();
        // Set after the label is created, because these two lines override the size and colour
        // that come with the Number role.
        c.powerText!.FontSize = UiTheme.TextSize.Heading;
        c.powerText.Color = UiTheme.Colors.GoldLight;
        // The bar itself serves as the layout group; there is no inner container.
        c.layoutGroup = bar;
        return bar;
    }
}

public partial class CommonProcessBar
{
    /// <summary>A rounded track, its fill and a centred "current/max" text.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var bar = Themed.Panel("CommonProcessBar", PanelStyle.BarTrack).Size(400, 30).Node;
        var c = bar.AddComponent<CommonProcessBar>();
        // Added before the text, so the text comes later among the children and lies over the
        // fill.
        c.barImg = Fill(bar, PanelStyle.BarFill);
        c.processText = Themed.Label("Process", "0/0", TextRole.Number, TextAnchor.MiddleCenter).Fill().Under(bar).Node.GetComponent<Text>();
        return bar;
    }

    /// <summary>A horizontally filled image in a bar style, inset in its track.</summary>
    internal static ThemedImage Fill(Node track, PanelStyle style)
    {
        // Inset by 3 on each side: a 400 by 30 track gets a 394 by 24 fill, leaving the track
        // visible as a rim.
        var fill = Themed.Panel("Fill", style).Fill().Stretch(3, 3, 3, 3).Under(track).Node.GetComponent<ThemedImage>()!;
        // FillAmount has an effect only on an image of type Filled. It starts at 0, so a new bar
        // is empty until its component sets a fraction between 0 and 1.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        return fill;
    }
}

public partial class ValueBar
{
    public static Node Build(TemplateContext ctx)
    {
        var bar = Themed.Panel("ValueBar", PanelStyle.BarTrack).Size(400, 26).Node;
        var c = bar.AddComponent<ValueBar>();
        var fill = CommonProcessBar.Fill(bar, PanelStyle.BarFill);
        c.image = fill;
        // The with expression copies the BarFill style and replaces just its two gradient colours,
        // so other bars using that style keep theirs. It has to follow Fill, which applies the
        // plain style first.
        fill.Art = new PanelArt(UiTheme.Style(PanelStyle.BarFill) with
        {
            Top = UiTheme.Colors.Lighter(UiTheme.Colors.Warning, 0.3f), Bottom = UiTheme.Colors.Darker(UiTheme.Colors.Warning, 0.2f),
        });
        c.valueText = Themed.Label("Value", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(0, 0, 10, 0).Under(bar).Node.GetComponent<Text>();
        return bar;
    }
}

public partial class CommonObtainRewardBar
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("CommonObtainRewardBar").Size(240, 60).Node;
        var c = root.AddComponent<CommonObtainRewardBar>();
        // Icon and amount sit under this inner node so that its FadeGroup fades them together
        // while the root stays as it is.
        var core = UI.Node("Core").Size(240, 60).Fade().Under(root).Node;
        c.core = core.GetComponent<FadeGroup>();
        c.itemIcon = Themed.Image("ItemIcon", ArtCatalog.For("ItemIcon", "Gold")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(52, 52).Under(core).Node.GetComponent<ThemedImage>();
        // Starts at 60, leaving a gap of 8 after the 52-wide icon.
        var amount = Themed.Label("Amount", "", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(60, 0, 0, 0).Under(core).Node.GetComponent<Text>()!;
        amount.FontSize = UiTheme.TextSize.Heading;
        amount.Color = UiTheme.Colors.GoldLight;
        c.rewardAmountTMP = amount;
        return root;
    }
}

public partial class CommonCountDownBubble
{
    /// <summary>A bubble of two lines: the label on the left, the time on the right.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("CommonCountDownBubble").Fill().Node;
        var c = root.AddComponent<CommonCountDownBubble>();
        // It only tells the times: a tap anywhere, on it or beside it (the faint shade it lays over the page), puts it away.
        var shade = UI.Image("BubbleCloser", new Color(0, 0, 0, 40)).Fill().Under(root).Node;
        // Without this the shade would not receive taps, and a tap beside the bubble would not
        // close it.
        shade.GetComponent<Image>()!.RaycastTarget = true;
        Clicks.Bind(shade, c.OnClose, c);
        var body = Themed.Panel("Popup", PanelStyle.Bubble).Size(330, 104).Under(root).Node;
        // The body lies over the shade and takes the taps that land on it, so it needs its own
        // binding to the same handler.
        Clicks.Bind(body, c.OnClose, c);
        c.popup = body;
        (c.oneCD_Label, c.oneCD_Text) = Line(body, "One", 18);
        (c.fullCD_Label, c.fullCD_Text) = Line(body, "Full", -18);
        return root;
    }

    /// <summary>
    /// Builds one label and time pair centred at height y in the body. The callers pass 18 and -18,
    /// so the two 34-high lines sit 36 apart with a gap of 2. In the 330-wide body the label spans
    /// 18 to 210 and the time 200 to 312; opposite alignments keep their texts apart.
    /// </summary>
    static (Text label, Text time) Line(Node body, string name, float y)
    {
        var label = Themed.Label(name + "Label", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchMiddle).Height(34).Pos(0, y).InsetX(18, 120).Under(body).Node.GetComponent<Text>()!;
        var time = Themed.Label(name + "Time", "", TextRole.Number, TextAnchor.MiddleRight).Anchor(AnchorPreset.StretchMiddle).Height(34).Pos(0, y).InsetX(200, 18).Under(body).Node.GetComponent<Text>()!;
        time.Color = UiTheme.Colors.GoldLight;
        return (label, time);
    }
}
