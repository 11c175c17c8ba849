'use strict';
// The local game server: HTTP API, downloads, Socket.IO game connection and a
// token-guarded control channel for tests, all on one loopback port.

const fs = require('node:fs');
const http = require('node:http');
const crypto = require('node:crypto');
const { Server } = require('socket.io');
const { Content, fileInfo, packInfo, PACK_NAME, PACK_URL_DIR } = require('./content');
const { Context, Refusal, SELF } = require('./context');
const { loadSystems, checkReplies, dropAnsweredReplies } = require('./registry');
const { Settings } = require('./settings');
const { Clock } = require('./clock');
const { cleanPayload, tooDeep, hasUnsafeNumber, payloadBytes, clip, ownValue } = require('./payload');
const { serialize, lockSave, readSave, writeSave, writeSaveInBackground, withSeedDefaults, takeUserSaves } = require('./save');
const { SaveJournal, changeLine } = require('./saveJournal');
const { WorldText } = require('./worldText');
const world = require('./world');
const { payOrder } = require('./payment');
const triggers = require('./triggers');
const power = require('./power');
const zlib = require('node:zlib');
const battle = require('./battle');
const { Random } = require('./random');
const journal = require('./journal');

// Where the server listens unless told otherwise: this machine only.
const LOOPBACK = '127.0.0.1';
const CONTROL = '/_control/';
const BODY_LIMIT = 16 * 1024 * 1024;
// A game request is at most 1 MB; the transport takes more, so that a larger one is refused rather than dropped.
const PAYLOAD_LIMIT = 1024 * 1024;
// A connection that has not logged in sends its login and little else: a larger message drops it before it is parsed.
const STRANGER_MESSAGE_LIMIT = 16 * 1024;
const MAX_WAIT_MS = 120000;
const MAX_LOG = 2000;
// How long after a change the whole save is written again from the world (each change is in the journal at once).
const SAVE_DELAY_MS = 250;
// How often a save that could not be written is tried again.
const SAVE_RETRY_MS = 5000;
// The system notices of a save that cannot be written, and of one written again.
// The words that matter first: the home page's chat strip shows a line's beginning.
const SAVE_FAILING_NOTICE = '遊戲進度目前無法存檔！存檔所在的資料夾無法寫入（唯讀或空間已滿），伺服器關閉時，此後的進度將會遺失。請檢查資料夾的權限與剩餘空間，伺服器會持續重試。';
const SAVE_RESUMED_NOTICE = '遊戲進度已恢復存檔。';

// Switches of the HTTP endpoints; a request's "variant" query parameter overrides them.
const VARIANTS = {
  servers: ['ok', 'update', 'maintenance', 'fail'],
  login: ['ok', 'refuse'],
  assets: ['files', 'pack', 'fail'],
  download: ['ok', 'truncate', 'missing'],
  payment: ['ok', 'fail', 'cancel'],
};
const DEFAULT_HTTP = { servers: 'ok', login: 'ok', assets: 'files', download: 'ok', downloadFile: null, payment: 'ok' };

// Payload fields never written to the console.
const SECRET_KEYS = new Set(['token', 'accessToken', 'password']);

class DevServer {
  /**
   * @param {{contentDir?: string, worldDir?: string, settingsDir?: string, token?: string, packPassword?: string,
   *          seed?: number, save?: string, user?: string, log?: (line: string) => void, saveRetryMs?: number,
   *          durable?: boolean, host?: string}} opts
   * `durable: false` leaves the journal out, each change then waiting for the next whole write (only to measure its cost).
   */
  constructor(opts = {}) {
    this.content = new Content(opts.contentDir);
    this.worldDir = opts.worldDir;
    this.token = opts.token || null;
    this.packPassword = opts.packPassword ?? 'mqlx';
    this.seed = opts.seed;
    this.savePath = opts.save || null;
    // The address it listens on: another one (all of them, "0.0.0.0") lets players on other machines join.
    this.host = opts.host || LOOPBACK;
    this.print = opts.log || ((line) => process.stderr.write(`[devserver] ${line}\n`));
    this.settings = new Settings(opts.settingsDir ?? (opts.contentDir ? `${opts.contentDir}/ConfigData` : null), this.print);
    this.handlers = loadSystems();
    this.worldText = new WorldText();
    this.writing = Promise.resolve();
    this.writeSeq = 0;
    this.savedSeq = 0;
    this.saveFault = null; // why the save cannot be written, while it cannot
    this.saveRetryMs = opts.saveRetryMs ?? SAVE_RETRY_MS;
    this.sockets = new Set(); // {socket, session: {userId}}
    this.rawStates = new WeakMap(); // transport connection -> {conn, limitFrames}
    this.waiters = new Set();
    // One server per save: a second one would write its own world over the first's.
    this.releaseSave = this.savePath ? lockSave(this.savePath) : () => {};
    try {
      this.journal = this.savePath && opts.durable !== false ? new SaveJournal(this.savePath) : null;
      this.reset(undefined, { fromSave: true });
      this.playerId = opts.user || this.world.player;
      if (!this.world.users[this.playerId]?.account) throw new Error(`no demo user ${this.playerId} with an account in the world`);
    } catch (e) {
      this.releaseSave();
      throw e;
    }
  }

