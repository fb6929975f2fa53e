#!/usr/bin/env bash
# Rebuilds the two interface sounds with sox (Debian package "sox"). Deterministic: no noise
# sources, so the same sox version writes byte-identical files.
set -euo pipefail
cd "$(dirname "$0")"

# mouse_over: a soft tick, 40 ms. A high sine and its fifth, a 2 ms attack and a quarter-sine
# fade over the rest, kept quiet (peak -18 dBFS) because it plays on every hover.
sox -R -n -r 44100 -b 16 -c 1 mouse_over.wav \
    synth 0.04 sine 2400 sine 3600 remix 1,2 \
    fade q 0.002 0.04 0.036 \
    gain -n -18

# button_click: a rounder click, 70 ms. A sine pair sweeping down in pitch, which sounds like a
# wooden tock rather than a beep; a little louder than the hover tick (peak -14 dBFS).
sox -R -n -r 44100 -b 16 -c 1 button_click.wav \
    synth 0.07 sine 1300-700 sine 1950-1050 remix 1v0.7,2v0.3 \
    fade q 0.001 0.07 0.06 \
    gain -n -14
