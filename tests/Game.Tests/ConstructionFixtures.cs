using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Tests;

/// <summary>
/// One 60-place wall (index 4) between two pillars at x = ±4, a game controller on a hidden object
/// (so its own start-up does not run and the test drives the loading), and a debris template.
/// </summary>
sealed class WallFixture : IDisposable
{
    public const int WallIndex = 4;
    public readonly HeadlessHost Host;
    public GameController GC;
    public PillarRig P1, P2;
    public WallRig Wall;
    public SceneObject Debris;

    public WallController WC => Wall.WC;
    public SceneObject Place(int i) => Wall.Places.GetChild(i);

    public WallFixture(int seed = 1, bool pillar1 = true, bool pillar2 = true, bool startBuy = false, Action<Scene> extra = null)
    {
        Host = new HeadlessHost(seed);
        Host.LoadScene(s =>
        {
            GC = s.Create("GC").AddComponent<GameController>();
            GC.SceneObject.SetActive(false);
            P1 = ConstructionContent.Pillar(s, new Vector3(-4, 0, 0), cost: 5, startBuy: pillar1);
            P2 = ConstructionContent.Pillar(s, new Vector3(4, 0, 0), cost: 5, startBuy: pillar2);
            Debris = ConstructionContent.DebrisBrick(s);
            Wall = ConstructionContent.Wall(s, P1, P2, WallIndex, Debris, startBuy);
            ConstructionContent.Wire(GC, new[] { P1, P2 }, new[] { Wall });
            extra?.Invoke(s);
        });
    }

    /// <summary>The start-up loading as the game controller runs it, then the loading-finished flag.</summary>
    public void Load(int lvl)
    {
        P1.SC.PreLoading(); P2.SC.PreLoading();
        WC.PreLoading();
        P1.SC.Loading(); P2.SC.Loading();
        WC.Loading(lvl);
        GC.Loading = true;
    }

    public int ShownCount()
    {
        int n = 0;
        for (int i = 0; i < Wall.Places.ChildCount; i++) if (Place(i).ActiveSelf) n++;
        return n;
    }

    public string Label => Wall.Root.GetChild(2).GetComponent<Label3D>().Text;
    public bool MarkerShown => Wall.Root.GetChild(1).ActiveSelf;
    public ParticleEffect CompletionFx => Wall.Root.GetChild(3).GetComponent<ParticleEffect>();

    public void Dispose() => Host.Dispose();
}

static class ConstructionProbe
{
    /// <summary>A character collider tagged "Player" parked far away; move its transform to walk it into triggers.</summary>
    public static SceneObject Player(Scene s, Vector3 at)
    {
        var p = s.Create("Player");
        p.Tag = Tags.Player;
        p.Layer = Layers.Player;
        p.Transform.Position = at;
        var c = p.AddComponent<SphereCollider>();
        c.Radius = 0.5f;
        p.AddComponent<Fidget>();
        return p;
    }
}

/// <summary>
/// Shifts its object by a millimetre every physics step. The physics bridge currently drops the trigger
/// pair of a still static collider after one to three seconds; the tests that stand at a pillar longer
/// than that keep the character barely moving, as a player's character almost always is.
/// </summary>
sealed class Fidget : Behaviour
{
    int step;
    public override void FixedUpdate()
    {
        var p = Transform.Position;
        p.X += (step++ & 1) == 0 ? 0.001f : -0.001f;
        Transform.Position = p;
    }
}
