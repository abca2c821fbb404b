# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
echo "== race check: level 1 on autopilot"
race_dir=$(mktemp -d)
timeout 300 .ci/game \
  --data-dir "$race_dir" --level 1 --seed 1 --autoplay --quit-on-result \
  --screenshot artifacts/race_result.png --shots 3s,16s 2>"$race_dir/stderr.log"
rc=$?
if [ $rc -ne 0 ]; then
  echo "level 1 on autopilot exited with $rc (0 = won)"; tail -n 40 "$race_dir/game.log" 2>/dev/null; return 1
fi
# The countdown (3 s in), the race with traffic after the first checkpoint (16 s), the result.
for shot in race_result_3s race_result_16s race_result; do
  python3 tools/ci/png_check.py "artifacts/$shot.png" || return 1
done
mv artifacts/race_result_3s.png artifacts/race_countdown.png
mv artifacts/race_result_16s.png artifacts/race_midrace.png
grep -q "IsWin = True" "$race_dir/game.log" || { echo "the log does not record a won race"; return 1; }
echo "race check ok"
