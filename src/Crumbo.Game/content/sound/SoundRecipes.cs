using Crumbo.Platform.Media;
using static Crumbo.Game.Content.Sound.Synth;

namespace Crumbo.Game.Content.Sound;

/// <summary>The recipes of the game's sounds; lengths match the catalogue.</summary>
internal static class SoundRecipes
{
    /// <summary>A short, soft tick for buttons.</summary>
    public static PcmSound Click()
    {
        var b = Buffer(0.07);
        Tone(b, 0, 0.07, Sweep(1900, 1100, 0.03f), Pluck(0.001f, 0.012f), 0.8f, Wave.Sine);
        Tone(b, 0, 0.07, Sweep(3800, 2600, 0.02f), Pluck(0.0005f, 0.004f), 0.25f, Wave.Triangle);
        Noise(b, 0, 0.01, _ => 5000, 2f, Pluck(0.0002f, 0.002f), 0.4f, 7);
        return Finish(b, 0.7f);
    }

    /// <summary>The rubber bands letting go: a low twang and a rising whoosh.</summary>
    public static PcmSound Launch()
    {
        var b = Buffer(0.5);
        Tone(b, 0, 0.3, Sweep(220, 90, 0.25f), t => Pluck(0.002f, 0.07f)(t) * (1 + 0.4f * MathF.Sin(t * 2 * MathF.PI * 28)), 0.7f, Wave.Triangle);
        Noise(b, 0, 0.5, Sweep(500, 2600, 0.35f), 3f, t => MathF.Sin(MathF.PI * Math.Clamp(t / 0.48f, 0, 1)) * MathF.Exp(-t * 3), 1.6f, 11);
        return Finish(b, 0.8f);
    }

    /// <summary>A hollow wooden knock.</summary>
    public static PcmSound BrickHit()
    {
        var b = Buffer(0.2);
        Tone(b, 0, 0.2, Sweep(420, 330, 0.05f), Pluck(0.001f, 0.045f), 0.8f);
        Tone(b, 0, 0.2, _ => 330 * 2.76f, Pluck(0.001f, 0.018f), 0.35f);
        Tone(b, 0, 0.2, _ => 330 * 5.4f, Pluck(0.0005f, 0.007f), 0.15f);
        Noise(b, 0, 0.05, _ => 1800, 1.5f, Pluck(0.0005f, 0.008f), 0.9f, 23);
        return Finish(b, 0.8f);
    }

    /// <summary>A deep boom: a falling thump under a dark, slowly closing rumble, with some crackle.</summary>
    public static PcmSound Explosion()
    {
        var b = Buffer(1.3);
        Tone(b, 0, 0.9, Sweep(95, 32, 0.5f), Pluck(0.004f, 0.22f), 0.9f);
        var rumble = Buffer(1.3);
        Noise(rumble, 0, 1.3, Sweep(2400, 160, 0.9f), 0.9f, Pluck(0.003f, 0.5f), 2.4f, 31);
        LowPass(rumble, Sweep(5000, 300, 1.0f));
        for (var i = 0; i < b.Length; i++) b[i] += rumble[i];
        var rnd = new Random(5);
        for (var k = 0; k < 14; k++)
        {
            var at = 0.05 + rnd.NextDouble() * 0.6;
            Noise(b, at, 0.02, _ => 3000 + (float)rnd.NextDouble() * 3000, 4f, Pluck(0.0005f, 0.004f), 0.5f * (float)(1 - at), (uint)(40 + k));
        }
        return Finish(b, 0.85f);
    }

