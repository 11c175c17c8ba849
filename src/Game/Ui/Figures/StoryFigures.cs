using System.Collections.Concurrent;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Common;

namespace Game.Ui.Figures;

/// <summary>
/// The story stage's figures where a downloaded bundle is missing: a character's portrait (the generated hero with a
/// "head_jt" bone for eye-level alignment and a "BG_" backdrop slot the stage hides) and a full-screen CG scene
/// seeded by its name, looping "idle" and playing a finite "Play".
/// </summary>
public static class StoryFigures
{
    public const string HeadBone = "head_jt";
    /// <summary>How much larger than the generated figure a portrait stands on the 720×1280 stage.</summary>
    public const float PortraitScale = 2.9f;
    public const float PlaySeconds = 2.5f;

    static readonly ConcurrentDictionary<FigureLook, SkeletonData> Portraits = new();
    static readonly ConcurrentDictionary<string, SkeletonData> Scenes = new(StringComparer.Ordinal);

    /// <summary>
    /// A story character's look: a hero's from its settings row, any other character's from its id alone. The companion
    /// screens draw a companion with the look of the character her stories speak as.
    /// </summary>
    public static FigureLook CharacterLook(string id, HeroSettingManager? heroes) =>
        heroes?.GetSetting(id) is { } row ? FigureLook.Hero(row) with { Id = id }
            : FigureLook.Hero(id, Campsite.OLYMPUS, HeroRarity.SSR, HeroType.WARRIOR, StableHash(id) % 2 == 0 ? HeroGender.F : HeroGender.M);

    /// <summary>The portrait skeleton of a look: the hero's own with the story's head bone and backdrop slot added.</summary>
    public static SkeletonData PortraitData(FigureLook look) => Portraits.GetOrAdd(look, l =>
    {
        var hero = FigureGenerator.Skeleton(l);
        var skins = hero.Skins.Select(s => new SkinData { Name = s.Name, Picture = s.Picture, Attachments = new(s.Attachments) }).ToList();
        if (skins.Count == 0) skins.Add(new SkinData());
        skins[0].Attachments["BG_glow"] = new AttachmentData { Picture = nameof(PartShape.Glow), Y = 110, Width = 220, Height = 260, Color = "#FFE9B060" };
        var bones = new List<BoneData>(hero.Bones) { new() { Name = HeadBone, Parent = FigureClips.HeadBone, Y = 8 } };
        var slots = new List<SlotData> { new() { Name = "BG_glow", Bone = "root", Attachment = "BG_glow" } };
        slots.AddRange(hero.Slots);
        return new SkeletonData { Name = hero.Name, Width = hero.Width, Height = hero.Height, Bones = bones, Slots = slots, Skins = skins, Animations = hero.Animations };
    });

    /// <summary>A portrait object: a root named as the bundle would be, holding the figure and its <see cref="HeroBG"/>.</summary>
    public static Node Portrait(string name, FigureLook look)
    {
        var root = new Node(name) { Pivot = new Vector2(0.5f, 0) };
        var data = PortraitData(look);
        var figure = new Node(look.Name) { Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(data.Width, data.Height), LocalScale = new Vector2(PortraitScale) };
        var graphic = figure.AddComponent(new FigureGraphic(data) { RaycastTarget = false });
        figure.SetParent(root);
        root.AddComponent(new HeroBG { skeleton = graphic });
        return root;
    }

    /// <summary>A CG scene's skeleton, the same every time for a name: a sky, a glowing orb rising and drifting motes.</summary>
    public static SkeletonData SceneData(string name) => Scenes.GetOrAdd(name, n =>
    {
        var dice = new FigureDice(StableHash(n));
        var hue = FigurePalette.Shift(Color.Hex("#3B4F8F"), dice.Next(12));
        var glow = FigurePalette.Shift(Color.Hex("#FFD27A"), dice.Next(12));
        var rig = new FigureRig("CG_" + n, 720, 1280);
        rig.Bone("sky", "root", 0, 640).Bone("orb", "root", 0, 760).Bone("haloA", "orb", 0, 0);
        for (int i = 0; i < 6; i++) rig.Bone("mote" + i, "root", -300 + i * 120, 420 + dice.Next(700));
        rig.Part("sky", "sky", PartShape.Box, 0, 0, 900, 1500, hue);
        rig.Part("ground", "root", PartShape.Ellipse, 0, 60, 1300, 380, FigurePalette.Shift(hue, -3));
        rig.Part("halo", "haloA", PartShape.Glow, 0, 0, 520, 520, glow);
        rig.Part("orb", "orb", PartShape.Ellipse, 0, 0, 150, 150, Color.Hex("#FFF4D6"));
        for (int i = 0; i < 6; i++) rig.Part("moteP" + i, "mote" + i, PartShape.Glow, 0, 0, 40, 40, glow);
        var idle = rig.Clip(FigureClips.Idle, 4f).Scale("haloA", (0, 1, 1), (2, 1.12f, 1.12f), (4, 1, 1));
        for (int i = 0; i < 6; i++) idle.Move("mote" + i, (0, 0, 0), (2, 0, 40 + i * 6), (4, 0, 0));
        idle.Done();
        rig.Clip("Play", PlaySeconds).Move("orb", (0, 0, -300), (PlaySeconds, 0, 0)).Scale("haloA", (0, 0.3f, 0.3f), (PlaySeconds, 1, 1)).Done();
        return rig.Data;
    });

    public static Node Scene(string name)
    {
        var data = SceneData(name);
        var root = new Node("CG_" + name) { Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(data.Width, data.Height) };
        root.AddComponent(new FigureGraphic(data) { RaycastTarget = false });
        return root;
    }

    public static int StableHash(string text)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (var c in text) h = (h ^ c) * 16777619;
            return h & 0x7FFFFFFF;
        }
    }
}
