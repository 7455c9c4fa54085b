#!/usr/bin/env bash
# Every screen of the game in a window, at one size and one number of software-rasteriser threads: each screen's
# mean and 95th-percentile frame time and its overdraw (pixels filled ÷ window pixels, counted from the draw list),
# beside a bare raylib loop that replays the same frame's drawing calls. Frames run unthrottled.
#   bench/screens.sh [THREADS] [SECONDS_PER_SCREEN] [WxH] [extra game flags, e.g. --plain-drawing]
# SHOTS=DIR also saves a screenshot of each screen there.
set -euo pipefail
cd "$(dirname "$0")/.."
threads="${1:-2}"; per="${2:-6}"; size="${3:-1920x1080}"
shift $(( $# > 3 ? 3 : $# )) || true
dotnet build -c Release src/Vrumble -v q -nologo >/dev/null
dotnet build -c Release bench/BareReplay -v q -nologo >/dev/null
work="$(mktemp -d)"; trap 'rm -rf "$work"' EXIT
export LP_NUM_THREADS="$threads"
xvfb=(); if [ -z "${DISPLAY:-}" ]; then xvfb=(xvfb-run -a -s "-screen 0 1920x1080x24"); fi

# One timeline: "at" times are built from a running clock so each screen gets the same measuring time.
t=0; lines=()
step() { t=$(awk -v a="$t" -v b="$1" 'BEGIN { print a + b }'); }
say() { lines+=("at $t $*"); }
screen() { # NAME: settle, measure, record the frame (and a screenshot)
  step 2; say "measure $1"; step "$per"; say "drawlist $work/$1.txt"
  if [ -n "${SHOTS:-}" ]; then mkdir -p "$SHOTS"; say "screenshot $SHOTS/$1.png"; say "drawlist $SHOTS/$1.txt"; fi
  # Frames after it (the way to the next screen) belong to no screen.
  say "measure between"; step 0.5
}
run() { # DATA SCENE-FLAGS...
  local data="$1"; shift
  printf '%s\n' "${lines[@]}" "at $t quit" > "$data/script.txt"
  "${xvfb[@]}" dotnet src/Vrumble/bin/Release/net10.0/Vrumble.dll --data-dir "$data" --seed 7 --window "$size" \
    --frame-stats --script "$data/script.txt" "$@" 2>"$data/stderr" | grep '^frame-stats ' >> "$work/stats" || {
      echo "a run failed; its log:" >&2; tail -20 "$data/stderr" >&2; }
  t=0; lines=()
}

mkdir -p "$work/a" "$work/b" "$work/c" "$work/d"
# One player: first menu, main menu, opponent choice, race, pause, result (the idle player's race ends by itself).
step 2; screen first-menu; say "click FirstMenu/PlayButton"
screen main-menu; say "click MenuCanvas/PlayButton"
screen opponent-choice; say "click MenuCanvas/ChoiceOpponent/Window/Panel/StartButton"
# A fresh player's first race opens with the goal card; its OK unlocks a moment after.
step 2.7; say "click HelpCanvas/HelpWindowPanel/GoalHelpWindow/HelpPanel/OKButton"
step 1; screen race-1p; say "click GameSceneCanvas/PauseButton"
screen pause; say "click PauseCanvas/PausePanel/PauseButtons/ResumeButton"
step 80; screen result
run "$work/a" "${@}"
# Two players choose the track on the main menu; their first race opens with the goal card, then a card for each
# item the first time it shows (the race runs on under them, so the row measures the race with a card up).
step 2; say "click FirstMenu/MultiButton"; step 0.5; say "click FirstMenu/PlayButton"
step 2; say "click MenuCanvas/PlayButton"
step 2.7; say "click HelpCanvas/HelpWindowPanel/GoalHelpWindow/HelpPanel/OKButton"
step 1; screen race-2p
run "$work/b" "${@}"
# A fresh player's garage opens with the gift window; once it is taken, every later visit shows the garage alone.
screen garage; say "click CongratulationCanvas/Window/GetMyPrizeButton"; step 0.5; run "$work/c" --scene GarageScene "${@}"
screen garage-later; run "$work/c" --scene GarageScene "${@}"
screen lesson-book; run "$work/d" --scene TextbookPreview "${@}"

printf '%-16s %10s %10s %9s %12s %12s %7s\n' screen "mean ms" "p95 ms" overdraw "replay mean" "replay p95" "ratio"
for name in first-menu main-menu opponent-choice race-1p pause result race-2p garage garage-later lesson-book; do
  line="$(grep "^frame-stats $name:" "$work/stats" || true)"
  if [ -z "$line" ] || [ ! -f "$work/$name.txt" ]; then printf '%-16s %10s\n' "$name" "(not reached)"; continue; fi
  mean="$(sed -E 's/.*total mean ([0-9.]+) ms.*/\1/' <<<"$line")"
  p95="$(sed -E 's/.*total mean [0-9.]+ ms p95 ([0-9.]+) ms.*/\1/' <<<"$line")"
  over="$(sed -E 's/.*overdraw ([0-9.]+).*/\1/' <<<"$line")"
  rep="$("${xvfb[@]}" dotnet bench/BareReplay/bin/Release/net10.0/BareReplay.dll "$work/$name.txt" "$per" 2>/dev/null | grep '^replay' || echo "replay: mean 0 ms p95 0 ms")"
  rmean="$(sed -E 's/.*mean ([0-9.]+) ms.*/\1/' <<<"$rep")"; rp95="$(sed -E 's/.*p95 ([0-9.]+) ms.*/\1/' <<<"$rep")"
  ratio="$(awk -v a="$mean" -v b="$rmean" 'BEGIN { if (b > 0) printf "%.2f", a / b; else print "-" }')"
  printf '%-16s %10s %10s %9s %12s %12s %7s\n' "$name" "$mean" "$p95" "$over" "$rmean" "$rp95" "$ratio"
done
