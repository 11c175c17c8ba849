'use strict';
// The spirit collection book: an entry is activated (star 0) and then raised one star at a time,
// each star for one of each spirit its row requires (item stacks; the client names them ITEM),
// and each star adds its score to the chapter; a spirit skill opens at its chapter score, one star
// after the other, for its costs. Resets give back exactly what the stars took.

const { sameCosts, combine, toItem, NAMES } = require('../assets');
const { entryIdOf } = require('../power');

const profileOf = (ctx) => (ctx.user.spirit ||= { id: ctx.newId(), profileId: ctx.newId(), userId: ctx.userId, chapters: [], skillList: [], spiritEntries: [] });

/** A skill id of six characters holds the spirit skill in its 4th and 5th characters and the star in its 6th. */
const skillKey = (skillId) => (typeof skillId === 'string' && skillId.length === 6 ? { id: skillId.slice(3, 5), star: Number(skillId[5]) || 0 } : { id: '0', star: 0 });

/**
 * The spirit skill a skill id belongs to: its row's chapter with the spirit-skill id, since chapters reuse
 * the same two characters; null for an id without a row.
 */
function groupOf(ctx, skillId) {
  const row = ctx.settings.row('SpiritSkillSetting', { skillId });
  return row ? `${row.chapter}|${skillKey(skillId).id}` : null;
}

const entryCosts = (row) => (row.requiredSpiritIds || []).map((id) => ({ assetType: 'ITEM', assetId: id, amount: 1 }));

function chapterOf(profile, chapter, ctx) {
  let record = (profile.chapters ||= []).find((c) => c.chapter === chapter);
  if (!record) profile.chapters.push((record = { id: ctx.newId(), recordId: ctx.newId(), userId: ctx.userId, chapter, score: 0 }));
  return record;
}

/** Gives the costs back; the reply names them. */
function refund(ctx, costs) {
  const back = combine(costs.map((c) => toItem(c)));
  ctx.grant(back);
  return back.map((c) => ({ assetType: NAMES[c.assetType], assetId: c.assetId, amount: c.amount }));
}

const spiritReply = (profile, returnCosts) => ({ userSpiritProfile: profile, returnCosts });

module.exports = {
  'UserSpirit:Profile': (ctx) => ({ userSpiritProfile: ctx.user.spirit }),

  // Star 0 activates an entry; an activated entry goes to its next star. The costs must be the row's, exactly.
  'UserSpirit:PerformSpiritEntry': (ctx) => {
    const entryId = ctx.text('spiritEntryId', 50);
    const star = ctx.int('star', 0, 100);
    const profile = profileOf(ctx);
    const entry = (profile.spiritEntries ||= []).find((e) => entryIdOf(e.userSpiritEntryId) === entryId);
    if (star !== (entry ? entry.star + 1 : 0)) ctx.refuse('Spirit_NotNextStar');
    const row = ctx.settings.row('SpiritEntrySetting', { entryId, star });
    if (!row) ctx.refuse('Spirit_NoStar');
    if (!sameCosts(ctx.params.costs, entryCosts(row))) ctx.refuse('Bad request: costs');
    ctx.pay(entryCosts(row), 'Spirit_NotEnoughSpirit');
    const record = entry || { id: ctx.newId(), userId: ctx.userId, userSpiritEntryId: `${ctx.userId}-${entryId}`, chapter: row.chapter, star };
    if (!entry) profile.spiritEntries.push(record);
    record.star = star;
    const chapter = chapterOf(profile, row.chapter, ctx);
    chapter.score += row.spiritListScore || 0;
    return { chapterRecord: chapter, spiritEntryRecord: record };
  },

  'UserSpirit:SpiritSkillUnlock': (ctx) => {
    const skillId = ctx.text('skillId', 50);
    const row = ctx.settings.row('SpiritSkillSetting', { skillId });
    if (!row) ctx.refuse('Bad request: skillId');
    const profile = profileOf(ctx);
    const skills = (profile.skillList ||= []);
    if (skills.some((s) => s.skillId === skillId)) ctx.refuse('Spirit_SkillLearned');
    const { star } = skillKey(skillId);
    const group = groupOf(ctx, skillId);
    const learned = Math.max(0, ...skills.filter((s) => groupOf(ctx, s.skillId) === group).map((s) => skillKey(s.skillId).star));
    if (star !== learned + 1) ctx.refuse('Spirit_SkillNotNext');
    const score = (profile.chapters || []).find((c) => c.chapter === row.chapter)?.score || 0;
    if (score < (row.requiredScore || 0)) ctx.refuse('Spirit_ScoreNotReached');
    if (!sameCosts(ctx.params.costs, row.costs || [])) ctx.refuse('Bad request: costs');
    ctx.pay(row.costs || [], 'Spirit_NotEnoughCost');
    const skill = { id: ctx.newId(), skillId, userId: ctx.userId, chapter: row.chapter };
    skills.push(skill);
    return { skill };
  },

  // Every learned star of the skill's spirit skill (in its chapter) goes; their costs come back.
  'UserSpirit:SkillReset': (ctx) => {
    const skillId = ctx.text('skillId', 50);
    if (!ctx.settings.row('SpiritSkillSetting', { skillId })) ctx.refuse('Bad request: skillId');
    const profile = profileOf(ctx);
    const group = groupOf(ctx, skillId);
    const gone = (profile.skillList || []).filter((s) => groupOf(ctx, s.skillId) === group);
    if (!gone.length) ctx.refuse('Spirit_SkillNotLearned');
    profile.skillList = profile.skillList.filter((s) => !gone.includes(s));
    const costs = gone.flatMap((s) => ctx.settings.row('SpiritSkillSetting', { skillId: s.skillId })?.costs || []);
    return spiritReply(profile, refund(ctx, costs));
  },

  // Every entry and skill of the chapter goes, its score with them; what they took comes back.
  'UserSpirit:ChapterReset': (ctx) => {
    const chapter = ctx.int('chapter', 0, 1000);
    const profile = profileOf(ctx);
    const entries = (profile.spiritEntries || []).filter((e) => e.chapter === chapter);
    const skills = (profile.skillList || []).filter((s) => s.chapter === chapter);
    if (!entries.length && !skills.length) ctx.refuse('Spirit_NothingToReset');
    const costs = [
      ...entries.flatMap((e) => ctx.settings.rows('SpiritEntrySetting', { entryId: entryIdOf(e.userSpiritEntryId) }).filter((r) => r.star <= e.star).flatMap(entryCosts)),
      ...skills.flatMap((s) => ctx.settings.row('SpiritSkillSetting', { skillId: s.skillId })?.costs || []),
    ];
    profile.spiritEntries = profile.spiritEntries.filter((e) => !entries.includes(e));
    profile.skillList = (profile.skillList || []).filter((s) => !skills.includes(s));
    for (const c of profile.chapters || []) if (c.chapter === chapter) c.score = 0;
    return spiritReply(profile, refund(ctx, costs));
  },
};
