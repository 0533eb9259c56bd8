using Engine.UI;
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Loot;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Rewards.Views;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Trader;

namespace GameTestSupport;

/// <summary>
/// Plays the real game through its input only, as a player who knows nothing of it: each few frames it looks at
/// what is on screen (the hero, live enemies, loot, rewards, the trader's stands, open portals, windows) and holds
/// the stick or presses keys for the next few frames. Never calls the game's own methods to act. Deterministic for
/// a seed (the host's randomness and its own).
/// </summary>
public sealed class ScriptedPlayer
{
    /// <summary>Frames between two decisions by default; the stick is held over them.</summary>
    public const int DecisionFrames = 4;
    /// <summary>Frames between two decisions of this player: a slower one looks less often.</summary>
    public int ReactionFrames { get; init; } = DecisionFrames;
    /// <summary>
    /// A first-time player: slow to react, does not yet read an enemy's wind-up (dashes away only once hurt in a
    /// crowd) and drinks later.
    /// </summary>
    public bool Novice { get; init; }
    /// <summary>Game seconds without progress after which the player gives up, naming the room and phase.</summary>
    public float StuckSeconds = 90f;
    /// <summary>Distances from a target at which the hero swings: walks up from farther, steps back from nearer.</summary>
    public float AttackRange = 2.2f, CloseRange = 1.0f;
    /// <summary>Distance within which an enemy's begun swing is dodged; share of health under which a potion is drunk.</summary>
    public float DodgeRange = 2.6f, PotionShare = 0.45f;
    /// <summary>Cosine of the angle within which the hero counts as facing his target.</summary>
    const float FacingCos = 0.8f;

    readonly IPlayHost _host;
    readonly Random _random;
    readonly NavPath _path = new(64);
    readonly List<RoomRewardContainer> _rewards = new();
    readonly List<LootView> _loot = new();
    readonly List<BattleActivator> _activators = new();
    readonly HashSet<LootView> _unreachableLoot = new();
    LootView? _lootTarget;
    int _lootWalked;
    const int LootGiveUpFrames = 360;

    const int AreaHoldFrames = 40;
    int _areaHoldUntil;
    int _frame, _lastAttackFrame = -999, _lastAreaFrame = -999, _lastDashFrame = -999, _lastPotionFrame = -999, _lastShotFrame = -999;
    int _lastInteractFrame = -999, _progressFrame, _lastPopupFrame = -999, _lastGuidedFrame = -999;
    (object? room, RoomPhaseId phase, int wave, int enemies, int rewards, int kills, object? scene) _progressKey;
    Vector3 _lastHeroPosition;
    int _stillFrames, _sidestepUntil, _tooCloseFrames;
    bool _steppedBack;
    Vector2 _sidestep;
    float _lastHealth = -1f;
    string? _lastRoom;
    int _portalChoice = -1;
    int _windowTries;

    public ScriptedPlayer(HeadlessHost host, int seed) : this(new HeadlessPlayHost(host), seed) { }

    public ScriptedPlayer(IPlayHost host, int seed)
    {
        _host = host;
        _random = new Random(seed);
        BattleController.EnemyDiedEvent += _ => Stats.Kills++;
        BattleController.PlayerDiedEvent += () => Stats.Deaths++;
    }

    /// <summary>When set, the hero stops fighting in this level (0-based) and lets the enemies kill him.</summary>
    public int? DieInLevel { get; set; }

    /// <summary>Why the player gave up, or none.</summary>
    public string? Failure { get; private set; }

    public PlayStats Stats { get; } = new();

