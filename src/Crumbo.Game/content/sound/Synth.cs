using Crumbo.Platform.Media;

namespace Crumbo.Game.Content.Sound;

/// <summary>Oscillator wave shapes.</summary>
internal enum Wave { Sine, Triangle, Square, Saw }

/// <summary>
/// A small synthesiser over float buffers at 44100 Hz: oscillators with pitch curves, envelopes, seeded
/// noise and simple filters. Every recipe ends in <see cref="Finish"/>, which takes out any DC offset,
/// softens the ends and scales the peak safely below full scale.
/// </summary>
internal static class Synth
{
    public const int Rate = PcmSound.DefaultSampleRate;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    public static int At(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> seconds for <paramref name="length"/> seconds. The
    /// frequency and the envelope are functions of the time since the tone began.
    /// </summary>
    public static void Tone(float[] buf, double start, double length, Func<float, float> frequency, Func<float, float> envelope,
        float gain, Wave wave = Wave.Sine)
    {
        var s0 = At(start);
        var n = Math.Min(At(length), buf.Length - s0);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            phase += frequency(t) / Rate;
            phase -= Math.Floor(phase);
            buf[s0 + i] += Osc(wave, (float)phase) * envelope(t) * gain;
        }
    }

    public static float Osc(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(phase * 2 * MathF.PI),
        Wave.Triangle => 1 - 4 * MathF.Abs(phase - 0.5f),
        Wave.Square => phase < 0.5f ? 0.8f : -0.8f,
        _ => 2 * phase - 1,
    };

    /// <summary>White noise in −1…1 from a fixed seed.</summary>
    public static float[] WhiteNoise(int length, uint seed)
    {
        var a = new float[length];
        var x = seed == 0 ? 0x9E3779B9u : seed;
        for (var i = 0; i < length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            a[i] = (x & 0xFFFFFF) / 8388608f - 1f;
        }
        return a;
    }

    /// <summary>Adds noise shaped by an envelope and a band-pass filter whose centre may move.</summary>
    public static void Noise(float[] buf, double start, double length, Func<float, float> centre, float q, Func<float, float> envelope,
        float gain, uint seed)
    {
        var s0 = At(start);
        var n = Math.Min(At(length), buf.Length - s0);
        var noise = WhiteNoise(n, seed);
        float low = 0, band = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // Chamberlin state-variable filter, band-pass output.
            var f = 2 * MathF.Sin(MathF.PI * Math.Clamp(centre(t), 20, Rate / 6f) / Rate);
            var damp = 1 / q;
            low += f * band;
            var high = noise[i] - low - damp * band;
            band += f * high;
            buf[s0 + i] += band * envelope(t) * gain;
        }
    }

    /// <summary>One-pole low-pass over the whole buffer, with a cutoff that may change over time.</summary>
    public static void LowPass(float[] buf, Func<float, float> cutoff)
    {
        float y = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var a = 1 - MathF.Exp(-2 * MathF.PI * cutoff(i / (float)Rate) / Rate);
            y += a * (buf[i] - y);
            buf[i] = y;
        }
    }

    /// <summary>Rises in <paramref name="attack"/> seconds, then falls away exponentially with time constant <paramref name="decay"/>.</summary>
    public static Func<float, float> Pluck(float attack, float decay) =>
        t => (attack > 0 && t < attack ? t / attack : 1) * MathF.Exp(-MathF.Max(0, t - attack) / decay);

    /// <summary>Attack, hold and a linear release to zero at <paramref name="length"/>.</summary>
    public static Func<float, float> Hold(float attack, float release, float length) =>
        t => t < attack ? t / attack : t > length - release ? MathF.Max(0, (length - t) / release) : 1;

    public static Func<float, float> Sweep(float from, float to, float seconds, bool exponential = true) =>
        t =>
        {
            var k = Math.Clamp(t / seconds, 0, 1);
            return exponential ? from * MathF.Pow(to / from, k) : from + (to - from) * k;
        };

    /// <summary>
    /// Makes the buffer a finished clip: removes the mean (DC), fades the first and last milliseconds to
    /// avoid clicks (not for loops, whose ends already meet), and scales the peak to <paramref name="peak"/>.
    /// </summary>
    public static PcmSound Finish(float[] buf, float peak = 0.85f, bool loopable = false)
    {
        double mean = 0;
        foreach (var v in buf) mean += v;
        mean /= Math.Max(1, buf.Length);
        for (var i = 0; i < buf.Length; i++) buf[i] -= (float)mean;
        if (!loopable)
        {
            var fadeIn = Math.Min(buf.Length / 4, At(0.002));
            var fadeOut = Math.Min(buf.Length / 4, At(0.012));
            for (var i = 0; i < fadeIn; i++) buf[i] *= i / (float)fadeIn;
            for (var i = 0; i < fadeOut; i++) buf[buf.Length - 1 - i] *= i / (float)fadeOut;
        }
        var max = 0f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max > 1e-9f)
        {
            var k = peak / max;
            for (var i = 0; i < buf.Length; i++) buf[i] *= k;
        }
        return PcmSound.FromFloats(buf, Rate, loopable);
    }

    /// <summary>Folds the last <paramref name="overlap"/> seconds into the start with an equal-power crossfade, so the clip loops without a seam.</summary>
    public static float[] MakeLoop(float[] buf, double overlap)
    {
        var n = Math.Min(At(overlap), buf.Length / 2);
        var outLen = buf.Length - n;
        var result = new float[outLen];
        Array.Copy(buf, result, outLen);
        for (var i = 0; i < n; i++)
        {
            var t = (i + 0.5f) / n;
            var fadeIn = MathF.Sin(t * MathF.PI / 2);
            var fadeOut = MathF.Cos(t * MathF.PI / 2);
            result[i] = buf[i] * fadeIn + buf[outLen + i] * fadeOut;
        }
        return result;
    }
}
