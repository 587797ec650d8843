#!/usr/bin/env bash
# Measures every spoken clip that the lists in lines/ name (duration, RMS, peak, silence at either end) and fails when a
# clip is missing, unlisted, untrimmed, nearly empty, clipping, or more than 3 dB louder or quieter than the median.
#
#   tools/Voice/check.sh        a table of every clip, then the verdict
#   tools/Voice/check.sh -q     only the problems and the verdict
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out_root="$root/data/Resources"
quiet=0; [ "${1:-}" = "-q" ] && quiet=1

max_lead=0.15      # s of silence before the first sound (the build pads 0.08 s)
max_tail=0.25      # s after the last sound (the build pads 0.12 s after a 0.02 s fade)
min_sound=0.10     # s of sound at least
max_offset=3       # dB from the median RMS
threshold=-42d     # silence threshold, relative to the clip's own peak

command -v sox >/dev/null || { echo "missing sox (see tools/Voice/README.md)" >&2; exit 1; }

stat_of() { awk -v key="$1" 'index($0, key) == 1 { print $NF }'; }

# Seconds left after the silence at the start is cut (with "reverse": at the end).
remaining() { sox "$1" -n norm -3 $2 silence 1 0.005 "$threshold" stats 2>&1 | stat_of "Length s"; }

rows=$(mktemp)
trap 'rm -f "$rows"' EXIT
problems=0
problem() { echo "FAIL $1"; problems=$((problems + 1)); }

while IFS= read -r -d '' list; do
  rel=${list#"$here/lines/"}
  folder=${rel%.tsv}
  declare -A listed=()
  while IFS=$'\t' read -r id text; do
    case "$id" in ''|'#'*) continue ;; esac
    listed["$id.ogg"]=1
    clip="$out_root/$folder/$id.ogg"
    if [ ! -s "$clip" ]; then problem "$folder/$id.ogg: missing"; continue; fi
    stats=$(sox "$clip" -n stats 2>&1)
    len=$(stat_of "Length s" <<<"$stats")
    rms=$(stat_of "RMS lev dB" <<<"$stats")
    peak=$(stat_of "Pk lev dB" <<<"$stats")
    after_lead=$(remaining "$clip" "")
    after_tail=$(remaining "$clip" reverse)
    printf '%s\t%s\t%s\t%s\t%s\t%s\n' "$folder/$id.ogg" "$len" "$rms" "$peak" \
      "$(awk -v a="$len" -v b="$after_lead" 'BEGIN { printf "%.3f", a - b }')" \
      "$(awk -v a="$len" -v b="$after_tail" 'BEGIN { printf "%.3f", a - b }')" >> "$rows"
  done < "$list"
  for f in "$out_root/$folder"/*.ogg; do
    [ -e "$f" ] || continue
    [ -n "${listed[$(basename "$f")]:-}" ] || problem "$folder/$(basename "$f"): not in $rel"
  done
  unset listed
done < <(find "$here/lines" -name '*.tsv' -print0 | sort -z)

[ -s "$rows" ] || { echo "no clips measured"; exit 1; }
median=$(cut -f3 "$rows" | sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }')

report=$(awk -F'\t' -v med="$median" -v off="$max_offset" -v lead="$max_lead" -v tail="$max_tail" \
    -v minsound="$min_sound" -v quiet="$quiet" '
  BEGIN { if (!quiet) printf "%-52s %7s %7s %7s %6s %6s\n", "clip", "len s", "RMS dB", "peak dB", "lead", "tail" }
  {
    if (!quiet) printf "%-52s %7.3f %7.2f %7.2f %6.3f %6.3f\n", $1, $2, $3, $4, $5, $6
    d = $3 - med
    if (d > off || d < -off) printf "FAIL %s: RMS %.2f dB is %+.2f dB from the median %.2f dB\n", $1, $3, d, med
    if ($4 >= 0) printf "FAIL %s: peak %.2f dBFS clips\n", $1, $4
    if ($5 > lead) printf "FAIL %s: untrimmed, %.3f s of silence at the start\n", $1, $5
    if ($6 > tail) printf "FAIL %s: untrimmed, %.3f s of silence at the end\n", $1, $6
    if ($2 - $5 - $6 < minsound) printf "FAIL %s: only %.3f s of sound\n", $1, $2 - $5 - $6
  }' "$rows")
[ -n "$report" ] && echo "$report"
problems=$((problems + $(grep -c '^FAIL' <<<"$report" || true)))

count=$(wc -l < "$rows")
echo "$count clips, median RMS $median dB"
if [ "$problems" -gt 0 ]; then echo "$problems problems"; exit 1; fi
echo "ok"
