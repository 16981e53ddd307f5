#!/usr/bin/python3
"""Character sets for the font subsets under src/DressUp/Content/Fonts.

Sub-commands (run from subset.sh; standard library only except `coverage`):

  cjk ROOT OUT        writes the code points the CJK subset keeps, one hex value a line:
                      all kana, CJK punctuation and full-width forms; the committed list of common
                      Han characters (common-cjk.txt); the 2350 Hangul syllables of KS X 1001;
                      and every CJK-range character found in the texts of the game (see scan()).
  coverage ROOT FONT… prints every character of the game's texts that none of the fonts covers
                      (needs python3-fonttools); exits 0 either way, the list is a warning.
  common OUT          rebuilds common-cjk.txt from Debian's unicode-data Unihan files (only needed
                      when the choice of common characters itself should change).
"""

import bz2
import os
import re
import sys

HERE = os.path.dirname(os.path.abspath(__file__))

# Ranges that belong in the CJK font: Hangul Jamo, CJK radicals..CJK Unified Ideographs,
# Hangul Jamo Extended-A, Hangul syllables and Jamo Extended-B, compatibility ideographs,
# CJK compatibility forms, half-width and full-width forms, and the supplementary ideograph planes.
CJK_RANGES = [
    (0x1100, 0x11FF), (0x2E80, 0x2FDF), (0x2FF0, 0x9FFF), (0xA960, 0xA97F),
    (0xAC00, 0xD7FF), (0xF900, 0xFAFF), (0xFE30, 0xFE4F), (0xFF00, 0xFFEF),
    (0x20000, 0x3FFFF),
]

# Always kept: ASCII (so spaces, digits and punctuation inside CJK text keep the CJK design), CJK symbols and punctuation, Hiragana, Katakana, Katakana phonetic extensions,
# Hangul compatibility Jamo, half-width and full-width forms; and the symbols a children's game
# likes to show (arrows, circled numbers, shapes, stars, hearts, notes, ticks), which only this
# font of the set draws.
ALWAYS_RANGES = [
    (0x0020, 0x007E), (0x00A0, 0x00A0),
    (0x3000, 0x303F), (0x3040, 0x309F), (0x30A0, 0x30FF), (0x31F0, 0x31FF),
    (0x3130, 0x318F), (0xFF00, 0xFFEF),
    (0x2190, 0x21FF), (0x2460, 0x24FF), (0x25A0, 0x25FF), (0x2600, 0x26FF), (0x2700, 0x27BF),
]

# Folders whose texts the game shows: packaged content, and the C# sources for texts built into
# code (such as the install captions of the cross-promotion button).
SCAN_DIRS = [("src/DressUp/Content", None), ("src", ".cs")]
SKIP_DIRS = {"bin", "obj", "Fonts", ".git"}


def in_ranges(cp, ranges):
    return any(lo <= cp <= hi for lo, hi in ranges)


def read_text(path):
    with open(path, "rb") as f:
        data = f.read()
    if b"\0" in data:
        return None
    try:
        return data.decode("utf-8-sig")
    except UnicodeDecodeError:
        return None


def scan(root):
    """Every character of every UTF-8 text file of the scanned folders (binary files are skipped)."""
    chars = set()
    for rel, ext in SCAN_DIRS:
        top = os.path.join(root, rel)
        for folder, dirs, files in os.walk(top):
            dirs[:] = sorted(d for d in dirs if d not in SKIP_DIRS)
            for name in sorted(files):
                if ext is not None and not name.endswith(ext):
                    continue
                text = read_text(os.path.join(folder, name))
                if text is None:
                    continue
                if name.endswith(".json"):
                    text += json_escapes(text)
                chars.update(ord(c) for c in text)
    return chars


def json_escapes(text):
    """The characters a JSON file writes as \\uXXXX escapes (surrogate pairs joined)."""
    units = [int(h, 16) for h in re.findall(r"\\u([0-9a-fA-F]{4})", text)]
    return "".join(chr(u) for u in units if not 0xD800 <= u <= 0xDFFF) + \
        bytes(b for u in units if 0xD800 <= u <= 0xDFFF for b in u.to_bytes(2, "big")).decode("utf-16-be", "ignore")


