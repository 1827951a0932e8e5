#!/usr/bin/env bash
# Runs every test. Window tests start an Xvfb server of their own for each run of the program.
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v Xvfb >/dev/null || need+=(xvfb)
command -v xdotool >/dev/null || need+=(xdotool)
command -v xprop >/dev/null || need+=(x11-utils)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
# Raylib's window layer loads these X11 libraries at run time.
for lib in libXcursor.so.1 libXi.so.6 libXinerama.so.1 libXrandr.so.2 libXxf86vm.so.1; do
  ldconfig -p 2>/dev/null | grep -q "$lib" || { need+=(libxcursor1 libxi6 libxinerama1 libxrandr2 libxxf86vm1 libxext6 libxrender1 libx11-xcb1); break; }
done
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" libgl1 libglx-mesa0 libx11-6 >/dev/null
  else
    echo "missing packages: ${need[*]} (install them with apt-get as root)" >&2
    exit 1
  fi
fi

dotnet build Ostrel.sln -c Release -nologo -v q
# Style: whitespace, imports and the naming rules of .editorconfig; `dotnet format Ostrel.sln` mends most of it.
if ! dotnet format Ostrel.sln --verify-no-changes --no-restore -v q; then
  echo "formatting differs from .editorconfig: run 'dotnet format Ostrel.sln' (names it reports are renamed by hand)" >&2
  exit 1
fi
log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
dotnet test Ostrel.sln -c Release --no-build -nologo "$@" 2>&1 | tee "$log" || status=$?

# One closing line over every test project.
count() { grep -oE "$1: +[0-9]+" "$log" | awk '{ n += $2 } END { print n + 0 }'; }
echo "$(count Passed) passed, $(count Failed) failed, $(count Skipped) skipped"
exit "$status"
