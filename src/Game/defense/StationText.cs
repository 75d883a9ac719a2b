using System;
using System.Globalization;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>What the three upgrade stations share: the level texts, the price look-up and the layer test of their volumes.</summary>
static class StationText
{
    public const int MaxLvl = 10;
    public const string LvlSuffix = "_Lvl";

    static readonly string[] lvl = Build();

    static string[] Build()
    {
        var t = new string[MaxLvl + 1];
        for (int i = 0; i <= MaxLvl; i++) t[i] = "Lvl " + i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>"Lvl " followed by the level.</summary>
    public static string Lvl(int level) =>
        level >= 0 && level <= MaxLvl ? lvl[level] : "Lvl " + level.ToString(CultureInfo.InvariantCulture);

    public static string Price(int cost) => cost.ToString(CultureInfo.InvariantCulture);

    /// <summary>Entry i of a price table; a table too short for its levels repeats its last entry.</summary>
    public static int At(int[] box, int i)
    {
        if (box == null || box.Length == 0) return 0;
        return box[Math.Clamp(i, 0, box.Length - 1)];
    }

    /// <summary>
    /// Shows a station's menu for its level: below the top level the price of entry <paramref name="index"/>
    /// on the buy button (and in <paramref name="cost"/>), at the top level the MAX badge instead of the
    /// button (the price is left as it was).
    /// </summary>
    public static void Menu(int level, int[] box, int index, UIText costText, UIButton buy, SceneObject max, ref int cost)
    {
        if (level != MaxLvl)
        {
            cost = At(box, index);
            if (costText) costText.Text = Price(cost);
            Hide(max);
            if (buy) buy.SceneObject.SetActive(true);
            return;
        }
        Show(max);
        if (buy) buy.SceneObject.SetActive(false);
    }

    public static bool Admits(int mask, Collider other) =>
        other && (mask & (1 << other.SceneObject.Layer)) != 0;

    public static void Show(SceneObject o) { if (o) o.SetActive(true); }
    public static void Hide(SceneObject o) { if (o) o.SetActive(false); }

    public static void Show(Transform box, int child)
    {
        if (box && child >= 0 && child < box.ChildCount) box.GetChild(child).SceneObject.SetActive(true);
    }

    public static void Hide(Transform box, int child)
    {
        if (box && child >= 0 && child < box.ChildCount) box.GetChild(child).SceneObject.SetActive(false);
    }
}
