#!/usr/bin/env bash
# Speaks the voice lists into built-in content: lines/<folder>.tsv becomes data/Resources/<folder>/<id>.ogg.
#
#   tools/Voice/build.sh                 every list
#   tools/Voice/build.sh lines/X.tsv...  only these lists
#
# A list holds one line per clip, "id<TAB>text". Blank lines and lines starting with "#" are skipped, except
# "#rate R", which sets the speaking rate of the list (1 is the voice's own pace, lower is slower). A text in square
# brackets, such as "[b ah]", is a phone string spoken as one stressed syllable (used for phonics).
#
# Each clip is trimmed of leading and trailing silence, brought to the same RMS loudness, given a short pad and written
# as mono OGG Vorbis. Clips in a list's folder that the list no longer names are removed. Run check.sh afterwards.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out_root="$root/data/Resources"

default_rate=0.88   # a little slower than the voice's own pace, for small listeners
target_rms=-20      # dBFS, RMS over the whole clip
rate_hz=22050
quality=3           # Vorbis quality

for tool in festival sox; do
  command -v "$tool" >/dev/null || { echo "missing $tool (see tools/Voice/README.md)" >&2; exit 1; }
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Writes the festival script that speaks one list into $2/<n>.wav, and the id of clip n into $2/ids.
make_script() {
  local list=$1 dir=$2
  awk -F'\t' -v dir="$dir" -v rate="$default_rate" '
    function esc(s) { gsub(/\\/, "\\\\", s); gsub(/"/, "\\\"", s); return s }
    function word(n,   w) { w = ""; do { w = w sprintf("%c", 97 + n % 26); n = int(n / 26) } while (n > 0); return "zqx" w }
    /^#rate[ \t]/ { rate = $0; sub(/^#rate[ \t]+/, "", rate); next }
    /^#/ || /^[ \t]*$/ { next }
    NF < 2 || $1 == "" || $2 == "" { printf "%s:%d: expected id<TAB>text\n", FILENAME, FNR > "/dev/stderr"; bad = 1; next }
    {
      n = count++
      print $1 > (dir "/ids")
      text = $2
      if (text ~ /^\[.*\]$/) {
        phones = substr(text, 2, length(text) - 2)
        lex[n] = sprintf("(lex.add.entry (quote (\"%s\" n (((%s) 1)))))", word(n), phones)
        text = word(n)
      }
      say[n] = sprintf("(say \"%s\" \"%s/%d.wav\")", esc(text), dir, n)
    }
    END {
      if (bad) exit 1
      print "(voice_cmu_us_slt_arctic_hts)"
      printf "(set! hts_engine_params (append hts_engine_params (list (list \"-r\" %s))))\n", rate
      print "(define (say text file) (utt.save.wave (utt.synth (eval (list (quote Utterance) (quote Text) text))) file (quote riff)))"
      for (i = 0; i < count; i++) if (i in lex) print lex[i]
      for (i = 0; i < count; i++) print say[i]
    }' "$list" > "$dir/speak.scm"
}

stat_db() { sox "$1" -n stats 2>&1 | awk -v key="$2" 'index($0, key) == 1 { print $NF }'; }

# Trims, evens out, pads, levels and encodes one spoken clip. A gentle compressor with a short look-ahead lowers the
# peak-to-RMS ratio of speech so that every clip reaches the same RMS level without clipping; the level is measured on
# the padded clip, as check.sh measures it.
finish_clip() {
  local raw=$1 out=$2 tmp=$3 rms gain
  sox -R "$raw" -r "$rate_hz" -c 1 "$tmp/trim.wav" highpass 60 norm -3 \
    silence 1 0.005 -42d reverse silence 1 0.005 -42d reverse
  sox -R "$tmp/trim.wav" "$tmp/pad.wav" compand 0.003,0.12 6:-60,-60,-24,-24,-3,-12 0 -24 0.004 norm -15 \
    trim 0.004 fade t 0.005 0 0.02 pad 0.08 0.12
  rms=$(stat_db "$tmp/pad.wav" "RMS lev dB")
  # The clip sits well below the target here, so the gain is above 1 and the limiter can take the odd transient
  # that the compressor lets through; the gain aims 1 dB over the target and the last 1 dB is taken back.
  gain=$(awk -v t="$target_rms" -v r="$rms" 'BEGIN { printf "%.4f", 10 ^ ((t - r + 1) / 20) }')
  mkdir -p "$(dirname "$out")"
  sox -R "$tmp/pad.wav" -C "$quality" "$out" vol "$gain" amplitude 0.1 gain -1
}

build_list() {
  local list=$1 rel folder dir
  rel=${list#"$here/lines/"}
  folder=${rel%.tsv}
  dir="$work/$(echo "$folder" | tr '/ ' '__')"
  mkdir -p "$dir"
  make_script "$list" "$dir"
  festival --batch "$dir/speak.scm" >"$dir/festival.log" 2>&1 || { cat "$dir/festival.log" >&2; exit 1; }
  local out="$out_root/$folder" n=0 id
  mkdir -p "$out"
  declare -A keep=()
  while IFS= read -r id; do
    [ -s "$dir/$n.wav" ] || { echo "$folder/$id: no speech" >&2; exit 1; }
    finish_clip "$dir/$n.wav" "$out/$id.ogg" "$dir"
    keep["$id.ogg"]=1
    n=$((n + 1))
  done < "$dir/ids"
  for f in "$out"/*.ogg; do
    [ -e "$f" ] || continue
    [ -n "${keep[$(basename "$f")]:-}" ] || { rm -f "$f"; echo "removed $folder/$(basename "$f")"; }
  done
  echo "$folder: $n clips"
}

lists=()
if [ $# -gt 0 ]; then
  for a in "$@"; do lists+=("$(cd "$(dirname "$a")" && pwd)/$(basename "$a")"); done
else
  while IFS= read -r -d '' f; do lists+=("$f"); done < <(find "$here/lines" -name '*.tsv' -print0 | sort -z)
fi
for list in "${lists[@]}"; do build_list "$list"; done
