// The background music: three looping tracks, stereo 44.1 kHz, composed here from fixed seeds
// (chords per section, motif-based melodies, bass, arpeggios and percussion) and encoded to
// Ogg Vorbis with `oggenc` (Debian's vorbis-tools). Every note renders onto a ring buffer, so
// whatever rings past the loop point wraps to the start and the loop is seamless.
import fs from 'node:fs';
import os from 'node:os';
import path from 'node:path';
import { execFileSync } from 'node:child_process';
import { rng } from './rng.mjs';

const RATE = 44100;
const TAU = Math.PI * 2;
const PEAK = Math.pow(10, -4 / 20); // music sits under the effects
const midi = (n) => 440 * Math.pow(2, (n - 69) / 12);


// ---- instruments: each returns one note as a mono buffer

/** Additive tone: partials [multiple, amplitude, decay-seconds], exponential decay, soft release. */
function partials(freq, dur, list, { attack = 0.005, release = 0.05, vibrato = 0, vibratoRate = 5 } = {}) {
  const n = Math.round((dur + release) * RATE);
  const out = new Float64Array(n);
  for (const [mul, amp, tau] of list) {
    const f = freq * mul;
    if (f > RATE * 0.45) continue;
    let phase = 0;
    for (let i = 0; i < n; i++) {
      const t = i / RATE;
      phase += f * (1 + vibrato * Math.min(1, t / 0.4) * Math.sin(TAU * vibratoRate * t)) / RATE;
      out[i] += amp * Math.exp(-t / tau) * Math.sin(TAU * phase);
    }
  }
  const nd = Math.round(dur * RATE), na = Math.max(1, Math.round(attack * RATE)), nr = n - nd;
  for (let i = 0; i < n; i++) {
    let e = i < na ? i / na : 1;
    if (i >= nd) e *= 0.5 + 0.5 * Math.cos(Math.PI * (i - nd) / nr);
    out[i] *= e;
  }
  return out;
}

const INSTRUMENTS = {
  marimba: (f, d) => partials(f, d, [[1, 1, 0.45], [3.93, 0.25, 0.08], [9.2, 0.06, 0.03]], { attack: 0.002, release: 0.08 }),
  bell: (f, d) => partials(f, d, [[1, 1, 1.1], [2.0, 0.35, 0.6], [3.01, 0.2, 0.35], [4.16, 0.1, 0.2], [5.43, 0.05, 0.12]], { attack: 0.002, release: 0.2 }),
  flute: (f, d) => partials(f, d, [[1, 1, 9], [2, 0.22, 9], [3, 0.08, 9]], { attack: 0.06, release: 0.12, vibrato: 0.004 }),
  keys: (f, d) => partials(f, d, [[1, 1, 1.2], [2, 0.4, 0.5], [3, 0.15, 0.25], [4, 0.06, 0.15]], { attack: 0.004, release: 0.1 }),
  pluck: (f, d) => partials(f, d, [[1, 1, 0.3], [2, 0.45, 0.15], [3, 0.2, 0.09], [4, 0.1, 0.06]], { attack: 0.002, release: 0.06 }),
  bass: (f, d) => partials(f, d, [[1, 1, 0.9], [2, 0.35, 0.4], [3, 0.12, 0.2]], { attack: 0.008, release: 0.08 }),
  pad: (f, d) => {
    const out = partials(f, d, [[1, 1, 60], [2, 0.3, 60], [3, 0.12, 60], [4, 0.05, 60]], { attack: 0.01, release: 0.3, vibrato: 0.002, vibratoRate: 0.7 });
    // A slow swell in and out, so chord changes blend rather than click.
    const n = out.length;
    for (let i = 0; i < n; i++) out[i] *= Math.pow(Math.sin(Math.PI * i / n), 1.2);
    return out;
  },
};

// ---- percussion

/** Chamberlin state-variable filter over white noise; mode 'band', 'high' or 'low'. */
function filteredNoise(n, seed, fc, q, mode) {
  const r = rng(seed), out = new Float64Array(n);
  const F = 2 * Math.sin(Math.PI * Math.min(0.2, fc / RATE));
  let low = 0, band = 0;
  for (let i = 0; i < n; i++) {
    const x = r() * 2 - 1;
    low += F * band;
    const high = x - low - band / q;
    band += F * high;
    out[i] = mode === 'band' ? band : mode === 'high' ? high : low;
  }
  return out;
}

function envelope(buf, attack, tau) {
  const na = Math.max(1, Math.round(attack * RATE));
  for (let i = 0; i < buf.length; i++) buf[i] *= Math.min(1, i / na) * Math.exp(-i / RATE / tau);
  return buf;
}

