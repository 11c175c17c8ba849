'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const crypto = require('node:crypto');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { execFileSync } = require('node:child_process');
const { start, next } = require('../test-support/helpers');

/**
 * Keys are paths under the content folder, values are the file contents. The first three are
 * expected in the asset list; the built-in file under Native, the script under tools and the
 * dotfile must be left out of it and refused as downloads. The space and the Chinese characters in
 * the picture's name test that a listed url works for such names too.
 */
const FILES = {
  'ConfigData/VipSetting.json': '[{"level":1}]',
  'Data/Localization.csv': 'key,zh\nhello,你好\n',
  'Pictures/標誌 1.png': Buffer.from([0x89, 0x50, 0x4e, 0x47, 0, 1, 2, 3]),
  'Native/Assets/ConfigData.json': '{"builtIn":true}',
  'tools/make_tables.py': 'print(1)',
  '.hidden': 'x',
};
const sha256 = (b) => crypto.createHash('sha256').update(b).digest('hex');

/**
 * The body is read as raw bytes, so one helper serves binary downloads and JSON alike. Parsing
 * waits until json() is called, so an error answer can be checked by its status whatever its body
 * holds. The slash added after base makes a relative url resolve below the server's root.
 */
async function get(base, url) {
  const res = await fetch(new URL(url, `${base}/`));
  const bytes = Buffer.from(await res.arrayBuffer());
  return { status: res.status, bytes, json: () => JSON.parse(bytes.toString('utf8')) };
}

test('server list points at itself; the gates and a failure switch by query or control call', async (t) => {
  const { base, control } = await start(t);
  const ok = (await get(base, 'api/auth/servers?clientVersion=1.0&deviceType=android')).json();
  // The comparison of keys is order-sensitive, so a field that is moved, added or dropped fails
  // here.
  assert.deepEqual(Object.keys(ok), ['requireUpdate', 'serverDomain', 'servers', 'announcements', 'iosUrl', 'androidUrl', 'isUpdateRequired', 'updateUrl', 'assetUrl', 'assetData', 'updateMessage', 'maintainStatus', 'maintainMessage']);
  assert.equal(ok.serverDomain, base);
  assert.equal(ok.assetUrl, `${base}/files/`);
  assert.equal(ok.servers[0].serverPrefix, 'S1');
  assert.deepEqual([ok.isUpdateRequired, ok.maintainStatus], [false, 0]);

  assert.equal((await get(base, 'api/auth/servers?variant=update')).json().isUpdateRequired, true);
  // A control call changes the running server: the requests after it carry no variant and still
  // get the switched answer. Posting fail then takes the place of maintenance.
  await control('POST', 'http', { servers: 'maintenance' });
  assert.equal((await get(base, 'api/auth/servers')).json().maintainStatus, 1);
  await control('POST', 'http', { servers: 'fail' });
  assert.equal((await get(base, 'api/auth/servers')).status, 503);
});

test('account login gives the account with its users and a token the socket login accepts (--user: a demo user\'s); a refusal variant', async (t) => {
  const { base, control, login } = await start(t);
  // Both parameters are present but empty, which is a bad request (400), unlike the refusal at the
  // end of this test (401).
  assert.equal((await get(base, 'api/auth/accounts/cnlogin?userId=&accessToken=')).status, 400);
  const { info, reply } = await login();
  assert.deepEqual(Object.keys(info.account), ['id', 'loginId', 'token', 'lastLoginServer', 'users']);
  assert.equal(info.account.users[0].serverPrefix, 'S1');
  assert.match(info.account.token, /^[0-9a-f]{32}$/);
  assert.equal(reply.error, null);

  // This is a second server with its own address, so later requests to base still reach the first
  // one, which was started without a user.
  const demo = await start(t, { user: 'S1100003' });
  const other = await demo.login();
  assert.deepEqual([other.info.account.loginId, other.reply.data.userId, other.reply.data.name], ['demo3', 'S1100003', '風行者']);

  // A demo user's id as the platform account logs that user's account in, whatever --user says.
  const named = (await get(base, 'api/auth/accounts/cnlogin?userId=S1100003&accessToken=x')).json();
  assert.equal(named.account.loginId, 'demo3');

  // The next request fills both parameters, so its 401 comes from the switch and not from the
  // check for empty ones.
  await control('POST', 'http', { login: 'refuse' });
  assert.equal((await get(base, 'api/auth/accounts/cnlogin?userId=a&accessToken=b')).status, 401);
});

