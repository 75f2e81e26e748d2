// Every effect of the game, synthesised from a fixed seed: short 16-bit mono PCM WAV at 44.1 kHz.
// The background music is composed in music.mjs.
import fs from 'node:fs';
import path from 'node:path';
import { buildMusic } from './music.mjs';
import { rng } from './rng.mjs';

const FX_RATE = 44100;
const PEAK = Math.pow(10, -1 / 20); // -1 dBFS


const TAU = Math.PI * 2;
const midi = (n) => 440 * Math.pow(2, (n - 69) / 12);

function buffer(seconds, rate = FX_RATE) { return new Float64Array(Math.round(seconds * rate)); }

/** Adds a tone with a phase-accumulated frequency curve and an amplitude envelope. */
function tone(buf, { start = 0, dur, freq, freqEnd, amp = 1, attack = 0.003, decay, shape = 'sine', harmonics, rate = FX_RATE, vibrato = 0 }) {
  const n0 = Math.round(start * rate), n = Math.round(dur * rate);
  const tau = decay ?? dur / 4;
  let phase = 0;
  for (let i = 0; i < n && n0 + i < buf.length; i++) {
    const t = i / rate;
    const k = i / n;
    const f0 = freqEnd === undefined ? freq : freq * Math.pow(freqEnd / freq, k);
    const f = f0 * (1 + vibrato * Math.sin(TAU * 5.5 * t));
    phase += f / rate;
    const env = Math.min(1, t / attack) * Math.exp(-t / tau) * Math.min(1, (n - i) / (rate * 0.004));
    let v;
    if (harmonics) {
      v = 0;
      for (const [mul, a] of harmonics) v += a * Math.sin(TAU * phase * mul);
    } else if (shape === 'triangle') {
      const p = phase - Math.floor(phase);
      v = 4 * Math.abs(p - 0.5) - 1;
    } else if (shape === 'square') {
      // Band-limited-ish: the first few odd harmonics only, so it stays soft.
      v = Math.sin(TAU * phase) + Math.sin(3 * TAU * phase) / 3 + Math.sin(5 * TAU * phase) / 5;
    } else if (shape === 'saw') {
      v = 0;
      for (let h = 1; h <= 6; h++) v += Math.sin(h * TAU * phase) / h;
      v *= 0.6;
    } else {
      v = Math.sin(TAU * phase);
    }
    buf[n0 + i] += amp * env * v;
  }
}

const BELL = [[1, 1], [2.0, 0.45], [3.01, 0.25], [4.2, 0.12], [5.43, 0.06]];
const METAL = [[1, 1], [1.51, 0.6], [2.76, 0.4], [4.07, 0.2]];

/** Filtered noise through a state-variable band-pass whose centre sweeps. */
function noise(buf, { start = 0, dur, amp = 1, f0, f1, q = 1.5, attack = 0.01, release, seed = 1, rate = FX_RATE, lowpass = false }) {
  const r = rng(seed);
  const n0 = Math.round(start * rate), n = Math.round(dur * rate);
  const rel = release ?? dur * 0.6;
  let low = 0, band = 0;
  // The Chamberlin filter blows up when the tuning coefficient gets large against
  // the damping; keep it well inside the stable range.
  const d = 1 / q;
  const fMax = 0.85 * Math.min(2 - d > 0 ? 2 - d : 0.5, Math.sqrt(4 + d * d) - d);
  for (let i = 0; i < n && n0 + i < buf.length; i++) {
    const t = i / rate, k = i / n;
    const fc = f0 * Math.pow((f1 ?? f0) / f0, k);
    const F = Math.min(fMax, 2 * Math.sin(Math.PI * Math.min(0.45, fc / rate)));
    const x = r() * 2 - 1;
    low += F * band;
    const high = x - low - band / q;
    band += F * high;
    const env = Math.min(1, t / attack) * Math.min(1, (dur - t) / rel);
    buf[n0 + i] += amp * env * (lowpass ? low : band);
  }
}

function click(buf, at, amp, seed, bright = 4000) {
  noise(buf, { start: at, dur: 0.012, amp, f0: bright, q: 0.8, attack: 0.0005, release: 0.011, seed });
}

