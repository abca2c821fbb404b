# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
# The whole game by keys alone: boot, consent, menu, level 1, pause and continue, the result, Retry,
# the result again, Home. Nobody steers, so each race runs out of time; the revive panel's
# countdown runs out on its own and the result follows (about 5 s of slack around each press).
# Enter is pressed twice on the way in: a consent card at the boot takes the first, and a
# second Enter that lands in the race's countdown does nothing (the HUD keeps the keys).
echo "== keys check: menu, race, pause, result, retry and home without the mouse"
keys_dir=$(mktemp -d)
timeout 300 .ci/game \
  --data-dir "$keys_dir" --frames 12000 --screenshot artifacts/keys_home.png --quit-after-shots \
  --shots 3.5s,5.5s,13s,32s,61.5s,66s,68s \
  --key 3:Down --key 4:Enter --key 6:Enter \
  --key 12:P --key 14:Enter \
  --key 34:Enter \
  --key 61:Left --key 62.5:Enter \
  --key 66.5:F11 >"$keys_dir/stdout.log" 2>"$keys_dir/stderr.log"
rc=$?
if [ $rc -ne 0 ]; then
  echo "the keys run exited with $rc"; tail -n 40 "$keys_dir/game.log" 2>/dev/null; return 1
fi
mv artifacts/keys_home_3.5s.png artifacts/keys_consent.png
mv artifacts/keys_home_5.5s.png artifacts/keys_menu.png
mv artifacts/keys_home_13s.png artifacts/keys_pause.png
mv artifacts/keys_home_32s.png artifacts/keys_result.png
mv artifacts/keys_home_61.5s.png artifacts/keys_result_home.png
mv artifacts/keys_home_66s.png artifacts/keys_home_menu.png
mv artifacts/keys_home_68s.png artifacts/keys_fullscreen.png
for shot in keys_consent keys_menu keys_pause keys_result keys_result_home keys_home_menu keys_fullscreen; do
  python3 tools/ci/png_check.py "artifacts/$shot.png" || return 1
done
# The ring drawn around Continue on the pause card (fractions of the 540x960 window).
python3 tools/ci/ring_check.py artifacts/keys_pause.png 0.15,0.38,0.85,0.53 || return 1
log="$keys_dir/game.log"
for ring in PrivacyPanel/BtnPrivacyYes MainPanel/BtnStart PausePanel/BtnContinue OverPanel/BtnTryArgin OverPanel/BtnMain1; do
  grep -q "Focus ring on $ring" "$log" || { echo "the focus ring never stood on $ring"; grep "Focus ring" "$log"; return 1; }
done
[ "$(grep -c "Scene Level_1 loaded" "$log")" -eq 2 ] || { echo "level 1 was not started twice (Start, then Retry)"; grep "Scene " "$log"; return 1; }
[ "$(grep -c "Scene Main loaded" "$log")" -eq 2 ] || { echo "the menu was not reached twice (boot, then Home)"; grep "Scene " "$log"; return 1; }
grep -q "Race paused" "$log" && grep -q "Race resumed" "$log" || { echo "P did not pause, or Enter did not continue"; return 1; }
[ "$(grep -c "Race panel RevivePanel" "$log")" -eq 2 ] || { echo "the two races did not both end on the revive panel"; return 1; }
# F11 took the window to full screen; the next start keeps it, and Alt+Enter brings the window back.
png_size() { python3 -c 'import struct,sys; d=open(sys.argv[1],"rb").read(24); print("%dx%d" % struct.unpack(">II", d[16:24]))' "$1"; }
grep -q "Window: full screen" "$log" || { echo "F11 did not switch to full screen"; grep "Window:" "$log"; return 1; }
[ "$(png_size artifacts/keys_fullscreen.png)" != "540x960" ] || { echo "the full-screen shot is still the window's size"; return 1; }
timeout 120 .ci/game --data-dir "$keys_dir" --scene Main --frames 90 \
  --key 1:Alt+Enter --screenshot artifacts/keys_windowed_again.png >"$keys_dir/stdout2.log" 2>"$keys_dir/stderr2.log"
rc=$?
[ $rc -eq 0 ] || { echo "the second start exited with $rc"; tail -n 20 "$log"; return 1; }
[ "$(grep -c "Window: full screen" "$log")" -ge 2 ] || { echo "the second start did not come back in full screen"; grep "Window:" "$log"; return 1; }
grep -q "Window: windowed 540x960" "$log" || { echo "Alt+Enter did not bring the 540x960 window back"; grep "Window:" "$log"; return 1; }
[ "$(png_size artifacts/keys_windowed_again.png)" = "540x960" ] || { echo "the last frame is not the window's size"; return 1; }
echo "keys check ok"
