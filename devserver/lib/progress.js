'use strict';
// Campaign progress checks shared by the rules.

/** Past chapter c, battle b: a later chapter, or the same chapter with a later battle. */
const beyond = (chapter, battle, c, b) => chapter > c || (chapter === c && battle > b);

/**
 * Whether the profile's progress unlocks a row with unlockChapter/unlockStage and
 * unlockHChapter/unlockHStage: a hard requirement, when the row has one, decides alone.
 */
function unlocked(p, row) {
  if (row.unlockHStage || row.unlockHChapter) return beyond(p.HChapter || 0, p.HBattleIndex || 0, row.unlockHChapter || 0, row.unlockHStage || 0);
  return beyond(p.chapter || 0, p.battleIndex || 0, row.unlockChapter || 0, row.unlockStage || 0);
}

module.exports = { beyond, unlocked };
