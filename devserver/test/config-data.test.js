'use strict';
// content/ConfigData/ is what content/tools/make_config_data.py writes: a table edited by hand
// (or a generator change not run) shows here as a difference.
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { spawnSync } = require('node:child_process');

const CONTENT = path.join(__dirname, '..', '..', 'content');
const GENERATOR = path.join(CONTENT, 'tools', 'make_config_data.py');
const TABLES = path.join(CONTENT, 'ConfigData');

/**
 * Gives the command to run, or null. A missing program does not make spawnSync throw: it arrives
 * as probe.error, and a command that exits with a failure counts as missing too.
 */
function python() {
  const probe = spawnSync('python3', ['--version'], { encoding: 'utf8' });
  return probe.error || probe.status !== 0 ? null : 'python3';
}

test('the committed settings tables are the generator\'s output, byte for byte', (t) => {
  const py = python();
  if (!py) {
    // Marking the test as skipped does not end the function, so the return must follow.
    t.skip('python3 is not installed: the settings tables are not compared with their generator');
    return;
  }
  const out = fs.mkdtempSync(path.join(os.tmpdir(), 'config-data-'));
  // Registered before the generator runs, so the directory is removed even when an assertion below
  // throws.
  t.after(() => fs.rmSync(out, { recursive: true, force: true }));
  const run = spawnSync(py, [GENERATOR, out], { encoding: 'utf8' });
  assert.equal(run.status, 0, `the generator failed: ${run.stderr}`);

  const written = fs.readdirSync(out).sort();
  const committed = fs.readdirSync(TABLES).sort();
  assert.ok(written.length > 0, 'the generator wrote no table');
  // Both listings are joined, so a table present on one side only counts as a difference. Buffers
  // are compared, which makes even a changed line break count.
  const differ = [...new Set([...written, ...committed])].sort().filter((name) => {
    const a = path.join(out, name);
    const b = path.join(TABLES, name);
    return !fs.existsSync(a) || !fs.existsSync(b) || !fs.readFileSync(a).equals(fs.readFileSync(b));
  });
  assert.deepEqual(differ, [], 'these tables differ from the generator\'s output: change content/tools/make_config_data.py and run it, never the JSON by hand');
});