  /** The seed world (or, at start, the save), and no scripts, switches or log. */
  reset(overrides, { fromSave = false } = {}) {
    const seed = world.loadWorld(this.worldDir, overrides, { seed: this.seed });
    const read = fromSave && this.savePath ? readSave(this.savePath, this.print, seed) : null;
    // One save holds every player: the saves ./play kept per user are taken in.
    const taken = fromSave && this.savePath ? takeUserSaves(this.savePath, read?.world ?? null, seed, this.print) : null;
    const saved = taken?.world ?? read?.world;
    const next = saved ? world.issueTokens(withSeedDefaults(saved, seed)) : seed;
    // A save written before a module took over an event still holds its canned reply: the module answers now.
    if (saved) dropAnsweredReplies(this.handlers, next, this.print);
    checkReplies(this.handlers, next.replies);
    // Powers as the rules compute them, except where the reset sets a profile (and so its power) itself.
    for (const [id, user] of Object.entries(next.users)) {
      if (overrides?.users?.[id]?.profile || !user.profile) continue;
      try {
        user.profile.power = power.userPower(this.settings.byName, user);
      } catch (e) {
        this.print(`the power of ${id} could not be computed, kept as it is: ${e.message}`);
      }
    }
    this.world = next;
    this.lastTickMs = this.clock.nowMs();
    this.scripts = new Map(); // event -> {once: script[], always: script|null}
    this.rates = new Map(); // the request rates of `ctx.allowRate`, per user and key
    this.http = { ...DEFAULT_HTTP };
    this.log = [];
    this.seq = 0;
    this.strangerEntry = null;
    // A save with changes of its journal replayed is written whole, and the journal goes.
    this.savedBytes = saved && !read?.replayed && !taken ? Buffer.from(serialize(this.world)) : null;
    this.save();
    if (taken && this.savedSeq === this.writeSeq) taken.done();
  }

  get clock() {
    return new Clock(this.world.clock);
  }

  /** The world as requests see it: every write noted in the journal of the running request. */
  get view() {
    return journal.wrap(this.world);
  }

  /**
   * Writes the world now when it changed since the last write (only with a save file); a failed write
   * is logged. The text is made whole, so that it holds changes made outside requests too; a write
   * pending from `saveSoon` is done by this one.
   */
  save() {
    clearTimeout(this.saveTimer);
    this.saveTimer = null;
    if (!this.savePath) return;
    this.worldText.reset();
    const bytes = Buffer.concat(this.worldText.pieces(this.world));
    if (this.savedBytes?.equals(bytes)) {
      // The save in place is the world as it is: its journal holds nothing more, and it needs no write.
      this.journal?.dropAll();
      this.saveWritten();
      return;
    }
    const seq = ++this.writeSeq;
    try {
      writeSave(this.savePath, bytes);
      this.savedSeq = seq;
      this.savedBytes = bytes;
      this.journal?.dropAll();
      this.saveWritten();
    } catch (e) {
      this.saveFailed(e);
    }
  }

  /**
   * Appends a kept request's writes to the journal and flushes them to disk: done before its answer goes out. A journal
   * that cannot be written (a full disk) is given up, said as a save that cannot be written, until a whole save is.
   */
  journalChange(out) {
    if (!this.journal || this.journal.broken) return;
    const line = changeLine(this.world, out.written());
    if (!line) return;
    try {
      this.journal.append(line);
    } catch (e) {
      this.journal.broken = e.message;
      this.saveFailed(e);
    }
  }

  /**
   * Writes the world a moment after a change, off the request path: the changes of the requests in
   * between go in one write, its text made again only where requests wrote, the file written in the
   * background and renamed over the save (a later write that finished first is not replaced).
   */
  saveSoon() {
    if (!this.savePath || this.saveTimer) return;
    this.saveTimer = setTimeout(() => {
      this.saveTimer = null;
      const pieces = this.worldText.pieces(this.world);
      const seq = ++this.writeSeq;
      // The journal's files up to now hold the changes this text holds; later ones go to a new file.
      const covered = this.journal?.rotate();
      this.writing = this.writing
        .then(() => writeSaveInBackground(this.savePath, pieces, () => seq > this.savedSeq))
        .then((written) => {
          if (!written) return;
          this.savedSeq = seq;
          this.savedBytes = null; // not kept whole: the next whole write compares nothing
          this.journal?.dropThrough(covered);
          // The changes since this text was made were not journalled: a whole write now holds them.
          if (this.journal?.broken) this.save();
          else this.saveWritten();
        })
        .catch((e) => this.saveFailed(e));
    }, SAVE_DELAY_MS);
  }

  /**
   * A write of the save failed (a read-only or full disk): the first failure is said at once on the console
   * and to every player in the game, and the save is tried again every few seconds until a write succeeds.
   */
  saveFailed(e) {
    if (!this.saveFault) {
      this.saveFault = e.message;
      this.print(`WARNING: the save ${this.savePath} cannot be written (${e.message}): progress is NOT being saved and what is played now `
        + `is lost when the server stops. Free some space or make the folder writable; trying again every ${this.saveRetryMs / 1000} s.`);
      this.noticeAll(SAVE_FAILING_NOTICE);
    }
    if (!this.retryTimer) {
      this.retryTimer = setInterval(() => {
        this.worldText.reset();
        // Without its journal only a whole write made now holds every change.
        if (this.journal?.broken) this.save();
        else this.saveSoon();
      }, this.saveRetryMs);
      this.retryTimer.unref();
    }
  }

  /** A write of the save succeeded: after failures that is said once, and the retries stop. */
  saveWritten() {
    clearInterval(this.retryTimer);
    this.retryTimer = null;
    if (!this.saveFault) return;
    this.saveFault = null;
    this.print(`the save ${this.savePath} is written again: progress is being saved`);
    this.noticeAll(SAVE_RESUMED_NOTICE);
  }

