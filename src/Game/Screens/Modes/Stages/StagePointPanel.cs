using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Engine.Ui;
using Game.Core;
using Game.Settings;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;

namespace Game.Screens.Modes.Stages;

/// <summary>One stop on a chapter's path: its icon (lit or dark), its stage name, and an attached object for other maps.</summary>
public sealed class StagePoint : Component
{
    public int index;
    public ThemedImage? stageIcon;
    public Art? onImage, offImage;
    public Text? stageNameText;
    public Node? extendObj;
    StageState _currState = StageState.Lock;

    public void SetState(StageState state)
    {
        _currState = state;
        if (stageIcon != null) stageIcon.Art = state == StageState.Lock ? offImage : onImage;
    }

    public StageState GetState() => _currState;

    public T? GetExtendObj<T>() where T : Component => extendObj?.GetComponent<T>();
}

/// <summary>The boss marker of a stage: its picture in a frame, with the locked glow, the current border or the cleared mark.</summary>
public sealed class StageBossIcon : Component
{
    /// <summary>The 0-based path position of the stage the boss belongs to.</summary>
    public int index;
    public FadeGroup? canvasGroup;
    public ThemedImage? bossIcon;
    public ImageFromFile? bossIconLoader;
    public Node? effect, border, bossMark, completedMark;

    /// <summary>The hero's portrait of the "IconHero" atlas as the boss's picture (the figure's face where no picture was downloaded).</summary>
    public void SetIconByHeroId(string heroId)
    {
        if (bossIcon == null) return;
        HeroUtility.LoadHeroIcon(heroId, bossIcon);
        bossIcon.Node.SetActive(true);
    }

    /// <summary>The picture file at a path of the downloaded files; a path that would leave their folder is refused (logged).</summary>
    public void SetIconByPath(string path)
    {
        if (!StagePointPanel.IsAssetPath(path))
        {
            Logger.Warning($"StageBossIcon: refused the picture path {path}");
            return;
        }
        bossIconLoader?.LoadTex(path);
        bossIcon?.Node.SetActive(true);
    }

    public void SetState(StageState state)
    {
        if (state == StageState.OnBattle) return;
        effect?.SetActive(state == StageState.Lock);
        border?.SetActive(state == StageState.Current);
        completedMark?.SetActive(state == StageState.Completed);
    }
}

/// <summary>
/// One path layout of the campaign map: a stage point for each of the chapter's stages, joined by arrows, with boss
/// icons beside the middle and the last stage and lines that lead to them. The seven layouts differ in the course of
/// the path; the points stand at even steps along it, however many there are.
/// </summary>
public sealed class StagePointPanel(BattleSettingManager battleSettingManager) : Component
{
    /// <summary>The points a path is built with before it knows its chapter.</summary>
    public const int PointCount = 10;
    public const float Width = 660, Height = 760;
    /// <summary>The largest point; points shrink on a path too crowded for it.</summary>
    public const float PointSize = 64, MinPointSize = 40;
    /// <summary>The space the first point keeps below its centre for its name, so the name stays inside the panel.</summary>
    public const float FirstPointBottom = 100;

    Action<StagePoint>? _onClickStagePoint;
    /// <summary>What a tap on a point does; without one (the campaign map sets none) the points take no taps.</summary>
    public Action<StagePoint>? onClickStagePoint
    {
        get => _onClickStagePoint;
        set
        {
            _onClickStagePoint = value;
            ShowPointsTappable();
        }
    }
    public FadeGroup? stagePointsCanvasGroup;
    public Art? stageArrowOnImage, stageArrowOffImage;
    public readonly List<ThemedImage> stageArrows = new();
    public readonly List<StagePoint> stagePoints = new();
    public readonly List<Node> bossLines = new();
    public readonly List<StageBossIcon> bossIcons = new();
    int _design;
    Node? _arrows, _bosses;

