/*
 * Builds scene objects with one collider each and gives the tests a few tools to compare and
 * record results. The builders place the object, add the collider and set its values, then return
 * the collider, so callers reach the object through Owner. The tests create their HeadlessHost
 * before calling them. TriggerLog is added to a trigger's owner and writes to the list the test
 * hands it.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>Short builders for collider scenes.</summary>
internal static class Kit
{
    public static SphereCollider Sphere(Vector3 at, float radius, string name = "Sphere", bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Size is the full edge length, while OverlapBox and BoxCast take half extents: a size of 2
    /// matches a half extent of 1.
    /// </summary>
    public static BoxCollider Box(Vector3 at, Vector3 size, float yawDegrees = 0f, string name = "Box", bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.Transform.Rotation = MathX.AngleAxis(yawDegrees, Vector3.UnitY);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Height is measured over both caps, so radius 0.5 and height 3 leave a straight part of 2.
    /// </summary>
    public static CapsuleCollider Capsule(Vector3 at, float radius, float height, CapsuleDirection axis = CapsuleDirection.Y,
        string name = "Capsule", bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = axis;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A collider of the given kind at the origin: sphere r 1, box 2×2×2 turned 45° about +Y, capsule r 0.5 h 3 along Y.</summary>
    public static Collider Standard(string kind) => kind switch
    {
        "sphere" => Sphere(Vector3.Zero, 1f),
        "box" => Box(Vector3.Zero, new Vector3(2f), 45f),
        "cube" => Box(Vector3.Zero, new Vector3(2f)),
        "capsule" => Capsule(Vector3.Zero, 0.5f, 3f),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Compares the straight-line distance, not each axis by itself. A NaN in either vector gives
    /// false.
    /// </summary>
    public static bool Near(Vector3 a, Vector3 b, float tol = 2e-3f) => Vector3.Distance(a, b) <= tol;
}

/// <summary>Writes each trigger call as "Owner:Kind:Other".</summary>
internal sealed class TriggerLog : Behaviour, ITriggerHandler
{
    /// <summary>
    /// While this is null nothing is written, though OnEnter is still called.
    /// </summary>
    public List<string>? Sink;
    public Action<Collider>? OnEnter;

    /// <summary>
    /// The entry is written before OnEnter runs, so a callback finds its own enter already in the
    /// log.
    /// </summary>
    public void OnTriggerEnter(Collider other) { Sink?.Add($"{Name}:Enter:{other.Name}"); OnEnter?.Invoke(other); }
    public void OnTriggerStay(Collider other) => Sink?.Add($"{Name}:Stay:{other.Name}");
    public void OnTriggerExit(Collider other) => Sink?.Add($"{Name}:Exit:{other.Name}");
}
