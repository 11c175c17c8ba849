'use strict';
// The battle simulator and its team builders. A battle module calls, for a stage:
//   const log = simulate(teamFromFormation({formation, heroes, monsterGods}, tables),
//                        teamFromStage(tables, battleId), {tables, random, battleId, background});

const { simulate, MAX_ROUNDS } = require('./simulate');
const { teamFromFormation, teamFromStage, normalFormation, STAGE_GODS } = require('./teams');
const records = require('./records');

module.exports = { simulate, teamFromFormation, teamFromStage, normalFormation, STAGE_GODS, MAX_ROUNDS, records };
