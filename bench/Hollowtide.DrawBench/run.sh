#!/usr/bin/env bash
# Runs the draw bench in a window (under xvfb-run when there is no display), with the C heap's
# allocations counted when a C compiler is at hand. Arguments go to the bench (--characters, --frames).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
dotnet build "$here" -c Release -nologo -clp:ErrorsOnly >/dev/null
dll="$here/bin/Release/net10.0/Hollowtide.DrawBench.dll"
preload=""
if command -v cc >/dev/null 2>&1; then
  lib="$(mktemp -d)/libmalloc_count.so"
  cc -shared -fPIC -O2 -o "$lib" "$here/malloc_count.c"
  preload="$lib"
fi
run=(dotnet "$dll" "$@")
if [ -z "${DISPLAY:-}" ]; then
  run=(xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}")
fi
LD_PRELOAD="$preload" "${run[@]}"
