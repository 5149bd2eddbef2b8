#!/usr/bin/env bash
# Start-up time of the real program: from launch to the boot screen and to the main scene,
# read from the time stamps of its own log. Needs a display (run under xvfb-run -a).
#   bash bench/startup.sh [runs] [program]
# With a program (the vorda-ar launcher of an unpacked release, say) that is timed instead of
# the development build.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
if [ -n "${2:-}" ]; then
  program=("$(readlink -f "$2")")
else
  dotnet build -c Release src/Vorda.App >/dev/null
  program=(dotnet src/Vorda.App/bin/Release/net10.0/vorda-ar.dll)
fi
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
for _ in $(seq "$runs"); do
  rm -rf "$data"/*
  start=$(date +%s.%N)
  "${program[@]}" --data-dir "$data" --quit-after 2.5 >/dev/null 2>&1
  awk -v start="$start" '
    /Scene .0\.Boot. is active|Scene .1\.Gameplay. is active/ {
      split($2, t, ":"); cmd = "date -d \"" $1 " " t[1] ":" t[2] "\" +%s"; cmd | getline minute; close(cmd)
      printf "%s %.3f s", ($0 ~ /Boot/ ? "boot screen" : "  main scene"), minute + t[3] - start
    }
    END { print "" }' "$data/logs/vorda-ar.log"
done
