using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>
/// A newcomer's first level, played through the movement keys at a human pace: a reading pause at
/// every new caption, a reaction delay before each change of keys, a wait at the pallet until the
/// pack is full. The tutorial must last until such a player has picked up bricks, finished the
/// wall and paid for a pillar.
/// </summary>
public class TutorialPacingTests
{
    const float FrameTime = 1f / 60f;
    const double Reaction = 0.5;        // seconds between looking and changing the keys held
    const double ReadPause = 6;         // a new caption is read before moving on
    const double StepPause = 3;         // a breath between two steps
    const double Limit = 400;           // game seconds

    sealed class SlowPlayer
    {
        readonly GameApp app;
        readonly GameWorld w;
        readonly Transform body;
        double nextLook;
        Vector2 heldDir;

        public SlowPlayer(GameApp app)
        {
            this.app = app;
            w = app.World;
            body = w.Player.PlayerObject.Transform;
        }

        public double Now => app.Runtime.Clock.FrameTime;
        public bool Tutorial => w.GC.Level == 1;
        public bool SawPickUp, SawBuild, SawPay;

        public void Frame()
        {
            var input = app.Runtime.Input;
            input.SetKey(Key.W, heldDir.Y > 0.38f);
            input.SetKey(Key.S, heldDir.Y < -0.38f);
            input.SetKey(Key.D, heldDir.X > 0.38f);
            input.SetKey(Key.A, heldDir.X < -0.38f);
            app.Loop.Frame(FrameTime);
            var f = w.Factory;
            SawPickUp |= f.Obuch1 && f.Obuch1.ActiveInHierarchy;
            SawBuild |= f.Obuch2 && f.Obuch2.ActiveInHierarchy;
            var wc = w.Walls[1].WC;
            SawPay |= (wc.Obj_1 && wc.Obj_1.ActiveInHierarchy) || (wc.Obj_2 && wc.Obj_2.ActiveInHierarchy);
        }

        public void Wait(double seconds)
        {
            heldDir = Vector2.Zero;
            double end = Now + seconds;
            while (Tutorial && Now < end) Frame();
        }

        /// <summary>Walks to a ground point, looking again only every reaction time.</summary>
        public bool WalkTo(Vector2 goal, double maxSeconds = 30)
        {
            double end = Now + maxSeconds;
            while (Tutorial && Now < end)
            {
                var to = goal - new Vector2(body.Position.X, body.Position.Z);
                if (to.Length() < 0.6f) { Wait(Reaction); return true; }
                // Far off, the keys stay held between looks; close by, a player watches every step.
                if (Now >= nextLook || to.Length() < 3f)
                {
                    heldDir = Vector2.Normalize(to);
                    nextLook = Now + Reaction;
                }
                Frame();
            }
            heldDir = Vector2.Zero;
            return false;
        }

        public void WaitUntil(Func<bool> done, double maxSeconds)
        {
            heldDir = Vector2.Zero;
            double end = Now + maxSeconds;
            while (Tutorial && Now < end && !done()) Frame();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SlowNewcomer_SeesEveryCaption_AndBuysAPillar_BeforeTheTutorialEnds(int seed)
    {
        using var app = InMemoryGame.Boot(seed);
        var p = new SlowPlayer(app);
        var w = app.World;
        var bag = w.Player.Bag;
        var wall = w.Walls[1];
        var pillar = w.Pillars[0];
        var zone = w.Factory.Root.GetComponent<BoxCollider>();
        var palletCentre = w.Factory.Root.Transform.TransformPoint(zone.Center);
        var pallet = new Vector2(palletCentre.X, palletCentre.Z - 1.2f);
        // The pallet stands between its collection side and the walls: a player walks round its east end.
        var besidePallet = new Vector2(palletCentre.X + 2f, palletCentre.Z + 2.5f);
        var wallPoint = new Vector2(wall.Root.Transform.Position.X, wall.Root.Transform.Position.Z - 1.2f);
        var pillarPos = pillar.Root.Transform.Position;
        int places = wall.Places.ChildCount;

        p.Wait(ReadPause);
        bool firstTrip = true;
        while (p.Tutorial && wall.WC.WallCount < places && p.Now < Limit)
        {
            if (!firstTrip) p.WalkTo(besidePallet);
            p.WalkTo(pallet);
            // The pack fills brick by brick; a newcomer waits for a full pack, or for what the wall still needs.
            p.WaitUntil(() => bag.Count + 1 >= Math.Min(bag.Capacity, places - wall.WC.Build_Count), 40);
            p.Wait(firstTrip ? ReadPause : StepPause);
            firstTrip = false;
            p.WalkTo(besidePallet);
            p.WalkTo(wallPoint);
            p.WaitUntil(() => bag.Count + 1 <= 0 || wall.WC.WallCount >= places, 10);
            p.Wait(StepPause);
        }
        p.Wait(ReadPause);
        p.WalkTo(new Vector2(pillarPos.X, pillarPos.Z - 1.1f));
        p.WaitUntil(() => pillar.Built.ActiveSelf, 30);

        Assert.True(p.SawPickUp, "saw 'Pick up bricks'");
        Assert.True(p.SawBuild, "saw 'Build the wall'");
        Assert.True(p.SawPay, $"saw 'Pay for the pillar' (at {p.Now:0.0} s, level {w.GC.Level}, wall {wall.WC.WallCount} / {places}, bag {bag.Count + 1})");
        Assert.True(pillar.Built.ActiveSelf, $"pillar bought before level 1 ended (at {p.Now:0.0} s, level {w.GC.Level}, at {w.Player.PlayerObject.Transform.Position}, wall {wall.WC.WallCount}, money {w.GC.Balance})");
        Assert.Equal(1, w.GC.Level);
        // Its arrow goes once the pillar stands; the other pillar's stays.
        p.Wait(0.1);
        Assert.False(wall.WC.Obj_1.ActiveInHierarchy);
        Assert.True(wall.WC.Obj_2.ActiveInHierarchy);

        // The level goes on a while after the purchase: the pacing is not cut to this player's exact speed.
        double bought = p.Now;
        p.Wait(Limit);
        Assert.True(bought < p.Now - 30, $"bought at {bought:0.0} s, the tutorial ended at {p.Now:0.0} s");
    }
}
