/*
 * Checks artillery from the falling shell to the firing piece, in headless scenes with seeded
 * randomness. The first test clones a shell by hand and follows it through waiting, falling, blast
 * and removal, comparing the health of enemies placed around the landing point. The second runs
 * two pieces side by side and checks shot times and landing points from the clones they put in the
 * scene. The last follows the projectile at the barrel and the animator flag that goes with a
 * shot.
 */
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Xunit;
using static Brickhold.Game.Tests.DefenseEnemies;

namespace Brickhold.Game.Tests;

public class DefenseArtilleryTests
{
    static readonly Vector3 Landing = new Vector3(0, 0, 20f);

    [Fact]
    public void Blast_HitsEveryEnemyInsideOnce_NotOnesOutside_NorOnesArrivingAfterItsTenthOfASecond()
    {
        using var host = new HeadlessHost(seed: 1);
        ShotArtController template = null;
        var f = EnemyFixtures.Load(host, f => template = DefenseContent.Templates(f.Scene).Shells[0]);
        float damage = template.BombObject.GetComponent<BombSC>().Damage;
        // Two of these stand off-centre, about 1.4 from the landing point, so the blast has to
        // reach outward and not only strike its centre.
        var inside = new[]
        {
            Stand(f, Landing),
            Stand(f, Landing + new Vector3(1.2f, 0, 0.8f)),
            Stand(f, Landing + new Vector3(-0.9f, 0, -1.1f)),
        };
        var outside = Stand(f, Landing + new Vector3(7f, 0, 0));
        // Starts as far off as the outside enemy, on the other side, and is moved in only once the
        // blast is over.
        var late = Stand(f, Landing + new Vector3(-7f, 0, 0));

        // Set on the template before cloning, so the clone waits 0.3 s. The two checks below fall
        // on either side of that: 0.25 s, then 0.35 s.
        template.Cooldown = 0.3f;
        var shell = SceneObject.Instantiate(template.SceneObject);
        shell.Transform.Position = Landing;
        // The shell's parts are reached by child index, so reordering the shell's children breaks
        // these checks: 0 shows during the fall, 2 is the blast, and 3 gives way to 4 at impact.
        var blast = shell.GetChild(2);
        Assert.False(shell.GetChild(0).ActiveSelf);
        host.Seconds(0.25);
        Assert.False(shell.GetChild(0).ActiveSelf);     // still waiting
        host.Seconds(0.1);
        Assert.True(shell.GetChild(0).ActiveSelf);      // falling
        Assert.True(shell.GetChild(3).ActiveSelf);

        Assert.True(host.Until(() => blast.ActiveSelf, 3));
        double impact = host.Clock.Time;
        Assert.False(shell.GetChild(3).ActiveSelf);
        Assert.True(shell.GetChild(4).ActiveSelf);
        // Longer than the blast's tenth of a second, so the late enemy arrives on the spot after
        // it. The three steps that follow give a lingering collider the chance to hit.
        host.Seconds(0.2);
        Teleport(late, Landing + new Vector3(0.5f, 0, 0));
        host.Steps(3);

        // The exact value matters: a second hit on the same enemy would take the damage off twice.
        foreach (var e in inside) Assert.Equal(1000f - damage, e.Health);
        Assert.Equal(1000f, outside.Health);
        Assert.Equal(1000f, late.Health);
        Assert.False(blast);                             // gone after its tenth of a second

        Assert.True(host.Until(() => !shell, 3));
        // Counted from the impact, not from the cloning, so the wait and the fall don't enter into
        // it.
        Assert.InRange(host.Clock.Time - impact, 1.95, 2.1);
    }

