#!/usr/bin/env node
'use strict';
// node save-writer.js --port 0 --save FILE: a server of the demo world with a large mailbox, which prints its port
// line and, once "go" comes on stdin, changes the player's gold every few milliseconds, so that its background
// writes of the save follow each other until it is killed.

const path = require('node:path');
const { DevServer } = require('../lib/devserver');

const args = process.argv.slice(2);
const save = path.resolve(args[args.indexOf('--save') + 1]);
const server = new DevServer({ worldDir: path.join(__dirname, '..', 'world'), settingsDir: path.join(__dirname, '..', '..', 'content', 'ConfigData'), save, log: () => {} });
// A few megabytes of save, so that each write takes a while.
const mails = Array.from({ length: 20000 }, (_, i) => ({ mailId: `m${i}`, title: '信件'.repeat(20), content: 'x'.repeat(200), createTime: '2025-01-01T00:00:00.000Z' }));
server.run({ userId: 'S1100001' }, 'Test:Fill', null, (ctx) => {
  ctx.user.mails = mails;
  return {};
});
server.save();

const change = () => server.run({ userId: 'S1100001' }, 'Test:Gold', null, (ctx) => {
  ctx.user.profile.gold += 1;
  return {};
});
server.listen(0).then((port) => process.stdout.write(`devserver listening on http://127.0.0.1:${port}\n`));
process.stdin.once('data', () => setInterval(change, 5));
