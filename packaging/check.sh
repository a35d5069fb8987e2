#!/usr/bin/env bash
# Checks the downloads packaging/package.sh wrote into artifacts/, as a player's machine meets them:
#   - the Linux tarball unpacked and run under Xvfb with no dotnet on PATH and an empty HOME; its
#     screenshot must be the menu, and nothing may be written beside the game or in the working folder;
#   - the .deb's files, desktop entry, icons, metadata and Depends, and its game run the same way;
#   - the Windows game run the same way under Wine, and its executable's icon and version;
#   - the macOS bundles' layout, plist and icon, and their code built and signed for each processor.
#
#   packaging/check.sh [VERSION]
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
# The last line only: a first run of the SDK prints its welcome above it.
version=${1:-$(dotnet msbuild src/Malletra.Desktop/Malletra.Desktop.csproj -nologo -getProperty:Version | tail -n 1)}
artifacts=$root/artifacts
checks=$root/packaging/checks
menu=$root/docs/menu.png
app_id=io.malletra.Malletra
for tool in xvfb-run tar dpkg-deb unzip file python3 desktop-file-validate wine; do
  command -v "$tool" >/dev/null || { echo "check.sh: $tool is needed and not found." >&2; exit 2; }
done

work=$(mktemp -d)
trap '[[ -n ${KEEP_CHECK_FILES:-} ]] || rm -rf "$work"' EXIT
# The games run with a PATH of this machine's programs less dotnet, as on a player's machine.
mkdir -p "$work/bin"
for program in /usr/bin/* /bin/*; do
  [[ ${program##*/} == dotnet || -e $work/bin/${program##*/} ]] || ln -s "$program" "$work/bin/"
done
player_path=$work/bin
failures=0
pass() { echo "  ok: $*"; }
fail() { echo "  FAILED: $*"; failures=$((failures + 1)); }
listing() { (cd "$1" && find . -printf '%p %s %T@\n' | LC_ALL=C sort); }

# Runs a game for 240 frames under Xvfb as a player would meet it: an empty home, a working folder
# of its own, no dotnet on PATH. Checks the shot is the menu, and that the game's folder and the
# working folder are as they were.   run_game NAME GAME-FOLDER SHOT-AS-THE-GAME-NAMES-IT COMMAND...
run_game() {
  local name=$1 folder=$2 shot_arg=$3
  shift 3
  local home=$work/$name-home cwd=$work/$name-cwd before
  mkdir -p "$home" "$cwd"
  before=$(listing "$folder")
  if (cd "$cwd" && env -i PATH="$player_path" HOME="$home" MALLETRA_LAN_SEARCH=off WINEDEBUG=-all \
    WINEPREFIX="$work/wine" timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
    "$@" --frames 240 --screenshot "$shot_arg" >"$work/$name.out" 2>&1); then
    pass "$name ran 240 frames"
  else
    fail "$name exited with $? ($(tail -n 3 "$work/$name.out" | tr '\n' ' '))"
  fi
  if [[ -f $work/$name-shot.png ]] && python3 "$checks/menu_shot.py" "$work/$name-shot.png" "$menu"; then
    pass "$name's screenshot is the menu"
  else
    fail "$name's screenshot is not the menu"
  fi
  [[ $(listing "$folder") == "$before" ]] && pass "nothing written beside the $name game" || fail "the $name game wrote into its own folder"
  [[ -z $(ls -A "$cwd") ]] && pass "nothing written in the working folder" || fail "the $name game wrote into the working folder: $(ls -A "$cwd")"
}

env -i PATH="$player_path" sh -c 'command -v dotnet' >/dev/null && { echo "check.sh: dotnet is still on the games' PATH." >&2; exit 2; }

echo "== linux-x64 tarball"
tarball=$artifacts/malletra-$version-linux-x64.tar.gz
mkdir -p "$work/tar"
tar -C "$work/tar" -xzf "$tarball"
game=$work/tar/malletra-$version
for file in malletra libraylib.so malletra.png $app_id.desktop README.txt LICENSE THIRD-PARTY-NOTICES.txt; do
  [[ -f $game/$file ]] || fail "the tarball lacks malletra-$version/$file"
done
file -b "$game/malletra" | grep -q 'ELF 64-bit LSB pie executable, x86-64' && pass "malletra is an x86-64 executable" || fail "malletra is $(file -b "$game/malletra")"
# Native AOT: no runtime or assemblies beside it.
[[ -z $(find "$game" -name '*.dll' -o -name 'libcoreclr.so') ]] && pass "no .NET runtime files in the tarball" || fail "the tarball carries .NET runtime files"
run_game linux "$game" "$work/linux-shot.png" "$game/malletra"
[[ -f $work/linux-home/.local/state/malletra/malletra.log ]] && pass "the log went to ~/.local/state/malletra" || fail "no log in ~/.local/state/malletra"
[[ -f $work/linux-home/.config/malletra/window.json ]] && pass "the window's state went to ~/.config/malletra" || fail "no window.json in ~/.config/malletra"
env -i PATH="$player_path" HOME="$work/linux-home" "$game/malletra" --version | grep -qx "Malletra $version" && pass "--version prints Malletra $version" || fail "--version does not print Malletra $version"

echo "== amd64 .deb"
deb=$artifacts/malletra_${version}_amd64.deb
tree=$work/deb
dpkg-deb -x "$deb" "$tree"
[[ $(dpkg-deb -f "$deb" Package) == malletra ]] || fail "the package is not named malletra"
[[ $(dpkg-deb -f "$deb" Version) == "${version//-/\~}" ]] && pass "version ${version//-/\~}" || fail "version $(dpkg-deb -f "$deb" Version)"
[[ $(dpkg-deb -f "$deb" Architecture) == amd64 ]] || fail "architecture $(dpkg-deb -f "$deb" Architecture)"
depends=$(dpkg-deb -f "$deb" Depends)
for needed in 'libc6 (>= ' libglx0 libx11-6 libxrandr2 libxcursor1 libxi6 libasound2; do
  [[ $depends == *"$needed"* ]] || fail "Depends lacks $needed: $depends"
done
pass "Depends: $depends"
[[ $(readlink "$tree/usr/bin/malletra") == ../lib/malletra/malletra && -x $tree/usr/lib/malletra/malletra && -f $tree/usr/lib/malletra/libraylib.so ]] \
  && pass "/usr/bin/malletra starts /usr/lib/malletra/malletra, raylib beside it" || fail "the game's files are not where /usr/bin/malletra leads"
owners=$(dpkg-deb -c "$deb" | awk '{ print $2 }' | sort -u)
[[ $owners == root/root ]] && pass "every file is root's" || fail "files owned by $owners"
entry=$tree/usr/share/applications/$app_id.desktop
if desktop-file-validate "$entry"; then pass "the desktop entry validates"; else fail "desktop-file-validate refuses the desktop entry"; fi
grep -qx 'Exec=malletra' "$entry" && grep -qx "Icon=$app_id" "$entry" || fail "the desktop entry does not start malletra with the game's icon"
for size in 16 24 32 48 64 128 256 512; do
  icon=$tree/usr/share/icons/hicolor/${size}x${size}/apps/$app_id.png
  if [[ -f $icon ]] && [[ $(python3 -c "import sys; sys.path.insert(0, '$checks'); import png; print(*png.size('$icon'))") == "$size $size" ]]; then :; else
    fail "no ${size}x$size icon at ${icon#"$tree"}"
  fi
done
pass "icons at 16 to 512 in hicolor"
metainfo=$tree/usr/share/metainfo/$app_id.metainfo.xml
grep -q "<release version=\"$version\"" "$metainfo" || fail "the metadata's release is not $version"
if command -v appstreamcli >/dev/null; then
  if appstreamcli validate --no-net "$metainfo"; then pass "the AppStream metadata validates"; else fail "appstreamcli refuses the metadata"; fi
else
  echo "  (appstreamcli is not installed: the metadata is not validated)"
fi
[[ -f $tree/usr/share/doc/malletra/copyright && -f $tree/usr/share/doc/malletra/changelog.gz ]] || fail "no copyright file or changelog"
[[ $(readlink "$tree/usr/games/malletra") == ../lib/malletra/malletra ]] || fail "no /usr/games/malletra"
zcat "$tree/usr/share/man/man6/malletra.6.gz" | grep -q -- '--headless' && pass "a manual page with the options" || fail "no manual page with the options"
if command -v lintian >/dev/null; then
  # Errors fail; warnings are shown. Root is what CI runs as, which lintian only grumbles about.
  lintian --tag-display-limit 0 "$deb" 2>/dev/null | tee "$work/lintian.out" | sed 's/^/  lintian: /'
  grep -q '^E: ' "$work/lintian.out" && fail "lintian finds errors in the .deb" || pass "lintian finds no error"
else
  echo "  (lintian is not installed: Debian's policy checks are skipped)"
fi
run_game deb "$tree/usr/lib/malletra" "$work/deb-shot.png" "$tree/usr/bin/malletra"

echo "== win-x64 zip"
mkdir -p "$work/win"
unzip -q "$artifacts/malletra-$version-win-x64.zip" -d "$work/win"
wingame=$work/win/Malletra-$version
[[ $(ls "$wingame" | LC_ALL=C sort | tr '\n' ' ') == "LICENSE.txt Malletra.exe README.txt THIRD-PARTY-NOTICES.txt " ]] \
  && pass "one Malletra.exe beside the licence, notices and README" || fail "the zip holds $(ls "$wingame" | tr '\n' ' ')"
if python3 "$checks/pe_resources.py" "$wingame/Malletra.exe" "$version"; then pass "the executable's icon and version"; else fail "the executable's resources"; fi
# Wine makes its prefix on this first run, inside the X server, so its desktop window has a display.
run_game windows "$wingame" 'Z:'"${work//\//\\}"'\windows-shot.png' wine "$wingame/Malletra.exe"
env -i PATH="$player_path" WINEPREFIX="$work/wine" wineserver -k 2>/dev/null || true
[[ -n $(find "$work/wine/drive_c/users" -path '*AppData/Local/Malletra/malletra.log') ]] && pass "the log went to the local application data folder" || fail "no log in the local application data folder"

for arch in arm64 x64; do
  echo "== osx-$arch zip"
  mkdir -p "$work/osx-$arch"
  unzip -q "$artifacts/malletra-$version-osx-$arch.zip" -d "$work/osx-$arch"
  contents=$work/osx-$arch/Malletra.app/Contents
  [[ $(ls "$work/osx-$arch") == Malletra.app ]] || fail "the zip holds more than Malletra.app"
  # macOS wants plain numbers there: a pre-release's suffix is left out.
  if python3 - "$contents/Info.plist" "${version%%-*}" <<'EOF'; then pass "Info.plist"; else fail "Info.plist"; fi
import plistlib, sys
with open(sys.argv[1], "rb") as file:
    plist = plistlib.load(file)
wanted = {"CFBundleIdentifier": "io.malletra.Malletra", "CFBundleExecutable": "Malletra", "CFBundlePackageType": "APPL",
          "CFBundleShortVersionString": sys.argv[2], "CFBundleVersion": sys.argv[2], "CFBundleIconFile": "Malletra.icns",
          "NSHighResolutionCapable": True}
wrong = {key: plist.get(key) for key, value in wanted.items() if plist.get(key) != value}
sys.exit(f"  Info.plist has {wrong}" if wrong else 0)
EOF
  [[ -x $contents/MacOS/Malletra ]] && pass "Contents/MacOS/Malletra is executable" || fail "Contents/MacOS/Malletra is missing or not executable"
  [[ -f $contents/MacOS/libraylib.dylib && -f $contents/MacOS/Malletra.Desktop.dll ]] || fail "raylib or the game's code is not in Contents/MacOS"
  [[ $(head -c 4 "$contents/Resources/Malletra.icns") == icns ]] && pass "the icon is an .icns" || fail "no Contents/Resources/Malletra.icns"
  expected=$([[ $arch == arm64 ]] && echo arm64 || echo x86_64)
  file -b "$contents/MacOS/Malletra" | grep -q "Mach-O 64-bit $expected executable" && pass "file: $(file -b "$contents/MacOS/Malletra" | cut -d, -f1)" || fail "the game is $(file -b "$contents/MacOS/Malletra")"
  mapfile -t native < <(find "$contents/MacOS" -type f \( -name Malletra -o -name '*.dylib' -o -name createdump \))
  if python3 "$checks/macho.py" "$arch" "${native[@]}" >"$work/macho-$arch.out"; then
    pass "${#native[@]} native files are Mach-O for $arch$([[ $arch == arm64 ]] && echo ', each signature whole')"
  else
    grep -v ': Mach-O for' "$work/macho-$arch.out" | sed 's/^/  /'
    fail "native files not built or signed for $arch"
  fi
done

if ((failures > 0)); then
  echo "check.sh: $failures checks failed."
  exit 1
fi
echo "check.sh: every check passed."
