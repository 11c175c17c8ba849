'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player, stack } = require('../test-support/requests');

/**
 * Type 0 is what the requests call NORMAL: they send the name, while the saved formations and the
 * answers hold the number.
 */
const team = (server, teamId) => player(server).formations.find((f) => f.formationType === 0 && f.teamId === teamId);
/**
 * Saved positions are numbered as the tests below show: FRONT_LEFT 0, FRONT_CENTRE 1, FRONT_RIGHT
 * 2, BACK_LEFT 3 and BACK_RIGHT 5.
 */
const at = (server, teamId, type) => team(server, teamId).formationPosition.find((p) => p.positionType === type);
/**
 * Looks through the player's formations of whatever type or team, since a grade is asked for by
 * its id alone. An id that is not there makes the lookup throw.
 */
const grade = (server, id) => player(server).formations.flatMap((f) => f.formationPosition).find((p) => p.formationGradeId === id).positionGrade;
const exp = (id, amount) => ({ assetType: 'ITEM', assetId: id, amount });

test('placing and swapping heroes: NORMAL teams 0 to 4, owned heroes, once per team; a new team is made on first use', () => {
  const server = serverWith();
  const place = (teamId, positionType, heroId, formationType = 'NORMAL') => ({ name: '', formationType, teamId, positionType, heroId });
  // Unlike a placement, a swap names a hero who must already stand in the team; positionType is
  // where that hero should go.
  const swap = (teamId, positionType, heroId, formationType = 'NORMAL') => ({ formationType, teamId, positionType, heroId });
  // The rows share one server, and the checks after them rely on teams 0 and 1 still being as the
  // demo world has them. The type must be given by name: the number 0 is refused although the
  // answers use it.
  for (const [event, payload, message] of [
    ['Formation:SetPosition', place(0, 'BACK_RIGHT', '1003'), 'HeroNotOwned'],
    ['Formation:SetPosition', place(0, 'BACK_RIGHT', '1301'), 'HeroNotOwned'], // star 0
    ['Formation:SetPosition', place(1, 'FRONT_RIGHT', '1203'), 'FormationHeroAlreadyInTeam'],
    ['Formation:SetPosition', place(0, 'FRONT_RIGHT', '1001', 'GUILD'), 'Bad request: formationType'],
    ['Formation:SetPosition', place(5, 'FRONT_RIGHT', '1001'), 'Bad request: teamId'],
    ['Formation:SetPosition', place(-1, 'FRONT_RIGHT', '1001'), 'Bad request: teamId'],
    ['Formation:SetPosition', place(1, 'MIDDLE', '1001'), 'Bad request: positionType'],
    ['Formation:SetPosition', place(1, 'FRONT_RIGHT', '1001', 0), 'Bad request: formationType'],
    ['Formation:SwapPosition', swap(0, 'BACK_RIGHT', '1102'), 'FormationPositionNotFound'], // not in team 0
    ['Formation:SwapPosition', swap(0, 'BACK_RIGHT', '1001', 'ARENA'), 'Bad request: formationType'],
    ['Formation:SwapPosition', swap(2, 'BACK_RIGHT', '1001'), 'FormationPositionNotFound'], // an empty new team
    ['Formation:SwapPosition', swap(0, 'LEFT', '1001'), 'Bad request: positionType'],
  ]) assertRefused(server, event, payload, message);

  const set = request(server, 'Formation:SetPosition', place(1, 'FRONT_RIGHT', '1001'));
  // Team 1 holds grades 7 to 12, so FRONT_RIGHT, position 2, answers with grade 9.
  assert.deepEqual([set.data.formationType, set.data.teamId, set.data.positionType, set.data.heroId, set.data.formationGradeId], [0, 1, 2, '1001', 9]);
  request(server, 'Formation:SetPosition', place(1, 'FRONT_LEFT', ''));
  assert.equal(at(server, 1, 0).heroId, '');

  const moved = request(server, 'Formation:SwapPosition', swap(0, 'FRONT_CENTRE', '1001'));
  // The answer lists the moved hero first and then whoever gave way: 1001 goes from 0 to 1, and
  // 1002 goes from 1 to 0.
  assert.deepEqual(moved.data.map((p) => [p.heroId, p.positionType]), [['1001', 1], ['1002', 0]]);
  assert.equal(at(server, 0, 1).heroId, '1001');
  const empty = request(server, 'Formation:SwapPosition', swap(0, 'BACK_RIGHT', '1001')); // onto the empty position
  // Hero 1001 now leaves position 1 for 5, so the second entry is the place left vacant.
  assert.deepEqual(empty.data.map((p) => [p.heroId, p.positionType]), [['1001', 5], ['', 1]]);

  // Team 3 does not exist yet: six empty positions with new grades after the player's last.
  const fresh = request(server, 'Formation:SetPosition', place(3, 'BACK_LEFT', '1101'));
  // BACK_LEFT is position 3, and the new team's grades start at 13, which gives 13 + 3 = 16. The
  // refused swap on team 2 above used up no grade ids, or these would start later.
  assert.deepEqual([fresh.data.teamId, fresh.data.positionType, fresh.data.heroId, fresh.data.formationGradeId], [3, 3, '1101', 16]);
  assert.deepEqual(team(server, 3).formationPosition.map((p) => [p.positionType, p.formationGradeId, p.positionGrade.heroLevel]),
    [[0, 13, 1], [1, 14, 1], [2, 15, 1], [3, 16, 1], [4, 17, 1], [5, 18, 1]]);
});

