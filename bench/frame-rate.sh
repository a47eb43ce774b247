#!/usr/bin/env bash
# Frame rate of the game against the bare loop (a window that only clears), both uncapped
# (--target-fps 0), in one run and interleaved — bare, game, bare, game … — so a machine that
# drifts in speed slows both alike. Cases: the home screen (of a player who has read the first
# start's news), the bot playing, and the bot at a
# score of 40 or more (only frames while the run's score is at least 40 count), at 540 × 960 and
# 1080 × 1920. Prints each measured frame rate, the ratio game / bare per round, and the median ratio.
# Needs a Release build (or TAMBRIX_DLL pointing at one); runs under xvfb-run when there is no display.
#
#   bench/frame-rate.sh [ROUNDS]     (default 3)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-3}"
dll="${TAMBRIX_DLL:-src/Tambrix.Desktop/bin/Release/net10.0/Tambrix.Desktop.dll}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
x=()
if [ -z "${DISPLAY:-}" ]; then x=(xvfb-run -a -s "-screen 0 1200x2000x24"); fi

fps() { # prints measuredFps of one run
  rm -rf "$work/data"
  if [ "${returning:-}" = 1 ]; then
    # A returning player's home screen: the first start's news card has been read.
    mkdir -m 700 "$work/data"
    printf '{"format": 1, "settings": {"NewsTutorial": {"type": "int", "value": 1}}}' >"$work/data/settings.json"
  fi
  "${x[@]}" dotnet "$dll" --data-dir "$work/data" --target-fps 0 --no-audio "$@" 2>/dev/null | tail -1 \
    | python3 -c 'import json,sys; print(json.loads(sys.stdin.read())["measuredFps"])'
}

for size in 540x960 1080x1920; do
  for case in home bot bot40; do
    case "$case" in
      home) game=(--no-intro --frames 3000 --measure-after 500) ;;
      bot) game=(--bot --seed 1 --fixed-dt 0.0033333 --frames 3000 --measure-after 500) ;;
      bot40) game=(--bot --seed 4 --fixed-dt 0.0033333 --frames 15000 --measure-after 500 --measure-score 40) ;;
    esac
    ratios=()
    for ((r = 1; r <= rounds; r++)); do
      bare=$(fps --bench-bare --frames 3000 --measure-after 500 --window-size "$size")
      g=$(returning=1 fps "${game[@]}" --window-size "$size")
      ratio=$(python3 -c "print(f'{$g / $bare:.2f}')")
      ratios+=("$ratio")
      echo "$size $case round $r: bare $bare fps, game $g fps, ratio $ratio"
    done
    echo "$size $case median ratio $(printf '%s\n' "${ratios[@]}" | sort -n | sed -n "$(((rounds + 1) / 2))p")"
  done
done
