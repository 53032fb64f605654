#!/usr/bin/env python3
"""How fast a build starts, measured side by side in one run: for each way of starting the game,
the seconds from the process's start to the menu and to the first frame of a match (both in a
window: run this under xvfb-run on a machine without a display), and a headless one-match
tournament's first match frame (startFrameMs) and longest frame, in milliseconds.

usage: measure-start.py [--runs N] NAME=COMMAND ...
  e.g. measure-start.py --runs 3 "published=/tmp/throng/Throng" "dotnet run=dotnet run --project src/Throng --"
Each COMMAND is split on spaces and gets the game's own options after it. Prints one line per
figure: the median of the runs, and every run in brackets.
"""
import json
import os
import shlex
import signal
import statistics
import subprocess
import sys
import tempfile
import time

MENU = 'SceneManager::LoadScene() "menu" loaded'
MATCH = "GameScene::StartComplete()"


def seconds_to(command, args, line):
    """Seconds from the start of the process to the log line, which goes to standard error."""
    with tempfile.TemporaryDirectory() as data:
        started = time.monotonic()
        game = subprocess.Popen(command + args + ["--data-dir", data], stdin=subprocess.DEVNULL,
                                stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True, start_new_session=True)
        try:
            for text in game.stderr:
                if line in text:
                    return time.monotonic() - started
            raise SystemExit(f"measure: {' '.join(command)} ended before \"{line}\" (exit code {game.wait()})")
        finally:
            os.killpg(game.pid, signal.SIGTERM)
            game.wait(timeout=60)


def first_match_frame(command):
    with tempfile.TemporaryDirectory() as data:
        result = subprocess.run(command + ["--headless", "--tournament", "1", "--match-seconds", "5", "--seed", "3", "--report", "--data-dir", data],
                                stdin=subprocess.DEVNULL, capture_output=True, text=True, check=True)
        match = json.loads(result.stdout)["tournament"]["results"][0]
        return match["startFrameMs"], match["longestFrameMs"]


def main(argv):
    runs = 3
    if argv[:1] == ["--runs"]:
        runs, argv = int(argv[1]), argv[2:]
    if not argv or any("=" not in item for item in argv):
        raise SystemExit(__doc__)
    builds = [(name, shlex.split(command)) for name, command in (item.split("=", 1) for item in argv)]

    figures = {}
    # Round by round, so a machine that slows down meanwhile weighs on every build alike.
    for _ in range(runs):
        for name, command in builds:
            menu = seconds_to(command, ["--window", "1280x720", "--scene", "menu"], MENU)
            match = seconds_to(command, ["--window", "1280x720", "--scene", "game", "--services-unavailable"], MATCH)
            start_frame, longest = first_match_frame(command)
            for figure, value in (("start to menu, s", menu), ("start to first match frame, s", match),
                                  ("first match frame (headless), ms", start_frame), ("longest match frame (headless), ms", longest)):
                figures.setdefault((name, figure), []).append(value)

    for (name, figure), values in figures.items():
        shown = ", ".join(f"{value:.2f}" for value in values)
        print(f"{name:>24}  {figure:<36} {statistics.median(values):8.2f}  [{shown}]")


if __name__ == "__main__":
    main(sys.argv[1:])
