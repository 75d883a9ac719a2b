/*
 * Runs small animator controllers on a headless host and checks which state is current, which
 * events fired and what pose the children hold. Clip builds a clip with its events, and Rig puts
 * it on a scene object with two children, an Animator and a Receiver whose counters the tests
 * read. The usual path is to build a controller, call Rig, advance the host by frames or seconds,
 * then assert. Time moves only through the host, so results depend on its frame rate and on the
 * animator's speed. Whoever calls Rig owns the returned host and must dispose it.
 */
using System;
using System.Numerics;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>
/// Event names and method names must match by spelling: the string given to Clip is the name of the
/// method called on the behaviours beside the Animator.
/// </summary>
public class AnimationTests
{
    /// <summary>Receives animation events and counts them.</summary>
    public sealed class Receiver : Behaviour
    {
        public int Hits, Ends, Entries;
        public Animator Anim;
        /// <summary>
        /// Off by default, so EndAnim only counts; the hiding test turns it on after the rig is
        /// built.
        /// </summary>
        public bool HideOnEnd;
        public void Hit() => Hits++;
        public void Enter() => Entries++;
        public void EndAnim()
        {
            Ends++;
            // The bool is cleared before the object is hidden. Were "Disable" still true when the
            // object is shown again, the any-state transition would lead straight back into the
            // fade.
            if (HideOnEnd) { Anim.SetBool("Disable", false); SceneObject.SetActive(false); }
        }
        /// <summary>
        /// Throws on purpose, to show that one failing receiver does not keep the others from being
        /// called.
        /// </summary>
        public void Boom() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Has a Boom of its own, so a single "Boom" event has two receivers on the same object, one
    /// that throws and one that counts.
    /// </summary>
    public sealed class OtherReceiver : Behaviour
    {
        public int Booms;
        public void Boom() => Booms++;
    }

    /// <summary>
    /// Makes a clip without tracks. Events keep the order of the arguments, which matters when
    /// several share one time, as in the throwing-receiver test.
    /// </summary>
    static AnimationClip Clip(string name, float length, bool loop, params (float t, string m)[] events)
    {
        var c = new AnimationClip(name, length, loop);
        foreach (var (t, m) in events) c.Events.Add(new AnimationEvent(t, m));
        return c;
    }

    /// <summary>
    /// Builds the object the tests animate. The two children are created in a fixed order because
    /// track paths address them by index: Path { 0 } is "Child" and Path { 1 } is "Child2". No
    /// frame has run on return, so a test can still change the culling mode, window or frame rate
    /// first.
    /// </summary>
    static (HeadlessHost host, Animator anim, Receiver rx) Rig(AnimatorController ctrl, float speed = 1f)
    {
        var host = new HeadlessHost(seed: 1);
        // Filled inside the LoadScene callback, which has run by the time LoadScene returns.
        Animator anim = null; Receiver rx = null;
        host.LoadScene(s =>
        {
            var o = s.Create("Rig");
            s.Create("Child", o.Transform);
            s.Create("Child2", o.Transform);
            anim = o.AddComponent<Animator>();
            anim.Controller = ctrl;
            anim.Speed = speed;
            rx = o.AddComponent<Receiver>();
            rx.Anim = anim;
        });
        return (host, anim, rx);
    }

