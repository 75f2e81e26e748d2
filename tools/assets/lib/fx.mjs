// Effect sprites (particles: dots, sparkles, confetti, leaves, petals, snow, fireflies, clouds) and the
// orchard scenes behind the board, one per theme. Particles are drawn light so the game can tint them.
import { rasterize, svgDoc } from './raster.mjs';

/**
 * Each body is wrapped in its own SVG document, so ids need to be unique only within one sprite;
 * that is why many bodies below can all call their gradient "g". Coordinates in a body are pixels
 * of the w by h box, and the pivot falls back to the centre.
 */
function sprite(name, w, h, body, desc, opts = {}) {
  return { name, w, h, rgba: rasterize(svgDoc(w, h, body), w, h), pivot: opts.pivot ?? [0.5, 0.5], border: [0, 0, 0, 0], desc };
}

/**
 * The filter region reaches half the shape's size past each side, because SVG's default margin of
 * 10% would cut a wide blur off in a straight edge. The d argument is the blur's standard
 * deviation in the units of the body.
 */
const blur = (id, d) => `<filter id="${id}" x="-50%" y="-50%" width="200%" height="200%"><feGaussianBlur stdDeviation="${d}"/></filter>`;

export function fxSprites() {
  const s = [];
  // The gradient falls to zero opacity exactly at the circle's rim, so the dot has no hard edge
  // however it is scaled. The radius of 23 leaves one pixel clear inside the 48 px box.
  s.push(sprite('fx_dot', 48, 48,
    `<defs><radialGradient id="g"><stop offset="0" stop-color="#fff"/><stop offset="0.55" stop-color="#fff" stop-opacity="0.9"/><stop offset="1" stop-color="#fff" stop-opacity="0"/></radialGradient></defs>` +
    `<circle cx="24" cy="24" r="23" fill="url(#g)"/>`, 'soft white dot (tinted per particle)'));
  // The curves' control points lie close to the centre (33 and 39 around 36), which pulls the
  // sides inward and leaves four thin tips at 2 and 70.
  s.push(sprite('fx_star', 72, 72,
    `<defs><radialGradient id="g"><stop offset="0" stop-color="#fff" stop-opacity="0.8"/><stop offset="1" stop-color="#fff" stop-opacity="0"/></radialGradient></defs>` +
    `<circle cx="36" cy="36" r="30" fill="url(#g)"/>` +
    `<path d="M36 2 C39 26 46 33 70 36 C46 39 39 46 36 70 C33 46 26 39 2 36 C26 33 33 26 36 2 Z" fill="#fff"/>`,
    'four-pointed white sparkle with a soft halo'));
  // The shade is translucent black over opaque white, so the left side bakes to a light grey,
  // about 255 x 0.88 = 224, and one colour laid over the strip can still show two tones.
  s.push(sprite('fx_confetti', 24, 40,
    `<rect x="2" y="2" width="20" height="36" rx="4" fill="#fff"/><rect x="2" y="2" width="8" height="36" rx="3" fill="#000" fill-opacity="0.12"/>`,
    'confetti strip (white, tinted), one side shaded'));
  s.push(sprite('fx_confetti_round', 32, 32,
    `<circle cx="16" cy="16" r="13" fill="#fff"/><path d="M6 18 A11 11 0 0 0 26 18" fill="#000" fill-opacity="0.12"/>`,
    'round confetti piece (white, tinted)'));
  s.push(sprite('fx_leaf', 64, 64,
    `<path d="M8 56 C4 28 24 6 58 6 C58 40 36 60 8 56 Z" fill="#fff"/>` +
    `<path d="M10 54 C24 40 36 28 52 12" stroke="#000" stroke-opacity="0.22" stroke-width="3" fill="none" stroke-linecap="round"/>` +
    `<path d="M26 40 L22 26 M36 30 L34 18 M30 36 L44 34" stroke="#000" stroke-opacity="0.14" stroke-width="2.2" fill="none" stroke-linecap="round"/>`,
    'falling leaf with veins (light, tinted by season)'));
  s.push(sprite('fx_petal', 48, 48,
    `<path d="M24 4 C38 12 42 30 24 44 C6 30 10 12 24 4 Z" fill="#fff"/><path d="M24 10 C28 20 28 30 24 40" stroke="#000" stroke-opacity="0.08" stroke-width="3" fill="none"/>`,
    'blossom petal (white, tinted)'));
  s.push(sprite('fx_snow', 48, 48,
    `<defs><radialGradient id="g"><stop offset="0" stop-color="#fff"/><stop offset="0.6" stop-color="#fff" stop-opacity="0.85"/><stop offset="1" stop-color="#fff" stop-opacity="0"/></radialGradient></defs>` +
    `<circle cx="24" cy="24" r="22" fill="url(#g)"/>` +
    `<path d="M24 8 V40 M10 16 L38 32 M10 32 L38 16" stroke="#dff1ff" stroke-width="3" stroke-linecap="round"/>`,
    'snowflake with a soft edge'));
  s.push(sprite('fx_glow', 64, 64,
    `<defs><radialGradient id="g"><stop offset="0" stop-color="#fff"/><stop offset="0.18" stop-color="#fff" stop-opacity="0.95"/><stop offset="0.4" stop-color="#fff" stop-opacity="0.35"/><stop offset="1" stop-color="#fff" stop-opacity="0"/></radialGradient></defs>` +
    `<circle cx="32" cy="32" r="31" fill="url(#g)"/>`, 'firefly glow: bright core, wide soft halo (tinted)'));
  // The blur is set on the group, not on each shape, so the ellipse and circles melt into one
  // outline without seams. They span y 10 to 118, leaving 10 px at top and bottom for a blur that
  // fades out after about 9.
  s.push(sprite('fx_cloud', 256, 128,
    `<defs>${blur('b', 3)}</defs><g filter="url(#b)" fill="#fff">` +
    `<ellipse cx="128" cy="88" rx="110" ry="30"/><circle cx="90" cy="70" r="36"/><circle cx="140" cy="56" r="46"/><circle cx="186" cy="76" r="30"/></g>`,
    'soft drifting cloud'));
  // Both strokes share radius 38: the solid one covers 34 to 42 and the faint one 30 to 46, which
  // gives a soft rim on both sides and stays inside the 48 px half-width.
  s.push(sprite('fx_ring', 96, 96,
    `<circle cx="48" cy="48" r="38" fill="none" stroke="#fff" stroke-width="8"/><circle cx="48" cy="48" r="38" fill="none" stroke="#fff" stroke-opacity="0.35" stroke-width="16"/>`,
    'white ring for a clear\'s shock wave'));
  return s;
}

