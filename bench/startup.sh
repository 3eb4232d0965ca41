#!/usr/bin/env bash
# Times the windowed start: launches the game ROUNDS times (under xvfb-run when there is no display),
# each drawing one frame into a fresh data folder, and prints each run's "First frame drawn N ms after
# the process started" from the log with the median and range.
#
#   bench/startup.sh [ROUNDS] [-- GAME COMMAND ...]
#
# Without a command it times the README's play command's build (`dotnet run -c Release` of
# src/Hollowtide, built once here). Give another to time that instead, such as a published build:
#   dotnet publish src/Hollowtide -c Release -o OUT && bench/startup.sh 7 -- OUT/Hollowtide
# Two commands separated by `--vs` are run in turn, A B A B …, and both are reported.
# Each run gets a fresh data folder (a first start), unless STARTUP_KEEP_DATA=1 keeps one per command
# (a returning player's start: caches warm).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/.." && pwd)"
rounds=7
if [ $# -gt 0 ] && [ "$1" != "--" ]; then
  rounds="$1"
  shift
fi
[ $# -gt 0 ] && [ "$1" = "--" ] && shift

a=()
b=()
while [ $# -gt 0 ] && [ "$1" != "--vs" ]; do a+=("$1"); shift; done
if [ $# -gt 0 ]; then
  shift
  b=("$@")
fi
if [ ${#a[@]} -eq 0 ]; then
  dotnet build "$repo/src/Hollowtide" -c Release -nologo -clp:ErrorsOnly >/dev/null
  a=(dotnet run -c Release --no-build --project "$repo/src/Hollowtide" --)
fi

scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT
xvfb=()
if [ -z "${DISPLAY:-}" ]; then
  xvfb=(xvfb-run -a -s "-screen 0 1280x720x24")
fi

# One start of command $1 (a or b), round $2; prints the log's figure in milliseconds.
start_once() {
  local name="$1" round="$2" data
  local -n cmd="$name"
  if [ "${STARTUP_KEEP_DATA:-0}" = 1 ]; then
    data="$scratch/$name"
  else
    data="$scratch/$name-$round"
  fi
  (cd "$repo" && "${xvfb[@]}" "${cmd[@]}" --screenshot "$scratch/shot.png" --frames 0 --data-dir "$data" >/dev/null 2>&1) || true
  local figure
  figure="$(sed -n 's/.*First frame drawn \([0-9]*\) ms after the process started.*/\1/p' "$data/hollowtide.log" | tail -1)"
  if [ "${STARTUP_KEEP_DATA:-0}" != 1 ]; then
    rm -rf "$data"
  fi
  echo "${figure:-missing}"
}

summary() {
  local label="$1"
  shift
  sort -n <<<"$(printf '%s\n' "$@" | grep -v missing)" | awk -v label="$label" -v all="$*" '
    { v[NR] = $1 }
    END {
      if (NR == 0) { printf "%s: no figure in the log (runs: %s)\n", label, all; exit }
      m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
      printf "%s: median %d ms (%d–%d) over %d runs: %s\n", label, m, v[1], v[NR], NR, all
    }'
}

# A warm-up start of each, not counted: the disk cache and any first-start files settle.
start_once a 0 >/dev/null
[ ${#b[@]} -gt 0 ] && start_once b 0 >/dev/null
ra=()
rb=()
for round in $(seq 1 "$rounds"); do
  ra+=("$(start_once a "$round")")
  [ ${#b[@]} -gt 0 ] && rb+=("$(start_once b "$round")")
done
summary "A ${a[*]}" "${ra[@]}"
[ ${#b[@]} -gt 0 ] && summary "B ${b[*]}" "${rb[@]}"
exit 0
