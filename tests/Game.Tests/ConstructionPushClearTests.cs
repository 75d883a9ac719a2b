using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Xunit;

namespace Brickhold.Game.Tests;

public class ConstructionPushClearTests
{
    public enum Model { Pillar, Tent, Artillery }

    static readonly Vector3 At = new Vector3(0, 0, 6f);

    /// <summary>The character's body as built in the game: a mover's capsule of radius 0.5 and height 2, centred 0.45 under its root.</summary>
    static void GiveMover(SceneObject player)
    {
        var m = player.AddComponent<CharacterMover>();
        m.Radius = 0.5f; m.Height = 2f; m.Center = new Vector3(0, -0.45f, 0);
        m.LayerMask = PlayerContent.WalkMask;
    }

    static bool Inside(SceneObject model, SceneObject player)
    {
        var boxes = new List<BoxCollider>();
        model.GetComponentsInChildren(boxes);
        foreach (var b in boxes)
            if (!b.IsTrigger && PushClear.Out(b, player.Transform.Position + new Vector3(0, -0.45f, 0), 0.5f, 1f, out _)) return true;
        return false;
    }

    /// <summary>A field with one unbought <paramref name="model"/> at <see cref="At"/>; <paramref name="built"/> is what its purchase shows.</summary>
    static DefenseField FieldFor(Model model, out SceneObject built)
    {
        SceneObject shown = null;
        var field = new DefenseField(f =>
        {
            var s = f.Scene;
            switch (model)
            {
                case Model.Pillar:
                    var p = ConstructionContent.Pillar(s, At, cost: 5, startBuy: false, name: "Stolb");
                    p.SC.GC = f.GC;
                    p.SC.PreLoading();
                    p.SC.Loading();
                    shown = p.Built;
                    break;
                case Model.Tent:
                    shown = DefenseContent.Tent(s, At, 12, "Palatka", f.GC).Tent;
                    break;
                default:
                    var landing = new[] { Build.Node(s, "P", null, new Vector3(0, 0, 40)).Transform };
                    var art = DefenseContent.Artillery(s, At, 12, "Art", landing, f.GC, null, f.Templates);
                    art.SpotRoot.SetActive(true);
                    shown = art.Piece;
                    break;
            }
            GiveMover(f.Player);
        });
        built = shown;
        return field;
    }

    /// <summary>
    /// The character pays for a model standing on the spot where it appears: once shown, the model has
    /// moved it out by the shortest way across the ground (its height kept), and walking straight back
    /// at the model does not take it in.
    /// </summary>
    [Theory]
    [InlineData(Model.Pillar, 0f, 0f)]
    [InlineData(Model.Pillar, 0.45f, 0.2f)]
    [InlineData(Model.Tent, 0f, 0f)]
    [InlineData(Model.Tent, 0.9f, -0.7f)]
    [InlineData(Model.Artillery, 0f, 0f)]
    [InlineData(Model.Artillery, -0.8f, 0.5f)]
    public void ModelBuiltWhereTheCharacterStands_PushesItClear_AndKeepsItOut(Model model, float dx, float dz)
    {
        using var f = FieldFor(model, out var built);
        f.Balance(1000);
        var stand = new Vector3(At.X + dx, 1.5f, At.Z + dz);
        f.WalkTo(stand);
        Assert.True(f.Host.Until(() => built.ActiveSelf, 5));
        f.Host.Steps(1);

        var now = f.Player.Transform.Position;
        Assert.False(Inside(built, f.Player));
        Assert.Equal(1.5f, now.Y);
        // The shortest way out: no further than from the footprint's centre across its narrower half.
        var boxes = new List<BoxCollider>();
        built.GetComponentsInChildren(boxes);
        float reach = 0;
        foreach (var b in boxes) if (!b.IsTrigger) reach = System.MathF.Max(reach, System.MathF.Min(b.Size.X, b.Size.Z) / 2 + 0.5f + PushClear.Room + 0.01f);
        Assert.True(Vector3.Distance(now, stand) <= reach, $"pushed to {now}");

        // Walking straight back at the model slides along it, never into it.
        var mover = f.Player.GetComponent<CharacterMover>();
        for (int i = 0; i < 40; i++)
        {
            var p = f.Player.Transform.Position;
            var to = new Vector3(At.X - p.X, 0, At.Z - p.Z);
            if (to.LengthSquared() > 1e-6f) mover.Move(Vector3.Normalize(to) * 0.1f);
            f.Host.Steps(1);
            Assert.False(Inside(built, f.Player), $"step {i}: inside at {f.Player.Transform.Position}");
        }
    }