test('a grade swap exchanges level, experience and talent of two grades of the same team; gears stay', () => {
  const server = serverWith();
  const ask = (positionType, formationGradeId) => ({ name: '', formationType: 'NORMAL', teamId: 0, positionType, formationGradeId });
  assertRefused(server, 'Formation:SetPositionSwapGrade', ask('FRONT_LEFT', 99), 'FormationGradeNotFound');
  assertRefused(server, 'Formation:SetPositionSwapGrade', ask('FRONT_LEFT', 7), 'FormationGradeNotFound'); // a grade of team 1
  // Grade 1 already belongs to FRONT_LEFT, so swapping it with itself is a bad request and not an
  // unknown grade.
  assertRefused(server, 'Formation:SetPositionSwapGrade', ask('FRONT_LEFT', 1), 'Bad request: formationGradeId');
  const out = request(server, 'Formation:SetPositionSwapGrade', ask('FRONT_LEFT', 3));
  // The ids stay with their positions, grade 1 at position 0 and grade 3 at position 2. What
  // changes place is the content of the grades.
  assert.deepEqual(out.data, [
    { teamId: 0, formationType: 0, positionType: 0, formationGradeId: 1 },
    { teamId: 0, formationType: 0, positionType: 2, formationGradeId: 3 },
  ]);
  // Grade 1 stood at level 10 and grade 3 at 12 before the swap, so the two levels have crossed.
  assert.deepEqual([grade(server, 1).heroLevel, grade(server, 3).heroLevel], [12, 10]);
});

// A player of level 12, whatever the demo player's level.
const atLevel12 = (world = {}) => {
  // Takes the demo profile from a throwaway server and changes its level alone. The caller's data
  // for S1100001 is spread last, so its items replace the demo items, and a profile given there
  // would replace level 12. Other users in the caller's world are not carried over.
  const base = player(serverWith()).profile;
  return serverWith({ ...world, users: { S1100001: { profile: { ...base, level: 12 }, ...(world.users?.S1100001 || {}) } } });
};

