/*
 * Checks, on the demo tables, that a companion is drawn and speaks as one character. One test
 * pushes the room page and the tap game page on the test host and compares their skeleton data by
 * reference with what FigureGenerator gives for the expected look. The other reads the demo JSON
 * and CSV files directly, follows a companion's story ids to their conversation lines, and
 * collects who speaks them. The two meet at companion A1, which both tie to character 1203.
 */
using System.Text.Json;
using Engine.Animation;
using Game.Core.Installers;
using Game.Screens.Story.Companion;
using Game.Screens.Story.Player;
using Game.Settings;
using Game.Tests.Screens.Home;
using Game.Tests.Settings;
using Game.Ui.Figures;

namespace Game.Tests.Screens.Story.Companion;

/// <summary>
/// Each companion is one character: the one her stories speak as, drawn in her room and her tap game with that
/// character's look (a hero's as the hero pages draw it), on the demo tables.
/// </summary>
public sealed class CompanionHeroTests : IDisposable
{
    readonly Game.Tests.TestHost.ScreenHost _host = new HomeWorld { DemoData = true }.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Pushes a new page for every call, so two rooms can be compared in one test. Setup and three
    /// frames run before the spine is read.
    /// </summary>
    SkeletonData Room(string apostleId)
    {
        var page = _host.Push<SecretaryPage>(InjectedObjectID.SecretaryPage);
        page.Setup(apostleId);
        _host.RunFrames(3);
        return page.spine!.Data;
    }

    FigureLook StoryLook(string characterId) => StoryFigures.CharacterLook(characterId, _host.Get<HeroSettingManager>());

    [Fact]
    public void The_first_companion_s_room_and_tap_game_draw_hero_1203_as_the_hero_pages_do_and_the_second_her_own_character()
    {
        var nadia = _host.Get<HeroFigures>().Look("1203");
        // Assert.Same compares references, so this holds only while FigureGenerator.Skeleton hands
        // out one instance for equal looks.
        Assert.Same(FigureGenerator.Skeleton(nadia), Room("A1"));
        var freya = Room("A2");
        Assert.Same(FigureGenerator.Skeleton(StoryLook("5002")), freya);
        Assert.NotSame(FigureGenerator.Skeleton(nadia), freya);

        // The tap chapter's poses: her body in the ready stance, then in the second pose's.
        var game = _host.Push<SecretaryMiniGamePage>(InjectedObjectID.SecretaryMiniGamePage);
        // Pose 1 is expected in stance 0 and pose 2 in stance 2; the rest of the look stays as it
        // is.
        foreach (var (pose, stance) in new[] { (1, 0), (2, 2) })
        {
            game.SetSpine("A1", 1, pose);
            _host.RunFrames(2);
            Assert.Same(FigureGenerator.Skeleton(nadia with { Stance = stance }).Skins, game.skeletonGraphic!.Data.Skins);
        }
    }

    [Fact]
    public void Each_companion_s_introduction_and_chapters_are_spoken_by_one_character_of_her_own_named_as_she_is()
    {
        static JsonElement[] Table(string name) =>
            JsonSerializer.Deserialize<JsonElement[]>(File.ReadAllText(Path.Combine(DemoSettingsTests.DemoConfigData, name + ".json")))!;
        var stories = Table("AVGSetting").ToDictionary(s => s.GetProperty("id").GetString()!);
        var lines = Table("AVGConversationSetting").ToDictionary(c => c.GetProperty("id").GetString()!);
        // Splitting at the first comma only keeps commas inside the text. Where a key is repeated
        // its first row wins, which also keeps ToDictionary from throwing.
        var names = File.ReadLines(Path.Combine(DemoSettingsTests.DemoConfigData, "..", "Native", "Assets", "Localization.csv"))
            .Select(l => l.Split(',', 2)).Where(p => p.Length == 2).GroupBy(p => p[0]).ToDictionary(g => g.Key, g => g.First()[1]);
        (string id, string name)[] Speakers(string? avg) =>
            stories[avg!].GetProperty("conversationIds").EnumerateArray().Select(c => lines[c.GetString()!])
                .Select(l => (l.GetProperty("characterId").GetString()!, l.GetProperty("displayName").GetString()!))
                .Where(s => !StoryText.CanSkipLoadCharacter(s.Item1)).Distinct().ToArray();

        var looks = _host.Get<CompanionLooks>();
        var characters = new Dictionary<string, string>();
        foreach (var row in Table("ApostleSetting"))
        {
            var apostleId = row.GetProperty("apostleId").GetString()!;
            var chapters = Table("ApostleChapterSetting").Where(c => c.GetProperty("apostleId").GetString() == apostleId)
                .SelectMany(c => new[] { c.GetProperty("beginAVG").GetString(), c.GetProperty("endingAVG").GetString() });
            var speakers = new[] { row.GetProperty("introAVG").GetString() }.Concat(chapters).SelectMany(Speakers).Distinct().ToArray();
            // The pairs hold id and display name, so one character shown under two names fails
            // here as well as two characters do.
            var (character, shown) = Assert.Single(speakers);
            Assert.Equal(names["secretary_name_" + apostleId], shown);
            Assert.Equal(character, looks.CharacterId(apostleId));
            characters[apostleId] = character;
        }
        Assert.Equal("1203", characters["A1"]);
        // Equal counts mean that no two companions share a character.
        Assert.Equal(characters.Count, characters.Values.Distinct().Count());
    }
}
