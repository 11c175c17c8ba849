/*
 * Checks the generated figures as data and as draw calls, without a real window. FigureTests
 * inspects the skeletons that FigureGenerator builds for a handful of heroes and a god: their clip
 * events, their clips against the demo skill table, and how their looks depend on id and palette.
 * It also covers the caching of portraits and the drawing of part pictures. FigureBatchTests
 * renders a figure through a ScreenHost and counts the quads that the headless renderer recorded.
 * The config test reads from the repository, which Repo finds by walking up from the test output.
 */
using System.Text.Json;
using Engine.Animation;
using Engine.Rendering;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Figures;

namespace Game.Tests.Ui.Figures;

public class FigureTests
{
    /// <summary>
    /// One look for each of the first five hero types, with camp, rarity and gender cycling by
    /// index. The ids become 1001, 1101, 1201, 1301 and 1401, so an id names exactly one look.
    /// </summary>
    static readonly FigureLook[] Heroes = Enum.GetValues<HeroType>().Take(5)
        .Select((job, i) => FigureLook.Hero("1" + i + "01", (Campsite)(i % 4), (HeroRarity)(i % 4), job, (HeroGender)(i % 2))).ToArray();

    static readonly FigureLook God = FigureLook.God("2001", MonsterGodRarity.SSR);

    /// <summary>
    /// Five heroes times eight clips give 40 cases. They carry the id and job instead of the look,
    /// and the test finds the look again in Heroes.
    /// </summary>
    public static IEnumerable<object[]> HeroClips() =>
        from look in Heroes
        from clip in new[] { "attack", "win", "skill1", "skill2", "attacked", "down", "die", "in" }
        select new object[] { look.Id, look.Job, clip };

    [Theory]
    [MemberData(nameof(HeroClips))]
    public void Every_hero_clip_ends_with_its_end_event_and_its_hits_add_up_to_one(string id, HeroType job, string clip)
    {
        var data = FigureGenerator.Skeleton(Heroes.First(s => s.Id == id && s.Job == job));
        var anim = data.FindAnimation(clip)!;
        Assert.NotNull(anim);
        // Relies on the events being in time order with the end event last; it has to fall within
        // the final 0.1 of the clip.
        var last = anim.Events[^1];
        Assert.Equal(clip + "end", last.Name.ToLowerInvariant());
        Assert.InRange(last.Time, anim.Duration - 0.1f, anim.Duration);
        // A hit carries a share in its Float, so a clip with several hits splits a whole between
        // them, for example 0.4 + 0.6.
        var hits = anim.Events.Where(e => e.Name == FigureClips.Hit).Sum(e => e.Float);
        var shows = anim.Events.Count(e => e.Name == FigureClips.EffectShow);
        // A healer's skills key no hit: their heals show when the skill ends.
        if (job == HeroType.SUPPORT && clip is "skill1" or "skill2") Assert.Equal((0f, 0), (hits, shows));
        else if (clip is "attack" or "skill1" or "skill2") Assert.True(Math.Abs(hits - 1) < 1e-4 || hits == 0 && shows > 0, $"{clip}: hits {hits}");
        else Assert.Equal(0, hits);
    }

    [Theory]
    [InlineData("in", "InEnd")]
    [InlineData("move1", "Move1End")]
    [InlineData("move2", "Move2End")]
    [InlineData("skill", "SkillEnd")]
    public void Every_god_clip_ends_with_its_end_event(string clip, string end)
    {
        var anim = FigureGenerator.Skeleton(God).FindAnimation(clip)!;
        // Unlike the hero test, this compares the event name with its exact casing.
        Assert.Equal(end, anim.Events[^1].Name);
        if (clip == "skill") Assert.Equal(1f, anim.Events.Where(e => e.Name == FigureClips.Hit).Sum(e => e.Float), 4);
    }

    [Fact]
    public void Every_clip_of_the_demo_skill_table_is_there()
    {
        // IncludeFields is needed for public fields, which System.Text.Json skips by default.
        var rows = JsonSerializer.Deserialize<SkillDisplaySetting[]>(File.ReadAllText(Path.Combine(Repo(), "content/ConfigData/SkillDisplaySetting.json")),
            new JsonSerializerOptions { IncludeFields = true })!;
        // Monster gods' skills are numbered after the gods ("20011" of god 2001); the rest are heroes'.
        var gods = rows.Where(r => r.skillId!.StartsWith('2')).Select(r => r.clipId!).Distinct().ToList();
        var heroes = rows.Where(r => !r.skillId!.StartsWith('2')).Select(r => r.clipId!).Where(c => c != "skill0").Distinct().ToList();
        // Without this, a table that yields no hero clips would let the loop below pass without
        // checking anything.
        Assert.NotEmpty(heroes);
        foreach (var look in Heroes)
            foreach (var clip in heroes) Assert.True(FigureGenerator.Skeleton(look).Animations.ContainsKey(clip), $"{look.Id} lacks {clip}");
        foreach (var clip in gods) Assert.True(FigureGenerator.Skeleton(God).Animations.ContainsKey(clip), $"gods lack {clip}");
    }

