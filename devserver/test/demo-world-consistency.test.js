'use strict';
// Every demo user's state agrees with the tables: its experience lies within its level, a progress past a level gate
// has the gate's level, and a currency is where the client reads it, not in an item stack. A save below its own level
// reads as a negative experience bar.

const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const path = require('node:path');
const { loadWorld } = require('../lib/world');
const { WORLD_DIR, SETTINGS_DIR } = require('../test-support/helpers');

const table = (name) => JSON.parse(fs.readFileSync(path.join(SETTINGS_DIR, `${name}.json`), 'utf8'));

test("every demo user's experience lies within its level, and its progress meets the level gates it passed", () => {
  const world = loadWorld(WORLD_DIR);
  const levels = new Map(table('UserLevelSetting').map((r) => [r.level, r.totalExp]));
  const top = Math.max(...levels.keys());
  const battles = new Map(table('BattleSetting').map((b) => [b.battleId, b]));
  const chapters = new Map(table('ChapterSetting').map((c) => [c.chapterId, c]));
  const gates = table('ChapterUnlockRequirement').filter((g) => g.userLevel > 0).map((g) => {
    const stage = battles.get(g.chapterId);
    return { ...g, chapter: chapters.get(stage.chapterId), index: stage.index };
  });
  const faults = [];
  for (const [id, user] of Object.entries(world.users)) {
    const p = user.profile;
    if (!p) continue;
    const from = levels.get(p.level);
    const to = p.level < top ? levels.get(p.level + 1) : Infinity;
    if (from === undefined) faults.push(`${id}: level ${p.level} is not in the table`);
    else if (!(p.exp >= from && p.exp < to)) faults.push(`${id}: ${p.exp} exp at level ${p.level} (${from} to ${to})`);
    for (const g of gates) {
      const hard = g.chapter.difficulty === 1;
      const [c, b] = hard ? [p.HChapter || 0, p.HBattleIndex || 0] : [p.chapter || 0, p.battleIndex || 0];
      const past = c > g.chapter.index || (c === g.chapter.index && b > g.index);
      if (past && p.level < g.userLevel) faults.push(`${id}: past ${g.chapterId} at level ${p.level}, below its gate ${g.userLevel}`);
    }
    for (const s of user.items || []) if (!/^[1-9]\d*$/.test(s.itemId)) faults.push(`${id}: an item stack "${s.itemId}" (a currency kept as an item)`);
  }
  assert.deepEqual(faults, []);
});
