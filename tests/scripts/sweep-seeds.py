#!/usr/bin/env python3
"""Plays each level's win and lose scripts at many seeds and lists every run that does not end as it should.

A seed gives the balls other colours, sizes and so other paths; a ball that comes to rest where it neither reaches
the cart nor leaves play keeps its level from ever ending. Each run is headless, saved on the level before, and goes
on for TAIL frames after the script's last tap; it should end with "completed" (win script) or "failed" (lose script)
in analytics.jsonl. Runs from the repository's root with the game built:

    python3 tests/scripts/sweep-seeds.py                      # every level, seeds 1 to 100
    python3 tests/scripts/sweep-seeds.py --levels 2 12 --seeds 1 400 --jobs 4

It prints one line per bad run ("level 2 lose seed 56: started" means the lose never ended) and exits 1 if any.
"""
import argparse
import concurrent.futures
import json
import os
import re
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
SCRIPTS = os.path.join(ROOT, "tests", "scripts")
GAME = os.path.join(ROOT, "src", "Game", "bin", "Release", "net10.0", "Game")
CONFIG = os.path.join(ROOT, "src", "Game", "assets", "data", "levels", "game.asset.json")
TAIL = 1200
WANTED = {"win": "completed", "lose": "failed"}


def level_count():
    with open(CONFIG, encoding="utf-8") as f:
        return len(json.loads(re.sub(r"^\s*//.*$", "", f.read(), flags=re.M))["fields"]["scenes"])


def last_frame(script):
    with open(script, encoding="utf-8") as f:
        frames = [int(line.split("#", 1)[0].split()[0]) for line in f if line.split("#", 1)[0].strip()]
    return max(frames)


def play(level, kind, seed, count):
    script = os.path.join(SCRIPTS, f"level-{level}-{kind}.txt")
    with tempfile.TemporaryDirectory() as tmp:
        prefs = os.path.join(tmp, "prefs.json")
        order = json.dumps({"levels": list(range(count))}, separators=(",", ":"))
        with open(prefs, "w", encoding="utf-8") as f:
            json.dump({"int": {"Level": level - 1}, "float": {}, "string": {"LevelList": order}}, f)
        subprocess.run([GAME, "--headless", "--frames", str(last_frame(script) + TAIL), "--seed", str(seed),
                        "--prefs", prefs, "--log", os.path.join(tmp, "game.log"), "--input", script],
                       check=True, stdout=subprocess.DEVNULL)
        analytics = os.path.join(tmp, "analytics.jsonl")
        if not os.path.exists(analytics):
            return []
        with open(analytics, encoding="utf-8") as f:
            return [json.loads(line)["event"] for line in f if line.strip()]


def main():
    parser = argparse.ArgumentParser(description=__doc__.split("\n\n", 1)[0])
    parser.add_argument("--levels", type=int, nargs="*", help="level numbers (default: all)")
    parser.add_argument("--seeds", type=int, nargs=2, default=[1, 100], metavar=("FIRST", "LAST"))
    parser.add_argument("--kinds", nargs="*", default=["win", "lose"], choices=["win", "lose"])
    parser.add_argument("--jobs", type=int, default=max(1, (os.cpu_count() or 2) // 2))
    args = parser.parse_args()
    count = level_count()
    levels = args.levels or range(1, count + 1)
    runs = [(l, k, s) for l in levels for k in args.kinds for s in range(args.seeds[0], args.seeds[1] + 1)]
    bad = []
    with concurrent.futures.ThreadPoolExecutor(args.jobs) as pool:
        for (level, kind, seed), events in zip(runs, pool.map(lambda r: play(*r, count), runs)):
            if events != ["started", WANTED[kind]]:
                bad.append(f"level {level} {kind} seed {seed}: {' '.join(events) or 'nothing reported'}")
                print(bad[-1], flush=True)
    print(f"{len(runs)} runs, {len(bad)} that did not end as they should")
    sys.exit(1 if bad else 0)


if __name__ == "__main__":
    main()
