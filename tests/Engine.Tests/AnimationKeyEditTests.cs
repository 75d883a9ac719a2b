using System;
using System.Numerics;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>Rotation keys are converted to quaternions once; edits made to a clip in play must still show.</summary>
public class AnimationKeyEditTests
{
    [Theory]
    [InlineData(false)]   // one key's angles changed in place
    [InlineData(true)]    // the key array replaced by a longer one
    public void EditedRotationKeys_TakeEffectOnTheNextFrame(bool replaceArray)
    {
        var clip = new AnimationClip("Turn", 1f, true);
        var track = new AnimationTrack { Rotation = new[] { (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)) } };
        clip.Tracks.Add(track);
        var ctrl = new AnimatorController();
        ctrl.AddState(clip);
        using var host = new HeadlessHost(seed: 1);
        Transform t = null;
        host.LoadScene(s =>
        {
            var o = s.Create("Turner");
            t = o.Transform;
            o.AddComponent<Animator>().Controller = ctrl;
        });
        host.Frames(15);   // a quarter of the way
        Assert.True(Transform.Angle(t.LocalRotation, Euler.ToQuaternion(0, 22.5f, 0)) < 0.1f);

        if (replaceArray) track.Rotation = new[] { (0f, Vector3.Zero), (0.5f, new Vector3(0, 45, 0)), (1f, new Vector3(0, 45, 0)) };
        else track.Rotation[1].euler = new Vector3(0, -90, 0);
        host.Frames(15);   // half way
        float expected = replaceArray ? 45f : -45f;
        Assert.True(Transform.Angle(t.LocalRotation, Euler.ToQuaternion(0, expected, 0)) < 0.1f,
            $"yaw {Euler.FromQuaternion(t.LocalRotation).Y}, expected {expected}");
    }
}
