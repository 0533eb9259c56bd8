using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Input;
using Vellum.Tools.Components;

namespace Game.Scripts.Rewards.Views;

/// <summary>
/// Offers action buttons while the hero stands near: a take button over a reward, a buy button on a trader's
/// stand. From a few steps away a dimmed caption says what the object offers; within reach the buttons are made
/// beside it in a world-space card over the object and the interact key works the nearest shown button like a tap.
/// A button that may not act (an offer the player cannot pay) can still answer a press with a refusal, shown as a
/// short message over the object.
/// </summary>
public sealed class InteractiveObject : BaseBehaviour
{
    /// <summary>Within this distance the buttons show and their key works.</summary>
    public float radius = 1.8f;
    /// <summary>Within this distance, out of reach, the caption shows dimmed and without a key to press.</summary>
    public float promptRadius = 4.5f;
    /// <summary>Height of the buttons' card over the object.</summary>
    public float buttonsHeight = 0.5f;
    /// <summary>Where the buttons sit on their card, in its units: the card faces the camera, so up is up on screen.</summary>
    public Vector2 promptOffset;
    /// <summary>Seconds a refusal's message stays.</summary>
    public float messageTime = 1.8f;

    public static readonly Color CaptionColor = new(1f, 0.95f, 0.82f);
    public static readonly Color RefusedColor = new(1f, 0.36f, 0.3f);
    const float DimmedAlpha = 0.6f;

    sealed class Entry
    {
        public required string Template;
        public required Action Action;
        public bool Interactable;
        public string? Caption;
        public Action? OnRefused;
        public InstantActionButton? Shown;
        public Action? OnPressed;
    }

    enum Reach { Away, Near, InReach }

    readonly List<Entry> _entries = new();
    Transform? _card;
    RectTransform? _prompt;
    CanvasGroup? _promptGroup;
    Label? _caption;
    Label? _message;
    float _messageLeft;
    Reach _reach;
    bool _buttonsHidden;

    /// <summary>Raised when the hero comes within reach (true) and leaves it (false).</summary>
    public event Action<bool>? InteractionActiveChangedEvent;

    public int ButtonsCount => _entries.Count;
    /// <summary>The hero is within reach: the buttons show and their key works.</summary>
    public bool IsShown => _reach == Reach.InReach;
    /// <summary>The caption shows: the hero is within reach or a few steps from it.</summary>
    public bool IsPromptShown => _reach != Reach.Away && _caption != null && _caption.Owner.ActiveSelf;
    /// <summary>What the caption says now ("Take", "Buy", "Can't afford"), empty when none shows.</summary>
    public string CaptionText => IsPromptShown ? _caption!.Text : "";
    public Color CaptionTextColor => _caption?.Color ?? CaptionColor;
    /// <summary>The refusal's message while it shows, else none.</summary>
    public string? Message => _messageLeft > 0f && _message != null ? _message.Text : null;

    /// <summary>The shown button <paramref name="index"/>, or none while the hero is away.</summary>
    public InstantActionButton? ShownButton(int index) => (uint)index < (uint)_entries.Count ? _entries[index].Shown : null;

    /// <summary>
    /// Adds a button working <paramref name="action"/>, with a <paramref name="caption"/> beside it. A button that is
    /// not interactable does nothing, whatever action it carries; with <paramref name="onRefused"/> its key and
    /// tap run that instead (to say why), otherwise it is shown greyed.
    /// </summary>
    public void AddButtonPrefab(string template, Action action, bool interactable = true, string? caption = null, Action? onRefused = null)
    {
        var entry = new Entry { Template = template, Action = action, Interactable = interactable, Caption = caption, OnRefused = onRefused };
        entry.OnPressed = () => Press(entry);
        _entries.Add(entry);
        if (_reach == Reach.InReach && !_buttonsHidden) Show(entry);
        ShowCaption();
    }

    public void ClearButtonPrefabs()
    {
        foreach (var e in _entries) Hide(e);
        _entries.Clear();
        ShowCaption();
    }

    /// <summary>Taps the shown button <paramref name="index"/>; false when it is not shown or may not act.</summary>
    public bool Press(int index) => (uint)index < (uint)_entries.Count && Press(_entries[index]);

    bool Press(Entry entry)
    {
        if (entry.Shown == null) return false;
        if (!entry.Interactable)
        {
            entry.OnRefused?.Invoke();
            return false;
        }
        entry.Action();
        return true;
    }

    /// <summary>A short message over the object (why a press did nothing); it fades after <see cref="messageTime"/>.</summary>
    public void ShowMessage(string text)
    {
        Card();
        _message!.Text = text;
        _message.Alpha = 1f;
        _message.Owner.SetActive(true);
        _messageLeft = messageTime;
    }

