namespace HexPop.Runtime;

/// <summary>
/// Folds into a hash everything about the world draw list and the camera that decides pixels: each
/// renderer's kind, place, turn and scale, sprite, colours and size, a text mesh's content and font, a
/// line's points, widths and colours, and every live particle. Two frames with equal hashes look the same.
/// </summary>
public static class WorldDrawListSignature
{
    public static void Add(ref SignatureHasher hash, List<WorldDrawItem> items, Camera camera)
    {
        AddCamera(ref hash, camera);
        hash.Add(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            AddRenderer(ref hash, items[i].Renderer);
        }
    }

    /// <summary>Adds one renderer: its kind, place, turn and scale, and what it draws.</summary>
    public static void AddRenderer(ref SignatureHasher hash, Renderer renderer)
    {
        var t = renderer.Transform;
        hash.Add((int)renderer.Kind);
        hash.Add(t.Position);
        hash.Add(t.EulerZ);
        hash.Add(t.LossyScale);
        switch (renderer)
        {
            case SpriteRenderer s:
                hash.Add(s.Sprite?.Name);
                hash.Add(s.Color);
                hash.Add(s.Size);
                hash.Add((s.FlipX ? 1 : 0) | (s.FlipY ? 2 : 0));
                break;
            case TextMesh m:
                AddTextMesh(ref hash, m);
                break;
            case LineRenderer l:
                AddLine(ref hash, l);
                break;
            case ParticleBurst p:
                AddParticles(ref hash, p);
                break;
        }
    }

    /// <summary>The camera decides where everything lands and the backdrop's gradient.</summary>
    public static void AddCamera(ref SignatureHasher hash, Camera camera)
    {
        hash.Add(camera.Transform.Position);
        hash.Add(camera.OrthographicSize, camera.PixelsPerUnit);
        hash.Add(camera.PixelWidth, camera.PixelHeight);
        hash.Add(camera.Orthographic);
        hash.Add(camera.BackgroundColor);
        hash.Add(camera.BackgroundColorBottom);
    }

    private static void AddTextMesh(ref SignatureHasher hash, TextMesh m)
    {
        hash.Add(m.Text);
        hash.Add(m.FontSize, m.MaxWidth);
        hash.Add(m.Color);
        hash.Add(m.Bold);
        hash.Add((int)m.Alignment);
        hash.Add(m.OutlineWidth);
        hash.Add(m.OutlineColor);
    }

    private static void AddLine(ref SignatureHasher hash, LineRenderer l)
    {
        var count = l.PositionCount;
        hash.Add(count);
        for (var i = 0; i < count; i++)
        {
            hash.Add(l.GetWorldPosition(i));
        }

        hash.Add(l.StartWidth, l.EndWidth);
        hash.Add(l.StartColor);
        hash.Add(l.EndColor);
        hash.Add(l.Dotted);
        hash.Add(l.DotSpacing);
    }

    private static void AddParticles(ref SignatureHasher hash, ParticleBurst burst)
    {
        hash.Add(burst.SpriteName);
        var particles = burst.Particles;
        hash.Add(particles.Length);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            hash.Add(p.Position);
            hash.Add(p.Color);
            hash.Add(p.Size, p.Rotation);
            hash.Add(ParticleBurst.AlphaOf(p));
        }
    }
}
