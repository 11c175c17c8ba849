'use strict';
// The server clock and the game's reset moments. The clock is the machine's time
// shifted by the world's `clock.offsetMs`, or stopped at `clock.frozenMs`; both live
// in the world, so a saved world keeps its time and a test can move it.
// Resets fall at 21:00 UTC: a day runs from one 21:00 to the next, a week from
// Sunday 21:00, a month from the 1st at 21:00.

const HOUR = 3600 * 1000;
const DAY = 24 * HOUR;
const WEEK = 7 * DAY;
const RESET_HOUR = 21;

class Clock {
  /** @param {{offsetMs?: number, frozenMs?: number|null}} state the world's `clock` */
  constructor(state) {
    this.state = state;
  }

  /** Now, in milliseconds since 1970. */
  nowMs() {
    const s = this.state;
    return s.frozenMs != null ? s.frozenMs : Date.now() + (s.offsetMs || 0);
  }

  now() {
    return new Date(this.nowMs());
  }

  /** Now as the wire writes times: ISO 8601 UTC with milliseconds and "Z". */
  iso() {
    return this.now().toISOString();
  }

  /** Moves the clock to `ms` (a frozen clock stays frozen there). */
  set(ms) {
    if (this.state.frozenMs != null) this.state.frozenMs = ms;
    else this.state.offsetMs = ms - Date.now();
  }

  advance(ms) {
    this.set(this.nowMs() + ms);
  }

  /** Stops the clock where it is (true) or lets it run on from there (false). */
  freeze(frozen) {
    const now = this.nowMs();
    this.state.frozenMs = frozen ? now : null;
    this.state.offsetMs = frozen ? 0 : now - Date.now();
  }

  dayStart(ms = this.nowMs()) {
    return dayStart(ms);
  }

  nextDay(ms = this.nowMs()) {
    return dayStart(ms) + DAY;
  }

  weekStart(ms = this.nowMs()) {
    return weekStart(ms);
  }

  nextWeek(ms = this.nowMs()) {
    return weekStart(ms) + WEEK;
  }

  monthStart(ms = this.nowMs()) {
    return monthStart(ms);
  }

  nextMonth(ms = this.nowMs()) {
    return nextMonth(ms);
  }

  /** Daily resets passed between `sinceMs` and now (0 on the same game day). */
  daysSince(sinceMs) {
    return Math.round((dayStart(this.nowMs()) - dayStart(sinceMs)) / DAY);
  }

  /** True when `ms` lies in the current game day (week, month). */
  isToday(ms) {
    return dayStart(ms) === dayStart(this.nowMs());
  }

  isThisWeek(ms) {
    return weekStart(ms) === weekStart(this.nowMs());
  }

  isThisMonth(ms) {
    return monthStart(ms) === monthStart(this.nowMs());
  }
}

/** The last daily reset at or before `ms`. */
function dayStart(ms) {
  const d = new Date(ms);
  const reset = Date.UTC(d.getUTCFullYear(), d.getUTCMonth(), d.getUTCDate(), RESET_HOUR);
  return reset <= ms ? reset : reset - DAY;
}

/** The last Sunday 21:00 UTC at or before `ms`. */
function weekStart(ms) {
  const day = dayStart(ms);
  return day - new Date(day).getUTCDay() * DAY;
}

/** The last 1st-of-the-month 21:00 UTC at or before `ms`. */
function monthStart(ms) {
  const d = new Date(ms);
  const reset = Date.UTC(d.getUTCFullYear(), d.getUTCMonth(), 1, RESET_HOUR);
  return reset <= ms ? reset : Date.UTC(d.getUTCFullYear(), d.getUTCMonth() - 1, 1, RESET_HOUR);
}

function nextMonth(ms) {
  const d = new Date(monthStart(ms));
  return Date.UTC(d.getUTCFullYear(), d.getUTCMonth() + 1, 1, RESET_HOUR);
}

module.exports = { Clock, dayStart, weekStart, monthStart, nextMonth, HOUR, DAY, WEEK };
