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
export function cmapOf(buf) {
  const u16 = (o) => buf.readUInt16BE(o);
  const u32 = (o) => buf.readUInt32BE(o);
  let cmap = -1;
  for (let i = 0; i < u16(4); i++) {
    const rec = 12 + 16 * i;
    if (buf.toString('latin1', rec, rec + 4) === 'cmap') cmap = u32(rec + 8);
  }
  if (cmap < 0) throw new Error('font has no cmap table');
  const mapped = new Set();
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
          if (glyph !== 0) mapped.add(c);
        }
      }
    } else if (format === 12) {
      for (let g = 0; g < u32(at + 12); g++) {
        const grp = at + 16 + 12 * g;
        const first = u32(grp), last = u32(grp + 4), glyph = u32(grp + 8);
        for (let c = first; c <= last; c++) if (glyph + (c - first) !== 0) mapped.add(c);
      }
    }
  }
  return mapped;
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
  const subset = await subsetFont(noto, ascii + chars.join(''), { targetFormat: 'truetype' });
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
