'use strict';
// The demo world, seeded from the JSON files of the world folder: each file
// world/<key>.json is one top-level key (servers, replies, guilds, ...), and each
// folder world/users/<userId>/ holds one user's state the same way
// (account, user, profile, items, heroes, formations, ...), as world.users[userId].
// `player` names the player's own user, the one the account login hands out.
// The files are written as of SEED_NOW; a world starts at its clock's time, each seeded moment
// of its history as long before that start as it was before SEED_NOW, so that the demo guild
// chatted two hours ago whenever the server starts.

const fs = require('node:fs');
const path = require('node:path');
const crypto = require('node:crypto');
const { seedState } = require('./random');
const { Clock } = require('./clock');

/** The moment the seed files are written as of. */
const SEED_NOW = Date.parse('2025-01-05T10:00:00.000Z');
// What a player reads as having happened before the world starts: the chat, the mails' dates,
// the guild logs, when members joined, when players last came in. Every other moment (resets,
// regeneration, expiry, account age, the server's opening) stays as written: the rules count from
// those, long enough ago that every count has started over.
const HISTORY = [
  (w) => (w.chat?.messages || []).map((m) => [m, 'createTime']),
  (w) => Object.values(w.users).flatMap((u) => [[u.user, 'lastLoginTime'], ...(Array.isArray(u.mails) ? u.mails : []).map((m) => [m, 'createTime'])]),
  (w) => (w.guilds || []).flatMap((g) => [...(g.records || []).map((r) => [r, 'datetime']), ...(g.members || []).map((m) => [m, 'joinTime'])]),
  (w) => (w.guildRequests || []).map((m) => [m, 'joinTime']),
];

/** Moves the seed world's history by `deltaMs`. */
function shiftHistory(world, deltaMs) {
  for (const [record, key] of HISTORY.flatMap((of) => of(world))) {
    const ms = typeof record?.[key] === 'string' ? Date.parse(record[key]) : NaN;
    if (Number.isFinite(ms)) record[key] = new Date(ms + deltaMs).toISOString();
  }
}

function readFolder(dir) {
  const out = {};
  if (!dir || !fs.existsSync(dir)) return out;
  for (const file of fs.readdirSync(dir).sort()) {
    if (file.endsWith('.json')) out[path.basename(file, '.json')] = JSON.parse(fs.readFileSync(path.join(dir, file), 'utf8'));
  }
  return out;
}

/**
 * The seed world of the folder. `overrides` replace top-level keys; under `users`
 * they replace the named keys of each named user.
 */
function loadWorld(dir, overrides = {}, { seed } = {}) {
  const world = readFolder(dir);
  world.users = {};
  const usersDir = dir && path.join(dir, 'users');
  if (usersDir && fs.existsSync(usersDir)) {
    for (const id of fs.readdirSync(usersDir).sort()) {
      if (fs.statSync(path.join(usersDir, id)).isDirectory()) world.users[id] = readFolder(path.join(usersDir, id));
    }
  }
  // The clock given (by the overrides or the folder) is where the world starts; by default now. A clock given
  // by `startMs` runs from that moment at each load, so every reset sees the same stretch of the day pass.
  const given = overrides?.clock || world.clock || { offsetMs: 0, frozenMs: null };
  const clock = given.startMs != null ? { offsetMs: given.startMs - Date.now(), frozenMs: null } : given;
  shiftHistory(world, new Clock(clock).nowMs() - SEED_NOW);
  for (const [key, value] of Object.entries(overrides || {})) {
    if (key !== 'users') world[key] = value;
    else for (const [id, state] of Object.entries(value || {})) world.users[id] = { ...world.users[id], ...state };
  }
  world.clock = clock;
  world.random = { seed: seed ?? world.random?.seed ?? 1 };
  world.random.state = seedState(world.random.seed);
  return issueTokens(world);
}

// Login tokens are issued per run, as a real account login would, and never saved.
function issueTokens(world) {
  for (const u of Object.values(world.users)) {
    if (u.account) u.account.token = crypto.randomBytes(16).toString('hex');
  }
  return world;
}

/** The user record of the wire (User). */
function userRecord(state) {
  const { userId, serverPrefix, name, accountId, lastLoginTime } = state.user;
  return { userId, serverPrefix, name, accountId, lastLoginTime };
}

/** The whole UserProfile, as login and "UserProfileUpdate" send it. */
function fullProfile(state) {
  return { ...state.profile, user: userRecord(state), userSouls: state.souls || [] };
}

/** LoginInfo {account} of the HTTP account login, for the account of that user. */
function loginInfo(world, userId) {
  const state = world.users[userId];
  const { id, loginId, token, lastLoginServer } = state.account;
  const users = Object.values(world.users).filter((u) => u.user?.accountId === id).map(userRecord);
  return { account: { id, loginId, token, lastLoginServer, users } };
}

/** What a second client needs to log in as that user: {accountId, token, prefix, userId}. */
function demoLogin(world, userId) {
  const state = world.users[userId];
  return { accountId: state.account.id, token: state.account.token, prefix: state.user.serverPrefix, userId };
}

module.exports = { loadWorld, issueTokens, userRecord, fullProfile, loginInfo, demoLogin, SEED_NOW };
