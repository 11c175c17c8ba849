/*
 * Checks the JSON form of the quest, event, login, shop, payment, battle pass, gacha and tutorial
 * records against literal samples. A sample of a server reply goes through Wire.RoundTrip, which
 * hands back the decoded record so that single values can be asserted after it. A request
 * parameter is built in code, encoded with WireJson.Encode and compared with the exact text, so
 * field names, their order and the form of enum values all count. The tests share no state and can
 * run in any order.
 */
using Game.Data.Progression;
using Game.Net.Records;
using BattlePassType = Game.Settings.BattlePassType;
using PackageType = Game.Settings.PackageType;
using QuestUnlockParam = Game.Settings.QuestUnlockParam;

namespace Game.Tests.Net.Records;

public class EconomyRecordsTests
{
    [Fact]
    public void Quest_and_achievement_records_round_trip()
    {
        Wire.RoundTrip<DailyQuestResponse>("""
            {"dailyQuestList":[{"questId":"dq1","count":3,"isClaimed":false,"orderId":1}],"dailyActivePointRecord":{"activityPoint":40}}
            """);
        // An empty list is a valid reply of its own and has to survive as a list.
        Wire.RoundTrip<WeeklyQuestResponse>("""{"weeklyQuestList":[]}""");
        Wire.RoundTrip<AchievementResponse>("""{"achievementList":[{"achievementId":"a1","isClaimed":true}]}""");
        // The count of 5000000000 is above the int limit of 2147483647, so the field must stay a
        // long. The two text parameters beside it hold null and an empty string, two values that
        // must not be merged.
        var history = Wire.RoundTrip<AchievementHistoryResponse>("""
            {"userHistory":[{"gameSystemKey":"Hero","param1":"1","param2":null,"param3":"","param4":"x","count":5000000000}],
             "userHeroHistory":[{"heroId":"10001","maxStar":6,"maxMight":100,"rarity":3,"maxAwakening":1}]}
            """);
        Assert.Equal(5_000_000_000L, history.userHistory![0].count);
        Wire.RoundTrip<QuestUnlockParam>("""{"BattleId":"H3-5","UserLv":10,"CreateUserDay":2,"IsJoinGuild":true,"TowerFloor":0}""");
        // Nothing to claim still writes the field, as an empty array and not as null or a missing
        // key.
        Assert.Equal("""{"questIdList":[]}""", WireJson.Encode(new ClaimAllQuestParam { questIdList = [] }));
    }

    /// <summary>
    /// The start and end times stay text in the record, and the two AsDateTime properties parse
    /// that text when asked. That is why a section with an unreadable time can still be
    /// round-tripped.
    /// </summary>
    [Fact]
    public void Welfare_sections_parse_their_times_with_the_invariant_culture()
    {
        var data = Wire.RoundTrip<DailyAPBonusDataResponse>("""
            {"deliverSections":[{"startTime":"2023-05-11T04:00:00.000Z","endTime":"2023-05-11T06:00:00Z","isDelivered":false},
                                {"startTime":"noon","endTime":null,"isDelivered":true}]}
            """);
        // DateTime equality compares ticks and ignores Kind, so what these two lines pin is the
        // clock time in UTC: a parser that shifted 04:00Z to local time would fail wherever the
        // offset is not zero. The start has milliseconds and the end has none, and both forms must
        // parse.
        Assert.Equal(new DateTime(2023, 5, 11, 4, 0, 0, DateTimeKind.Utc), data.deliverSections![0].StartAsDateTime);
        Assert.Equal(new DateTime(2023, 5, 11, 6, 0, 0, DateTimeKind.Utc), data.deliverSections[0].EndAsDateTime);
        // Text that is no time ("noon") and a null both give null instead of an exception, so
        // callers have to handle a missing time.
        Assert.Null(data.deliverSections[1].StartAsDateTime);
        Assert.Null(data.deliverSections[1].EndAsDateTime);
        // Asset types travel as names in the daily bonus samples ("GEM", "USER_ENERGY"), while the
        // login and gacha samples carry numbers. The two forms belong to different records and are
        // not interchangeable.
        Wire.RoundTrip<ClaimDailyBonusData>("""{"sectionIndex":1,"costs":[{"assetType":"GEM","assetId":"","amount":20}]}""");
        Wire.RoundTrip<DailyAPBonusResponse>("""{"rewards":[{"assetType":"USER_ENERGY","assetId":"","amount":60}]}""");
    }

