/*
 * Builds the story player's node tree and stores its parts in the fields that the rest of the
 * class drives. Build adds the player to the root first, then creates the children in drawing
 * order, so a node's place in this method decides what it covers. Parts that appear during play
 * start inactive and are switched on by Show, the effects or the texts' own steps. No click is
 * wired here: Awake subscribes to the buttons, and skips those that are null, so the fields must
 * be filled before it runs. BuildTransitionText makes the line that MakeTransitionLines fills.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Images;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Story.Player;

// The story player's tree, back to front: the background, the black/white flash overlay, the character canvas with
// its three slots, the CG holder, the hidden pool, the background fade, the transition and beginning texts, the dialog
// box, the tap area with its cues, the choices, the controls and the two top overlays.
public sealed partial class AVGPlayer
{
    /// <summary>
    /// A conversation's characterPosition, 0 to 2, picks one of these slots; HolderX needs an entry
    /// for each.
    /// </summary>
    public const int HolderCount = 3;
    /// <summary>
    /// Offsets from the centre of the stage. Slots are 420 wide and 190 apart, so neighbours
    /// overlap by 230.
    /// </summary>
    static readonly float[] HolderX = [-190, 0, 190];
    /// <summary>Where a portrait's head sits on the stage, from the bottom of its slot.</summary>
    public const float EyesLevelY = 820;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(AVGPlayer)).Fill().Node;
        var p = ctx.Add<AVGPlayer>(root);
        p.avgTransitionText = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.AVGTransitionText);
        p.avgLogPopup = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.AVGLogPopup);

        var bg = Themed.Image("BackgroundImage").Fill().Under(root).Node;
        p.backgroundImageGraphic = bg.GetComponent<ThemedImage>();
        // No picture is known yet; SetBackground gives the path later.
        p.backgroundImage = bg.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false, aniso = 0 });
        // The loader and backgroundImageGraphic share one graphic: SetBackground uses the loader
        // for a file and sets the graphic's Art for a generated backdrop.
        p.backgroundImage.ui1 = p.backgroundImageGraphic;

        // Covers the background but lies behind the characters, and lets taps through while it
        // flashes.
        p.bgWhiteTween = UI.Image("BgWhiteTween", Color.Clear).Fill().Raycast(false).Active(false).Under(root).Node.GetComponent<Image>();

        var stage = UI.Node("CharacterCanvas").Tag(AVGRect.CharacterCanvasTag).Fill().Under(root).Node;
        stage.AddComponent(new CanvasScaler { MatchMode = ScreenMatchMode.Expand });
        p.emoHolders = new AVGEmoteHolder[HolderCount];
        for (int i = 0; i < HolderCount; i++)
        {
            // With the pivot at the bottom centre, a portrait put at local zero stands on the
            // slot's lower edge.
            var holder = UI.Node("EmoHolder" + i).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(HolderX[i], 0).Size(420, 1000).Under(stage).Node;
            var eyes = UI.Node("EyesLevel").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0.5f).Pos(0, EyesLevelY).Size(1, 1).Under(holder).Node;
            var marker = UI.Node("Marker").Size(1, 1).Under(holder).Node.AddComponent(new BoneFollower());
            marker.Enabled = false;
            // The head height as a share of 1280: 820 / 1280 is about 0.64.
            var rect = holder.AddComponent(new AVGRect { headOffset = EyesLevelY / 1280f });
            p.emoHolders[i] = holder.AddComponent(new AVGEmoteHolder { eyesLevel = eyes, marker = marker, avgRect = rect });
        }

        p.spineHolder = UI.Node("SpineHolder").Fill().Clip().Under(root).Node;
        // The pool itself is inactive, so moving a figure under it is enough to hide the figure.
        p.characterSpineHidePool = UI.Node("CharacterSpineHidePool").Fill().Active(false).Under(root).Node;
        p.fadeInImage = UI.Image("FadeInImage", Color.Clear).Fill().Raycast(false).Active(false).Under(root).Node.GetComponent<Image>();

        var lines = UI.Node("TransitionTextParent").Anchor(AnchorPreset.Center).Size(600, 700).Active(false).Under(root).Node;
        // MakeTransitionLines turns this group on to place the lines and off again before they
        // fade in.
        p.transitionTextParentLayoutGroup = lines.AddComponent(new VerticalLayoutGroup { Spacing = 28, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true });
        p.transitionTextParent = lines;
        p.beginningText = Themed.Label("BeginningText", "", TextRole.Heading).Anchor(AnchorPreset.Center).Size(620, 900).Active(false).Under(root).Node.GetComponent<Text>();
        p.beginningText!.Wrap = true;

        // The dialog box only shows: a tap on it falls through to the tap-anywhere control over it, and moves the story on.
        var box = Themed.Panel("AVGDialogBox", PanelStyle.Dark).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 40).Size(680, 280).Raycast(false).Active(false).Under(root).Node;
        var nameBar = Themed.Panel("NameBar", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(24, 0).Size(260, 56).Raycast(false).Under(box).Node;
        // The label must stay a direct child of the bar, because SetName hides the bar through the
        // label's parent.
        p.nameText = Themed.Label("NameText", "", TextRole.ButtonLabelOnGold).Fill().Under(nameBar).Node.GetComponent<Text>();
        p.contentText = Themed.Label("ContentText", "", TextRole.Body, TextAnchor.UpperLeft).Fill().Stretch(34, 46, 34, 48).Under(box).Node.GetComponent<Text>();
        p.contentText!.Wrap = true;
        p.contentText.RichText = true;
        p.avgDialogBox = box;
        // The tap-anywhere control carries its own cues, the marker and the "tap to go on": what the player sees to tap.
        var context = UI.Node("ContextButton").Fill().Raycast(true).Under(root).Node;
        // Invisible, but it catches taps over the whole screen. The choices and controls are added
        // after it, so they lie in front and get their own taps.
        UI.Image("TapArea", Color.Clear).Fill().Raycast(true).Under(context);
        p.contextButton = context.AddComponent(new CommonButton { needCooldown = false });
        p.nextDialogButton = Themed.Image("NextDialogButton", new MaskArt(MaskShape.Diamond, UiTheme.Colors.GoldLight))
            .Anchor(AnchorPreset.BottomRight).Pivot(0.5f, 0.5f).Pos(-40, 70).Size(26, 26).Active(false).Under(context).Node;
        p.continueLogIcon = Themed.Label("ContinueLogIcon", Localization.Get("AVG_TapToContinue", "點擊繼續"), TextRole.Caption)
            .Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 120).Size(300, 34).Active(false).Under(context).Node;

        var choices = UI.Node("ChoiceGroup").Anchor(AnchorPreset.Center).Size(560, 420).Active(false).Under(root).Node;
        // SetChoices walks this array and uses the same index in choiceTexts and _choiceClicks, so
        // the three lengths must change together.
        p.choiceButtons = new CommonButton[3];
        p.choiceTexts = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // The tops lie at 0, -130 and -260; with a height of 100 that leaves gaps of 30 and
            // fills 360 of the group's 420.
            var b = Themed.Button("ChoiceButton" + i, ButtonStyle.Secondary).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -i * 130).Size(540, 100).Under(choices).Node;
            p.choiceTexts[i] = Themed.Label("Text", "", TextRole.ButtonLabel).Fill().Stretch(20, 0, 20, 0).Under(b).Node.GetComponent<Text>()!;
            p.choiceButtons[i] = b.AddComponent(new CommonButton { scaler = true, needCooldown = false });
        }
        p.choiceGroup = choices;

        var controls = UI.Node("ControlButtonGroup").Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-20, -30).Size(360, 70).Under(root).Node;
        p.controlButtonGroup = controls;
        // The auto and skip buttons have parents of their own so that PlayAVG can hide either one.
        // Places are fixed at -240, -120 and 0, so a hidden button leaves a gap and the others do
        // not move.
        p.autoButtonParent = UI.Node("AutoButtonParent").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-240, 0).Size(110, 60).Under(controls).Node;
        var auto = Themed.Button("AutoButton", ButtonStyle.Secondary).Fill().Under(p.autoButtonParent).Node;
        // Reaches 14 beyond the button on each side, and is added before the face so that the glow
        // stays behind it.
        p.autoButtonEffect = Themed.Image("AutoButtonEffect", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(-14, -14, -14, -14).Active(false).Under(auto).Node;
        // Lies over the button's own image; SetAutoButton changes the mode shown by swapping the
        // Art of this one.
        p.autoButtonImage = Themed.Image("AutoButtonImage", AutoSprite(0)).Fill().Under(auto).Node.GetComponent<ThemedImage>();
        p.autoButton = auto.AddComponent(new CommonButton { scaler = true, needCooldown = false, image = auto.GetComponent<Image>() });
        p.skipButtonParent = UI.Node("SkipButtonParent").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-120, 0).Size(110, 60).Under(controls).Node;
        var skip = Themed.Button("SkipButton", ButtonStyle.Secondary).Fill().Under(p.skipButtonParent).Node;
        var skipLabel = Themed.Label("Label", Localization.Get("AVG_Skip", "跳過"), TextRole.ButtonLabel).Fill().Under(skip).Node.GetComponent<Text>();
        p.skipButton = skip.AddComponent(new CommonButton { scaler = true, needCooldown = false, image = skip.GetComponent<Image>(), buttonText = skipLabel });
        var log = Themed.Button("LogButton", ButtonStyle.Secondary).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(0, 0).Size(110, 60).Under(controls).Node;
        Themed.Label("Label", Localization.Get("AVG_Log", "紀錄"), TextRole.ButtonLabel).Fill().Under(log);
        p.logButton = log.AddComponent(new CommonButton { scaler = true, needCooldown = false });
        // Indexed by the number of the AVGAutoMode value, so the order here must follow that enum.
        p.autoPlayButtonSprites = [AutoSprite(0), AutoSprite(1), AutoSprite(2), AutoSprite(3)];

        p.topEffectImage = Themed.Image("TopEffectImage", new StoryBackdropArt("top", vignette: true)).Fill().Active(false).Under(root).Node.GetComponent<ThemedImage>();
        // Added last, so its colour covers the dialog box and the controls too; taps still pass
        // through it.
        p.topColorTween = UI.Image("TopColorTween", Color.Clear).Fill().Raycast(false).Active(false).Under(root).Node.GetComponent<Image>();
        return root;
    }

    // Off, the face takes the ink its neighbours' labels take on the same steel button; on, the gold of a lit control.
    static Art AutoSprite(int mode) => new LabelArt(mode switch { 0 => "自動", 1 => "自動×1", 2 => "自動×2", _ => "自動×3" },
        mode == 0 ? UiTheme.LabelColor(ButtonStyle.Secondary) : UiTheme.Colors.GoldLight);

    /// <summary>One line of a Transition conversation: a wide centred text.</summary>
    public static Node BuildTransitionText(TemplateContext ctx)
    {
        // Serves as the keyed template's content and as the fallback that MakeTransitionLines
        // builds directly when there is no template.
        var node = Themed.Label(InjectedObjectID.AVGTransitionText, "", TextRole.Heading).Size(600, 60).Node;
        node.GetComponent<Text>()!.Wrap = true;
        node.AddComponent(new LayoutElement { PreferredHeight = 60 });
        return node;
    }
}
