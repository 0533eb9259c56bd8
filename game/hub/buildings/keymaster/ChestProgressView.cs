using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models.Chests;
using Game.Scripts.Prices;
using Game.Scripts.Rewards.Views;
using Vellum.Tools.Pool;
using Vellum.Tools.Time;

namespace Game.Scripts.Hub.Buildings.KeyMaster;

/// <summary>
/// Over a chest: the time left while it unlocks, then the keys held against its price with a bar filling up.
/// </summary>
public sealed class ChestProgressView : PoolableBehaviour
{
    public const string TemplateName = "Hub/ChestProgressView";

    public SceneObject timeParent = null!;
    public Label timeText = null!;
    public Image openingProgress = null!;
    public Label progressText = null!;
    public SceneObject progressParent = null!;
    public SceneObject readyToOpenIcon = null!;

    int _shownSeconds = -1;
    readonly Game.Scripts.UI.Widgets.Views.CountdownText _countdown = new();
    int _shownKeys = -1, _shownPrice = -1;

    public float Fill => openingProgress.FillAmount;

    public void SetCooldownTimeLeft(float time)
    {
        // The text changes once a second; the frames between reuse it.
        var seconds = time > 0f ? (int)MathF.Ceiling(time) : 0;
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown.Show(timeText, TimeFormatType.Short, TimeSpan.FromSeconds(seconds));
        }
        progressParent.SetActive(time <= 0f);
        timeParent.SetActive(time > 0f);
    }

    /// <summary>
    /// One frame of a chest's countdown: the time left while it unlocks; once open, the keys in its place. Gives
    /// whether a countdown is showing. At 0 the model unlocks the chest, so the time stays until then.
    /// </summary>
    public bool ShowCountdown(OpenableChestProfile chest, bool inProgress)
    {
        if (chest.Locked)
        {
            if (!(chest.TimeLeft > 0f)) return inProgress;
            SetCooldownTimeLeft(chest.TimeLeft);
            return true;
        }
        if (inProgress) SetCooldownTimeLeft(0f);
        return false;
    }

    /// <summary>The keys held against the current chest's price; nothing without a current chest.</summary>
    public void ShowKeys()
    {
        if (Core.Models.Chests?.CurrentChestBalance is not { } balance || Core.Models.Currencies is not { } currencies) return;
        SetProgress(currencies.GetCurrencyAmount(CurrencyId.ChestKey), balance.price.amount);
    }

    /// <summary>A price of no keys is paid already: the bar is full.</summary>
    public void SetProgress(int currentKeys, int totalKeys)
    {
        if (currentKeys == _shownKeys && totalKeys == _shownPrice) return;
        _shownKeys = currentKeys;
        _shownPrice = totalKeys;
        openingProgress.FillAmount = totalKeys > 0 ? (float)currentKeys / totalKeys : 1f;
        progressText.Text = string.Format("{0}{1}/{2}", PriceFormatter.GetCurrencyIconText(CurrencyId.ChestKey), currentKeys, totalKeys);
    }

    public void SetProgressActive(bool active) => progressParent.SetActive(active);
    public void SetCooldownActive(bool active) => timeParent.SetActive(active);

    public void DeactivateAll()
    {
        timeParent.SetActive(false);
        readyToOpenIcon.SetActive(false);
    }

    protected override void OnRelease()
    {
        DeactivateAll();
        _shownSeconds = _shownKeys = _shownPrice = -1;
    }

    /// <summary>A small card facing the camera: the time, or the key count over its bar.</summary>
    public static SceneObject Build() => Build(screenSpace: false);

    /// <summary>The card in the scene over a chest, or (screen space) for a canvas of the interface.</summary>
    public static SceneObject Build(bool screenSpace)
    {
        var o = UiObject.Create(TemplateName);
        o.Rect.SizeDelta = new Vector2(260, 120);
        if (!screenSpace)
        {
            o.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
            o.Transform.LocalScale = new Vector3(0.01f);
            o.AddComponent<FaceCamera>();
        }
        var view = o.AddComponent<ChestProgressView>();

        var time = UiObject.Create("Time", o.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(260, 80));
        UiFactory.Panel("Back", time.Rect, new Color(0.1f, 0.08f, 0.06f, 0.75f)).RectTransform.Stretch();
        view.timeText = Caption("Text", time.Rect, 50);
        view.timeText.RectTransform.Stretch();
        view.timeParent = time;

        var progress = UiObject.Create("Progress", o.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(260, 110));
        var bar = UiObject.Create("Bar", progress.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -30), new Vector2(240, 26));
        UiFactory.Panel("Back", bar.Rect, new Color(0.1f, 0.08f, 0.06f, 0.8f)).RectTransform.Stretch();
        var fill = UiFactory.Panel("Fill", bar.Rect, new Color(0.95f, 0.75f, 0.25f));
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        view.openingProgress = fill;
        view.progressText = Caption("Keys", progress.Rect, 46);
        view.progressText.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(260, 60));
        view.progressParent = progress;

        var ready = UiObject.Create("Ready", o.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 80), new Vector2(60, 60));
        view.readyToOpenIcon = ready;
        view.DeactivateAll();
        progress.SetActive(false);
        return o;
    }

    static Label Caption(string name, Transform parent, float size)
    {
        var label = UiFactory.Label(name, parent, "", size, TextAnchor.MiddleCenter, InteractiveObject.CaptionColor);
        label.Bold = true;
        label.RaycastTarget = false;
        label.Owner.AddComponent<Outline>().EffectDistance = new Vector2(3, -3);
        return label;
    }
}
