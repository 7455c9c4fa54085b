#!/usr/bin/env bash
# The balancing report of the shipped content: every single track played by the scripted new and good
# players against its bot, as a table (balance.csv) and a chart (balance.png), and every bonus run beside
# what winning the track before it paid (bonus.csv).
#   tools/BotBalance/make-report.sh [DIR] [RACES]     (default: tools/BotBalance/report, 20 races a track and player)
set -euo pipefail
cd "$(dirname "$0")/../.."
dir="${1:-tools/BotBalance/report}"; races="${2:-20}"
dotnet build Vrumble.sln -v q -nologo >/dev/null
dotnet run -c Release --project tools/BotBalance -- --report "$dir" --races "$races" --seed 1 | tee "$dir.log"
mv "$dir.log" "$dir/balance.txt"
dotnet run --project tools/ArtTool -- --balance-chart "$dir/balance.csv" "$dir/balance.png"
