#!/usr/bin/env python3
"""Start-up to first drawn frame of published builds.

Runs each build's executable with --frames 1 --screenshot, several times, and times from starting
the process to the line that says the screenshot of that first frame was written (so the window's
closing is left out). Run it where a display is, e.g. under xvfb-run.

    xvfb-run -a python3 bench/startup/startup.py [--runs N] FOLDER [FOLDER ...]
"""
import argparse
import os
import statistics
import subprocess
import tempfile
import time


def first_frame_seconds(executable: str, home: str) -> float:
    shot = os.path.join(home, "first-frame.png")
    env = dict(os.environ, HOME=home, XDG_STATE_HOME=os.path.join(home, "state"), XDG_CONFIG_HOME=os.path.join(home, "config"))
    start = time.perf_counter()
    process = subprocess.Popen([executable, "--frames", "1", "--screenshot", shot],
                               stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, env=env, text=True)
    elapsed = None
    for line in process.stderr:
        if line.startswith("Screenshot written"):
            elapsed = time.perf_counter() - start
    process.wait()
    if elapsed is None or process.returncode != 0:
        raise RuntimeError(f"{executable} drew no first frame (exit code {process.returncode})")
    return elapsed


def main() -> None:
    parser = argparse.ArgumentParser()
    parser.add_argument("--runs", type=int, default=10)
    parser.add_argument("folders", nargs="+")
    args = parser.parse_args()
    with tempfile.TemporaryDirectory() as home:
        for folder in args.folders:
            executable = os.path.join(folder, "Malletra.Desktop")
            first_frame_seconds(executable, home)  # once to warm the disk cache
            times = sorted(first_frame_seconds(executable, home) for _ in range(args.runs))
            print(f"{folder}: median {statistics.median(times) * 1000:.0f} ms, "
                  f"min {times[0] * 1000:.0f} ms, max {times[-1] * 1000:.0f} ms over {args.runs} runs")


if __name__ == "__main__":
    main()
