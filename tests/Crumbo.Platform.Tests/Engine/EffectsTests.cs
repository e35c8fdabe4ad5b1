/*
 * Steps a trail and a particle burst through frames of 0.1 s and checks which points or particles
 * remain, when the effect's object goes, and that the game's random sequence stays untouched.
 */
using System.Numerics;
using Crumbo.Platform.Rendering;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>Trails and particle effects advance after the late updates and draw from their own random source.</summary>
public class EffectsTests
{
    [Fact]
    public void A_trail_keeps_the_points_of_its_last_lifetime_spaced_by_its_minimum_distance()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.1f);
        var go = host.Engine.CreateObject("ball");
        var trail = go.AddComponent(new TrailRenderer { Lifetime = 0.35f, MinVertexDistance = 0.5f });
        // Points fall at x = 0, 0.6, 1.2, 1.8 and 2.4. At 1.0 s the last two are about 0.1 and 0.3
        // s old; the one at 1.2 is 0.5 s old and has expired.
        for (var i = 0; i < 10; i++)
        {
            go.Transform.Position = new Vector2(i * 0.3f, 0);
            host.Step();
        }
        // moved 0.3 per frame: a point every other frame; only those of the last 0.35 s remain
        Assert.All(trail.Points, p => Assert.InRange(host.Engine.Time.Time - p.Time, 0, 0.35));
        Assert.Equal(2, trail.Points.Count);
        Assert.Equal(2.4f, trail.Points[^1].Position.X, 4);
        trail.Emitting = false;
        host.Step(5);
        Assert.Empty(trail.Points);
    }

    [Fact]
    public void An_effect_that_removes_itself_goes_once_its_last_particle_fades_and_never_moves_the_games_draws()
    {
        var host = EngineKit.EmptyHost(seed: 5, frameTime: 0.1f);
        // Never drawn from until the end, so matching first values show that the burst took
        // nothing from the engine's generator.
        var reference = new GameRandom(5);
        var go = host.Engine.CreateObject("burst");
        var effect = go.AddComponent(new ParticleEffect { Burst = 30, Duration = 0.2f, Lifetime = 0.5f, DestroyWhenDone = true });
        Assert.Equal(30, effect.Particles.Count);
        host.Step(3);
        Assert.False(go.IsDestroyed);
        Assert.True(effect.Particles.All(p => p.Position != Vector2.Zero));
        // Brings the time to 0.8 s, past the 0.2 s duration plus the 0.5 s lifetime.
        host.Step(5);
        Assert.True(go.IsDestroyed);
        Assert.Equal(reference.NextUInt(), host.Engine.Random.NextUInt());
    }
}
