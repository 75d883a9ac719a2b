using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>Small helpers for authoring scene objects in code: the editor we do not have.</summary>
public static class Build
{
    public static SceneObject Node(Scene s, string name, Transform parent = null, Vector3 pos = default)
    {
        var o = s.Create(name, parent);
        o.Transform.LocalPosition = pos;
        return o;
    }

    /// <summary>A child object with a primitive renderer (no collider).</summary>
    public static SceneObject Prim(Scene s, string name, Transform parent, PrimitiveShape shape, Vector3 pos, Vector3 size, Color color, float gloss = 0.2f, float emission = 0f)
    {
        var o = s.Create(name, parent);
        o.Transform.LocalPosition = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterial = Palette.Mat(color, gloss, emission);
        return o;
    }

    public static SceneObject Box(Scene s, string name, Transform parent, Vector3 pos, Vector3 size, Color color) =>
        Prim(s, name, parent, PrimitiveShape.Cube, pos, size, color);

    public static T With<T>(this SceneObject o, System.Action<T> setup = null) where T : Component, new()
    {
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public static SceneObject Rotated(this SceneObject o, float x, float y, float z)
    {
        o.Transform.LocalRotation = Euler.ToQuaternion(x, y, z);
        return o;
    }

    public static SceneObject Hidden(this SceneObject o)
    {
        o.SetActive(false);
        return o;
    }

    public static BoxCollider BoxTrigger(SceneObject o, Vector3 size, Vector3 center = default)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size; c.Center = center; c.IsTrigger = true;
        return c;
    }

    public static BoxCollider BoxSolid(SceneObject o, Vector3 size, Vector3 center = default)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size; c.Center = center;
        return c;
    }

    public static SphereCollider SphereTrigger(SceneObject o, float radius, Vector3 center = default)
    {
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius; c.Center = center; c.IsTrigger = true;
        return c;
    }

    public static Label3D Label(Scene s, string name, Transform parent, Vector3 pos, string text, float size, Color color)
    {
        var o = s.Create(name, parent);
        o.Transform.LocalPosition = pos;
        var l = o.AddComponent<Label3D>();
        l.Text = text; l.Size = size; l.Color = color;
        return l;
    }

    /// <summary>A gold arrow pointing down, bobbing.</summary>
    public static SceneObject GuideArrow(Scene s, Transform parent, string name, Vector3 pos, string caption = null)
    {
        var o = Build.Node(s, name, parent, pos);
        var bob = Build.Node(s, "Bob", o.Transform);
        Build.Prim(s, "Tip", bob.Transform, PrimitiveShape.Cone, Vector3.Zero, new Vector3(0.7f, 0.8f, 0.7f), Palette.Gold, 0.3f, 0.5f).Rotated(180, 0, 0);
        Build.Prim(s, "Shaft", bob.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.7f, 0), new Vector3(0.28f, 0.7f, 0.28f), Palette.Gold, 0.3f, 0.5f);
        var a = o.AddComponent<Animator>();
        var c = new AnimatorController { Name = "Arrow" };
        var clip = new AnimationClip("Bob", 1f, true);
        clip.Tracks.Add(new AnimationTrack { Path = new[] { 0 }, Position = new[] { (0f, Vector3.Zero), (0.5f, new Vector3(0, 0.4f, 0)), (1f, Vector3.Zero) } });
        c.AddState(clip);
        a.Controller = c;
        if (caption != null)
        {
            var l = Label(s, "Caption", bob.Transform, new Vector3(0, 1.6f, 0), caption, 0.75f, Palette.Gold);
            l.Outline = new Color(0.1f, 0.06f, 0f, 0.9f);
        }
        return o;
    }

    /// <summary>A one-shot burst effect on a child object.</summary>
    public static ParticleEffect Burst(Scene s, string name, Transform parent, Vector3 pos, Color start, Color end, int count = 24, float speed = 4f, float size = 0.18f, float lifetime = 0.7f)
    {
        var o = s.Create(name, parent);
        o.Transform.LocalPosition = pos;
        var p = o.AddComponent<ParticleEffect>();
        p.Kind = EmitterKind.Burst; p.Count = count; p.Speed = speed; p.Size = size; p.Lifetime = lifetime;
        p.StartColor = start; p.EndColor = end;
        return p;
    }
}