def ks_x_1001_hangul():
    """The 2350 precomposed syllables of KS X 1001 (EUC-KR rows 0xB0..0xC8): modern Korean text."""
    result = set()
    for lead in range(0xB0, 0xC9):
        for trail in range(0xA1, 0xFF):
            try:
                result.add(ord(bytes([lead, trail]).decode("euc_kr")))
            except UnicodeDecodeError:
                pass
    return result


def common_list():
    path = os.path.join(HERE, "common-cjk.txt")
    with open(path, encoding="utf-8") as f:
        return {ord(c) for line in f if not line.startswith("#") for c in line.strip()}


def cmd_cjk(root, out):
    cps = set()
    for lo, hi in ALWAYS_RANGES:
        cps.update(range(lo, hi + 1))
    cps |= common_list()
    cps |= ks_x_1001_hangul()
    scanned = {cp for cp in scan(root) if in_ranges(cp, CJK_RANGES)}
    cps |= scanned
    with open(out, "w", encoding="ascii") as f:
        for cp in sorted(cps):
            f.write("%X\n" % cp)
    print("CJK subset: %d code points (%d CJK-range characters found in the game's texts)"
          % (len(cps), len(scanned)))


def cmd_coverage(root, fonts):
    from fontTools.ttLib import TTFont  # Debian: python3-fonttools

    covered = set()
    for path in fonts:
        covered |= set(TTFont(path, lazy=True).getBestCmap().keys())
    missing = sorted(cp for cp in scan(root)
                     if cp >= 0x20 and cp not in covered and not 0xD800 <= cp <= 0xDFFF
                     and cp not in (0xFEFF, 0x200B, 0x200C, 0x200D, 0x200E, 0x200F))
    if missing:
        print("warning: no font covers these characters of the game's texts:")
        for cp in missing:
            print("  U+%04X %s" % (cp, chr(cp)))
    else:
        print("every character of the game's texts is covered")


def cmd_common(out):
    """Most frequent Han characters by three Unihan measures, plus the Japanese-only Joyo forms."""
    unihan = "/usr/share/unicode"  # Debian: unicode-data

    def fields(name, wanted):
        with bz2.open(os.path.join(unihan, name), "rt", encoding="utf-8") as f:
            for line in f:
                parts = line.rstrip("\n").split("\t")
                if len(parts) == 3 and parts[1] in wanted:
                    yield int(parts[0][2:], 16), parts[1], parts[2]

    pinlu, frequency, grade, joyo, gb, big5 = {}, {}, {}, set(), set(), set()
    for cp, _, value in fields("Unihan_Readings.txt.bz2", {"kHanyuPinlu"}):
        pinlu[cp] = sum(int(n) for n in re.findall(r"\((\d+)\)", value))
    for cp, key, value in fields("Unihan_DictionaryLikeData.txt.bz2", {"kFrequency", "kGradeLevel"}):
        (frequency if key == "kFrequency" else grade)[cp] = int(value)
    for cp, key, _ in fields("Unihan_OtherMappings.txt.bz2", {"kJoyoKanji", "kGB0", "kBigFive"}):
        {"kJoyoKanji": joyo, "kGB0": gb, "kBigFive": big5}[key].add(cp)

    chosen = set(sorted(pinlu, key=lambda c: (-pinlu[c], c))[:1500])  # Mandarin usage counts
    chosen |= {c for c, v in frequency.items() if v <= 3}              # most frequent in Chinese text
    chosen |= {c for c, v in grade.items() if v <= 2}                  # first two (traditional) school grades
    chosen |= joyo - gb - big5                                         # Japanese-only Joyo forms
    text = "".join(chr(c) for c in sorted(chosen))
    with open(out, "w", encoding="utf-8") as f:
        f.write("# Common Han characters kept in the CJK font subset (made by charsets.py common).\n")
        for i in range(0, len(text), 50):
            f.write(text[i:i + 50] + "\n")
    print("%d common Han characters" % len(chosen))


def main(argv):
    if len(argv) == 4 and argv[1] == "cjk":
        cmd_cjk(argv[2], argv[3])
    elif len(argv) >= 4 and argv[1] == "coverage":
        cmd_coverage(argv[2], argv[3:])
    elif len(argv) == 3 and argv[1] == "common":
        cmd_common(argv[2])
    else:
        print(__doc__)
        return 2
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
