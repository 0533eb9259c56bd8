using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.TimeTools;
using Game.Scripts.Windows.Death;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;
using Vellum.Tools.Utils;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Battle;

/// <summary>
/// Remembers the render layers a death scene changed, to give them back; and the room's cameras and darkness
/// such a scene uses.
/// </summary>
public abstract class CharacterDeathAnimator : BaseBehaviour
{
    public const int DefaultDeathLayer = 12;
    public const string DeathLayerName = "Death";

    public int deathLayer = DefaultDeathLayer;

    protected readonly Dictionary<SceneObject, int> ObjectsLayersHelper = new(100);
    protected Camera? _mainCamera, _deathCamera;
    protected Image? _deathBgImage;
    protected Canvas? _deathCanvas;
    protected int _mainCameraCullingMask;
    protected float _currentCameraAngle, _currentCameraY;
    readonly List<Tween> _tweens = new();

    public void ReturnBackLayersAndClear()
    {
        foreach (var (o, layer) in ObjectsLayersHelper)
            if (o.IsAlive()) o.Layer = layer;
        ObjectsLayersHelper.Clear();
    }

    /// <summary>Takes the room's cameras and darkness; false outside a room.</summary>
    protected bool InitCameras()
    {
        var room = Core.Current.Room;
        if (room == null) return false;
        Engine.Physics.Layers.SetName(deathLayer, DeathLayerName);
        _mainCamera = room.Camera.MainCamera;
        _mainCameraCullingMask = _mainCamera.CullingMask;
        _deathCamera = room.Camera.DeathCamera;
        _deathCamera.Depth = 1;
        _deathCamera.ClearFlags = CameraClearFlags.DepthOnly;
        _deathCamera.CullingMask = 1 << deathLayer;
        _deathBgImage = room.UiRoot?.DeathBgImage?.GetComponent<Image>();
        _deathCanvas = room.Camera.DeathCanvas.GetComponent<Canvas>();
        return true;
    }

    /// <summary>The death camera where the main one is, switched on.</summary>
    protected void StartDeathCamera()
    {
        var main = _mainCamera!.Transform;
        _deathCamera!.Transform.SetPositionAndRotation(main.Position, main.Rotation);
        _deathCamera.Owner.SetActive(true);
        _deathCanvas?.Owner.SetActive(true);
    }

    /// <summary>Fades the darkness in over real time; once dark the main camera draws only <paramref name="cullingMask"/>.</summary>
    protected void FadeBackgroundIn(int cullingMask)
    {
        if (_deathBgImage == null) return;
        _deathBgImage.Owner.SetActive(true);
        _deathBgImage.Color = new Color(0f, 0f, 0f, 0f);
        Track(_deathBgImage.TweenAlpha(1f, 0.7f).SetUnscaled().OnComplete(() => _mainCamera!.CullingMask = cullingMask));
    }

    /// <summary>At 1.3 s of game time the main camera draws everything again and the darkness fades out.</summary>
    protected void InsertBackgroundFadeOut(Sequence s) => s.InsertCallback(1.3f, () =>
    {
        _mainCamera!.CullingMask = _mainCameraCullingMask;
        if (_deathBgImage != null) Track(_deathBgImage.TweenAlpha(0f, 0.7f).OnComplete(() => _deathBgImage.Owner.SetActive(false)));
    });

    /// <summary>Records the object's and its children's layers and moves them all to the death layer.</summary>
    protected void MoveToDeathLayer(SceneObject? o)
    {
        if (!o.IsAlive()) return;
        SceneObjectUtils.CollectChildrenLayers(o!, ObjectsLayersHelper);
        o!.SetLayerRecursively(deathLayer);
    }

    protected void Track(Tween t) => _tweens.Add(t);

