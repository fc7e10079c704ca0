#!/usr/bin/env bash
# Makes the builds to share: self-contained (no .NET needed where they run), one program file each
# (Raylib's native library and the content folder beside it), compiled ahead of time for start-up.
#
#   scripts/publish.sh                    Linux x64, Windows x64 and macOS arm64
#   scripts/publish.sh linux-x64          only the runtimes named
#   scripts/publish.sh --no-archive ...   the folders only, no .tar.gz
#
# Each build goes to artifacts/gloop-<runtime>/ and, packed, to artifacts/gloop-<runtime>.tar.gz.
set -euo pipefail

cd "$(dirname "$0")/.."

archive=1
runtimes=()
for arg in "$@"; do
    case "$arg" in
        --no-archive) archive=0 ;;
        linux-x64 | win-x64 | osx-arm64) runtimes+=("$arg") ;;
        -h | --help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "publish.sh: unknown runtime or option '$arg' (runtimes: linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
    esac
done
if [ ${#runtimes[@]} -eq 0 ]; then runtimes=(linux-x64 win-x64 osx-arm64); fi

mkdir -p artifacts
for rid in "${runtimes[@]}"; do
    out="artifacts/gloop-$rid"
    rm -rf "$out"
    echo "== $rid -> $out"
    dotnet publish src/Gloop.Desktop -c Release -r "$rid" --self-contained true \
        -p:PublishSingleFile=true -p:DebugType=None \
        -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
        -o "$out"
    if [ "$archive" -eq 1 ]; then
        tar -czf "artifacts/gloop-$rid.tar.gz" -C artifacts "gloop-$rid"
        echo "   packed artifacts/gloop-$rid.tar.gz"
    fi
done
