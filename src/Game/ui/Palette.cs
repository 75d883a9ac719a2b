using System;
using Brickhold.Engine;

namespace Brickhold.Game.Ui;

/// <summary>
/// The game's colours and shared materials. One palette keeps the battlefield readable: warm
/// bricks and gold for what the player builds and earns, cool greens for the ground, reds and
/// purples for enemies, white for UI text. A colour-blind-safe set replaces the colours that lean
/// on red against green (<see cref="Swap"/>).
/// </summary>
public static class Palette
{
    public static readonly Color Ground = Color.Hex(0x7fb069);
    public static readonly Color GroundDark = Color.Hex(0x5f8f4e);
    public static readonly Color Path = Color.Hex(0xc9b28a);
    public static readonly Color Brick = Color.Hex(0xc8553d);
    public static readonly Color BrickDark = Color.Hex(0x9e3d2b);
    public static readonly Color Stone = Color.Hex(0xb8b5ad);
    public static readonly Color StoneDark = Color.Hex(0x8a8780);
    public static readonly Color Wood = Color.Hex(0x9c6b3f);
    public static readonly Color Metal = Color.Hex(0x5d6b7a);
    public static readonly Color MetalLight = Color.Hex(0x8fa1b3);
    public static readonly Color Gold = Color.Hex(0xf2c14e);
    public static readonly Color Player = Color.Hex(0x3d7dd8);
    public static readonly Color PlayerSkin = Color.Hex(0xf1c27d);
    public static readonly Color Enemy = Color.Hex(0xd64550);
    public static readonly Color EnemyBig = Color.Hex(0x7b3fa0);
    public static readonly Color Assistant = Color.Hex(0xf29e4c);
    public static readonly Color Ghost = new Color(1f, 1f, 1f, 0.35f);
    /// <summary>The HUD's read-outs: see-through, so the field shows around them.</summary>
    public static readonly Color UiPanel = new Color(0.08f, 0.1f, 0.14f, 0.78f);
    /// <summary>Menus, prompts and notices: opaque, so nothing behind them reads through.</summary>
    public static readonly Color UiCard = new Color(0.08f, 0.1f, 0.14f, 1f);
    /// <summary>The plate behind a world label that must read over other labels.</summary>
    public static readonly Color LabelBacking = new Color(0.05f, 0.06f, 0.09f, 0.82f);
    public static readonly Color UiAccent = Color.Hex(0x3aa655);
    public static readonly Color UiText = Color.White;
    public static readonly Color Danger = Color.Hex(0xe84a5f);

    // The colour-blind-safe palette (after Okabe and Ito): each default colour that leans on red
    // against green, or on red against the bricks, and the one that replaces it. Told apart by hue
    // and by lightness, so no pair relies on red against green; none of them is used otherwise.
    static readonly (uint Default, uint Safe)[] safePairs =
    {
        (0xd64550, 0xcc79a7),   // enemies: a light reddish purple, clear of the bricks' red
        (0x8f2632, 0x6e3b63),   // their dark parts
        (0xe84a5f, 0xd55e00),   // danger: the coming banner, the wave bar, defeat, enemy health: vermillion
        (0x3aa655, 0x0072b2),   // the accent (buy, restart, resume): blue instead of green
        (0x4cd964, 0x56b4e9),   // the character's health and healing: sky blue instead of green
    };

    /// <summary>
    /// The colour that stands for <paramref name="c"/> in the other palette: the safe one when
    /// <paramref name="toSafe"/>, the default one otherwise (alpha kept); false for colours both share.
    /// </summary>
    public static bool Swap(Color c, bool toSafe, out Color swapped)
    {
        uint rgb = Rgb(c);
        for (int i = 0; i < safePairs.Length; i++)
        {
            var (from, to) = toSafe ? (safePairs[i].Default, safePairs[i].Safe) : (safePairs[i].Safe, safePairs[i].Default);
            if (rgb != from) continue;
            swapped = Color.Hex(to, c.A);
            return true;
        }
        swapped = c;
        return false;
    }

    static uint Rgb(Color c) =>
        (uint)Math.Clamp(MathF.Round(c.R * 255f), 0f, 255f) << 16 | (uint)Math.Clamp(MathF.Round(c.G * 255f), 0f, 255f) << 8 | (uint)Math.Clamp(MathF.Round(c.B * 255f), 0f, 255f);

    /// <summary>The shared material like <paramref name="m"/> in another colour (alpha, gloss and glow kept).</summary>
    public static Material Recoloured(Material m, Color c)
    {
        if (m.Unlit) { var copy = m.Copy(); copy.Color = c.WithAlpha(m.Color.A); return copy; }
        return Mat(c.WithAlpha(m.Color.A), m.Gloss, m.Emission);
    }

    static readonly System.Collections.Generic.Dictionary<uint, Material> shared = new();

    /// <summary>A shared material per colour, so renderers of one colour share one record.</summary>
    public static Material Mat(Color c, float gloss = 0.2f, float emission = 0f)
    {
        uint key = (uint)(c.R * 255) << 24 | (uint)(c.G * 255) << 16 | (uint)(c.B * 255) << 8 | (uint)(c.A * 255);
        key ^= (uint)(gloss * 97) * 2654435761u ^ (uint)(emission * 89) * 40503u;
        lock (shared)
        {
            if (!shared.TryGetValue(key, out var m))
                shared[key] = m = new Material("mat", c) { Gloss = gloss, Emission = emission };
            return m;
        }
    }
}
