#!/usr/bin/env bash
# Rebuilds the shipped Chinese font: Noto Sans CJK SC (Debian fonts-noto-cjk, SIL OFL 1.1) cut
# down to the CJK characters the string tables use. Run it after adding Chinese text; needs
# fonts-noto-cjk and fonttools (apt-get install fonts-noto-cjk fonttools).
set -euo pipefail
cd "$(dirname "$0")/.."
tables=$(grep -rlP "[\x{2E80}-\x{FFEF}]" src/Mowfield.Content --include=*.cs)
out=src/Mowfield.Desktop/Assets/Fonts
src=/usr/share/fonts/opentype/noto
# Everything from the CJK radicals up (ideographs, CJK punctuation, full-width forms).
unicodes=$(python3 - $tables <<'PY'
import sys
text = "".join(open(f, encoding="utf-8").read() for f in sys.argv[1:])
print(",".join(sorted({"U+%04X" % ord(c) for c in text if ord(c) >= 0x2E80})))
PY
)
for weight in Regular Bold; do
  pyftsubset "$src/NotoSansCJK-$weight.ttc" --font-number=2 --unicodes="$unicodes" \
    --layout-features='' --no-hinting --desubroutinize --name-IDs='*' \
    --output-file="$out/NotoSansSC-Subset-$weight.otf"
done
ls -l "$out"/NotoSansSC-Subset-*.otf
