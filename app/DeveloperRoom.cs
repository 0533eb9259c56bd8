using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Rooms.Layouts;

namespace Game.App;

/// <summary>
/// The developer start of <c>--room</c>: once the first scene after start-up is shown, the run goes to the named
/// room, at the phase asked for (the portal phase shows its portals open).
/// </summary>
static class DeveloperRoom
{
    public static void GoThereOnceStarted(string roomId, string phase, int? killWaveAfter = null, bool lastKillScene = false, IReadOnlyList<string>? perks = null, int? crowd = null, IReadOnlyList<string>? equip = null)
    {
        Action<Scene, LoadMode>? onLoaded = null;
        onLoaded = (scene, _) =>
        {
            if (Core.ScenesChanger == null || scene.Name is "Preloader" or "Initializer") return;
            SceneManager.SceneLoaded -= onLoaded;
            Game.Scripts.Scenes.GameScenesChanger changer = Core.ScenesChanger;
            Vellum.Tools.Scenes.ScenesChanger.SceneChangeDelegate? onShown = null;
            onShown = _ =>
            {
                changer.SceneChangeFinishedEvent -= onShown;
                Wear(equip ?? []);
                Go(roomId, phase, killWaveAfter, lastKillScene, perks ?? [], crowd);
            };
            changer.SceneChangeFinishedEvent += onShown;
        };
        SceneManager.SceneLoaded += onLoaded;
    }

    /// <summary>Once the first played scene is shown the game goes to the hub, as at the end of a run.</summary>
    public static void GoToHubOnceShown() => OnceShown(false, static () => Game.Scripts.Rooms.RoomsChanger.GotoHub());

    // Worn before the room's hero is made, so it starts out in them.
    static void Wear(IReadOnlyList<string> items)
    {
        foreach (var id in items)
        {
            if (!Core.Balance.items.TryGetEntryById(id, out var item)) EngineLog.Error("--equip: no item named " + id);
            else Core.Models.Items.EquipItem(Core.Models.Items.AddItem(item, Game.Scripts.Balance.Items.ItemQualityId.Common, 0));
        }
    }

    /// <summary>Opens the window once the first played scene is shown, or the developer room's when one is asked for.</summary>
    public static void OpenWindowOnceShown(Game.Scripts.Windows.WindowId id, string? sample, bool afterRoom) =>
        OnceShown(afterRoom, () =>
        {
            if (sample != null) Game.Scripts.Windows.Rewards.RewardWindowSamples.Open(id, sample);
            else Core.Windows.Opener.OpenDefaultWindow(id);
        });

    /// <summary>
    /// Once the room is shown the hero carries stacked effects and holds its whirl button down as a touch would:
    /// the effect icons over it and the charge circle round it stay on screen.
    /// </summary>
    public static void ShowHeroStatesOnceShown(bool afterRoom) => OnceShown(afterRoom, static () =>
    {
        var hero = Core.Current.Room?.Player?.GetComponent<Game.Scripts.Characters.Operator.CharacterOperator>();
        var whirl = Core.Current.Room?.Input?.GetComponent<Game.Scripts.Input.PlayerControls>()?.areaAttack;
        if (hero == null || whirl == null)
        {
            EngineLog.Error("--hero-states: no hero with controls in this scene");
            return;
        }
        foreach (var effect in Core.Balance.effects.Entries)
            if (effect.isStacksDisplaying)
                for (int i = 0; i < Math.Min(2, Math.Max(1, effect.maxStacks)); i++) hero.EffectsManager.AddEffect(effect, null, null);
        whirl.button.OnPointerDown(new Engine.UI.PointerEventData());
    });

