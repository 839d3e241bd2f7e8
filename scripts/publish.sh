#!/usr/bin/env bash
# Makes the archives a player downloads: the game built self-contained (the .NET runtime inside, nothing to install)
# for each runtime, with the content and fonts beside the program, a corvaine.json naming the server and one launcher
# that opens the game window against it. The same archive runs the server (corvaine server; deploy/ holds the unit).
#
#   scripts/publish.sh [--server HOST[:PORT]] [--version VERSION] [--out FOLDER] [RUNTIME...]
#
# RUNTIME is linux-x64, win-x64 or osx-arm64 (all three when none is given). Archives: FOLDER/corvaine-VERSION-RUNTIME
# .tar.gz (.zip for Windows), FOLDER defaulting to dist/. The build works in a folder of its own, so that it never
# touches the bin/ and obj/ folders of a build or a test run beside it.
set -euo pipefail
cd "$(dirname "$0")/.."

server="127.0.0.1:50900"
version=""
out="dist"
runtimes=()
while [ $# -gt 0 ]; do
  case "$1" in
    --server) server=$2; shift 2 ;;
    --version) version=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    linux-x64|win-x64|osx-arm64) runtimes+=("$1"); shift ;;
    *) echo "publish: unknown argument $1 (runtimes: linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
done
[ ${#runtimes[@]} -gt 0 ] || runtimes=(linux-x64 win-x64 osx-arm64)
host=${server%:*}
port=50900
[ "$host" != "$server" ] && port=${server##*:}
case "$port" in ''|*[!0-9]*) echo "publish: the server's port must be a number, not \"$port\"" >&2; exit 2 ;; esac
case "$host" in ''|*[!A-Za-z0-9.-]*) echo "publish: the server must be a host name or an IPv4 address, not \"$host\"" >&2; exit 2 ;; esac
if [ -z "$version" ]; then
  version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
fi

mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

for runtime in "${runtimes[@]}"; do
  name="corvaine-$version-$runtime"
  stage="$work/stage/$name"
  echo "publish: $name" >&2
  dotnet publish src/Corvaine/Corvaine.csproj -c Release -r "$runtime" --self-contained -nologo -v:quiet \
    -p:Version="$version" --artifacts-path "$work/artifacts" -o "$stage" >&2
  # The API documentation of the game's own assemblies is for developers.
  rm -f "$stage"/corvaine.xml "$stage"/Corvaine.*.xml
  cp -r deploy "$stage/deploy"
  # The server the window connects to; any key of README.md's configuration table may be added here.
  printf '{\n  "Client": {\n    "Address": "%s",\n    "Port": %s\n  }\n}\n' "$host" "$port" > "$stage/corvaine.json"
  case "$runtime" in
    win-x64)
      printf '@echo off\r\nrem Opens the Corvaine game window against the server of corvaine.json.\r\n"%%~dp0corvaine.exe" client %%*\r\n' > "$stage/Corvaine.cmd"
      (cd "$work/stage" && python3 -c 'import os, sys, zipfile
with zipfile.ZipFile(sys.argv[1], "w", zipfile.ZIP_DEFLATED) as z:
    for folder, _, files in os.walk(sys.argv[2]):
        for f in sorted(files):
            z.write(os.path.join(folder, f))' "$out/$name.zip" "$name")
      echo "$out/$name.zip"
      ;;
    osx-arm64)
      # Double-clicked in the Finder. The program is not signed by a developer account; macOS on Apple silicon runs only
      # signed code, so the first start signs it for this machine (ad hoc).
      cat > "$stage/Corvaine.command" <<'LAUNCH'
#!/bin/sh
# Opens the Corvaine game window against the server of corvaine.json.
cd "$(dirname "$0")" || exit 1
codesign --verify ./corvaine 2>/dev/null || codesign --force --sign - ./corvaine
exec ./corvaine client "$@"
LAUNCH
      chmod +x "$stage/Corvaine.command" "$stage/corvaine"
      tar -czf "$out/$name.tar.gz" -C "$work/stage" "$name"
      echo "$out/$name.tar.gz"
      ;;
    *)
      cat > "$stage/corvaine-client" <<'LAUNCH'
#!/bin/sh
# Opens the Corvaine game window against the server of corvaine.json.
here=$(dirname "$(readlink -f "$0")")
exec "$here/corvaine" client "$@"
LAUNCH
      chmod +x "$stage/corvaine-client" "$stage/corvaine"
      tar -czf "$out/$name.tar.gz" -C "$work/stage" "$name"
      echo "$out/$name.tar.gz"
      ;;
  esac
done