function normalise(buf, peak) {
  let m = 0;
  for (const v of buf) m = Math.max(m, Math.abs(v));
  if (m === 0) throw new Error('silent clip');
  const g = peak / m;
  const out = new Int16Array(buf.length);
  for (let i = 0; i < buf.length; i++) out[i] = Math.max(-32767, Math.min(32767, Math.round(buf[i] * g * 32767)));
  return out;
}

function wav(samples, rate) {
  const data = Buffer.alloc(samples.length * 2);
  for (let i = 0; i < samples.length; i++) data.writeInt16LE(samples[i], i * 2);
  const h = Buffer.alloc(44);
  h.write('RIFF', 0, 'ascii'); h.writeUInt32LE(36 + data.length, 4); h.write('WAVE', 8, 'ascii');
  h.write('fmt ', 12, 'ascii'); h.writeUInt32LE(16, 16); h.writeUInt16LE(1, 20); h.writeUInt16LE(1, 22);
  h.writeUInt32LE(rate, 24); h.writeUInt32LE(rate * 2, 28); h.writeUInt16LE(2, 32); h.writeUInt16LE(16, 34);
  h.write('data', 36, 'ascii'); h.writeUInt32LE(data.length, 40);
  return Buffer.concat([h, data]);
}

/** A vowel-like voice: a buzzy source through three formant resonators. */
function voice(buf, { start = 0, dur, f0, f1, formants, amp = 1, seed = 3 }) {
  const src = new Float64Array(Math.round(dur * FX_RATE));
  tone(src, { dur, freq: f0, freqEnd: f1, shape: 'saw', attack: 0.03, decay: dur, vibrato: 0.02 });
  noise(src, { dur, amp: 0.05, f0: 3000, q: 0.7, seed });
  const n0 = Math.round(start * FX_RATE);
  for (const [fc, gain, bw] of formants) {
    const r = Math.exp(-Math.PI * bw / FX_RATE), th = TAU * fc / FX_RATE;
    const a1 = 2 * r * Math.cos(th), a2 = -r * r;
    let y1 = 0, y2 = 0;
    for (let i = 0; i < src.length && n0 + i < buf.length; i++) {
      const y = (1 - r) * src[i] + a1 * y1 + a2 * y2;
      y2 = y1; y1 = y;
      const env = Math.min(1, (src.length - i) / (FX_RATE * 0.08));
      buf[n0 + i] += amp * gain * y * env;
    }
  }
}

