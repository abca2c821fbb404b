# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
echo "== traffic check: an endless race on autopilot, until an AI car drives through the picture"
traffic_dir=$(mktemp -d)
timeout 300 .ci/game \
  --data-dir "$traffic_dir" --endless --seed 4 --autoplay --frames 9000 --quit-after-shots \
  --screenshot artifacts/traffic_end.png --shots traffic 2>"$traffic_dir/stderr.log"
rc=$?
if [ $rc -ne 0 ]; then
  echo "the endless race on autopilot exited with $rc"; tail -n 40 "$traffic_dir/game.log" 2>/dev/null; return 1
fi
[ -f artifacts/traffic_end_traffic.png ] || { echo "no AI car came into view in 150 s of an endless race"; return 1; }
mv artifacts/traffic_end_traffic.png artifacts/race_traffic.png
python3 tools/ci/png_check.py artifacts/race_traffic.png || return 1
echo "traffic check ok"
