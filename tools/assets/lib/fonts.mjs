// Fonts: the rounded display face as shipped, and a Noto Sans SC subset behind it that holds
// every CJK character the game's texts use (the string tables, the sources, the debug console's
// Chinese log lines) and every other letter of the tables the display face lacks, so the game
// never carries the whole 10 MB face and never shows a missing glyph.
import fs from 'node:fs';
import path from 'node:path';
import { createRequire } from 'node:module';
import subsetFont from 'subset-font';
import { DISPLAY_FONT } from './raster.mjs';

const require = createRequire(import.meta.url);
const fredokaDir = path.dirname(require.resolve('@expo-google-fonts/fredoka/package.json'));
const notoDir = path.dirname(require.resolve('@expo-google-fonts/noto-sans-sc/package.json'));
const NOTO = path.join(notoDir, '400Regular', 'NotoSansSC_400Regular.ttf');

// CJK ideographs, CJK punctuation, kana (some log lines borrow it), fullwidth forms,
// and the general punctuation Chinese text mixes in (curly quotes, ellipsis, dashes).
const WANTED = /[\u2010-\u2027\u3000-\u30ff\u3400-\u4dbf\u4e00-\u9fff\uf900-\ufaff\uff00-\uffef]/u;

/** Code points a TrueType font maps to a glyph (cmap formats 4 and 12, the ones fonts and subsetters write). */
export const cmapOf = (buf) => new Set(glyphMap(buf).keys());

/** The glyph of every code point a TrueType font maps (cmap formats 4 and 12). */
export function glyphMap(buf) {
  const u16 = (o) => buf.readUInt16BE(o);
  const u32 = (o) => buf.readUInt32BE(o);
  let cmap = -1;
  for (let i = 0; i < u16(4); i++) {
    const rec = 12 + 16 * i;
    if (buf.toString('latin1', rec, rec + 4) === 'cmap') cmap = u32(rec + 8);
  }
  if (cmap < 0) throw new Error('font has no cmap table');
  const mapped = new Map();
  for (let t = 0; t < u16(cmap + 2); t++) {
    const at = cmap + u32(cmap + 8 + 8 * t);
    const format = u16(at);
    if (format === 4) {
      const segX2 = u16(at + 6);
      const ends = at + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
      for (let i = 0; i < segX2; i += 2) {
        const end = u16(ends + i), start = u16(starts + i), delta = u16(deltas + i), ro = u16(offsets + i);
        for (let c = start; c <= end && c !== 0xffff; c++) {
          let glyph = (c + delta) & 0xffff;
          if (ro !== 0) {
            glyph = u16(offsets + i + ro + 2 * (c - start));
            if (glyph !== 0) glyph = (glyph + delta) & 0xffff;
          }
          if (glyph !== 0) mapped.set(c, glyph);
        }
      }
    } else if (format === 12) {
      for (let g = 0; g < u32(at + 12); g++) {
        const grp = at + 16 + 12 * g;
        const first = u32(grp), last = u32(grp + 4), glyph = u32(grp + 8);
        for (let c = first; c <= last; c++) if (glyph + (c - first) !== 0) mapped.set(c, glyph + (c - first));
      }
    }
  }
  return mapped;
}

// Spaces the languages' number formats put between digit groups that neither face has: drawn with the
// no-break space's glyph (French writes 1 234 567 with a narrow no-break space).
const SPACE_ALIASES = [[0x202f, 0x00a0], [0x2009, 0x00a0]];

const checksum = (buf) => {
  let sum = 0;
  for (let i = 0; i < buf.length; i += 4) sum = (sum + ((buf[i] << 24) | (buf[i + 1] << 16) | ((buf[i + 2] ?? 0) << 8) | (buf[i + 3] ?? 0))) >>> 0;
  return sum;
};

