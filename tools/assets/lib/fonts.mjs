// Fonts: the rounded display face as shipped, and a Noto Sans SC subset that holds
// every CJK character the game's texts use, so the debug console can show its
// Chinese log lines without carrying the whole 10 MB face.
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

function* csFiles(dir) {
  for (const e of fs.readdirSync(dir, { withFileTypes: true }).sort((a, b) => (a.name < b.name ? -1 : 1))) {
    if (e.name === 'bin' || e.name === 'obj') continue;
    const p = path.join(dir, e.name);
    if (e.isDirectory()) yield* csFiles(p);
    else if (e.name.endsWith('.cs')) yield p;
  }
}

export function collectCjk(root, textSources) {
  const chars = new Set();
  const take = (text) => { for (const ch of text) if (WANTED.test(ch)) chars.add(ch); };
  const src = path.join(root, 'src');
  if (fs.existsSync(src)) for (const f of csFiles(src)) take(fs.readFileSync(f, 'utf8'));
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

export async function buildFonts(root, outDir, textSources) {
  fs.mkdirSync(outDir, { recursive: true });
  fs.copyFileSync(DISPLAY_FONT, path.join(outDir, 'display.ttf'));
  const cjk = collectCjk(root, textSources);
  let ascii = '';
  for (let c = 0x20; c < 0x7f; c++) ascii += String.fromCharCode(c);
  const subset = await subsetFont(fs.readFileSync(NOTO), ascii + cjk.join(''), { targetFormat: 'truetype' });
  fs.writeFileSync(path.join(outDir, 'cjk.ttf'), subset);
  fs.writeFileSync(path.join(outDir, 'cjk_chars.txt'), cjk.join('') + '\n');
  fs.writeFileSync(path.join(outDir, 'OFL-Fredoka.txt'), fs.readFileSync(path.join(fredokaDir, 'LICENSE_FONT')));
  fs.writeFileSync(path.join(outDir, 'OFL-NotoSansSC.txt'), fs.readFileSync(path.join(notoDir, 'LICENSE_FONT')));
  return { count: cjk.length };
}
