#!/usr/bin/env bash
# Rasterises the pictures listed in pictures.tsv into data/Resources/Pictures/<group>/<id>.png:
# 512x512, transparent background, the drawing trimmed to its bounds and centred.
#
# usage: tools/Pictures/build.sh [REGEX]    only rows whose output path matches REGEX (no clean-up then)
# env:   ICONS_JSON=FILE   use this icons.json of the emoji set instead of fetching the package with npm
#        SHEET=FILE        also write a contact sheet of everything built to FILE
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
package=@iconify-json/fluent-emoji-flat@1.2.6
size=512
pad=8

for tool in node rsvg-convert convert pngquant; do
    command -v "$tool" >/dev/null || { echo "build.sh: $tool is missing (see tools/Pictures/README.md)" >&2; exit 1; }
done
if grep -qE $'\t(glyph|clock):' "$here/pictures.tsv" && [ -z "$(fc-list :family=Andika)" ]; then
    echo "build.sh: the Andika font is missing (Debian package fonts-sil-andika)" >&2
    exit 1
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

icons=${ICONS_JSON:-}
if [ -z "$icons" ]; then
    command -v npm >/dev/null || { echo "build.sh: npm is missing" >&2; exit 1; }
    (cd "$work" && npm pack --silent "$package" >/dev/null)
    tar xzf "$work"/*.tgz -C "$work"
    icons=$work/package/icons.json
fi

mkdir -p "$work/svg" "$work/png"
node "$here/compose.js" "$icons" "$here/pictures.tsv" "$here/svg" "$work/svg"

filter=${1:-}
manifest=$work/svg/manifest.tsv
if [ -n "$filter" ]; then
    awk -F'\t' -v re="$filter" '$2 ~ re' "$manifest" > "$work/selected.tsv"
    [ -s "$work/selected.tsv" ] || { echo "build.sh: nothing matches $filter" >&2; exit 1; }
    manifest=$work/selected.tsv
fi

raster() {
    set -euo pipefail
    local svg=$1 out=$2 mode=$3
    local name=${out//\//__}
    local big=$work/png/${name%.png}.big.png tmp=$work/png/$name
    mkdir -p "$(dirname "$root/$out")"
    if [ "$mode" = outline ]; then
        # Colouring-book line drawing: the edges between the colour areas and around the shape, in one ink.
        local base=$root/$svg
        convert "$base" -alpha extract -threshold 50% -morphology EdgeIn Disk:3 "$big.sil.png"
        convert "$base" -background white -alpha remove -alpha off -colorspace gray \
            -canny 0x1.2+5%+15% -morphology Dilate Disk:2 "$big.in.png"
        convert "$big.sil.png" "$big.in.png" -compose lighten -composite -blur 0x0.6 "$big.mask.png"
        convert -size ${size}x${size} xc:'#533566' "$big.mask.png" -alpha off -compose copy_opacity -composite \
            -strip PNG32:"$tmp"
    elif [ "$mode" = frame ]; then
        rsvg-convert -w "$size" -h "$size" "$work/svg/$svg" -o "$tmp"
    else
        rsvg-convert -w $((size * 2)) -h $((size * 2)) -a "$work/svg/$svg" -o "$big"
        convert "$big" -trim +repage -filter Lanczos -resize $((size - 2 * pad))x$((size - 2 * pad)) \
            -background none -gravity center -extent ${size}x${size} -strip PNG32:"$tmp"
    fi
    # pngquant exits 99 when the palette cannot keep the quality; the full-colour file is kept then.
    local status=0
    pngquant --quality=75-98 --speed 1 --strip --force --output "$tmp.q.png" "$tmp" || status=$?
    if [ "$status" = 99 ]; then
        cp "$tmp" "$tmp.q.png"
    elif [ "$status" != 0 ]; then
        echo "pngquant failed on $out" >&2
        return 1
    fi
    mv "$tmp.q.png" "$root/$out"
}
export -f raster
export work root size pad

# Drawings first, then the outlines made from them.
awk -F'\t' '$3 != "outline"' "$manifest" > "$work/drawings.tsv"
awk -F'\t' '$3 == "outline"' "$manifest" > "$work/outlines.tsv"
for list in "$work/drawings.tsv" "$work/outlines.tsv"; do
    tr '\t' ' ' < "$list" | xargs -r -P "$(nproc)" -n 3 bash -c 'raster "$0" "$1" "$2"'
done

if [ -z "$filter" ]; then
    # Pictures whose rows are gone.
    cut -f2 "$manifest" | sort > "$work/wanted"
    (cd "$root" && find data/Resources/Pictures -name '*.png' | sort) > "$work/present"
    comm -13 "$work/wanted" "$work/present" | while read -r stale; do rm -f "$root/$stale"; echo "removed $stale"; done
fi

if [ -n "${SHEET:-}" ]; then
    mapfile -t built < <(cut -f2 "$manifest" | sed "s|^|$root/|")
    montage "${built[@]}" -tile 16x -geometry 112x112+4+4 -background '#efe9dd' \
        -pointsize 10 -set label '%t' "$SHEET"
    echo "contact sheet: $SHEET"
fi
echo "built $(wc -l < "$manifest") pictures"
