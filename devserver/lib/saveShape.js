'use strict';
// The shape of a saved world, one description checked at every depth before any of it reaches a handler: the
// kind of each key (record, list, number, text, true or false) as the seed world holds it wherever it holds one
// kind, at every depth (the users merged into one, the elements of a list into one), with the modules the rules
// make at run time; the keys a record cannot do without; and no null where the seed holds none.

const isRecord = (v) => v !== null && typeof v === 'object' && !Array.isArray(v);
const kindOf = (v) => (v === null ? 'null' : Array.isArray(v) ? 'list' : typeof v === 'object' ? 'record' : typeof v);
const KIND_NAMES = { record: 'a record', list: 'a list', number: 'a number', string: 'a text', boolean: 'true or false' };

// The modules the rules make on first use, which the seed world may not hold: top-level keys and each user's.
const MADE_AT_RUN_TIME = {
  airshipRace: 'record', auctions: 'list', battlePass: 'record', chat: 'record', clock: 'record', globalArena: 'record',
  guildBossEvents: 'list', guildContest: 'record', guildRequests: 'list', guilds: 'list', localArena: 'record', multiBoss: 'record',
  nextId: 'number', occupiedWar: 'record', orders: 'list', player: 'string', random: 'record', replies: 'record', servers: 'record',
  threeDayArena: 'record', users: 'record',
  'users.*': 'record',
  'users.*.account': 'record', 'users.*.battlePass': 'list', 'users.*.battlePassBenefits': 'record', 'users.*.battles': 'record',
  'users.*.chatState': 'record', 'users.*.formations': 'list', 'users.*.gacha': 'record', 'users.*.gearValueSeeds': 'list',
  'users.*.guildState': 'record', 'users.*.heroes': 'list', 'users.*.items': 'list', 'users.*.localArena': 'record',
  'users.*.monthCards': 'list', 'users.*.multiBoss': 'record', 'users.*.packageTriggers': 'record', 'users.*.packages': 'list',
  'users.*.paymentEvent': 'record', 'users.*.profile': 'record', 'users.*.quests': 'record', 'users.*.rankingLike': 'record',
  'users.*.sideStory': 'record', 'users.*.store': 'record', 'users.*.threeDayArena': 'record', 'users.*.urEvent': 'record',
  'users.*.user': 'record', 'users.*.vip': 'record',
  'chat.messages': 'list', 'chat.privates': 'list', 'guilds[].members': 'list',
};

// The keys a record cannot do without: what the login, the stages, the guilds, the chat and the lists read first.
const REQUIRED = {
  '': ['users'],
  'users.*': ['account', 'user', 'profile', 'items', 'heroes', 'formations'],
  'users.*.account': ['id', 'loginId'],
  'users.*.user': ['userId', 'serverPrefix', 'name', 'accountId'],
  'users.*.profile': ['userId', 'name', 'level', 'exp', 'gems', 'gold', 'ap', 'chapter', 'battleIndex', 'HChapter', 'HBattleIndex'],
  'users.*.items[]': ['itemId', 'amount'],
  'users.*.heroes[]': ['heroId', 'star'],
  'users.*.formations[]': ['formationType', 'formationPosition'],
  'users.*.mails[]': ['mailId'],
  'guilds[]': ['guildId', 'guildName', 'members'],
  'guilds[].members[]': ['userId', 'positionType'],
  'chat': ['messages'],
  'chat.messages[]': ['channelId', 'senderId'],
  'orders[]': ['id', 'userId', 'state'],
};

// Records whose keys are ids (each user's state under its id): their values share one description.
const BY_ID = new Set(['users']);

/** A node of the description: the kinds seen, whether null was, the nodes of the keys and of the elements. */
const node = (pattern) => ({ pattern, kinds: new Set(), nullable: false, keys: new Map(), element: null, byId: null });

const childPattern = (pattern, key) => (pattern === '' ? key : `${pattern}.${key}`);

function learn(value, n) {
  if (value === null || value === undefined) {
    n.nullable = true;
    return;
  }
  const kind = kindOf(value);
  n.kinds.add(kind);
  if (kind === 'list') {
    for (const e of value) learn(e, (n.element ??= node(`${n.pattern}[]`)));
  } else if (kind === 'record') {
    if (BY_ID.has(n.pattern)) {
      for (const v of Object.values(value)) learn(v, (n.byId ??= node(`${n.pattern}.*`)));
      return;
    }
    for (const [k, v] of Object.entries(value)) {
      let child = n.keys.get(k);
      if (!child) n.keys.set(k, (child = node(childPattern(n.pattern, k))));
      learn(v, child);
    }
  }
}

/** The description of a save of the seed world `seed`: what it holds, with the modules made at run time. */
function describeSave(seed) {
  const root = node('');
  learn(seed, root);
  for (const [pattern, kind] of Object.entries(MADE_AT_RUN_TIME)) {
    let n = root;
    for (const part of pattern.split('.')) {
      const [key, list] = part.endsWith('[]') ? [part.slice(0, -2), true] : [part, false];
      if (key === '*') n = n.byId ??= node(`${n.pattern}.*`);
      else {
        let child = n.keys.get(key);
        if (!child) n.keys.set(key, (child = node(childPattern(n.pattern, key))));
        n = child;
      }
      if (list) n = n.element ??= node(`${n.pattern}[]`);
    }
    if (!n.kinds.size) n.kinds.add(kind);
  }
  return root;
}

const shown = (v) => JSON.stringify(v)?.slice(0, 60);

/** The faults of `value` at `path` against the node, added to `faults` as "path is ..., not ..." or "path is missing". */
function check(value, n, path, faults) {
  const want = n.kinds.size === 1 ? [...n.kinds][0] : null;
  if (value === null) {
    if (!n.nullable) faults.push(`${path} is null, not ${KIND_NAMES[want] || 'a value'}`);
    return;
  }
  const kind = kindOf(value);
  if (want && kind !== want) {
    faults.push(`${path} is ${shown(value)}, not ${KIND_NAMES[want]}`);
    return;
  }
  if (kind === 'list') {
    if (!n.element) {
      value.forEach((e, i) => e === null && faults.push(`${path}[${i}] is null, not a value`));
      return;
    }
    value.forEach((e, i) => check(e, n.element, `${path}[${i}]`, faults));
    return;
  }
  if (kind !== 'record') return;
  const at = (key) => (path ? `${path}.${key}` : key);
  for (const key of REQUIRED[n.pattern] || []) if (!Object.hasOwn(value, key) || value[key] === undefined) faults.push(`${at(key)} is missing`);
  for (const [key, v] of Object.entries(value)) {
    const child = n.byId || n.keys.get(key);
    if (child) check(v, child, at(key), faults);
  }
}

/**
 * What is wrong with the save's shape against the seed world `seed`, one line for each fault naming the path of its
 * key ("users.S1100001.user.name is missing", "guilds[0].members is null, not a list"); none for a sound save.
 */
function shapeFaults(world, seed = { users: {} }, description = describeSave(seed)) {
  const faults = [];
  if (!isRecord(world)) return ['the save is not a record'];
  check(world, description, '', faults);
  return faults;
}

module.exports = { shapeFaults, describeSave };
