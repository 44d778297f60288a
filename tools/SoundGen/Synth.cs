/*
 * Mixes short sounds into one mono buffer and saves them as a 16-bit WAV. The drawing methods turn
 * a start and a duration in seconds into sample indexes, shape each sample with Env and hand it to
 * Add, so overlapping calls sum. Noise, Sweep and Voice draw from one seeded generator, so
 * changing their order changes the sound. Finish scales the whole mix, so it belongs after the
 * last drawing call and before WriteWav, which clips anything beyond full scale.
 */
namespace Tavrin.SoundGen;

public enum Wave { Sine, Triangle, Square, Saw }

/// <summary>A mono float buffer with a few drawing tools: tones, noise, resonant voices. Loops wrap around.</summary>
public sealed class Synth
{
    public const int Rate = 22050;
    public readonly float[] Samples;
    public readonly bool Loop;
    readonly Random random;

    /// <summary>
    /// The length is cut down to whole samples: 0.5 s gives 11025. A fixed seed makes the noise
    /// repeatable from run to run.
    /// </summary>
    public Synth(float seconds, bool loop = false, int seed = 1)
    {
        Samples = new float[(int)(seconds * Rate)];
        Loop = loop;
        random = new Random(seed);
    }

    public int Length => Samples.Length;
    public float Rand() => (float)(random.NextDouble() * 2 - 1);
    public float Rand01() => (float)random.NextDouble();

    void Add(int index, float value)
    {
        // The second remainder brings negative indexes into range: with 100 samples, -3 lands on
        // 97. Without a loop, samples outside the buffer are dropped.
        if (Loop) Samples[((index % Length) + Length) % Length] += value;
        else if (index >= 0 && index < Length) Samples[index] += value;
    }

