/*
 * Lets UI tests build a canvas tree and drive a pointer over it. NewCanvas makes a root, Box hangs
 * a fixed rectangle under any component, and ImageBox and ButtonBox add parts to such a box. The
 * pointer helpers write to State and then step one frame, so the world has run on the new input
 * when they return. HitName asks Events directly, without a step.
 */
using System.Numerics;
using HexPop.Runtime.Input;
using HexPop.Runtime.UI;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.UI;

/// <summary>A world with the UI systems and small builders: rectangles are placed by their lower-left corner in canvas pixels.</summary>
public abstract class UiTest : WorldTest
{
    /// <summary>
    /// The base constructor has already created World, so its systems can be looked up here.
    /// </summary>
    protected UiTest()
    {
        State = World.GetSystem<InputState>();
        Events = World.GetSystem<EventSystem>();
    }

    protected InputState State { get; }

    protected EventSystem Events { get; }

    protected static Canvas NewCanvas(string name = "Canvas", int order = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>A rectangle anchored and pivoted at its parent's lower-left corner, so x and y are offsets from that corner.</summary>
    protected static RectTransform Box(Component parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        // Both anchors sit on one point, so SizeDelta is the full size and the parent's size adds
        // nothing.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    protected static Image ImageBox(Component parent, string name, float x, float y, float w, float h) =>
        Box(parent, name, x, y, w, h).AddComponent<Image>();

    protected static Button ButtonBox(Component parent, string name, float x, float y, float w, float h)
    {
        var img = ImageBox(parent, name, x, y, w, h);
        return img.AddComponent<Button>();
    }

    protected void Press(float x, float y)
    {
        State.SetPointer(new Vector2(x, y), true);
        Step();
    }

    protected void MoveTo(float x, float y)
    {
        State.MovePointer(new Vector2(x, y));
        Step();
    }

    protected void Release(float x, float y)
    {
        State.SetPointer(new Vector2(x, y), false);
        Step();
    }

    /// <summary>
    /// Takes two frames, so the press is processed as its own state before the release arrives.
    /// </summary>
    protected void Tap(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    /// <summary>
    /// Null when the raycast hits nothing.
    /// </summary>
    protected string? HitName(float x, float y) => Events.Raycast(new Vector2(x, y))?.Name;
}
