/*
 * Checks the upgrade stations of turret pillars, artillery pieces and the factory, which share one
 * kind of menu. Load builds a single station with known prices and speeds, and the tests walk the
 * character onto its pad, click the buy button and compare menu, balance, stored level and level
 * models. Expected figures are computed by Figures from the models themselves, so a change of
 * content values needs no change here. The last test builds the whole set of defences instead and
 * checks how its parts are connected.
 */
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Brickhold.Game.Player;
using Xunit;

namespace Brickhold.Game.Tests;

public class DefenseStationTests
{
    public enum Kind { Pillar, Artillery, Factory }

    /// <summary>Prices that name their own index: entry i costs 100 + i.</summary>
    static readonly int[] Priced = { 100, 101, 102, 103, 104, 105, 106, 107, 108, 109 };
    /// <summary>
    /// Machine speed by level: entry i belongs to level i + 1, so level 5 runs at 1.4. All entries
    /// differ, so a wrong index shows up as a wrong speed.
    /// </summary>
    static readonly float[] Speeds = { 1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f, 1.8f, 1.9f };

    /// <summary>One station of a kind with its menu; the character walks onto <see cref="Pad"/> to open it.</summary>
    sealed class StationScene
    {
        /// <summary>
        /// Members that a kind has no use for stay null, and the tests branch on that: Models is
        /// null for the factory, Placeholder is set for the pillar alone and Machine for the
        /// factory alone.
        /// </summary>
        public DefenseField F;
        public StationMenu Menu;
        public Vector3 Pad;
        public SceneObject Station;
        public Transform Models;                    // the level models (pillar and artillery)
        public SceneObject Placeholder;
        public Animator Machine;
        public string Key;

        public UIButton Buy => Menu.BuyButton;
        public bool MenuShown => Menu.Root.ActiveSelf;
    }

    /// <summary>
    /// The start level reaches only the pillar, which can begin at 0 with no turret; the artillery
    /// and the factory ignore it, so callers pass 1 for them. A seed is written to the store before
    /// the scene is built.
    /// </summary>
    static StationScene Load(Kind kind, int startLevel = 1, System.Action<MemoryProgressStore> seed = null)
    {
        var r = new StationScene();
        r.F = new DefenseField(f =>
        {
            var s = f.Scene;
            switch (kind)
            {
                case Kind.Pillar:
                    r.Menu = DefenseContent.Menu(s, "Menu", "TURRET", f.GC.Stolb_Upgrade, turret: true);
                    var pillar = ConstructionContent.Pillar(s, new Vector3(0, 0, 10f), startBuy: true, name: "Stolb", child5: DefenseContent.PillarStation);
                    var turrets = DefenseContent.Turrets(s, pillar, startLevel, f.GC, r.Menu, f.Templates);
                    // The price table is replaced before the pillar is loaded below, and so before
                    // the station is shown and the menu can be opened.
                    turrets.Station.CostBox = Priced;
                    pillar.SC.GC = f.GC;
                    pillar.SC.PreLoading();
                    pillar.SC.Loading();                  // built: shows the station and the mount
                    r.Station = turrets.Station.SceneObject;
                    r.Models = pillar.TurretMount;
                    r.Placeholder = turrets.Placeholder;
                    break;
                case Kind.Artillery:
                    r.Menu = DefenseContent.Menu(s, "Menu", "ARTILLERY", f.GC.Art_Upgrade, turret: false);
                    var art = DefenseContent.Artillery(s, new Vector3(0, 0, 10f), 10, "Art", new[] { Build.Node(s, "P", null, new Vector3(0, 0, 40)).Transform }, f.GC, r.Menu, f.Templates);
                    art.Station.CostBox = Priced;
                    // Shows the piece and its station directly, in place of paying off the spot
                    // first; the price of 10 given above plays no part in these tests.
                    art.Piece.SetActive(true);
                    art.Station.SceneObject.SetActive(true);
                    r.Station = art.Station.SceneObject;
                    r.Models = art.Models;
                    break;
                default:
                    r.Menu = DefenseContent.Menu(s, "Menu", "FACTORY", f.GC.Factory_Upgrade, turret: false);
                    var machine = Build.Node(s, "Machine", null, new Vector3(0, 0, 14f));
                    r.Machine = machine.AddComponent<Animator>();
                    // The clip and the speeds must be in place before the sheet is made further
                    // down, which gets both the animator and the speed table.
                    r.Machine.Controller = ProductionCycle();
                    var factory = new FactoryRig { Root = machine, MachineAnimator = r.Machine };
                    var fuc = DefenseContent.FactoryStation(s, factory, f.GC, r.Menu);
                    fuc.CostBox = Priced;
                    fuc.SpeedBox = Speeds;
                    // Made from the same table as SpeedBox, so that the rate the menu promises
                    // matches the speed the machine is given.
                    fuc.Sheet = DefenseContent.FactorySheet("BRICK FACTORY", r.Machine, Speeds);
                    r.Station = fuc.SceneObject;
                    break;
            }
        }, seed);
        r.Pad = r.Station.Transform.Position;
        // Levels are saved under the station's object name plus "_Lvl", such as "Art_Upgrade_Lvl".
        // A test that seeds a level has to spell the key out, as the station doesn't exist yet at
        // that point.
        r.Key = r.Station.Name + "_Lvl";
        return r;
    }

