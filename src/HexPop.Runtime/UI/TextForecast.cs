namespace HexPop.Runtime.UI;

/// <summary>
/// Words a window will show later in one of its texts, such as a tip that appears when a booster unlocks.
/// The drawing backend makes their glyphs ahead, at the size the text rests at, in the next drawn frame, so
/// the first showing does not rasterise new glyphs in the middle of play.
/// </summary>
public sealed class TextForecast
{
    /// <summary>Forecasts a frame usually brings at most: a window's tips and messages.</summary>
    public const int Capacity = 16;

    private readonly Queue<(Text Text, string Content)> _pending = new(Capacity);

    /// <summary>Forecasts waiting for the backend.</summary>
    public int Count => _pending.Count;

    /// <summary><paramref name="text"/> will show <paramref name="content"/> (as displayed, without mark-up) some time later.</summary>
    public void Expect(Text text, string content)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (string.IsNullOrEmpty(content))
        {
            return;
        }

        // A forecast is only a hint: with no backend taking them (headless), the oldest make room.
        if (_pending.Count >= Capacity)
        {
            _pending.Dequeue();
        }

        _pending.Enqueue((text, content));
    }

    /// <summary>The oldest forecast not yet taken; false when there is none.</summary>
    public bool TryTake(out Text text, out string content)
    {
        if (_pending.TryDequeue(out var next))
        {
            (text, content) = next;
            return true;
        }

        text = null!;
        content = string.Empty;
        return false;
    }

    /// <summary>
    /// The font size in canvas pixels <paramref name="text"/> is drawn at when no animation scales it: its size
    /// times the scales of its parents up to its canvas and the canvas's own factor. It works for a hidden
    /// text too, which the draw list does not reach.
    /// </summary>
    public static float RestingPixels(Text text)
    {
        var scale = 1f;
        for (var t = text.Transform; t != null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas != null)
            {
                return text.FontSize * scale * canvas.ScaleFactor;
            }

            scale *= t.LocalScale.Y;
        }

        return text.FontSize * scale;
    }
}
