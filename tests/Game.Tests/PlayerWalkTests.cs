/*
 * Checks how the character walks and turns, and how the camera rig, health bar and heal holder
 * follow it. A test loads the player fixture, sets its start values, steers with a simulated drag
 * if it needs one, then advances the headless host and compares positions and angles. Drag itself
 * uses up one step, so a measured step needs its "before" value taken after that call.
 */
using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Xunit;
using static Brickhold.Game.Tests.PlayerFixtures;

namespace Brickhold.Game.Tests;

public class PlayerWalkTests
{
    static readonly Vector2 Press = new Vector2(400, 300);

    /// <summary>Starts steering with a drag; the drag is dispatched after the first step, so it walks from the second.</summary>
    static void Drag(HeadlessHost host, Vector2 delta)
    {
        host.PointerDown(Press);
        host.PointerMove(Press + delta);
        host.Steps(1);
    }

    // Stick angle off world forward (towards +x), with the character facing +x: the facing turns
    // unless the angle lies in (0°, 1°].
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(0.5, false)]
    [InlineData(0.9, false)]
    [InlineData(1.5, true)]
    [InlineData(-0.5, false)]
    public void Step_TurnsBySpeedAtMost_WithDeadBandNearForward(double stickDegrees, bool turns)
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host, extra: (s, r) => r.PlayerObject.Transform.EulerAngles = new Vector3(0, 90, 0));
        var t = rig.PlayerObject.Transform;
        float rad = (float)(stickDegrees * Math.PI / 180);
        // Screen y points down, so the minus sign makes a stick angle of 0° a drag straight up,
        // (0, -50), which means world forward (+z); a positive angle leans it towards +x.
        Drag(host, new Vector2(MathF.Sin(rad) * 50, -MathF.Cos(rad) * 50));
        var before = t.Position;
        host.Steps(1);

        // Speed is both the step length and the largest turn per step in radians: at 0.16 a
        // turning step takes the yaw from 90° to about 80.8°, and the walk goes along the new
        // facing.
        float expectedYaw = turns ? 90f - PlayerContent.Speed * 180f / MathF.PI : 90f;
        Assert.Equal(expectedYaw, Yaw(t), 2);
        var moved = t.Position - before;
        Assert.Equal(PlayerContent.Speed, moved.Length(), 4);
        Assert.Equal(0f, Vector3.Distance(Vector3.Normalize(moved), t.Forward), 3);
    }

    [Fact]
    public void TinyDrag_WalksFullSpeed_TurningTowardsIt()
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host);
        var t = rig.PlayerObject.Transform;
        Drag(host, new Vector2(1, 0));      // deflection 0.009 to the right
        // Every step is a full Speed long; ten turns of 0.16 rad reach +x (90°) at the tenth.
        for (int i = 0; i < 10; i++)
        {
            var before = t.Position;
            host.Steps(1);
            Assert.Equal(PlayerContent.Speed, Vector3.Distance(before, t.Position), 4);
        }
        // Nine full turns make 1.44 rad, about 82.5°, and a tenth would overshoot to 91.7°, so the
        // last one has to stop at 90°.
        Assert.Equal(90f, Yaw(t), 1);
        Assert.Equal(1.5f, t.Position.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Height_PinnedTo1p5_EveryStep(bool steering)
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host);
        // Steer before lifting the character: the drag runs a step of its own, which would already
        // undo the height set below.
        if (steering) Drag(host, new Vector2(0, -40));
        var t = rig.PlayerObject.Transform;
        t.Position = new Vector3(2, 2.7f, 3);
        host.Steps(1);
        Assert.Equal(1.5f, t.Position.Y);
        Assert.Equal(steering, t.Position.Z > 3);
    }

    // Rig offset from the character, CamSpeed → distance the rig moves in one step, settled flag.
    [Theory]
    [InlineData(0.4f, 0.08f, 0f, true)]
    [InlineData(10f, 0.1f, 1f, false)]
    [InlineData(0.6f, 1f, 0.6f, false)]                           // never past the followed position
    public void CameraRig_ClosesShareOfGap_RestsWithinHalf(float offset, float camSpeed, float expectedMove, bool settled)
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host, extra: (s, r) =>
        {
            r.PC.CamSpeed = camSpeed;
            r.CameraRig.Position = new Vector3(0, 1.5f, -offset);
        });
        // The rig starts level with the character, so the offset is the whole gap: 0.4 is within
        // 0.5 and stays, 10 × 0.1 moves 1, 0.6 × 1 closes it. The last case still reports
        // unsettled, as the gap was over 0.5 when the step began.
        var before = rig.CameraRig.Position;
        host.Steps(1);
        Assert.Equal(expectedMove, Vector3.Distance(before, rig.CameraRig.Position), 4);
        Assert.Equal(settled, rig.PC.CameraNaMeste);
    }

    [Fact]
    public void CameraSettledFlag_StaysOnceSet()
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host);
        host.Steps(1);
        Assert.True(rig.PC.CameraNaMeste);
        Drag(host, new Vector2(0, -60));
        host.Steps(30);
        Assert.True(Vector3.Distance(rig.CameraRig.Position, rig.PlayerObject.Transform.Position) > 0.5f);
        Assert.True(rig.PC.CameraNaMeste);
    }

    [Fact]
    public void EachFrame_HpBarFacesCameraBehindCharacter_HealHolderOnCharacter()
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host, new Vector3(3, 0, 5));
        var bar = rig.PC.Slider_HP_Transform;
        rig.PlayerObject.Transform.Position = new Vector3(-4, 1.5f, 2);
        host.Frame();
        // The bar's y is a fixed height, not added to the character's 1.5; x and z follow the
        // character.
        Assert.Equal(new Vector3(-4, PlayerContent.HpBarHeight, 2 - PlayerContent.HpBarBackOffset), bar.Position);
        Assert.True(Transform.Angle(Euler.ToQuaternion(45, 0, 0), bar.Rotation) < 0.01f);
        Assert.Equal(new Vector3(-4, 1.5f, 2), rig.PC.HP_PS_Transform.Position);
    }
}
