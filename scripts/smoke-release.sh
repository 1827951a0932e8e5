#!/usr/bin/env bash
# Checks the release archives as a player gets them: builds them (scripts/release.sh), looks inside each, and plays
# a scripted game with the Linux program unpacked into an empty folder and started with an empty environment (no
# SDK anywhere on its PATH) under Xvfb. With OSTREL_SMOKE_WINE=1 the Windows program plays the same way under Wine.
#
#   scripts/smoke-release.sh          build the archives, then check them
#   scripts/smoke-release.sh --no-build   check the archives already in out/release/
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=$root/out/release
[ "${1:-}" = --no-build ] || scripts/release.sh linux-x64 win-x64 osx-arm64

need=()
command -v Xvfb >/dev/null || need+=(xvfb)
command -v python3 >/dev/null || need+=(python3)
command -v unzip >/dev/null || need+=(unzip)
if [ "${OSTREL_SMOKE_WINE:-0}" = 1 ] && ! command -v wine64 >/dev/null && ! [ -x /usr/lib/wine/wine64 ]; then
  need+=(wine64)
fi
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  else
    echo "smoke: missing packages: ${need[*]} (install them with apt-get as root)" >&2
    exit 1
  fi
fi

work=$(mktemp -d /tmp/ostrel-smoke.XXXXXX)
xvfb=
wine=$(command -v wine64 || echo /usr/lib/wine/wine64)
cleanup() {
  # Wine's server keeps writing its prefix for a moment after the last program ends.
  [ -z "${WINEPREFIX:-}" ] || "$(dirname "$wine")/wineserver" -k 2>/dev/null || true
  [ -z "$xvfb" ] || kill "$xvfb" 2>/dev/null || true
  rm -rf "$work" 2>/dev/null || { sleep 1; rm -rf "$work"; }
}
trap cleanup EXIT
failed=0
fail() {
  echo "smoke: FAILED: $*" >&2
  failed=1
}
one() {
  local found=("$out"/ostrel-*-"$1".$2)
  [ -e "${found[0]}" ] || { echo "smoke: no $1 archive in $out" >&2; exit 1; }
  echo "${found[0]}"
}

# Looking inside: what each system's package must carry.
linux=$(one linux-x64 tar.gz)
mkdir -p "$work/linux"
tar -C "$work/linux" -xzf "$linux"
for file in ostrel fonts/DejaVuSans.ttf fonts/DejaVuSans-Bold.ttf fonts/LICENSE-DejaVu.txt share/applications/ostrel.desktop; do
  [ -e "$work/linux/ostrel/$file" ] || fail "linux-x64: no $file"
done
grep -qx 'StartupWMClass=Ostrel' "$work/linux/ostrel/share/applications/ostrel.desktop" || fail "linux-x64: the .desktop file has no StartupWMClass=Ostrel"
for size in 16 32 48 64 128 256; do
  [ -e "$work/linux/ostrel/share/icons/hicolor/${size}x${size}/apps/ostrel.png" ] || fail "linux-x64: no ${size}x${size} icon"
done
[ "$(find "$work/linux/ostrel" -maxdepth 1 -type f ! -name install.sh | wc -l)" = 1 ] || fail "linux-x64: more than the program at the top of the archive"
# The menu install, into a home of its own.
HOME=$work/home XDG_DATA_HOME= sh "$work/linux/ostrel/install.sh" >/dev/null || fail "linux-x64: install.sh failed"
[ -x "$work/home/.local/bin/ostrel" ] && [ -e "$work/home/.local/lib/ostrel/fonts/DejaVuSans.ttf" ] || fail "linux-x64: install.sh left no program with its font"
grep -qx "Exec=$work/home/.local/lib/ostrel/ostrel" "$work/home/.local/share/applications/ostrel.desktop" || fail "linux-x64: the installed menu entry starts no program"
[ -e "$work/home/.local/share/icons/hicolor/256x256/apps/ostrel.png" ] || fail "linux-x64: install.sh left no icon"

windows=$(one win-x64 zip)
mkdir -p "$work/windows"
unzip -q "$windows" -d "$work/windows"
python3 scripts/inspect-exe.py "$work/windows/Ostrel/ostrel.exe" "$out/icons/ostrel.ico" || fail "win-x64: the program is not as released"
[ -e "$work/windows/Ostrel/fonts/DejaVuSans.ttf" ] || fail "win-x64: no font"

mac=$(one osx-arm64 tar.gz)
mkdir -p "$work/mac"
tar -C "$work/mac" -xzf "$mac"
contents=$work/mac/Ostrel.app/Contents
for file in Info.plist PkgInfo MacOS/ostrel Resources/ostrel.icns Resources/fonts/DejaVuSans.ttf Resources/fonts/LICENSE-DejaVu.txt; do
  [ -e "$contents/$file" ] || fail "osx-arm64: no Contents/$file"
