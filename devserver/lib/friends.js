'use strict';
// What the friend rules share with the chat: a block stops everything between two players, either way.

/** Whether either user has the other on its black list. */
function blockedEitherWay(a, b) {
  const list = (u) => u?.friends?.blackList || [];
  return list(a).includes(b?.user?.userId) || list(b).includes(a?.user?.userId);
}

module.exports = { blockedEitherWay };
