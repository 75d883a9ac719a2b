using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Game.Construction;

/// <summary>
/// On a model that can appear where the character stands (a built pillar, a tent, an artillery
/// piece): when the model is first shown, the character is moved out of the model's solid boxes by
/// the shortest way across the ground, with a step of room, so it never stands inside the model. Only the character's
/// ground position changes; its height and facing stay. Ties go to the model's −z side (south, the
/// base side, for the unturned models of the yard). On a wall's bricks, which open with a bought
/// pillar around a character standing on the pillar's disc, the way out is always that side: the
/// character never lands on the enemies' side of its own wall.
/// </summary>
public class PushClear : Behaviour
{
    /// <summary>
    /// Gap left between the character's body and the model: about a step, so the character is not
    /// left pressed against the new solid and every way it walks, even straight back at it, moves it.
    /// </summary>
    public float Margin = Room;
    public const float Room = 0.6f;
    /// <summary>Out by the model's own −z side only, however near another side is.</summary>
    public bool SouthOnly;

    const string PlayerTag = "Player";
    const int Passes = 3;              // boxes of one model may push the character into each other

    public override void Start() => Clear();

    /// <summary>Moves every character standing in one of this model's solid boxes out of it.</summary>
    public void Clear()
    {
        var scene = SceneObject ? SceneObject.Scene : null;
        if (scene == null) return;
        var solids = new List<BoxCollider>();
        SceneObject.GetComponentsInChildren(solids);
        for (int i = solids.Count - 1; i >= 0; i--)
            if (solids[i].IsTrigger || !solids[i].Enabled) solids.RemoveAt(i);
        if (solids.Count == 0) return;

        var players = new List<SceneObject>();
        scene.FindAllWithTag(PlayerTag, players);
        foreach (var p in players)
        {
            if (!p || !p.ActiveInHierarchy || !Body(p, out float radius, out float height, out Vector3 centre)) continue;
            var t = p.Transform;
            for (int pass = 0; pass < Passes; pass++)
            {
                bool moved = false;
                foreach (var box in solids)
                {
                    var at = t.Position;
                    if (Out(box, at + centre, radius + Margin, height / 2f, out var push, SouthOnly))
                    {
                        t.Position = at + new Vector3(push.X, 0, push.Z);
                        moved = true;
                    }
                }
                if (!moved) break;
            }
        }
    }

    /// <summary>The character's body: a mover's capsule, or else its capsule collider (world radius, height, centre offset).</summary>
    static bool Body(SceneObject p, out float radius, out float height, out Vector3 centre)
    {
        var s = Vector3.Abs(p.Transform.LossyScale);
        float across = MathF.Max(s.X, s.Z);
        var mover = p.GetComponent<CharacterMover>();
        if (mover != null)
        {
            radius = mover.Radius * across; height = mover.Height * s.Y; centre = Vector3.Transform(mover.Center * s, p.Transform.Rotation);
            return true;
        }
        var capsule = p.GetComponent<CapsuleCollider>();
        if (capsule != null)
        {
            radius = capsule.Radius * across; height = capsule.Height * s.Y; centre = Vector3.Transform(capsule.Center * s, p.Transform.Rotation);
            return true;
        }
        radius = height = 0; centre = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// The shortest ground push that takes an upright body (a disc of <paramref name="radius"/> at
    /// <paramref name="centre"/>, <paramref name="halfHeight"/> up and down) out of an upright box.
    /// </summary>
    internal static bool Out(BoxCollider box, Vector3 centre, float radius, float halfHeight, out Vector3 push, bool southOnly = false)
    {
        push = Vector3.Zero;
        var bt = box.Transform;
        var s = Vector3.Abs(bt.LossyScale);
        if (s.X <= 0 || s.Y <= 0 || s.Z <= 0) return false;
        var local = bt.InverseTransformPoint(centre);
        var half = box.Size / 2f;
        var min = box.Center - half;
        var max = box.Center + half;
        // Heights in the box's own units (the box stands upright).
        float lh = halfHeight / s.Y;
        if (local.Y + lh <= min.Y || local.Y - lh >= max.Y) return false;
        float rx = radius / s.X, rz = radius / s.Z;
        if (local.X <= min.X - rx || local.X >= max.X + rx || local.Z <= min.Z - rz || local.Z >= max.Z + rz) return false;
        // Outside the footprint but within reach of a corner: only a real overlap counts.
        float dx = MathF.Max(0, MathF.Max(min.X - local.X, local.X - max.X)) * s.X;
        float dz = MathF.Max(0, MathF.Max(min.Z - local.Z, local.Z - max.Z)) * s.Z;
        if (dx > 0 && dz > 0 && dx * dx + dz * dz >= radius * radius) return false;

        // Four ways out, in world units; south first on a tie.
        float south = (local.Z - (min.Z - rz)) * s.Z;
        float north = ((max.Z + rz) - local.Z) * s.Z;
        float west = (local.X - (min.X - rx)) * s.X;
        float east = ((max.X + rx) - local.X) * s.X;
        Vector3 target = local;
        float best = south; target.Z = min.Z - rz;
        if (!southOnly)
        {
            if (north < best) { best = north; target = local; target.Z = max.Z + rz; }
            if (west < best) { best = west; target = local; target.X = min.X - rx; }
            if (east < best) { target = local; target.X = max.X + rx; }
        }
        push = bt.TransformPoint(target) - centre;
        push.Y = 0;
        return true;
    }
}
