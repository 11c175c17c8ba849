/*
 * Checks the static text lookups in Localization and the csv reading behind them. Each test opens
 * a LocalizationScope, whose table then answers the static calls until the scope is disposed;
 * scope.Table reaches the same table for reading more rows, clearing or inspecting it. Bare scopes
 * hold just the rows passed, while the plain constructor lays rows over the game's own. Because
 * the table, the language and the events are static, the class belongs to the CoreStatics
 * collection, and a test that changes such state without a scope puts it back in a finally block.
 */
using Game.Core;

namespace Game.Tests.Core;

[Collection(CoreStatics.Name)]
public sealed class LocalizationTests
{
    /// <summary>
    /// Each row serves one case: Spaced is stored with blanks around its key, EmptyCn has an empty
    /// cn cell, TwoArgs needs two arguments, and Short ends after its cn cell, so it has no en cell
    /// at all.
    /// </summary>
    const string Table = "key,cn,en\nStatus_Online,線上,Online\n  Spaced  ,有空白,spaced\nEmptyCn,,empty\nTwoArgs,{0}與{1},{0} and {1}\nShort,只有中文\n";

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Status_Online", "線上")]
    [InlineData("  Status_Online \t", "線上")]
    [InlineData("Missing_Key", "Missing_Key")]
    [InlineData(" Missing ", "Missing")]
    [InlineData("  Spaced  ", "Spaced")] // a key stored with spaces can never be found
    [InlineData("EmptyCn", "")]
    public void Get_looks_up_the_trimmed_key(string? key, string expected)
    {
        // The scope needs a variable, even an unused one, so that it stays open until the method
        // ends; the static Get below reads its table.
        using var _ = LocalizationScope.Bare(Table);
        Assert.Equal(expected, Localization.Get(key));
    }

    [Fact]
    public void Get_with_default_falls_back_to_the_key_for_an_empty_text()
    {
        using var _ = LocalizationScope.Bare(Table);
        // The row exists but its text is empty, and the answer is the key, whereas the overload
        // without a default returns the empty text itself.
        Assert.Equal("EmptyCn", Localization.Get("EmptyCn", ""));
        Assert.Equal("fallback", Localization.Get("Missing", "fallback"));
        Assert.Equal("Missing", Localization.Get("Missing", null));
        // With three arguments the first is the language. An unknown language such as jp counts as
        // having no text, so the default is returned.
        Assert.Equal("Online", Localization.Get("en", "Status_Online", "x"));
        Assert.Equal("x", Localization.Get("jp", "Status_Online", "x"));
        Assert.Equal("Short", Localization.Get("en", "Short", null)); // fewer cells: no text in that language
    }

    [Fact]
    public void Key_picks_the_first_existing_key()
    {
        using var _ = LocalizationScope.Bare(Table);
        // Empty and unknown candidates are passed over, and the match comes back trimmed. TwoArgs
        // exists too but stands later, so it is not chosen.
        Assert.Equal("Status_Online", Localization.Key("", "Nope", " Status_Online ", "TwoArgs"));
        Assert.Equal("", Localization.Key("Nope", null));
    }

    [Fact]
    public void Format_fills_placeholders_or_returns_the_key()
    {
        using var _ = LocalizationScope.Bare(Table);
        Assert.Equal("1與2", Localization.Format("TwoArgs", 1, 2));
        // The text asks for {1} but one argument is given, a case where string.Format throws; the
        // caller gets the key instead of an exception.
        Assert.Equal("TwoArgs", Localization.Format("TwoArgs", 1));
        // This second scope covers the first until the method ends; using variables are disposed
        // in reverse order, so the inner one is undone first. Its text has an unclosed brace,
        // which is no valid format.
        using var broken = LocalizationScope.Bare("key,cn\nBroken,{0\n");
        Assert.Equal("Broken", Localization.Format("Broken", 1));
    }

