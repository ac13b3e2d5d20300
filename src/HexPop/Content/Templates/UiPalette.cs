/*
 * Holds the shared colours as read-only fields, so the templates tint their images and texts from
 * one place. Where a template needs a translucent variant it derives one with WithAlpha and leaves
 * the entry as it is.
 */
using HexPop.Runtime;

namespace HexPop.Content.Templates;

/// <summary>The colours of the game's windows and controls (dark theme).</summary>
public static class UiPalette
{
    public static readonly Color Panel = Color.FromBytes(0x23, 0x2E, 0x52);
    public static readonly Color PanelHighlight = Color.FromBytes(0x3A, 0x4A, 0x7A);
    public static readonly Color Playfield = Color.FromBytes(0x1B, 0x24, 0x40);
    public static readonly Color BackgroundBottom = Color.FromBytes(0x0B, 0x10, 0x20);
    public static readonly Color Title = Color.White;
    public static readonly Color Secondary = Color.FromBytes(0xC9, 0xD3, 0xF0);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xD3, 0x4D);
    public static readonly Color Cash = Color.FromBytes(0x37, 0xE0, 0x8A);
    public static readonly Color Error = Color.FromBytes(0xFF, 0x5A, 0x5F);
    public static readonly Color ButtonPrimary = Color.FromBytes(0xFF, 0xB0, 0x20);
    /// <summary>
    /// Same bytes as Playfield but a separate entry, so changing one does not change the other;
    /// ButtonSecondary and PanelHighlight are such a pair too.
    /// </summary>
    public static readonly Color ButtonPrimaryText = Color.FromBytes(0x1B, 0x24, 0x40);
    public static readonly Color ButtonSecondary = Color.FromBytes(0x3A, 0x4A, 0x7A);

    /// <summary>The dimming mask behind modal windows: black at 55%.</summary>
    public static readonly Color Mask = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// Tints the sprite under each UiKit panel; the alpha sets how dark that shadow gets.
    /// </summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
}
