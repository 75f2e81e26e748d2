// The UI atlas: objects from the emoji set, everything shape-like drawn here.
import { rasterize, svgDoc, emojiBody } from './raster.mjs';

/**
 * The keys double as sprite names: buildShapes loops over them, so a new entry adds a button, a
 * panel and a ribbon of that name. In the gradients, hi is the top stop and lo the bottom one;
 * edge is the darker tone drawn behind and lower as a lip. panel uses them differently: lo is the
 * flat frame and hi a thin inner line.
 */
export const COLOURS = {
  green: { hi: '#8ee05a', lo: '#43a83a', edge: '#2e7a29' },
  orange: { hi: '#ffc34d', lo: '#f5891f', edge: '#bf5f16' },
  blue: { hi: '#6fcbff', lo: '#2f8be4', edge: '#1d5fae' },
  red: { hi: '#ff8474', lo: '#e6443b', edge: '#a42a25' },
  grey: { hi: '#d3d8df', lo: '#9ba4af', edge: '#6b737e' },
};

/**
 * Solid here; glyphSprite thins it with a group opacity of 0.28.
 */
const SHADOW = '#000000';
/**
 * Shared by the whole module: add appends to it, and uiSprites empties it before a build and
 * copies it after. The order of the add calls is therefore the order of the result.
 */
const out = [];

/**
 * Rasterizes at once, so a sprite is finished pixels by the time it is listed. Bodies without
 * opts.viewBox are drawn in the sprite's own pixels; the others bring their own box, which is
 * scaled to w x h. Pivots are fractions with y counted up from the bottom edge, and borders run
 * left, bottom, right, top in pixels. Names are not checked for duplicates.
 */
function add(name, w, h, svgBody, desc, opts = {}) {
  out.push({
    name, w, h,
    rgba: rasterize(svgDoc(w, h, svgBody, opts.viewBox), w, h),
    pivot: opts.pivot ?? [0.5, 0.5],
    border: opts.border ?? [0, 0, 0, 0],
    desc,
  });
}

/**
 * The art is drawn in a 32 x 32 box and scaled to size. opts.defs lands before the group and
 * opts.attrs on it, so a filter defined in one can be applied by the other. viewBox comes after
 * the spread, so a caller cannot override it.
 */
function emoji(name, emojiName, size, desc, opts = {}) {
  add(name, size, size, `${opts.defs ?? ''}<g ${opts.attrs ?? ''}>${emojiBody(emojiName)}</g>`, desc,
    { ...opts, viewBox: '0 0 32 32' });
}

// ---- glyphs: white icons in a 100 x 100 box, drawn twice (a soft dark copy a few
// pixels lower, then white) so they read on any button colour.
const GLYPHS = {
  // The arc's ends lie 40 apart, twice its radius of 20, so it is an exact half circle bulging to
  // the right. The arrowhead is a separate path because it is filled while the line is only
  // stroked.
  undo: (c) => `<path d="M34 38 H60 A20 20 0 0 1 60 78 H40" fill="none" stroke="${c}" stroke-width="12" stroke-linecap="round" stroke-linejoin="round"/>` +
    `<path d="M16 38 L38 20 L38 56 Z" fill="${c}" stroke="${c}" stroke-width="6" stroke-linejoin="round"/>`,
  suggest: (c) => `<path d="M50 14 A26 26 0 0 1 66 60 L64 68 H36 L34 60 A26 26 0 0 1 50 14 Z" fill="${c}"/>` +
    `<rect x="37" y="72" width="26" height="8" rx="4" fill="${c}"/><rect x="41" y="83" width="18" height="7" rx="3.5" fill="${c}"/>`,
  shuffle: (c) => `<path d="M14 32 H30 C48 32 50 68 68 68 H74 M14 68 H30 C48 68 50 32 68 32 H74" fill="none" stroke="${c}" stroke-width="10" stroke-linecap="round"/>` +
    `<path d="M72 20 L90 32 L72 44 Z M72 56 L90 68 L72 80 Z" fill="${c}" stroke="${c}" stroke-width="4" stroke-linejoin="round"/>`,
  pause: (c) => `<rect x="27" y="20" width="17" height="60" rx="7" fill="${c}"/><rect x="56" y="20" width="17" height="60" rx="7" fill="${c}"/>`,
  // The stroke has the colour of the fill: it rounds the corners and lets the triangle grow by 6
  // units on all sides, so the visible shape is larger than the path.
  play: (c) => `<path d="M34 20 L80 50 L34 80 Z" fill="${c}" stroke="${c}" stroke-width="12" stroke-linejoin="round"/>`,
  close: (c) => `<path d="M27 27 L73 73 M73 27 L27 73" stroke="${c}" stroke-width="15" stroke-linecap="round"/>`,
  // Angles count clockwise from the top, so -150 to 150 runs from the lower left over the top to
  // the lower right, a sweep of 300 degrees with a gap of 60 at the bottom. The head is given the
  // same centre, radius and end angle as the arc; change them together.
  restart: (c) => `<path d="${arc(50, 54, 28, -150, 150)}" fill="none" stroke="${c}" stroke-width="11" stroke-linecap="round"/>` +
    `<path d="${arrowHead(50, 54, 28, 150, 1)}" fill="${c}" stroke="${c}" stroke-width="4" stroke-linejoin="round"/>`,
  home: (c) => `<path d="M50 16 L86 48 H75 V84 H58 V63 H42 V84 H25 V48 H14 Z" fill="${c}" stroke="${c}" stroke-width="6" stroke-linejoin="round"/>`,
  // The hole is a second outline in the same path, cut out by the even-odd rule so the button
  // shows through it. Its arc ends at 50.01 rather than 50 because SVG drops an arc whose two ends
  // coincide.
  settings: (c) => `<path d="${gear(50, 50, 40, 29, 8)} M50 36 A14 14 0 1 0 50.01 36 Z" fill="${c}" fill-rule="evenodd"/>`,
  // The waves begin at x = 62, clear of the speaker, whose cone ends at 52 plus 3 for half its
  // stroke.
  sound_on: (c) => speaker(c) + `<path d="M62 36 A18 18 0 0 1 62 64 M71 25 A31 31 0 0 1 71 75" fill="none" stroke="${c}" stroke-width="7" stroke-linecap="round"/>`,
  sound_off: (c) => speaker(c) + `<path d="M63 38 L85 62 M85 38 L63 62" stroke="${c}" stroke-width="8" stroke-linecap="round"/>`,
  music_on: (c) => note(c),
  music_off: (c) => note(c) + `<path d="M16 16 L84 84" stroke="${c}" stroke-width="9" stroke-linecap="round"/>`,
  shop: (c) => `<path d="M37 40 V31 A13 13 0 0 1 63 31 V40" fill="none" stroke="${c}" stroke-width="8" stroke-linecap="round"/>` +
    `<path d="M22 38 H78 L73 84 H27 Z" fill="${c}" stroke="${c}" stroke-width="6" stroke-linejoin="round"/>`,
  // The diagonal spokes end on the rim: 30 * cos 45 is about 21, which gives 50 - 21 = 29 and 50 +
  // 21 = 71 across, 54 - 21 = 33 and 54 + 21 = 75 down. The small triangle on top reaches y = 26,
  // just past the rim's top at 24, so it touches the wheel.
  spin: (c) => `<circle cx="50" cy="54" r="30" fill="none" stroke="${c}" stroke-width="8"/>` +
    `<path d="M50 24 V84 M20 54 H80 M29 33 L71 75 M71 33 L29 75" stroke="${c}" stroke-width="5"/><circle cx="50" cy="54" r="8" fill="${c}"/>` +
    `<path d="M40 10 H60 L50 26 Z" fill="${c}" stroke="${c}" stroke-width="4" stroke-linejoin="round"/>`,
  // The letters are live text, so their look depends on the rasterizer finding the Fredoka font.
  // The slash runs 26 units each way from the centre, about 36.8 along the diagonal, so its ends
  // meet the ring of radius 37.
  remove_ads: (c) => `<text x="50" y="63" text-anchor="middle" font-family="Fredoka" font-weight="600" font-size="36" fill="${c}">AD</text>` +
    `<circle cx="50" cy="50" r="37" fill="none" stroke="${c}" stroke-width="9"/><path d="M24 24 L76 76" stroke="${c}" stroke-width="9" stroke-linecap="round"/>`,
  video: (c) => `<rect x="12" y="28" width="56" height="44" rx="10" fill="${c}"/><path d="M70 44 L90 30 V70 L70 56 Z" fill="${c}" stroke="${c}" stroke-width="4" stroke-linejoin="round"/>`,
  check: (c) => `<path d="M22 52 L42 72 L80 30" fill="none" stroke="${c}" stroke-width="14" stroke-linecap="round" stroke-linejoin="round"/>`,
};

