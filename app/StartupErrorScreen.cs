/*
 * Builds a full-window canvas with a backdrop, a title and the caller's message, and returns no
 * handle, so nothing here takes it down again.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Game.App;

/// <summary>Tells the player in the window why the game cannot start, instead of a blank or frozen screen.</summary>
public static class StartupErrorScreen
{
    public static void Show(string message)
    {
        var canvas = UiFactory.Canvas("Start-up Error", sortOrder: 10000);
        canvas.Owner.KeepAcrossLoads();
        var root = canvas.Owner.Rect()!;
        var bg = UiFactory.Panel("Background", root, new Color(0.08f, 0.05f, 0.06f, 1f));
        bg.Sprite = null;
        bg.RectTransform.Stretch();
        var title = UiFactory.Label("Title", root, "Roomfall cannot start", 64, TextAnchor.MiddleCenter, new Color(1f, 0.55f, 0.45f));
        title.Bold = true;
        title.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 180), new Vector2(1600, 100));
        var text = UiFactory.Label("Message", root, message, 30, TextAnchor.UpperCenter, new Color(0.92f, 0.9f, 0.9f));
        text.WordWrap = true;
        // With markup off, a message holding angle brackets, such as a generic type name, is shown
        // literally.
        text.RichText = false;
        // The pivot is the box's top edge, so the text grows downwards from 100 above the centre,
        // 30 below the title's lower edge (180 - 50 = 130).
        text.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0, 100), new Vector2(1600, 500));
    }
}
