using System.Globalization;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Defense;

/// <summary>
/// On a pillar's turret pad: while the pillar has no turret the pad reads "Build a turret" with the
/// first turret's price and a coin; from the first turret on it carries the station's own name.
/// </summary>
public sealed class TurretPadCaption : Behaviour
{
    public const string BuildText = "Build a turret";

    public Stolb_Upgrade_Controller Station;
    public Label3D Caption;
    public string Title;
    public SceneObject PriceRow;
    public Label3D Price;

    int shownLevel = -1;

    public override void Update()
    {
        if (!Station) return;
        bool empty = Station.Lvl == 0;
        int key = empty ? 0 : 1;
        if (key == shownLevel) return;
        shownLevel = key;
        if (Caption) Caption.Text = empty ? BuildText : Title;
        if (PriceRow) PriceRow.SetActive(empty);
        if (empty && Price && Station.CostBox != null && Station.CostBox.Length > 0)
            Price.Text = Station.CostBox[0].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Gives a turret station's pad its caption behaviour and a price row under the icon.</summary>
    public static TurretPadCaption Attach(Scene s, Stolb_Upgrade_Controller station, string title)
    {
        var pad = station.SceneObject;
        var c = pad.AddComponent<TurretPadCaption>();
        c.Station = station;
        c.Title = title;
        var caption = pad.Find("Caption");
        c.Caption = caption ? caption.GetComponent<Label3D>() : null;
        var row = Build.Node(s, "Price", pad.Transform, new Vector3(0, 2.15f, 0));
        c.Price = Build.Label(s, "Cost", row.Transform, new Vector3(0.3f, 0, 0), "", 0.6f, Palette.Gold);
        c.Price.Outline = new Color(0f, 0f, 0f, 0.85f);
        var coin = Build.Prim(s, "Coin", row.Transform, PrimitiveShape.Cylinder, new Vector3(-0.4f, 0, 0), new Vector3(0.4f, 0.07f, 0.4f), Palette.Gold, 0.7f, 0.25f)
            .Rotated(-45f, 0, 0);
        coin.GetComponent<MeshRenderer>().CastShadow = false;
        c.PriceRow = row;
        return c;
    }
}
