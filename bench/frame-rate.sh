#!/usr/bin/env bash
# Frame rate of the game against three yardsticks, all uncapped (--target-fps 0), in one run and
# interleaved — bare, game, reference, floor, bare, game … — so a machine that drifts in speed
# slows them all alike:
#   bare       the game's own window that only clears (--bench-bare);
#   reference  the plain raylib program's picture of a bot frame (--mode ref);
#   floor      one upload and one draw call of as many vertices as the game's shape batch drew
#              in the same round (--mode floor --vertices N): what that much geometry costs the
#              renderer by itself.
# Each game case counts only the frames it names (--measure-screen): the home screen (of a player
# who has read the first start's news), the bot in play, the bot in play at a score of 40 or more,
# the lost screen (from the life lost until the next run), and an advert. Prints every frame rate,
# the game's drawStats, the ratios per round, and the median ratios, at 540 × 960 and 1080 × 1920.
# The case "start" times the start-up instead: milliseconds from launch to the end of the first
# frame (firstFrameMs) of the bare loop, to the game window's first picture (firstPictureMs: the home
# screen's background, before the scene exists) and first interactive frame, and to the first frame
# of the game without a window; and the game's lead over the bare loop (the targets: +40 ms to the
# first picture, +120 ms to the first interactive frame). It times two builds of the program: the
# Release build, and the program as build/release.sh publishes it for players (ReadyToRun,
# self-contained, trimmed, one compressed file), which this script publishes into its temporary
# folder (or TAMBRIX_RELEASED names an executable published so).
# Needs a Release build (or TAMBRIX_DLL pointing at one) and the reference's sources: beside the
# repository in ../shared/peers/raylib-reference, or wherever TAMBRIX_REFERENCE says; a copy is
# built in a temporary folder. Runs under xvfb-run when there is no display.
#
#   bench/frame-rate.sh [ROUNDS] [CASES]     (default 3 rounds; cases "home bot bot40 lost advert start")
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-3}"
cases="${2:-home bot bot40 lost advert start}"
dll="${TAMBRIX_DLL:-src/Tambrix.Desktop/bin/Release/net10.0/Tambrix.Desktop.dll}"
reference="${TAMBRIX_REFERENCE:-../shared/peers/raylib-reference}"
if [ ! -f "$reference/Ref.csproj" ]; then
  echo "frame-rate.sh: the raylib reference is missing: no Ref.csproj in '$reference'." >&2
  echo "Set TAMBRIX_REFERENCE to the folder of its sources (shared/peers/raylib-reference)." >&2
  exit 1
fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
cp -r "$reference" "$work/ref-src"
rm -rf "$work/ref-src/bin" "$work/ref-src/obj"
if ! dotnet build -c Release -o "$work/ref" "$work/ref-src/Ref.csproj" >"$work/ref-build.log" 2>&1; then
  cat "$work/ref-build.log" >&2
  echo "frame-rate.sh: the raylib reference did not build." >&2
  exit 1
fi
program=(dotnet "$dll")
x=()
if [ -z "${DISPLAY:-}" ]; then x=(xvfb-run -a -s "-screen 0 1200x2000x24"); fi

