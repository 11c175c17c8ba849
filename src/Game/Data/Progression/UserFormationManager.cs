/*
 * Keeps the player's teams in one map and shows the chosen normal team through a current formation
 * and two views keyed by grade id. Register must run before replies can take effect: it fills the
 * defaults and routes each reply name to its handler. The handlers mostly edit the stored records
 * in place, and the views hold those same objects, so an edit is visible everywhere but raises no
 * event by itself. UpdateNormalCurFormation therefore adopts the chosen team again and signals the
 * power manager. Placements and position swaps also change the records before the request goes
 * out, with an undo held by the pending requests.
 */
using System.Globalization;
using Engine.Core;
using Game.Core;
using Game.Core.Records;
using Game.Net;
using Game.Net.Records;
using Game.Ui;
using R3;

namespace Game.Data.Progression;

/// <summary>
/// Every team of the player as the server reports it, keyed "TYPE-team", and the chosen normal team as
/// the current formation with its positions and grade records by grade id. Sends the requests that
/// place, swap, raise and rename, and applies the server's replies. A hero placement or swap shows at
/// once and is put back when the server refuses it or does not answer.
/// </summary>
public sealed class UserFormationManager
{
    /// <summary>
    /// The preference name under which the choice is saved. The saved value is the whole key, such
    /// as "NORMAL-3", not the bare team number.
    /// </summary>
    public const string formationNormalTeamId = "formationNormalTeamId";
    /// <summary>
    /// Each of these names serves both to send a request and to subscribe to its reply, so a change
    /// here moves both ends together.
    /// </summary>
    public const string GetUserAllFormationEvent = "Formation:GetUserAllFormation";
    public const string LevelUpEvent = "Formation:LevelUp";
    // The reply's name as older servers sent it; both are listened to.
    public const string LevelUpReplyEvent = "Formation:levelUp";
    public const string SetPositionEvent = "Formation:SetPosition";
    public const string SwapPositionEvent = "Formation:SwapPosition";
    public const string SwapGradeEvent = "Formation:SetPositionSwapGrade";
    public const string TalentUpEvent = "Formation:TalentUp";
    public const string EditNameEvent = "Formation:EditName";

    readonly PlayerPrefsManager playerPrefManager;
    readonly NodeSocket socket;
    /// <summary>
    /// Lazy because the power manager takes this manager in turn: built directly, each would need
    /// the other first. Its Value must therefore not be read in the constructor.
    /// </summary>
    readonly Lazy<TotlePowerManager> totlePowerManager;
    readonly GameAccountManager gameAccountManager;
    readonly Lazy<UIManager> uIManager;
    readonly PendingRequests pendingRequests;
    readonly GameLoop loop;

    /// <summary>
    /// The cached key; null or empty means that the next read goes to the preferences again.
    /// </summary>
    string? _normalTeamId;

    public UserFormationManager(PlayerPrefsManager playerPrefManager, NodeSocket socket, Lazy<TotlePowerManager> totlePowerManager,
        GameAccountManager gameAccountManager, Lazy<UIManager> uIManager, PendingRequests pendingRequests, GameLoop loop)
    {
        this.playerPrefManager = playerPrefManager;
        this.socket = socket;
        this.totlePowerManager = totlePowerManager;
        this.gameAccountManager = gameAccountManager;
        this.uIManager = uIManager;
        this.pendingRequests = pendingRequests;
        this.loop = loop;
    }

