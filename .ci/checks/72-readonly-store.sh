# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
echo "== read-only store: the menu, then level 1 on autopilot to a win"
ro_dir=$(mktemp -d)
# A first short run makes the store and gives the privacy consent (its agree button sits at 0.67);
# then the store is made read-only (as root permissions do not bind, by the immutable flag).
.ci/game --data-dir "$ro_dir" --frames 300 --tap 2.5:0.5,0.67 >/dev/null 2>&1
[ -f "$ro_dir/prefs.db" ] || { echo "the first run made no store"; return 1; }
if [ "$(id -u)" = 0 ]; then chattr +i "$ro_dir/prefs.db" || return 1; else chmod 444 "$ro_dir/prefs.db"; fi
timeout 300 .ci/game \
  --data-dir "$ro_dir" --autoplay --quit-on-result --seed 1 --tap 2.5:0.5,0.586 \
  --screenshot artifacts/readonly_result.png 2>"$ro_dir/stderr.log"
rc=$?
if [ "$(id -u)" = 0 ]; then chattr -i "$ro_dir/prefs.db"; else chmod 644 "$ro_dir/prefs.db"; fi
if [ $rc -ne 0 ]; then
  echo "the run on a read-only store exited with $rc (0 = won)"; tail -n 40 "$ro_dir/game.log" 2>/dev/null; return 1
fi
grep -q "Scene Main loaded" "$ro_dir/game.log" || { echo "the menu never loaded"; return 1; }
grep -q "IsWin = True" "$ro_dir/game.log" || { echo "the log does not record a won race"; return 1; }
[ "$(grep -c "is read-only" "$ro_dir/game.log")" = 1 ] || { echo "the read-only store is not said exactly once"; return 1; }
python3 tools/ci/png_check.py artifacts/readonly_result.png || return 1
echo "read-only store check ok"
