#!/bin/sh
# Draw calls, sprites and bytes per frame of the level screen during a cascade (level 1 ended with W), and of
# level 1 left alone, in the real window under xvfb: `bench/window-measure.sh [runs]` after
# `dotnet build -c Release src/Gemfall.Desktop`. Prints the host's --measure lines of each run. The environment
# goes through to the game: `MALLOC_TRIM_THRESHOLD_=134217728 bench/window-measure.sh 4` against a plain run, in
# turns, compares the C allocator's trim threshold (measured: no difference worth keeping, see the --measure CPU lines).
set -e
runs=${1:-3}
dll=src/Gemfall.Desktop/bin/Release/net10.0/Gemfall.dll
for i in $(seq "$runs"); do
  for what in cascade idle; do
    data=$(mktemp -d)
    if [ "$what" = cascade ]; then extra="--script docs/screens/scripts/cascade.txt"; else extra="--frames 1320"; fi
    echo "== $what, run $i"
    xvfb-run -a -s '-screen 0 1280x1024x24' dotnet "$dll" --level 1 --seed 1 --data-dir "$data" $extra --measure 2>&1 \
      | grep 'measure:' | sed 's/^.*measure: /  /'
    rm -rf "$data"
  done
done