    protected void KillTweens()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
    }

    /// <summary>The point the camera circles: the root bone of the character's body when its rig has one.</summary>
    protected static Vector3 RootOf(CharacterOperator character) =>
        character.View?.Renderer?.RootBone is { } bone && bone.Owner.IsAlive() ? bone.Position : character.Transform.Position;

    protected static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    protected static float Yaw(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    /// <summary>
    /// The death camera on its circle of <paramref name="radius"/> round <paramref name="root"/>,
    /// <paramref name="k"/> of the way to the main camera, looking at <paramref name="look"/> moved towards
    /// <paramref name="lookTowards"/> by <paramref name="k"/>.
    /// </summary>
    protected void PlaceOnOrbit(Vector3 root, float radius, float angleOffset, float k, Vector3 look, Vector3 lookTowards)
    {
        var a = (_currentCameraAngle - angleOffset) * (MathF.PI / 180f);
        var orbit = new Vector3(root.X + radius * MathF.Cos(a), _currentCameraY, root.Z + radius * MathF.Sin(a));
        var main = _mainCamera!.Transform.Position;
        var position = orbit + (main - orbit) * k;
        var target = Vector3.Lerp(look, lookTowards, k);
        _deathCamera!.Transform.SetPositionAndRotation(position, MathX.LookRotation(target - position, Vector3.UnitY));
    }

    protected override void OnDestroy()
    {
        KillTweens();
        base.OnDestroy();
    }
}

/// <summary>
/// Stages the hero's death: time slows to a stop and recovers, the scene goes dark behind the hero and the killer,
/// the death camera circles the body while rising, and the death window opens. Then it stages the way back: the
/// camera flies into the main one while the hero stands up, or the return to the hub.
/// </summary>
public sealed class PlayerDeathAnimator : CharacterDeathAnimator
{
    CharacterOperator? _playerOperator;
    ParticleSystemsController? _deathParticlesController;
    float _cameraRadius;
    AnimatedTimeRule? _timeRule;

    public bool IsShowingDeath { get; private set; }

    public void Init()
    {
        if (!InitCameras()) return;
        _playerOperator = Core.Current.Room!.Player?.GetComponent<CharacterOperator>();
        _deathParticlesController = Core.Current.Room.UiRoot?.DeathParticlesController?.GetComponent<ParticleSystemsController>();
    }

    public void ShowPlayerDeath(Action onComplete)
    {
        var hero = _playerOperator;
        if (hero == null || _mainCamera == null || _deathCamera == null)
        {
            onComplete();
            return;
        }
        KillTweens();
        IsShowingDeath = true;
        var main = _mainCamera.Transform;
        StartDeathCamera();
        // Nothing to steer while dead: the stick and buttons leave the darkness to the hero.
        SetControlsShown(false);
        var hit = hero.DamageController.LastDamageInfo;
        VRoutines.WaitForSecondsRealtime(0.01f, () => ChangeLayers(hit));
        if (hit.HasAttackInfo && hit.AttackInfo.Attacker is { } attacker) AnimateAttacker(attacker);

        if (Core.TimeManager is { } time)
        {
            _timeRule?.Dispose();
            var rule = _timeRule = new AnimatedTimeRule("PlayerDeath");
            rule.timeScale = 1f;
            time.ApplyRule(rule);
            rule.Animate(0f, 0.2f, 0f, Ease.OutQuad, () => rule.Animate(1f, 3.3f, 0f, Ease.InQuad, () => time.RemoveRule(rule)));
        }

        FadeBackgroundIn(2);
        StartDeathParticles(hero);

        var heroPosition = hero.Transform.Position;
        var start = Horizontal(heroPosition - main.Position);
        _cameraRadius = start;
        Track(Tweens.Value(start, start * 0.5f, 0.3f, v => _cameraRadius = v).SetEase(Ease.InQuad).SetUnscaled());
        Track(Tweens.Value(start * 0.5f, start / 1.6f, 2.4f, v => _cameraRadius = v).SetDelay(1f).SetEase(Ease.OutQuad).SetUnscaled());
        _currentCameraY = main.Position.Y;
        Track(Tweens.Value(_currentCameraY, heroPosition.Y + 1.2f, 0.3f, v => _currentCameraY = v).SetEase(Ease.InQuad).SetUnscaled());
        Track(Tweens.Value(heroPosition.Y + 1.2f, heroPosition.Y + 5.5f, 2.4f, v => _currentCameraY = v).SetDelay(1f).SetEase(Ease.OutQuad).SetUnscaled());

        var target = Yaw(_deathCamera.Transform) + 450f - Yaw(hero.Transform);
        Track(Tweens.Value(_currentCameraAngle, target, 3.5f, v =>
            {
                _currentCameraAngle = v;
                var root = RootOf(hero);
                var look = new Vector3(root.X, 1f, root.Z);
                PlaceOnOrbit(root, _cameraRadius, 135f, 0f, look, look);
            })
            .SetEase(Ease.InOutQuad).SetUnscaled()
            .OnComplete(() =>
            {
                Core.Windows.Manager?.Open<DeathWindow, DeathWindow.Setup>(new DeathWindow.Setup
                {
                    ContextId = hero.DeathContextId,
                    LastDamageInfo = hero.DamageController.LastDamageInfo,
                });
                onComplete();
            }));
    }