/** A cmap of a Windows BMP (format 4) and a full-repertoire (format 12) subtable for a code point to glyph map. */
function writeCmap(map) {
  const cps = [...map.keys()].sort((a, b) => a - b);
  // Runs of consecutive code points on consecutive glyphs.
  const runs = [];
  for (const cp of cps) {
    const last = runs[runs.length - 1];
    if (last && cp === last.end + 1 && map.get(cp) === last.glyph + (cp - last.start)) last.end = cp;
    else runs.push({ start: cp, end: cp, glyph: map.get(cp) });
  }
  const bmp = runs.filter((r) => r.end < 0xffff);
  const segs = [...bmp, { start: 0xffff, end: 0xffff, glyph: 0 }];
  const n = segs.length;
  const f4 = Buffer.alloc(16 + 8 * n);
  const log = Math.floor(Math.log2(n));
  f4.writeUInt16BE(4, 0); f4.writeUInt16BE(f4.length, 2); f4.writeUInt16BE(0, 4); f4.writeUInt16BE(2 * n, 6);
  f4.writeUInt16BE(2 << log, 8); f4.writeUInt16BE(log, 10); f4.writeUInt16BE(2 * n - (2 << log), 12);
  segs.forEach((r, i) => {
    f4.writeUInt16BE(r.end, 14 + 2 * i);
    f4.writeUInt16BE(r.start, 16 + 2 * n + 2 * i);
    f4.writeUInt16BE(r.start === 0xffff ? 1 : (r.glyph - r.start + 0x10000) & 0xffff, 16 + 4 * n + 2 * i);
    f4.writeUInt16BE(0, 16 + 6 * n + 2 * i);
  });
  const f12 = Buffer.alloc(16 + 12 * runs.length);
  f12.writeUInt16BE(12, 0); f12.writeUInt32BE(f12.length, 4); f12.writeUInt32BE(runs.length, 12);
  runs.forEach((r, i) => { f12.writeUInt32BE(r.start, 16 + 12 * i); f12.writeUInt32BE(r.end, 20 + 12 * i); f12.writeUInt32BE(r.glyph, 24 + 12 * i); });
  const head = Buffer.alloc(4 + 16);
  head.writeUInt16BE(0, 0); head.writeUInt16BE(2, 2);
  head.writeUInt16BE(3, 4); head.writeUInt16BE(1, 6); head.writeUInt32BE(head.length, 8);
  head.writeUInt16BE(3, 12); head.writeUInt16BE(10, 14); head.writeUInt32BE(head.length + f4.length, 16);
  return Buffer.concat([head, f4, f12]);
}

/** The font with its cmap table replaced; the other tables as they were, the checksums made anew. */
function withCmap(font, cmap) {
  const count = font.readUInt16BE(4);
  const tables = [];
  for (let i = 0; i < count; i++) {
    const rec = 12 + 16 * i;
    const tag = font.toString('latin1', rec, rec + 4);
    const data = tag === 'cmap' ? cmap : font.subarray(font.readUInt32BE(rec + 8), font.readUInt32BE(rec + 8) + font.readUInt32BE(rec + 12));
    tables.push({ tag, data: Buffer.from(data) });
  }
  const headTable = tables.find((t) => t.tag === 'head');
  headTable.data.writeUInt32BE(0, 8);
  const dir = Buffer.alloc(12 + 16 * count);
  font.copy(dir, 0, 0, 12);
  const parts = [dir];
  let offset = dir.length;
  tables.forEach((t, i) => {
    const rec = 12 + 16 * i;
    dir.write(t.tag, rec, 'latin1');
    dir.writeUInt32BE(checksum(t.data), rec + 4);
    dir.writeUInt32BE(offset, rec + 8);
    dir.writeUInt32BE(t.data.length, rec + 12);
    const padded = Buffer.alloc((t.data.length + 3) & ~3);
    t.data.copy(padded);
    parts.push(padded);
    offset += padded.length;
  });
  const out = Buffer.concat(parts);
  const headAt = dir.readUInt32BE(12 + 16 * tables.indexOf(headTable) + 8);
  out.writeUInt32BE((0xb1b0afba - checksum(out)) >>> 0, headAt + 8);
  return out;
}

/** The subset with the space aliases mapped, where the face has the space they borrow and lacks them. */
function withSpaceAliases(subset) {
  const map = glyphMap(subset);
  let added = 0;
  for (const [alias, of] of SPACE_ALIASES) if (!map.has(alias) && map.has(of)) { map.set(alias, map.get(of)); added++; }
  return added ? withCmap(subset, writeCmap(map)) : subset;
}

function* csFiles(dir) {
  for (const e of fs.readdirSync(dir, { withFileTypes: true }).sort((a, b) => (a.name < b.name ? -1 : 1))) {
    if (e.name === 'bin' || e.name === 'obj') continue;
    const p = path.join(dir, e.name);
    if (e.isDirectory()) yield* csFiles(p);
    else if (e.name.endsWith('.cs')) yield p;
  }
}

/**
 * The string tables (assets/content/strings/CODE.json): each a flat object of keys to texts.
 * Returns [{ code, key, text }] in file and key order; a table that is not such an object stops the build.
 */