  /** The server's system notice (a message of the system chat channel of the player's server) to one connection. */
  notice(conn, text) {
    const prefix = this.world.users[conn.session.userId]?.user?.serverPrefix || '';
    const message = { content: JSON.stringify({ type: 0, content: text }), contentType: 'CUSTOM', channelType: 'System' };
    this.send(conn.socket, { event: 'Chat:Message', data: { channelId: `System::${prefix}`, senderId: '', message, chatRecordId: crypto.randomBytes(12).toString('hex') } });
  }

  noticeAll(text) {
    for (const conn of this.sockets) if (conn.session.userId) this.notice(conn, text);
  }

  get baseUrl() {
    const host = isLoopback(this.host) || this.host === '0.0.0.0' || this.host === '::' ? LOOPBACK : this.host;
    return `http://${host.includes(':') ? `[${host}]` : host}:${this.port}`;
  }

  /**
   * The server's address as the asking player reached it, for the addresses an answer hands out (the game server's,
   * the files'): its loopback one, or on a server other machines join, the one the request was sent to.
   */
  urlFor(req) {
    const asked = req.headers.host;
    if (isLoopback(this.host) || typeof asked !== 'string' || !/^[A-Za-z0-9.\-]+(:[0-9]+)?$|^\[[0-9A-Fa-f:.]+\](:[0-9]+)?$/.test(asked)) return this.baseUrl;
    return `http://${asked}`;
  }

  /** The origins of this server's own pages: its loopback address by number and by name. */
  ownOrigins() {
    return [this.baseUrl, `http://localhost:${this.port}`];
  }

  listen(port = 0) {
    this.server = http.createServer((req, res) => this.onHttp(req, res));
    // Every raw connection, upgraded ones too: a close ends them rather than waiting on each peer's goodbye.
    this.connections = new Set();
    this.server.on('connection', (c) => {
      this.connections.add(c);
      c.once('close', () => this.connections.delete(c));
    });
    this.io = new Server(this.server, { serveClient: false, maxHttpBufferSize: BODY_LIMIT });
    this.io.engine.on('connection', (raw) => this.holdStranger(raw));
    this.io.on('connection', (socket) => this.onConnection(socket));
    return new Promise((resolve, reject) => {
      this.server.once('error', reject);
      this.server.listen(port, this.host, () => {
        this.port = this.server.address().port;
        this.startTicks();
        resolve(this.port);
      });
    });
  }

  async close() {
    clearInterval(this.tickTimer);
    clearInterval(this.retryTimer);
    this.retryTimer = null;
    const pending = this.saveTimer;
    clearTimeout(pending);
    this.saveTimer = null;
    await this.writing;
    // The journal's changes go into the save, which is left alone.
    if (pending || (this.journal && !this.journal.empty)) this.save();
    this.journal?.closeFile();
    this.releaseSave();
    for (const w of this.waiters) w.finish(false);
    if (this.io) {
      const closed = new Promise((resolve) => this.io.close(() => resolve()));
      // A peer's idle HTTP pool or a websocket whose peer does not answer its close frame would hold the close
      // for up to half a minute.
      for (const c of this.connections ?? []) c.destroy();
      await closed;
    }
  }

  // ---- request log ----

  /** Keeps a cut copy of the payload; the oldest entries go past MAX_LOG. */
  record(kind, event, payload, userId = null) {
    const entry = { seq: ++this.seq, kind, event, payload: payload === undefined ? null : clip(payload), time: this.clock.iso(), userId };
    this.log.push(entry);
    // Trimmed in steps, not at each entry: a flood of requests must not move the whole log for each one.
    if (this.log.length >= MAX_LOG * 2) this.log.splice(0, this.log.length - MAX_LOG);
    for (const w of this.waiters) w.check();
    return entry;
  }

  /** The last MAX_LOG entries. */
  recent() {
    return this.log.length > MAX_LOG ? this.log.slice(-MAX_LOG) : this.log;
  }

  matching(q) {
    return this.recent().filter((e) => e.event === q.event && (!q.kind || e.kind === q.kind) && e.seq > (q.since || 0));
  }

  waitFor(q) {
    const count = q.count || 1;
    const timeout = Math.min(Math.max(Number(q.timeoutMs) || 10000, 0), MAX_WAIT_MS);
    return new Promise((resolve) => {
      const w = {
        check: () => {
          if (this.matching(q).length >= count) w.finish(true);
        },
        finish: (ok) => {
          clearTimeout(w.timer);
          this.waiters.delete(w);
          resolve({ ok, entries: this.matching(q) });
        },
      };
      w.timer = setTimeout(() => w.finish(false), timeout);
      this.waiters.add(w);
      w.check();
    });
  }

  // ---- Socket.IO ----

  /**
   * Holds a transport connection that has not logged in to small messages: the websocket's frame limit is lowered
   * until the login (so that a large frame is refused before it is buffered), and a larger message on any transport
   * drops the connection before the game's parser reads it.
   */
  holdStranger(raw) {
    const state = { conn: null };
    this.rawStates.set(raw, state);
    const loggedIn = () => !!state.conn?.session.userId;
    // The websocket library's own limit of one frame, where the transport has one.
    state.limitFrames = () => {
      const receiver = raw.transport?.socket?._receiver;
      if (receiver && typeof receiver._maxPayload === 'number') receiver._maxPayload = loggedIn() ? BODY_LIMIT : STRANGER_MESSAGE_LIMIT;
    };
    state.limitFrames();
    raw.on('upgrade', state.limitFrames);
    // The game's parser listens to the transport's messages: it hears them through this check.
    const parsers = raw.listeners('data');
    raw.removeAllListeners('data');
    raw.on('data', (data) => {
      const size = typeof data === 'string' ? data.length : data?.byteLength || 0;
      if (size > STRANGER_MESSAGE_LIMIT && !loggedIn()) {
        this.noteStranger('dropped');
        this.print(`dropped a connection that sent ${size} bytes before logging in`);
        raw.close();
        return;
      }
      for (const parse of parsers) parse.call(raw, data);
    });
  }

