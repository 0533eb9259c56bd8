using System.Numerics;
using Engine.Physics;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Game.Scripts.Utils;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;
using Vellum.Tools.Hud;
using Vellum.Tools.Logger;

namespace Game.Scripts.Hub.Clickable;

/// <summary>
/// A selectable hub object: its collider button takes clicks aimed at it, its floating controls panel (taken from
/// the pools, living in the room interface) follows <see cref="titlePoint"/>, and its focus camera frames it.
/// </summary>
public sealed class HubClickableObject : BaseBehaviour
{
    public const int FocusedPriority = 1000, UnfocusedPriority = 1;

    public event Action<HubClickableObject>? UpgradeEvent;
    public event Action<HubClickableObject>? TalkEvent;
    public event Action<HubClickableObject>? InteractEvent;
    public event Action<HubClickableObject>? ClickedEvent;
    public event Action<HubClickableObject>? CameraFocusedOnObjectEvent;
    public event Action<HubClickableObject, bool>? SelectedStateChangedEvent;

    [NotRequiredField] public VirtualCamera? focusCamera;
    public ColliderButton colliderButton = null!;
    public string titleButtonTemplate = BuildingControlsView.TemplateName;
    public Transform titlePoint = null!;
    /// <summary>The title the panel shows (a localisation key); none leaves the template's.</summary>
    public string titleKey = "";
    /// <summary>Where the panel goes; none puts it in the hub's or the room's run-time interface.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public Transform? panelContainer;

    BuildingControlsView? _buildingControlsView;
    Action<ColliderButton>? _onColliderClicked;
    CameraBlendingEventsBroadcaster.BlendHandler? _onBlendFinished;
    Action<BuildingControlsView>? _onTitle, _onInteract, _onTalk, _onUpgrade;

    public bool IsActive { get; private set; } = true;
    public bool IsSelected { get; private set; }
    public bool IsButtonsShow => _buildingControlsView?.IsButtonsShown ?? false;
    /// <summary>The panel, while this object exists.</summary>
    public BuildingControlsView? Panel => _buildingControlsView;
    /// <summary>Whether the object has a main action on its panel that can be used now.</summary>
    public bool HasMainAction => _buildingControlsView != null && _buildingControlsView.IsButtonsShown
        && _buildingControlsView.actionButton.Owner.ActiveInHierarchy && _buildingControlsView.actionButton.IsInteractable;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onColliderClicked = OnColliderClicked;
        if (colliderButton != null) colliderButton.ClickedEvent += _onColliderClicked;
        else Log.Error(this, "Clickable object " + Owner.Name + " has no collider button");
        _onBlendFinished = OnCameraBlendFinished;
        CameraBlendingEventsBroadcaster.OnCameraBlendFinishedEvent += _onBlendFinished;