    /// <summary>
    /// The first state added is the one the animator starts in, so "Idle" is current after one
    /// frame without a call to Play. Blend = 0 makes a switch complete in the frame that takes it.
    /// </summary>
    [Fact]
    public void Transitions_FollowBools_AndAnyStateDoesNotReenterCurrent()
    {
        var ctrl = new AnimatorController { Name = "Body" };
        ctrl.Parameters["Run"] = false;
        ctrl.Parameters["Death"] = false;
        var idle = ctrl.AddState(Clip("Idle", 1f, true));
        var run = ctrl.AddState(Clip("Run", 0.5f, true));
        // The event at time 0 fires on entering the state, which makes rx.Entries a count of
        // entries into "Death".
        ctrl.AddState(Clip("Death", 1f, false, (0f, "Enter")));
        idle.Transitions.Add(new AnimatorTransition { To = "Run", Conditions = new[] { ("Run", true) }, Blend = 0 });
        run.Transitions.Add(new AnimatorTransition { To = "Idle", Conditions = new[] { ("Run", false) }, Blend = 0 });
        ctrl.AnyState.Add(new AnimatorTransition { To = "Death", Conditions = new[] { ("Death", true) }, Blend = 0 });

        var (host, anim, rx) = Rig(ctrl);
        using (host)
        {
            host.Frame();
            Assert.Equal("Idle", anim.CurrentState);
            anim.SetBool("Run", true);
            host.Frame();
            Assert.Equal("Run", anim.CurrentState);
            Assert.True(anim.GetBool("Run"));
            anim.SetBool("Run", false);
            host.Frame();
            Assert.Equal("Idle", anim.CurrentState);

            anim.SetBool("Death", true);
            // Two seconds is twice the clip's length and leaves many frames in which the any-state
            // condition is true while "Death" is already current. Re-entering would raise Entries
            // above 1 and put the clip back to its start.
            host.Seconds(2);
            Assert.Equal("Death", anim.CurrentState);
            Assert.Equal(1, rx.Entries);              // entered once, although the condition still holds
            Assert.Equal(1f, anim.NormalizedTime, 3); // a one-shot holds at its end
        }
    }

    /// <summary>Sets "Go" from an animation event.</summary>
    public sealed class Starter : Behaviour
    {
        public Animator Anim;
        public void Go() => Anim.SetBool("Go", true);
    }

    // Once a look at the transitions finds none to take, later frames skip it until something it reads
    // changes: each of these must still be seen on the frame after it happens.
    [Theory]
    [InlineData("bool set by an event")]
    [InlineData("transition added")]
    [InlineData("any-state transition added")]
    [InlineData("state entered by Play")]
    public void Transitions_AreLookedAtAgainOnceAnythingTheyReadChanges(string change)
    {
        var ctrl = new AnimatorController();
        ctrl.Parameters["Go"] = false;
        // Only the event case gets a clip with an event. In the others nothing sets "Go", so the
        // change made by hand is the sole way to reach "Target".
        var idle = ctrl.AddState(Clip("Idle", 1f, true, change == "bool set by an event" ? new[] { (0.5f, "Go") } : Array.Empty<(float, string)>()));
        ctrl.AddState(Clip("Target", 1f, true));
        var other = ctrl.AddState(Clip("Other", 1f, true));
        idle.Transitions.Add(new AnimatorTransition { To = "Target", Conditions = new[] { ("Go", true) }, Blend = 0 });
        // Has no conditions, so it can be taken as soon as "Other" is current.
        other.Transitions.Add(new AnimatorTransition { To = "Target", Blend = 0 });
        var (host, anim, _) = Rig(ctrl);
        using (host)
        {
            var starter = anim.SceneObject.AddComponent<Starter>();
            starter.Anim = anim;
            // Long enough for the animator to have looked and found nothing to take, yet short of
            // the event at 0.5 s.
            host.Seconds(0.3);
            Assert.Equal("Idle", anim.CurrentState);
            switch (change)
            {
                case "transition added": idle.Transitions.Add(new AnimatorTransition { To = "Target", Blend = 0 }); break;
                case "any-state transition added": ctrl.AnyState.Add(new AnimatorTransition { To = "Target", Blend = 0 }); break;
                case "state entered by Play": anim.Play("Other"); break;
            }
            // The event case needs to pass 0.5 s, and 0.3 + 0.3 = 0.6 does. The others get 1/30 s,
            // two frames at 60 Hz, so a change that goes unnoticed for longer fails.
            host.Seconds(change == "bool set by an event" ? 0.3 : 1 / 30.0);
            Assert.Equal("Target", anim.CurrentState);
        }
    }

