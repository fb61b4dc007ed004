using System.Buffers.Binary;
using System.Globalization;

namespace Zonkle.Media;

/// <summary>
/// Synthesises the game's sound effects: 16-bit mono PCM at 44.1 kHz. Everything is computed from
/// fixed numbers and a seeded noise source, so a run always writes the same bytes.
/// </summary>
internal static class Sounds
{
    public const int Rate = 44100;

    private static readonly (string File, Func<float[]> Make, float Loudness)[] Clips =
    {
        ("click.wav", Click, 0.16f),
        ("unselect.wav", Unselect, 0.13f),
        ("tap.wav", Tap, 0.2f),
        ("collision.wav", Collision, 0.2f),
        ("gem.wav", Gem, 0.13f),
        ("key_reveal.wav", KeyReveal, 0.13f),
        ("key_collect.wav", KeyCollect, 0.14f),
        ("fall.wav", Fall, 0.14f),
        ("win.wav", Win, 0.15f),
        ("open_box.wav", OpenBox, 0.17f),
        ("reveal_reward.wav", RevealReward, 0.14f),
        ("shimmer.wav", Shimmer, 0.11f),
        ("top_prize.wav", TopPrize, 0.16f),
    };

    public static void WriteAll(string folder, string? sheetPath = null)
    {
        Directory.CreateDirectory(folder);
        var written = new List<(string, short[])>();
        var inv = CultureInfo.InvariantCulture;
        foreach (var (file, make, loudness) in Clips)
        {
            var samples = Finish(make(), loudness);
            var pcm = ToPcm(samples);
            File.WriteAllBytes(Path.Combine(folder, file), Wav(pcm));
            written.Add((file, pcm));
            var peak = pcm.Max(s => Math.Abs((int)s)) / 32768.0;
            var rms = Math.Sqrt(pcm.Average(s => (double)s * s)) / 32768.0;
            Console.WriteLine(string.Create(inv, $"{file,-18} {samples.Length / (double)Rate,5:F2} s  peak {20 * Math.Log10(peak),6:F1} dBFS  rms {20 * Math.Log10(rms),6:F1} dBFS"));
        }
        if (sheetPath != null) SoundSheet.Write(sheetPath, written);
    }

    // ------------------------------------------------------------------ the clips

    // soft wooden tick: a quick falling blip over a breath of noise
    private static float[] Click()
    {
        var s = new Buffer(0.07f);
        s.Sweep(0, 0.05f, 2100, 1300, 1f, Wave.Sine, 70f);
        s.Sweep(0, 0.04f, 4200, 2600, 0.18f, Wave.Sine, 110f);
        s.Noise(0, 0.012f, 0.25f, 5000, 1.2f, 300f, seed: 1);
        return s.Data;
    }

    // the same tick turned down and falling further
    private static float[] Unselect()
    {
        var s = new Buffer(0.1f);
        s.Sweep(0, 0.08f, 1000, 560, 1f, Wave.Sine, 45f);
        s.Sweep(0, 0.05f, 2000, 1120, 0.12f, Wave.Sine, 80f);
        s.Noise(0, 0.01f, 0.15f, 2500, 1.2f, 300f, seed: 2);
        return s.Data;
    }

    // a rounded knock: a low body with a short wooden mode
    private static float[] Tap()
    {
        var s = new Buffer(0.2f);
        s.Sweep(0, 0.18f, 240, 150, 1f, Wave.Sine, 22f);
        s.Sweep(0, 0.08f, 620, 540, 0.35f, Wave.Sine, 45f);
        s.Noise(0, 0.02f, 0.35f, 1800, 1f, 160f, seed: 3);
        return s.Data;
    }

    // a soft thump with a crunchy edge, for a hit on the figure
    private static float[] Collision()
    {
        var s = new Buffer(0.3f);
        s.Sweep(0, 0.26f, 130, 55, 1f, Wave.Sine, 14f);
        s.Noise(0, 0.12f, 0.6f, 1200, 0.9f, 30f, seed: 4);
        s.Noise(0, 0.03f, 0.25f, 4000, 1f, 120f, seed: 5);
        s.Sweep(0.005f, 0.12f, 410, 380, 0.25f, Wave.Sine, 35f);
        return s.Data;
    }