/**
 * Shared by sound_on and sound_off, so the speaker stays in place when the two icons are swapped.
 */
function speaker(c) {
  return `<path d="M16 40 H32 L52 22 V78 L32 60 H16 Z" fill="${c}" stroke="${c}" stroke-width="6" stroke-linejoin="round"/>`;
}
/**
 * Shared by music_on and music_off. The stems at x = 44 and 80 stand just inside the right ends of
 * the note heads, at 46 and 82, so no gap shows between them.
 */
function note(c) {
  return `<ellipse cx="34" cy="72" rx="12" ry="10" fill="${c}"/><ellipse cx="70" cy="64" rx="12" ry="10" fill="${c}"/>` +
    `<path d="M44 72 V26 L80 18 V64" fill="none" stroke="${c}" stroke-width="7" stroke-linejoin="round"/><path d="M44 26 L80 18 V30 L44 38 Z" fill="${c}"/>`;
}
/**
 * Degrees count clockwise from the top: with centre 50, 54 and radius 28, 0 gives 50, 26 and 90
 * gives 78, 54. The arcs, gear, rays and wheel below all rely on this convention.
 */
function polar(cx, cy, r, deg) {
  // Plain cos and sin put zero on the right; taking off 90 moves it to the top. The turn is
  // clockwise because y grows downwards in SVG.
  const a = ((deg - 90) * Math.PI) / 180;
  return [cx + r * Math.cos(a), cy + r * Math.sin(a)];
}
/**
 * Two decimals keep the path data short and drop floating-point residue: 78.2487 becomes 78.25. It
 * is applied when text is written, so the geometry itself is worked out at full precision.
 */
function f(v) { return Math.round(v * 100) / 100; }
/**
 * Runs clockwise from a0 to a1, so a1 must be the larger, by less than 360: at a full turn both
 * ends would fall on one point and nothing would be drawn.
 */
function arc(cx, cy, r, a0, a1) {
  const [x0, y0] = polar(cx, cy, r, a0), [x1, y1] = polar(cx, cy, r, a1);
  // Two ends and a radius fit both a long and a short arc, and this flag picks one. For -150 to
  // 150 the sweep is 300, so it is 1; with 0 the ends would be joined by a short arc of 60
  // degrees.
  const large = a1 - a0 > 180 ? 1 : 0;
  return `M${f(x0)} ${f(y0)} A${r} ${r} 0 ${large} 1 ${f(x1)} ${f(y1)}`;
}
/**
 * at is the angle where the arc ends; dir is 1 for a head pointing clockwise and -1 for the other
 * way. The tip lies 14 degrees further on, so the head's length grows with r while its base stays
 * 26 units wide.
 */
function arrowHead(cx, cy, r, at, dir) {
  // A triangle at the end of a clockwise arc, pointing along it.
  const [tx, ty] = polar(cx, cy, r, at + dir * 14);
  // The base corners sit 2 degrees back from the arc's end, so head and line overlap without a
  // gap. For the restart icon the tip is at 164 degrees and the base at 148, at radii 41 and 15.
  const [ox, oy] = polar(cx, cy, r + 13, at - dir * 2);
  const [ix, iy] = polar(cx, cy, r - 13, at - dir * 2);
  return `M${f(tx)} ${f(ty)} L${f(ox)} ${f(oy)} L${f(ix)} ${f(iy)} Z`;
}
/**
 * ro is the radius of the tooth tops and ri that of the valleys between them. The outline goes
 * clockwise, tooth by tooth, with tooth 0 centred at the top.
 */
