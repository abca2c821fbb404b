# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
echo "== loss check: an endless race left alone runs out of time, offers a revival, then ends"
loss_dir=$(mktemp -d)
timeout 300 .ci/game \
  --data-dir "$loss_dir" --endless --seed 1 --quit-on-result --lang zh-Hans \
  --screenshot artifacts/loss_result.png --shots 18s 2>"$loss_dir/stderr.log"
rc=$?
if [ $rc -ne 1 ]; then
  echo "the endless race without a driver exited with $rc (1 = lost)"; tail -n 40 "$loss_dir/game.log" 2>/dev/null; return 1
fi
mv artifacts/loss_result_18s.png artifacts/loss_revive.png
for shot in loss_revive loss_result; do
  python3 tools/ci/png_check.py "artifacts/$shot.png" || return 1
done
grep -q "Race panel RevivePanel" "$loss_dir/game.log" || { echo "the log does not record the revive panel"; return 1; }
echo "loss check ok"
