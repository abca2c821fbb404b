# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
# The boot without any server: the loading panel, the consent panel in each language, the menu;
# then a second start that goes straight to the menu, timed.
echo "== boot offline: loading panel, consent in three languages, the menu, a timed second start"
boot_exe=src/Desktop/bin/Release/net10.0/CheckpointRush
# Nothing may answer the game here: no login key and no environment pointing anywhere.
unset CHECKPOINT_RUSH_SERVER CHECKPOINT_RUSH_LOGIN_KEY
for lang in en zh-Hans zh-Hant; do
  boot_dir=$(mktemp -d)
  timeout 120 "$boot_exe" --data-dir "$boot_dir" --lang "$lang" --frames 600 \
    --screenshot "artifacts/boot_consent_$lang.png" --shots 6,2.5s --quit-after-shots >/dev/null 2>&1
  rc=$?
  [ $rc -eq 0 ] || { echo "the offline boot ($lang) exited with $rc"; tail -n 30 "$boot_dir/game.log"; return 1; }
  mv "artifacts/boot_consent_${lang}_2.5s.png" "artifacts/boot_consent_$lang.png"
  if [ "$lang" = en ]; then mv "artifacts/boot_consent_${lang}_6.png" artifacts/boot_loading.png; else rm -f "artifacts/boot_consent_${lang}_6.png"; fi
  python3 tools/ci/png_check.py "artifacts/boot_consent_$lang.png" || return 1
  grep -q "OffLineLogin" "$boot_dir/game.log" && grep -q "playing offline" "$boot_dir/game.log" \
    || { echo "the log does not say the game plays offline ($lang)"; return 1; }
  grep -q "asking for the privacy consent" "$boot_dir/game.log" || { echo "no consent asked on a first start ($lang)"; return 1; }
  if grep -q "Scene Main loaded" "$boot_dir/game.log"; then echo "the menu opened before the consent was given ($lang)"; return 1; fi
done
python3 tools/ci/png_check.py artifacts/boot_loading.png || return 1

# Agree (the button sits at 0.67 of the window's height), reach the menu.
boot_dir=$(mktemp -d)
timeout 120 "$boot_exe" --data-dir "$boot_dir" --frames 400 --tap 2.5:0.5,0.67 >/dev/null 2>&1 || { echo "the consenting run failed"; return 1; }
grep -q "Scene Main loaded" "$boot_dir/game.log" || { echo "agreeing did not lead to the menu"; tail -n 30 "$boot_dir/game.log"; return 1; }
# Second start: no consent, straight to the menu; the log carries the start-up times.
: > "$boot_dir/game.log"
timeout 120 "$boot_exe" --data-dir "$boot_dir" --frames 200 >/dev/null 2>&1 || { echo "the second start failed"; return 1; }
grep -q "privacy terms agreed before" "$boot_dir/game.log" || { echo "the second start asked again"; return 1; }
grep -q "Scene Main loaded" "$boot_dir/game.log" || { echo "the second start did not reach the menu"; return 1; }
grep -E "First frame drawn|Main reached" "$boot_dir/game.log" | sed 's/^.* I /  /'
echo "boot offline ok"
