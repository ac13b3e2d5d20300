using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Framework.Helpers;

public sealed partial class ToolMgr
{
    public static double Lerp(double a, double b, double t)
    {
        if (t <= 0d)
        {
            return a;
        }

        return t >= 1d ? b : a + ((b - a) * t);
    }

    /// <summary>The step is computed in single precision and truncated toward zero.</summary>
    public static long Lerp(long a, long b, float t)
    {
        if (t <= 0f)
        {
            return a;
        }

        return t >= 1f ? b : a + (long)((float)(b - a) * t);
    }

    public static int Lerp(int a, int b, float t)
    {
        if (t <= 0f)
        {
            return a;
        }

        return t >= 1f ? b : a + (int)((float)(b - a) * t);
    }

    public static double Clamp(double value, double min, double max) => value < min ? min : value > max ? max : value;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static bool InRange(int _num, int _firstNum, int _secondNum) => _firstNum <= _num && _num <= _secondNum;

    /// <summary>A random integer from <paramref name="min"/> up to, not including, <paramref name="max"/>.</summary>
    public static int RangeWithMax(int min, int max) => GameRandom.Range(min, max);

    public static Vector3 BezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var u = 1f - t;
        return (u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3);
    }

    /// <summary><paramref name="count"/> points on the circle, the i-th at i * 360 / count degrees counter-clockwise from +x.</summary>
    public static Vector2[] GetCirclePoint(Vector2 center, float r, int count)
    {
        if (count <= 0)
        {
            return Array.Empty<Vector2>();
        }

        var points = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var angle = i * 2d * Math.PI / count;
            points[i] = center + new Vector2((float)(r * Math.Cos(angle)), (float)(r * Math.Sin(angle)));
        }

        return points;
    }

    /// <summary>A world position in the canvas's local space, relative to the canvas centre.</summary>
    public static Vector2 WorldPositionToUiPosition(RectTransform canvasRect, Camera camera, Vector3 worldPosition)
    {
        var screen = camera.WorldToScreenPoint(worldPosition);
        return WorldPositionToUiPosition(canvasRect, new Vector2(screen.X, screen.Y));
    }

    /// <summary>A screen point (pixels of the UI target, origin bottom left) in the canvas's local space.</summary>
    public static Vector2 WorldPositionToUiPosition(RectTransform canvasRect, Vector2 screenPosition)
    {
        var size = canvasRect.Size;
        const float width = Canvas.TargetWidth;
        const float height = Canvas.TargetHeight;
        return new Vector2(
            (screenPosition.X - (width / 2f)) / width * size.X,
            (screenPosition.Y - (height / 2f)) / height * size.Y);
    }

    /// <summary>The centre of the rectangle in canvas pixels (the UI's world space), whatever its pivot.</summary>
    public static Vector3 GetWidgetWorldPoint(RectTransform rect)
    {
        var c = rect.CanvasCenter;
        return new Vector3(c.X, c.Y, 0f);
    }

    /// <summary>A canvas-pixel point in the rectangle's own space (origin at its pivot).</summary>
    public static Vector2 GetWorldPointInWidget(RectTransform rect, Vector3 worldPoint)
    {
        rect.CanvasToLocal(new Vector2(worldPoint.X, worldPoint.Y), out var local);
        return local;
    }
}
