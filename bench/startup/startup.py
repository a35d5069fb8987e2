#!/usr/bin/env python3
"""Start-up to first drawn frame of published builds.

Runs each build's executable with --frames 1 --screenshot, several times, and times from starting
the process to the line that says the screenshot of that first frame was written (so the window's
closing is left out). Run it where a display is, e.g. under xvfb-run.

    xvfb-run -a -s "-screen 0 1920x1080x24" python3 bench/startup/startup.py [--runs N] BUILD [BUILD ...]

A BUILD is a published folder (its executable is Malletra.Desktop, malletra, or the one executable
it holds) or an executable, optionally followed by its own arguments in the same quoted word, e.g.
"out/bare/BareWindow --audio". The builds take turns, one run each a round, so that a machine
that drifts (other jobs, a warming cache) drifts under all of them alike; the first build is the
baseline of the ratio column. Each build keeps its own HOME, XDG dirs and LAN search off for every
run, and ALSA's null device for its sound, so that from its second run on it starts as a
player's game does, with its settings and window state from the run before.
"""
import argparse
import ctypes
import os
import shlex
import statistics
import subprocess
import tempfile
import time

KNOWN_NAMES = ("Malletra.Desktop", "malletra")


def executable_in(folder: str) -> str:
    for name in KNOWN_NAMES:
        path = os.path.join(folder, name)
        if os.access(path, os.X_OK):
            return path
    found = [os.path.join(folder, name) for name in sorted(os.listdir(folder))
             if not name.endswith((".so", ".dbg")) and os.path.isfile(os.path.join(folder, name))
             and os.access(os.path.join(folder, name), os.X_OK)]
    if len(found) != 1:
        raise SystemExit(f"{folder}: no single executable in it (found {len(found)})")
    return found[0]


def command_of(build: str) -> list[str]:
    words = shlex.split(build)
    path = executable_in(words[0]) if os.path.isdir(words[0]) else words[0]
    return [os.path.abspath(path)] + words[1:]


def first_frame_seconds(command: list[str], home: str) -> float:
    shot = os.path.join(home, "first-frame.png")
    env = dict(os.environ, HOME=home, XDG_STATE_HOME=os.path.join(home, "state"),
               XDG_CONFIG_HOME=os.path.join(home, "config"), MALLETRA_LAN_SEARCH="off",
               ALSA_CONFIG_PATH=os.path.join(home, "asound.conf"))
    start = time.perf_counter()
    process = subprocess.Popen([command[0], "--frames", "1", "--screenshot", shot] + command[1:],
                               stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, env=env, text=True)
    elapsed = None
    for line in process.stderr:
        if elapsed is None and line.startswith("Screenshot written"):
            elapsed = time.perf_counter() - start
    process.wait()
    if elapsed is None or process.returncode != 0:
        raise RuntimeError(f"{shlex.join(command)} drew no first frame (exit code {process.returncode})")
    return elapsed


def hold_display() -> int:
    """A connection to the X server kept for the whole run: an X server whose last client leaves
    resets (Xvfb does), and the next game's first connection would wait for that, as it never does
    on a player's desktop."""
    x11 = ctypes.cdll.LoadLibrary("libX11.so.6")
    x11.XOpenDisplay.restype = ctypes.c_void_p
    x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
    display = x11.XOpenDisplay(None)
    if not display:
        raise SystemExit("No X display: run it under xvfb-run, or where DISPLAY is set.")
    return display


def main() -> None:
    parser = argparse.ArgumentParser()
    parser.add_argument("--runs", type=int, default=20)
    parser.add_argument("builds", nargs="+")
    args = parser.parse_args()
    commands = [command_of(build) for build in args.builds]
    hold_display()
    with tempfile.TemporaryDirectory() as root:
        homes = [os.path.join(root, str(i)) for i in range(len(commands))]
        for command, home in zip(commands, homes):
            os.makedirs(home)
            # ALSA's null device takes the sound as a real one would, so opening the sound device costs what it does on a desktop.
            with open(os.path.join(home, "asound.conf"), "w") as alsa:
                alsa.write("pcm.!default { type null }\n")
            first_frame_seconds(command, home)  # once to warm the disk cache and write the settings
        times = [[] for _ in commands]
        for _ in range(args.runs):
            for i, (command, home) in enumerate(zip(commands, homes)):
                times[i].append(first_frame_seconds(command, home))
    baseline = statistics.median(times[0])
    print(f"Median, min and max of {args.runs} runs each, taking turns; ratio of medians to the first build")
    for build, series in zip(args.builds, times):
        series.sort()
        median = statistics.median(series)
        print(f"{build}: median {median * 1000:.0f} ms, min {series[0] * 1000:.0f} ms, "
              f"max {series[-1] * 1000:.0f} ms, ratio {median / baseline:.2f}")


if __name__ == "__main__":
    main()