function gear(cx, cy, ro, ri, teeth) {
  const pts = [];
  const step = 360 / teeth;
  for (let i = 0; i < teeth; i++) {
    const a = i * step;
    // Five points for each tooth, as fractions of its step. With 8 teeth the step is 45: tooth 0
    // has valley points at -22.5 and -12.6, its top from -7.65 to 7.65, and comes down at 12.6.
    // The next tooth starts at 22.5, which closes the valley, so the angles never run backwards.
    pts.push(polar(cx, cy, ri, a - step * 0.5), polar(cx, cy, ri, a - step * 0.28), polar(cx, cy, ro, a - step * 0.17),
      polar(cx, cy, ro, a + step * 0.17), polar(cx, cy, ri, a + step * 0.28));
  }
  // The first pair follows M and the later ones L; Z draws the last piece of valley back to the
  // start.
  return 'M' + pts.map(([x, y]) => `${f(x)} ${f(y)}`).join(' L') + ' Z';
}

/**
 * key must exist in GLYPHS, otherwise g is undefined and the call below throws. The glyph is
 * placed twice in one SVG document, so a glyph should use no ids and take its colour from the
 * argument alone.
 */
function glyphSprite(key, desc) {
  const size = 96;
  const g = GLYPHS[key];
  // The copy is 4 units lower, about 3.8 pixels at this size. Opacity is set on the group and not
  // in the colour, so overlapping parts of a glyph, such as a line and its arrowhead, fade as one
  // shape instead of showing darker where they cross.
  add(`icon_${key}`, size, size,
    `<g transform="translate(0 4)" opacity="0.28">${g(SHADOW)}</g>${g('#ffffff')}`, desc, { viewBox: '0 0 100 100' });
}

// ---- rounded shapes for 9-slice backgrounds
function button(colour) {
  // The name must be a key of COLOURS; an unknown one gives undefined and throws when the gradient
  // is built.
  const c = COLOURS[colour];
  const w = 160, h = 88, r = 30;
  // The gradient id g recurs in many bodies here. That works because add wraps each body in an SVG
  // document of its own; two bodies joined into one document would need different ids.
  const body = `<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${c.hi}"/><stop offset="1" stop-color="${c.lo}"/></linearGradient></defs>` +
    `<rect x="2" y="6" width="${w - 4}" height="${h - 8}" rx="${r}" fill="${c.edge}"/>` +
    `<rect x="2" y="2" width="${w - 4}" height="${h - 12}" rx="${r}" fill="url(#g)"/>` +
    `<rect x="14" y="8" width="${w - 28}" height="22" rx="11" fill="#ffffff" fill-opacity="0.28"/>`;
  // The borders must enclose the rounded corners, or slicing would stretch the curves. The face
  // ends at y = 78 with a radius of 30, so its lower curve begins at 48, which is 40 pixels from
  // the bottom of 88; that is why the second value is larger. The highlight ends at y = 30, within
  // the top 36, so it keeps its height.
  add(`button_${colour}`, w, h, body, `${colour} rounded button background (9-slice)`, { border: [36, 40, 36, 36] });
}

function panel(colour) {
  const w = 160, h = 160, r = 40;
  // null selects the golden frame, whose colours exist only here, and gives the plain name panel
  // without a suffix.
  const c = colour ? COLOURS[colour] : { hi: '#ffe1a8', lo: '#e9b765', edge: '#b07c3a' };
  // The cream area is inset by 10 from the frame and its radius is 10 smaller, 30 against 40. Both
  // corners thus share a centre and the frame stays equally thick around the bend; change the
  // inset and the radius together.
  const body = `<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fffaf0"/><stop offset="1" stop-color="#fff1d8"/></linearGradient></defs>` +
    `<rect x="2" y="6" width="${w - 4}" height="${h - 8}" rx="${r}" fill="${c.edge}"/>` +
    `<rect x="2" y="2" width="${w - 4}" height="${h - 10}" rx="${r}" fill="${c.lo}"/>` +
    `<rect x="12" y="12" width="${w - 24}" height="${h - 30}" rx="${r - 10}" fill="url(#g)"/>` +
    `<rect x="12" y="12" width="${w - 24}" height="${h - 30}" rx="${r - 10}" fill="none" stroke="${c.hi}" stroke-width="3"/>`;
  const name = colour ? `panel_${colour}` : 'panel';
  // The frame's lower curve begins at y = 112, 48 pixels from the bottom, so 60 holds it with room
  // to spare. A middle of 56 x 48 pixels is left to stretch.
  add(name, w, h, body, `${colour ? colour + '-framed' : 'golden-framed'} cream rounded popup panel (9-slice)`, { border: [52, 60, 52, 52] });
}

function ribbon(colour) {
  const c = COLOURS[colour];
  const w = 320, h = 112;
  // Parts are painted from back to front: tails, dark fold triangles, the band's lower lip, the
  // band, its highlight. The band must come after the tails, as it covers their inner ends between
  // x = 44 and 64.
  const body = `<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${c.hi}"/><stop offset="1" stop-color="${c.lo}"/></linearGradient></defs>` +
    // folded tails behind the band
    `<path d="M4 40 H64 V100 H4 L24 70 Z" fill="${c.edge}"/><path d="M316 40 H256 V100 H316 L296 70 Z" fill="${c.edge}"/>` +
    `<path d="M44 84 L64 100 V84 Z M276 84 L256 100 V84 Z" fill="#000" fill-opacity="0.35"/>` +
    `<rect x="44" y="12" width="232" height="74" rx="14" fill="${c.edge}"/>` +
    `<rect x="44" y="8" width="232" height="70" rx="14" fill="url(#g)"/>` +
    `<rect x="56" y="14" width="208" height="16" rx="8" fill="#fff" fill-opacity="0.3"/>`;
  // The tails reach 64 pixels in from either side, so a side border of 90 keeps them and the folds
  // whole. The 140 pixels between are what a longer title stretches.
  add(`ribbon_${colour}`, w, h, body, `${colour} title ribbon with folded tails (9-slice: stretch the middle)`, { border: [90, 40, 90, 40] });
}

/**
 * extra is SVG in the cell's own 128 x 128 pixels, added last so that it lies over the face and
 * its highlight.
 */
