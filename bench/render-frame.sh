#!/usr/bin/env bash
# A rendered frame in a real window: the game's own work (logic and the draw list) against presenting it
# (raylib and Mesa rasterising). Runs one scene unthrottled for a while and prints the timings.
#   bench/render-frame.sh [SCENE] [SECONDS] [WxH] [extra game flags...]
set -euo pipefail
cd "$(dirname "$0")/.."
scene="${1:-MainMenuScene}"; seconds="${2:-20}"; size="${3:-1280x720}"
shift $(( $# > 3 ? 3 : $# )) || true
dotnet build -c Release src/Vrumble -v q -nologo >/dev/null
data="$(mktemp -d)"; script="$data/quit.txt"
echo "at $seconds quit" > "$script"
run=(dotnet src/Vrumble/bin/Release/net10.0/Vrumble.dll --data-dir "$data" --window "$size" --frame-stats --scene "$scene" --script "$script" "$@")
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}"); fi
"${run[@]}" 2>/dev/null | grep '^frame-stats'
rm -rf "$data"
