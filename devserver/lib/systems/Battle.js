'use strict';
// Battles. "Battle:TutorBattle" (the newbie tutorial's scripted battle): a fixed demo team, strong enough
// to win, against the first stage's enemies, simulated once; only before the tutorial's battle is done.

const { simulate, teamFromFormation, teamFromStage } = require('../battle');
const { TUTORIAL_STEPS } = require('../economy');

const TUTOR_STAGE = '1-1';
const TUTOR_LEVEL = 60;
const TUTOR_STAR = 5;
const TUTOR_HEROES = ['1001', '1102', '1301', '1002', '1203'];

/** The tutorial's team: a formation of the fixed heroes at the top level and star. */
function tutorTeam(tables) {
  const rows = tables.HeroSettings || [];
  const heroes = TUTOR_HEROES.map((heroId) => {
    const row = rows.find((r) => r.heroId === heroId);
    if (!row) throw new Error(`no hero setting ${heroId} for the tutorial battle`);
    return { heroId, rarity: row.rarity, grade: 0, star: TUTOR_STAR, awakening: 0 };
  });
  const formation = {
    id: 'tutor',
    formationPosition: heroes.map((h, i) => ({ heroId: h.heroId, positionType: i, positionGrade: { heroLevel: TUTOR_LEVEL, heroTalent: 5 } })),
  };
  return teamFromFormation({ formation, heroes }, tables);
}

module.exports = {
  'Battle:TutorBattle': (ctx) => {
    const progress = ctx.user.profile.tutorialProgress || {};
    const battleStep = TUTORIAL_STEPS.indexOf('Tutorial_Battle');
    if (Object.keys(progress).some((k) => TUTORIAL_STEPS.indexOf(k) >= battleStep)) ctx.refuse('Tutorial battle already fought');
    const tables = ctx.settings.byName;
    const log = simulate(tutorTeam(tables), teamFromStage(tables, TUTOR_STAGE), { tables, random: () => ctx.random.float(), battleId: 'Tutor' });
    return { log };
  },
};
