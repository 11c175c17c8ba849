/*
 * Checks the hero, formation, gear, soul, monster god, title and pose records: their JSON form,
 * and the small amount of logic they carry. Shared samples are built up in layers, with Grade and
 * SoulSlot inserted into Position and six positions joined into Formation. Besides round trips,
 * the tests cover lookups, derived values such as awakened rarity and soul type index, copy
 * constructors and the sort order of souls. The nested SoulNames class stands apart because
 * display names depend on localized texts, which it loads before and releases after its test.
 */
using Game.Battle;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Tests.Core;

namespace Game.Tests.Net.Records;

public class HeroRecordsTests
{
    /// <summary>
    /// The gear names its position as text ("FRONT_LEFT"), whereas the formation positions below
    /// use a number. The gear type 2 is asserted later as GLOVES.
    /// </summary>
    const string Grade = """
        {"formationGradeId":3,"heroTalent":2,"heroLevel":40,"heroLevelExp":120,"userGears":[
          {"id":"g1","userGearId":"ug1","userId":"S1000001","formationGradeId":3,"positionType":"FRONT_LEFT","gearType":2,
           "levelRank":1,"rarityRank":2,"valueRank":3,"valueExp":4,"upgradeRank":5,"qualityRank":6,"createTime":"2023-05-11T08:25:18.464Z"}]}
        """;

    /// <summary>
    /// The second soul is null and the third an empty string; both spellings of an empty place must
    /// be kept apart.
    /// </summary>
    const string SoulSlot = """
        {"soulSlotId":"ss1","userId":"S1000001","userFormationPositionId":"p1","p1UserSoulId":"s1","p2UserSoulId":null,"p3UserSoulId":"","p4UserSoulId":"s4","createTime":"2023-05-11T08:25:18.464Z"}
        """;

    /// <summary>
    /// Builds one position. A null hero id is written as bare null and any other id in quotes, so
    /// "" and null give different JSON. The type number serves as both grade id and position type,
    /// so it has to be a valid position. The conditional needs its parentheses, since a bare colon
    /// inside an insertion would start a format.
    /// </summary>
    static string Position(string id, string? heroId, int type) =>
        $$"""{"id":"{{id}}","heroId":{{(heroId == null ? "null" : $"\"{heroId}\"")}},"userId":"S1000001","formationGradeId":{{type}},"positionType":{{type}},"positionGrade":{{Grade}},"userSoulSlot":{{SoulSlot}}}""";

    /// <summary>
    /// Six positions, of which p1 has an empty hero id and p3 a null one. That leaves four heroes,
    /// the count that the formation test expects.
    /// </summary>
    static readonly string Formation =
        $$"""{"id":"f1","userId":"S1000001","formationType":0,"name":"main","Param1":"","Param2":null,"Param3":"x","teamId":1,"formationPosition":[{{string.Join(",",
            Position("p0", "10001", 0), Position("p1", "", 1), Position("p2", "10003", 2),
            Position("p3", null, 3), Position("p4", "10005", 4), Position("p5", "10006", 5))}}]}""";

    [Fact]
    public void Formation_round_trips_and_answers_its_lookups()
    {
        var formation = Wire.RoundTrip<UserFormation>(Formation);
        // Six positions less the empty and the null hero give 4, so the count is of heroes placed
        // and not of array entries.
        Assert.Equal(4, formation.teamMemberCount);
        // The lookup has two overloads, by position type and by position id. BACK_CENTRE finds the
        // entry with type number 4, and "p2" finds the one holding hero 10003; no match gives
        // null.
        Assert.Equal("p4", formation.GetFormationPosition(FormationPositionType.BACK_CENTRE)!.id);
        Assert.Equal("10003", formation.GetFormationPosition("p2")!.heroId);
        Assert.Null(formation.GetFormationPosition(FormationPositionType.NONE));
        Assert.Null(formation.GetFormationPosition("nope"));
        Assert.Equal(GearType.GLOVES, formation.formationPosition![0].positionGrade!.userGears![0].gearType);
        // A new formation, with no positions loaded yet, answers 0 and null instead of throwing.
        Assert.Equal(0, new UserFormation().teamMemberCount);
        Assert.Null(new UserFormation().GetFormationPosition("p0"));
    }