  /**
   * Counts the connections that never logged in in one summary entry of the control log ("strangers":
   * {connected, disconnected, dropped}), so that no number of them can push the players' entries out.
   */
  noteStranger(what) {
    const entry = this.strangerEntry;
    if (!entry || !this.log.length || entry.seq < this.log[0].seq) {
      this.strangerEntry = this.record('connection', 'strangers', { connected: 0, disconnected: 0, dropped: 0 });
    }
    this.strangerEntry.payload[what]++;
    this.strangerEntry.time = this.clock.iso();
  }

  onConnection(socket) {
    const session = { userId: null };
    const conn = { socket, session, announced: false };
    const raw = this.rawStates.get(socket.conn);
    if (raw) raw.conn = conn;
    conn.loggedIn = () => raw?.limitFrames();
    this.sockets.add(conn);
    this.noteStranger('connected');
    this.print(`client connected ${socket.id}`);
    socket.on('disconnect', (reason) => {
      this.sockets.delete(conn);
      if (conn.announced) this.record('connection', 'disconnect', { id: socket.id, reason });
      else this.noteStranger('disconnected');
      this.print(`client disconnected ${socket.id} (${reason})`);
    });
    socket.onAny((event, payload) => {
      try {
        this.onEvent(conn, event, payload);
      } catch (e) {
        this.print(`error handling ${event}: ${e.stack || e}`);
      }
    });
  }

  onEvent(conn, event, payload) {
    const { socket, session } = conn;
    // Only logged-in players (and their login, after their connection's entry) are logged: strangers cannot fill the log.
    if (!session.userId && event === 'User:Login' && !conn.announced) {
      conn.announced = true;
      this.record('connection', 'connect', { id: socket.id });
    }
    if (session.userId || event === 'User:Login') this.record('socket', event, payload, session.userId || null);
    const script = this.takeScript(event);
    if (script) {
      this.print(`< ${event} ${describe(payload)} (scripted)`);
      for (const e of [...(script.reply === null ? [] : [script.reply || {}]), ...(script.push || [])]) this.send(socket, e, event);
      return;
    }
    const handler = this.handlerOf(event);
    // A connection that has not logged in is refused before its payload is read, printed or run.
    if (!session.userId && !handler?.withoutLogin) {
      if (handler) this.send(socket, { error: 'Not logged in' }, event, { quiet: true });
      return;
    }
    if (!handler) {
      this.print(`< ${event} ${describe(payload)}: nothing scripted, no reply`);
      return;
    }
    this.print(`< ${event} ${describe(payload)}`);
    const wasIn = !!session.userId;
    const out = this.checked(payload, (clean) => this.run(session, event, clean, handler));
    if (!wasIn && session.userId) conn.loggedIn();
    this.deliver(out, conn, event);
    // A player who comes in while the save cannot be written is told once its chat has loaded.
    if (this.saveFault && event === 'Chat:GetLoginMessageHistory' && session.userId) this.notice(conn, SAVE_FAILING_NOTICE);
  }

  /** Runs `run` on the cleaned payload, or refuses one that nests too deep, is over 1 MB or holds an inexact number. */
  checked(payload, run) {
    const clean = cleanPayload(payload);
    if (tooDeep(payload, clean)) return { error: 'Bad request' };
    if (payloadBytes(clean) > PAYLOAD_LIMIT) return { error: 'Bad request: payload too large' };
    if (hasUnsafeNumber(clean)) return { error: 'Bad request' };
    return run(clean);
  }

  /** The module's handler of the event, or one answering the world's canned reply, or null. */
  handlerOf(event) {
    const h = this.handlers.get(event);
    if (h) return h.handler;
    if (ownValue(this.world.replies, event) !== undefined) return (ctx) => ctx.world.replies[event];
    return null;
  }

  /**
   * Runs one request on the world through the write journal and keeps its writes only when the
   * handler returns (and `commit` is on); a refusal or a throw puts every write back. Returns
   * {error} or {replied, data, sends}; without `commit` the answer is copied before the writes go back.
   */
  run(session, event, payload, handler, { commit = true } = {}) {
    let ctx, sends, refusal = null;
    const out = journal.record(() => {
      ctx = new Context({ world: this.view, session: { ...session }, settings: this.settings, event, payload, print: this.print, online: (id) => this.isOnline(id), rates: this.rates });
      if (!handler.withoutLogin && !ctx.user) ctx.refuse('Not logged in');
      const result = handler(ctx, payload);
      if (result && typeof result.then === 'function') throw new Error(`the handler of ${event} returned a promise; handlers are synchronous`);
      if (result !== undefined) ctx.reply(result);
      // The profile's power follows every change that can move it; a fault there must not fail the request.
      try {
        power.refreshPower(ctx);
      } catch (e) {
        this.print(`the power of ${ctx.userId} could not be computed: ${e.stack || e}`);
      }
      sends = ctx.allSends();
    }, this.savePath ? (written) => this.worldText.changed(written) : null);
    if (out.error !== undefined) {
      const e = out.error;
      if (e instanceof Refusal) refusal = e;
      else {
        out.undo();
        this.print(`error in the handler of ${event}: ${e?.stack || e}`);
        return { error: 'Server error' };
      }
    }
    if (refusal) {
      if (refusal.keep && commit) this.commit(session, ctx, out);
      else out.undo();
      return { error: refusal.message };
    }
    // Every request to a served event is answered: by its reply, by a push to this user, or by an empty reply.
    const answered = ctx.replied || sends.some((s) => s.to === SELF || (s.to && s.to === ctx.userId));
    const answer = { replied: ctx.replied || !answered, data: ctx.replied ? ctx.data : null, sends, leaves: ctx.channelLeaves };
    if (commit) {
      this.commit(session, ctx, out);
      return answer;
    }
    const copied = { ...answer, data: journal.copy(answer.data) ?? null, sends: sends.map((s) => ({ ...s, data: journal.copy(s.data) })) };
    out.undo();
    return copied;
  }

