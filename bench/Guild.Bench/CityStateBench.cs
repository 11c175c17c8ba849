/*
 * Measures how long the game takes to absorb a full city state and then a burst of pushes. Run
 * sets up a logged-in guild member, delivers the guild, the event record and the entry into the
 * city, and then repeats rounds in which the state and the pushes each get one frame of their own.
 * Each round adds one reading to both time lists, and Figures turns a list into a median and a
 * worst value. The event id, city name and guild ids are repeated across the payloads and must
 * stay in step with each other.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bench.Kit;
using Engine.Core;
using Engine.Storage;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;

namespace Bench;

/// <summary>
/// The city fight of the city war in the game's own composition, headless: a city state of 500 players is applied in
/// one frame, then 100 pushes (moves, challenges, pillar attacks) in one frame; each frame is timed from the arrival
/// of its payloads to the end of the frame that handles them.
/// </summary>
public static class CityStateBench
{
    const string City = "Small Camp 1";
    const int Players = 500;
    const int Pushes = 100;

    public static void Run(string[] args)
    {
        // Appending the switch makes the run headless whatever the caller passed.
        var options = new BenchArgs([.. args, "--headless"]);
        int rounds = options.Int("--rounds", 20);
        var renderer = BenchWindow.Open(options, "city state bench");
        var folder = BenchData.Folder("city");
        using var bench = BenchGame.Start(renderer, folder, typeof(GuildOccupiedEventSettingManager), typeof(GuildOccupiedEventCitySettingManager), typeof(GuildOccupiedEventRegionSettingManager));
        var (loop, game, wire) = (bench.Loop, bench.Game, bench.Wire);

        var profile = new UserProfile { userId = "S1100002", name = "老手", level = 50, serverPrefix = "S1" };
        game.Get<GameAccountManager>().HandleUserLoginSucess(new UserWithProfile { userId = "S1100002", serverPrefix = "S1", name = profile.name, profile = profile });
        game.Get<NodeSocket>().Connect();
        game.Get<UserProfileLiteManager>().Register();
        game.Get<UserGuildManager>().Register();
        game.Get<GuildEventOccupiedDeclareWarManager>().Register();
        var city = game.Get<GuildEventOccupiedGameManager>();
        city.Register();
        loop.Step(1f / 60f);
        // Puts the user in g0, which is also one of the eight guilds the players below are dealt
        // to.
        wire.Deliver(UserGuildManager.GetUserMemberData, new { member = new[] { new { guildMemberId = "m", guildId = "g0", userId = "S1100002", memberStatus = 0, guildData = new { guildId = "g0", guildName = "星辰之約" } } } });
        wire.Deliver(GuildEventOccupiedDeclareWarManager.GetCurrentEventRecord, new { eventRecordId = "e1", startTime = DateTime.UtcNow, status = 2, isTesting = false });
        wire.Deliver(GuildEventOccupiedGameManager.EnterCity, new { userId = "", cityName = City, eventRecordId = "e1" });
        loop.Step(1f / 60f);

        var regions = new[] { "area0", "area1", "area2", "area3", "area4", "area5", "area6" };
        // Built once before the rounds, so making the 500 players is not part of the time. Player
        // 10 is S2000010 in area3 for guild g2.
        var state = new
        {
            cityName = City, status = 2, occupiedBy = "g1",
            players = Enumerable.Range(0, Players).Select(i => new { userId = $"S2{i:000000}", region = regions[i % regions.Length], guildId = "g" + (i % 8), troopPoints = 10, points = i, winCount = 0 }).ToArray(),
            doors = new[] { new { region = "area3", health = 100f } },
            pillar = new { health = 100f, occupiedBy = "g1" },
            damageRankings = Enumerable.Range(0, 8).Select(g => new { guildId = "g" + g, damage = 10f * g, rank = 0 }).ToArray(),
        };
        // The cast to object gives the switch one type, since the arms are different anonymous
        // types. A hundred pushes are 34 moves, 33 challenges and 33 pillar attacks. Push 3 moves
        // S2000015 to area4, push 1 lets S2000001 beat S2000002, and push 98 leaves the pillar at
        // 52 health.
        object Push(int i) => (i % 3) switch
        {
            0 => (object)new { eventRecordId = "e1", cityName = City, region = regions[(i + 1) % regions.Length], userId = $"S2{i * 5 % Players:000000}" },
            1 => new
            {
                eventRecordId = "e1", cityName = City, region = "area1", challengerUserId = $"S2{i:000000}", targetUserId = $"S2{i + 1:000000}",
                winnerUserId = $"S2{i:000000}", loserUserId = $"S2{i + 1:000000}",
                challenger = new { consecutiveWinCount = 1, troopPoints = 9, points = 3, winCount = 1 }, target = new { consecutiveWinCount = 0, troopPoints = 8, points = 1, winCount = 0 },
            },
            _ => new { eventRecordId = "e1", cityName = City, region = "area5", pillarHealth = 100f - i % 50, guildId = "g" + (i % 8), guildDamage = (float)i },
        };
        // Must choose by the same remainder as Push, or a payload would go out under another
        // event's name.
        string NameOf(int i) => (i % 3) switch
        {
            0 => "GuildOccupiedEventSystem:MoveRegion",
            1 => "GuildOccupiedEventSystem:ChallengePlayer",
            _ => "GuildOccupiedEventSystem:AttackPillar",
        };

        var stateTimes = new List<double>();
        var pushTimes = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            // Started before the delivery, so the reading holds both the delivery and the frame
            // that follows it.
            var watch = Stopwatch.StartNew();
            wire.Deliver(GuildEventOccupiedGameManager.GetEventCityState, state);
            loop.Step(1f / 60f);
            stateTimes.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            // All hundred go out before the next step, so a single frame has to deal with them.
            // Making the payloads falls inside this reading.
            for (int i = 0; i < Pushes; i++) wire.Deliver(NameOf(i), Push(i));
            loop.Step(1f / 60f);
            pushTimes.Add(watch.Elapsed.TotalMilliseconds);
        }
        renderer.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }

        static string Figures(List<double> t)
        {
            // The skip comes before the sort, so it drops the earliest rounds and not the fastest.
            // With 20 rounds, 5 go and 15 stay, and the median is the eighth of them; with an even
            // number left it is the upper of the middle two. At least one round is needed, as an
            // empty list has no last element.
            var sorted = t.Skip(t.Count / 4).OrderBy(x => x).ToList(); // the first rounds warm the code up
            // The invariant culture keeps a point as the decimal mark on any machine.
            return string.Create(CultureInfo.InvariantCulture, $"median {sorted[sorted.Count / 2]:0.00} ms, worst {sorted[^1]:0.00} ms");
        }
        // The player count is read back from the manager, so it shows whether the state was really
        // taken in; it prints as nothing when there is no state.
        Console.WriteLine($"city state of {city.currentCityState?.playerList.Count} players in one frame: {Figures(stateTimes)}");
        Console.WriteLine($"{Pushes} pushes in one frame: {Figures(pushTimes)}");
    }
}