    /// <summary>A bright rising jingle ending in a held chord.</summary>
    public static PcmSound LevelPassed()
    {
        var b = Buffer(1.7);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < notes.Length; i++)
        {
            var f = notes[i];
            var at = i * 0.12;
            var len = i == notes.Length - 1 ? 1.7 - at : 0.5;
            Tone(b, at, len, _ => f, Pluck(0.005f, i == notes.Length - 1 ? 0.45f : 0.16f), 0.5f, Wave.Triangle);
            Tone(b, at, len, _ => f * 2, Pluck(0.002f, 0.08f), 0.15f);
        }
        // The final chord under the last note.
        foreach (var f in new[] { 523.25f, 659.25f, 783.99f })
            Tone(b, 0.36, 1.34, t => f * (1 + 0.004f * MathF.Sin(t * 2 * MathF.PI * 5)), t => Hold(0.04f, 0.9f, 1.34f)(t) * 0.8f, 0.18f, Wave.Sine);
        return Finish(b, 0.8f);
    }

    /// <summary>A pop followed by a shower of crackles.</summary>
    public static PcmSound Fireworks()
    {
        var b = Buffer(1.6);
        Tone(b, 0, 0.4, Sweep(140, 50, 0.2f), Pluck(0.002f, 0.08f), 0.8f);
        Noise(b, 0, 0.5, Sweep(3000, 600, 0.3f), 1.2f, Pluck(0.001f, 0.09f), 1.2f, 51);
        var rnd = new Random(17);
        for (var k = 0; k < 60; k++)
        {
            var at = 0.12 + Math.Pow(rnd.NextDouble(), 1.6) * 1.35;
            var fade = (float)(1 - (at - 0.12) / 1.4);
            Noise(b, at, 0.025, _ => 2500 + (float)rnd.NextDouble() * 5000, 5f, Pluck(0.0003f, 0.005f), 0.9f * fade, (uint)(100 + k));
        }
        return Finish(b, 0.8f);
    }

    /// <summary>A rising whistle over hiss.</summary>
    public static PcmSound Rocket()
    {
        var b = Buffer(1.1);
        Tone(b, 0, 1.1, t => Sweep(500, 2300, 1.0f)(t) * (1 + 0.015f * MathF.Sin(t * 2 * MathF.PI * 9)), Hold(0.05f, 0.25f, 1.1f), 0.45f);
        Noise(b, 0, 1.1, Sweep(1500, 4500, 1.0f), 1.5f, Hold(0.02f, 0.3f, 1.1f), 0.6f, 61);
        return Finish(b, 0.75f);
    }

    /// <summary>A clear bell: inharmonic partials that die away at their own speeds.</summary>
    public static PcmSound Chime()
    {
        var b = Buffer(1.0);
        const float f = 1318.5f;
        (float Ratio, float Gain, float Decay)[] partials = [(1f, 0.6f, 0.35f), (2.0f, 0.25f, 0.22f), (2.76f, 0.2f, 0.15f), (5.4f, 0.1f, 0.07f), (0.5f, 0.12f, 0.4f)];
        foreach (var (ratio, gain, decay) in partials)
            Tone(b, 0, 1.0, _ => f * ratio, Pluck(0.002f, decay), gain);
        return Finish(b, 0.75f);
    }

    /// <summary>A springy upward boing.</summary>
    public static PcmSound Jump()
    {
        var b = Buffer(0.28);
        Tone(b, 0, 0.28, Sweep(260, 760, 0.18f), Hold(0.005f, 0.12f, 0.28f), 0.6f, Wave.Square);
        LowPass(b, _ => 2500);
        Tone(b, 0, 0.28, Sweep(260, 760, 0.18f), Hold(0.005f, 0.12f, 0.28f), 0.3f, Wave.Sine);
        return Finish(b, 0.7f);
    }

    /// <summary>The two-note coin ding.</summary>
    public static PcmSound Coin()
    {
        var b = Buffer(0.4);
        Tone(b, 0, 0.08, _ => 987.77f, Hold(0.002f, 0.01f, 0.08f), 0.45f, Wave.Square);
        Tone(b, 0.07, 0.33, _ => 1318.5f, Pluck(0.002f, 0.11f), 0.45f, Wave.Square);
        LowPass(b, _ => 6000);
        Tone(b, 0.07, 0.33, _ => 2637f, Pluck(0.002f, 0.06f), 0.15f);
        return Finish(b, 0.7f);
    }

    /// <summary>A camera shutter: two clicks around a short burst, then the flash's rising whine.</summary>
    public static PcmSound CameraFlash()
    {
        var b = Buffer(0.45);
        Noise(b, 0, 0.03, _ => 3500, 1.2f, Pluck(0.0005f, 0.006f), 1.2f, 71);
        Noise(b, 0.005, 0.09, _ => 1400, 0.8f, Pluck(0.002f, 0.025f), 0.6f, 72);
        Noise(b, 0.11, 0.03, _ => 2800, 1.2f, Pluck(0.0005f, 0.008f), 1.0f, 73);
        Tone(b, 0.12, 0.33, Sweep(2500, 7000, 0.3f), t => Hold(0.03f, 0.1f, 0.33f)(t) * 0.5f, 0.12f);
        return Finish(b, 0.75f);
    }

    /// <summary>A rough engine roar that loops seamlessly: low noise with a slow pulse that fits the loop.</summary>
    public static PcmSound Thrusters()
    {
        const double length = 1.5, overlap = 0.25;
        var raw = Buffer(length + overlap);
        Noise(raw, 0, length + overlap, _ => 180, 0.7f, _ => 1f, 1.2f, 81);
        Noise(raw, 0, length + overlap, _ => 900, 1.0f, _ => 1f, 0.35f, 82);
        LowPass(raw, _ => 1400);
        var loop = MakeLoop(raw, overlap);
        // A pulse of a whole number of cycles over the loop keeps the seam invisible.
        for (var i = 0; i < loop.Length; i++)
            loop[i] *= 0.85f + 0.15f * MathF.Sin(2 * MathF.PI * 6 * i / loop.Length);
        return Finish(loop, 0.7f, loopable: true);
    }
}
