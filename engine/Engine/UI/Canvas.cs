using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Overlay canvases draw over every camera; camera canvases are laid out like overlays but drawn right after their
/// camera (<see cref="Canvas.WorldCamera"/>, else the main one), under cameras of greater depth; world canvases are
/// placed in the scene and hidden by what stands in front of them.
/// </summary>
public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace, ScreenSpaceCamera }

/// <summary>
/// The root of a UI tree. A screen-overlay canvas covers the window: its rect is the screen size divided by the
/// scale factor, and its world space is centred on the screen (x right, y up, one unit = one pixel times the scale).
/// A world-space canvas is placed in the 3D world like any object. Canvases draw by sort order (world ones first);
/// a nested canvas with <see cref="OverrideSorting"/> draws on its own at its own order.
/// </summary>
public sealed class Canvas : Component
{
    int _sortOrder;
    bool _overrideSorting;
    float _scaleFactor = 1f;
    CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    int _appliedW = -1, _appliedH = -1;
    internal int Serial;
    float _appliedScale = -1;

    public CanvasRenderMode RenderMode { get => _renderMode; set { _renderMode = value; _appliedW = -1; } }
    public int SortOrder { get => _sortOrder; set { _sortOrder = value; } }
    /// <summary>A nested canvas draws (and hit-tests) at its own sort order instead of inside its parent.</summary>
    public bool OverrideSorting { get => _overrideSorting; set { _overrideSorting = value; } }
    /// <summary>Kept for callers that name a sorting layer; layers sort before orders.</summary>
    public int SortingLayer { get; set; }
    /// <summary>The camera of a world-space canvas (for hit tests and drawing), or the camera a camera canvas is drawn after; the main camera when null.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>The camera this canvas draws with or after (null for overlays, or when there is no camera).</summary>
    public Camera? DrawCamera => EffectiveRenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : RootCanvas.WorldCamera ?? Camera.Main;