const EFFECTS = {
  // Buttons: three clicks of rising brightness; click2 is the one every button plays.
  click1: () => { const b = buffer(0.06); tone(b, { dur: 0.06, freq: 1100, freqEnd: 900, decay: 0.012 }); click(b, 0, 0.3, 11, 3000); return b; },
  click2: () => { const b = buffer(0.08); tone(b, { dur: 0.08, freq: 760, freqEnd: 620, decay: 0.018, harmonics: [[1, 1], [2.3, 0.3]] }); click(b, 0, 0.35, 12, 5000); return b; },
  click3: () => { const b = buffer(0.07); tone(b, { dur: 0.07, freq: 1600, freqEnd: 1500, decay: 0.014 }); tone(b, { start: 0.02, dur: 0.05, freq: 2100, decay: 0.012, amp: 0.5 }); return b; },
  // A wooden knock when a tile is tapped.
  block_click: () => { const b = buffer(0.12); tone(b, { dur: 0.12, freq: 520, freqEnd: 430, decay: 0.025, harmonics: [[1, 1], [2.7, 0.35], [4.1, 0.15]] }); click(b, 0, 0.5, 13, 2500); return b; },
  // The tile's flight: a short airy whoosh.
  sfx_wind: () => { const b = buffer(0.32); noise(b, { dur: 0.32, f0: 500, f1: 2600, q: 2.5, attack: 0.1, release: 0.2, seed: 21 }); return b; },
  // The tile lands in its slot: a soft thock.
  blockMoveFinish: () => { const b = buffer(0.12); tone(b, { dur: 0.12, freq: 380, freqEnd: 240, decay: 0.03 }); click(b, 0, 0.25, 14, 1800); return b; },
  // A triple clears: pop plus a quick rising chime.
  free_block: () => {
    const b = buffer(0.55);
    tone(b, { dur: 0.08, freq: 300, freqEnd: 900, decay: 0.03, amp: 0.7 });
    [84, 88, 91].forEach((m, i) => tone(b, { start: 0.05 + i * 0.06, dur: 0.45 - i * 0.06, freq: midi(m), decay: 0.12, harmonics: BELL, amp: 0.5 }));
    return b;
  },
  // The board is cleared: an upward sparkling run into a held chord.
  blockClear: () => {
    const b = buffer(1.3);
    const run = [72, 76, 79, 84, 88, 91, 96];
    run.forEach((m, i) => tone(b, { start: i * 0.06, dur: 0.5, freq: midi(m), decay: 0.12, harmonics: BELL, amp: 0.4 }));
    [84, 88, 91].forEach((m) => tone(b, { start: 0.42, dur: 0.88, freq: midi(m), decay: 0.35, harmonics: BELL, amp: 0.35 }));
    noise(b, { start: 0.3, dur: 0.9, amp: 0.08, f0: 8000, q: 3, seed: 31 });
    return b;
  },
  // The bar is full: a gentle "uh-oh".
  no_more_move: () => {
    const b = buffer(0.7);
    tone(b, { dur: 0.25, freq: midi(67), decay: 0.2, shape: 'square', amp: 0.5, attack: 0.01 });
    tone(b, { start: 0.25, dur: 0.45, freq: midi(60), freqEnd: midi(59), decay: 0.25, shape: 'square', amp: 0.5, attack: 0.01 });
    return b;
  },
  // The board sweeps in.
  showBoard: () => {
    const b = buffer(0.75);
    noise(b, { dur: 0.5, f0: 300, f1: 2000, q: 2, attack: 0.2, release: 0.3, seed: 41, amp: 0.8 });
    tone(b, { start: 0.38, dur: 0.37, freq: midi(84), decay: 0.12, harmonics: BELL, amp: 0.4 });
    return b;
  },
  showView: () => { const b = buffer(0.26); noise(b, { dur: 0.26, f0: 600, f1: 3200, q: 3, attack: 0.08, release: 0.16, seed: 51 }); return b; },
  hideView: () => { const b = buffer(0.26); noise(b, { dur: 0.26, f0: 3200, f1: 600, q: 3, attack: 0.05, release: 0.2, seed: 52 }); return b; },
  // A popup opens: a bubbly blip.
  sfx_popup: () => { const b = buffer(0.22); tone(b, { dur: 0.22, freq: 320, freqEnd: 1100, decay: 0.06, harmonics: [[1, 1], [2, 0.2]] }); return b; },
  // One star of the win popup.
  win: () => {
    const b = buffer(0.8);
    tone(b, { dur: 0.8, freq: midi(86), decay: 0.22, harmonics: BELL, amp: 0.7 });
    tone(b, { start: 0.04, dur: 0.76, freq: midi(91), decay: 0.2, harmonics: BELL, amp: 0.4 });
    noise(b, { dur: 0.4, amp: 0.06, f0: 9000, q: 4, seed: 61 });
    return b;
  },
  // The level is lost: a soft descending phrase.
  game_over: () => {
    const b = buffer(1.7);
    [67, 66, 65].forEach((m, i) => tone(b, { start: i * 0.3, dur: 0.3, freq: midi(m), decay: 0.3, shape: 'triangle', amp: 0.6, attack: 0.01 }));
    tone(b, { start: 0.9, dur: 0.8, freq: midi(64), freqEnd: midi(63.5), decay: 0.4, shape: 'triangle', amp: 0.6, attack: 0.01, vibrato: 0.01 });
    return b;
  },
  // Coins granted: a cash register's clunk and bell.
  blockCash: () => {
    const b = buffer(0.9);
    click(b, 0, 0.7, 71, 1500); click(b, 0.03, 0.5, 72, 3000);
    tone(b, { start: 0.02, dur: 0.08, freq: 180, decay: 0.03, amp: 0.6 });
    tone(b, { start: 0.1, dur: 0.8, freq: 2093, decay: 0.22, harmonics: METAL, amp: 0.45 });
    tone(b, { start: 0.16, dur: 0.74, freq: 2637, decay: 0.2, harmonics: METAL, amp: 0.35 });
    return b;
  },
  // The reward popup: a little brass fanfare.
  reward: () => {
    const b = buffer(1.5);
    const brass = (start, dur, m, amp) => tone(b, { start, dur, freq: midi(m), decay: dur, shape: 'saw', attack: 0.02, amp });
    brass(0, 0.14, 72, 0.4); brass(0.15, 0.14, 76, 0.4); brass(0.3, 0.14, 79, 0.4);
    [72, 76, 79, 84].forEach((m) => brass(0.45, 1.05, m, 0.25));
    noise(b, { start: 0.45, dur: 0.6, amp: 0.05, f0: 7000, q: 3, seed: 81 });
    return b;
  },
  // Prizes pop in.
  winstarPop: () => {
    const b = buffer(0.45);
    tone(b, { dur: 0.07, freq: 400, freqEnd: 1200, decay: 0.03, amp: 0.6 });
    tone(b, { start: 0.05, dur: 0.4, freq: midi(93), decay: 0.1, harmonics: BELL, amp: 0.45 });
    return b;
  },
  // The chest opens with a party popper and falling confetti.
  phaogiay: () => {
    const b = buffer(1.1);
    noise(b, { dur: 0.06, amp: 1, f0: 1200, q: 0.6, attack: 0.001, release: 0.05, seed: 91 });
    tone(b, { dur: 0.05, freq: 150, decay: 0.02, amp: 0.6 });
    const r = rng(92);
    for (let i = 0; i < 40; i++) click(b, 0.08 + r() * 0.9, 0.08 + r() * 0.12, 100 + i, 4000 + r() * 5000);
    return b;
  },
  // The wheel turns: ticks that slow down as it coasts to a stop.
  spin: () => {
    const b = buffer(3.0);
    let t = 0, gap = 0.05, i = 0;
    while (t < 2.85) {
      click(b, t, 0.7, 200 + i, 3500);
      tone(b, { start: t, dur: 0.03, freq: 1800, decay: 0.006, amp: 0.3 });
      t += gap; gap *= 1.045; i++;
    }
    return b;
  },
  // An in-game notification: ding-dong.
  notification: () => {
    const b = buffer(0.75);
    tone(b, { dur: 0.4, freq: midi(79), decay: 0.15, harmonics: BELL, amp: 0.6 });
    tone(b, { start: 0.18, dur: 0.57, freq: midi(84), decay: 0.2, harmonics: BELL, amp: 0.6 });
    return b;
  },
  // A cheerful "yay".
  voice: () => {
    const b = buffer(0.55);
    voice(b, { dur: 0.55, f0: 260, f1: 340, formants: [[800, 1, 80], [1250, 0.6, 90], [2600, 0.25, 120]] });
    return b;
  },
  // A coin clink.
  gold: () => {
    const b = buffer(0.5);
    tone(b, { dur: 0.5, freq: 2400, decay: 0.09, harmonics: METAL, amp: 0.6 });
    tone(b, { start: 0.09, dur: 0.41, freq: 2950, decay: 0.08, harmonics: METAL, amp: 0.5 });
    return b;
  },
  // "Hooray": a few voices rising together.
  horeo: () => {
    const b = buffer(1.2);
    const r = rng(301);
    for (let v = 0; v < 4; v++) {
      const f0 = 200 + r() * 120;
      voice(b, { start: r() * 0.08, dur: 1.05, f0, f1: f0 * 1.35, formants: [[700 + r() * 150, 1, 90], [1150 + r() * 150, 0.5, 100], [2500, 0.2, 150]], amp: 0.5, seed: 310 + v });
    }
    noise(b, { dur: 1.2, amp: 0.05, f0: 2000, q: 0.7, attack: 0.1, seed: 320 });
    return b;
  },
};

export const EFFECT_NAMES = Object.keys(EFFECTS);

export function buildSounds(outDir) {
  fs.mkdirSync(outDir, { recursive: true });
  for (const [name, make] of Object.entries(EFFECTS)) {
    fs.writeFileSync(path.join(outDir, `${name}.wav`), wav(normalise(make(), PEAK), FX_RATE));
  }
  return { effects: EFFECT_NAMES.length, tracks: buildMusic(outDir) };
}
