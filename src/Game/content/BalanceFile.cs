using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Text.Json.Serialization;
using Brickhold.Engine;
using Brickhold.Game.Feedback;

namespace Brickhold.Game.Content;

/// <summary>
/// The game's tuning figures, as read from content/balance.json: waves, stations and their prices,
/// pay-in spots, enemies, the character, the wallet. Looks (colours, model sizes) stay in code.
/// Level tables hold levels 1 to 10 and a row's price is what reaching that level costs.
/// </summary>
public sealed class BalanceTable
{
    public required WalletFigures Wallet { get; init; }
    public required PayInFigures PayIn { get; init; }
    public required CharacterFigures Character { get; init; }
    public required PillarFigures Pillars { get; init; }
    /// <summary>Spot prices by spot; later spots take the last.</summary>
    public required int[] ArtillerySpots { get; init; }
    public required int[] TentSpots { get; init; }
    public required TurretFigures Turret { get; init; }
    public required ArtilleryFigures Artillery { get; init; }
    public required FactoryFigures Factory { get; init; }
    public required EnemyFigures Enemies { get; init; }
    /// <summary>Levels 1 to 16 in order; see <see cref="Curve"/> for the table by level.</summary>
    public required WaveRow[] Waves { get; init; }
    public required EndlessRule Endless { get; init; }

    /// <summary>The wave table by level: index = level, row 0 unused.</summary>
    [JsonIgnore] public WaveRow[] Curve { get; private set; }
    /// <summary>The wait before a pay-in spot takes coins, shared by every spot.</summary>
    [JsonIgnore] public WaitSeconds Dwell { get; private set; }

    /// <summary>The price of each level (index = level − 1), the form the stations charge from.</summary>
    [JsonIgnore] public int[] TurretPrices { get; private set; }
    [JsonIgnore] public int[] ArtilleryPrices { get; private set; }
    [JsonIgnore] public int[] FactoryPrices { get; private set; }
    [JsonIgnore] public float[] FactorySpeeds { get; private set; }

    internal void Derive()
    {
        Curve = new WaveRow[Waves.Length + 1];
        Curve[0] = new WaveRow(0, 0, 0f, 0f, 0, 0, 0, 0, 0, 0, 1f);
        Array.Copy(Waves, 0, Curve, 1, Waves.Length);
        Dwell = new WaitSeconds(PayIn.DwellSeconds);
        TurretPrices = Array.ConvertAll(Turret.Levels, l => l.Price);
        ArtilleryPrices = Array.ConvertAll(Artillery.Levels, l => l.Price);
        FactoryPrices = Array.ConvertAll(Factory.Levels, l => l.Price);
        FactorySpeeds = Array.ConvertAll(Factory.Levels, l => l.Speed);
    }
}

/// <param name="SpotCoinsPerTick">Coins a pay-in spot takes a tick (one while the balance is lower).</param>
public sealed record WalletFigures(int StartMoney, int SpotCoinsPerTick);

public sealed record PayInFigures(float DwellSeconds);

public sealed record CharacterFigures(float Health, float BlowDamage, float HealStepSeconds);

public sealed record PillarFigures(int Price, int OuterPrice);

/// <summary>A row of a station's level table: its level and what reaching it costs.</summary>
public interface ILevelRow
{
    int Level { get; }
    int Price { get; }
}

/// <summary>A turret's levels; range and turn rates grow by a step a level from their base.</summary>
public sealed record TurretFigures(
    float RangeBase, float RangeStep, float TurnRateYBase, float TurnRateYStep, float TurnRateXBase, float TurnRateXStep,
    TurretLevel[] Levels)
{
    public float Range(int level) => RangeBase + RangeStep * (level - 1);
    public float TurnRateY(int level) => TurnRateYBase + TurnRateYStep * (level - 1);
    public float TurnRateX(int level) => TurnRateXBase + TurnRateXStep * (level - 1);
}

public sealed record TurretLevel(int Level, int Price, float Cooldown, float Damage) : ILevelRow;

/// <param name="FallDelay">Seconds the projectile is seen before the shell comes down.</param>
public sealed record ArtilleryFigures(float BlastRadiusBase, float BlastRadiusStep, float FallDelay, ArtilleryLevel[] Levels)
{
    public float BlastRadius(int level) => BlastRadiusBase + BlastRadiusStep * (level - 1);
}

/// <param name="Reload">Seconds from the projectile's removal to the next shot.</param>
public sealed record ArtilleryLevel(int Level, int Price, float Damage, float Reload) : ILevelRow;

public sealed record FactoryFigures(FactoryLevel[] Levels);

public sealed record FactoryLevel(int Level, int Price, float Speed) : ILevelRow;