  /** Keeps a request's writes: on disk in the journal before anything is answered, and in the next whole save. */
  commit(session, ctx, out) {
    Object.assign(session, ctx.session);
    if (!out.changed) return;
    this.journalChange(out);
    this.saveSoon();
  }

  /** Sends a run's reply (or refusal) to the requesting connection, if any, and its pushes to their users. */
  deliver(out, conn, event) {
    if (out.error !== undefined) return conn && this.send(conn.socket, { error: out.error }, event);
    for (const { userId, prefixes } of out.leaves || []) {
      for (const { session } of this.sockets) {
        if (session.userId === userId && session.channels) session.channels = session.channels.filter((c) => !prefixes.some((p) => c.startsWith(p)));
      }
    }
    if (out.replied && conn) this.send(conn.socket, { data: out.data }, event);
    for (const s of out.sends) {
      const emit = s.bare ? { event: s.event, raw: s.data } : { event: s.event, data: s.data };
      if (s.channel) this.pushToChannel(emit, s.channel, s.except);
      else if (s.to === SELF) conn && this.send(conn.socket, emit);
      else this.push([emit], s.to ? { userId: s.to } : { loggedIn: true, except: s.except });
    }
  }

  /** Whether a connection is logged in as `userId`. */
  isOnline(userId) {
    for (const { session } of this.sockets) if (session.userId === userId) return true;
    return false;
  }

  takeScript(event) {
    const s = this.scripts.get(event);
    if (!s) return null;
    if (s.once.length) return s.once.shift();
    return s.always;
  }

  /** Sends one emit: {event?, data?, error?, raw?}; `event` defaults to the request's name. */
  send(socket, emit, requestEvent, { quiet = false } = {}) {
    const name = emit.event || requestEvent;
    if (Object.hasOwn(emit, 'raw')) {
      socket.emit(name, emit.raw);
    } else if (Object.hasOwn(emit, 'error') && !Object.hasOwn(emit, 'data')) {
      socket.emit('error', this.envelope(name, null, emit.error));
      if (!quiet) this.print(`> error for ${name}: ${emit.error}`);
      return;
    } else {
      socket.emit(name, this.envelope(name, emit.data ?? null, emit.error ?? null));
    }
    this.print(`> ${name}`);
  }

  envelope(name, data, error) {
    return envelope(name, data, error, this.clock.iso());
  }

  /**
   * Sends the emits to the connections logged in as `userId`; without one, to every connection
   * (only the logged-in ones with `loggedIn`, not `except` user's). Returns how many got them.
   */
  push(emits, { userId = null, loggedIn = false, except = null } = {}) {
    let delivered = 0;
    for (const { socket, session } of this.sockets) {
      if (userId ? session.userId !== userId : (loggedIn && !session.userId) || (except && session.userId === except)) continue;
      for (const e of emits) this.send(socket, e);
      delivered++;
    }
    return delivered;
  }

  /** Sends the emit to the logged-in connections joined to `channel` (not to `except` user's). */
  pushToChannel(emit, channel, except = null) {
    for (const { socket, session } of this.sockets)
      if (session.userId && session.userId !== except && session.channels?.includes(channel)) this.send(socket, emit);
  }

  // ---- the clock's steps ----

  /**
   * Runs every module's tick over the server time from the last step to now, each as a request of its own
   * (a failing tick changes nothing), and delivers what they send. Called once a second while the
   * clock runs and after each move of the clock; a span of 0 runs nothing. Returns what they sent.
   */
  runTicks() {
    const now = this.clock.nowMs();
    const from = this.lastTickMs ?? now;
    // The first step only starts the count; a clock set back starts it again from there.
    this.lastTickMs = now;
    const sent = [];
    if (now <= from) return sent;
    for (const { tick, system } of this.handlers.ticks || []) {
      const out = this.run({ userId: null }, `${system}:tick`, null, Object.assign((ctx) => { tick(ctx, from, now); }, { withoutLogin: true }));
      if (out.error !== undefined) this.print(`the tick of ${system} was dropped: ${out.error}`);
      else {
        this.deliver({ ...out, replied: false }, null, null);
        sent.push(...out.sends);
      }
    }
    return sent;
  }

  /** Steps the clock's ticks once a second until the server closes. */
  startTicks() {
    this.tickTimer = setInterval(() => {
      try {
        this.runTicks();
      } catch (e) {
        this.print(`error in the clock's step: ${e.stack || e}`);
      }
    }, 1000);
    this.tickTimer.unref();
  }

  // ---- HTTP ----

