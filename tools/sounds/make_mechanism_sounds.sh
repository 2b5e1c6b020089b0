#!/usr/bin/env bash
# Makes the mechanism puzzles' sounds (sliding tiles, levers, pipes, dials, their resets and the solved chime)
# under content/sounds/puzzles/ with sox (Debian: apt-get install -y sox).
set -euo pipefail
out="$(cd "$(dirname "$0")/../.." && pwd)/content/sounds/puzzles"
mkdir -p "$out"
s() { sox -n -r 22050 -c 1 "$out/$1" synth "${@:2}" 2>/dev/null; }
# a wooden tile sliding one cell: a short scrape of brown noise with a soft knock at its end
sox -n -r 22050 -c 1 /tmp/lw_scrape.wav synth 0.16 brownnoise fade 0.02 0.16 0.06 vol 0.5 2>/dev/null
sox -n -r 22050 -c 1 /tmp/lw_knock.wav synth 0.05 sine 180 fade 0 0.05 0.04 vol 0.7 2>/dev/null
sox /tmp/lw_scrape.wav /tmp/lw_knock.wav "$out/slide.ogg"
# the picture shuffled back: three quick knocks
s slide_reset.ogg 0.36 sine 200 tremolo 9 90 fade 0 0.36 0.1 vol 0.6
# a lever thrown into its notch: a low clunk over a metal tick
s lever.ogg 0.14 sine 95 sine 1400 fade 0 0.14 0.1 vol 0.7
s lever_reset.ogg 0.4 sine 110 tremolo 7 80 fade 0 0.4 0.15 vol 0.6
# a pipe tile turned a quarter: a squeak that ends in a clank
s pipe_turn.ogg 0.18 sine 700:520 sine 240 fade 0.01 0.18 0.08 vol 0.45
s pipe_reset.ogg 0.45 pinknoise tremolo 6 70 fade 0.02 0.45 0.2 vol 0.35
# a lock dial moving one symbol: a dry ratchet click
s dial_click.ogg 0.04 square 2200 fade 0 0.04 0.035 vol 0.35
s dial_reset.ogg 0.3 square 1800 tremolo 25 95 fade 0 0.3 0.1 vol 0.3
# a board solved: a rising two-note brass chime
s board_solved.ogg 0.7 sine 392 sine 587 fade 0 0.7 0.5 vol 0.45
rm -f /tmp/lw_scrape.wav /tmp/lw_knock.wav
echo "puzzle sounds written to $out" >&2
