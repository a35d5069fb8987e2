#!/bin/sh
# Resident memory of the game after a minute of an endless match in a window.
# Usage (where there is no display): xvfb-run -a sh bench/startup/window-memory.sh FOLDER/Malletra.Desktop
home=$(mktemp -d)
HOME="$home" "$1" --match endless > /dev/null 2>&1 &
pid=$!
sleep 60
grep -E 'VmRSS|VmHWM' "/proc/$pid/status"
kill "$pid"
wait "$pid" 2>/dev/null
rm -rf "$home"
