#!/usr/bin/env bash
# Retakes the README's pictures from the real window on a 1280 x 720 Xvfb screen: the menu at its
# own size, then in each text layout a match between two computers, shot with F12 as it plays: the
# countdown, the first goal, the PAUSED panel over its celebration and the end popup.
# Needs xvfb-run, xdotool and ImageMagick. Usage: docs/pictures.sh [GAME] [OUTPUT_FOLDER]
set -euo pipefail
window=
here=$(cd "$(dirname "$0")" && pwd)
game=${1:-$here/../src/Malletra.Desktop/bin/Release/net10.0/Malletra.Desktop}
out=${2:-$here}
work=${MALLETRA_PICTURES_WORK:-$(mktemp -d)}
[ -n "${MALLETRA_PICTURES_WORK:-}" ] || trap 'rm -rf "$work"' EXIT
export MALLETRA_LAN_SEARCH=off

if [ -z "${MALLETRA_PICTURES_DISPLAY:-}" ]; then
  MALLETRA_PICTURES_DISPLAY=1 exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$game" "$out"
fi

# Shots land beside the log, numbered; the newest is the one just asked for.
shoot() {
  local before
  before=$(ls "$1"/screenshot-*.png 2> /dev/null | wc -l)
  # A key can be lost while the window is still settling: ask again until the shot is there.
  for _ in 1 2 3 4 5; do
    xdotool windowfocus "$window" 2> /dev/null || true
    xdotool key F12
    for _ in $(seq 1 20); do
      if [ "$(ls "$1"/screenshot-*.png 2> /dev/null | wc -l)" -gt "$before" ]; then
        ls "$1"/screenshot-*.png | tail -1
        return
      fi
      sleep 0.05
    done
  done
  echo "No shot came from the game." >&2
  exit 1
}

press() { xdotool windowfocus "$window" 2> /dev/null || true; xdotool keydown "$1"; sleep 0.05; xdotool keyup "$1"; }

# The two scores at the top of the screen, which change only with a goal, read straight off the
# X screen: quicker than a shot of the game's, and no load on it.
score_now() { import -window root -crop 520x56+380+4 +repage "$1"; }

run() {
  local layout=$1 name=$2
  local home=$work/$name
  mkdir -p "$home/config/malletra" "$home/state"
  printf '{"TextLayout": %s}\n' "$layout" > "$home/config/malletra/settings.json"
  XDG_CONFIG_HOME=$home/config XDG_STATE_HOME=$home/state \
    "$game" --fullscreen --match first-to:2 --left computer:hard --opponent easy --seed 7 > "$home/out.txt" 2>&1 &
  local pid=$!
  local shots=$home/state/malletra
  window=$(xdotool search --sync --pid "$pid" | head -1)
  sleep 0.5
  # Without a window manager the keyboard goes to the window under the pointer, or the focused one.
  xdotool mousemove 640 712
  sleep 1.1
  cp "$(shoot "$shots")" "$out/countdown-$name.png"
  # 0 : 0, before any goal can come.
  score_now "$home/score-0.png"
  sleep 3.4
  local playing
  playing=$(shoot "$shots")
  [ "$name" = upright ] && cp "$playing" "$out/match.png"
  local goals=0
  for _ in $(seq 1 1500); do
    sleep 0.05
    score_now "$home/score.png"
    local changed
    changed=$(compare -metric AE -fuzz 15% "$home/score.png" "$home/score-0.png" null: 2>&1 || true)
    if [ "${changed%%.*}" -gt 80 ] 2> /dev/null; then
      # Still changed a moment later: a goal, not a frame caught half drawn.
      sleep 0.05
      score_now "$home/score.png"
      changed=$(compare -metric AE -fuzz 15% "$home/score.png" "$home/score-0.png" null: 2>&1 || true)
      [ "${changed%%.*}" -gt 80 ] 2> /dev/null || continue
      goals=$((goals + 1))
      if [ "$goals" -eq 1 ]; then
        cp "$(shoot "$shots")" "$out/goal-$name.png"
        press p
        sleep 0.5
        cp "$(shoot "$shots")" "$out/pause-$name.png"
        press p
        # Past the panel's fade and the score's pulse, the new score is the one to compare with.
        sleep 1.5
        score_now "$home/score-0.png"
      else
        sleep 3.5
        cp "$(shoot "$shots")" "$out/end-$name.png"
        break
      fi
    fi
  done
  kill "$pid" 2> /dev/null || true
  wait "$pid" 2> /dev/null || true
  [ "$goals" -ge 2 ] || { echo "The $name match had $goals goals in time." >&2; exit 1; }
}

run 0 upright
run 1 facing

# The menu, at its own size.
home=$work/menu
mkdir -p "$home/config" "$home/state"
XDG_CONFIG_HOME=$home/config XDG_STATE_HOME=$home/state "$game" --windowed --frames 120 --screenshot "$out/menu.png" > "$home/out.txt" 2>&1
echo "Pictures written to $out."
