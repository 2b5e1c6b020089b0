#!/usr/bin/env bash
# Makes the footstep samples under content/sounds/footsteps/ with sox (Debian: apt-get install -y sox):
# three on wood (a soft low knock of heel and sole on boards) and three on stone (a short gritty scuff),
# each a little different in pitch, length and grain so that steps played in turn do not sound repeated.
set -euo pipefail
out="$(cd "$(dirname "$0")/../.." && pwd)/content/sounds/footsteps"
mkdir -p "$out"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
rate=22050

# wood N LOW_HZ KNOCK_HZ LEN: brown noise through a low pass (the sole) mixed with a damped knock (the board).
wood() {
  sox -n -r $rate -c 1 "$tmp/sole.wav" synth "$4" brownnoise lowpass "$2" fade q 0.004 "$4" 0.09 vol 0.9
  sox -n -r $rate -c 1 "$tmp/knock.wav" synth "$4" sine "$3" fade q 0.002 "$4" 0.11 vol 0.5
  sox -m "$tmp/sole.wav" "$tmp/knock.wav" "$out/wood_$1.ogg" highpass 60 norm -4
}
# stone N HIGH_HZ LEN: pink noise kept to the upper band (the grit), with a quick tail.
stone() {
  sox -n -r $rate -c 1 "$tmp/grit.wav" synth "$3" pinknoise highpass "$2" lowpass 5200 fade q 0.002 "$3" 0.07
  sox -n -r $rate -c 1 "$tmp/heel.wav" synth "$3" brownnoise lowpass 700 fade q 0.001 0.05 0.04 vol 0.7
  sox -m "$tmp/grit.wav" "$tmp/heel.wav" "$out/stone_$1.ogg" norm -5
}

wood 0 700 118 0.16
wood 1 820 131 0.15
wood 2 620 109 0.17
stone 0 900 0.12
stone 1 1100 0.11
stone 2 800 0.13
echo "footsteps written to $out" >&2