    /// <summary>The equipment window's hero presentation over the dimmed scene, as the window will hold it.</summary>
    public static void ShowHeroPresentationOnceShown(bool afterRoom) => OnceShown(afterRoom, static () =>
    {
        var canvas = Engine.UI.UiFactory.Canvas("Hero Presentation", 100);
        var dim = Engine.UI.UiObject.Create("Dim", canvas.Transform);
        dim.Rect.Stretch();
        var shade = dim.AddComponent<Engine.UI.GradientGraphic>();
        shade.From = shade.To = new Engine.Rendering.Color(0f, 0f, 0f, 0.7f);
        var panel = Engine.UI.UiObject.Create("Panel", canvas.Transform, new(0.5f), new(0.5f), System.Numerics.Vector2.Zero, new(640f, 820f));
        Game.Scripts.Windows.Equipment.HeroPresentationView.Create(panel.Transform, new Game.Scripts.Windows.Equipment.PlayerEquipmentAnimator()).Show();
    });

    public static void OnceShown(bool afterRoom, Action action)
    {
        var shown = 0;
        Action<Scene, LoadMode>? onLoaded = null;
        onLoaded = (scene, _) =>
        {
            if (Core.ScenesChanger == null || scene.Name is "Preloader" or "Initializer") return;
            SceneManager.SceneLoaded -= onLoaded;
            Game.Scripts.Scenes.GameScenesChanger changer = Core.ScenesChanger;
            Vellum.Tools.Scenes.ScenesChanger.SceneChangeDelegate? onShown = null;
            onShown = _ =>
            {
                // The developer room comes with a second scene change.
                if (afterRoom && ++shown < 2) return;
                changer.SceneChangeFinishedEvent -= onShown;
                action();
            };
            changer.SceneChangeFinishedEvent += onShown;
        };
        SceneManager.SceneLoaded += onLoaded;
    }

    static void Go(string roomId, string phase, int? killWaveAfter, bool lastKillScene, IReadOnlyList<string> perks, int? crowd)
    {
        var room = Find(Core.Balance, roomId, out var stage);
        var sessions = Core.Models.Sessions;
        if (room == null)
        {
            EngineLog.Error("--room: no room named " + roomId + " in the stages");
            return;
        }
        if (!sessions.Current.IsActive) sessions.FastEnterToRoom(room, StageDifficultyId.Normal);
        else
        {
            // A room of another stage plays in a run of that stage (the first stage's run is the introduction).
            if (stage != null && sessions.Current.StageBalance != stage)
            {
                sessions.StartNewSessionAtStage(stage, StageDifficultyId.Normal);
                // That run's first room is on its way in and the changer takes one change at a time: the asked
                // room follows once it is shown.
                if (Core.ScenesChanger is { IsSceneLoading: true } changer)
                {
                    Vellum.Tools.Scenes.ScenesChanger.SceneChangeDelegate? onShown = null;
                    onShown = _ =>
                    {
                        changer.SceneChangeFinishedEvent -= onShown;
                        Go(roomId, phase, killWaveAfter, lastKillScene, perks, crowd);
                    };
                    changer.SceneChangeFinishedEvent += onShown;
                    return;
                }
            }
            RecordRoom(sessions, room);
            sessions.Current.StartRoom(room);
        }
        var current = sessions.Current;
        GivePerks(current, perks);
        if (phase is "fight" or "death") { StartFightOnceShown(phase == "death", killWaveAfter, lastKillScene, crowd); return; }
        if (killWaveAfter != null) EngineLog.Error("--kill-wave: only a fight has a wave to kill (--room-phase fight)");
        if (!current.IsActive || phase == "battle") return;
        current.CompleteBattlePhase();
        if (phase == "portal") current.CompleteRewardPhase(RoomLayouts.Get(room.sceneName)?.Layout.portals.Length ?? 0);
    }

    // Taken before the room's hero is made: it starts with them, as with perks of the run so far.
    static void GivePerks(Game.Scripts.Models.Sessions.CurrentSessionModel current, IReadOnlyList<string> perks)
    {
        foreach (var id in perks)
        {
            if (!Core.Balance.perks.TryGetEntryById(id, out var perk)) EngineLog.Error("--perk: no perk named " + id);
            else if (!current.IsActive) EngineLog.Error("--perk: no run to give " + id + " to");
            else if (!current.Bonuses.IsPerkConsumed(perk)) current.Bonuses.ConsumePerk(perk);
        }
    }

