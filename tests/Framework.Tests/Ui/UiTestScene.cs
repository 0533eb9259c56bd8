using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Vellum.Tools.Buttons;
using Button = Vellum.Tools.Buttons.Button;

namespace Framework.Tests.Ui;

/// <summary>A headless host with one overlay canvas at scale 1 (canvas units are pixels, the centre is (0,0)).</summary>
sealed class UiTestScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UiTestScene(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(width: width, height: height);
        var o = UiObject.Create("HUD Canvas");
        Canvas = o.AddComponent<Canvas>();
        Host.Step();
    }

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>A framework button with the standard look, centred at (x, y) on the canvas.</summary>
    public T MakeButton<T>(string name = "Button", float x = 0, float y = 0, Transform? parent = null) where T : Button, new()
    {
        var b = ButtonFactory.Create<T>(name, parent ?? Root, name);
        b.Rect()!.AnchoredPosition = new Vector2(x, y);
        return b;
    }

    public Button MakeButton(string name = "Button", float x = 0, float y = 0) => MakeButton<Button>(name, x, y);

    public static Vector2 ScreenOf(Component c)
    {
        var rt = c.Rect()!;
        return rt.LocalPointToScreenPoint(rt.Rect.Center);
    }

    /// <summary>Presses and releases the pointer over the component, then lets the frames run.</summary>
    public void Click(Component c)
    {
        Host.Input.Click(ScreenOf(c));
        Host.Step(3);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
