using System.Globalization;
using Brickhold.Engine;

namespace Brickhold.Game.Player;

/// <summary>
/// The bricks the character carries, "n / capacity", in a label over its head: the count is read
/// from the bag and its capacity from the bag's slots each frame, and the text changes only when
/// the count does. Hidden while the back-pack is (the character is down).
/// </summary>
public class BagCountLabel : Behaviour
{
    public PlayerBagController Bag;
    public Label3D Label;
    public SceneObject Pack;                    // the back-pack model; the label goes with it

    string[] texts = System.Array.Empty<string>();
    int shown = -1;

    /// <summary>Bricks in the bag, flying-in ones included.</summary>
    public int Carried => Bag ? Bag.Count + 1 : 0;

    public override void Update()
    {
        if (!Label) return;
        bool visible = Bag && (!Pack || Pack.ActiveInHierarchy);
        Label.Enabled = visible;
        if (!visible) return;
        int capacity = Bag.Capacity;
        if (texts.Length != capacity + 1) { texts = Texts(capacity); shown = -1; }
        int n = System.Math.Clamp(Carried, 0, capacity);
        if (n == shown) return;
        shown = n;
        Label.Text = texts[n];
    }

    static string[] Texts(int capacity)
    {
        var t = new string[capacity + 1];
        string of = " / " + capacity.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i <= capacity; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + of;
        return t;
    }
}