    /// <summary>
    /// The clip lasts 0.5 s, so the times lie just before and just after its end: 0.4 must still
    /// show "Fire" and 0.55 must already show "Idle". The transition has no conditions; AtEnd alone
    /// holds it back.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4, "Fire")]   // still playing
    [InlineData(false, 0.55, "Idle")]  // played to its end, then left
    [InlineData(true, 0.4, "Fire")]    // a loop's first cycle is not over
    [InlineData(true, 0.55, "Idle")]   // a loop leaves after a full cycle
    public void AtEndTransition_WaitsForTheClipToFinish(bool loop, double seconds, string expected)
    {
        var ctrl = new AnimatorController();
        ctrl.AddState(Clip("Idle", 1f, true));
        var fire = ctrl.AddState(Clip("Fire", 0.5f, loop));
        fire.Transitions.Add(new AnimatorTransition { To = "Idle", AtEnd = true, Blend = 0 });
        var (host, anim, _) = Rig(ctrl);
        using (host)
        {
            // Needed because "Idle" was added first and would otherwise be the starting state.
            anim.Play("Fire");
            host.Seconds(seconds);
            Assert.Equal(expected, anim.CurrentState);
        }
    }

    /// <summary>
    /// Clip time per frame is speed / fps. With speed 3 at 10 fps a frame covers 0.3 s, so ten
    /// frames cover 3 s, or twelve loops of 0.25 s and twelve calls. With speed 10 a frame covers 1
    /// s, or 100 loops of 0.01 s, and the calls stop at MaxLoopsPerAdvance in each of the five
    /// frames.
    /// </summary>
    [Theory]
    // length, loop, event time, animator speed, frame rate, seconds, expected calls
    [InlineData(1f, true, 0.5f, 1f, 60f, 3.0, 3)]       // once per loop
    [InlineData(1f, true, 0f, 1f, 60f, 2.5, 3)]         // at entry and at every wrap
    [InlineData(0.25f, true, 0.1f, 3f, 10f, 1.0, 12)]   // speed 3 on long frames skips several loops a frame
    [InlineData(0.01f, true, 0.005f, 10f, 10f, 0.5, 5 * Animator.MaxLoopsPerAdvance)] // 100 loops a frame, capped
    [InlineData(1f, false, 0.5f, 1f, 60f, 3.0, 1)]      // one-shot: once
    [InlineData(1f, false, 1f, 3f, 10f, 3.0, 1)]        // one-shot end event, overshot by a long fast frame
    [InlineData(1f, false, 0f, 1f, 60f, 1.0, 1)]        // time 0 of a one-shot fires on entry only
    public void Events_FireOncePerPass(float length, bool loop, float at, float speed, float fps, double seconds, int expected)
    {
        var ctrl = new AnimatorController();
        ctrl.AddState(Clip("Cycle", length, loop, (at, "Hit")));
        var (host, anim, rx) = Rig(ctrl, speed);
        using (host)
        {
            // Set before time runs, since the rate decides how many frames the seconds are cut
            // into and how far each one jumps.
            host.FrameRate = fps;
            host.Seconds(seconds);
            Assert.Equal(expected, rx.Hits);
        }
    }

    [Fact]
    public void Events_WithoutReceiverWarnOnce_AndThrowingReceiverIsLoggedWhileOthersRun()
    {
        var ctrl = new AnimatorController();
        // The three events share one time and are called in list order, so "Boom" throws before
        // "Hit" is due. A 0.1 s loop over 0.5 s gives five passes.
        ctrl.AddState(Clip("Cycle", 0.1f, true, (0.05f, "Missing"), (0.05f, "Boom"), (0.05f, "Hit")));
        var (host, anim, rx) = Rig(ctrl);
        using (host)
        {
            var other = anim.SceneObject.AddComponent<OtherReceiver>();
            host.Seconds(0.5);
            Assert.Equal(5, rx.Hits);        // the throwing call before it did not stop the pass
            // Receiver's Boom throws in each pass, yet the second receiver of the same event is
            // still reached.
            Assert.Equal(5, other.Booms);
            Assert.Equal(5, host.Runtime.Log.Exceptions);
            Assert.Contains(host.Runtime.Log.Lines, l => l.Contains("Receiver.Boom on Rig"));
            // "Missing" finds no receiver in five passes but is reported once, while the
            // exceptions above are logged anew each time.
            Assert.Equal(1, host.Runtime.Log.Warnings);
        }
    }

