/*
 * Fixes the rules of the shared WireJson options that the network records rely on: how
 * enumerations, dates, nulls, unknown keys and text are read and written. Most cases run a small
 * local Sample class through the options, either directly with JsonSerializer or through
 * WireJson.Encode and Decode. Direct deserializing lets an error surface as an exception, while
 * Decode and TryDecode turn the same error into null or false.
 */
using System.Text.Json;
using Game.Battle;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;

namespace Game.Tests.Net.Records;

public class WireJsonTests
{
    /// <summary>
    /// The order of the members is the key order in the expected text below, so moving one breaks
    /// that test.
    /// </summary>
    class Sample
    {
        public AssetType type { get; set; }
        public ActionDisplayType? optional { get; set; }
        public DateTime when { get; set; }
        public DateTime? maybe { get; set; }
        public string? text { get; set; }
        public int[]? list { get; set; }
    }

    /// <summary>
    /// Digits inside a string count as a number, so "19" gives GUILD_COIN, and names match in
    /// either case. The undefined number 77 is kept as it is, so code that switches on the type has
    /// to expect values without a name.
    /// </summary>
    [Theory]
    [InlineData("""{"type":10}""", AssetType.ITEM)]
    [InlineData("""{"type":"ITEM"}""", AssetType.ITEM)]
    [InlineData("""{"type":"item"}""", AssetType.ITEM)]
    [InlineData("""{"type":"19"}""", AssetType.GUILD_COIN)]
    [InlineData("""{"type":77}""", (AssetType)77)]
    public void Enumerations_are_read_from_a_number_or_a_name(string json, AssetType expected)
    {
        Assert.Equal(expected, JsonSerializer.Deserialize<Sample>(json, WireJson.Options)!.type);
    }

    [Fact]
    public void Enumerations_are_written_as_integers_and_nulls_as_null()
    {
        var json = WireJson.Encode(new Sample { type = AssetType.HERO, optional = ActionDisplayType.BattleEnd, when = default });
        Assert.Equal("""{"type":6,"optional":2,"when":"0001-01-01T00:00:00.000Z","maybe":null,"text":null,"list":null}""", json);
    }

    /// <summary>
    /// A time with an offset is shifted, 16:25 at +08:00 becoming 08:25, while one without any zone
    /// is taken as UTC already. Missing milliseconds are written as .000.
    /// </summary>
    [Theory]
    [InlineData("2023-05-11T08:25:18.464Z", "2023-05-11T08:25:18.464Z")]
    [InlineData("2023-05-11T08:25:18Z", "2023-05-11T08:25:18.000Z")]
    [InlineData("2023-05-11T16:25:18.464+08:00", "2023-05-11T08:25:18.464Z")]
    [InlineData("2023-05-11T08:25:18.464", "2023-05-11T08:25:18.464Z")]
    public void Dates_are_read_as_utc_and_written_with_milliseconds_and_z(string text, string written)
    {
        var sample = JsonSerializer.Deserialize<Sample>($$"""{"when":"{{text}}","maybe":"{{text}}"}""", WireJson.Options)!;
        Assert.Equal(DateTimeKind.Utc, sample.when.Kind);
        Assert.Equal(sample.when, sample.maybe);
        Assert.Equal(written, Wire.Written(sample).GetProperty("when").GetString());
    }

    [Fact]
    public void A_local_time_is_written_in_utc()
    {
        var utc = new DateTime(2024, 2, 29, 21, 0, 0, 5, DateTimeKind.Utc);
        Assert.Equal("2024-02-29T21:00:00.005Z", WireJson.FormatDate(utc.ToLocalTime()));
    }

    [Fact]
    public void A_null_or_absent_date_is_the_default()
    {
        // System.Text.Json by itself refuses null for a plain DateTime, so this holds only while
        // the shared options handle it.
        var sample = JsonSerializer.Deserialize<Sample>("""{"when":null}""", WireJson.Options)!;
        Assert.Equal(default, sample.when);
        Assert.Null(sample.maybe);
    }

    /// <summary>
    /// The text null is valid JSON but yields no object, so it counts as a failure just like broken
    /// syntax, an unknown name or a wrong shape.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("""{"type":"NOT_A_TYPE"}""")]
    [InlineData("""{"when":"yesterday"}""")]
    [InlineData("""{"when":12}""")]
    [InlineData("""{"list":{"a":1}}""")]
    [InlineData("""[1,2]""")]
    public void Decode_returns_null_for_what_does_not_fit(string json)
    {
        Assert.Null(WireJson.Decode<Sample>(json));
        Assert.False(WireJson.TryDecode<Sample>(json, out _, out _));
    }

    [Fact]
    public void Keys_without_a_field_are_ignored_and_missing_keys_keep_defaults()
    {
        var sample = WireJson.Decode<Sample>("""{"extra":{"deep":[1]},"text":"x"}""")!;
        // GEM is expected because type has no initializer and stays at the zero value of its
        // enumeration.
        Assert.Equal(("x", AssetType.GEM, null as int[]), (sample.text, sample.type, sample.list));
    }

    [Fact]
    public void Read_only_helpers_are_not_written()
    {
        var keys = Wire.Keys(Wire.Written(new CostData("GEM", "", 1)));
        Assert.Equal(["assetType", "assetId", "amount"], keys);
        Assert.DoesNotContain("heroRarity", Wire.Keys(Wire.Written(new UserHero())));
    }

    [Fact]
    public void Chinese_text_stays_readable_and_markup_characters_are_escaped()
    {
        var json = WireJson.Encode(new Sample { text = "雅典娜<b>" });
        Assert.Contains("雅典娜", json);
        Assert.DoesNotContain("<b>", json);
        // The escaping changes only the written form: decoding gives back the same characters.
        Assert.Equal("雅典娜<b>", WireJson.Decode<Sample>(json)!.text);
    }

    /// <summary>
    /// The slashed form names no zone and still has to come back with the UTC kind.
    /// </summary>
    [Theory]
    [InlineData("2023-05-11T08:25:18.464Z", true)]
    [InlineData("2023/05/11 08:25:18", true)]
    [InlineData("soon", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ParseDate_uses_the_invariant_culture_and_gives_null_for_non_dates(string? text, bool parsed)
    {
        var value = WireJson.ParseDate(text);
        Assert.Equal(parsed, value.HasValue);
        if (parsed) Assert.Equal(DateTimeKind.Utc, value!.Value.Kind);
    }
}
