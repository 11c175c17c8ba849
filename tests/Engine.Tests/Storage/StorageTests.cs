/*
 * Checks how files are named, found and kept: joining paths under a root, choosing the data
 * folder, finding built-in resources and storing preferences. The path tests compare strings only,
 * while the tests that touch the disk work in a temporary folder of their own, removed by Dispose.
 * Preference tests open a second PreferenceStore on the same path to see what was really saved,
 * since the first one also holds the values in memory. Those tests join the log collection because
 * one of them captures the engine's log.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SafePathTests
{
    /// <summary>
    /// Nothing here creates this folder: the results are compared as text.
    /// </summary>
    const string Root = "/data/root";

    /// <summary>
    /// Paths that climb out are refused, and so are those that name the root itself ("", "." and
    /// "a/.."), absolute paths, drive letters, backslashes and a NUL character.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../x")]
    [InlineData("a/../../x")]
    [InlineData("a/..")]
    [InlineData("/etc/passwd")]
    [InlineData("//server/share")]
    [InlineData("C:/Windows")]
    [InlineData("c:x")]
    [InlineData("a\\b")]
    [InlineData("..\\x")]
    [InlineData("a\0b")]
    [InlineData(".")]
    public void Refuses_what_would_leave_the_folder(string relative)
    {
        Assert.False(SafePath.TryCombine(Root, relative, out _));
        // Both forms must refuse the same input: TryCombine by returning false, Combine by
        // throwing.
        Assert.Throws<UnsafePathException>(() => SafePath.Combine(Root, relative));
    }

    /// <summary>
    /// Only a whole segment of one or two dots has a special meaning: "a..b" and "..." are ordinary
    /// names, and a leading "./" is dropped from the result.
    /// </summary>
    [Theory]
    [InlineData("a.png", "/data/root/a.png")]
    [InlineData("Images/HelpInfo/3/1.png", "/data/root/Images/HelpInfo/3/1.png")]
    [InlineData("./a/b", "/data/root/a/b")]
    [InlineData("a..b/...", "/data/root/a..b/...")]
    [InlineData("英雄/頭像.png", "/data/root/英雄/頭像.png")]
    public void Keeps_names_inside_the_folder(string relative, string expected) =>
        Assert.Equal(expected, SafePath.Combine(Root, relative));

    /// <summary>
    /// Stricter than Combine: no dots, spaces or letters beyond ASCII, so 英雄 is refused here though
    /// it may be part of a path. Null gives false and does not throw.
    /// </summary>
    [Theory]
    [InlineData("1304", true)]
    [InlineData("fx_buff-atk_2", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a.b", false)]
    [InlineData("a b", false)]
    [InlineData("英雄", false)]
    [InlineData("a\b", false)]
    public void A_plain_name_holds_only_letters_digits_underscores_and_dashes(string? name, bool plain) =>
        Assert.Equal(plain, SafePath.IsPlainName(name));
}

public sealed class DataDirectoryTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("data-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The first source that is set wins. The command line and the environment variable name the
    /// folder itself, while "app" is added below the XDG and home folders. A relative XDG path is
    /// passed over, so the fourth case falls through to home.
    /// </summary>
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/home/u", "/cli")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/app")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/app")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/app")]
    public void Command_line_then_environment_then_xdg_then_home(string? cli, string? env, string? xdg, string home, string expected)
    {
        // The variables come from a dictionary through the lookup function, so the test neither
        // depends on nor changes the process's own environment; a null entry reads as unset.
        var vars = new Dictionary<string, string?> { [DataDirectory.EnvironmentVariable] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.ResolveRoot("app", cli, k => vars.GetValueOrDefault(k)));
    }

    [Fact]
    public void Files_round_trip_under_the_root_and_escapes_are_refused()
    {
        // The root is a folder inside the temporary one, so a write that escaped by one level
        // would land where the test can look for it.
        var data = new DataDirectory(Path.Combine(_dir, "d"));
        // One leading slash is taken as the root of the data folder, so the same file is read back
        // without it; the folders on the way are made by the write.
        data.WriteAllText("/ConfigData/VipSetting.json", "[1]");
        Assert.Equal("[1]", data.ReadAllText("ConfigData/VipSetting.json"));
        Assert.True(File.Exists(Path.Combine(_dir, "d", "ConfigData", "VipSetting.json")));
        // A missing file reads as null, not as an exception.
        Assert.Null(data.ReadAllBytes("missing.bin"));
        Assert.Throws<UnsafePathException>(() => data.WriteAllText("../outside.txt", "x"));
        // One leading slash is accepted, but two are refused.
        Assert.Throws<UnsafePathException>(() => data.ReadAllText("//etc/passwd"));
        Assert.False(File.Exists(Path.Combine(_dir, "outside.txt")));
        Assert.True(data.Delete("ConfigData/VipSetting.json"));
        Assert.False(data.Exists("ConfigData/VipSetting.json"));
    }

    [Fact]
    public void Builtin_resources_are_found_by_name_without_extension()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Data"));
        File.WriteAllText(Path.Combine(_dir, "Data", "Localization.csv"), "key,zh");
        // A neighbour whose name starts the same way: a search by the beginning of the name could
        // return the wrong file.
        File.WriteAllText(Path.Combine(_dir, "Data", "Localization2.csv"), "other");
        File.WriteAllText(Path.Combine(_dir, "config.json"), "{}");
        var res = new BuiltinResources(_dir);
        Assert.Equal("key,zh", res.ReadAllText("/Data/Localization"));
        Assert.Equal("key,zh", res.ReadAllText("Data/Localization.csv"));
        Assert.Equal("{}", res.ReadAllText("config"));
        // "Local" begins both file names but is neither of them; the name must match whole up to
        // the extension.
        Assert.Null(res.Find("Data/Local"));
        Assert.Null(res.Find("Missing/Thing"));
        // This path leads out of the folder and back to a config.json that exists, and is still
        // refused.
        Assert.Null(res.Find("../" + Path.GetFileName(_dir) + "/config"));
    }
}

[Collection(EngineLogCollection.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("prefs-").FullName;
    string FilePath => Path.Combine(_dir, "prefs.json");
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Typed_values_round_trip_through_the_file()
    {
        var prefs = new PreferenceStore(FilePath);
        prefs.SetInt("music_setting_value", 7);
        prefs.SetFloat("postProcessBloomThreshold", 1f);
        prefs.SetFloat("postProcessBloomIntensity", 0.1f);
        prefs.SetString("MainPageHeroSelected", "英雄\"01\"");
        prefs.SetString("empty", "");
        prefs.Save();

        // Reads the file anew, so the values below come from the disk and not from the first
        // store's memory.
        var again = new PreferenceStore(FilePath);
        Assert.Equal(7, again.GetInt("music_setting_value"));
        Assert.Equal(1f, again.GetFloat("postProcessBloomThreshold")); // a whole float stays a float
        Assert.Equal(0.1f, again.GetFloat("postProcessBloomIntensity"));
        Assert.Equal("英雄\"01\"", again.GetString("MainPageHeroSelected"));
        // An empty string is a value: the key exists, unlike one never set.
        Assert.True(again.HasKey("empty"));
        // A key holds one type: read as another, it gives the default.
        Assert.Equal(-1, again.GetInt("postProcessBloomThreshold", -1));
        Assert.Equal(2.5f, again.GetFloat("music_setting_value", 2.5f));
        Assert.Equal("d", again.GetString("music_setting_value", "d"));
        Assert.Equal(3, again.GetInt("absent", 3));
    }

    [Fact]
    public void Delete_and_delete_all_take_effect_when_saved()
    {
        var prefs = new PreferenceStore(FilePath);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.Save();
        // Deleting changes only the store in memory; the file keeps the key until Save.
        prefs.DeleteKey("a");
        Assert.False(prefs.HasKey("a"));
        Assert.True(new PreferenceStore(FilePath).HasKey("a")); // not saved yet
        prefs.Save();
        Assert.Equal(["b"], new PreferenceStore(FilePath).Keys);
        prefs.DeleteAll();
        // DeleteAll has to mark the store as changed, or SaveIfDirty would write nothing and "b"
        // would still be in the file.
        prefs.SaveIfDirty();
        Assert.Empty(new PreferenceStore(FilePath).Keys);
    }

    [Fact]
    public void Save_replaces_the_file_whole_and_leaves_no_temporary_files()
    {
        var prefs = new PreferenceStore(FilePath);
        prefs.SetString("k", new string('x', 10_000));
        prefs.Save();
        // Sharing for delete lets the file be replaced on Windows while this reader has it open.
        using (var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            // A reader holding the old file keeps reading the old content while the new one is renamed into place.
            prefs.SetString("k", "short");
            prefs.Save();
            // Read only after the second save: had the file been rewritten in place, the reader
            // would find the short value here.
            Assert.Contains(new string('x', 10_000), new StreamReader(reader).ReadToEnd());
        }
        Assert.Equal("short", new PreferenceStore(FilePath).GetString("k"));
        // Only the preferences file may remain, so the temporary file must be gone after each
        // save.
        Assert.Equal([FilePath], Directory.GetFiles(_dir));
    }

    /// <summary>
    /// Each case has a name for the failure message and the file's bytes. Some are not JSON at all;
    /// "an array" and "null" are valid JSON but not an object; the last three look like an object
    /// but hold text that cannot be decoded. The random bytes come from a formula, so each run gets
    /// the same ones.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "garbage", "{ not json"u8.ToArray() },
        { "an array", "[1, 2]"u8.ToArray() },
        { "empty", [] },
        { "null", "null"u8.ToArray() },
        { "truncated", """{"music_setting_value": 3, "name": "ab"""u8.ToArray() },
        { "control bytes", [0, 1, .. "binary"u8] },
        { "random bytes", [.. Enumerable.Range(0, 64).Select(i => (byte)(i * 73 + 11))] },
        { "lone surrogate escape", """{"name": "\ud800"}"""u8.ToArray() },
        { "invalid UTF-8 in a value", [.. "{\"name\": \""u8, 0xC3, 0x28, .. "\"}"u8] },
        { "invalid UTF-8 in a key", [.. "{\""u8, 0xFF, 0xFE, .. "\": 1}"u8] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_corrupt_file_gives_defaults_is_logged_and_kept_aside(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        // Capturing starts before the store is made, because the constructor reads the file and
        // logs what it finds.
        using var log = new LogCapture();
        var prefs = new PreferenceStore(FilePath);
        Assert.Empty(prefs.Keys);
        Assert.Equal(5, prefs.GetInt("music_setting_value", 5));
        Assert.Contains(log.Lines, l => l.Contains("corrupt"));
        Assert.True(File.Exists(FilePath + ".corrupt"), what);
        // After a bad file the store still works: a new value is saved under the usual name and
        // can be read back.
        prefs.SetInt("music_setting_value", 3);
        prefs.Save();
        Assert.Equal(3, new PreferenceStore(FilePath).GetInt("music_setting_value"));
    }

    [Fact]
    public void Values_of_a_kind_we_never_write_are_skipped()
    {
        // The file as a whole is good, so a value of an unknown kind costs only its own key: "b"
        // and "c" are left out and the rest are kept.
        File.WriteAllText(FilePath, """{"a": 1, "b": true, "c": {"x": 1}, "d": 12345678901, "e": "s", "f": 1e3}""");
        var prefs = new PreferenceStore(FilePath);
        Assert.Equal(1, prefs.GetInt("a"));
        Assert.False(prefs.HasKey("b"));
        Assert.False(prefs.HasKey("c"));
        // An int ends at 2147483647.
        Assert.Equal(12345678901f, prefs.GetFloat("d")); // too big for an int: read as a float
        Assert.Equal("s", prefs.GetString("e"));
        // Written with an exponent, 1e3 counts as a float although its value is whole.
        Assert.Equal(1000f, prefs.GetFloat("f"));
    }
}
