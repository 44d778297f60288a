#!/usr/bin/env python3
"""Cuts the CJK fallback faces out of Debian's Noto Sans CJK collections.

Keeps the characters every term file uses, plus what Japanese and Korean text commonly needs: kana, CJK
punctuation and full-width forms, the first level of JIS X 0208 kanji and the 2,350 Hangul syllables of
KS X 1001. Run after adding terms in Japanese or Korean with new characters:

    apt-get install fonts-noto-cjk fonttools
    python3 tools/cjkfont/subset.py
"""
import glob
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
SOURCES = {
    "NotoSansCJK-Regular.ttc": "NotoSansCJKjp-Regular-subset.otf",
    "NotoSansCJK-Bold.ttc": "NotoSansCJKjp-Bold-subset.otf",
}
FONT_DIR = "/usr/share/fonts/opentype/noto"
JAPANESE_FACE = 0  # the collection's Japanese face; Hangul and kana are the same in every face


def term_characters():
    chars = set()
    for path in glob.glob(os.path.join(ROOT, "content", "terms", "*.tsv")):
        with open(path, encoding="utf-8") as f:
            chars.update(f.read())
    return chars


def common_characters():
    chars = set()
    for lo, hi in [(0x3000, 0x303F), (0x3041, 0x30FF), (0x31F0, 0x31FF), (0x3131, 0x318E), (0xFF01, 0xFF9F), (0x2010, 0x2027)]:
        chars.update(chr(c) for c in range(lo, hi + 1))
    for row in range(16, 48):  # JIS X 0208 level 1 kanji
        for cell in range(1, 95):
            try:
                chars.add(bytes([0xA0 + row, 0xA0 + cell]).decode("euc_jp"))
            except UnicodeDecodeError:
                pass
    for c in range(0xAC00, 0xD7A4):  # KS X 1001 Hangul: a two-byte code of its own
        try:
            if len(chr(c).encode("euc_kr")) == 2:
                chars.add(chr(c))
        except UnicodeEncodeError:
            pass
    return chars


def main():
    wanted = {c for c in term_characters() | common_characters() if ord(c) >= 0x2E80 or 0x2010 <= ord(c) <= 0x2027}
    out_dir = os.path.join(ROOT, "content", "fonts")
    for source, target in SOURCES.items():
        path = os.path.join(FONT_DIR, source)
        if not os.path.exists(path):
            sys.exit(f"missing {path}: apt-get install fonts-noto-cjk")
        font = TTCollection(path).fonts[JAPANESE_FACE]
        options = subset.Options()
        options.layout_features = ["vert", "locl"]  # no shaping in the game; keep the table small
        options.name_IDs = ["*"]
        options.notdef_outline = True
        options.hinting = False
        options.desubroutinize = False
        subsetter = subset.Subsetter(options)
        subsetter.populate(unicodes=sorted(ord(c) for c in wanted))
        subsetter.subset(font)
        out = os.path.join(out_dir, target)
        font.save(out)
        print(f"{target}: {len(wanted)} characters, {os.path.getsize(out) // 1024} KB")


if __name__ == "__main__":
    main()
