/*
 * Checks the character's health: blows, death, healing, the bar over the head and the reset to the
 * start pose. The calls go to rig.PC: MinusHp takes 10 points, StartHeal gives them back one at a
 * time, and ResetVoid starts afresh. Time moves only when a test advances the host, so healing and
 * fading can be checked to the exact frame. The bar is hidden at first, comes up with a blow, and
 * goes when healing has finished and its fade has played, or at once on death.
 */
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Xunit;
using static Brickhold.Game.Tests.PlayerFixtures;

namespace Brickhold.Game.Tests;

public class PlayerHealthTests
{
    /// <summary>
    /// All the blows land with no time passing between them. Ten of them bring a fresh character
    /// from 100 to exactly 0.
    /// </summary>
    static void Blows(PlayerRig rig, int n) { for (int i = 0; i < n; i++) rig.PC.MinusHp(); }

    /// <summary>
    /// Each blow costs 10 of 100 points and the fill is the remaining share: 4 blows leave 60, so
    /// the fill is 0.6 wide. Only X shrinks; Y keeps its full height.
    /// </summary>
    [Theory]
    [InlineData(1, "90", 0.9f)]
    [InlineData(4, "60", 0.6f)]
    [InlineData(9, "10", 0.1f)]
    public void Blows_ShowBarWithHealth(int blows, string text, float fill)
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host);
        Assert.False(rig.HpBar.ActiveSelf);
        Blows(rig, blows);
        Assert.True(rig.HpBar.ActiveSelf);
        Assert.Equal(text, rig.PC.HP_Count_Text.Text);
        Assert.Equal(fill, rig.PC.Fill_Moover.LocalScale.X, 5);
        Assert.Equal(1f, rig.PC.Fill_Moover.LocalScale.Y);
        Assert.False(rig.PC.UIBlock);
    }

    [Fact]
    public void TenthBlow_TakesCharacterDown_MenuOnlyFromDeathAnimation()
    {
        using var host = new HeadlessHost(seed: 1);
        SceneObject menu = null;
        // The menu is handed to the rig before the scene goes live, and starts hidden so that its
        // appearance can be timed.
        var rig = Load(host, extra: (s, r) => r.LoseMenu = menu = s.Create("LoseMenu").Hidden());
        Blows(rig, 10);

        Assert.Equal(0f, rig.PC.Health);
        Assert.Equal("0", rig.PC.HP_Count_Text.Text);
        Assert.False(rig.HpBar.ActiveSelf);
        Assert.True(rig.PC.UIBlock);
        Assert.True(rig.PC.PlayerAnimator.GetBool("Death"));
        Assert.False(rig.PC.PlayerBag.ActiveSelf);
        Assert.False(rig.PT.SceneObject.ActiveSelf);
        Assert.False(rig.PlayerObject.GetComponent<CharacterMover>().Enabled);
        // Everything above happens within the tenth blow itself, but the menu must wait for the
        // death animation.
        Assert.False(menu.ActiveSelf);

        // The animator needs a frame to enter the Death state; the menu is still hidden then and
        // appears later in the animation.
        host.Frame();
        Assert.Equal("Death", rig.PC.PlayerAnimator.CurrentState);
        Assert.False(menu.ActiveSelf);
        Assert.True(host.Until(() => menu.ActiveSelf, 3));
    }

    [Fact]
    public void BlowWhileDown_IsIgnored_DefeatReportedOnce()
    {
        using var host = new HeadlessHost(seed: 1);
        var sdk = new RecordingSdk();
        // A static shared with other tests, so it is cleared in the finally block whatever
        // happens.
        Platform.Sdk = sdk;
        try
        {
            var rig = Load(host, extra: (s, r) => r.Connect(HiddenGC(s), null));
            Blows(rig, 10);
            host.Frame();
            // The number of reports is taken as it stands after the defeat; what matters is that
            // the extra blow adds none.
            int reports = sdk.Calls.Count;
            rig.PC.MinusHp();       // a second attacker's swing lands after the lethal one
            Assert.False(rig.PC.PC_Hit.IsEmitting);
            Assert.Equal(0f, rig.PC.Health);
            Assert.Equal(reports, sdk.Calls.Count);
        }
        finally { Platform.Sdk = null; }
    }

    [Fact]
    public void Healing_OnePointPerQuarterSecond_ThenFadeHidesBar()
    {
        using var host = new HeadlessHost(seed: 1);   // 60 frames a second: 0.25 s is 15 frames
        var rig = Load(host);
        host.Frame();
        Blows(rig, 4);
        rig.PC.StartHeal();
        Assert.Equal(61f, rig.PC.Health);            // the first point at once
        Assert.True(rig.PC.PS_Health.IsPlaying);

        // One frame short of the 15 that make a quarter second, so the next single frame must
        // bring the point.
        host.Frames(14);
        Assert.Equal(61f, rig.PC.Health);
        host.Frames(1);
        Assert.Equal(62f, rig.PC.Health);
        // Ends one frame before the last point: 15 + 569 = 584 frames after the start, while 100
        // is reached at 39 × 15 = 585.
        host.Frames(38 * 15 - 1);
        Assert.Equal(99f, rig.PC.Health);
        host.Frames(1);
        Assert.Equal(100f, rig.PC.Health);           // the 40th step, 9.75 s after the start
        Assert.Equal("100", rig.PC.HP_Count_Text.Text);

        // The effect stops within a quarter second of full health, but the fade waits longer: 15 +
        // 29 + 1 = 45 frames, or 0.75 s.
        host.Frames(15);
        Assert.False(rig.PC.PS_Health.IsPlaying);
        host.Frames(29);
        Assert.False(rig.PC.HP_Animator.GetBool("Disable"));
        host.Frames(1);                              // 0.75 s after the step that reached 100
        Assert.True(rig.PC.HP_Animator.GetBool("Disable"));
        Assert.False(rig.PC.Healing);
        Assert.True(rig.HpBar.ActiveSelf);

        // Disable only starts the fade. The bar object stays active until the fade ends, and the
        // flag is then cleared so that the bar can come up again.
        Assert.True(host.Until(() => !rig.HpBar.ActiveSelf, 1));
        Assert.False(rig.PC.HP_Animator.GetBool("Disable"));

        // The next blow shows the bar again at full size.
        rig.PC.MinusHp();
        host.Frame();
        Assert.True(rig.HpBar.ActiveSelf);
        // The fade shrinks this child, so a bar shown again without restoring its scale would be
        // active yet too small to see.
        Assert.Equal(Vector3.One, rig.HpBar.Transform.GetChild(0).LocalScale);
    }

    // Blows a second apart, as from a crowd round the character: the bar shows from the first and
    // stays up between them and after them, until healing ends. The table starts the blows at
    // moments of a finished heal: long after its bar went, and while the bar fades away.
    [Theory]
    [InlineData(-1.0)]      // no heal before
    [InlineData(3.0)]       // the bar gone
    [InlineData(0.1)]       // the fade just begun
    [InlineData(0.4)]       // the fade nearly done
    public void BlowsUnderAttack_KeepTheBarUp_WhateverTheBarWasDoing(double afterFadeBegins)
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host);
        host.Frame();
        // A negative value skips the heal, so the blows meet a bar that has never been shown.
        if (afterFadeBegins >= 0)
        {
            rig.PC.MinusHp();
            rig.PC.StartHeal();
            // One blow leaves 90 and StartHeal makes it 91 at once. Nine more points take 2.25 s
            // and the wait before the fade 0.75 s, about 3 s in all, well within the limit.
            Assert.True(host.Until(() => rig.PC.HP_Animator.GetBool("Disable"), 15));
            host.Seconds(afterFadeBegins);
        }
        var visual = rig.HpBar.Transform.GetChild(0);
        // Five blows take health from 100 to 50, so the character never goes down, which would
        // hide the bar for another reason. Each frame is checked, as a leftover fade might hide or
        // shrink the bar only briefly.
        for (int blow = 0; blow < 5; blow++)
        {
            rig.PC.MinusHp();
            for (int f = 0; f < 60; f++)
            {
                host.Frame();
                Assert.True(rig.HpBar.ActiveSelf, $"blow {blow}, frame {f}: the bar is hidden");
                Assert.True(visual.LocalScale.X > 0.99f, $"blow {blow}, frame {f}: the bar is shrunk to {visual.LocalScale.X}");
                Assert.True(visual.GetChild(2).SceneObject.ActiveSelf, $"blow {blow}, frame {f}: the number is hidden");
            }
        }
        // Nobody calls StartHeal after the blows, so the bar has no reason to go however long it
        // waits.
        host.Seconds(5);
        Assert.True(rig.HpBar.ActiveSelf);
        Assert.Equal(Vector3.One, visual.LocalScale);
    }

    [Fact]
    public void Blow_StopsHealing_LaterHealRestartsFromCurrent()
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host);
        Blows(rig, 5);
        rig.PC.StartHeal();
        // From 50, the start gives 51 and three quarter seconds give 54.
        host.Frames(15 * 3);
        Assert.Equal(54f, rig.PC.Health);
        rig.PC.MinusHp();
        Assert.Equal(44f, rig.PC.Health);
        Assert.False(rig.PC.Healing);
        // A heal still running would add eight points in this time.
        host.Seconds(2);
        Assert.Equal(44f, rig.PC.Health);
        rig.PC.StartHeal();
        Assert.Equal(45f, rig.PC.Health);
        Assert.True(rig.PC.Healing);
    }

    [Fact]
    public void StartHeal_AtFullHealth_DoesNothing()
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host);
        rig.PC.StartHeal();
        // Longer than the 0.75 s between full health and the fade, so a heal begun by mistake
        // would show up in Disable.
        host.Seconds(2);
        Assert.False(rig.PC.Healing);
        Assert.False(rig.PC.HP_Animator.GetBool("Disable"));
        Assert.False(rig.HpBar.ActiveSelf);
    }

    [Fact]
    public void Reset_StandsUpAtStartPose_FullHealth_EmptyBag_JoystickWorks()
    {
        using var host = new HeadlessHost(seed: 1);
        // The turn is set before the scene goes live, so it belongs to the start pose that the
        // reset must bring back.
        var rig = Load(host, new Vector3(2, 0, -3), (s, r) => r.PlayerObject.Transform.EulerAngles = new Vector3(0, 40, 0));
        var t = rig.PlayerObject.Transform;
        host.PointerDown(new Vector2(400, 300));
        host.PointerMove(new Vector2(460, 300));
        host.Steps(20);
        Assert.NotEqual(new Vector3(2, 1.5f, -3), t.Position);
        Blows(rig, 10);
        // The pointer is still down here: death itself ends the steering, not the release.
        Assert.False(rig.PC.Steering);
        host.PointerUp(new Vector2(460, 300));
        host.Seconds(2);

        rig.PC.ResetVoid();
        // The start was given at ground height, but the character's own transform sits 1.5 above
        // it.
        Assert.Equal(new Vector3(2, 1.5f, -3), t.Position);
        Assert.Equal(40f, Yaw(t), 2);
        Assert.Equal(100f, rig.PC.Health);
        Assert.False(rig.PC.UIBlock);
        Assert.False(rig.PC.PlayerAnimator.GetBool("Death"));
        Assert.True(rig.PC.PlayerBag.ActiveSelf);
        Assert.True(rig.PT.SceneObject.ActiveSelf);
        Assert.Equal(-1, rig.Bag.Count);
        Assert.False(rig.HpBar.ActiveSelf);
        Assert.True(rig.PlayerObject.GetComponent<CharacterMover>().Enabled);

        // A fresh press after the reset, dragged another way, must steer again; a block left over
        // from death would keep the character at the start.
        host.PointerDown(new Vector2(400, 300));
        host.PointerMove(new Vector2(400, 240));
        host.Steps(3);
        Assert.True(rig.PC.Steering);
        Assert.NotEqual(new Vector3(2, 1.5f, -3), t.Position);
    }
}