    void ChangeLayers(in DamageInfo hit)
    {
        ObjectsLayersHelper.Clear();
        if (!_playerOperator.IsAlive()) return;
        SceneObjectUtils.CollectChildrenLayers(_playerOperator!.Owner, ObjectsLayersHelper);
        var damager = hit.Damager?.Owner;
        if (damager.IsAlive()) SceneObjectUtils.CollectChildrenLayers(damager!, ObjectsLayersHelper);
        if (hit.HasAttackInfo && hit.AttackInfo.Attacker is { } attacker && attacker.IsAlive())
        {
            SceneObjectUtils.CollectChildrenLayers(attacker.Owner, ObjectsLayersHelper);
            attacker.Owner.SetLayerRecursively(deathLayer);
        }
        _playerOperator.Owner.SetLayerRecursively(deathLayer);
        if (damager.IsAlive()) damager!.SetLayerRecursively(deathLayer);
    }

    void AnimateAttacker(CharacterOperator attacker)
    {
        var shader = attacker.View?.DamageShaderController;
        Track(Tweens.Value(0f, 1f, 0.6f, v => shader?.SetDeadValue(v)).SetDelay(3.4f).SetEase(Ease.InQuad).SetUnscaled().OnComplete(() =>
        {
            if (attacker.IsAlive()) SceneObjectUtils.ApplyChildrenLayers(attacker.Owner, ObjectsLayersHelper);
            shader?.SetDeadValue(0f);
        }));
    }

    /// <summary>The embers round the hero, seen by the death camera over the darkness.</summary>
    void StartDeathParticles(CharacterOperator hero)
    {
        var particles = _deathParticlesController;
        if (particles == null) return;
        particles.Transform.Position = hero.Transform.Position;
        particles.Owner.SetLayerRecursively(deathLayer);
        if (particles.Owner.ActiveSelf) particles.Restart();
        else particles.Owner.SetActive(true);
    }

    // The embers alive finish their lives; no new ones come.
    void StopDeathParticles() => _deathParticlesController?.StopEmitting();

    public ParticleSystemsController? DeathParticles => _deathParticlesController;

    public void ShowResurrection(Action onComplete)
    {
        Core.Windows.Manager?.Close<DeathWindow>();
        var hero = _playerOperator;
        if (hero == null || _mainCamera == null || _deathCamera == null)
        {
            Finish();
            onComplete();
            return;
        }
        KillTweens();
        var fx = Core.Pools?.GetObject<PoolableBehaviour>(Core.Balance.battle.resurrection.resurrectionFx, hero.Transform);
        fx?.Owner.SetLayerRecursively(deathLayer);
        var main = _mainCamera.Transform;
        Track(Tweens.Value(_currentCameraY, main.Position.Y, 2f, v => _currentCameraY = v).SetEase(Ease.InOutQuad));
        StopDeathParticles();
        var radius = Horizontal(hero.Transform.Position - main.Position);
        _currentCameraAngle %= 360f;
        float elapsed = 0f;
        Track(Tweens.Value(_currentCameraAngle, Yaw(main), 2f, v =>
            {
                _currentCameraAngle = v;
                elapsed += Engine.Hosting.Time.DeltaTime;
                var root = RootOf(hero);
                PlaceOnOrbit(root, radius, 135f, Math.Clamp(elapsed, 0f, 1f), new Vector3(root.X, 1f, root.Z), hero.Transform.Position);
            })
            .SetEase(Ease.InOutQuad));
        var s = Tweens.Sequence();
        s.InsertCallback(1f, () => hero.View?.PlayAnimation(CharacterAnimationName.Idle, true));
        InsertBackgroundFadeOut(s);
        s.InsertCallback(2f, () =>
        {
            Finish();
            onComplete();
        });
        Track(s);
    }

