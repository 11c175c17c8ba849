'use strict';
// Writes the guild boss demo's stored battle reply (content/Native/Assets/GuildBossDemoBattle.json): a BattleStartResponse
// {record, log} whose log the local server's simulator computes, five demo heroes against the enemies of stage 2-6, from a
// fixed seed, so the file only changes when the simulator or the tables do. Run from the repository root:
//   node content/tools/make_guild_boss_demo_battle.js
const fs = require('node:fs');
const path = require('node:path');
const root = path.join(__dirname, '..', '..');
const { Settings } = require(path.join(root, 'devserver', 'lib', 'settings.js'));
const { Random } = require(path.join(root, 'devserver', 'lib', 'random.js'));
const { simulate, teamFromFormation, teamFromStage } = require(path.join(root, 'devserver', 'lib', 'battle'));

const HEROES = ['1001', '1102', '1301', '1002', '1203'];
const STAGE = '2-6';
const tables = new Settings(path.join(root, 'content', 'ConfigData')).byName;
const heroes = HEROES.map((heroId) => {
  const row = tables.HeroSettings.find((r) => r.heroId === heroId);
  return { heroId, rarity: row.rarity, grade: 0, star: 5, awakening: 0 };
});
const formation = {
  id: 'guild-boss-demo',
  formationPosition: heroes.map((h, i) => ({ heroId: h.heroId, positionType: i, positionGrade: { heroLevel: 60, heroTalent: 5 } })),
};
const random = new Random({ seed: 1304 });
const attack = teamFromFormation({ formation, heroes }, tables);
const log = simulate(attack, teamFromStage(tables, STAGE), { tables, random: () => random.float(), battleId: STAGE });
const time = '2025-11-24T12:00:00.000Z';
const record = {
  id: 'guild-boss-demo', userId: '', battleId: STAGE, battleResult: log.isWin, battlePower: attack.teamPower, challengeCount: 1,
  heroList: heroes, lastUpdate: time, createTime: time,
};
const out = path.join(root, 'content', 'Native', 'Assets', 'GuildBossDemoBattle.json');
fs.writeFileSync(out, JSON.stringify({ record, log }) + '\n');
console.log(`${out}: ${log.roundLogs.length} rounds, ${log.isWin ? 'won' : 'lost'}`);
