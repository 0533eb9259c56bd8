using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Vellum.Tools.Buttons;
using Vellum.Windows;

namespace Game.Bench;

/// <summary>The framework's UI paths: a frame over a HUD of buttons while one is held, and a window opened and closed.</summary>
[MemoryDiagnoser]
public class FrameworkUiBench
{
    public sealed class PlainWindow : Window<WindowSetup.Empty>
    {
        public override void Init(WindowSetup.Empty setup) { }
    }

    HeadlessHost _host = null!;
    WindowsManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1) { RenderEachFrame = false };
        var canvas = UiFactory.Canvas("HUD");
        for (int i = 0; i < 40; i++)
        {
            var b = ButtonFactory.Create<HoldableButton>("Button " + i, canvas.RectTransform, "B" + i, new Vector2(80, 60));
            b.isHoldAllowed = true;
            b.holdTime = 1e6f; // held for the whole run: progress every frame
            b.Owner.AddComponent<Vellum.Tools.Buttons.Toggle>();
            b.Owner.AddComponent<ToggleImage>();
            b.Rect()!.AnchoredPosition = new Vector2(-800 + (i % 10) * 170, -300 + (i / 10) * 150);
        }
        _manager = WindowsManager.Create();
        _manager.AddWindowTemplate(WindowTemplate.Create<PlainWindow>((w, c, root) =>
        {
            UiFactory.Panel("Panel", root).RectTransform.SizeDelta = new Vector2(600, 400);
            c.closeButtons.Add(ButtonFactory.Create("Close", root, "Close"));
        }));
        _host.Step(2);
        var first = canvas.RectTransform.GetChild(0).Owner.Rect()!;
        _host.Input.MoveMouse(first.LocalPointToScreenPoint(first.Rect.Center));
        _host.Input.HoldMouse(0, 100_000_000);
        _host.Step(60);
    }

    /// <summary>One frame: 40 buttons with toggle looks on a HUD, one of them held down.</summary>
    [Benchmark]
    public void FrameWithHeldButton() => _host.Loop.Frame(1f / 60f);

    /// <summary>A window built from its template, opened, closed and destroyed at the end of the frame.</summary>
    [Benchmark]
    public void OpenAndCloseWindow()
    {
        _manager.Open<PlainWindow>();
        _manager.Close<PlainWindow>();
        _host.Loop.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
