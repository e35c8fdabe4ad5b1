using Crumbo.Platform.Media;
using static Crumbo.Game.Content.Sound.Synth;

namespace Crumbo.Game.Content.Sound;

/// <summary>
/// The two background tunes, written as notes and played by the synthesiser: a calm loop for the menus
/// and shops, a livelier one while a level or a run is played. Each is a whole number of bars; whatever
/// rings on past the last bar is folded back over the first, so the loop has no seam.
/// </summary>
internal static class MusicRecipes
{
    public const double CalmBeatsPerMinute = 84;
    public const int CalmBars = 4;
    public const double LivelyBeatsPerMinute = 120;
    public const int LivelyBars = 8;
    private const int BeatsPerBar = 4;
    /// <summary>Room after the last bar for notes that ring on; it is folded back over the start.</summary>
    private const double Tail = 3.0;

    public static double CalmSeconds => CalmBars * BeatsPerBar * 60 / CalmBeatsPerMinute;
    public static double LivelySeconds => LivelyBars * BeatsPerBar * 60 / LivelyBeatsPerMinute;

    /// <summary>The pitch of a MIDI note number (69 is A 440 Hz).</summary>
    private static float Hz(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>One note: a pitch held for a number of beats from a beat.</summary>
    private readonly record struct Note(double Beat, int Pitch, double Beats);

    /// <summary>A chord of one bar: its root for the bass and three tones for the pad and the arpeggio.</summary>
    private readonly record struct Chord(int Root, int A, int B, int C)
    {
        public int Tone(int i) => (i % 3) switch { 0 => A, 1 => B, _ => C };
    }

    // C major, A minor, F major, G major (and the other way round for the lively tune).
    private static readonly Chord C = new(36, 60, 64, 67);
    private static readonly Chord Am = new(33, 57, 60, 64);
    private static readonly Chord F = new(41, 57, 60, 65);
    private static readonly Chord G = new(43, 55, 59, 62);

    /// <summary>A calm loop: soft pads, a walking arpeggio, a round bass and a slow, singing tune.</summary>
    public static PcmSound Calm()
    {
        var beat = 60 / CalmBeatsPerMinute;
        var length = CalmSeconds;
        var b = Buffer(length + Tail);
        Chord[] bars = [C, Am, F, G];
        for (var bar = 0; bar < bars.Length; bar++)
        {
            var chord = bars[bar];
            var at = bar * BeatsPerBar * beat;
            var hold = BeatsPerBar * beat;
            foreach (var pitch in new[] { chord.A, chord.B, chord.C })
            {
                var f = Hz(pitch);
                Tone(b, at, hold + 0.6, t => f * (1 + 0.003f * MathF.Sin(t * 2 * MathF.PI * 4.5f)), Hold(0.5f, 0.9f, (float)(hold + 0.6)), 0.07f, Wave.Triangle);
            }
            for (var k = 0; k < 2; k++)
            {
                var root = Hz(chord.Root + 12);
                Tone(b, at + k * 2 * beat, 2.2 * beat, _ => root, Pluck(0.012f, 0.55f), 0.32f);
                Tone(b, at + k * 2 * beat, 1.2 * beat, _ => root * 2, Pluck(0.01f, 0.25f), 0.06f);
            }
            // eighth notes up and down the chord, an octave above the pad
            int[] walk = [0, 1, 2, 3, 2, 1, 2, 1];
            for (var e = 0; e < walk.Length; e++)
            {
                var pitch = walk[e] == 3 ? chord.A + 12 : chord.Tone(walk[e]);
                var f = Hz(pitch + 12);
                Tone(b, at + e * beat / 2, 1.4, _ => f, Pluck(0.004f, 0.32f), 0.075f);
                Tone(b, at + e * beat / 2, 0.5, _ => f * 2, Pluck(0.002f, 0.09f), 0.015f, Wave.Triangle);
            }
        }
        Note[] tune =
        [
            new(0, 76, 1.5), new(1.5, 74, 0.5), new(2, 72, 2),
            new(4, 72, 1), new(5, 71, 1), new(6, 69, 2),
            new(8, 69, 1.5), new(9.5, 72, 0.5), new(10, 77, 1), new(11, 76, 1),
            new(12, 74, 3), new(15, 71, 1),
        ];
        foreach (var n in tune)
        {
            var f = Hz(n.Pitch);
            var len = (float)(n.Beats * beat + 0.5);
            Tone(b, n.Beat * beat, len, t => f * (1 + 0.004f * MathF.Sin(t * 2 * MathF.PI * 5)), t => Hold(0.04f, 0.45f, len)(t) * MathF.Exp(-t * 0.6f), 0.13f, Wave.Sine);
            Tone(b, n.Beat * beat, len, _ => f * 2, t => Hold(0.03f, 0.4f, len)(t) * MathF.Exp(-t * 1.5f), 0.025f, Wave.Triangle);
        }
        LowPass(b, _ => 3800);
        return Finish(FoldTail(b, length), 0.7f, loopable: true);
    }

    /// <summary>A livelier loop for play: a steady beat, a bouncing bass, a bright arpeggio and a hook.</summary>
    public static PcmSound Lively()
    {
        var beat = 60 / LivelyBeatsPerMinute;
        var length = LivelySeconds;
        var b = Buffer(length + Tail);
        Chord[] bars = [Am, F, C, G, Am, F, C, G];
        for (var bar = 0; bar < bars.Length; bar++)
        {
            var chord = bars[bar];
            var at = bar * BeatsPerBar * beat;
            for (var q = 0; q < BeatsPerBar; q++)
            {
                var t0 = at + q * beat;
                if (q % 2 == 0)
                {
                    Tone(b, t0, 0.3, Sweep(130, 45, 0.09f), Pluck(0.002f, 0.11f), 0.55f);
                }
                else
                {
                    Noise(b, t0, 0.2, _ => 1900, 1.2f, Pluck(0.001f, 0.06f), 0.55f, (uint)(200 + bar * 8 + q));
                    Tone(b, t0, 0.15, Sweep(240, 170, 0.05f), Pluck(0.001f, 0.04f), 0.16f);
                }
                Noise(b, t0 + beat / 2, 0.06, _ => 7500, 3f, Pluck(0.0005f, 0.018f), 0.22f, (uint)(400 + bar * 8 + q));
            }
            // the bass bounces on the root and its octave in eighths
            for (var e = 0; e < 8; e++)
            {
                var f = Hz(chord.Root + 12 + (e % 2 == 1 ? 12 : 0));
                Tone(b, at + e * beat / 2, beat / 2, _ => f, Pluck(0.004f, 0.12f), 0.3f, Wave.Triangle);
            }
            // a bright arpeggio in sixteenths, up the chord and back
            int[] up = [0, 1, 2, 1];
            for (var s = 0; s < 16; s++)
            {
                var f = Hz(chord.Tone(up[s % 4]) + 12);
                Tone(b, at + s * beat / 4, 0.35, _ => f, Pluck(0.002f, 0.08f), 0.05f, Wave.Square);
            }
        }
        // the hook, then an answer an octave step higher the second time round
        Note[] hook =
        [
            new(0, 76, 1), new(1, 72, 0.5), new(1.5, 74, 0.5), new(2, 76, 1.5),
            new(4, 77, 1), new(5, 76, 0.5), new(5.5, 72, 0.5), new(6, 72, 1.5),
            new(8, 79, 1), new(9, 76, 0.5), new(9.5, 74, 0.5), new(10, 72, 1.5),
            new(12, 71, 1), new(13, 72, 0.5), new(13.5, 74, 0.5), new(14, 71, 2),
        ];
        for (var round = 0; round < 2; round++)
        {
            foreach (var n in hook)
            {
                var pitch = round == 1 && n.Beat >= 8 ? n.Pitch + 5 : n.Pitch;
                var f = Hz(pitch);
                var len = (float)(n.Beats * beat);
                var start = (round * 16 + n.Beat) * beat;
                Tone(b, start, len + 0.15, _ => f, t => Hold(0.01f, 0.1f, len + 0.15f)(t) * MathF.Exp(-t * 1.2f), 0.12f, Wave.Triangle);
                Tone(b, start, len + 0.15, _ => f * 2, t => Hold(0.01f, 0.1f, len + 0.15f)(t) * MathF.Exp(-t * 3f), 0.03f, Wave.Square);
            }
        }
        LowPass(b, _ => 7000);
        return Finish(FoldTail(b, length), 0.75f, loopable: true);
    }

    /// <summary>The loop of <paramref name="seconds"/>: what sounds past its end is added back over its start.</summary>
    private static float[] FoldTail(float[] buf, double seconds)
    {
        var n = At(seconds);
        var loop = new float[n];
        for (var i = 0; i < buf.Length; i++) loop[i % n] += buf[i];
        return loop;
    }
}
