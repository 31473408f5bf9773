#!/usr/bin/env bash
# The simulator's probes, so anyone can rerun them (Release builds; run from the repository root):
#
#   bench/sim-probes.sh speed [LEVEL] [GAMES] [RUNS]   moves a second and KiB a move on one thread (median of RUNS)
#   bench/sim-probes.sh alloc [LEVEL] [GAMES]          where the bytes go: game set-up against play, and by type
#   bench/sim-probes.sh jobs [LEVEL] [GAMES] [RUNS]    moves a second with 1 and with 8 threads in one process, warm,
#                                                      side by side, and the ratio (the simulator's GC settings), with
#                                                      where the 8 lose; SIM_JOBS_THREADS=1 adds each thread's figures
#   bench/sim-probes.sh tool-jobs [LEVEL] [GAMES] [RUNS] the same through the simulator's own command (--jobs 1 and 8),
#                                                      which counts its JIT warm-up in
#   bench/sim-probes.sh results DIR                    the results that must not move (both bots, every level),
#                                                      without the moves-a-second field, written to DIR
#   bench/sim-probes.sh check DIR                      the same results again, compared with those kept in DIR
#
# The machine is shared and noisy: quote medians, compare figures taken in one run, and note `uptime`'s load.
# Runs of 100 games (level 5: about 2,200 moves) still carry the JIT tiering up; 1,000 games give the steady state.
set -euo pipefail
cd "$(dirname "$0")/.."

tools() { dotnet src/Gemfall.Tools/bin/Release/net10.0/gemfall-tools.dll "$@"; }
bench() { dotnet bench/Gemfall.Benchmarks/bin/Release/net10.0/Gemfall.Benchmarks.dll "$@"; }
build_tools() { dotnet build -c Release src/Gemfall.Tools -v q -nologo >/dev/null; }
build_bench() { dotnet build -c Release bench/Gemfall.Benchmarks -v q -nologo >/dev/null; }

# Both result sets the simulator must keep byte for byte, one JSON line per level, moves a second left out.
results() {
  mkdir -p "$1"
  tools sim --level all --games 20 --seed 1 --bot greedy --json --jobs 4 | sed -E 's/,"moves_per_second":[0-9.]+//' >"$1/greedy-seed1.json"
  tools sim --level all --games 20 --seed 7 --bot random --json --jobs 4 | sed -E 's/,"moves_per_second":[0-9.]+//' >"$1/random-seed7.json"
}

case "${1:-}" in
  speed)
    build_bench
    uptime
    bench sim "${2:-5}" "${3:-100}" 1 greedy "${4:-5}"
    ;;
  alloc)
    build_bench
    bench sim-alloc "${2:-5}" "${3:-100}" 1 greedy
    ;;
  jobs)
    build_bench
    uptime
    DOTNET_gcServer=1 DOTNET_gcConcurrent=0 DOTNET_GCDynamicAdaptationMode=0 bench sim-jobs "${2:-5}" "${3:-100}" 1 greedy "${4:-3}"
    uptime
    ;;
  tool-jobs)
    build_tools
    level="${2:-5}" games="${3:-800}" runs="${4:-3}"
    uptime
    one=() eight=()
    for ((r = 1; r <= runs; r++)); do
      # Alternated in one run, so both see the same load.
      a=$(tools sim --level "$level" --games "$games" --seed 1 --bot greedy --json --jobs 1 | sed -E 's/.*"moves_per_second":([0-9.]+).*/\1/')
      b=$(tools sim --level "$level" --games "$games" --seed 1 --bot greedy --json --jobs 8 | sed -E 's/.*"moves_per_second":([0-9.]+).*/\1/')
      echo "run $r: 1 job $a moves/s, 8 jobs $b moves/s"
      one+=("$a") eight+=("$b")
    done
    m1=$(printf '%s\n' "${one[@]}" | sort -n | sed -n "$(((runs + 1) / 2))p")
    m8=$(printf '%s\n' "${eight[@]}" | sort -n | sed -n "$(((runs + 1) / 2))p")
    echo "median: 1 job $m1 moves/s, 8 jobs $m8 moves/s, ratio $(echo "scale=2; $m8 / $m1" | bc)"
    ;;
  results)
    build_tools
    results "${2:?a folder for the results}"
    ;;
  check)
    build_tools
    kept="${2:?the folder the results were kept in}"
    now=$(mktemp -d)
    results "$now"
    if diff -u "$kept/greedy-seed1.json" "$now/greedy-seed1.json" && diff -u "$kept/random-seed7.json" "$now/random-seed7.json"; then
      echo "results identical ($(wc -l <"$now/greedy-seed1.json") + $(wc -l <"$now/random-seed7.json") levels)"
    else
      echo "results differ" >&2
      exit 1
    fi
    ;;
  *)
    sed -n '2,11p' "$0"
    exit 2
    ;;
esac
