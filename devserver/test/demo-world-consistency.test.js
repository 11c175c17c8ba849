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

// The server raises a hero only up to its owner's level and a talent or gear only past the level its row asks, so a
// demo hero above that reads as a fault: a Lv.50 president whose team shows Lv.60.
test("every demo user's heroes, gears and title stay within what its level allows", () => {
  const world = loadWorld(WORLD_DIR);
  const heroRows = new Map(table('HeroLevelSetting').map((r) => [r.heroLevel, r.exp]));
  const heroTop = Math.max(...heroRows.keys());
  const talents = table('HeroTalentUpgradeSettings');
  const gearTables = ['gearLevelSetting', 'gearRaritySetting', 'gearUpgradeSetting'].map(table);
  const gearTracks = [['levelRank', 0], ['rarityRank', 1], ['upgradeRank', 2]];
  const titles = new Map(table('TitleUpgradeSetting').map((r) => [r.titleRank, r.requiredLevel]));
  const faults = [];
  for (const [id, user] of Object.entries(world.users)) {
    const level = user.profile?.level;
    if (!level) continue;
    for (const f of user.formations || []) {
      for (const p of f.formationPosition || []) {
        const g = p.positionGrade;
        if (!g) continue;
        const at = `${id} team ${f.formationType}/${f.teamId} position ${p.positionType}`;
        if (!(Number.isInteger(g.heroLevel) && g.heroLevel >= 1 && g.heroLevel <= Math.min(level, heroTop))) {
          faults.push(`${at}: hero level ${g.heroLevel} at player level ${level} (table top ${heroTop})`);
        }
        // Row L + 1 holds the experience from level L to the next; the table's last level keeps any.
        const next = heroRows.get(g.heroLevel + 1);
        if (!(g.heroLevelExp >= 0 && (next === undefined || g.heroLevelExp < next))) faults.push(`${at}: ${g.heroLevelExp} hero exp at hero level ${g.heroLevel} (below ${next})`);
        const talent = g.heroTalent || 0;
        if (talent > 0 && !talents.some((r) => r.heroTalent === talent)) faults.push(`${at}: talent ${talent} is not in the table`);
        for (const r of talents) if (r.heroTalent <= talent && g.heroLevel < r.requireLevel) faults.push(`${at}: talent ${talent} at hero level ${g.heroLevel}, below ${r.requireLevel}`);
        for (const gear of g.userGears || []) {
          if (gear.levelRank > 2 * level) faults.push(`${at}: gear level ${gear.levelRank} above twice the player level ${level}`);
          for (const [field, i] of gearTracks) {
            for (const r of gearTables[i]) {
              if (r.gearType === gear.gearType && r.rank <= (gear[field] || 0) && level < (r.requiredUserLevel || 0)) {
                faults.push(`${at}: gear ${field} ${gear[field]} asks level ${r.requiredUserLevel}, the player is ${level}`);
              }
            }
          }
        }
      }
    }
    const rank = user.title?.titleRank ?? user.profile.titleLevel ?? 0;
    if (rank > 0 && !(level >= titles.get(rank))) faults.push(`${id}: title rank ${rank} asks level ${titles.get(rank)}, the player is ${level}`);
  }
  assert.deepEqual(faults, []);
});

// Two players on one server each see the other's side: 星月 listed 墨染青衣 as a friend while her own list was empty.
test("every demo friendship is held on both sides, and every request is the other's pending one", () => {
  const world = loadWorld(WORLD_DIR);
  const lists = (id) => world.users[id]?.friends || {};
  const faults = [];
  for (const id of Object.keys(world.users)) {
    const mine = lists(id);
    for (const [list, other] of [['friendIds', 'friendIds'], ['crossFriendIds', 'crossFriendIds'], ['waitingList', 'pendingList'], ['pendingList', 'waitingList']]) {
      for (const them of mine[list] || []) if (!(lists(them)[other] || []).includes(id)) faults.push(`${id}'s ${list} holds ${them}, whose ${other} lacks ${id}`);
    }
  }
  assert.deepEqual(faults, []);
});