    // The bars over the characters go too: the enemies are out of the picture while the hero lies dead.
    static void SetControlsShown(bool shown)
    {
        var room = Core.Current.Room;
        room?.Input?.SetActive(shown);
        room?.UiRoot?.RuntimeContainer.Owner.SetActive(shown);
    }

    void Finish()
    {
        IsShowingDeath = false;
        SetControlsShown(true);
        if (_deathCamera != null) _deathCamera.Owner.SetActive(false);
        if (_mainCamera != null) _mainCamera.CullingMask = _mainCameraCullingMask;
        if (_deathBgImage != null) _deathBgImage.Owner.SetActive(false);
        _deathCanvas?.Owner.SetActive(false);
        ReturnBackLayersAndClear();
    }

    public void ShowReturningToHub(Action onComplete)
    {
        var hero = _playerOperator;
        var fx = hero == null ? null : Core.Pools?.GetObject<PoolableBehaviour>(Core.Balance.battle.returnToHubFx, hero.Transform);
        fx?.Owner.SetLayerRecursively(deathLayer);
        StopDeathParticles();
        var lifetime = fx is TimeLimitedObject limited ? limited.lifetime : 0f;
        VRoutines.WaitForSeconds(lifetime + 0.1f, () =>
        {
            Core.Windows.Manager?.Close<DeathWindow>();
            onComplete();
        });
    }

    protected override void OnDestroy()
    {
        if (_timeRule != null)
        {
            Core.TimeManager?.RemoveRule(_timeRule);
            _timeRule.Dispose();
        }
        base.OnDestroy();
    }
}

/// <summary>
/// Stages an enemy's death (a battle's last kill) as a short cinematic: the scene goes dark round the enemy, the
/// blow and the hero who struck it, the death camera closes in and circles the body while rising, then flies back
/// into the main camera. The game's time runs on throughout; nothing in the battle starts it by itself.
/// </summary>
public sealed class LastEnemyDeathAnimator : CharacterDeathAnimator
{
    public int enemyLayer, playerLayer;

    CharacterOperator? _playerOperator, _enemyOperator;
    Transform? _enemyTransform;

    public bool IsShowing { get; private set; }

    public void Init()
    {
        if (!InitCameras()) return;
        _playerOperator = Core.Current.Room!.Player?.GetComponent<CharacterOperator>();
    }

    public void ShowEnemyDeath(CharacterOperator enemy, Action onComplete)
    {
        if (_mainCamera == null || _deathCamera == null || !enemy.IsAlive())
        {
            onComplete();
            return;
        }
        KillTweens();
        IsShowing = true;
        _enemyOperator = enemy;
        _enemyTransform = enemy.Transform;
        var main = _mainCamera.Transform;
        StartDeathCamera();
        VRoutines.WaitForSecondsRealtime(0.01f, ChangeLayers);
        FadeBackgroundIn(0);
        var death = _deathCamera;
        Track(Tweens.Value(death.OrthographicSize, 2.5f, 2f, v => death.OrthographicSize = v).SetUnscaled());
        _currentCameraY = main.Position.Y;
        Track(Tweens.Value(_currentCameraY, 2f, 1.7f, v => _currentCameraY = v).SetEase(Ease.InQuad).SetUnscaled());
        Track(Tweens.Value(2f, 10f, 1.7f, v => _currentCameraY = v).SetDelay(1.7f).SetEase(Ease.OutQuad).SetUnscaled());
        _currentCameraAngle = Yaw(death.Transform);
        var radius = Horizontal(enemy.Transform.Position - main.Position);
        Track(Tweens.Value(_currentCameraAngle, _currentCameraAngle - Yaw(enemy.Transform) - 90f, 3.5f, v =>
            {
                _currentCameraAngle = v;
                var root = RootOf(enemy);
                PlaceOnOrbit(root, radius, 90f, 0f, root, root);
            })
            .SetEase(Ease.InOutQuad).SetUnscaled()
            .OnComplete(() => Return(onComplete)));
    }

