/*
 * Shows a loading cover with a title and a hint over a full-size background. Build lays out the
 * elements and stores them in the window's fields, and Init then fills them, so the template has
 * to be built before Init can run. Overrides in the setup replace the built background and title,
 * while the hint is fetched on every Init.
 */
using System.Numerics;
using Engine.Localization;
using Engine.UI;
using Game.Scripts.Preloader;
using Game.Scripts.Windows.Animators;
using Vellum.Windows;

namespace Game.Scripts.Windows.Loading;

/// <summary>Covers every later scene change: a background, a title and a hint.</summary>
public sealed class SplashScreenWindow : Window<SplashScreenWindow.Setup>
{
    /// <summary>Empty overrides keep the template's own background and title.</summary>
    public sealed class Setup : WindowSetup
    {
        public Sprite? BgSpriteOverride;
        public string? TitleTextOverride;
    }

    public Image bgImage = null!;
    public Label titleText = null!;
    public Label hintText = null!;

    public override void Init(Setup setup)
    {
        if (setup.BgSpriteOverride != null)
        {
            bgImage.Sprite = setup.BgSpriteOverride;
            // White leaves the sprite's own colours as they are; the style's background colour
            // given in Build would tint it.
            bgImage.Color = Engine.Rendering.Color.White;
        }
        if (setup.TitleTextOverride != null) titleText.Text = setup.TitleTextOverride;
        hintText.Text = HintsController.GetHint();
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<SplashScreenWindow>(Build);

    static void Build(SplashScreenWindow window, WindowController controller, RectTransform root)
    {
        var style = LoadingWindowStyle.Instance;
        window.bgImage = UiFactory.Panel("Background", root, style.Background);
        // Without a sprite the panel is a plain area in the style's colour until Init brings an
        // override.
        window.bgImage.Sprite = null;
        window.bgImage.Type = ImageType.Simple;
        window.bgImage.RectTransform.Stretch();

        // A stage's splash art may be light anywhere: the words sit on a dark band of their own.
        var band = UiFactory.Panel("TextBand", root, new Engine.Rendering.Color(0.04f, 0.05f, 0.08f, 0.9f));
        band.Sprite = null;
        band.Type = ImageType.Simple;
        band.RaycastTarget = false;
        // Spans the full width and, being 380 high around y 10, reaches from -180 to 200 about the
        // centre. The title takes 20 to 160 and the hint -180 to -40, so moving or growing either
        // one means checking the band as well.
        band.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(0, 380));

        window.titleText = UiFactory.Label("Title", root, Localization.Get("ui.loading"), 84, TextAnchor.MiddleCenter, style.Title);
        window.titleText.Bold = true;
        window.titleText.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(1400, 140));
        window.titleText.Owner.AddComponent<Shadow>().EffectDistance = new Vector2(0, -5);

        window.hintText = UiFactory.Label("Hint", root, "", 34, TextAnchor.UpperCenter, style.Text);
        window.hintText.WordWrap = true;
        window.hintText.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1300, 140));

        root.Owner.AddComponent<CanvasGroup>();
        root.Owner.AddComponent<AlphaWindowAnimator>();
    }
}
