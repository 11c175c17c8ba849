/*
 * Holds PseudoRandom to known results kept in pseudo-random.json, whose cases each theory receives
 * as an index and a JSON text. One theory checks the number made from a seed and a counter, the
 * other the multiplier picked from weighted rows; a last test checks the form of new seeds.
 */
using System.Text.Json;
using Game.Data.Progression;
using Game.Settings;

namespace Game.Tests.Data.Progression;

public class PseudoRandomTests
{
    public static TheoryData<int, string> GenerateCases => SharedCases.Rows("pseudo-random.json", "generate");
    public static TheoryData<int, string> MultiplierCases => SharedCases.Rows("pseudo-random.json", "multiplier");

    [Theory]
    [MemberData(nameof(GenerateCases))]
    public void Generate_gives_the_shared_values(int index, string json)
    {
        var c = JsonDocument.Parse(json).RootElement;
        // Compares inside Assert.True so that a failure can name the case and its note, which
        // Assert.Equal would not print.
        Assert.True(c.GetProperty("value").GetInt32() == PseudoRandom.Generate(c.GetProperty("seed").GetString()!, c.GetProperty("counter").GetInt32()),
            $"case {index}: {c.GetProperty("note").GetString()}");
    }

    [Theory]
    [MemberData(nameof(MultiplierCases))]
    public void The_refining_roll_gives_the_shared_multipliers(int index, string json)
    {
        var c = JsonDocument.Parse(json).RootElement;
        var rows = c.GetProperty("weights").EnumerateArray()
            .Select(w => new GearValueRankUpCritWeightSetting { multiplier = w.GetProperty("multiplier").GetInt32(), weight = w.GetProperty("weight").GetInt32() });
        Assert.True(c.GetProperty("multiplier").GetInt32() == PseudoRandom.ValueMultiplier(c.GetProperty("seed").GetString()!, c.GetProperty("k").GetInt32(), rows),
            $"case {index}: {c.GetProperty("note").GetString()}");
    }

    [Fact]
    public void A_seed_is_64_characters_of_capitals_and_digits()
    {
        // Fixed Random seeds make the test repeatable, and two different ones must not yield the
        // same text.
        var seed = PseudoRandom.RandomSeed(new Random(7));
        Assert.Matches("^[A-Z0-9]{64}$", seed);
        Assert.NotEqual(seed, PseudoRandom.RandomSeed(new Random(8)));
    }
}
