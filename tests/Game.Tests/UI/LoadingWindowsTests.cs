using Engine.UI;
using Game.Scripts.Preloader;
using Game.Scripts.Windows.Loading;
using Game.Tests.Startup;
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
        host.Step(4);
        Assert.True(group.Alpha < 1f);
        windows.Open<SplashScreenWindow, SplashScreenWindow.Setup>(new SplashScreenWindow.Setup { TitleTextOverride = "Again" });
        host.Step(60);

        Assert.Same(window, windows.GetCurrentWindow<SplashScreenWindow>());
        Assert.Equal(WindowState.Opened, windows.GetCurrentState<SplashScreenWindow>());
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);
        Assert.Equal("Again", window.titleText.Text);
    }
}