    /// <summary>UI units to screen pixels (overlay canvases). A <see cref="CanvasScaler"/> sets it each frame.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.Owner.GetComponent<Canvas>();
                if (c != null && c.Enabled) return c;
            }
            return null;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>Draws as its own batch: a root canvas, or a nested one that overrides sorting.</summary>
    internal bool IsBatchRoot => OverrideSorting || IsRootCanvas;

    /// <summary>The order this canvas's batch sorts by: its own when it is a batch root, else its parent's.</summary>
    public int EffectiveSortOrder => IsBatchRoot ? _sortOrder : ParentCanvas!.EffectiveSortOrder;

    public CanvasRenderMode EffectiveRenderMode => RootCanvas._renderMode;

    /// <summary>The canvas rect's size in UI units.</summary>
    public Vector2 Size => RectTransform.Rect.Size;

    /// <summary>Pixels covered by this canvas on screen (overlay: the whole window).</summary>
    public Rect PixelRect => new(0, 0, Screen.Width, Screen.Height);

    /// <summary>The safe area in this canvas's local space.</summary>
    public Rect SafeAreaInCanvas
    {
        get
        {
            var sa = Screen.SafeArea;
            var a = ScreenToCanvasPoint(new Vector2(sa.X, sa.Y + sa.W));
            var b = ScreenToCanvasPoint(new Vector2(sa.X + sa.Z, sa.Y));
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    protected internal override void OnCreate()
    {
        if (Transform is not Engine.UI.RectTransform)
            throw new InvalidOperationException($"Canvas on '{Owner.Name}' needs a UI object (make it with UiObject.Create).");
    }

    /// <summary>What this canvas drew in the last frame that collected it; kept with the canvas so it keeps its size.</summary>
    internal CanvasBatch? Batch;

    /// <summary>
    /// Sizes what the canvas draws each frame for up to <paramref name="graphics"/> graphics, so graphics that come
    /// under it later (a fight's bars and numbers) make it grow nothing while they show.
    /// </summary>
    public void ReserveGraphics(int graphics)
    {
        Batch ??= new CanvasBatch();
        Batch.Nodes.EnsureCapacity(graphics);
    }

    protected internal override void OnEnable() { UiSystem.Current.AddCanvas(this); _appliedW = -1; }
    protected internal override void OnDisable() => UiSystem.Current.RemoveCanvas(this);

    /// <summary>Sizes a root overlay canvas to the screen; called by the UI system each frame.</summary>
    internal void UpdateRoot()
    {
        if (_renderMode == CanvasRenderMode.WorldSpace || !IsRootCanvas) return;
        var scaler = Owner.GetComponent<CanvasScaler>();
        if (scaler != null && scaler.Enabled) ScaleFactor = scaler.ComputeScale(Screen.Width, Screen.Height);
        if (_appliedW == Screen.Width && _appliedH == Screen.Height && _appliedScale == _scaleFactor && RectTransform.LocalPosition == Vector3.Zero) return;
        _appliedW = Screen.Width; _appliedH = Screen.Height; _appliedScale = _scaleFactor;
        var rt = RectTransform;
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = new Vector3(_scaleFactor, _scaleFactor, 1);
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(Screen.Width, Screen.Height) / _scaleFactor);
        rt.LocalPosition = Vector3.Zero;
    }

    /// <summary>A screen point (pixels, top-left origin) in this canvas's local space.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen)
    {
        RectTransform.ScreenPointToLocalPoint(screen, out var local, WorldCamera);
        return local;
    }

    /// <summary>A world point seen by a camera, in this overlay canvas's local space (UI followers of 3D objects).</summary>
    public Vector2 WorldToCanvasPoint(Vector3 world, Camera? camera = null)
    {
        var cam = camera ?? Camera.Main;
        if (cam == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(world);
        return ScreenToCanvasPoint(new Vector2(s.X, s.Y));
    }

    /// <summary>The overlay world point under a screen pixel: origin at the screen centre, y up.</summary>
    public static Vector3 ScreenToOverlayWorld(Vector2 screen) => new(screen.X - Screen.Width * 0.5f, Screen.Height * 0.5f - screen.Y, 0);

    /// <summary>Where a UI world point shows on screen, for the canvas that holds it.</summary>
    public static Vector2 WorldToScreen(Canvas? canvas, Vector3 world, Camera? camera = null)
    {
        if (canvas == null || canvas.EffectiveRenderMode != CanvasRenderMode.WorldSpace)
            return new Vector2(world.X + Screen.Width * 0.5f, Screen.Height * 0.5f - world.Y);
        var cam = camera ?? canvas.RootCanvas.WorldCamera ?? Camera.Main;
        if (cam == null) return new Vector2(float.NaN);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Picks a canvas's scale factor: fixed, or from a reference resolution matched by width or height.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 matches width, 1 matches height, between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public float ConstantScale { get; set; } = 1f;

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale;
        if (screenWidth <= 0 || screenHeight <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        var lw = MathF.Log2(screenWidth / ReferenceResolution.X);
        var lh = MathF.Log2(screenHeight / ReferenceResolution.Y);
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}

/// <summary>Fades and gates a UI subtree: alpha multiplies down, and either flag off switches the subtree off.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>Controls in the subtree accept input.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Graphics in the subtree can be hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Groups above this one do not apply below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined effect of the groups at and above a transform.</summary>
    public static void Resolve(Transform? t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f; interactable = true; blocksRaycasts = true;
        for (; t != null; t = t.Parent)
        {
            var g = t.Owner.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled || !t.Owner.ActiveInHierarchy) continue;
            alpha *= g._alpha;
            interactable &= g.Interactable;
            blocksRaycasts &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
    }
}

/// <summary>Fits its rect to the screen's safe area (notches and bars), checked each frame.</summary>
public sealed class SafeAreaFitter : Component
{
    Vector4 _applied = new(-1);
    int _w, _h;

    protected internal override void OnLateUpdate()
    {
        var sa = Screen.SafeArea;
        if (sa == _applied && _w == Screen.Width && _h == Screen.Height) return;
        _applied = sa; _w = Screen.Width; _h = Screen.Height;
        if (Screen.Width <= 0 || Screen.Height <= 0 || Transform is not RectTransform rt) return;
        float w = Screen.Width, h = Screen.Height;
        rt.Set(new Vector2(sa.X / w, (h - sa.Y - sa.W) / h), new Vector2((sa.X + sa.Z) / w, (h - sa.Y) / h), rt.Pivot, Vector2.Zero, Vector2.Zero);
    }
}