last_json() { tail -1 | python3 -c 'import json,sys; print(json.dumps(json.loads(sys.stdin.read())))'; }
field() { python3 -c 'import json,sys; d=json.loads(sys.argv[1]); v=d
for k in sys.argv[2].split("."): v=v.get(k, 0) if isinstance(v, dict) else 0
print(v)' "$1" "$2"; }

game() { # prints the summary of one run of the game
  rm -rf "$work/data"
  # A returning player: the first start's news card has been read.
  mkdir -m 700 "$work/data"
  printf '{"format": 1, "settings": {"NewsTutorial": {"type": "int", "value": 1}}}' >"$work/data/settings.json"
  "${x[@]}" "${program[@]}" --data-dir "$work/data" --target-fps 0 --no-audio "$@" 2>/dev/null | last_json
}
bare() {
  rm -rf "$work/data"
  "${x[@]}" "${program[@]}" --data-dir "$work/data" --bench-bare --target-fps 0 "$@" 2>/dev/null | last_json
}
released() { # the program as the release archive carries it, published once
  if [ -n "${TAMBRIX_RELEASED:-}" ]; then echo "$TAMBRIX_RELEASED"; return; fi
  if [ ! -x "$work/released/Tambrix.Desktop" ]; then
    dotnet publish src/Tambrix.Desktop -c Release -r linux-x64 --self-contained -p:PublishSingleFile=true \
      -p:IncludeNativeLibrariesForSelfExtract=true -p:EnableCompressionInSingleFile=true -p:PublishTrimmed=true \
      -p:PublishReadyToRun=true -p:DebugType=none -o "$work/released" >"$work/publish.log" 2>&1 \
      || { cat "$work/publish.log" >&2; echo "frame-rate.sh: the program did not publish." >&2; exit 1; }
  fi
  echo "$work/released/Tambrix.Desktop"
}
ref() { "${x[@]}" dotnet "$work/ref/Ref.dll" --target-fps 0 --frames 3000 --measure-after 500 "$@" 2>/dev/null | last_json; }
ratio() { python3 -c "print(f'{$1 / $2:.2f}' if $2 > 0 else 'n/a')"; }
median() { printf '%s\n' "$@" | sort -n | sed -n "$((($# + 1) / 2))p"; }

for size in 540x960 1080x1920; do
  for case in $cases; do
    if [ "$case" = start ]; then
      exe="$(released)"
      for build in release-build released; do
        if [ "$build" = released ]; then program=("$exe"); else program=(dotnet "$dll"); fi
        pictures=() interactive=() headless_leads=()
        for ((r = 1; r <= rounds; r++)); do
          b=$(field "$(bare --window-size "$size" --frames 1)" firstFrameMs)
          summary=$(game --no-intro --frames 1 --window-size "$size")
          p=$(field "$summary" firstPictureMs) g=$(field "$summary" firstFrameMs)
          h=$(field "$(game --headless --no-intro --frames 1)" firstFrameMs)
          pictures+=("$(python3 -c "print(f'{$p - $b:.1f}')")") interactive+=("$(python3 -c "print(f'{$g - $b:.1f}')")")
          headless_leads+=("$(python3 -c "print(f'{$h - $g:.1f}')")")
          echo "$size start ($build) round $r: bare first frame $b ms; game first picture $p ms, first interactive frame $g ms; without a window $h ms;" \
            "picture - bare ${pictures[-1]} ms, interactive - bare ${interactive[-1]} ms, without a window - window ${headless_leads[-1]} ms"
        done
        echo "$size start ($build) median: picture - bare $(median "${pictures[@]}") ms (target 40), interactive - bare $(median "${interactive[@]}") ms (target 120)," \
          "without a window - window $(median "${headless_leads[@]}") ms; load average $(cut -d' ' -f1-3 /proc/loadavg)"
      done
      program=(dotnet "$dll")
      continue
    fi
    case "$case" in
      home) args=(--no-intro --frames 3000 --measure-after 500) ;;
      bot) args=(--bot --seed 1 --fixed-dt 0.0033333 --frames 4000 --measure-after 500 --measure-screen play) ;;
      bot40) args=(--bot --seed 4 --fixed-dt 0.0033333 --frames 15000 --measure-after 500 --measure-score 40 --measure-screen play) ;;
      lost) args=(--bot --seed 1 --fixed-dt 0.0033333 --frames 4000 --measure-after 500 --measure-screen lost) ;;
      advert) args=(--bot --seed 4 --fixed-dt 0.0033333 --frames 15000 --measure-after 500 --measure-screen advert) ;;
      *) echo "frame-rate.sh: unknown case '$case'" >&2; exit 2 ;;
    esac
    vs_bare=() vs_ref=() vs_floor=() ref_bare=() floor_bare=()
    for ((r = 1; r <= rounds; r++)); do
      b=$(field "$(bare --frames 3000 --measure-after 500 --window-size "$size")" measuredFps)
      summary=$(game "${args[@]}" --window-size "$size")
      g=$(field "$summary" measuredFps)
      vertices=$(python3 -c "print(max(3, round($(field "$summary" drawStats.vertices) / 3) * 3))")
      rf=$(field "$(ref --mode ref --window-size "$size")" measuredFps)
      fl=$(field "$(ref --mode floor --vertices "$vertices" --window-size "$size")" measuredFps)
      vs_bare+=("$(ratio "$g" "$b")") vs_ref+=("$(ratio "$g" "$rf")") vs_floor+=("$(ratio "$g" "$fl")")
      ref_bare+=("$(ratio "$rf" "$b")") floor_bare+=("$(ratio "$fl" "$b")")
      echo "$size $case round $r: bare $b fps, game $g fps, reference $rf fps, floor($vertices vertices) $fl fps;" \
        "game/bare ${vs_bare[-1]}, game/reference ${vs_ref[-1]}, game/floor ${vs_floor[-1]}, reference/bare ${ref_bare[-1]}, floor/bare ${floor_bare[-1]};" \
        "drawStats $(python3 -c 'import json,sys; print(json.dumps(json.loads(sys.argv[1]).get("drawStats", {})))' "$summary")"
    done
    echo "$size $case median: game/bare $(median "${vs_bare[@]}"), game/reference $(median "${vs_ref[@]}"), game/floor $(median "${vs_floor[@]}")," \
      "reference/bare $(median "${ref_bare[@]}"), floor/bare $(median "${floor_bare[@]}")"
  done
done
