using System.Numerics;
using Rect = HexPop.Runtime.UI.Rect;

namespace HexPop.Runtime;

/// <summary>
/// The damaged parts of a frame as a few rectangles instead of one bounding box, so a shot in flight at the
/// bottom and a counter rolling at the top do not redraw everything between them. Two rectangles are merged
/// when their union costs little more to draw than both apart (every rectangle is a pass of its own, which
/// has a price of its own), and the closest pair is merged whenever there are more than <see cref="Capacity"/>.
/// Fixed storage: adding allocates nothing.
/// </summary>
public sealed class DamageRects
{
    /// <summary>Most rectangles kept; past this, passes cost more than the pixels they spare.</summary>
    public const int Capacity = 6;

    /// <summary>
    /// What one more pass costs, in pixels of drawing: merging is free up to this much extra area. Low enough
    /// that a burst's scattered particles and a ring's sides stay apart instead of merging back into one box
    /// (a seeded 50-shot bot run in a window cost less CPU with 8 K than with 24 K).
    /// </summary>
    public const float PassCost = 8f * 1024f;

    private readonly Rect[] _rects = new Rect[Capacity + 1];

    public int Count { get; private set; }

    public Rect this[int index] => index < Count ? _rects[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Sum of the rectangles' areas (overlaps counted twice, as they are drawn twice).</summary>
    public float Area
    {
        get
        {
            var sum = 0f;
            for (var i = 0; i < Count; i++)
            {
                sum += AreaOf(_rects[i]);
            }

            return sum;
        }
    }

    /// <summary>The box around all of them, or empty.</summary>
    public Rect Bounds
    {
        get
        {
            var box = default(Rect);
            for (var i = 0; i < Count; i++)
            {
                box = DrawBounds.Union(box, _rects[i]);
            }

            return box;
        }
    }

    public void Clear() => Count = 0;

    /// <summary>Adds a damaged rectangle; empty ones are ignored.</summary>
    public void Add(Rect r)
    {
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        // Swallow it into a rectangle it joins cheaply; the grown one may now join another, so repeat.
        var index = Count;
        _rects[Count++] = r;
        while (index >= 0)
        {
            index = MergeCheap(index);
        }

        if (Count > Capacity)
        {
            MergeClosestPair();
        }
    }

    /// <summary>
    /// Merges the rectangle at <paramref name="index"/> into the first that it joins for no more than a
    /// pass's worth of extra area; returns where the merged rectangle now is, or -1 when none joined.
    /// </summary>
    private int MergeCheap(int index)
    {
        var r = _rects[index];
        for (var i = 0; i < Count; i++)
        {
            if (i == index)
            {
                continue;
            }

            var union = DrawBounds.Union(_rects[i], r);
            if (AreaOf(union) <= AreaOf(_rects[i]) + AreaOf(r) + PassCost)
            {
                var keep = Math.Min(i, index);
                _rects[keep] = union;
                RemoveAt(Math.Max(i, index));
                return keep;
            }
        }

        return -1;
    }

    private void MergeClosestPair()
    {
        var best = float.MaxValue;
        int bi = 0, bj = 1;
        for (var i = 0; i < Count; i++)
        {
            for (var j = i + 1; j < Count; j++)
            {
                var growth = AreaOf(DrawBounds.Union(_rects[i], _rects[j])) - AreaOf(_rects[i]) - AreaOf(_rects[j]);
                if (growth < best)
                {
                    best = growth;
                    bi = i;
                    bj = j;
                }
            }
        }

        _rects[bi] = DrawBounds.Union(_rects[bi], _rects[bj]);
        RemoveAt(bj);
        var index = bi;
        while (index >= 0)
        {
            index = MergeCheap(index);
        }
    }

    private void RemoveAt(int index)
    {
        Count--;
        _rects[index] = _rects[Count];
    }

    /// <summary>True when the two rectangles share any area.</summary>
    public static bool Overlap(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return max.X > min.X && max.Y > min.Y;
    }

    private static float AreaOf(Rect r) => r.Width * r.Height;
}
