'use strict';
// Every name the demo world uses is one the tables and the texts know. A rename there (a region, a
// stage, an item) would otherwise leave the world naming what no longer exists, and the player reads a key.

const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const path = require('node:path');
const { loadWorld, SEED_NOW } = require('../lib/world');
const { AssetType } = require('../lib/assets');
const { WORLD_DIR, SETTINGS_DIR } = require('../test-support/helpers');

const CONTENT_DIR = path.join(SETTINGS_DIR, '..');
const table = (name) => JSON.parse(fs.readFileSync(path.join(SETTINGS_DIR, `${name}.json`), 'utf8'));
/**
 * Values are turned into strings, so an id matches whether a table holds it as a number or as
 * text. Lookups must pass strings as well.
 */
const column = (name, field) => new Set(table(name).map((row) => String(row[field])));

/** The keys of the localization table (the first field of each record; values may hold quoted line breaks). */
function textKeys() {
  const csv = fs.readFileSync(path.join(CONTENT_DIR, 'Native', 'Assets', 'Localization.csv'), 'utf8');
  const keys = new Set();
  // The scanner's state: field gathers the key, quoted is true inside a quoted value, where commas
  // and line breaks are plain text, and first stays true until the record's first comma.
  let field = '', quoted = false, first = true;
  for (let i = 0; i < csv.length; i++) {
    const c = csv[i];
    if (quoted) {
      if (c === '"' && csv[i + 1] === '"') i++;
      else if (c === '"') quoted = false;
      if (first) field += c;
    } else if (c === '"') quoted = true;
    else if (c === ',' && first) { keys.add(field); first = false; }
    else if (c === '\n') { field = ''; first = true; }
    else if (first && c !== '\r') field += c;
  }
  // A key is stored when its comma is met, so the last record needs no line break after it and a
  // line without a comma adds nothing.
  return keys;
}

/** Every object under `value` with the path that leads to it. */
function* objects(value, where) {
  // An array is not yielded itself, only the objects in it, with the index in their path, as in
  // world.guilds[0].members[2].
  if (Array.isArray(value)) {
    for (let i = 0; i < value.length; i++) yield* objects(value[i], `${where}[${i}]`);
  } else if (value && typeof value === 'object') {
    // A parent comes before its children. The check above also drops null, whose typeof is
    // "object".
    yield [value, where];
    for (const [k, v] of Object.entries(value)) yield* objects(v, `${where}.${k}`);
  }
}

/** A JSON text's value, or null when the text is not one. */
function parsed(text) {
  // Callers must expect null at each step, and a missing value ends here as well because
  // JSON.parse throws on undefined.
  try { return JSON.parse(text); } catch { return null; }
}

