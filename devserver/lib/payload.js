'use strict';
// Guards for what a client sends: a payload handed to a handler is a plain copy
// without prototype keys, of bounded depth and with exact numbers only; a payload kept in the request log
// is cut to a small size, so neither a deep nor a huge request can break the log.

const MAX_DEPTH = 64;
const FORBIDDEN = new Set(['__proto__', 'constructor', 'prototype']);

/** A copy of the payload without "__proto__"/"constructor"/"prototype" keys, or undefined when it nests too deep. */
function cleanPayload(value, depth = 0) {
  if (value === null || typeof value !== 'object') return value;
  if (depth >= MAX_DEPTH) return undefined;
  if (Array.isArray(value)) {
    const out = [];
    for (const v of value) {
      const c = cleanPayload(v, depth + 1);
      if (c === undefined && v !== undefined) return undefined;
      out.push(c);
    }
    return out;
  }
  const out = {};
  for (const [k, v] of Object.entries(value)) {
    if (FORBIDDEN.has(k)) continue;
    const c = cleanPayload(v, depth + 1);
    if (c === undefined && v !== undefined) return undefined;
    out[k] = c;
  }
  return out;
}

/**
 * The value a client's key names in `obj`: only for a text that is an own key of it, so that "constructor",
 * "__proto__" or a one-element array (which reads as its element) name nothing. Undefined otherwise.
 */
function ownValue(obj, key) {
  return typeof key === 'string' && obj != null && Object.hasOwn(obj, key) ? obj[key] : undefined;
}

/** Whether a (cleaned) value holds a number past the range where every integer is exact (2^53). */
function hasUnsafeNumber(value) {
  if (typeof value === 'number') return !Number.isFinite(value) || Math.abs(value) > Number.MAX_SAFE_INTEGER;
  if (value === null || typeof value !== 'object') return false;
  return (Array.isArray(value) ? value : Object.values(value)).some(hasUnsafeNumber);
}

/** The payload's size as JSON text, in bytes (what a client sent, near enough). */
function payloadBytes(value) {
  return value === undefined ? 0 : Buffer.byteLength(JSON.stringify(value) ?? '', 'utf8');
}

/** True when `cleanPayload` refused the value (it nests deeper than MAX_DEPTH). */
function tooDeep(value, cleaned) {
  return cleaned === undefined && value !== undefined;
}

const CUT = '…';

/**
 * A copy of the value cut to about `budget` characters: long texts are shortened,
 * and what does not fit (or nests deeper than `maxDepth`) becomes "…".
 */
function clip(value, budget = 4000, maxDepth = 12) {
  let left = budget;
  const walk = (v, depth) => {
    if (left <= 0) return CUT;
    if (typeof v === 'string') {
      if (v.length <= left) {
        left -= v.length + 2;
        return v;
      }
      const s = v.slice(0, Math.max(left, 0)) + CUT;
      left = 0;
      return s;
    }
    if (v === null || typeof v !== 'object') {
      left -= 8;
      return v === undefined ? null : v;
    }
    if (depth >= maxDepth) {
      left -= 1;
      return CUT;
    }
    left -= 2;
    if (Array.isArray(v)) {
      const out = [];
      for (const x of v) {
        if (left <= 0) {
          out.push(CUT);
          break;
        }
        out.push(walk(x, depth + 1));
      }
      return out;
    }
    const out = {};
    for (const [k, x] of Object.entries(v)) {
      if (left <= 0) {
        out[CUT] = CUT;
        break;
      }
      left -= k.length + 3;
      out[k] = walk(x, depth + 1);
    }
    return out;
  };
  return walk(value, 0);
}

module.exports = { cleanPayload, tooDeep, hasUnsafeNumber, payloadBytes, clip, ownValue, MAX_DEPTH };
