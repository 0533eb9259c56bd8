using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters;
using Game.Scripts.Characters.Templates;
using Game.Scripts.Models.Items;
using Vellum.Tools.Logger;

namespace Game.Scripts.Windows.Equipment;

/// <summary>
/// Stages the hero while the equipment window is open: a hero of his own, wearing what the player wears, stands
/// alone far below the scene on a layer of his own, idling, and an orthographic camera draws him into a texture
/// the window shows (<see cref="HeroPresentationView"/>). The scene's main camera is kept from seeing that layer.
/// He turns by a drag on the picture, by Q/E and by the right stick. Hidden, nothing of it is active or drawn.
/// </summary>
public sealed class PlayerEquipmentAnimator
{
    public const int PresentationLayer = 13;
    public const string PresentationLayerName = "HeroPresentation";
    /// <summary>The facing the hero turns to when the presentation starts, and how long the turn takes.</summary>
    public const float ShowAngle = 200f, ShowTurnDuration = 0.5f;
    public const float OrthographicSize = 1.4f;
    /// <summary>Degrees a second that Q/E or the right stick, fully pushed, turn the hero by.</summary>
    public const float KeyTurnSpeed = 180f;
    /// <summary>The framing point above the hero's feet.</summary>
    public static readonly Vector3 Offset = new(0f, 1.1f, 0f);
    /// <summary>Where the stage stands: far below anything a scene shows.</summary>
    public static readonly Vector3 StagePosition = new(0f, -400f, 0f);
    // A little above the framing point, so the stand under his feet shows as a disc rather than a line.
    static readonly Vector3 CameraDistance = new(0f, 1.2f, -6f);
    static readonly ItemEquipmentId[] WornSlots = [ItemEquipmentId.Weapon, ItemEquipmentId.Shoulder, ItemEquipmentId.Gloves, ItemEquipmentId.Boots];

    SceneObject? _stage;
    CharacterView? _view;
    Transform? _playerTransform;
    Transform? _equipmentParent;
    Camera? _equipmentCamera;
    readonly RenderTexture _texture = new(512, 640, name: "Hero Presentation");
    readonly Dictionary<ItemEquipmentId, SceneObject> _worn = new();
    readonly List<MeshRenderer> _scratch = new();

    Camera? _mainCamera;
    int _mainCameraCullingMask;
    ItemsModel? _items;
    bool _isMouseDown;
    float _startDragX;
    float _lastMouseUpAngle;
    float _playerAngle;
    Tween _turnTween;
    Tween _fadeTween;

    readonly Action<ItemInfo> _onEquipped;
    readonly Action<ItemInfo> _onUnEquipped;
    readonly Func<float> _getAngle;
    readonly Action<float> _setAngle;
    readonly Action<float> _setDeadValue;
    readonly Action _deactivatePlayer;

    public PlayerEquipmentAnimator()
    {
        _onEquipped = info => Wear(info.ItemBalance);
        _onUnEquipped = OnUnEquipped;
        _getAngle = () => _playerAngle;
        _setAngle = SetAngle;
        _setDeadValue = v => { if (_view.IsAlive()) _view!.DamageShaderController.SetDeadValue(v); };
        _deactivatePlayer = () => { if (_view.IsAlive()) _playerTransform!.Owner.SetActive(false); };
    }

    public bool IsShown { get; private set; }
    /// <summary>The hero's yaw in degrees.</summary>
    public float PlayerAngle => _playerAngle;
    /// <summary>What the camera draws into; the window's picture shows it.</summary>
    public RenderTexture Texture => _texture;
    public Camera? EquipmentCamera => _equipmentCamera;
    /// <summary>The presented hero (null until first shown).</summary>
    public CharacterView? Player => _view;
    /// <summary>The item looks the presented hero wears, by slot.</summary>
    public IReadOnlyDictionary<ItemEquipmentId, SceneObject> Worn => _worn;

    public void Show()
    {
        if (IsShown) return;
        IsShown = true;
        BuildStage();
        _stage!.SetActive(true);
        ResetPlayer();
        // Taken before the presentation's camera is on, so it is never taken for the main one.
        _mainCamera = Camera.Main;
        if (_mainCamera != null)
        {
            _mainCameraCullingMask = _mainCamera.CullingMask;
            _mainCamera.CullingMask &= ~(1 << PresentationLayer);
        }
        _equipmentCamera!.Enabled = true;
        _items = Core.Models.Items;
        if (_items != null)
        {
            _items.ItemEquippedEvent += _onEquipped;
            _items.ItemUnEquippedEvent += _onUnEquipped;
        }
        Dress();
        _isMouseDown = false;
        _playerAngle = Normalize(_playerTransform!.EulerAngles.Y);
        SetAngle(_playerAngle);
        _turnTween.Kill();
        _turnTween = Tweens.To(_getAngle, _setAngle, ShowAngle, ShowTurnDuration).SetUnscaled();
    }

