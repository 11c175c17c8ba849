/*
 * Runs PlayerPrefsManager over a real PreferenceStore in a temporary folder. The tests write
 * through the manager or straight to the store, then read back through the manager, the key list
 * at pathHash or a second store on the same folder. The first argument of the Save calls decides
 * whether a key is listed as the player's (true) or stays a device key (false). xUnit builds a new
 * instance for each test case, so no case sees another's keys.
 */
using Engine.Storage;
using Game.Net;

namespace Game.Tests.Net;

public class PlayerPrefsManagerTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("prefs-test-").FullName;
    readonly PreferenceStore _store;
    readonly PlayerPrefsManager _prefs;

    public PlayerPrefsManagerTests()
    {
        var data = new DataDirectory(_folder);
        _store = new PreferenceStore(data);
        // The manager works on this same store, so a value set directly on _store is visible
        // through _prefs.
        _prefs = new PlayerPrefsManager(_store, data);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(0, true, false)]
    [InlineData(5, false, true)]
    [InlineData(-1, true, false)]
    public void Booleans_read_stored_integers_above_zero_as_true(int? stored, bool defaultValue, bool expected)
    {
        // Null leaves the key unset, so the default comes back; 0 with a default of true must
        // still give false.
        if (stored is { } v) _store.SetInt("b", v);
        Assert.Equal(expected, _prefs.LoadBool("b", defaultValue));
    }

    [Fact]
    public void Player_keys_are_listed_once_each_and_device_keys_not_at_all()
    {
        Assert.EndsWith("/Assets/prefKeys.byte", _prefs.pathHash);
        _prefs.SaveBool(false, "ChatReceiveChannel", true);
        // Saving a device key alone must not create the list.
        Assert.False(File.Exists(_prefs.pathHash));
        _prefs.SaveString(true, "formationNormalTeamId", "t1");
        Assert.Equal("formationNormalTeamId", File.ReadAllText(_prefs.pathHash));
        _prefs.SaveFloat(true, "BattleTimeScale", 2f);
        _prefs.SaveString(true, "formationNormalTeamId", "t2");
        // Exact text: saving a listed key again adds no second entry, and no newline trails.
        Assert.Equal("formationNormalTeamId\nBattleTimeScale", File.ReadAllText(_prefs.pathHash));
        Assert.Equal(2f, _prefs.LoadFloat("BattleTimeScale", 1f));

        // The values are saved: a new store over the same folder reads them.
        var reread = new PreferenceStore(new DataDirectory(_folder));
        Assert.Equal("t2", reread.GetString("formationNormalTeamId", ""));
    }

    [Fact]
    public void Removing_the_player_keys_leaves_device_keys()
    {
        _prefs.SaveInt(false, "ChatReceiveChannel", 3);
        _prefs.SaveInt(true, "UserSoulLevelupMeterialFilter", 4);
        _prefs.SaveBool(true, "ChapterBattleTeamLock", true);
        _prefs.RemoveAllKeysInUser();
        Assert.Equal(3, _prefs.LoadInt("ChatReceiveChannel", 0));
        Assert.Equal(0, _prefs.LoadInt("UserSoulLevelupMeterialFilter", 0));
        Assert.False(_prefs.LoadBool("ChapterBattleTeamLock", false));
        // Removal leaves the list file in place.
        Assert.True(File.Exists(_prefs.pathHash));
    }
}
