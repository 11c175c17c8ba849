'use strict';
// A small zip writer with traditional (PKWARE) password encryption, the form
// the client's zip reader opens for asset packs. Output is deterministic for
// the same inputs, so a pack keeps its hash (and url) across restarts.

const zlib = require('node:zlib');
const crypto = require('node:crypto');

const CRC_TABLE = (() => {
  const t = new Uint32Array(256);
  for (let n = 0; n < 256; n++) {
    let c = n;
    for (let k = 0; k < 8; k++) c = c & 1 ? 0xedb88320 ^ (c >>> 1) : c >>> 1;
    t[n] = c >>> 0;
  }
  return t;
})();

/**
 * One table step without the inversions of a full CRC, because the cipher's key update needs the
 * bare step too. The final shift keeps the result unsigned.
 */
function crcByte(crc, b) {
  return (CRC_TABLE[(crc ^ b) & 0xff] ^ (crc >>> 8)) >>> 0;
}

/**
 * Inverts at the start and the end, so an empty buffer gives 0.
 */
function crc32(buf) {
  let crc = 0xffffffff;
  for (let i = 0; i < buf.length; i++) crc = crcByte(crc, buf[i]);
  return (crc ^ 0xffffffff) >>> 0;
}

/**
 * The three keys are running state: they start from the password and move with each byte, so every
 * entry needs its own instance and its bytes in order.
 */
class ZipCrypto {
  constructor(password) {
    this.k0 = 0x12345678;
    this.k1 = 0x23456789;
    this.k2 = 0x34567890;
    for (const b of Buffer.from(password, 'utf8')) this.update(b);
  }

  update(b) {
    this.k0 = crcByte(this.k0, b);
    this.k1 = (this.k1 + (this.k0 & 0xff)) >>> 0;
    // Math.imul keeps the exact low 32 bits; a plain product could pass 2^53 and lose them.
    this.k1 = (Math.imul(this.k1, 134775813) + 1) >>> 0;
    this.k2 = crcByte(this.k2, this.k1 >>> 24);
  }

  encrypt(plain) {
    const out = Buffer.allocUnsafe(plain.length);
    for (let i = 0; i < plain.length; i++) {
      const t = (this.k2 | 2) & 0xffff;
      const k = ((t * (t ^ 1)) >>> 8) & 0xff;
      out[i] = plain[i] ^ k;
      // The keys advance by the plain byte, not the encrypted one; a reader follows by feeding
      // back each byte it has decrypted.
      this.update(plain[i]);
    }
    return out;
  }
}

/**
 * Packs UTC fields, so the machine's time zone has no effect. Dates before 1980 are raised to its
 * start, and seconds are halved: 10:30:45 stores 22, read back as 44.
 */
function dosDateTime(date) {
  const d = new Date(Math.max(date.getTime(), Date.UTC(1980, 0, 1)));
  const time = (d.getUTCHours() << 11) | (d.getUTCMinutes() << 5) | (d.getUTCSeconds() >> 1);
  const day = ((d.getUTCFullYear() - 1980) << 9) | ((d.getUTCMonth() + 1) << 5) | d.getUTCDate();
  return { time, day };
}

/**
 * Builds a zip archive in memory.
 * @param {{name: string, data: Buffer, mtime?: Date}[]} entries names use "/" separators
 * @param {string} [password] empty or absent: no encryption
 */
function buildZip(entries, password) {
  const locals = [];
  const centrals = [];
  let offset = 0;
  for (const entry of entries) {
    const name = Buffer.from(entry.name, 'utf8');
    const crc = crc32(entry.data);
    let body = zlib.deflateRawSync(entry.data, { level: 6 });
    let method = 8;
    // Data that deflate does not shrink is stored as it is; empty data also ends up here.
    if (body.length >= entry.data.length) {
      body = entry.data;
      method = 0;
    }
    let flags = 0x0800; // names are UTF-8
    if (password) {
      flags |= 0x0001;
      const zc = new ZipCrypto(password);
      // 11 header bytes derived from the content (stable output), the 12th is the check byte.
      const header = Buffer.alloc(12);
      crypto.createHash('sha256').update(entry.data).digest().copy(header, 0, 0, 11);
      header[11] = crc >>> 24;
      // The header must pass through the cipher before the body, as both share one key stream. The
      // stored body length then includes these 12 bytes.
      body = Buffer.concat([zc.encrypt(header), zc.encrypt(body)]);
    }
    const { time, day } = dosDateTime(entry.mtime || new Date(Date.UTC(2024, 0, 1)));

    const local = Buffer.alloc(30);
    local.writeUInt32LE(0x04034b50, 0);
    local.writeUInt16LE(20, 4);
    local.writeUInt16LE(flags, 6);
    local.writeUInt16LE(method, 8);
    local.writeUInt16LE(time, 10);
    local.writeUInt16LE(day, 12);
    local.writeUInt32LE(crc, 14);
    local.writeUInt32LE(body.length, 18);
    local.writeUInt32LE(entry.data.length, 22);
    local.writeUInt16LE(name.length, 26);
    local.writeUInt16LE(0, 28);
    locals.push(local, name, body);

    const central = Buffer.alloc(46);
    central.writeUInt32LE(0x02014b50, 0);
    central.writeUInt16LE(20, 4);
    central.writeUInt16LE(20, 6);
    central.writeUInt16LE(flags, 8);
    central.writeUInt16LE(method, 10);
    central.writeUInt16LE(time, 12);
    central.writeUInt16LE(day, 14);
    central.writeUInt32LE(crc, 16);
    central.writeUInt32LE(body.length, 20);
    central.writeUInt32LE(entry.data.length, 24);
    central.writeUInt16LE(name.length, 28);
    // Where this entry's local header starts, so it is written before the offset advances. After a
    // first entry with a 5-byte name and 20-byte body, the next is at 30 + 5 + 20 = 55.
    central.writeUInt32LE(offset, 42);
    centrals.push(central, name);

    offset += local.length + name.length + body.length;
  }
  const centralSize = centrals.reduce((n, b) => n + b.length, 0);
  const end = Buffer.alloc(22);
  end.writeUInt32LE(0x06054b50, 0);
  // The count fields hold 16 bits, so more than 65535 entries make the write throw.
  end.writeUInt16LE(entries.length, 8);
  end.writeUInt16LE(entries.length, 10);
  end.writeUInt32LE(centralSize, 12);
  end.writeUInt32LE(offset, 16);
  return Buffer.concat([...locals, ...centrals, end]);
}

module.exports = { buildZip, crc32 };