/// <summary>Physics layers the game uses; masks are built from these.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ground = 1;
    public const int Player = 2;
    public const int Enemy = 3;
    public const int Wall = 4;
    public const int Trigger = 5;
    public const int Bullet = 6;
    public const int Obstacle = 7;
    public const int Debris = 8;
    public const int Ui = 9;
    /// <summary>An enemy's sensing sphere: it looks for the character and walls' enemy triggers only.</summary>
    public const int EnemySensor = 10;
    /// <summary>Solid models only the character walks around (tents, artillery pieces): enemies, bricks, zones and bullets pass them.</summary>
    public const int Prop = 11;
    /// <summary>A wall's enemy trigger: only enemies' sensors react to it, and it is the one zone they meet.</summary>
    public const int WallEnemyZone = 12;
    /// <summary>Zones that react to the character's body and to nothing else (doors, walls' and pillars' pay-in zones).</summary>
    public const int PlayerZone = 13;
    /// <summary>Zones that react to bullets only (the field's bullet cleaners).</summary>
    public const int BulletZone = 14;

    /// <summary>
    /// Layer pairs that never meet in the game scene. Enemies walk frozen in height and never rest
    /// on the ground, and no trigger, bullet or sensor reacts to it; enemy sensors react to the
    /// character and to walls' enemy triggers, so crowds of enemies do not pair their sensors with
    /// each other, with enemy bodies or with bricks and obstacles. Zones, ranges and bullets react to
    /// the character, enemies, bullets and sensors only, so they skip bricks, obstacles and one
    /// another too (a wall's zones lie over all of its bricks and over each other, and every such
    /// pair would be tested each step).
    /// </summary>
    public static void ConfigurePhysics(Scene s)
    {
        var p = s.Physics;
        p.IgnoreLayerCollision(Ground, Enemy);
        // Enemies walk through one another: two heading opposite ways would otherwise hold each other
        // up for good and keep the wave from ending.
        p.IgnoreLayerCollision(Enemy, Enemy);
        p.IgnoreLayerCollision(Ground, Trigger);
        p.IgnoreLayerCollision(Ground, Bullet);
        p.IgnoreLayerCollision(Ground, EnemySensor);
        p.IgnoreLayerCollision(EnemySensor, EnemySensor);
        p.IgnoreLayerCollision(EnemySensor, Enemy);
        p.IgnoreLayerCollision(EnemySensor, Bullet);
        p.IgnoreLayerCollision(EnemySensor, Wall);
        p.IgnoreLayerCollision(EnemySensor, Obstacle);
        p.IgnoreLayerCollision(EnemySensor, Debris);
        p.IgnoreLayerCollision(Trigger, Trigger);
        p.IgnoreLayerCollision(Trigger, Wall);
        p.IgnoreLayerCollision(Trigger, Obstacle);
        p.IgnoreLayerCollision(Bullet, Wall);
        p.IgnoreLayerCollision(Bullet, Obstacle);
        p.IgnoreLayerCollision(Bullet, Debris);
        p.IgnoreLayerCollision(Bullet, Bullet);
        p.IgnoreLayerCollision(Prop, Enemy);
        p.IgnoreLayerCollision(Prop, EnemySensor);
        p.IgnoreLayerCollision(Prop, Trigger);
        p.IgnoreLayerCollision(Prop, Bullet);
        p.IgnoreLayerCollision(Prop, Debris);
        // Zones that react to one kind of collider meet only that kind: a crowd standing in a turret's
        // range, a door's zone or a wall's would otherwise pair every sensor and body there with it
        // each step for nothing. Enemy sensors meet no zone but walls' enemy triggers.
        p.IgnoreLayerCollision(EnemySensor, Trigger);
        OnlyMeets(p, WallEnemyZone, EnemySensor);
        OnlyMeets(p, PlayerZone, Player);
        OnlyMeets(p, BulletZone, Bullet);
    }

    static void OnlyMeets(PhysicsWorld p, int zone, int layer)
    {
        for (int l = 0; l < 32; l++)
            if (l != layer) p.IgnoreLayerCollision(zone, l);
    }

    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}

/// <summary>Tags the game's trigger filters rely on.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Bullet = "Bullet";
    public const string WallTriggerForEnemy = "WallTriggerForEnemy";
}
