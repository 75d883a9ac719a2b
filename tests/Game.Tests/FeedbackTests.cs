/*
 * Checks the game's sounds and visual feedback without a sound device. Sample data is inspected
 * directly, while played sounds go to a RecordingAudio set as the runtime's output, which lists
 * what was registered and played. Sounds finds that output through the current runtime, so the
 * tests that build no scene call MakeCurrent before playing. The later tests go through real game
 * objects, an enemy and two buttons, to show that the feedback is tied to the events that should
 * cause it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Enemies;
using Brickhold.Game.Feedback;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Game.Tests;

public class FeedbackTests
{
    /// <summary>
    /// Feeds each registered name to the theory below, so a newly added sound is checked without
    /// touching the test.
    /// </summary>
    public static TheoryData<string> SoundNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in Sounds.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Sound_IsShortQuietAndStartsAndEndsAtRest(string name)
    {
        var s = Sounds.Samples(name);
        Assert.NotNull(s);
        // Between 10 ms and 1.2 s, written in samples so that the limits follow the sample rate.
        Assert.InRange(s.Length, RaylibAudio.SampleRate / 100, RaylibAudio.SampleRate * 6 / 5);
        int peak = 0;
        // The cast to int matters: Math.Abs on a short of -32768 throws, because +32768 does not
        // fit.
        foreach (var v in s) peak = Math.Max(peak, Math.Abs((int)v));
        // Audible, but well short of full scale: never clipped, quiet by default.
        Assert.InRange(peak, short.MaxValue / 10, short.MaxValue * 2 / 3);
        // A sound that starts or stops away from zero clicks.
        Assert.InRange(Math.Abs((int)s[0]), 0, short.MaxValue / 100);
        Assert.InRange(Math.Abs((int)s[^1]), 0, short.MaxValue / 100);
    }

    /// <summary>
    /// Registration happens on the first Play for an output and is not repeated by the plays that
    /// follow, here 12 shots and a click.
    /// </summary>
    [Fact]
    public void Play_RegistersTheSetOncePerOutput_AndVariesPitchGently()
    {
        using var host = new HeadlessHost(seed: 1);
        var first = new RecordingAudio();
        host.Runtime.Audio = first;
        host.Runtime.MakeCurrent();
        for (int i = 0; i < 12; i++) Sounds.Play(Sounds.Shot);
        Sounds.Play(Sounds.Click);

        Assert.Equal(new List<string>(Sounds.Names), first.Registered);
        Assert.Equal(13, first.Played.Count);
        var pitches = new HashSet<float>();
        foreach (var p in first.Played)
        {
            Assert.InRange(p.Volume, 0.01f, 0.5f);
            Assert.InRange(p.Pitch, 0.9f, 1.1f);
            // Shots alone are collected, so the spread measured is that of one sound repeated and
            // not the difference between two sounds.
            if (p.Name == Sounds.Shot) pitches.Add(p.Pitch);
        }
        Assert.True(pitches.Count > 3, "repeated shots all sound alike");

        // A new output (a new runtime, a reopened device) gets the set again.
        var second = new RecordingAudio();
        host.Runtime.Audio = second;
        // One sound is enough to register the whole set with the new output.
        Sounds.Play(Sounds.Shot);
        Assert.Equal(first.Registered.Count, second.Registered.Count);
    }

    /// <summary>
    /// Pitch variation must not use the game's generator, or turning sound on would change a seeded
    /// run.
    /// </summary>
    [Fact]
    public void Sounds_DrawNoGameRandomNumbers()
    {
        // Both runs share the seed and the recording output and differ just in the plays before
        // the draws. A single number taken by Sounds would shift all eight.
        int[] Draws(bool withSound)
        {
            using var host = new HeadlessHost(seed: 7);
            host.Runtime.Audio = new RecordingAudio();
            host.Runtime.MakeCurrent();
            if (withSound)
                foreach (var n in Sounds.Names) { Sounds.Play(n); Sounds.Play(n); }
            var r = new int[8];
            for (int i = 0; i < r.Length; i++) r[i] = Rng.Range(0, 1000000);
            return r;
        }
        Assert.Equal(Draws(false), Draws(true));
    }

    /// <summary>
    /// With 4 health, the hit of 1 wounds and the hit of 10 kills, so the effects of the two can be
    /// told apart.
    /// </summary>
    [Fact]
    public void EnemyHitAndKill_PlaySoundsAndEffects_AndTheMoneyPopupRisesFadesAndHides()
    {
        using var host = new HeadlessHost(seed: 1);
        var audio = new RecordingAudio();
        host.Runtime.Audio = audio;
        GameEffects fx = null;
        EnemyController e = null;
        var f = EnemyFixtures.Load(host, f =>
        {
            fx = Effects.Create(f.Scene);
            var p = f.Point("P", new Vector3(0, 1.5f, 50));
            e = f.Spawn(false, new Vector3(0, 1.5f, 20), p, p, hp: 4);
        });
        host.Frame();

        e.ShotVoid(1);
        host.Frame();
        Assert.Contains(audio.Played, p => p.Name == Sounds.EnemyHit);
        Assert.Contains(fx.Hit, h => h.ParticleCount > 0);
        // A wound pays nothing, so no pop-up may show yet.
        Assert.DoesNotContain(fx.PopupPool, p => p.SceneObject.ActiveSelf);

        e.ShotVoid(10);
        host.Frame();
        Assert.Contains(audio.Played, p => p.Name == Sounds.EnemyDeath);
        Assert.Contains(fx.Kill, k => k.ParticleCount > 0);
        var popup = Array.Find(fx.PopupPool, p => p.SceneObject.ActiveSelf);
        Assert.NotNull(popup);
        Assert.Equal("+" + e.MoneyPlus, popup.Label.Text);
        // Height is taken after the kill's first frame and serves as the base for the rise
        // measured below.
        float y0 = popup.Transform.Position.Y;
        Assert.InRange(MathF.Abs(popup.Transform.Position.X - e.Transform.Position.X), 0f, 1f);

        host.Seconds(popup.Lifetime * 0.8);
        Assert.True(popup.Transform.Position.Y > y0 + 1f, "the pop-up does not rise");
        Assert.True(popup.Label.Color.A < 0.9f, "the pop-up does not fade");
        // 0.8 and 0.4 make 1.2 lifetimes, past the end, so the pop-up must be hidden again and
        // free in its pool.
        host.Seconds(popup.Lifetime * 0.4);
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WiredButtons_ClickAudiblyBeforeActing_AndDisabledOnesStaySilent()
    {
        using var host = new HeadlessHost(seed: 1);
        var audio = new RecordingAudio();
        host.Runtime.Audio = audio;
        UIButton on = null, off = null;
        int calls = 0;
        host.LoadScene(s =>
        {
            on = s.Create("On").AddComponent<UIButton>();
            // Checked inside the handler to prove the order: if the click were played after the
            // action, the list would still be empty here and the index would fail.
            on.OnClick = () => { calls++; Assert.Equal(Sounds.Click, audio.Played[^1].Name); };
            off = s.Create("Off").AddComponent<UIButton>();
            off.Interactable = false;
            off.OnClick = () => calls++;
            off.SceneObject.SetActive(false);
            // Wiring covers the whole scene, including the disabled and hidden button, which must
            // then stay silent and not act.
            Sounds.WireClicks(s);
        });
        on.Click();
        off.Click();
        Assert.Equal(1, calls);
        Assert.Single(audio.Played);
    }
}
