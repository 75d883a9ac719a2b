using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Supply;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>
/// Which walls a tent's worker serves: the walls of the tent's side of the gate. The worker takes
/// the list (<see cref="Wire"/>); the tent shows it (<see cref="Create"/>): a line of dashes on the
/// ground from the tent pad to each wall and a bar along each wall's yard side, shown while the
/// character is near the tent, and a line under the tent's name.
/// </summary>
public static class WorkerCoverage
{
    const float Near = 7f;                      // the markers show while the character is this close to the pad
    const float Dash = 0.55f, DashGap = 0.55f;
    static readonly Color Mark = Palette.Assistant;

    /// <summary>The walls on the same side of the gate as ground point <paramref name="x"/>, west to east.</summary>
    public static WallRig[] SideWalls(WallRig[] walls, float x)
    {
        var side = new List<WallRig>();
        foreach (var w in walls)
            if (MathF.Sign(w.Root.Transform.Position.X) == MathF.Sign(x)) side.Add(w);
        side.Sort((a, b) => a.Root.Transform.Position.X.CompareTo(b.Root.Transform.Position.X));
        return side.ToArray();
    }

    /// <summary>Where a worker stands to lay into a wall: on the yard side, in front of its middle.</summary>
    public static Vector3 UnloadPoint(WallRig wall)
    {
        var p = wall.Root.Transform.Position;
        return new Vector3(p.X, SupplyContent.WalkHeight, p.Z - 2.6f);
    }

    /// <summary>Gives the worker its side's walls, with an unloading point each (its own wall keeps its own point).</summary>
    public static void Wire(Scene s, AssistantRig a, WallRig[] walls)
    {
        var points = new Transform[walls.Length];
        var list = new WallController[walls.Length];
        for (int i = 0; i < walls.Length; i++)
        {
            list[i] = walls[i].WC;
            points[i] = walls[i].WC == a.PC.WC ? a.Pos_2 : Build.Node(s, a.Root.Name + "_Pos_2_" + (i + 1), null, UnloadPoint(walls[i])).Transform;
        }
        a.PC.Walls = list;
        a.PC.UnloadPoints = points;
    }

    /// <summary>The tent's coverage markers, shown near the tent; <paramref name="sideName"/> names the side in the caption.</summary>
    public static TentCoverage Create(Scene s, TentRig tent, WallRig[] walls, Transform player, string sideName)
    {
        var spot = tent.SpotRoot;
        var pad = spot.Transform.Position;
        var holder = Build.Node(s, "Coverage", spot.Transform, -pad);
        var perWall = new SceneObject[walls.Length];
        for (int i = 0; i < walls.Length; i++)
        {
            var w = walls[i];
            var group = Build.Node(s, "Serves_" + w.Root.Name, holder.Transform);
            var to = UnloadPoint(w);
            Dashes(s, group.Transform, new Vector3(pad.X, 0, pad.Z), new Vector3(to.X, 0, to.Z));
            var wp = w.Root.Transform.Position;
            Build.Box(s, "WallBar", group.Transform, new Vector3(wp.X, 0.05f, wp.Z - 0.75f), new Vector3(6.6f, 0.05f, 0.3f), Mark)
                .GetComponent<MeshRenderer>().CastShadow = false;
            perWall[i] = group;
        }
        string text = "Worker builds the " + sideName + " walls";
        // The bought tent's caption; before, the same line stands at the front of its price sign.
        var label = Build.Label(s, "Serves", spot.Transform, new Vector3(0, 3.1f, 0), text, 0.5f, Mark);
        label.Outline = new Color(0f, 0f, 0f, 0.85f);
        var sign = tent.Spot.Cost_Object;
        if (sign)
        {
            var sub = Build.Label(s, "Serves", sign.Transform, new Vector3(0, 0.3f, -2.1f), text, 0.45f, Mark);
            sub.Outline = new Color(0f, 0f, 0f, 0.85f);
        }
        var c = spot.AddComponent<TentCoverage>();
        c.Markers = holder;
        c.WallMarkers = perWall;
        c.Walls = new WallController[walls.Length];
        for (int i = 0; i < walls.Length; i++) c.Walls[i] = walls[i].WC;
        c.Caption = label.SceneObject;
        c.Sign = sign;
        c.Player = player;
        c.Radius = Near;
        holder.SetActive(false);
        return c;
    }

    static void Dashes(Scene s, Transform parent, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 0.1f) return;
        var dir = d / len;
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        for (float t = 2.2f; t + Dash < len; t += Dash + DashGap)
        {
            var at = from + dir * (t + Dash / 2) + new Vector3(0, 0.05f, 0);
            var dash = Build.Box(s, "Dash", parent, at, new Vector3(0.16f, 0.04f, Dash), Mark).Rotated(0, yaw, 0);
            dash.GetComponent<MeshRenderer>().CastShadow = false;
        }
    }
}
