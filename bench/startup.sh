#!/usr/bin/env bash
# Launch to the first menu frame: the game started with --mark-shown FirstMenu/PlayButton (one line on standard
# output right after presenting the first frame that shows the menu) and a script that quits then, against a bare
# raylib window that loads the same frame's pictures and font, draws it once (saying so the same way) and quits.
# Both lines' arrival is stamped here; the whole process (shut-down included) is timed beside it. Runs alternate;
# prints each side's min and median of both and the ratios of the medians. The game is the shipped build (dotnet
# publish, compiled ahead of time); GAME=PATH/Vrumble.dll times another, e.g.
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
export LC_ALL=C
us() { local t=\$EPOCHREALTIME; echo \$(( 10#\${t/./} )); }
# Prints "first-frame whole-process" in ms for one launch; first is -1 when the marker never came.
timed() {
  local a=\$(us) first=-1 line
  while IFS= read -r line; do
    if [ "\$first" = -1 ] && [[ \$line == shown* ]]; then first=\$(( (\$(us) - a) / 1000 )); fi
  done < <("\$@" 2>/dev/null)
  echo "\$first \$(( (\$(us) - a) / 1000 ))"
}
for i in \$(seq $runs); do
  echo "\$(timed ${game[*]} --data-dir "$work/data" --script "$work/quit.txt" --mark-shown FirstMenu/PlayButton $*) \$(timed dotnet bench/BareReplay/bin/Release/net10.0/BareReplay.dll "$work/first.txt" 0)"
done
LOOP
"${xvfb[@]}" bash "$work/loop.sh" > "$work/times"
if awk '$1 < 0 || $3 < 0 { bad = 1 } END { exit !bad }' "$work/times"; then
  echo "startup: a run never said it had shown its first frame:" >&2; cat "$work/times" >&2; exit 1
fi
stat() { sort -n | awk '{ v[NR] = $1 } END { printf "%d %d\n", v[1], v[int((NR + 1) / 2)] }'; }
read -r gfmin gfmed < <(cut -d' ' -f1 "$work/times" | stat)
read -r gwmin gwmed < <(cut -d' ' -f2 "$work/times" | stat)
read -r rfmin rfmed < <(cut -d' ' -f3 "$work/times" | stat)
read -r rwmin rwmed < <(cut -d' ' -f4 "$work/times" | stat)
awk -v gfmin="$gfmin" -v gfmed="$gfmed" -v rfmin="$rfmin" -v rfmed="$rfmed" \
    -v gwmin="$gwmin" -v gwmed="$gwmed" -v rwmin="$rwmin" -v rwmed="$rwmed" -v n="$(wc -l < "$work/times")" 'BEGIN {
  printf "startup, launch to first menu frame: game min %d ms median %d ms; bare window min %d ms median %d ms; ratio of medians %.2f (%d runs)\n", gfmin, gfmed, rfmin, rfmed, gfmed / rfmed, n
  printf "startup, whole process:              game min %d ms median %d ms; bare window min %d ms median %d ms; ratio of medians %.2f\n", gwmin, gwmed, rwmin, rwmed, gwmed / rwmed }'
