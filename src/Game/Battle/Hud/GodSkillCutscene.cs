using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle.Scene;
using Game.Core;
using Game.Core.Resources;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Figures;
using Game.Ui.Theme;
using R3;

namespace Game.Battle.Hud;

/// <summary>
/// The full-screen cut-in of a monster god's skill: the god's figure slides in with the skill's name, plays
/// its skill animation and slides out, then the replay goes on. The entrance's end starts the cast and
/// the exit's end calls back; a defending god's cut-in comes from the other side.
/// </summary>
public class GodSkillCutscene : Component
{
    public const string PrefabPath = "Prefabs/BattleEffectDisplay/GodSkill/GodSkillCutscene";
    public const string InTweenId = "GodSkillEffectIn", OutTweenId = "GodSkillEffectOut";
    public const float InSeconds = 0.35f, OutSeconds = 0.3f, ExitDelay = 0.05f;
    /// <summary>How far off its rest point the figure and the name bar start and end.</summary>
    public const float SlideDistance = 900;

    readonly SkillDisplaySettingManager? skillDisplaySettingManager;
    readonly ResourceManager? resources;
    readonly IServiceProvider? services;
    public Action? callBack;
    public Node? godBgPanel;
    public Node? godBg;
    public SkeletonGraphic? skeletonGraphic;
    public Node? skillNameBar;
    public Text? skillNameText;
    /// <summary>The bundle path asked for (after the fallback), for the tests.</summary>
    public string? figurePath;

    public GodSkillCutscene(IServiceProvider? services = null, SkillDisplaySettingManager? skillDisplaySettingManager = null, ResourceManager? resources = null)
    {
        this.services = services;
        this.skillDisplaySettingManager = skillDisplaySettingManager;
        this.resources = resources;
    }

    /// <summary>Starts the cut-in of a god's skill; <paramref name="callBack"/> runs when it is over.</summary>
    public virtual void GodSkillCutsceneIn(string? godId, string? skillName, bool isAttackTeam, Action callBack)
    {
        this.callBack = callBack;
        if (skillNameText != null) skillNameText.Value = skillName ?? "";
        if (!isAttackTeam)
        {
            Mirror(godBgPanel);
            Mirror(skillNameBar);
        }
        var id = BattleAssetPaths.Allowed(godId, BattleAssetPaths.FallbackGod, "god");
        var path = BattleAssetPaths.GodBackgroundBundle(id);
        if (!BattleAssetPaths.BundleExists(resources, path)) path = BattleAssetPaths.GodBackgroundBundle(BattleAssetPaths.FallbackGod);
        figurePath = path;
        LoadFigure(path, id);
        PlayIn();
    }

    /// <summary>(x, y) becomes (−x, y): the cut-in enters from the other side.</summary>
    static void Mirror(Node? node)
    {
        if (node == null) return;
        var p = node.LocalPosition;
        node.LocalPosition = new Vector2(-p.X, p.Y);
    }

    /// <summary>The figure's bundle, or the god's generated figure when there is none; it waits hidden for the cast.</summary>
    void LoadFigure(string path, string godId)
    {
        void Place(UiTemplate template)
        {
            if (IsRemoved || godBgPanel == null || godBg != null) return;
            var figure = template.Instantiate(services, godBgPanel);
            figure.AnchorMin = figure.AnchorMax = new Vector2(0.5f, 0);
            figure.LocalPosition = Vector2.Zero;
            figure.LocalScale = Vector2.One;
            figure.Rotation = 0;
            skeletonGraphic = figure.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
            figure.SetActive(false);
            godBg = figure;
        }
        var generated = () => FigureGenerator.Template(FigureLook.God(godId, MonsterGodRarity.SSR));
        if (resources == null || !BattleAssetPaths.BundleExists(resources, path)) { Place(generated()); return; }
        resources.LoadAssetBundleAsync(path).Take(1).Subscribe(
            bundle => Place(bundle.GetSpinePrefab(null) ?? generated()),
            e => Logger.Warning($"battle: god figure {path}: {e.Message}"),
            r =>
            {
                if (r.IsFailure) Logger.Warning($"battle: god figure {path} did not load ({r.Exception.Message})");
                Place(generated());
            }).AddTo(this);
    }

