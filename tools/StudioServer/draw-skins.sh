#!/usr/bin/env bash
# Builds the sample data's published skin pictures from their text grids in sample-art/ with the game's
# ArtBuilder (same palette, same rules as the game's own art): sample-art/NAME.art -> a 12 x 12 NAME.png.
# Skins listed in sample-data/skins/included/list.txt go to skins/included/, the others to skins/extra/.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/art/published"
cp "$repo/content/palette.json" "$work/"
cp "$here"/sample-art/*.art "$work/art/published/"
dotnet run --project "$repo/tools/ArtBuilder" -c Release -- --root "$work" >/dev/null
list="$here/sample-data/skins/included/list.txt"
for art in "$here"/sample-art/*.art; do
  name="$(basename "$art" .art)"
  if grep -q "^[[:space:]]*$name[[:space:]]*," "$list"; then folder=included; else folder=extra; fi
  mkdir -p "$here/sample-data/skins/$folder"
  cp "$work/sprites/published/$name.png" "$here/sample-data/skins/$folder/$name.png"
  echo "$folder/$name.png"
done