  async onHttp(req, res) {
    const url = new URL(req.url, this.baseUrl);
    const pathname = url.pathname.replace(/\/{2,}/g, '/');
    try {
      if (pathname.startsWith(CONTROL)) return await this.onControl(req, res, pathname.slice(CONTROL.length), url);
      this.print(`${req.method} ${pathname}`);
      const query = Object.fromEntries(url.searchParams);
      const variant = (name) => query.variant || this.http[name];
      switch (pathname) {
        case '/api/auth/servers':
          return this.serverList(res, variant('servers'), query, this.urlFor(req));
        case '/api/auth/accounts/cnlogin':
          return this.accountLogin(res, variant('login'), query);
        case '/api/game-data/hash/latest':
          return this.assetList(res, variant('assets'));
        case '/api/payment/paymentCallback':
          if (req.method !== 'POST') return json(res, 405, { error: 'POST only' });
          return await this.paymentCallback(req, res, query);
      }
      if (pathname.startsWith('/files/') && req.method === 'GET') return this.download(res, pathname.slice(7), query);
      if (pathname === '/startKVBattle' && req.method === 'GET') return this.debugBattle(res, query);
      json(res, 404, { error: 'Not found' });
    } catch (e) {
      this.print(`error on ${req.method} ${pathname}: ${e.stack || e}`);
      if (!res.headersSent) json(res, e.status || 500, { ok: false, error: e.message });
      else res.destroy();
    }
  }

  // The client's debug battle fetch: whatever id it names, the player's NORMAL team 0 against stage "1-1",
  // simulated on a fixed seed, its log array zlib-compressed and base64-encoded as the battle server sends it.
  debugBattle(res, query) {
    this.record('http', 'GET startKVBattle', { battleId: query.battleId, serverPrefix: query.serverPrefix });
    const user = this.world.users[this.playerId];
    const tables = this.settings.byName;
    const formation = battle.normalFormation(user.formations, this.playerId, 0);
    if (!formation) return json(res, 404, { error: 'No team' });
    const attack = battle.teamFromFormation({ formation, heroes: user.heroes || [], monsterGods: user.monsterGods }, tables);
    const defense = battle.teamFromStage(tables, '1-1');
    const random = new Random({ seed: 7 });
    const stage = this.settings.row('BattleSetting', { battleId: '1-1' });
    const log = battle.simulate(attack, defense, { tables, random: () => random.float(), battleId: '1-1', background: stage?.background });
    json(res, 200, { battleLogs: zlib.deflateSync(Buffer.from(JSON.stringify([log]), 'utf8')).toString('base64') });
  }

  serverList(res, variant, query, url = this.baseUrl) {
    this.record('http', 'GET api/auth/servers', { clientVersion: query.clientVersion, deviceType: query.deviceType });
    if (variant === 'fail') return json(res, 503, { error: 'Server list unavailable' });
    const s = this.world.servers || {};
    const byName = new Map(this.content.files().map((f) => [f.name, f]));
    json(res, 200, {
      requireUpdate: variant === 'update',
      serverDomain: url,
      servers: s.servers || [],
      announcements: s.announcements || [],
      iosUrl: '',
      androidUrl: '',
      isUpdateRequired: variant === 'update',
      updateUrl: s.updateUrl || '',
      assetUrl: `${url}/files/`,
      assetData: (s.announcementFiles || []).filter((n) => byName.has(n)).map((n) => fileInfo(byName.get(n))),
      updateMessage: s.updateMessage || '',
      maintainStatus: variant === 'maintenance' ? 1 : 0,
      maintainMessage: s.maintainMessage || '',
    });
  }

  accountLogin(res, variant, query) {
    this.record('http', 'GET api/auth/accounts/cnlogin', { userId: query.userId, accessToken: query.accessToken });
    if (variant === 'refuse') return json(res, 401, { error: 'Login refused' });
    if (!query.userId || !query.accessToken) return json(res, 400, { error: 'userId and accessToken are required' });
    json(res, 200, world.loginInfo(this.world, this.accountUser(query.userId)));
  }

  /** The demo user an account login names by its user id (each player of one server as himself), else the server's player. */
  accountUser(userId) {
    return ownValue(this.world.users, userId)?.account ? userId : this.playerId;
  }

  assetList(res, variant) {
    this.record('http', 'GET api/game-data/hash/latest', null);
    if (variant === 'fail') return json(res, 503, { error: 'Asset list unavailable' });
    if (variant === 'pack') return json(res, 200, [packInfo(this.content.pack(this.packPassword))]);
    json(res, 200, this.content.files().map(fileInfo));
  }

  download(res, encoded, query) {
    let name;
    try {
      name = encoded.split('/').map(decodeURIComponent).join('/');
    } catch {
      return json(res, 400, { error: 'Bad file name' });
    }
    this.record('http', 'GET files', { fileName: name });
    let bytes;
    if (name === `${PACK_URL_DIR}/${PACK_NAME}`) {
      bytes = this.content.pack(this.packPassword).bytes;
      name = PACK_NAME;
    } else {
      // Only listed files are served, so no request can reach outside the content folder.
      const f = this.content.find(name);
      bytes = f && fs.readFileSync(f.abs);
    }
    const switched = !this.http.downloadFile || this.http.downloadFile === name;
    const variant = query.variant || (switched ? this.http.download : 'ok');
    if (!bytes || variant === 'missing') return json(res, 404, { error: 'File not found' });
    if (variant === 'truncate') bytes = bytes.subarray(0, Math.floor(bytes.length / 2));
    res.writeHead(200, { 'Content-Type': 'application/octet-stream', 'Content-Length': bytes.length });
    res.end(bytes);
  }

