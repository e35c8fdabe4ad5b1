/*
 * Checks each catalogued sound as finished 16-bit samples: length, loudness, centring, and quiet
 * ends or a smooth loop. Further tests match the catalogue with the declared names, read a WAV
 * header back field by field, and pin down how floats become samples. Loudness limits are
 * fractions of full scale, so they hold for any recipe, and a new sound is covered as soon as it
 * is in the catalogue.
 */
using System.Buffers.Binary;
using System.Reflection;
using Crumbo.Game.Content.Sound;
using Crumbo.Platform.Media;

namespace Crumbo.Game.Tests.Content;

public class SoundCatalogTests
{
    /// <summary>
    /// Makes one test case per sound, so a failure points to the sound by name.
    /// </summary>
    public static TheoryData<string> Names => new(SoundCatalog.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_sound_has_its_length_is_heard_and_stays_clean(string name)
    {
        var entry = SoundCatalog.Entries.Single(e => e.Name == name);
        var sound = SoundCatalog.Get(name);

        Assert.Equal(44100, sound.SampleRate);
        // The length in samples follows from the declared seconds: 0.5 s must give 22050.
        Assert.Equal((int)Math.Round(entry.Seconds * 44100), sound.Samples.Length);
        Assert.InRange(sound.Seconds, 0.05, 2.0);
        Assert.Equal(entry.Loopable, sound.Loopable);

        var s = sound.Samples;
        double sum = 0, squares = 0;
        var peak = 0;
        foreach (var v in s)
        {
            sum += v;
            squares += (double)v * v;
            // The cast comes first because Math.Abs on a short throws for -32768.
            peak = Math.Max(peak, Math.Abs((int)v));
        }
        // Root mean square as a fraction of full scale; the 0.03 below is about 983 in sample
        // units.
        var rms = Math.Sqrt(squares / s.Length) / 32768;
        Assert.True(rms > 0.03, $"{name} is nearly silent (rms {rms:0.000})");
        // Together with the next check this holds the peak between 16384 and 31128, loud enough to
        // hear with headroom left for mixing.
        Assert.True(peak <= 0.95 * 32767, $"{name} peaks at {peak}, too close to full scale");
        Assert.True(peak >= 0.5 * 32767, $"{name} peaks at only {peak}");
        // The mean must lie within about 164 of zero; an offset would waste headroom and can click
        // at the start and stop.
        Assert.True(Math.Abs(sum / s.Length) < 0.005 * 32768, $"{name} has a DC offset of {sum / s.Length:0.0}");

        if (sound.Loopable)
        {
            // Around the loop, the step from the last sample to the first is no larger than steps inside.
            var largestStep = 0;
            // Shorts are widened to int before subtracting, so even a jump across the full range
            // is measured without wrapping.
            for (var i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
            Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, $"{name} clicks where it loops");
        }
        else
        {
            // Clips start and end at rest: no click when they begin or stop.
            Assert.True(Math.Abs((int)s[0]) < 0.02 * 32768 && Math.Abs((int)s[^1]) < 0.02 * 32768, $"{name} starts or ends with a click");
        }
    }

    [Fact]
    public void Every_sound_name_has_a_recipe_and_only_the_thrusters_loop()
    {
        var declared = typeof(SoundNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();
        // Sorted lists are compared whole, so a constant without a recipe, a recipe without a
        // constant and a duplicate on one side all fail.
        Assert.Equal(declared.Order(), SoundCatalog.Names.Order());
        Assert.Equal([SoundNames.Thrusters], SoundCatalog.Entries.Where(e => e.Loopable).Select(e => e.Name));
    }

    [Fact]
    public void A_wav_file_holds_the_samples_behind_a_correct_header()
    {
        var sound = SoundCatalog.Get(SoundNames.Coin);
        var wav = WavEncoder.Encode(sound);
        var s = wav.AsSpan();
        Assert.Equal("RIFF"u8.ToArray(), s[..4].ToArray());
        // The RIFF size leaves out the first eight bytes, which are the tag and the size field
        // itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt "u8.ToArray(), s[8..16].ToArray());
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));      // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));      // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        // 44100 samples of two bytes on one channel.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));  // bytes per second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));     // bits
        Assert.Equal("data"u8.ToArray(), s[36..40].ToArray());
        Assert.Equal(sound.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        // Samples start at byte 44, two bytes each, so sample 97 is read at 238. Taking every 97th
        // keeps the check quick while still reaching across the whole sound.
        for (var i = 0; i < sound.Samples.Length; i += 97)
            Assert.Equal(sound.Samples[i], BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]));
    }

    [Fact]
    public void Float_samples_beyond_full_scale_are_clamped_not_wrapped()
    {
        // 2 is cut to 1 and gives 32767; -3 is cut to -1 and gives -32767, not -32768; 0.5 gives
        // 16383.5, rounded to 16384; NaN becomes silence.
        var sound = PcmSound.FromFloats([2f, -3f, 0.5f, float.NaN]);
        Assert.Equal(new short[] { 32767, -32767, 16384, 0 }, sound.Samples);
    }
}
