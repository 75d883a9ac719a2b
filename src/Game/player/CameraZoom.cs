using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Settings;

namespace Brickhold.Game.Player;

/// <summary>
/// The overview zoom: the camera slides back along its line of sight, from close on the builder
/// to the whole base and the field up to the gates, and forward again. The mouse wheel steps it,
/// the zoom key jumps between close and the overview, the pad's shoulders hold it in (left) or
/// out (right). The chosen zoom is kept in the settings once it settles.
/// </summary>
public class CameraZoom : Behaviour
{
    /// <summary>The camera, hanging under the rig that follows the character.</summary>
    public Transform Camera;
    public GameSettings Settings;
    public KeyBindings Keys;
    /// <summary>Degrees the camera looks down.</summary>
    public float Pitch = 44f;
    /// <summary>How far ahead of the character (north) the camera looks.</summary>
    public float Lead = 7f;
    /// <summary>The rig's height above the ground (it rides at the character's walking height).</summary>
    public float Lift = 1.5f;
    /// <summary>Distance from the look point at the closest zoom and at the widest.</summary>
    public float NearDistance = 25f, FarDistance = 55f;
    /// <summary>Where the camera looks at the widest zoom (the middle of the base and the field before it), wherever the character is.</summary>
    public Vector3 OverviewCentre = new Vector3(0f, 0f, 8f);

    /// <summary>Zoom change per wheel notch, and per second while a shoulder button is held.</summary>
    public const float WheelStep = 0.2f, PadRate = 1.4f;
    /// <summary>How fast the camera follows the chosen zoom (share of the whole range per second).</summary>
    public const float Glide = 3f;

    float target, current;
    bool unsaved;

    /// <summary>The zoom the camera shows now, 0 (close) to 1 (overview).</summary>
    public float Current => current;
    /// <summary>The zoom chosen, which <see cref="Current"/> glides to.</summary>
    public float Target => target;

    public override void Start()
    {
        Keys ??= Settings?.Keys ?? new KeyBindings();
        target = current = Settings != null ? Settings.CameraZoom / 100f : 0f;
        Place();
    }

    public override void Update()
    {
        float t = target;
        float wheel = Input.Wheel;
        // The wheel rolled towards the user pulls the camera back.
        if (wheel != 0f) t -= wheel * WheelStep;
        if (Keys != null && Keys.Pressed(GameAction.Zoom)) t = target < 0.5f ? 1f : 0f;
        var pad = Input.Pad;
        bool padHeld = false;
        if (pad.Connected)
        {
            if (pad.IsHeld(PadButton.LeftShoulder)) { t -= PadRate * Time.deltaTime; padHeld = true; }
            if (pad.IsHeld(PadButton.RightShoulder)) { t += PadRate * Time.deltaTime; padHeld = true; }
        }
        t = Math.Clamp(t, 0f, 1f);
        if (t != target) { target = t; unsaved = true; }

        float step = Glide * Time.deltaTime;
        current = MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
        Place();

        if (unsaved && current == target && !padHeld)
        {
            unsaved = false;
            if (Settings != null) Settings.CameraZoom = (int)MathF.Round(target * 100f);
        }
    }

    /// <summary>
    /// Puts the camera at the current zoom: same pitch, farther back, its look point sliding from
    /// just ahead of the character towards the overview's centre.
    /// </summary>
    void Place()
    {
        if (!Camera) return;
        float d = NearDistance + (FarDistance - NearDistance) * current;
        float rad = Pitch * MathF.PI / 180f;
        var at = new Vector3(0, d * MathF.Sin(rad) - Lift, Lead - d * MathF.Cos(rad));
        var rig = Camera.Parent;
        if (rig != null && current > 0f)
        {
            var r = rig.Position;
            at += new Vector3(OverviewCentre.X - r.X, 0f, OverviewCentre.Z - Lead - r.Z) * current;
        }
        Camera.LocalPosition = at;
    }
}
