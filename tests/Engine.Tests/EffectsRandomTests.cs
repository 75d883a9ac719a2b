using System.Numerics;
using Xunit;

namespace Brickhold.Engine.Tests;

public class EffectsRandomTests
{
    // Visual effects must not change what the game does: a burst draws none of the game's random numbers.
    [Fact]
    public void Particles_DrawNoGameRandomNumbers()
    {
        int[] Draws(bool withBurst)
        {
            using var host = new HeadlessHost(seed: 11);
            ParticleEffect fx = null;
            host.LoadScene(s =>
            {
                fx = s.Create("Fx").AddComponent<ParticleEffect>();
                fx.Kind = EmitterKind.Burst; fx.Count = 50;
            });
            if (withBurst) fx.Play();
            host.Frames(3);
            Assert.Equal(withBurst, host.Scene.Effects.ParticleCount > 0);
            var r = new int[8];
            for (int i = 0; i < r.Length; i++) r[i] = Rng.Range(0, 1000000);
            return r;
        }
        Assert.Equal(Draws(false), Draws(true));
    }
}
