#!/usr/bin/env bash
# What the "item outlines" setting costs a rendered race: a two-player Beach race (walls, oil, confusion,
# bombs on a grey road) in a window, outlines off and on in turn, ROUNDS times each, same seed. Prints each
# run's frame timings and overdraw; the machine is shared, so compare the medians of several rounds.
#   bench/item-outlines.sh [ROUNDS] [SECONDS] [WxH]      (needs sqlite3 and python3)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-3}"; seconds="${2:-20}"; size="${3:-1280x720}"
dotnet build -c Release src/Vrumble -v q -nologo >/dev/null
game=(dotnet src/Vrumble/bin/Release/net10.0/Vrumble.dll)
xvfb=(); if [ -z "${DISPLAY:-}" ]; then xvfb=(xvfb-run -a -s "-screen 0 1920x1080x24"); fi
work="$(mktemp -d)"; trap 'rm -rf "$work"' EXIT
export LP_NUM_THREADS="${LP_NUM_THREADS:-2}"

# One first run makes the data folder; the Beach two-player track is then bought and selected.
"${game[@]}" --headless --data-dir "$work/base" --seconds 3 >/dev/null 2>&1
sqlite3 "$work/base/Vrumble.db3" "UPDATE Tracks SET Cost = 0 WHERE TrackType = 'Multi' AND TrackNumber = 4;"
end=$(awk -v s="$seconds" 'BEGIN { print 7 + s }')
for r in $(seq "$rounds"); do
  for mode in 0 1; do
    d="$work/run-$r-$mode"; cp -r "$work/base" "$d"
    python3 - "$d/prefs.json" "$mode" <<'PY'
import json, sys
p, mode = sys.argv[1], int(sys.argv[2])
d = json.load(open(p))
d["int"].update({"MultiplayerActiveTrack": 3, "itemOutlines": mode})
for k in ["helpOil", "helpBonus", "helpShild", "helpConfusion", "helpBomb", "helpIce", "helpMagnet", "helpGoal"]:
    d["int"][k] = 1
json.dump(d, open(p, "w"))
PY
    printf 'at 2 click FirstMenu/MultiButton\nat 2.5 click FirstMenu/PlayButton\nat 4 click MenuCanvas/PlayButton\nat 7 measure race\nat %s measure after\nat %s quit\n' "$end" "$end" > "$d/script.txt"
    line="$("${xvfb[@]}" "${game[@]}" --data-dir "$d" --seed 7 --window "$size" --frame-stats --script "$d/script.txt" 2>/dev/null | grep '^frame-stats race' || echo "(no race measured)")"
    echo "outlines $([ "$mode" = 1 ] && echo on || echo off) round $r: ${line#frame-stats race: }"
  done
done
