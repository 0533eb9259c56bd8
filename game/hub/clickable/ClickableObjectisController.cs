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
        HubClickableObject? selected = null, best = null, wrap = null;
        foreach (var o in clickableObjects)
            if (o != null && o.IsSelected) selected = o;
        var from = selected != null ? screenX(selected) : step > 0 ? float.NegativeInfinity : float.PositiveInfinity;
        float bestX = 0f, wrapX = 0f;
        foreach (var o in clickableObjects)
        {
            if (o == null || o == selected || !o.IsActive || !o.Owner.ActiveInHierarchy) continue;
            var x = screenX(o);
            // Ties in x keep array order, so equal places still cycle through all.
            var after = step > 0 ? x > from || (x == from && Later(o, selected)) : x < from || (x == from && !Later(o, selected));
            if (after && (best == null || (step > 0 ? x < bestX : x > bestX))) { best = o; bestX = x; }
            if (wrap == null || (step > 0 ? x < wrapX : x > wrapX)) { wrap = o; wrapX = x; }
        }
        var next = best ?? wrap;
        if (next == null) return null;
        Select(next);
        return next;
    }

    bool Later(HubClickableObject o, HubClickableObject? than)
    {
        if (than == null) return true;
        return Array.IndexOf(clickableObjects, o) > Array.IndexOf(clickableObjects, than);
    }
}
