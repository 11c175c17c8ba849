using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Core.Resources;
using Game.Data.Progression;
using Game.Screens.Story.Player;
using Game.Settings;
using Game.Ui.Figures;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Story.Companion;

/// <summary>
/// The companion's figures: the bundle of a path when the downloaded assets hold it, else the generated figure of her
/// look (<see cref="CompanionLooks"/>: the hero her stories, team and hero pages show). The home figure loops "idle"
/// and takes taps; a tap-game pose adds a reaction per touch area (entered through "_in" and left through "_out" where
/// it has them), sound events, the touch areas and a backdrop.
/// </summary>
public static class CompanionFigures
{
    public const string Folder = "/Spines/Secretary/";
    public static readonly string[] Areas = ["head_happy", "hand_flirty", "shoulder_unhappy"];
    public const float PoseScale = 2.6f, HomeScale = 2.2f;

    /// <summary>The companion id cut to its first 4 characters when longer.</summary>
    public static string Id4(string id) => id.Length > 4 ? id[..4] : id;

    public static string HomePath(string id) => Folder + Id4(id) + "/" + Id4(id) + "." + Config.AssetsBundleExtension;

    public static string PosePath(string id, int chapter, int pose) =>
        string.Format(CultureInfo.InvariantCulture, Folder + "{0}/{1}_Ch{2}_Play_Lv{3}", id, id, chapter, pose) + "." + Config.AssetsBundleExtension;

    /// <summary>
    /// The bundle's template <paramref name="template"/> as a node, or the stand-in when the assets have no such bundle
    /// (or a path that would leave its folder); a bundle that fails to load ends without a node (logged).
    /// </summary>
    public static Observable<Node> Load(string path, string template, Func<Node> standIn, ResourceManager? resources = null)
    {
        if (!StoryPaths.IsSafe(path, "companion figure") || !ResourceManager.IsExist(ResourceManager.FullPath(path)))
        {
            Logger.Debug($"companion: no bundle {path}; the generated figure shows");
            return Observable.Return(standIn());
        }
        return (resources ?? ResourceManager.Instance).LoadAssetBundleAsync(path)
            .Select(b => b.GetSpinePrefab(template)?.Instantiate() ?? standIn())
            .Catch<Node, Exception>(e =>
            {
                Logger.Error("[Error] Load Asset : $" + path + " \n" + e.StackTrace);
                return Observable.Empty<Node>();
            });
    }

    /// <summary>The home figure: a root named id4 holding the generated figure of the look, tapped through its pointer trigger.</summary>
    public static Node Home(string id, FigureLook look)
    {
        var root = new Node(Id4(id)) { Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(300, 640) };
        var data = FigureGenerator.Skeleton(look);
        var figure = new Node("Figure")
        {
            AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(data.Width, data.Height),
            LocalScale = new Vector2(HomeScale),
        };
        figure.AddComponent(new FigureGraphic(data) { RaycastTarget = false });
        figure.SetParent(root);
        root.AddComponent(new Image { Color = new Color(0, 0, 0, 0), RaycastTarget = true });
        root.AddComponent<ObservablePointerTrigger>();
        return root;
    }

    static readonly Dictionary<(string id, int pose, FigureLook look), SkeletonData> PoseData = new();

    /// <summary>The skeleton of a pose: the look's body in the pose's stance with the reactions, their transitions and "PlaySound" events.</summary>
    public static SkeletonData PoseSkeleton(string id, int pose, FigureLook look)
    {
        var key = (id, pose, look);
        lock (PoseData)
        {
            if (PoseData.TryGetValue(key, out var cached)) return cached;
            var body = FigureGenerator.Skeleton(look with { Stance = pose <= 1 ? 0 : 2 });
            var anims = new Dictionary<string, AnimationData>(StringComparer.Ordinal);
            AnimationData Copy(string from, string name, float? duration = null, params (float t, string sound)[] sounds)
            {
                var src = body.FindAnimation(from) ?? body.FindAnimation(FigureClips.Idle)!;
                var a = new AnimationData { Name = name, Duration = duration ?? src.Duration, Bones = src.Bones, Slots = src.Slots };
                foreach (var (t, s) in sounds) a.Events.Add(new EventKey { Time = t, Name = FigureClips.PlaySound, String = s + "\r\n" });
                return anims[name] = a;
            }
            Copy(FigureClips.Idle, "idle", null, (0.2f, "secretary_breath"), (0.9f, "secretary_breath"));
            Copy(FigureClips.Touch, "head_happy", null, (0.3f, "secretary_giggle"));
            Copy(FigureClips.Attacked, "head_happy_in", 0.3f);
            Copy(FigureClips.In, "head_happy_out", 0.3f);
            Copy(FigureClips.Win, "hand_flirty", null, (0.4f, "secretary_heart"));
            Copy(FigureClips.Attacked, "hand_flirty_in", 0.3f);
            Copy(FigureClips.In, "hand_flirty_out", 0.3f);
            Copy(FigureClips.Attacked, "shoulder_unhappy", null, (0.1f, "secretary_huff"));
            var data = new SkeletonData { Name = id + "_Ch_Play_Lv" + pose, Width = body.Width, Height = body.Height, Bones = body.Bones, Slots = body.Slots, Skins = body.Skins, Animations = anims };
            PoseData[key] = data;
            return data;
        }
    }

