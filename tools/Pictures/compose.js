// Writes one SVG per row of pictures.tsv and a manifest for build.sh.
// usage: node compose.js ICONS_JSON TSV SVG_DIR OUT_DIR
//
// Sources:
//   emoji:NAME         an icon of the Fluent Emoji Flat set, by its name
//   svg:FILE[#VARIANT] a drawing in SVG_DIR; <emoji name=".." transform=".." recolor="#a=#b;.."/> pulls an icon
//                      in, and ${key} placeholders take the values of VARIANT from the file's
//                      <!-- variants {...} --> comment
//   clock:H:MM         a clock face showing H:MM, numbers in the letter font
//   outline:GROUP/ID   the line drawing of another row's picture (for colouring in), made by build.sh
//   glyph:C            the letter C set in the letter font on a fixed frame (not trimmed, so capitals and
//                      small letters keep their relative sizes)
'use strict';
const fs = require('fs');
const path = require('path');

const [iconsPath, tsvPath, svgDir, outDir] = process.argv.slice(2);
if (!outDir) {
    console.error('usage: node compose.js ICONS_JSON TSV SVG_DIR OUT_DIR');
    process.exit(2);
}

const set = JSON.parse(fs.readFileSync(iconsPath, 'utf8'));

function icon(name) {
    let seen = 0;
    while (!set.icons[name] && set.aliases && set.aliases[name] && seen++ < 8) name = set.aliases[name].parent;
    const i = set.icons[name];
    if (!i) throw new Error(`no emoji named ${name}`);
    return {
        body: i.body,
        left: i.left || 0,
        top: i.top || 0,
        width: i.width || set.width || 16,
        height: i.height || set.height || 16,
    };
}

let uid = 0;
// Gives the ids of an embedded body a unique prefix so two copies never clash.
function isolateIds(body) {
    const p = `e${uid++}_`;
    return body
        .replace(/\bid="([^"]+)"/g, `id="${p}$1"`)
        .replace(/url\(#([^)]+)\)/g, `url(#${p}$1)`)
        .replace(/href="#([^"]+)"/g, `href="#${p}$1"`);
}

function recolor(body, spec) {
    if (!spec) return body;
    for (const pair of spec.split(';').filter(Boolean)) {
        const [from, to] = pair.split('=').map(s => s.trim().toLowerCase());
        body = body.replace(new RegExp(`${from}(?![0-9a-f])`, 'gi'), to);
    }
    return body;
}

function attr(tag, name) {
    const m = tag.match(new RegExp(`\\b${name}="([^"]*)"`));
    return m ? m[1] : null;
}

function expandEmoji(svg) {
    return svg.replace(/<emoji\b[^>]*\/>/g, tag => {
        const i = icon(attr(tag, 'name'));
        const t = attr(tag, 'transform') || '';
        const shift = i.left || i.top ? ` translate(${-i.left} ${-i.top})` : '';
        const op = attr(tag, 'opacity');
        const body = isolateIds(recolor(i.body, attr(tag, 'recolor')));
        return `<g transform="${t}${shift}"${op ? ` opacity="${op}"` : ''}>${body}</g>`;
    });
}

function fromFile(spec) {
    const [file, variant] = spec.split('#');
    let svg = fs.readFileSync(path.join(svgDir, file), 'utf8');
    const m = svg.match(/<!--\s*variants\s*([\s\S]*?)-->/);
    if (m) {
        const variants = JSON.parse(m[1]);
        const v = variants[variant || Object.keys(variants)[0]];
        if (!v) throw new Error(`${file} has no variant ${variant}`);
        svg = svg.replace(m[0], '').replace(/\$\{(\w+)\}/g, (_, k) => {
            if (!(k in v)) throw new Error(`${file}#${variant} lacks ${k}`);
            return v[k];
        });
    } else if (variant) {
        throw new Error(`${file} has no variants`);
    }
    return expandEmoji(svg);
}

function fromEmoji(name) {
    const i = icon(name);
    return `<svg xmlns="http://www.w3.org/2000/svg" viewBox="${i.left} ${i.top} ${i.width} ${i.height}">${i.body}</svg>`;
}

