/*
 * Checks the demo stories twice over. The first two tests read the JSON tables directly, without
 * the game's managers, so they test the data itself: unique lines, backgrounds, speakers and album
 * names. The last one loads the same files into a host and plays a story, to see that the first
 * line reaches the screen and the backlog.
 */
using System.Text.Json;
using Game.Data.Economy;
using Game.Screens.Story;
using Game.Screens.Story.Player;
using Game.Settings;
using Game.Tests.Settings;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Story;

/// <summary>The newbie tutorial's demo stories "1" to "14", as the tables give them and as the story player shows them.</summary>
[Collection(Game.Tests.Core.CoreStatics.Name)]
public sealed class TutorialStoriesTests
{
    static JsonElement[] Table(string name) =>
        JsonSerializer.Deserialize<JsonElement[]>(File.ReadAllText(Path.Combine(DemoSettingsTests.DemoConfigData, name + ".json")))!;

    static readonly string[] StoryIds = Enumerable.Range(1, 14).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// ToDictionary throws on a repeated id, so a duplicate conversation fails the tests that use
    /// this.
    /// </summary>
    static Dictionary<string, JsonElement> Lines() => Table("AVGConversationSetting").ToDictionary(c => c.GetProperty("id").GetString()!);

    /// <summary>
    /// Yields the messages in the story's conversation order. A conversation id without a row, or a
    /// row without messages, throws and so fails the test.
    /// </summary>
    static IEnumerable<string> Messages(JsonElement story, Dictionary<string, JsonElement> lines) =>
        story.GetProperty("conversationIds").EnumerateArray()
            .SelectMany(id => lines[id.GetString()!].GetProperty("messages").EnumerateArray().Select(m => m.GetProperty("msg").GetString()!));

    [Fact]
    public void Each_story_has_lines_of_its_own_a_background_and_opens_on_a_line_with_its_speaker()
    {
        var stories = Table("AVGSetting").ToDictionary(s => s.GetProperty("id").GetString()!);
        var lines = Lines();
        // Maps each message to the story that first used it, so the failure text can name both. A
        // message repeated within one story fails as well.
        var seen = new Dictionary<string, string>();
        foreach (var id in StoryIds)
        {
            var story = stories[id];
            Assert.False(string.IsNullOrEmpty(story.GetProperty("background").GetString()), $"story {id} has no background");
            foreach (var msg in Messages(story, lines))
                Assert.True(seen.TryAdd(msg, id), $"story {id} repeats \"{msg}\" of story {seen.GetValueOrDefault(msg)}");
            // Comes after the background and message checks, so story "1" skips only the
            // opening-line rules.
            if (id == "1") continue; // the first story opens on its Beginning block, by design
            var first = lines[story.GetProperty("startId").GetString()!];
            Assert.Equal((int)AVGConversationMode.Basic, first.GetProperty("avgMode").GetInt32());
            // A line with a speaker names them; a narrator's line hides the portraits.
            bool spoken = first.GetProperty("characterId").GetString() is { Length: > 0 };
            // The three fields must agree: a line with a characterId has a displayName and shows
            // portraits, and a line without one has no name and sets hideSpine.
            Assert.Equal(spoken, first.GetProperty("displayName").GetString() is { Length: > 0 });
            Assert.Equal(!spoken, first.GetProperty("hideSpine").GetBoolean());
        }
    }

    [Fact]
    public void Every_story_the_album_lists_is_named_by_a_row_of_the_text_table()
    {
        // The album titles its cards by the story's name: a name that is no row shows as itself, a key.
        var rows = new Game.Core.Localization(readBuiltin: true).Keys;
        var names = Table("AVGSetting").ToDictionary(s => s.GetProperty("id").GetString()!, s => s.GetProperty("name").GetString()!);
        var listed = Table("AVGAlbumSetting").Select(a => names[a.GetProperty("avgId").GetString()!]).ToList();
        // Keeps the next check from passing on an empty list: story "1" must be among the album's
        // entries.
        Assert.Contains(names["1"], listed);
        Assert.DoesNotContain(listed, n => !rows.ContainsKey(n));
    }

    [Theory]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("11")]
    public void The_first_line_plays_over_the_story_s_background_and_goes_into_the_backlog(string id)
    {
        using var host = new ScreenHost(o =>
        {
            foreach (var table in new[] { "AVGSetting", "AVGConversationSetting", "AVGSpineSetting", "AVGAlbumSetting" })
                o.SettingsFiles[$"/ConfigData/{table}.json"] = File.ReadAllText(Path.Combine(DemoSettingsTests.DemoConfigData, table + ".json"));
        });
        host.ConnectSocket();
        host.Get<AVGSettingManager>().LoadSetting();
        host.Get<AVGConversationSettingManager>().LoadSetting();
        host.Get<AVGSpineSettingManager>().LoadSetting();
        host.Get<AVGAlbumSettingManager>().LoadSetting();
        // Read from the same loaded tables the player uses, so the expected values follow the data
        // when a story is rewritten.
        var start = host.Get<AVGConversationSettingManager>().GetAVGConversationSetting(host.Get<AVGSettingManager>().GetAVGSetting(id)!.startId!)!;

        host.Get<AVGManager>().PlayAVGById(id, null, null);
        // Nothing is clicked during these seconds, so the first line should still be the current
        // one.
        host.RunSeconds(3f);
        var player = (AVGPlayer)host.Get<AVGManager>().curPlayer!;
        Assert.Equal(start.id, player.Flow!.currentConversation?.id);
        Assert.IsType<StoryBackdropArt>(player.backgroundImageGraphic!.Art);
        // A narrator's line may have no name; null is compared as the empty text.
        Assert.Equal(start.displayName ?? "", player.nameText!.Value);
        // The line must be in the backlog while it is still showing, not only after it is left.
        // Contains is used because the entry may hold more than the first message.
        Assert.Contains(player.Flow.logList, l => l.text.Contains(start.messages![0].msg!, StringComparison.Ordinal));
    }
}