    [Fact]
    public void A_figure_is_the_same_for_its_id_and_differs_between_ids()
    {
        var a = FigureLook.Hero("1001", Campsite.OLYMPUS, HeroRarity.SR, HeroType.WARRIOR, HeroGender.F);
        var again = HeroFigureTexts(FigureGenerator.Skeleton(a));
        // The with expression makes a copy holding equal values, so the match has to come from the
        // look's content and not from passing the same variable again.
        Assert.Equal(again, HeroFigureTexts(FigureGenerator.Skeleton(a with { })));
        Assert.NotEqual(again, HeroFigureTexts(FigureGenerator.Skeleton(a with { Id = "1002" })));
        Assert.NotEqual(again, HeroFigureTexts(FigureGenerator.Skeleton(a with { PaletteShift = 2 })));
        Assert.NotNull(new SkeletonPlayer(FigureGenerator.Skeleton(a)).FindBone(FigureClips.HeadBone));
        Assert.NotNull(new SkeletonPlayer(FigureGenerator.Skeleton(God)).FindBone(FigureClips.HeadBone));
    }

    [Fact]
    public void A_portrait_is_made_once_and_made_anew_once_the_table_knows_its_hero()
    {
        // The folder is not expected to exist, so the table starts without hero 9101 and the test
        // decides when it appears.
        var table = new HeroSettingManager(new SettingsSource(Path.Combine(Path.GetTempPath(), "no-such-settings")));
        var figures = new HeroFigures(table);
        // Not in the table (still loading, or an icon number it never has): made once, not on every request.
        var unknown = figures.Portrait("9101");
        Assert.Same(unknown, figures.Portrait("9101"));
        // The second argument is part of what identifies a portrait, so another value gives
        // another object.
        Assert.NotSame(unknown, figures.Portrait("9101", "2"));

        // Adding the row has to replace the portrait made while the hero was unknown; from then on
        // the new one is reused.
        table.ConfigMap["9101"] = new HeroSetting { heroId = "9101", campsite = Campsite.OCEAN, heroType = HeroType.WARRIOR, rarity = HeroRarity.SSR };
        var known = figures.Portrait("9101");
        Assert.NotSame(unknown, known);
        Assert.Same(known, figures.Portrait("9101"));
    }

    /// <summary>
    /// Boils the first skin down to the key, colour and width of each attachment, so two figures
    /// count as different only if one of these differs.
    /// </summary>
    static string HeroFigureTexts(SkeletonData data) =>
        string.Join(";", data.Skins[0].Attachments.Select(a => $"{a.Key}:{a.Value.Color}:{a.Value.Width}"));

    [Fact]
    public void Part_pictures_are_masks_with_a_rim_made_from_their_keys()
    {
        var renderer = new HeadlessRenderer();
        var key = FigureParts.Key(PartShape.Ellipse, 44, 48);
        var part = FigureParts.Get(renderer, key)!.Value;
        Assert.True(part.Texture.IsValid, key);
        // Parts share one page; a part of about the same shape is the same picture, another has its own place.
        Assert.Equal(part, FigureParts.Get(renderer, FigureParts.Key(PartShape.Ellipse, 43, 48)));
        var other = FigureParts.Get(renderer, FigureParts.Key(PartShape.Capsule, 10, 40))!.Value;
        Assert.Same(part.Texture, other.Texture);
        Assert.False(part.Source.Overlaps(other.Source));
        // A name that is not a part key gives null instead of a picture.
        Assert.Null(FigureParts.Get(renderer, "hero.png"));

        var px = FigureParts.Render(PartShape.Ellipse, 48, 44, 0.05f);
        Assert.Equal(0, px[3]); // a corner is outside
        // The buffer has four bytes a pixel with alpha last, in rows of 48. Row 22, column 24 is
        // the middle, at byte 4320, and column 1 of that row lies on the rim, at byte 4228.
        int centre = (22 * 48 + 24) * 4, rim = (22 * 48 + 1) * 4;
        Assert.Equal(255, px[centre + 3]);
        // The mask is bright inside and dark along its edge, as seen in the first colour byte.
        Assert.True(px[centre] > 200 && px[rim] < 120, $"centre {px[centre]}, rim {px[rim]}");
    }

    static string Repo()
    {
        // BaseDirectory ends in a separator, so the first step up may only strip that. If no
        // folder up to the root holds the solution file, GetDirectoryName gives null and the next
        // Path.Combine throws.
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Game.slnx"))) dir = Path.GetDirectoryName(dir)!;
        return dir;
    }
}

public sealed class FigureBatchTests
{
    [Theory]
    [InlineData(HeroType.WARRIOR)]
    [InlineData(HeroType.SUPPORT)]
    public void A_figures_parts_go_to_the_renderer_as_one_batch_in_their_order(HeroType job)
    {
        using var host = new Game.Tests.TestHost.ScreenHost();
        var canvas = Engine.Ui.UI.Canvas("Field").Node;
        host.Loop.Add(canvas);
        var look = FigureLook.Hero("1101", Campsite.OLYMPUS, HeroRarity.SSR, job, HeroGender.F);
        var figure = FigureGenerator.CreateNode(look);
        figure.SetParent(canvas);
        host.RunFrames(2);

        // The figure is the only thing on the canvas, so the recorded quads are its parts.
        var quads = ((HeadlessRenderer)host.Renderer).Calls.Where(c => c.Kind == DrawKind.Quad).ToList();
        // The expected number comes from a fresh player for the same look; up to three visible
        // slots may go without a quad.
        var parts = new SkeletonPlayer(FigureGenerator.Skeleton(look)).Slots.Count(s => s.IsVisible);
        Assert.InRange(quads.Count, parts - 3, parts);
        // Each quad's Value has to equal the total number of quads, which holds only if they all
        // went out in one batch; two batches would carry smaller numbers.
        Assert.All(quads, q => Assert.Equal(quads.Count, q.Value));
    }
}
