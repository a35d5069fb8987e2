#!/bin/sh
# Share of one core the game uses over ten seconds: on its main menu with nothing moving, in an
# endless match with its window minimised, and in an endless match two computers play, shown. Needs xdotool and python3 (Xvfb has no window
# manager to minimise the window, so iconify.py does what one would).
# Usage (where there is no display): xvfb-run -a -s "-screen 0 1920x1080x24" sh bench/startup/idle-cpu.sh FOLDER/Malletra.Desktop
ticks=$(getconf CLK_TCK)

# utime + stime of a process, in clock ticks
cpu() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }

measure() {
    label=$1
    shift
    home=$(mktemp -d)
    XDG_CONFIG_HOME="$home/config" XDG_STATE_HOME="$home/state" "$exe" "$@" > /dev/null 2>&1 &
    pid=$!
    sleep 4
    if [ "$label" = "minimised match" ]; then
        python3 "$(dirname "$0")/iconify.py" "$(xdotool search --name Malletra | head -n 1)"
        sleep 1
    fi
    before=$(cpu "$pid")
    sleep 10
    after=$(cpu "$pid")
    kill "$pid"
    wait "$pid" 2>/dev/null
    rm -rf "$home"
    echo "$label: $(echo "$before $after $ticks" | awk '{ printf "%.3f", ($2 - $1) / $3 / 10 }') of a core"
}

exe=$1
measure "idle menu"
measure "minimised match" --match endless
measure "match in play" --match endless --left computer:hard --opponent hard --seed 1