const DRUMS = {
  kick: (seed) => {
    const n = Math.round(0.35 * RATE), out = new Float64Array(n);
    let phase = 0;
    for (let i = 0; i < n; i++) {
      const t = i / RATE;
      phase += (45 + 110 * Math.exp(-t / 0.03)) / RATE;
      out[i] = Math.sin(TAU * phase) * Math.exp(-t / 0.16);
    }
    const tick = envelope(filteredNoise(n, seed, 3000, 0.8, 'band'), 0.0005, 0.004);
    for (let i = 0; i < n; i++) out[i] += 0.3 * tick[i];
    return out;
  },
  snare: (seed) => {
    const n = Math.round(0.3 * RATE);
    const out = envelope(filteredNoise(n, seed, 2200, 0.9, 'band'), 0.001, 0.07);
    for (let i = 0; i < n; i++) out[i] = 1.4 * out[i] + 0.5 * Math.sin(TAU * 185 * i / RATE) * Math.exp(-i / RATE / 0.05);
    return out;
  },
  rim: (seed) => envelope(filteredNoise(Math.round(0.08 * RATE), seed, 1700, 4, 'band'), 0.0005, 0.015),
  hat: (seed) => envelope(filteredNoise(Math.round(0.09 * RATE), seed, 7500, 0.7, 'high'), 0.0005, 0.018),
  openhat: (seed) => envelope(filteredNoise(Math.round(0.4 * RATE), seed, 7000, 0.7, 'high'), 0.001, 0.12),
  shaker: (seed) => envelope(filteredNoise(Math.round(0.12 * RATE), seed, 6000, 1.2, 'band'), 0.025, 0.03),
};

// Percussion patterns, one bar each, in steps of an eighth note: [drum, step, velocity].
const GROOVES = {
  none: () => [],
  shaker: (beats) => Array.from({ length: beats * 2 }, (_, s) => ['shaker', s, s % 2 ? 0.35 : 0.55]),
  light: (beats) => [['kick', 0, 1], ...(beats === 4 ? [['kick', 4, 0.8]] : []),
    ...Array.from({ length: beats * 2 }, (_, s) => ['hat', s, s % 2 ? 0.3 : 0.5])],
  full: (beats) => beats === 4
    ? [['kick', 0, 1], ['kick', 3, 0.6], ['kick', 4, 0.9], ['snare', 2, 0.8], ['snare', 6, 0.8],
      ...Array.from({ length: 8 }, (_, s) => ['hat', s, s % 2 ? 0.35 : 0.55]), ['openhat', 7, 0.3]]
    : [['kick', 0, 1], ['rim', 2, 0.6], ['rim', 4, 0.6], ...Array.from({ length: 6 }, (_, s) => ['hat', s, s % 2 ? 0.3 : 0.5])],
};

/** The last bar of a section turns over into the next with a fill. */
function fill(beats) {
  const steps = beats * 2, hits = [['kick', 0, 1]];
  for (let s = steps - 4; s < steps; s++) hits.push(['snare', s, 0.45 + 0.12 * (s - steps + 4)]);
  for (let s = 0; s < steps - 4; s++) hits.push(['hat', s, 0.4]);
  return hits;
}

// ---- harmony and melody

const MAJOR = [0, 2, 4, 5, 7, 9, 11];

/** A chord as a scale degree (1..7) of the key: its three tones as MIDI notes around the key's root. */
function chordTones(key, degree) {
  const d = degree - 1;
  return [0, 2, 4].map((k) => key + MAJOR[(d + k) % 7] + 12 * Math.floor((d + k) / 7));
}

function scaleNotes(key, lo, hi) {
  const out = [];
  for (let m = lo; m <= hi; m++) if (MAJOR.includes(((m - key) % 12 + 12) % 12)) out.push(m);
  return out;
}

const RHYTHMS = {
  4: [[1, 1, 1, 1], [1.5, 0.5, 1, 1], [0.5, 0.5, 1, 2], [2, 1, 1], [1, 0.5, 0.5, 2], [0.5, 0.5, 0.5, 0.5, 1, 1],
    [-1, 1, 1, 1], [1, 1, 2], [1.5, 0.5, 2], [-0.5, 0.5, 1, 0.5, 0.5, 1]],
  3: [[1, 1, 1], [2, 1], [1.5, 0.5, 1], [0.5, 0.5, 1, 1], [-1, 1, 1], [1, 2], [1, 0.5, 0.5, 1]],
};

