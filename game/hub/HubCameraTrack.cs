using System.Numerics;
using Engine.Scenes;
using Vellum.Tools.Components;

namespace Game.Scripts.Hub;

/// <summary>
/// The path the hub's free camera slides along: points it stands at, each with the point it looks at. A position
/// along the track runs from 0 (the first point) to 1 (the last), evenly by the points' distances.
/// </summary>
public sealed class HubCameraTrack : BaseBehaviour
{
    [Serializable]
    public sealed class Point
    {
        public Vector3 position;
        public Vector3 lookAt;
        public float fieldOfView = 45f;
    }

    public Point[] points = Array.Empty<Point>();

    /// <summary>Where the camera stands and looks at <paramref name="t"/> along the track.</summary>
    public (Vector3 Position, Vector3 LookAt, float FieldOfView) Evaluate(float t)
    {
        if (points.Length == 0) return (Vector3.Zero, Vector3.UnitZ, 45f);
        if (points.Length == 1) return (points[0].position, points[0].lookAt, points[0].fieldOfView);
        t = Math.Clamp(t, 0f, 1f);
        float total = 0f;
        for (int i = 1; i < points.Length; i++) total += Vector3.Distance(points[i - 1].position, points[i].position);
        var along = t * total;
        for (int i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var d = Vector3.Distance(a.position, b.position);
            if (along <= d || i == points.Length - 1)
            {
                var k = d <= 0f ? 1f : Math.Clamp(along / d, 0f, 1f);
                return (Vector3.Lerp(a.position, b.position, k), Vector3.Lerp(a.lookAt, b.lookAt, k), a.fieldOfView + (b.fieldOfView - a.fieldOfView) * k);
            }
            along -= d;
        }
        var last = points[^1];
        return (last.position, last.lookAt, last.fieldOfView);
    }
}