    /// <summary>
    /// Records are shared by reference with curUserFormation and the views. Changing a field of a
    /// record raises nothing on this map; only setting an entry does.
    /// </summary>
    public ReactiveDictionary<string, UserFormation> allFormation { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts as an empty team 0 rather than null. Setting the same instance again publishes no new
    /// value, so in-place edits have to be announced through the subjects or powerChange.
    /// </summary>
    public ReactiveProperty<UserFormation> curUserFormation { get; } = new(EmptyNormal(0));
    /// <summary>The last position seen for each grade id, with defaults for the six first grades.</summary>
    public ReactiveDictionary<int, UserFormationPosition> formationPostionSaveAlldata { get; } = new();
    /// <summary>Replaced by a new map whenever the current view is reset: take it from here after a reset.</summary>
    public ReactiveDictionary<int, UserFormationPosition> curFormationPostion { get; private set; } = new();
    /// <summary>Replaced by a new map whenever the current view is reset.</summary>
    public ReactiveDictionary<int, UserFormationPositionGrade> curFormationGrade { get; private set; } = new();

    /// <summary>Positions changed by a placement or swap reply (or put back after a refusal).</summary>
    public Subject<List<UserFormationPosition>> pointChangeSubject { get; } = new();
    /// <summary>
    /// Carries the two positions whose grades were exchanged, after the current views have been
    /// refreshed.
    /// </summary>
    public Subject<List<UserFormationPosition>> swapGrade { get; } = new();
    public Subject<UserFormationPositionGrade> talentUp { get; } = new();
    /// <summary>
    /// Fires for each level-up reply, even when its grade is not in the current views, and also
    /// passes on errors of the reply stream.
    /// </summary>
    public Subject<FormationLevelUpResponse> levelup { get; } = new();

    /// <summary>The key of the chosen normal team, read from the preferences on first use (NORMAL-0 by default).</summary>
    public string normalTeamId
    {
        get
        {
            if (string.IsNullOrEmpty(_normalTeamId))
                _normalTeamId = playerPrefManager.LoadString(formationNormalTeamId, Key(FormationType.NORMAL, "0"));
            return _normalTeamId;
        }
        // Changes only the cached key; SetTeamId is what writes the choice to the preferences.
        set => _normalTeamId = value;
    }

    public int normalTeamIdInt
    {
        get
        {
            var id = normalTeamId;
            // Takes the part after the first dash: "NORMAL-3" gives 3, a bare "3" also gives 3,
            // and text that is not a number gives 0.
            var dash = id.IndexOf('-');
            return int.TryParse(dash >= 0 ? id[(dash + 1)..] : id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        }
    }

    /// <summary>
    /// Uses the enum's name, so NORMAL and "3" give "NORMAL-3". Every lookup must build its key
    /// here, since the map compares keys exactly, case included.
    /// </summary>
    public static string Key(FormationType formationType, string teamId) => $"{formationType}-{teamId}";

    public static string Key(FormationType formationType, int teamId) => Key(formationType, teamId.ToString(CultureInfo.InvariantCulture));

    public UserFormation GetCurrentUserFormation() => curUserFormation.Value;

    /// <summary>
    /// What a normal team is called: its own name, or for a team without one (or not made yet: its first placement
    /// makes it) "TeamName" + its id, so that every page names it alike.
    /// </summary>
    public string TeamName(int teamId) =>
        allFormation.TryGetValue(Key(FormationType.NORMAL, teamId), out var f) && !string.IsNullOrEmpty(f.name)
            ? f.name!
            : Localization.Get("TeamName" + teamId.ToString(CultureInfo.InvariantCulture));

    public UserFormation? GetUserFormation(FormationType formationType, int teamId) => GetUserFormation(Key(formationType, teamId));

    /// <summary>The team of a key, or null without a word: a team the player has not made yet is no fault.</summary>
    public UserFormation? FindUserFormation(FormationType formationType, int teamId) => FindUserFormation(Key(formationType, teamId));

    public UserFormation? FindUserFormation(string key) => allFormation.TryGetValue(key, out var formation) ? formation : null;

    /// <summary>
    /// For callers that count on the team being there: the same lookup as FindUserFormation, but a
    /// miss is logged before null is returned.
    /// </summary>
    public UserFormation? GetUserFormation(string key)
    {
        if (allFormation.TryGetValue(key, out var formation)) return formation;
        Logger.Error("[GetUserFormation] No Key : " + key);
        return null;
    }

    // ---------------- registration ----------------

    public void Register()
    {
        // Call this once: the subscriptions are not kept, so a second call would have every reply
        // handled twice.
        ResetCurrent(0);
        formationPostionSaveAlldata.Clear();
        // Here k is both the grade id and the position type: k = 2 gives grade 2 on position type
        // 2, at level 1 and without a hero. OnFormationPositionUpdate later overwrites these
        // defaults by grade id.
        for (var k = 0; k < 6; k++)
        {
            formationPostionSaveAlldata[k] = new UserFormationPosition
            {
                formationGradeId = k,
                positionType = (FormationPositionType)k,
                positionGrade = new UserFormationPositionGrade { formationGradeId = k, heroLevel = 1, heroTalent = 1, heroLevelExp = 0, userGears = [] },
                userSoulSlot = new UserSoulSlot(),
            };
        }

        socket.SubscribeResponseForArray<UserFormation>(GetUserAllFormationEvent).Subscribe(list =>
        {
            if (list != null) OnFetchUserFormations(list);
        });
        socket.SubscribeResponseFor<UserFormation>(EditNameEvent).Subscribe(f =>
        {
            if (f != null) OnEditName(f);
        });
        // Both names lead to the same handler. Errors are handed on to levelup so that its
        // listeners hear of a failure, while the end of the stream is swallowed so that the
        // subject stays open.
        foreach (var name in new[] { LevelUpEvent, LevelUpReplyEvent })
            socket.SubscribeResponseFor<FormationLevelUpResponse>(name).Subscribe(r =>
            {
                if (r != null) OnLevelUpUpdate(r);
            }, e => levelup.OnErrorResume(e), _ => { });
        socket.SubscribeResponseFor<FormationPositionResponse>(SetPositionEvent).Subscribe(r =>
        {
            // The single record is wrapped in a list so that placements and swaps share one
            // handler.
            if (r != null) OnPositionUpdate([r]);
        });
        socket.SubscribeResponseFor<UserFormationPositionGrade>(TalentUpEvent).Subscribe(g =>
        {
            if (g != null) OnTalentUpUpdate(g);
        }, e => talentUp.OnErrorResume(e), _ => { });
        socket.SubscribeResponseForArray<FormationPositionResponse>(SwapPositionEvent).Subscribe(list =>
        {
            if (list != null) OnPositionUpdate(list);
        });
        socket.SubscribeResponseForArray<FormationSwapGradePositionResponse>(SwapGradeEvent).Subscribe(list =>
        {
            if (list != null) OnGradeUpdate(list);
        });

        // Three triggers lead to the same refresh. This one covers a team set again under a known
        // key.
        allFormation.ObserveReplace().Subscribe(_ => UpdateNormalCurFormation());
        // Placements and swaps edit records in place, which replaces no entry, so they need their
        // own trigger.
        pointChangeSubject.Subscribe(_ => UpdateNormalCurFormation());
        // Checked once per frame, this notices the map going from empty to filled, which is an
        // addition and not a replacement.
        Observable.EveryValueChanged(allFormation, m => m.Count > 0, loop.FrameProvider).Subscribe(_ => UpdateNormalCurFormation());
    }

    static UserFormation EmptyNormal(int teamId) => new() { formationType = FormationType.NORMAL, teamId = teamId, formationPosition = [] };

    void ResetCurrent(int teamId)
    {
        // New maps are made instead of clearing the old ones, so whoever still holds an old map
        // keeps its entries and sees no later changes. formationPostionSaveAlldata is left alone
        // and keeps positions across teams.
        curUserFormation.Value = EmptyNormal(teamId);
        curFormationPostion = new();
        curFormationGrade = new();
    }

    // ---------------- requests ----------------

    public void FetchUserFormations() => socket.EmitData(GetUserAllFormationEvent, new UserIdQuery(gameAccountManager.currentUser?.userId));

    /// <summary>
    /// Nothing changes locally here; the new level, experience and talent arrive with the reply in
    /// OnLevelUpUpdate.
    /// </summary>
    public void FormationLevelUp(int formationGradeId, CostData[] items) =>
        socket.EmitData(LevelUpEvent, new LevelUpQuery { formationGradeId = formationGradeId, items = items });

    /// <summary>Puts the hero on the position at once, then asks the server; a refusal or no answer puts the old hero back.</summary>
    public void FormationSetPosition(FormationType formationType, FormationPositionType positionType, string? heroId, string? name, int teamId)
    {
        if (string.IsNullOrEmpty(name)) name = Localization.Get("Formation_Default_TeamName");
        // Only a known team with a record for this position is changed ahead of the reply.
        // Otherwise just the request goes out, and OnPositionUpdate adds the position or the team
        // when the answer comes.
        if (allFormation.TryGetValue(Key(formationType, teamId), out var formation) && formation.GetFormationPosition(positionType) is { } position)
        {
            // The edit raises no event; pointChangeSubject fires with the reply or with the undo.
            var old = position.heroId;
            position.heroId = heroId;
            // The wait is set up before the request is sent, so that an answer cannot arrive with
            // nobody waiting for it.
            UndoUnlessReplied(SetPositionEvent, () =>
            {
                // Undoes only its own change. If A was replaced by B and a later call put C there,
                // a refusal of B finds C and leaves it.
                if (position.heroId != heroId) return false;
                position.heroId = old;
                return true;
            }, position);
        }
        socket.EmitData(SetPositionEvent, new SetPositionQuery
        {
            name = name,
            formationType = formationType.ToString(),
            teamId = teamId,
            positionType = positionType.ToString(),
            heroId = heroId,
        });
    }

    /// <summary>Moves the hero to the target position at once (its occupant takes the hero's old place), then asks the server.</summary>
    public void FormationSwapPosition(FormationType formationType, int teamId, FormationPositionType positionType, string? heroId)
    {
        // Unlike a placement, a swap needs a known team that holds the hero; without either, it is
        // logged and no request is sent.
        if (!allFormation.TryGetValue(Key(formationType, teamId), out var formation))
        {
            Logger.Error($"FormationSwapPosition: no formation {Key(formationType, teamId)}");
            return;
        }
        var heroPosition = formation.formationPosition?.FirstOrDefault(p => p != null && p.heroId == heroId);
        if (heroPosition == null)
        {
            Logger.Error($"FormationSwapPosition: hero {heroId} is not in {Key(formationType, teamId)}");
            return;
        }
        // The target is looked up before anything moves, while the position types still tell who
        // stands where. With the hero on type 1 and the occupant on type 4, the occupant gets 1
        // and the hero 4. The records keep their grade ids and grades; only the position types
        // change.
        var target = formation.GetFormationPosition(positionType);
        var from = heroPosition.positionType;
        if (target != null) target.positionType = from;
        heroPosition.positionType = positionType;
        UndoUnlessReplied(SwapPositionEvent, () =>
        {
            // The hero goes back only if still on the type this call gave it, and the occupant
            // only if still on the hero's old type, so a later move of either one is not
            // overwritten.
            if (heroPosition.positionType != positionType) return false;
            heroPosition.positionType = from;
            if (target != null && target != heroPosition && target.positionType == from) target.positionType = positionType;
            // Lists each changed record once: the target is left out when there is none or when
            // the hero already stood there.
            return true;
        }, target == null || target == heroPosition ? [heroPosition] : [heroPosition, target]);
        socket.EmitData(SwapPositionEvent, new SwapPositionQuery
        {
            formationType = formationType.ToString(),
            teamId = teamId,
            positionType = positionType.ToString(),
            heroId = heroId,
        });
    }

    // The local change stands when the server answers; a refusal or a time-out undoes it (unless a later record changed it again).
    void UndoUnlessReplied(string eventName, Func<bool> undo, params UserFormationPosition[] changed) =>
        pendingRequests.Wait(eventName, result =>
        {
            if (result.IsReplied) return;
            Logger.Warning($"{eventName}: {result.Outcome} {result.Error}; the local change is put back");
            // An undo that returns false has touched nothing, so no change is announced. Otherwise
            // the event also refreshes the current formation and the power.
            if (undo()) pointChangeSubject.OnNext([.. changed]);
        });

    /// <summary>
    /// Nothing is exchanged before the reply; OnGradeUpdate does it when both records have come
    /// back.
    /// </summary>
    public void FormationSwapGrade(string? name, string? formationType, int teamId, string? positionType, int formationGradeId) =>
        socket.EmitData(SwapGradeEvent, new SwapGradeQuery
        {
            name = name,
            formationType = formationType,
            teamId = teamId,
            positionType = positionType,
            formationGradeId = formationGradeId,
        });

    /// <summary>
    /// No reply to the gear or soul swap is subscribed to in this class, so these requests leave
    /// the formation records as they are.
    /// </summary>
    public void FormationSwapGear(SwapGearData[] currGears, SwapGearData[] desiredGears) =>
        socket.EmitData("Gear:Swap", new SwapGearQuery { currGears = currGears, desiredGears = desiredGears });

    public void FormationSwapSoul(SwapSoulQuery swapSoul) => socket.EmitData("Soul:Swap", swapSoul);

    public void FormationTalentUp(FormationTalentUpQuery query) => socket.EmitData(TalentUpEvent, query);

    public void FormationEditName(FormationEditNameQuery query) => socket.EmitData(EditNameEvent, query);

    /// <summary>Makes the normal team <paramref name="teamId"/> the current one and remembers the choice; other types change nothing.</summary>
    public void SetTeamId(FormationType formationType, string teamId)
    {
        if (formationType != FormationType.NORMAL) return;
        normalTeamId = Key(FormationType.NORMAL, teamId);
        // Saved right after the cached key is set, so the next start reads the same team.
        playerPrefManager.SaveString(true, formationNormalTeamId, normalTeamId);
        // Text that is not a number gives team 0, used only for the empty formation set on the
        // next line.
        int.TryParse(teamId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var team);
        // The views must be emptied first, because adopting positions only adds or overwrites:
        // grades that the new team lacks would otherwise remain from the old one. For a team not
        // known yet, the empty formation stays current.
        ResetCurrent(team);
        if (allFormation.TryGetValue(normalTeamId, out var formation))
        {
            curUserFormation.Value = formation;
            OnFormationPositionUpdate(formation.formationPosition ?? []);
        }
        uIManager.Value.ShowBattlePowerBar();
    }

    // ---------------- the current formation ----------------

    /// <summary>Adopts positions into the current views (earlier entries stay); a position without a grade record gets one.</summary>
    public void OnFormationPositionUpdate(IEnumerable<UserFormationPosition> positions)
    {
        foreach (var position in positions)
        {
            if (position == null) continue;
            // Written into the shared record itself, so the stored team gets the grade record too.
            position.positionGrade ??= new UserFormationPositionGrade { formationGradeId = position.formationGradeId, userGears = [] };
            // Views and team share the same objects, which lets later in-place edits show up in
            // both. If two positions carry the same grade id, the last one wins.
            curFormationGrade[position.positionGrade.formationGradeId] = position.positionGrade;
            curFormationPostion[position.formationGradeId] = position;
            formationPostionSaveAlldata[position.formationGradeId] = position;
        }
    }

    /// <summary>Takes the chosen normal team as the current formation when it is known; then tells the power that it may have moved.</summary>
    public void UpdateNormalCurFormation()
    {
        if (allFormation.TryGetValue(normalTeamId, out var formation))
        {
            curUserFormation.Value = formation;
            OnFormationPositionUpdate(formation.formationPosition ?? []);
        }
        // Fires even when the chosen team is unknown, since the change that led here may still
        // have moved the power.
        totlePowerManager.Value.powerChange.OnNext(true);
    }

    // ---------------- replies ----------------

    public void OnFetchUserFormations(UserFormation[] formations)
    {
        // Merges by key: teams absent from the reply stay, and a repeated team takes the last
        // record.
        foreach (var formation in formations)
            if (formation != null) allFormation[Key(formation.formationType, formation.teamId)] = formation;
        // Adopted here directly because a newly added key is no replacement, and the check for a
        // filled map runs only with the frames.
        if (allFormation.TryGetValue(normalTeamId, out var current))
        {
            curUserFormation.Value = current;
            OnFormationPositionUpdate(current.formationPosition ?? []);
        }
    }

    public void OnEditName(UserFormation formation)
    {
        var key = Key(formation.formationType, formation.teamId);
        // For a known team only the name is taken and the reply's positions are ignored; an
        // unknown team is stored as the reply gives it.
        if (allFormation.TryGetValue(key, out var stored)) stored.name = formation.name;
        else allFormation[key] = formation;
    }

    public void OnPositionUpdate(IEnumerable<FormationPositionResponse> records)
    {
        var changed = new List<UserFormationPosition>();
        foreach (var record in records)
        {
            if (record == null) continue;
            var key = Key(record.formationType, record.teamId);
            if (allFormation.TryGetValue(key, out var formation))
            {
                var matched = false;
                foreach (var position in formation.formationPosition ?? [])
                {
                    // Matched by grade id, not by position type, because the type is just what a
                    // swap changes. A reply with grade 1 on type 4 and grade 4 on type 1 updates
                    // both records correctly in either order.
                    if (position == null || position.formationGradeId != record.formationGradeId) continue;
                    // Only the hero and the type are taken; the grade record and the soul slot
                    // already stored stay.
                    position.heroId = record.heroId;
                    position.positionType = record.positionType;
                    changed.Add(position);
                    matched = true;
                }
                if (!matched)
                {
                    var added = PositionOf(record);
                    // The array has a fixed length, so a longer one takes its place, with the new
                    // position at the end.
                    formation.formationPosition = [.. formation.formationPosition ?? [], added];
                    changed.Add(added);
                }
            }
            else
            {
                var added = PositionOf(record);
                // The reply carries no team name to store, so TeamName falls back to the localized
                // default for this team.
                allFormation[key] = new UserFormation { formationType = record.formationType, teamId = record.teamId, formationPosition = [added] };
                changed.Add(added);
            }
        }
        // Sent once after all the records, so that listeners do not see a swap half done, with two
        // heroes on one position type.
        pointChangeSubject.OnNext(changed);
    }

    /// <summary>
    /// The grade record may be null here; OnFormationPositionUpdate supplies one when the position
    /// is adopted.
    /// </summary>
    static UserFormationPosition PositionOf(FormationPositionResponse r) => new()
    {
        id = r.id,
        heroId = r.heroId,
        userId = r.userId,
        formationGradeId = r.formationGradeId,
        positionType = r.positionType,
        positionGrade = r.positionGrade,
        userSoulSlot = r.userSoulSlot,
    };

    public void OnLevelUpUpdate(FormationLevelUpResponse reply)
    {
        // The grade in the view is updated first, then the stored positions of the current team,
        // whose grade record may be a different object. The reply holds final values and not
        // increments, so applying it twice to one object gives the same result.
        if (curFormationGrade.TryGetValue(reply.formationGradeId, out var grade))
        {
            Apply(grade, reply);
            var current = curUserFormation.Value;
            if (allFormation.TryGetValue(Key(current.formationType, current.teamId), out var formation))
                foreach (var position in formation.formationPosition ?? [])
                    if (position?.positionGrade != null && position.formationGradeId == reply.formationGradeId) Apply(position.positionGrade, reply);
        }
        // Sent after the records are updated, so listeners already read the new level.
        levelup.OnNext(reply);
        totlePowerManager.Value.powerChange.OnNext(true);

        static void Apply(UserFormationPositionGrade g, FormationLevelUpResponse r)
        {
            g.heroTalent = r.heroTalent;
            g.heroLevel = r.heroLevel;
            g.heroLevelExp = r.heroLevelExp;
        }
    }

    public void OnTalentUpUpdate(UserFormationPositionGrade grade)
    {
        // The same grade id can occur in several teams, so each stored team is searched. Only the
        // talent is taken from the reply; level, experience and gears stay.
        foreach (var formation in allFormation.Values)
            foreach (var position in formation.formationPosition ?? [])
                if (position?.positionGrade != null && position.formationGradeId == grade.formationGradeId) position.positionGrade.heroTalent = grade.heroTalent;
        // Refreshes before talentUp fires, so its listeners find the views up to date.
        UpdateNormalCurFormation();
        talentUp.OnNext(grade);
    }

    /// <summary>The two grades of the reply exchange level, experience and talent; their gears stay.</summary>
    public void OnGradeUpdate(FormationSwapGradePositionResponse[] records)
    {
        // An exchange needs both records; a shorter reply or a null among the first two changes
        // nothing.
        if (records.Length < 2 || records[0] == null || records[1] == null) return;
        var positions = new List<UserFormationPosition>();
        // Holds copies of the numbers, not the grade records. With levels 30 and 12, the first
        // grade becomes 12; read from the record afterwards, the second would get 12 back instead
        // of 30.
        var remembered = new (int level, int exp, int talent)[2];
        for (var k = 0; k < 2; k++)
        {
            var record = records[k];
            if (allFormation.TryGetValue(Key(record.formationType, record.teamId), out var formation))
                positions.AddRange((formation.formationPosition ?? []).Where(p => p != null && p.formationGradeId == record.formationGradeId));
            // The values come from the current views, while the positions come from the team the
            // record names. Every check returns before the first write, so a failed exchange
            // leaves both grades as they were.
            if (!curFormationGrade.TryGetValue(record.formationGradeId, out var grade))
            {
                Logger.Error($"grade swap: grade {record.formationGradeId} is not in the current formation");
                return;
            }
            remembered[k] = (grade.heroLevel, grade.heroLevelExp, grade.heroTalent);
        }
        if (positions.Count < 2)
        {
            Logger.Error("grade swap: the positions of the two grades are not known");
            return;
        }
        // Crosswise: the first position takes the second grade's values and the other way round.
        // The pairing relies on each record having matched exactly one position.
        Take(positions[0], remembered[1]);
        Take(positions[1], remembered[0]);
        UpdateNormalCurFormation();
        swapGrade.OnNext(positions);

        static void Take(UserFormationPosition position, (int level, int exp, int talent) values)
        {
            // The values are written into the existing grade record instead of replacing it, which
            // is what keeps its gears in place.
            var grade = position.positionGrade ??= new UserFormationPositionGrade { formationGradeId = position.formationGradeId, userGears = [] };
            grade.heroLevel = values.level;
            grade.heroLevelExp = values.exp;
            grade.heroTalent = values.talent;
        }
    }
}