    // a glassy chime: a bell of slightly detuned partials
    private static float[] Gem()
    {
        var s = new Buffer(0.75f);
        s.Bell(0, 1568f, 1f, 5.5f);
        s.Bell(0.004f, 2349f, 0.35f, 7f);
        s.Reverb(0.18f);
        return s.Data;
    }

    // three rising bell notes with a sparkle on top
    private static float[] KeyReveal()
    {
        var s = new Buffer(1.0f);
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
        for (var i = 0; i < notes.Length; i++) s.Bell(i * 0.085f, notes[i], 0.75f + 0.08f * i, 4.5f);
        s.Sparkles(0.2f, 0.6f, 18, 3000, 7000, 0.12f, seed: 6);
        s.Reverb(0.22f);
        return s.Data;
    }

    // a bright jingle of two quick chimes a fifth apart
    private static float[] KeyCollect()
    {
        var s = new Buffer(0.7f);
        s.Bell(0, 1318.5f, 0.8f, 6f);
        s.Bell(0.07f, 1975.5f, 1f, 5f);
        s.Bell(0.075f, 2637f, 0.3f, 7f);
        s.Sparkles(0.05f, 0.3f, 10, 4000, 8000, 0.1f, seed: 7);
        s.Reverb(0.18f);
        return s.Data;
    }

    // air rushing past: noise through a band that sweeps down, swelling then fading
    private static float[] Fall()
    {
        var s = new Buffer(0.65f);
        s.Whoosh(0, 0.62f, 2600, 350, 1f, seed: 8);
        s.Sweep(0.05f, 0.55f, 520, 240, 0.12f, Wave.Sine, 0f, swell: true);
        return s.Data;
    }

