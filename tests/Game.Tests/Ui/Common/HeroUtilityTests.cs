/*
 * Covers the static HeroUtility helpers for colours, text keys, sprite names, asset paths and hero
 * figures, and the HeroSpineLoader that shows a figure. Plain lookups are called directly, and
 * sprite loaders go through Requested, which reads back the key they set. Bundle tests put files
 * in place with Download, start a load under Watch, run loop frames and then read Values, Error or
 * Completion. The frames have to come before those reads, as a load needs the loop to finish; a
 * refused id is the exception and fails at once.
 */
using System.Text.Json;
using Engine.Animation;
using Engine.Core;
using Engine.Storage;
using Game.Core.Resources;
using Game.Data.Progression;
using Game.Tests.Core;
using Game.Tests.Core.Resources;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Tests.Ui.Common;

/// <summary>
/// HeroUtility is static and finds its texts without being handed them, so these tests must not run
/// beside others that install texts; sharing the collection keeps them apart.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class HeroUtilityTests : IDisposable
{
    readonly ResourceHarness _res = new();
    readonly LocalizationScope _texts = new(null);

    public void Dispose()
    {
        _texts.Dispose();
        _res.Dispose();
    }

    /// <summary>
    /// The values -1 and 4 lie just outside the rarities and give white instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(-1, "FFFFFF")]
    [InlineData(0, "66AAFF")]
    [InlineData(2, "FF9933")]
    [InlineData(4, "FFFFFF")]
    public void Rarity_colours(int rarity, string expected)
    {
        Assert.Equal(expected, HeroUtility.GetRarityColorString(rarity));
        Assert.Equal(Color.Hex(expected), HeroUtility.GetRarityColor(rarity));
    }

    [Fact]
    public void Text_keys_show_themselves_when_the_table_lacks_them()
    {
        // The table holds a header and no rows, so each lookup misses and returns the key itself.
        // That exposes how the keys are put together from hero id, rarity or level.
        using var texts = LocalizationScope.Bare("key,cn\n");
        Assert.Equal("1001_SSR_skill_name", HeroUtility.GetSkillName("1001", HeroRarity.SSR));
        Assert.Equal("1001_3_AwakeSkill_content", HeroUtility.GetAwakeSkillContent("1001", 3));
        Assert.Equal("1001_passive2_name", HeroUtility.GetPassiveSkillName("1001", "2"));
        Assert.Equal("1001_kizuna_1002_desc", HeroUtility.GetKizunaDesc("1001", "1002"));
    }

    /// <summary>
    /// Runs a loader on a themed image that belongs to no loop and returns the atlas and sprite it
    /// asked for, or null if it set none.
    /// </summary>
    static (string, string)? Requested(Action<ThemedImage> load)
    {
        var image = new Node("picture").AddComponent(new ThemedImage());
        load(image);
        return image.SpriteKey;
    }

    /// <summary>
    /// Each kind has its own numbering: heroItem counts from 01, so UR is 04, heroList counts from
    /// 0, so SR is 1, and heroRare uses the rarity's name. The spelling "formarion" is part of the
    /// sprite key and must match exactly.
    /// </summary>
    [Theory]
    [InlineData(LoadFromFileHeroRarityImageType.fomation, HeroRarity.SR, "FrameHero", "frame_hero_formarion_frame_02")]
    [InlineData(LoadFromFileHeroRarityImageType.heroItem, HeroRarity.UR, "FrameHero", "frame_heroitem_frame_04")]
    [InlineData(LoadFromFileHeroRarityImageType.rareColor, HeroRarity.R, "FrameHero", "frame_heroitem_frame_rarecolor_01")]
    [InlineData(LoadFromFileHeroRarityImageType.heroRare, HeroRarity.SR, "IconHeroRare", "icon_heroRare_SR")]
    [InlineData(LoadFromFileHeroRarityImageType.heroList, HeroRarity.SR, "FrameHero", "frame_hero_list_rare_1")]
    public void Rarity_frames(LoadFromFileHeroRarityImageType kind, HeroRarity rarity, string atlas, string sprite) =>
        Assert.Equal((atlas, sprite), Requested(i => HeroUtility.LoadHeroRarityImageFromFile(kind, rarity, i)));

    [Fact]
    public void Type_camp_and_gender_sprites()
    {
        // The value 9 is no defined kind; the image is left without a key and nothing is thrown.
        Assert.Null(Requested(i => HeroUtility.LoadHeroRarityImageFromFile((LoadFromFileHeroRarityImageType)9, HeroRarity.R, i)));
        Assert.Equal(("IconHeroType", "icon_herotype_class_3_s"), Requested(i => HeroUtility.LoadHeroTypeImageFromFile(HeroType.RANGER, i, isSmall: true)));
        Assert.Equal(("IconHeroType", "icon_heroavatar_faction_03"), Requested(i => HeroUtility.LoadHeroTypeAvatarImageFromFile(HeroType.RANGER, i)));
        Assert.Equal(("IconHeroType", "icon_heroavatar_faction_03"), Requested(i => HeroUtility.LoadHeroFactionAvatarImageFromFile(Campsite.OCEAN, i)));
        Assert.Equal(("IconHeroType", "icon_herotype_smallflag_faction_4"), Requested(i => HeroUtility.LoadHeroSmallFlagFactionImageFromFile(Campsite.UNDERWORLD, i)));
        Assert.Equal(("IconHeroType", "icon_heroavatar_category_02"), Requested(i => HeroUtility.LoadHeroGenderAvatarImageFromFile(HeroGender.F, i)));
        // The hero id plays no part in this name: the passive's number alone picks the icon.
        Assert.Equal(("SkillIcon", "Skillicon_Hero_Passive3"), Requested(i => HeroUtility.LoadPassiveIcon("1001", "3", i)));
        Assert.Equal(("CampsiteHero", "heroimage_campsite_1001"), Requested(i => HeroUtility.LoadHeroCampsiteImageFromFile("1001", i)));
    }

    /// <summary>
    /// Skin "0" means that the pose decides the name; another skin overrides the pose, is padded to
    /// two digits and changes the folder too, so pose 2 with skin 3 gives S03 under 1001_S03. Hero
    /// 2005 has pose names of its own in place of the Lv ones.
    /// </summary>
    [Theory]
    [InlineData("2005", 0, "0", "HeroBG2005_StandPose", "/Spines/Heros/2005/HeroBG2005_StandPose.bundle")]
    [InlineData("2005", 9, "0", "HeroBG2005_Pose2", "/Spines/Heros/2005/HeroBG2005_Pose2.bundle")]
    [InlineData("1001", 4, "0", "HeroBG1001_Lv2A", "/Spines/Heros/1001/HeroBG1001_Lv2A.bundle")]
    [InlineData("1001", 7, "0", "HeroBG1001_Lv3", "/Spines/Heros/1001/HeroBG1001_Lv3.bundle")]
    [InlineData("1001", 2, "3", "HeroBG1001_S03", "/Spines/Heros/1001_S03/HeroBG1001_S03.bundle")]
    public void Background_figure_names_and_paths(string heroId, int pose, string skin, string name, string path)
    {
        Assert.Equal(name, HeroUtility.GetHeroBGSpineName(heroId, pose, skin));
        Assert.Equal(path, HeroUtility.GetHeroBGSpinePath(heroId, pose, skin));
    }

    /// <summary>
    /// An id with ".." in it, at the start or further in, gives an empty path, so callers must be
    /// ready for an empty string.
    /// </summary>
    [Theory]
    [InlineData("1001", LoadFromFileHeroImageType.icon, "/Images/Heros/1001/icon.png")]
    [InlineData("1001", LoadFromFileHeroImageType.card, "/Images/Heros/1001/card.png")]
    [InlineData("1001", LoadFromFileHeroImageType.gacha, "/Images/GachaHeros/heroimage_gacha_1001.png")]
    [InlineData("../../x", LoadFromFileHeroImageType.icon, "")]
    [InlineData("1001/../../..", LoadFromFileHeroImageType.card, "")]
    public void Picture_paths_refuse_ids_that_leave_the_asset_folder(string heroId, LoadFromFileHeroImageType kind, string expected)
    {
        using var log = new Game.Tests.Net.LogCapture();
        Assert.Equal(expected, HeroUtility.LoadHeroImageFromFile(heroId, kind));
        // This checks both directions: a refused id must leave a log entry, and an accepted one
        // must not.
        Assert.Equal(expected == "", log.Has("hero path refused"));
    }

    [Fact]
    public void The_battle_figure_falls_back_to_its_first_level_and_a_refused_id_loads_nothing()
    {
        // Skin cards do not pad the skin number, so skin 2 is S2 here, while background figures
        // would write S02.
        Assert.Equal("/Images/HeroSkin/card_1001S2.png", HeroUtility.LoadHeroSkinCardImageFromFile("1001", "2"));
        // With just the Lv1 bundle present the path falls back to it. Once the plain bundle is
        // downloaded as well, that one wins, so the choice is made anew on each call.
        _res.Download("/Spines/Heros/1001/Hero1001_Lv1.bundle", [1]);
        Assert.Equal("/Spines/Heros/1001/Hero1001_Lv1.bundle", HeroUtility.GetHeroSpinePath("1001", _res.Manager));
        _res.Download("/Spines/Heros/1001/Hero1001.bundle", [1]);
        Assert.Equal("/Spines/Heros/1001/Hero1001.bundle", HeroUtility.GetHeroSpinePath("1001", _res.Manager));

        // No frame is run before the error is read, and the list of reads stays empty: the id is
        // turned down before any file is opened.
        var refused = HeroUtility.GetHeroSpine("../1001", _res.Manager).Watch();
        Assert.IsType<UnsafePathException>(refused.Error);
        Assert.Empty(_res.Files.Reads);

        var broken = HeroUtility.GetHeroSpine("1001", _res.Manager).Watch(); // the file is no bundle
        _res.Loop.RunFrames(2);
        Assert.NotNull(broken.Error);
    }

    /// <summary>
    /// Builds the smallest bundle these tests need: a zip with a manifest that names one skeleton
    /// object, and that object's file. The path in the manifest and the zip entry must be the same,
    /// and the name is what the loader later looks up.
    /// </summary>
    static byte[] SkeletonBundle(string name) => TestImages.Zip(new()
    {
        ["manifest.json"] = JsonSerializer.SerializeToUtf8Bytes(new { main = name, objects = new object[] { new { name, type = "skeleton", file = "s/" + name + ".json" } } }),
        ["s/" + name + ".json"] = """{"animations":{"idle":{"duration":1}}}"""u8.ToArray(),
    });

    [Fact]
    public void A_background_figure_is_made_from_its_pose_template_whatever_the_skin()
    {
        // The bundle file is named after the skin, but the object inside carries the name for pose
        // 2, Lv1A. The loader must therefore take the path from the skin and the object name from
        // the pose.
        _res.Download("/Spines/Heros/1001_S03/HeroBG1001_S03.bundle", SkeletonBundle("HeroBG1001_Lv1A"));
        var parent = new Node("parent");
        _res.Loop.Add(parent);
        var made = HeroUtility.GetHeroBGSpineObject("1001", 2, "3", parent, withBackgroundImage: false, _res.Manager).Watch();
        _res.Loop.RunFrames(3);
        var figure = Assert.Single(made.Values)!;
        Assert.Same(parent, figure.Parent);
        // A figure that took raycasts could catch presses meant for the controls around it.
        Assert.False(figure.GetComponentInChildren<SkeletonGraphic>()!.RaycastTarget);

        // This bundle exists but holds an object called "Other", so the search for the pose's
        // template fails with an error. The load of pose 1 below has no file at all and ends
        // without a value, so callers cannot count on receiving one.
        _res.Download("/Spines/Heros/1001/HeroBG1001_Lv3.bundle", SkeletonBundle("Other"));
        var wrong = HeroUtility.GetHeroBGSpineObject("1001", 5, "0", parent, false, _res.Manager).Watch();
        var missing = HeroUtility.GetHeroBGSpine("1001", 1, "0", _res.Manager).Watch();
        _res.Loop.RunFrames(3);
        Assert.IsType<InvalidOperationException>(wrong.Error);
        Assert.Empty(missing.Values);
        Assert.True(missing.Completion is { IsSuccess: true }); // a missing bundle ends quietly
    }

    [Fact]
    public void A_hero_without_a_skeleton_bundle_shows_its_generated_figure()
    {
        var holder = new Node("holder");
        _res.Loop.Add(holder);
        // No bundle was downloaded for hero 1205, so the loader has to generate the figure.
        var loader = holder.AddComponent(new HeroSpineLoader(new HeroSpines(_res.Manager)));
        loader.SetSpine("1205");
        _res.Loop.RunFrames(3);
        var figure = loader.skeletonGraphic!;
        Assert.IsType<Game.Ui.Figures.FigureGraphic>(figure);
        // Hero 1205 must get figure data of its own, not the general fallback, including the two
        // animations checked next.
        Assert.False(figure.Data.IsFallback);
        Assert.True(figure.HasAnimation("encounter") && figure.HasAnimation("touch"));
        Assert.Equal("Hero1205", figure.Node.Name);
        // One more frame after Destroy lets the loop deal with the removed figure before Dispose
        // takes the harness down.
        holder.Destroy();
        _res.Loop.RunFrames(1);
    }
}