function levelCell(name, colour, desc, extra = '') {
  const c = COLOURS[colour];
  const s = 128, r = 28;
  const body = `<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${c.hi}"/><stop offset="1" stop-color="${c.lo}"/></linearGradient></defs>` +
    `<rect x="4" y="10" width="${s - 8}" height="${s - 12}" rx="${r}" fill="${c.edge}"/>` +
    `<rect x="4" y="4" width="${s - 8}" height="${s - 16}" rx="${r}" fill="url(#g)"/>` +
    `<rect x="14" y="10" width="${s - 28}" height="22" rx="11" fill="#fff" fill-opacity="0.25"/>` + extra;
  // Same borders as the button for the same reason: the face ends at y = 116 with a radius of 28,
  // so its lower curve begins at 88, 40 pixels from the bottom.
  add(name, s, s, body, desc, { border: [36, 40, 36, 36] });
}

function buildObjects() {
  // Gold of the cash-reward layer is a stack of ingots, so it never reads as a game coin.
  const ingot = (cx, by) => `<path d="M${cx - 28} ${by} H${cx + 28} L${cx + 20} ${by - 24} H${cx - 20} Z" fill="#f0a818" stroke="#b8740c" stroke-width="3" stroke-linejoin="round"/>` +
    `<path d="M${cx - 20} ${by - 24} H${cx + 20} L${cx + 13} ${by - 34} H${cx - 13} Z" fill="#ffe27a" stroke="#b8740c" stroke-width="3" stroke-linejoin="round"/>` +
    `<path d="M${cx - 16} ${by - 7} H${cx + 8}" stroke="#ffe9a3" stroke-width="4" stroke-linecap="round"/>`;
  // Each ingot stands 28 to either side of its centre and is 34 high. Those at 36 and 92 thus span
  // 8 to 64 and 64 to 120 and touch in the middle, and their tops at 108 - 34 = 74 are the base
  // line of the third.
  add('gold', 128, 128,
    `<ellipse cx="64" cy="112" rx="56" ry="6" fill="#000" fill-opacity="0.15"/>` + ingot(36, 108) + ingot(92, 108) + ingot(64, 74) +
    `<path d="M100 22 l4 10 l10 4 l-10 4 l-4 10 l-4 -10 l-10 -4 l10 -4 Z" fill="#fff6c2"/>`,
    'stack of gold ingots (reward popup "gold")');
  emoji('cash', 'dollar-banknote', 128, 'green banknote (reward popup "cash")');
  // Shop coin packs: piles that grow with the pack, back coins first.
  const pile = (spots) => spots.map(([x, y, k]) => `<g transform="translate(${x} ${y}) scale(${k})">${emojiBody('coin')}</g>`).join('');
  // Each spot is x, y and scale in the 32-unit box, and later spots paint over earlier ones, so
  // upper rows come last. A coin at 0.6 takes up 19.2 units: the one at x = 12 ends at 31.2, still
  // inside the box.
  add('coin_pack_small', 128, 128, pile([[1, 9, 0.6], [12, 9, 0.6], [6.5, 2, 0.6]]), 'small pile of coins (shop pack)', { viewBox: '0 0 32 32' });
  // Rows of three, two and one. At 0.5 a coin's box is 16 units, so the one at x = 16 ends exactly
  // at the right edge, 32.
  add('coin_pack_medium', 128, 128, pile([[0, 14, 0.5], [8, 14, 0.5], [16, 14, 0.5], [4, 8, 0.5], [12, 8, 0.5], [8, 2, 0.5]]),
    'medium pile of coins (shop pack)', { viewBox: '0 0 32 32' });
  // Rows of four, three, two and one, each shifted by 3.5 units, half the spacing of 7, so a coin
  // rests between the two below it.
  add('coin_pack_large', 128, 128,
    pile([[-1, 18, 0.42], [6, 18, 0.42], [13, 18, 0.42], [20, 18, 0.42], [2.5, 12, 0.42], [9.5, 12, 0.42], [16.5, 12, 0.42],
      [6, 6, 0.42], [13, 6, 0.42], [9.5, 0, 0.42]]), 'large pile of coins (shop pack)', { viewBox: '0 0 32 32' });
  emoji('coin', 'coin', 96, 'single game coin');
  emoji('star_lit', 'star', 128, 'lit yellow star');
  // Uses the same art as star_lit, so both stars have one outline and can be swapped in place. The
  // matrix adds up the channels at about a fifth each plus a small offset, slightly more in blue:
  // full red and green without blue become 0.42, 0.44 and 0.48, a cool grey. The last row keeps
  // alpha unchanged.
  emoji('star_dark', 'star', 128, 'unlit grey star', {
    defs: `<defs><filter id="d"><feColorMatrix type="matrix" values="0.2 0.2 0.2 0 0.02  0.2 0.2 0.2 0 0.04  0.2 0.2 0.25 0 0.08  0 0 0 1 0"/></filter></defs>`,
    attrs: 'filter="url(#d)"',
  });
  emoji('lock', 'locked', 96, 'padlock for locked levels and offers');
  emoji('gift', 'wrapped-gift', 128, 'wrapped gift box');
  emoji('balloon', 'balloon', 128, 'red balloon for the balloon bonus', { pivot: [0.5, 0.5] });
  // Pivots sit on the fingertip so a pointer placed at a target touches it.
  emoji('HandGuide', 'backhand-index-pointing-up', 128, 'hand pointing up; pivot on the fingertip', { pivot: [0.42, 0.91] });
  // With y counted from the bottom, 0.09 of 128 is about 12 pixels above the lower edge, where
  // this finger ends; the upward hand has 0.91 for the same reason. The pivots belong to this art
  // and must be measured again if it changes.
  emoji('HandGuide2', 'backhand-index-pointing-down', 128, 'hand pointing down; pivot on the fingertip', { pivot: [0.6, 0.09] });
  emoji('trophy', 'trophy', 128, 'gold trophy');
  emoji('party_popper', 'party-popper', 128, 'party popper for celebrations');
  emoji('gem', 'gem-stone', 96, 'blue gem');
  emoji('sparkles', 'sparkles', 96, 'sparkles');
  emoji('alarm_clock', 'alarm-clock', 96, 'alarm clock for timed offers');

  // Feet and ear are painted before the body, which covers their inner ends. The coin and the slot
  // are both centred on x = 79, and the coin's outline ends at y = 40, just above the slot at 42.
  add('piggy_bank', 160, 160,
    `<ellipse cx="80" cy="150" rx="56" ry="7" fill="#000" fill-opacity="0.15"/>` +
    `<rect x="42" y="118" width="20" height="30" rx="8" fill="#e87a9a"/><rect x="96" y="118" width="20" height="30" rx="8" fill="#e87a9a"/>` +
    `<path d="M56 44 L46 20 L74 36 Z" fill="#e87a9a"/>` +
    `<ellipse cx="80" cy="88" rx="64" ry="50" fill="#ffa3bd"/>` +
    `<ellipse cx="70" cy="64" rx="34" ry="14" fill="#fff" fill-opacity="0.3"/>` +
    `<ellipse cx="140" cy="92" rx="14" ry="17" fill="#ff8aab"/><circle cx="137" cy="88" r="3.5" fill="#b34a68"/><circle cx="137" cy="98" r="3.5" fill="#b34a68"/>` +
    `<circle cx="112" cy="72" r="6" fill="#3d2430"/><circle cx="114" cy="70" r="2" fill="#fff"/>` +
    `<rect x="62" y="42" width="34" height="7" rx="3.5" fill="#b34a68"/>` +
    `<path d="M17 84 C4 80 6 66 16 70" fill="none" stroke="#ff8aab" stroke-width="5" stroke-linecap="round"/>` +
    `<circle cx="79" cy="22" r="16" fill="#f9c23c" stroke="#d3883e" stroke-width="4"/><path d="M79 14 V30" stroke="#d3883e" stroke-width="4" stroke-linecap="round"/>`,
    'pink piggy bank with a coin dropping in');

  // Shared by both chests, so the box stays on the same pixels when a closed one is swapped for an
  // open one.
  const chestBody = `<rect x="18" y="78" width="124" height="66" rx="10" fill="#b86a2c"/>` +
    `<rect x="18" y="78" width="124" height="12" fill="#8f4d1c"/>` +
    `<rect x="34" y="78" width="14" height="66" fill="#f2c14e"/><rect x="112" y="78" width="14" height="66" fill="#f2c14e"/>` +
    `<rect x="18" y="132" width="124" height="12" rx="6" fill="#8f4d1c"/>`;
  // The lid follows the box and overlaps it by 2 pixels, from 78 to 80, so no seam shows. The lock
  // comes last because it lies across both.
  add('chest_closed', 160, 160,
    `<ellipse cx="80" cy="148" rx="66" ry="7" fill="#000" fill-opacity="0.15"/>` + chestBody +
    `<path d="M18 80 V62 A30 30 0 0 1 48 32 H112 A30 30 0 0 1 142 62 V80 Z" fill="#d07d37"/>` +
    `<path d="M34 80 V40 H48 V80 Z M112 80 V40 H126 V80 Z" fill="#f2c14e"/>` +
    `<path d="M30 46 A22 22 0 0 1 48 38 H112" fill="none" stroke="#fff" stroke-opacity="0.3" stroke-width="5" stroke-linecap="round"/>` +
    `<rect x="66" y="68" width="28" height="32" rx="6" fill="#f2c14e" stroke="#a8741f" stroke-width="3"/><circle cx="80" cy="82" r="4" fill="#5a3a12"/>`,
    'closed wooden treasure chest with gold bands');
  // The order makes the depth: glow, raised lid, dark inside, coins, then the box. The box's front
  // starts at y = 78 and the coins reach down to about 86, so it hides their lower parts and they
  // seem to lie inside.
  add('chest_open', 160, 160,
    `<defs><radialGradient id="l" cx="0.5" cy="0.55" r="0.5"><stop offset="0" stop-color="#fff7b0" stop-opacity="1"/><stop offset="1" stop-color="#ffe14d" stop-opacity="0"/></radialGradient></defs>` +
    `<circle cx="80" cy="70" r="70" fill="url(#l)"/>` +
    `<ellipse cx="80" cy="148" rx="66" ry="7" fill="#000" fill-opacity="0.15"/>` +
    `<path d="M26 18 H134 L142 56 H18 Z" fill="#d07d37"/><path d="M40 18 H52 L50 56 H36 Z M108 18 H120 L124 56 H110 Z" fill="#f2c14e"/>` +
    `<path d="M18 56 H142 V80 H18 Z" fill="#5a3212"/>` +
    `<circle cx="56" cy="74" r="12" fill="#f9c23c" stroke="#d3883e" stroke-width="3"/><circle cx="80" cy="70" r="13" fill="#f9c23c" stroke="#d3883e" stroke-width="3"/>` +
    `<circle cx="104" cy="74" r="12" fill="#f9c23c" stroke="#d3883e" stroke-width="3"/>` + chestBody +
    `<rect x="66" y="80" width="28" height="24" rx="6" fill="#f2c14e" stroke="#a8741f" stroke-width="3"/>`,
    'open treasure chest, glowing, with coins inside');
}

