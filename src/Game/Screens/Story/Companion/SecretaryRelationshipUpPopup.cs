/*
 * Shows a companion's rise in relationship or obey level as a popup with a short staged animation.
 * Build lays out the tree with the animated parts hidden. SetupRelationship or SetupLevel then
 * compares the manager's record with the new one, fills badges, texts and stat cells, and starts
 * two routines. Stage queues the tweens and ends by showing the full-screen close button, while
 * CloseAtTheLatest shows the same button after a fixed time. ResetAnimation restores the hidden
 * start, both before a new run and when the popup is disabled.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Data.Modes;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Story.Companion;

/// <summary>
/// A rise of the relationship or obey level: the stats before and after, the badge, level and relationship name (both
/// sides for a relationship rise), a short staged animation; the full-screen close shows when it ends, at 3 s at the latest.
/// </summary>
public sealed class SecretaryRelationshipUpPopup(IServiceProvider diContainer, UserApostleManager userApostleManager) : PopupContainer(diContainer)
{
    public const string KeyRelationshipName = "Secretary_relationShip_", KeyBadgeName = "Secretary_loveLevel_badge_";
    /// <summary>
    /// Counted from Setup. The stage's last tween ends about 2.2 s in, so normally the button is
    /// already up and this changes nothing; it matters when that tween did not finish.
    /// </summary>
    public const float CloseAtLatest = 3f;

    public Image? dimBg;
    public FadeGroup? effectGroup, statGroupBg;
    public SkeletonGraphic? effect;
    public Text? effectText, levelText, rNameText, n_levelText, n_rNameText;
    public ThemedImage? BadgeIcon, n_BadgeIcon;
    public Node? arrow, n_stageBar, fullPageCloseBtn;
    public StatCellGroup? statCellGroup;
    public Ease _ease = Ease.InOutExpo;
    public readonly List<Tween> tweenList = new();
    Routine? _stage, _close;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(SecretaryRelationshipUpPopup)).Fill().Node;
        var popup = ctx.Add<SecretaryRelationshipUpPopup>(root);
        // Invisible at first, yet it takes taps from the start, so the page underneath is not
        // pressed during the animation.
        popup.dimBg = UI.Image("DimBg", new Color(0, 0, 0, 0)).Fill().Raycast(true).Under(root).Node.GetComponent<Image>();
        var fx = UI.Node("EffectGroup").Anchor(AnchorPreset.Center).Pos(0, 330).Size(600, 300).Fade(0).Under(root).Node;
        popup.effectGroup = fx.GetComponent<FadeGroup>();
        var rig = new FigureRig("RiseEffect", 600, 300);
        rig.Bone("burst", "root", 0, 150).Part("glow", "burst", PartShape.Glow, 0, 0, 520, 300, SecretaryParts.Pink);
        // Each key is a time with an x and y scale: the burst grows from 0.2 to 1.1 in 0.4 s and
        // settles at 1 by 1.2 s. The idle clip starts and ends at 1, so it can follow this one and
        // repeat without a jump.
        rig.Clip("start", 1.2f).Scale("burst", (0, 0.2f, 0.2f), (0.4f, 1.1f, 1.1f), (1.2f, 1, 1)).Done();
        rig.Clip("idle", 2f).Scale("burst", (0, 1, 1), (1, 1.06f, 1.06f), (2, 1, 1)).Done();
        var fxNode = UI.Node("Effect").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Size(600, 300).Under(fx).Node;
        popup.effect = fxNode.AddComponent(new FigureGraphic(rig.Data) { RaycastTarget = false });
        popup.effectText = Themed.Label("EffectText", "", TextRole.Display, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Size(600, 90).Under(root).Node.GetComponent<Text>();
        popup.effectText!.Color = UiTheme.Colors.GoldLight;

        var bar = UI.Node("StageBar").Anchor(AnchorPreset.Center).Pos(0, -10).Size(640, 170).Under(root).Node;
        (popup.BadgeIcon, popup.levelText, popup.rNameText) = Side(bar, "", -170);
        popup.arrow = Themed.Label("Arrow", "➜", TextRole.Display, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Size(80, 80).Under(bar).Node;
        popup.n_stageBar = UI.Node("n_stageBar").Fill().Under(bar).Node;
        (popup.n_BadgeIcon, popup.n_levelText, popup.n_rNameText) = Side(popup.n_stageBar, "n_", 170);

        var stats = Themed.Panel("StatGroupBg", PanelStyle.Dark).Anchor(AnchorPreset.Center).Pos(0, -300).Size(600, 300).Fade(0).Under(root).Node;
        // Folded flat, with no height; Stage opens it to full size.
        stats.LocalScale = new Vector2(1, 0);
        popup.statGroupBg = stats.GetComponent<FadeGroup>();
        var group = StatCellGroup.Build(ctx);
        group.Stretch(20, 20, 20, 20);
        group.SetParent(stats);
        popup.statCellGroup = group.GetComponent<StatCellGroup>();
        // Last under the root, so once active it lies over everything and a tap anywhere closes
        // the popup. It starts inactive so that an early tap does not cut the animation short.
        popup.fullPageCloseBtn = UI.Image("FullPageCloseBtn", new Color(0, 0, 0, 0)).Fill().Raycast(true).Active(false).Under(root).Node;
        Themed.Label("CloseHint", Localization.Get("Common_TapToClose", "點擊任意處關閉"), TextRole.Secondary).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 120).Size(400, 40)
            .Under(popup.fullPageCloseBtn);
        Clicks.Bind(popup.fullPageCloseBtn, popup.OnClose, popup);
        return root;
    }

    /// <summary>
    /// With x at -170 and 170 the 220 wide names span -280 to -60 and 60 to 280. That leaves the
    /// arrow's -40 to 40 free and stays inside the 640 wide bar.
    /// </summary>
    static (ThemedImage badge, Text level, Text name) Side(Node parent, string prefix, float x)
    {
        var badge = Themed.Image(prefix + "BadgeIcon").Anchor(AnchorPreset.Center).Pos(x, 30).Size(96, 96).Under(parent).Node.GetComponent<ThemedImage>()!;
        var level = Themed.Label(prefix + "levelText", "", TextRole.Number, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(x, -40).Size(200, 36).Under(parent).Node.GetComponent<Text>()!;
        var name = Themed.Label(prefix + "rNameText", "", TextRole.Body, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(x, -76).Size(220, 34).Under(parent).Node.GetComponent<Text>()!;
        return (badge, level, name);
    }

    public RiseView? view;

    public Observable<bool> SetupRelationship(UserApostleRecord now) => Setup(true, now);

    public Observable<bool> SetupLevel(UserApostleRecord now) => Setup(false, now);

    Observable<bool> Setup(bool relationship, UserApostleRecord now)
    {
        // The "before" side is whatever the manager holds under this id right now, so a difference
        // shows only if this runs before the manager takes in the new record. With no record held,
        // both sides come from the new one.
        var old = userApostleManager.GetUserApostleRecord(now.apostleId ?? "") ?? now;
        var v = RiseView.Of(relationship, old, now);
        view = v;
        if (relationship)
        {
            arrow?.SetActive(true);
            n_stageBar?.SetActive(true);
        }
        if (effectText != null) effectText.Value = Localization.Get(v.HeadlineKey);
        if (statCellGroup != null)
        {
            var stats = userApostleManager.apostleSettingManager;
            statCellGroup.Setup(stats.GetHeroStat(old), stats.GetHeroStat(now), true, CellBGType.EVEN);
            Show(BadgeIcon, levelText, rNameText, v.First);
            if (v.After is { } after) Show(n_BadgeIcon, n_levelText, n_rNameText, after);
        }
        // Ends a run still in progress, so that a second Setup does not leave two stages moving
        // the same nodes.
        ResetAnimation();
        _stage = StartRoutine(Stage());
        _close = StartRoutine(CloseAtTheLatest());
        // Emits as soon as it is subscribed to, not when the popup closes, so a caller cannot wait
        // for the closing with it.
        return Observable.Return(true);
    }

    /// <summary>
    /// A side with relationship level 3 and level 12 shows "Lv.12" and the text under the key
    /// "Secretary_relationShip_3".
    /// </summary>
    static void Show(ThemedImage? badge, Text? level, Text? name, RiseSide side)
    {
        SecretaryParts.Badge(badge, side.RelationshipLevel);
        if (level != null) level.Value = "Lv." + side.Level.ToString(CultureInfo.InvariantCulture);
        if (name != null) name.Value = Localization.Get(KeyRelationshipName + side.RelationshipLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void ResetAnimation()
    {
        // The listed tweens and the routines are stopped before the values are reset, as a running
        // tween would write over them. A CloseAtTheLatest left waiting would show the close button
        // too early in the next run.
        foreach (var t in tweenList) t.Kill();
        tweenList.Clear();
        _stage?.Stop();
        _close?.Stop();
        if (dimBg != null) dimBg.Color = new Color(0, 0, 0, 0);
        if (effectText != null)
        {
            effectText.Alpha = 0;
            effectText.Node.AnchoredPosition = Vector2.Zero;
        }
        if (effectGroup != null) effectGroup.Alpha = 0;
        // Holds the effect still until Stage has faded its group in and starts the clip.
        if (effect != null) effect.TimeScale = 0;
        if (statGroupBg != null)
        {
            statGroupBg.Alpha = 0;
            statGroupBg.Node.LocalScale = new Vector2(1, 0);
        }
        fullPageCloseBtn?.SetActive(false);
    }

    /// <summary>
    /// The delays count from the end of the 0.1 s wait, not from one another. Measured from Setup,
    /// the dimming runs from 0.1 to 0.4 s, headline and effect fade in from 0.4 to 0.5 s, the
    /// headline moves up from 1.5 to 2.1 s, and the stats open from 2.0 to 2.2 s. A changed
    /// duration does not shift the later steps; their delays must be changed too.
    /// </summary>
    IEnumerator Stage()
    {
        yield return new WaitForSeconds(0.1f);
        dimBg?.ColorTo(new Color(0, 0, 0, 102), 0.3f).SetLink(Node);
        if (effectGroup != null)
            tweenList.Add(effectGroup.FadeTo(1, 0.1f).SetDelay(0.3f).SetLink(Node).OnComplete(() =>
            {
                if (effect == null) return;
                effect.TimeScale = 1;
                effect.Player.SetAnimation(0, "start", false);
            }));
        if (effectText != null)
        {
            tweenList.Add(effectText.FadeTo(1, 0.1f).SetDelay(0.3f).SetLink(Node));
            tweenList.Add(effectText.Node.MoveLocalY(160, 0.6f).SetDelay(1.4f).SetEase(_ease).SetLink(Node));
        }
        if (statGroupBg != null)
        {
            tweenList.Add(statGroupBg.FadeTo(1, 0.2f).SetDelay(1.9f).SetLink(Node));
            // The close button hangs on this tween because it is the last to end.
            tweenList.Add(statGroupBg.Node.ScaleTo(Vector2.One, 0.2f).SetDelay(1.9f).SetLink(Node).OnComplete(() => fullPageCloseBtn?.SetActive(true)));
        }
    }

    IEnumerator CloseAtTheLatest()
    {
        yield return new WaitForSeconds(CloseAtLatest);
        fullPageCloseBtn?.SetActive(true);
    }

    protected override void OnDisable()
    {
        // Leaves the popup in its hidden start state, so that it does not open on the last frame
        // of an earlier run.
        ResetAnimation();
        base.OnDisable();
    }
}
