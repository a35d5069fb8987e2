#!/usr/bin/env bash
# Builds the player downloads into artifacts/:
#   malletra-VERSION-linux-x64.tar.gz, malletra_VERSION_amd64.deb, malletra-VERSION-win-x64.zip,
#   malletra-VERSION-osx-arm64.zip and malletra-VERSION-osx-x64.zip.
#
#   packaging/package.sh [VERSION]
#
# VERSION defaults to the project's own (Version in Directory.Build.props), which is also what
# --version prints and what the online handshake compares. Needs the .NET SDK, the C toolchain
# Native AOT links with, zip, dpkg-deb and, to find the libraries the game loads for the .deb,
# xvfb-run and dpkg.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

# The last line only: a first run of the SDK prints its welcome above it.
version=${1:-$(dotnet msbuild src/Malletra.Desktop/Malletra.Desktop.csproj -nologo -getProperty:Version | tail -n 1)}
# The version lands in file names, the .deb's control file and the plist: plain version characters only.
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]]; then
  echo "package.sh: '$version' is not a version like 1.2.3 or 1.2.3-beta.1." >&2
  exit 2
fi
for tool in dotnet zip dpkg-deb dpkg xvfb-run objdump strip gzip; do
  command -v "$tool" >/dev/null || { echo "package.sh: $tool is needed and not found." >&2; exit 2; }
done

artifacts=$root/artifacts
stage=$artifacts/stage
rm -rf "$stage"
mkdir -p "$stage"
rm -f "$artifacts"/malletra-"$version"-*.{tar.gz,zip} "$artifacts"/malletra_"$version"_amd64.deb
# Every file's time is the commit's, so the same commit packs the same archives.
epoch=$(git log -1 --format=%ct 2>/dev/null || date +%s)
export SOURCE_DATE_EPOCH=$epoch
date=$(date -u -d "@$epoch" +%F)
app_id=io.malletra.Malletra

publish() {
  local rid=$1 out=$2
  shift 2
  echo "== publishing $rid"
  dotnet publish src/Malletra.Desktop -c Release -r "$rid" -o "$out" -nologo -v quiet \
    -p:Version="$version" -p:DebugType=none "$@"
}

fill() { sed -e "s/@VERSION@/$version/g" -e "s/@BUNDLE_VERSION@/${version%%-*}/g" -e "s/@DATE@/$date/g" "$1"; }

# --- Linux: Native AOT, built first since its game also draws the icons for every other build.
linux=$stage/linux-publish
publish linux-x64 "$linux"
icons=$stage/icons
mkdir -p "$icons"
for size in 16 24 32 48 64 128 256 512; do
  "$linux/Malletra.Desktop" --write-icon "$size" "$icons/$size.png" >/dev/null
done
"$linux/Malletra.Desktop" --write-icon 256 "$icons/Malletra.ico" >/dev/null
"$linux/Malletra.Desktop" --write-icon 1024 "$icons/Malletra.icns" >/dev/null

tree=$stage/malletra-$version
mkdir -p "$tree"
install -m 755 "$linux/Malletra.Desktop" "$tree/malletra"
install -m 644 "$linux/libraylib.so" "$linux/LICENSE" "$linux/THIRD-PARTY-NOTICES.txt" "$tree/"
# raylib's package ships its symbols; a player has no use for them.
strip --strip-unneeded "$tree/libraylib.so"
install -m 644 "$icons/256.png" "$tree/malletra.png"
install -m 644 packaging/linux/$app_id.desktop "$tree/"
fill packaging/README.txt >"$tree/README.txt"

pack_tar() { # FOLDER-IN-STAGE OUTPUT
  tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -cf - "$1" | gzip -9n >"$2"
}
pack_tar "malletra-$version" "$artifacts/malletra-$version-linux-x64.tar.gz"

# --- The .deb: the same game under /usr/lib/malletra, started by /usr/bin/malletra.
deb=$stage/deb
mkdir -p "$deb/DEBIAN" "$deb/usr/bin" "$deb/usr/lib/malletra" "$deb/usr/share/applications" \
  "$deb/usr/share/metainfo" "$deb/usr/share/doc/malletra"
install -m 755 "$tree/malletra" "$deb/usr/lib/malletra/"
install -m 644 "$tree/libraylib.so" "$deb/usr/lib/malletra/"
# The game finds raylib beside its real path, so a link is enough. Debian keeps games in /usr/games;
# /usr/bin is where everyone else looks.
mkdir -p "$deb/usr/games"
ln -s ../lib/malletra/malletra "$deb/usr/bin/malletra"
ln -s ../lib/malletra/malletra "$deb/usr/games/malletra"
install -m 644 packaging/linux/$app_id.desktop "$deb/usr/share/applications/"
fill packaging/linux/$app_id.metainfo.xml >"$deb/usr/share/metainfo/$app_id.metainfo.xml"
for size in 16 24 32 48 64 128 256 512; do
  install -D -m 644 "$icons/$size.png" "$deb/usr/share/icons/hicolor/${size}x${size}/apps/$app_id.png"
done
{
  echo "Malletra, by the Malletra developers, is under the MIT licence:"
  echo
  cat LICENSE
  echo
  cat THIRD-PARTY-NOTICES.txt
} >"$deb/usr/share/doc/malletra/copyright"
install -m 644 "$tree/README.txt" "$deb/usr/share/doc/malletra/"
chmod 644 "$deb/usr/share/metainfo/$app_id.metainfo.xml" "$deb/usr/share/doc/malletra/copyright"

