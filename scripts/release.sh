#!/usr/bin/env bash
# Makes the files a player downloads: one self-contained archive per system, each with a single compressed
# ReadyToRun program (the game's assets inside it), the drawn icon, and a font with its licence.
#
#   scripts/release.sh [RID...]      linux-x64 win-x64 osx-arm64 by default; archives land in out/release/
#
# Needs the .NET SDK and Debian's fonts-dejavu-core (installed when run as root on Debian), and zip for Windows.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=$root/out/release
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-arm64) ;;
    linux-arm64)
      echo "release: linux-arm64 is not supported: the raylib package ships no native library for it" >&2
      exit 1
      ;;
    *)
      echo "release: unknown target '$rid' (linux-x64, win-x64 or osx-arm64)" >&2
      exit 1
      ;;
  esac
done

fonts=/usr/share/fonts/truetype/dejavu
licence=/usr/share/doc/fonts-dejavu-core/copyright
need=()
[ -e "$fonts/DejaVuSans.ttf" ] && [ -e "$fonts/DejaVuSans-Bold.ttf" ] && [ -e "$licence" ] || need+=(fonts-dejavu-core)
[[ " ${rids[*]} " != *" win-x64 "* ]] || command -v zip >/dev/null || need+=(zip)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  else
    echo "release: missing packages: ${need[*]} (install them with apt-get as root)" >&2
    exit 1
  fi
fi

version=$(git describe --tags --always --dirty 2>/dev/null || echo dev)
# macOS wants numbers in a bundle's version.
build=$(git rev-list --count HEAD 2>/dev/null || echo 0)
rm -rf "$out"
mkdir -p "$out"
dotnet run --project tools/Ostrel.IconFiles -c Release -- "$out/icons" >/dev/null

# Copies the font and its licence into the folder given.
add_font() {
  mkdir -p "$1"
  cp "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$1/"
  cp "$licence" "$1/LICENSE-DejaVu.txt"
}

for rid in "${rids[@]}"; do
  published=$out/publish/$rid
  stage=$out/stage/$rid
  flags=(-c Release -r "$rid" --self-contained -p:PublishSingleFile=true -p:PublishReadyToRun=true
    -p:EnableCompressionInSingleFile=true -p:DebugType=none -p:InformationalVersion="$version")
  case "$rid" in
    # Wine (and so a quick check of the Windows program here) starts a single file only when it unpacks itself.
    win-*) flags+=(-p:IncludeAllContentForSelfExtract=true -p:OstrelIcon="$out/icons/ostrel.ico") ;;
    *) flags+=(-p:IncludeNativeLibrariesForSelfExtract=true) ;;
  esac
  echo "release: publishing $rid"
  # Build folders of its own: a self-contained publish's ReadyToRun images left in the project's obj/ would be taken
  # as up to date by a Release build's in-place pass, and the framework-dependent program then aborts at start.
  dotnet publish src/Ostrel.Desktop "${flags[@]}" --artifacts-path "$out/artifacts" -o "$published" -nologo -v q

  # The program must be the only file: its assets and the native library go inside it.
  program=ostrel
  [[ "$rid" != win-* ]] || program=ostrel.exe
  others=$(cd "$published" && find . -mindepth 1 ! -name "$program" | sort)
  if [ -n "$others" ]; then
    echo "release: $rid published more than its program:" $others >&2
    exit 1
  fi

  case "$rid" in
    linux-*)
      dir=$stage/ostrel
      mkdir -p "$dir"
      cp "$published/$program" "$dir/"
      add_font "$dir/fonts"
      mkdir -p "$dir/share/applications"
      cat >"$dir/share/applications/ostrel.desktop" <<EOF
[Desktop Entry]
Type=Application
Name=Ostrel
Comment=A 3-D swipe-and-merge puzzle
Exec=ostrel
Icon=ostrel
Terminal=false
Categories=Game;LogicGame;
StartupWMClass=Ostrel
EOF
      cat >"$dir/install.sh" <<'EOF'
#!/bin/sh
# Puts Ostrel in your desktop's menu: the program in ~/.local/lib/ostrel, a link to it in ~/.local/bin, and
# its menu entry and icons under ~/.local/share. Run it again after unpacking a newer version.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/ostrel
mkdir -p "$lib" "$HOME/.local/bin" "$data"
cp -R "$here/ostrel" "$here/fonts" "$lib/"
ln -sf "$lib/ostrel" "$HOME/.local/bin/ostrel"
cp -R "$here/share/." "$data/"
sed "s|^Exec=ostrel|Exec=$lib/ostrel|" "$here/share/applications/ostrel.desktop" >"$data/applications/ostrel.desktop"
echo "Ostrel is installed: $HOME/.local/bin/ostrel, and in the menu"
EOF
      chmod +x "$dir/install.sh"
      for png in "$out"/icons/ostrel-*.png; do
        size=$(basename "$png" .png)
        size=${size#ostrel-}
        mkdir -p "$dir/share/icons/hicolor/${size}x${size}/apps"
        cp "$png" "$dir/share/icons/hicolor/${size}x${size}/apps/ostrel.png"
      done
      archive=$out/ostrel-$version-$rid.tar.gz
      tar -C "$stage" -czf "$archive" ostrel
      ;;
    win-*)
      dir=$stage/Ostrel
      mkdir -p "$dir"
      cp "$published/$program" "$dir/"
      add_font "$dir/fonts"
      archive=$out/ostrel-$version-$rid.zip
      (cd "$stage" && zip -qr "$archive" Ostrel)
      ;;
    osx-*)
      app=$stage/Ostrel.app/Contents
      mkdir -p "$app/MacOS" "$app/Resources"
      cp "$published/$program" "$app/MacOS/"
      cp "$out/icons/ostrel.icns" "$app/Resources/"
      add_font "$app/Resources/fonts"
      cat >"$app/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Ostrel</string>
  <key>CFBundleDisplayName</key><string>Ostrel</string>
  <key>CFBundleIdentifier</key><string>app.ostrel.game</string>
  <key>CFBundleExecutable</key><string>ostrel</string>
  <key>CFBundleIconFile</key><string>ostrel</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>1.0.${build}</string>
  <key>CFBundleVersion</key><string>${build}</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.puzzle-games</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
      printf 'APPL????' >"$app/PkgInfo"
      archive=$out/ostrel-$version-$rid.tar.gz
      tar -C "$stage" -czf "$archive" Ostrel.app
      ;;
  esac
  echo "release: $archive ($(du -h "$archive" | cut -f1))"
done