    /// <summary>Plays until <paramref name="done"/> holds, the budget runs out or the player is stuck; true if done.</summary>
    public bool PlayUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            if (Failure != null) return false;
            Step();
        }
        if (done()) return true;
        Failure ??= $"out of frames after {maxFrames} in {Where()}";
        return false;
    }

    /// <summary>One frame: on a decision frame, looks and schedules input; then the game runs the frame.</summary>
    public void Step()
    {
        if (_frame % ReactionFrames == 0) Decide();
        _frame++;
        _host.Step();
        if (Core.Current.Room != null && Core.ScenesChanger is { IsSceneLoading: false }) Stats.RoomFrames++;
    }

    /// <summary>The room, phase and what is left in it, for messages.</summary>
    public static string Where()
    {
        var current = Core.Models.Sessions?.Current;
        if (current is not { IsActive: true }) return $"scene {SceneManager.ActiveScene?.Name} with no run";
        var battle = Core.Current.Battle;
        return $"room {current.CurrentRoomBalance?.Id} (level {current.CurrentLevelIndex}), phase {current.CurrentPhaseId}, "
            + $"battle active {battle?.IsBattleActive}, wave {battle?.CurrentWaveIndex}, {BattleController.LiveEnemies.Count} live enemies"
            + string.Concat(BattleController.LiveEnemies.Select(e => $" [{e.balance?.Id} at {e.Transform.Position} health {e.StatsController.CurrentHealth:0.#} armour {e.StatsController.CurrentArmor:0.#} layer {e.Owner.Layer} skill {e.SkillsManager.ActiveBehaviour?.GetType().Name ?? "none"}{(e.IsDead ? " dead" : "")}]"));
    }

    // The window open now, by its kind: the other perk window may linger in the scene after its choice.
    static Game.Scripts.Windows.Perks.PerkSelectionWindowBase? OpenPerkWindow()
    {
        var windows = Core.Windows.Manager;
        if (windows.IsOpened<Game.Scripts.Windows.Perks.PerkImproveSelectionWindow>())
            return SceneObject.FindFirst<Game.Scripts.Windows.Perks.PerkImproveSelectionWindow>();
        if (windows.IsOpened<Game.Scripts.Windows.Perks.PerkSelectionWindow>())
            return SceneObject.FindFirst<Game.Scripts.Windows.Perks.PerkSelectionWindow>();
        return null;
    }

    void Decide()
    {
        WatchProgress();
        if (Core.ScenesChanger is { IsSceneLoading: true }) return;
        ReadGuidance();
        if (Core.Windows.Manager is { HasAnyCurrentWindow: true })
        {
            if (_frame - _lastInteractFrame <= 30) return;
            _lastInteractFrame = _frame;
            // A perk offer: a player clicks one of the cards (chosen by the seed).
            var perks = OpenPerkWindow();
            if (perks is { Cards.Count: > 0 } && perks.Owner.ActiveInHierarchy)
            {
                var chosen = perks.Cards[_random.Next(perks.Cards.Count)];
                var card = chosen.button.Owner.Rect()!;
                _host.Input.Click(card.LocalPointToScreenPoint(card.Rect.Center));
                Stats.PerksChosen++;
                Stats.PerkNames.Add(chosen.Info.PerkBalance?.Id ?? "?");
                if (perks is Game.Scripts.Windows.Perks.PerkImproveSelectionWindow) Stats.PerksImproved++;
                return;
            }
            // The map, then the difficulties over it: a player takes the stage and the difficulty they suggest.
            var windows = Core.Windows.Manager;
            if (windows.IsOpened<Game.Scripts.Windows.Difficulty.DifficultiesWindow>() || windows.IsOpened<Game.Scripts.Windows.Map.MapWindow>())
            {
                if (!windows.IsOpened<Game.Scripts.Windows.Difficulty.DifficultiesWindow>()) Stats.StagesChosen++;
                _host.Input.Press(Key.Enter);
                return;
            }
            if (windows.IsOpening<Game.Scripts.Windows.Difficulty.DifficultiesWindow>() || windows.IsOpening<Game.Scripts.Windows.Map.MapWindow>()) return;
            // Any other window over the game: a player reads it and closes it with Back (the death offer: gives up);
            // one that Back does not close wants its main action, which has the focus.
            _host.Input.Press(_windowTries++ % 2 == 0 ? Key.Escape : Key.Enter);
            return;
        }
        _windowTries = 0;
        var room = Core.Current.Room;
        var session = Core.Models.Sessions?.Current;
        if (room == null) return;
        if (session is not { IsActive: true })
        {
            // The hub: walk up to the portal and press its button, which opens the map; first the village's
            // cutscenes play out, as a new player watches them rather than walk off through them.
            if (Core.Cutscenes.Controller is { ChosenCutscene: not null } or { HasPendingCutscenes: true }) return;
            if (SceneManager.ActiveScene?.Name == Game.Scripts.Scenes.SceneName.Hub) EnterHubPortal(room);
            return;
        }
        var hero = room.Player?.GetComponent<CharacterOperator>();
        if (hero == null || hero.IsDead || !hero.StatsController.IsInited) return;
        if (_lastRoom != session.CurrentRoomBalance?.Id)
        {
            if (_lastRoom != null) Stats.EndRoom(_lastRoom, _lastHealth);
            _lastRoom = session.CurrentRoomBalance?.Id;
            _portalChoice = -1;
        }
        var health = hero.StatsController.CurrentHealth;
        var maxHealth = hero.StatsController.GetStatValue(StatId.Health);
        var hurt = _lastHealth >= 0f && health < _lastHealth - 0.01f;
        _lastHealth = health;
        TrackStill(hero);

        var battle = Core.Current.Battle;
        if (battle != null && battle.IsBattleActive)
        {
            Fight(hero, health / MathF.Max(1f, maxHealth), hurt, session);
            return;
        }
        if (session.CurrentPhaseId == RoomPhaseId.Battle)
        {
            // The battle starts when the hero walks into its activator.
            SceneObject.FindAll(_activators);
            foreach (var a in _activators)
                if (a.triggerEnterListener is { } t && t.Owner.ActiveInHierarchy)
                {
                    WalkTo(hero, t.Transform.Position);
                    return;
                }
            return;
        }
        if (CollectLoot(hero)) return;
        if (session.CurrentPhaseId == RoomPhaseId.Reward && TakeReward(hero)) return;
        if (Buy(hero)) return;
        if (session.CurrentPhaseId == RoomPhaseId.Portal) EnterPortal(hero, room);
    }

    void WatchProgress()
    {
        var current = Core.Models.Sessions?.Current;
        var active = current is { IsActive: true };
        var key = (active ? current!.CurrentRoomBalance : null, active ? current!.CurrentPhaseId : default, Core.Current.Battle?.CurrentWaveIndex ?? -1,
            BattleController.LiveEnemies.Count, _rewards.Count + Stats.Interactions, Stats.Kills, (object?)SceneManager.ActiveScene);
        if (key != _progressKey)
        {
            _progressKey = key;
            _progressFrame = _frame;
            return;
        }
        if ((_frame - _progressFrame) * _host.DeltaTime > StuckSeconds)
            Failure = $"stuck for {StuckSeconds:0} s in {Where()}, hero at {Core.Current.Room?.Player?.Transform.Position}";
    }

    void TrackStill(CharacterOperator hero)
    {
        var p = hero.Transform.Position;
        if (Vector3.DistanceSquared(p, _lastHeroPosition) < 0.0004f) _stillFrames += ReactionFrames;
        else _stillFrames = 0;
        _lastHeroPosition = p;
    }

    void Fight(CharacterOperator hero, float healthShare, bool hurt, CurrentSessionModel session)
    {
        var at = hero.Transform.Position;
        CharacterOperator? nearest = null;
        float best = float.MaxValue;
        int close = 0;
        foreach (var e in BattleController.LiveEnemies)
        {
            if (e.IsDead || !e.Owner.ActiveInHierarchy) continue;
            var d = Vector3.DistanceSquared(Flat(e.Transform.Position), Flat(at));
            if (d < 9f) close++;
            if (d < best) { best = d; nearest = e; }
        }
        if (DieInLevel == session.CurrentLevelIndex)
        {
            // Giving up on purpose: walk up to the enemies and let them strike.
            if (nearest != null && best > 1.5f) WalkTo(hero, nearest.Transform.Position);
            return;
        }
        // A drink waits for the swing to end: the potion does not cut an attack short.
        if (healthShare < (Novice ? 0.25f : PotionShare) && _frame - _lastPotionFrame > 90 && !hero.IsAttack)
        {
            _host.Input.Press(Key.E);
            _lastPotionFrame = _frame;
        }
        if (nearest == null) { CollectLoot(hero); return; }
        var distance = MathF.Sqrt(best);
        // Hurt with a crowd around: dash away from it.
        if (hurt && close >= 2 && _frame - _lastDashFrame > 90)
        {
            Dash(hero, Flat(at - nearest.Transform.Position));
            return;
        }
        // A swing winding up next to the hero, or a charger coming: a dash to the side, out of its line.
        if (!Novice && _frame - _lastDashFrame > 45 && Threat(at) is { } threat)
        {
            var from = Flat(at - threat.Transform.Position);
            var side = new Vector3(-from.Z, 0f, from.X);
            if (_random.Next(2) == 0) side = -side;
            Dash(hero, side + from * 0.5f);
            return;
        }
        if (distance > 6f && _frame - _lastShotFrame > 30)
        {
            _host.Input.Press(Key.K);
            _lastShotFrame = _frame;
        }
        // The area attack is a charged hold: keep Q down past its charge time, then let go, and swing meanwhile no more.
        if (_frame < _areaHoldUntil) return;
        if (close >= 2 && _frame - _lastAreaFrame > 360)
        {
            _host.Input.Hold(Key.Q, AreaHoldFrames);
            _lastAreaFrame = _frame;
            _areaHoldUntil = _frame + AreaHoldFrames + 2;
            return;
        }
        Close(hero, nearest, distance, at);
    }

    /// <summary>Walks up to the target, steps back when too near, turns to face it and swings.</summary>
    void Close(CharacterOperator hero, CharacterOperator nearest, float distance, Vector3 at)
    {
        // Out of reach, or a pillar or wall between the two (a swing would hit the stone): walk round to it.
        if (distance > AttackRange || Blocked(at, nearest.Transform.Position))
        {
            WalkTo(hero, nearest.Transform.Position);
            return;
        }
        // The step back leaves the hero facing away, and the step that turns him carries him too close again: against
        // a foe who stands still that would go on for ever, so the count of frames too close survives one step back.
        if (distance < CloseRange) _tooCloseFrames += ReactionFrames;
        else if (!_steppedBack) _tooCloseFrames = 0;
        _steppedBack = false;
        if (distance < CloseRange && !hero.IsAttack && _tooCloseFrames < 40)
        {
            // Too close for the swing to land: a step back first.
            var away = Flat(at - nearest.Transform.Position);
            if (away.LengthSquared() > 1e-4f) Move(hero, Vector3.Normalize(away), tap: true);
            _steppedBack = true;
            return;
        }
        var toTarget = Flat(nearest.Transform.Position - at);
        var facing = Flat(hero.Transform.Forward);
        if (toTarget.LengthSquared() > 1e-4f && facing.LengthSquared() > 1e-4f
            && Vector3.Dot(Vector3.Normalize(toTarget), Vector3.Normalize(facing)) < FacingCos)
        {
            // The swing turns to a target only in front of the hero: a step towards it turns him first.
            Move(hero, Vector3.Normalize(toTarget), tap: true);
            return;
        }
        if (_frame - _lastAttackFrame >= 8)
        {
            _host.Input.Press(Key.J);
            _lastAttackFrame = _frame;
        }
    }

    /// <summary>The nearest enemy about to hit the hero: a swing begun in reach, or a charge begun within its run.</summary>
    CharacterOperator? Threat(Vector3 at)
    {
        foreach (var e in BattleController.LiveEnemies)
        {
            if (e.IsDead || !e.Owner.ActiveInHierarchy || !(e.IsAttack || e.IsDash)) continue;
            var d = Vector3.DistanceSquared(Flat(e.Transform.Position), Flat(at));
            if (d < DodgeRange * DodgeRange || (e.IsDash && d < 64f)) return e;
        }
        return null;
    }

    /// <summary>Whether the room's walls or props stand on the straight line between the two, at waist height.</summary>
    static bool Blocked(Vector3 from, Vector3 to)
    {
        var lift = new Vector3(0f, 0.8f, 0f);
        return Physics3D.Linecast(from + lift, to + lift, out _, 1 << RoomLayers.Environment, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// Reads the cutscene overlay as a new player does: closes a popup that waits to be closed, and while the hand
    /// points at one of the hero's controls uses that control by the key its caption names.
    /// </summary>
    void ReadGuidance()
    {
        if (Core.Cutscenes.Controller?.view is not Game.Scripts.Cutscenes.View.CutsceneView view || !view.Owner.ActiveInHierarchy) return;
        var popup = view.popup;
        if (popup.IsActive && !popup.IsHidingNow && (popup.IsCloseButtonListening || popup.ClosesByTap) && _frame - _lastPopupFrame > 30)
        {
            _host.Input.Press(Game.Scripts.Cutscenes.View.CutscenePopup.CloseKey);
            _lastPopupFrame = _frame;
            Stats.PopupPresses++;
        }
        var pointer = view.objectPointer;
        if (!pointer.IsHandShown || pointer.proxyButton.CurrentObject is not { } target) return;
        var id = target.GetComponent<Vellum.Tools.ObjectsHolder.ObjectId>()?.Id ?? target.Name;
        if (Stats.PointedAt.Count == 0 || Stats.PointedAt[^1] != id) Stats.PointedAt.Add(id);
        var control = target.GetComponentInParent<Game.Scripts.Input.ActionButton>();
        if (control == null || _frame - _lastGuidedFrame < 45 || Core.Current.Battle is not { IsBattleActive: true }) return;
        _host.Input.Press(control.keyCode, 1);
        _lastGuidedFrame = _frame;
        Stats.GuidedPresses.Add(control.keyCode);
    }

    void Dash(CharacterOperator hero, Vector3 direction)
    {
        if (direction.LengthSquared() > 1e-4f) Move(hero, Vector3.Normalize(direction));
        _host.Input.Press(Key.Space, 1);
        _lastDashFrame = _frame;
    }

    bool CollectLoot(CharacterOperator hero)
    {
        SceneObject.FindAll(_loot);
        LootView? nearest = null;
        float best = float.MaxValue;
        var at = Flat(hero.Transform.Position);
        foreach (var l in _loot)
        {
            if (!l.IsLying || !l.Owner.ActiveInHierarchy || _unreachableLoot.Contains(l)) continue;
            var d = Vector3.DistanceSquared(Flat(l.Transform.Position), at);
            if (d < best) { best = d; nearest = l; }
        }
        if (nearest == null) return false;
        // Only the frames spent walking at it count: a fight in between is not time lost on it.
        if (nearest != _lootTarget) (_lootTarget, _lootWalked) = (nearest, 0);
        else if ((_lootWalked += ReactionFrames) > LootGiveUpFrames)
        {
            // Lying where the hero can't get to it (against a wall): a player leaves it.
            _unreachableLoot.Add(nearest);
            Stats.LootLeft.Add((_lastRoom ?? "?", nearest.Transform.Position));
            _lootTarget = null;
            return false;
        }
        WalkTo(hero, nearest.Transform.Position);
        return true;
    }

    bool TakeReward(CharacterOperator hero)
    {
        SceneObject.FindAll(_rewards);
        // The first reward laid out is taken first.
        foreach (var r in _rewards)
        {
            if (!r.Owner.ActiveInHierarchy || r.interactiveObject is not { } io || io.ButtonsCount == 0) continue;
            return Interact(hero, io);
        }
        return false;
    }

    bool Buy(CharacterOperator hero)
    {
        var trader = SceneObject.FindFirst<TraderController>();
        if (trader == null) return false;
        foreach (var holder in trader.Holders)
            if (holder.IsAvailable && holder.Reward != null && holder.Point.ButtonsCount > 0)
            {
                Interact(hero, holder.Point);
                return true;
            }
        return false;
    }

    bool Interact(CharacterOperator hero, InteractiveObject io)
    {
        if (io.IsShown)
        {
            if (_frame - _lastInteractFrame > 20)
            {
                _host.Input.Press(Key.F);
                _lastInteractFrame = _frame;
                Stats.Interactions++;
            }
            return true;
        }
        WalkTo(hero, io.Transform.Position);
        return true;
    }

    void EnterHubPortal(RoomController room)
    {
        var hero = room.Player?.GetComponent<CharacterOperator>();
        if (hero == null || hero.IsDead || room.Portals.Count == 0) return;
        if (room.Portals[0] is not Game.Scripts.Hub.HubPortalController { interactiveObject: { } io } portal || !portal.Owner.ActiveInHierarchy) return;
        TrackStill(hero);
        Interact(hero, io);
    }

    void EnterPortal(CharacterOperator hero, RoomController room)
    {
        var portals = room.Portals;
        if (_portalChoice < 0 || _portalChoice >= portals.Count || !portals[_portalChoice].Owner.ActiveInHierarchy)
        {
            _portalChoice = -1;
            int open = 0;
            for (int i = 0; i < portals.Count; i++) if (portals[i].Owner.ActiveInHierarchy) open++;
            if (open == 0) return;
            var pick = _random.Next(open);
            for (int i = 0; i < portals.Count; i++)
                if (portals[i].Owner.ActiveInHierarchy && pick-- == 0) { _portalChoice = i; break; }
        }
        WalkTo(hero, portals[_portalChoice].Transform.Position);
    }

    /// <summary>Holds the stick along the navigation path towards the point.</summary>
    void WalkTo(CharacterOperator hero, Vector3 target)
    {
        var at = hero.Transform.Position;
        if (_frame < _sidestepUntil)
        {
            Stick(_sidestep);
            return;
        }
        if (_stillFrames > 60)
        {
            // Caught on something: a few steps aside, as a player would.
            _stillFrames = 0;
            var a = (float)(_random.NextDouble() * MathF.Tau);
            _sidestep = new Vector2(MathF.Cos(a), MathF.Sin(a));
            _sidestepUntil = _frame + 20;
            Stick(_sidestep);
            return;
        }
        var goal = target;
        if (NavMesh.CalculatePath(at, target, NavMesh.AllAreas, _path) && _path.CornerCount > 0)
        {
            var corners = _path.Corners;
            goal = corners[^1];
            for (int i = 0; i < corners.Length; i++)
                if (Vector3.DistanceSquared(Flat(corners[i]), Flat(at)) > 0.0225f) { goal = corners[i]; break; }
        }
        var dir = Flat(goal - at);
        if (dir.LengthSquared() < 1e-4f) dir = Flat(target - at);
        if (dir.LengthSquared() < 1e-4f) return;
        Move(hero, Vector3.Normalize(dir));
    }

    /// <summary>
    /// The stick that walks the hero along a world direction, seen from the room's camera; a tap (a turn or a
    /// step back at close quarters) is as short as a quick player's, however slow this one looks.
    /// </summary>
    void Move(CharacterOperator hero, Vector3 worldDirection, bool tap = false)
    {
        var forward = Game.Scripts.Characters.Player.Input.PlayerMovementInputPresenter.GroundForward();
        var right = new Vector3(forward.Z, 0f, -forward.X);
        Stick(new Vector2(Vector3.Dot(worldDirection, right), Vector3.Dot(worldDirection, forward)), tap ? DecisionFrames : ReactionFrames);
    }

    void Stick(Vector2 value, int frames) => _host.Input.Stick(value, frames);
    void Stick(Vector2 value) => Stick(value, ReactionFrames);

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>The game as the player sees it: the input it presses, the frame time, and one frame run.</summary>
public interface IPlayHost
{
    ScriptedInputSource Input { get; }
    float DeltaTime { get; }
    /// <summary>Runs the frame the player has just decided for.</summary>
    void Step();
}

public sealed class HeadlessPlayHost(HeadlessHost host) : IPlayHost
{
    public ScriptedInputSource Input => host.Input;
    public float DeltaTime => host.DeltaTime;
    public void Step() => host.Step();
}

/// <summary>What a play-through measured: game time in rooms, deaths, kills and the hero's health at each room's end.</summary>
public sealed class PlayStats
{
    public int RoomFrames;
    public int Deaths;
    public int Kills;
    public int Interactions;
    /// <summary>Cards clicked in the perk windows; of them, those that improved a perk the hero had.</summary>
    public int PerksChosen;
    public int PerksImproved;
    public readonly List<string> PerkNames = new();
    /// <summary>Stages taken on the hub's map (the Enter that asks for the difficulty).</summary>
    public int StagesChosen;
    public readonly List<(string room, float health)> HealthAtRoomEnd = new();
    /// <summary>Pieces of loot the player walked at and never got to, with where they lay.</summary>
    public readonly List<(string room, Vector3 at)> LootLeft = new();
    /// <summary>The objects the guidance's hand pointed at, in turn; the keys pressed because it did; presses closing popups.</summary>
    public readonly List<string> PointedAt = new();
    public readonly List<Key> GuidedPresses = new();
    public int PopupPresses;

    /// <summary>Frames spent in each room of <see cref="HealthAtRoomEnd"/>, in the same order.</summary>
    public readonly List<int> FramesInRoom = new();
    int _framesAtLastEnd;

    public float RoomSeconds(float deltaTime) => RoomFrames * deltaTime;

    internal void EndRoom(string room, float health)
    {
        HealthAtRoomEnd.Add((room, health));
        FramesInRoom.Add(RoomFrames - _framesAtLastEnd);
        _framesAtLastEnd = RoomFrames;
    }

    public override string ToString() =>
        $"{RoomFrames / 60f:0.0} s in rooms, {Deaths} deaths, {Kills} kills, {PerksChosen} perks ({PerksImproved} improved: {string.Join(" ", PerkNames)}), {LootLeft.Count} loot left{string.Concat(LootLeft.Select(l => $" ({l.room} {l.at.X:0.0},{l.at.Z:0.0})"))}, health and seconds at room ends: {string.Join(", ", HealthAtRoomEnd.Select((h, i) => $"{h.room} {h.health:0} {FramesInRoom[i] / 60f:0} s"))}";
}
