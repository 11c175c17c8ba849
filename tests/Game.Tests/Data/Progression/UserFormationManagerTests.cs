/*
 * Drives UserFormationManager from both ends: tests deliver server events through
 * PlayerDataHost.Receive or call the manager's request methods, then read its dictionaries, its R3
 * streams and the payloads that Sent recorded. The constructor builds a fresh host, registers the
 * manager so that it hears events, and counts power changes in a field. ReceiveAll supplies the
 * starting teams, and later expectations about keys, levels and gear ids rest on its values. The
 * request tests look at the local change first and only then answer with a reply, a refusal or
 * elapsed time, because that change must show before the outcome is known.
 */
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using Game.Tests.Net;
using R3;

namespace Game.Tests.Data.Progression;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. The tests here read
/// the static Localization and capture log output, so keep the attribute on any class split off
/// from this one.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class UserFormationManagerTests : IDisposable
{
    readonly PlayerDataHost _host = new();
    readonly UserFormationManager _formations;
    /// <summary>
    /// Counts every notification since construction, including those caused by ReceiveAll, so a
    /// test that needs an exact number compares it with a value taken beforehand.
    /// </summary>
    int _powerChanges;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so no formation or count carries over.
    /// Register has to come before the first Receive, or the manager would not be listening.
    /// </summary>
    public UserFormationManagerTests()
    {
        _formations = _host.Get<UserFormationManager>();
        _formations.Register();
        _host.Get<TotlePowerManager>().powerChange.Subscribe(_ => _powerChanges++);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Ids and experience are derived from the grade: grade 2 gives "pos2", gear "g2", "slot2" and
    /// 20 experience. That lets a test tell which grade a value came from after a swap. The
    /// property names must match those of the record the event is read into.
    /// </summary>
    static object Position(int grade, string heroId, FormationPositionType type, int level = 10, int talent = 1) => new
    {
        id = "pos" + grade,
        heroId,
        userId = PlayerDataHost.UserId,
        formationGradeId = grade,
        positionType = (int)type,
        positionGrade = new { formationGradeId = grade, heroTalent = talent, heroLevel = level, heroLevelExp = grade * 10, userGears = new[] { new { id = "g" + grade, gearType = 0 } } },
        userSoulSlot = new { soulSlotId = "slot" + grade },
    };

    /// <summary>
    /// The name has the same "NORMAL-0" form as the dictionary key, but the key does not come from
    /// it: a team created from a reply without a name is still stored as "GUILD-1".
    /// </summary>
    static object Formation(FormationType type, int team, params object[] positions) =>
        new { id = $"{type}{team}", userId = PlayerDataHost.UserId, formationType = (int)type, name = $"{type}-{team}", teamId = team, formationPosition = positions };

    /// <summary>
    /// Grade 1 with hero 1001 occurs in both NORMAL-0 and ARENA-0, which the talent test needs to
    /// see a change reach two formations. Grade 3 has an empty hero id and serves as the free place
    /// for the placement test. Grade 7 is found only in NORMAL-1, so it shows whether the current
    /// team really changed.
    /// </summary>
    void ReceiveAll() => _host.Receive(UserFormationManager.GetUserAllFormationEvent, new[]
    {
        Formation(FormationType.NORMAL, 0,
            Position(1, "1001", FormationPositionType.FRONT_LEFT, level: 10),
            Position(2, "1002", FormationPositionType.FRONT_CENTRE, level: 20, talent: 3),
            Position(3, "", FormationPositionType.FRONT_RIGHT)),
        Formation(FormationType.NORMAL, 1, Position(7, "1101", FormationPositionType.BACK_LEFT)),
        Formation(FormationType.ARENA, 0, Position(1, "1001", FormationPositionType.BACK_RIGHT)),
    });

    [Fact]
    public void The_full_list_is_stored_by_key_and_the_chosen_normal_team_becomes_current()
    {
        // The first four checks run before any list has arrived: the manager must already offer a
        // team id and default grades 0 to 5 at level 1.
        Assert.Equal("NORMAL-0", _formations.normalTeamId);
        Assert.Equal(0, _formations.normalTeamIdInt);
        Assert.Equal(Enumerable.Range(0, 6), _formations.formationPostionSaveAlldata.Keys); // defaults before any list
        Assert.Equal(1, _formations.formationPostionSaveAlldata[4].positionGrade!.heroLevel);

        ReceiveAll();
        Assert.Equal(["NORMAL-0", "NORMAL-1", "ARENA-0"], _formations.allFormation.Keys);
        // Same instance, not an equal copy: changes made through the current formation are
        // therefore visible in allFormation as well.
        Assert.Same(_formations.allFormation["NORMAL-0"], _formations.GetCurrentUserFormation());
        Assert.Equal([1, 2, 3], _formations.curFormationPostion.Keys);
        Assert.Equal(20, _formations.curFormationGrade[2].heroLevel);
        // The default entry of grade 2 has been replaced by the very position object of the
        // current team, so both dictionaries follow later updates together.
        Assert.Same(_formations.curFormationPostion[2], _formations.formationPostionSaveAlldata[2]);
        Assert.True(_powerChanges > 0);
        // Asking for an unknown team by type and number gives null and creates nothing, unlike
        // GetCurrentUserFormation, which hands out an empty formation.
        Assert.Null(_formations.GetUserFormation(FormationType.GUILD, 4));

        _formations.FetchUserFormations();
        Assert.Equal($$"""{"userId":"{{PlayerDataHost.UserId}}"}""", _host.Sent(UserFormationManager.GetUserAllFormationEvent).Single().GetRawText());
    }

    [Fact]
    public void Choosing_a_team_changes_only_normal_teams_and_remembers_the_choice()
    {
        ReceiveAll();
        var prefs = _host.Get<PlayerPrefsManager>();
        // The team number is ignored for an ARENA formation; otherwise this call would have moved
        // the current NORMAL team to 1.
        _formations.SetTeamId(FormationType.ARENA, "1");
        Assert.Equal("NORMAL-0", _formations.normalTeamId);

        // Kept to show that a team change builds a new dictionary. Code holding the old reference
        // goes on seeing the old team and has to read the property again.
        var oldPositions = _formations.curFormationPostion;
        _formations.SetTeamId(FormationType.NORMAL, "1");
        Assert.Same(_formations.allFormation["NORMAL-1"], _formations.GetCurrentUserFormation());
        Assert.Equal([7], _formations.curFormationPostion.Keys);
        Assert.NotSame(oldPositions, _formations.curFormationPostion);

        // No list entry exists for team 3. The choice is still accepted, and the current formation
        // becomes an empty one with type NORMAL, team 3 and a zero-length position array instead
        // of null.
        _formations.SetTeamId(FormationType.NORMAL, "3");
        var empty = _formations.GetCurrentUserFormation();
        Assert.Equal((FormationType.NORMAL, 3, 0), (empty.formationType, empty.teamId, empty.formationPosition!.Length));
        Assert.Empty(_formations.curFormationPostion);
        // The preference stores the whole key "NORMAL-3", while normalTeamIdInt gives just the
        // number 3.
        Assert.Equal("NORMAL-3", prefs.LoadString(UserFormationManager.formationNormalTeamId, ""));
        Assert.Equal(3, _formations.normalTeamIdInt);
    }

    [Fact]
    public void A_position_reply_updates_every_position_of_its_grade_or_creates_the_position_and_its_formation()
    {
        ReceiveAll();
        var changes = new List<List<UserFormationPosition>>();
        using var _ = _formations.pointChangeSubject.Subscribe(changes.Add);
        var normal = _formations.allFormation["NORMAL-0"];
        normal.formationPosition![2].formationGradeId = 1; // two positions share grade 1

        _host.Receive(UserFormationManager.SetPositionEvent, new { formationType = (int)FormationType.NORMAL, teamId = 0, heroId = "1203", positionType = (int)FormationPositionType.BACK_LEFT, formationGradeId = 1 });
        // One reply leads to one emission carrying both changed positions, array entries 0 and 2,
        // since the match is made on the grade and not on the position id.
        Assert.Equal(2, changes[^1].Count);
        Assert.All(changes[^1], p => Assert.Equal(("1203", FormationPositionType.BACK_LEFT), (p.heroId, p.positionType)));

        // GUILD-1 is not in the list, so this reply has to create the formation and its single
        // position, taking id, hero and grade from the record. A swap reply is an array, while the
        // set-position reply above is one object.
        _host.Receive(UserFormationManager.SwapPositionEvent, new[] { new { formationType = (int)FormationType.GUILD, teamId = 1, heroId = "1202", positionType = 2, formationGradeId = 9, id = "new" } });
        var guild = _formations.allFormation["GUILD-1"];
        Assert.Equal((FormationType.GUILD, 1), (guild.formationType, guild.teamId));
        Assert.Equal(("new", "1202", 9), (guild.formationPosition!.Single().id, guild.formationPosition![0].heroId, guild.formationPosition![0].formationGradeId));
    }

    [Fact]
    public void A_grade_swap_exchanges_level_experience_and_talent_but_not_gears()
    {
        ReceiveAll();
        var swaps = new List<List<UserFormationPosition>>();
        using var _ = _formations.swapGrade.Subscribe(swaps.Add);
        object Record(int grade) => new { formationType = (int)FormationType.NORMAL, teamId = 0, positionType = 0, formationGradeId = grade };

        // A swap needs two records. With one, nothing is emitted and grade 1 keeps level 10.
        _host.Receive(UserFormationManager.SwapGradeEvent, new[] { Record(1) });
        Assert.Empty(swaps);
        Assert.Equal(10, _formations.curFormationGrade[1].heroLevel);

        _host.Receive(UserFormationManager.SwapGradeEvent, new[] { Record(1), Record(2) });
        var one = _formations.curFormationGrade[1];
        var two = _formations.curFormationGrade[2];
        // Before the swap, grade 1 had level 10, experience 10, talent 1 and grade 2 had 20, 20,
        // 3. These values cross over, while gears "g1" and "g2" stay with their own grade.
        Assert.Equal((20, 20, 3, "g1"), (one.heroLevel, one.heroLevelExp, one.heroTalent, one.userGears![0].id));
        Assert.Equal((10, 10, 1, "g2"), (two.heroLevel, two.heroLevelExp, two.heroTalent, two.userGears![0].id));
        Assert.Single(swaps);
    }

    [Theory]
    [InlineData(UserFormationManager.LevelUpEvent)]
    [InlineData(UserFormationManager.LevelUpReplyEvent)]
    public void Level_up_replies_are_heard_under_both_names_and_always_notify(string replyName)
    {
        ReceiveAll();
        var replies = new List<FormationLevelUpResponse>();
        using var _ = _formations.levelup.Subscribe(replies.Add);
        // ReceiveAll has already raised the counter, so the check at the end is relative to this
        // value.
        var before = _powerChanges;

        _host.Receive(replyName, new { formationGradeId = 2, heroTalent = 4, heroLevel = 21, heroLevelExp = 5 });
        Assert.Equal((21, 5, 4), (_formations.curFormationGrade[2].heroLevel, _formations.curFormationGrade[2].heroLevelExp, _formations.curFormationGrade[2].heroTalent));
        // The current-grade dictionary and the stored formation share the grade object, so the new
        // level shows in both.
        Assert.Equal(21, _formations.allFormation["NORMAL-0"].formationPosition![1].positionGrade!.heroLevel);

        // Grade 42 matches nothing, yet subscribers still get the reply and the power change is
        // still raised: two replies, two more notifications.
        _host.Receive(replyName, new { formationGradeId = 42, heroTalent = 1, heroLevel = 2, heroLevelExp = 0 }); // not in the current team
        Assert.Equal(2, replies.Count);
        Assert.Equal(before + 2, _powerChanges);
    }

    [Fact]
    public void A_talent_reply_reaches_the_grade_in_every_formation()
    {
        ReceiveAll();
        // Level 99 is a decoy: a handler that copied the whole record would overwrite level 10
        // below.
        _host.Receive(UserFormationManager.TalentUpEvent, new { formationGradeId = 1, heroTalent = 6, heroLevel = 99, heroLevelExp = 0 });
        Assert.Equal(6, _formations.allFormation["NORMAL-0"].formationPosition![0].positionGrade!.heroTalent);
        Assert.Equal(6, _formations.allFormation["ARENA-0"].formationPosition![0].positionGrade!.heroTalent);
        Assert.Equal(10, _formations.curFormationGrade[1].heroLevel); // only the talent
    }

    [Fact]
    public void A_rename_reply_takes_only_the_name_of_a_known_team_and_stores_an_unknown_one()
    {
        ReceiveAll();
        // The reply carries an empty position array. Replacing the stored team by it would lose
        // the three positions, so just the name may be taken over.
        _host.Receive(UserFormationManager.EditNameEvent, new { formationType = 0, teamId = 0, name = "主力", formationPosition = Array.Empty<object>() });
        Assert.Equal("主力", _formations.allFormation["NORMAL-0"].name);
        Assert.Equal(3, _formations.allFormation["NORMAL-0"].formationPosition!.Length);
        _host.Receive(UserFormationManager.EditNameEvent, new { formationType = 0, teamId = 5, name = "新隊" });
        Assert.Equal("新隊", _formations.allFormation["NORMAL-5"].name);
    }

    /// <summary>
    /// The three ways a request can end: accepted, refused by the server, or never answered.
    /// </summary>
    public enum Answer { Reply, Refusal, Silence }

    void AnswerWith(Answer answer, string eventName, object reply)
    {
        switch (answer)
        {
            case Answer.Reply: _host.Receive(eventName, reply); break;
            case Answer.Refusal: _host.Refuse(eventName); break;
            // Runs the host's clock one second past the default timeout, so that the pending
            // request expires without any message.
            case Answer.Silence: _host.Host.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 1); break;
        }
    }

    [Theory]
    [InlineData(Answer.Reply)]
    [InlineData(Answer.Refusal)]
    [InlineData(Answer.Silence)]
    public void A_placement_shows_at_once_and_is_put_back_unless_the_server_takes_it(Answer answer)
    {
        ReceiveAll();
        // Array entry 2 is the free FRONT_RIGHT place of grade 3. The reference is taken before
        // the request, so the checks also prove that both the change and its undoing happen on
        // this same object.
        var position = _formations.allFormation["NORMAL-0"].formationPosition![2];
        _formations.FormationSetPosition(FormationType.NORMAL, FormationPositionType.FRONT_RIGHT, "1203", null, 0);
        Assert.Equal("1203", position.heroId);
        var sent = _host.Sent(UserFormationManager.SetPositionEvent).Single();
        // Requests carry enum values as names, whereas the replies in these tests use numbers. The
        // name sent is the localised default team name, although the stored team is called
        // "NORMAL-0".
        Assert.Equal(("NORMAL", "FRONT_RIGHT", Game.Core.Localization.Get("Formation_Default_TeamName")),
            (sent.GetProperty("formationType").GetString(), sent.GetProperty("positionType").GetString(), sent.GetProperty("name").GetString()));

        AnswerWith(answer, UserFormationManager.SetPositionEvent,
            new { formationType = 0, teamId = 0, heroId = "1203", positionType = (int)FormationPositionType.FRONT_RIGHT, formationGradeId = 3 });
        Assert.Equal(answer == Answer.Reply ? "1203" : "", position.heroId);
        Assert.Equal(position.heroId, _formations.curFormationPostion[3].heroId);
    }

    [Theory]
    [InlineData(Answer.Reply)]
    [InlineData(Answer.Refusal)]
    public void A_swap_moves_both_heroes_at_once_and_is_put_back_when_refused(Answer answer)
    {
        ReceiveAll();
        var positions = _formations.allFormation["NORMAL-0"].formationPosition!;
        _formations.FormationSwapPosition(FormationType.NORMAL, 0, FormationPositionType.FRONT_CENTRE, "1001");
        // Hero 1001 asks for FRONT_CENTRE, where 1002 stands, so 1002 goes to FRONT_LEFT. The
        // array entries keep their order and only their positionType values are exchanged.
        Assert.Equal((FormationPositionType.FRONT_CENTRE, FormationPositionType.FRONT_LEFT), (positions[0].positionType, positions[1].positionType));

        AnswerWith(answer, UserFormationManager.SwapPositionEvent, new[]
        {
            new { formationType = 0, teamId = 0, heroId = "1001", positionType = (int)FormationPositionType.FRONT_CENTRE, formationGradeId = 1 },
            new { formationType = 0, teamId = 0, heroId = "1002", positionType = (int)FormationPositionType.FRONT_LEFT, formationGradeId = 2 },
        });
        // The reply repeats the state already shown, so nothing more moves. A refusal must restore
        // both positions, not just that of the hero who was named.
        var moved = answer == Answer.Reply;
        Assert.Equal(moved ? FormationPositionType.FRONT_CENTRE : FormationPositionType.FRONT_LEFT, positions[0].positionType);
        Assert.Equal(moved ? FormationPositionType.FRONT_LEFT : FormationPositionType.FRONT_CENTRE, positions[1].positionType);
    }

    [Fact]
    public void A_swap_without_its_team_or_hero_is_logged_and_sends_nothing()
    {
        ReceiveAll();
        using var log = new LogCapture();
        // The first call fails on the team, the second on the hero. Each has its own log message,
        // and neither may reach the server.
        _formations.FormationSwapPosition(FormationType.GUILD, 0, FormationPositionType.FRONT_LEFT, "1001");
        _formations.FormationSwapPosition(FormationType.NORMAL, 0, FormationPositionType.FRONT_LEFT, "9999");
        Assert.Empty(_host.Sent(UserFormationManager.SwapPositionEvent));
        Assert.True(log.Has("no formation GUILD-0") && log.Has("hero 9999 is not in NORMAL-0"));
    }
}
