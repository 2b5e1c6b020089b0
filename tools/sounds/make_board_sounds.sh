#!/usr/bin/env bash
# Makes the sounds of the cellar's drag-and-drop boards (the great clock's gears and the door's logic lock)
# under content/sounds/boards/ with sox (Debian: apt-get install -y sox): a brass click when a piece is taken
# and when it is let go, a rattle when a board is reset, the clock's run-up ticks and chime, the lock's heavy clunk.
set -euo pipefail
out="$(cd "$(dirname "$0")/../.." && pwd)/content/sounds/boards"
mkdir -p "$out"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
s() { sox -n -r 22050 -c 1 "$1" synth "${@:2}" 2>/dev/null; }

# Taking or letting go of a piece: a short bright click over a softer knock.
s "$tmp/click.wav" 0.05 square 1800 fade 0 0.05 0.045 vol 0.25
s "$tmp/knock.wav" 0.09 pluck 330 fade 0 0.09 0.08 vol 0.5
sox -m "$tmp/click.wav" "$tmp/knock.wav" "$out/piece_take.ogg"

# Reset: the pieces rattle back to their tray.
s "$tmp/r1.wav" 0.35 pinknoise tremolo 18 90 fade 0 0.35 0.25 vol 0.35
s "$tmp/r2.wav" 0.35 pluck 262 pluck 294 fade 0 0.35 0.3 vol 0.3
sox -m "$tmp/r1.wav" "$tmp/r2.wav" "$out/board_reset.ogg"

# The clock runs: four ticks, then a two-note chime.
s "$tmp/tick.wav" 0.03 square 2400 fade 0 0.03 0.025 vol 0.3
sox "$tmp/tick.wav" -p pad 0 0.22 | sox - -p repeat 3 > "$tmp/ticks.sox"
sox "$tmp/ticks.sox" "$tmp/ticks.wav"
s "$tmp/chime.wav" 1.6 pluck 659 pluck 988 fade 0 1.6 1.3 vol 0.5
sox "$tmp/ticks.wav" "$tmp/chime.wav" "$out/clock_runs.ogg"

# The lock opens: a low clunk and a bolt sliding.
s "$tmp/clunk.wav" 0.25 sine 70 fade 0 0.25 0.2 vol 0.8
s "$tmp/bolt.wav" 0.4 brownnoise highpass 500 fade 0.05 0.4 0.2 vol 0.4
sox "$tmp/clunk.wav" "$tmp/bolt.wav" "$out/lock_opens.ogg"
echo "board sounds written to $out" >&2
