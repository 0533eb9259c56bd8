using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Tools.Pool;

namespace Game.Scripts.Hub.Buildings;

/// <summary>Marks the root object of one look of a building.</summary>
public class BuildingLevelController : BaseBehaviour;

/// <summary>
/// A building of the hub: one look per level, index 0 the building site, exactly the current one shown. It follows
/// the level the buildings model stores and plays the model's level-ups of its own balance record.
/// </summary>
public abstract class BuildingController : BaseBehaviour
{
    /// <summary>What a camera follows to show the building; none: the building itself.</summary>
    [NotRequiredField] public Transform? cameraTarget;

    public Transform CameraTarget => cameraTarget ?? Transform;
    public abstract BuildingBalance? Balance { get; }
    /// <summary>−1 until a level has been set.</summary>
    public int CurrentLevel { get; protected set; } = -1;
    /// <summary>The building's id when it has no balance record (a layout ahead of the balance).</summary>
    public string buildingId = "";
    public string Id => Balance?.Id ?? buildingId;

    /// <summary>The look shown changed.</summary>
    public event Action<int>? LevelChangedEvent;

    /// <summary>The number of looks.</summary>
    public abstract int LevelsCount { get; }
    public abstract SceneObject LevelObject(int level);
    public abstract bool TryChangeLevel(int level);
    public abstract void SetLevelInstantly(int level);
    public abstract void EnableAllLevels();

    /// <summary>The building offers its work now (its on-foot button and its panel's main action).</summary>
    public virtual bool HasMainAction => false;
    public virtual void UseMainAction() { }

    /// <summary>Gives the builder's balance record and looks to the building before it is created.</summary>
    public abstract void SetUp(BuildingBalance? balance, SceneObject[] levelObjects);

    /// <summary>The area where the hero stands to use the building; a building with nothing to do there ignores it.</summary>
    public virtual void SetInteractionArea(Game.Scripts.Rewards.Views.InteractiveObject area) { }

    protected void RaiseLevelChanged(int level) => LevelChangedEvent?.Invoke(level);

    protected override void OnDestroy()
    {
        LevelChangedEvent = null;
        base.OnDestroy();
    }
}

public abstract class BuildingController<TBalance> : BuildingController where TBalance : BuildingBalance
{
    [NotRequiredField] public TBalance? balance;
    Action<BuildingBalance, int>? _onLevelup;
    Models.Buildings.BuildingsModel? _model;

    public override BuildingBalance? Balance => balance;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Every look is switched on once, so that the behaviours on it are created.
        EnableAllLevels();
        _onLevelup = OnLevelup;
        _model = Core.Models.Buildings;
        if (_model != null) _model.LevelupEvent += _onLevelup;
    }

    protected override void OnStart()
    {
        base.OnStart();
        SetLevelInstantly(Math.Max(0, StoredLevel()));
    }

    int StoredLevel()
    {
        // Every building of the balance has a record once the profile is applied; one outside it has none.
        if (balance == null || _model?.Profile == null || !_model.Profile.Buildings.ContainsKey(balance.Id)) return 0;
        return _model.GetBuildingLevel(balance);
    }

    void OnLevelup(BuildingBalance building, int level)
    {
        if (balance != null && ReferenceEquals(building, balance)) TryChangeLevel(level);
    }

    protected override void OnDestroy()
    {
        if (_model != null && _onLevelup != null) _model.LevelupEvent -= _onLevelup;
        base.OnDestroy();
    }
}

public abstract class BuildingController<T, TBalance> : BuildingController<TBalance>
    where T : BuildingLevelController, new() where TBalance : BuildingBalance
{
    public T[] levels = Array.Empty<T>();

    public override int LevelsCount => levels.Length;
    public override SceneObject LevelObject(int level) => levels[level].Owner;

    public override void SetUp(BuildingBalance? balance, SceneObject[] levelObjects)
    {
        if (balance != null && balance is not TBalance)
            Log.Error(this, $"Building {balance.Id} is a {balance.GetType().Name}, not the {typeof(TBalance).Name} its controller needs: it stands with no balance");
        this.balance = balance as TBalance;
        buildingId = balance?.Id ?? buildingId;
        levels = new T[levelObjects.Length];
        for (int i = 0; i < levels.Length; i++) levels[i] = levelObjects[i].GetComponent<T>() ?? levelObjects[i].AddComponent<T>();
    }

    /// <summary>False, and nothing plays, for a level outside the looks or the one shown.</summary>
    public override bool TryChangeLevel(int level)
    {
        if (level < 0 || level == CurrentLevel || level >= levels.Length) return false;
        StartRoutine(ChangeLevel(level));
        return true;
    }

    // The old look stays for the first half of the level-up while the effect plays.
    IEnumerator<Wait> ChangeLevel(int level)
    {
        if (balance is { upgradeFx.Length: > 0 } && Core.Pools?.GetObject<PoolableBehaviour>(balance.upgradeFx, Transform) is { } fx)
            fx.Transform.LocalPosition = Vector3.Zero;
        yield return Wait.Seconds((balance?.levelupDuration ?? 0f) * 0.5f);
        SetLevelInstantly(level);
    }

    /// <summary>
    /// Shows the level's look. A stored level past the last look (a profile from a longer balance) shows the last
    /// one and says so; the hub still starts.
    /// </summary>
    public override void SetLevelInstantly(int level)
    {
        if (levels.Length == 0) return;
        if (level >= levels.Length)
        {
            Log.Warning(this, $"Building {Id} is at level {level}, but its layout has looks up to level {levels.Length - 1}: showing level {levels.Length - 1}");
            level = levels.Length - 1;
        }
        if (level < 0) level = 0;
        CurrentLevel = level;
        foreach (var l in levels) l.Owner.SetActive(false);
        levels[level].Owner.SetActive(true);
        OnLevelChanged(levels[level]);
        RaiseLevelChanged(level);
    }

    public override void EnableAllLevels()
    {
        foreach (var l in levels) l.Owner.SetActive(true);
    }

    protected abstract void OnLevelChanged(T level);
}

/// <summary>A building that only shows its level.</summary>
public sealed class SimpleBuildingController : BuildingController<BuildingLevelController, BuildingBalance>
{
    protected override void OnLevelChanged(BuildingLevelController level) { }
}
