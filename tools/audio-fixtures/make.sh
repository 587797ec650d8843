#!/bin/sh
# Writes the small sound files the engine tests read clip facts from.
set -eu
out="$(dirname "$0")/../../tests/Platform.Tests/Fixtures/Audio"
mkdir -p "$out"
sox -n -r 22050 -c 1 "$out/tone.ogg" synth 0.5 sine 440
sox -n -r 44100 -c 2 "$out/Good job!.ogg" synth 1.25 sine 330
sox -n -r 22050 -c 1 "$out/noise.ogg" synth 1.5 whitenoise vol 0.3
sox -n -r 8000 -c 1 -b 16 "$out/click.wav" synth 0.3 sine 300
sox -n -r 11025 -c 2 -b 8 "$out/Mr. Fox.wav" synth 0.2 sine 500
sox -n -r 16000 -c 1 -b 32 -e floating-point "$out/float.wav" synth 0.25 sine 600
