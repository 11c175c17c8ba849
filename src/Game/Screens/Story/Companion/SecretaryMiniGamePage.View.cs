/*
 * Builds the node tree of the tap game and fills the fields that the other half of the class works
 * with. Nodes needed from the start are made at once, while pop-ups, hint markers and the redirect
 * popup are stored as templates that the page instantiates when a tap calls for them. No game runs
 * after Build: the page still needs Setup to receive a chapter, load a pose and start sending
 * scores.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Story.Companion;

// The tap game's tree, back to front: the pose's holder (backdrop, figure, touch areas), the hint markers, the score
// pop-ups, the top bar with the back button, the progress bar and the cost item, the dialog box and the white flash.
public sealed partial class SecretaryMiniGamePage
{
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(SecretaryMiniGamePage));
        var page = ctx.Add<SecretaryMiniGamePage>(root);
        page.pageSignature = PageSignature.SecretaryMiniGamePage;
        // These three holders share the page's full area. Replacing a pose touches the first, and
        // clearing hints destroys the children of the second, so score pop-ups in the third live
        // on through both.
        page.spineHolder = UI.Node("SpineHolder").Fill().Under(root).Node;
        page.hintsEffectHolder = UI.Node("HintsEffectHolder").Fill().Under(root).Node;
        page.effectHolder = UI.Node("EffectHolder").Fill().Under(root).Node;

        var bar = Themed.Panel("TopBar", PanelStyle.Toast).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(110).Under(root).Node;
        var back = PopupParts.Button("BackButton", "◀", ButtonStyle.Secondary, 76, 64);
        back.AnchorMin = back.AnchorMax = back.Pivot = new Vector2(0, 0.5f);
        back.AnchoredPosition = new Vector2(18, 0);
        back.SetParent(bar);
        Clicks.Bind(back, page.OnBackBtnClicked, page);
        page.backButton = back;
        page.progressBar = SecretaryParts.Bar(bar, "ProgressBar", new Vector2(-30, 0), 340, 26);
        // Uses the same -30 offset as the bar, which keeps the percentage centred on it; move the
        // two together.
        page.progressBarText = Themed.Label("ProgressBarText", "0%", TextRole.Number, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(-30, 0).Size(120, 30).Under(bar).Node.GetComponent<Text>();
        var holder = CurrencyHolder.Build(ctx);
        holder.AnchorMin = holder.AnchorMax = holder.Pivot = new Vector2(1, 0.5f);
        holder.AnchoredPosition = new Vector2(-16, 0);
        holder.SetParent(bar);
        page.currencyHolder = holder.GetComponent<CurrencyHolder>();

        page.dialogBox = SecretaryParts.DialogBox(root, "DialogBox", 40);
        // Starts inactive and fully transparent; OnClickArea activates it for a pose change, and
        // FlashWhite turns it off again at the end. The image takes no raycasts, so blocking taps
        // during the flash is left to the isInFlashLight flag given to the score.
        var flash = UI.Node("FlashWhite").Fill().Active(false).Under(root).Node;
        var white = UI.Image("ImgWhite", new Color(255, 255, 255, 0)).Fill().Raycast(false).Under(flash).Node.GetComponent<Image>();
        page.flashWhite = flash.AddComponent(new FlashWhite { imgWhite = white });

        page.commonRedirectPopup = SecretaryParts.Template(ctx, InjectedObjectID.CommonRedirectPopup);
        // Anchored to the centre because PlaceHint writes a point in the holder's local space
        // straight into AnchoredPosition.
        page.touchIndicatorPrefab = new UiTemplate("TouchIndicator", _ => Themed.Image("TouchIndicator",
            new EmblemArt(MaskShape.Circle, new Color(255, 255, 255, 60), UiTheme.Colors.GoldLight, "☝", UiTheme.Colors.GoldLight)).Anchor(AnchorPreset.Center).Size(110, 110).Node);
        // Two nested nodes split the work: the outer one is placed at the tap, and Core fades and
        // rises from zero inside it, so the animation needs no knowledge of the tap's position.
        // Core starts at alpha 0 and stays unseen until Setup runs its tweens.
        page.valueUpPrefab = new UiTemplate(nameof(SecretaryMiniGameValueUp), _ =>
        {
            var node = UI.Node(nameof(SecretaryMiniGameValueUp)).Anchor(AnchorPreset.Center).Size(160, 60).Node;
            var core = UI.Node("Core").Anchor(AnchorPreset.Center).Size(160, 60).Fade(0).Under(node).Node;
            var text = Themed.Label("Text", "", TextRole.Number, TextAnchor.MiddleCenter).Fill().Under(core).Node.GetComponent<Text>()!;
            text.Color = SecretaryParts.Pink;
            text.FontSize = UiTheme.TextSize.Heading;
            node.AddComponent(new SecretaryMiniGameValueUp { canvasGroup = core.GetComponent<FadeGroup>(), text = text });
            return node;
        });
        page.costEffect = new UiTemplate(nameof(SecretaryMiniGameCostEffect), c =>
        {
            // Hangs by its top edge from the bottom of the currency holder, so the negative
            // heights that Setup animates Core through lie below the holder and climb towards it.
            var node = UI.Node(nameof(SecretaryMiniGameCostEffect)).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 1).Size(160, 50).Node;
            var core = UI.Node("Core").Anchor(AnchorPreset.Center).Size(160, 50).Fade(0).Under(node).Node;
            var icon = ItemIconController.Build(c);
            icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0, 0.5f);
            // Scaled as a whole from its left edge (the icon's own set-up keeps this scale), so it ends before the amount.
            icon.LocalScale = new Vector2(SecretaryMiniGameCostEffect.IconScale);
            icon.SetParent(core);
            // The inset of 60 keeps the amount clear of the icon, which is pinned to the left
            // edge.
            var text = Themed.Label("CostText", "", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(60, 0, 0, 0).Under(core).Node.GetComponent<Text>()!;
            text.Color = UiTheme.Colors.Negative;
            node.AddComponent(new SecretaryMiniGameCostEffect { costIcon = icon.GetComponent<ItemIconController>(), costText = text, core = core.GetComponent<FadeGroup>() });
            return node;
        });
        return root;
    }
}
