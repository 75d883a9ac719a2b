using Brickhold.Engine;

namespace Brickhold.Game.Defense;

/// <summary>
/// Turret upgrade station of a pillar: swaps the turret level model in the pillar's turret mount,
/// from no turret (level 0) up to level 10.
/// </summary>
public class Stolb_Upgrade_Controller : UpgradeStation
{
    public SceneObject OpenTurelPanel;          // shown at level 0
    public SceneObject UpgradeTurelPanel;       // shown from level 1
    public SceneObject UI_Stolb_Uprgade_Menu;
    public Transform UpgradeBox;                // the pillar's turret mount; child i is level i+1
    public SceneObject OBjObj;                  // shown on the pillar until the first turret

    public override SceneObject Menu { get => UI_Stolb_Uprgade_Menu; set => UI_Stolb_Uprgade_Menu = value; }

    // Level 0 is a pillar without a turret; level 1's price is the first turret's.
    protected override int MinLvl => 0;

    protected override void Restore()
    {
        StationText.Hide(UpgradeBox, 0);
        if (Lvl > 0)
        {
            StationText.Show(UpgradeBox, Lvl - 1);
            StationText.Hide(OBjObj);
        }
    }

    protected override void LevelUp()
    {
        if (Lvl != 0) NextModel(UpgradeBox, Lvl);
        else
        {
            StationText.Show(UpgradeBox, 0);
            StationText.Hide(OBjObj);
        }
    }

    protected override void ShowLevel()
    {
        if (Lvl > 0)
        {
            base.ShowLevel();
            StationText.Hide(OpenTurelPanel);
            StationText.Show(UpgradeTurelPanel);
        }
        else
        {
            StationText.Show(OpenTurelPanel);
            StationText.Hide(UpgradeTurelPanel);
        }
    }
}