test('asset list holds the served files with real sizes and hashes; downloads, truncation and 404', async (t) => {
  const { base, control } = await start(t, { files: FILES });
  const list = (await get(base, 'api/game-data/hash/latest')).json();
  // The order counts as well as the names: list[0] and list[1] are used below as the JSON file and
  // the CSV file.
  assert.deepEqual(list.map((d) => d.fileName), ['ConfigData/VipSetting.json', 'Data/Localization.csv', 'Pictures/標誌 1.png']);
  assert.deepEqual(Object.keys(list[0]), ['fileName', 'hash', 'size', 'url', 'path', 'timestamp']);
  // Each file is fetched by the url its entry gives, not by one built from its name, so the list
  // and the download route are tested against each other. Sizes are in bytes: the CSV has 16
  // characters but 20 bytes, as each of its two Chinese characters takes three in UTF-8.
  for (const d of list) {
    const file = await get(base, `files/${d.url}`);
    assert.equal(file.status, 200, d.url);
    assert.deepEqual(file.bytes, Buffer.from(FILES[d.fileName]));
    assert.equal(d.size, file.bytes.length);
    assert.equal(d.hash, sha256(file.bytes));
  }
  assert.equal(list[0].path, 'ConfigData');

  const csv = list[1];
  // The variant is joined with an ampersand because the listed url already carries a query string.
  // Half of the CSV's 20 bytes is 10; for an odd size the half is rounded down.
  assert.equal((await get(base, `files/${csv.url}&variant=truncate`)).bytes.length, Math.floor(csv.size / 2));
  await control('POST', 'http', { download: 'missing', downloadFile: csv.fileName });
  assert.equal((await get(base, `files/${csv.url}`)).status, 404);
  assert.equal((await get(base, `files/${list[0].url}`)).status, 200, 'the switch names one file');
  // The encoded slashes keep the URL parser from folding the dot segments away, so the path
  // reaches the server as written. The last entry is a broken percent sequence, which cannot be
  // decoded and must still get an error status instead of breaking the server.
  for (const bad of ['files/Native/Assets/ConfigData.json', 'files/tools/make_tables.py', 'files/.hidden', 'files/..%2F..%2Fetc%2Fpasswd', 'files/%E0%A4%A']) {
    assert.ok([400, 404].includes((await get(base, bad)).status), bad);
  }
});

test('a content file that changes gets a new url', async (t) => {
  const { base, contentDir } = await start(t, { files: { 'a.json': '1' } });
  const before = (await get(base, 'api/game-data/hash/latest')).json()[0];
  fs.writeFileSync(path.join(contentDir, 'a.json'), '22');
  // The file name is the same in both lists, so the url has to differ for some other reason than
  // the name. Asking the same running server twice also shows that the first list is not simply
  // served again.
  const after = (await get(base, 'api/game-data/hash/latest')).json()[0];
  assert.notEqual(after.url, before.url);
  assert.equal(after.size, 2);
});

test('an empty or missing content folder lists nothing', async (t) => {
  const { base, contentDir } = await start(t);
  assert.deepEqual((await get(base, 'api/game-data/hash/latest')).json(), []);
  // Without the force option rmSync throws on a path that does not exist, so the folder was there,
  // and empty, for the first request and is gone for the second.
  fs.rmSync(contentDir, { recursive: true });
  assert.deepEqual((await get(base, 'api/game-data/hash/latest')).json(), []);
});

/**
 * execFileSync throws both when the program cannot be found and when it exits with an error, so
 * either case counts as not installed.
 */
function hasUnzip() {
  try {
    execFileSync('unzip', ['-v'], { stdio: 'ignore' });
    return true;
  } catch {
    return false;
  }
}

// The skip option is a reason text when unzip is missing and false when it is there. It is worked
// out once, while the tests are being registered.
test('the pack variant is one password-protected zip of every file', { skip: !hasUnzip() && 'unzip is not installed' }, async (t) => {
  const { base, control } = await start(t, { files: FILES });
  await control('POST', 'http', { assets: 'pack' });
  // In this mode the entry describes the zip itself: its size and hash are those of the archive,
  // not of the files inside.
  const [pack] = (await get(base, 'api/game-data/hash/latest')).json();
  assert.equal(pack.fileName, 'content.zip');
  const zip = await get(base, `files/${pack.url}`);
  assert.equal(zip.bytes.length, pack.size);
  assert.equal(sha256(zip.bytes), pack.hash);

  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-pack-'));
  t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
  fs.writeFileSync(path.join(dir, 'p.zip'), zip.bytes);
  // The password goes on the command line so that unzip does not stop to ask for it. Unpacking
  // into out under the temporary folder lets the loop below check that entries keep their folders
  // as well as their bytes.
  execFileSync('unzip', ['-q', '-P', 'mqlx', 'p.zip', '-d', 'out'], { cwd: dir });
  for (const name of ['ConfigData/VipSetting.json', 'Data/Localization.csv']) {
    assert.deepEqual(fs.readFileSync(path.join(dir, 'out', name)), Buffer.from(FILES[name]));
  }
  // Testing the archive with a wrong password must end in an error status, which execFileSync
  // turns into a throw. The unpacking above would also succeed on an archive with no password at
  // all, so this is what proves the protection.
  assert.throws(() => execFileSync('unzip', ['-P', 'wrong', '-t', 'p.zip'], { cwd: dir, stdio: 'ignore' }));
});

