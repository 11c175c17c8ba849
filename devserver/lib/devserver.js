'use strict';
// The local game server: HTTP API, downloads, Socket.IO game connection and a
// token-guarded control channel for tests, all on one loopback port.

const fs = require('node:fs');
const http = require('node:http');
const crypto = require('node:crypto');
const { Server } = require('socket.io');
const { Content, fileInfo, packInfo, PACK_NAME, PACK_URL_DIR } = require('./content');
const world = require('./world');

const HOST = '127.0.0.1';
const CONTROL = '/_control/';
const BODY_LIMIT = 16 * 1024 * 1024;
const MAX_WAIT_MS = 120000;

// Switches of the HTTP endpoints; a request's "variant" query parameter overrides them.
const VARIANTS = {
  servers: ['ok', 'update', 'maintenance', 'fail'],
  login: ['ok', 'refuse'],
  assets: ['files', 'pack', 'fail'],
  download: ['ok', 'truncate', 'missing'],
};
const DEFAULT_HTTP = { servers: 'ok', login: 'ok', assets: 'files', download: 'ok', downloadFile: null };

// Payload fields never written to the console.
const SECRET_KEYS = new Set(['token', 'accessToken', 'password']);

class DevServer {
  /**
   * @param {{contentDir?: string, worldDir?: string, token?: string, packPassword?: string, log?: (line: string) => void}} opts
   */
  constructor(opts = {}) {
    this.content = new Content(opts.contentDir);
    this.worldDir = opts.worldDir;
    this.token = opts.token || null;
    this.packPassword = opts.packPassword ?? 'mqlx';
    this.print = opts.log || ((line) => process.stderr.write(`[devserver] ${line}\n`));
    this.sockets = new Set();
    this.waiters = new Set();
    this.reset();
  }

  reset(overrides) {
    this.world = world.loadWorld(this.worldDir, overrides);
    this.scripts = new Map(); // event -> {once: script[], always: script|null}
    this.http = { ...DEFAULT_HTTP };
    this.log = [];
    this.seq = 0;
  }

  get baseUrl() {
    return `http://${HOST}:${this.port}`;
  }

  listen(port = 0) {
    this.server = http.createServer((req, res) => this.onHttp(req, res));
    this.io = new Server(this.server, { serveClient: false });
    this.io.on('connection', (socket) => this.onConnection(socket));
    return new Promise((resolve, reject) => {
      this.server.once('error', reject);
      this.server.listen(port, HOST, () => {
        this.port = this.server.address().port;
        resolve(this.port);
      });
    });
  }

  async close() {
    for (const w of this.waiters) w.finish(false);
    if (this.io) await new Promise((resolve) => this.io.close(() => resolve()));
  }

  // ---- request log ----

  record(kind, event, payload) {
    const entry = { seq: ++this.seq, kind, event, payload: payload === undefined ? null : payload, time: new Date().toISOString() };
    this.log.push(entry);
    for (const w of this.waiters) w.check();
    return entry;
  }

