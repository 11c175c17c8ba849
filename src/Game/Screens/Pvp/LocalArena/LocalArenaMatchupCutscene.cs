using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Net.Records;
using Game.Settings;
using Game.Ui.Common.Players;
using Game.Core.Sound;
using Game.Data.Modes;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Pvp.LocalArena;

/// <summary>
/// Both players face to face before an arena battle: their bars, their leaders' large figures and the "VS" mark.
/// After the show time the opener's callback starts the battle; the timers end with the cut-scene.
/// </summary>
public sealed class LocalArenaMatchupCutscene(IHeroSpines spines) : Component
{
    public const float VsDelay = 0.5f;
    const float FigureScale = 0.32f;

    public PlayerInfoBar? challengerInfoBar, defenderInfoBar;
    public SkeletonGraphic? vsSkeletonGraphic;
    public Node? vs;
    public Node? attackerSpineRoot, defenderSpineRoot;
    public string attackerHeroId = "1001", defenderHeroId = "1102";
    public GlobalArenaRankGroupIcon? attackerGlobalArenaRankGroupIcon, defenderGlobalArenaRankGroupIcon;
    bool _handedOver;

    public void Setup(UserProfileLite? atkUser, UserProfileLite? defUser, Action? showFinishCallback, float showTime)
    {
        if (atkUser != null) challengerInfoBar?.Setup(atkUser);
        if (defUser != null) defenderInfoBar?.Setup(defUser);
        // A show of a few seconds that runs into the battle: a profile opened from it would be closed by the battle at once.
        challengerInfoBar?.playerIcon?.SetOnClickOpenUserProfilePopup(false);
        defenderInfoBar?.playerIcon?.SetOnClickOpenUserProfilePopup(false);
        if (atkUser?.leaderId != null) attackerHeroId = atkUser.leaderId;
        if (defUser?.leaderId != null) defenderHeroId = defUser.leaderId;
        _LoadHeroBG(attackerHeroId, attackerSpineRoot);
        _LoadHeroBG(defenderHeroId, defenderSpineRoot);
        UiSound.PlayOneShot(this, SoundEffect.PvpBattleEnter);
        StartRoutine(After(showTime, () =>
        {
            _handedOver = true;
            showFinishCallback?.Invoke();
        }));
        StartRoutine(After(VsDelay, () =>
        {
            if (vsSkeletonGraphic == null) return;
            vs?.SetActive(true);
            if (vsSkeletonGraphic.HasAnimation("animation")) vsSkeletonGraphic.SetAnimation(0, "animation", false);
        }));
    }

    /// <summary>
    /// The show is the way into the battle, not a screen to leave: the screen's transitions wait for it (a back tap
    /// waits with them) until it hands over to the battle, or is gone.
    /// </summary>
    public void HoldTransitions(UIManager ui) => ui.Transitions.Enqueue("matchup", UntilHandedOver);

    IEnumerator UntilHandedOver()
    {
        while (!_handedOver && !Node.IsDestroyed) yield return null;
    }

    public void SetupGlobalArena(GlobalArenaManager.BattleStartResponse response)
    {
        attackerGlobalArenaRankGroupIcon?.Node.SetActive(true);
        defenderGlobalArenaRankGroupIcon?.Node.SetActive(true);
        attackerGlobalArenaRankGroupIcon?.SetRankGroup(response.beforeUserRankGroup);
        defenderGlobalArenaRankGroupIcon?.SetRankGroup(response.beforeOpponentRankGroup);
    }

