#!/usr/bin/env bash
# Start-up to the first frame, side by side: the published build (out/linux-x64, made by build/publish.sh)
# and the Release build under `dotnet` (framework-dependent, what `dotnet run -c Release` starts), taking
# turns so both see the same machine. Each run is `--measure --frames 30`, which logs the time from the
# process's start to its first frame on screen; the medians are printed last.
#
#   bench/startup/measure.sh [RUNS]      (default 7; needs a display or xvfb-run)
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
runs="${1:-7}"
published="$root/out/linux-x64/Gemfall"
[ -x "$published" ] || { echo "No published build: run build/publish.sh linux-x64 first." >&2; exit 1; }
dotnet build "$root/src/Gemfall.Desktop" -c Release -nologo -v quiet >/dev/null
framework="$root/src/Gemfall.Desktop/bin/Release/net10.0/Gemfall.dll"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

wrap=()
[ -n "${DISPLAY:-}" ] || wrap=(xvfb-run -a -s "-screen 0 1280x1024x24")

first_frame() {
  "${wrap[@]}" "$@" --measure --frames 30 --data-dir "$data" 2>&1 |
    sed -n 's/.*measure: first frame shown \([0-9]*\) ms after the process started.*/\1/p'
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

pub=(); fw=()
for i in $(seq "$runs"); do
  pub+=("$(first_frame "$published")")
  fw+=("$(first_frame dotnet "$framework")")
done
echo "published build:        ${pub[*]} ms; median $(printf '%s\n' "${pub[@]}" | median) ms"
echo "Release under dotnet:   ${fw[*]} ms; median $(printf '%s\n' "${fw[@]}" | median) ms"
