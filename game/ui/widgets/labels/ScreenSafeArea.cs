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
}
