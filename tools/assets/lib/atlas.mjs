// Packs sprites into pages and writes each page's PNG plus one JSON index. A page is a power of two
// wide; it ends under its lowest sprite, since the rows below would only be blank texels the GPU keeps.
import fs from 'node:fs';
import path from 'node:path';
import { encodePng } from './png.mjs';
import { rasterize, svgDoc } from './raster.mjs';

export const PADDING = 2;
const MAX_PAGE = 4096;

/**
 * A sprite: { name, w, h, rgba, pivot: [x, y] from bottom-left (0..1),
 * border: [left, bottom, right, top], desc }.
 */
// Skyline packing, bottom-left first: each sprite goes where its top ends lowest (leftmost on a tie), on the
// skyline the placed sprites make. Fills the gaps a row of shelves leaves under its shorter sprites.
function skylinePack(sprites, pageW) {
  // Tallest first, ties by name, so the layout depends only on the sprite set.
  const order = [...sprites].sort((a, b) => b.h - a.h || b.w - a.w || (a.name < b.name ? -1 : 1));
  const placed = new Map();
  let sky = [{ x: 0, w: pageW, y: 0 }];
  let height = 0;
  for (const s of order) {
    const cw = s.w + 2 * PADDING, ch = s.h + 2 * PADDING;
    if (cw > pageW) return null;
    let best = null;
    for (let i = 0; i < sky.length && sky[i].x + cw <= pageW; i++) {
      const x = sky[i].x;
      let y = 0;
      for (let j = i; j < sky.length && sky[j].x < x + cw; j++) y = Math.max(y, sky[j].y);
      if (!best || y + ch < best.top || (y + ch === best.top && x < best.x)) best = { x, y, top: y + ch };
    }
    placed.set(s.name, { x: best.x + PADDING, y: best.y + PADDING });
    height = Math.max(height, best.top);
    // The sprite's top replaces the skyline under it; neighbours at the same height merge.
    const next = [];
    for (const seg of sky) {
      const end = seg.x + seg.w;
      if (end <= best.x || seg.x >= best.x + cw) { next.push(seg); continue; }
      if (seg.x < best.x) next.push({ x: seg.x, w: best.x - seg.x, y: seg.y });
      if (end > best.x + cw) next.push({ x: best.x + cw, w: end - best.x - cw, y: seg.y });
    }
    next.push({ x: best.x, w: cw, y: best.top });
    next.sort((a, b) => a.x - b.x);
    sky = [];
    for (const seg of next) {
      const last = sky[sky.length - 1];
      if (last && last.y === seg.y && last.x + last.w === seg.x) last.w += seg.w;
      else sky.push({ ...seg });
    }
  }
  return { placed, height };
}

function pack(sprites) {
  let best = null;
  for (let w = 256; w <= MAX_PAGE; w *= 2) {
    const r = skylinePack(sprites, w);
    if (!r || r.height > MAX_PAGE) continue;
    const h = r.height, area = w * h;
    // Prefer the smallest page, then the squarer one.
    if (!best || area < best.area || (area === best.area && Math.abs(w - h) < Math.abs(best.w - best.h))) {
      best = { w, h, area, placed: r.placed };
    }
  }
  if (!best) throw new Error('sprites do not fit a 4096 page');
  return best;
}

// Fully transparent pixels take the colour of their visible neighbours (alpha stays 0),
// so a renderer that filters straight-alpha texels never pulls dark fringes into edges.
function bleed(src, w, h, passes = 4) {
  const px = Buffer.from(src);
  const known = new Uint8Array(w * h);
  for (let i = 0; i < w * h; i++) known[i] = px[i * 4 + 3] > 0 ? 1 : 0;
  for (let pass = 0; pass < passes; pass++) {
    const next = known.slice();
    for (let y = 0; y < h; y++) {
      for (let x = 0; x < w; x++) {
        const i = y * w + x;
        if (known[i]) continue;
        let r = 0, g = 0, b = 0, n = 0;
        for (let dy = -1; dy <= 1; dy++) {
          for (let dx = -1; dx <= 1; dx++) {
            const nx = x + dx, ny = y + dy;
            if ((dx || dy) && nx >= 0 && ny >= 0 && nx < w && ny < h && known[ny * w + nx]) {
              const j = (ny * w + nx) * 4;
              r += px[j]; g += px[j + 1]; b += px[j + 2]; n++;
            }
          }
        }
        if (n) {
          px[i * 4] = Math.round(r / n); px[i * 4 + 1] = Math.round(g / n); px[i * 4 + 2] = Math.round(b / n);
          next[i] = 1;
        }
      }
    }
    known.set(next);
  }
  return px;
}

function blit(page, pageW, sprite, px, py) {
  const s = { ...sprite, rgba: bleed(sprite.rgba, sprite.w, sprite.h) };
  for (let y = 0; y < s.h; y++) {
    s.rgba.copy(page, ((py + y) * pageW + px) * 4, y * s.w * 4, (y + 1) * s.w * 4);
  }
  // One pixel of edge extrusion stops linear filtering from pulling in a neighbour
  // or transparent black at the sprite's border; the outer pixel stays clear.
  const at = (x, y) => ((py + y) * pageW + px + x) * 4;
  for (let x = -1; x <= s.w; x++) {
    const sx = Math.min(s.w - 1, Math.max(0, x));
    page.copy(page, at(x, -1), at(sx, 0), at(sx, 0) + 4);
    page.copy(page, at(x, s.h), at(sx, s.h - 1), at(sx, s.h - 1) + 4);
  }
  for (let y = 0; y < s.h; y++) {
    page.copy(page, at(-1, y), at(0, y), at(0, y) + 4);
    page.copy(page, at(s.w, y), at(s.w - 1, y), at(s.w - 1, y) + 4);
  }
}

