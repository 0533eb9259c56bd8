using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;

namespace Game.Bench;

/// <summary>The UI's per-frame work on a demo-sized canvas (panel, controls, a 30-row list), and its change paths.</summary>
[MemoryDiagnoser]
public class UiBench
{
    HeadlessHost _host = null!;
    readonly UiDrawList _list = new();
    RectTransform _content = null!;
    Label _rowLabel = null!, _text = null!;
    int _n;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1) { RenderEachFrame = false };
        var canvas = UiFactory.Canvas("Bench");
        var panel = UiFactory.Panel("Panel", canvas.RectTransform);
        panel.RectTransform.SizeDelta = new Vector2(660, 1000);
        var v = panel.Owner.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(30); v.Spacing = 16;
        v.ChildControlWidth = v.ChildControlHeight = true; v.ChildForceExpandHeight = false;
        UiFactory.Label("Title", panel.Transform, "Roomfall <color=#9CCBFFFF>UI</color>", 46).Owner.AddComponent<Outline>();
        UiFactory.Button("Button", panel.Transform, "Click me");
        UiFactory.Slider("Slider", panel.Transform, 0, 100, 70, true);
        _text = UiFactory.Label("Rich", panel.Transform, "Earn <b>250</b> <sprite name=\"Gold\"> and 3 <sprite name=\"Gem\"> with some words that wrap", 26);
        var scroll = UiFactory.ScrollView("List", panel.Transform, out _content);
        scroll.Owner.AddComponent<LayoutElement>().PreferredHeight = 400;
        for (int i = 0; i < 30; i++)
        {
            var row = UiObject.Create($"Row {i}", _content);
            row.AddComponent<Image>();
            row.AddComponent<LayoutElement>().PreferredHeight = 56;
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.ChildControlWidth = h.ChildControlHeight = true; h.ChildForceExpandWidth = false;
            UiFactory.Image("Icon", row.Rect, SpriteAtlas.Default.Get(BuiltinIcons.IconNames[i % BuiltinIcons.IconNames.Length]));
            var l = UiFactory.Label("Name", row.Rect, $"Row {i + 1}", 24);
            if (i == 0) _rowLabel = l;
        }
        _host.Input.MoveMouse(new Vector2(300, 300));
        for (int i = 0; i < 60; i++) { _host.Step(); _list.Build(UiSystem.Current); }
    }

    /// <summary>One frame with nothing changing: canvases, batches, hit test, navigation.</summary>
    [Benchmark]
    public void IdleFrame() => _host.Loop.Frame(1f / 60f);

    /// <summary>The screen-space draw list of the whole canvas (what the window host draws).</summary>
    [Benchmark]
    public int BuildDrawList() { _list.Build(UiSystem.Current); return _list.Count; }

    /// <summary>A row's text changes and the list is laid out again at once.</summary>
    [Benchmark]
    public void RelayoutList()
    {
        _rowLabel.Text = (_n++ & 1) == 0 ? "Row one" : "Row 1";
        LayoutRebuilder.ForceRebuildLayoutImmediate(_content);
    }

    /// <summary>A wrapped rich-text label laid out again.</summary>
    [Benchmark]
    public int RichTextLayout()
    {
        _text.ForceMeshUpdate();
        return _text.TextInfo.LineCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
