# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
echo "== drive check: the north road of level 1 by scripted drags, the edge marker, a small result screen"
drive_dir=$(mktemp -d)
# Level 1, seed 1 starts in the bay at the north-west; the drags take the car out of its mouth,
# east to the avenue and up it to the north road, where the camera must still show it.
timeout 300 .ci/game \
  --data-dir "$drive_dir" --level 1 --seed 1 --frames 1200 --no-stats \
  --screenshot artifacts/drive_north_road.png --shots 7s,11s --quit-after-shots \
  --drag 7.2:0.5,0.7:0.5,0.85:0.3 --drag 7.6:0.5,0.7:0.85,0.7:0.8 --drag 8.5:0.5,0.75:0.5,0.5:2 2>"$drive_dir/stderr.log"
rc=$?
if [ $rc -ne 0 ]; then
  echo "the scripted drive exited with $rc"; tail -n 40 "$drive_dir/game.log" 2>/dev/null; return 1
fi
# 7 s: the race has just started and the target is out of view, so its edge marker shows.
mv artifacts/drive_north_road_7s.png artifacts/drive_edge_marker.png
mv artifacts/drive_north_road_11s.png artifacts/drive_north_road.png
for shot in drive_edge_marker drive_north_road; do
  python3 tools/ci/png_check.py "artifacts/$shot.png" || return 1
done
grep -q "Race panel BattlePanel" "$drive_dir/game.log" || { echo "the race did not open its HUD"; return 1; }

result_dir=$(mktemp -d)
timeout 300 .ci/game \
  --data-dir "$result_dir" --size 1280x720 --level 1 --seed 1 --autoplay --quit-on-result --no-stats \
  --screenshot artifacts/drive_result_1280x720.png 2>"$result_dir/stderr.log"
rc=$?
if [ $rc -ne 0 ]; then
  echo "level 1 at 1280x720 on autopilot exited with $rc (0 = won)"; tail -n 40 "$result_dir/game.log" 2>/dev/null; return 1
fi
python3 tools/ci/png_check.py artifacts/drive_result_1280x720.png || return 1
echo "drive check ok"