    [Fact]
    public void HiddenObject_DoesNotAdvance_AndRestartsFromDefaultWhenShown()
    {
        // The fade-out pattern: a bool starts a one-shot whose end event clears the bool and hides the object.
        var ctrl = new AnimatorController();
        ctrl.Parameters["Disable"] = false;
        // The event at 0.5 s tells whether this state played on: "Disable" is set after one frame,
        // so no hit may come before the object is shown again.
        ctrl.AddState(Clip("Shown", 1f, true, (0.5f, "Hit")));
        ctrl.AddState(Clip("Fade", 0.3f, false, (0.3f, "EndAnim")));
        ctrl.AnyState.Add(new AnimatorTransition { To = "Fade", Conditions = new[] { ("Disable", true) }, Blend = 0 });
        var (host, anim, rx) = Rig(ctrl);
        using (host)
        {
            rx.HideOnEnd = true;
            host.Frame();
            anim.SetBool("Disable", true);
            host.Seconds(1);
            Assert.Equal(1, rx.Ends);
            Assert.False(anim.SceneObject.ActiveSelf);
            // A hidden object's animator leaves the scene's animation list, so it costs no update
            // and its time stands still.
            Assert.Equal(0, host.Scene.Animation.Count);

            host.Seconds(2);
            Assert.Equal(0, rx.Hits);   // hidden: no events

            anim.SceneObject.SetActive(true);
            // Passes 0.5 s only if "Shown" restarted at time 0 on being shown. Ends staying at 1
            // confirms that the fade was not entered again.
            host.Seconds(0.6);
            Assert.Equal("Shown", anim.CurrentState);
            Assert.Equal(1, rx.Hits);
            Assert.Equal(1, rx.Ends);
        }
    }

    /// <summary>
    /// Positions and rotations are interpolated between keys, while shown keys step: the value
    /// changes exactly at its key, so 0.5 already reads false and 0.75 still does.
    /// </summary>
    [Theory]
    // time into the clip, child x, child yaw, child shown, second child's yaw (350 → 10 the short way)
    [InlineData(0.25f, 0.5f, 22.5f, true, 355f)]
    [InlineData(0.5f, 1f, 45f, false, 0f)]
    [InlineData(0.75f, 1.5f, 67.5f, false, 5f)]
    [InlineData(3f, 2f, 90f, true, 10f)]   // held at the last keys after the end
    public void Tracks_SamplePositionRotationAndActive(float t, float x, float yaw, bool shown, float yaw2)
    {
        var clip = new AnimationClip("Swing", 1f, false);
        clip.Tracks.Add(new AnimationTrack
        {
            Path = new[] { 0 },
            Position = new[] { (0f, Vector3.Zero), (1f, new Vector3(2, 0, 0)) },
            Rotation = new[] { (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)) },
            Active = new[] { (0f, true), (0.5f, false), (1f, true) },
        });
        // From 350 to 10 degrees the short way is 20 degrees through 0, so a quarter of the time
        // gives 355. Interpolating the raw angles would give 265.
        clip.Tracks.Add(new AnimationTrack
        {
            Path = new[] { 1 },
            Rotation = new[] { (0f, new Vector3(0, 350, 0)), (1f, new Vector3(0, 10, 0)) },
        });
        var ctrl = new AnimatorController();
        ctrl.AddState(clip);
        // One 60 Hz frame covers the whole time asked for.
        var (host, anim, _) = Rig(ctrl, speed: t * 60f);
        using (host)
        {
            // The speed is t * 60, so one frame of 1/60 s advances the clip by t. For t = 3 that
            // overshoots the 1 s clip and the last keys hold.
            host.Frame();
            var child = anim.SceneObject.GetChild(0);
            var child2 = anim.SceneObject.GetChild(1);
            Assert.Equal(x, child.Transform.LocalPosition.X, 3);
            Assert.True(Transform.Angle(child.Transform.LocalRotation, Euler.ToQuaternion(0, yaw, 0)) < 0.05f);
            Assert.True(Transform.Angle(child2.Transform.LocalRotation, Euler.ToQuaternion(0, yaw2, 0)) < 0.05f);
            Assert.Equal(shown, child.ActiveSelf);
        }
    }

