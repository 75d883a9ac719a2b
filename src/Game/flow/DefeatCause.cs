using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Brickhold.Game.Player;

namespace Brickhold.Game.Flow;

/// <summary>Where the builder stood when it fell, seen from the wall line.</summary>
public enum DefeatPlace { Yard, Wall, Field }

/// <summary>
/// Why a level was lost, in the lose menu's words: the builder fell (the one way to lose), where it
/// stood, what struck the last blow, and how the walls stood at that moment.
/// </summary>
public readonly struct DefeatCause
{
    /// <summary>Half the depth of the band along the wall line that counts as "at a wall".</summary>
    public const float WallBand = 3.5f;

    public readonly DefeatPlace Place;
    /// <summary>The kind of enemy that struck the last blow, or none when it is not known.</summary>
    public readonly EnemyKind? Attacker;
    /// <summary>Open walls with no brick left.</summary>
    public readonly int WallsBreached;

    public DefeatCause(DefeatPlace place, EnemyKind? attacker, int wallsBreached)
    {
        Place = place; Attacker = attacker; WallsBreached = wallsBreached;
    }

    public static DefeatPlace PlaceOf(Vector3 at) =>
        at.Z > Battlefield.WallZ + WallBand ? DefeatPlace.Field
        : at.Z < Battlefield.WallZ - WallBand ? DefeatPlace.Yard
        : DefeatPlace.Wall;

    /// <summary>The cause as the game sees it now: the builder's place, its last attacker, the open walls left empty.</summary>
    public static DefeatCause Read(PlayerController pc, WallController[] walls)
    {
        var place = pc && pc.Player ? PlaceOf(pc.Player.Position) : DefeatPlace.Yard;
        int breached = 0;
        if (walls != null)
            for (int i = 0; i < walls.Length; i++)
                if (walls[i] && walls[i].IsOpen && !walls[i].Holds) breached++;
        return new DefeatCause(place, pc ? pc.LastBlowFrom : null, breached);
    }

    /// <summary>"Your builder fell in the yard" and the like.</summary>
    public string Headline => Place switch
    {
        DefeatPlace.Field => "Your builder fell out in the field",
        DefeatPlace.Wall => "Your builder fell at the wall",
        _ => "Your builder fell in the yard",
    };

    /// <summary>What struck it, and how the walls stood.</summary>
    public string Detail
    {
        get
        {
            string walls = WallsBreached == 0 ? "every wall still stood"
                : WallsBreached == 1 ? "a wall was breached"
                : WallsBreached + " walls were breached";
            return "Struck down by " + AttackerText(Attacker) + " — " + walls;
        }
    }

    /// <summary>The attacker in words.</summary>
    public static string AttackerText(EnemyKind? kind) => kind switch
    {
        EnemyKind.Ordinary => "a raider",
        EnemyKind.Big => "a giant",
        EnemyKind.Runner => "a runner",
        EnemyKind.Brute => "an armoured brute",
        _ => "an enemy",
    };
}

/// <summary>
/// Writes the cause into the lose menu the moment the builder falls (the menu itself shows at the
/// end of the death animation), so what it says is what happened.
/// </summary>
public class DefeatReport : Behaviour
{
    public GameController GC;
    public UIText Headline;
    public UIText Detail;
    bool written;

    /// <summary>The cause the lose menu shows; meaningful while the game is defeated.</summary>
    public DefeatCause Cause { get; private set; }

    public override void Update()
    {
        if (!GC) return;
        if (!GC.Defeated) { written = false; return; }
        if (written) return;
        written = true;
        Cause = DefeatCause.Read(GC.PC, GC.WallControllers);
        if (Headline) Headline.Text = Cause.Headline;
        if (Detail) Detail.Text = Cause.Detail;
    }
}
