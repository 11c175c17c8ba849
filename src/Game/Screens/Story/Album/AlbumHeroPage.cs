/*
 * Shows a single hero on the shared character canvas, under a header and beside a foldable group
 * of voice buttons. Build creates the node tree and binds the clicks, Start looks the canvas up by
 * its tag, and Setup puts the hero on it. Setup reaches the canvas only after Start has found it;
 * before that it just stores the hero id. OnClose takes the hero off again.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Story.Album;

/// <summary>One hero of the albums on the character canvas, with a voice button group that folds open; no flow opens it yet.</summary>
public sealed class AlbumHeroPage(UIManager uiManager) : PageContainer(uiManager)
{
    public Text? nameText, heroNameText, heightText, weightText, birthText, bodySizeText, storyText;
    public Node? heroBgSpine, posePage, videoPage, storyPage, voiceButtonGroup, poseButtonButtonParent, videoCellScroll;
    public CharacterCanvasControl? characterCanvasControl;
    public string currentHeroId = "";

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(AlbumHeroPage));
        var page = ctx.Add<AlbumHeroPage>(root);
        page.nameText = PageParts.Header(root, page, Localization.Get("AlbumHeroPage_Title", "英雄回憶"));
        var voice = PopupParts.Button("VoiceButton", Localization.Get("AlbumHeroPage_Voice", "語音"), ButtonStyle.Secondary, 160, 64);
        // Anchor and pivot share the bottom right corner, so the position below is an offset from
        // that corner.
        voice.AnchorMin = voice.AnchorMax = voice.Pivot = new System.Numerics.Vector2(1, 0);
        voice.AnchoredPosition = new System.Numerics.Vector2(-24, 40);
        voice.SetParent(root);
        Clicks.Bind(voice, page.OnClickVoiceGroupButton, page);
        // Starts folded. The voice button spans 40 to 104 from the bottom, so the group at 120
        // opens just above it; three buttons of 64 with two gaps of 10 need 212 of its 230.
        var group = UI.Column("VoiceButtonGroup", spacing: 10).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-24, 120).Size(160, 230).Active(false).Under(root).Node;
        for (int i = 1; i <= 3; i++)
        {
            var b = PopupParts.Button("Voice" + i, Localization.Get("AlbumHeroPage_Voice" + i, "語音 " + i), ButtonStyle.Secondary, 160, 64);
            b.SetParent(group);
            // A for loop has one variable for all its passes, so a lambda capturing i would see 4
            // on every button; the copy keeps 1, 2 and 3.
            int index = i;
            Clicks.Bind(b, () => page.OnClickVoiceButton(index), page);
        }
        page.voiceButtonGroup = group;
        return root;
    }

    protected override void Start()
    {
        base.Start();
        characterCanvasControl = Loop.FindWithTag(CharacterCanvasControl.CharacterCanvasTag)?.GetComponent<CharacterCanvasControl>();
    }

    public void Setup(string heroId)
    {
        currentHeroId = heroId;
        characterCanvasControl?.SetHeroSpine(heroId, 0, "0", CharacterCanvasControl.Type.None, d =>
        {
            // Runs when the canvas hands the hero over, and halves its scale if there is a figure.
            if (d.heroGameObject != null) d.heroGameObject.LocalScale = new System.Numerics.Vector2(0.5f, 0.5f);
        });
    }

    public void OnClickVoiceGroupButton() => voiceButtonGroup?.SetActive(!voiceButtonGroup.ActiveSelf);
    public void OnClickSkinButton() { }
    public void OnClickPoseButton(int pose) { }
    public void OnClickVoiceButton(int index) { }

    public override void OnClose()
    {
        // The canvas is found by tag rather than built under this page, so the hero must be hidden
        // explicitly, with the same type Setup showed it under.
        characterCanvasControl?.HideHero(CharacterCanvasControl.Type.None);
        base.OnClose();
    }
}
