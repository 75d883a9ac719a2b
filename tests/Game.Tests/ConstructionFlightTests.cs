using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Xunit;

namespace Brickhold.Game.Tests;

public class ConstructionFlightTests
{
    /// <summary>A flying brick cloned at the origin and a hidden target object at (distance, 0, 0).</summary>
    sealed class Flight : System.IDisposable
    {
        public readonly HeadlessHost Host = new HeadlessHost(1);
        public SceneObject Brick, Target;
        public BrickController BC;

        public Flight(float speed, float launch, float gravity, float distance, float rotateSpeed = 10f)
        {
            Host.LoadScene(s =>
            {
                Target = s.Create("Target").Hidden();
                Target.Transform.Position = new Vector3(distance, 0, 0);
            });
            var template = ConstructionContent.FlyingBrick(Host.Scene, speed: speed, launch: launch, gravity: gravity, rotateSpeed: rotateSpeed);
            Brick = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            BC = Brick.GetComponent<BrickController>();
        }

        public void Start() => BC.StartMoove(Target.Transform, Target, false, null);

        /// <summary>Physics steps until the target's brick is shown.</summary>
        public int StepsToLanding(int max = 200)
        {
            for (int k = 1; k <= max; k++)
            {
                Host.Steps(1);
                if (Target.ActiveSelf) return k;
            }
            return -1;
        }

        public void Dispose() => Host.Dispose();
    }

    // Values exact in binary, so the arc's sums carry no rounding.
    [Theory]
    [InlineData(0.25f, 0.25f, 0.125f, 0f, 6, 0f)]       // target at the root: no glide; lands when the arc ends (height 0 at step 5 is not below)
    [InlineData(0.25f, -0.25f, 0.125f, 4f, 1, 1f)]      // launch below 0: lands at once, one glide step out
    [InlineData(0.25f, 0f, 0.125f, 4f, 2, 2f)]          // launch 0: level after step 1, lands in step 2
    [InlineData(0.5f, 0.25f, 0.125f, 4f, 6, 4f)]        // glide done in 2 steps; the body arcs over the target until it drops
    [InlineData(0.0625f, 0.25f, 0.125f, 4f, 6, 1.5f)]   // arc ends first: lands short, where the glide has got to
    public void LandsWhenTheBodyDropsBelowTheRoot(float speed, float launch, float gravity, float distance, int landingStep, float travelled)
    {
        using var f = new Flight(speed, launch, gravity, distance);
        f.Start();
        Assert.Equal(landingStep, f.StepsToLanding());
        Assert.Equal(travelled, f.Brick.Transform.Position.X, 4);
        f.Host.Frame();
        Assert.False(f.Brick);
    }

    [Fact]
    public void GlideStepIsFixedAtStart_AndTheBodyTurnsByAtMostRotateSpeed()
    {
        using var f = new Flight(0.125f, 1f, 0.0625f, 4f, rotateSpeed: 10f);
        f.Target.Transform.Rotation = Euler.ToQuaternion(0, 90, 0);
        f.Start();
        f.Target.Transform.Position = new Vector3(40, 0, 0);   // walks away: the step stays 4 × 0.125
        f.Host.Steps(3);
        Assert.Equal(1.5f, f.Brick.Transform.Position.X, 4);
        var body = f.Brick.Transform.GetChild(0);
        Assert.Equal(30f, Transform.Angle(Quaternion.Identity, body.Rotation), 2);
        Assert.Equal(0f, body.Position.X - f.Brick.Transform.Position.X, 4);   // the arc is vertical only
        Assert.Equal(1f + 0.9375f + 0.875f, body.Position.Y, 3);
        Assert.False(f.Target.ActiveSelf);
    }
}
