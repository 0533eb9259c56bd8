using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Input;
using Vellum.Tools.Components;

namespace Game.Scripts.Rewards.Views;

/// <summary>
/// Offers action buttons while the hero stands near: a take button over a reward, a buy button on a trader's
/// stand. The buttons are made in a world-space card over the object when the hero comes close and removed when
/// he leaves; the interact key works the nearest shown button like a tap.
/// </summary>
public sealed class InteractiveObject : BaseBehaviour
{
    public float radius = 1.8f;
    /// <summary>Height of the buttons' card over the object.</summary>
    public float buttonsHeight = 0.5f;

    sealed class Entry
    {
        public required string Template;
        public required Action Action;
        public bool Interactable;
        public InstantActionButton? Shown;
        public Action? OnPressed;
    }

    readonly List<Entry> _entries = new();
    Transform? _card;
    bool _isShown;

    public int ButtonsCount => _entries.Count;
    public bool IsShown => _isShown;

    /// <summary>The shown button <paramref name="index"/>, or none while the hero is away.</summary>
    public InstantActionButton? ShownButton(int index) => (uint)index < (uint)_entries.Count ? _entries[index].Shown : null;

    /// <summary>
    /// Adds a button working <paramref name="action"/>. A button that is not interactable is shown greyed and does
    /// nothing, whatever action it carries.
    /// </summary>
    public void AddButtonPrefab(string template, Action action, bool interactable = true)
    {
        var entry = new Entry { Template = template, Action = action, Interactable = interactable };
        entry.OnPressed = () => Press(entry);
        _entries.Add(entry);
        if (_isShown) Show(entry);
    }

    public void ClearButtonPrefabs()
    {
        foreach (var e in _entries) Hide(e);
        _entries.Clear();
    }

    /// <summary>Taps the shown button <paramref name="index"/>; false when it is not shown or not interactable.</summary>
    public bool Press(int index) => (uint)index < (uint)_entries.Count && Press(_entries[index]);

    bool Press(Entry entry)
    {
        if (entry.Shown == null || !entry.Interactable) return false;
        entry.Action();
        return true;
    }

    protected override void OnUpdate()
    {
        var hero = Core.Current.Room?.Player;
        var near = hero.IsAlive() && Vector3.DistanceSquared(Flat(hero!.Transform.Position), Flat(Transform.Position)) <= radius * radius;
        if (near == _isShown) return;
        _isShown = near;
        foreach (var e in _entries)
            if (near) Show(e);
            else Hide(e);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    void Show(Entry entry)
    {
        if (entry.Shown != null || !Templates.Exists(entry.Template)) return;
        var o = Templates.Instantiate(entry.Template, Card());
        if (o.Transform is RectTransform rect)
            rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 0), new Vector2(130, 130));
        var button = o.GetComponent<InstantActionButton>();
        if (button == null) return;
        button.IsActionAllow = entry.Interactable;
        button.InstantActionEvent += entry.OnPressed;
        entry.Shown = button;
    }

    static void Hide(Entry entry)
    {
        if (entry.Shown == null) return;
        entry.Shown.InstantActionEvent -= entry.OnPressed;
        if (entry.Shown.Owner.IsAlive()) SceneObject.Destroy(entry.Shown.Owner);
        entry.Shown = null;
    }

    Transform Card()
    {
        if (_card != null) return _card;
        var o = UiObject.Create("Buttons");
        o.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        o.Rect.SizeDelta = new Vector2(160, 160);
        o.Transform.SetParent(Transform, false);
        o.Transform.LocalPosition = new Vector3(0f, buttonsHeight, 0f);
        o.Transform.LocalScale = new Vector3(0.008f);
        o.AddComponent<FaceCamera>();
        return _card = o.Transform;
    }

    protected override void OnDestroy()
    {
        ClearButtonPrefabs();
        base.OnDestroy();
    }
}
