#!/usr/bin/env bash
# Runs every test of the solution. Prepares what the tests need first (MariaDB), then runs the
# test projects and ends with one line: "Tests: N passed, N failed[, N skipped]".
set -uo pipefail
cd "$(dirname "$0")/.."

eval "$(scripts/prepare-test-env.sh)" || { echo "test environment could not be prepared"; echo "Tests: 0 passed, 1 failed"; exit 1; }
export CORVAINE_REQUIRE_MYSQL=1

results=$(mktemp -d)
dotnet build Corvaine.slnx -c Release -nologo -v:minimal || { echo "Tests: 0 passed, 1 failed"; exit 1; }
# One project at a time: the MariaDB restart tests must not cut the connections of another suite.
status=0
for project in tests/*/*.csproj; do
  name=$(basename "$project" .csproj)
  dotnet test "$project" -c Release --no-build -nologo \
    --logger "trx;LogFileName=$name.trx" --results-directory "$results" "$@" || status=1
done

python3 - "$results" <<'PY'
import glob, sys, xml.etree.ElementTree as ET
passed = failed = skipped = 0
for f in glob.glob(sys.argv[1] + "/*.trx"):
    c = ET.parse(f).getroot().find(".//{*}ResultSummary/{*}Counters")
    if c is None:
        continue
    passed += int(c.get("passed", 0))
    failed += int(c.get("failed", 0)) + int(c.get("error", 0)) + int(c.get("timeout", 0)) + int(c.get("aborted", 0))
    skipped += int(c.get("notExecuted", 0))
print(f"Tests: {passed} passed, {failed} failed, {skipped} skipped")
PY
exit $status