    [Fact]
    public void Event_records_round_trip()
    {
        Wire.RoundTrip<NewbieQuestEventResponse>("""
            {"userEventRecord":{"eventId":"e1","startTime":"2023-05-01T00:00:00.000Z","endTime":"2023-05-08T00:00:00.000Z"},
             "userQuestRecord":[{"eventId":"e1","questId":"q1","orgCount":2,"isClaim":false,"endTime":"2023-05-08T00:00:00.000Z"}],
             "userPointRecord":{"eventId":"e1","point":30,"claimedTarget":["10"]}}
            """);
        // Of the four mission lists one is filled, two are empty and one is null, so both ways of
        // saying "no missions" are read by the same record.
        var ur = Wire.RoundTrip<UR_Temp_Data>("""
            {"urEventData":[{"id":"u1","eventTitle":"t","missionPointStep":[{"point":10}],"missionStepProgress":2,
              "missionList_1":[{"id":1,"content":"c","rewards":[{"asset_type":6,"asset_id":"10001","amount":1}],"isClaimed":false}],
              "missionList_2":[],"missionList_3":null,"missionList_4":[]}]}
            """);
        // The 6 under the snake case key asset_type has to arrive as the enum member HERO, which
        // ties the number to the name.
        Assert.Equal(AssetType.HERO, ur.urEventData![0].missionList_1![0].rewards![0].asset_type);
        Wire.RoundTrip<UrEventRecord>("""
            {"userQuestRecord":[{"id":"r","userId":"u","eventId":"e","questId":"q","isClaimed":true,"lastUpdate":"2023-05-01T00:00:00.000Z","createTime":"2023-05-01T00:00:00.000Z"}],"userPointRecord":[]}
            """);
        Wire.RoundTrip<UrEventClaimReward>("""{"rewardList":[{"assetType":10,"assetId":"1001","amountType":1,"amount":2,"minAmount":1,"maxAmount":3}]}""");
        // This parameter record is round-tripped like a reply, so it has to be decodable as well
        // as encodable.
        Wire.RoundTrip<UrEventClaimPointRewardParam>("""{"eventId":"e","targetPoint":40}""");
        Wire.RoundTrip<SkinEventResponse>("""
            {"userRecord":{"id":"s","userId":"u","expiryTime":"2023-06-01T00:00:00.000Z","process":3,"claimRecord":[1,2],"sentMail":false},"rewards":[]}
            """);
        // The constructor argument must come out under the name rewardId, with nothing else
        // written.
        Assert.Equal("""{"rewardId":2}""", WireJson.Encode(new SkinEventClaimParam(2)));
    }

    [Fact]
    public void Login_check_in_and_item_use_records_round_trip()
    {
        Wire.RoundTrip<LoginRewardTodayReward>("""{"month":5,"day":11,"rewards":[{"assetType":1,"assetId":"","amount":1000}]}""");
        Wire.RoundTrip<LoginRewardTakenRecords>("""{"records":[{"month":5,"day":10}]}""");
        // Month comes before day, as in the constructor; swapping the two would still compile,
        // since both are numbers, but would fail here.
        Assert.Equal("""{"month":5,"day":11}""", WireJson.Encode(new DayParam(5, 11)));
        // The key is spelled requriedGem both here and in the reward data sample on the next line.
        // Correcting the spelling on the record changes the JSON key and breaks this exact
        // comparison.
        Assert.Equal("""{"day":3,"requriedGem":50}""", WireJson.Encode(new CheckInTodayRewardParam(3, 50)));
        Wire.RoundTrip<CheckInRewardData>("""{"day":3,"requriedGem":50,"rewards":[]}""");
        Wire.RoundTrip<CheckInTakenRecords>("""{"records":[{"day":1},{"day":2}]}""");
        // Two different asset types stand in one list; the first, 28, must map to RED_POCKET.
        var popup = Wire.RoundTrip<UseItemRewardPopup>("""{"itemId":"2001","rewardList":[{"assetType":28,"assetId":"rp","amount":1},{"assetType":3,"assetId":"","amount":30}]}""");
        Assert.Equal(AssetType.RED_POCKET, popup.rewardList![0].assetType);
    }

    [Fact]
    public void Shop_and_payment_records_keep_plain_number_times()
    {
        // These times are plain numbers, not date texts. 1683763200123 does not fit an int, and
        // its last three digits must survive, so the value may not be cut down to whole thousands
        // on the way.
        var mall = Wire.RoundTrip<UserMallPackageRecord>("""
            {"id":"m","userId":"u","packageId":101,"packageType":3,"purchaseCount":1,"lastResetTime":1683763200000,"purchaseLimit":5,"purchaseTime":1683763200123,"expiryTime":0,"purchaseTotal":9}
            """);
        // An expiry of 0 stays the number 0 and does not turn into null or a date. The package
        // type 3 must read as Trigger.
        Assert.Equal((PackageType.Trigger, 0L), (mall.packageType, mall.expiryTime));
        // One shop record does use a date text, for lastUpdate, so the time format has to be
        // chosen per field and not for the whole family.
        Wire.RoundTrip<UserEnergyPurchaseRecord>("""{"id":"e","userId":"u","gameSystem":31,"purchaseCount":2,"lastUpdate":"2023-05-11T00:00:00.000Z"}""");
        Wire.RoundTrip<TriggerOnceCountingRecord>("""{"id":"t","userId":"u","triggerId":3,"count":1,"nextResetTime":1683763200000}""");
        // The payment state arrives as a number, and 4 must mean Success. The expiry is a date
        // text here, unlike the numeric expiryTime of the mall package above.
        var payment = Wire.RoundTrip<PaymentTransactionRecord>("""
            {"userId":"u","serverPrefix":"S1","orderId":"o1","transactionId":"tx","info":{"productId":"p1","productType":"gem"},"state":4,"expiryTime":"2023-05-11T09:00:00.000Z"}
            """);
        Assert.Equal(PaymentState.Success, payment.state);
        Assert.Equal("""{"orderId":"o1"}""", WireJson.Encode(new ClaimPaymentParam("o1")));
        Wire.RoundTrip<ClaimPaymentTransactionResult>("""{"rewards":[{"assetType":0,"assetId":"","amount":60}]}""");
    }

