#!/usr/bin/env python3
"""Build the game's UI font: a one-face subset of Noto Sans CJK SC.

The Debian package fonts-noto-cjk ships the faces inside .ttc collections, which the game's
font loader cannot read, so the Simplified Chinese face is taken out of the collection and
cut down to the characters the game can show: ASCII and Latin-1, common punctuation,
full-width forms, GB2312 level-1 and Big5 level-1 hanzi, and every character of the
language table when it exists. Run it again whenever the texts change.

Needs python3 with fontTools (Debian: python3-fonttools) and fonts-noto-cjk.
"""

import argparse
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.normpath(os.path.join(HERE, "..", ".."))

SOURCE_DIR = "/usr/share/fonts/opentype/noto"   # where fonts-noto-cjk installs its collections
COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"
SOURCE_FAMILY = "Noto Sans CJK SC"

# Our names for the cut-down faces, so they are never mistaken for the full upstream fonts.
FAMILY = "CR Sans SC"
WEIGHTS = {"Regular": "NotoSansCJK-Regular.ttc", "Bold": "NotoSansCJK-Bold.ttc"}

CJK_PUNCTUATION = "，。！？：；“”‘’《》〈〉「」『』【】〔〕、…—·～￥"


def ranges():
    """Code points every build keeps, texts or not."""
    cps = set(range(0x20, 0x7F))            # ASCII
    cps |= set(range(0xA0, 0x100))          # Latin-1: punctuation, signs, accented letters
    cps |= set(range(0x2010, 0x2028))       # dashes, quotes, bullets, ellipsis
    cps |= set(range(0x2030, 0x203C))       # per mille, primes, reference mark
    cps |= {0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x25CB, 0x25CF, 0x2605, 0x2606, 0x00D7, 0x00F7}
    cps |= set(range(0x3000, 0x3040))       # CJK symbols and punctuation
    cps |= set(range(0xFF01, 0xFF5F))       # full-width digits, letters, punctuation
    cps |= set(range(0xFFE0, 0xFFE7))       # full-width signs
    cps |= {ord(c) for c in CJK_PUNCTUATION}
    return cps


def gb2312_level1():
    """The 3,755 common hanzi: rows 0xB0-0xD7 of GB2312, in pinyin order."""
    out = set()
    for hi in range(0xB0, 0xD8):
        for lo in range(0xA1, 0xFF):
            try:
                out.add(ord(bytes([hi, lo]).decode("gb2312")))
            except UnicodeDecodeError:
                pass  # 0xD7FA-0xD7FE are unassigned
    return out


def big5_level1():
    """The 5,401 frequently used traditional hanzi: Big5 0xA440-0xC67E."""
    out = set()
    for hi in range(0xA4, 0xC7):
        for lo in list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)):
            code = (hi << 8) | lo
            if code < 0xA440 or code > 0xC67E:
                continue
            try:
                out.add(ord(bytes([hi, lo]).decode("big5")))
            except UnicodeDecodeError:
                pass
    return out


def text_chars(path):
    with open(path, encoding="utf-8-sig", errors="replace") as f:
        text = f.read()
    return {ord(c) for c in text if ord(c) >= 0x20 and c != "\ufffd"}


def find_face(collection_path):
    for font in TTCollection(collection_path).fonts:
        if font["name"].getDebugName(1) == SOURCE_FAMILY:
            return font
    sys.exit(f"no '{SOURCE_FAMILY}' face in {collection_path}")


def rename(font, weight):
    """Give the subset its own family name; copyright, licence and credits stay as they are."""
    ps = FAMILY.replace(" ", "") + "-" + weight
    names = {1: FAMILY, 2: weight, 3: f"{ps};subset", 4: f"{FAMILY} {weight}", 6: ps}
    table = font["name"]
    for rec in list(table.names):
        if rec.nameID in (16, 17, 21, 22):
            table.removeNames(nameID=rec.nameID)
    for rec in table.names:
        if rec.nameID in names:
            rec.string = names[rec.nameID]
    cff = font["CFF "].cff
    cff.fontNames = [ps]
    top = cff.topDictIndex[0]
    for key, value in (("FullName", f"{FAMILY} {weight}"), ("FamilyName", FAMILY)):
        if hasattr(top, key):
            setattr(top, key, value)


