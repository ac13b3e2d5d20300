using Microsoft.Xna.Framework;

namespace HexPop.Desktop.Graphics;

/// <summary>Where a generated shape sits in the atlas, with its nine-slice border and shadow margin.</summary>
internal readonly record struct AtlasRegion(Rectangle Source, int Border, int Margin);
