using Brickhold.Engine;
using Brickhold.Game.Content;

namespace Brickhold.Game;

public partial class GameController
{
    // --- Upgrade stations ---

    public Stolb_Upgrade_Controller Active_Stolb_Upgrade_Controller;
    public Art_Controller_SC Active_Art_Upgrade_Controller;
    public FactoryUpgradeController Active_Factory_Upgrade_Controller;

    public void StolbProverkaCost(Stolb_Upgrade_Controller SUC)
    {
        if (!SUC) return;
        SUC.ProverkaCen(Money);
        Active_Stolb_Upgrade_Controller = SUC;
    }

    public void ArtProverkaCost(Art_Controller_SC Art)
    {
        if (!Art) return;
        Art.ProverkaCen(Money);
        Active_Art_Upgrade_Controller = Art;
    }

    public void FactoryProverkaCost(FactoryUpgradeController FUC)
    {
        if (!FUC) return;
        FUC.ProverkaCen(Money);
        Active_Factory_Upgrade_Controller = FUC;
    }

    public void Stolb_Upgrade()
    {
        if (defeated || !Active_Stolb_Upgrade_Controller) return;
        Active_Stolb_Upgrade_Controller.UpgradeVoid();
        UpgradeFeedback(Active_Stolb_Upgrade_Controller);
        BrickVibr();
        ShowInter();
    }

    public void Art_Upgrade()
    {
        if (defeated || !Active_Art_Upgrade_Controller) return;
        Active_Art_Upgrade_Controller.UpgradeVoid();
        UpgradeFeedback(Active_Art_Upgrade_Controller);
        BrickVibr();
        ShowInter();
    }

    public void Factory_Upgrade()
    {
        if (defeated || !Active_Factory_Upgrade_Controller) return;
        Active_Factory_Upgrade_Controller.UpgradeVoid();
        UpgradeFeedback(Active_Factory_Upgrade_Controller);
        BrickVibr();
        ShowInter();
    }

    static void UpgradeFeedback(Component station)
    {
        Sounds.Play(Sounds.Upgrade);
        if (station) Effects.Upgrade(station.Transform.Position + System.Numerics.Vector3.UnitY);
    }

    // The lose menu is the only menu while the character is down: any open station menu goes, and
    // no station stays registered to have its buy button re-enabled by a kill reward.
    void CloseStationMenus()
    {
        if (Active_Stolb_Upgrade_Controller) Hide(Active_Stolb_Upgrade_Controller.UI_Stolb_Uprgade_Menu);
        if (Active_Art_Upgrade_Controller) Hide(Active_Art_Upgrade_Controller.UI_Art_Uprgade_Menu);
        if (Active_Factory_Upgrade_Controller) Hide(Active_Factory_Upgrade_Controller.UI_Factory_Uprgade_Menu);
        Active_Stolb_Upgrade_Controller = null;
        Active_Art_Upgrade_Controller = null;
        Active_Factory_Upgrade_Controller = null;
    }
}