    /// <summary>
    /// The index runs opposite to the usual reading order: BACK_RIGHT is 0, FRONT_CENTRE is 4 and
    /// FRONT_LEFT is 5.
    /// </summary>
    [Theory]
    [InlineData(FormationPositionType.BACK_RIGHT, 0)]
    [InlineData(FormationPositionType.FRONT_CENTRE, 4)]
    [InlineData(FormationPositionType.FRONT_LEFT, 5)]
    public void Position_index_counts_from_the_back_right(FormationPositionType type, int index)
    {
        Assert.Equal(index, new UserFormationPosition { positionType = type }.positionIndex);
    }

    [Fact]
    public void Hero_round_trips_and_reports_awakened_rarity()
    {
        // The key fomationPosition is spelled this way in the JSON, and the record has to match
        // it. Might is 1.5, so it cannot be an integer field.
        var hero = Wire.RoundTrip<UserHero>($$"""
            {"id":"h1","userId":"S1000001","heroId":"10001","rarity":1,"grade":2,"star":5,"skinId":"sk1","itemValue":10,"might":1.5,"awakening":0,
             "heroPotential":[{"userId":"S1000001","heroId":"10001","heroTalent":3,"heroPotentialId":"hp1"}],
             "fomationPosition":[{{Position("p0", "10001", 0)}}]}
            """);
        Assert.Equal(HeroRarity.SR, hero.heroRarity);
        // The rarity is worked out when it is read, not when the hero is decoded: raising
        // awakening from 0 to 1 on the same object turns SR into UR.
        hero.awakening = 1;
        Assert.Equal(HeroRarity.UR, hero.heroRarity);
    }

    /// <summary>
    /// A battle log entry has no database id and no grade, so these keep their defaults, null and
    /// 0, and must not be relied on for a hero made this way. The cast on null is there because a
    /// bare null has no type inside a tuple.
    /// </summary>
    [Fact]
    public void Hero_from_battle_info_copies_only_what_the_log_knows()
    {
        var hero = new UserHero(new BattleHeroInfo { heroId = "10002", rarity = HeroRarity.SSR, star = 6, skinId = "s", name = "n", camp = Campsite.OCEAN });
        Assert.Equal(("10002", HeroRarity.SSR, 6, "s", null as string, 0), (hero.heroId, hero.rarity, hero.star, hero.skinId, hero.id, hero.grade));
    }

    /// <summary>
    /// The copy gets an array of its own, but the statModify objects in it are those of the source.
    /// Writing 99 through the copy therefore changes the original soul too, and code that edits a
    /// copied soul has to replace statModify instead of writing into it.
    /// </summary>
    [Fact]
    public void Soul_copy_shares_its_random_effects()
    {
        var soul = Wire.RoundTrip<UserSoul>("""
            {"userSoulId":"s1","soulPosition":1,"typeId":"1","rank":5,"level":3,"exp":10,"createTime":"2023-05-11T08:25:18.464Z",
             "soulRandomEffects":[{"rank":2,"statModify":{"statType":4,"multiplier":0,"value":12.5,"extraValue":0}}],"isLocked":true}
            """);
        Assert.Equal(0, soul.typeIndex);
        var copy = new UserSoul(soul);
        Assert.NotSame(soul.soulRandomEffects, copy.soulRandomEffects);
        copy.soulRandomEffects![0].statModify!.value = 99;
        Assert.Equal(99, soul.soulRandomEffects![0].statModify!.value);
        // Copying a single effect passes on the same statModify reference, the same sharing as in
        // the copy of a whole soul.
        Assert.Same(soul.soulRandomEffects[0].statModify, new UserSoulRandomEffect(soul.soulRandomEffects[0]).statModify);
    }

    /// <summary>
    /// The index is the number in the type id less one, so "1" gives 0 and "12" gives 11. Text that
    /// is no number, and null, give -1, which must be ruled out before it is used as an array
    /// index.
    /// </summary>
    [Theory]
    [InlineData("1", 0)]
    [InlineData("12", 11)]
    [InlineData("x", -1)]
    [InlineData(null, -1)]
    public void Soul_type_index(string? typeId, int index) => Assert.Equal(index, new UserSoul { typeId = typeId }.typeIndex);

    /// <summary>
    /// Builds a soul with equal defaults for all sort keys, so that a pair in the table below
    /// differs only in the arguments it names.
    /// </summary>
    static UserSoul Soul(string type, int rank = 1, int exp = 0, SoulPositionType pos = SoulPositionType.p1, string id = "a", int level = 1) =>
        new() { typeId = type, rank = rank, exp = exp, soulPosition = pos, userSoulId = id, level = level };

