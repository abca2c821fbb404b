# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
echo "== hot update: a release with level 1's target raised is downloaded, and the race shows it"
hu_dir=$(mktemp -d)
cp -r content "$hu_dir/content"
# Level 1 (the first row) wins at 3 checkpoints in the packaged table; the release says 7.
python3 - "$hu_dir/content/DownLoad/Datas/LevelConfig.txt" <<'PY' || return 1
import sys
path = sys.argv[1]
text = open(path, encoding="utf-8").read()
assert "TargetNum=3" in text, "level 1 no longer wins at 3 checkpoints; pick another value"
open(path, "w", encoding="utf-8").write(text.replace("TargetNum=3", "TargetNum=7", 1))
PY
dotnet tools/Release/bin/Release/net10.0/Release.dll --content "$hu_dir/content" --version 1.0.1 --out "$hu_dir/release" || return 1
dotnet build src/DevServer -c Release -v q -nologo >/dev/null || { echo "the DevServer does not build"; return 1; }
dotnet src/DevServer/bin/Release/net10.0/CheckpointRush.DevServer.dll --port 0 --data-dir "$hu_dir/server" \
  --download-dir "$hu_dir/release" >"$hu_dir/server.log" 2>&1 &
hu_server=$!
for i in $(seq 100); do grep -q "listening on" "$hu_dir/server.log" && break; sleep 0.1; done
hu_base=$(sed -n 's/^DevServer listening on \([^ ]*\) .*/\1/p' "$hu_dir/server.log")
if [ -z "$hu_base" ]; then
  echo "the DevServer did not start"; cat "$hu_dir/server.log"; kill "$hu_server" 2>/dev/null; return 1
fi

hu_fail() {
  echo "$1"; tail -n 40 "$hu_dir/game/game.log" 2>/dev/null
  echo "-- the game's stderr and stdout:"; tail -n 20 "$hu_dir/stderr.log" "$hu_dir/stdout.log" 2>/dev/null
  kill "$hu_server" 2>/dev/null; return 1
}
# A first start: agree to the privacy terms (0.67), then Start on the menu (0.586).
timeout 300 .ci/game \
  --data-dir "$hu_dir/game" --server "$hu_base" --mute --frames 640 --screenshot artifacts/hotupdate_race.png \
  --tap 3:0.5,0.67 --tap 4.8:0.5,0.586 >"$hu_dir/stdout.log" 2>"$hu_dir/stderr.log" || { hu_fail "the first start exited with $?"; return 1; }
grep -q "Check version update completed, start download" "$hu_dir/game/game.log" || { hu_fail "the first start downloaded nothing"; return 1; }
grep -q "update completed" "$hu_dir/game/game.log" || { hu_fail "the download did not complete"; return 1; }
# The packaged list matches content/, so the one changed table is the only download.
[ "$(grep -c "Written to a local" "$hu_dir/game/game.log")" -eq 1 ] || { hu_fail "more than the changed table was downloaded"; return 1; }
grep -q "^1.0.1$" "$hu_dir/game/VersionFile.txt" || { hu_fail "the local version file does not carry the release's version"; return 1; }
grep -q "Race panel BattlePanel: 7" "$hu_dir/game/game.log" || { hu_fail "the race does not use the downloaded target of 7"; return 1; }
python3 tools/ci/png_check.py artifacts/hotupdate_race.png || { hu_fail "the race screenshot looks wrong"; return 1; }

mv "$hu_dir/game/game.log" "$hu_dir/game/first.log"
timeout 120 .ci/game \
  --data-dir "$hu_dir/game" --server "$hu_base" --mute --frames 120 >>"$hu_dir/stdout.log" 2>>"$hu_dir/stderr.log" || { hu_fail "the second start exited with $?"; return 1; }
grep -q "Check version update completed, no new download" "$hu_dir/game/game.log" || { hu_fail "the second start did not find everything up to date"; return 1; }
if grep -q "Written to a local" "$hu_dir/game/game.log"; then hu_fail "the second start downloaded again"; return 1; fi
kill "$hu_server" 2>/dev/null
wait "$hu_server" 2>/dev/null
echo "hot update ok"
