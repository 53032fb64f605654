#!/usr/bin/env bash
# Draws the game's icon: a leader (a big yellow figure) at the head of its crowd (small figures
# in the team colours fanning out behind it) on a dark rounded square. Writes the 256 and 64
# pixel PNGs, the Windows .ico (256, 64, 48, 32, 16) and the macOS .icns into src/Throng/Icon. Needs ImageMagick.
# The files it makes are committed; run it again only to change the picture.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$repo/src/Throng/Icon"
mkdir -p "$out"
command -v convert >/dev/null || { echo "make-icon: ImageMagick's convert is needed (apt-get install imagemagick)" >&2; exit 1; }

draw=()
# A figure on the 512 grid: a round head over a rounded body, centred at x, standing on y, h tall.
figure() {
    local x=$1 y=$2 h=$3 colour=$4
    local half=$((h * 30 / 100)) radius=$((h * 21 / 100)) top=$((y - h * 62 / 100))
    local head=$((h * 19 / 100))
    local head_y=$((top - head - h * 5 / 100))
    draw+=(-fill "$colour"
        -draw "roundrectangle $((x - half)),$top $((x + half)),$y $radius,$radius"
        -draw "circle $x,$head_y $x,$((head_y + head))")
}

# The crowd, back row first so the nearer figures overlap it, in the game's team colours.
figure 92 330 62 '#E69F00'; figure 170 322 64 '#CC79A7'; figure 342 322 64 '#0072B2'; figure 420 330 62 '#009E73'
figure 128 408 74 '#56B4E9'; figure 384 408 74 '#D55E00'
figure 150 482 84 '#009E73'; figure 362 482 84 '#CC79A7'
# The leader in front.
figure 256 452 236 '#F0E442'

convert -size 512x512 xc:none \
    -fill '#1B1F2A' -draw 'roundrectangle 8,8 504,504 92,92' \
    -fill '#283046' -draw 'circle 256,300 256,90' \
    -stroke '#0E1117' -strokewidth 6 "${draw[@]}" \
    -define png:exclude-chunks=date,time "$out/throng-512.png"

convert "$out/throng-512.png" -resize 256x256 -depth 8 -define png:exclude-chunks=date,time "$out/throng-256.png"
convert "$out/throng-512.png" -resize 64x64 -depth 8 -define png:exclude-chunks=date,time "$out/throng-64.png"
convert "$out/throng-512.png" -define icon:auto-resize=256,64,48,32,16 "$out/throng.ico"

# The macOS bundle's icon: ImageMagick does not write .icns, but the file is only PNGs, each
# after a four-letter size code and its length, behind a header with the whole length.
convert "$out/throng-512.png" -resize 128x128 -depth 8 -define png:exclude-chunks=date,time "$out/throng-128.png"
python3 - "$out" <<'PY'
import struct, sys
out = sys.argv[1]
parts = b""
for code, size in ((b"ic07", 128), (b"ic08", 256), (b"ic09", 512)):
    png = open(f"{out}/throng-{size}.png", "rb").read()
    parts += code + struct.pack(">I", len(png) + 8) + png
open(f"{out}/throng.icns", "wb").write(b"icns" + struct.pack(">I", len(parts) + 8) + parts)
PY
rm -f "$out/throng-512.png" "$out/throng-128.png"
echo "make-icon: wrote $out/throng-256.png, throng-64.png, throng.ico and throng.icns"