  async paymentCallback(req, res, query) {
    // The platform (and the client standing in for it) posts without an Origin; a browser always names the page
    // that sends a cross-site form, and no page of another site may mark an order paid.
    const origin = req.headers.origin;
    if (origin !== undefined && !this.ownOrigins().includes(origin)) {
      this.print(`refused a payment callback sent from ${describe(origin)}`);
      return json(res, 403, { success: false, error: 'Cross-origin request refused' });
    }
    const body = await readBody(req);
    let params = { ...query };
    const type = req.headers['content-type'] || '';
    if (body.length && type.includes('application/json')) Object.assign(params, parseJson(body));
    else if (body.length) Object.assign(params, Object.fromEntries(new URLSearchParams(body.toString('utf8'))));
    this.record('http', 'POST api/payment/paymentCallback', params);
    const orderId = params.transactionId || params.orderId;
    const order = (this.world.orders || []).find((o) => o.id === orderId);
    if (!orderId || !order) return json(res, 404, { success: false, error: 'Unknown order' });
    // The payment switch holds for the next payment only.
    const outcome = VARIANTS.payment.includes(query.variant) ? query.variant : this.http.payment;
    this.http.payment = 'ok';
    const out = this.run({ userId: order.userId }, 'POST api/payment/paymentCallback', params, (ctx, p) => payOrder(ctx, p, outcome));
    if (out.error !== undefined) return json(res, 409, { success: false, error: out.error });
    this.deliver(out, null);
    json(res, 200, out.data);
  }

  // ---- control channel ----

  async onControl(req, res, route, url) {
    if (!isLoopback(req.socket.remoteAddress)) return json(res, 403, { ok: false, error: 'Loopback only' });
    if (!this.token) return json(res, 404, { ok: false, error: 'Control channel is off (no --token given)' });
    const auth = req.headers.authorization || '';
    if (!safeEqual(auth, `Bearer ${this.token}`)) return json(res, 401, { ok: false, error: 'Bad control token' });
    const body = req.method === 'POST' ? parseJson(await readBody(req)) : {};
    switch (`${req.method} ${route}`) {
      case 'POST script':
        return json(res, 200, this.addScript(body));
      case 'POST push': {
        const emits = Array.isArray(body) ? body : [body];
        for (const e of emits) checkEmit(e, true);
        let delivered = 0;
        for (const e of emits) delivered = Math.max(delivered, this.push([e], { userId: e.userId || null }));
        return json(res, 200, { ok: true, delivered });
      }
      case 'POST disconnect': {
        const n = this.sockets.size;
        for (const { socket } of [...this.sockets]) socket.disconnect(true);
        return json(res, 200, { ok: true, disconnected: n });
      }
      case 'GET log':
        return json(res, 200, { ok: true, entries: this.recent().filter((e) => e.seq > Number(url.searchParams.get('since') || 0)) });
      case 'POST wait': {
        if (typeof body.event !== 'string') throw badRequest('"event" is required');
        const r = await this.waitFor(body);
        return json(res, r.ok ? 200 : 408, r.ok ? { ok: true, entries: r.entries } : { ok: false, error: `Timed out waiting for ${body.event}`, entries: r.entries });
      }
      case 'POST reset':
        this.reset(body.world);
        return json(res, 200, { ok: true });
      case 'POST http':
        return json(res, 200, { ok: true, http: this.setHttp(body) });
      case 'GET world':
        return json(res, 200, { ok: true, world: this.world });
      case 'POST login':
        return json(res, 200, { ok: true, login: world.demoLogin(this.world, this.demoUser(body.userId)) });
      case 'GET clock':
      case 'POST clock':
        return json(res, 200, { ok: true, ...this.setClock(body) });
      case 'POST dryrun':
        return json(res, 200, { ok: true, ...this.dryRun(body) });
      case 'POST item':
        return json(res, 200, { ok: true, amount: this.setItem(body) });
      case 'POST trigger':
        return json(res, 200, { ok: true, records: this.offerTrigger(body) });
    }
    json(res, 404, { ok: false, error: `Unknown control call ${req.method} ${route}` });
  }

  /** Sets the amount of one item stack of a user (tests take items away between requests). */
  setItem(body) {
    const user = this.world.users?.[body.userId];
    if (!user || typeof body.itemId !== 'string' || !Number.isInteger(body.amount) || body.amount < 0) throw badRequest('"userId", "itemId" and "amount" are required');
    const items = (user.items ||= []);
    const stack = items.find((s) => s.itemId === body.itemId);
    if (stack) stack.amount = body.amount;
    else items.push({ userId: body.userId, itemId: body.itemId, amount: body.amount });
    this.save(); // a write outside the journal: the save is made whole
    return body.amount;
  }

  /** {userId?, packageId?}: offers a triggered package now (the table's first one by default), as a level-up would. */
  offerTrigger(body) {
    const session = { userId: body.userId ?? this.playerId };
    const out = this.run(session, 'Control:Trigger', body, (ctx) => {
      const first = ctx.settings.table('MallPackageSetting').find((r) => r.packageType === 3);
      const packageId = body.packageId ?? first?.packageId;
      const records = triggers.offer(ctx, [packageId]);
      if (!records.length) ctx.refuse(`No triggered package ${packageId}`);
      return records;
    });
    if (out.error !== undefined) throw badRequest(out.error);
    this.deliver({ ...out, replied: false }, null, 'Control:Trigger');
    return out.data;
  }

