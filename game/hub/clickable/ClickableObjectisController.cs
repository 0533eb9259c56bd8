using Engine.Scenes;
using Vellum.Tools.Components;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Hub.Clickable;

/// <summary>
/// Keeps at most one clickable hub object selected: a click on an object toggles it, selecting one dims the panels
/// of all the others, and deselecting (also by a click on the background) brings every panel back.
/// </summary>
public sealed class ClickableObjectisController : BaseBehaviour
{
    /// <summary>Kept for the scene data; nothing reads it.</summary>
    public int clickableObjectsLayer;
    public HubClickableObject[] clickableObjects = Array.Empty<HubClickableObject>();

    Action<HubClickableObject>? _onClicked;
    Action? _deselectAll;
    FrameworkButton? _backgroundButton;
    readonly List<HubClickableObject> _found = new();

    public IReadOnlyList<HubClickableObject> ClickableObjects => clickableObjects;

    /// <summary>The selected object, or none.</summary>
    public HubClickableObject? Selected
    {
        get
        {
            foreach (var o in clickableObjects)
                if (o != null && o.IsSelected) return o;
            return null;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _onClicked = OnObjectClicked;
        _deselectAll = DeselectAll;
        Subscribe();
        _backgroundButton = Core.Current.Room?.UiRoot?.BackgroundButton?.GetComponent<FrameworkButton>();
        if (_backgroundButton != null) _backgroundButton.ClickedEvent += _deselectAll;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        // The room may be gone first; its button then went with it.
        if (_backgroundButton != null && Core.Current.Room != null) _backgroundButton.ClickedEvent -= _deselectAll;
        _backgroundButton = null;
        base.OnDestroy();
    }

    void Subscribe()
    {
        foreach (var o in clickableObjects)
            if (o != null) o.ClickedEvent += _onClicked;
    }

    void Unsubscribe()
    {
        foreach (var o in clickableObjects)
            if (o != null) o.ClickedEvent -= _onClicked;
    }

    /// <summary>Manages these objects from now on (the hub's builder hands them over as it makes them).</summary>
    public void SetClickableObjects(HubClickableObject[] objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        Unsubscribe();
        clickableObjects = objects;
        if (_onClicked != null) Subscribe();
    }

    /// <summary>Manages every clickable object in the loaded scenes, switched off ones too.</summary>
    public void FindAllClickableObjectOnScene()
    {
        _found.Clear();
        SceneObject.FindAll(_found, includeInactive: true);
        SetClickableObjects(_found.ToArray());
        _found.Clear();
    }

    public void Select(HubClickableObject clickableObject)
    {
        foreach (var o in clickableObjects)
        {
            if (o == null) continue;
            o.SetSelected(o == clickableObject);
            o.SetOpaque(o != clickableObject);
        }
    }

    public void DeselectAll()
    {
        foreach (var o in clickableObjects)
        {
            if (o == null) continue;
            o.ClearSelected();
            if (o.Panel is { IsShown: true } panel) panel.SetOpaque(false);
        }
    }

    void OnObjectClicked(HubClickableObject o)
    {
        o.SetSelected(!o.IsSelected);
        if (o.IsSelected) Select(o);
        else DeselectAll();
    }

    /// <summary>
    /// The next (or previous) active object after the selected one, in screen order from left to right; the first
    /// (or last) when none is selected; none when no object is active.
    /// </summary>
    public HubClickableObject? Cycle(int step, Func<HubClickableObject, float> screenX)
    {
        ArgumentNullException.ThrowIfNull(screenX);
        var selected = Selected;
        var fromX = selected != null ? screenX(selected) : 0f;
        var fromIndex = selected != null ? Array.IndexOf(clickableObjects, selected) : -1;
        HubClickableObject? best = null, wrap = null;
        float bestX = 0f, wrapX = 0f;
        int bestIndex = 0, wrapIndex = 0;
        for (int i = 0; i < clickableObjects.Length; i++)
        {
            var o = clickableObjects[i];
            if (o == null || o == selected || !o.IsActive || !o.Owner.ActiveInHierarchy) continue;
            var x = screenX(o);
            // Ordered by place on screen, then by array order, so objects at one place still take turns.
            var after = selected == null || Compare(x, i, fromX, fromIndex) * step > 0;
            if (after && (best == null || Compare(x, i, bestX, bestIndex) * step < 0)) { best = o; bestX = x; bestIndex = i; }
            if (wrap == null || Compare(x, i, wrapX, wrapIndex) * step < 0) { wrap = o; wrapX = x; wrapIndex = i; }
        }
        var next = best ?? wrap;
        if (next == null) return null;
        Select(next);
        return next;
    }

    static int Compare(float x, int index, float otherX, int otherIndex) =>
        x != otherX ? x.CompareTo(otherX) : index.CompareTo(otherIndex);
}