test('every region, item, hero, god and text key the demo world names is in the tables and the texts', () => {
  const world = loadWorld(WORLD_DIR);
  const texts = textKeys();
  const heroes = column('HeroSettings', 'heroId');
  const gods = column('MonsterGodSetting', 'monsterGodId');
  const items = column('ItemSetting', 'itemId');
  const frames = new Set(['0', ...column('GadgetSetting', 'id')]); // frame 0 is everybody's
  const stages = column('GuildContestEventStageSetting', 'stageName');
  const maps = JSON.parse(fs.readFileSync(path.join(CONTENT_DIR, 'Data', 'GuildEventMaps.json'), 'utf8'));
  const faults = [];
  // Faults are collected rather than thrown, so one run lists each wrong name with its place.
  const need = (ok, where, what) => { if (!ok) faults.push(`${where}: ${what}`); };
  const text = (key, where) => need(texts.has(key), where, `no text "${key}"`);
  // A hero must pass twice: its id is in the table, and the text that shows its name exists.
  const hero = (id, where) => { need(heroes.has(String(id)), where, `no hero ${id}`); text(`hero_name_${id}`, where); };
  const item = (id, where) => { need(items.has(String(id)), where, `no item ${id}`); text(`item_name_${id}`, where); };
  const god = (id, where) => need(gods.has(String(id)), where, `no god ${id}`);
  // Picks the check for an asset id by its type number. Shards and profile icons carry the hero's
  // or god's own id, so they share its check.
  const NAMED = {
    [AssetType.GOD]: god, [AssetType.GOD_SHARD]: god, [AssetType.HERO]: hero, [AssetType.HERO_SHARD]: hero, [AssetType.PROFILE_ICON]: hero,
    [AssetType.ITEM]: item,
    [AssetType.PROFILE_ICON_BORDER]: (id, where) => need(frames.has(String(id)), where, `no frame ${id}`),
  };

  // The walk covers the whole world, so asset pairs nested at any depth are found without naming
  // where they are kept.
  for (const [o, where] of objects(world, 'world')) {
    // Rewards, costs, lots and rule rows: {assetType, assetId}, the type as its number or its name.
    if ('assetType' in o && 'assetId' in o) {
      const type = typeof o.assetType === 'string' ? AssetType[o.assetType] : o.assetType;
      need(type !== undefined, where, `no asset type ${o.assetType}`);
      // The id of a type without an entry in NAMED is not checked.
      NAMED[type]?.(o.assetId, where);
    }
    // A 0, an empty or a missing id stands for no hero and is passed over.
    for (const key of ['heroId', 'trailingHeroId']) if (o[key]) hero(o[key], `${where}.${key}`);
  }

  for (const [id, user] of Object.entries(world.users)) {
    const where = `users/${id}`;
    // Item stacks and god records hold a bare id without an asset type, so the walk above does not
    // check them.
    for (const s of user.items || []) item(s.itemId, `${where}/items`);
    for (const g of user.monsterGods?.records || []) god(g.monsterGodId, `${where}/monsterGods`);
    if (user.profile) {
      if (user.profile.leaderId) hero(user.profile.leaderId, `${where}/profile.leaderId`);
      if (user.profile.icon) hero(user.profile.icon, `${where}/profile.icon`); // icon 0 shows the default portrait
      // A profile without a border counts as frame 0, which the set holds.
      need(frames.has(String(user.profile.iconBorder ?? 0)), `${where}/profile.iconBorder`, `no frame ${user.profile.iconBorder}`);
    }
  }

  for (const g of world.guilds) {
    need(Number.isInteger(g.guildIcon) && g.guildIcon >= 0 && g.guildIcon < 12, `guild ${g.guildName}`, `no emblem ${g.guildIcon} of the twelve`);
    // Position 0 is the president, who must also be a user of this world with a profile.
    need((g.members || []).some((m) => m.positionType === 0 && world.users[m.userId]?.profile), `guild ${g.guildName}`, 'no president with a profile');
    // The log's first parameter completes the key: "3" gives GuildHallBuildingPage3. A missing
    // parameter makes a key ending in "undefined", which is reported as a fault.
    for (const r of g.records || []) if (r.messId === 6) text(`GuildHallBuildingPage${r.param?.[0]}`, `guild ${g.guildName} log ${r.id}`);
  }

  for (const s of world.servers.servers) text(s.name, `server ${s.serverPrefix}`);

  for (const m of world.chat.messages) {
    const where = `chat ${m.chatRecordId}`;
    if (m.contentType === 'STICKER') text(m.content, where);
    // A custom message is JSON inside JSON: the outer object's content is a string that is parsed
    // again. If either level cannot be parsed, inner is null.
    const inner = m.contentType === 'CUSTOM' ? parsed(parsed(m.content)?.content ?? '') : null;
    const wrapper = parsed(m.content);
    if (m.contentType === 'REFERENCE' && wrapper?.referenceSticker) text(wrapper.referenceSticker, where);
    // Messages without an inner object, and those of other types, name no region and are skipped
    // without a fault. Past this line wrapper cannot be null, because inner came out of it.
    if (!inner || ![1, 2].includes(wrapper.type)) continue;
    text(inner.key, where);
    need(inner.linkId === inner.regionKey, where, `the link ${inner.linkId} is not the region ${inner.regionKey}`);
    if (wrapper.type === 1) {
      // "GuildEventOccupied_map_<map>_<region>", the text the region is shown by.
      const [, map, region] = /^GuildEventOccupied_map_([^_]+)_(.+)$/.exec(inner.regionKey) || [];
      // A key that does not fit the pattern leaves map and region undefined, so the lookup ends as
      // a fault instead of an exception. Only the region may contain underscores: in map_2_a_b the
      // map is "2" and the region "a_b".
      need(Boolean(maps.occupied[map]?.regions[region]), where, `no region ${inner.regionKey} on the city maps`);
      text(inner.regionKey, where);
    } else {
      // "GuildEventContest_<stage>_<region>", shown as the stage's text and the region's.
      const [, stage, region] = /^GuildEventContest_([^_]+)_(.+)$/.exec(inner.regionKey) || [];
      need(stages.has(stage), where, `no contest stage ${stage}`);
      // The regions are looked up on the one default contest map, whatever the stage.
      need(Boolean(maps.contest.default.regions[region]), where, `no contest region ${region}`);
      text(`GuildEventContest_${stage}`, where);
      text(`GuildEventContest_${region}`, where);
    }
  }

  assert.deepEqual(faults, []);
});

test('every item of the demo tables has its name and description text', () => {
  const texts = textKeys();
  // Each item id gives two keys, so an item lacking both texts is listed twice.
  const missing = [...column('ItemSetting', 'itemId')].flatMap((id) => [`item_name_${id}`, `item_desc_${id}`]).filter((key) => !texts.has(key));
  assert.deepEqual(missing, []);
});

test('the demo world happened just before its clock starts: the chat two hours before, the moments the rules count from as written', () => {
  // Read straight from the file, to have the time as written beside the one loadWorld gives.
  const raw = JSON.parse(fs.readFileSync(path.join(WORLD_DIR, 'chat.json'), 'utf8')).messages[0];
  const start = Date.parse('2031-06-01T12:00:00.000Z');
  // The clock is frozen, so the shift is exact and does not depend on when the test runs.
  const world = loadWorld(WORLD_DIR, { clock: { offsetMs: 0, frozenMs: start } });
  const first = world.chat.messages[0];
  assert.equal(first.chatRecordId, raw.chatRecordId);
  // The distance to the start is kept, not the time itself: a message written two hours before
  // SEED_NOW loads as 10:00 for this noon start.
  assert.equal(start - Date.parse(first.createTime), SEED_NOW - Date.parse(raw.createTime));
  assert.ok(world.chat.messages.every((m) => Date.parse(m.createTime) < start));
  // Mail expiry times must come through the load unshifted, so they are compared with the file as
  // they stand.
  const expiry = JSON.parse(fs.readFileSync(path.join(WORLD_DIR, 'users', 'S1100001', 'mails.json'), 'utf8')).map((m) => m.expireTime);
  assert.deepEqual(world.users.S1100001.mails.map((m) => m.expireTime), expiry);
});