    public void Hide()
    {
        if (!IsShown) return;
        IsShown = false;
        if (_items != null)
        {
            _items.ItemEquippedEvent -= _onEquipped;
            _items.ItemUnEquippedEvent -= _onUnEquipped;
            _items = null;
        }
        if (_mainCamera.IsAlive()) _mainCamera!.CullingMask = _mainCameraCullingMask;
        _mainCamera = null;
        _isMouseDown = false;
        _turnTween.Kill();
        _fadeTween.Kill();
        _fadeTween = default;
        ResetPlayer();
        if (_stage.IsAlive())
        {
            _equipmentCamera!.Enabled = false;
            _stage!.SetActive(false);
        }
        _texture.Release();
    }

    /// <summary>The hero and everything he wears on the presentation's layer (pieces put on since take it too).</summary>
    public void SetPlayerLayer() => _playerTransform?.Owner.SetLayerRecursively(PresentationLayer);

    /// <summary>Dissolves the hero away, then switches him off.</summary>
    public void FadeOutPlayer(float duration)
    {
        if (!_view.IsAlive()) return;
        _fadeTween.Kill();
        _fadeTween = Tweens.Value(0f, 1f, duration, _setDeadValue).SetUnscaled().OnComplete(_deactivatePlayer);
    }

    /// <summary>Brings the hero back from fully dissolved, whatever a fade-out had reached.</summary>
    public void FadeInPlayer(float duration)
    {
        if (!_view.IsAlive()) return;
        _playerTransform!.Owner.SetActive(true);
        _fadeTween.Kill();
        _fadeTween = Tweens.Value(1f, 0f, duration, _setDeadValue).SetUnscaled();
    }

    /// <summary>The hero drawn whole and switched on, at once.</summary>
    public void ResetPlayer()
    {
        // The stage goes with the scene it was built in; the next show builds it again.
        if (!_view.IsAlive()) return;
        _view!.DamageShaderController.SetDeadValue(0f);
        _playerTransform!.Owner.SetActive(true);
    }

    /// <summary>A press on the picture: the drag turns from the angle the hero has now.</summary>
    public void BeginDrag(float pointerX)
    {
        if (!IsShown) return;
        _isMouseDown = true;
        _lastMouseUpAngle = _playerAngle;
        _startDragX = pointerX;
    }

    /// <summary>A drag across the whole screen width to the right turns the hero by −360 degrees.</summary>
    public void Drag(float pointerX)
    {
        if (!IsShown || !_isMouseDown) return;
        _turnTween.Kill();
        var width = Math.Max(1, Screen.Width);
        SetAngle(_lastMouseUpAngle + (pointerX - _startDragX) / width * -360f);
    }

    public void EndDrag()
    {
        if (!_isMouseDown) return;
        _isMouseDown = false;
        _lastMouseUpAngle = _playerAngle;
    }

    /// <summary>Turns the hero by some degrees (the player's own turn stops the opening one).</summary>
    public void Turn(float degrees)
    {
        if (!IsShown || degrees == 0f) return;
        _turnTween.Kill();
        SetAngle(_playerAngle + degrees);
        if (_isMouseDown) _lastMouseUpAngle += degrees;
    }

    /// <summary>The texture follows the size the picture has on screen.</summary>
    public void SetTextureSize(int width, int height)
    {
        width = Math.Clamp(width, 16, 2048);
        height = Math.Clamp(height, 16, 2048);
        _texture.Resize(width, height);
    }

    // Q/E and the right stick, read once a frame while shown.
    internal void Tick()
    {
        float push = 0f;
        if (InputDevices.GetKey(Key.Q)) push += 1f;
        if (InputDevices.GetKey(Key.E)) push -= 1f;
        var stick = InputDevices.RightStick.X;
        if (MathF.Abs(stick) > 0.2f) push -= stick;
        if (push != 0f) Turn(Math.Clamp(push, -1f, 1f) * KeyTurnSpeed * Time.UnscaledDeltaTime);
    }

    void SetAngle(float angle)
    {
        _playerAngle = angle;
        if (_playerTransform != null) _playerTransform.Rotation = MathX.Euler(0f, angle, 0f);
    }

