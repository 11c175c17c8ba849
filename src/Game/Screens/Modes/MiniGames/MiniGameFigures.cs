using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Storage;
using Game.Core;
using Game.Core.Resources;
using Game.Ui.Figures;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Modes.MiniGames;

/// <summary>
/// The mini-games' skeletons: the character's downloaded bundle when it is there, else a generated mascot that plays
/// every clip the games ask for (lane reactions with their shakes, fever, end, the shot results), and the generated
/// count-down and result banner.
/// </summary>
public static class MiniGameFigures
{
    public const string CharacterId = "3001";
    public const string Countdown = "MiniGameCountdown", Banner = "MiniGameResultBanner", Mascot = "MiniGameMascot";
    public const string Animation = "animation";

    static readonly Lazy<SkeletonData> MascotData = new(BuildMascot), CountdownData = new(BuildCountdown), BannerData = new(BuildBanner);

    /// <summary>The bundle path of the first game's character, or empty when the id is not a plain name.</summary>
    public static string CharacterBundle(string id) =>
        SafePath.IsPlainName(id) ? $"/Spines/MiniGame1/{id}/MiniGame1_{id}.{Config.AssetsBundleExtension}" : "";

    /// <summary>
    /// The character under <paramref name="parent"/>: the bundle's template "MiniGame1_" + id when the bundle is there
    /// and holds it, the generated mascot otherwise. Emits the character's skeleton once.
    /// </summary>
    public static Observable<SkeletonGraphic> LoadCharacter(string id, Node parent, ResourceManager? resources = null)
    {
        var path = CharacterBundle(id);
        var rm = resources;
        if (path.Length == 0 || rm == null || !rm.IsExistEx(ResourceManager.FullPath(path))) return Observable.Return(MakeMascot(parent));
        return rm.LoadAssetBundleAsync(path).Take(1).Select(bundle =>
        {
            if (bundle.GetSpinePrefab("MiniGame1_" + id) is { } template &&
                template.Instantiate(null, parent).GetComponentInChildren<SkeletonGraphic>(includeInactive: true) is { } skeleton)
                return skeleton;
            Logger.Warning($"mini-game: bundle {path} holds no character; the generated one shows");
            return MakeMascot(parent);
        }).Catch<SkeletonGraphic, Exception>(_ => Observable.Return(MakeMascot(parent)));
    }

    static SkeletonGraphic MakeMascot(Node parent) => Make(MascotData.Value, parent, new Vector2(1.6f), "idle");

    /// <summary>A touch-through node playing the count-down ("animation", three beats) when asked.</summary>
    public static SkeletonGraphic MakeCountdown(Node parent) => Make(CountdownData.Value, parent, new Vector2(1.4f), null);

    /// <summary>The result banner: "Fail", "Nice" and "Perfect" as written.</summary>
    public static SkeletonGraphic MakeBanner(Node parent) => Make(BannerData.Value, parent, new Vector2(1.5f), null);

