#!/usr/bin/env bash
# Launch to the first menu frame, as whole processes: the game started with a script that quits as soon as the first
# menu has been drawn, against a bare raylib window that loads the same frame's pictures and font, draws it once and
# quits. Runs alternate; prints each side's min and median wall time and the ratio of the medians. The game is the
# shipped build (dotnet publish, compiled ahead of time); GAME=PATH/Vrumble.dll times another, e.g.
# GAME=src/Vrumble/bin/Release/net10.0/Vrumble.dll for the plain build.
#   bench/startup.sh [RUNS] [extra game flags...]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-10}"
shift $(( $# > 1 ? 1 : $# )) || true
work="$(mktemp -d)"; trap 'rm -rf "$work"' EXIT
if [ -z "${GAME:-}" ]; then
  dotnet publish -c Release src/Vrumble -o "$work/game" -v q -nologo >/dev/null
  GAME="$work/game/Vrumble.dll"
fi
dotnet build -c Release bench/BareReplay -v q -nologo >/dev/null
xvfb=(); if [ -z "${DISPLAY:-}" ]; then xvfb=(xvfb-run -a -s "-screen 0 1920x1080x24"); fi
# --seconds: a first menu that never comes up ends the run instead of hanging the bench.
game=(dotnet "$GAME" --window 1280x720 --seconds 30)
printf 'at 0 waitfor FirstMenu/PlayButton\nat 0 drawlist %s/first.txt\nat 0 quit\n' "$work" > "$work/record.txt"
printf 'at 0 waitfor FirstMenu/PlayButton\nat 0 quit\n' > "$work/quit.txt"
# The first run writes the database copy and settings; later runs start warm, as a player's second launch does.
"${xvfb[@]}" "${game[@]}" --data-dir "$work/data" --script "$work/record.txt" "$@" >/dev/null 2>&1
# Inside one X server for both, so its start is not counted.
cat > "$work/loop.sh" <<LOOP
set -e
ms() { echo \$(( \$(date +%s%N) / 1000000 )); }
for i in \$(seq $runs); do
  a=\$(ms); ${game[*]} --data-dir "$work/data" --script "$work/quit.txt" $* >/dev/null 2>&1; b=\$(ms)
  dotnet bench/BareReplay/bin/Release/net10.0/BareReplay.dll "$work/first.txt" 0 >/dev/null 2>&1; c=\$(ms)
  echo "\$((b - a)) \$((c - b))"
done
LOOP
"${xvfb[@]}" bash "$work/loop.sh" > "$work/times"
stat() { sort -n | awk '{ v[NR] = $1 } END { printf "%d %d\n", v[1], v[int((NR + 1) / 2)] }'; }
read -r gmin gmed < <(cut -d' ' -f1 "$work/times" | stat)
read -r rmin rmed < <(cut -d' ' -f2 "$work/times" | stat)
awk -v gmin="$gmin" -v gmed="$gmed" -v rmin="$rmin" -v rmed="$rmed" -v n="$(wc -l < "$work/times")" 'BEGIN {
  printf "startup: game min %d ms median %d ms; bare window min %d ms median %d ms; ratio of medians %.2f (%d runs)\n", gmin, gmed, rmin, rmed, gmed / rmed, n }'