    /// <summary>
    /// Gives the path a point for each of the chapter's stages, names the points after them and gives each boss icon
    /// its stage's picture. A chapter without stage rows keeps the path as it is.
    /// </summary>
    public void SetChapter(string? chapterId)
    {
        var count = StageRules.StageCount(id => battleSettingManager.GetSetting(id) != null, chapterId);
        if (count > 0 && count != stagePoints.Count) BuildPath(count);
        for (var i = 0; i < stagePoints.Count; i++)
        {
            var id = StageRules.BattleId(chapterId, i + 1);
            stagePoints[i].Node.Name = id;
            if (stagePoints[i].stageNameText is { } text) text.Value = id;
        }
        foreach (var icon in bossIcons)
        {
            if (battleSettingManager.GetSetting(StageRules.BattleId(chapterId, icon.index + 1)) is not { } row) continue;
            if (!string.IsNullOrEmpty(row.bossIconPath)) icon.SetIconByPath(row.bossIconPath);
            else if (!string.IsNullOrEmpty(row.bossId)) icon.SetIconByHeroId(row.bossId);
        }
    }

    /// <summary>Lights the path up to the current stage; <see cref="StageRules.AllClearIndex"/> shows the chapter cleared.</summary>
    public void SetStageState(int currentIndex)
    {
        for (var i = 0; i < stageArrows.Count; i++) stageArrows[i].Art = StageRules.ArrowOn(i, currentIndex) ? stageArrowOnImage : stageArrowOffImage;
        for (var i = 0; i < stagePoints.Count; i++) stagePoints[i].SetState(StageRules.StateOf(i, currentIndex));
        foreach (var icon in bossIcons) icon.SetState(StageRules.StateOf(icon.index, currentIndex));
    }

    public void OnClickStagePoint(StagePoint point) => onClickStagePoint?.Invoke(point);

    void ShowPointsTappable()
    {
        var tappable = _onClickStagePoint != null;
        foreach (var point in stagePoints)
        {
            if (point.stageIcon is not { } icon) continue;
            icon.RaycastTarget = tappable;
            if (icon.Node.GetComponent<ObservablePointerTrigger>() is { } trigger) trigger.Enabled = tappable;
        }
    }

    /// <summary>Whether a path of the downloaded files stays inside their folder.</summary>
    public static bool IsAssetPath(string? path) =>
        !string.IsNullOrEmpty(path) && SafePath.TryCombine(Config.PersistentAssetsDirectory, path.TrimStart('/'), out _);

    // ---------- the layouts ----------

    /// <summary>The template id of a path design (2 to 7; any other value takes the first).</summary>
    public static string TemplateId(int pathDesign) => "StagePointPanel_" + (pathDesign is >= 2 and <= 7 ? pathDesign : 1);

    /// <summary>The 0-based path positions that carry a boss icon: the middle stage and the last one.</summary>
    public static int[] BossPositions(int count) =>
        count <= 0 ? [] : new[] { count / 2 - 1, count - 1 }.Where(i => i >= 0).Distinct().ToArray();

    /// <summary>The course of a design at t from 0 (the first stage, at the bottom) to 1 (the last, at the top).</summary>
    static Vector2 Course(int design, float t)
    {
        var (turns, phase, sway) = design switch
        {
            2 => (1.5f, 0.5f, 230f),
            3 => (2f, 0f, 220f),
            4 => (1f, 0.25f, 240f),
            5 => (2.5f, 0.5f, 210f),
            6 => (1.25f, 0.75f, 230f),
            7 => (3f, 0.25f, 200f),
            _ => (1.75f, 0f, 230f),
        };
        return new Vector2(sway * MathF.Sin(MathF.PI * (turns * t + phase)), -Height / 2 + FirstPointBottom + t * (Height - FirstPointBottom - 100));
    }

    /// <summary>
    /// The points of a design for <paramref name="count"/> stages, from the first at the bottom to the last at the
    /// top, at even steps along the course: a course that swings from side to side a different number of times,
    /// from a different side, in each design.
    /// </summary>
    public static Vector2[] Layout(int design, int count = PointCount)
    {
        if (count <= 0) return [];
        if (count == 1) return [Course(design, 0)];
        const int samples = 512;
        var course = new Vector2[samples + 1];
        var along = new float[samples + 1];
        for (var k = 0; k <= samples; k++)
        {
            course[k] = Course(design, k / (float)samples);
            if (k > 0) along[k] = along[k - 1] + (course[k] - course[k - 1]).Length();
        }
        var points = new Vector2[count];
        var at = 0;
        for (var i = 0; i < count; i++)
        {
            var target = along[samples] * i / (count - 1);
            while (at < samples && along[at + 1] < target) at++;
            var next = Math.Min(at + 1, samples);
            var span = along[next] - along[at];
            points[i] = span <= 0 ? course[at] : Vector2.Lerp(course[at], course[next], (target - along[at]) / span);
        }
        return points;
    }

