# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
echo "== perf check: the busiest track with bloom on automatic, measured"
# Enough frames for at least one 5-s frame-rate period even at several hundred frames a second.
perf_dir=$(mktemp -d)
timeout 120 .ci/game \
  --data-dir "$perf_dir" --level 12 --seed 1 --autoplay --uncapped --bloom auto --frames 4000 \
  --screenshot artifacts/perf_level12.png >"$perf_dir/stdout.log" 2>"$perf_dir/stderr.log"
rc=$?
[ $rc -eq 0 ] || { echo "the measured run exited with $rc"; tail -n 30 "$perf_dir/game.log" 2>/dev/null; return 1; }
python3 tools/ci/png_check.py artifacts/perf_level12.png || return 1
# The runtime writes what this run compiled at exit; the next start compiles it ahead of use.
[ -s "$perf_dir/jit.profile" ] || { echo "no compile profile was written"; ls -la "$perf_dir"; return 1; }
log="$perf_dir/game.log"
# A software renderer (Xvfb's) must leave bloom off; a GPU keeps it on.
if grep -q "renderer llvmpipe\|renderer softpipe" "$log"; then
  grep -q "Bloom auto: off (software renderer)" "$log" || { echo "bloom stayed on on a software renderer"; grep "Bloom" "$log"; return 1; }
else
  grep -q "Bloom auto: on" "$log" || { echo "no bloom decision in the log"; return 1; }
fi
grep -q "First frame drawn [0-9]* ms after the process started" "$log" || { echo "no start time in the log"; return 1; }
grep "Frame rate:\|First frame\|Bloom" "$log" | sed 's/^[^]]*] //'
grep -q "Frame rate:" "$log" || { echo "no frame-rate line in the log"; return 1; }
# A bad bloom level is refused before a window opens.
.ci/game --bloom sometimes >/dev/null 2>"$perf_dir/bad.log"
[ $? -eq 2 ] && grep -q "on, off or auto" "$perf_dir/bad.log" || { echo "--bloom sometimes was not refused"; return 1; }
echo "perf check ok"
