#!/usr/bin/env bash
# Publishes CargoTown as one self-contained file for Linux and for Windows, each with the icon
# (made by the game's own code) and, for Linux, the desktop entry; then starts the Linux build
# headless for 60 frames to prove that it runs.
# Output: artifacts/publish/linux-x64/{CargoTown,cargotown.desktop,icons/} and artifacts/publish/win-x64/{CargoTown.exe,icons/}.
set -euo pipefail
cd "$(dirname "$0")/.."
out=artifacts/publish
rids="${RIDS:-linux-x64 win-x64}"

for rid in $rids; do
  rm -rf "$out/$rid"
  # A separate build folder, so that a publish never trips over the normal build's outputs.
  dotnet publish src/CargoTown -c Release -r "$rid" --artifacts-path "artifacts/build-$rid" -o "$out/$rid" -nologo
done

# The icon is drawn by the game itself; the Linux build runs here, so it draws it for both.
host="$out/linux-x64/CargoTown"
[ -x "$host" ] || { dotnet build src/CargoTown -c Release -nologo -v q >/dev/null; host="dotnet src/CargoTown/bin/Release/net10.0/CargoTown.dll"; }
for rid in $rids; do
  $host --write-icon "$out/$rid/icons" >/dev/null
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
