using System.Runtime.InteropServices;
using FontStashSharp;
using HexPop.Runtime;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// The inked bounds of each text mesh's text, measured once per text and font size rather than every frame:
/// a field of numbered bubbles would otherwise walk every glyph twice per frame just to centre them. Entries
/// are structs in a table sized up front, so a mesh drawn for the first time costs no allocation, and the
/// slots of destroyed meshes are taken by new ones once pruned.
/// </summary>
internal sealed class TextMetricsCache
{
    private readonly Dictionary<TextMesh, Entry> _entries = new(DestroyedKeys.TextCapacity);
    private readonly List<TextMesh> _stale = new(DestroyedKeys.TextCapacity);

    public TextMetricsCache()
    {
        // The key collection is made on first use; make it now, not in some later frame's prune.
        _ = _entries.Keys;
    }

    /// <summary>Meshes with an entry.</summary>
    public int Count => _entries.Count;

    /// <summary>Entries the table holds before it must grow.</summary>
    public int Capacity => _entries.EnsureCapacity(0);

    /// <summary>Centre of the inked glyphs in unscaled layout space, and their width.</summary>
    public XnaVector2 Get(TextMesh mesh, SpriteFontBase font, string text, int outline, out float width)
    {
        // A new mesh gets a cleared entry (no text), which the check below measures.
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, mesh, out _);
        if (!ReferenceEquals(e.Text, text) || !ReferenceEquals(e.Font, font) || e.Outline != outline)
        {
            var effect = outline > 0 ? FontSystemEffect.Stroked : FontSystemEffect.None;
            var b = font.TextBounds(text, XnaVector2.Zero, null, 0f, 0f, effect, outline);
            e.Text = text;
            e.Font = font;
            e.Outline = outline;
            e.Centre = new XnaVector2((b.X + b.X2) * 0.5f, (b.Y + b.Y2) * 0.5f);
            e.Width = b.X2 - b.X;
        }

        width = e.Width;
        return e.Centre;
    }

    /// <summary>Forgets destroyed meshes now and then (pooled ones stay and are reused).</summary>
    public void Prune(int frame) => DestroyedKeys.Prune(_entries, _stale, frame);

    private struct Entry
    {
        public string? Text;
        public SpriteFontBase? Font;
        public int Outline;
        public XnaVector2 Centre;
        public float Width;
    }
}
