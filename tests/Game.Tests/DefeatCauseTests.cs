using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>The lose menu says what happened: where the builder fell, what struck it, how the walls stood.</summary>
public class DefeatCauseTests
{
    const string Full = "{\"Lvl\":2,\"Money\":100,\"Stolb_0_Open\":1,\"Stolb_5_Open\":1," +
        "\"Wall_Build_Count_1\":60,\"Wall_Build_Count_2\":60,\"Wall_Build_Count_3\":60,\"Wall_Build_Count_4\":60}";

    // Every way the level is lost is the builder falling; the rows are the places and the states
    // of the walls it can fall in, struck by either kind of enemy.
    [Theory]
    [InlineData(0f, 2f, false, 0, "Your builder fell in the yard", "Struck down by a raider — every wall still stood")]
    [InlineData(-6f, -12f, true, 2, "Your builder fell in the yard", "Struck down by a giant — 2 walls were breached")]
    [InlineData(-12f, 9.5f, false, 1, "Your builder fell at the wall", "Struck down by a raider — a wall was breached")]
    [InlineData(0f, 14f, true, 0, "Your builder fell at the wall", "Struck down by a giant — every wall still stood")]
    [InlineData(0f, 40f, false, 0, "Your builder fell out in the field", "Struck down by a raider — every wall still stood")]
    [InlineData(20f, 50f, true, 4, "Your builder fell out in the field", "Struck down by a giant — 4 walls were breached")]
    public void TheLoseMenu_NamesWhereTheBuilderFell_WhatStruckIt_AndTheWalls(float x, float z, bool big, int emptied, string headline, string detail)
    {
        using var g = new GameLaunch(GameLaunch.NewDir(Full));
        g.Frame();
        for (int i = 0; i < emptied; i++)
            for (int b = 0; b < ConstructionContent.WallPlaces; b++) g.W.Walls[i].WC.WallDestroyVoid();
        g.W.Player.PlayerObject.Transform.Position = new Vector3(x, 1.5f, z);

        // The blows of a real enemy clone, through its attack animation's event.
        var sp = g.W.Spawners[0];
        var enemy = SceneObject.Instantiate(big ? sp.Enemy_Object_2 : sp.Enemy_Object_1);
        enemy.SetActive(true);
        var ec = enemy.GetComponent<EnemyController>();
        ec.PlayerAttackBool = true;
        var attack = enemy.GetComponentInChildren<EnemyAttackController>();
        for (int i = 0; i < 10; i++) attack.AttackVoid();
        Assert.True(g.GC.Defeated);
        Assert.True(g.Until(() => g.W.Hud.LoseMenu.ActiveSelf, 5));

        var texts = new List<UIText>();
        g.W.Hud.LoseMenu.GetComponentsInChildren(texts);
        var shown = texts.Select(t => t.Text).ToList();
        Assert.Contains(headline, shown);
        Assert.Contains(detail, shown);

        // The replay's next defeat is told afresh: a blow from nothing known, back in the yard.
        g.GC.RestartVoid();
        g.Frame();
        g.W.Player.PC.MinusHp();
        for (int i = 0; i < 9; i++) g.W.Player.PC.MinusHp();
        Assert.True(g.Until(() => g.W.Hud.LoseMenu.ActiveSelf, 5));
        Assert.Equal("Your builder fell in the yard", g.W.Hud.Defeat.Headline.Text);
        Assert.StartsWith("Struck down by an enemy", g.W.Hud.Defeat.Detail.Text);
    }

    [Theory]
    [InlineData(EnemyKind.Ordinary, "a raider")]
    [InlineData(EnemyKind.Big, "a giant")]
    [InlineData(EnemyKind.Runner, "a runner")]
    [InlineData(EnemyKind.Brute, "an armoured brute")]
    [InlineData(null, "an enemy")]
    public void Attackers_AreNamedByTheirKind(EnemyKind? kind, string text) => Assert.Equal(text, DefeatCause.AttackerText(kind));
}
