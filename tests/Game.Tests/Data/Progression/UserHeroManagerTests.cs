/*
 * Exercises UserHeroManager with a five-hero settings table, a pose table and a simulated server.
 * The constructor loads the tables, registers the formation, pose-skin and hero managers, and
 * delivers a starting roster that the tests build on or overwrite with pushes. The request tests
 * check what is sent, what is held back while another request is open, and when the roster
 * changes. The bond and pose tests combine the roster with data from the other managers: the
 * current team for bonds and the owned poses for unlocks.
 */
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Net;
using R3;

namespace Game.Tests.Data.Progression;

[Collection(CoreStatics.Name)]
public sealed class UserHeroManagerTests : IDisposable
{
    /// <summary>
    /// Hero 1202 has settings but is not in the starting roster, so it can be a bond owner who
    /// stands outside the team. Both pose rows apply to base rarity SR; one writes its requirement
    /// in lower case and the other holds a text that names no rarity.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        // camp OLYMPUS 0, THEBES 1, OCEAN 2, UNDERWORLD 3; class TANK 0, WARRIOR 1, RANGER 2, SUPPORT 3; gender M 0, F 1
        ["/ConfigData/HeroSettings.json"] = """
            [{"heroId":"1001","campsite":0,"heroType":0,"gender":0,"rarity":2},
             {"heroId":"1002","campsite":0,"heroType":1,"gender":1,"rarity":1},
             {"heroId":"1101","campsite":2,"heroType":2,"gender":1,"rarity":1},
             {"heroId":"1203","campsite":1,"heroType":3,"gender":0,"rarity":0},
             {"heroId":"1202","campsite":3,"heroType":0,"gender":1,"rarity":2}]
            """,
        ["/ConfigData/CharacterPoseUnlockSetting.json"] = """
            [{"characterType":0,"originRarity":"SR","poseId":2,"rarityRequirement":"ur","starRequirement":1,"awakeningRequirement":0},
             {"characterType":0,"originRarity":"SR","poseId":3,"rarityRequirement":"??","starRequirement":5,"awakeningRequirement":0}]
            """,
    };

    readonly PlayerDataHost _host = new(Tables);
    readonly UserHeroManager _heroes;

    /// <summary>
    /// The roster comes last because it is delivered as an event that the registered manager must
    /// hear. It includes 1203 with no star, a hero known but not activated, and a comma-joined id
    /// that the full list must drop.
    /// </summary>
    public UserHeroManagerTests()
    {
        _host.Table<HeroSettingManager>();
        _host.Table<CharacterPoseUnlockSettinggManager>();
        _host.Get<UserFormationManager>().Register();
        _host.Get<UserPoseSkinManager>().Register();
        _heroes = _host.Get<UserHeroManager>();
        _heroes.Register();
        _host.Receive(UserHeroManager.GetUserAllHeroEvent, new[]
        {
            Hero("1001", star: 3), Hero("1002", rarity: HeroRarity.SR, star: 3, awakening: 1), Hero("1101"), Hero("1203", star: 0), Hero("1001,1002"),
        });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Potentials are null unless given, so the starting heroes have no array at all and a
    /// potential reply has to create one.
    /// </summary>
    static object Hero(string id, HeroRarity rarity = HeroRarity.SSR, int star = 1, int awakening = 0, object[]? potentials = null) =>
        new { heroId = id, userId = PlayerDataHost.UserId, rarity = (int)rarity, star, awakening, grade = 1, heroPotential = potentials };

    /// <summary>
    /// The slot number travels in the field heroTalent.
    /// </summary>
    static object Potential(string heroId, int slot, string id) => new { userId = PlayerDataHost.UserId, heroId, heroTalent = slot, heroPotentialId = id };

    [Fact]
    public void The_full_list_leaves_out_comma_ids_while_a_push_keeps_them_and_takes_the_last_record_of_a_hero()
    {
        Assert.Equal(["1001", "1002", "1101", "1203"], _heroes.userHeroDic.Keys);
        Assert.True(_heroes.IsUserHeroUnlocked("1001"));
        Assert.False(_heroes.IsUserHeroUnlocked("1203")); // known, not activated
        Assert.False(_heroes.IsUserHeroUnlocked("9999"));

        var pushes = new List<Dictionary<string, UserHero>>();
        var single = 0;
        using var _1 = _heroes.onUserHeroUpdateList.Subscribe(pushes.Add);
        using var _2 = _heroes.userHeroUpdateSubject.Subscribe(_ => single++);
        // 1101 occurs twice and the record with 5 stars wins, yet the hero appears once in the
        // emission, at its first place. The comma id, dropped from a full list, is kept here.
        _host.Receive(UserHeroManager.UserHeroUpdateEvent, new[] { Hero("1101", star: 2), Hero("1001,1002"), Hero("1101", star: 5) });

        Assert.Equal(5, _heroes.GetUserHero("1101")!.star);
        Assert.NotNull(_heroes.GetUserHero("1001,1002"));
        Assert.Equal(["1101", "1001,1002"], Assert.Single(pushes).Keys);
        Assert.Same(_heroes.GetUserHero("1101"), pushes[0]["1101"]);
        // A push of a list is announced as one dictionary and not hero by hero.
        Assert.Equal(0, single);

        var list = _heroes.GetUserHeros(["1001", "9999", "1101"])!;
        // An unknown id leaves a null at its index, so the result lines up with the ids asked for.
        // Callers must expect null entries, and a null list when they ask for no ids.
        Assert.Equal(["1001", null, "1101"], list.Select(h => h?.heroId));
        Assert.Null(_heroes.GetUserHeros([]));
    }

    public enum Answer { Reply, Refusal, Silence }

    [Theory]
    [InlineData(Answer.Reply)]
    [InlineData(Answer.Refusal)]
    [InlineData(Answer.Silence)]
    public void One_blocking_request_is_in_flight_until_its_reply_its_refusal_or_its_time_out(Answer answer)
    {
        // The second call and the awakening call are dropped, not queued: the block is shared by
        // different kinds of request, and just the first rarity request is sent.
        _heroes.HeroRarityUp("1001");
        _heroes.HeroRarityUp("1001");
        _heroes.HeroAwakeUp("1001");
        Assert.Single(_host.Sent(UserHeroManager.RarityUpEvent));
        Assert.Empty(_host.Sent(UserHeroManager.AwakeningUpEvent));
        Assert.True(_heroes.apiBlock);
        _heroes.HeroSetPotential("1001", "p1"); // neither blocked nor blocking
        Assert.Single(_host.Sent(UserHeroManager.SetPotentialEvent));

        switch (answer)
        {
            case Answer.Reply: _host.Receive(UserHeroManager.RarityUpEvent, Hero("1001", HeroRarity.UR, star: 3)); break;
            case Answer.Refusal: _host.Refuse(UserHeroManager.RarityUpEvent, "not enough shards"); break;
            // Moves the host's clock past the default timeout. Without that way out, a lost reply
            // would block these requests for good.
            case Answer.Silence: _host.Host.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 1); break;
        }
        Assert.False(_heroes.apiBlock);
        // The rarity changes with the reply alone. Nothing is shown in advance, so a refusal or a
        // timeout has nothing to undo.
        Assert.Equal(answer == Answer.Reply ? HeroRarity.UR : HeroRarity.SSR, _heroes.GetUserHero("1001")!.rarity);
        // Proves that the block is really lifted: a second request now goes out after any of the
        // three outcomes.
        _heroes.HeroRarityUp("1001");
        Assert.Equal(2, _host.Sent(UserHeroManager.RarityUpEvent).Length);
    }

    [Fact]
    public void A_hero_is_activated_only_while_it_has_no_star()
    {
        var activated = new List<string>();
        using var _ = _heroes.activateHeroSubject.Subscribe(activated.Add);
        // 1001 already has 3 stars and 9999 is not in the roster, so neither call sends anything.
        _heroes.HeroActivateHero("1001");
        _heroes.HeroActivateHero("9999");
        Assert.Empty(_host.Sent(UserHeroManager.ActivateHeroEvent));

        _heroes.HeroActivateHero("1203");
        Assert.Equal("""{"heroId":"1203"}""", _host.Sent(UserHeroManager.ActivateHeroEvent).Single().GetRawText());
        // The reply both stores the hero with its first star, which makes it count as unlocked,
        // and announces its id.
        _host.Receive(UserHeroManager.ActivateHeroEvent, Hero("1203", HeroRarity.R, star: 1));
        Assert.Equal(["1203"], activated);
        Assert.True(_heroes.IsUserHeroUnlocked("1203"));
    }

    [Fact]
    public void A_potential_reply_replaces_the_last_entry_of_its_slot()
    {
        // Slot 1 is filled twice, by "a" and "c", to show which entry a reply replaces. "d" takes
        // the place of "c", while "a" and the order of the array stay.
        _host.Receive(UserHeroManager.UserHeroUpdateEvent, new[]
        {
            Hero("1101", potentials: [Potential("1101", 1, "a"), Potential("1101", 2, "b"), Potential("1101", 1, "c")]),
        });
        var powerChanges = 0;
        using var _ = _host.Get<TotlePowerManager>().powerChange.Subscribe(_ => powerChanges++);
        _host.Receive(UserHeroManager.SetPotentialEvent, Potential("1101", 1, "d"));
        _host.Receive(UserHeroManager.SetPotentialEvent, Potential("9999", 1, "e")); // not in the roster
        _host.Receive(UserHeroManager.SetPotentialEvent, Potential("1001", 3, "f")); // no potentials yet

        Assert.Equal(["a", "b", "d"], _heroes.GetUserHero("1101")!.heroPotential!.Select(p => p.heroPotentialId));
        Assert.Equal(["f"], _heroes.GetUserHero("1001")!.heroPotential!.Select(p => p.heroPotentialId));
        // Three replies but two notifications: the one for 9999 finds no hero and changes nothing.
        Assert.Equal(2, powerChanges);
        // The lookup by slot also yields the last entry of slot 1. Had the reply replaced "a"
        // instead, this would still give "c".
        Assert.Equal("d", Game.Ui.Common.HeroUtility.GetHeroPotentialRecord(_heroes.GetUserHero("1101"))[1].heroPotentialId);
    }

    /// <summary>
    /// The team is 1001, 1002, 1101 and 1203, and the value is a minimum count, or a hero id for
    /// HERO. For owner 1001, OLYMPUS counts just 1002, which is short of 2; DIFF_CAMPSITE finds
    /// 1101 and 1203; DIFF_HERO_TYPE finds the warrior, the ranger and the support; TANK finds
    /// none, as 1001 is the team's sole tank. For owner 1002, M finds 1001 and 1203.
    /// </summary>
    [Theory]
    [InlineData("1202", HeroKizunaType.OLYMPUS, "2", true)] // whatever the owner's camp
    [InlineData("1001", HeroKizunaType.OLYMPUS, "2", false)] // the owner does not count
    [InlineData("1001", HeroKizunaType.OCEAN, "1", true)] // matched by name: bond kind 3, camp 2
    [InlineData("1001", HeroKizunaType.HERO, "1203", true)]
    [InlineData("1001", HeroKizunaType.HERO, "1202", false)]
    [InlineData("1001", HeroKizunaType.DIFF_CAMPSITE, "2", true)]
    [InlineData("1001", HeroKizunaType.TANK, "1", false)]
    [InlineData("1002", HeroKizunaType.M, "2", true)]
    [InlineData("1001", HeroKizunaType.DIFF_HERO_TYPE, "3", true)]
    public void Special_bonds_count_the_positions_of_the_current_team(string owner, HeroKizunaType kind, string value, bool active)
    {
        _host.Receive(UserFormationManager.GetUserAllFormationEvent, new[]
        {
            new
            {
                // The fifth position has an empty hero id, so the count also has to cope with a
                // free place.
                formationType = 0, teamId = 0,
                formationPosition = new[] { "1001", "1002", "1101", "1203", "" }.Select((h, i) => new { heroId = h, formationGradeId = i + 1, positionType = i }).ToArray(),
            },
        });
        Assert.Equal(active, _heroes.GetSpKizunaActive(kind, value, owner));
    }

    /// <summary>
    /// 1002 has base rarity SR, so both table rows apply to it. Pose 2 needs UR and 1 star: an
    /// awakened SR passes, and the same hero without awakening fails. Pose 3 fails on 3 stars
    /// alone, because its rarity requirement is read as R.
    /// </summary>
    [Theory]
    [InlineData("1002", 2, 1, 3, true)] // base SR, awakened: counts as UR ("ur" read whatever its case)
    [InlineData("1002", 2, 0, 3, false)]
    [InlineData("1002", 3, 1, 3, false)] // an unreadable rarity asks for R, but 5 stars
    [InlineData("1002", 3, 1, 5, true)]
    [InlineData("1002", 4, 1, 5, false)] // no row
    [InlineData("9999", 2, 1, 5, false)] // no hero
    public void Pose_unlocks_follow_the_table_row_of_the_base_rarity(string heroId, int pose, int awakening, int star, bool can)
    {
        _host.Receive(UserHeroManager.UserHeroUpdateEvent, new[] { Hero("1002", HeroRarity.SR, star, awakening) });
        Assert.Equal(can, _heroes.CanUnlockPose(heroId, pose));
    }

    [Fact]
    public void An_owned_pose_cannot_be_unlocked_again()
    {
        _host.Receive(UserPoseSkinManager.GetRecordEvent, new[]
        {
            new { characterId = "1002", poseId = 2, skinId = "0", obtained = true },
            new { characterId = "1002", poseId = 3, skinId = "0", obtained = false },
        });
        Assert.True(_heroes.OwnedPose("1002", 2));
        Assert.False(_heroes.OwnedPose("1002", 3));
        // The starting 1002 is an awakened SR with 3 stars and would meet the row for pose 2, so
        // ownership alone makes this false.
        Assert.False(_heroes.CanUnlockPose("1002", 2));
    }

    [Fact]
    public void A_new_hero_icon_is_one_missing_from_the_seen_list()
    {
        var accounts = _host.Get<GameAccountManager>();
        Assert.True(_heroes.CheckNewHeroIcon());
        // Every hero in the roster has to be marked as seen. The comma id needs no mark, since the
        // full list never stored it.
        foreach (var id in new[] { "1001", "1002", "1101", "1203" }) accounts.SaveSeenIcon(id);
        Assert.False(_heroes.CheckNewHeroIcon());
    }
}