// ---- orchard scenes: 360 x 640, stretched to cover the screen. The board covers the middle, so the
// sky, the trees' crowns at the top and the ground at the bottom carry each theme.
export const THEMES = [
  { id: 'spring', desc: 'spring orchard: fresh greens, white blossom on the trees, pale sky',
    sky: ['#9fdcff', '#d8f4ff', '#f4ffe8'], hills: ['#a8e08a', '#7cc75e', '#5aae45'], crown: ['#7fd15c', '#5fb544'], fruit: '#ffffff', trunk: '#8a5a34', sun: '#fff6c9', ground: '#6fbf4f' },
  { id: 'summer', desc: 'summer orchard: deep green trees with red apples under a bright sky',
    sky: ['#5ec4ff', '#a9e3ff', '#e9fbff'], hills: ['#8ed36a', '#5db846', '#3f9a36'], crown: ['#4fae3e', '#3a9132'], fruit: '#e8392f', trunk: '#7a4a2a', sun: '#fff2a8', ground: '#4ea83c' },
  { id: 'autumn', desc: 'autumn orchard: orange and red crowns under a warm amber sky',
    sky: ['#ffb56b', '#ffd9a3', '#fff1d9'], hills: ['#e7b25c', '#d08d3c', '#b36d2a'], crown: ['#f08a2c', '#d9531f'], fruit: '#ffd23f', trunk: '#6b3f22', sun: '#fff0c0', ground: '#c98a3a' },
  { id: 'winter', desc: 'winter orchard: snowy hills, bare frosted trees, pale blue sky',
    sky: ['#a9c8ea', '#d6e6f7', '#f4f9ff'], hills: ['#ffffff', '#e6f0fa', '#cfe0f0'], crown: ['#e9f3fb', '#c7d9ea'], fruit: '#d9423a', trunk: '#6e5a4c', sun: '#ffffff', ground: '#f2f7fc', snow: true },
  { id: 'blossom', desc: 'cherry blossom orchard: pink crowns and a rosy sky',
    sky: ['#ffc2d8', '#ffe0ec', '#fff6ef'], hills: ['#b9e39a', '#92cf78', '#74b85f'], crown: ['#ffa6c9', '#ff85b3'], fruit: '#ffffff', trunk: '#7a4a3a', sun: '#fff8e0', ground: '#86c66a' },
  { id: 'harvest', desc: 'harvest evening: golden fields and hay under a sunset',
    sky: ['#ff9a6b', '#ffc98a', '#ffe9b8'], hills: ['#f2cf6b', '#e3b248', '#c9922e'], crown: ['#8fb84a', '#6d9a36'], fruit: '#ff7a1f', trunk: '#6b4328', sun: '#fff1b0', ground: '#d9a93c', hay: true },
  { id: 'night', desc: 'orchard at night: moon, stars and dark blue hills',
    sky: ['#142a5c', '#27427a', '#3b5a8c'], hills: ['#2f5a5a', '#24484c', '#1a383e'], crown: ['#2d6150', '#214c40'], fruit: '#ffcf5a', trunk: '#2b2a33', sun: '#fff6d0', ground: '#1f4a42', night: true },
  { id: 'meadow', desc: 'flower meadow: rolling hills with flowers and drifting clouds',
    sky: ['#7fd3ff', '#c4ecff', '#f2fbff'], hills: ['#b6ea7a', '#8fd65c', '#69bd45'], crown: ['#67c24a', '#4ea63b'], fruit: '#ffd84a', trunk: '#7e5230', sun: '#fffbd6', ground: '#7fcf52', flowers: true },
];

