/*
 * Gives UI tests a ready scene and a recorder for pointer events. UiScene starts a headless host,
 * adds a canvas and steps one frame, after which a test adds controls under Root, queues input on
 * Host and calls Step to let it play. Canvas points have y up from the centre while pixels have y
 * down from the top left, so Screen flips y: at 1280 by 720 the point (200, -92) becomes pixel
 * (840, 452). Dispose shuts the host down, so each scene belongs in a using statement.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with one overlay canvas at scale 1: canvas units are pixels, (0,0) is the screen centre.</summary>
public sealed class UiScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UiScene(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(width: width, height: height);
        Canvas = MakeCanvas("Canvas", 0);
        Host.Step();
    }

    public RectTransform Root => Canvas.RectTransform;

    public Canvas MakeCanvas(string name, int sortOrder)
    {
        var o = UiObject.Create(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.UpdateRoot();
        return c;
    }

    /// <summary>A centred box at an offset from its parent's centre.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var o = UiObject.Create(name, parent);
        // Both anchors and the pivot sit at 0.5, so x and y are measured from the parent's centre
        // to the box's own centre, and the size does not depend on the parent.
        o.Rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(w, h));
        return o.Rect;
    }

    public static Image Solid(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = Box(name, parent, x, y, w, h);
        return rt.Owner.AddComponent<Image>();
    }

    /// <summary>Screen pixel of a canvas point (canvas at scale 1).</summary>
    public Vector2 Screen(float x, float y) => new(Rendering.Screen.Width / 2f + x, Rendering.Screen.Height / 2f - y);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the pointer events an object receives, in order.</summary>
public sealed class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Sum of the movement over all drags; nothing here resets it, so a test with several drags
    /// must clear it itself.
    /// </summary>
    public Vector2 DragDelta;
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add(e.IsPrimary ? "click" : "click-other");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin-drag");
    /// <summary>
    /// Logged once however many frames a drag lasts, which keeps the expected lists independent of
    /// frame counts. A second drag adds to DragDelta but writes no second "drag" entry.
    /// </summary>
    public void OnDrag(PointerEventData e) { DragDelta += e.Delta; if (!Events.Contains("drag")) Events.Add("drag"); }
    public void OnEndDrag(PointerEventData e) => Events.Add("end-drag");
    public int Count(string kind) => Events.Count(e => e == kind);
}
