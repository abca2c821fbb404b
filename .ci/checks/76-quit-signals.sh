# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
echo "== SIGTERM and SIGINT close the game as its window's close button does"
for sig in TERM INT; do
  sig_dir=$(mktemp -d)
  # A background command of a script starts with SIGINT ignored (and job control does not
  # always help: not in a subshell, not without a terminal); the runtime keeps an ignored SIGINT
  # ignored, so the game starts with both signals at their defaults.
  env --default-signal=INT,TERM .ci/game --data-dir "$sig_dir" >/dev/null 2>&1 &
  sig_pid=$!
  for _ in $(seq 1 100); do grep -q "Scene Main loaded" "$sig_dir/game.log" 2>/dev/null && break; sleep 0.1; done
  sleep 1
  kill -s $sig $sig_pid
  for _ in $(seq 1 100); do kill -0 $sig_pid 2>/dev/null || break; sleep 0.1; done
  if kill -0 $sig_pid 2>/dev/null; then echo "SIG$sig did not end the game within 10 s"; kill -9 $sig_pid; return 1; fi
  wait $sig_pid
  rc=$?
  if [ $rc -ne 0 ]; then echo "SIG$sig ended the game with $rc"; tail -n 20 "$sig_dir/game.log"; return 1; fi
  grep -q "SIG$sig: closing the game" "$sig_dir/game.log" || { echo "SIG$sig is not in the log"; return 1; }
done
echo "quit signals check ok"
