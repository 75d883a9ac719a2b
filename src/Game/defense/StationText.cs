using System;
using System.Globalization;
using Brickhold.Engine;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Defense;

/// <summary>What the three upgrade stations share: the level texts, the price look-up and the layer test of their volumes.</summary>
static class StationText
{
    public const int MaxLvl = 10;
    public const string LvlSuffix = SaveKeys.LevelSuffix;

    static readonly string[] lvl = Build();

    static string[] Build()
    {
        var t = new string[MaxLvl + 1];
        for (int i = 0; i <= MaxLvl; i++) t[i] = Format(i);
        return t;
    }

    static string Format(int level) =>
        "Lvl " + level.ToString(CultureInfo.InvariantCulture) + " / " + MaxLvl.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Lvl " followed by the level and the top level, as in "Lvl 4 / 10".</summary>
    public static string Lvl(int level) =>
        level >= 0 && level <= MaxLvl ? lvl[level] : Format(level);

    public static string Price(int cost) => cost.ToString(CultureInfo.InvariantCulture);

    /// <summary>Entry i of a price table; a table too short for its levels repeats its last entry.</summary>
    public static int At(int[] box, int i)
    {
        if (box == null || box.Length == 0) return 0;
        return box[Math.Clamp(i, 0, box.Length - 1)];
    }

    /// <summary>
    /// The price of the step up from <paramref name="level"/>: every station's table holds, at index
    /// L − 1, what reaching level L costs (the turret's level 0 is no turret yet).
    /// </summary>
    public static int NextPrice(int[] prices, int level) => At(prices, level);

    /// <summary>
    /// Shows a station's menu for its level: below the top level the price of the next level
    /// on the buy button (and in <paramref name="cost"/>), at the top level the MAX badge instead of the
    /// button (the price is left as it was).
    /// </summary>
    public static void Menu(int level, int[] prices, UIText costText, UIButton buy, SceneObject max, ref int cost)
    {
        if (level != MaxLvl)
        {
            cost = NextPrice(prices, level);
            if (costText) costText.Text = Price(cost);
            Hide(max);
            if (buy) buy.SceneObject.SetActive(true);
            return;
        }
        Show(max);
        if (buy) buy.SceneObject.SetActive(false);
    }

    /// <summary>Writes the station's name and what its next level gives into the menu's card.</summary>
    public static void Describe(StationSheet sheet, StationCard card, int level)
    {
        if (sheet == null || card == null) return;
        if (card.Title) card.Title.Text = sheet.Title;
        if (card.Heading) card.Heading.Text = sheet.Heading(level);
        if (card.Rows == null) return;
        for (int i = 0; i < card.Rows.Length; i++)
            if (card.Rows[i]) card.Rows[i].Text = sheet.Row(level, i);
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

/// <summary>The texts of an upgrade menu that tell the player what a purchase does; shared by every station of a kind.</summary>
public sealed class StationCard
{
    public UIText Title;
    /// <summary>"Next level", "First turret" or "Top level reached".</summary>
    public UIText Heading;
    /// <summary>One row per figure of the station's sheet.</summary>
    public UIText[] Rows;
}

/// <summary>One figure of a station's levels, by level (entry 0 is level 1), with its name and how it is written.</summary>
public sealed class StationFigure
{
    public readonly string Name;
    public readonly string Format;      // a .NET number format
    public readonly string Unit;        // appended after the number, e.g. " s"
    public readonly float[] ByLevel;

    public StationFigure(string name, float[] byLevel, string format = "0.#", string unit = "")
    {
        Name = name; ByLevel = byLevel ?? Array.Empty<float>(); Format = format; Unit = unit ?? "";
    }

    /// <summary>Level by level, a × b (damage per second from damage and shots per second).</summary>
    public static float[] Product(float[] a, float[] b) => Combine(a, b, (x, y) => x * y);

    /// <summary>Level by level, a ÷ b, 0 where b is not positive (damage per second from damage and seconds between shots).</summary>
    public static float[] Quotient(float[] a, float[] b) => Combine(a, b, (x, y) => y > 0f ? x / y : 0f);

    static float[] Combine(float[] a, float[] b, Func<float, float, float> f)
    {
        a ??= Array.Empty<float>(); b ??= Array.Empty<float>();
        var r = new float[Math.Min(a.Length, b.Length)];
        for (int i = 0; i < r.Length; i++) r[i] = f(a[i], b[i]);
        return r;
    }

    public string Value(int level)
    {
        if (ByLevel.Length == 0) return "?";
        float v = ByLevel[Math.Clamp(level - 1, 0, ByLevel.Length - 1)];
        return v.ToString(Format, CultureInfo.InvariantCulture) + Unit;
    }
}

/// <summary>
/// What a station's menu says beside the price: the station's name and, for each level, what the
/// step to the next level gives (current → next for each figure), the first turret's figures at
/// level 0, and the figures reached at the top level. The texts are built once, here.
/// </summary>
public sealed class StationSheet
{
    public const string NextHeading = "Next level";
    public const string FirstHeading = "First turret";
    public const string TopHeading = "Top level reached";
    const string Arrow = " \u2192 ";

    public readonly string Title;
    readonly string[][] rows;           // [level][figure]

    public StationSheet(string title, params StationFigure[] figures)
    {
        Title = title ?? "";
        figures ??= Array.Empty<StationFigure>();
        rows = new string[StationText.MaxLvl + 1][];
        for (int level = 0; level <= StationText.MaxLvl; level++)
        {
            var r = new string[figures.Length];
            for (int i = 0; i < figures.Length; i++)
            {
                var f = figures[i];
                r[i] = level == 0 ? f.Name + " " + f.Value(1)
                    : level == StationText.MaxLvl ? f.Name + " " + f.Value(level)
                    : f.Name + " " + f.Value(level) + Arrow + f.Value(level + 1);
            }
            rows[level] = r;
        }
    }

    StationSheet(string title, string[][] rows) { Title = title ?? ""; this.rows = rows; }

    /// <summary>The same figures under another name (stations of one kind differ only in name).</summary>
    public StationSheet Renamed(string title) => new StationSheet(title, rows);

    public int RowCount => rows[0].Length;

    public string Heading(int level) =>
        level <= 0 ? FirstHeading : level >= StationText.MaxLvl ? TopHeading : NextHeading;

    /// <summary>Row <paramref name="row"/> at a level; empty past the sheet's figures.</summary>
    public string Row(int level, int row)
    {
        var r = rows[Math.Clamp(level, 0, StationText.MaxLvl)];
        return row >= 0 && row < r.Length ? r[row] : "";
    }
}
