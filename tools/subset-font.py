#!/usr/bin/python3
"""Cuts the game's UI font down to the characters it needs.

Keeps printable ASCII, Latin-1 letters, common CJK punctuation, the 3755 most common
Chinese characters (level one of GB 2312) and every character found in the game's texts:
content/ (scenes, dialogue, any JSON or text file) and the string literals of src/Game and src/Platform.
Run it again after adding texts with new characters; the font test names any that are missing.

Needs Debian's python3-fonttools and fonts-noto-cjk:
    tools/subset-font.py [--source FILE.ttc] [--index N] [--out content/fonts/ui-font.otf]
"""
import argparse
import pathlib
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

ROOT = pathlib.Path(__file__).resolve().parent.parent
DEFAULT_SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
SC_NAME = "Noto Sans CJK SC"
TEXT_SUFFIXES = {".json", ".txt", ".md", ".cs"}


def common_hanzi():
    """GB 2312 level one: rows 0xB0..0xD7, 94 cells each (the last row stops at 0xF9)."""
    chars = []
    for row in range(0xB0, 0xD8):
        for cell in range(0xA1, 0xFF):
            if row == 0xD7 and cell > 0xF9:
                break
            chars.append(bytes([row, cell]).decode("gb2312"))
    return chars


def text_files():
    for folder in (ROOT / "content", ROOT / "src" / "Game", ROOT / "src" / "Platform"):
        if not folder.is_dir():
            continue
        for path in sorted(folder.rglob("*")):
            if path.is_file() and path.suffix.lower() in TEXT_SUFFIXES and "/bin/" not in str(path) and "/obj/" not in str(path):
                yield path


def wanted_codepoints():
    points = set(range(0x20, 0x7F))
    points.update(range(0xA0, 0x100))
    points.update(ord(c) for c in "，。！？：；、“”‘’（）《》〈〉【】「」『』…—～·　￥％＋－＝／")
    points.update(ord(c) for c in common_hanzi())
    for path in text_files():
        try:
            text = path.read_text(encoding="utf-8")
        except UnicodeDecodeError:
            continue
        points.update(ord(c) for c in text if ord(c) >= 0x20)
    return points


def open_source(source, index):
    if source.endswith(".ttc"):
        collection = TTCollection(source)
        if index is None:
            for i, font in enumerate(collection.fonts):
                if font["name"].getDebugName(1) == SC_NAME:
                    index = i
                    break
        if index is None:
            sys.exit(f"{source} has no face named {SC_NAME}; pass --index")
        return TTFont(source, fontNumber=index)
    return TTFont(source)


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--source", default=DEFAULT_SOURCE)
    parser.add_argument("--index", type=int)
    parser.add_argument("--out", default=str(ROOT / "content" / "fonts" / "ui-font.otf"))
    args = parser.parse_args()

    font = open_source(args.source, args.index)
    cmap = font.getBestCmap()
    wanted = wanted_codepoints()
    missing = sorted(p for p in wanted if p not in cmap and p not in (0xA0, 0xAD))
    options = subset.Options()
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    options.hinting = False
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[p for p in wanted if p in cmap])
    subsetter.subset(font)
    font.recalcTimestamp = False  # the same characters give the same file
    font.save(args.out)
    print(f"{args.out}: {len(wanted) - len(missing)} characters")
    if missing:
        print("not in the source font: " + "".join(chr(p) for p in missing), file=sys.stderr)


if __name__ == "__main__":
    main()
