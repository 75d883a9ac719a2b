using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>
/// A newcomer's first level, played through the movement keys at a human pace: a reading pause at
/// every new caption, a reaction delay before each change of keys, a wait at the pallet until the
/// pack is full. The tutorial must last until such a player has picked up bricks, finished the
/// wall and paid for a pillar, then found a turret pad and bought a turret there. Every caption it
/// is shown stays whole on the screen, at the reference size and the smallest and largest windows,
/// and no station's menu opens while it carries bricks from the factory to the wall.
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
        public readonly System.Collections.Generic.HashSet<string> Captions = new System.Collections.Generic.HashSet<string>();
        public string Offscreen;
        public bool MenuOpened;
        public Key Tap;
        static readonly (float W, float H)[] Screens = { (1280, 720), (800, 600), (2560, 1440) };
        readonly System.Collections.Generic.List<Label3D> labels = new System.Collections.Generic.List<Label3D>();

        public void Frame()
        {
            var input = app.Runtime.Input;
            input.SetKey(Key.W, heldDir.Y > 0.38f);
            input.SetKey(Key.S, heldDir.Y < -0.38f);
            input.SetKey(Key.D, heldDir.X > 0.38f);
            input.SetKey(Key.A, heldDir.X < -0.38f);
            input.SetKey(Key.E, Tap == Key.E);
            Tap = default;
            app.Loop.Frame(FrameTime);
            var d = w.Defense;
            MenuOpened |= d.TurretMenu.Root.ActiveSelf || d.ArtMenu.Root.ActiveSelf || d.FactoryMenu.Root.ActiveSelf;
            CheckCaptions();
            var f = w.Factory;
            SawPickUp |= f.Obuch1 && f.Obuch1.ActiveInHierarchy;
            SawBuild |= f.Obuch2 && f.Obuch2.ActiveInHierarchy;
            var wc = w.Walls[1].WC;
            SawPay |= (wc.Obj_1 && wc.Obj_1.ActiveInHierarchy) || (wc.Obj_2 && wc.Obj_2.ActiveInHierarchy);
        }

        /// <summary>Every shown caption of the guidance, projected as the window draws it: readable and whole inside the screen.</summary>
        void CheckCaptions()
        {
            if (!w.GC.ObuchObjl.ActiveInHierarchy) return;
            labels.Clear();
            w.GC.ObuchObjl.GetComponentsInChildren(labels);
            var cam = w.Player.Camera;
            var ct = cam.Transform;
            foreach (var l in labels)
            {
                if (!l.SceneObject.ActiveInHierarchy || !l.Enabled || string.IsNullOrEmpty(l.Text)) continue;
                Captions.Add(l.Text);
                foreach (var (sw, sh) in Screens)
                {
                    var vp = ViewMath.View(ct.Position, ct.Forward, ct.Up) * ViewMath.Perspective(cam.FieldOfView, sw / sh, cam.Near, cam.Far);
                    string where = $"'{l.Text}' at {Now:0.0} s on {sw}x{sh}";
                    if (!ViewMath.WorldToScreen(l.Transform.Position, vp, sw, sh, out var at, out float depth) || depth < cam.Near) { Offscreen ??= where + ": behind the eye"; continue; }
                    float px = LabelPlacement.Pixels(l.Size, ViewMath.FocalPixels(cam.FieldOfView, sh), depth, l.KeepOnScreen ? sh : 0f);
                    if (px < 12f) { Offscreen ??= where + $": {px:0.0} px high"; continue; }
                    // A generous estimate of the drawn text's size: wider than the game's font sets it.
                    var size = new Vector2(l.Text.Length * px * 0.62f, px * 1.2f);
                    if (l.KeepOnScreen) at = LabelPlacement.KeepInside(at, size, sw, sh);
                    if (at.X - size.X / 2 < 0 || at.X + size.X / 2 > sw || at.Y - size.Y / 2 < 0 || at.Y + size.Y / 2 > sh)
                        Offscreen ??= where + $": cut at {at}";
                }
            }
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
        bool menuOnTheWay = p.MenuOpened;
        p.Wait(ReadPause);
        p.WalkTo(new Vector2(pillarPos.X, pillarPos.Z - 1.1f));
        p.WaitUntil(() => pillar.Built.ActiveSelf, 30);
        bool pillarBought = pillar.Built.ActiveSelf;
        double bought = p.Now;

        // The pad step: read, walk to the named pad, stop, read the keys, press E.
        var steps = w.GC.ObuchObjl.GetComponent<TutorialSteps>();
        p.WaitUntil(() => steps.PadArrow.ActiveInHierarchy, 2);
        p.Wait(ReadPause);
        var padAt = steps.Pad.Transform.Position;
        p.WalkTo(new Vector2(padAt.X, padAt.Z));
        p.WaitUntil(() => steps.Pad.MenuOpen, 3);
        p.Wait(ReadPause);
        p.Tap = Key.E;
        p.Wait(StepPause);
        int turret = steps.Pad.Lvl;

        Assert.True(p.SawPickUp, "saw 'Pick up bricks'");
        Assert.True(p.SawBuild, "saw 'Build the wall'");
        Assert.True(p.SawPay, $"saw 'Pay for the pillar' (at {p.Now:0.0} s, level {w.GC.Level}, wall {wall.WC.WallCount} / {places}, bag {bag.Count + 1})");
        Assert.True(pillarBought, $"pillar bought before level 1 ended (at {p.Now:0.0} s, level {w.GC.Level}, at {w.Player.PlayerObject.Transform.Position}, wall {wall.WC.WallCount}, money {w.GC.Balance})");
        Assert.Equal(1, w.GC.Level);
        // Its arrow goes once the pillar stands; the other pillar's stays.
        Assert.False(wall.WC.Obj_1.ActiveInHierarchy);
        Assert.True(wall.WC.Obj_2.ActiveInHierarchy);
        Assert.False(menuOnTheWay, "a station's menu opened on the way between the factory and the wall");
        Assert.Contains(TutorialSteps.PadText, p.Captions);
        Assert.Contains(TutorialSteps.BuyText, p.Captions);
        Assert.Equal(1, turret);
        Assert.False(steps.PadArrow.ActiveInHierarchy);
        Assert.Null(p.Offscreen);

        // The level goes on a while after the purchase: the pacing is not cut to this player's exact speed.
        p.Wait(Limit);
        Assert.True(bought < p.Now - 30, $"bought at {bought:0.0} s, the tutorial ended at {p.Now:0.0} s");
    }
}
