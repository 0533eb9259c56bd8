using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Rewrites a graphic's geometry after it is built (shadows, outlines, gradients).</summary>
public abstract class MeshEffect : Component
{
    Graphic? _graphic;

    public Graphic? Graphic => _graphic;

    public abstract void ModifyMesh(UiMesh mesh);

    /// <summary>How many pieces <see cref="ModifyMesh"/> leaves of a mesh of <paramref name="pieces"/>.</summary>
    public virtual int PiecesFrom(int pieces) => pieces;

    /// <summary>Asks the graphic to rebuild with this effect's new settings.</summary>
    protected void Refresh() => _graphic?.SetVerticesDirty();

    protected internal override void OnEnable()
    {
        _graphic = Owner.GetComponent<Graphic>();
        if (_graphic == null) return;
        (_graphic.Effects ??= new List<MeshEffect>(2)).Add(this);
        _graphic.SetVerticesDirty();
    }

    protected internal override void OnDisable()
    {
        if (_graphic == null) return;
        _graphic.Effects?.Remove(this);
        _graphic.SetVerticesDirty();
        _graphic = null;
    }

    /// <summary>Adds a copy of the first <paramref name="count"/> pieces, moved and recoloured, before the originals.</summary>
    protected static void AddCopyBehind(UiMesh mesh, int count, Vector2 offset, Color color, bool useGraphicAlpha)
    {
        for (int i = 0; i < count; i++)
        {
            var p = mesh[i];
            p.P0 += offset;
            if (p.Kind == UiPrimKind.Quad) { p.P1 += offset; p.P2 += offset; p.P3 += offset; }
            else { p.P1 += offset; p.P2 += offset; }
            p.C0 = Shade(color, p.C0, useGraphicAlpha); p.C1 = Shade(color, p.C1, useGraphicAlpha);
            p.C2 = Shade(color, p.C2, useGraphicAlpha); p.C3 = Shade(color, p.C3, useGraphicAlpha);
            mesh.Add(p);
        }
    }

    static Color Shade(Color effect, Color source, bool useAlpha) => useAlpha ? effect.WithAlpha(effect.A * source.A) : effect;

    /// <summary>Moves the copies added by <see cref="AddCopyBehind"/> in front of the originals in draw order.</summary>
    protected static void MoveOriginalsToEnd(UiMesh mesh, int originals)
    {
        int total = mesh.Count;
        int copies = total - originals;
        if (copies <= 0) return;
        // Rotate: [originals][copies] -> [copies][originals], in place.
        Reverse(mesh, 0, originals);
        Reverse(mesh, originals, copies);
        Reverse(mesh, 0, total);
    }

    static void Reverse(UiMesh mesh, int start, int count)
    {
        for (int a = start, b = start + count - 1; a < b; a++, b--) (mesh[a], mesh[b]) = (mesh[b], mesh[a]);
    }
}

/// <summary>A copy of the graphic drawn behind it at an offset, in a shadow colour.</summary>
public class Shadow : MeshEffect
{
    Color _color = new(0, 0, 0, 0.5f);
    Vector2 _distance = new(1, -1);
    bool _useAlpha = true;

    public Color EffectColor { get => _color; set { _color = value; Refresh(); } }
    /// <summary>Offset in UI units (y up).</summary>
    public Vector2 EffectDistance { get => _distance; set { _distance = value; Refresh(); } }
    public bool UseGraphicAlpha { get => _useAlpha; set { _useAlpha = value; Refresh(); } }

    public override void ModifyMesh(UiMesh mesh)
    {
        int n = mesh.Count;
        AddCopyBehind(mesh, n, _distance, _color, _useAlpha);
        MoveOriginalsToEnd(mesh, n);
    }

    public override int PiecesFrom(int pieces) => pieces * 2;
}

/// <summary>Four shadow copies around the graphic: an outline.</summary>
public sealed class Outline : Shadow
{
    public override void ModifyMesh(UiMesh mesh)
    {
        int n = mesh.Count;
        var d = EffectDistance;
        AddCopyBehind(mesh, n, new Vector2(d.X, d.Y), EffectColor, UseGraphicAlpha);
        AddCopyBehind(mesh, n, new Vector2(d.X, -d.Y), EffectColor, UseGraphicAlpha);
        AddCopyBehind(mesh, n, new Vector2(-d.X, d.Y), EffectColor, UseGraphicAlpha);
        AddCopyBehind(mesh, n, new Vector2(-d.X, -d.Y), EffectColor, UseGraphicAlpha);
        MoveOriginalsToEnd(mesh, n);
    }

    public override int PiecesFrom(int pieces) => pieces * 5;
}

/// <summary>Clips its children's drawing and pointer hits to its rect.</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => (RectTransform)Transform;

    protected internal override void OnCreate()
    {
        if (Transform is not Engine.UI.RectTransform)
            throw new InvalidOperationException($"RectMask on '{Owner.Name}' needs a UI object.");
    }
}
