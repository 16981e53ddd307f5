#!/usr/bin/env bash
# Rebuilds the font files under src/DressUp/Content/Fonts from Debian's font packages.
# Re-run it whenever a text of the game gains characters of a new kind (new Han, kana or Hangul
# characters above all): the CJK subset keeps only what the game's texts use plus a common core.
#
# Needs (Debian): fonts-noto-core fonts-noto-cjk fonts-quicksand libharfbuzz-bin python3-fonttools
#   apt-get install -y fonts-noto-core fonts-noto-cjk fonts-quicksand libharfbuzz-bin python3-fonttools
# Only this script needs them; the build and the tests use the committed subsets.
set -euo pipefail

ROOT="$(cd "$(dirname "$0")/../.." && pwd)"
HERE="$ROOT/tools/fonts"
OUT="$ROOT/src/DressUp/Content/Fonts"
NOTO=/usr/share/fonts/truetype/noto
NOTO_CJK=/usr/share/fonts/opentype/noto
QUICKSAND=/usr/share/fonts/truetype/quicksand
# Debian's interpreter: python3-fonttools installs there, whatever python3 comes first on PATH.
PY=/usr/bin/python3

for tool in hb-subset "$PY"; do
    command -v "$tool" >/dev/null || { echo "missing $tool (see the header of $0)" >&2; exit 1; }
done
for f in "$NOTO/NotoSans-Regular.ttf" "$NOTO_CJK/NotoSansCJK-Regular.ttc" "$QUICKSAND/Quicksand-Bold.ttf"; do
    [ -f "$f" ] || { echo "missing $f (see the header of $0)" >&2; exit 1; }
done

mkdir -p "$OUT"
WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT

# Hinting is dropped: the rasteriser draws unhinted outlines. All name records stay, so each file
# still carries its copyright and licence strings.
COMMON=(--no-hinting --name-IDs='*')

# Quicksand's licence reserves its name, so it ships unmodified (it is small anyway).
cp "$QUICKSAND/Quicksand-Medium.ttf" "$QUICKSAND/Quicksand-Bold.ttf" "$OUT/"

# Code points shared by every script subset: space, no-break space, zero-width and bidi marks,
# and the dotted circle HarfBuzz shows under a stray combining mark.
BASE="0020,00A0,200B-200F,25CC"

subset() { # source-file output-name unicodes
    hb-subset --font-file="$1" --unicodes="$3" "${COMMON[@]}" --output-file="$OUT/$2"
}

# Latin (every European and Vietnamese letter), Greek, Cyrillic, punctuation, currency, arrows.
LATIN="0020-007E,00A0-036F,0370-03FF,0400-052F,1C80-1C8F,1DC0-1DFF,1E00-1EFF,1F00-1FFF,2000-206F,2070-209F,20A0-20CF,2100-218F,2190-21FF,2200-22FF,25A0-25FF,2C60-2C7F,2DE0-2DFF,A640-A69F,A720-A7FF,FB00-FB06,FE20-FE2F,FEFF,FFFD"
ARABIC="$BASE,0021-007E,0600-06FF,0750-077F,08A0-08FF,FB50-FDFF,FE70-FEFF,2010-2027"
HEBREW="$BASE,0021-007E,0590-05FF,FB1D-FB4F,20AA"
DEVANAGARI="$BASE,0021-007E,0900-097F,A8E0-A8FF,1CD0-1CFF,20B9"
THAI="$BASE,0021-007E,0E00-0E7F"

for weight in Regular Bold; do
    subset "$NOTO/NotoSans-$weight.ttf" "NotoSans-$weight.ttf" "$LATIN"
    subset "$NOTO/NotoSansArabic-$weight.ttf" "NotoSansArabic-$weight.ttf" "$ARABIC"
    subset "$NOTO/NotoSansHebrew-$weight.ttf" "NotoSansHebrew-$weight.ttf" "$HEBREW"
    subset "$NOTO/NotoSansDevanagari-$weight.ttf" "NotoSansDevanagari-$weight.ttf" "$DEVANAGARI"
    subset "$NOTO/NotoSansThai-$weight.ttf" "NotoSansThai-$weight.ttf" "$THAI"
done

# CJK: face 2 of the collection is Noto Sans CJK SC. Its 'locl' lookups carry the Japanese,
# Korean, traditional Chinese and Hong Kong forms, so one file serves every CJK language once the
# shaper is told the language. Vertical-writing tables and features are dropped: text runs
# horizontally only.
"$PY" "$HERE/charsets.py" cjk "$ROOT" "$WORK/cjk.txt"
for weight in Regular Bold; do
    hb-subset --font-file="$NOTO_CJK/NotoSansCJK-$weight.ttc" --face-index=2 \
        --unicodes-file="$WORK/cjk.txt" "${COMMON[@]}" \
        --layout-features-=vert,vrt2,vkna,vhal,vpal,valt,vkrn --drop-tables+=vhea,vmtx,VORG \
        --output-file="$OUT/NotoSansCJK-$weight.otf"
done

"$PY" "$HERE/charsets.py" coverage "$ROOT" "$OUT"/*-Regular.ttf "$OUT/Quicksand-Medium.ttf" "$OUT/NotoSansCJK-Regular.otf"
du -cb "$OUT"/*.ttf "$OUT"/*.otf | tail -1 | awk '{ printf "font files: %.2f MB\n", $1 / 1048576 }'
