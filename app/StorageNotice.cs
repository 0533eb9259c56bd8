/*
 * Puts a message strip along the top edge of the window and schedules its removal in the same
 * call, so a caller has nothing to keep or close.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Game.App;

/// <summary>A banner over the game for a few seconds: the player's progress is not being saved, and why.</summary>
public static class StorageNotice
{
    public const float Seconds = 12f;

    public static void Show(string message)
    {
        var canvas = UiFactory.Canvas("Storage Notice", sortOrder: 9000);
        canvas.Owner.KeepAcrossLoads();
        var root = canvas.Owner.Rect()!;
        var bar = UiFactory.Panel("Bar", root, new Color(0.35f, 0.12f, 0.08f, 0.92f));
        bar.Sprite = null;
        // The anchors already span the parent's width, so a width of 0 adds nothing to it; only
        // the height of 64 is fixed.
        bar.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 64));
        var text = UiFactory.Label("Message", bar.RectTransform, message, 24, TextAnchor.MiddleCenter, new Color(1f, 0.93f, 0.85f));
        text.RichText = false;
        text.RectTransform.Stretch();
        // The canvas outlives scene loads, so this delayed destroy is what ends it.
        SceneObject.Destroy(canvas.Owner, Seconds);
    }
}
