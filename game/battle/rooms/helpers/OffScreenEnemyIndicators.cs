using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Characters.Operator;
using Game.Scripts.UI.Widgets.Labels;

namespace Game.Scripts.Rooms.Helpers;

/// <summary>
/// Marks at the screen's edge for the enemies that attack from out of sight (an archer beyond the view, a caster
/// under the HUD): each points the way to its enemy while the enemy attacks and a moment after, then goes.
/// </summary>
public sealed class OffScreenEnemyIndicators : Behaviour
{
    public const string ObjectName = "OffScreenEnemyIndicators";
    const int MaxShown = 6;

    /// <summary>How long a mark stays after the enemy's attack ended, so a volley reads as one warning.</summary>
    public float holdTime = 1.2f;
    /// <summary>How far inside the safe area the marks' centres sit, in canvas units.</summary>
    public float inset = 56f;
    /// <summary>The height over the enemy's feet that counts as the enemy being seen.</summary>
    public float bodyHeight = 1f;

    public RectTransform Container { get; private set; } = null!;
    /// <summary>The camera that shows the room; the main camera when none is set.</summary>
    public Camera? TargetCamera { get; set; }

    readonly Mark[] _marks = new Mark[MaxShown];
    readonly Dictionary<CharacterOperator, float> _lastAttack = new();

    sealed class Mark
    {
        public required UiObject Root;
        public required Transform Pointer;
        public CharacterOperator? Enemy;
    }

    /// <summary>The marks under a stretched child of <paramref name="parent"/> (a screen canvas), all hidden.</summary>
    public static OffScreenEnemyIndicators Build(Transform parent)
    {
        var root = UiObject.CreateStretched(ObjectName, parent);
        var indicators = root.AddComponent<OffScreenEnemyIndicators>();
        indicators.Container = root.Rect;
        for (int i = 0; i < MaxShown; i++)
        {
            var mark = UiObject.Create("Mark", root.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));
            Disc(mark, 76, Red);
            Disc(mark, 62, new Color(0.22f, 0.04f, 0.04f, 0.95f));
            var icon = UiObject.Create("Icon", mark.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(48, 48)).AddComponent<Image>();
            icon.Sprite = Shape("Arrow");
            icon.RaycastTarget = false;
            var pointer = UiObject.Create("Pointer", mark.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));
            // The caret sits beyond the badge on the side of the enemy; the whole pointer turns about the badge.
            var caret = UiObject.Create("Caret", pointer.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -56), new Vector2(48, 48));
            var caretImage = caret.AddComponent<Image>();
            caretImage.Sprite = Shape("Caret");
            caretImage.Color = Red;
            caretImage.RaycastTarget = false;
            mark.SetActive(false);
            indicators._marks[i] = new Mark { Root = mark, Pointer = pointer.Transform };
        }
        return indicators;
    }

    /// <summary>
    /// Makes room for that many enemies' attack times and shows each hidden mark once, so a fight's first warnings
    /// make nothing.
    /// </summary>
    public void Reserve(int enemies)
    {
        _lastAttack.EnsureCapacity(enemies + 1);
        foreach (var m in _marks)
        {
            if (m.Root.ActiveSelf) continue;
            m.Root.SetActive(true);
            m.Root.SetActive(false);
        }
    }

    /// <summary>The enemy a shown mark points at, or none; for the marks in order.</summary>
    public CharacterOperator? MarkedEnemy(int index) => _marks[index].Root.ActiveSelf ? _marks[index].Enemy : null;

    public int ShownCount
    {
        get
        {
            int n = 0;
            foreach (var m in _marks) if (m.Root.ActiveSelf) n++;
            return n;
        }
    }

    protected override void OnLateUpdate()
    {
        var camera = TargetCamera ?? Core.RoomCamera?.MainCamera ?? Camera.Main;
        int shown = 0;
        if (camera != null && camera.IsActiveAndEnabled)
        {
            var now = Time.TimeSinceStart;
            foreach (var enemy in Battle.BattleController.LiveEnemies) Consider(enemy, camera, now, ref shown);
            Consider(Core.Current.Battle?.BossController?.Operator, camera, now, ref shown);
        }
        for (int i = shown; i < _marks.Length; i++)
        {
            _marks[i].Enemy = null;
            if (_marks[i].Root.ActiveSelf) _marks[i].Root.SetActive(false);
        }
    }

    void Consider(CharacterOperator? enemy, Camera camera, float now, ref int shown)
    {
        if (!enemy.IsAlive() || enemy!.IsDead || !enemy.Owner.ActiveInHierarchy) return;
        if (enemy.IsAttack) _lastAttack[enemy] = now;
        if (!_lastAttack.TryGetValue(enemy, out var last) || now - last > holdTime) return;
        var viewport = camera.WorldToViewportPoint(enemy.Transform.Position + new Vector3(0f, bodyHeight, 0f));
        if (ScreenSafeArea.Contains(viewport) || shown >= _marks.Length) return;
        var mark = _marks[shown++];
        mark.Enemy = enemy;
        var size = Container.Size;
        var (position, angle) = EdgePlace(viewport, size, inset);
        mark.Root.Transform.LocalPosition = new Vector3(position.X - size.X * 0.5f, size.Y * 0.5f - position.Y, 0f);
        mark.Pointer.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle + MathF.PI * 0.5f);
        if (!mark.Root.ActiveSelf) mark.Root.SetActive(true);
    }

    /// <summary>
    /// Where on the safe area's edge (canvas units from the top left, inset) a mark for a viewport point goes, on the
    /// line from the screen's middle toward it, and the angle it points at (radians, counter-clockwise from the right
    /// on screen). A point behind the camera is marked on the opposite side, where it lies.
    /// </summary>
    public static (Vector2 Position, float Angle) EdgePlace(Vector3 viewport, Vector2 size, float inset)
    {
        var d = new Vector2(viewport.X - 0.5f, viewport.Y - 0.5f);
        if (viewport.Z <= 0f) d = -d;
        d *= size;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, -1f);
        var min = ScreenSafeArea.Min * size + new Vector2(inset);
        var max = ScreenSafeArea.Max * size - new Vector2(inset);
        var centre = size * 0.5f;
        var position = centre + d * MathF.Max(0f, ScreenSafeArea.ReachToEdge(centre, d, min, max));
        return (position, MathF.Atan2(-d.Y, d.X));
    }

    static readonly Color Red = new(1f, 0.28f, 0.2f);

    static void Disc(UiObject mark, float size, Color color)
    {
        var disc = UiObject.Create("Disc", mark.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size, size)).AddComponent<Image>();
        disc.Sprite = Shape("Circle");
        disc.Color = color;
        disc.RaycastTarget = false;
    }

    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;
}
