#!/usr/bin/env bash
# Starts a PulseAudio server (Debian: pulseaudio, pulseaudio-utils) with one null sink, "ostrel_null", as
# the default: the game then has a sound device to open, and what it plays can be recorded from the
# sink's monitor (parec -d ostrel_null.monitor). The server's socket is under XDG_RUNTIME_DIR; a server
# already answering there is kept. Prints the line to export so that programs find it.
#
#   eval "$(scripts/pulse-null-sink.sh)"        # start (or find) it, and point this shell at it
#   scripts/pulse-null-sink.sh --stop           # end the server this script started
set -euo pipefail

runtime="${XDG_RUNTIME_DIR:-/tmp/ostrel-runtime-$(id -u)}"
mkdir -p "$runtime"
chmod 700 "$runtime"
export XDG_RUNTIME_DIR="$runtime"
socket="$runtime/pulse/native"
export PULSE_SERVER="unix:$socket"

if [[ "${1:-}" == "--stop" ]]; then
  pulseaudio --kill 2>/dev/null || pactl exit 2>/dev/null || true
  exit 0
fi

for tool in pulseaudio pactl parec; do
  if ! command -v "$tool" >/dev/null; then
    echo "pulse-null-sink: $tool is missing (apt-get install pulseaudio pulseaudio-utils)" >&2
    exit 1
  fi
done

if ! pactl info >/dev/null 2>&1; then
  # No default script: only the socket and the null sink, so no real sound card is looked for. As root,
  # PulseAudio warns that it is meant for a user session and runs all the same.
  pulseaudio --daemonize=yes --exit-idle-time=-1 --disallow-exit=yes --disallow-module-loading=no \
    -n --load="module-native-protocol-unix socket=$socket" 2>/dev/null
  for _ in $(seq 50); do
    pactl info >/dev/null 2>&1 && break
    sleep 0.1
  done
fi

if ! pactl list short sinks | grep -q $'\tostrel_null\t'; then
  pactl load-module module-null-sink sink_name=ostrel_null rate=44100 channels=2 >/dev/null
fi
pactl set-default-sink ostrel_null
echo "export XDG_RUNTIME_DIR='$runtime' PULSE_SERVER='unix:$socket'"
