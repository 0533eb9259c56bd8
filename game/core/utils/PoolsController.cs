using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Pools;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Tools.Scenes;

namespace Game.Scripts.Utils;

/// <summary>Tells that a scene has loaded while its cover is still up; the game's scenes changer raises it.</summary>
public interface ISceneLoadedNotifier
{
    event ScenesChanger.SceneChangeDelegate? SceneLoadedEvent;
}

/// <summary>
/// Decides per scene when the pools are emptied, destroyed and pre-filled: leaving for the hub destroys every
/// pool, leaving for anything else only takes the objects back, and a loaded room's enemies and obstacles are
/// made while the scene is still covered rather than during play.
/// </summary>
public sealed class PoolsController : BaseBehaviour
{
    public const string HubSceneName = "Hub";

    public int enemyOperatorsCount = 3;
    public int enemyViewsCount = 3;
    public int obstaclesCount = 1;

    PoolsManager? _pools;
    ScenesChanger? _scenesChanger;
    ISceneLoadedNotifier? _sceneLoaded;
    Func<RoomBalance?>? _roomToWarmUp;
    ScenesChanger.SceneChangeDelegate? _onChangeStarted, _onSceneLoaded;
    bool _isStarted, _isSubscribed;

    /// <summary>True once bound with the room to warm up.</summary>
    public bool WarmsUpRooms => _roomToWarmUp != null;

    /// <summary>
    /// Gives the controller the pools, the scenes changer and the room to warm up after a load (the active
    /// challenge's room, else the current run's room, else none).
    /// </summary>
    public void Bind(PoolsManager pools, ScenesChanger scenesChanger, ISceneLoadedNotifier sceneLoaded, Func<RoomBalance?> roomToWarmUp)
    {
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(scenesChanger);
        ArgumentNullException.ThrowIfNull(sceneLoaded);
        ArgumentNullException.ThrowIfNull(roomToWarmUp);
        Unsubscribe();
        _pools = pools;
        _scenesChanger = scenesChanger;
        _sceneLoaded = sceneLoaded;
        _roomToWarmUp = roomToWarmUp;
        if (_isStarted) Subscribe();
    }

    protected override void OnStart()
    {
        base.OnStart();
        _isStarted = true;
        if (_scenesChanger == null) Log.Error(this, "Scenes changer is not set: pools are not managed");
        else Subscribe();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    void Subscribe()
    {
        if (_isSubscribed || _scenesChanger == null || _sceneLoaded == null) return;
        _onChangeStarted ??= OnSceneChangeStarted;
        _onSceneLoaded ??= OnSceneLoaded;
        _scenesChanger.SceneChangeStartedEvent += _onChangeStarted;
        _sceneLoaded.SceneLoadedEvent += _onSceneLoaded;
        _isSubscribed = true;
        if (_scenesChanger.IsSceneLoading) OnSceneChangeStarted(_scenesChanger.LoadingSceneName);
    }

    void Unsubscribe()
    {
        if (!_isSubscribed) return;
        _scenesChanger!.SceneChangeStartedEvent -= _onChangeStarted;
        _sceneLoaded!.SceneLoadedEvent -= _onSceneLoaded;
        _isSubscribed = false;
    }

    void OnSceneChangeStarted(string sceneName)
    {
        if (_pools == null) return;
        if (sceneName == HubSceneName) _pools.DestroyPools();
        else _pools.ReleaseActiveObjects();
    }

    void OnSceneLoaded(string sceneName)
    {
        if (sceneName == HubSceneName || _pools == null || _roomToWarmUp == null) return;
        var room = _roomToWarmUp();
        if (room != null) WarmupRoom(room);
    }

    void WarmupRoom(RoomBalance room)
    {
        foreach (var wave in room.enemyWaves)
        {
            if (wave == null) continue;
            foreach (var enemy in wave.enemies)
                if (enemy?.characterBalance != null) WarmupCharacter(enemy.characterBalance, enemyOperatorsCount, enemyViewsCount);
            if (!wave.spawnObstacles) continue;
            foreach (var obstacle in wave.obstacles)
                if (obstacle != null) _pools!.WarmupPool(obstacle.obstacleTemplate, obstaclesCount);
        }
        if (room is BossRoomBalance { bossSpawnData.bossBalance: { } boss })
        {
            foreach (var phase in boss.phases)
                if (phase?.character != null) WarmupCharacter(phase.character, 1, 1);
        }
    }

    // Warming up tops a pool up to the count, so a kind met twice still ends with that many.
    void WarmupCharacter(CharacterBalance character, int operatorsCount, int viewsCount)
    {
        _pools!.WarmupPool(character.operatorTemplate, operatorsCount);
        _pools.WarmupPool(character.viewTemplate, viewsCount);
    }
}
