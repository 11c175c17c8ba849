#!/usr/bin/env python3
"""Times every page bench for two builds in pairs, in one run, and prints each phase's ratio to its floor side by side.

Usage: bench/pairs.py BEFORE_TREE [AFTER_TREE] [--rounds N] [--only home,chat,...] [--frames N]
Each tree is a checkout built with `dotnet build Game.slnx -c Release` (AFTER_TREE defaults to this checkout); for
example `git worktree add /tmp/before <commit>` and build it there. The two builds run one after the other, page by
page, round after round, each in its own window under xvfb-run, so that the machine's slow moments fall on both
alike. A phase's ratio is its median frame over the median of the floor frames drawn between the frames of its run
(the page's own picture drawn as one texture); the load average is read before every run.
"""
import argparse
import os
import re
import statistics
import subprocess
import sys

# page name: (bench project, arguments)
PAGES = {
    "home": ("Home.Bench", []),
    "chat": ("Chat.Bench", []),
    "heroes": ("Heroes.Bench", []),
    "formation": ("Formation.Bench", []),
    "team editor": ("Formation.Bench", ["--editor"]),
    "wish list": ("Store.Bench", []),
    "arena": ("Arena.Bench", []),
    "tower": ("Modes.Bench", []),
    "campaign map": ("Modes.Bench", ["--map"]),
    "guild join": ("Guild.Bench", ["--join-popup"]),
    "auction": ("Guild.Bench", ["--auction"]),
    "story": ("Story.Bench", []),
    "tap game": ("Story.Bench", ["--taps"]),
    "battle": ("Battle.Bench", []),
    "contest": ("GuildEvents.Bench", ["--contest"]),
    "race": ("GuildEvents.Bench", ["--race"]),
}

PHASE = re.compile(r"^  (\S(?:.*?\S)?)\s+(\d+) frames: median ([\d.]+) ms, 99th percentile ([\d.]+) ms.*?over 16 ms: (\d+)")
FLOOR = re.compile(r"^  floor \(.*?\): median ([\d.]+) ms, 99th percentile ([\d.]+) ms")
# What the bench reads of the load as it ends: a load that rose during a run weighs on its later phases more than on the
# floor, taken from the whole run.
LOAD = re.compile(r"^  load average ([\d.]+)")


def run(tree, page, frames):
    project, extra = PAGES[page]
    dll = os.path.join(tree, "bench", project, "bin", "Release", "net10.0", project + ".dll")
    if not os.path.exists(dll):
        sys.exit(f"{dll} is missing: build {tree} first (dotnet build Game.slnx -c Release)")
    command = ["xvfb-run", "-a", "-s", "-noreset -screen 0 1280x1024x24", "dotnet", dll, *extra]
    if frames:
        command += ["--frames", str(frames)]
    load = open("/proc/loadavg").read().split()[0]
    out = subprocess.run(command, cwd=tree, capture_output=True, text=True, timeout=1800).stdout
    phases, pending, end = {}, [], float("nan")
    for line in out.splitlines():
        if m := LOAD.match(line):
            end = float(m.group(1))
        elif m := PHASE.match(line):
            if m.group(1) != "all":
                pending.append((m.group(1), float(m.group(3)), float(m.group(4)), int(m.group(5))))
        elif m := FLOOR.match(line):
            floor = float(m.group(1))
            for name, median, p99, over in pending:
                phases[name] = (median / floor, median, p99, over)
            pending = []
    return phases, float(load), end


def main():
    here = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("before")
    parser.add_argument("after", nargs="?", default=here)
    parser.add_argument("--rounds", type=int, default=2)
    parser.add_argument("--only", default="", help="pages, comma separated: " + ", ".join(PAGES))
    parser.add_argument("--frames", type=int, default=0, help="frames a phase, where the bench takes --frames")
    args = parser.parse_args()
    pages = [p.strip() for p in args.only.split(",") if p.strip()] or list(PAGES)
    for p in pages:
        if p not in PAGES:
            sys.exit(f"no page bench named {p!r}; the pages: {', '.join(PAGES)}")
    results = {(p, side): [] for p in pages for side in ("before", "after")}
    loads = {"before": [], "after": []}
    ends = {"before": [], "after": []}
    for r in range(args.rounds):
        for p in pages:
            for side, tree in (("before", args.before), ("after", args.after)):
                phases, load, end = run(tree, p, args.frames)
                results[(p, side)].append(phases)
                loads[side].append(load)
                if end == end:
                    ends[side].append(end)
                print(f"round {r + 1}, {p}, {side}: load {load:.1f}" + (f" to {end:.1f}; " if end == end else "; ")
                      + "; ".join(f"{n} {v[0]:.2f}x" for n, v in phases.items()), file=sys.stderr, flush=True)

    print(f"| page | phase | before: over floor | after: over floor | before: median / p99 ms, over 16 ms | after: median / p99 ms, over 16 ms |")
    print("| --- | --- | --- | --- | --- | --- |")
    for p in pages:
        names = []
        for runs in results[(p, "before")] + results[(p, "after")]:
            names += [n for n in runs if n not in names]
        for n in names:
            cells = []
            for side in ("before", "after"):
                got = [runs[n] for runs in results[(p, side)] if n in runs]
                cells.append(got)
            def ratio(got):
                return "–" if not got else " / ".join(f"{g[0]:.2f}" for g in got)
            def times(got):
                return "–" if not got else f"{statistics.median(g[1] for g in got):.2f} / {statistics.median(g[2] for g in got):.2f}, {sum(g[3] for g in got)}"
            print(f"| {p} | {n} | {ratio(cells[0])} | {ratio(cells[1])} | {times(cells[0])} | {times(cells[1])} |")
    for side in ("before", "after"):
        if loads[side]:
            print(f"load average (1 min) at the start of the {side} runs: {min(loads[side]):.1f} to {max(loads[side]):.1f}")
        if ends[side]:
            print(f"load average (1 min) at the end of the {side} runs: {min(ends[side]):.1f} to {max(ends[side]):.1f}")


if __name__ == "__main__":
    main()
