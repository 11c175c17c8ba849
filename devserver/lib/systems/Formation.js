'use strict';
// The user's formations: six positions, each with its grade record (level, experience,
// talent, gear) and its souls. Heroes are placed and swapped on a team; a grade record is
// raised by experience items and talent costs, both from the tables. A grade id may stand
// in several teams: a change to a grade reaches every position that holds it.

const TYPES = ['NORMAL', 'ARENA', 'GUILD', 'EXPEDITION', 'WORLDBOSS', 'RAID', 'TOWER'];
const POSITIONS = ['FRONT_LEFT', 'FRONT_CENTRE', 'FRONT_RIGHT', 'BACK_LEFT', 'BACK_CENTRE', 'BACK_RIGHT'];
const MAX_NAME = 12;
const NORMAL = 0;
const NORMAL_TEAMS = 5;

const formations = (ctx) => ctx.user.formations || [];

/** A member name of `names` sent as text, as its number; refuses anything else. */
function named(ctx, field, names) {
  const i = names.indexOf(ctx.text(field, 20));
  if (i < 0) ctx.refuse(`Bad request: ${field}`);
  return i;
}

/** The user's team named by the request's `formationType` and `teamId`; refuses an unknown one. */
function teamOf(ctx) {
  const type = named(ctx, 'formationType', TYPES);
  const teamId = ctx.int('teamId', 0, 99);
  const team = formations(ctx).find((f) => f.formationType === type && f.teamId === teamId);
  if (!team) ctx.refuse('FormationNotFound');
  return team;
}

/**
 * The player's NORMAL team of the request (team 0 to 4), made on first use with six empty positions
 * and new grade records; refuses any other type or team.
 */
function normalTeamOf(ctx) {
  if (named(ctx, 'formationType', TYPES) !== NORMAL) ctx.refuse('Bad request: formationType');
  const teamId = ctx.int('teamId', 0, NORMAL_TEAMS - 1);
  const all = (ctx.user.formations ??= []);
  let team = all.find((f) => f.formationType === NORMAL && f.teamId === teamId);
  if (team) return team;
  let gradeId = Math.max(0, ...all.flatMap((f) => (f.formationPosition || []).map((p) => p.formationGradeId)));
  const now = ctx.clock.iso();
  team = { id: ctx.newId(), userId: ctx.userId, formationType: NORMAL, name: '', Param1: '', Param2: '', Param3: '', teamId, formationPosition: [] };
  for (let type = 0; type < POSITIONS.length; type++) {
    const id = ctx.newId();
    gradeId += 1;
    team.formationPosition.push({
      id, heroId: '', userId: ctx.userId, formationGradeId: gradeId, positionType: type,
      positionGrade: { formationGradeId: gradeId, heroTalent: 0, heroLevel: 1, heroLevelExp: 0, userGears: [] },
      userSoulSlot: { soulSlotId: ctx.newId(), userId: ctx.userId, userFormationPositionId: id, p1UserSoulId: '', p2UserSoulId: '', p3UserSoulId: '', p4UserSoulId: '', createTime: now },
    });
  }
  all.push(team);
  return team;
}

/** Every position of the user's teams that holds the grade; refuses a grade the user does not have. */
function gradePositions(ctx, gradeId) {
  const found = formations(ctx).flatMap((f) => (f.formationPosition || []).filter((p) => p.formationGradeId === gradeId));
  if (!found.length || !found[0].positionGrade) ctx.refuse('FormationGradeNotFound');
  return found;
}

function setGrade(positions, values) {
  for (const p of positions) Object.assign(p.positionGrade, values);
}

const gradeValues = (g) => ({ heroTalent: g.heroTalent, heroLevel: g.heroLevel, heroLevelExp: g.heroLevelExp });

function positionReply(team, p) {
  return {
    id: p.id, userId: p.userId, formationType: team.formationType, teamId: team.teamId, heroId: p.heroId, positionType: p.positionType,
    formationGradeId: p.formationGradeId, userSoulSlot: p.userSoulSlot, positionGrade: p.positionGrade,
  };
}

/**
 * The level a grade reaches with its experience: row k of the level table holds the experience from
 * level k - 1 to k, so level L climbs while the experience covers row L + 1, up to the cap. At the cap
 * the experience stays below the next row.
 */
function levelled(ctx, level, exp, cap) {
  for (;;) {
    const next = ctx.settings.row('HeroLevelSetting', { heroLevel: level + 1 });
    if (!next || exp < next.exp) return { heroLevel: level, heroLevelExp: exp };
    if (level >= cap) return { heroLevel: level, heroLevelExp: next.exp - 1 };
    exp -= next.exp;
    level += 1;
  }
}

