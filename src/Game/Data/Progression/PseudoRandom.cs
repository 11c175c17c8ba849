using Game.Settings;

namespace Game.Data.Progression;

/// <summary>
/// The seeded generator of gear refining. The server repeats every roll from the seed the client sends,
/// so the arithmetic is fixed to the bit: 32-bit two's complement with wrap-around.
/// </summary>
public static class PseudoRandom
{
    public const int seedLength = 64;

    const string SeedCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>A new seed: <see cref="seedLength"/> characters, each drawn uniformly from A–Z and 0–9.</summary>
    public static string RandomSeed(Random? random = null)
    {
        var dice = random ?? Random.Shared;
        var chars = new char[seedLength];
        for (var i = 0; i < chars.Length; i++) chars[i] = SeedCharacters[dice.Next(SeedCharacters.Length)];
        return new string(chars);
    }

    /// <summary>
    /// The hash of the seed's UTF-16 code units, each step OR-ed with the counter, then stirred
    /// <paramref name="counter"/> times; non-negative except for the one value <see cref="int.MinValue"/>.
    /// </summary>
    public static int Generate(string seed, int counter)
    {
        unchecked
        {
            var h = 0;
            foreach (var c in seed) h = (h * 31 + c) | counter;
            for (var i = 0; i < counter; i++)
            {
                var t = h * 31;
                h = (t + counter) | t;
            }
            return h >= 0 ? h : -h;
        }
    }

    /// <summary>
    /// The multiplier of the <paramref name="k"/>-th refining use (counted from 0) made with <paramref name="seed"/>:
    /// a weighted pick over the weight rows. Rows are taken in the order their multiplier first occurs, a later row
    /// of the same multiplier replacing the weight in place; the pick is the hash's truncating remainder by the total
    /// weight (the hash itself when the total is 0) against the running total. No row picked gives 1.
    /// </summary>
    public static int ValueMultiplier(string seed, int k, IEnumerable<GearValueRankUpCritWeightSetting> weightRows)
    {
        var rows = new List<(int multiplier, int weight)>();
        foreach (var row in weightRows)
        {
            var i = rows.FindIndex(r => r.multiplier == row.multiplier);
            if (i >= 0) rows[i] = (row.multiplier, row.weight);
            else rows.Add((row.multiplier, row.weight));
        }
        unchecked
        {
            var total = 0;
            foreach (var (_, weight) in rows) total += weight;
            var hash = Generate(seed, k);
            // A total of -1 can only come from wrapped weights; its remainder is 0 (and int.MinValue % -1 would throw).
            var r = total == 0 ? hash : total == -1 ? 0 : hash % total;
            var running = 0;
            foreach (var (multiplier, weight) in rows)
            {
                running += weight;
                if (r < running) return multiplier;
            }
        }
        return 1;
    }
}