test('payment callback marks a known order paid once, grants nothing, refuses unknown ones and obeys the payment switch', async (t) => {
  const { base, control, login } = await start(t);
  // Builds an unpaid order in state 1. The three orders differ only in their id, so their
  // different end states come from the callbacks below.
  const order = (id) => ({ id, userId: 'S1100001', serverPrefix: 'S1', productId: 'MC1', productType: 'MonthlyCard', price: 150, state: 1, createTime: '2025-01-01T00:00:00.000Z' });
  await control('POST', 'reset', { world: { orders: [order('order-1'), order('order-2'), order('order-3')] } });
  await control('POST', 'clock', { set: '2025-01-01T01:00:00.000Z', frozen: true }); // within the orders' day
  await login();
  // The caller picks the content type because the callback has to read both JSON and form-encoded
  // bodies; order-1 is sent once in each form.
  const post = (body, type = 'application/json', query = '') =>
    fetch(`${base}/api/payment/paymentCallback${query}`, { method: 'POST', headers: { 'Content-Type': type }, body });

  assert.equal((await post(JSON.stringify({ transactionId: 'forged' }))).status, 404);
  const paid = await post('transactionId=order-1&status=success', 'application/x-www-form-urlencoded');
  assert.deepEqual(await paid.json(), { success: true, transactionId: 'order-1' });
  // A repeated callback for a paid order is answered as a success with alreadyPaid set, not as an
  // error.
  const again = await (await post(JSON.stringify({ transactionId: 'order-1' }))).json();
  assert.deepEqual([again.success, again.alreadyPaid], [true, true]);

  assert.deepEqual((await control('POST', 'http', { payment: 'cancel' })).body.http.payment, 'cancel');
  assert.deepEqual(await (await post(JSON.stringify({ transactionId: 'order-2' }))).json(), { success: false, transactionId: 'order-2', error: 'Payment cancelled' });
  // The cancel switch is still on here, so the answer also shows that a variant in the query wins
  // over the switch.
  const next = await (await post(JSON.stringify({ transactionId: 'order-3' }), 'application/json', '?variant=fail')).json();
  assert.equal(next.error, 'Payment failed');

  const world = (await control('GET', 'world')).body.world;
  assert.equal(world.users.S1100001.profile.gems, 1200, 'paying grants nothing: the collection does');
  // In order of id: order-1 was paid and ends in state 4, order-2 was cancelled and ends in 3,
  // order-3 failed and ends in 6.
  assert.deepEqual(world.orders.map((o) => o.state), [4, 3, 6]);
  assert.ok(world.orders[0].paidTime);
  // Log entries are named by method and path without the query, so the call with a variant is
  // found too. The unknown order is logged although it was refused.
  const log = (await control('GET', 'log')).body.entries.filter((e) => e.event === 'POST api/payment/paymentCallback');
  assert.deepEqual(log.map((e) => e.payload.transactionId), ['forged', 'order-1', 'order-1', 'order-2', 'order-3']);
});

test('the debug battle fetch wraps a simulated log array in zlib and base64', async (t) => {
  const { base } = await start(t);
  const res = await get(base, 'startKVBattle?battleId=1&serverPrefix=SVA');
  assert.equal(res.status, 200);
  const body = res.json();
  assert.deepEqual(Object.keys(body), ['battleLogs']);
  assert.equal(typeof body.battleLogs, 'string');
  // The steps are undone in reverse: base64 to bytes, zlib to text, then JSON. inflateSync expects
  // the zlib header, so raw deflate data would fail here.
  const logs = JSON.parse(require('node:zlib').inflateSync(Buffer.from(body.battleLogs, 'base64')).toString('utf8'));
  assert.equal(logs.length, 1);
  // The query's battleId does not pick the stage: 1 gives stage 1-1 here, and 2 gives exactly the
  // same text below.
  assert.equal(logs[0].battleId, '1-1');
  assert.ok(logs[0].isWin, 'the demo team wins 1-1');
  // The same seed every time: the same battle.
  assert.equal((await get(base, 'startKVBattle?battleId=2')).json().battleLogs, body.battleLogs);
});
