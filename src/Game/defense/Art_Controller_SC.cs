using Brickhold.Engine;

namespace Brickhold.Game.Defense;

/// <summary>Artillery upgrade station: shows the artillery level model, levels 1 to 10 (level 1 comes with the piece).</summary>
public class Art_Controller_SC : UpgradeStation
{
    public SceneObject UI_Art_Uprgade_Menu;
    public Transform UpgradeBox;                // child i is the level model of level i+1

    public override SceneObject Menu { get => UI_Art_Uprgade_Menu; set => UI_Art_Uprgade_Menu = value; }

    protected override void Restore()
    {
        StationText.Hide(UpgradeBox, 0);
        StationText.Show(UpgradeBox, Lvl - 1);
    }

    protected override void LevelUp() => NextModel(UpgradeBox, Lvl);
}
