using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Modes.MiniGames;

// The timing-shot game's tree: the character on the right with its line above, the judgement bar with its portions
// and the arrow on the left, the score at the top, the shoot button (a press fires) with its shots counter at the
// bottom, the start button over the game panel until the count-down, and the result banner.
public sealed partial class MiniGame1Page
{
    public const float BarHeight = 640;

    public static Node Build(TemplateContext ctx)
    {
        var (root, page, stage) = MiniGameParts.Page<MiniGame1Page>(ctx, Localization.Get("MiniGame1Page_Title", "節奏挑戰"), p => p.OnClickInfoButton,
            Color.Hex("#C46A8A").Fade(0.45f), new Vector2(110, 0), 640);
        page.eventSpinePanel = UI.Node("EventSpinePanel").Anchor(AnchorPreset.Center).Pos(110, -120).Size(10, 10).Under(stage).Node;
        var score = Themed.Panel("ScoreGroup", PanelStyle.Toast).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -20).Size(320, 64).Under(stage).Node;
        page.scoreText = Themed.Label("ScoreText", "", TextRole.Heading, TextAnchor.MiddleCenter).Fill().Under(score).Node.GetComponent<Text>();

        // The line above the character's ears, in light text on the dark bubble.
        page.conversationBar = Themed.Panel("ConversationBar", PanelStyle.Bubble).Anchor(AnchorPreset.Center).Pos(110, 370).Size(380, 100).Active(false).Under(stage).Node;
        page.conversationText = Themed.Label("ConversationText", "", TextRole.Body, TextAnchor.MiddleCenter).Fill().Stretch(16, 10, 16, 10).Under(page.conversationBar)
            .Node.GetComponent<Text>();

        page.gamePanel = UI.Node("GamePanel").Fill().Active(false).Under(stage).Node;
        page.determinationBar = Themed.Panel("DeterminationBar", PanelStyle.BarTrack).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(70, 40).Size(56, BarHeight)
            .Under(page.gamePanel).Node;
        // The arrow's anchored Y is its height on the bar from the bar's foot.
        page.arrowRect = UI.Node("ArrowRect").Anchor(0, 0).Pivot(0.5f, 0.5f).Pos(84, 0).Size(60, 44).Under(page.determinationBar).Node;
        page.arrowRect.AnchorMin = page.arrowRect.AnchorMax = new Vector2(0, 0);
        Themed.Image("Arrow", new EmblemArt(MaskShape.Diamond, UiTheme.Colors.GoldLight, UiTheme.Colors.GoldDark, "◀", UiTheme.Colors.Night)).Fill().Under(page.arrowRect);

        var shoot = ModeParts.Button(page.gamePanel, "ShootButton", "", ButtonStyle.Primary, 360, 110, new Vector2(0.5f, 0), new Vector2(0, 60));
        foreach (var label in shoot.GetComponentsInChildren<Text>(includeInactive: true)) label.Node.SetActive(false);
        page.remainTimeText = Themed.Label("RemainTimeText", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(shoot).Node.GetComponent<Text>();
        shoot.AddComponent<ObservablePointerTrigger>().OnPointerDownAsObservable().Subscribe(_ => page.OnClickShootButton()).AddTo(page);

        // The result banner below the character, between it and the shoot button: the face stays in sight.
        page.resultHolder = UI.Node("ResultSpine").Anchor(AnchorPreset.Center).Pos(110, -250).Size(320, 140).Active(false).Under(stage).Node;
        page.resultSpine = MiniGameFigures.MakeBanner(page.resultHolder);
        page.resultText = Themed.Label("ResultText", "", TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Size(300, 60).Under(page.resultHolder)
            .Node.GetComponent<Text>();

        page.startButton = ModeParts.Button(stage, "StartButton", Localization.Get("MiniGame1Page_Start", "開始"), ButtonStyle.Primary, 300, 100, new Vector2(0.5f, 0), new Vector2(0, 60));
        Clicks.Bind(page.startButton, page.OnClickStartButton, page);
        page.countDownHolder = UI.Node("CountDownSpine").Anchor(AnchorPreset.Center).Size(300, 300).Active(false).Under(root).Node;
        page.countDownSpine = MiniGameFigures.MakeCountdown(page.countDownHolder);
        page.commonDescriptionPopup = MiniGameParts.Template(ctx, InjectedObjectID.CommonDescriptionPopup);
        return root;
    }
}
