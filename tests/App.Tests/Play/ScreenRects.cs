using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace App.Tests.Play;

/// <summary>Where a UI object stands on the screen, to tell whether two of them cover each other.</summary>
static class ScreenRects
{
    public static Rect OnScreen(SceneObject o)
    {
        var rect = o.Rect()!;
        var a = rect.LocalPointToScreenPoint(rect.Rect.Min);
        var b = rect.LocalPointToScreenPoint(rect.Rect.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