    /// <summary>
    /// In each row the first soul must sort before the second. In the last row rank, experience and
    /// position are equal, so the soul id decides.
    /// </summary>
    public static TheoryData<UserSoul, UserSoul> SoulOrder => new()
    {
        { Soul("12"), Soul("3") },                               // type texts, not numbers
        { Soul("3", rank: 5), Soul("3", rank: 3) },              // higher rank first
        { Soul("3", exp: 9), Soul("3", exp: 2) },                // more experience first
        { Soul("3", pos: SoulPositionType.p1), Soul("3", pos: SoulPositionType.p3) },
        { Soul("3", id: "a", level: 1), Soul("3", id: "b", level: 9) }, // level takes no part
    };

    [Theory]
    [MemberData(nameof(SoulOrder))]
    public void Soul_sort_order(UserSoul first, UserSoul second)
    {
        // Both directions and a soul against itself are checked, because sorting needs a
        // comparison that changes sign when its arguments are swapped and gives zero for equal
        // items.
        Assert.True(UserSoul.Compare(first, second) < 0);
        Assert.True(UserSoul.Compare(second, first) > 0);
        Assert.Equal(0, UserSoul.Compare(first, first));
    }

    [Fact]
    public void Monster_god_records_round_trip()
    {
        Wire.RoundTrip<MonsterGodTalentUpData>("""
            {"userMonsterGod":{"monsterGodId":"mg1","rarity":7,"star":2,"talentGrade":1,"initialTalentValue":3,"intermediateTalentValue":4,"advancedTalentValue":5,"shards":6}}
            """);
        // The upgrade query gives rarities as names, "SSR" and "SSR1", while the owned monster god
        // above carries its rarity as a number.
        Wire.RoundTrip<EnhancementMonsterGodQuery>("""
            {"monsterGodId":"mg1","originalRarity":"SSR","targetRarity":"SSR1","star":1,"costs":[{"assetType":"GOD_SHARD","assetId":"mg1","amount":30}]}
            """);
        Wire.RoundTrip<UserMonsterGodOnTalentLevelUpQuery>("""{"monsterGodId":"mg1","talentType":"initial","currentLevel":1,"desiredLevel":3,"costs":[]}""");
        Wire.RoundTrip<UserMonsterGodProfile>("""{"formationId":"f1","slot1":"mg1","slot2":null,"slot3":""}""");
        Wire.RoundTrip<UserMonsterGodResonanceProfileData>("""{"userMonsterGodResonanceProfile":{"activatedResonance":["r1","r2"]}}""");
        Wire.RoundTrip<UserMonsterGodResonanceProfileQuery>("""{"resonanceSettingId":"r1"}""");
    }

    [Fact]
    public void Formation_replies_round_trip()
    {
        Wire.RoundTrip<FormationLevelUpResponse>("""{"formationGradeId":1,"heroTalent":2,"heroLevel":3,"heroLevelExp":4}""");
        // The position type of -1 must be accepted here, outside the 0 to 5 used by the formation
        // sample.
        Wire.RoundTrip<FormationPositionResponse>($$"""
            {"id":"p1","userId":"u","formationType":6,"teamId":2,"heroId":"10001","positionType":-1,"formationGradeId":3,"userSoulSlot":{{SoulSlot}},"positionGrade":{{Grade}}}
            """);
        Wire.RoundTrip<FormationSwapGradePositionResponse>("""{"teamId":1,"formationType":1,"positionType":5,"formationGradeId":9}""");
        // A new grade starts with an empty gear list, not null, so it can be looped over at once.
        Assert.Empty(new UserFormationPositionGrade().userGears!);
    }

