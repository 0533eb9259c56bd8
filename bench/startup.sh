#!/usr/bin/env bash
# Start-up time to the first playable scene (the hub, or the first room of a new run), measured from process
# launch: the game logs "Start-up done, <scene> shown at
# frame F, T ms after launch" once that scene shows and the preloader is gone. Runs the built app RUNS times headless
# and RUNS times in a window (under xvfb-run when there is no display), each with a fresh data folder (a first
# start), and prints every time and the medians, with the load average before and after.
#   bench/startup.sh [RUNS] [path/to/Roomfall.dll ...]     (default: 10 runs of app/bin/Release/net10.0/Roomfall.dll)
# Given several builds, it takes their runs in turn (one of each, then again), so that a machine whose load
# changes meanwhile weighs on each build alike.
# HEADLESS_ONLY=1 skips the window runs.
# Build first: dotnet build -c Release app
set -eu
runs=${1:-10}
root=$(cd "$(dirname "$0")/.." && pwd)
dlls=("${@:2}")
[[ ${#dlls[@]} -gt 0 ]] || dlls=("$root/app/bin/Release/net10.0/Roomfall.dll")
for dll in "${dlls[@]}"; do [[ -f $dll ]] || { echo "no $dll: build it with 'dotnet build -c Release app'" >&2; exit 1; }; done
window=(); [[ -n ${DISPLAY:-} ]] || window=(xvfb-run -a -s "-screen 0 1920x1080x24")

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print "none"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

one() { # mode dll -> ms or nothing
  local data; data=$(mktemp -d)
  local args=(--frames 240 --seed 1 --data-dir "$data")
  if [[ $1 == headless ]]; then dotnet "$2" --headless "${args[@]}" >/dev/null 2>&1 || true
  else "${window[@]}" dotnet "$2" "${args[@]}" >/dev/null 2>&1 || true; fi
  grep -ho 'Start-up done, .* \([0-9]*\) ms after launch' "$data"/log*.txt 2>/dev/null | sed 's/.* \([0-9]*\) ms after launch/\1/' | head -1
  rm -rf "$data"
}

# The machine's load weighs on every figure: it is printed with them.
load() { cut -d' ' -f1-3 /proc/loadavg 2>/dev/null || echo unknown; }
echo "load average before: $(load)"
[[ -n ${HEADLESS_ONLY:-} ]] && modes=(headless) || modes=(headless window)
for mode in "${modes[@]}"; do
  declare -A times=()
  for ((i = 0; i < runs; i++)); do
    for dll in "${dlls[@]}"; do t=$(one $mode "$dll"); [[ -n $t ]] && times[$dll]="${times[$dll]:-} $t"; done
  done
  for dll in "${dlls[@]}"; do
    list=(${times[$dll]:-})
    label=$mode; [[ ${#dlls[@]} -gt 1 ]] && label="$mode $dll"
    printf '%-8s median %s ms over %d runs: %s\n' "$label" "$(printf '%s\n' "${list[@]}" | median)" "${#list[@]}" "${list[*]}"
  done
  unset times
done
echo "load average after: $(load)"
