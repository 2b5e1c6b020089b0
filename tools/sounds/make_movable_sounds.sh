#!/usr/bin/env bash
# Makes the sounds of the study's doors, drawers and lids under content/sounds/movables/ with sox
# (Debian: apt-get install -y sox): a wooden drawer sliding out and in, a latch rattling when locked, a key
# turning, a hinge creak for lids and a soft thump when a lid closes.
set -euo pipefail
out="$(cd "$(dirname "$0")/../.." && pwd)/content/sounds/movables"
mkdir -p "$out"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
s() { sox -n -r 22050 -c 1 "$@" 2>/dev/null; }
# drawer: filtered noise that swells and fades, a little shorter when it closes
s "$out/drawer_open.ogg"  synth 0.55 brownnoise lowpass 900 fade q 0.08 0.55 0.25 vol 0.8
s "$out/drawer_close.ogg" synth 0.4 brownnoise lowpass 800 fade q 0.03 0.4 0.12 vol 0.8
# locked: three quick metal clicks
s "$tmp/click.wav" synth 0.03 square 1400 fade 0 0.03 0.025 vol 0.5
s "$tmp/gap.wav" trim 0 0.06
sox "$tmp/click.wav" "$tmp/gap.wav" "$tmp/click.wav" "$tmp/gap.wav" "$tmp/click.wav" "$out/locked.ogg"
# unlocked: a low click then a brighter one
s "$tmp/low.wav" synth 0.05 square 700 fade 0 0.05 0.04 vol 0.5
s "$tmp/high.wav" synth 0.08 sine 1200 fade 0 0.08 0.07 vol 0.5
sox "$tmp/low.wav" "$tmp/gap.wav" "$tmp/high.wav" "$out/unlocked.ogg"
# hinge creak: a slowly bending tone over a little noise
s "$tmp/tone.wav" synth 0.7 sawtooth 180:260 lowpass 1200 fade q 0.1 0.7 0.2 vol 0.25
s "$tmp/grain.wav" synth 0.7 pinknoise lowpass 1500 fade q 0.1 0.7 0.2 vol 0.15
sox -m "$tmp/tone.wav" "$tmp/grain.wav" "$out/hinge_open.ogg"
s "$out/lid_close.ogg" synth 0.25 brownnoise lowpass 300 fade q 0.005 0.25 0.2 vol 0.9
echo "movable sounds written to $out" >&2