    // The hero is set down inside the room's battle activator, so the waves come as if it had walked there.
    internal static void StartFightOnceShown(bool heroFalls, int? killWaveAfter, bool lastKillScene, int? crowd)
    {
        var changer = Core.ScenesChanger;
        Vellum.Tools.Scenes.ScenesChanger.SceneChangeDelegate? onShown = null;
        onShown = _ =>
        {
            changer.SceneChangeFinishedEvent -= onShown;
            var activator = SceneObject.FindFirst<Game.Scripts.Battle.BattleActivator>();
            var hero = Core.Current.Room?.Player?.GetComponent<Game.Scripts.Characters.Operator.CharacterOperator>();
            if (activator?.triggerEnterListener == null || hero == null)
            {
                EngineLog.Error("--room-phase fight: this room has no battle to start");
                return;
            }
            hero.SetPosition(activator.triggerEnterListener.Transform.Position);
            if (heroFalls) FellOnceFighting(hero);
            if (killWaveAfter is { } frames)
            {
                var killer = new SceneObject("DeveloperWaveKiller").AddComponent<WaveKiller>();
                killer.frames = frames;
                killer.stageLastDeath = lastKillScene;
            }
            if (crowd is { } count) new SceneObject("DeveloperCrowd").AddComponent<CrowdFiller>().Fill(count, hero);
        };
        changer.SceneChangeFinishedEvent += onShown;
    }

    // One blow of all the hero has, a second into the fight: its number flies on over the death scene.
    static void FellOnceFighting(Game.Scripts.Characters.Operator.CharacterOperator hero)
    {
        Action<bool>? onActive = null;
        onActive = active =>
        {
            if (!active) return;
            Game.Scripts.Battle.BattleController.BattleActiveChangedEvent -= onActive;
            Vellum.Tools.Routines.Routines.WaitForSeconds(1f, () =>
            {
                if (hero.IsDead || hero.IsDestroyed) return;
                var stats = hero.StatsController;
                var blow = stats.CurrentHealth + stats.CurrentArmor;
                hero.DamageController.TakeDamage(new Game.Scripts.Characters.Damage.DamageInfo(null, DamageType.Instant | DamageType.Hit, blow));
            });
        };
        Game.Scripts.Battle.BattleController.BattleActiveChangedEvent += onActive;
    }

    /// <summary>Counts frames from the first enemy standing in the room, then fells every enemy standing.</summary>
    sealed class WaveKiller : Behaviour
    {
        public int frames;
        public bool stageLastDeath;
        int _counted = -1;

        protected override void OnUpdate()
        {
            var enemies = Game.Scripts.Battle.BattleController.LiveEnemies;
            if (_counted < 0)
            {
                foreach (var e in enemies)
                    if (Standing(e)) { _counted = 0; break; }
                return;
            }
            if (++_counted < frames) return;
            var fallen = 0;
            Game.Scripts.Characters.Operator.CharacterOperator? last = null;
            foreach (var e in enemies.ToArray())
            {
                if (!Standing(e)) continue;
                e.DamageController.TakeDamage(new Game.Scripts.Characters.Damage.DamageInfo(null, DamageType.Instant | DamageType.Hit, 1e6f));
                fallen++;
                last = e;
            }
            EngineLog.Info("--kill-wave: " + fallen + " enemies fall at frame " + Time.FrameCount);
            if (stageLastDeath && last != null) Core.Current.Battle?.LastEnemyDeathAnimator?.ShowEnemyDeath(last, static () => EngineLog.Info("--last-kill-scene: done at frame " + Time.FrameCount));
            SceneObject.Destroy(Owner);
        }

        static bool Standing(Game.Scripts.Characters.Operator.CharacterOperator e) => e.Owner.ActiveInHierarchy && !e.IsDead;
    }

    /// <summary>Raised once <c>--crowd</c> has filled the fight.</summary>
    public static event Action? CrowdFilled;

