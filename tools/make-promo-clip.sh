#!/usr/bin/env bash
# Makes the cross-promotion clip the games-API server serves (server/promo/pig-tower.mp4): a picture sequence
# drawn frame by frame (a pig bouncing in front of a tower, over a sky), encoded to H.264 by ffmpeg.
# Deterministic: the same script and ffmpeg give the same pictures. Needs python3 and ffmpeg.
set -euo pipefail
cd "$(dirname "$0")/.."
out=server/promo/pig-tower.mp4
mkdir -p "$(dirname "$out")"
python3 - <<'PY' | ffmpeg -loglevel error -y -f image2pipe -framerate 15 -c:v ppm -i - \
  -c:v libx264 -preset veryslow -crf 32 -pix_fmt yuv420p -movflags +faststart -bitexact "$out"
import math, sys
W, H, FRAMES = 320, 180, 45
out = sys.stdout.buffer
for f in range(FRAMES):
    t = f / FRAMES
    px = 70 + 180 * t                                   # the pig walks to the right
    py = 120 - abs(math.sin(t * math.pi * 3)) * 60      # and bounces three times
    rows = bytearray()
    for y in range(H):
        sky = (90 + y // 3, 160 + y // 4, 235)
        for x in range(W):
            c = sky
            if y > 150:
                c = (70, 150, 60)                        # grass
            if 230 <= x < 290 and 40 <= y <= 150:
                c = (150, 110, 80) if ((x - 230) // 12 + (y - 40) // 12) % 2 else (175, 130, 95)  # tower blocks
            dx, dy = x - px, y - py
            if dx * dx + dy * dy < 22 * 22:
                c = (245, 160, 185)                      # the pig
                if (dx - 8) ** 2 + (dy - 6) ** 2 < 5 * 5:
                    c = (225, 120, 150)                  # its snout
                if (dx - 5) ** 2 + (dy + 8) ** 2 < 3 * 3:
                    c = (30, 30, 30)                     # its eye
            rows += bytes(c)
    out.write(b"P6\n%d %d\n255\n" % (W, H))
    out.write(rows)
PY
echo "wrote $out ($(stat -c %s "$out") bytes)"
