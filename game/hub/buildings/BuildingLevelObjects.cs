using Engine.Scenes;
using Game.Scripts.Balance;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Game.Scripts.Hub.Buildings;

/// <summary>
/// One scene object per level of a building, index 0 the building site; exactly the current level's shows. It
/// starts at the level the buildings model stores and follows the model's level-ups of its own balance record.
/// </summary>
public sealed class BuildingLevelObjects : BaseBehaviour
{
    [Vellum.Tools.Attributes.NotRequiredField] public BuildingBalance? balance;
    /// <summary>The building's id when it has no balance record (a layout ahead of the balance).</summary>
    public string buildingId = "";
    public SceneObject[] levels = Array.Empty<SceneObject>();

    Action<BuildingBalance, int>? _onLevelup;

    /// <summary>−1 until a level has been set.</summary>
    public int CurrentLevel { get; private set; } = -1;

    public event Action<int>? LevelChangedEvent;

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var level in levels) level?.SetActive(true);
        _onLevelup = OnLevelup;
        if (Core.Models.Buildings is { } model) model.LevelupEvent += _onLevelup;
        SetLevelInstantly(StoredLevel());
    }

    int StoredLevel()
    {
        // Every building of the balance has a record once the profile is applied; one outside it has none.
        if (balance == null || Core.Models.Buildings is not { } model || Core.Balance?.buildings?.entries is not { } entries
            || Array.IndexOf(entries, balance) < 0) return 0;
        return Math.Max(0, model.GetBuildingLevel(balance));
    }

    void OnLevelup(BuildingBalance building, int level)
    {
        if (ReferenceEquals(building, balance)) TryChangeLevel(level);
    }

    /// <summary>False, and nothing changes, for a level outside the level objects or the one shown.</summary>
    public bool TryChangeLevel(int level)
    {
        if (level < 0 || level == CurrentLevel || level >= levels.Length) return false;
        SetLevelInstantly(level);
        return true;
    }

    /// <summary>
    /// Shows the level's object. A stored level past the last look (a profile from a longer balance) shows the
    /// last one and says so; the hub still starts.
    /// </summary>
    public void SetLevelInstantly(int level)
    {
        if (levels.Length == 0) return;
        if (level >= levels.Length)
        {
            Log.Warning(this, $"Building {Id} is at level {level}, but its layout has looks up to level {levels.Length - 1}: showing level {levels.Length - 1}");
            level = levels.Length - 1;
        }
        if (level < 0) level = 0;
        CurrentLevel = level;
        for (int i = 0; i < levels.Length; i++) levels[i]?.SetActive(i == level);
        LevelChangedEvent?.Invoke(level);
    }

    string Id => balance?.Id ?? buildingId;

    protected override void OnDestroy()
    {
        if (Core.Models.Buildings is { } model && _onLevelup != null) model.LevelupEvent -= _onLevelup;
        LevelChangedEvent = null;
        base.OnDestroy();
    }
}