    static SkeletonGraphic Make(SkeletonData data, Node parent, Vector2 scale, string? start)
    {
        var node = new Node(data.Name) { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), LocalScale = scale };
        node.SizeDelta = new Vector2(data.Width, data.Height);
        var graphic = new FigureGraphic(data) { RaycastTarget = false, StartingAnimation = start };
        node.AddComponent(graphic);
        node.SetParent(parent);
        return graphic;
    }

    // A round mascot: body, head with ears and eyes, two paws. Reactions bounce it (with a shake each), fever makes it glow.
    static SkeletonData BuildMascot()
    {
        var body = Color.Hex("#F2B8C6");
        var dark = UiTheme.Colors.Darker(body, 0.35f);
        var rig = new FigureRig(Mascot, 220, 260);
        rig.Bone("body", "root", 0, 70).Bone("head", "body", 0, 80).Bone("pawL", "body", -62, 10).Bone("pawR", "body", 62, 10).Bone("aura", "root", 0, 120);
        rig.Part("aura", "aura", PartShape.Glow, 0, 0, 300, 300, UiTheme.Colors.GoldLight, 0, Color.White.WithAlpha(0));
        rig.Part("body", "body", PartShape.Ellipse, 0, 0, 150, 130, body);
        rig.Part("earL", "head", PartShape.Leaf, -44, 52, 34, 64, dark, 20);
        rig.Part("earR", "head", PartShape.Leaf, 44, 52, 34, 64, dark, -20);
        rig.Part("head", "head", PartShape.Ellipse, 0, 0, 140, 118, body);
        rig.Part("eyeL", "head", PartShape.Ellipse, -26, 6, 16, 22, Color.Hex("#3A2A3A"));
        rig.Part("eyeR", "head", PartShape.Ellipse, 26, 6, 16, 22, Color.Hex("#3A2A3A"));
        rig.Part("pawL", "pawL", PartShape.Ellipse, 0, 0, 44, 40, dark);
        rig.Part("pawR", "pawR", PartShape.Ellipse, 0, 0, 44, 40, dark);
        rig.Clip("idle", 1.6f).Move("body", (0, 0, 0), (0.8f, 0, 6), (1.6f, 0, 0)).Event(0.8f, FigureClips.PlaySound, s: "minigame_idle").Done();
        string[] lanes = ["1", "2", "3", "4"];
        for (int i = 0; i < lanes.Length; i++)
        {
            var paw = i % 2 == 0 ? "pawL" : "pawR";
            rig.Clip("reaction_" + lanes[i], 0.4f).Move(paw, (0, 0, 0), (0.15f, i % 2 == 0 ? -20 : 20, 40), (0.4f, 0, 0))
                .Scale("body", (0, 1, 1), (0.12f, 1.08f, 0.92f), (0.4f, 1, 1)).Event(0.1f, FigureClips.Shake, i + 1).Done();
        }
        rig.Clip("transit_to_fever", 0.6f).Scale("body", (0, 1, 1), (0.3f, 1.2f, 1.2f), (0.6f, 1.05f, 1.05f))
            .Tint("aura", (0, Color.White.WithAlpha(0)), (0.6f, Color.White)).Event(0.2f, FigureClips.Shake, 3).Done();
        rig.Clip("idle_fever", 0.8f).Scale("body", (0, 1.05f, 1.05f), (0.4f, 1.1f, 1.0f), (0.8f, 1.05f, 1.05f))
            .Tint("aura", (0, Color.White), (0.4f, Color.White.WithAlpha(0.6f)), (0.8f, Color.White)).Done();
        rig.Clip("reaction_fever", 0.2f).Move("head", (0, 0, 0), (0.1f, 0, 14), (0.2f, 0, 0)).Tint("aura", (0, Color.White)).Event(0.02f, FigureClips.Shake, 0).Done();
        rig.Clip("transit_to_end", 0.8f).Move("body", (0, 0, 0), (0.3f, 0, 60), (0.8f, 0, 0)).Event(0.75f, FigureClips.Shake, 5).Done();
        rig.Clip("end", 1.2f).Rotate("head", (0, 0), (0.6f, 8), (1.2f, 0)).Done();
        rig.Clip("perfect", 0.7f).Move("body", (0, 0, 0), (0.25f, 0, 50), (0.7f, 0, 0)).Move("pawL", (0, 0, 0), (0.25f, -10, 60), (0.7f, 0, 0))
            .Move("pawR", (0, 0, 0), (0.25f, 10, 60), (0.7f, 0, 0)).Event(0.1f, FigureClips.PlaySound, s: "minigame_perfect").Done();
        rig.Clip("nice", 0.5f).Move("body", (0, 0, 0), (0.2f, 0, 24), (0.5f, 0, 0)).Event(0.1f, FigureClips.PlaySound, s: "minigame_nice").Done();
        rig.Clip("fail", 0.6f).Rotate("head", (0, 0), (0.2f, -14), (0.4f, 10), (0.6f, 0)).Event(0.1f, FigureClips.PlaySound, s: "minigame_fail").Done();
        return rig.Data;
    }

    // Three rings that close one after the other, a beat a second, and a star on the last.
    static SkeletonData BuildCountdown()
    {
        var rig = new FigureRig(Countdown, 200, 200);
        for (int i = 0; i < 3; i++)
        {
            rig.Bone("beat" + i, "root", 0, 0);
            rig.Part("beat" + i, "beat" + i, PartShape.Ring, 0, 0, 180, 180, UiTheme.Colors.GoldLight, 0, Color.White.WithAlpha(0));
        }
        rig.Bone("go", "root", 0, 0);
        rig.Part("go", "go", PartShape.Star, 0, 0, 160, 160, UiTheme.Colors.Gold, 0, Color.White.WithAlpha(0));
        var clip = rig.Clip(Animation, 3.2f);
        for (int i = 0; i < 3; i++)
            clip.Scale("beat" + i, (i, 1.6f, 1.6f), (i + 0.8f, 0.5f, 0.5f))
                .Tint("beat" + i, (0, Color.White.WithAlpha(0)), (i, Color.White.WithAlpha(0)), (i + 0.1f, Color.White), (i + 0.9f, Color.White.WithAlpha(0)));
        clip.Scale("go", (3, 0.4f, 0.4f), (3.2f, 1.2f, 1.2f)).Tint("go", (0, Color.White.WithAlpha(0)), (3, Color.White.WithAlpha(0)), (3.05f, Color.White));
        clip.Done();
        return rig.Data;
    }

    // A ribbon whose gem tells the result: grey for Fail, blue for Nice, gold for Perfect.
    static SkeletonData BuildBanner()
    {
        var rig = new FigureRig(Banner, 320, 140);
        rig.Bone("ribbon", "root", 0, 0);
        rig.Part("ribbon", "ribbon", PartShape.Box, 0, 0, 300, 70, UiTheme.Colors.PanelTop, 0, Color.White.WithAlpha(0));
        foreach (var (name, hex) in new[] { ("Fail", "#8A8A96"), ("Nice", "#4A9AE0"), ("Perfect", "#F0C040") })
            rig.Part("gem" + name, "ribbon", PartShape.Star, 0, 40, 96, 96, Color.Hex(hex), 0, Color.White.WithAlpha(0));
        foreach (var name in new[] { "Fail", "Nice", "Perfect" })
            rig.Clip(name, 0.9f).Scale("ribbon", KeyCurve.Out, (0, 0.3f, 0.3f), (0.25f, 1.1f, 1.1f), (0.4f, 1, 1))
                .Tint("ribbon", (0, Color.White), (0.7f, Color.White), (0.9f, Color.White.WithAlpha(0)))
                .Tint("gem" + name, (0, Color.White), (0.7f, Color.White), (0.9f, Color.White.WithAlpha(0))).Done();
        return rig.Data;
    }
}
