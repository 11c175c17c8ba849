using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Engine.Rendering;
using Game.Core.Installers;
using Game.Core.Sound;
using Game.Screens.Story.Player;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Story.Companion;

/// <summary>The companion screens' shared parts: the dialog box, the floating gain, the badge, the voice and templates by id.</summary>
public static class SecretaryParts
{
    public const string Atlas = "Secretary";
    public static readonly Color Pink = Color.Hex("#E07FC0");

    public static UiTemplate? Template(TemplateContext ctx, string id) => ctx.Services.GetKeyedService<UiTemplate>(id);

    /// <summary>The companion's voice line: the voice channel stops, then the line plays; a name that would leave its folder stays silent.</summary>
    public static string? Voice(string? voice)
    {
        if (string.IsNullOrEmpty(voice) || !StoryPaths.IsSafe("/voice/secretary/" + voice + ".mp3", "companion voice")) return null;
        SoundManager.Instance?.StopVoice();
        SoundManager.Instance?.PlaySecretaryVoice(voice);
        return voice;
    }

    /// <summary>The relationship badge: the atlas sprite, its themed heart with the level meanwhile.</summary>
    public static void Badge(ThemedImage? image, int relationshipLevel)
    {
        if (image == null) return;
        image.Request(Atlas, RiseView.BadgeName(relationshipLevel));
        image.Art = new EmblemArt(MaskShape.Drop, Pink, UiTheme.Colors.Darker(Pink, 0.5f), relationshipLevel.ToString(CultureInfo.InvariantCulture), Color.White);
    }

    /// <summary>A story dialog box (speaker and line) across the bottom of <paramref name="parent"/>, hidden.</summary>
    public static AVGDialogBox DialogBox(Node parent, string name, float bottom)
    {
        var box = Themed.Panel(name, PanelStyle.Dark).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, bottom).Size(680, 220).Active(false).Under(parent).Node;
        var dialog = box.AddComponent<AVGDialogBox>();
        var plate = Themed.Panel("NamePlate", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(24, 0).Size(220, 52).Under(box).Node;
        dialog.nameText = Themed.Label("NameText", "", TextRole.ButtonLabelOnGold).Fill().Under(plate).Node.GetComponent<Text>();
        dialog.dialogText = Themed.Label("DialogText", "", TextRole.Body, TextAnchor.UpperLeft).Fill().Stretch(30, 20, 30, 44).Under(box).Node.GetComponent<Text>();
        dialog.dialogText!.Wrap = true;
        return dialog;
    }

    /// <summary>A line in a speech box over the companion, left of the page's column of round buttons so it never covers them.</summary>
    public static (Node box, Text text) LogBox(Node parent, float y)
    {
        var box = Themed.Panel("Logbox", PanelStyle.Light).Anchor(AnchorPreset.Center).Pos(-30, y).Size(500, 120).Active(false).Under(parent).Node;
        var text = Themed.Label("LogboxText", "", TextRole.BodyOnLight, TextAnchor.MiddleCenter).Fill().Stretch(24, 12, 24, 12).Under(box).Node.GetComponent<Text>()!;
        text.Wrap = true;
        return (box, text);
    }

    /// <summary>A filled bar: its track and fill.</summary>
    public static ThemedImage Bar(Node parent, string name, Vector2 pos, float width, float height = 20)
    {
        var track = Themed.Panel(name + "Track", PanelStyle.BarTrack).Anchor(AnchorPreset.Center).Pos(pos.X, pos.Y).Size(width, height).Under(parent).Node;
        var fill = Themed.Panel(name, PanelStyle.BarFill).Fill().Stretch(2, 2, 2, 2).Under(track).Node.GetComponent<ThemedImage>()!;
        fill.Art = new PanelArt(UiTheme.Style(PanelStyle.BarFill) with { Top = UiTheme.Colors.Lighter(Pink, 0.3f), Bottom = Pink });
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        return fill;
    }

    /// <summary>A round icon button with a glyph and a caption under it.</summary>
    public static Node RoundButton(Node parent, string name, string glyph, string caption, Vector2 pos, Color color, float size = 96)
    {
        var node = Themed.Image(name, new EmblemArt(MaskShape.Circle, color, UiTheme.Colors.Darker(color, 0.5f), glyph, Color.White), raycast: true)
            .Anchor(AnchorPreset.Center).Pos(pos.X, pos.Y).Size(size, size).Under(parent).Node;
        node.AddComponent(new CommonButton { scaler = true });
        Themed.Label("Caption", caption, TextRole.ButtonLabel).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 1).Pos(0, -4).Size(160, 34).Under(node);
        return node;
    }

    /// <summary>A full-screen backdrop of a name, drawn once into a picture: it stays as it is behind figures that move.</summary>
    public static Art Backdrop(string name) => new BakedArt("secretary-backdrop:" + name, new StoryBackdropArt(name, vignette: true), 720, 1280);

    /// <summary>A generated scene of its own for <paramref name="name"/>, darkened at the top and bottom edges.</summary>
    public static Art SceneBackdrop(string name) =>
        new BakedArt("secretary-scene:" + name, new LayeredArt(new StoryBackdropArt(name), new StoryBackdropArt(name, vignette: true)), 720, 1280);

    /// <summary>
    /// A backdrop laid on the page's ground in one kept picture. The baked scene keeps less than full alpha where its
    /// see-through layers went, so the ground shows through it a little: drawn together, the ground then needs no
    /// drawing of its own, and the pair covers the screen.
    /// </summary>
    public static Art Grounded(Art ground, BakedArt backdrop) => new InlaidArt(ground, new KeptArt(backdrop, backdrop.Key), 0, 0, 0, 0);

    public static UiTemplate EffectTemplate() => new(nameof(LoveLevelUpEffect), LoveLevelUpEffect.Build);
}

/// <summary>The floating "+exp" of a talk or a gift: fades and rises in, waits, fades and rises out, then goes.</summary>
public sealed class LoveLevelUpEffect : Component
{
    public Text? text;
    public FadeGroup? core;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(LoveLevelUpEffect)).Anchor(AnchorPreset.Center).Size(240, 80).Node;
        var effect = root.AddComponent<LoveLevelUpEffect>();
        var core = UI.Node("Core").Anchor(AnchorPreset.Center).Size(240, 80).Fade(0).Under(root).Node;
        effect.core = core.GetComponent<FadeGroup>();
        Themed.Image("Heart", new EmblemArt(MaskShape.Drop, SecretaryParts.Pink, UiTheme.Colors.Darker(SecretaryParts.Pink, 0.5f))).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(56, 56).Under(core);
        effect.text = Themed.Label("Text", "", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(64, 0, 0, 0).Under(core).Node.GetComponent<Text>();
        effect.text!.Color = UiTheme.Colors.GoldLight;
        return root;
    }

    public void Setup(int value)
    {
        if (text != null) text.Value = "+" + value.ToString(CultureInfo.InvariantCulture);
        if (core == null) return;
        core.Alpha = 0;
        core.FadeTo(1, 0.15f).SetDelay(0.05f).SetLink(Node).OnComplete(() => core.FadeTo(0, 0.15f).SetDelay(1.5f).SetLink(Node));
        core.Node.LocalPosition = new Vector2(0, -30);
        core.Node.MoveLocalY(-10, 0.15f).SetDelay(0.05f).SetLink(Node)
            .OnComplete(() => core.Node.MoveLocalY(60, 0.15f).SetDelay(1.5f).SetLink(Node).OnComplete(() => Node.Destroy()));
    }
}
