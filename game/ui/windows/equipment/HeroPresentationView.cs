using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Game.Scripts.Windows.Equipment;

/// <summary>
/// The picture of the presented hero inside a window: a plain backdrop and the texture the presentation's camera
/// draws into, filling the parent it is placed in. A drag that starts on it turns the hero. It shows the texture
/// only while the presentation is shown, and keeps the texture's size to its own size on screen.
/// </summary>
public sealed class HeroPresentationView : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public static readonly Color BackdropTop = new(0.2f, 0.24f, 0.34f), BackdropBottom = new(0.08f, 0.09f, 0.14f);

    PlayerEquipmentAnimator? _animator;
    RawImage _picture = null!;

    public PlayerEquipmentAnimator? Animator => _animator;
    public RawImage Picture => _picture;
    public bool IsShown => _animator is { IsShown: true };

    /// <summary>Builds the picture under <paramref name="parent"/>, stretched over it, showing <paramref name="animator"/>'s hero.</summary>
    public static HeroPresentationView Create(Transform parent, PlayerEquipmentAnimator animator)
    {
        var root = UiObject.Create("Hero Presentation", parent);
        root.Rect.Stretch();
        var backdrop = root.AddComponent<GradientGraphic>();
        backdrop.Direction = Axis.Vertical;
        backdrop.From = BackdropBottom;
        backdrop.To = BackdropTop;
        var view = root.AddComponent<HeroPresentationView>();
        var picture = UiObject.Create("Hero", root.Transform);
        picture.Rect.Stretch();
        view._picture = picture.AddComponent<RawImage>();
        // The backdrop takes the presses, so a drag anywhere on the picture turns the hero.
        view._picture.RaycastTarget = false;
        view.Init(animator);
        return view;
    }

    public void Init(PlayerEquipmentAnimator animator)
    {
        _animator = animator;
        Refresh();
    }

    /// <summary>Starts the presentation and shows it here.</summary>
    public void Show()
    {
        _animator?.Show();
        Refresh();
    }

    /// <summary>Ends the presentation: nothing is drawn for it any more.</summary>
    public void Hide()
    {
        _animator?.Hide();
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    protected override void OnDisable() => _animator?.EndDrag();

    void Refresh()
    {
        if (_picture == null) return;
        var shown = IsShown;
        _picture.Texture = shown ? _animator!.Texture : null;
        _picture.Enabled = shown;
        if (!shown) return;
        var rt = (RectTransform)Transform;
        var a = rt.LocalPointToScreenPoint(rt.Rect.Min);
        var b = rt.LocalPointToScreenPoint(rt.Rect.Max);
        var size = Vector2.Abs(b - a);
        if (size.X >= 1f && size.Y >= 1f) _animator!.SetTextureSize((int)MathF.Round(size.X), (int)MathF.Round(size.Y));
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (e.IsPrimary) _animator?.BeginDrag(e.Position.X);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.IsPrimary) _animator?.Drag(e.Position.X);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.IsPrimary) _animator?.EndDrag();
    }
}