    /// <summary>The size of a path's points: <see cref="PointSize"/>, less on a path whose neighbours stand too close for it and a dot between.</summary>
    public static float PointSizeOf(Vector2[] points)
    {
        var closest = float.MaxValue;
        for (var i = 1; i < points.Length; i++) closest = MathF.Min(closest, (points[i] - points[i - 1]).Length());
        // Neighbours keep a dot of the arrow between them, with room on both sides, unless that takes a point below
        // MinPointSize: a path that crowded keeps its points readable and the closest arrows hide under them.
        return MathF.Min(PointSize, MathF.Max(closest - 22, MathF.Min(MinPointSize, closest - 8)));
    }

    public static Func<TemplateContext, Node> Builder(int design) => ctx => Build(ctx, design);

    public static Node Build(TemplateContext ctx, int design)
    {
        var root = UI.Node(TemplateId(design)).Anchor(AnchorPreset.Center).Size(Width, Height).Node;
        var panel = ctx.Add<StagePointPanel>(root);
        panel._design = design;
        panel.stageArrowOnImage = new MaskArt(MaskShape.Diamond, UiTheme.Colors.GoldLight, UiTheme.Colors.GoldDark);
        panel.stageArrowOffImage = new MaskArt(MaskShape.Diamond, UiTheme.Colors.PanelEdge.Fade(0.8f));
        // Back to front: the arrows, the points, the bosses.
        panel._arrows = UI.Node("Arrows").Fill().Under(root).Node;
        var group = UI.Node("StagePoints").Fill().Under(root).Node;
        panel.stagePointsCanvasGroup = group.AddComponent(new FadeGroup());
        panel._bosses = UI.Node("Bosses").Fill().Under(root).Node;
        panel.BuildPath(PointCount);
        return root;
    }

