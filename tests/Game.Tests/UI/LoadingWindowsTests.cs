/*
 * Opens the loading windows through a real window manager and checks their texts, their progress
 * bar and how they behave when reopened in mid-fade. The last test walks the UI batches in draw
 * order to find the image behind the splash hint, then works out the contrast between the two.
 * Texts and the HintsController are set up before the window opens, since the hint is expected as
 * soon as it is shown.
 */
using Engine.UI;
using Game.Scripts.Preloader;
using Game.Scripts.Windows.Loading;
using Vellum.Windows;

namespace Game.Tests.UI;

public class LoadingWindowsTests
{
    [Fact]
    public void The_preloader_window_shows_the_version_a_hint_and_the_progress_and_no_user_label_without_a_cloud_user()
    {
        using var host = StartupKit.NewHost();
        StartupKit.UseTexts(("hint.1", "Only hint"));
        new Engine.Scenes.SceneObject("Hints").AddComponent<HintsController>();
        var windows = StartupKit.NewWindowsManager();
        // The callback captures this variable, so changing it later and stepping one frame shows
        // that the window asks for the progress again and does not keep the first value.
        float progress = 0.25f;
        windows.Open<PreloaderWindow, PreloaderWindow.Setup>(new PreloaderWindow.Setup { GetProgress = () => progress });
        host.Step(2);

        var window = windows.GetCurrentWindow<PreloaderWindow>()!;
        Assert.Equal("Version: 0.10.0", window.versionText.Text);
        Assert.Equal("Only hint", window.hintText.Text);
        Assert.Equal(0.25f, window.progressLine.FillAmount);
        progress = 0.5f;
        host.Step();
        Assert.Equal(0.5f, window.progressLine.FillAmount);
        Assert.False(window.userIdText.Owner.ActiveSelf);
    }

    [Fact]
    public void A_loading_window_opened_again_while_it_fades_out_stays_shown()
    {
        using var host = StartupKit.NewHost();
        var windows = StartupKit.NewWindowsManager();
        windows.Open<SplashScreenWindow, SplashScreenWindow.Setup>(new SplashScreenWindow.Setup());
        Assert.True(host.RunUntil(() => windows.IsOpened<SplashScreenWindow>(), 30));
        var window = windows.GetCurrentWindow<SplashScreenWindow>()!;
        var group = window.Owner.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);

        windows.Close<SplashScreenWindow>();
        // Four frames land inside the fade-out, so the second Open meets a window that is still
        // closing.
        host.Step(4);
        Assert.True(group.Alpha < 1f);
        windows.Open<SplashScreenWindow, SplashScreenWindow.Setup>(new SplashScreenWindow.Setup { TitleTextOverride = "Again" });
        // A full second is long enough for a close that had not been cancelled to finish and hide
        // the window again.
        host.Step(60);

        // The same instance must be reused and must take the new setup, as the changed title
        // shows.
        Assert.Same(window, windows.GetCurrentWindow<SplashScreenWindow>());
        Assert.Equal(WindowState.Opened, windows.GetCurrentState<SplashScreenWindow>());
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);
        Assert.Equal("Again", window.titleText.Text);
    }

    /// <summary>
    /// Weights the channels by how bright they look, from 0 for black to 1 for white. Alpha is
    /// ignored here and handled by the caller.
    /// </summary>
    static float Luminance(Engine.Rendering.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void The_splash_s_hint_reads_on_a_light_splash_picture()
    {
        using var host = StartupKit.NewHost();
        StartupKit.UseTexts(("hint.1", "Only hint"));
        new Engine.Scenes.SceneObject("Hints").AddComponent<HintsController>();
        var windows = StartupKit.NewWindowsManager();
        Assert.True(SpriteAtlas.Default.TryGet("Panel", out var white)); // a stage's stand-in splash: plain white
        windows.Open<SplashScreenWindow, SplashScreenWindow.Setup>(new SplashScreenWindow.Setup { BgSpriteOverride = white });
        Assert.True(host.RunUntil(() => windows.IsOpened<SplashScreenWindow>(), 30));
        var window = windows.GetCurrentWindow<SplashScreenWindow>()!;
        Assert.Equal("Only hint", window.hintText.Text);

        // What shows right under the hint's middle: the last graphic drawn there before it.
        var rect = window.hintText.RectTransform;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        // The average of two opposite corners is the centre of the rect in world space, which is
        // then turned into a screen point for the hit test.
        var middle = Canvas.WorldToScreen(rect.Canvas, (corners[0] + corners[2]) * 0.5f);
        // Each later image that covers the point replaces the earlier one, so the value left when
        // the hint is reached is the image directly beneath it. The jump leaves both loops at
        // once.
        Graphic? under = null;
        foreach (var batch in UiSystem.Current.Batches)
            foreach (var node in batch.Nodes)
            {
                if (ReferenceEquals(node.Graphic, window.hintText)) goto found;
                if (node.Graphic is Image && node.Graphic.RectTransform.ContainsScreenPoint(middle)) under = node.Graphic;
            }
        found:
        Assert.NotNull(under);
        var back = under!.Color;
        // Over the white picture, as far as the back's own alpha lets it show.
        var shown = Luminance(back) * back.A + 1f * (1f - back.A);
        var text = Luminance(window.hintText.Color);
        // Sorting the two values keeps the ratio at 1 or above, whichever is brighter. A black
        // back with alpha 0.85 over white shows as 0.15, so white text reaches 1.05 / 0.20 = 5.25
        // and passes. With alpha 0.8 it gets 1.05 / 0.25 = 4.2 and fails.
        var contrast = (MathF.Max(text, shown) + 0.05f) / (MathF.Min(text, shown) + 0.05f);
        Assert.True(contrast >= 4.5f, $"the hint ({text:0.00}) over {under.Owner.Name} ({shown:0.00}): contrast {contrast:0.0}");
    }
}