    [Fact]
    public void Cells_follow_the_quoting_rules()
    {
        // After C# unescaping, Lines holds a backslash and an n, which the reader turns into a
        // line break, while Quoted holds a real line break and a comma kept by its quotes. A
        // doubled quote inside quotes gives one quote, and characters after a closing quote are
        // appended, so "ab"cd reads as abcd.
        const string csv = "key,cn\r\nLines,第一行\\n第二行\r\nQuoted,\"一,二\n三\"\r\nEscaped,\"說\"\"好\"\"\"\r\nAfter,\"ab\"cd\r\n\r\n,no key\r\nLast,末\r\n";
        using var scope = LocalizationScope.Bare(csv);
        Assert.Equal("第一行\n第二行", Localization.Get("Lines"));
        Assert.Equal("一,二\n三", Localization.Get("Quoted"));
        Assert.Equal("說\"好\"", Localization.Get("Escaped"));
        Assert.Equal("abcd", Localization.Get("After"));
        Assert.Equal("末", Localization.Get("Last"));
        Assert.Equal(4 + 1, scope.Table.Keys.Count); // the empty line and the row without a key are skipped
    }

    [Fact]
    public void An_empty_header_cell_is_named_by_its_column()
    {
        using var scope = LocalizationScope.Bare("key,cn,\nA,甲,乙\n");
        // Columns count from zero with the key column as 0, so the unnamed third header cell
        // becomes language "2". Sorting ordinally makes the comparison independent of the
        // dictionary's order.
        Assert.Equal(["2", "cn"], scope.Table.Packs.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("乙", Localization.Get("2", "A", null));
        Assert.Equal(["2", "cn"], Localization.knownLanguages.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_unknown_current_language_answers_from_the_first_column_of_the_last_header()
    {
        // No column is called fr, so lookups use tw, the first one after the key. Reading a second
        // header moves that fallback to en, and B is then found there.
        using var scope = LocalizationScope.Bare("key,tw,en\nA,甲,a\n", language: "fr");
        Assert.Equal("甲", Localization.Get("A"));
        scope.Table.Read(new StringReader("key,en\nB,b\n"));
        Assert.Equal("b", Localization.Get("B"));
    }

    [Fact]
    public void The_downloaded_copy_overrides_texts_and_the_built_in_ones_remain_behind_it()
    {
        using var scope = LocalizationScope.Bare("key,cn,en\nA,內建甲,builtin a\nOnlyBuiltin,內建,builtin\n");
        // Read adds to the table already in place: A is replaced, B is new, and OnlyBuiltin stays.
        scope.Table.Read(new StringReader("key,cn\nA,下載甲\nB,下載乙\n"));

        Assert.Equal("下載甲", Localization.Get("A"));
        Assert.Equal("下載乙", Localization.Get("B"));
        Assert.Equal("內建", Localization.Get("OnlyBuiltin"));
        // A language only the built-in copy has keeps its texts for keys the download does not redefine.
        Assert.Equal("builtin", Localization.Get("en", "OnlyBuiltin", null));
        // The downloaded row for A replaces the whole built-in row, not just its cn cell. "builtin
        // a" is therefore gone, and with a null default the key is returned.
        Assert.Equal("A", Localization.Get("en", "A", null));
    }

    [Fact]
    public void Clear_empties_the_table()
    {
        using var scope = LocalizationScope.Bare(Table);
        scope.Table.Clear();
        // A cleared table has no current language pack, yet a lookup still answers with the key
        // rather than failing.
        Assert.Null(scope.Table.Current);
        Assert.Equal("Status_Online", Localization.Get("Status_Online"));
    }

    [Fact]
    public void Load_reads_the_downloaded_file_when_it_exists()
    {
        // The data path is static, so the old value is kept and restored in the finally block even
        // when an assertion fails.
        var saved = Config.PersistentDataPath;
        using var dir = new TempDir();
        Config.UsePersistentDataPath(dir.Path);
        try
        {
            using var scope = LocalizationScope.Bare("key,cn\nA,甲\n");
            scope.Table.Load(); // no file yet: nothing changes
            Assert.Equal("甲", Localization.Get("A"));

            // The text starts with a byte order mark, so the load has to cope with one for the new
            // row to be found.
            dir.Write("Assets/Data/Localization.csv", "\uFEFFkey,cn\nA,新甲\n");
            Assert.False(scope.Table.HoldsGameTexts);
            scope.Table.Load();
            Assert.Equal("新甲", Localization.Get("A"));
            Assert.True(scope.Table.HoldsGameTexts); // the downloaded copy is the game's own
        }
        finally { Config.UsePersistentDataPath(saved); }
    }

    [Fact]
    public void A_missing_text_is_logged_once_per_key_and_reported_on_every_lookup()
    {
        using var scope = LocalizationScope.Bare(Table);
        var reported = new List<string>();
        var lines = new List<string>();
        // TextMissing is a static event that other tables may raise too, so reports are kept only
        // when they come from this scope's table.
        void OnMissing(Localization table, string key) { if (table == scope.Table) reported.Add(key); }
        // Log lines can arrive from tests on other threads, hence the filter on the prefix and the
        // lock around the list.
        void OnLine(string line) { if (line.Contains("Localization:", StringComparison.Ordinal)) lock (lines) lines.Add(line); }
        var on = LogSwitch.On();
        Localization.TextMissing += OnMissing;
        Logger.LineWritten += OnLine;
        try
        {
            Assert.Equal("Nope_1", Localization.Get(" Nope_1 "));
            Assert.Equal("Nope_1", Localization.Format("Nope_1", 3));
            Assert.Equal("Nope_2", Localization.Get("Nope_2"));
            Assert.Equal("x", Localization.Get("Nope_3", "x")); // shows its fallback, but the text is still missing
            Assert.Equal("Nope_4", Localization.Get("Nope_4", null));
            Assert.Equal("", Localization.Key("Nope_5")); // asks which key exists, shows nothing
            Assert.False(Localization.Exists("Nope_5"));
            Assert.Equal("EmptyCn", Localization.Get("EmptyCn", "fallback")); // an empty text found gives the key, not missing
            Assert.Equal("線上", Localization.Get("Status_Online"));
            Assert.Equal("", Localization.Get("EmptyCn")); // an empty text is a text
        }
        finally
        {
            // The events are static: handlers left attached would outlive the test and go on
            // collecting.
            Localization.TextMissing -= OnMissing;
            Logger.LineWritten -= OnLine;
            on.Dispose();
        }
        // Nope_1 is looked up twice, by Get and by Format, so it is reported twice but logged
        // once: five reports, four lines. Both carry the trimmed key.
        Assert.Equal(["Nope_1", "Nope_1", "Nope_2", "Nope_3", "Nope_4"], reported);
        Assert.Equal(4, lines.Count);
        Assert.Contains("\"Nope_1\"", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"Nope_2\"", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_test_s_own_rows_are_read_over_the_game_s_table()
    {
        using (var own = new LocalizationScope("key,cn\nDays_short,日\nOwn_Row,自己的\n"))
        {
            Assert.True(own.Table.HoldsGameTexts);
            Assert.Equal("日", Localization.Get("Days_short"));
            Assert.Equal("自己的", Localization.Get("Own_Row"));
            // This key is not among the test's own rows, so its text shows that the game's table
            // lies underneath.
            Assert.Equal("獲得獎勵", Localization.Get("commonpopup_reward"));
        }
        int gameRows;
        using (var game = new LocalizationScope(null))
        {
            Assert.Equal("天", Localization.Get("Days_short"));
            // The row count is taken from the game's table itself, so the check below holds
            // however many rows it has.
            gameRows = game.Table.Current!.Count;
        }
        using (var demo = new LocalizationScope(LocalizationScope.DemoTable.Value + "Extra_Row,多\n"))
        {
            Assert.Equal("多", Localization.Get("Extra_Row"));
            Assert.Equal(gameRows + 1, demo.Table.Current!.Count); // the whole table passed is read once
        }
        using (var bare = LocalizationScope.Bare("key,cn\nA,甲\n"))
        {
            Assert.False(bare.Table.HoldsGameTexts);
            Assert.False(Localization.Exists("Days_short"));
        }
        Assert.True(new Localization(readBuiltin: true).HoldsGameTexts);
        Localization.language = "en";
    }

    [Fact]
    public void The_built_in_table_ships_in_Traditional_Chinese()
    {
        // No scope is used here. Passing null sets aside any installed table, so the lookups
        // answer from the built-in one, and the same call at the end leaves no instance of this
        // test behind.
        Localization.UseInstance(null);
        try
        {
            Assert.Equal("天", Localization.Get("Days_short"));
            // The language code is cn although the texts are in Traditional Chinese.
            Assert.Equal("cn", Localization.language);
            Assert.Contains("cn", Localization.knownLanguages);
        }
        finally { Localization.UseInstance(null); }
    }
}
