#!/usr/bin/env bash
# Synthesises the built-in sound effects and music loops with sox into data/Resources/Sounds/ (OGG Vorbis, mono).
#
#   tools/Sfx/build.sh     everything; then run tools/Sfx/check.sh
#
# Effects keep the clip names the code loads from "Sounds/Gameplay/"; the tile tap goes to Sounds/Sfx/. The music
# loops go to "Sounds/Music/Background/" and loop seamlessly: each is rendered twice in a row through the reverb and
# the second pass is kept, so the tails of the last notes sound again under the first ones.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
sounds="$root/data/Resources/Sounds"
sr=44100
quality=4
music_rms=-18   # dBFS; the voices sit at -20, the effects peak at -3 to -5

command -v sox >/dev/null || { echo "missing sox (see tools/Sfx/README.md)" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
seq_id=0

# Frequency in Hz of a note name: C4, F#5, Bb3 (A4 = 440 Hz).
hz() {
  awk -v n="$1" 'BEGIN {
    split("C D E F G A B", names, " "); split("0 2 4 5 7 9 11", steps, " ")
    for (i = 1; i <= 7; i++) if (substr(n, 1, 1) == names[i]) s = steps[i]
    rest = substr(n, 2)
    if (substr(rest, 1, 1) == "#") { s++; rest = substr(rest, 2) } else if (substr(rest, 1, 1) == "b") { s--; rest = substr(rest, 2) }
    printf "%.3f", 440 * 2 ^ ((s + 12 * (rest - 4) - 9) / 12)
  }'
}

calc() { awk "BEGIN { printf \"%.6f\", $1 }"; }

# synth OUT SECONDS SYNTH-ARGS... [: EFFECTS...]: a mono clip from sox's synth.
synth() {
  local out=$1 len=$2; shift 2
  local args=() fx=()
  while [ $# -gt 0 ] && [ "$1" != ":" ]; do args+=("$1"); shift; done
  [ $# -gt 0 ] && { shift; fx=("$@"); }
  sox -R -r "$sr" -c 1 -n "$out" synth "$len" "${args[@]}" "${fx[@]}"
}

# mix OUT VOLUME FILE [VOLUME FILE]...: the files summed in these proportions, scaled so that the sum cannot clip.
mix() {
  local out=$1; shift
  if [ $# -eq 2 ]; then sox -R -v "$1" "$2" "$out"; return; fi
  local args=() total=0 a
  for a in $(seq 1 2 $#); do total=$(calc "$total + ${!a}"); done
  while [ $# -gt 0 ]; do args+=(-v "$(calc "$1 / $total")" "$2"); shift 2; done
  sox -R -m "${args[@]}" "$out"
}

# at OUT SECONDS FILE: the file delayed by SECONDS.
at() { sox -R "$3" "$1" pad "$2" 0; }

# One note of a timbre, exactly SAMPLES long: note TIMBRE HZ SAMPLES OUT. Every timbre ends at silence.
note() {
  local timbre=$1 f=$2 n=$3 out=$4 len ring
  len=$(calc "$n / $sr")
  case "$timbre" in
    pluck)  # soft plucked string
      synth "$out" "${n}s" pluck "$f" : lowpass 2800 fade t 0 "${n}s" "$(calc "($len < 0.06) ? $len / 2 : 0.03")" ;;
    mallet) # wooden bar: a sine with a faint fourth partial, ringing about a second
      ring=$(calc "($len < 0.9) ? $len : 0.9")
      synth "$work/p1.wav" "$ring" sine "$f" : fade l 0.004 "$ring" "$(calc "$ring - 0.004")"
      synth "$work/p2.wav" "$ring" sine "$(calc "$f * 3.98")" : fade l 0.002 "$ring" "$(calc "$ring * 0.9")"
      mix "$work/p3.wav" 0.8 "$work/p1.wav" 0.12 "$work/p2.wav"
      sox -V1 -R "$work/p3.wav" "$out" pad 0 "$len" trim 0 "${n}s" ;;
    bell)   # glassy bell: sine with inharmonic partials, long ring
      ring=$(calc "($len < 1.6) ? $len : 1.6")
      synth "$work/p1.wav" "$ring" sine "$f" : fade l 0.002 "$ring" "$(calc "$ring - 0.002")"
      synth "$work/p2.wav" "$ring" sine "$(calc "$f * 2.76")" : fade l 0.002 "$ring" "$(calc "$ring * 0.5")"
      synth "$work/p3.wav" "$ring" sine "$(calc "$f * 5.40")" : fade l 0.001 "$ring" "$(calc "$ring * 0.25")"
      mix "$work/p4.wav" 0.7 "$work/p1.wav" 0.2 "$work/p2.wav" 0.08 "$work/p3.wav"
      sox -V1 -R "$work/p4.wav" "$out" pad 0 "$len" trim 0 "${n}s" ;;
    pad)    # warm sustained chord tone
      synth "$out" "${n}s" sine "$f" triangle mix "$(calc "$f * 1.002")" : lowpass 1400 \
        fade q "$(calc "($len < 0.5) ? $len / 4 : 0.12")" "${n}s" "$(calc "($len < 0.5) ? $len / 3 : 0.35")" ;;
    bass)   # round bass
      ring=$(calc "($len < 0.7) ? $len : 0.7")
      synth "$work/p1.wav" "$ring" triangle "$f" : lowpass 500 fade t 0.006 "$ring" "$(calc "$ring * 0.7")"
      sox -V1 -R "$work/p1.wav" "$out" pad 0 "$len" trim 0 "${n}s" ;;
    shaker) # soft noise tick
      ring=$(calc "($len < 0.05) ? $len : 0.05")
      synth "$work/p1.wav" "$ring" pinknoise : gain -6 highpass 5000 fade t 0.002 "$ring" "$(calc "$ring - 0.002")"
      sox -V1 -R "$work/p1.wav" "$out" pad 0 "$len" trim 0 "${n}s" ;;
    *) echo "unknown timbre $timbre" >&2; exit 1 ;;
  esac
}

