'use strict';
// Item stacks. The list has no reply of its own: the stacks arrive as the inventory push.

module.exports = {
  GetUserItemList: (ctx) => ctx.push('UserItemUpdate', ctx.user.items || []),
};
