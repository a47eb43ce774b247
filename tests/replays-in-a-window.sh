#!/bin/sh
# The replays of 200 bot lives recorded in a window replay headless to the same end: 100 lives
# uncapped (no vsync) and 100 paced to 60 Hz, under a private Xvfb, with real, uneven frame times
# (--time-scale runs real time 8 or 16 times faster into the fixed steps, so it takes minutes, not
# an hour). The window keeps only its last ten lives, so they are copied out as they appear.
# Usage: tests/replays-in-a-window.sh [LIVES_PER_MODE]   (after dotnet build -c Release)
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
program="$root/src/Tambrix.Desktop/bin/Release/net10.0/Tambrix.Desktop.dll"
per_mode=${1:-100}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

record() { # NAME TARGET_FPS TIME_SCALE
  data="$work/$1-data"; kept="$work/$1"
  mkdir -p "$data" "$kept"
  xvfb-run -a sh -c "dotnet '$program' --bot --no-audio --server none --data-dir '$data' --target-fps $2 --time-scale $3 >'$work/$1.out' 2>'$work/$1.err' & echo \$! >'$work/$1.pid'; wait" &
  runner=$!
  while [ "$(ls "$kept" | wc -l)" -lt "$per_mode" ]; do
    for f in "$data"/replays/life-*.tbxr; do
      [ -e "$f" ] && [ ! -e "$kept/$(basename "$f")" ] && cp "$f" "$kept/"
    done
    if ! kill -0 "$runner" 2>/dev/null; then echo "$1: the window ended early" >&2; cat "$work/$1.err" >&2; exit 1; fi
    sleep 0.3
  done
  kill -TERM "$(cat "$work/$1.pid")"
  wait "$runner" || true
  echo "$1: $(ls "$kept" | wc -l) lives kept"
}

record uncapped 0 8
record paced60 60 16

total=0; same=0
for f in "$work"/uncapped/*.tbxr "$work"/paced60/*.tbxr; do
  total=$((total + 1))
  out=$(dotnet "$program" --replay "$f" --headless --data-dir "$work/play" 2>/dev/null | tail -n 1)
  case "$out" in
    *'"asRecorded":true'*) same=$((same + 1)) ;;
    *) echo "different: $f: $out" ;;
  esac
done
echo "replays in a window: $same of $total lives replayed headless to the same end"
[ "$same" -eq "$total" ]
