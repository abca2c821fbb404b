# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
# Two runs on one data folder, from the boot through the main menu. Taps are fractions of the
# 540x960 window: menu Start (0.5,0.586), Endless (0.5,0.691), settings (0.904,0.058), share in
# the dock (0.863,0.816); result Home (0.18,0.726); race pause (0.115,0.083) and its Home
# (0.5,0.556); the gate's close (0.88,0.3125); settings' close (0.861,0.333); the share
# panel's share button (0.5,0.657).
echo "== menus: Start to a won level and home to a counting best; Endless free, then the gate; settings; share"
menus_dir=$(mktemp -d)
# A first start asks for the privacy consent (its agree button sits at 0.67): give it once in a
# short run of its own, then start the log afresh, so the runs below begin on the menu.
timeout 120 .ci/game \
  --data-dir "$menus_dir" --frames 300 --tap 2.5:0.5,0.67 2>"$menus_dir/stderr-consent.log" \
  || { echo "the consent run exited with $?"; return 1; }
grep -q "Scene Main loaded" "$menus_dir/game.log" || { echo "the consent run did not reach the menu"; tail -n 20 "$menus_dir/game.log"; return 1; }
: > "$menus_dir/game.log"
# The Home tap repeats: it lands once the result is up, whenever the race ends; on the menu
# that spot is bare backdrop.
home_taps=()
for t in 40 44 48 52 56 60 64 68 72 76 80; do home_taps+=(--tap "$t:0.18,0.726"); done
timeout 300 .ci/game \
  --data-dir "$menus_dir" --autoplay --frames 4000 --quit-after-shots \
  --screenshot artifacts/menus_end.png --shots 2s,countup \
  --tap 2.5:0.5,0.586 "${home_taps[@]}" 2>"$menus_dir/stderr-a.log"
rc=$?
if [ $rc -ne 0 ]; then
  echo "the menu run to a won level exited with $rc"; tail -n 40 "$menus_dir/game.log" 2>/dev/null; return 1
fi
[ -f artifacts/menus_end_countup.png ] || { echo "the menu never counted a new best in"; grep -E "Scene |Race panel" "$menus_dir/game.log"; return 1; }
mv artifacts/menus_end_2s.png artifacts/menus_menu.png
mv artifacts/menus_end_countup.png artifacts/menus_countup.png
grep -q "IsWin = True" "$menus_dir/game.log" || { echo "Start did not lead to a won level race"; return 1; }
[ "$(grep -c "Scene Main loaded" "$menus_dir/game.log")" -eq 2 ] || { echo "the menu was not reached twice (boot, then home from the result)"; return 1; }

# The log file grows across runs: the second run is read from where the first one ended.
a_lines=$(wc -l <"$menus_dir/game.log")
timeout 300 .ci/game \
  --data-dir "$menus_dir" --autoplay --frames 4000 --quit-after-shots \
  --screenshot artifacts/menus_end.png --shots panel:EndlessPanel,panel:SettingPanel,panel:SharePanel,35.8s \
  --tap 2.5:0.5,0.691 --tap 13:0.115,0.083 --tap 15:0.5,0.556 \
  --tap 21:0.5,0.691 --tap 25:0.88,0.3125 --tap 27:0.904,0.058 --tap 30:0.861,0.333 \
  --tap 32:0.863,0.816 --tap 35:0.5,0.657 2>"$menus_dir/stderr-b.log"
rc=$?
if [ $rc -ne 0 ]; then
  echo "the menu run through endless, settings and share exited with $rc"; tail -n 40 "$menus_dir/game.log" 2>/dev/null; return 1
fi
tail -n +"$((a_lines + 1))" "$menus_dir/game.log" >"$menus_dir/game-b.log"
for panel in EndlessPanel SettingPanel SharePanel; do
  [ -f "artifacts/menus_end_$panel.png" ] || { echo "the $panel never showed"; grep -E "Scene |Race panel" "$menus_dir/game-b.log"; return 1; }
done
mv artifacts/menus_end_EndlessPanel.png artifacts/menus_gate.png
mv artifacts/menus_end_SettingPanel.png artifacts/menus_settings.png
mv artifacts/menus_end_SharePanel.png artifacts/menus_share.png
mv artifacts/menus_end_35.8s.png artifacts/menus_shared.png
rm -f artifacts/menus_end.png
for shot in menus_menu menus_countup menus_gate menus_settings menus_share menus_shared; do
  python3 tools/ci/png_check.py "artifacts/$shot.png" || return 1
done
# The free run raced once; the second Endless tap met the gate and raced nothing.
[ "$(grep -c "Race panel BattlePanel" "$menus_dir/game-b.log")" -eq 1 ] || { echo "Endless should race once (the free run), then stop at the gate"; grep -E "Scene |Race panel" "$menus_dir/game-b.log"; return 1; }
[ "$(grep -c "Scene Main loaded" "$menus_dir/game-b.log")" -eq 2 ] || { echo "the menu was not reached twice (boot, then home from pause)"; return 1; }
grep -q "SharePanel: the invitation goes to the share sheet" "$menus_dir/game-b.log" || { echo "the share button did not share"; return 1; }
echo "menus check ok"