def licence_text():
    """The SIL OFL 1.1 as the Debian package records it, turned back into plain text."""
    with open(COPYRIGHT, encoding="utf-8") as f:
        lines = f.read().splitlines()
    # The licence stanza is the "License: SIL-1.1" line that is followed by indented text.
    start = next(i + 1 for i, line in enumerate(lines)
                 if line == "License: SIL-1.1" and i + 1 < len(lines) and lines[i + 1].startswith(" "))
    body = []
    for line in lines[start:]:
        if line and not line.startswith(" "):
            break
        line = line[1:] if line.startswith(" ") else line
        body.append("" if line == "." else line)
    while body and not body[-1]:
        body.pop()
    return "\n".join(body) + "\n"


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--out", default=os.path.join(REPO, "content", "Fonts"))
    ap.add_argument("--texts", default=os.path.join(REPO, "content", "DownLoad", "Datas", "Language.txt"),
                    help="language table whose characters are all kept (skipped when missing)")
    ap.add_argument("--extra", action="append", default=[], help="more text files whose characters are kept")
    ap.add_argument("--source-dir", default=SOURCE_DIR)
    ap.add_argument("--weights", default="Regular,Bold")
    args = ap.parse_args()

    wanted = ranges() | gb2312_level1() | big5_level1()
    for path in [args.texts] + args.extra:
        if os.path.exists(path):
            found = text_chars(path)
            print(f"{os.path.relpath(path, REPO)}: {len(found)} distinct characters")
            wanted |= found
        elif path != args.texts:
            sys.exit(f"missing text file {path}")
        else:
            print(f"{os.path.relpath(path, REPO)}: not there yet, fixed ranges only")

    os.makedirs(args.out, exist_ok=True)
    total = 0
    notices = []
    for weight in args.weights.split(","):
        face = find_face(os.path.join(args.source_dir, WEIGHTS[weight]))
        face.recalcTimestamp = False   # same input, same bytes
        if not notices:
            notices = [face["name"].getDebugName(i) for i in (0, 7, 13) if face["name"].getDebugName(i)]
        cmap = face.getBestCmap()
        keep = sorted(cp for cp in wanted if cp in cmap)
        missing = sorted(cp for cp in wanted if cp not in cmap and cp >= 0x20)

        opts = subset.Options()
        opts.name_IDs = ["*"]          # keep the copyright, licence and credit records
        opts.name_languages = ["*"]
        opts.hinting = False           # the game's rasteriser ignores hints
        # Only kerning: localised, vertical and ligature forms would double the glyph count,
        # and the game draws glyph by glyph.
        opts.layout_features = ["kern"]
        opts.drop_tables += ["VORG", "vhea", "vmtx", "BASE"]
        opts.notdef_outline = True
        sub = subset.Subsetter(opts)
        sub.populate(unicodes=keep)
        sub.subset(face)
        rename(face, weight)

        name = FAMILY.replace(" ", "") + f"-{weight}.otf"
        path = os.path.join(args.out, name)
        face.save(path)
        size = os.path.getsize(path)
        total += size
        print(f"{name}: {len(keep)} characters, {face['maxp'].numGlyphs} glyphs, {size / 1048576:.2f} MiB")
        if missing:
            print(f"  not in the source face ({len(missing)}): " + " ".join(f"U+{cp:04X}" for cp in missing[:40]))

    with open(os.path.join(args.out, "OFL.txt"), "w", encoding="utf-8") as f:
        f.write(f"{FAMILY} ({', '.join(args.weights.split(','))}) is a subset of {SOURCE_FAMILY},\n"
                "made with tools/fonts/make_font.py. The notices of the source face:\n\n")
        for line in notices:
            f.write(f"  {line}\n")
        f.write("\nThe font software is licensed under the SIL Open Font License, Version 1.1:\n\n")
        f.write(licence_text())
    print(f"total {total / 1048576:.2f} MiB in {os.path.relpath(args.out, REPO)}")


if __name__ == "__main__":
    main()