    /// <summary>Builds the arrows, points and boss icons of a path of <paramref name="count"/> stages, in place of those it had.</summary>
    void BuildPath(int count)
    {
        if (_arrows == null || _bosses == null || stagePointsCanvasGroup == null) return;
        foreach (var old in _arrows.Children.Concat(stagePointsCanvasGroup.Node.Children).Concat(_bosses.Children).ToList()) old.DestroyNow();
        stageArrows.Clear();
        stagePoints.Clear();
        bossLines.Clear();
        bossIcons.Clear();
        var points = Layout(_design, count);
        var size = PointSizeOf(points);
        var names = NameBoxes(points, size);
        var bosses = BossPositions(points.Length).Select(at => (at, spot: BossSpot(points, at, size))).ToArray();
        var clear = KeepClear(points, size, bosses.Select(b => b.spot));

        // The arrows: a trail of dots from each point to the next, lit up to the current stage.
        for (var i = 0; i + 1 < points.Length; i++)
            stageArrows.Add(Trail(_arrows, "Arrow" + (i + 1), points[i], points[i + 1], 3, 14, stageArrowOffImage, size, clear));

        var lit = new EmblemArt(MaskShape.Circle, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "✦", UiTheme.Colors.TextOnGold);
        var dark = new EmblemArt(MaskShape.Circle, UiTheme.Colors.Panel, UiTheme.Colors.PanelEdge, "✦", UiTheme.Colors.TextMuted);
        for (var i = 0; i < points.Length; i++)
        {
            var node = UI.Node("StagePoint" + (i + 1)).Anchor(AnchorPreset.Center).Pivot(0.5f, 0.5f).Pos(points[i].X, points[i].Y).Size(size, size).Under(stagePointsCanvasGroup.Node).Node;
            var point = node.AddComponent(new StagePoint { index = i + 1, onImage = lit, offImage = dark });
            point.stageIcon = Themed.Image("StageIcon", dark, raycast: true).Fill().Under(node).Node.GetComponent<ThemedImage>();
            var name = names[i].Center - points[i];
            point.stageNameText = Themed.Label("StageNameText", "", TextRole.Caption).Anchor(AnchorPreset.Center).Pivot(0.5f, 0.5f).Pos(name.X, name.Y).Size(NameWidth, NameHeight)
                .Under(node).Node.GetComponent<Text>();
            // The name keeps to its box, which the path's dots stay clear of: a longer name gets smaller.
            point.stageNameText!.BestFit = true;
            point.stageNameText.MinSize = 12;
            point.stageNameText.MaxSize = UiTheme.TextSize.Caption;
            point.SetState(StageState.Lock);
            Clicks.Bind(point.stageIcon!.Node, () => OnClickStagePoint(point), point);
            stagePoints.Add(point);
        }
        ShowPointsTappable();

        foreach (var (at, spot) in bosses)
        {
            var line = Trail(_bosses, "BossLine" + (at + 1), points[at], spot, 3, 10, new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice.Fade(0.85f)), size, clear);
            bossLines.Add(line.Node);
            bossIcons.Add(BossIcon(_bosses, at, spot));
        }
    }

    public const float BossIconSize = 104;
    /// <summary>The room between a stage and its boss icon, for the line's dots.</summary>
    const float BossLineRoom = 24;
    /// <summary>How far the mark under a boss icon reaches below it.</summary>
    const float BossMark = 12;

    /// <summary>The box a boss icon at <paramref name="spot"/> takes with its mark under it (panel units, y up).</summary>
    static Rect BossBox(Vector2 spot) => new(spot.X - BossIconSize / 2, spot.Y - BossIconSize / 2 - BossMark, BossIconSize, BossIconSize + BossMark);

    /// <summary>
    /// Where the boss icon of the stage at <paramref name="at"/> stands: beside its stage, on the side away from the path's
    /// next (or, at the end, last) point, a little above it; when that spot covers another stage's point or name, the
    /// first of the spots higher up, then on the other side, that covers none and leaves room for the line to it (the first
    /// spot when every one fails).
    /// </summary>
    public static Vector2 BossSpot(Vector2[] points, int at, float pointSize)
    {
        var p = points[at];
        var neighbour = at + 1 < points.Length ? points[at + 1] : at > 0 ? points[at - 1] : p + Vector2.UnitX;
        var side = neighbour.X > p.X ? -1 : 1;
        Vector2 Spot(int s, float up) => new(Math.Clamp(p.X + s * 130, -Width / 2 + 56, Width / 2 - 56), Math.Min(p.Y + up, Height / 2 - BossIconSize / 2));
        var first = Spot(side, 30);
        var names = NameBoxes(points, pointSize);
        foreach (var s in new[] { side, -side })
            foreach (var up in new[] { 30f, 60f, 90f, 0f, 120f })
                if (RoomToItsStage(p, Spot(s, up), pointSize) && !CoversAPoint(points, names, at, Spot(s, up), pointSize)) return Spot(s, up);
        return first;
    }

    /// <summary>Whether a boss icon at <paramref name="spot"/> (with its mark under it) leaves room for its line's dots beside its stage at <paramref name="p"/>.</summary>
    static bool RoomToItsStage(Vector2 p, Vector2 spot, float pointSize)
    {
        var b = BossBox(spot);
        var dx = MathF.Max(0, MathF.Max(b.X - p.X, p.X - b.XMax));
        var dy = MathF.Max(0, MathF.Max(b.Y - p.Y, p.Y - b.YMax));
        return MathF.Sqrt(dx * dx + dy * dy) >= pointSize / 2 + BossLineRoom;
    }

    /// <summary>Whether a boss icon at <paramref name="spot"/> (with its mark under it) lies over a stage's point or its name, other than its own stage.</summary>
    public static bool CoversAPoint(Vector2[] points, int own, Vector2 spot, float pointSize) =>
        CoversAPoint(points, NameBoxes(points, pointSize), own, spot, pointSize);

    static bool CoversAPoint(Vector2[] points, Rect[] names, int own, Vector2 spot, float pointSize)
    {
        var b = BossBox(spot);
        for (var i = 0; i < points.Length; i++)
            if (i != own && (PointBox(points[i], pointSize).Overlaps(b) || names[i].Overlaps(b))) return true;
        return false;
    }

    static StageBossIcon BossIcon(Node parent, int at, Vector2 spot)
    {
        var node = UI.Node("StageBossIcon" + (at + 1)).Anchor(AnchorPreset.Center).Pivot(0.5f, 0.5f).Pos(spot.X, spot.Y).Size(BossIconSize, BossIconSize).Under(parent).Node;
        var icon = node.AddComponent(new StageBossIcon { index = at });
        icon.canvasGroup = node.AddComponent(new FadeGroup());
        icon.effect = Themed.Image("Effect", new MaskArt(MaskShape.Glow, UiTheme.Colors.Notice.Fade(0.55f))).Fill().Stretch(-26, -26, -26, -26).Under(node).Node;
        // The current stage's gold rim: a hexagon a little larger than the frame, drawn behind it (an emblem is solid,
        // so over the frame it would hide the picture).
        icon.border = Themed.Image("Border", new MaskArt(MaskShape.Hexagon, UiTheme.Colors.GoldLight, share: 0.9f)).Fill().Stretch(-8, -8, -8, -8).Active(false).Under(node).Node;
        Themed.Image("Frame", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Darker(UiTheme.Colors.Notice, 0.4f), UiTheme.Colors.GoldDark)).Fill().Under(node);
        var picture = Themed.Image("BossIcon", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Panel, UiTheme.Colors.PanelEdge, "?", UiTheme.Colors.TextMuted)).Fill().Stretch(12, 12, 12, 12).Under(node).Node;
        icon.bossIcon = picture.GetComponent<ThemedImage>();
        icon.bossIconLoader = picture.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false });
        icon.bossIconLoader.ui1 = icon.bossIcon;
        icon.bossMark = Themed.Label("BossMark", "BOSS", TextRole.Caption).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0.5f).Pos(0, 0).Size(90, 24).Under(node).Node;
        icon.bossMark.GetComponent<Text>()!.Color = UiTheme.Colors.Notice;
        icon.completedMark = Themed.Image("CompletedMark", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.4f), "✓", Color.White))
            .Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-10, -10).Size(40, 40).Active(false).Under(node).Node;
        return icon;
    }

    /// <summary>The player's marker: its box from its anchor at its bottom middle (panel units, y up), and its lift above a point.</summary>
    public const float MarkerWidth = 72, MarkerHeight = 96, MarkerLift = 12;

    static Rect MarkerBox(Vector2 anchor) => new(anchor.X - MarkerWidth / 2, anchor.Y, MarkerWidth, MarkerHeight);

    /// <summary>
    /// Where the player's marker stands (its anchor) for the current stage at <paramref name="at"/>: above its point; when
    /// that covers another stage's point or name (a path that climbs straight up), beside it, on the side away from the next
    /// point first, level with it, then higher, then lower, inside the panel; then under its name; then the nearest place
    /// that covers none; above when every place covers one.
    /// </summary>
    public static Vector2 MarkerSpot(Vector2[] points, int at, float pointSize)
    {
        var p = points[at];
        var other = at + 1 < points.Length ? points[at + 1] : at > 0 ? points[at - 1] : p - Vector2.UnitX;
        var away = p.X >= other.X ? 1 : -1;
        var beside = MathF.Max(pointSize, NameWidth) / 2 + MarkerWidth / 2 + 4;
        var below = -pointSize / 2 - NameGap - NameHeight - MarkerHeight - 2;
        Vector2[] spots =
        [
            p + new Vector2(0, MarkerLift),
            p + new Vector2(away * beside, -MarkerHeight / 2), p + new Vector2(-away * beside, -MarkerHeight / 2),
            p + new Vector2(away * beside, 0), p + new Vector2(-away * beside, 0),
            p + new Vector2(away * beside, -MarkerHeight), p + new Vector2(-away * beside, -MarkerHeight),
            p + new Vector2(0, below),
        ];
        var (names, bosses) = (NameBoxes(points, pointSize), BossBoxes(points, pointSize));
        foreach (var spot in spots.Concat(Nearby.Select(d => p + d)))
            if (MathF.Abs(spot.X) + MarkerWidth / 2 <= Width / 2 && !MarkerCovers(points, names, bosses, at, spot, pointSize)) return spot;
        return spots[0];
    }

    /// <summary>The places near a point, nearest first, that a crowded path's marker tries last.</summary>
    static readonly Vector2[] Nearby = Enumerable.Range(-20, 41).SelectMany(x => Enumerable.Range(-20, 41).Select(y => new Vector2(x * 10, y * 10)))
        .OrderBy(d => d.LengthSquared()).ThenBy(d => -d.Y).ToArray();

    /// <summary>Whether the marker at <paramref name="anchor"/> lies over a stage's point or name, other than its own stage's point, or over a boss icon or its mark.</summary>
    public static bool MarkerCovers(Vector2[] points, int own, Vector2 anchor, float pointSize) =>
        MarkerCovers(points, NameBoxes(points, pointSize), BossBoxes(points, pointSize), own, anchor, pointSize);

    static Rect[] BossBoxes(Vector2[] points, float pointSize) => BossPositions(points.Length).Select(at => BossBox(BossSpot(points, at, pointSize))).ToArray();

    static bool MarkerCovers(Vector2[] points, Rect[] names, Rect[] bosses, int own, Vector2 anchor, float pointSize)
    {
        var m = MarkerBox(anchor);
        if (bosses.Any(b => b.Overlaps(m))) return true;
        // Its own stage: the marker may stand on its point, not on its name.
        for (var i = 0; i < points.Length; i++)
            if ((i != own && PointBox(points[i], pointSize).Overlaps(m)) || names[i].Overlaps(m)) return true;
        return false;
    }

    /// <summary>The gap between a point and its name, and the name's box.</summary>
    public const float NameGap = 4, NameWidth = 72, NameHeight = 26;

    static Rect PointBox(Vector2 q, float size) => new(q.X - size / 2, q.Y - size / 2, size, size);

    /// <summary>
    /// The box of each stage's name (panel units, y up): under its point, else beside it, else above it, the first place
    /// inside the panel that lies over no other stage's point nor a name placed before it. A path that climbs steeply
    /// has the stage below right under a point, where its name would lie over that stage. Beside a point the name takes
    /// the side away from the next stage, where the path's dots do not go; a boss's stage leaves that side to its boss
    /// icon and its line. Under the point when every place fails.
    /// </summary>
    public static Rect[] NameBoxes(Vector2[] points, float size)
    {
        var names = new Rect[points.Length];
        var bosses = BossPositions(points.Length);
        var down = size / 2 + NameGap + NameHeight / 2;
        var beside = size / 2 + NameGap + NameWidth / 2;
        for (var i = 0; i < points.Length; i++)
        {
            var q = points[i];
            // The side BossSpot takes first: away from the next point (at the end, from the one before).
            var neighbour = i + 1 < points.Length ? points[i + 1] : i > 0 ? points[i - 1] : q + Vector2.UnitX;
            var away = neighbour.X > q.X ? -1 : 1;
            float[] sides = bosses.Contains(i) ? [-away] : [away, -away];
            Vector2[] centres = [q + new Vector2(0, -down), .. sides.Select(s => q + new Vector2(s * beside, 0)), q + new Vector2(0, down)];
            Rect Box(Vector2 c) => new(c.X - NameWidth / 2, c.Y - NameHeight / 2, NameWidth, NameHeight);
            bool Free(Rect box) =>
                box.X >= -Width / 2 && box.XMax <= Width / 2 && box.Y >= -Height / 2 && box.YMax <= Height / 2
                && !points.Where((p, j) => j != i && PointBox(p, size).Overlaps(box)).Any()
                && !names.Take(i).Any(n => n.Overlaps(box));
            names[i] = centres.Select(Box).FirstOrDefault(Free, Box(centres[0]));
        }
        return names;
    }
    /// <summary>The room a dot keeps around it from a point, a name or a boss.</summary>
    const float DotRoom = 3;

    /// <summary>What the path's dots stay clear of (panel units, y up): boxes (names, boss icons with their marks) and round points.</summary>
    internal sealed record Clearance(Rect[] Boxes, (Vector2 centre, float radius)[] Rounds);

    /// <summary>Every point, round, with the name under it, and every boss icon with its mark.</summary>
    internal static Clearance KeepClear(Vector2[] points, float size, IEnumerable<Vector2> bossSpots)
    {
        var boxes = NameBoxes(points, size).Concat(bossSpots.Select(BossBox)).ToArray();
        return new Clearance(boxes, points.Select(q => (q, size / 2)).ToArray());
    }

    /// <summary>
    /// Where the dots of a line from <paramref name="from"/> to <paramref name="to"/> go: spread along the longest stretch
    /// of the line that lies clear of every box (the ends' own points and names among them), as many as fit there, at
    /// most <paramref name="dots"/>. Where the straight line has no room (a step that climbs straight up meets the name
    /// under the next point), the line bends past that name on either side, whichever leaves more dots; none when no
    /// course is clear.
    /// </summary>
    internal static Vector2[] DotSpots(Vector2 from, Vector2 to, int dots, float size, float pointSize, Clearance clear)
    {
        var best = DotSpots([from, to], dots, size, clear);
        if (best.Length == dots) return best;
        foreach (var side in new[] { -1f, 1f })
        {
            var past = new Vector2(to.X + side * (NameWidth / 2 + size / 2 + DotRoom + 1), to.Y - pointSize / 2);
            var bent = DotSpots([from, past, to], dots, size, clear);
            if (bent.Length > best.Length) best = bent;
        }
        return best;
    }

    static Vector2[] DotSpots(Vector2[] course, int dots, float size, Clearance clear)
    {
        const int samples = 128;
        var legs = new float[course.Length];
        for (var i = 1; i < course.Length; i++) legs[i] = legs[i - 1] + (course[i] - course[i - 1]).Length();
        var length = legs[^1];
        if (length <= 0) return [];
        Vector2 At(float s)
        {
            var i = 1;
            while (i < course.Length - 1 && legs[i] < s) i++;
            var span = legs[i] - legs[i - 1];
            return span <= 0 ? course[i] : Vector2.Lerp(course[i - 1], course[i], (s - legs[i - 1]) / span);
        }
        bool Free(Vector2 c)
        {
            var r = size / 2 + DotRoom;
            var box = new Rect(c.X - r, c.Y - r, 2 * r, 2 * r);
            foreach (var b in clear.Boxes)
                if (b.Overlaps(box)) return false;
            foreach (var (centre, radius) in clear.Rounds)
                if ((c - centre).Length() < radius + r) return false;
            return true;
        }
        int bestStart = -1, bestLength = 0, runStart = -1;
        for (var k = 0; k <= samples; k++)
        {
            if (!Free(At(length * k / samples))) { runStart = -1; continue; }
            if (runStart < 0) runStart = k;
            if (k - runStart + 1 > bestLength) (bestStart, bestLength) = (runStart, k - runStart + 1);
        }
        if (bestLength == 0) return [];
        float s0 = length * bestStart / samples, s1 = length * (bestStart + bestLength - 1) / samples;
        var n = Math.Clamp((int)((s1 - s0) / (size + 4)), 1, dots);
        return Enumerable.Range(0, n).Select(k => At(s0 + (s1 - s0) * (k + 0.5f) / n)).ToArray();
    }

    /// <summary>
    /// A dotted line from <paramref name="from"/> to <paramref name="to"/>, its dots clear of the points, names and bosses:
    /// the line's node carries the picture and its dots follow it. The node sits on <paramref name="from"/>, so scaling
    /// it grows the line from there.
    /// </summary>
    static ThemedImage Trail(Node parent, string name, Vector2 from, Vector2 to, int dots, float size, Art? art, float pointSize, Clearance clear)
    {
        var node = UI.Node(name).Anchor(AnchorPreset.Center).Pivot(0.5f, 0.5f).Pos(from.X, from.Y).Size(0, 0).Under(parent).Node;
        var trail = node.AddComponent(new ThemedImage { Art = art, RaycastTarget = false });
        var spots = DotSpots(from, to, dots, size, pointSize, clear);
        for (var k = 0; k < spots.Length; k++)
        {
            var at = spots[k] - from;
            Themed.Image("Dot" + (k + 1), art).Anchor(AnchorPreset.Center).Pivot(0.5f, 0.5f).Pos(at.X, at.Y).Size(size, size).Under(node);
        }
        node.AddComponent(new TrailArt(trail));
        return trail;
    }

    /// <summary>Keeps the dots of a trail in the trail's picture (the arrows light up by their picture).</summary>
    sealed class TrailArt(ThemedImage trail) : Component
    {
        Art? _shown;

        protected override void Update()
        {
            if (ReferenceEquals(_shown, trail.Art)) return;
            _shown = trail.Art;
            foreach (var dot in Node.Children)
                if (dot.GetComponent<ThemedImage>() is { } image) image.Art = _shown;
        }
    }
}
