/*
 * Builds a speech-bubble marker from four primitives and animates it. Build hangs the parts under
 * a separate body object and hands that body's transform to the component. OnUpdate moves and
 * turns only the body, so the root stays where its owner puts it.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Vellum.Tools.Components;

namespace Game.Scripts.Hub.Npcs;

/// <summary>A speech bubble with an exclamation mark over a character that has something to tell: it bobs, facing the camera.</summary>
public sealed class DialogIndicator : BaseBehaviour
{
    public const string TemplateName = "DialogIndicator";
    static readonly Color Bubble = new(1f, 0.97f, 0.86f);
    static readonly Color Mark = new(0.95f, 0.62f, 0.12f);

    public float bobHeight = 0.12f;
    public float bobSpeed = 2.6f;

    Transform? _body;
    float _time;

    public static SceneObject Build()
    {
        var o = new SceneObject(TemplateName);
        var body = new SceneObject("Body");
        body.Transform.SetParent(o.Transform, false);
        Part(body, "Bubble", PrimitiveKind.Sphere, Bubble, Bubble * 0.25f, new Vector3(0f, 0.45f, 0f), new Vector3(0.95f, 0.95f, 0.4f));
        Part(body, "Tail", PrimitiveKind.Cube, Bubble, Bubble * 0.25f, new Vector3(-0.18f, 0.04f, 0f), new Vector3(0.2f, 0.2f, 0.2f), 45f);
        // The mark's parts are scaled deeper than the bubble, 0.45 against 0.4, so that they are
        // not buried in it.
        Part(body, "Stroke", PrimitiveKind.Cube, Mark, Mark * 0.6f, new Vector3(0f, 0.55f, 0f), new Vector3(0.14f, 0.4f, 0.45f));
        Part(body, "Dot", PrimitiveKind.Cube, Mark, Mark * 0.6f, new Vector3(0f, 0.24f, 0f), new Vector3(0.14f, 0.12f, 0.45f));
        o.AddComponent<DialogIndicator>()._body = body.Transform;
        return o;
    }

    static void Part(SceneObject parent, string name, PrimitiveKind kind, Color color, Color emission, Vector3 at, Vector3 size, float roll = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        // Roll is given in degrees: the tail's 45 becomes about 0.785 radians and stands its cube
        // on an edge.
        if (roll != 0f) o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = kind;
        r.CastShadows = false;
        r.Material = new Material(color, name) { Emission = emission };
    }

    protected override void OnUpdate()
    {
        // A component added without Build has no body and stays idle.
        if (_body == null) return;
        _time += Engine.Hosting.Time.DeltaTime;
        // Sets the position outright instead of adding to it, so no drift builds up. With the
        // default values the body swings 0.12 up and down about every 2.4 seconds.
        _body.LocalPosition = new Vector3(0f, MathF.Sin(_time * bobSpeed) * bobHeight, 0f);
        // Turned as the camera looks, so the bubble is never seen edge-on.
        if (Engine.Rendering.Camera.Main is { } camera) _body.Rotation = camera.Transform.Rotation;
    }
}