    /// <summary>
    /// In the yard: the character pays for an outer pillar standing anywhere on its disc, also over the
    /// line of the wall that opens with it. Once both show, it stands in neither the post nor a brick,
    /// and where the bricks moved it, it is on the base side of the wall.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.2f)]
    [InlineData(1.0f, 0f)]
    [InlineData(1.2f, 0.3f)]
    [InlineData(-1.0f, 0.1f)]
    public void PillarBoughtUnderTheCharacter_LeavesItClearOfThePostAndTheWallThatOpens(float dx, float dz)
    {
        using var g = new GameLaunch(GameLaunch.NewDir());
        var pillar = g.W.Pillars[0];
        var wall = System.Linq.Enumerable.First(g.W.Walls, w => w.First == pillar || w.Second == pillar);
        var at = pillar.Root.Transform.Position;
        var player = g.W.Player.PlayerObject;
        player.Transform.Position = new Vector3(at.X + dx, player.Transform.Position.Y, at.Z + dz);
        Assert.True(g.Until(() => pillar.Built.ActiveSelf && wall.Places.ActiveSelf, 20));
        g.Frame();

        var now = player.Transform.Position;
        Assert.False(Inside(pillar.Built, player), $"in the post at {now - at}");
        Assert.False(Inside(wall.Places, player), $"in the wall at {now - at}");
        if (System.MathF.Abs(now.X - at.X) > 0.6f + 0.5f && System.MathF.Sign(now.X - at.X) == System.MathF.Sign(wall.Root.Transform.Position.X - at.X))
            Assert.True(now.Z < at.Z, $"on the enemies' side at {now - at}");
    }

    /// <summary>
    /// Whatever is bought where the character stands, from any point of its pad: once it shows, the
    /// character is outside it and free to walk every one of the eight ways, even straight at it.
    /// </summary>
    [Theory]
    [MemberData(nameof(PadPoints))]
    public void ModelBoughtFromAnyPointOfItsPad_LeavesTheCharacterFreeToWalkEveryWay(Model model, float dx, float dz)
    {
        using var f = FieldFor(model, out var built);
        f.Balance(1000);
        f.WalkTo(new Vector3(At.X + dx, 1.5f, At.Z + dz));
        Assert.True(f.Host.Until(() => built.ActiveSelf, 5));
        f.Host.Steps(1);
        var from = f.Player.Transform.Position;
        Assert.False(Inside(built, f.Player), $"inside at {from - At}");

        var mover = f.Player.GetComponent<CharacterMover>();
        for (int way = 0; way < 8; way++)
        {
            float a = way * System.MathF.PI / 4f;
            var dir = new Vector3(System.MathF.Sin(a), 0, System.MathF.Cos(a));
            f.Player.Transform.Position = from;
            f.Host.Steps(1);
            for (int i = 0; i < 6; i++) { mover.Move(dir * 0.1f); f.Host.Steps(1); }
            var now = f.Player.Transform.Position;
            float moved = new Vector2(now.X - from.X, now.Z - from.Z).Length();
            Assert.True(moved >= 0.3f, $"from {from - At}, way {way * 45}°: moved only {moved:0.00}");
            Assert.False(Inside(built, f.Player), $"way {way * 45}°: inside at {now - At}");
        }
    }

    /// <summary>A grid of standing points over each model's pad: the pay-in pad of a spot, the pay ring of a pillar.</summary>
    public static TheoryData<Model, float, float> PadPoints()
    {
        var d = new TheoryData<Model, float, float>();
        foreach (var m in new[] { Model.Pillar, Model.Tent, Model.Artillery })
        {
            float r = m == Model.Pillar ? 1.1f : 1.4f;
            foreach (float x in new[] { -r, 0f, r })
                foreach (float z in new[] { -r, 0f, r })
                    d.Add(m, x, z);
        }
        return d;
    }

    // box size, the body's centre and radius, south only, whether it overlaps, the push it gets
    public static TheoryData<Vector3, Vector3, float, bool, bool, Vector3> Pushes => new()
    {
        { new Vector3(2, 2, 2), Vector3.Zero, 0.5f, false, true, new Vector3(0, 0, -1.5f) },          // dead centre: south on the tie
        { new Vector3(2, 2, 2), new Vector3(0.8f, 0, 0.1f), 0.5f, false, true, new Vector3(0.7f, 0, 0) },   // nearest the east face
        { new Vector3(2, 2, 2), new Vector3(0, 0, 1.3f), 0.5f, false, true, new Vector3(0, 0, 0.2f) },     // overlapping the north face from outside
        { new Vector3(2, 2, 2), new Vector3(0.8f, 0, 0.1f), 0.5f, true, true, new Vector3(0, 0, -1.6f) },  // a wall: south however near the east face is
        { new Vector3(2, 2, 2), new Vector3(0, 0, 1.3f), 0.5f, true, true, new Vector3(0, 0, -2.8f) },     // ... or the north face
        { new Vector3(2, 2, 2), new Vector3(1.4f, 0, 1.4f), 0.5f, false, false, Vector3.Zero },           // beyond a corner's reach
        { new Vector3(2, 2, 2), new Vector3(0, 2.5f, 0), 0.5f, true, false, Vector3.Zero },              // above the box
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Out_FindsTheShortestGroundPush_OrNoneWithoutOverlap(Vector3 size, Vector3 body, float radius, bool southOnly, bool overlaps, Vector3 push)
    {
        using var host = new HeadlessHost(seed: 1);
        BoxCollider box = null;
        host.LoadScene(s =>
        {
            var o = Build.Node(s, "Box", null, new Vector3(10, 0, 10));
            box = Build.BoxSolid(o, size, new Vector3(0, size.Y / 2, 0));
        });
        var centre = new Vector3(10, 1, 10) + body;
        Assert.Equal(overlaps, PushClear.Out(box, centre, radius, 1f, out var got, southOnly));
        Assert.True(Vector3.Distance(push, got) < 1e-4f, $"push {got}");
    }
}
