/*
 * Drives the managers of chapters, dispatch tasks, the campsite, the clan tower, stories and mini
 * games through one EconomyHost, and checks what they keep, publish and send. Where messages
 * matter, a test takes a manager from the host, calls Register, plays the server with _host.Reply,
 * and then reads the manager's state or the requests collected in _host.Sent. Hero and Formation
 * write straight into the managers' state without a message, while Camps and Tower register a
 * manager and give it its first profile or lobby. State builds up in the host during a test, so
 * the order of replies and calls is part of what is checked.
 */
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Data.Economy;
using R3;

namespace Game.Tests.Data.Modes;

/// <summary>
/// Classes of the same xUnit collection do not run in parallel with each other, which matters as
/// soon as they touch the same static state.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class ModeDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each fact and each theory row, so no case sees
    /// the heroes or replies of another; Dispose ends the host afterwards.
    /// </summary>
    readonly EconomyHost _host = new();

    UserHeroManager Roster => _host.Get<UserHeroManager>();

    /// <summary>
    /// Writes the hero directly into the roster and pushes nothing, so a manager that has already
    /// worked something out from the roster must be told separately through userHerosUpdatedAll.
    /// </summary>
    void Hero(string id, int star, HeroRarity rarity = HeroRarity.SR) => Roster.userHeroDic[id] = new UserHero { heroId = id, star = star, rarity = rarity };

    /// <summary>
    /// Overwrites the current formation position by position, starting at index 0; entries beyond
    /// the given grades keep what they had.
    /// </summary>
    void Formation(IEnumerable<UserFormationPositionGrade> grades)
    {
        var current = _host.Get<UserFormationManager>().curFormationGrade;
        foreach (var (g, i) in grades.Select((g, i) => (g, i))) current[i] = g;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes one gear piece per level given; without levels the position has an empty gear array,
    /// not null.
    /// </summary>
    static UserFormationPositionGrade Grade(int talent, params int[] gearLevels) =>
        new() { heroTalent = talent, userGears = gearLevels.Select(l => new UserGear { levelRank = l }).ToArray() };

    [Theory]
    [InlineData("1-5", 19, 0, 0, true)]   // the hero-quality pair is not set: the user level decides
    [InlineData("1-5", 20, 0, 0, false)]
    [InlineData("1-6", 1, 5, 0, true)]    // five gear pieces of level 3 or more
    [InlineData("1-6", 1, 6, 0, false)]
    [InlineData("1-7", 1, 0, 1, true)]    // one position of talent 2 or more of two needed
    [InlineData("1-7", 1, 0, 2, false)]
    [InlineData("1-8", 1, 0, 0, false)]   // a row of zeros never locks
    [InlineData("9-9", 1, 0, 0, false)]   // no row
    public void A_battle_is_locked_by_the_first_requirement_that_is_set(string battleId, int level, int strongGears, int strongPositions, bool locked)
    {
        _host.Profile(level: level);
        // Fills six positions. The first strongGears of them carry gear of levels 3 and 1, the
        // rest only level 1, so strongGears is exactly the number of pieces at level 3 or more: 5
        // gives 5 such pieces and stays locked, 6 unlocks. Likewise the first strongPositions have
        // talent 2 and the others talent 1.
        Formation(Enumerable.Range(0, 6).Select(i => Grade(i < strongPositions ? 2 : 1, Enumerable.Repeat(3, i < strongGears ? 1 : 0).Append(1).ToArray())));
        Assert.Equal(locked, _host.Get<UserChapterManager>().IsBattleLocked(new BattleSetting { battleId = battleId }));
        // A null battle counts as not locked, whatever the profile and the formation are.
        Assert.False(_host.Get<UserChapterManager>().IsBattleLocked(null));
    }

    [Fact]
    public void Without_formations_a_hero_requirement_keeps_the_battle_locked()
    {
        // Level 50 is far above the 20 that opens 1-5, yet it does not help here: the row of 1-7
        // asks for two talented positions, and with no call of Formation none is there.
        _host.Profile(level: 50);
        Assert.True(_host.Get<UserChapterManager>().IsBattleLocked(new BattleSetting { battleId = "1-7" }));
    }

    [Fact]
    public void Chapter_histories_are_asked_once_and_claims_collect_their_rewards()
    {
        var chapters = _host.Get<UserChapterManager>();
        chapters.Register();
        // The second call comes before any answer, so it is the asking itself that is remembered,
        // not the arrival of the history.
        chapters.EmitGetProgressRewardHistory("3");
        chapters.EmitGetProgressRewardHistory("3");
        Assert.Single(_host.Sent(UserChapterManager.GetChapterClaimRewardHistory));
        chapters.ClaimProgressReward("3", 10);
        Assert.Equal("""{"chapterId":"3","count":10}""", _host.Sent(UserChapterManager.ClaimChapterProgressReward).Single().GetRawText());
        // Histories are keyed by chapter and count, as in "3-10". The later history reply names
        // 3-10 once more and must neither add a second entry nor drop 3-4, which it does not
        // mention.
        _host.Reply(UserChapterManager.ClaimChapterProgressReward, new { history = new { chapterId = "3", count = 10 } });
        _host.Reply(UserChapterManager.ClaimChapterProgressReward, new { history = new { chapterId = "3", count = 4 } });
        _host.Reply(UserChapterManager.GetChapterClaimRewardHistory, new[] { new { chapterId = "3", count = 10 } });
        Assert.Equal(["3-10", "3-4"], chapters.progressRewardHistoryDict.Keys);
        // The claim replies carry no amounts, so the 30 is looked up by the manager from what was
        // claimed.
        Assert.Equal(30, chapters.claimedProgressReward.Single().amount);
        // The history gives bare setting ids while a claim gives an object with settingId; both
        // end up as keys of the same dictionary.
        _host.Reply(UserChapterManager.GetChapterBonusHistory, new[] { "B1" });
        _host.Reply(UserChapterManager.ClaimChapterBonusReward, new { history = new { settingId = "B2" } });
        Assert.Equal(["B1", "B2"], chapters.bonusRewardHistoryDict.Keys);
    }

    [Fact]
    public void Dispatch_tasks_list_unfinished_and_busier_tasks_first_and_each_busy_hero_once()
    {
        var tower = _host.Get<UserCampaignTowerManager>();
        tower.Register();
        // One call sends two requests, the user record first and the task list after it.
        tower.EmitGetUserRecord();
        Assert.Equal(["Tower:GetUserRecord", "Tower:GetDispatchTaskList"], _host.Wire.SentNames.Where(n => n.StartsWith("Tower:")));
        _host.Reply(UserCampaignTowerManager.GetDispatchTaskList, new object[]
        {
            new { id = "a", heroIds = new[] { "h1", "h2", "h3" }, finished = true },
            new { id = "b", heroIds = new[] { "h1" }, finished = false },
            new { id = "c", heroIds = new[] { "h4" }, finished = false },
            new { id = "d", heroIds = new[] { "h4", "h5" }, finished = false },
        });
        // Unfinished tasks come before finished ones, and within each group more heroes come
        // first: d has two, c and b have one each, and a is last despite its three because it is
        // finished. The tie between c and b comes out in the reverse of the reply's order.
        Assert.Equal(["d", "c", "b", "a"], tower.taskRecordDict.Keys);
        // Heroes of finished tasks count as busy too, as h2 and h3 are only in a. The order here
        // follows the reply (a, b, c, d), with h1 and h4 kept at their first appearance.
        Assert.Equal(["h1", "h2", "h3", "h4", "h5"], tower.taskUsedHero);
        // The claim's record replaces d with a finished task without heroes, so d drops behind a
        // and h5 becomes free. The hero list now follows the sorted tasks: c gives h4, b gives h1,
        // a adds h2 and h3.
        _host.Reply(UserCampaignTowerManager.ClaimTask, new { id = "d", heroIds = Array.Empty<string>(), finished = true });
        Assert.Equal(["c", "b", "a", "d"], tower.taskRecordDict.Keys);
        Assert.Equal(["h4", "h1", "h2", "h3"], tower.taskUsedHero);
    }

    /// <summary>
    /// Registers the manager before the profile reply that it has to handle. Tests that need heroes
    /// put them into the roster before calling this, so they are there when the profile arrives.
    /// </summary>
    CampsiteManager Camps(params object[] camps)
    {
        var campsite = _host.Get<CampsiteManager>();
        campsite.Register();
        _host.Reply(CampsiteManager.GetProfile, new { campsiteProfile = new { profileId = "p", campsites = camps } });
        return campsite;
    }

    /// <summary>
    /// Places without a hero become null, and heroes after the fourth are ignored. The slot count
    /// is independent of the heroes, so a camp can have four slots and three heroes.
    /// </summary>
    static object Camp(CampsiteType type, int slots, params string?[] heroes) => new
    {
        campsiteType = (int)type, slotCount = slots,
        slot1 = heroes.ElementAtOrDefault(0), slot2 = heroes.ElementAtOrDefault(1), slot3 = heroes.ElementAtOrDefault(2), slot4 = heroes.ElementAtOrDefault(3),
    };

    /// <summary>
    /// The same three heroes sum to 7 in both rows; the fourth slot adds 2 although it is empty,
    /// giving 9.
    /// </summary>
    [Theory]
    [InlineData(3, 7.0f)]
    [InlineData(4, 9.0f)]
    public void A_camps_bonus_sums_its_heroes_and_gains_two_with_four_slots(int slots, float bonus)
    {
        Hero("h1", 1);
        Hero("h2", 2);
        Hero("h3", 3);
        var camps = Camps(Camp(CampsiteType.OCEAN, slots, "h1", "h2", "h3"));
        Assert.Equal(bonus, camps.GetTotalBonus(CampsiteType.OCEAN), 3);
        Assert.Equal(0, camps.GetTotalBonus(CampsiteType.TANK)); // the profile has no such camp: an empty one
    }

    [Fact]
    public void Heroes_match_camps_by_name_and_a_missing_bonus_row_counts_zero()
    {
        Hero("h1", 1);
        Hero("h4", 9); // no bonus row for star 9
        var camps = Camps(Camp(CampsiteType.OCEAN, 2, "h1", "h4"), Camp(CampsiteType.OLYMPUS, 2));
        // h1 is of the OCEAN faction (2), which is camp 1; its class WARRIOR (1) is camp 6.
        Assert.True(camps.IsMatchCampsite("h1", CampsiteType.OCEAN));
        Assert.True(camps.IsMatchCampsite("h1", CampsiteType.WARRIOR));
        Assert.False(camps.IsMatchCampsite("h1", CampsiteType.THEBES));
        var all = camps.GetAllCampsiteBonus("h1");
        // The value depends on the hero asked for: this camp gives 3.0 for h1 and, further down,
        // 1.5 for an empty id.
        Assert.Equal(3.0f, all[CampsiteType.OCEAN], 3);
        // The profile holds two camps, yet the result has eight entries, so camps missing from the
        // profile are listed as well.
        Assert.Equal(8, all.Count);
        Assert.Equal(1.5f, camps.GetAllCampsiteBonus("")[CampsiteType.OCEAN], 3);
        Assert.Equal(["h1", "h4"], camps.GetHeroIdsForCampsite(CampsiteType.OCEAN));
        // h4 is found by its place in the camp, even though it has no bonus row; a hero in no camp
        // gives -1.
        Assert.Equal((int)CampsiteType.OCEAN, camps.GetCampsiteIndexUsed("h4"));
        Assert.Equal(-1, camps.GetCampsiteIndexUsed("h2"));
    }

    /// <summary>
    /// The weakest hero in the camp is worth 2.0. A free hero of star 4 is also worth 2.0, which is
    /// not better, so there is no notice; star 5 gives 2.5. The notice is the free hero's own
    /// bonus, not the gain of 0.5.
    /// </summary>
    [Theory]
    [InlineData(4, -1.0f)]
    [InlineData(5, 2.5f)]
    public void A_full_camp_shows_a_notice_only_for_a_free_hero_better_than_its_weakest(int freeStar, float notice)
    {
        Hero("h1", 4); // 2.0
        Hero("h3", 5); // 2.5
        Hero("h4", freeStar);
        var camps = Camps(Camp(CampsiteType.OCEAN, 2, "h1", "h3"), Camp(CampsiteType.TANK, 1));
        // The list has one entry for each camp of the profile, in its order, and -1 stands for no
        // notice.
        Assert.Equal([notice, -1], camps.optimizeNotice.Value);
        // With h4 gone and the roster update pushed, no free hero is left and the notice must fall
        // back to -1.
        Roster.userHeroDic.Remove("h4");
        Roster.userHerosUpdatedAll.OnNext(true);
        Assert.Equal([-1, -1], camps.optimizeNotice.Value);
    }

    /// <summary>
    /// Battle 2-6 opens the campsite, and a later chapter does so even at battle 0. Level 30 does
    /// not open the class camps while the campsite itself is closed, and at 2-6 level 20 is still
    /// too low for them.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 30, false, false)]
    [InlineData(2, 6, 20, true, false)]
    [InlineData(3, 0, 25, true, true)]
    public void The_campsite_opens_at_its_battle_and_the_class_camps_at_their_level(int chapter, int battle, int level, bool open, bool all)
    {
        _host.Profile(level, chapter, battle);
        var camps = _host.Get<CampsiteManager>();
        Assert.Equal((open, all), (camps.SystemIsReady(false), camps.SystemIsReady(true)));
    }

    [Fact]
    public void Setting_a_camp_sends_four_slots_and_unlocking_sends_the_price_list()
    {
        var camps = Camps(Camp(CampsiteType.OCEAN, 2));
        var updates = 0;
        // Subscribed after the first profile has arrived, so the single update expected below is
        // the one from the SetCampsite reply; the two requests cause none.
        camps.onCampsiteUpdate.Subscribe(_ => updates++);
        camps.EmitSetCampsite(CampsiteType.OCEAN, ["h1", "h3"]);
        camps.EmitUnlockSlot(CampsiteType.TANK);
        // The camp type is sent by name, though the replies carry it as a number, and the places
        // not given are sent as null.
        Assert.Equal("""{"campsiteType":"OCEAN","slot1":"h1","slot2":"h3","slot3":null,"slot4":null}""", _host.Sent(CampsiteManager.SetCampsite).Single().GetRawText());
        Assert.Equal("""{"campsiteType":"TANK","costs":[{"assetType":"GEM","assetId":"0","amount":200}]}""", _host.Sent(CampsiteManager.UnlockSlot).Single().GetRawText());
        _host.Reply(CampsiteManager.SetCampsite, new { campsiteProfile = new { campsites = new[] { Camp(CampsiteType.OCEAN, 2, "h1", "h3") } } });
        Assert.Equal(1, updates);
        Assert.Equal("h3", camps.GetCampsiteRecord(CampsiteType.OCEAN)!.slot2);
    }

    /// <summary>
    /// Leaves the player in campsite 0, which the claim below names OLYMPUS, with chapterIndex as
    /// the chapter completed so far.
    /// </summary>
    ClanTowerManager Tower(int chapterIndex)
    {
        var tower = _host.Get<ClanTowerManager>();
        tower.Register();
        _host.Reply(ClanTowerManager.lobby, new { campsite = 0, userData = new { id = "u", chapterRecord = new[] { new { campsite = 0, chapterIndex } } } });
        return tower;
    }

    /// <summary>
    /// A win completes the next chapter, and a treasure is due when that number is a multiple of
    /// five: 9 leads to 10 and 4 to 5, but 10 leads to 11.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(4, true)]
    public void A_won_battle_that_completes_a_fifth_chapter_claims_its_treasure(int completedBefore, bool claims)
    {
        var tower = Tower(completedBefore);
        var battles = 0;
        tower.chapterBattleResponse.Subscribe(_ => battles++);
        // A lost battle is still published to the subscribers but claims nothing.
        _host.Reply(ClanTowerManager.chapterBattle, new { logs = Array.Empty<object>(), isWin = false });
        Assert.Empty(_host.Sent(ClanTowerManager.treasureClaim));
        _host.Reply(ClanTowerManager.chapterBattle, new { logs = Array.Empty<object>(), isWin = true });
        Assert.Equal(2, battles);
        var sent = _host.Sent(ClanTowerManager.treasureClaim);
        Assert.Equal(claims ? [$$"""{"campsite":"OLYMPUS","chapterIndex":{{completedBefore + 1}}}"""] : [], sent.Select(s => s.GetRawText()));
        if (!claims) return;
        _host.Reply(ClanTowerManager.treasureClaim, new { });
        // The reply is empty, so the reward is found from the claimed chapter. Chapter 10 gives
        // T10; chapter 5 is claimed as well but yields an empty list.
        Assert.Equal(completedBefore == 9 ? ["T10"] : [], tower.chapterTreasureReward.Select(r => r.asset_id));
        Assert.Equal(completedBefore + 1, tower._completedChapter!.chapterIndex);
    }

    [Fact]
    public void Trials_and_both_refreshes_replace_the_lobby_with_the_new_record()
    {
        var tower = Tower(1);
        var lobbies = new List<ClanTowerLobby?>();
        // The subscriber gets the current lobby at once, which is why "u" heads the list although
        // that reply came earlier.
        tower.lobbyResponse.Subscribe(lobbies.Add);
        // The trial puts the record directly in userRecord, while both refreshes wrap it in data.
        // None of the three names a campsite, so the new lobby has to keep the old one.
        _host.Reply(ClanTowerManager.trail, new { rewards = new { fixedRewards = Array.Empty<object>() }, userRecord = new { id = "after trial", trailRemainingCount = 2 } });
        _host.Reply(ClanTowerManager.trailRefresh, new { userRecord = new { data = new { id = "after refresh" } } });
        _host.Reply(ClanTowerManager.paidTrailRefresh, new { userRecord = new { data = new { id = "after paid refresh" } } });
        Assert.Equal(["u", "after trial", "after refresh", "after paid refresh"], lobbies.Select(l => l!.userData!.id));
        Assert.All(lobbies, l => Assert.Equal(Campsite.OLYMPUS, l!.campsite));
        Assert.False(tower.IsCurrStageFinish(false));
    }

    [Fact]
    public void A_story_is_reported_once_and_an_unknown_story_plays_nothing()
    {
        var records = _host.Get<UserAvgRecordManager>();
        records.Register();
        var avg = _host.Get<AVGManager>();
        Assert.False(avg.HasAVGSetting(""));
        Assert.False(avg.HasAVGSetting(null));
        var calls = 0;
        // For an unknown id neither callback runs, not even after the frames have passed; a caller
        // that waits for one of them would wait on.
        avg.PlayAVGById("nope", () => calls++, () => calls++);
        _host.Frames(2);
        Assert.Equal(0, calls);
        Assert.Empty(_host.Sent(UserAvgRecordManager.Read));
        // Two records of the same story: the later one wins.
        _host.Reply(UserAvgRecordManager.GetUserData, new { userRecord = new[] { new { id = "r1", avgId = "2" }, new { id = "r2", avgId = "2" } } });
        Assert.Equal("r2", records.recordDict["2"].id);
        // Story 2 has a record already, so it is not reported again, but both callbacks still run
        // once: 1 + 10 = 11. Story 3 has none, is reported, and accepts null callbacks.
        avg.PlayAVGById("2", () => calls++, () => calls += 10);
        avg.PlayAVGById("3", null, null);
        _host.Frames(2);
        Assert.Equal(11, calls);
        Assert.Equal(["3"], _host.Sent(UserAvgRecordManager.Read).Select(p => p.GetProperty("avgId").GetString()));
    }

    [Fact]
    public void A_mini_game_result_goes_with_its_option_data()
    {
        var games = _host.Get<UserMiniGameManager>();
        games.Register();
        var answers = 0;
        // The returned stream gives the answer to this request, so it is subscribed before the
        // reply is played. Null option data is sent as an explicit null.
        games.EmitActionFinish(2, 1234, null).Subscribe(_ => answers++);
        Assert.Equal("""{"gameType":2,"score":1234,"optionData":null}""", _host.Sent(UserMiniGameManager.ActionFinish).Single().GetRawText());
        _host.Reply(UserMiniGameManager.ActionFinish, new { rewards = Array.Empty<object>() });
        Assert.Equal(1, answers);
    }
}