/**
 * A melody for one section: phrases of four bars whose first and third bars share a rhythm and a
 * contour (the third a sequence of the first on its own chord), with a long chord tone to close.
 */
function melody(r, { key, chords, beats, lo, hi }) {
  const scale = scaleNotes(key, lo, hi);
  const near = (m) => scale.reduce((a, b) => (Math.abs(b - m) < Math.abs(a - m) ? b : a));
  const notes = [];
  let prev = near((lo + hi) / 2);
  let motif = null;
  for (let bar = 0; bar < chords.length; bar++) {
    const pos = bar % 4, last = bar === chords.length - 1 || pos === 3 && r() < 0.5;
    const tones = chordTones(key, chords[bar]);
    const chordNear = (m) => {
      let best = scale[0];
      for (const s of scale) if (tones.some((t) => (s - t) % 12 === 0) && Math.abs(s - m) < Math.abs(best - m)) best = s;
      return best;
    };
    let rhythm, contour;
    if (pos === 2 && motif) ({ rhythm, contour } = motif);
    else rhythm = RHYTHMS[beats][Math.floor(r() * RHYTHMS[beats].length)];
    if (last) rhythm = beats === 4 ? [1, 1, 2] : [1, 2];
    let t = 0, first = null;
    const made = [];
    rhythm.forEach((len, i) => {
      const dur = Math.abs(len);
      if (len > 0) {
        let m;
        if (contour && i < contour.length) m = near(first === null ? chordNear(prev + contour[0]) : first + contour[i]);
        else if (t === 0 || (last && i === rhythm.length - 1)) m = chordNear(prev + Math.round((r() - 0.5) * 6));
        else {
          const idx = scale.indexOf(near(prev));
          const step = [-2, -1, -1, 1, 1, 2, 0][Math.floor(r() * 7)];
          m = scale[Math.max(0, Math.min(scale.length - 1, idx + step))];
        }
        if (first === null) first = m;
        made.push(m - first);
        notes.push({ bar, beat: t, dur, note: m, vel: (t === 0 ? 0.9 : 0.7) + 0.1 * r() });
        prev = m;
      }
      t += dur;
    });
    if (pos === 0) motif = { rhythm, contour: made };
  }
  return notes;
}

// ---- the mix

class Mix {
  constructor(seconds) {
    this.n = Math.round(seconds * RATE);
    this.bus = {};
  }
  channel(name) {
    return (this.bus[name] ??= [new Float64Array(this.n), new Float64Array(this.n)]);
  }
  /** Adds a mono note at time t (seconds), panned -1..1 with constant power, wrapping round the loop. */
  add(name, t, buf, gain, pan = 0) {
    const [L, R] = this.channel(name);
    const a = (pan + 1) * Math.PI / 4, gl = gain * Math.cos(a), gr = gain * Math.sin(a);
    let k = ((Math.round(t * RATE) % this.n) + this.n) % this.n;
    for (let i = 0; i < buf.length; i++, k++) {
      if (k === this.n) k = 0;
      L[k] += gl * buf[i];
      R[k] += gr * buf[i];
    }
  }
  /** A ping-pong echo on a bus, run round the loop twice so the echoes of the end land on the start. */
  echo(name, delay, feedback, wet) {
    const [L, R] = this.channel(name);
    const d = Math.round(delay * RATE), n = this.n;
    const yl = new Float64Array(n), yr = new Float64Array(n);
    for (let lap = 0; lap < 2; lap++) {
      for (let i = 0; i < n; i++) {
        const j = (i - d + n) % n;
        yl[i] = R[i] * 0.5 + feedback * yr[j];
        yr[i] = L[i] * 0.5 + feedback * yl[j];
      }
    }
    for (let i = 0; i < n; i++) { L[i] += wet * yl[i]; R[i] += wet * yr[i]; }
  }
  /** Sums the buses, scaled to the peak, as interleaved 16-bit samples. */
  render(peak) {
    const L = new Float64Array(this.n), R = new Float64Array(this.n);
    for (const [bl, br] of Object.values(this.bus)) for (let i = 0; i < this.n; i++) { L[i] += bl[i]; R[i] += br[i]; }
    let m = 0;
    for (let i = 0; i < this.n; i++) m = Math.max(m, Math.abs(L[i]), Math.abs(R[i]));
    if (m === 0) throw new Error('silent track');
    const g = peak / m, out = new Int16Array(this.n * 2);
    for (let i = 0; i < this.n; i++) {
      out[2 * i] = Math.round(L[i] * g * 32767);
      out[2 * i + 1] = Math.round(R[i] * g * 32767);
    }
    return out;
  }
}

