'use strict';
// Mail: the logged-in user's own mailbox only. Every reply is the whole mailbox ({mailList}). A reward
// is claimed once, before the mail expires, and grants its `rewardList`; deleting keeps a mail whose
// reward is still unclaimed. The mail id travels as the plain-text payload.

const assets = require('../assets');

const mailbox = (user) => (user.mails ||= []);
const hasReward = (mail) => (mail.rewardList || []).length > 0;

function expired(ctx, mail) {
  return Date.parse(mail.expireTime || '') <= ctx.clock.nowMs();
}

function out(ctx) {
  return { mailList: mailbox(ctx.user).map((m) => ({ ...m, isExpired: expired(ctx, m) })) };
}

function mailOf(ctx) {
  const id = typeof ctx.payload === 'string' ? ctx.payload : null;
  return mailbox(ctx.user).find((m) => m.mailId === id) || ctx.refuse('MailNotFound');
}

const claimable = (ctx, mail) => hasReward(mail) && !mail.claimed && !expired(ctx, mail);

function claim(ctx, mail) {
  ctx.grant(mail.rewardList);
  Object.assign(mail, { claimed: true, isRead: true, isNew: false, lastUpdate: ctx.clock.iso() });
}

module.exports = {
  'Mail:AllMail': (ctx) => out(ctx),

  'Mail:ReadMail': (ctx) => {
    Object.assign(mailOf(ctx), { isRead: true, isNew: false, lastUpdate: ctx.clock.iso() });
    return out(ctx);
  },

  'Mail:ClaimMail': (ctx) => {
    const mail = mailOf(ctx);
    if (!hasReward(mail)) ctx.refuse('MailNoReward');
    if (mail.claimed) ctx.refuse('MailAlreadyClaimed');
    if (expired(ctx, mail)) ctx.refuse('MailExpired');
    claim(ctx, mail);
    return out(ctx);
  },

  'Mail:ClaimAllMail': (ctx) => {
    const mails = mailbox(ctx.user).filter((m) => claimable(ctx, m));
    if (!mails.length) ctx.refuse('MailNothingToClaim');
    for (const mail of mails) claim(ctx, mail);
    return out(ctx);
  },

  'Mail:DeleteMail': (ctx) => {
    const mail = mailOf(ctx);
    if (claimable(ctx, mail)) ctx.refuse('MailRewardNotClaimed');
    ctx.user.mails = mailbox(ctx.user).filter((m) => m !== mail);
    return out(ctx);
  },

  'Mail:DeleteAllMail': (ctx) => {
    ctx.user.mails = mailbox(ctx.user).filter((m) => claimable(ctx, m));
    return out(ctx);
  },
};

// Mail that the server's own systems send (race rewards): not a socket event, so kept off the handler list.
Object.defineProperty(module.exports, 'send', {
  enumerable: false,
  value(ctx, userId, { title, content, rewardList = [], settingId = '', mailType = 2 }) {
    const user = ctx.userOf(userId);
    if (!user) return null;
    const now = ctx.clock.iso();
    const mail = {
      mailId: ctx.newId(), userId, mailType, settingId, mailTitle: title, mailContent: content,
      rewardList: rewardList.map((r) => assets.toItem(r)), isNew: true, isRead: false, claimed: false, isExpired: false,
      expireTime: new Date(ctx.clock.nowMs() + 30 * 24 * 3600 * 1000).toISOString(), lastUpdate: now, createTime: now,
    };
    mailbox(user).push(mail);
    ctx.pushTo(userId, 'Mail:AllMail', { mailList: mailbox(user).map((m) => ({ ...m, isExpired: expired(ctx, m) })) });
    return mail;
  },
});
