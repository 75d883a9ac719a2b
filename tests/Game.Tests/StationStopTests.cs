using System.Linq;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Defense;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>Station menus open when the character stops on the pad, never on a walk across it.</summary>
public class StationStopTests
{
    public enum Kind { Turret, Factory }

    [Theory]
    [InlineData(Kind.Turret)]
    [InlineData(Kind.Factory)]
    public void WalkingAcrossAPad_OpensNothing_StoppingOnItOpensTheMenu_UntilTheCharacterLeaves(Kind kind)
    {
        using var g = new GameLaunch(GameLaunch.NewDir());
        g.Frame();
        var d = g.W.Defense;
        Behaviour station = kind == Kind.Turret ? d.Turrets[2].Station : d.FactoryStation;
        var menu = kind == Kind.Turret ? d.TurretMenu.Root : d.FactoryMenu.Root;
        var body = g.W.Player.PlayerObject.Transform;
        var input = g.App.Runtime.Input;
        var pad = station.Transform.Position;
        body.Position = new Vector3(pad.X - 4f, body.Position.Y, pad.Z);
        g.Frame();

        bool opened = false;
        input.SetKey(Key.D, true);
        for (int i = 0; i < 600 && body.Position.X < pad.X + 3f; i++) { g.Frame(); opened |= menu.ActiveSelf; }
        input.SetKey(Key.D, false);
        Assert.True(body.Position.X >= pad.X + 3f, $"walked across to {body.Position}");
        Assert.False(opened, "the menu opened on a walk across the pad");

        input.SetKey(Key.A, true);
        for (int i = 0; i < 600 && body.Position.X > pad.X; i++) g.Frame();
        input.SetKey(Key.A, false);
        Assert.True(g.Until(() => menu.ActiveSelf, StationStop.StillSeconds + 0.5), "stopped on the pad, the menu opened");

        // Open, it stays while the character walks on the pad, and closes as it leaves.
        input.SetKey(Key.S, true);
        g.Frame();
        Assert.True(menu.ActiveSelf);
        Assert.True(g.Until(() => !menu.ActiveSelf, 3));
        input.SetKey(Key.S, false);
    }

    [Fact]
    public void PauseMenu_HidesWhatItWouldCover_WhileUp_AndGivesItBackOnResume()
    {
        using var g = new GameLaunch(GameLaunch.NewDir("{\"Lvl\": 3}"));
        g.Seconds(31);
        g.GC.EndWawe();                            // the cleared notice and the summary are up
        g.Frame();
        var notice = g.W.Hud.LevelClearText;
        var summary = g.GC.Summary.Panel;
        Assert.True(notice.ActiveSelf && summary.ActiveSelf);
        var pause = g.W.Pause;
        pause.Open();
        g.Frame();
        Assert.False(notice.ActiveSelf || summary.ActiveSelf);   // the card would cut them in two
        pause.Resume();
        Assert.True(notice.ActiveSelf && summary.ActiveSelf);

        var station = g.W.Defense.FactoryStation;
        var menu = g.W.Defense.FactoryMenu.Root;
        var body = g.W.Player.PlayerObject.Transform;
        body.Position = new Vector3(station.Transform.Position.X, body.Position.Y, station.Transform.Position.Z);
        g.StopOn(station);
        Assert.True(menu.ActiveSelf);
        pause.Open();
        g.Frame();
        Assert.False(menu.ActiveSelf);             // nothing of it shows beside the records
        Assert.True(pause.Card.Find("RecordsPanel").ActiveInHierarchy);
        pause.Resume();
        Assert.True(menu.ActiveSelf);

        // Left behind while paused (the walk off the pad came first), it stays shut.
        pause.Open();
        station.OnTriggerExit(g.W.Player.PlayerObject.GetComponent<Collider>());
        pause.Resume();
        Assert.False(menu.ActiveSelf);
    }
}