function buildShapes() {
  // The three loops give one button, panel and ribbon for each key of COLOURS; panel(null) adds
  // the golden panel, which has no entry there.
  for (const c of Object.keys(COLOURS)) button(c);
  panel(null);
  for (const c of Object.keys(COLOURS)) panel(c);
  for (const c of Object.keys(COLOURS)) ribbon(c);

  levelCell('level_cell_open', 'blue', 'level-list cell: open level');
  // The ring is inset 3 pixels from the face, with radius 25 against 28 so that it follows the
  // corners. Its stroke of 5 reaches out to 4.5, just inside the face's edge at 4.
  levelCell('level_cell_current', 'orange', 'level-list cell: the current level (white ring)',
    `<rect x="7" y="7" width="114" height="106" rx="25" fill="none" stroke="#fff" stroke-width="5"/>`);
  levelCell('level_cell_locked', 'grey', 'level-list cell: locked level');
  levelCell('level_cell_done', 'green', 'level-list cell: finished level');

  // The keyboard and controller focus: a warm glow around a bright rounded rim, hollow so what it rings shows
  // through; drawn sliced around a tile or a button of any size.
  add('focus_ring', 128, 128,
    `<defs><filter id="b" x="-20%" y="-20%" width="140%" height="140%"><feGaussianBlur stdDeviation="5"/></filter></defs>` +
    `<rect x="14" y="14" width="100" height="100" rx="28" fill="none" stroke="#ffcf3a" stroke-width="12" filter="url(#b)"/>` +
    `<rect x="14" y="14" width="100" height="100" rx="28" fill="none" stroke="#fff4b8" stroke-width="7"/>` +
    `<rect x="14" y="14" width="100" height="100" rx="28" fill="none" stroke="#ffffff" stroke-width="3"/>`,
    'keyboard and controller focus: glowing rounded rim, hollow (9-slice)', { border: [46, 46, 46, 46] });
  // Button prompts: a controller button (round) and a key cap (9-slice, widens for longer names); the game
  // writes the letter on them.
  add('prompt_round', 72, 72,
    `<circle cx="36" cy="39" r="32" fill="#000" fill-opacity="0.3"/>` +
    `<circle cx="36" cy="36" r="32" fill="#2b2f45"/>` +
    `<circle cx="36" cy="36" r="29" fill="none" stroke="#ffffff" stroke-opacity="0.9" stroke-width="3"/>`,
    'controller button prompt: dark disc with a white rim');
  // The white face leaves 3 pixels of the grey cap above it and 9 below, which reads as the front
  // side of a raised key. The side borders of 24 leave 24 pixels of width to stretch.
  add('prompt_key', 72, 72,
    `<rect x="4" y="8" width="64" height="60" rx="14" fill="#000" fill-opacity="0.3"/>` +
    `<rect x="4" y="4" width="64" height="60" rx="14" fill="#d9dde6"/>` +
    `<rect x="9" y="7" width="54" height="48" rx="11" fill="#ffffff"/>`,
    'key cap prompt: light rounded key (9-slice)', { border: [24, 26, 24, 24] });
  // The top and bottom borders add up to the full height of 48, so there is no middle row: the
  // frame stretches in width only, and its round ends, 24 pixels long, stay whole.
  add('progress_frame', 200, 48,
    `<rect x="2" y="2" width="196" height="44" rx="22" fill="#5b3a1c" fill-opacity="0.55" stroke="#ffffff" stroke-width="4"/>`,
    'progress bar frame, dark pill with white rim (9-slice)', { border: [24, 24, 24, 24] });
  // 8 pixels narrower and 12 lower than the frame, so when centred it starts 4 pixels in at the
  // sides, right where the white rim ends, and 6 in at the top and bottom. Its two round ends need
  // 36 pixels together, the least width at which both fit unsquashed.
  add('progress_fill', 192, 36,
    `<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#c4f25a"/><stop offset="1" stop-color="#5fbf2a"/></linearGradient></defs>` +
    `<rect x="0" y="0" width="192" height="36" rx="18" fill="url(#g)"/><rect x="10" y="5" width="172" height="9" rx="4.5" fill="#fff" fill-opacity="0.45"/>`,
    'progress bar fill, green pill that fits inside the frame (9-slice)', { border: [18, 18, 18, 18] });

  // Warm wooden tray with a few grain lines; the lines run horizontally so the
  // 9-slice stretch keeps them straight.
  add('slot_bar', 240, 160,
    `<defs><linearGradient id="w" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#e0a868"/><stop offset="1" stop-color="#b87a3e"/></linearGradient></defs>` +
    `<rect x="2" y="8" width="236" height="150" rx="40" fill="#000" fill-opacity="0.18"/>` +
    `<rect x="2" y="2" width="236" height="150" rx="40" fill="#8a5427"/>` +
    `<rect x="10" y="8" width="220" height="134" rx="33" fill="url(#w)"/>` +
    `<path d="M48 40 H192 M40 76 H200 M48 112 H192" stroke="#9b6230" stroke-opacity="0.35" stroke-width="3" stroke-linecap="round"/>` +
    `<rect x="22" y="14" width="196" height="10" rx="5" fill="#fff" fill-opacity="0.22"/>`,
    'wooden slot bar tray (9-slice)', { border: [56, 56, 56, 56] });
  // Has no border, so it is meant for its own proportions. The fills are translucent to let the
  // wood through, and the light line along the bottom makes the dark square look sunken.
  add('slot_place', 112, 112,
    `<rect x="4" y="4" width="104" height="104" rx="24" fill="#6b3e17" fill-opacity="0.35"/>` +
    `<rect x="4" y="4" width="104" height="104" rx="24" fill="none" stroke="#5a3212" stroke-opacity="0.35" stroke-width="3"/>` +
    `<path d="M20 100 H92" stroke="#fff" stroke-opacity="0.25" stroke-width="4" stroke-linecap="round"/>`,
    'recessed mark of one slot-bar place');
  // Shadow and cloth are both translucent, so the ground shows through, and the shadow too where
  // they overlap. The dashed line is inset by 8 and its radius is 8 smaller, 48 against 56, to run
  // parallel to the rim.
  add('board_tray', 192, 192,
    `<rect x="6" y="14" width="180" height="172" rx="56" fill="#2f4a12" fill-opacity="0.16"/>` +
    `<rect x="6" y="6" width="180" height="172" rx="56" fill="#fff8e6" fill-opacity="0.45"/>` +
    `<rect x="6" y="6" width="180" height="172" rx="56" fill="none" stroke="#ffffff" stroke-opacity="0.8" stroke-width="5"/>` +
    `<rect x="14" y="14" width="164" height="156" rx="48" fill="none" stroke="#ffffff" stroke-opacity="0.3" stroke-width="2" stroke-dasharray="10 8"/>`,
    'soft picnic-cloth tray a small board sits on (9-slice)', { border: [64, 64, 64, 64] });

  add('counter_bg', 200, 64,
    `<rect x="2" y="4" width="196" height="56" rx="28" fill="#3b2a1a" fill-opacity="0.45"/>` +
    `<rect x="2" y="4" width="196" height="56" rx="28" fill="none" stroke="#ffffff" stroke-opacity="0.85" stroke-width="3"/>`,
    'translucent pill behind the coin, gold and cash counters (9-slice)', { border: [32, 30, 32, 30] });
  // The dark plate ends at y = 66 with a radius of 22, so its lower curve begins 28 pixels from
  // the bottom, which the border of 30 encloses.
  add('toast', 160, 72,
    `<rect x="2" y="6" width="156" height="64" rx="22" fill="#000" fill-opacity="0.15"/>` +
    `<rect x="2" y="2" width="156" height="64" rx="22" fill="#2b2f45" fill-opacity="0.88"/>` +
    `<rect x="2" y="2" width="156" height="64" rx="22" fill="none" stroke="#ffffff" stroke-opacity="0.35" stroke-width="2"/>`,
    'dark rounded notification toast background (9-slice)', { border: [28, 30, 28, 28] });
  // Stacked discs: the white one of radius 68 shows as the rim, and the dark blue one, 4 pixels
  // lower than the face, shows as a crescent beneath it. The blues are written out here, so a
  // change to COLOURS does not reach this button.
  add('booster_button', 150, 150,
    `<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#6fcbff"/><stop offset="1" stop-color="#2f7ee0"/></linearGradient></defs>` +
    `<circle cx="75" cy="80" r="68" fill="#000" fill-opacity="0.18"/>` +
    `<circle cx="75" cy="75" r="68" fill="#ffffff"/><circle cx="75" cy="79" r="58" fill="#1d5fae"/><circle cx="75" cy="75" r="57" fill="url(#g)"/>` +
    `<ellipse cx="75" cy="42" rx="38" ry="14" fill="#fff" fill-opacity="0.3"/>`,
    'round blue booster button with a white rim');
  add('count_badge', 56, 56,
    `<circle cx="28" cy="29" r="25" fill="#000" fill-opacity="0.2"/><circle cx="28" cy="27" r="25" fill="#ffffff"/><circle cx="28" cy="27" r="20" fill="#e8453c"/>` +
    `<ellipse cx="28" cy="17" rx="12" ry="5" fill="#fff" fill-opacity="0.3"/>`,
    'red count badge with white rim, for booster counts');
  // Its discs have the same centres and radii as those of count_badge, so one can replace the
  // other without a jump.
  add('badge_plus', 56, 56,
    `<circle cx="28" cy="29" r="25" fill="#000" fill-opacity="0.2"/><circle cx="28" cy="27" r="25" fill="#ffffff"/><circle cx="28" cy="27" r="20" fill="#43a83a"/>` +
    `<path d="M28 17 V37 M18 27 H38" stroke="#fff" stroke-width="6" stroke-linecap="round"/>`,
    'green plus badge for an empty booster (buy more)');

  let rays = '';
  for (let i = 0; i < 12; i++) {
    // Each ray is 14 degrees wide with 16 between neighbours: ray 0 covers -7 to 7, ray 1 covers
    // 23 to 37. The corners lie on radius 128, half the sprite, so the rays reach its edge and
    // turning it does not cut them.
    const a = i * 30;
    const [x1, y1] = polar(128, 128, 128, a - 7), [x2, y2] = polar(128, 128, 128, a + 7);
    // The path carries no fill of its own; the group around the rays supplies it.
    rays += `<path d="M128 128 L${f(x1)} ${f(y1)} L${f(x2)} ${f(y2)} Z"/>`;
  }
  add('light_rays', 256, 256,
    `<defs><radialGradient id="r" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#fff" stop-opacity="0.95"/><stop offset="0.7" stop-color="#fff" stop-opacity="0.35"/><stop offset="1" stop-color="#fff" stop-opacity="0"/></radialGradient></defs>` +
    `<g fill="url(#r)">${rays}</g><circle cx="128" cy="128" r="40" fill="url(#r)"/>`,
    'white light rays behind rewards (tint and spin in game)');

  // The position in this list is the sector number, which the sprite's description passes on, so
  // reordering changes the colour a number stands for. There must be eight, as the 45-degree step
  // below is fixed.
  const sectorColours = ['#ff5a5f', '#ffa62b', '#ffd93d', '#6bcb77', '#2ec4b6', '#4d96ff', '#9b5de5', '#f15bb5'];
  // The shadow is 6 pixels lower than the wheel and ends at 262 + 250 = 512, exactly the sprite's
  // lower edge.
  let wheel = `<circle cx="256" cy="262" r="250" fill="#000" fill-opacity="0.18"/><circle cx="256" cy="256" r="250" fill="#c98a1c"/><circle cx="256" cy="256" r="238" fill="#f5c242"/>`;
  sectorColours.forEach((col, i) => {
    // Half a sector is taken off so that sector 0 is centred at the top, from -22.5 to 22.5;
    // sector 2 then runs from 67.5 to 112.5, centred on the right.
    const a0 = i * 45 - 22.5, a1 = a0 + 45;
    const [x0, y0] = polar(256, 256, 220, a0), [x1, y1] = polar(256, 256, 220, a1);
    wheel += `<path d="M256 256 L${f(x0)} ${f(y0)} A220 220 0 0 1 ${f(x1)} ${f(y1)} Z" fill="${col}" stroke="#ffffff" stroke-width="4"/>`;
  });
  wheel += `<circle cx="256" cy="256" r="220" fill="none" stroke="#fff" stroke-width="4"/>`;
  for (let i = 0; i < 16; i++) {
    // Two studs to a sector. The offset of 11.25 puts them at 11.25, 33.75 and so on, so none
    // falls on a border such as 22.5. At radius 230 they sit between the sectors, which end at
    // 220, and the gold rim's inner disc at 238.
    const [x, y] = polar(256, 256, 230, i * 22.5 + 11.25);
    wheel += `<circle cx="${f(x)}" cy="${f(y)}" r="6" fill="${i % 2 ? '#fff7d6' : '#ffffff'}" stroke="#c98a1c" stroke-width="2"/>`;
  }
  // The hub comes last because it covers the point where the sector tips and their white outlines
  // meet.
  wheel += `<circle cx="256" cy="256" r="42" fill="#c98a1c"/><circle cx="256" cy="256" r="34" fill="#f5c242"/><circle cx="250" cy="248" r="12" fill="#fff" fill-opacity="0.5"/>`;
  add('spin_wheel', 512, 512, wheel, 'spin wheel: eight coloured sectors, sector 0 centred at the top, clockwise');
  // The pivot's 0.04 of 112 is about 4.5 pixels above the bottom, at y = 107.5: between the end of
  // the red tip's outline, 106.5, and that of its shadow, 110.
  add('spin_pointer', 80, 112,
    `<path d="M40 108 L8 34 A32 32 0 0 1 72 34 Z" fill="#8f231f" transform="translate(0 2)"/>` +
    `<path d="M40 104 L10 32 A30 30 0 0 1 70 32 Z" fill="#e6443b" stroke="#ffffff" stroke-width="5" stroke-linejoin="round"/>` +
    `<path d="M22 26 A20 20 0 0 1 40 12" fill="none" stroke="#ffffff" stroke-opacity="0.5" stroke-width="5" stroke-linecap="round"/>` +
    `<circle cx="40" cy="32" r="9" fill="#f5c242" stroke="#c98a1c" stroke-width="3"/>`,
    'red spin-wheel pointer, tip down; pivot on the tip', { pivot: [0.5, 0.04] });

  // The blur filter's area is widened by half the shape's size on each side. A deviation of 30
  // spreads visibly for about 90 pixels, and the smallest circle, 180 across, gets just that
  // margin; the default of a tenth would cut the glow off in straight lines.
  add('background_play', 360, 640,
    `<defs><linearGradient id="b" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#a9e2ff"/><stop offset="0.55" stop-color="#d9f3e4"/><stop offset="1" stop-color="#fff0cc"/></linearGradient>` +
    `<filter id="s" x="-50%" y="-50%" width="200%" height="200%"><feGaussianBlur stdDeviation="30"/></filter></defs>` +
    `<rect width="360" height="640" fill="url(#b)"/>` +
    `<circle cx="60" cy="90" r="90" fill="#ffffff" fill-opacity="0.45" filter="url(#s)"/>` +
    `<circle cx="320" cy="300" r="110" fill="#ffd6e8" fill-opacity="0.5" filter="url(#s)"/>` +
    `<circle cx="80" cy="540" r="120" fill="#c8f5b8" fill-opacity="0.55" filter="url(#s)"/>`,
    'soft sky-to-cream gradient for the play screen (stretch to cover)');
  add('background_menu', 360, 640,
    `<defs><linearGradient id="b" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffd3a5"/><stop offset="0.5" stop-color="#ffe9c7"/><stop offset="1" stop-color="#c9f0c0"/></linearGradient>` +
    `<filter id="s" x="-50%" y="-50%" width="200%" height="200%"><feGaussianBlur stdDeviation="30"/></filter></defs>` +
    `<rect width="360" height="640" fill="url(#b)"/>` +
    `<circle cx="300" cy="110" r="100" fill="#ffffff" fill-opacity="0.5" filter="url(#s)"/>` +
    `<circle cx="40" cy="380" r="110" fill="#ffb8c9" fill-opacity="0.4" filter="url(#s)"/>`,
    'warm peach-to-green gradient for the menu and loading screens');

  // The leaf's place and the font size below are fixed numbers fitted to this word, and the
  // sprite's description repeats it, so a new word means changing those too.
  const word = 'TileOrchard';
  // Position and font are set once here so that the layers line up exactly. attrs must not repeat
  // them, as an attribute given twice is invalid XML.
  const text = (attrs) => `<text x="450" y="168" text-anchor="middle" font-family="Fredoka" font-weight="600" font-size="150" ${attrs}>${word}</text>`;
  // Three copies of the word from back to front: a brown one 10 pixels lower as the depth, a white
  // one whose stroke of 30 leaves a 15-pixel outline, and the gradient letters. In another order
  // the wide strokes would cover the letters.
  add('logo', 900, 240,
    `<defs><linearGradient id="t" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffe066"/><stop offset="1" stop-color="#ff8a1f"/></linearGradient></defs>` +
    text('fill="#7a3d0c" stroke="#7a3d0c" stroke-width="30" stroke-linejoin="round" transform="translate(0 10)"') +
    text('fill="#ffffff" stroke="#ffffff" stroke-width="30" stroke-linejoin="round"') +
    text('fill="url(#t)" stroke="#c2410c" stroke-width="5" stroke-linejoin="round"') +
    `<g transform="translate(770 18) scale(2.6)">${leaf()}</g>`,
    'title logo "TileOrchard" in the display font');
}

