using Brickhold.Engine;
using Brickhold.Game.Enemies;
using Brickhold.Game.Player;

namespace Brickhold.Game.Flow;

/// <summary>
/// Carried by a level layout: when the layout's clone is shown, hands that level's wave settings
/// to the game controller, the spawners and the character's bullet template.
/// </summary>
public class WaweController : Behaviour
{
    public int Max_Mobs;                // the level's quota of enemies
    public float Cooldown_Min;          // seconds between two spawns of one spawner
    public float Cooldown_Max;
    public int Damage_1;                // bricks per blow, ordinary enemy
    public int Damage_2;                // bricks per blow, big enemy
    public int HP_1;
    public int HP_2;
    public int Big_Min_Max;             // spawns between big enemies: lower bound, inclusive
    public int Big_Mob_Max;             // upper bound, exclusive
    public GameController GC;
    public EnemySpawner[] EnemySpawner_Box;
    public BulletController Bullet;     // component on the character's bullet template
    public float PlayerDamage;
    public float Runner_Share;          // endless levels: shares of ordinary spawns that are runners, brutes
    public float Brute_Share;

    public override void Start()
    {
        if (GC)
        {
            GC.Max_Mobs = Max_Mobs;
            var bar = GC.WaveSlider;
            if (bar)
            {
                bar.MaxValue = Max_Mobs;
                bar.Value = Max_Mobs;
            }
        }
        if (EnemySpawner_Box != null)
        {
            for (int i = 0; i < EnemySpawner_Box.Length; i++)
            {
                var sp = EnemySpawner_Box[i];
                if (!sp) continue;
                sp.Cooldown_Min = Cooldown_Min;
                sp.Cooldown_Max = Cooldown_Max;
                sp.Damage_1 = Damage_1;
                sp.Damage_2 = Damage_2;
                sp.HP_1 = HP_1;
                sp.HP_2 = HP_2;
                sp.Big_Min_Max = Big_Min_Max;
                sp.Big_Mob_Max = Big_Mob_Max;
                sp.Runner_Share = Runner_Share;
                sp.Brute_Share = Brute_Share;
            }
        }
        if (Bullet) Bullet.Damage = PlayerDamage;
    }
}
