// Rebuilds every committed asset of the game: both atlases with their contact
// sheets, the two fonts and all sounds. Run by hand (see tools/README.md); the
// game never runs it. Same inputs give the same bytes.
import fs from 'node:fs';
import path from 'node:path';
import { fileURLToPath } from 'node:url';
import { writeAtlas, writeContactSheet } from './lib/atlas.mjs';
import { fruitSprites, TILE } from './lib/fruit.mjs';
import { uiSprites } from './lib/ui.mjs';
import { fxSprites, sceneSprites, THEMES } from './lib/fx.mjs';
import { buildFonts } from './lib/fonts.mjs';
import { buildSounds } from './lib/sounds.mjs';

const here = path.dirname(fileURLToPath(import.meta.url));
const root = path.resolve(here, '..', '..');
const assets = path.join(root, 'assets');
if (!fs.existsSync(path.join(assets, 'ASSETS'))) throw new Error(`no assets/ASSETS marker under ${root}`);

const args = process.argv.slice(2);
const opt = (name, def) => {
  const i = args.indexOf(`--${name}`);
  return i >= 0 ? args[i + 1] : def;
};
const only = opt('only', 'all');
const textSources = opt('text', process.env.TILEORCHARD_TEXT ?? '');

// UI sprites that neither the loading screen nor the play screen (its HUD, popups and the screens that may cover
// it) ever shows: the home screen's own buttons, the level list, the wheel and art no screen uses yet. They go on
// a second page, which the game puts on the device only when a screen first asks for one of them.
const UI_MENU_PAGE = new Set([
  'icon_settings', 'icon_spin', 'icon_check', 'alarm_clock', 'ribbon_grey', 'slot_place',
  'level_cell_current', 'level_cell_locked', 'level_cell_done',
  'spin_wheel', 'spin_pointer',
]);

// The loading screen's own pictures (the home screen shows them too): on a third page, which the game gives
// back once play begins, so the play screen does not keep them on the device.
const UI_START_PAGE = new Set(['background_menu', 'logo']);

const UI_PAGES = ['ui.png', 'ui_menu.png', 'ui_start.png'];
const uiPage = (s) => (UI_MENU_PAGE.has(s.name) ? 'ui_menu.png' : UI_START_PAGE.has(s.name) ? 'ui_start.png' : 'ui.png');

function readme(fruit, ui) {
  const lines = ['# Sprite atlases', '',
    'Built by `tools/assets` (see tools/README.md); do not edit by hand.', '',
    'Each atlas is a PNG page (or several) plus one JSON index: `x`, `y` are the top-left of the sprite rect in its page (y down),',
    '`w`, `h` its size, `pivotX`/`pivotY` measured from the bottom-left as fractions of the size,',
    '`border` the 9-slice borders `[left, bottom, right, top]` in pixels. Pixels are straight alpha;',
    'every sprite has 2 px of padding (the inner pixel repeats the edge, the outer one is clear), and fully',
    'transparent pixels carry their neighbours\' colour so filtering never darkens edges. A page is a power of',
    'two wide and ends under its lowest sprite (no blank rows for the GPU to keep); `width`/`height` are the page\'s.',
    'An atlas of several pages lists them under `pages` (`page`, `width`, `height` each; the top-level three are the',
    'first page\'s) and gives every sprite its `page`. The UI atlas has three: `ui.png` holds what the play screen shows',
    '(its HUD, its popups, the shop, the offers and the screens that may cover it); `ui_menu.png` the home screen\'s own',
    'buttons, the level list, the wheel and the sprites no screen uses yet; `ui_start.png` the loading screen\'s background',
    'and logo (the home screen\'s too). The game puts a further page on the device when a screen first asks for one of',
    'its sprites and gives the further pages back when play begins (the page column below).',
    'The scene atlas says `pagesOnDemand`: its pages stand in for each other, so its first page too goes on the device',
    'only when a screen shows its scene.',
    `\`pixelsPerUnit\` is 100 for both. The tile face is ${TILE.w} x ${TILE.h} px (its top surface ${TILE.side} px square),`,
    `so the game scales the tile group to fit its 1.2-unit cell: ${TILE.side} px = 1.96 units, scale 1.2 / 1.96 ≈ 0.612.`,
    '`tile_face`, the picture and `tile_shade` share one anchor: the face and shade pivots sit on the centre of the top',
    'surface (above the lip), where the picture\'s centre goes. `fruit_contact.png` and `ui_contact.png` show every sprite.', '',
    '## fruit.json (tile atlas)', '', '| name | size | what |', '|---|---|---|'];
  for (const s of fruit) lines.push(`| \`${s.name}\` | ${s.w}x${s.h} | ${s.desc} |`);
  lines.push('', '## ui.json (UI atlas)', '', '| name | size | page | what |', '|---|---|---|---|');
  for (const s of ui) {
    const b = s.border.some((v) => v) ? ` border [${s.border.join(', ')}]` : '';
    lines.push(`| \`${s.name}\` | ${s.w}x${s.h}${b} | ${uiPage(s)} | ${s.desc} |`);
  }
  return lines.join('\n') + '\n';
}


