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
# The case "cpu" measures CPU instead, at a fixed 60 frames a second (--target-fps 60), interleaved
# game, reference, bare: the share of one core (user + system, every thread) that the game used
# over the frames each of its cases names (measuredCpu: the process's CPU clock, frame by frame),
# and that the reference (--mode ref) and the bare loop used from 5 s after their start to their
# end (/proc/PID/stat). Game cases: the home screen as a returning player sees it (its motes
# drift), the home screen at rest (reduced motion: nothing moves, so nothing is drawn again), the
# bot in play (real time, five steps a frame), the lost screen and an advert. Prints every share and
# the ratios to the reference against the targets: playing <= 0.8, home at rest <= 0.5.
# Needs a Release build (or TAMBRIX_DLL pointing at one) and the reference's sources: beside the
# repository in ../shared/peers/raylib-reference, or wherever TAMBRIX_REFERENCE says; a copy is
# built in a temporary folder. Runs under xvfb-run when there is no display.
#
#   bench/frame-rate.sh [ROUNDS] [CASES]     (default 3 rounds; cases "home bot bot40 lost advert start cpu")
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-3}"
cases="${2:-home bot bot40 lost advert start cpu}"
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

# Share of one core that a program used from 5 s after its start until it ended: its own
# process's user + system ticks from /proc, read while it runs under the X server.
proc_cpu() {
  rm -f "$work/pid"
  "${x[@]}" sh -c 'dotnet "$@" >/dev/null 2>&1 & echo $! >"'"$work/pid"'"; wait' sh "$@" &
  local runner=$!
  while [ ! -s "$work/pid" ]; do sleep 0.1; done
  local pid a b t0 t1
  pid=$(cat "$work/pid")
  sleep 5
  ticks() { python3 -c 'import sys; f=open(f"/proc/{sys.argv[1]}/stat").read().rsplit(")", 1)[1].split(); print(int(f[11]) + int(f[12]))' "$pid" 2>/dev/null || echo -1; }
  a=$(ticks) t0=$(date +%s.%N)
  local last=$a
  while kill -0 "$pid" 2>/dev/null; do
    b=$(ticks)
    [ "$b" -ge 0 ] && last=$b t1=$(date +%s.%N)
    sleep 0.5
  done
  wait "$runner" || true
  python3 -c "import os; print(f'{($last - $a) / os.sysconf(\"SC_CLK_TCK\") / ($t1 - $t0):.3f}')"
}

cpu_case() { # one size: every game case against the reference and the bare loop, at 60 fps
  local size=$1 r name
  declare -A args shares
  args[home]="--no-intro --frames 900 --measure-after 300"
  args[rest]="--no-intro --frames 900 --measure-after 300"
  args[bot]="--bot --seed 1 --frames 2400 --measure-after 300 --measure-screen play"
  args[lost]="--bot --seed 1 --frames 2400 --measure-after 300 --measure-screen lost"
  args[advert]="--bot --seed 4 --frames 4800 --measure-after 300 --measure-screen advert"
  local names=(home rest bot lost advert)
  for ((r = 1; r <= rounds; r++)); do
    local line="$size cpu round $r:"
    for name in "${names[@]}"; do
      rm -rf "$work/data"
      mkdir -m 700 "$work/data"
      local calm=""
      [ "$name" = rest ] && calm=', "reducedMotion": {"type": "int", "value": 1}'
      printf '{"format": 1, "settings": {"NewsTutorial": {"type": "int", "value": 1}%s}}' "$calm" >"$work/data/settings.json"
      # shellcheck disable=SC2086
      local summary
      summary=$("${x[@]}" dotnet "$dll" --data-dir "$work/data" --target-fps 60 --no-audio --window-size "$size" ${args[$name]} 2>/dev/null | last_json)
      shares[$name]+="$(field "$summary" measuredCpu) "
      line+=" $name $(field "$summary" measuredCpu) (drawn $(field "$summary" drawnFrames) of $(field "$summary" frames)),"
    done
    local rf bf
    rf=$(proc_cpu "$work/ref/Ref.dll" --mode ref --target-fps 60 --frames 900 --window-size "$size")
    rm -rf "$work/data"
    bf=$(proc_cpu "$dll" --data-dir "$work/data" --bench-bare --target-fps 60 --frames 900 --window-size "$size")
    shares[ref]+="$rf " shares[bare]+="$bf "
    echo "$line reference $rf, bare $bf (share of a core)"
  done
  # shellcheck disable=SC2086
  local ref_median bare_median
  ref_median=$(median ${shares[ref]}) bare_median=$(median ${shares[bare]})
  local summary_line="$size cpu median: reference $ref_median, bare $bare_median;"
  for name in "${names[@]}"; do
    # shellcheck disable=SC2086
    local m
    m=$(median ${shares[$name]})
    local target=""
    [ "$name" = bot ] && target=" (target 0.8)"
    [ "$name" = rest ] && target=" (target 0.5)"
    summary_line+=" $name $m = $(ratio "$m" "$ref_median") x reference$target,"
  done
  echo "${summary_line%,}"
}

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
    if [ "$case" = cpu ]; then
      cpu_case "$size"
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