    /// <summary>Where each touch area lies on the figure (its body's units, from its feet) and its outline.</summary>
    static readonly Dictionary<string, (Vector2 at, Vector2[] outline)> AreaShapes = new()
    {
        ["head_happy"] = (new(0, 0.86f), Ring(46, 52, 8)),
        ["hand_flirty"] = (new(0.34f, 0.48f), Ring(30, 34, 6)),
        ["shoulder_unhappy"] = (new(-0.2f, 0.7f), [new(-36, -18), new(36, -24), new(30, 22), new(-30, 18)]),
    };

    static Vector2[] Ring(float rx, float ry, int n) =>
        Enumerable.Range(0, n).Select(i => new Vector2(rx * MathF.Cos(i * MathF.Tau / n), ry * MathF.Sin(i * MathF.Tau / n))).ToArray();

    /// <summary>
    /// A tap-game pose: a full-screen root named as the bundle's template, the backdrop, the figure on it and the
    /// touch areas over its head, hand and shoulder.
    /// </summary>
    public static Node Pose(string id, int chapter, int pose, FigureLook look)
    {
        var root = new Node(string.Format(CultureInfo.InvariantCulture, "{0}_Ch{1}_Play_Lv{2}", id, chapter, pose));
        root.Stretch();
        var data = PoseSkeleton(id, pose, look);
        var figure = new Node("Figure") { AnchorMin = new Vector2(0.5f, 0.1f), AnchorMax = new Vector2(0.5f, 0.1f), Pivot = new Vector2(0.5f, 0) };
        figure.SizeDelta = new Vector2(data.Width, data.Height);
        figure.LocalScale = new Vector2(PoseScale);
        figure.AddComponent(new FigureGraphic(data) { RaycastTarget = false });
        figure.SetParent(root);
        foreach (var name in Areas)
        {
            var (at, outline) = AreaShapes[name];
            var area = new Node(name) { AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0), SizeDelta = new Vector2(110, 110) };
            area.AnchoredPosition = new Vector2(at.X * data.Width, at.Y * data.Height);
            area.SetParent(figure);
            area.AddComponent(new SecretaryFlirtyClickArea { polygon = outline });
        }
        return root;
    }

    /// <summary>The backdrop behind a pose, the same for a companion every time.</summary>
    public static Node Backdrop(string id)
    {
        var node = new Node("SecretaryBackground");
        node.Stretch();
        node.AddComponent(new ThemedImage { Art = SecretaryParts.SceneBackdrop("secretary_" + id), RaycastTarget = false });
        return node;
    }
}

/// <summary>
/// Who each companion is drawn as: the character who speaks her introduction story, with the look the story player gives
/// that character (a hero's from its row); a companion whose story names no one keeps a look seeded by her own id.
/// </summary>
public sealed class CompanionLooks(ApostleSettingManager apostles, AVGSettingManager stories, AVGConversationSettingManager lines, HeroSettingManager? heroes = null)
{
    /// <summary>The first character of her introduction's lines; null when her row or that story is unknown or no line has one.</summary>
    public string? CharacterId(string apostleId)
    {
        if (stories.GetAVGSetting(apostles.GetSetting(apostleId)?.introAVG) is not { } story) return null;
        foreach (var id in story.conversationIds ?? [])
            if (lines.GetAVGConversationSetting(id)?.characterId is { } character && !StoryText.CanSkipLoadCharacter(character)) return character;
        return null;
    }

    public FigureLook Look(string apostleId)
    {
        if (CharacterId(apostleId) is { } character) return StoryFigures.CharacterLook(character, heroes);
        var seed = StoryFigures.StableHash(apostleId);
        return new FigureLook("S" + apostleId, FigureKind.Hero, (Campsite)(seed % 4), HeroRarity.UR, (HeroType)(seed / 4 % 5), HeroGender.F);
    }
}

/// <summary>A touch area of the tap game: taps hit it only inside its outline; each click is pushed on <see cref="onClickFire"/>.</summary>
public sealed class SecretaryFlirtyClickArea : Image, IPointerClickHandler
{
    /// <summary>The outline in the area's local units, around its pivot.</summary>
    public Vector2[] polygon = [];
    public readonly Subject<PointerEvent> onClickFire = new();

    public SecretaryFlirtyClickArea()
    {
        Color = new Color(0, 0, 0, 0);
        RaycastTarget = true;
    }

    public override bool HitTest(Vector2 screenPoint)
    {
        if (Node.WorldToLocal(screenPoint) is not { } p) return false;
        var pivot = new Vector2(Node.LocalRect.X + Node.LocalRect.Width * Node.Pivot.X, Node.LocalRect.Y + Node.LocalRect.Height * Node.Pivot.Y);
        return Inside(polygon, p - pivot);
    }

    /// <summary>Even-odd point-in-polygon.</summary>
    public static bool Inside(Vector2[] outline, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var (a, b) = (outline[i], outline[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public void OnPointerClick(PointerEvent e) => onClickFire.OnNext(e);

    protected override void OnDestroy()
    {
        onClickFire.Dispose();
        base.OnDestroy();
    }
}
