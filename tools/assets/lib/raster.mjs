// SVG rasterising through resvg, with our display font as the only font so text
// renders the same on every machine.
import { Resvg } from '@resvg/resvg-js';
import { createRequire } from 'node:module';
import path from 'node:path';

const require = createRequire(import.meta.url);
export const DISPLAY_FONT = path.join(
  path.dirname(require.resolve('@expo-google-fonts/fredoka/package.json')),
  '600SemiBold', 'Fredoka_600SemiBold.ttf');

const emoji = require('@iconify-json/fluent-emoji-flat/icons.json');

/** Renders an SVG string to straight-alpha RGBA at exactly width x height. */
export function rasterize(svg, width, height) {
  const r = new Resvg(svg, {
    fitTo: { mode: 'original' },
    font: { fontFiles: [DISPLAY_FONT], loadSystemFonts: false, defaultFontFamily: 'Fredoka' },
    shapeRendering: 2, textRendering: 1, imageRendering: 0,
  }).render();
  if (r.width !== width || r.height !== height) {
    throw new Error(`rasterised ${r.width}x${r.height}, wanted ${width}x${height}`);
  }
  // resvg hands back premultiplied pixels; the atlas pages are straight alpha.
  const px = Buffer.from(r.pixels);
  for (let i = 0; i < px.length; i += 4) {
    const a = px[i + 3];
    if (a === 0) { px[i] = px[i + 1] = px[i + 2] = 0; continue; }
    if (a === 255) continue;
    for (let k = 0; k < 3; k++) px[i + k] = Math.min(255, Math.round((px[i + k] * 255) / a));
  }
  return px;
}

export function svgDoc(width, height, body, viewBox) {
  const vb = viewBox ?? `0 0 ${width} ${height}`;
  return `<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="${width}" height="${height}" viewBox="${vb}">${body}</svg>`;
}

/** The body of one Fluent Emoji Flat icon, in its 32 x 32 box. */
export function emojiBody(name) {
  const icon = emoji.icons[name];
  if (!icon) throw new Error(`no emoji named ${name}`);
  if ((icon.width ?? emoji.width) !== 32 || (icon.height ?? emoji.height) !== 32) throw new Error(`emoji ${name} is not 32x32`);
  return icon.body;
}

export function emojiVersion() {
  return require('@iconify-json/fluent-emoji-flat/package.json').version;
}

/** An emoji rendered alone into a square sprite of the given size. */
export function emojiSvg(name, size, extra = '') {
  return svgDoc(size, size, `${extra}<g>${emojiBody(name)}</g>`, '0 0 32 32');
}
