'use strict';
// The downloadable files: everything under the content folder except the
// client's built-in resources ("Native/"), what writes the demo data ("tools/")
// and hidden files. Each file is listed
// as a DownloadInfo whose url carries its hash, so a changed file gets a new url.

const fs = require('node:fs');
const path = require('node:path');
const crypto = require('node:crypto');
const { buildZip } = require('./zip');

// Top-level folders of the content folder that are not downloadable files.
const NOT_SERVED = new Set(['Native', 'tools']);
const PACK_NAME = 'content.zip';
const PACK_URL_DIR = '_pack';

class Content {
  constructor(dir) {
    this.dir = dir ? path.resolve(dir) : null;
    this.cache = new Map(); // relative name -> {size, mtimeMs, hash}
    this.packCache = null; // {key, bytes, hash}
  }

  /** Current files, sorted by name: [{name, abs, size, mtime, hash}]. */
  files() {
    if (!this.dir || !fs.existsSync(this.dir)) return [];
    const out = [];
    const walk = (absDir, relDir) => {
      for (const ent of fs.readdirSync(absDir, { withFileTypes: true })) {
        if (ent.name.startsWith('.')) continue;
        const rel = relDir ? `${relDir}/${ent.name}` : ent.name;
        const abs = path.join(absDir, ent.name);
        if (ent.isDirectory()) {
          if (!relDir && NOT_SERVED.has(ent.name)) continue;
          walk(abs, rel);
        } else if (ent.isFile()) {
          out.push(this.describe(rel, abs));
        }
      }
    };
    walk(this.dir, '');
    out.sort((a, b) => (a.name < b.name ? -1 : a.name > b.name ? 1 : 0));
    return out;
  }

  describe(name, abs) {
    const st = fs.statSync(abs);
    let c = this.cache.get(name);
    if (!c || c.size !== st.size || c.mtimeMs !== st.mtimeMs) {
      c = { size: st.size, mtimeMs: st.mtimeMs, hash: sha256(fs.readFileSync(abs)) };
      this.cache.set(name, c);
    }
    return { name, abs, size: st.size, mtime: st.mtime, hash: c.hash };
  }

  /** The file of that listed name, or null: only listed files are ever served. */
  find(name) {
    return this.files().find((f) => f.name === name) || null;
  }

  /** Every content file in one password-protected zip, rebuilt when a file changes. */
  pack(password) {
    const files = this.files();
    const key = password + '\n' + files.map((f) => `${f.name}:${f.hash}`).join('\n');
    if (!this.packCache || this.packCache.key !== key) {
      const bytes = buildZip(
        files.map((f) => ({ name: f.name, data: fs.readFileSync(f.abs), mtime: f.mtime })),
        password,
      );
      const mtime = files.reduce((m, f) => (f.mtime > m ? f.mtime : m), new Date(Date.UTC(2024, 0, 1)));
      this.packCache = { key, bytes, hash: sha256(bytes), mtime };
    }
    return this.packCache;
  }
}

function sha256(buf) {
  return crypto.createHash('sha256').update(buf).digest('hex');
}

function encodePath(name) {
  return name.split('/').map(encodeURIComponent).join('/');
}

/** DownloadInfo {fileName, hash, size, url, path, timestamp}, keys in this order. */
function downloadInfo(name, hash, size, mtime, urlPath) {
  const slash = name.lastIndexOf('/');
  return {
    fileName: name,
    hash,
    size,
    url: `${urlPath}?v=${hash.slice(0, 16)}`,
    path: slash < 0 ? '' : name.slice(0, slash),
    timestamp: mtime.toISOString(),
  };
}

function fileInfo(f) {
  return downloadInfo(f.name, f.hash, f.size, f.mtime, encodePath(f.name));
}

function packInfo(pack) {
  return downloadInfo(PACK_NAME, pack.hash, pack.bytes.length, pack.mtime, `${PACK_URL_DIR}/${PACK_NAME}`);
}

module.exports = { Content, fileInfo, packInfo, PACK_NAME, PACK_URL_DIR, sha256 };
