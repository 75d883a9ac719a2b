using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Xunit;
using static Brickhold.Game.Tests.PlayerFixtures;

namespace Brickhold.Game.Tests;

public class PlayerJoystickTests
{
    static readonly Vector2 Press = new Vector2(400, 300);

    static RectTransform Bg(PlayerRig rig) => rig.PC.JoystickBG.GetComponent<RectTransform>();
    static RectTransform Knob(PlayerRig rig) => rig.PC.Joystick.GetComponent<RectTransform>();

    // Background size, drag in screen pixels (y down) from the press point → input and knob position.
    [Theory]
    [InlineData(220, 220, 55, 0, 0.5, 0, 55, 0)]
    [InlineData(220, 220, 0, -55, 0, 0.5, 0, 55)]
    [InlineData(220, 220, 1000, 0, 1, 0, 110, 0)]                 // far outside: length exactly 1
    [InlineData(220, 220, 300, 400, 0.6, -0.8, 66, -88)]          // normalised, knob on the ellipse
    [InlineData(300, 150, 0, -75, 0, 0.5, 0, 37.5)]               // vertical divided by the width, knob by the height
    [InlineData(300, 150, 0, -150, 0, 1, 0, 75)]                  // full deflection half a width up, beyond the top edge
    [InlineData(220, 220, 1, 0, 0.0090909, 0, 1, 0)]              // no dead zone
    public void Drag_MapsToInput_AndKnob(float w, float h, float dx, float dy, float ix, float iy, float kx, float ky)
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host, extra: (s, r) => Bg(r).SizeDelta = new Vector2(w, h));
        Assert.False(rig.PC.JoystickShown);
        host.PointerDown(Press);
        host.PointerMove(Press + new Vector2(dx, dy));
        host.Frame();

        Assert.Equal(ix, rig.PC.Deflection.X, 4);
        Assert.Equal(iy, rig.PC.Deflection.Y, 4);
        Assert.Equal(kx, Knob(rig).AnchoredPosition.X, 3);
        Assert.Equal(ky, Knob(rig).AnchoredPosition.Y, 3);
        Assert.True(rig.PC.Steering);
        Assert.True(rig.PC.PlayerAnimator.GetBool("Moove"));
        Assert.True(rig.PC.JoystickShown);

        var rest = Bg(rig).AnchoredPosition;
        host.PointerUp(Press + new Vector2(dx, dy));
        host.Frame();
        Assert.Equal(Vector2.Zero, rig.PC.Deflection);
        Assert.Equal(Vector2.Zero, Knob(rig).AnchoredPosition);
        Assert.NotEqual(rest, Bg(rig).AnchoredPosition);
        Assert.Equal(PlayerContent.JoystickRest, Bg(rig).AnchoredPosition);
        Assert.False(rig.PC.Steering);
        Assert.False(rig.PC.PlayerAnimator.GetBool("Moove"));
        Assert.False(rig.PC.JoystickShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PressWithoutDrag_MovesBackgroundOnly_AlsoWhileDown(bool down)
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host);
        rig.PC.UIBlock = down;
        var start = rig.PlayerObject.Transform.Position;
        host.PointerDown(Press);
        host.Steps(5);

        var bg = Bg(rig).ScreenPosition;
        Assert.Equal(Press.X, bg.X, 2);
        Assert.Equal(Press.Y, bg.Y, 2);
        Assert.Equal(start, rig.PlayerObject.Transform.Position);
        Assert.False(rig.PC.Steering);
        // Drawn under a pointer that can steer; not while the character is down.
        Assert.Equal(!down, rig.PC.JoystickShown);

        // While down a drag neither deflects the knob nor walks.
        host.PointerMove(Press + new Vector2(80, 0));
        host.Steps(5);
        Assert.Equal(!down, rig.PC.Steering);
        Assert.Equal(down ? Vector2.Zero : new Vector2(80, 0), Knob(rig).AnchoredPosition);
        Assert.Equal(down, start == rig.PlayerObject.Transform.Position);

        host.PointerUp(Press);
        host.Frame();
        Assert.Equal(PlayerContent.JoystickRest, Bg(rig).AnchoredPosition);
        Assert.False(rig.PC.JoystickShown);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0, 1)]
    [InlineData(new[] { Key.D }, 1, 0)]
    [InlineData(new[] { Key.Left }, -1, 0)]
    [InlineData(new[] { Key.Down }, 0, -1)]
    [InlineData(new[] { Key.Up, Key.Right }, 0.70711, 0.70711)]
    [InlineData(new[] { Key.S, Key.A }, -0.70711, -0.70711)]
    [InlineData(new[] { Key.W, Key.S }, 0, 0)]                    // cancelling keys do not steer
    public void Keys_SteerAtFullDeflection_ReleaseStops(Key[] keys, float ix, float iy)
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host);
        foreach (var k in keys) host.Key(k, true);
        host.Frame();
        bool steers = ix != 0 || iy != 0;
        Assert.Equal(steers, rig.PC.Steering);
        Assert.Equal(ix, rig.PC.Deflection.X, 4);
        Assert.Equal(iy, rig.PC.Deflection.Y, 4);
        Assert.Equal(steers, rig.PC.PlayerAnimator.GetBool("Moove"));
        Assert.False(rig.PC.JoystickShown);              // the keys need no joystick on screen

        foreach (var k in keys) host.Key(k, false);
        host.Frame();
        Assert.False(rig.PC.Steering);
        Assert.Equal(Vector2.Zero, rig.PC.Deflection);
        Assert.False(rig.PC.PlayerAnimator.GetBool("Moove"));
    }

    // Frames before the tap: they move the tap across the pattern of frames with and without a physics step.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void WalkKey_TappedWithinAFrame_WalksOneStep_ThenStops(int framesBefore)
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host);
        host.Frames(framesBefore);
        var from = rig.PlayerObject.Transform.Position;
        host.Tap(Key.W);                                  // down and up before the frame sees it
        host.Frames(4);
        Assert.False(rig.PC.Steering);
        Assert.False(rig.PC.PlayerAnimator.GetBool("Moove"));
        var moved = rig.PlayerObject.Transform.Position - from;
        Assert.Equal(rig.PC.Speed, moved.Z, 4);
        Assert.Equal(0f, moved.X, 4);
    }

    [Fact]
    public void KeysAndPointer_LastUsedWins()
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host);
        host.Key(Key.W, true);
        host.Frame();
        Assert.Equal(new Vector2(0, 1), rig.PC.Deflection);

        // A drag takes over; letting go of the key no longer stops the character.
        host.PointerDown(Press);
        host.PointerMove(Press + new Vector2(55, 0));
        host.Frame();
        Assert.Equal(0.5f, rig.PC.Deflection.X, 4);
        host.Key(Key.W, false);
        host.Frame();
        Assert.True(rig.PC.Steering);
        Assert.Equal(0.5f, rig.PC.Deflection.X, 4);

        // A key change takes it back; lifting the pointer then leaves the keys steering.
        host.Key(Key.A, true);
        host.Frame();
        Assert.Equal(new Vector2(-1, 0), rig.PC.Deflection);
        Assert.True(rig.PC.JoystickShown);
        host.PointerUp(Press + new Vector2(55, 0));
        host.Frame();
        Assert.False(rig.PC.JoystickShown);
        Assert.True(rig.PC.Steering);
        Assert.Equal(new Vector2(-1, 0), rig.PC.Deflection);
        host.Key(Key.A, false);
        host.Frame();
        Assert.False(rig.PC.Steering);
    }

    [Fact]
    public void Keys_IgnoredWhileDown()
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host);
        rig.PC.UIBlock = true;
        host.Key(Key.W, true);
        host.Steps(3);
        Assert.False(rig.PC.Steering);
        Assert.Equal(new Vector3(0, 1.5f, 0), rig.PlayerObject.Transform.Position);
    }
}
