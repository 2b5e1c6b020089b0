#!/usr/bin/env bash
# Makes the puzzle and clue sounds under content/sounds/puzzles/ with sox (Debian: apt-get install -y sox):
# a keypad key (a short metallic click), the reset (two quick falling clicks), the wrong code (a low double
# buzz), the safe's solved chime (three rising bell tones), and the clue screen's validate (a soft high
# tick) and refusal (a dull low thud).
set -euo pipefail
out="$(cd "$(dirname "$0")/../.." && pwd)/content/sounds/puzzles"
mkdir -p "$out"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
rate=22050

# click FILE HZ LEN: a damped sine with a little noise on its attack.
click() {
  sox -n -r $rate -c 1 "$tmp/tone.wav" synth "$3" sine "$2" fade q 0.001 "$3" "$3" vol 0.7
  sox -n -r $rate -c 1 "$tmp/tick.wav" synth 0.01 whitenoise vol 0.4 highpass 2500 fade q 0.001 0.01 0.008
  sox -m "$tmp/tone.wav" "$tmp/tick.wav" "$1"
}

click "$tmp/k.wav" 1850 0.05
sox "$tmp/k.wav" "$out/key.ogg" norm -6

click "$tmp/r1.wav" 1500 0.05
click "$tmp/r2.wav" 1100 0.06
sox -n -r $rate -c 1 "$tmp/gap.wav" trim 0 0.04
sox "$tmp/r1.wav" "$tmp/gap.wav" "$tmp/r2.wav" "$out/reset.ogg" norm -6

sox -n -r $rate -c 1 "$tmp/b.wav" synth 0.14 square 140 vol 0.4 lowpass 900 fade q 0.005 0.14 0.03
sox -n -r $rate -c 1 "$tmp/bgap.wav" trim 0 0.05
sox "$tmp/b.wav" "$tmp/bgap.wav" "$tmp/b.wav" "$out/wrong_code.ogg" norm -7

bell() { sox -n -r $rate -c 1 "$1" synth "$3" sine "$2" sine "$(echo "$2*2.76" | bc)" fade q 0.002 "$3" "$3" vol 0.45; }
bell "$tmp/c1.wav" 784 0.7
bell "$tmp/c2.wav" 988 0.7
bell "$tmp/c3.wav" 1175 1.1
sox "$tmp/c1.wav" "$tmp/c1p.wav" pad 0 0.6
sox "$tmp/c2.wav" "$tmp/c2p.wav" pad 0.16 0.44
sox "$tmp/c3.wav" "$tmp/c3p.wav" pad 0.32 0
sox -m "$tmp/c1p.wav" "$tmp/c2p.wav" "$tmp/c3p.wav" "$out/safe_solved.ogg" norm -5

click "$tmp/v.wav" 2400 0.04
sox "$tmp/v.wav" "$out/clue_validate.ogg" norm -8
sox -n -r $rate -c 1 "$out/clue_wrong.ogg" synth 0.16 sine 120 brownnoise lowpass 400 fade q 0.004 0.16 0.1 norm -6
