#!/usr/bin/env bash
# Prints the .deb's Depends line for a built game: the Debian packages of the libraries the game
# and its raylib really load. raylib opens GL, X11 and the sound libraries at run time, so they are
# not in its ELF needs: the game is started for a moment under Xvfb and the dynamic loader is
# asked what it opened. The sound libraries are alternatives, since raylib needs only one of them.
#
#   packaging/linked-packages.sh FOLDER/malletra
set -euo pipefail
game=$(realpath "$1")
folder=$(dirname "$game")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# An empty home, so nothing of this machine's settings is read or written.
env -i PATH=/usr/bin:/bin HOME="$work/home" MALLETRA_LAN_SEARCH=off LD_DEBUG=files LD_DEBUG_OUTPUT="$work/ld" \
  xvfb-run -a -s "-screen 0 1280x720x24" "$game" --frames 30 --screenshot "$work/shot.png" >/dev/null 2>&1 || {
  echo "linked-packages.sh: the game did not run under Xvfb, so what it loads is unknown." >&2
  exit 1
}

# Names the game's own files asked for, kept where the loader went on to start a file of that
# name (found; a library already in memory is started once, whoever asked first).
cat "$work"/ld.* | sed -E 's/^[[:space:]]*[0-9]+:[[:space:]]*//' | awk -v folder="$folder/" '
  /^file=.*(needed|dynamically loaded) by / {
    name = $1; sub(/^file=/, "", name); by = $0; sub(/.* by /, "", by); sub(/ \[.*/, "", by)
    if (index(by, folder) == 1) asked[name] = 1
  }
  /^calling init: / { path = $3; base = path; sub(/.*\//, "", base); started[path] = 1; started[base] = path }
  END { for (name in asked) if (name in started) print (started[name] == 1 ? name : started[name]) }' | sort -u >"$work/paths"

package_of() { # a path: the package that installed it, under either half of a merged /usr
  local path=$1 real
  real=$(realpath "$path")
  for candidate in "$path" "$real" "${path#/usr}" "${real#/usr}" "/usr$path" "/usr$real"; do
    if owner=$(dpkg-query -S "$candidate" 2>/dev/null | head -n 1); then
      echo "${owner%%:*}"
      return 0
    fi
  done
  return 1
}

packages=()
sound=()
while read -r path; do
  # raylib's own copy beside the game is in the package already.
  [[ $(realpath "$path") == "$folder"/* ]] && continue
  name=${path##*/}
  package=$(package_of "$path") || { echo "linked-packages.sh: no package holds $path." >&2; exit 1; }
  case $name in libasound.so.* | libpulse.so.* | libpulse-simple.so.*) sound+=("$package") ;; *) packages+=("$package") ;; esac
done <"$work/paths"

# The newest C library symbol version the game's files use sets libc6's least version.
glibc=$(objdump -T "$game" "$folder/libraylib.so" | grep -o 'GLIBC_[0-9.]*' | sed 's/GLIBC_//' | sort -V | tail -n 1)
line=()
for package in $(printf '%s\n' "${packages[@]}" | sort -u); do
  if [[ $package == libc6 ]]; then line+=("libc6 (>= $glibc)"); else line+=("$package"); fi
done
if ((${#sound[@]} > 0)); then
  line+=("$(printf '%s\n' "${sound[@]}" | sort -u | paste -sd '|' | sed 's/|/ | /g')")
fi
(IFS=','; echo "${line[*]}" | sed 's/,/, /g')
