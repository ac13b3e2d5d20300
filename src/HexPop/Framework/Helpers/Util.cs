using System.Globalization;
using HexPop.Framework.Tables;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;
using HexPop.Runtime.UI;

namespace HexPop.Framework.Helpers;

/// <summary>Small operations on components, controls and transforms.</summary>
public static class Util
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static T AddMissingComponent<T>(SceneObject go)
        where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    public static T AddMissingComponent<T>(Component _comp)
        where T : Component, new() => AddMissingComponent<T>(_comp.SceneObject);

    /// <summary>The <typeparamref name="T"/> of the descendant at the slash-separated path; null (quietly) when there is none.</summary>
    public static T? GetChildControl<T>(SceneObject _obj, string _target)
        where T : class => _obj.Transform.Find(_target)?.SceneObject.GetComponent<T>();

    public static void SetText(Text? text, string? str)
    {
        if (text != null && !string.IsNullOrEmpty(str))
        {
            text.Content = RefLanguage.GetValue(str);
            return;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "Can not set text: {0} string: {1}", text?.SceneObject.Name, str));
    }

    public static void SetText(Text? text, float str)
    {
        if (text != null)
        {
            text.Content = str.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>"year-month-day", not zero-filled.</summary>
    public static void SetText(Text? text, DateTime str)
    {
        if (text != null)
        {
            text.Content = string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", str.Year, str.Month, str.Day);
        }
    }

    public static void SetPosX(Transform node, float x) => node.Position = node.Position with { X = x };

    public static void SetPosY(Transform node, float y) => node.Position = node.Position with { Y = y };

    /// <summary>Local z angle in degrees (the only rotation this engine has).</summary>
    public static void SetRotZ(SceneObject go, float angle) => go.Transform.LocalEulerZ = angle;

    public static void SetScale(Transform node, float scale) => node.LocalScale = new System.Numerics.Vector3(scale);

    public static void SetAlpha(IHasColor target, float a) => target.Color = target.Color with { A = a };

    /// <summary>Replaces red, green and blue, keeping the target's alpha.</summary>
    public static void SetRGB(IHasColor target, Color color) => target.Color = color with { A = target.Color.A };

    public static void AddListener(EventTrigger trigger, EventTriggerType type, Action<PointerEventData> action) =>
        trigger.AddListener(type, action);

    public static void RemoveListener(EventTrigger trigger, EventTriggerType type, Action<PointerEventData> action) =>
        trigger.RemoveListener(type, action);

    /// <summary>Reveals <paramref name="sprite"/> by filling the image over 0.4 s, once: an image already showing an override keeps it.</summary>
    public static void SetSpriteByFill(Image img, Sprite sprite)
    {
        if (img.OverrideSprite != null)
        {
            return;
        }

        img.FillAmount = 0f;
        img.OverrideSprite = sprite;
        img.DoFillAmount(1f, 0.4f);
    }

    /// <summary>Whole seconds since 1970-01-01 UTC of <paramref name="target"/> taken in universal time.</summary>
    public static long ToUnixTimestamp(DateTime target) => (long)(target.ToUniversalTime() - UnixEpoch).TotalSeconds;

    /// <summary>The local time <paramref name="target"/> seconds after 1970-01-01 UTC; out-of-range values are clamped.</summary>
    public static DateTime ToLocalDateTime(long target)
    {
        var seconds = Math.Clamp(target, DateTimeOffset.MinValue.ToUnixTimeSeconds(), DateTimeOffset.MaxValue.ToUnixTimeSeconds());
        return DateTimeOffset.FromUnixTimeSeconds(seconds).LocalDateTime;
    }

    /// <summary>Local position and rotation zero, local scale one.</summary>
    public static void Reset(Transform node)
    {
        node.LocalPosition = System.Numerics.Vector3.Zero;
        node.LocalEulerZ = 0f;
        node.LocalScale = System.Numerics.Vector3.One;
    }
}