    /// <summary>A production clip of <see cref="CycleSeconds"/> with one stamp: 30 bricks a minute at speed 1.</summary>
    const float CycleSeconds = 2f;

    static AnimatorController ProductionCycle()
    {
        var clip = new AnimationClip("Produce", CycleSeconds, true);
        clip.Events.Add(new AnimationEvent(1f, "Spawn"));
        var c = new AnimatorController { Name = "Produce" };
        c.AddState(clip);
        return c;
    }

    /// <summary>The figures a station's level models give at a level, in the menu's order, read off the models.</summary>
    static float[] Figures(StationScene s, Kind kind, int level)
    {
        // The order of the values must match the row names given to the menu test, as rows and
        // figures are paired by index. Level n is child n − 1, so level 0 has no figures and
        // callers ask for 1 to 10.
        switch (kind)
        {
            case Kind.Pillar:
                var tc = s.Models.GetChild(level - 1).GetComponent<TurelController>();
                float damage = tc.Bullet_Object.GetComponent<BulletController>().Damage;
                // Damage per second is one bullet's damage divided by the cooldown, and the range
                // is the radius of the turret's own sphere collider.
                return new[] { damage / tc.Cooldown, damage, 1f / tc.Cooldown, tc.GetComponent<SphereCollider>().Radius };
            case Kind.Artillery:
                var a = s.Models.GetChild(level - 1).GetComponent<ArtFiringSC>();
                var bomb = a.ShotObjectSC.BombObject;
                // A piece fires once per sum of both cooldowns, so that sum is the interval shown,
                // and it also divides the shell's damage to give damage per second.
                float shell = bomb.GetComponent<BombSC>().Damage, interval = a.ShotCoolDown + a.RealCoolDown;
                return new[] { shell / interval, shell, bomb.GetComponent<SphereCollider>().Radius, interval };
            default:
                // One brick per two-second cycle is 30 a minute, multiplied by the level's speed:
                // level 5 gives 30 × 1.4 = 42.
                return new[] { 60f / CycleSeconds * (level == 1 ? 1f : Speeds[level - 1]) };
        }
    }

    /// <summary>The numbers of a figure row "Name 1.2 → 1.4" (units dropped), after checking its name.</summary>
    static float[] Numbers(string row, string name)
    {
        Assert.StartsWith(name + " ", row);
        // Skips the name and the space after it. A row with an arrow gives two numbers, current
        // and next; a row without one gives a single number.
        var parts = row.Substring(name.Length + 1).Split(" \u2192 ");
        var n = new float[parts.Length];
        // Trims a trailing m or s with its space, so "1.4 m" parses as 1.4. The invariant culture
        // keeps the decimal point independent of the machine's settings.
        for (int i = 0; i < parts.Length; i++)
            n[i] = float.Parse(parts[i].TrimEnd('m', 's', ' '), System.Globalization.CultureInfo.InvariantCulture);
        return n;
    }