    static float Normalize(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    void BuildStage()
    {
        if (_stage.IsAlive()) return;
        _worn.Clear();
        Layers.SetName(PresentationLayer, PresentationLayerName);
        _stage = new SceneObject("Hero Presentation") { Layer = PresentationLayer };
        _stage.Transform.Position = StagePosition;
        _stage.AddComponent<HeroPresentationStage>().Animator = this;

        var hero = Engine.Scenes.Templates.Instantiate(CharacterTemplates.HeroView, _stage.Transform);
        _view = hero.GetComponent<CharacterView>()!;
        _view.animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        if (Core.Balance?.characters.playerBalance is { } balance) _view.InitAnimations(balance);
        _playerTransform = hero.Transform;
        _playerTransform.LocalPosition = Vector3.Zero;
        _equipmentParent = new SceneObject("Equipment").Transform;
        _equipmentParent.SetParent(_playerTransform, false);

        // A low round stand under his feet, so he stands on something rather than floats.
        var stand = new SceneObject("Stand") { Layer = PresentationLayer };
        stand.Transform.SetParent(_stage.Transform, false);
        stand.Transform.LocalPosition = new Vector3(0f, -0.03f, 0f);
        var disc = stand.AddComponent<MeshRenderer>();
        disc.Kind = PrimitiveKind.Cylinder;
        disc.Material = new Material(new Color(0.3f, 0.32f, 0.4f), "Stand");
        disc.LocalOffset = Matrix4x4.CreateScale(1.5f, 0.03f, 1.5f);

        var camera = new SceneObject("Equipment Camera") { Layer = PresentationLayer };
        camera.Transform.SetParent(_stage.Transform, false);
        _equipmentCamera = camera.AddComponent<Camera>();
        _equipmentCamera.Orthographic = true;
        _equipmentCamera.OrthographicSize = OrthographicSize;
        _equipmentCamera.CullingMask = 1 << PresentationLayer;
        _equipmentCamera.ClearColor = new Color(0f, 0f, 0f, 0f);
        _equipmentCamera.TargetTexture = _texture;
        _equipmentCamera.Depth = -100f;
        _equipmentCamera.NearClip = 0.1f;
        _equipmentCamera.FarClip = 20f;
        camera.Transform.LocalPosition = Offset + CameraDistance;
        camera.Transform.LookAt(StagePosition + Offset);
        _equipmentCamera.Enabled = false;
        SetPlayerLayer();
        _stage.SetActive(false);
    }

    /// <summary>What the player wears, slot by slot; the hero's own default where a slot is empty.</summary>
    void Dress()
    {
        foreach (var slot in WornSlots)
        {
            ItemBalance? item = null;
            if (_items != null && _items.EquippedItemsByEquipmentId.TryGetValue(slot, out var info)) item = info.ItemBalance;
            item ??= DefaultOf(slot);
            if (item != null) Wear(item);
            else TakeOff(slot);
        }
    }

    void OnUnEquipped(ItemInfo info)
    {
        var slot = info.ItemBalance.equipmentId;
        var fallback = DefaultOf(slot);
        if (fallback != null) Wear(fallback);
        else TakeOff(slot);
    }

    static ItemBalance? DefaultOf(ItemEquipmentId slot)
    {
        var start = Core.Balance?.characters.playerBalance?.equippedItems;
        if (start == null) return null;
        foreach (var initial in start)
            if (initial?.item != null && initial.item.equipmentId == slot) return initial.item;
        return null;
    }

    void Wear(ItemBalance item)
    {
        var slot = item.equipmentId;
        if (_view == null || slot is ItemEquipmentId.Unknown or ItemEquipmentId.Potion) return;
        var template = item.IsWeapon ? item.weaponTemplate : item.equipmentTemplate;
        if (_worn.TryGetValue(slot, out var old) && old.IsAlive() && old.Name == template) return;
        TakeOff(slot);
        if (!Engine.Scenes.Templates.Exists(template)) return;
        var parent = item.IsWeapon ? _view.meleeWeaponContainers[0] : _equipmentParent!;
        var o = Engine.Scenes.Templates.Instantiate(template, parent);
        o.Name = template;
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalRotation = Quaternion.Identity;
        if (!item.IsWeapon)
        {
            var piece = o.GetComponent<SkinnedMeshRenderer>();
            if (piece == null)
            {
                Log.Error(this, "Equipment template " + template + " has no skinned renderer");
                SceneObject.Destroy(o);
                return;
            }
            piece.SetBones(_view.Renderer.RootBone, _view.Renderer.Bones);
            _view.DamageShaderController.AddRenderers(piece.Parts);
        }
        else
        {
            o.GetComponentsInChildren(_scratch, includeInactive: true);
            _view.DamageShaderController.AddRenderers(_scratch);
            _scratch.Clear();
        }
        _worn[slot] = o;
        SetPlayerLayer();
    }

    void TakeOff(ItemEquipmentId slot)
    {
        if (!_worn.Remove(slot, out var o) || !o.IsAlive()) return;
        var shader = _view!.DamageShaderController;
        var piece = o.GetComponent<SkinnedMeshRenderer>();
        if (piece != null) shader.RemoveRenderers(piece.Parts);
        else
        {
            o.GetComponentsInChildren(_scratch, includeInactive: true);
            shader.RemoveRenderers(_scratch);
            _scratch.Clear();
        }
        SceneObject.Destroy(o);
    }
}

/// <summary>The stage's own per-frame step: active only while the presentation is shown.</summary>
public sealed class HeroPresentationStage : Behaviour
{
    public PlayerEquipmentAnimator? Animator;

    protected override void OnUpdate() => Animator?.Tick();
}
