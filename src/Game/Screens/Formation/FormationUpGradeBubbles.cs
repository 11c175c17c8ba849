/*
 * Builds two congratulation popups that share one card layout and differ in their popup type,
 * texts and glyph. Each Build looks up its localized strings, has Bubble lay out the card, then
 * attaches its own popup component to the returned root. Bubble adds no popup component itself, so
 * a further variant has to call ctx.Add in the same way.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Theme;

namespace Game.Screens.Formation;

/// <summary>The congratulation of an upgrade; a tap closes it.</summary>
public class FormationUpGradeSuccessBubble(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public static Node Build(TemplateContext ctx)
    {
        var root = Bubble("FormationUpGradeSuccessBubble", Localization.Get("FormationUpGradeSuccessBubble_Title"), Localization.Get("FormationUpGradeSuccessBubble_Content"), "昇");
        ctx.Add<FormationUpGradeSuccessBubble>(root);
        return root;
    }

    /// <summary>A gold-edged card with an emblem, a title and a line, shown over the page.</summary>
    internal static Node Bubble(string name, string title, string content, string glyph)
    {
        var root = UI.Node(name).Fill().Node;
        var panel = Themed.Panel("Popup", PanelStyle.Bubble).Anchor(AnchorPreset.Center).Size(520, 360).Under(root).Node;
        panel.GetComponent<ThemedImage>()!.RaycastTarget = true;
        // Glow and emblem share a centre 10 units below the card's top edge. The 140-unit emblem
        // so rises 60 units above the edge and ends 80 below it, clear of the title that starts at
        // 100, while the 300-unit glow shows 80 units past it on each side.
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -10).Size(300, 300).Under(panel);
        Themed.Image("Emblem", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, glyph, UiTheme.Colors.TextOnGold))
            .Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -10).Size(140, 140).Under(panel);
        Themed.Label("Title", title, TextRole.Display).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(60).Pos(0, -100).Under(panel);
        // The content takes 170 to 260 units below the top and the hint starts at 314 of 360,
        // which leaves 54 units if this text needs more height.
        var text = Themed.Label("Content", content, TextRole.Body).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(90).InsetX(30, 30).Pos(0, -170).Under(panel).Node.GetComponent<Text>()!;
        text.Color = UiTheme.Colors.TextSecondary;
        Themed.Label("Hint", Localization.Get("HeroRarePromoteSuccessBubble_TapToClose"), TextRole.Caption).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(30).Pos(0, 16).Under(panel);
        return root;
    }
}

/// <summary>The note that a new talent effect is active; a tap closes it.</summary>
public class FormationUpGradeTalentActiveBubble(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public static Node Build(TemplateContext ctx)
    {
        var root = FormationUpGradeSuccessBubble.Bubble("FormationUpGradeTalentActiveBubble", Localization.Get("FormationUpGradeTalentActiveBubble_Title"),
            Localization.Get("FormationUpGradeTalentActiveBubble_Content"), "賦");
        ctx.Add<FormationUpGradeTalentActiveBubble>(root);
        return root;
    }
}