  matching(q) {
    return this.log.filter((e) => e.event === q.event && (!q.kind || e.kind === q.kind) && e.seq > (q.since || 0));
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

  onConnection(socket) {
    const session = { userId: null };
    this.sockets.add({ socket, session });
    this.record('connection', 'connect', { id: socket.id });
    this.print(`client connected ${socket.id}`);
    socket.on('disconnect', (reason) => {
      for (const s of this.sockets) if (s.socket === socket) this.sockets.delete(s);
      this.record('connection', 'disconnect', { id: socket.id, reason });
      this.print(`client disconnected ${socket.id} (${reason})`);
    });
    socket.onAny((event, payload) => {
      try {
        this.onEvent(socket, session, event, payload);
      } catch (e) {
        this.print(`error handling ${event}: ${e.stack || e}`);
      }
    });
  }

  onEvent(socket, session, event, payload) {
    this.record('socket', event, payload);
    const script = this.takeScript(event);
    let emits;
    if (script) {
      emits = [...(script.reply === null ? [] : [script.reply || {}]), ...(script.push || [])];
      this.print(`< ${event} ${describe(payload)} (scripted)`);
    } else {
      emits = world.answer(this.world, session, event, payload);
      if (!emits) {
        this.print(`< ${event} ${describe(payload)}: nothing scripted, no reply`);
        return;
      }
      this.print(`< ${event} ${describe(payload)}`);
    }
    for (const e of emits) this.send(socket, e, event);
  }

  takeScript(event) {
    const s = this.scripts.get(event);
    if (!s) return null;
    if (s.once.length) return s.once.shift();
    return s.always;
  }

  /** Sends one emit: {event?, data?, error?, raw?}; `event` defaults to the request's name. */
  send(socket, emit, requestEvent) {
    const name = emit.event || requestEvent;
    if (Object.hasOwn(emit, 'raw')) {
      socket.emit(name, emit.raw);
    } else if (Object.hasOwn(emit, 'error') && !Object.hasOwn(emit, 'data')) {
      socket.emit('error', envelope(name, null, emit.error));
      this.print(`> error for ${name}: ${emit.error}`);
      return;
    } else {
      socket.emit(name, envelope(name, emit.data ?? null, emit.error ?? null));
    }
    this.print(`> ${name}`);
  }

  push(emits, userId) {
    let delivered = 0;
    for (const { socket, session } of this.sockets) {
      if (userId && session.userId !== userId) continue;
      for (const e of emits) this.send(socket, e);
      delivered++;
    }
    return delivered;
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
          return this.serverList(res, variant('servers'), query);
        case '/api/auth/accounts/cnlogin':
          return this.accountLogin(res, variant('login'), query);
        case '/api/game-data/hash/latest':
          return this.assetList(res, variant('assets'));
        case '/api/payment/paymentCallback':
          if (req.method !== 'POST') return json(res, 405, { error: 'POST only' });
          return await this.paymentCallback(req, res, query);
      }
      if (pathname.startsWith('/files/') && req.method === 'GET') return this.download(res, pathname.slice(7), query);
      json(res, 404, { error: 'Not found' });
    } catch (e) {
      this.print(`error on ${req.method} ${pathname}: ${e.stack || e}`);
      if (!res.headersSent) json(res, e.status || 500, { ok: false, error: e.message });
      else res.destroy();
    }
  }

  serverList(res, variant, query) {
    this.record('http', 'GET api/auth/servers', { clientVersion: query.clientVersion, deviceType: query.deviceType });
    if (variant === 'fail') return json(res, 503, { error: 'Server list unavailable' });
    const s = this.world.servers || {};
    const byName = new Map(this.content.files().map((f) => [f.name, f]));
    json(res, 200, {
      requireUpdate: variant === 'update',
      serverDomain: this.baseUrl,
      servers: s.servers || [],
      announcements: s.announcements || [],
      iosUrl: '',
      androidUrl: '',
      isUpdateRequired: variant === 'update',
      updateUrl: s.updateUrl || '',
      assetUrl: `${this.baseUrl}/files/`,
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
    json(res, 200, world.loginInfo(this.world));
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
    const body = await readBody(req);
    let params = { ...query };
    const type = req.headers['content-type'] || '';
    if (body.length && type.includes('application/json')) Object.assign(params, parseJson(body));
    else if (body.length) Object.assign(params, Object.fromEntries(new URLSearchParams(body.toString('utf8'))));
    this.record('http', 'POST api/payment/paymentCallback', params);
    const result = world.payOrder(this.world, params);
    if (result.pushes?.length) this.push(result.pushes, result.userId);
    json(res, result.status, result.body);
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
        return json(res, 200, { ok: true, delivered: this.push(emits) });
      }
      case 'POST disconnect': {
        const n = this.sockets.size;
        for (const { socket } of [...this.sockets]) socket.disconnect(true);
        return json(res, 200, { ok: true, disconnected: n });
      }
      case 'GET log':
        return json(res, 200, { ok: true, entries: this.log.filter((e) => e.seq > Number(url.searchParams.get('since') || 0)) });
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
    }
    json(res, 404, { ok: false, error: `Unknown control call ${req.method} ${route}` });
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
}

function envelope(name, data, error) {
  const colon = name.indexOf(':');
  return {
    system: colon < 0 ? '' : name.slice(0, colon),
    event: colon < 0 ? name : name.slice(colon + 1),
    status: error ? 'error' : 'success',
    data,
    error,
    serverTime: new Date().toISOString(),
  };
}

function checkEmit(e, needsEvent) {
  if (!e || typeof e !== 'object' || Array.isArray(e)) throw badRequest('an emit is an object {event?, data?, error?, raw?}');
  if (needsEvent && (typeof e.event !== 'string' || !e.event)) throw badRequest('a pushed emit needs "event"');
  if (e.error !== undefined && e.error !== null && typeof e.error !== 'string') throw badRequest('"error" must be a text');
}

function describe(payload) {
  if (payload === undefined) return '';
  const text = JSON.stringify(payload, (k, v) => (SECRET_KEYS.has(k) ? '***' : v));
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
  try {
    return JSON.parse(buf.toString('utf8'));
  } catch {
    throw badRequest('Body is not JSON');
  }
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
