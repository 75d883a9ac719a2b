/*
 * Checks that Battlefield.GroundMosaic flattens stacked ground patches into tiles that do not
 * overlap, and that the finished battlefield has a single such layer. The theory compares the
 * tiles with the stack by sampling points over the first patch; the fact builds the real scene and
 * inspects the children of its Ground object.
 */
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Xunit;

namespace Brickhold.Game.Tests;

public class BattlefieldGroundTests
{
    static readonly Color A = Color.Hex(0x7fb069), B = Color.Hex(0x9fbd6f), C = Color.Hex(0xc9b28a), D = Color.Hex(0xb9a67c);

    /// <summary>
    /// x and z are the centre, w runs along X and d along Z.
    /// </summary>
    static Battlefield.GroundPatch P(float x, float z, float w, float d, Color c) => new Battlefield.GroundPatch(new Vector3(x, 0, z), new Vector2(w, d), c, 0.03f);

    /// <summary>
    /// Patches are listed from bottom to top, and the first one encloses the rest, since only its
    /// area is sampled.
    /// </summary>
    public static TheoryData<Battlefield.GroundPatch[]> Layouts => new TheoryData<Battlefield.GroundPatch[]>
    {
        // A patch in the middle, a road crossing a band, patches sharing edges, one covering another fully.
        new[] { P(0, 0, 20, 20, A), P(0, 0, 4, 4, B) },
        new[] { P(0, 0, 40, 40, A), P(0, 0, 30, 6, D), P(0, 5, 4, 30, C) },
        new[] { P(0, 0, 40, 40, A), P(-5, 0, 10, 10, B), P(5, 0, 10, 10, C), P(0, 10, 20, 4, B) },
        new[] { P(0, 0, 10, 10, A), P(0, 0, 10, 10, B), P(2, 2, 3, 3, C) },
    };

    // The tiles must show what the stacked patches showed: the topmost colour at every point,
    // every point covered exactly once, so nothing is shaded twice or left as a hole.
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Mosaic_ShowsTopmostPatchEverywhere_WithoutOverlap(Battlefield.GroundPatch[] layers)
    {
        var tiles = Battlefield.GroundMosaic(layers);
        var outer = layers[0];
        // Samples sit on quarter units, -9.75, -9.25 and so on for a patch 20 wide, while the
        // patch edges in the layouts lie on whole or half units. No sample therefore falls on a
        // patch edge, where Inside is false for both neighbours.
        for (float x = outer.Centre.X - outer.Size.X / 2 + 0.25f; x < outer.Centre.X + outer.Size.X / 2; x += 0.5f)
            for (float z = outer.Centre.Z - outer.Size.Y / 2 + 0.25f; z < outer.Centre.Z + outer.Size.Y / 2; z += 0.5f)
            {
                Color expected = default;
                // A later patch lies on top, so the last one containing the point decides the
                // colour.
                for (int i = 0; i < layers.Length; i++) if (Inside(layers[i], x, z)) expected = layers[i].Color;
                int covering = 0;
                Color seen = default;
                foreach (var t in tiles) if (Inside(t, x, z)) { covering++; seen = t.Color; }
                Assert.Equal(1, covering);
                Assert.Equal(expected, seen);
            }
    }

    [Fact]
    public void Battlefield_GroundIsOneLayerOfTiles_UnderOneCollider()
    {
        using var host = new HeadlessHost(seed: 1);
        host.LoadScene(s => Battlefield.Create(s));
        var ground = Scene.Current.Find("Ground");
        Assert.True(ground);
        Assert.NotNull(ground.GetComponent<BoxCollider>());
        var heights = new HashSet<float>();
        int tiles = 0;
        for (int i = 0; i < ground.Transform.ChildCount; i++)
        {
            var r = ground.Transform.GetChild(i).GetComponent<MeshRenderer>();
            if (r == null) continue;
            tiles++;
            heights.Add(r.Transform.Position.Y);
            Assert.False(r.CastShadow);
        }
        Assert.InRange(tiles, 6, 60);
        // A set of exact floats: one entry means that the tiles share the same height, with no
        // tolerance.
        Assert.Single(heights);
    }

    static bool Inside(Battlefield.GroundPatch p, float x, float z)
        => System.MathF.Abs(x - p.Centre.X) < p.Size.X / 2 && System.MathF.Abs(z - p.Centre.Z) < p.Size.Y / 2;
}
