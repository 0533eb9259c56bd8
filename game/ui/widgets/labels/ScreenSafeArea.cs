using System.Numerics;

namespace Game.Scripts.UI.Widgets.Labels;

/// <summary>
/// The part of the screen where the room's own labels and markers may show: below the HUD's top strip (what the
/// run has gathered, the pause button) and clear of the screen's edges. In viewport units, from the top left.
/// </summary>
public static class ScreenSafeArea
{
    public const float Top = 0.125f;
    public const float Bottom = 0.02f;
    public const float Side = 0.015f;

    public static Vector2 Min => new(Side, Top);
    public static Vector2 Max => new(1f - Side, 1f - Bottom);

    /// <summary>True when a viewport point (z its depth in front of the camera) shows inside the safe area.</summary>
    public static bool Contains(Vector3 viewport) =>
        viewport.Z > 0f && viewport.X >= Side && viewport.X <= 1f - Side && viewport.Y >= Top && viewport.Y <= 1f - Bottom;

    /// <summary>
    /// How many steps of <paramref name="direction"/> from a point inside the rectangle min..max reach its edge
    /// (float.MaxValue for a zero direction): where a mark on the edge goes, toward what it points at.
    /// </summary>
    public static float ReachToEdge(Vector2 from, Vector2 direction, Vector2 min, Vector2 max)
    {
        float t = float.MaxValue;
        if (direction.X > 0f) t = MathF.Min(t, (max.X - from.X) / direction.X);
        else if (direction.X < 0f) t = MathF.Min(t, (min.X - from.X) / direction.X);
        if (direction.Y > 0f) t = MathF.Min(t, (max.Y - from.Y) / direction.Y);
        else if (direction.Y < 0f) t = MathF.Min(t, (min.Y - from.Y) / direction.Y);
        return t;
    }
}
