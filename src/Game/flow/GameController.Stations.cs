using Brickhold.Engine;
using Brickhold.Game.Defense;
using Brickhold.Game.Feedback;

namespace Brickhold.Game.Flow;

public partial class GameController
{
    // --- Upgrade stations ---

    /// <summary>
    /// The station whose menu is open (the one the character last stopped on), or none: the
    /// balance keeps its buy button current, and the menus' buy commands upgrade it.
    /// </summary>
    public UpgradeStation ActiveStation;

    /// <summary>The active station when it is a pillar's; setting none clears a pillar's station only.</summary>
    public Stolb_Upgrade_Controller Active_Stolb_Upgrade_Controller
    {
        get => ActiveStation as Stolb_Upgrade_Controller;
        set => SetKind(value);
    }

    public Art_Controller_SC Active_Art_Upgrade_Controller
    {
        get => ActiveStation as Art_Controller_SC;
        set => SetKind(value);
    }

    public FactoryUpgradeController Active_Factory_Upgrade_Controller
    {
        get => ActiveStation as FactoryUpgradeController;
        set => SetKind(value);
    }

    void SetKind<T>(T station) where T : UpgradeStation
    {
        if (station is not null) ActiveStation = station;
        else if (ActiveStation is T) ActiveStation = null;
    }

    /// <summary>A station's menu has opened or changed level: its buy button follows the balance from now on.</summary>
    public void StationProverkaCost(UpgradeStation station)
    {
        if (!station) return;
        station.ProverkaCen(Money);
        ActiveStation = station;
    }

    /// <summary>The character has left a station's pad: no station of that kind stays active.</summary>
    public void LeaveStation(UpgradeStation station)
    {
        if (station is not null && ActiveStation is not null && ActiveStation.GetType() == station.GetType()) ActiveStation = null;
    }

    public void StolbProverkaCost(Stolb_Upgrade_Controller SUC) => StationProverkaCost(SUC);
    public void ArtProverkaCost(Art_Controller_SC Art) => StationProverkaCost(Art);
    public void FactoryProverkaCost(FactoryUpgradeController FUC) => StationProverkaCost(FUC);

    /// <summary>The buy command of a kind's menu: upgrades the active station if it is of kind <typeparamref name="T"/>.</summary>
    public void Upgrade<T>() where T : UpgradeStation
    {
        var station = ActiveStation as T;
        if (defeated || !station) return;
        station.UpgradeVoid();
        UpgradeFeedback(station);
        BrickVibr();
        ShowInter();
    }

    public void Stolb_Upgrade() => Upgrade<Stolb_Upgrade_Controller>();
    public void Art_Upgrade() => Upgrade<Art_Controller_SC>();
    public void Factory_Upgrade() => Upgrade<FactoryUpgradeController>();

    static void UpgradeFeedback(Component station)
    {
        Sounds.Play(Sounds.Upgrade);
        if (station) Effects.Upgrade(station.Transform.Position + System.Numerics.Vector3.UnitY);
    }

    // The lose menu is the only menu while the character is down: an open station menu goes, and
    // no station stays registered to have its buy button re-enabled by a kill reward.
    void CloseStationMenus()
    {
        if (ActiveStation) Hide(ActiveStation.Menu);
        ActiveStation = null;
    }

    // Keeps the active station's buy button in step with the balance.
    void StationFollowsBalance()
    {
        if (ActiveStation) ActiveStation.ProverkaCen(Money);
    }
}