    void ChangeLayers()
    {
        ObjectsLayersHelper.Clear();
        var enemy = _enemyOperator;
        if (!enemy.IsAlive()) return;
        MoveToDeathLayer(enemy!.Owner);
        var hit = enemy.DamageController.LastDamageInfo;
        MoveToDeathLayer(hit.Damager?.Owner);
        if (hit.HasAttackInfo && hit.AttackInfo.Attacker is { } attacker && ReferenceEquals(attacker, _playerOperator))
            MoveToDeathLayer(attacker.Owner);
    }

    void Return(Action onComplete)
    {
        var enemy = _enemyOperator!;
        var main = _mainCamera!.Transform;
        var death = _deathCamera!;
        Track(Tweens.Value(death.OrthographicSize, _mainCamera.OrthographicSize, 2f, v => death.OrthographicSize = v));
        Track(Tweens.Value(_currentCameraY, main.Position.Y, 2f, v => _currentCameraY = v).SetEase(Ease.InOutQuad));
        var radius = Horizontal(_enemyTransform!.Position - main.Position);
        _currentCameraAngle %= 360f;
        float elapsed = 0f;
        Track(Tweens.Value(_currentCameraAngle, Yaw(main) - 360f, 2f, v =>
            {
                _currentCameraAngle = v;
                elapsed += Engine.Hosting.Time.DeltaTime;
                var root = RootOf(enemy);
                var towards = _playerOperator.IsAlive() ? _playerOperator!.Transform.Position : root;
                PlaceOnOrbit(root, radius, 90f, Math.Clamp(elapsed, 0f, 1f), root, towards);
            })
            .SetEase(Ease.InOutQuad));
        var s = Tweens.Sequence();
        InsertBackgroundFadeOut(s);
        s.InsertCallback(2f, () =>
        {
            Finish();
            onComplete();
        });
        Track(s);
    }

    void Finish()
    {
        IsShowing = false;
        if (_deathCamera != null) _deathCamera.Owner.SetActive(false);
        if (_mainCamera != null) _mainCamera.CullingMask = _mainCameraCullingMask;
        if (_deathBgImage != null) _deathBgImage.Owner.SetActive(false);
        _deathCanvas?.Owner.SetActive(false);
        ReturnBackLayersAndClear();
        _enemyOperator = null;
        _enemyTransform = null;
    }
}

/// <summary>The light that rises round the hero as it comes back, and the one that takes it to the hub.</summary>
public static class DeathFxTemplates
{
    public const string Resurrection = "Fx_Resurrection", ReturnToHub = "Fx_ReturnToHub";

    public static void Register()
    {
        Templates.Register(Resurrection, () => Build(Resurrection, new Color(1f, 0.85f, 0.4f), 1.6f));
        Templates.Register(ReturnToHub, () => Build(ReturnToHub, new Color(0.45f, 0.7f, 1f), 1.2f));
    }

    static SceneObject Build(string name, Color color, float lifetime)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var column = new SceneObject("Column");
        column.Transform.SetParent(root.Transform, false);
        column.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        column.Transform.LocalScale = new Vector3(1.3f, 3f, 1.3f);
        var renderer = column.AddComponent<MeshRenderer>();
        renderer.Kind = PrimitiveKind.Cylinder;
        renderer.CastShadows = false;
        // Over the death scene's black a faint column reads as a dark stain, not as light: it shows at half strength.
        renderer.Material = new Material(new Color(color.R, color.G, color.B, 0.55f), name) { Unlit = true, Emission = color };
        root.AddComponent<TimeLimitedObject>().lifetime = lifetime;
        root.SetActive(true);
        return root;
    }
}
