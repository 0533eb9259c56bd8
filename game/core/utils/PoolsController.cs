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
        var kinds = new Dictionary<CharacterBalance, int>();
        foreach (var wave in room.enemyWaves)
        {
            if (wave == null) continue;
            foreach (var enemy in wave.enemies)
                if (enemy?.characterBalance != null) kinds[enemy.characterBalance] = kinds.GetValueOrDefault(enemy.characterBalance) + 1;
            if (!wave.spawnObstacles) continue;
            foreach (var obstacle in wave.obstacles)
                if (obstacle != null) _pools!.WarmupPool(obstacle.obstacleTemplate, obstaclesCount);
        }
        // Every enemy of a kind may stand at once (a wave can come before the last one is down).
        var fight = new Dictionary<CharacterBalance, int>(kinds.Count);
        foreach (var (kind, count) in kinds) fight[kind] = Math.Max(count, Math.Max(enemyOperatorsCount, enemyViewsCount));
        WarmupEnemies(_pools!, fight);
        if (room is BossRoomBalance { bossSpawnData.bossBalance: { } boss })
        {
            foreach (var phase in boss.phases)
                if (phase?.character != null) WarmupCharacter(_pools!, phase.character, 1);
        }
    }

    /// <summary>
    /// Makes what a fight with that many enemies of each kind uses at once: their characters and everything their
    /// records name, a state view over each, and the numbers flying off them.
    /// </summary>
    public static void WarmupEnemies(PoolsManager pools, IReadOnlyDictionary<CharacterBalance, int> kinds)
    {
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(kinds);
        int enemies = 0;
        foreach (var (kind, count) in kinds)
        {
            WarmupCharacter(pools, kind, count);
            enemies += count;
        }
        if (enemies == 0) return;
        var stateTemplate = Core.Balance?.characters?.enemyStateTemplate;
        pools.WarmupPool(stateTemplate, enemies);
        pools.WarmupPool(Game.Scripts.Characters.StateViews.CharacterStateTemplates.SimpleDamage, enemies + RarerTextsCount);
        foreach (var text in Game.Scripts.Characters.StateViews.CharacterStateTemplates.RarerFlyingTexts) pools.WarmupPool(text, RarerTextsCount);
        // Every enemy may strike the hero at once: as many of the hero's hit effects as there are enemies.
        var hero = Core.Balance?.characters?.playerBalance;
        if (hero != null) WarmupUsedBy(pools, hero.damageTakenActions, enemies);
        Battle.BattleController.LiveEnemies.EnsureCapacity(enemies);
        if (Core.Current.Battle?.PlayerOperator is { } shown) ReserveHeroHits(shown, null);
        // A sound of each enemy's and of the hero's at once.
        Core.Audio.FxSound?.Warmup(enemies + SoundsOverEnemies);
        // Every enemy's blow on the hero may punch the camera.
        Characters.Skills.Actions.CameraPush.Shaker?.Warmup(enemies);
        ReserveFight(pools, enemies);
        if (Core.Current.Room?.UiRoot is { } ui) ReserveRoomUi(pools, ui, stateTemplate, enemies);
    }

    // What the enemies do together: come in with their rings, turn to the hero, dash, walk in a crowd, overlap
    // each other's triggers, and leave effects and thrown projectiles under the room's container.
    static void ReserveFight(PoolsManager pools, int enemies)
    {
        if (Core.Balance?.battle?.enemySpawning is { } spawning)
        {
            pools.WarmupPool(spawning.preparingFx, enemies);
            pools.WarmupPool(spawning.spawnFx, enemies);
        }
        Engine.Tweening.TweenWorld.Current.ReserveValueTweens<System.Numerics.Quaternion>(enemies);
        Engine.Hosting.Routines.Reserve(enemies);
        Characters.Skills.CharacterSkillsHelper.ReserveMoves(enemies);
        var navigation = Engine.Navigation.NavWorld.Current;
        navigation.ReserveAgents(navigation.AgentCount + enemies);
        Engine.Physics.PhysicsWorld.Current.ReserveTriggerPairs(enemies * TriggerPairsPerEnemy);
        Core.Current.Room?.RuntimeContainer.ReserveChildren(pools.FreeCount);
        // Each pooled object shown joins the renderer lists: grow them now, not on the frame the last one shows.
        var world = Engine.Rendering.RenderWorld.Current;
        world.Renderers.EnsureCapacity(world.Renderers.Count + pools.CountAllFree(new List<Engine.Rendering.MeshRenderer>()));
        world.BlobShadows.EnsureCapacity(world.BlobShadows.Count + pools.CountAllFree(new List<Engine.Rendering.BlobShadow>()));
    }

    // The bars and numbers over the enemies come under the room's run-time canvas as they show: its draw list is
    // sized for all the pools hold now, and the off-screen marks for every enemy.
    static void ReserveRoomUi(PoolsManager pools, Rooms.Helpers.RoomUi ui, string? stateTemplate, int enemies)
    {
        var graphics = new List<Engine.UI.Graphic>();
        ui.RuntimeContainer.Owner.GetComponentsInChildren(graphics, true);
        int count = graphics.Count;
        count += pools.CountFree(stateTemplate, graphics);
        count += pools.CountFree(Game.Scripts.Characters.StateViews.CharacterStateTemplates.SimpleDamage, graphics);
        foreach (var text in Game.Scripts.Characters.StateViews.CharacterStateTemplates.RarerFlyingTexts) count += pools.CountFree(text, graphics);
        ui.RuntimeContainer.Owner.GetComponent<Engine.UI.Canvas>()?.ReserveGraphics(count);
        ui.EnemyIndicators?.Reserve(enemies);
        // The numbers off a hero's bar already shown, one for each enemy's blow.
        var texts = new List<Game.Scripts.Characters.StateViews.FlyingTexts.FlyingTextsStatePresenter>();
        (ui.HeroStateContainer ?? ui.RuntimeContainer).Owner.GetComponentsInChildren(texts, true);
        foreach (var presenter in texts) presenter.Reserve(enemies + RarerTextsCount);
    }

    /// <summary>
    /// Makes room on the hero for a blow of every enemy the fight was warmed for landing at once: its hit effects,
    /// and the numbers flying off its bar. The hero comes after the room's warm-up, so it is called as it shows.
    /// </summary>
    public static void ReserveHeroHits(Characters.Operator.CharacterOperator hero, Characters.StateViews.BaseCharacterStateView? bar)
    {
        ArgumentNullException.ThrowIfNull(hero);
        // The warm-up sized the live enemies for the fight.
        int enemies = Battle.BattleController.LiveEnemies.EnsureCapacity(0);
        hero.FxManager.fxParent.ReserveChildren(enemies);
        if (bar == null) return;
        var texts = new List<Game.Scripts.Characters.StateViews.FlyingTexts.FlyingTextsStatePresenter>();
        bar.Owner.GetComponentsInChildren(texts, true);
        foreach (var presenter in texts) presenter.Reserve(enemies + RarerTextsCount);
    }

    const int RarerTextsCount = 4, SoundsOverEnemies = 4;
    // A body, a weapon and a projectile each touching a neighbour's, in a crowd pressed around the hero.
    const int TriggerPairsPerEnemy = 4;

    // Warming up tops a pool up to the count, so a kind met twice still ends with that many.
    static void WarmupCharacter(PoolsManager pools, CharacterBalance character, int count)
    {
        pools.WarmupPool(character.operatorTemplate, count);
        pools.WarmupPool(character.viewTemplate, count);
        WarmupUsedBy(pools, character, count);
        // Pooled objects start their parts when first handed out, and each enemy makes its brain's tasks as it comes:
        // the loop makes room for them all now.
        var parts = new List<Engine.Scenes.Component>();
        var made = pools.CountFree(character.operatorTemplate, parts) + pools.CountFree(character.viewTemplate, parts);
        Engine.Hosting.EngineLoop.Current.ReserveComponents(made + count * character.brainTasks.Length);
        // The projectiles it holds before a throw go under its hand.
        var views = new List<Characters.CharacterView>();
        pools.CountFree(character.viewTemplate, views);
        foreach (var view in views) view.ReserveHeldProjectiles(2);
    }

    /// <summary>
    /// Tops up the pool of every object template the record names (its skills' effects and projectiles, its
    /// equipment's, loot's and deaths' …) to <paramref name="count"/>, one per character of that kind, so they are
    /// made behind the splash rather than at their first use in the fight.
    /// </summary>
    static void WarmupUsedBy(PoolsManager pools, object record, int count)
    {
        ArgumentNullException.ThrowIfNull(pools);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var actions = new List<Balance.Characters.Skills.Actions.SkillAction>();
        BalanceTemplates.Collect(record, names, actions);
        foreach (var name in names) pools.WarmupPool(name, count);
        // Their performers too, so the first blow of the fight makes none.
        if (Core.Actions.Skills is { } skills)
            foreach (var action in actions) skills.Prepare(action);
    }
}