/**
 * Renders a track from its sections. Each section: chords (one scale degree a bar), the groove, the
 * lead instrument (or none), whether the arpeggio and the counter-line play, and the bass pattern.
 */
function compose({ key, bpm, beats, seed, sections, leadRange = [key + 12, key + 28] }) {
  const r = rng(seed);
  const beat = 60 / bpm, barLen = beats * beat;
  const bars = sections.reduce((s, x) => s + x.chords.length, 0);
  const mix = new Mix(bars * barLen);
  const cache = new Map();
  const note = (inst, m, dur) => {
    const k = `${inst}:${m}:${dur.toFixed(3)}`;
    if (!cache.has(k)) cache.set(k, INSTRUMENTS[inst](midi(m), dur));
    return cache.get(k);
  };
  const hit = (drum, v) => {
    const k = `${drum}:${v}`;
    if (!cache.has(k)) cache.set(k, DRUMS[drum](1000 + v));
    return cache.get(k);
  };
  const jitter = () => (r() - 0.5) * 0.01;
  let bar0 = 0;
  for (const sec of sections) {
    const lead = sec.lead ? melody(r, { key, chords: sec.chords, beats, lo: leadRange[0], hi: leadRange[1] }) : [];
    for (const x of lead) {
      const t = (bar0 + x.bar) * barLen + x.beat * beat + jitter();
      mix.add('lead', t, note(sec.lead, x.note + (sec.leadShift ?? 0), x.dur * beat * 0.95), 0.26 * x.vel, -0.1);
      if (sec.double) mix.add('lead', t + 0.012, note(sec.double, x.note + (sec.leadShift ?? 0) + 12, x.dur * beat * 0.9), 0.08 * x.vel, 0.35);
    }
    sec.chords.forEach((degree, b) => {
      const t0 = (bar0 + b) * barLen;
      const tones = chordTones(key, degree);
      const endOfSection = b === sec.chords.length - 1;
      // Pad: the chord an octave down, each tone on its own side.
      tones.forEach((m, i) => mix.add('pad', t0, note('pad', m - 12, barLen * 1.1), 0.055, (i - 1) * 0.6));
      // Bass: root on the one, then the pattern's answer.
      const root = tones[0] - 24 + (tones[0] - key >= 7 ? -12 : 0);
      const bassLine = sec.bass === 'walk' ? (beats === 4 ? [[0, 0, 1], [1, 7, 1], [2, 12, 1], [3, 7, 1]] : [[0, 0, 1], [1, 7, 1], [2, 12, 1]])
        : sec.bass === 'pulse' ? Array.from({ length: beats * 2 }, (_, s) => [s / 2, s % 4 === 3 ? 7 : 0, 0.5])
          : [[0, 0, beats - 1], [beats - 1, 7, 1]];
      for (const [at, iv, len] of bassLine) mix.add('bass', t0 + at * beat + jitter(), note('bass', root + iv, len * beat * 0.9), 0.42, 0);
      // Arpeggio: chord tones up and down in eighths, swinging side to side.
      if (sec.arp) {
        const up = [...tones, tones[1] + 12, tones[0] + 12, tones[2]];
        for (let s = 0; s < beats * 2; s++) {
          const m = up[(s + (b % 2) * 2) % up.length];
          mix.add('arp', t0 + s * beat / 2 + jitter(), note(sec.arp, m, beat * 0.7), (s % 2 ? 0.08 : 0.11), s % 2 ? 0.5 : -0.5);
        }
      }
      // Percussion, with a fill into the next section.
      const pattern = endOfSection && sec.groove !== 'none' ? fill(beats) : GROOVES[sec.groove](beats);
      for (const [drum, step, vel] of pattern) {
        const pan = drum === 'hat' || drum === 'openhat' ? 0.3 : drum === 'shaker' ? -0.35 : 0;
        mix.add('drums', t0 + step * beat / 2 + jitter() * 0.5, hit(drum, (step * 7 + b) % 5), 0.3 * vel * (0.9 + 0.2 * r()), pan);
      }
    });
    bar0 += sec.chords.length;
  }
  mix.echo('lead', beat * 0.75, 0.35, 0.35);
  mix.echo('arp', beat * 0.5, 0.25, 0.2);
  return mix.render(PEAK);
}