    [Theory]
    [InlineData(Kind.Pillar, 0, "TURRET", new[] { "Damage per second", "Damage", "Shots per second", "Range" })]
    [InlineData(Kind.Artillery, 1, "ARTILLERY", new[] { "Damage per second", "Shell damage", "Blast radius", "Interval" })]
    [InlineData(Kind.Factory, 1, "BRICK FACTORY", new[] { "Bricks per minute" })]
    public void Menu_NamesTheStation_ShowsLevelOfTen_AndWhatTheNextLevelGives_UpToTheTop(Kind kind, int start, string title, string[] names)
    {
        var s = Load(kind, start);
        using var f = s.F;
        // Far more than the ten upgrades cost, so a click never fails for lack of money and the
        // loop below keeps moving up.
        f.Balance(100000);
        f.WalkTo(s.Pad);
        var card = s.Menu.Card;
        Assert.Equal(1f, s.Menu.Root.GetComponent<UIImage>().Color.A);    // opaque: nothing of the world shows through

        // Has no end condition of its own: level 10 must still be checked before the break, and
        // clicking comes last so that each pass reads the menu at the level it expects.
        for (int level = start; ; level++)
        {
            Assert.Equal(title, card.Title.Text);
            if (level > 0) Assert.Equal("Lvl " + level + " / 10", s.Menu.Lvl_Text.Text);
            Assert.Equal(level == 0 ? StationSheet.FirstHeading : level == 10 ? StationSheet.TopHeading : StationSheet.NextHeading, card.Heading.Text);
            for (int i = 0; i < card.Rows.Length; i++)
            {
                // The card can have more rows than a station has figures; the spare ones must be
                // blank, not left over from another sheet.
                if (i >= names.Length) { Assert.Equal("", card.Rows[i].Text); continue; }
                var shown = Numbers(card.Rows[i].Text, names[i]);
                // Level 0 shows what the first turret gives, the top level what it has; otherwise current → next.
                var want = level == 0 ? new[] { Figures(s, kind, 1)[i] }
                    : level == 10 ? new[] { Figures(s, kind, 10)[i] }
                    : new[] { Figures(s, kind, level)[i], Figures(s, kind, level + 1)[i] };
                // Tells a single figure from a current → next pair, which comparing the values
                // alone would not do.
                Assert.Equal(want.Length, shown.Length);
                // Rounding to one decimal puts a shown figure up to 0.05 off; the extra 0.001
                // absorbs float error.
                for (int k = 0; k < want.Length; k++) Assert.True(System.Math.Abs(want[k] - shown[k]) <= 0.051f, $"level {level}, {card.Rows[i].Text}: want {want[k]}");
            }
            if (level == 10) break;
            s.Buy.Click();
        }
    }

    [Theory]
    [InlineData(Kind.Pillar)]
    [InlineData(Kind.Artillery)]
    public void DamagePerSecond_RisesWithEveryLevel_SoNoUpgradeReadsAsALoss(Kind kind)
    {
        // A level that trades damage per shot for more shots (turret 5 → 6) must still show its gain.
        var s = Load(kind);
        using var f = s.F;
        // Compares each neighbouring pair from 1 → 2 up to 9 → 10 on the models, so nothing has to
        // be bought. Equal values fail as well.
        for (int level = 1; level < 10; level++)
            Assert.True(Figures(s, kind, level + 1)[0] > Figures(s, kind, level)[0], $"level {level} → {level + 1}");
    }