    [Fact]
    public void Piece_FiresFirstWithinItsRandomDelay_ThenEveryShotPlusRealCooldown_AtItsLandingPoints()
    {
        using var host = new HeadlessHost(seed: 7);
        ArtFiringSC a = null, b = null;
        Transform[] one = null, many = null;
        EnemyFixtures.Load(host, f =>
        {
            var t = DefenseContent.Templates(f.Scene);
            one = new[] { f.Point("Only", Landing) };
            many = DefenseContent.LandingPoints(f.Scene, "Landing", 1);
            a = DefenseContent.ArtilleryModel(f.Scene, Build.Node(f.Scene, "PieceA").Transform, 1, one, t);
            b = DefenseContent.ArtilleryModel(f.Scene, Build.Node(f.Scene, "PieceB", null, new Vector3(10, 0, 0)).Transform, 1, many, t);
            // B bombs its own template's clones, told apart by the template's name.
            var shellB = SceneObject.Instantiate(t.Shells[0].SceneObject, t.Holder);
            // Clones are recognised by template name plus "(Clone)", so with a shared template the
            // shots of A and B could not be told apart.
            shellB.Name = "ShellB";
            b.Shot_Object = shellB;
            b.ShotObjectSC = shellB.GetComponent<ShotArtController>();
        });
        string shellA = a.Shot_Object.Name;
        // One full cycle between shots is the sum of both cooldowns, 6 s here.
        float period = a.ShotCoolDown + a.RealCoolDown;
        Assert.Equal(6f, period);

        // Frame-by-frame: the clone appears in the frame of the shot.
        var watched = WatchClones(host, 0.05 + 1.1 + 2 * period, shellA, "ShellB");
        var shots = watched[0];
        // The watch lasts 13.15 s. A first shot by about 1.1 s puts the third near 13.1 s at the
        // latest, while a fourth could not come before 18.5 s, so exactly three fit.
        Assert.Equal(3, shots.Count);
        Assert.Equal(3, watched[1].Count);
        Assert.NotEqual(shots[0], watched[1][0]);       // pieces created together draw their own first delays
        Assert.InRange(shots[0], 0.5, 1.1 + 1 / 60.0);
        Assert.InRange(shots[1] - shots[0], period - 1 / 60.0, period + 1 / 60.0);
        Assert.InRange(shots[2] - shots[1], period - 1 / 60.0, period + 1 / 60.0);

        // Every shell of A lands on its single point; B's on points of its own set.
        int bShells = 0, bOnPoints = 0;
        var roots = host.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i]) continue;
            if (roots[i].Name == shellA + "(Clone)") Assert.Equal(Landing, roots[i].Transform.Position);
            if (roots[i].Name == "ShellB(Clone)")
            {
                bShells++;
                foreach (var p in many) if (p.Position == roots[i].Transform.Position) { bOnPoints++; break; }
            }
        }
        // Without this the comparison below would also pass as 0 = 0, had no shell of B been left
        // to look at.
        Assert.True(bShells > 0);
        Assert.Equal(bShells, bOnPoints);
    }

    [Fact]
    public void BarrelProjectile_ShowsAtTheMuzzleWithTheShot_AndGoesAtTheShotCooldown()
    {
        using var host = new HeadlessHost(seed: 3);
        ArtFiringSC a = null;
        EnemyFixtures.Load(host, f =>
        {
            var t = DefenseContent.Templates(f.Scene);
            a = DefenseContent.ArtilleryModel(f.Scene, Build.Node(f.Scene, "Piece").Transform, 4, new[] { f.Point("P", Landing) }, t);
        });
        string projectile = a.Bullet_Object.SceneObject.Name + "(Clone)";
        SceneObject current = null;
        // The condition also stores the clone it finds, which the lines below go on using. The
        // limit of 1.2 s covers the longest first delay, 1.1 s.
        Assert.True(host.Until(() => (current = host.Scene.Find(projectile)) != null, 1.2));
        double shot = host.Clock.Time;
        Assert.True(Vector3.Distance(a.Bullet_Position.Position, current.Transform.Position) < 1e-4f);
        Assert.True(a.MyAnim.GetBool("Active"));
        Assert.True(host.Until(() => !current, 2));
        Assert.InRange(host.Clock.Time - shot, a.ShotCoolDown - 0.02, a.ShotCoolDown + 0.04);
        Assert.False(a.MyAnim.GetBool("Active"));        // the fire clip's end event cleared it
    }
}