    /// <summary>
    /// Phase counts cycles, not radians, and only its fraction matters. The triangle starts at its
    /// peak: 1 at p = 0, -1 at p = 0.5.
    /// </summary>
    public static float Osc(Wave wave, double phase)
    {
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(2 * Math.PI * p),
            Wave.Triangle => (float)(4 * Math.Abs(p - 0.5) - 1),
            Wave.Square => p < 0.5 ? 0.6f : -0.6f,
            _ => (float)(2 * p - 1) * 0.7f,
        };
    }

    /// <summary>Attack, then an exponential decay with the given time constant, cut at the end.</summary>
    public static float Env(float t, float dur, float attack, float decay)
    {
        if (t < 0 || t > dur) return 0;
        var a = attack > 0 ? Math.Min(1, t / attack) : 1;
        // The decay starts only once the attack is over, since the subtraction gives 0 until then.
        // A decay of 0 holds the level.
        var d = decay > 0 ? MathF.Exp(-(t - Math.Min(t, attack)) / decay) : 1;
        // The last 10 ms ramp down to zero, so a held tone does not end in a click.
        var tail = Math.Min(1, (dur - t) / 0.01f);
        return a * d * tail;
    }

    /// <summary>A tone gliding from f0 to f1 (exponentially), with optional vibrato.</summary>
    public void Tone(float start, float dur, float f0, float f1, float amp, Wave wave = Wave.Sine,
        float attack = 0.005f, float decay = 0, float vibratoHz = 0, float vibratoDepth = 0)
    {
        var n = (int)(dur * Rate);
        var s0 = (int)(start * Rate);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            // Equal times give equal ratios: from 400 to 100 Hz the halfway point is 200. Both
            // frequencies must be above zero.
            var f = f0 * Math.Pow(f1 / f0, t / dur);
            if (vibratoHz > 0) f *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t);
            // Summing the phase step by step keeps the wave continuous while the frequency
            // changes.
            phase += f / Rate;
            Add(s0 + i, amp * Env(t, dur, attack, decay) * Osc(wave, phase));
        }
    }

    /// <summary>A bell: a few inharmonic partials, each decaying.</summary>
    public void Bell(float start, float dur, float f, float amp, float decay = 0.25f)
    {
        float[] ratios = { 1f, 2.01f, 2.76f, 4.07f };
        float[] gains = { 1f, 0.5f, 0.3f, 0.15f };
        // Higher partials die sooner: a decay of 0.25 becomes about 0.156, 0.114 and 0.089 for the
        // other three.
        for (var k = 0; k < ratios.Length; k++) Tone(start, dur, f * ratios[k], f * ratios[k], amp * gains[k], Wave.Sine, 0.002f, decay / (1 + k * 0.6f));
    }

    /// <summary>Noise through a one-pole low-pass (smooth 0..1: higher is darker) and an optional high-pass.</summary>
    public void Noise(float start, float dur, float amp, float smooth = 0f, float attack = 0.005f, float decay = 0, bool highPass = false)
    {
        var n = (int)(dur * Rate);
        var s0 = (int)(start * Rate);
        float low = 0, prev = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            // A smooth of 0 passes the noise unchanged; at 1 nothing new enters and the result
            // stays silent.
            low = low * smooth + Rand() * (1 - smooth);
            var v = low;
            if (highPass) { v = low - prev; prev = low; v *= 2; }
            Add(s0 + i, amp * Env(t, dur, attack, decay) * v);
        }
    }

    /// <summary>Noise swept in brightness from smooth0 to smooth1.</summary>
    public void Sweep(float start, float dur, float amp, float smooth0, float smooth1, float attack = 0.02f, float decay = 0)
    {
        var n = (int)(dur * Rate);
        var s0 = (int)(start * Rate);
        float low = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var smooth = smooth0 + (smooth1 - smooth0) * t / dur;
            low = low * smooth + Rand() * (1 - smooth);
            // Smoothing weakens the noise, so the gain rises with it, from 1 at smooth 0 to 4.6 at
            // 0.9.
            Add(s0 + i, amp * Env(t, dur, attack, decay) * low * (1 + 4 * smooth));
        }
    }

    /// <summary>A voice-like sound: a buzzing source with a pitch contour through two formant resonators.</summary>
    public void Voice(float start, float dur, float[] pitch, float[] formant1, float[] formant2, float amp, float grit = 0)
    {
        var n = (int)(dur * Rate);
        var s0 = (int)(start * Rate);
        var r1 = new Resonator(); var r2 = new Resonator();
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var u = t / dur;
            phase += Curve(pitch, u) * (1 + 0.02 * Math.Sin(2 * Math.PI * 5.5 * t)) / Rate;
            // Rand is called even when grit is 0, so a clean voice still moves the shared
            // generator on.
            var src = Osc(Wave.Saw, phase) + grit * Rand();
            var v = r1.Run(src, Curve(formant1, u), 80) + 0.6f * r2.Run(src, Curve(formant2, u), 120);
            Add(s0 + i, amp * Env(t, dur, 0.03f, 0) * Math.Min(1, (dur - t) / 0.08f) * v * 0.05f);
        }
    }

    /// <summary>
    /// Reads evenly spaced points at u from 0 to 1, with straight lines between. With three points,
    /// u = 0.75 gives x = 1.5, halfway from the second to the third. It needs at least one point.
    /// </summary>
    static float Curve(float[] points, float u)
    {
        if (points.Length == 1) return points[0];
        var x = Math.Clamp(u, 0, 1) * (points.Length - 1);
        var i = Math.Min((int)x, points.Length - 2);
        return points[i] + (points[i + 1] - points[i]) * (x - i);
    }

    sealed class Resonator
    {
        /// <summary>
        /// The last two outputs are the filter's memory, so each formant needs a Resonator of its
        /// own.
        /// </summary>
        float y1, y2;
        public float Run(float x, float freq, float bandwidth)
        {
            // The radius stays below 1 for a positive bandwidth, which lets the ringing die away;
            // 80 Hz gives about 0.989.
            var r = MathF.Exp(-MathF.PI * bandwidth / Rate);
            var c = 2 * r * MathF.Cos(2 * MathF.PI * freq / Rate);
            var y = (1 - r) * x + c * y1 - r * r * y2;
            y2 = y1; y1 = y;
            return y * 10;
        }
    }

    /// <summary>Soft crossfade of the loop point and scaling to the given peak.</summary>
    public void Finish(float peak = 0.8f)
    {
        var max = Samples.Max(s => Math.Abs(s));
        // A silent buffer has no peak to scale by, so it is left as it is.
        if (max <= 0) return;
        var scale = peak / max;
        for (var i = 0; i < Length; i++) Samples[i] *= scale;
        if (!Loop)
        {
            // At most 110 samples, about 5 ms, fade out, and the last one becomes exactly 0. Loops
            // skip this because their end runs on into their start.
            var fade = Math.Min(Length / 4, Rate / 200);
            for (var i = 0; i < fade; i++) Samples[Length - 1 - i] *= (float)i / fade;
        }
    }

    public void WriteWav(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        var dataBytes = Length * 2;
        // The RIFF size leaves out its own first 8 bytes: 44 header bytes less 8 is 36.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in Samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
    }
}
