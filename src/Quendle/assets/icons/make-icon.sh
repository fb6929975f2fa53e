#!/usr/bin/env bash
# Rebuilds the window icon with ImageMagick (Debian package "imagemagick") and the committed
# interface font: a white bold Q on a deep teal rounded square.
set -euo pipefail
cd "$(dirname "$0")"
font=../fonts/DejaVuSans-Bold.ttf
convert -size 256x256 xc:none \
    -fill '#1f5f66' -draw 'roundrectangle 8,8 247,247 48,48' \
    -fill '#f3ead8' -font "$font" -pointsize 190 -gravity center -annotate +0+6 'Q' \
    -strip quendle-256.png
convert quendle-256.png -resize 64x64 -strip quendle-64.png