export function readStringTables(root) {
  const dir = path.join(root, 'assets', 'content', 'strings');
  if (!fs.existsSync(dir)) return [];
  const entries = [];
  for (const name of fs.readdirSync(dir).filter((n) => n.endsWith('.json')).sort()) {
    const code = name.slice(0, -'.json'.length);
    let table;
    try { table = JSON.parse(fs.readFileSync(path.join(dir, name), 'utf8')); }
    catch (e) { throw new Error(`strings/${name}: ${e.message}`); }
    if (table === null || typeof table !== 'object' || Array.isArray(table)) throw new Error(`strings/${name} is not an object of keys to texts`);
    for (const [key, text] of Object.entries(table)) {
      if (typeof text !== 'string') throw new Error(`strings/${name}: "${key}" is not a text`);
      entries.push({ code, key, text });
    }
  }
  return entries;
}

export function collectCjk(root, textSources, tables = readStringTables(root)) {
  const chars = new Set();
  const take = (text) => { for (const ch of text) if (WANTED.test(ch)) chars.add(ch); };
  const src = path.join(root, 'src');
  if (fs.existsSync(src)) for (const f of csFiles(src)) take(fs.readFileSync(f, 'utf8'));
  for (const { text } of tables) take(text);
  for (const source of textSources.split(path.delimiter).filter(Boolean)) {
    // Extra documents asked for by name must exist: a typo would quietly ship a font that misses characters.
    if (!fs.existsSync(source)) throw new Error(`text source ${source} not found (pass --text <file-or-folder> or set TILEORCHARD_TEXT)`);
    const files = fs.statSync(source).isDirectory()
      ? fs.readdirSync(source).filter((n) => n.endsWith('.md')).sort().map((n) => path.join(source, n))
      : [source];
    if (files.length === 0) throw new Error(`no Markdown files in ${source}`);
    for (const f of files) take(fs.readFileSync(f, 'utf8'));
  }
  return [...chars].sort((a, b) => a.codePointAt(0) - b.codePointAt(0));
}

const hex = (ch) => 'U+' + ch.codePointAt(0).toString(16).toUpperCase().padStart(4, '0');
// Line breaks are layout, not glyphs.
const drawn = (ch) => ch !== '\n' && ch !== '\r';

/**
 * Every character of every table must be drawn by a font of the chain (display face, then the
 * subset): a character none can draw stops the build, naming language, key and character.
 * Returns the characters the display face lacks, which go into the subset.
 */
export function tableFallback(tables, displayMap, notoMap) {
  const fallback = new Set();
  const failures = [];
  for (const { code, key, text } of tables) {
    for (const ch of text) {
      if (!drawn(ch)) continue;
      const cp = ch.codePointAt(0);
      if (displayMap.has(cp)) continue;
      if (notoMap.has(cp)) { fallback.add(ch); continue; }
      failures.push(`  ${code}: "${key}" has '${ch}' (${hex(ch)})`);
    }
  }
  if (failures.length) throw new Error(`no font draws these characters of the string tables:\n${failures.join('\n')}`);
  return fallback;
}

export async function buildFonts(root, outDir, textSources) {
  fs.mkdirSync(outDir, { recursive: true });
  fs.copyFileSync(DISPLAY_FONT, path.join(outDir, 'display.ttf'));
  const tables = readStringTables(root);
  const displayMap = cmapOf(fs.readFileSync(DISPLAY_FONT));
  const noto = fs.readFileSync(NOTO);
  const fallback = tableFallback(tables, displayMap, cmapOf(noto));
  const chars = [...new Set([...collectCjk(root, textSources, tables), ...fallback])].sort((a, b) => a.codePointAt(0) - b.codePointAt(0));
  let ascii = '';
  for (let c = 0x20; c < 0x7f; c++) ascii += String.fromCharCode(c);
  // The no-break space goes in for the aliases that borrow its glyph.
  const subset = withSpaceAliases(await subsetFont(noto, ascii + '\u00a0' + chars.join(''), { targetFormat: 'truetype' }));
  // The subsetter drops what the face lacks without a word: check the written file itself.
  const subsetMap = cmapOf(subset);
  const lost = chars.filter((ch) => !subsetMap.has(ch.codePointAt(0)) && !displayMap.has(ch.codePointAt(0)));
  if (lost.length) throw new Error(`the Noto Sans SC subset lacks ${lost.map((ch) => `'${ch}' (${hex(ch)})`).join(', ')}`);
  fs.writeFileSync(path.join(outDir, 'cjk.ttf'), subset);
  fs.writeFileSync(path.join(outDir, 'cjk_chars.txt'), chars.join('') + '\n');
  fs.writeFileSync(path.join(outDir, 'OFL-Fredoka.txt'), fs.readFileSync(path.join(fredokaDir, 'LICENSE_FONT')));
  fs.writeFileSync(path.join(outDir, 'OFL-NotoSansSC.txt'), fs.readFileSync(path.join(notoDir, 'LICENSE_FONT')));
  return { count: chars.length, tables: new Set(tables.map((t) => t.code)).size, fallback: fallback.size };
}