    /// <summary>
    /// Comparing the encoded texts covers every field that is written, so a field forgotten in the
    /// copy constructor shows up as a difference. The six numbers in a row run from 1 to 6, which
    /// also reveals two of them being swapped.
    /// </summary>
    [Fact]
    public void Gear_copy_is_field_by_field()
    {
        var gear = new UserGear("g", "ug", "u", 1, "BACK_LEFT", GearType.BOOTS, 1, 2, 3, 4, 5, 6, new DateTime(2023, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(WireJson.Encode(gear), WireJson.Encode(new UserGear(gear)));
    }

    [Fact]
    public void Gallery_title_pose_and_visit_records_round_trip()
    {
        Wire.RoundTrip<UserHeroGalleryResponse>("""{"records":[{"heroId":"10001","level":2}]}""");
        Assert.Equal("""{"heroId":"10001","level":3}""", WireJson.Encode(new UserHeroGalleryParam("10001", 3)));
        Wire.RoundTrip<UserTitleRecord>("""{"titleRank":3,"titleAbilityPoint":5,"titleAbilities":[{"titleAbilityName":"t1","level":2}]}""");
        Wire.RoundTrip<TacticSkillUpgradeResponse>("""{"titleAbilityPoint":4,"titleAbility":{"titleAbilityName":"t1","level":3}}""");
        // The rows of the tactic setting are kept as raw JSON elements. Fields the client has no
        // type for, such as x in the sample, survive, and values are read by name with
        // GetProperty.
        var tactic = Wire.RoundTrip<TacticSettingResponse>("""{"version":"v2","setting":[{"groupId":"g1","x":[1]}],"skillSetting":[]}""");
        Assert.Equal("g1", tactic.setting![0].GetProperty("groupId").GetString());
        Assert.Equal("""{"titleRank":4}""", WireJson.Encode(new PromoteParam(4)));
        Assert.Equal("""{"groupIds":["a","b"]}""", WireJson.Encode(new ResetParam(["a", "b"])));
        Assert.Equal("""{"titleAbilityName":"s","groupId":"g","level":2}""", WireJson.Encode(new UpgradeSkillParam("s", "g", 2)));
        Wire.RoundTrip<PoseSkinUserRecord>("""{"characterId":"10001","poseId":2,"skinId":"sk","obtained":true}""");
        Wire.RoundTrip<PoseUnlockSkinQuery>("""{"characterId":"mg1","skinId":"sk","characterType":1}""");
        Wire.RoundTrip<PoseSkinPlayerDataList>("""{"datas":[{"poseSkinType":0,"skinId":"sk","heroId":"10001","monsterId":null,"pose":1}]}""");
        // The list starts empty instead of null on a new object.
        Assert.Empty(new PoseSkinPlayerDataList().datas!);
        // The key vistedList is spelled this way on the wire, so renaming the member would lose
        // the visited heroes.
        Wire.RoundTrip<UserVisitRecord>("""{"id":"v","userId":"u","visitCount":2,"visitResetTime":"2023-05-11T21:00:00.000Z","vistedList":["10001"]}""");
        Assert.Equal("""{"heroId":"10001"}""", WireJson.Encode(new VisitHeroParam("10001")));
    }

    /// <summary>
    /// The kind is sent as text, and for MONSTERGOD that text is "GOD", not the enum name, so the
    /// default enum to string conversion would not do. The skin unlock query in the test above
    /// sends its characterType as a number instead.
    /// </summary>
    [Theory]
    [InlineData(PoseSkinType.HERO, "HERO")]
    [InlineData(PoseSkinType.MONSTERGOD, "GOD")]
    public void Pose_unlock_names_the_character_kind(PoseSkinType type, string kind)
    {
        Assert.Equal($$"""{"characterId":"c1","poseId":2,"characterType":"{{kind}}"}""", WireJson.Encode(new PoseUnlockPoseQuery("c1", 2, type)));
    }

    /// <summary>
    /// The display name takes no texts as an argument, so it reads them from shared static state.
    /// Joining the collection keeps this class from running in parallel with other tests of the
    /// same collection, which could otherwise swap the texts midway.
    /// </summary>
    [Collection(CoreStatics.Name)]
    public class SoulNames : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance for each test, so the texts are loaded just before it and
        /// released by Dispose after it. In the format row {0} takes the type text and {1} the
        /// position text.
        /// </summary>
        readonly LocalizationScope _texts = new("""
            key,cn
            SoulName_Format,{0}之{1}
            SoulName_Type_3,烈焰
            SoulName_Position_p2,二號位
            """);

        public void Dispose() => _texts.Dispose();

        [Fact]
        public void Display_name_joins_the_type_and_position_texts()
        {
            Assert.Equal("烈焰之二號位", new UserSoul { typeId = "3", soulPosition = SoulPositionType.p2 }.displayname);
            // Type 9 and the default position have no row in the texts, and a missing text falls
            // back to its key. The position that was never set asks for the key ending in Any.
            Assert.Equal("SoulName_Type_9之SoulName_Position_Any", new UserSoul { typeId = "9" }.displayname);
        }
    }
}