        var container = panelContainer ?? HubController.PanelsContainer();
        _buildingControlsView = Core.Pools?.GetObject<BuildingControlsView>(titleButtonTemplate, container);
        if (_buildingControlsView == null)
        {
            Log.Error(this, "No controls panel from template " + titleButtonTemplate + " for " + Owner.Name);
            return;
        }
        _buildingControlsView.Init(titlePoint, HubController.Hud());
        if (!string.IsNullOrEmpty(titleKey)) _buildingControlsView.SetTitle(titleKey);
        _onTitle = OnTitleClicked;
        _onInteract = OnInteractClicked;
        _onTalk = OnTalkClicked;
        _onUpgrade = OnUpgradeClicked;
        _buildingControlsView.TitleClickedEvent += _onTitle;
        _buildingControlsView.InteractClickedEvent += _onInteract;
        _buildingControlsView.TalkClickedEvent += _onTalk;
        _buildingControlsView.UpgradeClickedEvent += _onUpgrade;
    }

    protected override void OnDestroy()
    {
        if (colliderButton != null) colliderButton.ClickedEvent -= _onColliderClicked;
        CameraBlendingEventsBroadcaster.OnCameraBlendFinishedEvent -= _onBlendFinished;
        _buildingControlsView?.Release();
        _buildingControlsView = null;
        base.OnDestroy();
    }

    void OnColliderClicked(ColliderButton _) => ClickedEvent?.Invoke(this);
    void OnTitleClicked(BuildingControlsView _) => ClickedEvent?.Invoke(this);
    void OnInteractClicked(BuildingControlsView _) => InteractEvent?.Invoke(this);
    void OnTalkClicked(BuildingControlsView _) => TalkEvent?.Invoke(this);
    void OnUpgradeClicked(BuildingControlsView _) => UpgradeEvent?.Invoke(this);

    void OnCameraBlendFinished(VirtualCamera? from, VirtualCamera? to)
    {
        if (focusCamera != null && to != null && to.Owner == focusCamera.Owner) CameraFocusedOnObjectEvent?.Invoke(this);
    }

    public void SetSelected(bool isSelect)
    {
        if (IsSelected == isSelect) return;
        IsSelected = isSelect;
        if (_buildingControlsView != null)
        {
            // Drawn over the other panels.
            if (isSelect) _buildingControlsView.Transform.SetAsLastSibling();
            _buildingControlsView.SetSelectedMark(isSelect);
        }
        SelectedStateChangedEvent?.Invoke(this, isSelect);
    }

    /// <summary>Clears the selection without touching the panel's place (the controller restores the alphas).</summary>
    internal void ClearSelected()
    {
        if (!IsSelected) return;
        IsSelected = false;
        _buildingControlsView?.SetSelectedMark(false);
        SelectedStateChangedEvent?.Invoke(this, false);
    }

    /// <summary>Uses the object as Enter or A does: its panel's main action when it has one, else its title.</summary>
    public void Use()
    {
        var view = _buildingControlsView;
        if (view == null) return;
        if (HasMainAction) view.actionButton.Click();
        else view.titleButton.Click();
    }

    public void SetOpaque(bool isOpaque) => _buildingControlsView?.SetOpaque(isOpaque);

    public void FocusCamera(bool isFocus)
    {
        if (focusCamera != null) focusCamera.Priority = isFocus ? FocusedPriority : UnfocusedPriority;
    }

    public void SetIsActionAvailable(bool available) => _buildingControlsView?.SetIsActionAvailable(available);
    public void SetIsUpgradeAvailable(bool available) => _buildingControlsView?.SetIsUpgradeAvailable(available);
    public void SetIsFirstLevel(bool isFirst) => _buildingControlsView?.SetIsFirstLevel(isFirst);
    public void SetIsMaxLevel(bool isMax) => _buildingControlsView?.SetIsMaxLevel(isMax);
    public void SetIsDialogAvailable(bool available) { if (_buildingControlsView != null) _buildingControlsView.talkButton.IsInteractable = available; }
    public void SetIsMainActionAvailable(bool available) { if (_buildingControlsView != null) _buildingControlsView.actionButton.IsInteractable = available; }
    public void ShowButtonsPanel(bool isShow, bool isAnimated) => _buildingControlsView?.ShowButtonsPanel(isShow, isAnimated);

    public void Activate(bool isActive)
    {
        // A switched off object cannot stay the one the keys use.
        if (!isActive && IsSelected) Core.Current.Hub?.ClickableObjectsController?.DeselectAll();
        IsActive = isActive;
        _buildingControlsView?.Owner.SetActive(isActive);
        colliderButton?.Owner.SetActive(isActive);
    }

    /// <summary>
    /// Makes <paramref name="building"/> clickable: a child with the clickable object and its panel, and under it a
    /// box collider of <paramref name="colliderSize"/> round <paramref name="colliderCenter"/> (local) with its click sound.
    /// </summary>
    public static HubClickableObject Attach(SceneObject building, Transform titlePoint, VirtualCamera? focusCamera,
        Vector3 colliderCenter, Vector3 colliderSize, string titleKey = "")
    {
        ArgumentNullException.ThrowIfNull(building);
        ArgumentNullException.ThrowIfNull(titlePoint);
        var o = new SceneObject(building.Name + "_Clickable");
        o.SetActive(false);
        o.Transform.SetParent(building.Transform, false);
        // The collider on a child of its own, so switching the object off leaves the clickable object alive.
        var c = new SceneObject("Collider");
        c.Transform.SetParent(o.Transform, false);
        c.Transform.LocalPosition = colliderCenter;
        c.AddComponent<BoxCollider>().Size = colliderSize;
        var button = c.AddComponent<ColliderButton>();
        c.AddComponent<ColliderButtonSound>().button = button;
        var clickable = o.AddComponent<HubClickableObject>();
        clickable.colliderButton = button;
        clickable.titlePoint = titlePoint;
        clickable.focusCamera = focusCamera;
        clickable.titleKey = titleKey;
        o.SetActive(true);
        return clickable;
    }
}
