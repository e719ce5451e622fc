#!/usr/bin/env bash
# Photographs five places of the town in a 1280 x 720 window, the same frames every time:
#   street  - the street corner where level 1 starts
#   park    - the big park's pond at the end of the second street (free driving)
#   fuel    - the fuel station, as the autopilot turns into it in level 2
#   junction- the junction by Warehouse 4 with the town's traffic crossing (free driving)
#   dusk    - free driving at dusk with the headlights on, on the start street
# Usage: docs/look/shoot.sh OUT_DIR SUFFIX [DISPLAY]   (after dotnet build -c Release)
# writes OUT_DIR/look-<place>-<SUFFIX>.png. With no DISPLAY given it starts Xvfb on :76.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="${1:?output folder}"; suffix="${2:?suffix, e.g. before}"; display="${3:-}"
dll="$root/src/CargoTown/bin/Release/net10.0/CargoTown.dll"
mkdir -p "$out"
if [[ -z "$display" ]]; then
  display=:76
  Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb' EXIT
  sleep 1
fi
work="$(mktemp -d)"
shoot() { # place scene frames progress-json [input-file | --autopilot]
  local place="$1" scene="$2" frames="$3" progress="$4" input="${5:-}"
  local data="$work/$place"
  mkdir -p "$data"
  printf '%s' "$progress" > "$data/progress.json"
  local args=(--data-dir "$data" --scene "$scene" --seed 1 --frames "$frames" --screenshot "$out/look-$place-$suffix.png")
  if [[ "$input" == --* ]]; then args+=("$input"); elif [[ -n "$input" ]]; then args+=(--input "$input"); fi
  DISPLAY="$display" dotnet "$dll" "${args[@]}" >"$data/out.txt" 2>&1 || { cat "$data/out.txt"; exit 1; }
  echo "$out/look-$place-$suffix.png"
}
career='{"ints":{"Level":1},"texts":{}}'
free='{"ints":{"Level":0},"texts":{}}'
dusk='{"ints":{"Level":0},"texts":{"FreeDriveLight":"dusk"}}'
shoot street Level_1 240 "$career"
shoot park Level_0 1950 "$free" "$here/park.txt"
shoot fuel Level_1 1150 '{"ints":{"Level":2},"texts":{}}' --autopilot
shoot junction Level_0 1900 "$free" "$here/junction.txt"
shoot dusk Level_0 330 "$dusk" "$here/dusk.txt"
