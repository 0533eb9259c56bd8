#!/usr/bin/env bash
# Start-up time to the first playable scene (the hub, or the first room of a new run), measured from process
# launch: the game logs "Start-up done, <scene> shown at
# frame F, T ms after launch" once that scene shows and the preloader is gone. Runs the built app RUNS times headless
# and RUNS times in a window (under xvfb-run when there is no display), each with a fresh data folder (a first
# start), and prints every time and the medians.
#   bench/startup.sh [RUNS] [path/to/Roomfall.dll]     (default: 10 runs of app/bin/Release/net10.0/Roomfall.dll)
# Build first: dotnet build -c Release app
set -eu
runs=${1:-10}
root=$(cd "$(dirname "$0")/.." && pwd)
dll=${2:-$root/app/bin/Release/net10.0/Roomfall.dll}
[[ -f $dll ]] || { echo "no $dll: build it with 'dotnet build -c Release app'" >&2; exit 1; }
window=(); [[ -n ${DISPLAY:-} ]] || window=(xvfb-run -a -s "-screen 0 1920x1080x24")

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print "none"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

one() { # mode -> ms or nothing
  local data; data=$(mktemp -d)
  local args=(--frames 240 --seed 1 --data-dir "$data")
  if [[ $1 == headless ]]; then dotnet "$dll" --headless "${args[@]}" >/dev/null 2>&1 || true
  else "${window[@]}" dotnet "$dll" "${args[@]}" >/dev/null 2>&1 || true; fi
  grep -ho 'Start-up done, .* \([0-9]*\) ms after launch' "$data"/log*.txt 2>/dev/null | sed 's/.* \([0-9]*\) ms after launch/\1/' | head -1
  rm -rf "$data"
}

for mode in headless window; do
  times=()
  for ((i = 0; i < runs; i++)); do t=$(one $mode); [[ -n $t ]] && times+=("$t"); done
  printf '%-8s median %s ms over %d runs: %s\n' "$mode" "$(printf '%s\n' "${times[@]}" | median)" "${#times[@]}" "${times[*]}"
done
