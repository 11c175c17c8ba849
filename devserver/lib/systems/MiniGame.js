'use strict';
// The mini-games' results: the score the server counts is capped at the game's maximum, and the
// rewards are those of the highest score step reached. Plays are gated as the main-game page gates
// them: counted from the daily reset, at most one per `playCountTime` entry, play n only once
// `playCountTime`[n] seconds of the day have passed. A score no game can reach is refused and counts
// no play.

const { canPlay, scoreProblem } = require('../miniGames');

module.exports = {
  'MiniGame:GetUserData': (ctx) => ({ userRecords: ctx.user.miniGame?.records || [] }),

  'MiniGame:ActionFinish': (ctx) => {
    const gameType = ctx.int('gameType', 0, 1000);
    const setting = ctx.settings.row('MiniGameSetting', { gameType });
    if (!setting) ctx.refuse('Bad request: gameType');
    const sent = ctx.int('score', 0, 1e9);
    const options = ctx.settings.rows('MiniGameOptionSetting', { gameType });
    const problem = scoreProblem(setting, options, sent, ctx.params.optionData);
    if (problem) {
      ctx.print(`MiniGame: game ${gameType} refused: ${problem}`);
      ctx.refuse('MiniGame_ScoreOutOfBounds');
    }
    const records = ((ctx.user.miniGame ||= { records: [] }).records ||= []);
    let record = records.find((r) => r.gameType === gameType);
    if (!record) records.push((record = { userId: ctx.userId, gameType, playCount: 0, highestScore: 0, lastResetTime: ctx.clock.iso() }));
    const periodStart = ctx.clock.dayStart();
    if (!(Date.parse(record.lastResetTime) >= periodStart)) Object.assign(record, { playCount: 0, lastResetTime: ctx.clock.iso() });
    if (!canPlay(record, setting.playCountTime, periodStart, ctx.clock.nowMs())) ctx.refuse('MiniGameReachDailyLimit');
    const score = Math.min(sent, setting.maxScore);
    if (score < sent) ctx.print(`MiniGame: score ${sent} of game ${gameType} capped at ${setting.maxScore}`);
    const reached = ctx.settings.rows('MiniGameRewardSetting', { gameType }).filter((r) => r.score <= score);
    const best = reached.reduce((a, r) => (!a || r.score > a.score ? r : a), null);
    const rewards = best ? ctx.grant(best.rewards || []) : [];
    record.playCount += 1;
    record.highestScore = Math.max(record.highestScore, score);
    return { userRecord: record, rewards };
  },
};
