#!/usr/bin/env bash
# Films the studio's house-ad trailers from the game itself and writes them, with their icons, into the studio
# server's sample data: each trailer is a replay of footage/NAME.txt in a real window (DISPLAY must be set),
# photographed every fifth frame (12 per second), brought back to one art pixel per pixel and packed as an
# animated GIF. Run from the repository root after building the game in Release.
set -euo pipefail
out=tools/StudioServer/sample-data/houseads
game=src/Game/bin/Release/net10.0/GloamKnights.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

film() { # name scene seed first-frame last-frame icon-frame icon-rect
  local name=$1 scene=$2 seed=$3 first=$4 last=$5 icon=$6 rect=$7 shots=()
  mkdir -p "$work/$name"
  for f in $(seq "$first" 5 "$last"); do shots+=(--screenshot "$f:$work/$name/f$(printf %04d "$f").png"); done
  dotnet "$game" --data-dir "$work/data-$name" --scene "$scene" --frames $((last + 5)) --fixed-dt 0.0166667 \
    --seed "$seed" --input-script "tools/TrailerBuilder/footage/$name.txt" "${shots[@]}" >/dev/null
  dotnet run -c Release --project tools/TrailerBuilder -- --frames "$work/$name" --out "$out/gk_$name.gif" --shrink 4 \
    --icon "$out/gk_$name.png" --icon-from "f$(printf %04d "$icon").png" --icon-rect "$rect"
}

mkdir -p "$out"
film arena Arena 11 30 195 150 396,400,192
film mazmorra Ingame 5 40 295 200 560,470,192
