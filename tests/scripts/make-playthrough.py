#!/usr/bin/env python3
"""Writes tests/scripts/playthrough.txt from the level configuration and each level's win script.

Each level's win script is played on its own (headless, seed 11, saved on the level before) to find the frame its
win lands on; the playthrough then chains the scripts, pressing the win panel's Next button a little after each win
and the next level's start page once the wipe has opened. Run it after adding a level or changing a win script,
from the repository's root, with the game built: python3 tests/scripts/make-playthrough.py
"""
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
SEED = 11
NEXT_AFTER_WIN = 130  # the win panel shows 1 s after the win and fades in over 0.35 s
START_AFTER_NEXT = 126  # the wipe closes, the next level loads and the wipe opens again


def strip_comments(text):
    return re.sub(r"^\s*//.*$", "", text, flags=re.M)


def levels():
    with open(CONFIG, encoding="utf-8") as f:
        return json.loads(strip_comments(f.read()))["fields"]["scenes"]


def events(name):
    """The script's events as (frame, event, comment)."""
    out = []
    with open(os.path.join(SCRIPTS, name), encoding="utf-8") as f:
        for raw in f:
            line, _, note = raw.partition("#")
            line = line.strip()
            if line:
                frame, event = line.split(" ", 1)
                out.append((int(frame), event.strip(), note.strip()))
    return out


def won(level, count, frames):
    with tempfile.TemporaryDirectory() as tmp:
        prefs = os.path.join(tmp, "prefs.json")
        if level > 1:
            order = json.dumps({"levels": list(range(count))}, separators=(",", ":"))
            with open(prefs, "w", encoding="utf-8") as f:
                json.dump({"int": {"Level": level - 1}, "float": {}, "string": {"LevelList": order}}, f)
        subprocess.run([GAME, "--headless", "--frames", str(frames), "--seed", str(SEED), "--prefs", prefs,
                        "--log", os.path.join(tmp, "game.log"),
                        "--input", os.path.join(SCRIPTS, f"level-{level}-win.txt")],
                       check=True, stdout=subprocess.DEVNULL)
        analytics = os.path.join(tmp, "analytics.jsonl")
        return os.path.exists(analytics) and '"completed"' in open(analytics, encoding="utf-8").read()


def win_frame(level, count):
    last = max(f for f, _, _ in events(f"level-{level}-win.txt"))
    low, high = last, last + 900
    if not won(level, count, high):
        sys.exit(f"level {level}: level-{level}-win.txt does not win within {high} frames")
    while high - low > 2:
        mid = (low + high) // 2
        low, high = (low, mid) if won(level, count, mid) else (mid, high)
    return high


def main():
    scenes = levels()
    count = len(scenes)
    out = [
        "# The whole game from a fresh save, headless at 60 frames a second, by taps alone: each level's start page, its",
        "# winning taps, and the win panel's Next button (540, 1225), for every level of the level configuration in order;",
        "# the last Next goes on into the second cycle, whose order leaves out the tutorial and is shuffled. Taps are a",
        "# press and a release on the next frame, in logical 1080 x 1920 units from the top left.",
        "#",
        "# Written by tests/scripts/make-playthrough.py: each level's part is its tests/scripts/level-N-win.txt moved later",
        "# by the frames given, so that its start tap comes as long after that level's load as in the level's own script.",
        f"# Next is pressed {NEXT_AFTER_WIN} frames after the frame the level's own script wins on (seed {SEED}), and the",
        f"# next level's start page {START_AFTER_NEXT} frames after Next, once the wipe has opened.",
        "# Lines marked \"start\" and \"next\" are read by the end-to-end tests.",
    ]
    shift = 0
    for level in range(1, count + 1):
        script = events(f"level-{level}-win.txt")
        first_down = min(f for f, e, _ in script if e.startswith("down "))
        if level > 1:
            shift = next_frame + START_AFTER_NEXT - first_down
        win = win_frame(level, count)
        print(f"level {level}: wins on frame {win} of its own script", file=sys.stderr)
        out += ["", f"# Level {level}: level-{level}-win.txt, +{shift} frames (its own script wins on frame {win})"]
        for i, (frame, event, note) in enumerate(script):
            if frame == first_down and event.startswith("down "):
                note = f"start: level {level}"
            text = f"{frame + shift} {event}"
            out.append(f"{text:<20}# {note}" if note else text)
        next_frame = win + shift + NEXT_AFTER_WIN
        out += [f"{f'{next_frame} down 540 1225':<20}# next: level {level} won", f"{next_frame + 1} up 540 1225"]
    with open(os.path.join(SCRIPTS, "playthrough.txt"), "w", encoding="utf-8") as f:
        f.write("\n".join(out) + "\n")


if __name__ == "__main__":
    main()