    protected override void OnUpdate()
    {
        if (_messageLeft > 0f) FadeMessage();
        var hero = Core.Current.Room?.Player;
        var reach = Reach.Away;
        if (hero.IsAlive())
        {
            var d2 = Vector3.DistanceSquared(Flat(hero!.Transform.Position), Flat(Transform.Position));
            reach = d2 <= radius * radius ? Reach.InReach : d2 <= promptRadius * promptRadius ? Reach.Near : Reach.Away;
        }
        if (reach == _reach) return;
        var wasInReach = _reach == Reach.InReach;
        _reach = reach;
        foreach (var e in _entries)
            if (reach == Reach.InReach && !_buttonsHidden) Show(e);
            else Hide(e);
        ShowCaption();
        if (wasInReach != (reach == Reach.InReach)) InteractionActiveChangedEvent?.Invoke(!wasInReach);
    }

    /// <summary>Takes the buttons away, near or not, until <see cref="ShowButtons"/> (while what they started runs).</summary>
    public void HideButtons()
    {
        _buttonsHidden = true;
        foreach (var e in _entries) Hide(e);
        ShowCaption();
    }

    /// <summary>Brings the buttons back; they show at once while the hero is within reach.</summary>
    public void ShowButtons()
    {
        _buttonsHidden = false;
        if (_reach == Reach.InReach)
            foreach (var e in _entries) Show(e);
        ShowCaption();
    }

    void FadeMessage()
    {
        _messageLeft -= Engine.Hosting.Time.UnscaledDeltaTime;
        if (_message == null) return;
        if (_messageLeft <= 0f) _message.Owner.SetActive(false);
        else _message.Alpha = Math.Clamp(_messageLeft / 0.3f, 0f, 1f);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The first button's caption: dimmed and centred from afar, beside its button within reach.</summary>
    void ShowCaption()
    {
        var entry = _entries.Count > 0 ? _entries[0] : null;
        var show = _reach != Reach.Away && !_buttonsHidden && !string.IsNullOrEmpty(entry?.Caption);
        if (!show)
        {
            // Also run while the card goes with its object.
            if (_caption != null && _caption.Owner.IsAlive()) _caption.Owner.SetActive(false);
            return;
        }
        Card();
        _caption!.Text = entry!.Caption!;
        _caption.Color = entry.Interactable ? CaptionColor : RefusedColor;
        var inReach = _reach == Reach.InReach;
        _caption.Alignment = inReach ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
        _caption.RectTransform.AnchoredPosition = inReach ? new Vector2(135, 0) : Vector2.Zero;
        _promptGroup!.Alpha = inReach ? 1f : DimmedAlpha;
        _caption.Owner.SetActive(true);
    }

    void Show(Entry entry)
    {
        if (entry.Shown != null || !Templates.Exists(entry.Template)) return;
        Card();
        var o = Templates.Instantiate(entry.Template, _prompt);
        // With a caption the button stands left of it, the pair centred over the object.
        var x = string.IsNullOrEmpty(entry.Caption) ? 0f : -95f;
        if (o.Transform is RectTransform rect)
            rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, 0), new Vector2(130, 130));
        var button = o.GetComponent<InstantActionButton>();
        if (button == null) return;
        // A refused press still reaches the entry, to say why nothing happens.
        button.IsActionAllow = entry.Interactable || entry.OnRefused != null;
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

    /// <summary>The card over the object: the prompt (buttons and caption) and the message above it.</summary>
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

        var prompt = UiObject.Create("Prompt", o.Rect, new Vector2(0.5f), new Vector2(0.5f), promptOffset, new Vector2(160, 160));
        _prompt = prompt.Rect;
        _promptGroup = prompt.AddComponent<CanvasGroup>();
        _caption = UiFactory.Label("Caption", _prompt, "", 46, TextAnchor.MiddleLeft, CaptionColor);
        _caption.Bold = true;
        _caption.RaycastTarget = false;
        _caption.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 80));
        _caption.Owner.AddComponent<Outline>().EffectDistance = new Vector2(3, -3);
        _caption.Owner.SetActive(false);

        _message = UiFactory.Label("Message", o.Rect, "", 44, TextAnchor.MiddleCenter, RefusedColor);
        _message.Bold = true;
        _message.RaycastTarget = false;
        _message.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), promptOffset + new Vector2(0, 115), new Vector2(560, 70));
        _message.Owner.AddComponent<Outline>().EffectDistance = new Vector2(3, -3);
        _message.Owner.SetActive(false);
        return _card = o.Transform;
    }

    protected override void OnDestroy()
    {
        ClearButtonPrefabs();
        base.OnDestroy();
    }
}