test('a level-up takes only held experience items and climbs the level table up to the player level', () => {
  const server = atLevel12();
  // A list that adds up to nothing counts as no item, and so does asking for more than is held. A
  // negative amount or an item of another kind is a malformed request instead.
  for (const [payload, message] of [
    [{ formationGradeId: 1, items: [] }, 'FormationLevelUp_NoItem'],
    [{ formationGradeId: 1, items: [exp('1001001', 0)] }, 'FormationLevelUp_NoItem'],
    [{ formationGradeId: 1, items: [exp('1002001', 1)] }, 'Bad request: items'], // not an experience item
    [{ formationGradeId: 1, items: [exp('1001002', 9)] }, 'FormationLevelUp_NoItem'], // 8 held
    [{ formationGradeId: 1, items: [exp('1001001', -1)] }, 'Bad request: items'],
    [{ formationGradeId: 5, items: [exp('1001001', 1)] }, 'FormationLevelUp_LevelMax'], // level 14, player 12
    [{ formationGradeId: 99, items: [exp('1001001', 1)] }, 'FormationGradeNotFound'],
  ]) assertRefused(server, 'Formation:LevelUp', payload, message);

  // Level 10 with 0: the next level asks 30 * 11 + 3 * 121 = 693, the one after 792.
  const out = request(server, 'Formation:LevelUp', { formationGradeId: 1, items: [exp('1001002', 2), exp('1001001', 0)] });
  assert.deepEqual(out.data, { formationGradeId: 1, heroTalent: 0, heroLevel: 11, heroLevelExp: 1000 - 693 });
  // Eight were held and two are taken.
  assert.equal(stack(server, '1001002'), 6);
  // The stack is set to 50 so that one request can overshoot by far: 50 items of 2000 give 100000,
  // while levels 11 and 12 ask for 1485 together.
  const big = atLevel12({ users: { S1100001: { items: [{ userId: 'S1100001', itemId: '1001003', amount: 50 }] } } });
  // Row k is the experience from level k - 1 to k (693, 792, ...): 100000 climbs past 12, the player level,
  // so the grade stops at 12 with the experience just below row 13's 897.
  assert.deepEqual(request(big, 'Formation:LevelUp', { formationGradeId: 1, items: [exp('1001003', 50)] }).data,
    { formationGradeId: 1, heroTalent: 0, heroLevel: 12, heroLevelExp: 896 });
  // Several levels in one request: from level 1, rows 2 to 5 (72 + 117 + 168 + 225) take 582 of the 800.
  assert.deepEqual(request(atLevel12(), 'Formation:LevelUp', { formationGradeId: 6, items: [exp('1001001', 8)] }).data,
    { formationGradeId: 6, heroTalent: 0, heroLevel: 5, heroLevelExp: 218 });
});

test('a talent step names the grade talent, needs the row level and pays the row costs; names are bounded', () => {
  const server = serverWith();
  // The request names the talent step the player believes the grade is at. Grade 1 stands at 0, so
  // 1 is out of date; this keeps a repeated request from paying for a second step.
  assertRefused(server, 'Formation:TalentUp', { formationGradeId: 1, talent: 1 }, 'FormationTalentChanged');
  // Grade 6 stands at level 1: the first step is open to it, the second needs level 20.
  for (const f of player(server).formations) for (const p of f.formationPosition || []) if (p.formationGradeId === 6) p.positionGrade.heroTalent = 1;
  // The talent now matches the grade's, so the refusal can come from the level alone.
  assertRefused(server, 'Formation:TalentUp', { formationGradeId: 6, talent: 1 }, 'FormationTalentLevelNotReached');
  const out = request(server, 'Formation:TalentUp', { formationGradeId: 1, talent: 0 });
  assert.equal(out.data.heroTalent, 1);
  // The first step costs 5000 gold and two of item 1005001.
  assert.deepEqual([player(server).profile.gold, stack(server, '1005001')], [58000 - 5000, 12 - 2]);

  // The three names are empty, blank and 13 characters long. A name made of spaces counts as no
  // name, and the limit of 12 is met exactly by a name accepted further down.
  for (const name of ['', '   ', '十三個字的隊伍名稱太長了啊']) assertRefused(server, 'Formation:EditName', { teamId: 0, formationType: 'NORMAL', name }, 'Bad request: name');
  assertRefused(server, 'Formation:EditName', { teamId: 5, formationType: 'NORMAL', name: '主力' }, 'Bad request: teamId');
  assertRefused(server, 'Formation:EditName', { teamId: 0, formationType: 'ARENA', name: '主力' }, 'Bad request: formationType');
  assert.equal(request(server, 'Formation:EditName', { teamId: 1, formationType: 'NORMAL', name: '主力' }).data.name, '主力');
  assert.equal(request(server, 'Formation:EditName', { teamId: 1, formationType: 'NORMAL', name: '十二個字的隊伍名稱剛剛好' }).data.name.length, 12);
  // Naming a team that does not exist yet creates it with its six positions, as a first placement
  // does.
  const made = request(server, 'Formation:EditName', { teamId: 4, formationType: 'NORMAL', name: '備用' }).data;
  assert.deepEqual([made.teamId, made.name, made.formationPosition.length], [4, '備用', 6]);
});
