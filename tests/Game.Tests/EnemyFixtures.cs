using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Brickhold.Game.Flow;
using Brickhold.Game.Player;

namespace Brickhold.Game.Tests;

/// <summary>
/// A small battlefield for enemies: flat ground, both enemy templates, a running game controller
/// with an empty layout list (level 1, balance 100), a bare character (collider tagged "Player",
/// a controller with its health, a targeting trigger) wired into the templates.
/// </summary>
sealed class EnemyField
{
    public Scene Scene;
    public EnemyTemplates Templates;
    public GameController GC;
    public PlayerController PC;
    public PlayerTrigger PT;
    public SceneObject Player;

    /// <summary>A marker object at a world point, for waypoints.</summary>
    public Transform Point(string name, Vector3 at) => Build.Node(Scene, name, null, at).Transform;

    /// <summary>Clones a template at <paramref name="at"/> with the given path, the way a spawner does, and shows it.</summary>
    public EnemyController Spawn(bool big, Vector3 at, Transform pos1, Transform pos2, float speed = 0f, int hp = 4, int damage = 1)
    {
        var sc = big ? Templates.BigSC : Templates.OrdinarySC;
        sc.SetPos(pos1, pos2, damage, hp);
        sc.Speed = speed;
        var clone = SceneObject.Instantiate(sc.SceneObject);
        clone.Transform.Position = at;
        clone.SetActive(true);
        return clone.GetComponent<EnemyController>();
    }
}

static class EnemyFixtures
{
    public static EnemyField Load(HeadlessHost host, Action<EnemyField> extra = null)
    {
        var f = new EnemyField();
        host.LoadScene(s =>
        {
            f.Scene = s;
            var ground = Build.Node(s, "Ground", null, new Vector3(0, -0.5f, 0));
            ground.Layer = Layers.Ground;
            Build.BoxSolid(ground, new Vector3(300, 1, 300));

            f.GC = s.Create("GC").AddComponent<GameController>();
            f.Player = Build.Node(s, "Player", null, new Vector3(0, 1.5f, -100));
            f.Player.Tag = Tags.Player;
            f.Player.Layer = Layers.Player;
            var body = f.Player.AddComponent<CapsuleCollider>();
            body.Radius = 0.5f; body.Height = 2f;
            f.PC = s.Create("TouchArea").AddComponent<PlayerController>();
            f.PT = Build.Node(s, "PlayerTrigger", f.Player.Transform).AddComponent<PlayerTrigger>();

            f.Templates = EnemyContent.Create(s);
            f.Templates.Connect(f.GC, f.PC, f.PT, f.Player.Transform);
            extra?.Invoke(f);
        });
        return f;
    }

    /// <summary>Live root objects of that name (clones are roots).</summary>
    public static int CountRoots(Scene s, string name)
    {
        int n = 0;
        var roots = s.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i] && roots[i].Name == name) n++;
        return n;
    }

    /// <summary>Yaw in degrees of a transform's forward direction, 0 along +Z, 90 along +X.</summary>
    public static float Yaw(Transform t)
    {
        var f = t.Forward;
        float y = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        return y < 0 ? y + 360f : y;
    }
}
