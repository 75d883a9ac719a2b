using Brickhold.Engine;

namespace Brickhold.Game;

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

    public override void Start() { }
}
