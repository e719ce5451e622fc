#!/usr/bin/env bash
# Publishes CargoTown as one self-contained file for Linux and for Windows, each with the icon
# (drawn by the game's own code; the Windows executable carries it as its icon) and, for Linux,
# the desktop entry and installer; then starts the Linux build headless for 60 frames to prove
# that it runs.
# Output: artifacts/publish/linux-x64/{CargoTown,cargotown.desktop,install.sh,icons/}
#         artifacts/publish/win-x64/{CargoTown.exe,icons/}
set -euo pipefail
cd "$(dirname "$0")/.."
out=artifacts/publish
icons=artifacts/icons

# The icon first: the Windows executable is built with it. The game draws it, run from a normal build.
dotnet build src/CargoTown -c Release -nologo -v q >/dev/null
rm -rf "$icons"
dotnet src/CargoTown/bin/Release/net10.0/CargoTown.dll --write-icon "$icons" >/dev/null

for rid in ${RIDS:-linux-x64 win-x64}; do
  rm -rf "$out/$rid"
  extra=()
  [[ "$rid" == win-* ]] && extra=("-p:ApplicationIcon=$PWD/$icons/cargotown.ico")
  # A separate build folder, so that a publish never trips over the normal build's outputs.
  dotnet publish src/CargoTown -c Release -r "$rid" --artifacts-path "artifacts/build-$rid" -o "$out/$rid" -nologo "${extra[@]}"
  mkdir -p "$out/$rid/icons"
  cp "$icons"/* "$out/$rid/icons/"
done

if [ -d "$out/linux-x64" ]; then
  cp packaging/linux/cargotown.desktop packaging/linux/install.sh "$out/linux-x64/"
  smoke="$(mktemp -d)"
  "$out/linux-x64/CargoTown" --headless --frames 60 --data-dir "$smoke" --trace "$smoke/trace.jsonl" 2>/dev/null
  tail -n 1 "$smoke/trace.jsonl" | grep -q '"event":"quit"' || { echo "publish: the Linux build did not run its 60 frames" >&2; exit 1; }
  rm -rf "$smoke"
  echo "publish: $out/linux-x64/CargoTown runs ($("$out/linux-x64/CargoTown" --version))"
fi
ls -l "$out"/*/CargoTown* 2>/dev/null
