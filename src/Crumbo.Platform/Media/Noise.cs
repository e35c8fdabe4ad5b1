namespace Crumbo.Platform.Media;

/// <summary>
/// Smooth value noise made from an integer hash: the same inputs give the same values on every run and
/// machine. With a period the noise repeats, so tiles made from it join without a seam.
/// </summary>
public static class Noise
{
    /// <summary>A pseudo-random value in 0…1 for a lattice point.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Value noise in 0…1 with lattice spacing 1; repeats every <paramref name="periodX"/>/<paramref name="periodY"/> cells when those are above 0.</summary>
    public static float Value(float x, float y, int seed, int periodX = 0, int periodY = 0)
    {
        var xf = MathF.Floor(x);
        var yf = MathF.Floor(y);
        var x0 = (int)xf;
        var y0 = (int)yf;
        var tx = Smooth(x - xf);
        var ty = Smooth(y - yf);
        var x1 = x0 + 1;
        var y1 = y0 + 1;
        if (periodX > 0) { x0 = Wrap(x0, periodX); x1 = Wrap(x1, periodX); }
        if (periodY > 0) { y0 = Wrap(y0, periodY); y1 = Wrap(y1, periodY); }
        var a = Hash(x0, y0, seed);
        var b = Hash(x1, y0, seed);
        var c = Hash(x0, y1, seed);
        var d = Hash(x1, y1, seed);
        var top = a + (b - a) * tx;
        var bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Several octaves of value noise, each twice as fine and half as strong, scaled back to 0…1.</summary>
    public static float Fbm(float x, float y, int octaves, int seed, int periodX = 0, int periodY = 0)
    {
        float sum = 0, amp = 1, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(x, y, seed + o * 1013, periodX, periodY) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2; y *= 2;
            periodX *= 2; periodY *= 2;
        }
        return sum / norm;
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private static int Wrap(int v, int period) => ((v % period) + period) % period;
}