    /// <summary>
    /// Once the battle is on, fills it up to the count with enemies of the kinds it has, cycling the spawn points.
    /// The hero takes its hits as in any fight, but a blow that would fell it refills its health instead, so the
    /// fight goes on as long as it is measured without a heal every frame.
    /// </summary>
    sealed class CrowdFiller : Behaviour
    {
        int _count;
        bool _filled;
        List<Game.Scripts.Balance.Characters.CharacterBalance>? _kinds;
        Game.Scripts.Characters.Operator.CharacterOperator _hero = null!;

        public void Fill(int count, Game.Scripts.Characters.Operator.CharacterOperator hero)
        {
            _count = count;
            _hero = hero;
            hero.DamageController.RegisterDeadlyDamageProcessor(Spare);
        }

        static bool Spare(Game.Scripts.Characters.Operator.CharacterOperator hero, Game.Scripts.Characters.Damage.DamageInfo _)
        {
            hero.StatsController.SetCurrentHealth(hero.StatsController.GetStatValue(Game.Scripts.Characters.Stats.StatId.Health));
            return false;
        }

        protected override void OnUpdate()
        {
            if (_hero.IsDestroyed) { SceneObject.Destroy(Owner); return; }
            var battle = Core.Current.Battle;
            if (_filled || battle is not { IsBattleActive: true }) return;
            var live = Game.Scripts.Battle.BattleController.LiveEnemies;
            if (live.Count == 0 || battle.SpawnPointsCount == 0) return;
            if (_kinds == null)
            {
                _kinds = new List<Game.Scripts.Balance.Characters.CharacterBalance>();
                foreach (var e in live) _kinds.Add(e.balance);
                // As a room with that many of them would have warmed its pools behind the splash; the enemies come
                // a frame later, once the loop has taken in what the warm-up made.
                var counts = new Dictionary<Game.Scripts.Balance.Characters.CharacterBalance, int>();
                for (int i = 0; i < _count; i++) counts[_kinds[i % _kinds.Count]] = counts.GetValueOrDefault(_kinds[i % _kinds.Count]) + 1;
                Game.Scripts.Utils.PoolsController.WarmupEnemies(Core.Pools, counts);
                return;
            }
            var kinds = _kinds;
            for (int i = 0; live.Count < _count; i++)
                if (battle.SpawnEnemy(kinds[i % kinds.Count], battle.GetSpawnPointPosition(i % battle.SpawnPointsCount), immediately: true) == null) break;
            EngineLog.Info("--crowd: " + live.Count + " enemies in the fight at frame " + Time.FrameCount);
            _filled = true;
            CrowdFilled?.Invoke();
        }
    }

    // The run record goes on in the room shown: a restart comes back to it, not to the room the run was in before.
    static void RecordRoom(Game.Scripts.Models.Sessions.SessionsModel sessions, RoomBalance room)
    {
        var record = sessions.Profile?.CurrentSession;
        var levels = sessions.Current.DifficultyBalance?.levels;
        if (record == null || levels == null) return;
        for (int l = 0; l < levels.Length; l++)
            if (levels[l] != null && Array.IndexOf(levels[l].entries, room) >= 0)
            {
                record.CurrentRoom = new Game.Scripts.Models.Sessions.RoomProfile(l, room.Id);
                record.NextRoom = null; // picked again when this room's portals open
                return;
            }
        EngineLog.Warning("--room: " + room.Id + " is in no level of the run's difficulty; the run record keeps its room");
    }

    /// <summary>The room of that id in the balance's stages, and its stage; null when there is none.</summary>
    internal static RoomBalance? Find(GameBalance balance, string id, out StageBalance? inStage)
    {
        foreach (var stage in balance.stages.entries)
            foreach (var difficulty in stage.difficulties)
                foreach (var level in difficulty.levels)
                    foreach (var room in level.entries)
                        if (room != null && room.Id == id)
                        {
                            inStage = stage;
                            return room;
                        }
        inStage = null;
        return null;
    }
}
