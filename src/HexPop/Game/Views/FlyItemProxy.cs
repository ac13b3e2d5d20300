using System.Numerics;
using HexPop.Framework.Helpers;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Game.Views;

/// <summary>
/// One flying icon: waits its turn, then follows a cubic Bezier curve from <see cref="startPos"/> to
/// <see cref="finalPos"/> in <see cref="maxTime"/>, bowing sideways by its own random amount, and switches
/// itself off on arrival so it can be reused.
/// </summary>
public sealed class FlyItemProxy : Component
{
    /// <summary>
    /// Canvas pixels of sideways bow per unit of <see cref="randomOffset"/>: one world unit of the field, so
    /// a volley fans out about a bubble's width either way.
    /// </summary>
    public const float BowPixels = 95f;

    public Vector3 startPos;
    public Vector3 finalPos;
    public float curTime;
    public float maxTime = 1f;
    public float progress;
    public float randomOffset;
    public Vector3 dir;
    public Image? imgIcon;

    public void SetTarget(string strIcon, Vector3 start, Vector3 final, float delayTime)
    {
        // The icon is the template's own; strIcon is kept for callers that name what they fly.
        _ = strIcon;
        imgIcon ??= Transform.Find("icon")?.SceneObject.GetComponent<Image>();
        startPos = start;
        finalPos = final;
        curTime = 0f;
        progress = 0f;
        UiPoint.Place(SceneObject, startPos);
        SceneObject.SetActive(true);
        curTime -= delayTime;
        ShowFirstChild(curTime > 0f);
        randomOffset = GameRandom.Extras.Range(-1f, 1f);
    }

    protected override void Update()
    {
        curTime += World.DeltaTime;
        ShowFirstChild(curTime > 0f);
        if (curTime <= 0f)
        {
            return;
        }

        progress = maxTime > 0f ? Math.Min(1f, curTime / maxTime) : 1f;
        dir = finalPos - startPos;
        var bow = new Vector3(randomOffset * BowPixels, 0f, 0f);
        var p1 = startPos + (0.2f * dir) + bow;
        var p2 = startPos + (0.8f * dir) + bow;
        UiPoint.Place(SceneObject, ToolMgr.BezierPoint(progress, startPos, p1, p2, finalPos));
        if (progress >= 1f)
        {
            SceneObject.SetActive(false);
        }
    }

    private void ShowFirstChild(bool show)
    {
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).SceneObject.SetActive(show);
        }
    }
}