deb_version=${version//-/\~} # 1.0.0~beta sorts before 1.0.0, as 1.0.0-beta does
# A manual page from the game's own help, and the changelog Debian asks every package for.
mkdir -p "$deb/usr/share/man/man6"
{
  echo ".TH MALLETRA 6 \"$date\" \"Malletra $version\" \"Games\""
  echo ".SH NAME"
  echo "malletra \\- air-hockey game for two, on one screen, against the computer or online"
  echo ".SH SYNOPSIS"
  echo ".B malletra"
  echo "[\\fIoptions\\fR]"
  echo ".SH DESCRIPTION"
  echo "Each player drags a mallet; a goal counts when the puck drops into a goal mouth."
  echo "Without options the game opens its menu in a window."
  echo ".SH OPTIONS"
  echo ".nf"
  # \e is a backslash to groff, and \& before each line keeps a leading dot or quote as text.
  "$tree/malletra" --help | tail -n +3 | sed -e 's/\\/\\e/g' -e 's/^/\\\&/'
  echo ".fi"
  echo ".SH FILES"
  echo "Settings and window state in ~/.config/malletra/, the log and screenshots in ~/.local/state/malletra/."
} | gzip -9n >"$deb/usr/share/man/man6/malletra.6.gz"
{
  echo "malletra ($deb_version) unstable; urgency=medium"
  echo
  echo "  * Malletra $version."
  echo
  echo " -- The Malletra developers <developers@malletra.invalid>  $(date -u -R -d "@$epoch")"
} | gzip -9n >"$deb/usr/share/doc/malletra/changelog.gz"
chmod 644 "$deb/usr/share/man/man6/malletra.6.gz" "$deb/usr/share/doc/malletra/changelog.gz"

depends=$(packaging/linked-packages.sh "$tree/malletra")
cat >"$deb/DEBIAN/control" <<EOF
Package: malletra
Version: $deb_version
Architecture: amd64
Maintainer: The Malletra developers <developers@malletra.invalid>
Installed-Size: $(du -sk --exclude=DEBIAN "$deb" | cut -f1)
Depends: $depends
Section: games
Priority: optional
Description: air-hockey game for two, on one screen or online
 Each player drags a mallet; a puck driven by real physics bounces between the
 mallets and the rails, and a goal counts when it drops into a goal mouth.
 Share one screen, play the computer at four levels, or play a friend over the
 network.
EOF
find "$deb" -depth -exec touch -h -d "@$epoch" {} +
dpkg-deb --root-owner-group -Zxz --build "$deb" "$artifacts/malletra_${version}_amd64.deb" >/dev/null

# --- Windows: one self-contained Malletra.exe (raylib inside it, unpacked to the user's temporary
# folder at the first start), with the icon and version information in the executable.
win=$stage/win-publish
publish win-x64 "$win" -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=true \
  -p:IncludeNativeLibrariesForSelfExtract=true -p:GameIconFile="$icons/Malletra.ico"
wintree=$stage/Malletra-$version
mkdir -p "$wintree"
install -m 755 "$win/Malletra.Desktop.exe" "$wintree/Malletra.exe"
# Notepad wants CRLF line ends.
for file in LICENSE THIRD-PARTY-NOTICES.txt; do sed 's/$/\r/' "$file" >"$wintree/${file%.txt}.txt"; done
sed 's/$/\r/' "$tree/README.txt" >"$wintree/README.txt"

pack_zip() { # PARENT FOLDER OUTPUT: the archive holds FOLDER at its top
  find "$1/$2" -depth -exec touch -h -d "@$epoch" {} +
  (cd "$1" && find "$2" | LC_ALL=C sort | zip -X -q -9 -y "$3" -@)
}
pack_zip "$stage" "Malletra-$version" "$artifacts/malletra-$version-win-x64.zip"

# --- macOS: Malletra.app for each processor; unsigned, the README says how to open it.
for arch in arm64 x64; do
  mac=$stage/osx-$arch-publish
  publish "osx-$arch" "$mac"
  bundle=$stage/osx-$arch/Malletra.app
  mkdir -p "$bundle/Contents/MacOS" "$bundle/Contents/Resources"
  cp -p "$mac"/* "$bundle/Contents/MacOS/"
  mv "$bundle/Contents/MacOS/Malletra.Desktop" "$bundle/Contents/MacOS/Malletra"
  mv "$bundle/Contents/MacOS/LICENSE" "$bundle/Contents/MacOS/THIRD-PARTY-NOTICES.txt" "$bundle/Contents/Resources/"
  install -m 644 "$icons/Malletra.icns" "$bundle/Contents/Resources/"
  fill packaging/macos/Info.plist >"$bundle/Contents/Info.plist"
  printf 'APPL????' >"$bundle/Contents/PkgInfo"
  chmod 755 "$bundle/Contents/MacOS/Malletra"
  pack_zip "$stage/osx-$arch" Malletra.app "$artifacts/malletra-$version-osx-$arch.zip"
done

rm -rf "$stage"
echo "== built in artifacts/:"
(cd "$artifacts" && ls -l --block-size=K malletra[-_]"$version"[-_]*)
