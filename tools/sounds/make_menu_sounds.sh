#!/usr/bin/env bash
# Makes the six menu sounds (clicks and chimes) under content/sounds/menu/ with sox (Debian: apt-get install -y sox).
set -euo pipefail
out="$(cd "$(dirname "$0")/../.." && pwd)/content/sounds/menu"
mkdir -p "$out"
s() { sox -n -r 22050 -c 1 "$out/$1" synth "${@:2}" 2>/dev/null; }
s back.ogg       0.06 sine 660 fade 0 0.06 0.05 vol 0.6
s generic.ogg    0.05 sine 880 fade 0 0.05 0.04 vol 0.6
s viewer.ogg     0.25 sine 523:784 fade 0 0.25 0.2 vol 0.5
s multipages.ogg 0.12 pinknoise fade 0 0.12 0.1 vol 0.3
s diary.ogg      0.3 sine 587 sine 880 fade 0 0.3 0.25 vol 0.5
s inventory.ogg  0.3 sine 440 sine 659 fade 0 0.3 0.25 vol 0.5
echo "menu sounds written to $out" >&2
