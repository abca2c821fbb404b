# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
smoke_dir=$(mktemp -d)
dotnet run --project src/Desktop -c Release --no-build -- \
  --data-dir "$smoke_dir" --frames 120 --screenshot artifacts/boot.png
rc=$?
if [ $rc -ne 0 ]; then
  echo "smoke run exited with $rc"; cat "$smoke_dir/game.log" 2>/dev/null | tail -n 40; return 1
fi
python3 tools/ci/png_check.py artifacts/boot.png --min-colours 8 || return 1
grep -q "Screenshot saved" "$smoke_dir/game.log" || { echo "the log does not record the screenshot"; return 1; }
echo "smoke test ok"
