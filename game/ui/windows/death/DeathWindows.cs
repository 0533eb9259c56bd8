/*
 * Builds and runs the two windows around a hero's death: a timed title with a random phrase, and
 * an offer to revive for a price. DeathWindows.Register adds both templates and openers and gives
 * the battle manager its way to open the offer. CreateSetup then gathers the price, the gains and
 * the callbacks, and the offer's Init shows them. Its buy button leads to TryResurrect, which
 * checks, pays, revives and only then closes the window; giving up calls the cancel callback and
 * closes at once. The openers supply default setups for opening by window id.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Death;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.UI.Hud;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.UI.Widgets.Currencies;
using Game.Scripts.Windows.Animators;
using Vellum.Tools.Logger;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Death;

/// <summary>
/// Both delays count from Init, not from each other. With these defaults the title fades in from 2
/// to 2.3 seconds and the phrase from 2.5 to 2.8, so the phrase starts 0.2 seconds after the title
/// is fully shown.
/// </summary>
[Serializable]
public sealed class DeathWindowAnimationSettings
{
    public float titleAppearDelay = 2f;
    public float titleAppearDuration = 0.3f;
    public float phraseAppearDelay = 2.5f;
    public float phraseAppearDuration = 0.3f;
}

/// <summary>Shown when the hero dies: after a pause a title, then a phrase of the fallen, fade in on game time.</summary>
public sealed class DeathWindow : Window<DeathWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public DeathContextId ContextId;
        public DamageInfo LastDamageInfo;
    }

    public DeathWindowAnimationSettings animationSettings = new();
    public CanvasGroup titleGroup = null!;
    public CanvasGroup phraseGroup = null!;
    public Label phraseText = null!;
    /// <summary>
    /// Keys rather than texts: the one picked is translated at each Init. An empty list leaves the
    /// label's text as it is.
    /// </summary>
    public LocalizationKey[] randomPhraseKeys = Array.Empty<LocalizationKey>();

    /// <summary>
    /// Scratch list for PrepareMeshes, reused to spare an allocation and emptied after each use so
    /// that it holds on to no graphics.
    /// </summary>
    readonly List<Graphic> _graphics = new();

    public override void Init(Setup setup)
    {
        if (setup == null) return;
        Appear(titleGroup, animationSettings.titleAppearDelay, animationSettings.titleAppearDuration);
        // The phrase is set before PrepareMeshes runs, so the mesh built early is that of the
        // phrase picked now.
        if (randomPhraseKeys.Length > 0) phraseText.Text = randomPhraseKeys[Engine.Scenes.Rng.Shared.Range(0, randomPhraseKeys.Length)].GetTranslation();
        Appear(phraseGroup, animationSettings.phraseAppearDelay, animationSettings.phraseAppearDuration);
        // Hidden texts are not drawn, so their meshes would first be built (and sized) at the reveal, seconds
        // into the window: build them with the opening instead.
        PrepareMeshes(titleGroup);
        PrepareMeshes(phraseGroup);
    }

    void PrepareMeshes(CanvasGroup group)
    {
        // Inactive children are included, so a text that is switched off at this moment gets its
        // mesh too.
        group.Owner.GetComponentsInChildren(_graphics, includeInactive: true);
        foreach (var graphic in _graphics) graphic.GetMesh();
        _graphics.Clear();
    }

    static void Appear(CanvasGroup group, float delay, float duration)
    {
        // A fade left from an earlier Init is stopped first; otherwise two tweens would drive the
        // same alpha when the window is set up again.
        Tweens.Kill(group);
        // Hidden at once, since the tween starts only after its delay and the group would show
        // until then.
        group.Alpha = 0f;
        group.TweenAlpha(1f, duration).SetDelay(delay);
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<DeathWindow>(Build);

    static void Build(DeathWindow window, WindowController controller, RectTransform root)
    {
        var title = UiObject.Create("Title", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 340), new Vector2(1400, 170));
        // The group sits on the parent, so the text and its outline fade as one.
        window.titleGroup = title.AddComponent<CanvasGroup>();
        var titleLabel = UiFactory.Label("Text", title.Rect, Engine.Localization.Localization.Get("death.title"), 120, TextAnchor.MiddleCenter, new Color(0.92f, 0.2f, 0.16f));
        titleLabel.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        titleLabel.Bold = true;
        titleLabel.Owner.AddComponent<Outline>().EffectDistance = new Vector2(4, -4);

        var phrase = UiObject.Create("Phrase", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(1400, 80));
        window.phraseGroup = phrase.AddComponent<CanvasGroup>();
        window.phraseText = UiFactory.Label("Text", phrase.Rect, "", 42, TextAnchor.MiddleCenter, new Color(0.93f, 0.9f, 0.82f));
        window.phraseText.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        window.phraseText.Owner.AddComponent<Shadow>().EffectDistance = new Vector2(2, -2);
        window.randomPhraseKeys = [new("death.phrase.1"), new("death.phrase.2"), new("death.phrase.3"), new("death.phrase.4")];

        // The root gets a group of its own for the window's animator, apart from the title's and
        // the phrase's, whose alphas belong to the delayed fades.
        root.Owner.AddComponent<CanvasGroup>();
        root.Owner.AddComponent<AlphaWindowAnimator>();
    }
}

/// <summary>Offers to revive the hero for a price, shows what the run gained, or lets the player give up.</summary>
public sealed class ResurrectionWindow : Window<ResurrectionWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        /// <summary>
        /// When null, Init leaves the buy button's price untouched.
        /// </summary>
        public Price? Price;
        public int GainedOre;
        public int GainedSoulShards;
        /// <summary>
        /// Chooses which of two buttons shows: the buy button when true, the notice that no revive
        /// is left when false.
        /// </summary>
        public bool CanResurrect;
        public Action? OnTryResurrect;
        public Action? OnCancel;
    }

    public FrameworkButton noReviveButton = null!;
    public FrameworkButton cancelButton = null!;
    public BuyButton buyButton = null!;
    public CurrencyCounter soulShardsCurrencyCounter = null!;
    public CurrencyCounter oreCurrencyCounter = null!;
    public SessionProgressView? sessionProgressView;

    /// <summary>
    /// The click handlers read this field when clicked, so after another Init they use the new
    /// setup's callbacks.
    /// </summary>
    Setup? _setup;
    Action? _onBuy, _onCancel;

    public Setup? CurrentSetup => _setup;

    public override void Init(Setup setup)
    {
        _setup = setup;
        soulShardsCurrencyCounter.SetIcon(CurrencyLook.GetIcon(CurrencyId.SoulShards));
        oreCurrencyCounter.SetIcon(CurrencyLook.GetIcon(CurrencyId.Ore));
        soulShardsCurrencyCounter.SetAmount(CurrencyLook.FormatAmount(setup.GainedSoulShards));
        oreCurrencyCounter.SetAmount(CurrencyLook.FormatAmount(setup.GainedOre));
        // The two buttons stand in the same place, so exactly one of them may be active.
        noReviveButton.Owner.SetActive(!setup.CanResurrect);
        buyButton.Owner.SetActive(setup.CanResurrect);
        if (setup.Price != null) buyButton.SetPrice(setup.Price);
        // Runs on the first Init only. Subscribing again on a later one would make a single click
        // try to buy twice. Both handlers are made together, so testing one is enough.
        if (_onBuy == null)
        {
            // Buying does not close the window here: TryResurrect closes it after a successful
            // payment, so a failed one leaves the offer open.
            _onBuy = () => _setup?.OnTryResurrect?.Invoke();
            _onCancel = () =>
            {
                // The callback runs before the close, while the setup is still this window's.
                _setup?.OnCancel?.Invoke();
                Controller.Close();
            };
            buyButton.Button.ClickedEvent += _onBuy;
            cancelButton.ClickedEvent += _onCancel;
        }
        sessionProgressView?.AnimateDeath(1f);
    }

    protected override void OnDestroy()
    {
        // The handlers stay null if Init never ran, and a button may already be gone when the
        // window is destroyed.
        if (_onBuy != null && buyButton != null) buyButton.Button.ClickedEvent -= _onBuy;
        if (_onCancel != null && cancelButton != null) cancelButton.ClickedEvent -= _onCancel;
        base.OnDestroy();
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<ResurrectionWindow>(Build);

    static void Build(ResurrectionWindow window, WindowController controller, RectTransform root)
    {
        // Stretched over the whole root behind the panel. The sprite is dropped and the type set
        // to Simple so that it fills as a flat, half-clear black without a panel's border.
        var dim = UiFactory.Panel("Dim", root, new Color(0f, 0f, 0f, 0.55f));
        dim.Sprite = null;
        dim.Type = ImageType.Simple;
        dim.RectTransform.Stretch();

        // Centred at -110 with a height of 620, its top edge lies at -110 + 310 = 200, below the
        // phrase placed at 250 in the death window.
        var panel = UiFactory.Panel("Panel", root, new Color(0.09f, 0.1f, 0.14f, 1f));
        // Low enough that the death window's title and phrase above it stay whole.
        panel.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -110), new Vector2(1100, 620));
        var title = UiFactory.Label("Title", panel.RectTransform, Engine.Localization.Localization.Get("resurrection.title"), 64, TextAnchor.MiddleCenter, new Color(0.95f, 0.62f, 0.25f));
        title.Bold = true;
        title.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(1000, 90));

        var progress = UiObject.Create("SessionProgress", panel.RectTransform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(900, 120));
        window.sessionProgressView = SessionProgressView.Build(progress);

        var gained = UiFactory.Label("Gained", panel.RectTransform, Engine.Localization.Localization.Get("resurrection.gained"), 34, TextAnchor.MiddleCenter, new Color(0.86f, 0.88f, 0.92f));
        gained.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f), new Vector2(0, 10), new Vector2(900, 50));
        // Both counters are empty until Init gives them icons and amounts. They stand 140 to
        // either side of the panel's middle.
        window.soulShardsCurrencyCounter = Counter(panel.RectTransform, "SoulShards", new Vector2(-140, -60));
        window.oreCurrencyCounter = Counter(panel.RectTransform, "Ore", new Vector2(140, -60));

        // Shares its position with the button below it; Init shows one or the other.
        window.buyButton = BuyButtonLook(panel.RectTransform, new Vector2(170, -230));
        window.noReviveButton = TextButton(panel.RectTransform, "NoRevive", Engine.Localization.Localization.Get("resurrection.none_left"), new Vector2(170, -230), new Color(0.25f, 0.25f, 0.3f));
        // It only tells that no revive is left, so it takes no clicks.
        window.noReviveButton.IsInteractable = false;
        window.cancelButton = TextButton(panel.RectTransform, "GiveUp", Engine.Localization.Localization.Get("resurrection.give_up"), new Vector2(-220, -230), new Color(0.32f, 0.14f, 0.14f));
        // Esc or B gives up, as the button does: the offer has no other way out. The button says so.
        controller.cancelButton = window.cancelButton;
        var key = UiFactory.Label("Key", window.cancelButton.Owner.Rect()!, Game.Scripts.Input.KeyNames.Of(Engine.Input.Key.Escape), 24, TextAnchor.MiddleRight,
            new Color(1f, 0.95f, 0.75f, 0.75f));
        // The hint lies over the button, so it must let the pointer through or clicks on it would
        // miss the button.
        key.RaycastTarget = false;
        // Tied to the button's right edge over its full height, 80 wide and 18 in from the edge.
        key.Rect()!.Set(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-18, 0), new Vector2(80, 0));

        root.Owner.AddComponent<CanvasGroup>();
        root.Owner.AddComponent<AlphaWindowAnimator>();
    }

    static BuyButton BuyButtonLook(RectTransform parent, Vector2 position)
    {
        // The empty text makes TextButton leave out its caption colouring, which would compete
        // with the price display for the same label.
        var button = TextButton(parent, "Revive", "", position, new Color(0.2f, 0.45f, 0.25f));
        // TextButton returns the object active. It is switched off again while the price display
        // and the buy button get their references, so that they wake up fully wired.
        button.Owner.SetActive(false);
        var display = button.Owner.AddComponent<LocalizedPriceDisplay>();
        // Relies on TextButton naming its label "Text"; rename it there and this lookup fails.
        display.priceText = button.Owner.Transform.Find("Text")!.Owner.GetComponent<Label>()!;
        // Enabled and disabled share one wording, so the caption reads the same in both states.
        display.enabledState.textKey = new LocalizationKey("resurrection.revive");
        display.disabledState.textKey = new LocalizationKey("resurrection.revive");
        var buy = button.Owner.AddComponent<BuyButton>();
        buy.button = button;
        buy.priceDisplay = display;
        button.Owner.SetActive(true);
        return buy;
    }

    static CurrencyCounter Counter(RectTransform parent, string name, Vector2 position)
    {
        // Takes its size from the battle HUD's counters, so a change there resizes these too.
        var holder = UiObject.Create(name + "Counter", parent, new Vector2(0.5f), new Vector2(0.5f), position, GameHud.CounterSize);
        return GameHud.BuildCounter(holder);
    }

    /// <summary>
    /// Common base of the buy, no-revive and give-up buttons, 380 by 100 each. The object stays
    /// inactive until its parts are attached and linked, then is switched on whole.
    /// </summary>
    static FrameworkButton TextButton(RectTransform parent, string name, string text, Vector2 position, Color color)
    {
        var o = UiObject.Create(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(380, 100));
        o.SetActive(false);
        var back = o.AddComponent<Image>();
        // Without the sprite in the atlas the image keeps its colour and has no shape.
        back.Sprite = Engine.UI.SpriteAtlas.Default.TryGet("Pill", out var s) ? s : null;
        back.Type = ImageType.Sliced;
        back.Color = color;
        var label = UiFactory.Label("Text", o.Rect, text, 38, TextAnchor.MiddleCenter, Color.White);
        label.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        label.Bold = true;
        var button = o.AddComponent<FrameworkButton>();
        o.AddComponent<ButtonSound>().button = button;
        // The caption warms as the button goes down and greys with it; the revive's price display colours its own.
        if (text.Length > 0)
        {
            var caption = o.AddComponent<ButtonText>();
            caption.targetText = label;
            caption.downStateColor = new Color(1f, 0.88f, 0.55f);
            caption.disabledStateColor = new Color(0.62f, 0.62f, 0.66f);
        }
        o.SetActive(true);
        return button;
    }
}

public sealed class DeathWindowOpener : WindowOpener<DeathWindow, DeathWindow.Setup>
{
    public DeathWindowOpener() : base(WindowId.Death) { }

    /// <summary>
    /// Used when the window is opened by its id alone, without a death to describe.
    /// </summary>
    protected override DeathWindow.Setup GetDefaultSetup() => new() { ContextId = DeathContextId.Fire };
}

public sealed class ResurrectionWindowOpener : WindowOpener<ResurrectionWindow, ResurrectionWindow.Setup>
{
    public ResurrectionWindowOpener() : base(WindowId.Resurrection) { }

    /// <summary>
    /// Lets the offer be opened by id without a battle. The price is the real one, but the gains
    /// are fixed sample figures and the callbacks are empty: buying does nothing, while giving up
    /// still closes the window, because Init's handler closes it itself.
    /// </summary>
    protected override ResurrectionWindow.Setup GetDefaultSetup() => new()
    {
        Price = Core.Balance.battle.resurrection.price,
        CanResurrect = true,
        GainedOre = 150,
        GainedSoulShards = 42,
        OnTryResurrect = static () => { },
        OnCancel = static () => { },
    };
}

/// <summary>The windows of a hero's death, and the run's offer to come back from it.</summary>
public static class DeathWindows
{
    public static void Register()
    {
        var manager = WindowsManager.Instance;
        // Without a window manager the templates are skipped, but the openers and the battle's
        // hook below are still set.
        if (manager != null)
        {
            manager.AddWindowTemplate(DeathWindow.CreateTemplate());
            manager.AddWindowTemplate(ResurrectionWindow.CreateTemplate());
        }
        Core.Windows.Opener?.Register(new DeathWindowOpener());
        Core.Windows.Opener?.Register(new ResurrectionWindowOpener());
        // The battle manager calls this delegate to show the offer, so it needs no knowledge of
        // the windows. It is an assignment, so registering again replaces the hook and adds no
        // second one.
        SessionBattleManager.OpenResurrection = OpenResurrection;
    }

    /// <summary>The run's offer after the hero's death: the price, what the run gained, whether a revive is left.</summary>
    public static ResurrectionWindow.Setup CreateSetup(SessionBattleManager battle)
    {
        var session = Core.Models.Sessions.Current;
        // Changes since the session began, not the player's totals. A currency with no entry
        // counts as 0 below.
        var deltas = session.GetCurrencyDeltasWithSessionStart();
        // The figures are taken once, so an open window does not follow later changes.
        // TryResurrect therefore reads the price and the revives left anew when the player buys.
        return new ResurrectionWindow.Setup
        {
            Price = Core.Balance.battle.resurrection.price,
            GainedOre = deltas.GetValueOrDefault(CurrencyId.Ore),
            GainedSoulShards = deltas.GetValueOrDefault(CurrencyId.SoulShards),
            CanResurrect = session.ResurrectionsLeft > 0,
            OnTryResurrect = () => TryResurrect(battle),
            OnCancel = battle.BattleController.ReturnToHub,
        };
    }

    static void OpenResurrection(SessionBattleManager battle) =>
        Core.Windows.Manager?.Open<ResurrectionWindow, ResurrectionWindow.Setup>(CreateSetup(battle));

    /// <summary>
    /// Pays and revives only while the run has a resurrection left: the window's own flag is not the only guard
    /// (a stale or re-opened window, a second click), so the count never goes below 0.
    /// </summary>
    public static void TryResurrect(SessionBattleManager battle)
    {
        if (Core.Models.Sessions.Current.ResurrectionsLeft <= 0)
        {
            Log.Warning(typeof(DeathWindows), "No resurrections left");
            return;
        }
        var price = Core.Balance.battle.resurrection.price;
        // With no price or no spender nothing is paid, and the hero is not revived for free; the
        // window stays open.
        if (price == null || Core.Prices.Spender == null) return;
        // The spender reports through the callback, so reviving and closing wait for its result.
        // On a refusal the offer stays open and the player can try again or give up.
        Core.Prices.Spender.Spend(price, ok =>
        {
            if (!ok) return;
            // Only after a successful payment: first the hero is revived, then the offer is
            // closed.
            battle.Resurrect();
            Core.Windows.Manager?.Close<ResurrectionWindow>();
        });
    }
}