public sealed record EnemyFigures(EnemyKindFigures Ordinary, EnemyKindFigures Big, RunnerFigures Runner, BruteFigures Brute);

public sealed record EnemyKindFigures(float Speed, int Reward, float Mass);

/// <param name="PaceOfOrdinary">Its pace as a multiple of the ordinary enemy's.</param>
/// <param name="HealthDivisor">Its health: the ordinary enemy's divided by this, rounded up.</param>
public sealed record RunnerFigures(float PaceOfOrdinary, int HealthDivisor, int Reward, float Mass, int Damage, int Group, float GroupPause, float HitPush);

/// <param name="HealthTimesBig">Its health: the big enemy's times this.</param>
/// <param name="DamageOverBig">Its blow: the big enemy's bricks and this many more.</param>
public sealed record BruteFigures(float Speed, int HealthTimesBig, int DamageOverBig, int Reward, float Mass);

/// <summary>A balance file the game refuses: the message names the file, the row and the problem.</summary>
public sealed class BalanceError : Exception
{
    public BalanceError(string message) : base(message) { }
}

/// <summary>
/// Reads and checks the balance file. The shipped one (content/balance.json beside the game, or the
/// file BRICKHOLD_BALANCE names) is read once, at start; tests read tables of their own with <see cref="Parse"/>.
/// </summary>
public static class BalanceFile
{
    public const string FileName = "balance.json";
    public const string PathVariable = "BRICKHOLD_BALANCE";
    /// <summary>Station levels every level table holds.</summary>
    public const int StationLevels = 10;

    static readonly object gate = new object();
    static BalanceTable current;

