# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
# The boot against the local server: login, module data, log token and load reports; the
# consent on the first start only; then the server stopped during the menu and started
# again, and the game relinks and its next reports arrive.
echo "== boot online: login, consent once, server lost and back"
dotnet build src/DevServer -c Release -v q -nologo >/dev/null || { echo "the server does not build"; return 1; }
online_srv=src/DevServer/bin/Release/net10.0/CheckpointRush.DevServer
online_exe=src/Desktop/bin/Release/net10.0/CheckpointRush
online_dir=$(mktemp -d)
online_game="$online_dir/game"
mkdir -p "$online_game"
unset CHECKPOINT_RUSH_SERVER CHECKPOINT_RUSH_LOGIN_KEY

# The game takes its server from --server where it has one; before that its addresses are fixed to 8600.
# On the fixed port other games may report too, so the counts below are then only lower bounds.
if grep -q '"--server"' src/Desktop/Program.cs; then
  online_port=0
  online_exact=1
else
  online_port=8600
  online_exact=0
  if (exec 3<>/dev/tcp/127.0.0.1/8600) 2>/dev/null; then echo "port 8600 is taken and this build has no --server"; return 1; fi
fi

online_start_server() { # $1: port; writes the chosen port to $online_port
  "$online_srv" --port "$1" --data-dir "$online_dir/server" --game-data-dir "$online_game" >>"$online_dir/server.log" 2>&1 &
  online_srv_pid=$!
  for _ in $(seq 100); do
    online_port=$(sed -n 's/.*DevServer listening on .* port=\([0-9]*\).*/\1/p' "$online_dir/server.log" | tail -n 1)
    [ -n "$online_port" ] && [ "$online_port" != 0 ] && grep -q "port=$online_port" "$online_dir/server.log" && return 0
    sleep 0.1
  done
  echo "the server did not start"; cat "$online_dir/server.log"; return 1
}
online_stop_server() { kill "$online_srv_pid" 2>/dev/null; wait "$online_srv_pid" 2>/dev/null; }
online_server_args() { if [ "$online_port" != 8600 ] || grep -q '"--server"' src/Desktop/Program.cs; then echo "--server http://127.0.0.1:$online_port/"; fi; }
online_reports() { # $1: cmd, $2: type or empty → how many reports the server stored
  python3 - "$online_dir/server/devserver.db" "$1" "$2" <<'PY'
import sqlite3, sys
rows = sqlite3.connect(sys.argv[1]).execute("SELECT query FROM recent_reports").fetchall()
cmd, kind = sys.argv[2], sys.argv[3]
print(sum(1 for (q,) in rows if f"cmd={cmd}" in q and (not kind or f"&type={kind}&" in q + "&")))
PY
}

online_start_server "$online_port" || return 1
# shellcheck disable=SC2046
timeout 120 "$online_exe" --data-dir "$online_game" $(online_server_args) --frames 2000 \
  --tap 2.5:0.5,0.67 --tap 12:0.5,0.586 --screenshot "$online_dir/last.png" --shots 15s --quit-after-shots >/dev/null 2>&1 &
online_game_pid=$!
# Stop the server while the menu shows, start it again on the same port two seconds later.
for _ in $(seq 200); do grep -q "Scene Main loaded" "$online_game/game.log" 2>/dev/null && break; sleep 0.1; done
grep -q "Scene Main loaded" "$online_game/game.log" || { echo "the game did not reach the menu"; kill $online_game_pid; online_stop_server; tail -n 40 "$online_game/game.log"; return 1; }
sleep 1
online_stop_server
sleep 2
online_start_server "$online_port" || { kill $online_game_pid; return 1; }
wait $online_game_pid
rc=$?
online_stop_server
[ $rc -eq 0 ] || { echo "the online run exited with $rc"; tail -n 40 "$online_game/game.log"; return 1; }

log="$online_game/game.log"
for line in "init complete" "WebSockett Connect success" "serverdata: " "OnSeverDataCallBack" "asking for the privacy consent" "Scene Main loaded"; do
  grep -q "$line" "$log" || { echo "the game's log lacks \"$line\""; tail -n 40 "$log"; return 1; }
done
if grep -q "OffLineLogin\|playing offline" "$log"; then echo "the game went offline with the server there"; grep -n "offline\|OffLine" "$log"; return 1; fi
for line in "Login ok for account" "logged in" "module data asked for types \[2\]" "log token issued"; do
  grep -q "$line" "$online_dir/server.log" || { echo "the server's log lacks \"$line\""; cat "$online_dir/server.log"; return 1; }
done
for kind in 1 2 3; do
  online_n=$(online_reports addLoading $kind)
  { [ "$online_n" -eq 1 ] || { [ "$online_exact" = 0 ] && [ "$online_n" -ge 1 ]; }; } || { echo "load report $kind arrived $online_n times"; return 1; }
done
# The link broke with the server and came back with it; the race's reports reached the new server, with the log token.
[ "$(grep -c "link ended: " "$log")" -ge 1 ] || { echo "the game never saw the link break"; return 1; }
[ "$(grep -c "WebSockett Connect success" "$log")" -ge 2 ] || { echo "the game did not relink"; grep -n "link\|WebSocket" "$log" | tail; return 1; }
grep -q "Race panel BattlePanel" "$log" || { echo "the race after the return did not start"; return 1; }
[ "$(online_reports addLevels "")" -ge 1 ] || { echo "no race report arrived after the server came back"; return 1; }
python3 - "$online_dir/server/devserver.db" "$online_exact" <<'PY' || return 1
import sqlite3, sys
rows = [q for (q,) in sqlite3.connect(sys.argv[1]).execute("SELECT query FROM recent_reports").fetchall() if "cmd=addLevels" in q]
with_token = [q for q in rows if "token=null" not in q]
if not with_token or (sys.argv[2] == "1" and len(with_token) != len(rows)):
    print("race reports without the log token:", rows); sys.exit(1)
PY
grep -q "^.* I Main reached" "$log" && grep "Main reached" "$log" | head -n 1 | sed 's/^.* I /  online, first start with the consent tapped at 2.5 s: /'

# Second start against the running server: no consent this time.
online_start_server "$online_port" || return 1
: > "$log"
# shellcheck disable=SC2046
timeout 120 "$online_exe" --data-dir "$online_game" $(online_server_args) --frames 200 >/dev/null 2>&1
rc=$?
online_stop_server
[ $rc -eq 0 ] || { echo "the second online start exited with $rc"; return 1; }
grep -q "privacy terms agreed before" "$log" || { echo "the second start asked for the consent again"; return 1; }
grep -q "serverdata: " "$log" || { echo "the second start did not log in"; tail -n 30 "$log"; return 1; }
grep -E "Main reached" "$log" | sed 's/^.* I /  online, second start: /'
echo "boot online ok"
