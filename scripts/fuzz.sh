#!/usr/bin/env bash
# Fuzzes the envelope decoder, the frame reader and every payload reader with afl-fuzz, each target for a
# bounded time, as many at once as there are cores to spare. Fails when any target saved a crash or a hang
# (an allocation above the budget is a crash), or did not run at all.
#
#   scripts/fuzz.sh [SECONDS] [TARGET...]     SECONDS per target (default 60); all targets unless named
#
# Environment: CORVAINE_FUZZ_DIR keeps the work (instrumented build, seeds, findings) in a folder of your choice
# instead of a temporary one; CORVAINE_FUZZ_JOBS sets how many targets run at once.
# Ends with one line per target ("fuzz TARGET: ok ..." or "fuzz TARGET: FAILED ...").
set -uo pipefail
cd "$(dirname "$0")/.."

seconds=${1:-60}
shift || true
work=${CORVAINE_FUZZ_DIR:-$(mktemp -d)}
mkdir -p "$work"

if ! command -v afl-fuzz >/dev/null; then
  echo "installing afl++"
  if [ "$(id -u)" = 0 ]; then apt-get install -y -qq afl++ >/dev/null || { apt-get update -qq && apt-get install -y -qq afl++ >/dev/null; }
  else sudo apt-get install -y -qq afl++ >/dev/null; fi
fi
command -v afl-fuzz >/dev/null || { echo "fuzz: afl-fuzz is not available"; exit 1; }
dotnet tool restore >/dev/null || { echo "fuzz: the sharpfuzz tool could not be restored"; exit 1; }
dotnet build fuzz/Corvaine.Fuzz -c Release -nologo -v:q >"$work/build.log" 2>&1 || { tail -20 "$work/build.log"; echo "fuzz: build failed"; exit 1; }

# The instrumented copy: our code and the JSON tokenizer it reads with report their branches to afl-fuzz.
rm -rf "$work/bin" && cp -r fuzz/Corvaine.Fuzz/bin/Release/net10.0 "$work/bin"
for assembly in Corvaine.Game.dll Newtonsoft.Json.dll; do
  dotnet tool run sharpfuzz "$work/bin/$assembly" >"$work/instrument.log" 2>&1 || { cat "$work/instrument.log"; echo "fuzz: instrumenting $assembly failed"; exit 1; }
done
# Seeds, the target list and replays use the plain build: instrumented code runs only under afl-fuzz.
plain=fuzz/Corvaine.Fuzz/bin/Release/net10.0/Corvaine.Fuzz.dll
rm -rf "$work/seeds" && dotnet "$plain" seeds "$work/seeds" || { echo "fuzz: a seed fails its own target"; exit 1; }

if [ $# -gt 0 ]; then targets=("$@"); else mapfile -t targets < <(dotnet "$plain" list); fi
jobs=${CORVAINE_FUZZ_JOBS:-$(( $(nproc) > 1 ? $(nproc) - 1 : 1 ))}

export AFL_SKIP_BIN_CHECK=1 AFL_NO_AFFINITY=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_UI=1
run_target() {
  local target=$1
  rm -rf "$work/out/$target"
  mkdir -p "$work/out"
  # -t: an input that takes longer than 5 s is a hang; -G: nothing longer than one frame reaches a reader.
  timeout $(( seconds + 120 )) afl-fuzz -i "$work/seeds/$target" -o "$work/out/$target" -t 5000 -m none -G 16384 -V "$seconds" \
    -- dotnet "$harness_dll" "$target" >"$work/out/$target.log" 2>&1
}
export -f run_target
export work seconds harness_dll="$work/bin/Corvaine.Fuzz.dll"
printf '%s\n' "${targets[@]}" | xargs -P "$jobs" -I{} bash -c 'run_target "$1"' _ {}

# A target that did not start (afl-fuzz's calibration can time out on a machine busy with the other targets) gets
# one more run on its own before it counts as failed.
for target in "${targets[@]}"; do
  if ! grep -q '^execs_done *: *[1-9]' "$work/out/$target/default/fuzzer_stats" 2>/dev/null; then
    echo "fuzz $target: did not start, running it again"
    run_target "$target"
  fi
done

status=0
for target in "${targets[@]}"; do
  found="$work/out/$target/default"
  crashes=$(find "$found/crashes" -type f ! -name README.txt 2>/dev/null | wc -l)
  hangs=$(find "$found/hangs" -type f 2>/dev/null | wc -l)
  execs=$(sed -n 's/^execs_done *: *//p' "$found/fuzzer_stats" 2>/dev/null)
  if [ -z "$execs" ] || [ "$execs" = 0 ]; then
    status=1; echo "fuzz $target: FAILED (did not run)"; tail -15 "$work/out/$target.log"
  elif [ "$crashes" -gt 0 ] || [ "$hangs" -gt 0 ]; then
    status=1; echo "fuzz $target: FAILED ($crashes crashes, $hangs hangs in $found; replay with: dotnet $plain replay $target FILE)"
    for file in $(find "$found/crashes" "$found/hangs" -type f ! -name README.txt | head -3); do
      timeout 60 dotnet "$plain" replay "$target" "$file" | head -5
    done
  else
    echo "fuzz $target: ok ($execs execs, $(find "$found/queue" -type f | wc -l) in corpus)"
  fi
done
exit $status
