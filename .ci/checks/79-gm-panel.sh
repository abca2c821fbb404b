# Sourced by .ci/run with DISPLAY set and the Release build done; return non-zero to fail CI.
# The GM panel from --gm over the menu, its first group opened by a tap.
echo "== GM panel: --gm, a group opened"
gm_dir=$(mktemp -d)
# At 540x960 the panel's first column starts 300 px below the top: "其他类" is its second cell.
timeout 120 src/Desktop/bin/Release/net10.0/CheckpointRush --data-dir "$gm_dir" --scene Main --gm --frames 400 \
  --tap 1.2:0.15,0.46 --screenshot artifacts/gm_panel.png --shots 2s --quit-after-shots >/dev/null 2>&1
rc=$?
[ $rc -eq 0 ] || { echo "the GM run exited with $rc"; tail -n 30 "$gm_dir/game.log"; return 1; }
mv artifacts/gm_panel_2s.png artifacts/gm_panel.png
python3 tools/ci/png_check.py artifacts/gm_panel.png || return 1
python3 - artifacts/gm_panel.png <<'PY' || return 1
# The opened group shows its grey input wells (0.8 grey = 204) in the left column.
import sys
sys.path.insert(0, "tools/ci")
from png_check import read_png
width, height, bpp, rows = read_png(sys.argv[1])
def at(x, y):
    return rows[y][x * bpp:x * bpp + 3]
wells = sum(1 for y in range(380, 900, 4) if all(abs(c - 204) <= 3 for c in at(50, y)))
if wells < 20:
    print(f"no open GM group in the screenshot ({wells} grey samples in the left column)"); sys.exit(1)
print(f"GM group open: {wells} grey samples in the left column")
PY
echo "gm panel ok"

# Through the boot (consent at 0.67), "画面类" and then its "开关日志": the log viewer over the menu.
gm_dir=$(mktemp -d)
timeout 120 src/Desktop/bin/Release/net10.0/CheckpointRush --data-dir "$gm_dir" --gm --frames 800 \
  --tap 2.5:0.5,0.67 --tap 4:0.15,0.565 --tap 5:0.15,0.458 --screenshot artifacts/log_viewer.png --shots 6s --quit-after-shots >/dev/null 2>&1
rc=$?
[ $rc -eq 0 ] || { echo "the log viewer run exited with $rc"; tail -n 30 "$gm_dir/game.log"; return 1; }
mv artifacts/log_viewer_6s.png artifacts/log_viewer.png
python3 tools/ci/png_check.py artifacts/log_viewer.png || return 1
# Colour tags are for the screen only: the file has none.
if grep -q "<color=" "$gm_dir/game.log"; then echo "colour tags in the log file"; grep -m3 "<color=" "$gm_dir/game.log"; return 1; fi
grep -q "vqGameSdk__" "$gm_dir/game.log" || { echo "the SDK's tagged lines are missing from the log file"; return 1; }
echo "log viewer ok"
