using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brickhold.Engine;

/// <summary>
/// Trigger colliders that have no Rigidbody of their own (bullets, sensing spheres, zones).
/// Setting a Jitter body's Position re-inserts its shape into the broad-phase tree on the spot,
/// which made every moving trigger cost a tree rebuild per step; and the tree drops candidate
/// pairs in which neither proxy is awake, which ended a contact that merely stood still.
/// So these bodies are kinematic and never sleep. Before a step each is given the velocity that
/// carries it to its transform (the tree then stretches its box along the motion and re-inserts
/// it only now and then); after the step it is set exactly on its transform pose, and the tree is
/// touched only if that pose left the shape's tree box. Triggers never make contacts, so the
/// velocity pushes nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    static readonly TimeSpan NeverSleep = TimeSpan.FromDays(36500);
    // Mobile entries whose body must be set on their transform pose after this step.
    readonly List<ColliderEntry> settling = new List<ColliderEntry>(64);

    void SetMobile(ColliderEntry e, bool mobile)
    {
        var body = e.OwnBody;
        e.Mobile = mobile;
        if (mobile)
        {
            body.MotionType = MotionType.Kinematic;
            body.DeactivationTime = NeverSleep;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(true);
        }
        else
        {
            // A trigger turned solid: static again, at the pose it was last placed at.
            body.MotionType = MotionType.Static;
            body.Position = e.Pos;
            body.Orientation = Quaternion.Normalize(e.Rot);
        }
    }

    /// <summary>Before the step: the velocity that takes the body to its transform, plus that of the body carrying it.</summary>
    void DriveMobile(ColliderEntry e, Vector3 pos, Quaternion rot, float dt)
    {
        var body = e.OwnBody;
        ref var data = ref body.Data;
        Vector3 at = data.Position;
        var v = (pos - at) / dt;
        // A follower leads with its carrier's velocity, so it ends the step close to where Follow puts it.
        if (e.Group != null && e.Group.body is BodyEntry carrier && carrier.Body != null) v += (Vector3)carrier.Body.Velocity;
        if (!IsFinite(v)) v = Vector3.Zero;
        e.Pos = pos;
        bool turned = rot != e.Rot;
        if (turned)
        {
            e.Rot = rot;
            data.Orientation = Quaternion.Normalize(rot);
        }
        if ((Vector3)data.Velocity != v) body.Velocity = v;
        if (v != Vector3.Zero || turned || at != pos) Settle(e);
    }

    /// <summary>After write-back: a follower's new transform pose, applied when the step is settled.</summary>
    void FollowMobile(ColliderEntry e, Vector3 pos, Quaternion rot)
    {
        if (pos == e.Pos && rot == e.Rot) return;
        e.Pos = pos; e.Rot = rot;
        Settle(e);
    }

    void Settle(ColliderEntry e)
    {
        if (e.Settling) return;
        e.Settling = true;
        settling.Add(e);
    }

    /// <summary>Sets each moved trigger body exactly on its transform pose; re-inserts a shape only if it left its tree box.</summary>
    void SettleMobiles()
    {
        var tree = world.DynamicTree;
        for (int i = 0; i < settling.Count; i++)
        {
            var e = settling[i];
            e.Settling = false;
            var body = e.OwnBody;
            var shape = e.Shape;
            if (body == null || shape == null || !e.Mobile) continue;
            ref var data = ref body.Data;
            Vector3 p = e.Pos;
            Quaternion q = Quaternion.Normalize(e.Rot);
            if ((Vector3)data.Position == p && (Quaternion)data.Orientation == q) continue;
            data.Position = p;
            data.Orientation = q;
            shape.UpdateWorldBoundingBox(0f);
            var box = shape.WorldBoundingBox;
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if (!tree.Nodes[node].ExpandedBox.Contains(box)) tree.Update(shape);
        }
        settling.Clear();
    }
}
