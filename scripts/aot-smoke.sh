#!/usr/bin/env bash
# Publishes the program as a native image and plays it in a virtual screen, four runs on one data folder:
#   1. the title (palette and mute switched there), a whole game played with keys to its result;
#   2. a second game left after a few moves;
#   3. the title offers CONTINUE, which Enter takes, and the left game goes on;
#   4. `replay` watches the finished game to its recorded score (and `records` lists it, after run 1).
# Each run must exit with 0 and log what it did. Needs clang and zlib1g-dev (the native link), xvfb and xauth.
# Usage: scripts/aot-smoke.sh [RID]   (default linux-x64; KEEP=1 keeps the work folder)
set -euo pipefail
cd "$(dirname "$0")/.."
rid=${1:-linux-x64}
work=$(mktemp -d /tmp/ostrel-aot-smoke.XXXXXX)
[ "${KEEP:-}" = 1 ] || trap 'rm -rf "$work"' EXIT
data=$work/data
seed=11

fail() {
  echo "aot-smoke: $*" >&2
  exit 1
}

for tool in clang xvfb-run; do
  command -v "$tool" >/dev/null || fail "$tool is missing (apt-get install clang zlib1g-dev xvfb xauth)"
done

# Its own output folders, so the native build leaves the ordinary build's untouched.
echo "aot-smoke: publishing the native image for $rid"
dotnet publish src/Ostrel.Desktop -c Release -r "$rid" -p:PublishAot=true \
  --artifacts-path "$work/artifacts" -o "$work/publish" -nologo -v q
program=$work/publish/ostrel
[ -x "$program" ] || fail "no native program at $program"
# The assets travel inside the program; none may lie beside it, so the runs below read the embedded ones.
[ ! -e "$work/publish/Resources" ] || fail "a Resources folder was published beside the program; the runs would not read the embedded assets"
echo "aot-smoke: $(du -k "$program" | cut -f1) KB native image"

# play NAME ARGS...: one run of the program; its log is $work/NAME.log.
play() {
  local name=$1
  shift
  local status=0
  timeout 900 xvfb-run -a -s "-screen 0 1280x1024x24" "$program" "$@" >"$work/$name.out" 2>"$work/$name.log" || status=$?
  if [ "$status" -ne 0 ]; then
    tail -n 40 "$work/$name.log" >&2
    fail "run '$name' exited with $status"
  fi

  if grep -nE "Exception|unhandled|cannot be (read|decoded)|is damaged" "$work/$name.log" >&2; then
    fail "run '$name' logged a failure"
  fi
}

# expect NAME TEXT: the run's log has a line with TEXT.
expect() {
  grep -qF -- "$2" "$work/$1.log" || { tail -n 40 "$work/$1.log" >&2; fail "run '$1' did not log '$2'"; }
}

# arrows FIRST COUNT: COUNT arrow keys 16 frames apart from frame FIRST, in a fixed mixed order.
arrows() {
  local keys=(leftArrow downArrow rightArrow upArrow) frame=$1 i
  for ((i = 0; i < $2; i++)); do
    local key=${keys[$(((i * 7 + i / 3) % 4))]}
    echo "$frame key-down $key"
    echo "$((frame + 2)) key-up $key"
    frame=$((frame + 16))
  done
}

play_count() {
  grep -oE '_playCount\\u0022:[0-9]+' "$data/prefs.json" | grep -oE '[0-9]+$'
}

# 1. Title: C switches the palette, M mutes; Enter on PLAY, then keys until the board fills.
{
  echo "20 key-down c"
  echo "21 key-up c"
  echo "26 key-down m"
  echo "27 key-up m"
  echo "40 key-down enter"
  echo "42 key-up enter"
  arrows 80 80
} >"$work/game.txt"
# With this seed and these keys the board is full after 26 moves, near frame 500.
play game game --seed "$seed" --no-msaa --data-dir "$data" --input-script "$work/game.txt" \
  --screenshot "30:$work/title.png" --screenshot "1300:$work/result.png" --exit-after 1400
expect game "1 start-up hook(s) ran"
expect game "first frame shown"
expect game "kept as replays/replay-000001.json"
expect game "closed after frame 1400"
[ -s "$work/title.png" ] && [ -s "$work/result.png" ] || fail "no screenshot of the title or the result"
grep -q '"palette": "standard"' "$data/settings.json" && fail "C on the title did not switch the palette"
grep -q '"muted": true' "$data/settings.json" || fail "M on the title did not mute the game"
grep -q '"play_completed"' "$data/events.jsonl" || fail "the finished game was not reported"
[ ! -e "$data/game.json" ] || fail "the finished game is still kept as unfinished"
[ "$(play_count)" = 1 ] || fail "one game played, the record says $(play_count)"

# The records list the finished game, read from the index beside the replays.
"$program" records --data-dir "$data" >"$work/records.out" 2>"$work/records.log" || fail "records exited with $?"
grep -q "replay-000001.json" "$work/records.out" || fail "records does not list the finished game: $(cat "$work/records.out")"

# 2. The next run keeps the choices; a game is started and left after four moves.
{
  echo "40 key-down enter"
  echo "42 key-up enter"
  arrows 80 4
} >"$work/left.txt"
play left game --seed "$seed" --no-msaa --data-dir "$data" --input-script "$work/left.txt" --exit-after 200
expect left "settings: palette"
expect left "sound muted"
[ -s "$data/game.json" ] || fail "the game left after four moves was not kept"
cp "$data/game.json" "$work/left-game.json"

# 3. CONTINUE has the focus: Enter puts the left game back, no new game is counted, nothing is written over it.
printf '40 key-down enter\n42 key-up enter\n' >"$work/continue.txt"
play continue game --seed "$seed" --no-msaa --data-dir "$data" --input-script "$work/continue.txt" \
  --screenshot "100:$work/continued.png" --exit-after 120
[ "$(play_count)" = 2 ] || fail "CONTINUE counted a new game (the record says $(play_count) plays)"
cmp -s "$data/game.json" "$work/left-game.json" || fail "the continued game is not the one left"
[ -s "$work/continued.png" ] || fail "no screenshot of the continued game"

# 4. The finished game, watched again to its end.
play replay replay --no-msaa --data-dir "$data" --exit-after 900
expect replay "replay: watching"
expect replay "as recorded"

echo "aot-smoke: the native program played the title, a game to its result, its record, CONTINUE and the replay"