    // kind, starting level, the price-table entries charged on the way to level 10
    public static TheoryData<Kind, int, int[]> Ladders => new()
    {
        { Kind.Pillar, 0, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 } },
        { Kind.Pillar, 1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 } },
        { Kind.Artillery, 1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 } },
        { Kind.Factory, 1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 } },
    };

    [Theory]
    [MemberData(nameof(Ladders))]
    public void Station_ClimbsToTen_ChargingItsTableEntry_ThenShowsMax(Kind kind, int start, int[] entries)
    {
        var s = Load(kind, start);
        using var f = s.F;
        // Covers the whole ladder: entries 0 to 9 cost 100 to 109, 1045 together.
        f.Balance(5000);
        f.WalkTo(s.Pad);
        Assert.True(s.MenuShown);

        int level = start;
        foreach (int entry in entries)
        {
            Assert.True(s.Buy.SceneObject.ActiveSelf);
            Assert.False(s.Menu.MaxButton.ActiveSelf);
            // Prices name their own index, so this text shows which table entry the menu is
            // offering: "103" is entry 3, the step from level 3 to 4.
            Assert.Equal((100 + entry).ToString(), s.Menu.Cost_Text.Text);
            if (kind == Kind.Pillar)
            {
                // At level 0 the pillar's menu offers a first turret on one panel, and from level
                // 1 on an upgrade on the other; exactly one of them is shown.
                Assert.Equal(level == 0, s.Menu.OpenPanel.ActiveSelf);
                Assert.Equal(level > 0, s.Menu.UpgradePanel.ActiveSelf);
            }
            if (level > 0) Assert.Equal("Lvl " + level + " / 10", s.Menu.Lvl_Text.Text);

            int before = f.GC.Balance;
            s.Buy.Click();
            level++;
            Assert.Equal(100 + entry, before - f.GC.Balance);
            Assert.Equal(level, f.Stored(s.Key));
            // OnlyShown gives −1 when several models are visible, so this also proves that the
            // previous level's model was hidden.
            if (s.Models != null) Assert.Equal(level - 1, DefenseField.OnlyShown(s.Models));
            if (s.Placeholder != null) Assert.False(s.Placeholder.ActiveSelf);
            if (s.Machine != null) Assert.Equal(Speeds[level - 1], s.Machine.Speed);
        }

        // Guards the table of ladders itself: a row with too few or too many entries would not end
        // at the top level.
        Assert.Equal(10, level);
        Assert.Equal("Lvl 10 / 10", s.Menu.Lvl_Text.Text);
        Assert.True(s.Menu.MaxButton.ActiveSelf);
        Assert.False(s.Buy.SceneObject.ActiveSelf);
        Assert.Equal((100 + entries[^1]).ToString(), s.Menu.Cost_Text.Text);   // the last price stays
        int left = f.GC.Balance;
        // Calls the commands directly, since the hidden button can't be clicked. One belongs to
        // the station being stood on, now at its top level; the other two have no active station.
        f.GC.Stolb_Upgrade(); f.GC.Art_Upgrade(); f.GC.Factory_Upgrade();
        Assert.Equal(left, f.GC.Balance);                                        // nothing passes the top level
        Assert.Equal(10, f.Stored(s.Key));
    }

    [Theory]
    [InlineData(Kind.Pillar)]
    [InlineData(Kind.Artillery)]
    [InlineData(Kind.Factory)]
    public void BuyButton_FollowsTheBalanceWhileOpen_AndLeavingHidesTheMenuAndClearsTheActiveStation(Kind kind)
    {
        var s = Load(kind);
        using var f = s.F;
        // Emptied before the menu opens, so the changes below reach it while it is already on
        // screen.
        f.Balance(0);
        f.WalkTo(s.Pad);
        Assert.True(s.MenuShown);
        int price = int.Parse(s.Menu.Cost_Text.Text);
        // At level 1 the price is entry 1, 101 coins, so this leaves 100: one coin short. The menu
        // is not reopened in between, so the button has to react to the balance itself.
        f.Balance(price - 1);
        Assert.False(s.Buy.Interactable);
        f.GC.MoneyPlus(1);              // a kill reward: exactly the price
        Assert.True(s.Buy.Interactable);
        s.Buy.Click();
        Assert.Equal(0, f.GC.Balance);
        // The balance is now 0 and the next step costs 102, so the click itself must have
        // refreshed the button.
        Assert.False(s.Buy.Interactable);   // the next price is not covered

        f.WalkAway();
        Assert.False(s.MenuShown);
        Assert.Null(f.GC.Active_Stolb_Upgrade_Controller);
        Assert.Null(f.GC.Active_Art_Upgrade_Controller);
        Assert.Null(f.GC.Active_Factory_Upgrade_Controller);
        int balance = f.GC.Balance;
        // Makes the next price affordable, so if nothing is charged below, it is for want of an
        // active station and not of money.
        f.GC.MoneyPlus(1000);
        f.GC.Stolb_Upgrade(); f.GC.Art_Upgrade(); f.GC.Factory_Upgrade();
        Assert.Equal(balance + 1000, f.GC.Balance);   // no active station: the commands do nothing
    }

    [Theory]
    [InlineData(Kind.Pillar, 7)]
    [InlineData(Kind.Pillar, 1)]
    [InlineData(Kind.Artillery, 4)]
    [InlineData(Kind.Artillery, 10)]
    [InlineData(Kind.Factory, 5)]
    [InlineData(Kind.Factory, 10)]
    public void Creation_RestoresTheStoredLevel_AsBuyingUpToItWould(Kind kind, int stored)
    {
        // Buying up to the level in one scene…
        var bought = Load(kind, kind == Kind.Pillar ? 0 : 1);
        // Declared outside the block because the first scene is disposed before the second is
        // built, and the speed is compared across the two.
        float boughtSpeed;
        using (var f = bought.F)
        {
            f.Balance(5000);
            f.WalkTo(bought.Pad);
            // Clicks until the store shows the wanted level, at most ten times, so a purchase that
            // stops working ends in the assertion below and not in an endless loop. From level 0,
            // pillar level 7 takes seven clicks; from level 1, artillery level 4 takes three.
            for (int i = 0; i < 10 && f.Stored(bought.Key) != stored; i++) bought.Buy.Click();
            Assert.Equal(stored, f.Stored(bought.Key));
            boughtSpeed = bought.Machine ? bought.Machine.Speed : 0f;
        }

        // …and restoring it in a fresh one.
        var s = Load(kind, kind == Kind.Pillar ? 0 : 1, store => store.SetInt((kind == Kind.Pillar ? "Stolb_Upgrade" : kind == Kind.Artillery ? "Art_Upgrade" : "Factory_Upgrade") + "_Lvl", stored));
        using var g = s.F;
        // The models and the speed are checked after one frame, before the character comes near
        // the pad: restoring the level must not depend on opening the menu.
        g.Host.Frame();
        if (s.Models != null) Assert.Equal(stored - 1, DefenseField.OnlyShown(s.Models));
        if (s.Placeholder != null) Assert.False(s.Placeholder.ActiveSelf);
        // Compared with the speed reached by buying, not with the table, so both ways to a level
        // must agree.
        if (s.Machine != null) Assert.Equal(boughtSpeed, s.Machine.Speed);
        g.Balance(5000);
        g.WalkTo(s.Pad);
        Assert.Equal("Lvl " + stored + " / 10", s.Menu.Lvl_Text.Text);
        // A station restored at level 10 must show the top-level button straight away, with no
        // purchase to trigger it.
        Assert.Equal(stored == 10, s.Menu.MaxButton.ActiveSelf);
    }

    [Fact]
    public void WholeDefences_WireEveryStationToItsMenuAndTheController_AndStartQuietly()
    {
        DefenseRig rig = null;
        PillarRig[] pillars = null;
        using var f = new DefenseField(f =>
        {
            var s = f.Scene;
            // One pillar for each position of the real battlefield, so a change in that layout
            // carries over to this test.
            pillars = new PillarRig[Battlefield.PillarX.Length];
            for (int i = 0; i < pillars.Length; i++)
            {
                pillars[i] = ConstructionContent.Pillar(s, new Vector3(Battlefield.PillarX[i], 0, Battlefield.WallZ), startBuy: true,
                    name: "Stolb_" + i, child5: DefenseContent.PillarStation);
                pillars[i].SC.GC = f.GC;
            }
            var factory = SupplyContent.CreateFactory(s, Battlefield.FactoryPos);
            // The defences are attached before the pillars are loaded below, so each station and
            // turret mount exists by the time its pillar shows them.
            rig = DefenseContent.Create(s, f.GC, pillars, factory);
            foreach (var p in pillars) { p.SC.PreLoading(); p.SC.Loading(); }
            foreach (var spot in rig.ArtBox) spot.SetActive(true);
        });
        // Gives start-up and the first updates time to run, so that whatever they log is counted
        // by the checks for exceptions and warnings below.
        f.Host.Seconds(2);

        Assert.Equal(pillars.Length, rig.Turrets.Count);
        int armed = 0;
        foreach (var t in rig.Turrets)
        {
            Assert.Same(f.GC, t.Station.GC);
            Assert.Same(rig.TurretMenu.Root, t.Station.UI_Stolb_Uprgade_Menu);
            if (t.Levels[0].SceneObject.ActiveSelf) armed++;
        }
        Assert.Equal(2, armed);                             // the gate's pillars start with a turret
        Assert.Equal(Battlefield.ArtilleryPads.Length, rig.ArtBox.Length);
        foreach (var a in rig.Artillery) Assert.Same(rig.ArtMenu.Root, a.Station.UI_Art_Uprgade_Menu);
        Assert.Same(rig.FactoryMenu.Root, rig.FactoryStation.UI_Factory_Uprgade_Menu);
        // Each station names itself, in its menu and on its pad, apart from the others of its kind.
        var titles = new HashSet<string>();
        foreach (var t in rig.Turrets) titles.Add(t.Station.Sheet.Title);
        foreach (var a in rig.Artillery) titles.Add(a.Station.Sheet.Title);
        // The set drops duplicates, so its size equals the number of stations only if no two
        // titles match, across turrets and artillery together.
        Assert.Equal(rig.Turrets.Count + rig.Artillery.Count, titles.Count);
        // A pad under a pillar without a turret offers one instead.
        foreach (var t in rig.Turrets)
            Assert.Equal(t.Station.Lvl > 0 ? t.Station.Sheet.Title : TurretPadCaption.BuildText, t.Station.SceneObject.Find("Caption").GetComponent<Label3D>().Text);
        Assert.Equal(Battlefield.TentPads.Length, rig.Tents.Count);
        Assert.Equal(0, f.Host.Runtime.Log.Exceptions);
        Assert.Equal(0, f.Host.Runtime.Log.Warnings);

        // The character's walk onto the first tent pays it off.
        f.Balance(500);
        // Uses the real tent position and price, so this checks payment through the assembled
        // scene, unlike the single spots built with a chosen price elsewhere.
        f.WalkTo(Battlefield.TentPads[0]);
        f.Host.Seconds(2);
        Assert.True(rig.Tents[0].Tent.ActiveSelf);
    }
}
