'use strict';
/**
 * Checks how event handlers are gathered from a folder of modules: first the real folder, whose
 * handlers must agree with the file names and not clash with the canned replies, then throwaway
 * folders that each break a rule. `systems` writes such a folder from file names and source texts,
 * and its path goes to `loadSystems`.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { loadSystems, checkReplies, SYSTEMS_DIR } = require('../lib/registry');
const { loadWorld } = require('../lib/world');
const { WORLD_DIR } = require('../test-support/helpers');

function systems(t, files) {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-systems-'));
  t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
  for (const [name, text] of Object.entries(files)) fs.writeFileSync(path.join(dir, name), text);
  return dir;
}

test('every module loads, each event belongs to the module named before its colon, none is answered twice', () => {
  const handlers = loadSystems();
  const files = fs.readdirSync(SYSTEMS_DIR).filter((f) => f.endsWith('.js')).map((f) => path.basename(f, '.js'));
  // Both sides are sorted because handler order and directory order need not agree. A module that
  // registers no event appears only among the files and fails here.
  assert.deepEqual([...new Set([...handlers.values()].map((h) => h.system))].sort(), files.sort(), 'every module answers something');
  // Names without a colon, such as GetUserItemList, name no module and are skipped.
  for (const [event, { system }] of handlers) if (event.includes(':')) assert.equal(event.split(':')[0], system, event);
  assert.equal(handlers.get('GetUserItemList').system, 'UserItem');
  checkReplies(handlers, loadWorld(WORLD_DIR).replies);
});

test('two modules answering one event, an event in the wrong module or a canned reply for a served event stop the start', (t) => {
  const twice = systems(t, {
    'Gacha.js': "module.exports = { 'Gacha:Draw': () => 1 };",
    'GachaTwo.js': "module.exports = { GachaDraw: () => 1, 'GachaTwo:X': () => 1 };",
    'Other.js': "module.exports = { GachaDraw: () => 2 };",
  });
  // GachaDraw has no colon, so only the duplicate can be what stops this load.
  assert.throws(() => loadSystems(twice), /GachaDraw is answered by both GachaTwo\.js and Other\.js/);
  assert.throws(() => loadSystems(systems(t, { 'Hero.js': "module.exports = { 'Formation:Set': () => 1 };" })), /belongs in Formation\.js/);
  assert.throws(() => loadSystems(systems(t, { 'Hero.js': "module.exports = { 'Hero:X': 42 };" })), /not a function/);
  assert.throws(() => checkReplies(loadSystems(), { 'Soul:List': [] }), /Soul:List is answered by Soul\.js and by the canned replies/);
});