    static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>The hero's large figure in pose 1 without skin; the loader falls back to the generated figure.</summary>
    public void _LoadHeroBG(string? heroId, Node? root)
    {
        if (string.IsNullOrEmpty(heroId) || root == null) return;
        foreach (var child in root.Children.ToArray()) child.Destroy();
        spines.LoadBackground(Engine.Storage.SafePath.IsPlainName(heroId) ? heroId : PvpRules.FallbackHeroId, 1, "0").Take(1).Subscribe(node =>
        {
            if (root.IsDestroyed)
            {
                node.Destroy();
                return;
            }
            node.SetParent(root);
            node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0);
            node.Pivot = new Vector2(0.5f, 0);
            node.AnchoredPosition = Vector2.Zero;
            node.LocalScale = new Vector2(FigureScale, FigureScale);
        }).AddTo(this);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(LocalArenaMatchupCutscene)).Fill().Node;
        var cut = ctx.Add<LocalArenaMatchupCutscene>(root);
        // The attacker's half in warm light above, the defender's in cold light below, split by a slanted band. Both lights
        // are one opaque picture over the whole screen, which also stops taps: the page below is neither drawn nor reached.
        Themed.Image("Light", new SplitArt(new PanelArt(new ShapeStyle { Top = Color.Hex("#5A1E1E"), Bottom = Color.Hex("#1A0C10"), Radius = 0 }),
            new PanelArt(new ShapeStyle { Top = Color.Hex("#102038"), Bottom = Color.Hex("#1E3C5A"), Radius = 0 })), raycast: true).Fill().Under(root);
        var top = UI.Node("AttackerHalf").Anchor(new Vector2(0, 0.5f), new Vector2(1, 1)).Size(0, 0).Under(root).Node;
        cut.attackerSpineRoot = UI.Node("AttackerSpineRoot").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(-150, 20).Size(400, 520).Under(top).Node;
        var bottom = UI.Node("DefenderHalf").Anchor(new Vector2(0, 0), new Vector2(1, 0.5f)).Size(0, 0).Under(root).Node;
        cut.defenderSpineRoot = UI.Node("DefenderSpineRoot").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(150, 170).Size(400, 520).Under(bottom).Node;
        Themed.Image("Band", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.GoldLight, Bottom = UiTheme.Colors.Gold, Radius = 0 }))
            .Anchor(AnchorPreset.StretchLeft).Pivot(0.5f, 0.5f).Height(10).Under(root).Node.Stretch(0, 635, 0, 635);
        cut.challengerInfoBar = PlayerInfoBar.Build(ctx, top, 430, "ChallengerInfoBar");
        Place(cut.challengerInfoBar.Node, new Vector2(0, 1), new Vector2(24, -140));
        cut.defenderInfoBar = PlayerInfoBar.Build(ctx, bottom, 430, "DefenderInfoBar");
        Place(cut.defenderInfoBar.Node, new Vector2(1, 0), new Vector2(-24, 40));
        cut.attackerGlobalArenaRankGroupIcon = GlobalArenaRankGroupIcon.Build(ctx, top, 96, "AttackerRankGroupIcon");
        Place(cut.attackerGlobalArenaRankGroupIcon.Node, new Vector2(0, 1), new Vector2(470, -140));
        cut.attackerGlobalArenaRankGroupIcon.Node.SetActive(false);
        cut.defenderGlobalArenaRankGroupIcon = GlobalArenaRankGroupIcon.Build(ctx, bottom, 96, "DefenderRankGroupIcon");
        Place(cut.defenderGlobalArenaRankGroupIcon.Node, new Vector2(1, 0), new Vector2(-470, 120));
        cut.defenderGlobalArenaRankGroupIcon.Node.SetActive(false);
        // The "VS" mark: a burst and a shield, shown after half a second; its timeline plays on an unseen graphic.
        var vs = UI.Node("VS").Anchor(AnchorPreset.Center).Size(220, 220).Under(root).Node;
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(-60, -60, -60, -60).Under(vs);
        Themed.Image("Burst", new MaskArt(MaskShape.Star, UiTheme.Colors.Gold)).Fill().Under(vs);
        Themed.Image("Shield", new EmblemArt(MaskShape.Shield, Color.Hex("#7A1E1E"), UiTheme.Colors.GoldLight)).Anchor(AnchorPreset.Center).Size(90, 100).Under(vs);
        var timeline = UI.Node("Timeline").Size(1, 1).Under(vs).Node;
        var skeleton = timeline.AddComponent(new SkeletonGraphic { StartingAnimation = null });
        skeleton.Color = Color.Clear;
        skeleton.SetData(SkeletonData.Parse("""{"animations":{"animation":{"duration":0.6}}}""", "PvpVs"));
        skeleton.RaycastTarget = false;
        vs.SetActive(false);
        cut.vsSkeletonGraphic = skeleton;
        cut.vs = vs;
        return root;
    }

    static void Place(Node node, Vector2 anchor, Vector2 pos)
    {
        node.AnchorMin = node.AnchorMax = node.Pivot = anchor;
        node.AnchoredPosition = pos;
    }
}
