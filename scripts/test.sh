#!/usr/bin/env bash
# Runs every test of the solution. Prepares what the tests need first (MariaDB, the window tools), then runs the
# test projects and ends with one line: "Tests: N passed, N failed[, N skipped]".
set -uo pipefail
cd "$(dirname "$0")/.."

eval "$(scripts/prepare-test-env.sh)" || { echo "test environment could not be prepared"; echo "Tests: 0 passed, 1 failed"; exit 1; }
export CORVAINE_REQUIRE_MYSQL=1
# The window tests start the game on a virtual display of their own; the script installed their tools, so they must run.
export CORVAINE_REQUIRE_WINDOW=1

results=$(mktemp -d)
dotnet build Corvaine.slnx -c Release -nologo -v:minimal || { echo "Tests: 0 passed, 1 failed"; exit 1; }
# One project at a time: the MariaDB restart tests must not cut the connections of another suite.
status=0
for project in tests/*.Tests/*.csproj; do
  name=$(basename "$project" .csproj)
  dotnet test "$project" -c Release --no-build -nologo \
    --logger "trx;LogFileName=$name.trx" --results-directory "$results" "$@" || status=1
done

# The benchmarks run once, briefly, so that they never rot; each run counts as one test.
bench_dll=bench/Corvaine.Benchmarks/bin/Release/net10.0/Corvaine.Benchmarks.dll
bench_passed=0
bench_failed=0
run_bench() {
  local name=$1; shift
  local out="$results/bench-$name.log"
  if dotnet "$bench_dll" "$@" >"$out" 2>&1 && ! grep -q -i -E "exception|// ! " "$out"; then
    bench_passed=$((bench_passed + 1)); echo "benchmark $name: ok"
  else
    bench_failed=$((bench_failed + 1)); status=1; echo "benchmark $name: FAILED"; tail -20 "$out"
  fi
}
if [ -z "${CORVAINE_SKIP_BENCH:-}" ]; then
  run_bench suites --filter '*' --job Dry --inProcess --artifacts "$results/bdn"
  run_bench my-rank --filter '*RankingBenchmarks.GetMyRank*' --job Dry --inProcess --artifacts "$results/bdn-my-rank"
  run_bench guild-money-change --filter '*GuildMoneyChange*' --job Dry --inProcess --artifacts "$results/bdn-guild-money"
  run_bench transport-load transport-load --seconds 0.3 --clients 1,10
  run_bench transport-idle transport-idle 200
  run_bench server-load server-load --seconds 0.5 --clients 4 --providers null,sqlite,mysql
  run_bench server-metrics server-metrics --seconds 0.5 --clients 4 --rounds 1
  run_bench server-write-load server-write-load --seconds 0.3 --clients 1,4 --providers sqlite,mysql
  run_bench writer-connections writer-connections --seconds 0.3 --rows 256 --connections 1,2
  run_bench server-mix-load server-mix-load --seconds 0.3 --clients 1,4 --providers sqlite,mysql
  run_bench server-mix-load-apart server-mix-load --seconds 0.3 --clients 4 --providers sqlite --rate 200 --apart yes
  run_bench server-idle server-idle 50
  run_bench server-login-burst server-login-burst --logins 10 --players 2 --iterations 1000
  run_bench server-login-burst-apart server-login-burst --logins 10 --players 2 --iterations 1000 --apart yes
  run_bench headless-load headless-load --bots 4 --rounds 1
  run_bench window window --seconds 1 --idle-seconds 1
  run_bench server-attack server-attack --seconds 0.5 --iterations 1000
  run_bench server-attacks server-attacks --seconds 0.3 --stalled 50 --flooders 2 --window 4 --readers 2
  run_bench server-connections server-connections --attempts 200 --per-process 100 --hold 1
fi

# Every fuzz target runs for 60 s (all at once where cores allow); each target counts as one test.
# CORVAINE_SKIP_FUZZ=1 leaves them out of a quick local run; CI runs them.
if [ -z "${CORVAINE_SKIP_FUZZ:-}" ]; then
  CORVAINE_FUZZ_DIR="$results/fuzz" bash scripts/fuzz.sh 60 >"$results/fuzz.log" 2>&1
  fuzz_status=$?
  grep -E "^fuzz " "$results/fuzz.log" | grep -v ": ok " | head -40
  fuzz_ok=$(grep -c -E "^fuzz [^ ]+: ok " "$results/fuzz.log")
  fuzz_bad=$(grep -c -E "^fuzz [^ ]+: FAILED" "$results/fuzz.log")
  echo "fuzzing: $fuzz_ok targets ok, $fuzz_bad failed"
  if [ "$fuzz_status" -ne 0 ] && [ "$fuzz_bad" -eq 0 ]; then
    tail -20 "$results/fuzz.log"; fuzz_bad=1
  fi
  [ "$fuzz_bad" -eq 0 ] || status=1
  bench_passed=$((bench_passed + fuzz_ok))
  bench_failed=$((bench_failed + fuzz_bad))
fi

python3 - "$results" "$bench_passed" "$bench_failed" <<'PY'
import glob, sys, xml.etree.ElementTree as ET
passed, failed, skipped = int(sys.argv[2]), int(sys.argv[3]), 0
for f in glob.glob(sys.argv[1] + "/*.trx"):
    c = ET.parse(f).getroot().find(".//{*}ResultSummary/{*}Counters")
    if c is None:
        continue
    passed += int(c.get("passed", 0))
    failed += int(c.get("failed", 0)) + int(c.get("error", 0)) + int(c.get("timeout", 0)) + int(c.get("aborted", 0))
    # Skipped tests are counted in "total" but not "executed".
    skipped += int(c.get("total", 0)) - int(c.get("executed", 0))
print(f"Tests: {passed} passed, {failed} failed, {skipped} skipped")
PY
exit $status