    static readonly JsonSerializerOptions options = new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
    };

    /// <summary>The shipped table; read on first use (the shell reads it at start and refuses a bad one).</summary>
    public static BalanceTable Current
    {
        get
        {
            var t = current;
            if (t != null) return t;
            lock (gate) return current ??= Load(ShippedPath());
        }
    }

    /// <summary>Reads the shipped table; false with the reason when it is missing or faulty.</summary>
    public static bool TryLoadShipped(out string error)
    {
        try { _ = Current; error = null; return true; }
        catch (BalanceError e) { error = e.Message; return false; }
    }

    public static string ShippedPath() =>
        Environment.GetEnvironmentVariable(PathVariable) is string p && p.Length > 0 ? p
            : Path.Combine(AppContext.BaseDirectory, "content", FileName);

    public static BalanceTable Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
        {
            string why = e is FileNotFoundException || e is DirectoryNotFoundException ? "there is no such file" : e.Message;
            throw new BalanceError($"balance file {path}: cannot be read: {why}");
        }
        return Parse(text, path);
    }

    /// <summary>A table from its text, checked; <paramref name="name"/> opens any message.</summary>
    public static BalanceTable Parse(string json, string name = FileName)
    {
        BalanceTable t;
        try { t = JsonSerializer.Deserialize<BalanceTable>(json, options); }
        catch (JsonException e)
        {
            throw new BalanceError($"balance file {name}: {(string.IsNullOrEmpty(e.Path) ? "" : e.Path + ": ")}{First(e.Message)}");
        }
        if (t == null) throw new BalanceError($"balance file {name}: empty");
        var faults = Missing(t);
        if (faults.Count == 0) faults = Check(t);
        if (faults.Count > 0) throw new BalanceError($"balance file {name}: " + string.Join("; ", faults));
        t.Derive();
        return t;
    }

    // The serializer's message up to its position note (the path is given apart).
    static string First(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message.Substring(0, i) : message;
    }

    /// <summary>The sections and rows given as null (present, so the reader let them through).</summary>
    static List<string> Missing(BalanceTable t)
    {
        var f = new List<string>();
        void Need(object o, string name) { if (o == null) f.Add($"{name}: missing (null)"); }
        Need(t.Wallet, "wallet"); Need(t.PayIn, "payIn"); Need(t.Character, "character"); Need(t.Pillars, "pillars");
        Need(t.ArtillerySpots, "artillerySpots"); Need(t.TentSpots, "tentSpots"); Need(t.Waves, "waves");
        Need(t.Turret, "turret"); Need(t.Artillery, "artillery"); Need(t.Factory, "factory"); Need(t.Enemies, "enemies");
        if (t.Turret != null) Rows(f, t.Turret.Levels, "turret.levels");
        if (t.Artillery != null) Rows(f, t.Artillery.Levels, "artillery.levels");
        if (t.Factory != null) Rows(f, t.Factory.Levels, "factory.levels");
        if (t.Enemies != null)
        {
            Need(t.Enemies.Ordinary, "enemies.ordinary"); Need(t.Enemies.Big, "enemies.big");
            Need(t.Enemies.Runner, "enemies.runner"); Need(t.Enemies.Brute, "enemies.brute");
        }
        return f;
    }

    static void Rows<T>(List<string> f, T[] rows, string name) where T : class
    {
        if (rows == null) { f.Add($"{name}: missing (null)"); return; }
        for (int i = 0; i < rows.Length; i++)
            if (rows[i] == null) f.Add($"{name}[{i}]: missing (null)");
    }

    /// <summary>Every fault of a table, each naming its row.</summary>
    public static List<string> Check(BalanceTable t)
    {
        var f = new List<string>();
        void Need(bool ok, string what) { if (!ok) f.Add(what); }

        Need(t.Wallet.StartMoney >= 0, $"wallet: startMoney {t.Wallet.StartMoney} is negative");
        Need(t.Wallet.SpotCoinsPerTick >= 1, $"wallet: spotCoinsPerTick {t.Wallet.SpotCoinsPerTick} is below 1");
        Need(t.PayIn.DwellSeconds >= 0f, $"payIn: dwellSeconds {t.PayIn.DwellSeconds} is negative");
        Need(t.Character.Health > 0f, $"character: health {t.Character.Health} is not above 0");
        Need(t.Character.BlowDamage >= 0f, $"character: blowDamage {t.Character.BlowDamage} is negative");
        Need(t.Character.HealStepSeconds > 0f, $"character: healStepSeconds {t.Character.HealStepSeconds} is not above 0");
        Need(t.Pillars.Price >= 1, $"pillars: price {t.Pillars.Price} is below 1");
        Need(t.Pillars.OuterPrice >= 1, $"pillars: outerPrice {t.Pillars.OuterPrice} is below 1");
        Spots(f, "artillerySpots", t.ArtillerySpots);
        Spots(f, "tentSpots", t.TentSpots);

        Ladder(f, "turret", t.Turret.Levels, firstCharged: true, (row, l) =>
        {
            Need(l.Cooldown > 0f, $"{row}: cooldown {l.Cooldown} is not above 0");
            Need(l.Damage >= 0f, $"{row}: damage {l.Damage} is negative");
        });
        Need(t.Turret.RangeBase > 0f && t.Turret.RangeStep >= 0f, $"turret: range {t.Turret.RangeBase} + {t.Turret.RangeStep} a level must be above 0 and not shrink");

        Ladder(f, "artillery", t.Artillery.Levels, firstCharged: false, (row, l) =>
        {
            Need(l.Reload > 0f, $"{row}: reload {l.Reload} is not above 0");
            Need(l.Damage >= 0f, $"{row}: damage {l.Damage} is negative");
        });
        Need(t.Artillery.FallDelay > 0f, $"artillery: fallDelay {t.Artillery.FallDelay} is not above 0");
        Need(t.Artillery.BlastRadiusBase > 0f && t.Artillery.BlastRadiusStep >= 0f,
            $"artillery: blast radius {t.Artillery.BlastRadiusBase} + {t.Artillery.BlastRadiusStep} a level must be above 0 and not shrink");

        Ladder(f, "factory", t.Factory.Levels, firstCharged: false, (row, l) =>
            Need(l.Speed > 0f, $"{row}: speed {l.Speed} is not above 0"));

        Kind(f, "enemies.ordinary", t.Enemies.Ordinary.Speed, t.Enemies.Ordinary.Reward, t.Enemies.Ordinary.Mass);
        Kind(f, "enemies.big", t.Enemies.Big.Speed, t.Enemies.Big.Reward, t.Enemies.Big.Mass);
        var r = t.Enemies.Runner;
        Kind(f, "enemies.runner", r.PaceOfOrdinary, r.Reward, r.Mass);
        Need(r.HealthDivisor >= 1, $"enemies.runner: healthDivisor {r.HealthDivisor} is below 1");
        Need(r.Damage >= 0, $"enemies.runner: damage {r.Damage} is negative");
        Need(r.Group >= 1, $"enemies.runner: group {r.Group} is below 1");
        Need(r.GroupPause > 0f, $"enemies.runner: groupPause {r.GroupPause} is not above 0");
        Need(r.HitPush >= 0f, $"enemies.runner: hitPush {r.HitPush} is negative");
        var b = t.Enemies.Brute;
        Kind(f, "enemies.brute", b.Speed, b.Reward, b.Mass);
        Need(b.HealthTimesBig >= 1, $"enemies.brute: healthTimesBig {b.HealthTimesBig} is below 1");
        Need(b.DamageOverBig >= 0, $"enemies.brute: damageOverBig {b.DamageOverBig} is negative");

        int layouts = Levels.LayoutCount - 1;
        if (t.Waves.Length != layouts) f.Add($"waves: {t.Waves.Length} rows, {layouts} are needed (levels 1 to {layouts})");
        for (int i = 0; i < t.Waves.Length; i++)
        {
            var w = t.Waves[i];
            string row = $"wave of level {i + 1}";
            Order(f, row, w.Level, i);
            Need(w.Quota >= 1, $"{row}: quota {w.Quota} is below 1");
            Need(w.CooldownMin > 0f && w.CooldownMax >= w.CooldownMin, $"{row}: cooldown {w.CooldownMin}..{w.CooldownMax} must be above 0 and not fall");
            Need(w.Hp1 >= 1 && w.Hp2 >= 1, $"{row}: health {w.Hp1}, {w.Hp2} must be at least 1");
            Need(w.Damage1 >= 0 && w.Damage2 >= 0, $"{row}: damage {w.Damage1}, {w.Damage2} is negative");
            Need(w.BigMin >= 0 && w.BigMax >= w.BigMin, $"{row}: big enemy interval {w.BigMin}..{w.BigMax} must not be negative or fall");
            Need(w.PlayerDamage > 0f, $"{row}: playerDamage {w.PlayerDamage} is not above 0");
            Need(w.RunnerShare >= 0f && w.BruteShare >= 0f && w.RunnerShare + w.BruteShare <= 1f, $"{row}: runner and brute shares must lie in 0..1");
        }

        var e = t.Endless;
        Need(e.PauseFactor > 0f && e.PauseFactor <= 1f, $"endless: pauseFactor {e.PauseFactor} must lie in (0, 1]");
        Need(e.PauseMinFloor > 0f && e.PauseMaxFloor >= e.PauseMinFloor, $"endless: pause floors {e.PauseMinFloor}..{e.PauseMaxFloor} must be above 0 and not fall");
        Need(e.HealthGrowth >= 1f && e.HealthCap >= 1, $"endless: healthGrowth {e.HealthGrowth} must be at least 1 and healthCap {e.HealthCap} at least 1");
        Need(e.DamageEvery >= 1 && e.BigEvery >= 1, $"endless: damageEvery {e.DamageEvery} and bigEvery {e.BigEvery} must be at least 1");
        Need(e.QuotaStep >= 0 && e.QuotaCap >= 1, $"endless: quotaStep {e.QuotaStep} must not be negative and quotaCap {e.QuotaCap} at least 1");
        Need(e.BigMinFloor >= 0 && e.BigMaxFloor >= e.BigMinFloor, $"endless: big enemy floors {e.BigMinFloor}..{e.BigMaxFloor} must not be negative or fall");
        Need(e.RunnerShareCap >= 0f && e.BruteShareCap >= 0f && e.RunnerShareCap + e.BruteShareCap <= 1f, $"endless: runner and brute share caps must lie in 0..1");
        return f;
    }

    /// <summary>
    /// A station's level table: ten rows, listed in order, prices rising over the charged levels
    /// (the first one only when <paramref name="firstCharged"/>), and the table's own checks.
    /// </summary>
    static void Ladder<T>(List<string> f, string table, T[] rows, bool firstCharged, Action<string, T> more) where T : ILevelRow
    {
        if (rows.Length != StationLevels) { f.Add($"{table}: {rows.Length} levels, {StationLevels} are needed"); return; }
        for (int i = 0; i < rows.Length; i++)
        {
            string row = $"{table} level {i + 1}";
            Order(f, row, rows[i].Level, i);
            more(row, rows[i]);
            Rising(f, row, i, rows[i].Price, i > 0 ? rows[i - 1].Price : 0, charged: firstCharged || i > 0);
        }
    }

    static void Order(List<string> f, string row, int level, int index)
    {
        if (level != index + 1) f.Add($"{row}: listed as level {level}; rows go 1, 2, 3 … in order");
    }

    // A level reached by paying costs more than the level before; one never charged costs 0.
    static void Rising(List<string> f, string row, int index, int price, int before, bool charged)
    {
        if (!charged) { if (price != 0) f.Add($"{row}: price {price}, but this level is never charged (0)"); }
        else if (price < 1) f.Add($"{row}: price {price} is below 1");
        else if (index > 0 && before > 0 && price <= before) f.Add($"{row}: price {price} does not rise above the level before ({before})");
    }

    static void Spots(List<string> f, string table, int[] prices)
    {
        if (prices.Length == 0) f.Add($"{table}: no price");
        for (int i = 0; i < prices.Length; i++)
            if (prices[i] < 1) f.Add($"{table} spot {i + 1}: price {prices[i]} is below 1");
    }

    static void Kind(List<string> f, string row, float speed, int reward, float mass)
    {
        if (!(speed > 0f)) f.Add($"{row}: speed {speed} is not above 0");
        if (reward < 0) f.Add($"{row}: reward {reward} is negative");
        if (!(mass > 0f)) f.Add($"{row}: mass {mass} is not above 0");
    }
}
