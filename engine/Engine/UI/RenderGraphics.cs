using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Shows a camera's render texture over the rect (a hero inside the equipment window, the hub's highlight).</summary>
public sealed class RawImage : Graphic
{
    RenderTexture? _texture;
    Rect _uvRect = new(0, 0, 1, 1);

    public RenderTexture? Texture { get => _texture; set { if (_texture == value) return; _texture = value; SetVerticesDirty(); } }
    /// <summary>The part of the texture shown, in 0..1 texture units from the bottom-left.</summary>
    public Rect UvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); } }

    protected override void Populate(UiMesh mesh)
    {
        var r = RectTransform.Rect;
        // Render textures keep GL's rows, bottom first: v grows upwards, unlike UI textures.
        mesh.AddQuad(r.Min, r.Max, _uvRect.Min, _uvRect.Max, VertexColor, _texture?.Id ?? 0);
    }
}

/// <summary>A rect filled with a two-colour gradient, left to right or bottom to top; tween the colours to animate it.</summary>
public sealed class GradientGraphic : Graphic
{
    Color _from = Color.White, _to = Color.Black;
    Axis _direction = Axis.Horizontal;

    /// <summary>Colour at the left (horizontal) or bottom (vertical) edge, times <see cref="Graphic.Color"/>.</summary>
    public Color From { get => _from; set { if (_from == value) return; _from = value; SetVerticesDirty(); } }
    /// <summary>Colour at the right or top edge, times <see cref="Graphic.Color"/>.</summary>
    public Color To { get => _to; set { if (_to == value) return; _to = value; SetVerticesDirty(); } }
    public Axis Direction { get => _direction; set { if (_direction == value) return; _direction = value; SetVerticesDirty(); } }

    protected override void Populate(UiMesh mesh)
    {
        var r = RectTransform.Rect;
        var tint = VertexColor;
        Color a = _from * tint, b = _to * tint;
        mesh.AddQuad(r.Min, r.Max, Vector2.Zero, Vector2.One, a, 0);
        ref var q = ref mesh[mesh.Count - 1];
        // Corners: bottom-left, top-left, top-right, bottom-right.
        if (_direction == Axis.Horizontal) { q.C0 = a; q.C1 = a; q.C2 = b; q.C3 = b; }
        else { q.C0 = a; q.C1 = b; q.C2 = b; q.C3 = a; }
    }
}