    // a bright major arpeggio landing on a held chord
    private static float[] Win()
    {
        var s = new Buffer(1.35f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (var i = 0; i < notes.Length; i++) s.Pluck(i * 0.09f, notes[i], 0.8f, 3.2f);
        foreach (var f in new[] { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f }) s.Pluck(0.4f, f, 0.42f, 1.9f);
        s.Bell(0.4f, 2093f, 0.25f, 3.5f);
        s.Sparkles(0.42f, 0.7f, 14, 3500, 8000, 0.08f, seed: 9);
        s.Reverb(0.2f);
        return s.Data;
    }

    // a lid popping open: a breathy puff and a rising pop
    private static float[] OpenBox()
    {
        var s = new Buffer(0.4f);
        s.Noise(0, 0.09f, 0.4f, 900, 0.8f, 35f, seed: 10);
        s.Sweep(0.015f, 0.16f, 280, 820, 1f, Wave.Sine, 20f);
        s.Sweep(0.015f, 0.12f, 560, 1640, 0.2f, Wave.Sine, 30f);
        s.Bell(0.1f, 1760f, 0.25f, 8f);
        s.Reverb(0.12f);
        return s.Data;
    }

    // a quick upward run of chimes opening into a chord
    private static float[] RevealReward()
    {
        var s = new Buffer(1.1f);
        float[] run = { 783.99f, 987.77f, 1174.7f, 1568f, 1975.5f, 2349.3f };
        for (var i = 0; i < run.Length; i++) s.Bell(i * 0.045f, run[i], 0.45f, 6f);
        foreach (var f in new[] { 587.33f, 739.99f, 880f, 1174.7f }) s.Pluck(0.28f, f, 0.4f, 2.2f);
        s.Sparkles(0.25f, 0.7f, 16, 3500, 8000, 0.09f, seed: 11);
        s.Reverb(0.22f);
        return s.Data;
    }

    // a cloud of tiny high chimes that swells and fades
    private static float[] Shimmer()
    {
        var s = new Buffer(1.1f);
        s.Sparkles(0.0f, 1.0f, 60, 2500, 7500, 0.35f, seed: 12, swell: true);
        s.Sweep(0, 1.05f, 1568f, 1568f, 0.08f, Wave.Sine, 0f, swell: true, tremolo: 9f);
        s.Sweep(0, 1.05f, 2349.3f, 2349.3f, 0.05f, Wave.Sine, 0f, swell: true, tremolo: 7f);
        s.Reverb(0.3f);
        return s.Data;
    }

    // a short brass call: three pick-up notes and a held chord with vibrato
    private static float[] TopPrize()
    {
        var s = new Buffer(1.5f);
        s.Brass(0.0f, 0.11f, 392f, 0.8f);
        s.Brass(0.12f, 0.11f, 523.25f, 0.8f);
        s.Brass(0.24f, 0.11f, 659.25f, 0.85f);
        foreach (var (f, a) in new[] { (523.25f, 0.6f), (659.25f, 0.5f), (783.99f, 0.55f), (1046.5f, 0.45f) })
            s.Brass(0.37f, 0.95f, f, a);
        s.Bell(0.37f, 2093f, 0.3f, 3f);
        s.Sparkles(0.4f, 0.8f, 16, 3500, 8000, 0.07f, seed: 13);
        s.Reverb(0.22f);
        return s.Data;
    }

    // ------------------------------------------------------------------ finishing

    /// <summary>Fades both ends, takes out any offset, and scales to a common loudness below full scale.</summary>
    public static float[] Finish(float[] x, float loudness)
    {
        var mean = x.Average();
        for (var i = 0; i < x.Length; i++) x[i] -= mean;
        var fadeIn = Math.Min(x.Length / 4, (int)(0.002f * Rate));
        var fadeOut = Math.Min(x.Length / 3, (int)(0.025f * Rate));
        for (var i = 0; i < fadeIn; i++) x[i] *= (float)i / fadeIn;
        for (var i = 0; i < fadeOut; i++) x[x.Length - 1 - i] *= (float)i / fadeOut;
        // loudness over the part that sounds, so long tails do not make a clip louder
        var peak = x.Max(v => Math.Abs(v));
        var loud = x.Where(v => Math.Abs(v) > peak * 0.05f).ToArray();
        var rms = Math.Sqrt(loud.Average(v => (double)v * v));
        var gain = (float)Math.Min(loudness / rms, 0.89 / peak);
        for (var i = 0; i < x.Length; i++) x[i] *= gain;
        return x;
    }

    public static short[] ToPcm(float[] x)
    {
        var pcm = new short[x.Length];
        for (var i = 0; i < x.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(x[i] * 32767f), -32767, 32767);
        return pcm;
    }

    public static byte[] Wav(short[] pcm)
    {
        var data = pcm.Length * 2;
        var b = new byte[44 + data];
        void Tag(int at, string t) { for (var i = 0; i < 4; i++) b[at + i] = (byte)t[i]; }
        Tag(0, "RIFF");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        Tag(8, "WAVE");
        Tag(12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), Rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Tag(36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        for (var i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + 2 * i), pcm[i]);
        return b;
    }
}

internal enum Wave { Sine, Triangle }

/// <summary>A mono float buffer that voices are mixed into.</summary>
internal sealed class Buffer
{
    private const float Rate = Sounds.Rate;

    public Buffer(float seconds) => Data = new float[(int)(seconds * Rate)];

    public float[] Data { get; }

    private int Index(float t) => Math.Clamp((int)(t * Rate), 0, Data.Length);