/**
 * Writes an atlas: its pages (`baseName.png` for the first, `baseName_<page>.png` for each further one named
 * in `pages`) and one JSON index. `pageOf(sprite)` says which page a sprite goes on (0, the first, unless told);
 * an atlas of several pages lists them under `pages`, and each sprite says its page. The top-level
 * `page`/`width`/`height` always describe the first page. `onDemand` marks pages that stand in for each other
 * (one on screen at a time): the game then loads the first page, too, only when one of its sprites is asked for.
 */
export function writeAtlas(dir, baseName, sprites, { pages = [], pageOf = () => 0, onDemand = false } = {}) {
  const names = new Set();
  for (const s of sprites) {
    if (names.has(s.name)) throw new Error(`duplicate sprite ${s.name}`);
    names.add(s.name);
    if (s.rgba.length !== s.w * s.h * 4) throw new Error(`sprite ${s.name} has the wrong pixel count`);
    const [l, b, r, t] = s.border;
    if (l + r > s.w || b + t > s.h) throw new Error(`sprite ${s.name} has borders larger than itself`);
  }
  const files = [`${baseName}.png`, ...pages.map((p) => `${baseName}_${p}.png`)];
  const groups = files.map(() => []);
  for (const s of sprites) {
    const n = pageOf(s);
    if (!(n >= 0 && n < files.length)) throw new Error(`sprite ${s.name} goes on page ${n}, which the atlas lacks`);
    groups[n].push(s);
  }
  const index = { page: files[0], width: 0, height: 0, pixelsPerUnit: 100 };
  if (onDemand) index.pagesOnDemand = true;
  if (files.length > 1) index.pages = [];
  index.sprites = {};
  const placedAll = new Map();
  const sizes = groups.map((group, n) => {
    if (group.length === 0) throw new Error(`page ${files[n]} holds no sprite`);
    const { w, h, placed } = pack(group);
    const page = Buffer.alloc(w * h * 4);
    for (const s of group) {
      const p = placed.get(s.name);
      blit(page, w, s, p.x, p.y);
      placedAll.set(s.name, { ...p, page: n });
    }
    fs.writeFileSync(path.join(dir, files[n]), encodePng(w, h, page));
    if (index.pages) index.pages.push({ page: files[n], width: w, height: h });
    return { w, h };
  });
  index.width = sizes[0].w;
  index.height = sizes[0].h;
  // Listed in the sprites' own order, whatever page they went on.
  for (const s of sprites) {
    const p = placedAll.get(s.name);
    index.sprites[s.name] = {
      x: p.x, y: p.y, w: s.w, h: s.h,
      pivotX: round4(s.pivot[0]), pivotY: round4(s.pivot[1]),
      border: s.border,
      ...(index.pages ? { page: p.page } : {}),
    };
  }
  fs.writeFileSync(path.join(dir, `${baseName}.json`), JSON.stringify(index, null, 2) + '\n');
  return { w: sizes[0].w, h: sizes[0].h, pages: sizes.map((z, n) => ({ file: files[n], ...z })) };
}

function round4(v) { return Math.round(v * 10000) / 10000; }

function esc(s) { return s.replace(/&/g, '&amp;').replace(/</g, '&lt;'); }

/** Every sprite on a checkerboard cell with its name and size under it. */
export function writeContactSheet(file, title, sprites) {
  const cell = 200, label = 34, cols = 8, margin = 16, head = 60;
  const rows = Math.ceil(sprites.length / cols);
  const W = cols * cell + margin * 2, H = head + rows * (cell + label) + margin;
  let body = `<defs><pattern id="chk" width="16" height="16" patternUnits="userSpaceOnUse">` +
    `<rect width="16" height="16" fill="#8f9bb0"/><rect width="8" height="8" fill="#b4bdcc"/><rect x="8" y="8" width="8" height="8" fill="#b4bdcc"/></pattern></defs>` +
    `<rect width="${W}" height="${H}" fill="#ffffff"/>` +
    `<text x="${margin}" y="40" font-family="Fredoka" font-weight="600" font-size="30" fill="#333">${esc(title)}</text>`;
  sprites.forEach((s, i) => {
    const cx = margin + (i % cols) * cell, cy = head + Math.floor(i / cols) * (cell + label);
    const inner = cell - 12;
    const k = Math.min(1, inner / Math.max(s.w, s.h));
    const dw = Math.round(s.w * k), dh = Math.round(s.h * k);
    const png = encodePng(s.w, s.h, s.rgba).toString('base64');
    body += `<rect x="${cx + 4}" y="${cy + 4}" width="${cell - 8}" height="${cell - 8}" fill="url(#chk)"/>` +
      `<image x="${cx + (cell - dw) / 2}" y="${cy + (cell - dh) / 2}" width="${dw}" height="${dh}" xlink:href="data:image/png;base64,${png}"/>` +
      `<text x="${cx + cell / 2}" y="${cy + cell + 14}" text-anchor="middle" font-family="Fredoka" font-weight="600" font-size="15" fill="#222">${esc(s.name)}</text>` +
      `<text x="${cx + cell / 2}" y="${cy + cell + 30}" text-anchor="middle" font-family="Fredoka" font-size="12" fill="#777">${s.w}x${s.h}${s.border.some((v) => v) ? ' 9-slice' : ''}</text>`;
  });
  const rgba = rasterize(svgDoc(W, H, body), W, H);
  fs.writeFileSync(file, encodePng(W, H, rgba));
}
