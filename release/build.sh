#!/usr/bin/env bash
# Builds the players' releases: for each system a self-contained, compiled-ahead build of the game (one executable
# with the window library's and SQLite's native libraries and the game's data beside it), packed with a short text
# on how to start it into artifacts/release/. Usage: release/build.sh [RID ...]   (default: every system below)
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
if [ "${#rids[@]}" -eq 0 ]; then
  rids=(linux-x64 win-x64 osx-arm64 osx-x64)
fi

version="$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' desktop/MergeSquad.Desktop.csproj | head -n 1)"
out="artifacts/release"
mkdir -p "$out"

for rid in "${rids[@]}"; do
  profile="desktop/Properties/PublishProfiles/$rid.pubxml"
  if [ ! -f "$profile" ]; then
    echo "no publish profile for '$rid' ($profile)" >&2
    exit 2
  fi

  name="MergeSquad-$version-$rid"
  stage="artifacts/stage/$name"
  rm -rf "artifacts/publish/$rid" "$stage"
  echo "== $rid"
  dotnet publish desktop -p:PublishProfile="$rid" -nologo -v:quiet
  mkdir -p "$stage"
  cp -R "artifacts/publish/$rid/." "$stage/"
  case "$rid" in
    win-*) cp release/START-windows.txt "$stage/HOW TO START.txt" ;;
    osx-*) cp release/START-macos.txt "$stage/HOW TO START.txt" ;;
    *) cp release/START-linux.txt "$stage/HOW TO START.txt" ;;
  esac

  rm -f "$out/$name.zip" "$out/$name.tar.gz"
  case "$rid" in
    win-*) (cd artifacts/stage && zip -qr9 "../release/$name.zip" "$name") ; archive="$out/$name.zip" ;;
    # tar keeps the executable's mode, which a zip unpacked on macOS or Linux may lose.
    *) tar -C artifacts/stage -czf "$out/$name.tar.gz" "$name" ; archive="$out/$name.tar.gz" ;;
  esac

  echo "   $archive: $(du -h "$archive" | cut -f1) packed, $(du -sh "$stage" | cut -f1) unpacked"
done
