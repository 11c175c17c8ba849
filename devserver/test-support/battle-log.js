'use strict';
// Prints the battle log of the demo player's NORMAL team 0 against a stage: node battle-log.js STAGE SEED
const { simulate, teamFromFormation, teamFromStage } = require('../lib/battle');
const { demoTables, demoPlayer, seededRandom } = require('./battle');

const [stage = '1-1', seed = '1'] = process.argv.slice(2);
const tables = demoTables();
const log = simulate(teamFromFormation(demoPlayer(), tables), teamFromStage(tables, stage), {
  tables, random: seededRandom(Number(seed)), battleId: stage,
  background: tables.BattleSetting.find((b) => b.battleId === stage)?.background,
});
process.stdout.write(JSON.stringify(log));
