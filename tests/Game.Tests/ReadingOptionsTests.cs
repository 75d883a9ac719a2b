/*
 * Checks the reading options: text size, colour-blind palette and reduced effects, along with the
 * menu page that sets them and the last level's summary. Settings are read from hand-written
 * files, and the page is driven in a booted game that is then launched again on the same folder to
 * see what was kept. Colours, CountOf and Flashes look through the whole scene, hidden parts
 * included, to prove that an option reached everything. The last tests work on the palette alone,
 * measuring how far apart colours look under simulated colour deficiencies.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Enemies;
using Brickhold.Game.Settings;
using Brickhold.Game.Ui;
using Xunit;

namespace Brickhold.Game.Tests;

public sealed class ReadingOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives each case a
    /// folder of its own and no settings leak between them.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "brickhold-reading-" + Guid.NewGuid().ToString("N"));

    public ReadingOptionsTests() { Directory.CreateDirectory(dir); }
    /// <summary>
    /// A file still held open leaves the temporary folder behind instead of failing a test that has
    /// passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    // What the file says → text scale, colour-blind palette, reduced effects.
    [Theory]
    [InlineData("{}", 100, false, false)]
    [InlineData("{\"text_scale\":\"150\",\"colour_blind\":\"true\",\"reduced_effects\":\"true\"}", 150, true, true)]
    [InlineData("{\"text_scale\":\"400\"}", 150, false, false)]
    [InlineData("{\"text_scale\":\"10\"}", 75, false, false)]
    [InlineData("{\"text_scale\":\"137\"}", 125, false, false)]
    [InlineData("{\"text_scale\":\"huge\",\"colour_blind\":\"maybe\"}", 100, false, false)]
    public void ReadingOptions_FromTheFile_AreBroughtIntoRange(string json, int scale, bool colourBlind, bool reduced)
    {
        var path = Path.Combine(dir, DataPaths.SettingsFileName);
        File.WriteAllText(path, json);
        // Too large and too small values stop at the ends, 400 at 150 and 10 at 75; 137 lands on
        // the step 125, and text that is no number gives the default of 100.
        var s = new GameSettings(new SettingsFile(path, new LogSink { Console = false }));
        Assert.Equal(scale, s.TextScale);
        Assert.Equal(colourBlind, s.ColourBlind);
        Assert.Equal(reduced, s.ReducedEffects);
    }

    /// <summary>Every colour the scene paints with, hidden templates included (what later clones will carry).</summary>
    static List<Color> Colours(Scene s)
    {
        var all = new List<Color>();
        void Each<T>(Func<T, Color> colour) where T : class
        {
            var list = new List<T>();
            s.FindComponents(list, includeHidden: true);
            foreach (var c in list) all.Add(colour(c));
        }
        // A renderer without a material counts as clear, so it adds an entry that the palette
        // counts can pass over instead of a null error.
        Each<MeshRenderer>(r => r.SharedMaterial?.Color ?? Color.Clear);
        Each<EnemyController>(e => e.Mat_Usual?.Color ?? Color.Clear);
        Each<UIText>(t => t.Color);
        Each<UIImage>(i => i.Color);
        Each<UIButton>(b => b.Color);
        Each<UISlider>(b => b.FillColor);
        Each<Label3D>(l => l.Color);
        Each<ParticleEffect>(p => p.StartColor);
        return all;
    }

    /// <summary>
    /// Counts the colours that belong to one palette, by asking whether Swap can take them to the
    /// other. With safe false it counts default colours that have a safe counterpart; with safe
    /// true, safe colours that have a default one. Colours shared by both palettes count in
    /// neither.
    /// </summary>
    static int CountOf(List<Color> colours, bool safe) => colours.FindAll(c => Palette.Swap(c, !safe, out _)).Count;

    static List<MeshRenderer> Flashes(Scene s)
    {
        var list = new List<MeshRenderer>();
        s.FindComponents(list, includeHidden: true);
        return list.FindAll(r => r.SceneObject.Name == "Flash");
    }

    static List<EnemyController> Enemies(Scene s)
    {
        var list = new List<EnemyController>();
        s.FindComponents(list, includeHidden: true);
        return list;
    }

    [Fact]
    public void OptionsPage_AppliesEachOptionAtOnce_BackAndForth_AndARelaunchKeepsThem()
    {
        using (var g = new BootedGame(dir))
        {
            var page = g.Menu.Pages;
            var scene = g.App.Runtime.Scene;
            g.Tap(Key.Escape);
            page.Open();
            g.Frame();
            Assert.True(page.OptionsOpen);
            Assert.False(g.Menu.Card.ActiveSelf);

            // Text size: steps of 25 between 75 % and 150 %, in effect at once.
            for (int i = 0; i < 4; i++) page.TextBigger();
            Assert.Equal("150%", page.TextScaleCaption.Text);
            Assert.Equal(1.5f, g.App.Runtime.TextScale);
            for (int i = 0; i < 4; i++) page.TextSmaller();
            Assert.Equal(0.75f, g.App.Runtime.TextScale);
            page.TextBigger(); page.TextBigger();
            Assert.Equal(1.25f, g.App.Runtime.TextScale);

            // The palette: every default colour that leans on red against green is gone, and comes back.
            int defaults = CountOf(Colours(scene), safe: false);
            // The lower bound keeps the zero counts meaningful: a scan that found no coloured
            // parts would pass them as well.
            Assert.True(defaults > 20, $"only {defaults} coloured parts found");
            Assert.Equal(0, CountOf(Colours(scene), safe: true));
            page.TogglePalette();
            Assert.Equal("Colour-blind palette: on", page.PaletteCaption.Text);
            Assert.Equal(0, CountOf(Colours(scene), safe: false));
            Assert.Equal(defaults, CountOf(Colours(scene), safe: true));
            Assert.True(Palette.Swap(Palette.Danger, true, out var vermillion));
            Assert.Equal(vermillion, g.World.Hud.WaveSlider.FillColor);
            page.TogglePalette();
            Assert.Equal(defaults, CountOf(Colours(scene), safe: false));
            // A third toggle leaves the palette on, so that the relaunch has something other than
            // the default to bring back.
            page.TogglePalette();

            // Reduced effects: no flash parts drawn, enemies hit without the white flash.
            Assert.NotEmpty(Flashes(scene));
            Assert.All(Flashes(scene), r => Assert.True(r.Enabled));
            page.ToggleEffects();
            Assert.Equal("Reduced effects: on", page.EffectsCaption.Text);
            Assert.All(Flashes(scene), r => Assert.False(r.Enabled));
            Assert.All(Enemies(scene), e => Assert.True(e.SoftHits));

            // Back returns to the card with the focus on the page's button; Esc leaves the menu.
            g.Tap(Key.Escape);
            Assert.False(page.OptionsOpen);
            Assert.True(g.Menu.IsOpen && g.Menu.Card.ActiveSelf);
            Assert.Equal("OptionsButton", g.Focused);
        }

        using (var g = new BootedGame(dir))
        {
            var scene = g.App.Runtime.Scene;
            // Nothing is set in this second game, so these values can come just from the folder
            // that both launches share.
            Assert.Equal(1.25f, g.App.Runtime.TextScale);
            Assert.True(g.Menu.Pages.ShowsSafePalette);
            Assert.Equal(0, CountOf(Colours(scene), safe: false));
            Assert.All(Flashes(scene), r => Assert.False(r.Enabled));
            Assert.All(Enemies(scene), e => Assert.True(e.SoftHits));
        }
    }

    [Fact]
    public void LastLevel_IsGreyedUntilALevelIsCleared_ThenShowsItsSummaryAgain_ByKeys()
    {
        using var g = new BootedGame();
        var page = g.Menu.Pages;
        g.Tap(Key.Escape);
        Assert.False(page.SummaryButton.Interactable);
        Assert.True(page.SummaryReason.ActiveInHierarchy);     // a greyed button says why
        // Calling the page directly goes round the greyed button, so the page itself has to refuse
        // while no level has been cleared.
        page.OpenSummary();
        Assert.False(page.SummaryOpen);
        g.Tap(Key.Escape);

        g.World.GC.MoneyPlus(1200);
        g.World.GC.EndWawe();                               // the tutorial's wave is won
        g.Frames(30 * 60);                                  // long after the summary went by itself
        Assert.False(g.World.GC.Summary.Panel.ActiveSelf);

        g.Tap(Key.Escape);
        Assert.True(page.SummaryButton.Interactable);
        Assert.False(page.SummaryReason.ActiveInHierarchy);
        // This walks the focus across the card, five down and one right, so it depends on the
        // order of the buttons: adding or moving one there changes the keys needed.
        foreach (var k in new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Right }) g.Tap(k);
        Assert.Equal("LastLevelButton", g.Focused);
        g.Tap(Key.Enter);
        Assert.True(page.SummaryOpen);
        Assert.Equal("Level 1 cleared", page.SummaryTitle.Text);
        // The wave is ended by a direct call and not fought, hence no kills and no bricks. The
        // game time varies, so just the start of the line is compared.
        Assert.StartsWith("Kills 0     Bricks laid 0     Game time ", page.SummaryLines[0].Text);
        Assert.Equal("Coins earned 1,200     Coins spent 0", page.SummaryLines[1].Text);
        // Esc goes back one level at a time: first from the summary to the card, with the focus on
        // the button that opened it, then out of the menu.
        g.Tap(Key.Escape);
        Assert.False(page.SummaryOpen);
        Assert.Equal("LastLevelButton", g.Focused);
        g.Tap(Key.Escape);
        Assert.False(g.Menu.IsOpen);
    }

    [Fact]
    public void SoftHits_TintTheEnemy_WithoutTheWhiteFlash()
    {
        using var host = new HeadlessHost(seed: 1);
        EnemyController e = null;
        EnemyFixtures.Load(host, f => e = f.Spawn(false, Vector3.Zero, f.Point("1", new Vector3(0, 0, 40)), f.Point("2", new Vector3(0, 0, 80))));
        var head = e.MyAnimator.SceneObject.Find("Head").GetComponent<MeshRenderer>();
        e.SoftHits = true;
        e.ShotVoid(1);
        // The same material object as before the hit means that the white flash was not swapped
        // in; the hit shows as a faint tint instead, which must have faded to exactly 0 after 0.3
        // seconds.
        Assert.Same(e.Mat_Usual, e.MyMesh.SharedMaterial);
        Assert.InRange(head.Tint.A, 0.1f, 0.4f);
        host.Seconds(0.3);
        Assert.Equal(0f, head.Tint.A);
    }

    // ---- the colour-blind palette, checked under simulated colour vision ----

    // Machado, Oliveira and Fernandes (2009), full severity, on linear RGB.
    static readonly float[][,] Deficiencies =
    {
        new float[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },   // protanopia
        new float[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },    // deuteranopia
        new float[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },   // tritanopia
    };

    /// <summary>
    /// Undoes the sRGB curve, since the deficiency matrices and the XYZ sums below hold for linear
    /// light: 0.5 becomes about 0.21, while 0 and 1 stay as they are.
    /// </summary>
    static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>CIELAB (D65) of a colour as seen with a deficiency, from its linear RGB.</summary>
    static Vector3 Seen(Color c, float[,] m)
    {
        var lin = new[] { Linear(c.R), Linear(c.G), Linear(c.B) };
        var v = new float[3];
        // Each matrix row gives one channel of the colour as seen. The clamp is needed because a
        // result can leave the displayable range: pure green gives 1.05 red under the first matrix
        // and is held at 1.
        for (int i = 0; i < 3; i++) v[i] = Math.Clamp(m[i, 0] * lin[0] + m[i, 1] * lin[1] + m[i, 2] * lin[2], 0f, 1f);
        // Dividing x and z by the D65 white point makes white come out as 1, 1, 1, and so as
        // lightness 100 with both colour axes at about 0.
        float x = (0.4124f * v[0] + 0.3576f * v[1] + 0.1805f * v[2]) / 0.95047f;
        float y = 0.2126f * v[0] + 0.7152f * v[1] + 0.0722f * v[2];
        float z = (0.0193f * v[0] + 0.1192f * v[1] + 0.9505f * v[2]) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new Vector3(116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    /// <summary>
    /// A colour without a safe counterpart is painted unchanged, so it stands for itself in the
    /// comparison.
    /// </summary>
    static Color Safe(Color c) => Palette.Swap(c, true, out var s) ? s : c;

    static readonly Color CharacterHealth = Color.Hex(0x4cd964), BarBack = Color.Hex(0x2b2f3a);
    static readonly Color EnemyDark = Color.Hex(0x8f2632);

    // Pairs a player must tell apart at a glance: enemies and the bricks they hammer, the two health
    // bars, danger against the accent, each fill against its bar's back.
    public static TheoryData<string, Color, Color> Pairs => new()
    {
        { "enemy / brick", Palette.Enemy, Palette.Brick },
        { "enemy / dark brick", Palette.Enemy, Palette.BrickDark },
        { "enemy's dark parts / brick", EnemyDark, Palette.Brick },
        { "enemy's dark parts / dark brick", EnemyDark, Palette.BrickDark },
        { "character health / enemy health", CharacterHealth, Palette.Danger },
        { "danger / accent", Palette.Danger, Palette.UiAccent },
        { "character health / bar", CharacterHealth, BarBack },
        { "enemy health / bar", Palette.Danger, BarBack },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void SafePalette_KeepsEachPairApart_UnderEveryColourDeficiency(string pair, Color a, Color b)
    {
        foreach (var m in Deficiencies)
        {
            // Both colours are swapped first, as the game would paint them, and then seen through
            // the same deficiency. The straight-line distance in CIELAB counts lightness as well
            // as hue, so a pair may pass by being light against dark.
            float distance = Vector3.Distance(Seen(Safe(a), m), Seen(Safe(b), m));
            Assert.True(distance >= 30f, $"{pair}: only {distance:0.0} apart");
        }
    }

    [Fact]
    public void Swap_RoundTrips_AndLeavesSharedColoursAlone()
    {
        foreach (var c in new[] { Palette.Enemy, Palette.Danger.WithAlpha(0.55f), Palette.UiAccent, CharacterHealth, EnemyDark })
        {
            Assert.True(Palette.Swap(c, true, out var safe));
            // Alpha has to survive the swap exactly, which the half-transparent Danger colour puts
            // to the test.
            Assert.Equal(c.A, safe.A);
            // A safe colour is not swapped a second time, so applying the palette again to parts
            // that already have it changes nothing.
            Assert.False(Palette.Swap(safe, true, out _));
            Assert.True(Palette.Swap(safe, false, out var back));
            // The channels are compared to two decimals, which allows for small rounding on the
            // way there and back; alpha must match exactly.
            Assert.Equal((Math.Round(c.R, 2), Math.Round(c.G, 2), Math.Round(c.B, 2), c.A), (Math.Round(back.R, 2), Math.Round(back.G, 2), Math.Round(back.B, 2), back.A));
        }
        // These look the same in both palettes. Brick is among them, so it is the enemy colours
        // that have to move to keep the pairs above apart.
        foreach (var c in new[] { Palette.Brick, Palette.Gold, Palette.Ground, Palette.Player, Color.White })
            Assert.False(Palette.Swap(c, true, out _));
    }
}