// A small fixed generator so every build places the same trees and stars.
function rng(seed) {
  // A zero state would stay zero through every shift and xor, so seed 0 is replaced by 1.
  let x = seed >>> 0 || 1;
  // The last unsigned shift matters: xor yields a signed 32-bit number, which could make the
  // result negative. The state is never 0 and stays below 2^32, so results lie strictly between 0
  // and 1 and can be scaled to an array index without overrunning.
  return () => { x ^= x << 13; x >>>= 0; x ^= x >>> 17; x ^= x << 5; x >>>= 0; return x / 4294967296; };
}
/**
 * Rounds to one decimal, which keeps the generated markup short.
 */
const r1 = (v) => Math.round(v * 10) / 10;

/**
 * Returns a closed shape filled from a wavy ridge down to the bottom edge, so whatever is drawn
 * earlier below the ridge is hidden. SVG's y grows downward, hence the subtraction: a positive
 * sine lifts the ridge.
 */
function hill(y, amp, phase, colour, w = 360, h = 640) {
  let d = `M0 ${h} L0 ${y}`;
  // One full wave plus a weaker one of two and a half waves, so the ridge strays at most 1.4 x amp
  // from y. With y 250, amp 16 and phase 0, the point at x = 180 is 250 - 0 - 6.4 = 243.6. The 20
  // px step lands on the right edge only when w is a multiple of 20, as 360 is.
  for (let x = 0; x <= w; x += 20) d += ` L${x} ${r1(y - amp * Math.sin((x / w) * Math.PI * 2 + phase) - amp * 0.4 * Math.sin((x / w) * Math.PI * 5 + phase * 2))}`;
  return `<path d="${d} L${w} ${h} Z" fill="${colour}"/>`;
}

/**
 * Draws the tree around its foot at the origin, with the crown at negative y, so scaling keeps it
 * standing on (x, y). A tree with fruit takes 18 numbers from the shared generator and a snowy one
 * takes none, so changing that count moves everything the scene places afterwards.
 */
