using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Resources;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Settings;
using R3;

namespace Game.Screens.Home;

/// <summary>
/// The home character while no figure bundle exists for it: the hero's generated figure in its pose, which
/// plays the three animations the home page plays ("idle", "touch", "encounter"); for an id the hero table
/// does not know, a skeleton stand-in with those animations, drawn as the skeleton's placeholder, with a
/// gentle motion that follows the animation playing on track 0, so touches and view mode show.
/// </summary>
public static class HomeCharacterStandIn
{
    /// <summary>The figure's size before the home framing scales it (0.315 gives about two thirds of the screen).</summary>
    public static readonly Vector2 FigureSize = new(1700, 2700);

    public const float IdleTime = 3f, TouchTime = 1.2f, EncounterTime = 2f;

    /// <summary>The description of the stand-in skeleton of a character.</summary>
    public static SkeletonData Data(string name)
    {
        var data = SkeletonData.Parse("""
            { "width": 1700, "height": 2700,
              "animations": { "idle": { "duration": 3.0 }, "touch": { "duration": 1.2 }, "encounter": { "duration": 2.0 } } }
            """, name);
        return data;
    }

    /// <summary>
    /// The character loader of the home page: the figure bundle through the hero display helpers, made under
    /// <paramref name="parent"/>; without a bundle, the stand-in: the hero's generated figure in that pose and skin
    /// when the hero table knows it, else the placeholder.
    /// </summary>
    public static CharacterCanvasControl.HeroBackgroundLoader Loader(Node parent, ResourceManager? resources, HeroSettingManager? heroes = null) => (heroId, pose, skinId) =>
    {
        Node Create() => HomeCharacterStandIn.Create(heroId, heroes?.GetSetting(heroId) is { } row
            ? FigureLook.Hero(row) with { Stance = pose, PaletteShift = FigureLook.SkinPalette(skinId) } : null);
        return Load(parent, resources, heroId, pose, skinId, Create);
    };

    static Observable<Node> Load(Node parent, ResourceManager? resources, string heroId, int pose, string skinId, Func<Node> Create) =>
        resources == null ? Observable.Return(Create()) : Observable.Create<Node>(observer =>
        {
            var shown = false;
            return HeroUtility.GetHeroBGSpineObject(heroId, pose, skinId, parent, true, resources).Subscribe(
                node =>
                {
                    if (shown || node == null) return;
                    shown = true;
                    observer.OnNext(node);
                },
                result =>
                {
                    if (result.IsFailure) Logger.Warning($"home character {heroId}: its figure bundle is unusable ({result.Exception?.Message}); the stand-in shows");
                    if (!shown) observer.OnNext(Create());
                    observer.OnCompleted();
                });
        });

    /// <summary>The share of the character object's box the generated figure fills.</summary>
    public const float FigureFill = 0.92f;

    /// <summary>The character object "HeroBG" + id: the framed node, its skeleton child and the background behaviour.</summary>
    public static Node Create(string heroId, FigureLook? figure = null)
    {
        var root = new Node("HeroBG" + heroId);
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 0.5f);
        root.SizeDelta = FigureSize;
        if (figure != null)
        {
            // The generated figure stands at the bottom of the box, as tall as it fits.
            var node = FigureGenerator.CreateNode(figure);
            var data = FigureGenerator.Skeleton(figure);
            float scale = MathF.Min(FigureSize.Y * FigureFill / data.Height, FigureSize.X * FigureFill / data.Width);
            node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0);
            node.LocalScale = new Vector2(scale, scale);
            node.SetParent(root);
            root.AddComponent(new HeroBG { skeleton = node.GetComponent<SkeletonGraphic>() });
            return root;
        }
        var placeholder = new Node("Skeleton");
        placeholder.SetParent(root);
        placeholder.Stretch();
        var graphic = placeholder.AddComponent(new SkeletonGraphic(Data("HeroBG" + heroId)) { RaycastTarget = false, Color = new Color(196, 204, 255, 70) });
        placeholder.AddComponent<StandInMotion>();
        root.AddComponent(new HeroBG { skeleton = graphic });
        return root;
    }

    /// <summary>Moves the stand-in's picture with the animation on track 0: breathing, a hop, a bow.</summary>
    sealed class StandInMotion : Component
    {
        SkeletonGraphic? _graphic;

        protected override void Awake() => _graphic = Node.GetComponent<SkeletonGraphic>();

        protected override void Update()
        {
            if (_graphic?.Player.GetCurrent(0) is not { IsEmpty: false } entry) return;
            float d = Math.Max(entry.Duration, 0.01f), t = entry.AnimationTime / d;
            var (lift, scale) = entry.Animation switch
            {
                "touch" => (MathF.Sin(t * MathF.PI) * 60f, 1f + MathF.Sin(t * MathF.PI) * 0.02f),
                "encounter" => (MathF.Sin(t * MathF.PI) * 20f, 1f + MathF.Sin(t * MathF.PI) * 0.06f),
                _ => (MathF.Sin(t * 2 * MathF.PI) * 12f, 1f + MathF.Sin(t * 2 * MathF.PI) * 0.006f),
            };
            Node.AnchoredPosition = new Vector2(0, lift);
            Node.LocalScale = new Vector2(scale, scale);
        }
    }
}