const TRACKS = {
  // The menu: unhurried, F major, 84 bpm, 32 bars (about 91 s).
  music_menu: () => compose({ key: 65, bpm: 84, beats: 4, seed: 3003, sections: [
    { chords: [1, 6, 4, 5, 1, 6, 2, 5], groove: 'shaker', lead: 'bell', arp: 'keys', bass: 'long' },
    { chords: [4, 5, 3, 6, 2, 5, 1, 1], groove: 'light', lead: 'flute', arp: 'keys', bass: 'walk' },
    { chords: [1, 6, 4, 5, 1, 6, 2, 5], groove: 'light', lead: 'bell', double: 'flute', arp: 'pluck', bass: 'walk' },
    { chords: [6, 3, 4, 1, 2, 6, 4, 5], groove: 'none', lead: null, arp: 'keys', bass: 'long' },
  ] }),
  // Play, first: bright C major, 100 bpm, 40 bars (96 s).
  music_1: () => compose({ key: 60, bpm: 100, beats: 4, seed: 1001, sections: [
    { chords: [1, 5, 6, 4, 1, 5, 4, 5], groove: 'light', lead: 'marimba', arp: 'pluck', bass: 'long' },
    { chords: [1, 5, 6, 4, 1, 5, 4, 1], groove: 'full', lead: 'marimba', double: 'bell', arp: 'pluck', bass: 'pulse' },
    { chords: [4, 1, 5, 6, 4, 1, 2, 5], groove: 'full', lead: 'flute', arp: 'keys', bass: 'walk' },
    { chords: [6, 4, 1, 5, 6, 4, 2, 5], groove: 'shaker', lead: null, arp: 'pluck', bass: 'long' },
    { chords: [1, 5, 6, 4, 1, 5, 4, 5], groove: 'full', lead: 'marimba', arp: 'pluck', bass: 'pulse' },
  ] }),
  // Play, second: a G major waltz, 132 bpm in 3/4, 72 bars (about 98 s).
  music_2: () => compose({ key: 55, bpm: 132, beats: 3, seed: 2002, leadRange: [67, 86], sections: [
    { chords: [1, 1, 6, 6, 4, 4, 5, 5, 1, 1, 6, 6, 2, 2, 5, 5], groove: 'light', lead: 'keys', arp: 'pluck', bass: 'long' },
    { chords: [4, 4, 5, 5, 3, 3, 6, 6, 2, 2, 5, 5, 1, 1, 1, 1], groove: 'full', lead: 'flute', arp: 'pluck', bass: 'walk' },
    { chords: [6, 6, 4, 4, 1, 1, 5, 5, 6, 6, 4, 4, 2, 2, 5, 5], groove: 'shaker', lead: 'bell', arp: 'keys', bass: 'long' },
    { chords: [1, 1, 6, 6, 4, 4, 5, 5, 1, 1, 6, 6, 2, 2, 5, 5], groove: 'full', lead: 'keys', double: 'bell', arp: 'pluck', bass: 'walk' },
    { chords: [4, 4, 1, 1, 2, 2, 5, 5], groove: 'light', lead: 'flute', arp: 'keys', bass: 'long' },
  ] }),
};

export const TRACK_NAMES = Object.keys(TRACKS);

function wavStereo(samples) {
  const data = Buffer.from(samples.buffer, samples.byteOffset, samples.byteLength);
  const h = Buffer.alloc(44);
  h.write('RIFF', 0, 'ascii'); h.writeUInt32LE(36 + data.length, 4); h.write('WAVE', 8, 'ascii');
  h.write('fmt ', 12, 'ascii'); h.writeUInt32LE(16, 16); h.writeUInt16LE(1, 20); h.writeUInt16LE(2, 22);
  h.writeUInt32LE(RATE, 24); h.writeUInt32LE(RATE * 4, 28); h.writeUInt16LE(4, 32); h.writeUInt16LE(16, 34);
  h.write('data', 36, 'ascii'); h.writeUInt32LE(data.length, 40);
  return Buffer.concat([h, data]);
}

/** Writes `<name>.ogg` for every track; with `keepWav` (a folder), the PCM it encoded stays there, for listening. */
export function buildMusic(outDir, { keepWav = null } = {}) {
  const tmp = fs.mkdtempSync(path.join(os.tmpdir(), 'tileorchard-music-'));
  try {
    for (const [name, make] of Object.entries(TRACKS)) {
      const wavPath = path.join(keepWav ?? tmp, `${name}.wav`);
      fs.writeFileSync(wavPath, wavStereo(make()));
      // A fixed stream serial number keeps the output the same from run to run.
      execFileSync('oggenc', ['--quiet', '-q', '3', '--serial', '1', '-o', path.join(outDir, `${name}.ogg`), wavPath]);
    }
  } finally {
    fs.rmSync(tmp, { recursive: true, force: true });
  }
  return TRACK_NAMES.length;
}