    /// <summary>
    /// SetBool stores its value on the animator, where it outlives a change of controller. A name
    /// that was never set is looked up in the controller of the moment, and one that is unknown
    /// there reads as false.
    /// </summary>
    [Fact]
    public void Bools_SetValueWins_ElseTheCurrentControllersDefault()
    {
        var a = new AnimatorController(); a.Parameters["Run"] = true;
        var b = new AnimatorController(); b.Parameters["Run"] = false;
        var anim = new Animator { Controller = a };
        Assert.True(anim.GetBool("Run"));
        anim.Controller = b;
        Assert.False(anim.GetBool("Run"));
        Assert.False(anim.GetBool("Jump"));
        // A name built at run time finds the same parameter.
        anim.SetBool(string.Concat("Ju", "mp"), true);
        Assert.True(anim.GetBool("Jump"));
        anim.Controller = a;
        // Controller a has no "Jump"; the value comes from the earlier SetBool. "Run" was never
        // set, so it is again a's default.
        Assert.True(anim.GetBool("Jump"));
        Assert.True(anim.GetBool("Run"));
    }

    /// <summary>
    /// Without a window nothing is drawn, and CullUpdateTransforms then leaves positions unwritten.
    /// Events and shown keys must go on regardless, since game logic can depend on them.
    /// </summary>
    [Theory]
    // culling mode, window present, pose written
    [InlineData(AnimatorCulling.CullUpdateTransforms, false, false)]
    [InlineData(AnimatorCulling.CullUpdateTransforms, true, true)]
    [InlineData(AnimatorCulling.AlwaysAnimate, false, true)]
    public void Culling_SkipsPosesOnlyWhenNothingDraws_WhileEventsAndShownKeysGoOn(AnimatorCulling mode, bool window, bool posed)
    {
        var clip = Clip("Swing", 1f, false, (0.5f, "Hit"));
        clip.Tracks.Add(new AnimationTrack
        {
            Path = new[] { 0 },
            Position = new[] { (0f, Vector3.Zero), (1f, new Vector3(2, 0, 0)) },
            Active = new[] { (0f, true), (0.5f, false) },
        });
        var ctrl = new AnimatorController();
        ctrl.AddState(clip);
        var (host, anim, rx) = Rig(ctrl);
        using (host)
        {
            anim.CullingMode = mode;
            if (window) host.Runtime.Window = new FlagWindow();
            // At 0.75 s the position would be 0.75 * 2 = 1.5 if written, or remain 0 if culled.
            // Both the event and the hiding key at 0.5 s are already past.
            host.Seconds(0.75);
            var child = anim.SceneObject.GetChild(0);
            Assert.Equal(posed ? 1.5f : 0f, child.Transform.LocalPosition.X, 1);
            Assert.Equal(1, rx.Hits);
            Assert.False(child.ActiveSelf);
        }
    }

