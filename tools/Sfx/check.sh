#!/usr/bin/env bash
# Measures the synthesised effects and music loops (duration, RMS, peak, the loop seam) and fails when one clips, is
# silent, has an odd length for its kind, or when a loop jumps where its end meets its start.
#
#   tools/Sfx/check.sh        a table of every clip, then the verdict
#   tools/Sfx/check.sh -q     only the problems and the verdict
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
sounds="$root/data/Resources/Sounds"
quiet=0; [ "${1:-}" = "-q" ] && quiet=1

command -v sox >/dev/null || { echo "missing sox (see tools/Sfx/README.md)" >&2; exit 1; }

# The clips that build.sh writes: the name argument of each "encode WAV NAME" and "loop NAME" line of the script.
effects="" loops=""
while IFS= read -r line; do
  mapfile -t words < <(xargs printf '%s\n' <<<"$line")
  case "${words[0]}" in
    encode) effects+="${words[2]}"$'\n' ;;
    loop) effects+="${words[1]}"$'\n'; loops+="${words[1]}"$'\n' ;;
  esac
done < <(grep -E '^(encode|loop) ' "$here/build.sh")

# seam FILE: the jump from the last sample to the first, and the largest step between neighbours within 10 ms of
# the seam on either side.
seam() {
  { sox "$1" -t dat - trim -441s; sox "$1" -t dat - trim 0 441s; } 2>/dev/null | awk '
    /^;/ { next }
    { v[n++] = $2 }
    END {
      for (i = 1; i < n; i++) if (i != 441) { d = v[i] - v[i - 1]; if (d < 0) d = -d; if (d > m) m = d }
      j = v[441] - v[440]; if (j < 0) j = -j
      printf "%.5f %.5f\n", j, m
    }'
}

problems=0
fail() { echo "FAIL $1"; problems=$((problems + 1)); }
[ "$quiet" = 1 ] || printf '%-36s %7s %7s %7s  %s\n' clip "len s" "RMS dB" "peak dB" ""
while IFS= read -r name; do
  [ -n "$name" ] || continue
  f="$sounds/$name.ogg"
  [ -s "$f" ] || { fail "$name.ogg: missing"; continue; }
  stats=$(sox "$f" -n stats 2>&1)
  len=$(awk 'index($0, "Length s") == 1 { print $NF }' <<<"$stats")
  rms=$(awk 'index($0, "RMS lev dB") == 1 { print $NF }' <<<"$stats")
  peak=$(awk 'index($0, "Pk lev dB") == 1 { print $NF }' <<<"$stats")
  extra=""
  if grep -qxF "$name" <<<"$loops"; then
    read -r jump step <<<"$(seam "$f")"
    extra="seam $jump (steps up to $step)"
    awk -v l="$len" 'BEGIN { exit !(l < 8 || l > 20) }' && fail "$name.ogg: a loop of $len s (8 to 20 s expected)"
    awk -v j="$jump" -v s="$step" 'BEGIN { exit !(j > 1.2 * s) }' && fail "$name.ogg: the loop jumps $jump at its seam"
  else
    awk -v l="$len" 'BEGIN { exit !(l < 0.03 || l > 4) }' && fail "$name.ogg: an effect of $len s (0.03 to 4 s expected)"
  fi
  awk -v p="$peak" 'BEGIN { exit !(p >= -0.1) }' && fail "$name.ogg: peak $peak dBFS clips"
  awk -v r="$rms" 'BEGIN { exit !(r < -40) }' && fail "$name.ogg: RMS $rms dB, nearly silent"
  [ "$quiet" = 1 ] || printf '%-36s %7.3f %7.2f %7.2f  %s\n' "$name.ogg" "$len" "$rms" "$peak" "$extra"
done <<<"$effects"

bytes=$(find "$sounds" -name '*.ogg' -print0 | xargs -0 cat | wc -c)
echo "$(grep -c . <<<"$effects") clips; all OGG under Sounds: $((bytes / 1024)) KiB"
[ "$bytes" -lt $((10 * 1024 * 1024)) ] || fail "the OGG files under Sounds exceed 10 MB"
if [ "$problems" -gt 0 ]; then echo "$problems problems"; exit 1; fi
echo "ok"