function tree(x, y, s, t, rand) {
  const [c1, c2] = t.crown;
  // The scale keeps two decimals: 0.55 stays 0.55, where r1 alone would make it 0.6 and turn 1.15
  // into 1.2.
  let g = `<g transform="translate(${r1(x)} ${r1(y)}) scale(${r1(s * 10) / 10})">`;
  g += `<ellipse cx="0" cy="2" rx="26" ry="6" fill="#000" fill-opacity="0.12"/>`;
  g += `<path d="M-5 0 L-4 -34 L4 -34 L5 0 Z" fill="${t.trunk}"/>`;
  if (t.snow) {
    // Bare frosted branches with snow on top.
    g += `<path d="M0 -30 L-16 -52 M0 -34 L14 -56 M-8 -42 L-20 -44 M6 -46 L20 -44 M0 -36 L0 -62" stroke="${t.trunk}" stroke-width="4" stroke-linecap="round"/>`;
    g += `<ellipse cx="0" cy="-56" rx="26" ry="14" fill="${c1}" fill-opacity="0.95"/><ellipse cx="-12" cy="-46" rx="12" ry="6" fill="${c2}"/><ellipse cx="12" cy="-50" rx="12" ry="6" fill="#ffffff"/>`;
  } else {
    // The darker lobes go down first and the lighter ones over them, so the dark colour is left
    // showing at the lower sides as shade.
    g += `<circle cx="-14" cy="-44" r="18" fill="${c2}"/><circle cx="14" cy="-46" r="18" fill="${c2}"/><circle cx="0" cy="-60" r="22" fill="${c1}"/>`;
    g += `<circle cx="-12" cy="-50" r="15" fill="${c1}"/><circle cx="12" cy="-52" r="15" fill="${c1}"/>`;
    g += `<circle cx="-6" cy="-68" r="8" fill="#fff" fill-opacity="0.22"/>`;
    for (let i = 0; i < 6; i++) {
      // Fruit centres fall within 22 units either side of the trunk and 44 to 72 above the foot,
      // which keeps them on the crown circles.
      const fx = (rand() - 0.5) * 44, fy = -44 - rand() * 28;
      g += `<circle cx="${r1(fx)}" cy="${r1(fy)}" r="${r1(3 + rand() * 1.5)}" fill="${t.fruit}"/>`;
    }
  }
  return g + '</g>';
}

/**
 * Builds the picture back to front in one string: sky, far hills, near ground, then flowers, snow
 * and light, each covering what came before. The random draws are made in that same order, so
 * adding or removing one shifts every later position in that scene.
 */
