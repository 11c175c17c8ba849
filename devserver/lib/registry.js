'use strict';
// The handlers of every module in lib/systems, keyed by event name. A module
// <System>.js exports {event: (ctx, payload) => data}; an event with a colon belongs
// to the module named as the part before it. Two answers to one event stop the start.
// A module may also export `tick(ctx, fromMs, toMs)`, its step over a span of server time.

const fs = require('node:fs');
const path = require('node:path');

const SYSTEMS_DIR = path.join(__dirname, 'systems');

/** @returns {Map<string, {handler: Function, system: string}>} */
function loadSystems(dir = SYSTEMS_DIR) {
  const handlers = new Map();
  const ticks = [];
  handlers.ticks = ticks;
  for (const file of fs.readdirSync(dir).sort()) {
    if (!file.endsWith('.js')) continue;
    const system = path.basename(file, '.js');
    const exported = require(path.join(dir, file));
    for (const [event, handler] of Object.entries(exported)) {
      // A module's clock step: run over each span of time the clock crosses, never a socket event.
      if (event === 'tick') {
        if (typeof handler !== 'function') throw new Error(`${file}: tick is not a function`);
        ticks.push({ tick: handler, system });
        continue;
      }
      if (typeof handler !== 'function') throw new Error(`${file}: the handler of ${event} is not a function`);
      const colon = event.indexOf(':');
      if (colon >= 0 && event.slice(0, colon) !== system) throw new Error(`${file}: ${event} belongs in ${event.slice(0, colon)}.js`);
      const other = handlers.get(event);
      if (other) throw new Error(`${event} is answered by both ${other.system}.js and ${file}`);
      handlers.set(event, { handler, system });
    }
  }
  return handlers;
}

/** Fails when a canned reply of the world answers an event that a module answers. */
function checkReplies(handlers, replies) {
  for (const event of Object.keys(replies || {})) {
    if (handlers.has(event)) throw new Error(`${event} is answered by ${handlers.get(event).system}.js and by the canned replies`);
  }
}

/** Removes the canned replies of a world that a module answers, saying which. */
function dropAnsweredReplies(handlers, world, print) {
  for (const event of Object.keys(world.replies || {})) {
    if (!handlers.has(event)) continue;
    delete world.replies[event];
    print(`the save's canned reply of ${event} is dropped: ${handlers.get(event).system}.js answers it`);
  }
}

module.exports = { loadSystems, checkReplies, dropAnsweredReplies, SYSTEMS_DIR };