# sequence OUT TIMBRE BPM "EVENT..." : events are NOTES:BEATS, NOTES one note or several joined by "+", or r:BEATS for
# a rest. Slot boundaries are placed on the sample nearest their beat, so a sequence is exactly its beats long.
sequence() {
  local out=$1 timbre=$2 bpm=$3 events=$4 beat=0 start end n i=0 slots=() ev notes beats parts k
  local dir="$work/seq$((seq_id += 1))"
  mkdir -p "$dir"
  for ev in $events; do
    notes=${ev%%:*}; beats=${ev##*:}
    start=$(awk -v b="$beat" -v t="$bpm" -v r="$sr" 'BEGIN { printf "%d", b * 60 / t * r + 0.5 }')
    beat=$(calc "$beat + $beats")
    end=$(awk -v b="$beat" -v t="$bpm" -v r="$sr" 'BEGIN { printf "%d", b * 60 / t * r + 0.5 }')
    n=$((end - start))
    if [ "$notes" = r ]; then
      sox -R -r "$sr" -c 1 -n "$dir/$i.wav" trim 0 "${n}s"
    else
      IFS=+ read -r -a parts <<<"$notes"
      if [ ${#parts[@]} -eq 1 ]; then
        note "$timbre" "$(hz "${parts[0]}")" "$n" "$dir/$i.wav"
      else
        local chord=()
        for k in "${!parts[@]}"; do
          note "$timbre" "$(hz "${parts[$k]}")" "$n" "$dir/$i.$k.wav"
          chord+=("$dir/$i.$k.wav")
        done
        sox -R -m "${chord[@]}" "$dir/$i.wav"
      fi
    fi
    slots+=("$dir/$i.wav")
    i=$((i + 1))
  done
  sox -R "${slots[@]}" "$out"
}

# repeat TIMES "EVENTS": the events written TIMES times.
repeat() { local i out=""; for ((i = 0; i < $1; i++)); do out+=" $2"; done; echo "$out"; }

# loop OUT BPM BEATS VOLUME TRACK [VOLUME TRACK]...: the tracks mixed, twice through a soft reverb, the second pass
# kept, levelled to $music_rms dBFS RMS.
loop() {
  local out=$1 bpm=$2 beats=$3; shift 3
  local n
  n=$(awk -v b="$beats" -v t="$bpm" -v r="$sr" 'BEGIN { printf "%d", b * 60 / t * r + 0.5 }')
  mix "$work/loopmix.wav" "$@"
  sox -R "$work/loopmix.wav" "$work/loopmix.wav" "$work/twice.wav"
  sox -R "$work/twice.wav" "$work/wet.wav" gain -n -8 reverb 35 60 70 100 10
  sox -R "$work/wet.wav" "$work/one.wav" trim "${n}s" "${n}s" gain -n -8
  local rms
  rms=$(sox "$work/one.wav" -n stats 2>&1 | awk 'index($0, "RMS lev dB") == 1 { print $NF }')
  mkdir -p "$(dirname "$sounds/$out.ogg")"
  sox -R "$work/one.wav" -C "$quality" "$sounds/$out.ogg" gain "$(calc "$music_rms - $rms")"
  echo "$out.ogg"
}

# wet IN OUT TAIL REVERB-ARGS...: IN with TAIL seconds of room added and a reverb. (A fade after a reverb in the same
# sox chain miscounts the length, so fades come in a later step.)
wet() { local in=$1 out=$2 tail=$3; shift 3; sox -R "$in" "$out" gain -n -8 pad 0 "$tail" reverb "$@"; }

# encode WAV NAME [EFFECTS...]: written as Sounds/NAME.ogg; the effects start from -8 dBFS peak, so a reverb or an
# echo has room, and end with the final level.
encode() {
  local wav=$1 name=$2; shift 2
  mkdir -p "$(dirname "$sounds/$name.ogg")"
  sox -R "$wav" -C "$quality" "$sounds/$name.ogg" gain -n -8 "$@"
  echo "$name.ogg"
}

# ---- Effects ---------------------------------------------------------------------------------------------------

w=$work

# Click: a short bright tick (particle effects).
synth $w/a.wav 0.045 sine 2100 : fade l 0.001 0.045 0.043
synth $w/b.wav 0.045 sine 1050 : fade l 0.001 0.045 0.040
mix $w/click.wav 0.6 $w/a.wav 0.5 $w/b.wav
encode $w/click.wav Gameplay/Click norm -4

# clicked: the button press, a soft rising blip.
synth $w/a.wav 0.07 sine 700-1400 : fade l 0.002 0.07 0.065
synth $w/b.wav 0.02 sine 2800 : fade l 0.001 0.02 0.018
mix $w/clicked.wav 0.8 $w/a.wav 0.25 $w/b.wav
encode $w/clicked.wav Gameplay/clicked norm -4

# tap: a wooden knock for tiles.
note mallet "$(hz E5)" 8820 $w/a.wav
synth $w/b.wav 0.012 pinknoise : gain -6 lowpass 3000 fade t 0.001 0.012 0.010
mix $w/tap.wav 1 $w/a.wav 0.3 $w/b.wav
encode $w/tap.wav Sfx/tap fade t 0 0.2 0.12 norm -4

# Right: two rising bell notes.
note bell "$(hz C6)" 44100 $w/a.wav
note bell "$(hz G6)" 39690 $w/b.wav
at $w/b2.wav 0.1 $w/b.wav
mix $w/right.wav 0.7 $w/a.wav 0.7 $w/b2.wav
encode $w/right.wav Gameplay/Right fade t 0 0 0.3 norm -3

# Right 1: a quick mallet arpeggio.
sequence $w/right1.wav mallet 400 "G5:1 B5:1 D6:4"
encode $w/right1.wav "Gameplay/Right 1" norm -3

# CorrectAnswer: a rising major arpeggio with a ringing top note.
sequence $w/a.wav bell 360 "C5:1 E5:1 G5:1 C6:6"
wet $w/a.wav $w/b.wav 0.3 30 50 50
encode $w/b.wav Gameplay/CorrectAnswer fade t 0 0 0.3 norm -3

# Wrong: two gentle falling notes, never harsh.
sequence $w/a.wav mallet 200 "A4:1 E4:2"
encode $w/a.wav Gameplay/Wrong lowpass 1800 norm -4

# Wrong 1: a soft low bonk.
synth $w/a.wav 0.32 sine 260-170 : fade l 0.005 0.32 0.3
synth $w/b.wav 0.32 triangle 260-170 : lowpass 900 fade l 0.005 0.32 0.3
mix $w/wrong1.wav 0.7 $w/a.wav 0.3 $w/b.wav
encode $w/wrong1.wav "Gameplay/Wrong 1" norm -4

# pop: a bubble pop.
synth $w/a.wav 0.08 sine 350-1100 : fade l 0.001 0.08 0.07
synth $w/b.wav 0.008 whitenoise : gain -6 highpass 2000 fade t 0 0.008 0.007
mix $w/pop.wav 0.9 $w/a.wav 0.2 $w/b.wav
encode $w/pop.wav Gameplay/pop pad 0 0.02 norm -3

# swoosh: air rushing past, a low band and then a high one.
synth $w/a.wav 0.42 pinknoise : gain -6 sinc 200-1200 fade q 0.16 0.42 0.24
synth $w/b.wav 0.34 pinknoise : gain -6 sinc 1500-6000 fade q 0.14 0.34 0.2
at $w/b2.wav 0.08 $w/b.wav
mix $w/swoosh.wav 0.8 $w/a.wav 0.4 $w/b2.wav
encode $w/swoosh.wav Gameplay/swoosh norm -5

# Celebration: a little fanfare on a ringing chord with sparkles.
sequence $w/fan.wav pluck 300 "C5:1 E5:1 G5:1 r:9"
sequence $w/chord.wav bell 300 "r:3 C5+E5+G5+C6:9"
sequence $w/spark.wav bell 600 "r:8 C7:1 G6:1 E7:1 r:1 C7:1 G7:1 r:11"
sequence $w/low.wav pad 300 "r:3 C4+G4:7 r:2"
mix $w/celeb.wav 0.8 $w/fan.wav 0.9 $w/chord.wav 0.35 $w/spark.wav 0.35 $w/low.wav
wet $w/celeb.wav $w/a.wav 0.5 40 50 80
encode $w/a.wav Gameplay/Celebration fade t 0 0 0.5 norm -3

# StarsFalling: sparkles tumbling down a pentatonic scale.
sequence $w/a.wav bell 330 "C7:1 A6:1 G6:1 E6:1 D6:1 C6:1 A5:1 G5:1 E5:4"
sox -R $w/a.wav $w/b.wav gain -n -8 pad 0 0.4 echo 0.8 0.6 120 0.3
wet $w/b.wav $w/c.wav 0.4 40 50 70
encode $w/c.wav Gameplay/StarsFalling fade t 0 0 0.5 norm -4

# Coin Clash: the bright two-note coin.
sequence $w/a.wav bell 720 "B5:1 E6:6"
synth $w/b.wav 0.6 triangle "$(hz E6)" : lowpass 3500 fade l 0.002 0.6 0.55
at $w/b2.wav 0.083 $w/b.wav
mix $w/coin.wav 0.8 $w/a.wav 0.2 $w/b2.wav
encode $w/coin.wav "Gameplay/Coin Clash" fade t 0 0 0.15 norm -4

# Confetti Pop: a pop, then paper crackling down.
synth $w/a.wav 0.1 sine 250-900 : fade l 0.001 0.1 0.09
parts=(0.9 $w/a.wav)
for t in 0.06 0.11 0.15 0.22 0.27 0.33 0.41 0.48 0.57 0.66; do
  synth $w/c$t.wav 0.012 whitenoise : gain -6 highpass 3000 fade t 0.001 0.012 0.011
  at $w/d$t.wav "$t" $w/c$t.wav
  parts+=("$(calc "0.45 - $t * 0.5")" $w/d$t.wav)
done
mix $w/confetti.wav "${parts[@]}"
wet $w/confetti.wav $w/a.wav 0.15 20 50 40
encode $w/a.wav "Gameplay/Confetti Pop" fade t 0 0 0.1 norm -4

# ---- Music loops -----------------------------------------------------------------------------------------------

# home: C major, 120 bpm, eight bars: C G Am F C F G G.
bpm=120
sequence $w/mel.wav pluck $bpm "E5:1 G5:1 A5:1 G5:1  D5:1.5 E5:0.5 D5:1 B4:1  C5:1 E5:1 A5:1.5 G5:0.5  F5:1 E5:1 C5:2
  E5:1 G5:1 C6:1 B5:0.5 A5:0.5  A5:1 F5:1 A5:1 C6:1  B5:1 A5:0.5 G5:0.5 D5:1 E5:1  D5:2 r:1 G4:1"
sequence $w/pad.wav pad $bpm "C4+E4+G4:4 B3+D4+G4:4 A3+C4+E4:4 A3+C4+F4:4 C4+E4+G4:4 A3+C4+F4:4 B3+D4+G4:4 B3+D4+G4:4"
sequence $w/bass.wav bass $bpm "C3:2 G2:2 G2:2 D3:2 A2:2 E3:2 F2:2 C3:2 C3:2 G2:2 F2:2 C3:2 G2:2 D3:2 G2:2 B2:2"
loop Music/Background/home $bpm 32 0.55 $w/mel.wav 0.3 $w/pad.wav 0.5 $w/bass.wav

# selection: F major, 104 bpm, eight bars of mallet arpeggios: F Dm Bb C F Dm Gm C.
bpm=104
arp() { echo "$1:0.5 $2:0.5 $3:0.5 $4:0.5 $3:0.5 $2:0.5 $1:0.5 $2:0.5"; }
sequence $w/arp.wav mallet $bpm "$(arp F4 A4 C5 F5) $(arp D4 F4 A4 D5) $(arp Bb3 D4 F4 Bb4) $(arp C4 E4 G4 C5)
  $(arp F4 A4 C5 F5) $(arp D4 F4 A4 D5) $(arp G3 Bb3 D4 G4) $(arp C4 E4 G4 C5)"
sequence $w/mel.wav pluck $bpm "A5:2 C6:2  A5:1 G5:1 F5:2  F5:1 G5:1 A5:1 Bb5:1  G5:3 r:1
  A5:2 C6:2  D6:1 C6:1 A5:2  Bb5:1 A5:1 G5:1 Bb5:1  A5:2 G5:2"
sequence $w/bass.wav bass $bpm "F2:4 D3:4 Bb2:4 C3:4 F2:4 D3:4 G2:4 C3:4"
sequence $w/pad.wav pad $bpm "F3+A3+C4:4 D3+F3+A3:4 D3+F3+Bb3:4 C3+E3+G3:4 F3+A3+C4:4 D3+F3+A3:4 D3+G3+Bb3:4 C3+E3+G3:4"
loop Music/Background/selection $bpm 32 0.45 $w/arp.wav 0.5 $w/mel.wav 0.45 $w/bass.wav 0.2 $w/pad.wav

# game: G major, 128 bpm, eight bars with off-beat chords and a shaker: G Em C D G Em C D.
bpm=128
stabs() { echo "r:0.5 $1:0.5 r:0.5 $1:0.5 r:0.5 $1:0.5 r:0.5 $1:0.5"; }
sequence $w/mel.wav pluck $bpm "B5:0.5 D6:0.5 B5:0.5 G5:0.5 A5:1 B5:1  G5:0.5 E5:0.5 G5:1 B5:1 r:1
  C6:0.5 B5:0.5 A5:0.5 G5:0.5 E5:1 G5:1  F#5:1 A5:1 D5:2
  B5:0.5 D6:0.5 B5:0.5 G5:0.5 A5:1 B5:1  E6:1 D6:0.5 B5:0.5 G5:1 E5:1
  C6:1 B5:0.5 A5:0.5 G5:1 E5:1  F#5:1 G5:0.5 A5:0.5 D5:1 r:1"
chords="$(stabs G4+B4+D5) $(stabs G4+B4+E5) $(stabs G4+C5+E5) $(stabs F#4+A4+D5)"
sequence $w/stab.wav mallet $bpm "$chords $chords"
bassline="G2:1 D3:1 G2:1 D3:1 E2:1 B2:1 E2:1 B2:1 C3:1 G2:1 C3:1 G2:1 D3:1 A2:1 D3:1 A2:1"
sequence $w/bass.wav bass $bpm "$bassline $bassline"
sequence $w/shk.wav shaker $bpm "$(repeat 64 "r:0.25 C4:0.25")"
loop Music/Background/game $bpm 32 0.55 $w/mel.wav 0.35 $w/stab.wav 0.5 $w/bass.wav 0.12 $w/shk.wav