    /// <summary>
    /// The same expectations hold with and without a window. The track with shown keys has index 1
    /// in A and index 0 in B, so the animator must find such tracks separately for each state.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unseen_ShownKeysOnAnyTrackOfEachState_MatchTheDrawnRig(bool window)
    {
        // State A: a pose-only track first, shown keys on the second child; state B: shown keys on the first child only.
        var a = new AnimationClip("A", 1f, true);
        a.Tracks.Add(new AnimationTrack { Path = new[] { 0 }, Position = new[] { (0f, Vector3.Zero), (1f, Vector3.One) } });
        a.Tracks.Add(new AnimationTrack { Path = new[] { 1 }, Active = new[] { (0f, true), (0.5f, false) } });
        var b = new AnimationClip("B", 1f, true);
        b.Tracks.Add(new AnimationTrack { Path = new[] { 0 }, Active = new[] { (0f, false) } });
        b.Tracks.Add(new AnimationTrack { Path = new[] { 1 }, Position = new[] { (0f, Vector3.Zero) } });
        var ctrl = new AnimatorController();
        ctrl.AddState(a);
        ctrl.AddState(b);
        ctrl.AnyState.Add(new AnimatorTransition { To = "B", Conditions = new[] { ("Go", true) }, Blend = 0f });
        var (host, anim, _) = Rig(ctrl);
        using (host)
        {
            anim.CullingMode = AnimatorCulling.CullUpdateTransforms;
            if (window) host.Runtime.Window = new FlagWindow();
            var c0 = anim.SceneObject.GetChild(0); var c1 = anim.SceneObject.GetChild(1);
            host.Seconds(0.25);
            Assert.True(c1.ActiveSelf);
            host.Seconds(0.5);
            Assert.False(c1.ActiveSelf);
            Assert.True(c0.ActiveSelf);
            // Shown by hand while A, at 0.75 s, would keep it hidden. It remains shown only if B
            // takes over before A writes its keys again.
            c1.SetActive(true);
            anim.SetBool("Go", true);
            host.Seconds(0.25);
            Assert.Equal("B", anim.CurrentState);
            Assert.False(c0.ActiveSelf);
            // B has no shown keys for the second child: it stays as it was left.
            Assert.True(c1.ActiveSelf);
        }
    }

    /// <summary>
    /// The shown keys sit on the track with index 70, behind 70 tracks that only hold a position. A
    /// lookup limited to 64 tracks, such as one bit per track in a 64-bit number, would miss them.
    /// </summary>
    [Fact]
    public void Unseen_ShownKeysPastTheSixtyFourthTrack_StillApply()
    {
        var a = new AnimationClip("A", 1f, true);
        for (int i = 0; i < 70; i++) a.Tracks.Add(new AnimationTrack { Path = new[] { 0 }, Position = new[] { (0f, Vector3.Zero) } });
        a.Tracks.Add(new AnimationTrack { Path = new[] { 1 }, Active = new[] { (0f, true), (0.5f, false) } });
        var ctrl = new AnimatorController();
        ctrl.AddState(a);
        var (host, anim, _) = Rig(ctrl);
        using (host)
        {
            anim.CullingMode = AnimatorCulling.CullUpdateTransforms;
            var c1 = anim.SceneObject.GetChild(1);
            host.Seconds(0.25);
            Assert.True(c1.ActiveSelf);
            host.Seconds(0.5);
            Assert.False(c1.ActiveSelf);
        }
    }

    /// <summary>
    /// Each clip holds one constant position, 0 in A and 4 in B, so the height read is simply 4
    /// times the blend weight.
    /// </summary>
    [Fact]
    public void Blend_CrossFadesFromThePoseAtTheTransition()
    {
        var a = new AnimationClip("A", 1f, true);
        a.Tracks.Add(new AnimationTrack { Path = new[] { 0 }, Position = new[] { (0f, Vector3.Zero) } });
        var b = new AnimationClip("B", 1f, true);
        b.Tracks.Add(new AnimationTrack { Path = new[] { 0 }, Position = new[] { (0f, new Vector3(0, 4, 0)) } });
        var ctrl = new AnimatorController();
        ctrl.AddState(a);
        ctrl.AddState(b);
        ctrl.AnyState.Add(new AnimatorTransition { To = "B", Conditions = new[] { ("Go", true) }, Blend = 0.2f });
        var (host, anim, _) = Rig(ctrl);
        using (host)
        {
            // A frame lasts 0.1 s, so the 0.2 s blend takes two frames after the one that starts
            // it: weights 0, 0.5 and 1 give heights 0, 2 and 4.
            host.FrameRate = 10f;
            host.Frame();
            anim.SetBool("Go", true);
            host.Frame();   // transition taken: blend starts at the old pose
            var child = anim.SceneObject.GetChild(0).Transform;
            Assert.Equal(0f, child.LocalPosition.Y, 3);
            host.Frame();
            Assert.Equal(2f, child.LocalPosition.Y, 3);
            host.Frame();
            Assert.Equal(4f, child.LocalPosition.Y, 3);
            Assert.False(anim.IsBlending);
        }
    }
}