/// <summary>The object template names a balance record reaches through its members, records it holds and records it names.</summary>
static class BalanceTemplates
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.FieldInfo[]> Fields = new();

    public static void Collect(object record, HashSet<string> names, List<Balance.Characters.Skills.Actions.SkillAction>? actions = null) =>
        Walk(record, names, new HashSet<object>(ReferenceEqualityComparer.Instance), actions);

    static void Walk(object value, HashSet<string> names, HashSet<object> seen, List<Balance.Characters.Skills.Actions.SkillAction>? actions)
    {
        if (value is string || value.GetType().IsPrimitive || value is Enum || !seen.Add(value)) return;
        if (value is Balance.Characters.Skills.Actions.SkillAction action) actions?.Add(action);
        // Worn items are made with their character, not taken from pools.
        if (value is Game.Scripts.Balance.Items.ItemBalance) return;
        if (value is System.Collections.IEnumerable items)
        {
            foreach (var item in items)
                if (item != null) Walk(item, names, seen, actions);
            return;
        }
        foreach (var field in Fields.GetOrAdd(value.GetType(), ReadableFields))
        {
            var v = field.GetValue(value);
            if (v == null) continue;
            if (v is string name)
            {
                if (name.Length > 0 && field.IsDefined(typeof(Engine.Content.TemplateAttribute), true)) names.Add(name);
            }
            else Walk(v, names, seen, actions);
        }
    }

    static System.Reflection.FieldInfo[] ReadableFields(Type type)
    {
        var fields = new List<System.Reflection.FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly))
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType)) fields.Add(f);
        return fields.ToArray();
    }
}
