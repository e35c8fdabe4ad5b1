using Crumbo.Platform.Media;

namespace Crumbo.Game.Content.Art;

/// <summary>Small white pictures for particle effects; effects tint them.</summary>
internal static class EffectArt
{
    public const int SparkSize = 32, ParticleSize = 64, SmokeSize = 64;

    /// <summary>A firework spark: a bright core with a four-pointed flare and a glow.</summary>
    public static PixelImage Spark()
    {
        const float cx = SparkSize / 2f;
        var c = new PixelCanvas(SparkSize, SparkSize);
        c.Fill(new Circle(cx, cx, 15), new RadialGradient(cx, cx, 15, ColorF.White.WithAlpha(0.6f), ColorF.White.WithAlpha(0)));
        c.Fill(Polygon.Star(cx, cx, 4, 15, 2.2f), ColorF.White.WithAlpha(0.9f), 1.5f);
        c.Fill(new Circle(cx, cx, 3.5f), ColorF.White);
        return c.ToImage();
    }

    /// <summary>A round soft dot fading from a solid middle to nothing at the edge.</summary>
    public static PixelImage Particle()
    {
        const float cx = ParticleSize / 2f;
        var c = new PixelCanvas(ParticleSize, ParticleSize);
        c.Fill(new Circle(cx, cx, cx), new RadialGradient(cx, cx, cx, new ColorRamp(
            new GradientStop(0, ColorF.White), new GradientStop(0.35f, ColorF.White.WithAlpha(0.8f)), new GradientStop(1, ColorF.White.WithAlpha(0)))));
        return c.ToImage();
    }

    /// <summary>A soft puff of smoke, light on top, for explosions and dust.</summary>
    public static PixelImage Smoke()
    {
        const float cx = SmokeSize / 2f;
        var c = new PixelCanvas(SmokeSize, SmokeSize);
        Shape puff = new Circle(cx, cx + 4, 18).Union(new Circle(cx - 12, cx + 8, 13)).Union(new Circle(cx + 12, cx + 7, 14)).Union(new Circle(cx + 2, cx - 8, 14));
        c.Fill(puff, new LinearGradient(0, 8, 0, 56, new ColorF(1, 1, 1, 0.85f), new ColorF(0.8f, 0.8f, 0.84f, 0.75f)), 8f);
        return c.ToImage();
    }
}