function scene(t, index) {
  const W = 360, H = 640;
  // The seed comes from the theme's place in THEMES (spring 1000, summer 1077), as do the hill
  // phases and the sun's side, so reordering the list or inserting a theme redraws the scenes that
  // move.
  const rand = rng(1000 + index * 77);
  let b = `<defs><linearGradient id="sky" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${t.sky[0]}"/><stop offset="0.5" stop-color="${t.sky[1]}"/><stop offset="1" stop-color="${t.sky[2]}"/></linearGradient>` +
    `<radialGradient id="sun"><stop offset="0" stop-color="${t.sun}"/><stop offset="0.35" stop-color="${t.sun}" stop-opacity="0.9"/><stop offset="1" stop-color="${t.sun}" stop-opacity="0"/></radialGradient>` +
    `${blur('soft', 12)}</defs>`;
  b += `<rect width="${W}" height="${H}" fill="url(#sky)"/>`;
  if (t.night) {
    // Stars reach down to y 330, past the far ridge near 250; the hills drawn later hide the lower
    // ones.
    for (let i = 0; i < 60; i++) b += `<circle cx="${r1(rand() * W)}" cy="${r1(rand() * 330)}" r="${r1(0.6 + rand() * 1.4)}" fill="#ffffff" fill-opacity="${r1(0.4 + rand() * 0.6)}"/>`;
    // The crescent is a full disc partly covered by a smaller one in the top sky colour, shifted
    // 10 px right and 6 px up.
    b += `<circle cx="282" cy="86" r="60" fill="url(#sun)" fill-opacity="0.5"/><circle cx="282" cy="86" r="26" fill="#fff6d0"/><circle cx="292" cy="80" r="22" fill="${t.sky[0]}" fill-opacity="0.9"/>`;
  } else {
    b += `<circle cx="${index % 2 ? 290 : 70}" cy="92" r="80" fill="url(#sun)"/>`;
    for (let i = 0; i < 3; i++) {
      const cx = 40 + rand() * 280, cy = 50 + rand() * 170;
      b += `<g filter="url(#soft)" fill="#ffffff" fill-opacity="0.55"><ellipse cx="${r1(cx)}" cy="${r1(cy)}" rx="46" ry="14"/><circle cx="${r1(cx - 12)}" cy="${r1(cy - 8)}" r="16"/></g>`;
    }
  }
  // Far hills with a row of small trees, then nearer hills.
  b += hill(250, 16, index * 0.9, t.hills[0]);
  // Arguments are evaluated left to right, so x and y are drawn before the tree's own fruit. The
  // nine trees start 42 px apart with up to 10 px of jitter, spanning x 14 to 360.
  for (let i = 0; i < 9; i++) b += tree(14 + i * 42 + rand() * 10, 262 + rand() * 8, 0.55, t, rand);
  b += hill(300, 12, index * 1.7 + 1, t.hills[1]);
  // The ground at the bottom, with the near orchard standing on it.
  b += hill(520, 14, index * 1.3 + 2, t.hills[2]);
  b += `<rect x="0" y="560" width="${W}" height="80" fill="${t.ground}"/>`;
  // Same colour as the rectangle whose top is at 560. The ridge can rise to 566 - 8.4 = 557.6, so
  // only crests that pass 560 show, breaking up the straight edge.
  b += hill(566, 6, index + 3, t.ground);
  // Bales stand at y 540 to 560 and are drawn before the near trees, which may overlap them.
  if (t.hay) for (let i = 0; i < 4; i++) {
    const x = 30 + i * 92 + rand() * 20, y = 540 + rand() * 20;
    b += `<g transform="translate(${r1(x)} ${r1(y)})"><ellipse cx="0" cy="6" rx="22" ry="5" fill="#000" fill-opacity="0.15"/><rect x="-20" y="-20" width="40" height="26" rx="12" fill="#f2c85a"/><path d="M-16 -10 H16 M-18 -2 H18" stroke="#c99a34" stroke-width="2"/></g>`;
  }
  for (let i = 0; i < 5; i++) b += tree(20 + i * 80 + rand() * 20, 600 + rand() * 16, 1.15, t, rand);
  if (t.flowers || t.id === 'spring' || t.id === 'blossom') {
    const colours = t.flowers ? ['#ff6b8a', '#ffd84a', '#ffffff', '#b98cff'] : ['#ffffff', '#ffd1e3'];
    for (let i = 0; i < 40; i++) {
      // With y below 635 and a radius of at most 4, each flower stays inside the 640 px height.
      const x = rand() * W, y = 575 + rand() * 60;
      b += `<circle cx="${r1(x)}" cy="${r1(y)}" r="${r1(2 + rand() * 2)}" fill="${colours[Math.floor(rand() * colours.length)]}"/>`;
    }
  }
  // Flakes cover the full height and come after the trees, so they fall in front of them.
  if (t.snow) for (let i = 0; i < 50; i++) b += `<circle cx="${r1(rand() * W)}" cy="${r1(rand() * H)}" r="${r1(0.8 + rand() * 1.6)}" fill="#ffffff" fill-opacity="0.8"/>`;
  // A soft light across the middle, where the board stands.
  b += `<rect x="0" y="300" width="${W}" height="240" fill="#ffffff" fill-opacity="${t.night ? 0.04 : 0.12}"/>`;
  return sprite(`scene_${t.id}`, W, H, b, `${t.desc} (stretch to cover)`);
}

export function sceneSprites() {
  // The index passed here is what seeds each scene, so the array's order is part of the pictures.
  return THEMES.map((t, i) => scene(t, i));
}
