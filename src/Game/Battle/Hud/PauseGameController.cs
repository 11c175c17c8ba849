using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Battle.Scene;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Battle.Hud;

/// <summary>
/// The pause popup: the battle's figures and animators stand still while it is open; it continues, or
/// (in a normal stage battle only) gives up.
/// </summary>
public sealed class PauseGameController : PopupContainer
{
    public const string PrefabPath = "Prefabs/BattleCore/PauseGamePopup";

    readonly BattleManager? battleManager;
    public Node? giveUpButton, continueButton;
    public List<SkeletonGraphic> skeletonGraphics = new();
    public List<Animator> animators = new();
    public CoreGameSystem? coreGameSystem;

    public PauseGameController(IServiceProvider diContainer, BattleManager? battleManager = null) : base(diContainer) => this.battleManager = battleManager;

    public void Setup(CoreGameSystem coreGameSystem, List<SkeletonGraphic> skeletonGraphics, List<Animator> animators)
    {
        this.coreGameSystem = coreGameSystem;
        this.skeletonGraphics = skeletonGraphics;
        this.animators = animators;
        closeOnBlack = false;
        PauseGame(true);
        giveUpButton?.SetActive(battleManager?.battleType == BattleType.Normal);
    }

    /// <summary>Freezes (or releases) the figures and the animators; released figures run at speed 1 whatever their speed before.</summary>
    public void PauseGame(bool pauseGame)
    {
        foreach (var graphic in skeletonGraphics)
            if (!graphic.IsRemoved) graphic.TimeScale = pauseGame ? 0 : 1;
        foreach (var animator in animators)
            if (!animator.IsRemoved) animator.Enabled = !pauseGame;
    }

    bool _gaveUp;

    public void OnClickGiveUp()
    {
        _gaveUp = true;
        coreGameSystem?.OnClickGiveUpButton();
        OnClose();
    }

    public void OnClickResume()
    {
        PauseGame(false);
        OnClose();
    }

    /// <summary>Closed any other way (the back key), the battle goes on as after a resume; after giving up the figures stay still.</summary>
    public override void OnClose()
    {
        if (!_gaveUp) PauseGame(false);
        base.OnClose();
    }

    public static readonly UiTemplate Template = new(PrefabPath, ctx =>
    {
        var (root, panel, popup, _) = PopupParts.Titled<PauseGameController>(ctx, "PauseGamePopup", 520, 380, Localization.Get("battle_pause_title", "暫停"));
        // Only its two buttons leave it.
        panel.Children.FirstOrDefault(c => c.Name == "CloseBtn")?.DestroyNow();
        Themed.Label("Tips", Localization.Get("battle_pause_tips", "戰鬥已暫停"), TextRole.Body).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -110).Height(60)
            .InsetX(30, 30).Under(panel);
        var row = UI.Row("Buttons", 24, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 34).Height(80).Under(panel).Node;
        popup.giveUpButton = PopupParts.Button("GiveUpButton", Localization.Get("battle_pause_giveup", "放棄"), ButtonStyle.Secondary);
        popup.giveUpButton.SetParent(row);
        popup.continueButton = PopupParts.Button("ResumeButton", Localization.Get("battle_pause_continue", "繼續"), ButtonStyle.Primary);
        popup.continueButton.SetParent(row);
        Clicks.Bind(popup.giveUpButton, popup.OnClickGiveUp, popup);
        Clicks.Bind(popup.continueButton, popup.OnClickResume, popup);
        return root;
    });
}
