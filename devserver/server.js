#!/usr/bin/env node
'use strict';
// node devserver/server.js [--port 0] [--host ADDR] [--content DIR] [--world DIR] [--settings DIR] [--token T]
//                          [--seed N] [--save FILE] [--user ID] [--pack-password P] [--exit-on-stdin-close]
// An account login that names a demo user by its id logs that user in; any other gets the server's player: without
// --user (and --world) the new player, whose tutorial has not begun; --user S1100001 the level-33 veteran of the demo world.
// Listens on 127.0.0.1 (or on --host, 0.0.0.0 for every address of the machine) and prints one line on stdout with
// the address this machine reaches it at:
//   devserver listening on http://127.0.0.1:PORT
// Everything else goes to stderr. Without --token the control channel is off.

const path = require('node:path');
const { DevServer } = require('./lib/devserver');

// The demo world's new player: level 1 at stage 1-1, tutorial not begun (made at its first login).
const NEW_PLAYER = 'S1100006';

function parseArgs(argv) {
  const opts = { port: 0, host: undefined, content: null, world: null, settings: undefined, token: null, seed: undefined, save: null, user: null, packPassword: 'mqlx', exitOnStdinClose: false };
  for (let i = 0; i < argv.length; i++) {
    const a = argv[i];
    const value = () => {
      if (i + 1 >= argv.length) fail(`${a} needs a value`);
      return argv[++i];
    };
    if (a === '--port') opts.port = Number(value());
    else if (a === '--host') opts.host = value();
    else if (a === '--content') opts.content = path.resolve(value());
    else if (a === '--world') opts.world = path.resolve(value());
    else if (a === '--settings') opts.settings = path.resolve(value());
    else if (a === '--token') opts.token = value();
    else if (a === '--seed') opts.seed = Number(value());
    else if (a === '--save') opts.save = path.resolve(value());
    else if (a === '--user') opts.user = value();
    else if (a === '--pack-password') opts.packPassword = value();
    else if (a === '--exit-on-stdin-close') opts.exitOnStdinClose = true;
    else fail(`unknown argument ${a}`);
  }
  if (!Number.isInteger(opts.port) || opts.port < 0 || opts.port > 65535) fail('--port must be 0..65535');
  if (opts.seed !== undefined && !Number.isSafeInteger(opts.seed)) fail('--seed must be an integer');
  // Another world has its own users: its player is the default there.
  if (!opts.user && !opts.world) opts.user = NEW_PLAYER;
  opts.world ??= path.join(__dirname, 'world');
  return opts;
}

function fail(message) {
  process.stderr.write(`devserver: ${message}\n`);
  process.exit(2);
}

async function main() {
  const opts = parseArgs(process.argv.slice(2));
  let server;
  try {
    server = new DevServer({
      contentDir: opts.content, worldDir: opts.world, settingsDir: opts.settings, token: opts.token,
      seed: opts.seed, save: opts.save, user: opts.user, packPassword: opts.packPassword, host: opts.host,
    });
  } catch (e) {
    fail(e.message);
  }
  await server.listen(opts.port);

  // Set before the port line: whoever reads it may stop the server at once.
  let stopping = false;
  const stop = async () => {
    if (stopping) return;
    stopping = true;
    await server.close();
    process.exit(0);
  };
  process.on('SIGINT', stop);
  process.on('SIGTERM', stop);
  // The terminal that ran ./play closed: save as for any other stop.
  process.on('SIGHUP', stop);
  // A test host that dies without stopping us closes our stdin: leave no process behind.
  if (opts.exitOnStdinClose) {
    process.stdin.on('end', stop);
    process.stdin.on('close', stop);
    process.stdin.resume();
  }
  process.stdout.write(`devserver listening on ${server.baseUrl}\n`);
}

main().catch((e) => {
  process.stderr.write(`devserver: ${e.stack || e}\n`);
  process.exit(1);
});
