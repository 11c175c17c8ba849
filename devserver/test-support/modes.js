'use strict';
// Small world edits the game-mode tests share.

/** Raises every position of the user's formations to `level`, so that its team wins against the demo bots. */
function strengthen(server, userId, level = 60) {
  for (const f of server.world.users[userId].formations) {
    for (const p of f.formationPosition) if (p.positionGrade) p.positionGrade.heroLevel = level;
  }
}

/** Sets fields of the user's profile. */
function setProfile(server, userId, fields) {
  Object.assign(server.world.users[userId].profile, fields);
}

/** Gives the user `amount` of an item stack. */
function giveItem(server, userId, itemId, amount) {
  const items = server.world.users[userId].items;
  const stack = items.find((s) => s.itemId === itemId);
  if (stack) stack.amount += amount;
  else items.push({ userId, itemId, amount });
}

/** The request's "error" text, or null when it was answered. */
const refusal = (answer) => (answer.status === 'error' ? answer.error : null);

module.exports = { strengthen, setProfile, giveItem, refusal };
