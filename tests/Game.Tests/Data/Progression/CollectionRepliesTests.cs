/*
 * Feeds server replies through the socket to the spirit, gallery and horoscope managers and checks
 * the state they hold afterwards. Some replies replace what is held, some patch part of it, and
 * some carry nothing and must leave it alone. Each test registers its manager before the first
 * reply, and subscribes to its notifications to see which replies raise one.
 */
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using R3;

namespace Game.Tests.Data.Progression;

/// <summary>The gallery, horoscope and spirit replies merged into what the managers hold.</summary>
public class CollectionRepliesTests : IDisposable
{
    readonly PlayerDataHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Spirit_actions_patch_the_profile_and_resets_replace_it()
    {
        var spirits = _host.Get<UserSpiritManager>();
        spirits.Register();
        var pushed = 0;
        CostData? returned = null;
        using var _ = spirits.onSpiritProfile.Subscribe(_ => pushed++);
        // Single makes the test fail if the reset hands back any number of costs other than one.
        using var __ = spirits.onSpiritResetReward.Subscribe(c => returned = c.Single());
        var action = new SpiritActionResponse { chapterRecord = new UserSpiritChapterRecord { chapter = 1, score = 10 } };
        _host.Receive(UserSpiritManager.PerformSpiritEntryEvent, action);
        Assert.Equal(0, pushed); // no profile yet: nothing to patch
        _host.Receive(UserSpiritManager.ProfileEvent, new UserSpiritResponse { userSpiritProfile = new UserSpiritProfile { profileId = "p", chapters = [], spiritEntries = [], skillList = [] } });
        _host.Receive(UserSpiritManager.PerformSpiritEntryEvent, new SpiritActionResponse
        {
            chapterRecord = new UserSpiritChapterRecord { chapter = 1, score = 10 },
            spiritEntryRecord = new UserSpiritEntry { userSpiritEntryId = "u-E1", star = 1 },
        });
        // Same chapter and entry as before, so the values are replaced, not added or listed twice:
        // the score becomes 30 rather than 40, and the star 2.
        _host.Receive(UserSpiritManager.PerformSpiritEntryEvent, new SpiritActionResponse
        {
            chapterRecord = new UserSpiritChapterRecord { chapter = 1, score = 30 },
            spiritEntryRecord = new UserSpiritEntry { userSpiritEntryId = "u-E1", star = 2 },
            skill = new UserSpiritSkill { skillId = "100011" },
        });
        // The skill is already held, so the list stays at one, yet subscribers are told again: one
        // profile, two entry actions and this unlock make 4.
        _host.Receive(UserSpiritManager.SpiritSkillUnlockEvent, new SpiritActionResponse { skill = new UserSpiritSkill { skillId = "100011" } });
        Assert.Equal(4, pushed); // the profile, then every action, even one that changes nothing
        Assert.Equal((30, 2, 1), (spirits.GetChapterScore(1), spirits.GetUserEntryStar("E1"), spirits.spiritProfiles["p"].skillList!.Count));
        // The reset reply carries an empty profile under the same id, so E1 is gone and its star
        // reads -1, while the dictionary still has one profile.
        _host.Receive(UserSpiritManager.ChapterResetEvent, new UserSpiritResponse
        {
            userSpiritProfile = new UserSpiritProfile { profileId = "p", chapters = [], spiritEntries = [], skillList = [] },
            returnCosts = [new CostData("ITEM", "1009001", 2)],
        });
        Assert.Equal(-1, spirits.GetUserEntryStar("E1"));
        Assert.Equal("ITEM:1009001x2", returned!.ToString());
        Assert.Single(spirits.spiritProfiles);
    }

    [Fact]
    public void Gallery_records_and_claims_replace_the_claimed_level_and_the_horoscope_takes_each_profile()
    {
        var gallery = _host.Get<HeroGalleryManager>();
        gallery.Register();
        var claimed = new List<string?>();
        using var _ = gallery.userHeroRecordOnUpdate.Subscribe(r => claimed.Add(r.heroId));
        _host.Receive(HeroGalleryManager.GetUserRecord, new UserHeroGalleryResponse { records = [new() { heroId = "a", level = 1 }, new() { heroId = "b", level = 2 }] });
        // A reply without data must not clear the records: both heroes are still there below.
        _host.Receive(HeroGalleryManager.GetUserRecord, null);
        // A claim replaces only its own hero's record, raising "a" from 1 to 2. It alone notifies
        // subscribers; the full list above did not.
        _host.Receive(HeroGalleryManager.ClaimHero, new UserHeroGalleryRecord { heroId = "a", level = 2 });
        Assert.Equal([("a", 2), ("b", 2)], gallery.userRecords.Values.Select(r => (r.heroId, r.level)));
        Assert.Equal(["a"], claimed);
        gallery.EmitClaimHeroGallery("b", 3);
        Assert.Equal("""{"heroId":"b","level":3}""", _host.Sent(HeroGalleryManager.ClaimHero).Single().GetRawText());

        var horoscope = _host.Get<HoroscopeManager>();
        horoscope.Register();
        _host.Receive(HoroscopeManager.LevelUpEvent, new DataProfile { profile = new HoroscopeProfile { level = 3 } });
        // A reply without a profile leaves the last one in place, so the level remains 3.
        _host.Receive(HoroscopeManager.LevelUpEvent, new DataProfile());
        Assert.Equal(3, horoscope.horoscopeProfile!.level);
    }
}
