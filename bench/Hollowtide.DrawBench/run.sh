#!/usr/bin/env bash
# Runs the draw bench in a window (under xvfb-run when there is no display), with the C heap's
# allocations counted when a C compiler is at hand. Arguments go to the bench (--characters, --frames),
# except --runs N: that many runs, each a fresh process, with every run's ratio listed at the end.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
runs=1
args=()
while [ $# -gt 0 ]; do
  if [ "$1" = "--runs" ] && [ $# -gt 1 ]; then
    runs="$2"
    shift 2
  else
    args+=("$1")
    shift
  fi
done
dotnet build "$here" -c Release -nologo -clp:ErrorsOnly >/dev/null
dll="$here/bin/Release/net10.0/Hollowtide.DrawBench.dll"
preload=""
if command -v cc >/dev/null 2>&1; then
  lib="$(mktemp -d)/libmalloc_count.so"
  cc -shared -fPIC -O2 -o "$lib" "$here/malloc_count.c"
  preload="$lib"
fi
run=(dotnet "$dll" "${args[@]+"${args[@]}"}")
if [ -z "${DISPLAY:-}" ]; then
  run=(xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}")
fi
ratios=()
for i in $(seq "$runs"); do
  [ "$runs" -gt 1 ] && echo "run $i of $runs"
  out="$(LD_PRELOAD="$preload" "${run[@]}")"
  echo "$out"
  ratios+=("$(echo "$out" | sed -n 's/^ratio ours\/bare: whole frame \([0-9.]*\) (median).*/\1/p')")
done
if [ "$runs" -gt 1 ]; then
  echo "whole-frame ratio of each run: ${ratios[*]}"
fi
