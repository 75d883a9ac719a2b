using System;
using System.Numerics;

namespace Brickhold.Engine;

public enum PrimitiveShape { Cube, Sphere, Cylinder, Capsule, Cone, Plane }

/// <summary>A colour-and-shading record. Shared: several renderers may point at one material.</summary>
public sealed class Material
{
    public string Name;
    public Color Color = Color.White;
    /// <summary>Light of its own, 0..1 (added on top of lighting).</summary>
    public float Emission;
    /// <summary>0 matte .. 1 glossy highlight.</summary>
    public float Gloss = 0.2f;
    public bool Unlit;
    public Material(string name, Color color) { Name = name; Color = color; }
    public Material Copy(string name = null) => new Material(name ?? Name, Color) { Emission = Emission, Gloss = Gloss, Unlit = Unlit };
}

/// <summary>Draws a lit primitive, unit-sized (cube 1×1×1, sphere diameter 1, cylinder/capsule/cone 1 wide and 1 high along Y,
/// plane 1×1 in XZ facing up), centred on the object (a cone has its tip up), scaled by <see cref="Size"/>, then offset by
/// <see cref="Offset"/> in the object's local space, then placed by the transform. A capsule keeps round ends however it
/// is stretched; renderers with CastShadow get a soft blob on the ground below them.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape = PrimitiveShape.Cube;
    public Material SharedMaterial;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public bool Enabled = true;
    public bool CastShadow = true;
    /// <summary>A brief colour override (hit flashes) without touching the shared material; alpha 0 means none.</summary>
    public Color Tint = Color.Clear;
    /// <summary>Where something solid hides it, a flat silhouette of it is drawn over what hides it.</summary>
    public bool ShowThrough;
}

/// <summary>A text label in the world, drawn on top of the scene facing the camera.</summary>
public sealed class Label3D : Component
{
    public string Text = "";
    public float Size = 0.6f;
    public Color Color = Color.White;
    public Color Outline = new Color(0, 0, 0, 0.8f);
    public bool Enabled = true;
    /// <summary>A rounded plate behind the text (alpha 0: none), so it reads over busy ground and other labels.</summary>
    public Color Backing = Color.Clear;
    /// <summary>Drawn after every label without it, so labels that cross it pass underneath.</summary>
    public bool OnTop;
    /// <summary>Slid back inside the screen (whole, with a margin) when its point is near or past an edge.</summary>
    public bool KeepOnScreen;
    /// <summary>World height under the label's point (down to its object's feet) that other labels keep clear of on screen; 0: none.</summary>
    public float ClearBelow;
}

/// <summary>The camera the window host draws from.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 50f;
    /// <summary>
    /// A screen narrower than this aspect (width ÷ height) widens the vertical angle, so the view
    /// keeps the width it has at this aspect instead of cutting off the sides; 0 keeps the angle.
    /// </summary>
    public float KeepWidthAspect;
    public float Near = 0.3f, Far = 400f;

    /// <summary>The vertical field of view in degrees on a screen of this aspect (see <see cref="KeepWidthAspect"/>).</summary>
    public float FieldOfViewFor(float aspect)
    {
        if (!(KeepWidthAspect > 0f) || !(aspect > 0f) || aspect >= KeepWidthAspect) return FieldOfView;
        float half = Math.Clamp(FieldOfView, 1f, 179f) * (MathF.PI / 360f);
        float widened = 2f * MathF.Atan(MathF.Tan(half) * KeepWidthAspect / aspect) * (180f / MathF.PI);
        return MathF.Min(widened, 150f);
    }
    /// <summary>The view and projection the window draws this camera with, on a screen of this aspect.</summary>
    public Matrix4x4 ViewProjection(float aspect)
    {
        var t = Transform;
        return ViewMath.View(t.Position, t.Forward, t.Up) * ViewMath.Perspective(FieldOfViewFor(aspect), aspect, Near, Far);
    }
    public Color Background = Color.Hex(0x9fd3f0);
    public static Camera Main => Scene.Current?.FindComponent<Camera>();
}

/// <summary>A directional light; the first active one lights the scene.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public Color Ambient = new Color(0.45f, 0.5f, 0.6f);
}
