using System;
using Brickhold.Engine;

namespace Brickhold.Game.Defense;

/// <summary>
/// Factory upgrade station: speeds up the production animation, levels 1 to 10. Level L plays at
/// SpeedBox[L − 1], level 1 at the animator's own speed (entry 0 is never applied), both when
/// buying and when restoring a saved level; level 1 is never charged.
/// </summary>
public class FactoryUpgradeController : UpgradeStation
{
    public SceneObject UI_Factory_Uprgade_Menu;
    public float[] SpeedBox;                    // playback speed of level L at entry L − 1
    public Animator Factory_Animator;           // the factory machine's animator
    public ParticleEffect PS;                   // played at each upgrade

    public override SceneObject Menu { get => UI_Factory_Uprgade_Menu; set => UI_Factory_Uprgade_Menu = value; }

    protected override void Restore() => ApplySpeed(Lvl);

    protected override void LevelUp()
    {
        if (PS) PS.Play();
        ApplySpeed(Lvl + 1);
    }

    /// <summary>The production animation's speed for a level; level 1 keeps the animator's own.</summary>
    void ApplySpeed(int level)
    {
        if (Factory_Animator) Factory_Animator.Speed = SpeedOf(level, Factory_Animator.Speed, SpeedBox);
    }

    /// <summary>Playback speed of a level: level 1 the animator's own (<paramref name="own"/>), level L entry L − 1 (the last entry past the table's end).</summary>
    internal static float SpeedOf(int level, float own, float[] box) =>
        level < 2 || box == null || box.Length == 0 ? own : box[Math.Min(level - 1, box.Length - 1)];
}
