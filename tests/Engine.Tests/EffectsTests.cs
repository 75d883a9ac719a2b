/*
 * Runs particle effects in a headless host and checks how many particles live, where they are and
 * when they end. Most tests get their scene from Rig, set the emitter up in its callback, call
 * Play and then step time with Frame or Seconds. The hiding test builds its own scene, because it
 * needs an inactive template to clone. Expected counts follow from burst size, rate, lifetime and
 * the time stepped, so changing one of these numbers means working out the others again.
 */
using System.Numerics;
using Xunit;

namespace Brickhold.Engine.Tests;

public class EffectsTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The emitter is a child of an object
    /// placed at the given point, so a test can tell world positions from local ones. The set
    /// callback runs after the kind is assigned, while the scene is still loading.
    /// </summary>
    static (HeadlessHost host, ParticleEffect fx) Rig(EmitterKind kind, System.Action<ParticleEffect> set = null, Vector3 at = default)
    {
        var host = new HeadlessHost(seed: 7);
        ParticleEffect fx = null;
        host.LoadScene(s =>
        {
            var parent = s.Create("Holder");
            parent.Transform.LocalPosition = at;
            var o = s.Create("Fx", parent.Transform);
            fx = o.AddComponent<ParticleEffect>();
            fx.Kind = kind;
            set?.Invoke(fx);
        });
        return (host, fx);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Burst_EmitsCountOnEachPlay_ThenExpires(bool destroyOnFinish)
    {
        var (host, fx) = Rig(EmitterKind.Burst, f =>
        {
            // With a life of 0.5 s the first burst is only about 0.2 s old when the second joins
            // it, giving 12 + 12 = 24; the 0.6 s stepped after that outlasts both.
            f.Count = 12; f.Lifetime = 0.5f; f.Gravity = 0f;
            f.StartColor = new Color(1, 0, 0, 1); f.EndColor = new Color(0, 0, 1, 0);
            f.DestroyOnFinish = destroyOnFinish;
        }, at: new Vector3(5, 1, 0));
        using (host)
        {
            var fx2 = fx;
            fx.Play();
            host.Frame();
            Assert.Equal(12, host.Scene.Effects.ParticleCount);
            Assert.True(fx.IsPlaying);
            var p = host.Scene.Effects.GetParticle(0);
            Assert.Equal(1f, p.Color.R, 3);                      // born in the start colour
            // One frame of flight keeps the particle near its birthplace, so the loose 0.5 still
            // tells the parent's position from the origin.
            Assert.True(Vector3.Distance(p.Position, new Vector3(5, 1, 0)) < 0.5f);

            host.Seconds(0.2);
            fx.Play();                                          // a second burst joins the live one
            host.Frame();
            Assert.Equal(24, fx.ParticleCount);

            host.Seconds(0.6);
            Assert.Equal(0, host.Scene.Effects.ParticleCount);
            Assert.False(fx.IsPlaying);
            // A scene object converts to false once destroyed, so the object must be gone in the
            // run with DestroyOnFinish and still there in the other.
            Assert.Equal(!destroyOnFinish, (bool)fx2.SceneObject);
        }
    }

    [Theory]
    // stop: no new particles, the live ones finish; clear: all gone at once, emission goes on
    [InlineData(true)]
    [InlineData(false)]
    public void Stop_LetsParticlesFinish_Clear_RemovesThemAtOnce(bool stop)
    {
        var (host, fx) = Rig(EmitterKind.Continuous, f => { f.Rate = 60f; f.Lifetime = 0.5f; f.Looping = true; });
        using (host)
        {
            fx.Play();
            host.Seconds(1);
            int before = fx.ParticleCount;
            Assert.InRange(before, 28, 31);    // 60/s living 0.5 s

            if (stop) fx.Stop(); else fx.Clear();
            host.Frame();
            if (stop)
            {
                Assert.False(fx.IsPlaying);
                // Births no longer replace deaths, so a single frame loses the oldest one or two
                // particles and keeps the rest.
                Assert.InRange(fx.ParticleCount, before - 2, before - 1);
                host.Seconds(0.5);
                Assert.Equal(0, fx.ParticleCount);
            }
            else
            {
                Assert.True(fx.IsPlaying);
                Assert.Equal(1, fx.ParticleCount);   // only this frame's new one
                // A second is twice the lifetime, enough to climb from one particle back to the
                // steady 60 × 0.5 = 30.
                host.Seconds(1);
                Assert.InRange(fx.ParticleCount, 28, 31);
            }
        }
    }

    [Theory]
    // looping, duration, rate, seconds run, particles emitted (lifetime outlasts the run)
    [InlineData(true, 1f, 30f, 2.0, 60)]
    [InlineData(false, 1f, 30f, 2.0, 30)]    // emission ends with the duration
    [InlineData(false, 0.5f, 100f, 2.0, 50)]
    [InlineData(true, 1f, 7.5f, 2.0, 15)]    // fractions carry over between frames
    public void Rate_EmitsPerSecondWhilePlaying(bool looping, float duration, float rate, double seconds, int expected)
    {
        // No particle dies within the 2 s run, so the live count equals the number emitted: 30 × 2
        // = 60 when looping, 100 × 0.5 = 50 when emission ends after half a second.
        var (host, fx) = Rig(EmitterKind.Trail, f => { f.Rate = rate; f.Lifetime = 10f; f.Looping = looping; f.Duration = duration; });
        using (host)
        {
            fx.Play();
            host.Seconds(seconds);
            // One fewer is accepted, as the last particle may fall due just after the final frame.
            Assert.InRange(fx.ParticleCount, expected - 1, expected);
            // The run is longer than each duration in the table, so only a looping emitter is
            // still emitting here.
            Assert.Equal(looping, fx.IsEmitting);
            Assert.True(fx.IsPlaying);            // its particles still live
        }
    }

    [Fact]
    public void Sparkles_AppearWithinSpreadAroundTheWorldPosition()
    {
        var centre = new Vector3(10, 2, -3);
        var (host, fx) = Rig(EmitterKind.Sparkle, f => { f.Rate = 200f; f.Lifetime = 0.2f; f.Spread = 1.5f; f.Speed = 1f; f.Looping = true; }, at: centre);
        using (host)
        {
            fx.Play();
            host.Frame();
            var fxs = host.Scene.Effects;
            // Without this check the loop below would pass on an empty set.
            Assert.True(fxs.ParticleCount > 0);
            for (int i = 0; i < fxs.ParticleCount; i++)
                Assert.True(Vector3.Distance(fxs.GetParticle(i).Position, centre) <= 1.5f + 0.01f);
        }
    }

    [Fact]
    public void Hiding_StopsAndClears_AndPlayOnAwakeEmitsWhereTheCloneWasPlaced()
    {
        using var host = new HeadlessHost(seed: 3);
        SceneObject template = null;
        host.LoadScene(s =>
        {
            template = s.Create("Money");
            // Deactivated before the component is added, so PlayOnAwake has no active object to
            // start on.
            template.SetActive(false);
            var fx = template.AddComponent<ParticleEffect>();
            // Zero speed and gravity hold each particle where it was born, which lets the position
            // check below be as tight as 1e-3.
            fx.Kind = EmitterKind.Burst; fx.Count = 8; fx.Lifetime = 1f; fx.Speed = 0f; fx.Gravity = 0f;
            fx.PlayOnAwake = true; fx.DestroyOnFinish = true;
        });
        host.Frame();
        Assert.Equal(0, host.Scene.Effects.ParticleCount);   // hidden template never plays

        var clone = SceneObject.Instantiate(template);
        clone.SetActive(true);
        clone.Transform.Position = new Vector3(3, 4, 5);    // placed after creation, in the same frame
        // The burst has to be born in this frame and not inside SetActive, or its particles would
        // appear where the clone stood before it was moved.
        host.Frame();
        var fxs = host.Scene.Effects;
        Assert.Equal(8, fxs.ParticleCount);
        Assert.True(Vector3.Distance(fxs.GetParticle(0).Position, new Vector3(3, 4, 5)) < 1e-3f);

        clone.SetActive(false);
        // Read with no frame in between: hiding must clear the particles at once.
        Assert.Equal(0, fxs.ParticleCount);
        var effect = clone.GetComponent<ParticleEffect>();
        Assert.False(effect.IsPlaying);
        effect.Play();                                     // hidden: no effect
        host.Frame();
        Assert.Equal(0, fxs.ParticleCount);

        clone.SetActive(true);                             // shown again: plays on awake, then removes itself
        host.Seconds(1.1);
        Assert.False((bool)clone);
        Assert.True((bool)template);
    }
}