  addScript(body) {
    if (typeof body.event !== 'string' || !body.event) throw badRequest('"event" is required');
    if (body.reply !== undefined && body.reply !== null) checkEmit(body.reply, false);
    if (body.push !== undefined && !Array.isArray(body.push)) throw badRequest('"push" must be an array');
    for (const e of body.push || []) checkEmit(e, true);
    const script = { reply: body.reply === undefined ? {} : body.reply, push: body.push || [] };
    let s = this.scripts.get(body.event);
    if (!s) this.scripts.set(body.event, (s = { once: [], always: null }));
    if (body.once) s.once.push(script);
    else s.always = script;
    return { ok: true };
  }

  setHttp(body) {
    for (const [key, value] of Object.entries(body)) {
      if (key === 'downloadFile') {
        if (value !== null && typeof value !== 'string') throw badRequest('"downloadFile" must be a file name or null');
        this.http.downloadFile = value;
      } else if (VARIANTS[key]?.includes(value)) {
        this.http[key] = value;
      } else {
        throw badRequest(`Unknown switch ${key}=${value}; known: ${JSON.stringify(VARIANTS)}`);
      }
    }
    return this.http;
  }

  /** The named demo user with an account, or the first one that is not the player. */
  demoUser(userId) {
    const id = userId ?? Object.keys(this.world.users).find((u) => u !== this.playerId && this.world.users[u].account);
    if (typeof id !== 'string' || !this.world.users[id]?.account) throw badRequest(`No demo user ${id} with an account`);
    return id;
  }

  /** {set?: ISO time, advanceMs?: number, frozen?: bool}: moves, sets, stops or restarts the clock. */
  setClock(body) {
    const clock = this.clock;
    if (body.frozen !== undefined) clock.freeze(Boolean(body.frozen));
    if (body.set !== undefined) {
      const ms = Date.parse(body.set);
      if (typeof body.set !== 'string' || Number.isNaN(ms)) throw badRequest('"set" must be an ISO 8601 time');
      clock.set(ms);
    }
    if (body.advanceMs !== undefined) {
      if (!Number.isFinite(body.advanceMs) || body.advanceMs < 0) throw badRequest('"advanceMs" must be a number of milliseconds, not negative');
      clock.advance(body.advanceMs);
    }
    this.runTicks();
    this.save();
    return { now: clock.iso(), frozen: this.world.clock.frozenMs != null };
  }

  /** {event, payload?, userId?}: the answer of one request whose writes are put back, so the world stays unchanged. */
  dryRun(body) {
    if (typeof body.event !== 'string' || !body.event) throw badRequest('"event" is required');
    const handler = this.handlerOf(body.event);
    if (!handler) throw badRequest(`No handler answers ${body.event}`);
    const session = { userId: body.userId ?? this.playerId };
    const out = this.checked(body.payload, (payload) => this.run(session, body.event, payload, handler, { commit: false }));
    if (out.error !== undefined) return { reply: null, error: out.error, pushes: [] };
    return {
      reply: out.replied ? this.envelope(body.event, out.data, null) : null,
      error: null,
      pushes: out.sends.map((s) => ({ userId: s.to === SELF ? session.userId : s.to, event: s.event, data: s.data })),
    };
  }
}

function envelope(name, data, error, serverTime = new Date().toISOString()) {
  const colon = name.indexOf(':');
  return {
    system: colon < 0 ? '' : name.slice(0, colon),
    event: colon < 0 ? name : name.slice(colon + 1),
    status: error ? 'error' : 'success',
    data,
    error,
    serverTime,
  };
}

function checkEmit(e, needsEvent) {
  if (!e || typeof e !== 'object' || Array.isArray(e)) throw badRequest('an emit is an object {event?, data?, error?, raw?}');
  if (needsEvent && (typeof e.event !== 'string' || !e.event)) throw badRequest('a pushed emit needs "event"');
  if (e.error !== undefined && e.error !== null && typeof e.error !== 'string') throw badRequest('"error" must be a text');
}

function describe(payload) {
  if (payload === undefined) return '';
  const text = JSON.stringify(clip(payload, 300, 6), (k, v) => (SECRET_KEYS.has(k) ? '***' : v));
  return text.length > 300 ? `${text.slice(0, 300)}…` : text;
}

function isLoopback(addr) {
  return addr === '::1' || /^(::ffff:)?127\./.test(addr || '');
}

function safeEqual(a, b) {
  const x = Buffer.from(a);
  const y = Buffer.from(b);
  return x.length === y.length && crypto.timingSafeEqual(x, y);
}

function badRequest(message) {
  return Object.assign(new Error(message), { status: 400 });
}

function parseJson(buf) {
  if (!buf.length) return {};
  let value;
  try {
    value = JSON.parse(buf.toString('utf8'));
  } catch {
    throw badRequest('Body is not JSON');
  }
  const clean = cleanPayload(value);
  if (tooDeep(value, clean)) throw badRequest('Body nests too deep');
  return clean;
}

function readBody(req) {
  return new Promise((resolve, reject) => {
    const chunks = [];
    let size = 0;
    req.on('data', (c) => {
      size += c.length;
      if (size > BODY_LIMIT) {
        reject(Object.assign(new Error('Body too large'), { status: 413 }));
        req.destroy();
      } else chunks.push(c);
    });
    req.on('end', () => resolve(Buffer.concat(chunks)));
    req.on('error', reject);
  });
}

function json(res, status, body) {
  const text = JSON.stringify(body);
  res.writeHead(status, { 'Content-Type': 'application/json; charset=utf-8', 'Content-Length': Buffer.byteLength(text) });
  res.end(text);
}

module.exports = { DevServer, envelope };
