using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Game.Content;

/// <summary>
/// The frame-time benchmark's crowd: enemies cloned from the game scene's own templates onto the
/// field in front of the wall line, in view of the camera, walking south along their spawn paths.
/// They are tough enough to stay on screen for the whole measurement, and they are not counted
/// as spawns of the wave.
/// </summary>
public static class BenchScene
{
    public const int DefaultEnemies = 60;
    // Health enough to outlast a few minutes of the character's gun and the turrets.
    const int BenchHealth = 100000;
    // The crowd's rectangle: across the field, from just beyond the wall line northwards.
    const float FieldHalfWidth = 18f, FieldNear = Battlefield.WallZ + 5f, FieldFar = Battlefield.WallZ + 26f;
    // Every sixth one is a big enemy, about as often as the later waves send them.
    const int BigEvery = 6;

    /// <summary>Places <paramref name="count"/> walking enemies on the field; returns how many it placed.</summary>
    public static int Populate(GameWorld w, int count = DefaultEnemies)
    {
        if (w == null || w.Spawners.Count == 0 || count <= 0) return 0;
        int columns = 10;
        int rows = (count + columns - 1) / columns;
        var facing = Euler.ToQuaternion(0, 180f, 0);
        int placed = 0;
        for (int i = 0; i < count; i++)
        {
            var sp = w.Spawners[i % w.Spawners.Count];
            bool big = i % BigEvery == BigEvery - 1;
            var template = big ? sp.Enemy_Object_2 : sp.Enemy_Object_1;
            var ec = big ? sp.EnemySC_2 : sp.EnemySC_1;
            if (!template || !ec) continue;
            float hp = ec.Hp_Max;
            ec.SetPos(sp.Pos1, sp.Pos2, big ? sp.Damage_2 : sp.Damage_1, BenchHealth);
            var e = SceneObject.Instantiate(template);
            ec.Hp_Max = hp;
            int col = i % columns, row = i / columns;
            float x = -FieldHalfWidth + col * (2f * FieldHalfWidth / (columns - 1));
            float z = FieldNear + (rows > 1 ? row * (FieldFar - FieldNear) / (rows - 1) : 0f);
            var t = e.Transform;
            t.Position = new Vector3(x + (row % 2) * 1.2f, t.Position.Y, z);
            t.Rotation = facing;
            e.SetActive(true);
            placed++;
        }
        return placed;
    }
}