    /// <summary>A tone gliding exponentially between two pitches, decaying at <paramref name="decay"/> per second (0 holds).</summary>
    public void Sweep(float start, float length, float from, float to, float amp, Wave wave, float decay,
        bool swell = false, float tremolo = 0)
    {
        var i0 = Index(start);
        var n = Index(start + length) - i0;
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / Rate;
            var u = (float)i / n;
            var f = from * MathF.Pow(to / from, u);
            phase += 2 * Math.PI * f / Rate;
            var v = wave == Wave.Sine ? (float)Math.Sin(phase) : Tri(phase);
            var env = MathF.Exp(-decay * t) * Attack(t, 0.002f);
            if (swell) env *= MathF.Sin(MathF.PI * u);
            if (tremolo > 0) env *= 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * tremolo * t);
            Data[i0 + i] += amp * env * v;
        }
    }

    /// <summary>A chime: a few partials a little off whole ratios, the higher ones dying faster.</summary>
    public void Bell(float start, float freq, float amp, float decay)
    {
        (float Ratio, float Amp, float Decay)[] partials =
        {
            (1f, 1f, 1f), (2.005f, 0.42f, 1.7f), (3.012f, 0.2f, 2.4f), (4.17f, 0.1f, 3.2f), (5.43f, 0.06f, 4.5f),
        };
        var i0 = Index(start);
        for (var i = i0; i < Data.Length; i++)
        {
            var t = (i - i0) / Rate;
            var v = 0f;
            foreach (var p in partials)
            {
                var f = freq * p.Ratio;
                if (f > 16000) continue;
                v += p.Amp * MathF.Exp(-decay * p.Decay * t) * MathF.Sin(2 * MathF.PI * f * t);
            }
            Data[i] += amp * Attack(t, 0.0015f) * v;
        }
    }

    /// <summary>A soft plucked note: a few harmonics with a warm decay.</summary>
    public void Pluck(float start, float freq, float amp, float decay)
    {
        var i0 = Index(start);
        for (var i = i0; i < Data.Length; i++)
        {
            var t = (i - i0) / Rate;
            var v = MathF.Sin(2 * MathF.PI * freq * t)
                + 0.35f * MathF.Exp(-3 * t) * MathF.Sin(4 * MathF.PI * freq * t)
                + 0.15f * MathF.Exp(-6 * t) * MathF.Sin(6 * MathF.PI * freq * t)
                + 0.06f * MathF.Exp(-9 * t) * MathF.Sin(8 * MathF.PI * freq * t);
            Data[i] += amp * 0.6f * Attack(t, 0.004f) * MathF.Exp(-decay * t) * v;
        }
    }

    /// <summary>A brass-like note: a band-limited saw that brightens on the attack, with late vibrato.</summary>
    public void Brass(float start, float length, float freq, float amp)
    {
        var i0 = Index(start);
        var n = Index(start + length) - i0;
        var release = 0.06f;
        var tail = (int)(release * Rate);
        double phase = 0;
        for (var i = 0; i < n + tail && i0 + i < Data.Length; i++)
        {
            var t = i / Rate;
            var vib = t > 0.18f ? 1 + 0.006f * MathF.Sin(2 * MathF.PI * 5.5f * t) * MathF.Min(1, (t - 0.18f) * 4) : 1;
            phase += 2 * Math.PI * freq * vib / Rate;
            var env = Attack(t, 0.03f) * (i < n ? 0.85f + 0.15f * MathF.Exp(-8 * t) : 0.85f * (1 - (float)(i - n) / tail));
            var bright = 0.45f + 0.55f * MathF.Exp(-5 * t);
            var v = 0f;
            for (var h = 1; h <= 10; h++)
            {
                if (freq * h > 12000) break;
                v += MathF.Pow(bright, h - 1) * (float)Math.Sin(h * phase) / h;
            }
            Data[i0 + i] += amp * 0.55f * env * v;
        }
    }

    /// <summary>Filtered noise: a burst with a resonant low-pass, decaying from its start.</summary>
    public void Noise(float start, float length, float amp, float cutoff, float q, float decay, int seed)
    {
        var rng = new Lcg(seed);
        var f = new Svf();
        var i0 = Index(start);
        var n = Index(start + length) - i0;
        for (var i = 0; i < n; i++)
        {
            var t = i / Rate;
            var x = f.Low(rng.Next(), cutoff, q);
            Data[i0 + i] += amp * Attack(t, 0.001f) * MathF.Exp(-decay * t) * x * (1 - (float)i / n);
        }
    }

    /// <summary>Noise through a band that sweeps from one centre to another, swelling then fading.</summary>
    public void Whoosh(float start, float length, float from, float to, float amp, int seed)
    {
        var rng = new Lcg(seed);
        var f = new Svf();
        var i0 = Index(start);
        var n = Index(start + length) - i0;
        for (var i = 0; i < n; i++)
        {
            var u = (float)i / n;
            var centre = from * MathF.Pow(to / from, u);
            var x = f.Band(rng.Next(), centre, 0.7f);
            var env = MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f)), 1.5f);
            Data[i0 + i] += amp * env * x;
        }
    }

    /// <summary>Tiny high chimes scattered over a span.</summary>
    public void Sparkles(float start, float length, int count, float low, float high, float amp, int seed, bool swell = false)
    {
        var rng = new Lcg(seed);
        for (var k = 0; k < count; k++)
        {
            var u = (rng.Next() + 1) / 2;
            var at = start + u * length;
            var freq = low * MathF.Pow(high / low, (rng.Next() + 1) / 2);
            var a = amp * (0.5f + 0.5f * (rng.Next() + 1) / 2) * (swell ? MathF.Sin(MathF.PI * u) : 1 - 0.5f * u);
            var i0 = Index(at);
            var n = Math.Min(Data.Length - i0, (int)(0.25f * Rate));
            for (var i = 0; i < n; i++)
            {
                var t = i / Rate;
                Data[i0 + i] += a * Attack(t, 0.001f) * MathF.Exp(-22 * t) *
                    (MathF.Sin(2 * MathF.PI * freq * t) + 0.3f * MathF.Sin(2 * MathF.PI * freq * 2.01f * t));
            }
        }
    }

    /// <summary>A small room: four combs and two all-passes mixed in at <paramref name="wet"/>.</summary>
    public void Reverb(float wet)
    {
        int[] combs = { 1116, 1188, 1277, 1356 };
        int[] passes = { 556, 441 };
        var dry = (float[])Data.Clone();
        var output = new float[Data.Length];
        foreach (var d in combs)
        {
            var line = new float[d];
            var pos = 0;
            var damp = 0f;
            for (var i = 0; i < dry.Length; i++)
            {
                var y = line[pos];
                damp = y * 0.7f + damp * 0.3f;
                line[pos] = dry[i] + damp * 0.78f;
                pos = (pos + 1) % d;
                output[i] += y * 0.25f;
            }
        }
        foreach (var d in passes)
        {
            var line = new float[d];
            var pos = 0;
            for (var i = 0; i < output.Length; i++)
            {
                var b = line[pos];
                var y = -output[i] + b;
                line[pos] = output[i] + b * 0.5f;
                pos = (pos + 1) % d;
                output[i] = y;
            }
        }
        for (var i = 0; i < Data.Length; i++) Data[i] = dry[i] + wet * output[i];
    }

    private static float Attack(float t, float time) => t >= time ? 1 : t / time;

    private static float Tri(double phase)
    {
        var p = (float)(phase / (2 * Math.PI) % 1.0);
        return 4 * MathF.Abs(p - 0.5f) - 1;
    }
}

/// <summary>A seeded noise source in [-1, 1), the same on every machine.</summary>
internal sealed class Lcg
{
    private uint _state;

    public Lcg(int seed) => _state = (uint)seed * 2654435761u + 12345u;

    public float Next()
    {
        _state = _state * 1664525u + 1013904223u;
        return (_state >> 8) / 8388608f - 1f;
    }
}

/// <summary>A state-variable filter (low and band outputs) with a cutoff that may change every sample.</summary>
internal sealed class Svf
{
    private float _low;
    private float _band;

    private void Step(float x, float cutoff, float damping)
    {
        var f = 2 * MathF.Sin(MathF.PI * MathF.Min(cutoff, Sounds.Rate / 6f) / Sounds.Rate);
        _low += f * _band;
        var high = x - _low - damping * _band;
        _band += f * high;
    }

    public float Low(float x, float cutoff, float damping)
    {
        Step(x, cutoff, damping);
        return _low;
    }

    public float Band(float x, float cutoff, float damping)
    {
        Step(x, cutoff, damping);
        return _band;
    }
}
