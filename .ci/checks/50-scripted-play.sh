# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
echo "== scripted play: consent, menu, a race started by a tap, steering by a drag, pause, home"
play_dir=$(mktemp -d)
# A first start: the consent panel comes up a second after the boot; its "agree" sits at 0.67.
timeout 300 .ci/game \
  --data-dir "$play_dir" --frames 1250 --screenshot artifacts/play_menu_again.png --shots 3.5s,15.5s \
  --tap 2.2:0.5,0.67 --tap 4:0.5,0.586 --drag 10.5:0.5,0.78:0.5,0.6:3 --tap 14.5:0.115,0.083 --tap 16.5:0.5,0.556 2>"$play_dir/stderr.log"
rc=$?
if [ $rc -ne 0 ]; then
  echo "the scripted play exited with $rc"; tail -n 40 "$play_dir/game.log" 2>/dev/null; return 1
fi
mv artifacts/play_menu_again_3.5s.png artifacts/play_menu.png
mv artifacts/play_menu_again_15.5s.png artifacts/play_pause.png
for shot in play_menu play_pause play_menu_again; do
  python3 tools/ci/png_check.py "artifacts/$shot.png" || return 1
done
[ "$(grep -c "Scene Main loaded" "$play_dir/game.log")" -eq 2 ] || { echo "the menu was not reached twice (boot, then home from pause)"; grep "Scene " "$play_dir/game.log"; return 1; }
grep -q "Race panel BattlePanel" "$play_dir/game.log" || { echo "the tap on Start did not start a race"; return 1; }
echo "scripted play ok"
