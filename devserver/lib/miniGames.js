'use strict';
// The mini-games' rules the server checks a finished game by: the daily gate (the client's
// MainGameRules.CanPlay, pinned by test/cases/mini-game-gate.json) and the bounds of a sent score.

/** The rhythm game's notes and the gap between two scoring fever taps (seconds). */
const NOTE_COUNT = 20;
const FEVER_TAP_INTERVAL = 0.05;

/**
 * Whether a game may be played now: a record of an earlier period always may; else while plays are left
 * and the next play's time (seconds after the period start) has passed.
 */
function canPlay(record, playCountTime, periodStartMs, nowMs) {
  if (!(Date.parse(record.lastResetTime) >= periodStartMs)) return true;
  const times = playCountTime || [];
  return record.playCount >= 0 && record.playCount < times.length && nowMs > periodStartMs + times[record.playCount] * 1000;
}

const scoreOf = (options, key) => options.find((o) => String(o.scoreKey || '').toUpperCase() === key)?.score ?? 0;

/**
 * Null when the sent game is possible, else why not. Game 1: at most `timePerGame` shots, each a known
 * result name, the score their scores' sum. Game 2: at most every note at the best grade plus a fever tap
 * every 0.05 s of the whole game.
 */
function scoreProblem(setting, options, score, optionData) {
  if (setting.gameType === 1) {
    if (!Array.isArray(optionData) || optionData.length > setting.timePerGame) return 'too many shots';
    let sum = 0;
    for (const name of optionData) {
      const option = typeof name === 'string' ? options.find((o) => String(o.scoreKey || '').toUpperCase() === name) : null;
      if (!option) return `unknown shot ${name}`;
      sum += option.score;
    }
    return sum === score ? null : `score ${score} is not the shots' ${sum}`;
  }
  if (setting.gameType === 2) {
    const best = Math.max(scoreOf(options, 'GREAT'), scoreOf(options, 'NICE'), scoreOf(options, 'POOR'));
    const most = NOTE_COUNT * best + Math.ceil(setting.timePerGame / FEVER_TAP_INTERVAL) * scoreOf(options, 'FEVER');
    return score <= most ? null : `score ${score} above ${most}`;
  }
  return null;
}

module.exports = { canPlay, scoreProblem, NOTE_COUNT, FEVER_TAP_INTERVAL };