done
grep -q '<key>CFBundleExecutable</key><string>ostrel</string>' "$contents/Info.plist" || fail "osx-arm64: Info.plist names another program"
[ -x "$contents/MacOS/ostrel" ] || fail "osx-arm64: the program is not executable"
# A 64-bit Mach-O file for arm64: magic feedfacf, CPU type 0x0100000c, both little-endian.
[ "$(od -An -tx1 -N8 "$contents/MacOS/ostrel" | tr -d ' \n')" = cffaedfe0c000001 ] || fail "osx-arm64: the program is no arm64 Mach-O file"
[ "$(head -c 4 "$contents/Resources/ostrel.icns")" = icns ] || fail "osx-arm64: the icon is no .icns file"

# Playing: PLAY, two swipes, a picture.
printf '%s\n' '30 key-down Enter' '32 key-up Enter' '70 key-down LeftArrow' '72 key-up LeftArrow' \
  '110 key-down UpArrow' '112 key-up UpArrow' >"$work/script.txt"
exec 3>"$work/display"
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
display=:$(cat "$work/display")
mkdir -p "$work/empty-path"

# The game with nothing from this machine's environment: no HOME, no DOTNET_ROOT, a PATH with nothing on it.
env -i PATH="$work/empty-path" /bin/sh -c 'command -v dotnet' >/dev/null && fail "the empty PATH finds dotnet"
started=$(date +%s%N)
status=0
(cd "$work/linux" && env -i PATH="$work/empty-path" DISPLAY="$display" ./ostrel/ostrel --seed 3 --data-dir "$work/linux-data" \
  --input-script "$work/script.txt" --screenshot "150:$work/linux.png" --exit-after 160 >"$work/linux.out" 2>&1) || status=$?
echo "smoke: linux-x64 played 160 frames in $((($(date +%s%N) - started) / 1000000)) ms, exit code $status"
log=$work/linux-data/ostrel.log
if [ "$status" != 0 ] || [ ! -e "$log" ]; then
  fail "linux-x64: exit code $status"
  tail -20 "$work/linux.out" >&2
else
  grep -q "fonts: DejaVu Sans from $work/linux/ostrel/fonts" "$log" || fail "linux-x64: the font beside the program was not used"
  grep -q 'swipe = Left' "$log" && grep -q 'swipe = Up' "$log" || fail "linux-x64: the scripted swipes were not played"
  grep -q 'closed after frame 160' "$log" || fail "linux-x64: did not close after its last frame"
  grep -q '"play_started"' "$work/linux-data/events.jsonl" || fail "linux-x64: no game was started"
  [ -s "$work/linux.png" ] || fail "linux-x64: no screenshot"
fi

if [ "${OSTREL_SMOKE_WINE:-0}" = 1 ]; then
  export WINEPREFIX=$work/wineprefix WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
  started=$(date +%s%N)
  DISPLAY=$display "$wine" wineboot --init >/dev/null 2>&1 || true
  echo "smoke: a fresh Wine prefix took $((($(date +%s%N) - started) / 1000000)) ms"
  started=$(date +%s%N)
  status=0
  (cd "$work/windows/Ostrel" && DISPLAY=$display timeout 300 "$wine" ostrel.exe --seed 3 --data-dir 'C:\ostrel-data' \
    --input-script "Z:${work//\//\\}\\script.txt" --exit-after 160 >"$work/windows.out" 2>&1) || status=$?
  echo "smoke: win-x64 under Wine played 160 frames in $((($(date +%s%N) - started) / 1000000)) ms, exit code $status"
  data=$WINEPREFIX/drive_c/ostrel-data
  if [ "$status" != 0 ] || [ ! -e "$data/ostrel.log" ]; then
    fail "win-x64 under Wine: exit code $status"
    tail -20 "$work/windows.out" >&2
  else
    grep -q 'swipe = Left' "$data/ostrel.log" || fail "win-x64 under Wine: the scripted swipe was not played"
    grep -q 'closed after frame 160' "$data/ostrel.log" || fail "win-x64 under Wine: did not close after its last frame"
    [ -e "$data/prefs.json" ] || fail "win-x64 under Wine: no saves in its data folder"
  fi

  # Without --data-dir: saves and settings in the roaming application data, the log in the local one; XDG is
  # no business of Windows.
  status=0
  (cd "$work/windows/Ostrel" && DISPLAY=$display XDG_DATA_HOME=$work/xdg XDG_STATE_HOME=$work/xdg timeout 300 "$wine" ostrel.exe \
    --input-script "Z:${work//\//\\}\\script.txt" --exit-after 80 >"$work/windows-default.out" 2>&1) || status=$?
  profile=$(find "$WINEPREFIX/drive_c/users" -mindepth 1 -maxdepth 1 ! -name Public | head -1)
  [ "$status" = 0 ] || fail "win-x64 under Wine, default folders: exit code $status"
  [ -e "$profile/AppData/Roaming/Ostrel/prefs.json" ] || fail "win-x64 under Wine: no saves in the roaming application data"
  [ -e "$profile/AppData/Local/Ostrel/ostrel.log" ] || fail "win-x64 under Wine: no log in the local application data"
  [ ! -e "$work/xdg" ] || fail "win-x64 under Wine: XDG variables were followed"
fi

[ "$failed" = 0 ] || exit 1
echo "smoke: the release archives are whole and their programs play"
