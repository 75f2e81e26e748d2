// The tile atlas: twenty item pictures, the special cash tile and the tile template.
import { rasterize, svgDoc, emojiSvg } from './raster.mjs';

export const PICTURE_SIZE = 160;

// Picked so that neighbours differ in outline as well as colour: a player who cannot
// tell red from green still sees a banana, a bunch of grapes or a carrot.
export const ITEMS = [
  ['1', 'red-apple', 'red apple'],
  ['2', 'banana', 'banana'],
  ['3', 'grapes', 'bunch of purple grapes'],
  ['4', 'strawberry', 'strawberry'],
  ['5', 'watermelon', 'watermelon slice'],
  ['6', 'cherries', 'pair of cherries'],
  ['7', 'lemon', 'lemon'],
  ['8', 'tangerine', 'tangerine'],
  ['9', 'pineapple', 'pineapple'],
  ['10', 'pear', 'pear'],
  ['11', 'hot-pepper', 'red chilli pepper'],
  ['12', 'kiwi-fruit', 'kiwi halves'],
  ['13', 'blueberries', 'blueberries'],
  ['14', 'carrot', 'carrot'],
  ['15', 'eggplant', 'eggplant'],
  ['16', 'broccoli', 'broccoli'],
  ['17', 'ear-of-corn', 'ear of corn'],
  ['18', 'coconut', 'coconut'],
  ['19', 'avocado', 'avocado half'],
  ['20', 'mushroom', 'red-capped mushroom'],
  ['999', 'dollar-banknote', 'banknote bundle: the special cash tile'],
];

// Tile template geometry, in pixels. The face's top surface is a 196 px rounded
// square; a 12 px darker lip under it reads as the tile's thickness and a soft
// shadow falls below that.
export const TILE = { w: 212, h: 228, side: 196, left: 8, top: 6, lip: 12, radius: 34 };
const GLOW_PAD = 16;

function tileShape(dx, dy, extraH = 0) {
  const { left, top, side, radius } = TILE;
  return `x="${left + dx}" y="${top + dy}" width="${side}" height="${side + extraH}" rx="${radius}" ry="${radius}"`;
}

/** The tile face's SVG markup in the TILE box (the game icon draws it too). */
export function tileFaceBody() {
  const { lip } = TILE;
  return (
    `<defs>` +
    `<filter id="sh" x="-20%" y="-20%" width="140%" height="140%"><feGaussianBlur stdDeviation="4"/></filter>` +
    `<linearGradient id="face" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fffdf6"/><stop offset="1" stop-color="#fbefd5"/></linearGradient>` +
    `<linearGradient id="lip" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#e9cf9e"/><stop offset="1" stop-color="#d2ad72"/></linearGradient>` +
    `</defs>` +
    `<rect ${tileShape(0, 5, lip)} fill="#5a3d12" fill-opacity="0.30" filter="url(#sh)"/>` +
    `<rect ${tileShape(0, 0, lip)} fill="url(#lip)"/>` +
    `<rect ${tileShape(0, 0)} fill="url(#face)"/>` +
    `<rect ${tileShape(0, 0)} fill="none" stroke="#ffffff" stroke-opacity="0.9" stroke-width="3" transform="translate(0 1.5)"/>` +
    `<rect ${tileShape(0, 0)} fill="none" stroke="#e2c693" stroke-width="2"/>`);
}

function tileFace() {
  const { w, h } = TILE;
  return rasterize(svgDoc(w, h, tileFaceBody()), w, h);
}

function tileShade() {
  const { w, h, lip } = TILE;
  // Opaque dark ink in the tile's own outline; the game sets its alpha per floor.
  const body = `<rect ${tileShape(0, 0, lip)} fill="#1e1a2e"/>`;
  return rasterize(svgDoc(w, h, body), w, h);
}

function tileGlow() {
  const { w, h, lip, left, top, side, radius } = TILE;
  const gw = w + 2 * GLOW_PAD, gh = h + 2 * GLOW_PAD;
  const r = `x="${left + GLOW_PAD - 3}" y="${top + GLOW_PAD - 3}" width="${side + 6}" height="${side + lip + 6}" rx="${radius + 3}"`;
  const body =
    `<defs><filter id="g" x="-30%" y="-30%" width="160%" height="160%"><feGaussianBlur stdDeviation="6"/></filter></defs>` +
    `<rect ${r} fill="none" stroke="#ffe14d" stroke-width="14" filter="url(#g)"/>` +
    `<rect ${r} fill="none" stroke="#fff6b0" stroke-width="5"/>`;
  return rasterize(svgDoc(gw, gh, body), gw, gh);
}

export function fruitSprites() {
  const sprites = ITEMS.map(([name, emoji, desc]) => ({
    name, w: PICTURE_SIZE, h: PICTURE_SIZE,
    rgba: rasterize(emojiSvg(emoji, PICTURE_SIZE), PICTURE_SIZE, PICTURE_SIZE),
    pivot: [0.5, 0.5], border: [0, 0, 0, 0], desc: `${desc} (Fluent Emoji "${emoji}")`,
  }));
  // Pivot on the centre of the top surface so the picture, drawn at its own centre,
  // sits in the middle of the face and not over the lip.
  const faceCentreFromTop = TILE.top + TILE.side / 2;
  const pivot = [0.5, (TILE.h - faceCentreFromTop) / TILE.h];
  sprites.push({ name: 'tile_face', w: TILE.w, h: TILE.h, rgba: tileFace(), pivot, border: [0, 0, 0, 0],
    desc: 'cream rounded tile face with a darker bottom lip and soft drop shadow' });
  sprites.push({ name: 'tile_shade', w: TILE.w, h: TILE.h, rgba: tileShade(), pivot, border: [0, 0, 0, 0],
    desc: 'opaque dark overlay in the tile outline; the game sets its alpha for covered tiles' });
  const gh = TILE.h + 2 * GLOW_PAD;
  sprites.push({ name: 'tile_glow', w: TILE.w + 2 * GLOW_PAD, h: gh, rgba: tileGlow(),
    pivot: [0.5, (gh - faceCentreFromTop - GLOW_PAD) / gh], border: [0, 0, 0, 0],
    desc: 'soft yellow outline around a tile, for hover and hints' });
  return sprites;
}
