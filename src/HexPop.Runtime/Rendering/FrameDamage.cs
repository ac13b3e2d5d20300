using System.Runtime.CompilerServices;
using Rect = HexPop.Runtime.UI.Rect;

namespace HexPop.Runtime;

/// <summary>
/// What changed on screen since the last frame drawn: every draw item is reported with a key (its renderer
/// or graphic), a hash of how it looks and where it can put pixels. Items that appeared, vanished, moved in
/// the draw order or changed give the damaged area, the union of their old and new bounds; a change of
/// anything global (camera, backdrop, an opaque cover) damages the whole canvas. Reuses its storage, so a
/// warm frame allocates nothing.
/// </summary>
public sealed class FrameDamage
{
    private static readonly Rect WholeCanvas = new(0f, 0f, Camera.ReferenceWidth, Camera.ReferenceHeight);

    private List<Entry> _current = new(1024);
    private List<Entry> _shown = new(1024);
    private Dictionary<object, int> _currentIndex = new(1024, ReferenceEqualityComparer.Instance);
    private Dictionary<object, int> _shownIndex = new(1024, ReferenceEqualityComparer.Instance);
    private List<Rect> _currentParts = new(256);
    private List<Rect> _shownParts = new(256);
    private readonly List<bool> _matched = new(1024);
    private SignatureHasher _hash;
    private ulong _global;
    private ulong _shownGlobal;
    private bool _hasShown;
    private object? _previousKey;

    /// <summary>Hash of the whole frame; equal hashes look the same.</summary>
    public ulong Signature { get; private set; }

    /// <summary>True when the whole canvas must be drawn.</summary>
    public bool IsFull { get; private set; } = true;

    /// <summary>The box around the damage in canvas pixels (top-left origin, y down), clamped to the canvas; empty when nothing changed.</summary>
    public Rect Region { get; private set; }

    /// <summary>The damage as a few rectangles in canvas pixels, each clamped and rounded out; all of it when <see cref="IsFull"/>.</summary>
    public DamageRects Rects { get; } = new();

    /// <summary>Items reported this frame, in draw order.</summary>
    public int Count => _current.Count;

    /// <summary>Where the item reported <paramref name="index"/>-th this frame can put pixels.</summary>
    public Rect BoundsAt(int index) => _current[index].Bounds;

    /// <summary>Starts a frame; <paramref name="global"/> hashes what affects every pixel.</summary>
    public void Begin(ulong global)
    {
        _current.Clear();
        _currentIndex.Clear();
        _currentParts.Clear();
        _hash = default;
        _hash.Add(global);
        _global = global;
        _previousKey = null;
    }

    /// <summary>Reports the next item in draw order.</summary>
    public void Add(object key, ulong look, Rect bounds) => Add(key, look, bounds, default);

    /// <summary>
    /// Reports the next item in draw order; when it changes, only <paramref name="parts"/> (inside
    /// <paramref name="bounds"/>, where it really puts pixels) are damaged, or all of the bounds when empty.
    /// </summary>
    public void Add(object key, ulong look, Rect bounds, ReadOnlySpan<Rect> parts)
    {
        // The key below is part of the look, so an item that moves in the draw order counts as changed.
        var below = _previousKey == null ? 0UL : (ulong)(uint)RuntimeHelpers.GetHashCode(_previousKey);
        var hash = default(SignatureHasher);
        hash.Add(look);
        hash.Add(below);
        var h = hash.Value;
        _hash.Add(h);
        _currentIndex.TryAdd(key, _current.Count);
        var first = _currentParts.Count;
        foreach (var part in parts)
        {
            _currentParts.Add(part);
        }

        _current.Add(new Entry(key, h, bounds, first, parts.Length));
        _previousKey = key;
    }

    /// <summary>Ends the frame: works out <see cref="Signature"/>, <see cref="IsFull"/> and <see cref="Region"/>.</summary>
    public void End()
    {
        _hash.Add(_current.Count);
        Signature = _hash.Value;
        Rects.Clear();
        if (!_hasShown || _global != _shownGlobal)
        {
            IsFull = true;
            Region = WholeCanvas;
            Rects.Add(WholeCanvas);
            return;
        }

        _matched.Clear();
        for (var i = 0; i < _shown.Count; i++)
        {
            _matched.Add(false);
        }

        for (var i = 0; i < _current.Count; i++)
        {
            var now = _current[i];
            if (_shownIndex.TryGetValue(now.Key, out var j))
            {
                _matched[j] = true;
                var was = _shown[j];
                if (was.Look == now.Look && was.Bounds == now.Bounds)
                {
                    continue;
                }

                AddDamage(was, _shownParts);
            }

            AddDamage(now, _currentParts);
        }

        for (var j = 0; j < _shown.Count; j++)
        {
            if (!_matched[j])
            {
                AddDamage(_shown[j], _shownParts);
            }
        }

        Region = Rects.Bounds;
        IsFull = Rects.Count == 1 && Rects[0] == WholeCanvas;
    }

    /// <summary>The frame was drawn: later frames are compared with it.</summary>
    public void Shown()
    {
        (_shown, _current) = (_current, _shown);
        (_shownIndex, _currentIndex) = (_currentIndex, _shownIndex);
        (_shownParts, _currentParts) = (_currentParts, _shownParts);
        _shownGlobal = _global;
        _hasShown = true;
    }

    /// <summary>The screen's contents are lost or unknown: the next frame is drawn whole.</summary>
    public void Invalidate() => _hasShown = false;

    private void AddDamage(in Entry entry, List<Rect> parts)
    {
        if (entry.PartCount == 0)
        {
            Rects.Add(Clamp(entry.Bounds));
            return;
        }

        for (var i = 0; i < entry.PartCount; i++)
        {
            Rects.Add(Clamp(parts[entry.FirstPart + i]));
        }
    }

    private static Rect Clamp(Rect r)
    {
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return default;
        }

        var x0 = MathF.Max(0f, MathF.Floor(r.XMin));
        var y0 = MathF.Max(0f, MathF.Floor(r.YMin));
        var x1 = MathF.Min(WholeCanvas.Width, MathF.Ceiling(r.XMax));
        var y1 = MathF.Min(WholeCanvas.Height, MathF.Ceiling(r.YMax));
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    private readonly record struct Entry(object Key, ulong Look, Rect Bounds, int FirstPart, int PartCount);
}
