using System.Numerics;
using Engine.Hosting;
using Engine.Rendering.Rig;
using Game.Scripts.Balance;
using Game.Scripts.Windows.Buildings;
using Vellum.Tools.Attributes;
using Vellum.Tools.Interactive;
using Vellum.Tools.Logger;

namespace Game.Scripts.Hub.Buildings.Headman;

/// <summary>
/// The headman builds and upgrades the other buildings: his button opens the buildings window; an upgrade chosen
/// there closes it, flies a camera to the building, pays and plays the level-up there, and comes back to the window.
/// Nothing else can be pressed meanwhile, and queued windows wait.
/// </summary>
public sealed class HeadmanBuildingController : SingleInteractionBuildingController<BuildingLevelController, BuildingBalance>
{
    public const float ShowBeforeSeconds = 1.5f, ShowAfterSeconds = 1.5f;
    public const int ShowPriority = int.MaxValue, IdlePriority = 0;

    [NotRequiredField] public VirtualCamera? virtualCamera;
    /// <summary>Where the camera stands from the building it shows, in world axes.</summary>
    public Vector3 cameraOffset = new(0f, 9f, -13f);
    public BuildingController[] allBuildings = Array.Empty<BuildingController>();

    readonly Dictionary<BuildingBalance, BuildingController> _buildings = new(ReferenceEqualityComparer.Instance);
    Action<BuildingBalance>? _upgrade;

    /// <summary>An upgrade is being shown.</summary>
    public bool IsShowingUpgrade { get; private set; }

    protected override string ActionCaptionKey => "hub.menu.buildings";

    protected override void OnCreate()
    {
        base.OnCreate();
        _upgrade = UpgradeBuilding;
        foreach (var building in allBuildings)
        {
            if (building?.Balance is not { } b) continue;
            // The first building of a balance is the one shown.
            if (!_buildings.TryAdd(b, building)) Log.Warning(this, "Building " + b.Id + " is listed twice; the first is shown");
        }
        if (virtualCamera != null) virtualCamera.Priority = IdlePriority;
    }

    protected override void OnButtonClicked() => OpenInteractionWindow();

    public void OpenInteractionWindow()
    {
        var setup = new BuildingUpgradesWindow.Setup { UpgradeBuilding = _upgrade! };
        if (Core.Balance.buildings is { } section)
            foreach (var building in section.entries)
                if (building != null) setup.Buildings.Add(building);
        Core.Windows.Manager.Open<BuildingUpgradesWindow, BuildingUpgradesWindow.Setup>(setup);
    }

    /// <summary>Shows the building's upgrade: what the window's upgrade button does.</summary>
    public void UpgradeBuilding(BuildingBalance building)
    {
        // Blocked input keeps a second one from starting; a call from code while one runs waits its turn in no queue.
        if (IsShowingUpgrade) return;
        StartRoutine(ShowUpgrade(building));
    }

    public BuildingController? GetBuilding(BuildingBalance building)
    {
        if (_buildings.TryGetValue(building, out var controller)) return controller;
        Log.Error(this, "There is no building for " + building.Id);
        return null;
    }

    IEnumerator<Wait> ShowUpgrade(BuildingBalance building)
    {
        IsShowingUpgrade = true;
        InteractiveBlockers.Counter.Add(this);
        Core.Windows.Manager.SetQueueAllowed(false);
        Core.Windows.Manager.Close<BuildingUpgradesWindow>();
        var target = GetBuilding(building);
        if (virtualCamera != null)
        {
            if (target != null)
            {
                virtualCamera.Follow = target.CameraTarget;
                virtualCamera.LookAt = target.CameraTarget;
                virtualCamera.FollowOffset = cameraOffset;
            }
            virtualCamera.Priority = ShowPriority;
        }
        yield return Wait.Seconds(ShowBeforeSeconds);
        Core.Models.Buildings.TryLevelUpBuilding(building);
        yield return Wait.Seconds(building.levelupDuration + ShowAfterSeconds);
        EndShow();
        // A window opened during the show (a speech the closing set off) stays on top: the buildings window would hide it.
        if (!Core.Windows.Manager.HasAnyCurrentWindow) OpenInteractionWindow();
        Core.Windows.Manager.SetQueueAllowed(true);
        InteractiveBlockers.Counter.Remove(this);
    }

    void EndShow()
    {
        IsShowingUpgrade = false;
        if (virtualCamera != null) virtualCamera.Priority = IdlePriority;
    }

    // The routine stops with the headman (a scene change mid-show): the game must not stay blocked.
    protected override void OnDisable()
    {
        if (IsShowingUpgrade)
        {
            EndShow();
            Core.Windows.Manager?.SetQueueAllowed(true);
            InteractiveBlockers.Counter.Remove(this);
        }
        base.OnDisable();
    }
}
