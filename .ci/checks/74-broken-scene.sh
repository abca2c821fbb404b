# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
echo "== broken track scene: the error panel, and exit 2 through its Quit button"
bs_dir=$(mktemp -d)
cp -r src/Desktop/bin/Release/net10.0 "$bs_dir/game"
scene="$bs_dir/game/Data/Scenes/Level_1.scene"
head -c 3000 "$scene" > "$scene.cut" && mv "$scene.cut" "$scene"
# The panel is up at once; Quit sits at 70 % across, 73 % down the window.
timeout 120 dotnet "$bs_dir/game/CheckpointRush.dll" --data-dir "$bs_dir/data" --level 1 \
  --screenshot artifacts/error_panel.png --shots 2s --tap 3:0.7,0.73 --frames 1200 2>"$bs_dir/stderr.log"
rc=$?
if [ $rc -ne 2 ]; then
  echo "quitting from the error panel exited with $rc (expected 2)"; tail -n 40 "$bs_dir/data/game.log" 2>/dev/null; return 1
fi
mv artifacts/error_panel_2s.png artifacts/error_panel.png || return 1
python3 tools/ci/png_check.py artifacts/error_panel.png || return 1
# The panel's red title band, in the upper middle of the window.
python3 - artifacts/error_panel.png <<'PY' || return 1
import sys
sys.path.insert(0, "tools/ci")
from png_check import read_png
w, h, bpp, rows = read_png(sys.argv[1])
r, g, b = rows[int(h * 0.22)][int(w * 0.5) * bpp:int(w * 0.5) * bpp + 3]
ok = r > 200 and g < 120 and b < 130
print(f"title band pixel {r},{g},{b}: {'ok' if ok else 'not the error panel'}")
sys.exit(0 if ok else 1)
PY
grep -q "Error panel: Scenes/Level_1.scene line" "$bs_dir/data/game.log" || { echo "the log does not name the scene and line"; return 1; }
grep -q "Error panel: quit" "$bs_dir/data/game.log" || { echo "the run did not end through Quit"; return 1; }
if grep -q "   at " "$bs_dir/stderr.log"; then echo "a stack trace reached stderr"; return 1; fi
echo "broken scene check ok"
