using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Vellum.Tools.Components;

namespace Game.Scripts.Hub.Npcs;

/// <summary>A speech bubble with an exclamation mark over a character that has something to tell: it bobs and turns slowly.</summary>
public sealed class DialogIndicator : BaseBehaviour
{
    public const string TemplateName = "DialogIndicator";
    static readonly Color Bubble = new(1f, 0.97f, 0.86f);
    static readonly Color Mark = new(0.95f, 0.62f, 0.12f);

    public float bobHeight = 0.12f;
    public float bobSpeed = 2.6f;
    public float turnSpeed = 70f;

    Transform? _body;
    float _time;

    public static SceneObject Build()
    {
        var o = new SceneObject(TemplateName);
        var body = new SceneObject("Body");
        body.Transform.SetParent(o.Transform, false);
        Part(body, "Bubble", PrimitiveKind.Sphere, Bubble, Color.Black, new Vector3(0f, 0.3f, 0f), new Vector3(0.62f, 0.62f, 0.3f));
        Part(body, "Tail", PrimitiveKind.Cube, Bubble, Color.Black, new Vector3(-0.12f, 0.02f, 0f), new Vector3(0.14f, 0.14f, 0.14f), 45f);
        Part(body, "Stroke", PrimitiveKind.Cube, Mark, Mark * 0.6f, new Vector3(0f, 0.36f, 0f), new Vector3(0.09f, 0.26f, 0.34f));
        Part(body, "Dot", PrimitiveKind.Cube, Mark, Mark * 0.6f, new Vector3(0f, 0.16f, 0f), new Vector3(0.09f, 0.08f, 0.34f));
        o.AddComponent<DialogIndicator>()._body = body.Transform;
        return o;
    }

    static void Part(SceneObject parent, string name, PrimitiveKind kind, Color color, Color emission, Vector3 at, Vector3 size, float roll = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        if (roll != 0f) o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = kind;
        r.CastShadows = false;
        r.Material = new Material(color, name) { Emission = emission };
    }

    protected override void OnUpdate()
    {
        if (_body == null) return;
        _time += Engine.Hosting.Time.DeltaTime;
        _body.LocalPosition = new Vector3(0f, MathF.Sin(_time * bobSpeed) * bobHeight, 0f);
        _body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _time * turnSpeed * MathF.PI / 180f);
    }
}