module.exports = {
  'Formation:GetUserAllFormation': (ctx) => {
    ctx.ownUserId();
    return formations(ctx);
  },

  // Puts an owned hero on a position of a NORMAL team (an empty id clears it); a hero stands once per team.
  'Formation:SetPosition': (ctx) => {
    const team = normalTeamOf(ctx);
    const type = named(ctx, 'positionType', POSITIONS);
    const heroId = ctx.params.heroId ?? '';
    if (typeof heroId !== 'string' || heroId.length > 40) ctx.refuse('Bad request: heroId');
    if (heroId) {
      const hero = (ctx.user.heroes || []).find((h) => h.heroId === heroId);
      if (!hero || !(hero.star > 0)) ctx.refuse('HeroNotOwned');
    }
    const position = (team.formationPosition || []).find((p) => p.positionType === type);
    if (!position) ctx.refuse('FormationPositionNotFound');
    if (heroId && team.formationPosition.some((p) => p !== position && p.heroId === heroId)) ctx.refuse('FormationHeroAlreadyInTeam');
    position.heroId = heroId;
    return positionReply(team, position);
  },

  // Moves a hero of a NORMAL team to another position; the one standing there takes the hero's old place.
  'Formation:SwapPosition': (ctx) => {
    const team = normalTeamOf(ctx);
    const type = named(ctx, 'positionType', POSITIONS);
    const heroId = ctx.text('heroId', 40);
    const moving = (team.formationPosition || []).find((p) => p.heroId === heroId);
    const target = (team.formationPosition || []).find((p) => p.positionType === type);
    if (!moving || !target) ctx.refuse('FormationPositionNotFound');
    if (moving === target) return [positionReply(team, moving)];
    [moving.positionType, target.positionType] = [target.positionType, moving.positionType];
    return [positionReply(team, moving), positionReply(team, target)];
  },

  // The position's grade and another grade of the same team exchange level, experience and talent (gears stay).
  'Formation:SetPositionSwapGrade': (ctx) => {
    const team = teamOf(ctx);
    const type = named(ctx, 'positionType', POSITIONS);
    const position = (team.formationPosition || []).find((p) => p.positionType === type);
    if (!position?.positionGrade) ctx.refuse('FormationPositionNotFound');
    const mine = gradePositions(ctx, position.formationGradeId);
    const gradeId = ctx.int('formationGradeId', 0, 1e9);
    if (gradeId === position.formationGradeId) ctx.refuse('Bad request: formationGradeId');
    const theirs = gradePositions(ctx, gradeId);
    const other = team.formationPosition.find((p) => p.formationGradeId === gradeId);
    if (!other?.positionGrade) ctx.refuse('FormationGradeNotFound');
    const [a, b] = [gradeValues(position.positionGrade), gradeValues(theirs[0].positionGrade)];
    setGrade(mine, b);
    setGrade(theirs, a);
    const record = (f, p) => ({ teamId: f.teamId, formationType: f.formationType, positionType: p.positionType, formationGradeId: p.formationGradeId });
    return [record(team, position), record(team, other)];
  },

  // Experience items the user holds raise the grade's level, up to the user's level and the table's last.
  'Formation:LevelUp': (ctx) => {
    const positions = gradePositions(ctx, ctx.int('formationGradeId', 0, 1e9));
    const grade = positions[0].positionGrade;
    const items = ctx.list('items', 20).filter((c) => c && c.amount !== 0);
    let exp = 0;
    for (const c of items) {
      const row = ctx.settings.table('HeroLevelExpCostSettings').find((r) => c.assetType === r.expCost.assetType && c.assetId === r.expCost.assetId);
      if (!row || !Number.isInteger(c.amount) || c.amount < 0) ctx.refuse('Bad request: items');
      exp += (c.amount / row.expCost.amount) * row.costExp;
    }
    if (!items.length || !Number.isInteger(exp)) ctx.refuse('FormationLevelUp_NoItem');
    const cap = Math.min(ctx.user.profile.level || 1, Math.max(...ctx.settings.table('HeroLevelSetting').map((r) => r.heroLevel)));
    if (grade.heroLevel >= cap) ctx.refuse('FormationLevelUp_LevelMax');
    ctx.pay(items, 'FormationLevelUp_NoItem');
    setGrade(positions, levelled(ctx, grade.heroLevel, grade.heroLevelExp + exp, cap));
    return { formationGradeId: grade.formationGradeId, ...gradeValues(grade) };
  },

  // One talent step: the request names the grade's talent; the next row's level and costs apply.
  'Formation:TalentUp': (ctx) => {
    const positions = gradePositions(ctx, ctx.int('formationGradeId', 0, 1e9));
    const grade = positions[0].positionGrade;
    if (ctx.int('talent', 0, 99) !== grade.heroTalent) ctx.refuse('FormationTalentChanged');
    const row = ctx.settings.row('HeroTalentUpgradeSettings', { heroTalent: grade.heroTalent + 1 });
    if (!row) ctx.refuse('FormationTalentMax');
    if (grade.heroLevel < row.requireLevel) ctx.refuse('FormationTalentLevelNotReached');
    ctx.pay(row.costs || [], 'FormationTalentNotEnoughCost');
    setGrade(positions, { heroTalent: grade.heroTalent + 1 });
    return grade;
  },

  'Formation:EditName': (ctx) => {
    const team = normalTeamOf(ctx);
    const name = ctx.text('name', MAX_NAME);
    if (!name.trim()) ctx.refuse('Bad request: name');
    team.name = name;
    return team;
  },
};