    void PlayIn()
    {
        var tweens = Tweens.For(Loop);
        tweens.Kill(InTweenId);
        if (godBgPanel != null) Slide(godBgPanel, InSeconds, true).SetId(InTweenId);
        if (skillNameBar != null) Slide(skillNameBar, InSeconds, true).SetId(InTweenId);
        // The entrance's end is a tween of its own so that it fires once, whatever the nodes.
        Node.MoveLocal(Node.LocalPosition, InSeconds).SetId(InTweenId).OnComplete(PlayGodSkillCast);
    }

    /// <summary>Moves a node from off its rest point (on its own side) to its rest point, or from its rest point away.</summary>
    static Tween Slide(Node node, float seconds, bool inward)
    {
        var rest = node.LocalPosition;
        var side = rest.X >= 0 ? 1 : -1;
        var away = rest with { X = rest.X + side * SlideDistance };
        if (inward)
        {
            node.LocalPosition = away;
            return node.MoveLocal(rest, seconds);
        }
        return node.MoveLocal(away, seconds);
    }

    /// <summary>The cast: the figure shows and plays its skill once; then the exit (at once without a figure).</summary>
    public void PlayGodSkillCast() => StartRoutine(Cast());

    IEnumerator Cast()
    {
        yield return null;
        godBg?.SetActive(true);
        if (skeletonGraphic is { IsRemoved: false } graphic && graphic.HasAnimation(FigureClips.GodSkill))
        {
            var entry = graphic.SetAnimation(0, FigureClips.GodSkill, false);
            entry.Complete += _ => StartRoutine(Exit());
        }
        else StartRoutine(Exit());
    }

    IEnumerator Exit()
    {
        yield return new WaitForSeconds(ExitDelay);
        if (godBgPanel != null) Slide(godBgPanel, OutSeconds, false).SetId(OutTweenId);
        if (skillNameBar != null) Slide(skillNameBar, OutSeconds, false).SetId(OutTweenId);
        Node.MoveLocal(Node.LocalPosition, OutSeconds).SetId(OutTweenId).OnComplete(CompleteCallBack);
    }

    public void CompleteCallBack() => callBack?.Invoke();

    public static readonly UiTemplate Template = new(PrefabPath, ctx =>
    {
        Node root = UI.Node("GodSkillCutscene").Stretch();
        var cut = ctx.Add<GodSkillCutscene>(root);
        UI.Image("Shade", new Color(6, 8, 18, 150)).Fill().Raycast(false).Under(root);
        // A band across the middle, the god over it, the name under it. Level and as wide as the screen: a tilted band's
        // corners would stand past the screen's sides.
        Themed.Image("Band", new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.Darker(UiTheme.Colors.Gold, 0.2f), Bottom = UiTheme.Colors.Darker(UiTheme.Colors.Gold, 0.7f), Radius = 0,
            Gloss = new Color(255, 255, 255, 40),
        })).Anchor(AnchorPreset.StretchMiddle).Pivot(0.5f, 0.5f).Height(360).Pos(0, 60).Under(root);
        cut.godBgPanel = UI.Node("GodBgPanel").Anchor(AnchorPreset.Center).Pivot(0.5f, 0).Size(420, 360).Pos(-120, -80).Under(root).Node;
        cut.skillNameBar = Themed.Panel("SkillNameBar", PanelStyle.Header).Anchor(AnchorPreset.Center).Size(440, 86).Pos(110, -150).Under(root).Node;
        cut.skillNameText = Themed.Label("SkillNameText", "", TextRole.Display).Fill().Under(cut.skillNameBar).Node.GetComponent<Text>();
        cut.skillNameText!.Color = UiTheme.Colors.TextOnGold;
        return root;
    });
}
