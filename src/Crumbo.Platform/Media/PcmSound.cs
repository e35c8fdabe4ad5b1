using System.Buffers.Binary;

namespace Crumbo.Platform.Media;

/// <summary>
/// A sound in memory: mono, signed 16-bit samples at <see cref="SampleRate"/> per second.
/// <see cref="Loopable"/> marks a clip whose end joins its start without a click, meant to be looped.
/// </summary>
public sealed class PcmSound
{
    public const int DefaultSampleRate = 44100;

    public PcmSound(int sampleRate, short[] samples, bool loopable = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"a sample rate must be positive, not {sampleRate}");
        SampleRate = sampleRate;
        Samples = samples;
        Loopable = loopable;
    }

    public int SampleRate { get; }
    public short[] Samples { get; }
    public bool Loopable { get; }

    public int Channels => 1;
    public TimeSpan Duration => TimeSpan.FromSeconds(Samples.Length / (double)SampleRate);
    public double Seconds => Samples.Length / (double)SampleRate;

    /// <summary>From float samples in −1…1; anything beyond is clamped, never wrapped.</summary>
    public static PcmSound FromFloats(ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate, bool loopable = false)
    {
        var s = new short[samples.Length];
        for (var i = 0; i < s.Length; i++)
        {
            var v = samples[i];
            if (float.IsNaN(v)) v = 0;
            s[i] = (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);
        }
        return new PcmSound(sampleRate, s, loopable);
    }

    /// <summary>The samples as little-endian 16-bit bytes (the layout sound APIs take).</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[Samples.Length * 2];
        for (var i = 0; i < Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), Samples[i]);
        return bytes;
    }
}

/// <summary>Writes a <see cref="PcmSound"/> as a RIFF WAVE file (PCM, mono, 16-bit).</summary>
public static class WavEncoder
{
    public static byte[] Encode(PcmSound sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        var data = sound.ToBytes();
        var file = new byte[44 + data.Length];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data.Length);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)sound.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sound.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sound.SampleRate * 2 * sound.Channels);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(2 * sound.Channels));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data.Length);
        data.CopyTo(s[44..]);
        return file;
    }
}
