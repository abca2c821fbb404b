#!/usr/bin/env bash
# Re-runs the content tools into a temporary folder and fails when what they write differs
# from the committed content/ (a tool changed without its output, or output edited by hand).
set -uo pipefail
cd "$(dirname "$0")/../.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet run --project tools/UiArt -c Release -v q -- --out "$out/UI" >/dev/null || { echo "UiArt failed"; exit 1; }
dotnet run --project tools/AdArt -c Release -v q -- --out "$out/Textures/Ads" >/dev/null || { echo "AdArt failed"; exit 1; }
dotnet run --project tools/TrackBuilder -c Release -v q -- --out "$out" >/dev/null || { echo "TrackBuilder failed"; exit 1; }
drift=0
checked=0
while IFS= read -r -d '' f; do
  rel=${f#"$out"/}
  checked=$((checked + 1))
  if ! cmp -s "$f" "content/$rel"; then
    echo "content/$rel differs from what its tool writes"
    drift=1
  fi
done < <(find "$out" -type f -print0)
[ "$checked" -gt 0 ] || { echo "the content tools wrote nothing"; exit 1; }
[ "$drift" -eq 0 ] || { echo "re-run the tool (see tools/*/README.md) and commit what it writes"; exit 1; }
echo "content tools reproduce content/: $checked files"