    /// <summary>
    /// The pass type has two forms on the wire: parameters write the enum name, as in "Tower", and
    /// the records read back hold a number, as in 2. A single converter put on the enum for both
    /// directions would break one half of this test.
    /// </summary>
    [Fact]
    public void Battle_pass_parameters_carry_the_pass_name_and_server_records_its_number()
    {
        Assert.Equal("""{"passType":"Tower","grade":3,"level":10}""", WireJson.Encode(new BattlePassClaimPassRewardParam(BattlePassType.Tower, 3, 10)));
        Assert.Equal("""{"passType":"HardBattle","grade":1}""", WireJson.Encode(new BattlePassGetRecordParam(BattlePassType.HardBattle, 1)));
        Assert.Equal("""{"passType":"NormalBattle","settingId":"b1"}""", WireJson.Encode(new BattlePassClaimBenefitRewardParam(BattlePassType.NormalBattle, "b1")));
        Assert.Equal("""{"passType":"Tower"}""", WireJson.Encode(new BattlePassGetBenefitStatusParam(BattlePassType.Tower)));

        var record = Wire.RoundTrip<BattlePassUserRecord>("""
            {"userId":"u","passType":2,"grade":3,"purchased":true,"basicRewardClaimed":[1,2],"unlockRewardClaimed":[],"isUpdateRecord":false}
            """);
        // The 2 in the sample and the "Tower" written by the parameters above must be the same
        // enum member.
        Assert.Equal(BattlePassType.Tower, record.passType);
        Wire.RoundTrip<BattlePassBenefitStatus>("""{"passType":1,"purchaseCount":2,"claimed":[1]}""");
        Wire.RoundTrip<BattlePassClaimBenefitReward>("""{"passType":0,"claimedSetting":"b1"}""");
        // A reply without any field set encodes to an empty object, so no null keys may appear in
        // it.
        Assert.Equal("{}", WireJson.Encode(new BattlePassClaimRewardResponse()));
    }

    [Fact]
    public void Gacha_wish_and_tutorial_records_round_trip()
    {
        // The gacha record and the track record are separate objects in one reply, each with its
        // own id.
        Wire.RoundTrip<UserGachaRecord>("""
            {"record":{"id":"r","userId":"u","gachaId":"g1","gachaCount":10,"jackpotStep":2,"obtainedWishRewardIds":[],"wishRewardIds":["w1"],"wishResetTime":"2023-05-12T21:00:00.000Z","gachaTime":"2023-05-11T08:00:00.000Z"},
             "trackRecord":{"id":"t","userId":"u","trackId":"tr","point":30,"rewardStep":1}}
            """);
        // Empty bonus rewards and null automatic rewards stand side by side, so code that reads a
        // draw has to expect both.
        Wire.RoundTrip<GachaDraw>("""
            {"gachaRewards":[{"assetType":6,"assetId":"10001","amount":1}],"bonusRewards":[],"autoClaimRewards":null,"trackRecord":null}
            """);
        Assert.Equal("""{"gachaId":"g1","count":10}""", WireJson.Encode(new GachaDrawParams("g1", 10)));
        Assert.Equal("""{"gachaId":"g1"}""", WireJson.Encode(new GachaGetRecordParams("g1")));
        // The wish items are written as a JSON array even when there is just one.
        Assert.Equal("""{"gachaId":"g1","wishItems":["a"]}""", WireJson.Encode(new GachaSetWishItemsParams("g1", ["a"])));
        Wire.RoundTrip<DailyWishSpinResponse>("""
            {"userRecord":{"id":"d","userId":"u","drawChance":1,"drawRecord":[3],"purchaseAmount":0},"reward":{"rewardId":3,"reward":[{"assetType":1,"assetId":"","amountType":0,"amount":500,"minAmount":0,"maxAmount":0}]}}
            """);
        // A null user record is a valid answer and must not make the whole reply fail to decode.
        Wire.RoundTrip<DailyWishGetUserRecordResponse>("""{"userRecord":null}""");
        // Progress is sent as text: "4" with quotes, not the number 4.
        Assert.Equal("""{"key":"main","progress":"4"}""", WireJson.Encode(new UserProfileUpdateTutorialProgressParam("main", "4")));
        // The sample names just two fields of the profile, so it is decoded and inspected instead
        // of being compared as a whole. The key sent as a parameter above, "main", is the key
        // under which the progress comes back.
        var tutorial = WireJson.Decode<UserProfileUpdateTutorialProgressResponse>("""{"userProfile":{"userId":"u","tutorialProgress":{"main":"4"}}}""")!;
        Assert.Equal("4", tutorial.userProfile!.tutorialProgress!["main"]);
    }
}
