/*
 * Builds the node trees of the note-tapping game in code and stores the nodes its classes need in
 * their fields. MiniGameParts holds shared pieces: the page frame, a display-only bar and the
 * lookup of injected templates. MiniGame2Page.Build starts from that frame, adds the displays,
 * input bindings and fever animations, and then wraps the builders of lanes, notes and grade marks
 * as templates. Children are added from back to front, so moving a block changes what covers what
 * and which node gets a press.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Modes.MiniGames;

// The rhythm game's trees: the page (character in the middle with its lanes over it, time, score and combo at the
// top, the fever bar and the finish button at the bottom, the fever tap area over everything while the fever lasts),
// a lane, a note and the three grade marks, and the result popup.

static class MiniGameParts
{
    /// <summary>A bar of a slider: the track, the fill it stretches and no handle.</summary>
    public static Slider Bar(Node parent, string name, out Node fill)
    {
        var track = Themed.Panel(name, PanelStyle.BarTrack).Under(parent).Node;
        fill = Themed.Panel("Fill", PanelStyle.BarFill).Under(track).Node;
        // Not interactable, as the bar only displays a value and must not be dragged.
        var slider = track.AddComponent(new Slider { FillRect = fill, Interactable = false });
        // The fill's extent then comes from its anchors alone; a size of its own would be added to
        // the stretched width.
        fill.SizeDelta = Vector2.Zero;
        // With a range of 0 to 1 the value is a fraction: 0.25 fills a quarter of the track.
        slider.MinValue = 0;
        slider.MaxValue = 1;
        return slider;
    }

    /// <summary>
    /// Gives null when nothing is registered under the id, so the fields filled from it are
    /// nullable and need a check before use.
    /// </summary>
    public static UiTemplate? Template(TemplateContext ctx, string id) => ctx.Services.GetKeyedService<UiTemplate>(id);

    /// <summary>A game's page: its ground, the header with the title and the rules button, and the stage below, lit by a spotlight.</summary>
    public static (Node root, T page, Node stage) Page<T>(TemplateContext ctx, string title, Func<T, Action> info, Color light, Vector2 lightPos, float lightSize)
        where T : PageContainer
    {
        var root = PageParts.Root(typeof(T).Name);
        // The component must exist before the header and the info button are made, as both are
        // bound to it. That is also why info is a function of the page: the caller has no page yet
        // when it passes the handler.
        var page = ctx.Add<T>(root);
        // The call returns a piece inside the header; its parent is the node that the info button
        // goes under.
        var header = PageParts.Header(root, page, title).Node.Parent!;
        Clicks.Bind(ModeParts.Button(header, "InfoButton", "?", ButtonStyle.Secondary, 64, 64, new Vector2(1, 0.5f), new Vector2(-18, 0)), info(page), page);
        // Only the top inset is set, so the stage fills the root from the header down. The
        // spotlight is its first child and so lies behind everything added later.
        var stage = UI.Node("Stage").Fill().Stretch(0, 0, 0, PageParts.HeaderHeight).Under(root).Node;
        Themed.Image("Spotlight", new MaskArt(MaskShape.Glow, light)).Anchor(AnchorPreset.Center).Pos(lightPos.X, lightPos.Y).Size(lightSize, lightSize).Under(stage);
        return (root, page, stage);
    }
}

public sealed partial class MiniGame2Page
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, page, stage) = MiniGameParts.Page<MiniGame2Page>(ctx, Localization.Get("MiniGame2Page_Title", "音符連擊"), p => p.OnClickInfoButton,
            Color.Hex("#6A5AC8").Fade(0.5f), new Vector2(0, -20), 760);
        // Uses the spotlight's offset of -20, so the character stands in the middle of the light.
        // The node is a small mounting point, and its size does not limit the figure.
        page.petSpineParent = UI.Node("PetSpineParent").Anchor(AnchorPreset.Center).Pos(0, -20).Size(10, 10).Under(stage).Node;

        // Added after the pet's node, so the lanes lie over the character.
        page.noteGroupParent = UI.Node("NoteGroupParent").Anchor(AnchorPreset.Center).Pos(0, 0).Size(10, 10).Under(stage).Node;

        page.remainTimeGroup = Themed.Panel("RemainTimeGroup", PanelStyle.Toast).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(24, -20).Size(220, 64).Under(stage).Node;
        page.remainTimeText = Themed.Label("RemainTimeText", "", TextRole.Heading, TextAnchor.MiddleCenter).Fill().Under(page.remainTimeGroup).Node.GetComponent<Text>();
        page.scoreGroup = Themed.Panel("ScoreGroup", PanelStyle.Toast).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-24, -20).Size(260, 64).Under(stage).Node;
        page.scoreText = Themed.Label("ScoreText", "", TextRole.Heading, TextAnchor.MiddleCenter).Fill().Under(page.scoreGroup).Node.GetComponent<Text>();
        // The number takes the upper 80 units and the caption the lower 36, which fits the group's
        // 120 with 4 to spare.
        page.comboGroup = UI.Node("ComboGroup").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -100).Size(300, 120).Under(stage).Node;
        page.comboText = Themed.Label("ComboText", "0", TextRole.Display, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(300, 80).Under(page.comboGroup)
            .Node.GetComponent<Text>();
        page.comboText!.Color = UiTheme.Colors.GoldLight;
        Themed.Label("ComboLabel", "COMBO", TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(36).Under(page.comboGroup);

        // The fever tap area lies under the bar and the buttons, over the stage.
        page.feverTapGroup = Themed.Image("FeverTapGroup", new MaskArt(MaskShape.Glow, UiTheme.Colors.Gold.Fade(0.35f)), raycast: true).Fill().Stretch(0, 150, 0, 90)
            .Under(stage).Node;
        Themed.Label("FeverTapHint", Localization.Get("MiniGame2Page_FeverTap", "狂熱！連續點擊！"), TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0)
            .Pos(0, 40).Size(600, 60).Under(page.feverTapGroup);
        // The tap area's insets clear its neighbours: the fever bar's group ends 40 + 90 = 130
        // above the bottom, against an inset of 150, and the time and score panels end 20 + 64 =
        // 84 below the top, against 90.
        var tap = page.feverTapGroup.AddComponent<ObservablePointerTrigger>();
        // Reacts to the press and not to a completed click, so fast tapping counts from the moment
        // of touch. The subscription ends with the page.
        tap.OnPointerDownAsObservable().Subscribe(e => page.OnTapNoteFever(e)).AddTo(page);

        // The right inset of 200 leaves room for the finish button, which takes 140 plus a margin
        // of 30.
        page.feverBarGroup = UI.Node("FeverBarGroup").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 40).Height(90).InsetX(40, 200).Under(stage).Node;
        Themed.Label("FeverCaption", "FEVER", TextRole.Caption, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(30).Under(page.feverBarGroup);
        page.feverBar = MiniGameParts.Bar(page.feverBarGroup, "FeverBar", out var fill);
        var bar = page.feverBar.Node;
        // Bar gives no position, so the track is laid out here: full width along the group's
        // bottom edge and 36 high, below the caption's 30 at the top.
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, 36);
        // Hung under the fill, so the glow grows and shrinks with the slider's value.
        page.feverBarFill = Themed.Image("FeverBarFill", new MaskArt(MaskShape.Glow, UiTheme.Colors.GoldLight)).Fill().Under(fill).Node;
        // Hung under the track instead, with negative insets, so it surrounds the whole bar by 20
        // units whatever the value is. The star below also stays at the track's right end and does
        // not follow the fill.
        page.feverBarEffect = Themed.Image("FeverBarEffect", new MaskArt(MaskShape.Glow, UiTheme.Colors.Gold.Fade(0.6f))).Fill().Stretch(-20, -20, -20, -20).Under(page.feverBar.Node).Node;
        page.feverBarParticle = Themed.Image("FeverBarParticle", new MaskArt(MaskShape.Star, UiTheme.Colors.GoldLight)).Anchor(AnchorPreset.Right).Size(50, 50).Under(page.feverBar.Node).Node;

        var finish = ModeParts.Button(stage, "FinishButton", Localization.Get("MiniGame2Page_Finish", "結束"), ButtonStyle.Secondary, 140, 70, new Vector2(1, 0), new Vector2(-30, 40));
        Clicks.Bind(finish, page.OnClickFinishButton, page);
        page.finishButton = finish.GetComponent<CommonButton>();

        // Placed under the root after the stage, so the count-down lies over the game and is
        // centred on the whole page, header included.
        page.countingHolder = UI.Node("CountingSpine").Anchor(AnchorPreset.Center).Size(300, 300).Active(false).Under(root).Node;
        page.countingSpine = MiniGameFigures.MakeCountdown(page.countingHolder);
        page.debugText = Themed.Label("DebugText", "", TextRole.Caption, TextAnchor.LowerLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(8, 4).Size(200, 24).Under(root)
            .Node.GetComponent<Text>();
        page.debugText!.Node.SetActive(false);

        // The fever's timelines: a golden wash that comes in, pulses on each tap and goes.
        var wash = Themed.Image("FeverWash", new MaskArt(MaskShape.Glow, UiTheme.Colors.Gold.Fade(0.45f))).Fill().Under(stage).Node;
        var washGroup = wash.AddComponent<FadeGroup>();
        washGroup.Alpha = 0;
        // The wash covers the stage and is its last child; if it took input it would swallow the
        // presses meant for the notes, the fever area and the finish button.
        washGroup.BlocksInput = false;
        // Starts in Idle. The three timed states run a tween for their length and then move to the
        // state named last: FeverIn and FeverTouch to Fever, FeverOut to Idle. Each length repeats
        // its tween's duration (0.4 or 0.15), so change the two together, or the state ends before
        // or after its motion.
        page.mainAnimator = root.AddComponent(new Animator(new AnimatorGraph("Idle")
            .State("Idle")
            .State(FeverIn, a => washGroup.FadeTo(1, 0.4f), 0.4f, "Fever")
            .State("Fever")
            .State(FeverTouch, a =>
            {
                // Jumps to the larger scale first, so a tap during a running pulse starts it again
                // from the top.
                wash.LocalScale = new Vector2(1.06f);
                return wash.ScaleTo(1, 0.15f);
            }, 0.15f, "Fever")
            .State(FeverOut, a => washGroup.FadeTo(0, 0.4f), 0.4f, "Idle")));

        // Lanes, notes and grade marks get their builders directly; the two popups further down
        // are looked up among the services by id.
        page.noteGroupPrefab = new UiTemplate(InjectedObjectID.MiniGame2NoteGroup, MiniGame2NoteGroup.Build);
        page.notePrefab = new UiTemplate(InjectedObjectID.MiniGame2Note, MiniGame2Note.Build);
        page.greatGrade = new UiTemplate(InjectedObjectID.MiniGame2Grade_Great, _ => GradeMark("Great", "GREAT", UiTheme.Colors.GoldLight));
        page.niceGrade = new UiTemplate(InjectedObjectID.MiniGame2Grade_Nice, _ => GradeMark("Nice", "NICE", Color.Hex("#7AC8FF")));
        page.poorGrade = new UiTemplate(InjectedObjectID.MiniGame2Grade_Poor, _ => GradeMark("Poor", "POOR", Color.Hex("#B0A8B8")));
        page.resultPopup = MiniGameParts.Template(ctx, InjectedObjectID.MiniGame2ResultPopup);
        page.commonDescriptionPopup = MiniGameParts.Template(ctx, InjectedObjectID.CommonDescriptionPopup);
        return root;
    }

    /// <summary>A grade mark (the page makes it rise and fade over its second).</summary>
    public static Node GradeMark(string name, string text, Color color)
    {
        var node = UI.Node("MiniGame2Grade_" + name).Anchor(AnchorPreset.Center).Size(220, 70).Node;
        var label = Themed.Label("Text", text, TextRole.Title, TextAnchor.MiddleCenter).Fill().Under(node).Node.GetComponent<Text>()!;
        label.Color = color;
        // A mark is shown where the player taps, so it must let presses through to the notes.
        label.RaycastTarget = false;
        return node;
    }
}

public sealed partial class MiniGame2NoteGroup
{
    /// <summary>
    /// Side of the square lane. The target ring fills it, and so does a note placed under
    /// noteParent, so at scale 1 the note's circle matches the ring.
    /// </summary>
    public const float Size = 150;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(MiniGame2NoteGroup)).Anchor(AnchorPreset.Center).Size(Size, Size).Node;
        var lane = ctx.Add<MiniGame2NoteGroup>(root);
        Themed.Image("Target", new RingArt(Color.White.Fade(0.85f))).Fill().Under(root);
        // The inset of 14 on each side leaves a disc 150 - 28 = 122 wide inside the ring.
        Themed.Image("TargetCore", new MaskArt(MaskShape.Circle, Color.Hex("#2A2050").Fade(0.55f))).Fill().Stretch(14, 14, 14, 14).Under(root);
        // Made before ResultParent, so grade marks lie over the notes.
        lane.noteParent = UI.Node("NoteParent").Fill().Under(root).Node;
        lane.resultParent = UI.Node("ResultParent").Fill().Under(root).Node;
        return root;
    }
}

public sealed partial class MiniGame2Note
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(MiniGame2Note)).Fill().Node;
        var note = ctx.Add<MiniGame2Note>(root);
        // Takes the presses for the note, since the root is a bare node without an image. The
        // trigger below must sit on this same node.
        var circle = Themed.Image("Circle", new RingArt(UiTheme.Colors.GoldLight, Color.Hex("#FF7AB8")), raycast: true).Fill().Under(root).Node;
        note.circleRT = circle;
        note.circleImage = circle.GetComponent<ThemedImage>();
        circle.AddComponent<ObservablePointerTrigger>().OnPointerDownAsObservable().Subscribe(_ => note.OnTapNote()).AddTo(note);
        return root;
    }
}

public sealed partial class MiniGame2ResultPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MiniGame2ResultPopup>(ctx, nameof(MiniGame2ResultPopup), 620, 860,
            Localization.Get("MiniGame2ResultPopup_Title", "挑戰結果"));
        popup.newRecordImg = Themed.Image("NewRecordImg", new EmblemArt(MaskShape.Star, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "新", UiTheme.Colors.Night))
            .Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-70, -110).Size(96, 96).Under(panel).Node;
        // Adds a caption on the left and its value on the right at the same height, 60 units in
        // from either side. y is measured from the panel's top, so lower rows are more negative.
        // Only the value's label is returned, for the popup to fill; it shows "0" until then.
        Text Row(string name, string caption, float y, TextRole role = TextRole.Number)
        {
            ModeParts.Label(panel, name + "Caption", caption, TextRole.Secondary, new Vector2(0, 1), new Vector2(60, y), new Vector2(220, 48), TextAnchor.MiddleLeft);
            return ModeParts.Label(panel, name, "0", role, new Vector2(1, 1), new Vector2(-60, y), new Vector2(220, 48), TextAnchor.MiddleRight);
        }
        popup.currentScoreText = Row("CurrentScoreText", Localization.Get("MiniGame2ResultPopup_Score", "本次分數"), -90, TextRole.Title);
        popup.bestScoreText = Row("BestScoreText", Localization.Get("MiniGame2ResultPopup_Best", "最高紀錄"), -150);
        popup.greatCountText = Row("GreatCountText", "GREAT", -220);
        popup.niceCountText = Row("NiceCountText", "NICE", -275);
        popup.poorCountText = Row("PoorCountText", "POOR", -330);
        popup.comboCountText = Row("ComboCountText", Localization.Get("MiniGame2ResultPopup_Combo", "最大連擊"), -385);
        ModeParts.Label(panel, "RewardCaption", Localization.Get("MiniGame2ResultPopup_Reward", "獲得獎勵"), TextRole.Heading, new Vector2(0.5f, 1), new Vector2(0, -450),
            new Vector2(400, 44));
        // Spans 500 to 700 below the panel's top, which leaves 160 of its 860 units for the
        // confirm button.
        popup.rewardRT = UI.Row("RewardRT", spacing: 12, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -500).Height(200)
            .InsetX(30, 30).Under(panel).Node;
        popup.noRewardText = ModeParts.Label(panel, "NoRewardText", "", TextRole.Secondary, new Vector2(0.5f, 1), new Vector2(0, -560), new Vector2(480, 44));
        // The text sits at 560, inside the reward row's area, so it starts hidden to keep clear of
        // the items.
        popup.noRewardText.Node.SetActive(false);
        popup.extensionSlot = MiniGameParts.Template(ctx, InjectedObjectID.ExtensionSlot);
        popup.itemIconController = MiniGameParts.Template(ctx, InjectedObjectID.ItemIconController);
        var ok = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("btn_confirm", "確定"), ButtonStyle.Primary);
        // Confirming only closes the popup, and the binding ends with it.
        Clicks.Bind(ok, popup.OnClose, popup);
        return root;
    }
}
