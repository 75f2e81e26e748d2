// Renders the game's icon (a red apple on a tile face, as on the board and in the window's title bar) at every
// size the three systems ask for, and writes the files the packages carry:
//   icons/png/tileorchard-N.png   N = 16 ... 1024 (the Linux icon theme set; the larger ones feed the others)
//   icons/TileOrchard.ico         Windows: 16, 24, 32, 48, 64, 128 and 256, each a PNG
//   icons/TileOrchard.icns        macOS: 16 to 1024 with the @2x slots
// It draws from the vector art the atlases are made of, so each size is sharp rather than scaled.
// Run by hand after the art changes (needs `npm ci` in tools/assets): node tools/package/icons.mjs
// Same inputs give the same bytes.
import fs from 'node:fs';
import path from 'node:path';
import { fileURLToPath } from 'node:url';
import { rasterize, svgDoc, emojiBody } from '../assets/lib/raster.mjs';
import { encodePng } from '../assets/lib/png.mjs';
import { TILE, PICTURE_SIZE, tileFaceBody } from '../assets/lib/fruit.mjs';

const here = path.dirname(fileURLToPath(import.meta.url));
const out = path.join(here, 'icons');

export const PNG_SIZES = [16, 24, 32, 48, 64, 128, 256, 512, 1024];
export const ICO_SIZES = [16, 24, 32, 48, 64, 128, 256];
// icns slot types by pixel size; the @2x slots hold the same pixels as the 1x slot of twice the size.
export const ICNS_SLOTS = [
  ['icp4', 16], ['icp5', 32], ['icp6', 64], ['ic07', 128], ['ic08', 256], ['ic09', 512], ['ic10', 1024],
  ['ic11', 32], ['ic12', 64], ['ic13', 256], ['ic14', 512],
];

// The icon's square box is centred on the tile; the apple sits where the board puts it: its centre on the
// middle of the face's top surface.
const BOX = 256;
function iconSvg(size) {
  const ox = (BOX - TILE.w) / 2, oy = (BOX - TILE.h) / 2;
  const cx = TILE.w / 2, cy = TILE.top + TILE.side / 2;
  const k = PICTURE_SIZE / 32;
  const apple = `<g transform="translate(${cx - PICTURE_SIZE / 2} ${cy - PICTURE_SIZE / 2}) scale(${k})">${emojiBody('red-apple')}</g>`;
  const body = `<g transform="translate(${ox} ${oy})">${tileFaceBody()}${apple}</g>`;
  return svgDoc(size, size, body, `0 0 ${BOX} ${BOX}`);
}

function ico(pngs) {
  const head = Buffer.alloc(6 + 16 * pngs.length);
  head.writeUInt16LE(0, 0); head.writeUInt16LE(1, 2); head.writeUInt16LE(pngs.length, 4);
  let offset = head.length;
  pngs.forEach(([size, png], i) => {
    const e = 6 + 16 * i;
    head[e] = size >= 256 ? 0 : size; head[e + 1] = size >= 256 ? 0 : size;
    head[e + 2] = 0; head[e + 3] = 0;
    head.writeUInt16LE(1, e + 4); head.writeUInt16LE(32, e + 6);
    head.writeUInt32LE(png.length, e + 8); head.writeUInt32LE(offset, e + 12);
    offset += png.length;
  });
  return Buffer.concat([head, ...pngs.map(([, png]) => png)]);
}

function icns(slots) {
  const parts = slots.map(([type, png]) => {
    const h = Buffer.alloc(8);
    h.write(type, 0, 'ascii'); h.writeUInt32BE(png.length + 8, 4);
    return Buffer.concat([h, png]);
  });
  const total = 8 + parts.reduce((n, p) => n + p.length, 0);
  const h = Buffer.alloc(8);
  h.write('icns', 0, 'ascii'); h.writeUInt32BE(total, 4);
  return Buffer.concat([h, ...parts]);
}

const png = new Map(PNG_SIZES.map((s) => [s, encodePng(s, s, rasterize(iconSvg(s), s, s))]));
fs.mkdirSync(path.join(out, 'png'), { recursive: true });
for (const [s, bytes] of png) fs.writeFileSync(path.join(out, 'png', `tileorchard-${s}.png`), bytes);
fs.writeFileSync(path.join(out, 'TileOrchard.ico'), ico(ICO_SIZES.map((s) => [s, png.get(s)])));
fs.writeFileSync(path.join(out, 'TileOrchard.icns'), icns(ICNS_SLOTS.map(([t, s]) => [t, png.get(s)])));
console.log(`icons: ${PNG_SIZES.length} PNGs, TileOrchard.ico (${ICO_SIZES.join(', ')}), TileOrchard.icns (${ICNS_SLOTS.length} slots) in ${out}`);