if (only === 'all' || only === 'atlas') {
  const dir = path.join(assets, 'atlas');
  fs.mkdirSync(dir, { recursive: true });
  const fruit = fruitSprites();
  const ui = uiSprites();
  const fp = writeAtlas(dir, 'fruit', fruit);
  const up = writeAtlas(dir, 'ui', ui, { pages: ['menu', 'start'], pageOf: (s) => UI_PAGES.indexOf(uiPage(s)) });
  writeContactSheet(path.join(dir, 'fruit_contact.png'), `fruit.png ${fp.w}x${fp.h}`, fruit);
  writeContactSheet(path.join(dir, 'ui_contact.png'), `ui.png ${up.w}x${up.h}`, ui);
  fs.writeFileSync(path.join(dir, 'README.md'), readme(fruit, ui));
  const uiPages = up.pages.map((p) => `${p.file} ${p.w}x${p.h}`).join(', ');
  console.log(`atlases: fruit ${fp.w}x${fp.h} (${fruit.length} sprites), ui ${uiPages} (${ui.length} sprites)`);
}
if (only === 'all' || only === 'fx') {
  // The effects and the orchard scenes: atlases of their own, so building them leaves the others alone.
  // Each scene has a page of its own, put on the device only when a level of its theme is shown.
  const dir = path.join(assets, 'atlas');
  const fx = fxSprites();
  const scenes = sceneSprites();
  const xp = writeAtlas(dir, 'fx', fx);
  const sp = writeAtlas(dir, 'scenes', scenes, { pages: THEMES.slice(1).map((t) => t.id), pageOf: (s) => scenes.indexOf(s), onDemand: true });
  writeContactSheet(path.join(dir, 'fx_contact.png'), `fx.png ${xp.w}x${xp.h}`, fx);
  writeContactSheet(path.join(dir, 'scenes_contact.png'), 'scenes', scenes);
  const lines = ['# Effect and scene atlases', '',
    'Built by `tools/assets --only fx` (see tools/README.md); do not edit by hand. The index format is that of README.md.', '',
    '## fx.json (effect atlas: particles, drawn light so the game tints them)', '', '| name | size | what |', '|---|---|---|',
    ...fx.map((s) => `| \`${s.name}\` | ${s.w}x${s.h} | ${s.desc} |`), '',
    '## scenes.json (orchard scenes, one page per theme; the first page is spring\'s)', '', '| name | size | page | what |', '|---|---|---|---|',
    ...scenes.map((s, i) => `| \`${s.name}\` | ${s.w}x${s.h} | ${sp.pages[i].file} | ${s.desc} |`)];
  fs.writeFileSync(path.join(dir, 'EFFECTS.md'), lines.join('\n') + '\n');
  console.log(`atlases: fx ${xp.w}x${xp.h} (${fx.length} sprites), scenes ${sp.pages.length} pages`);
}
if (only === 'all' || only === 'fonts') {
  const r = await buildFonts(root, path.join(assets, 'fonts'), textSources);
  console.log(`fonts: display.ttf, cjk.ttf with ${r.count} characters (${r.tables} string tables; ${r.fallback} of their letters drawn by the fallback)`);
}
if (only === 'all' || only === 'sounds') {
  const r = buildSounds(path.join(assets, 'sounds'));
  console.log(`sounds: ${r.effects} effects, ${r.tracks} tracks`);
}