// Letter colours: a capital and its small letter get different colours, so matching them is about the letter.
const glyphColours = ['#f8312f', '#ff822d', '#f9c23c', '#00d26a', '#00a6ed', '#8d65c5', '#f70a8d', '#0074ba', '#44911b', '#e0503a'];
function fromGlyph(c) {
    const i = c.toUpperCase().charCodeAt(0) - 65;
    const small = c !== c.toUpperCase();
    const fill = glyphColours[(i + (small ? 4 : 0)) % glyphColours.length];
    const esc = c.replace('&', '&amp;').replace('<', '&lt;');
    return `<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 512 512">` +
        `<text x="256" y="378" text-anchor="middle" font-family="Andika" font-weight="bold" font-size="440" ` +
        `fill="${fill}">${esc}</text></svg>`;
}

// A clock face in the set's palette; the hour hand moves on with the minutes (3:30 points half-way to 4).
function fromClock(spec) {
    const [h, m] = spec.split(':').map(Number);
    if (!(h >= 1 && h <= 12 && m >= 0 && m < 60)) throw new Error(`bad clock time ${spec}`);
    const c = 256;
    const at = (deg, r) => {
        const a = (deg - 90) * Math.PI / 180;
        return [(c + r * Math.cos(a)).toFixed(1), (c + r * Math.sin(a)).toFixed(1)];
    };
    let marks = '';
    for (let i = 0; i < 60; i++) {
        if (i % 5 === 0) continue;
        const [x, y] = at(i * 6, 200);
        marks += `<circle cx="${x}" cy="${y}" r="4" fill="#cdc4d6"/>`;
    }
    let numbers = '';
    for (let n = 1; n <= 12; n++) {
        const [x, y] = at(n * 30, 170);
        numbers += `<text x="${x}" y="${(Number(y) + 21).toFixed(1)}" text-anchor="middle" font-family="Andika" ` +
            `font-weight="bold" font-size="56" fill="${n % 3 === 0 ? '#0074ba' : '#533566'}">${n}</text>`;
    }
    const hand = (deg, len, width, fill) => {
        const [x, y] = at(deg, len);
        const [bx, by] = at(deg + 180, 26);
        return `<line x1="${bx}" y1="${by}" x2="${x}" y2="${y}" stroke="${fill}" stroke-width="${width}" stroke-linecap="round"/>`;
    };
    return `<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 512 512">` +
        `<circle cx="256" cy="262" r="248" fill="#0074ba"/>` +
        `<circle cx="256" cy="256" r="248" fill="#00a6ed"/>` +
        `<circle cx="256" cy="256" r="214" fill="#f3eef8"/>` +
        `<path d="M90 200a176 176 0 0 1 110-110" fill="none" stroke="#fff" stroke-width="14" stroke-linecap="round"/>` +
        marks + numbers +
        hand((h % 12 + m / 60) * 30, 88, 30, '#1c1c1c') +
        hand(m * 6, 126, 18, '#f8312f') +
        `<circle cx="256" cy="256" r="22" fill="#ffb02e"/><circle cx="256" cy="256" r="9" fill="#ff822d"/></svg>`;
}

const rows = fs.readFileSync(tsvPath, 'utf8').split('\n').slice(1).filter(l => l.trim() && !l.startsWith('#'));
const manifest = [];
const outputs = new Set();
for (const line of rows) {
    const [id, source, output] = line.split('\t');
    if (!id || !source || !output) throw new Error(`bad row: ${line}`);
    if (id !== id.toLowerCase() || path.basename(output) !== `${id}.png`) throw new Error(`id and file disagree: ${line}`);
    if (outputs.has(output)) throw new Error(`two rows write ${output}`);
    outputs.add(output);
    const [kind, ...rest] = source.split(':');
    const arg = rest.join(':');
    if (kind === 'outline') {
        const base = `data/Resources/Pictures/${arg}.png`;
        if (!outputs.has(base)) throw new Error(`outline of a picture not listed above it: ${line}`);
        manifest.push([base, output, 'outline'].join('\t'));
        continue;
    }
    let svg;
    let mode = 'trim';
    if (kind === 'emoji') svg = fromEmoji(arg);
    else if (kind === 'svg') svg = fromFile(arg);
    else if (kind === 'clock') svg = fromClock(arg);
    else if (kind === 'glyph') { svg = fromGlyph(arg); mode = 'frame'; }
    else throw new Error(`unknown source ${source}`);
    const name = output.replace(/[\/]/g, '__').replace(/\.png$/, '.svg');
    fs.writeFileSync(path.join(outDir, name), svg);
    manifest.push([name, output, mode].join('\t'));
}
fs.writeFileSync(path.join(outDir, 'manifest.tsv'), manifest.join('\n') + '\n');
console.log(`${manifest.length} rows`);