/**
 * Drawn in its own small units, x from 4 to 24 and y from 2 to 18; the caller moves and scales it.
 */
function leaf() {
  // A small apple leaf over the end of the word.
  return `<path d="M4 18 C4 8 12 2 24 2 C24 12 16 18 4 18 Z" fill="#43a83a" stroke="#2e7a29" stroke-width="1.5"/><path d="M6 16 C12 12 16 8 20 5" stroke="#2e7a29" stroke-width="1.2" fill="none"/>`;
}

function buildIcons() {
  // The keys must match those of GLYPHS. One that is missing there makes glyphSprite throw, while
  // a glyph not listed here is silently left out. The order here is the order of the icons in the
  // result.
  const d = {
    undo: 'undo booster icon (white)', suggest: 'suggest/hint booster icon: light bulb (white)',
    shuffle: 'shuffle booster icon: crossing arrows (white)', pause: 'pause icon (white)',
    play: 'play icon (white)', close: 'close cross icon (white)', restart: 'restart/replay circular arrow (white)',
    home: 'home icon (white)', settings: 'settings gear (white)', sound_on: 'sound on: speaker with waves (white)',
    sound_off: 'sound off: speaker with a cross (white)', music_on: 'music on: notes (white)',
    music_off: 'music off: struck-through notes (white)', shop: 'shop bag icon (white)',
    spin: 'spin wheel icon (white)', remove_ads: 'remove-ads icon: struck "AD" (white)',
    video: 'watch-video icon: camera (white)', check: 'tick mark (white)',
  };
  for (const [k, desc] of Object.entries(d)) glyphSprite(k, desc);
}

export function uiSprites() {
  // Without this a second call would return the first call's sprites as well.
  out.length = 0;
  buildObjects();
  buildIcons();
  buildShapes();
  // Returns a copy, so that a later call, which empties the shared list, leaves an array already
  // handed out untouched.
  return [...out];
}
