'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player, stack } = require('../test-support/requests');

const team = (server, teamId) => player(server).formations.find((f) => f.formationType === 0 && f.teamId === teamId);
const at = (server, teamId, type) => team(server, teamId).formationPosition.find((p) => p.positionType === type);
const grade = (server, id) => player(server).formations.flatMap((f) => f.formationPosition).find((p) => p.formationGradeId === id).positionGrade;
const exp = (id, amount) => ({ assetType: 'ITEM', assetId: id, amount });

test('placing and swapping heroes: owned and activated heroes only, once per team, on the player teams', () => {
  const server = serverWith();
  const place = (teamId, positionType, heroId, formationType = 'NORMAL') => ({ name: '', formationType, teamId, positionType, heroId });
  for (const [payload, message] of [
    [place(1, 'FRONT_RIGHT', '1102'), 'HeroNotOwned'],
    [place(1, 'FRONT_RIGHT', '1301'), 'HeroNotOwned'], // star 0
    [place(1, 'FRONT_RIGHT', '1203'), 'FormationHeroAlreadyInTeam'],
    [place(0, 'FRONT_RIGHT', '1001', 'GUILD'), 'FormationNotFound'],
    [place(5, 'FRONT_RIGHT', '1001'), 'FormationNotFound'],
    [place(1, 'MIDDLE', '1001'), 'Bad request: positionType'],
    [place(1, 'FRONT_RIGHT', '1001', 0), 'Bad request: formationType'],
  ]) assertRefused(server, 'Formation:SetPosition', payload, message);

  const set = request(server, 'Formation:SetPosition', place(1, 'FRONT_RIGHT', '1001'));
  assert.deepEqual([set.data.formationType, set.data.teamId, set.data.positionType, set.data.heroId, set.data.formationGradeId], [0, 1, 2, '1001', 9]);
  request(server, 'Formation:SetPosition', place(1, 'FRONT_LEFT', ''));
  assert.equal(at(server, 1, 0).heroId, '');

  assertRefused(server, 'Formation:SwapPosition', { formationType: 'NORMAL', teamId: 0, positionType: 'BACK_RIGHT', heroId: '1102' }, 'FormationPositionNotFound');
  const swap = request(server, 'Formation:SwapPosition', { formationType: 'NORMAL', teamId: 0, positionType: 'FRONT_CENTRE', heroId: '1001' });
  assert.deepEqual(swap.data.map((p) => [p.heroId, p.positionType]), [['1001', 1], ['1002', 0]]);
  assert.equal(at(server, 0, 1).heroId, '1001');
});

test('a grade swap exchanges level, experience and talent of two grades of the player; gears stay', () => {
  const server = serverWith();
  assertRefused(server, 'Formation:SetPositionSwapGrade', { name: '', formationType: 'NORMAL', teamId: 0, positionType: 'FRONT_LEFT', formationGradeId: 99 }, 'FormationGradeNotFound');
  assertRefused(server, 'Formation:SetPositionSwapGrade', { name: '', formationType: 'NORMAL', teamId: 0, positionType: 'FRONT_LEFT', formationGradeId: 1 }, 'Bad request: formationGradeId');
  const out = request(server, 'Formation:SetPositionSwapGrade', { name: '', formationType: 'NORMAL', teamId: 0, positionType: 'FRONT_LEFT', formationGradeId: 7 });
  assert.deepEqual(out.data, [
    { teamId: 0, formationType: 0, positionType: 0, formationGradeId: 1 },
    { teamId: 1, formationType: 0, positionType: 0, formationGradeId: 7 },
  ]);
  assert.deepEqual([grade(server, 1).heroLevel, grade(server, 7).heroLevel], [1, 10]);
});

// A player of level 12, whatever the demo player's level.
const atLevel12 = (world = {}) => {
  const base = player(serverWith()).profile;
  return serverWith({ ...world, users: { S1100001: { profile: { ...base, level: 12 }, ...(world.users?.S1100001 || {}) } } });
};

test('a level-up takes only held experience items and climbs the level table up to the player level', () => {
  const server = atLevel12();
  for (const [payload, message] of [
    [{ formationGradeId: 1, items: [] }, 'FormationLevelUp_NoItem'],
    [{ formationGradeId: 1, items: [exp('1001001', 0)] }, 'FormationLevelUp_NoItem'],
    [{ formationGradeId: 1, items: [exp('1002001', 1)] }, 'Bad request: items'], // not an experience item
    [{ formationGradeId: 1, items: [exp('1001002', 9)] }, 'FormationLevelUp_NoItem'], // 8 held
    [{ formationGradeId: 1, items: [exp('1001001', -1)] }, 'Bad request: items'],
    [{ formationGradeId: 5, items: [exp('1001001', 1)] }, 'FormationLevelUp_LevelMax'], // level 14, player 12
    [{ formationGradeId: 99, items: [exp('1001001', 1)] }, 'FormationGradeNotFound'],
  ]) assertRefused(server, 'Formation:LevelUp', payload, message);

  // Level 10 with 0: the next level asks 100 * 11 + 10 * 121 = 2310, the one after 2640.
  const out = request(server, 'Formation:LevelUp', { formationGradeId: 1, items: [exp('1001002', 8), exp('1001001', 0)] });
  assert.deepEqual(out.data, { formationGradeId: 1, heroTalent: 0, heroLevel: 11, heroLevelExp: 4000 - 2310 });
  assert.equal(stack(server, '1001002'), 0);
  const big = atLevel12({ users: { S1100001: { items: [{ userId: 'S1100001', itemId: '1001003', amount: 50 }] } } });
  assert.equal(request(big, 'Formation:LevelUp', { formationGradeId: 1, items: [exp('1001003', 50)] }).data.heroLevel, 12); // capped
});

test('a talent step names the grade talent, needs the row level and pays the row costs; names are bounded', () => {
  const server = serverWith();
  assertRefused(server, 'Formation:TalentUp', { formationGradeId: 1, talent: 1 }, 'FormationTalentChanged');
  assertRefused(server, 'Formation:TalentUp', { formationGradeId: 6, talent: 0 }, 'FormationTalentLevelNotReached'); // level 1
  const out = request(server, 'Formation:TalentUp', { formationGradeId: 1, talent: 0 });
  assert.equal(out.data.heroTalent, 1);
  assert.deepEqual([player(server).profile.gold, stack(server, '1005001')], [58000 - 5000, 12 - 2]);

  for (const name of ['', '   ', '十三個字的隊伍名稱太長了啊']) assertRefused(server, 'Formation:EditName', { teamId: 0, formationType: 'NORMAL', name }, 'Bad request: name');
  assert.equal(request(server, 'Formation:EditName', { teamId: 1, formationType: 'NORMAL', name: '主力' }).data.name, '主力');
});
