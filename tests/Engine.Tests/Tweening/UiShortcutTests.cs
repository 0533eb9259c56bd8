/*
 * Starts tweens on a canvas group, a rect, two graphics and a renderer in the same frame, then
 * checks the values they land on. Each runs for half a second and advances only as ui.Step moves
 * the frames on. A last tween is stopped through its target, to show that the value then stays
 * put.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.UI;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class UiShortcutTests
{
    [Fact]
    public void Ui_shortcuts_reach_their_end_values_and_are_killed_by_their_target()
    {
        using var ui = new UiScene();
        var rt = UiScene.Box("Box", ui.Root, 0, 0, 100, 50);
        var group = rt.Owner.AddComponent<CanvasGroup>();
        var image = rt.Owner.AddComponent<Image>();
        image.Type = ImageType.Filled;
        var gradient = UiScene.Box("G", ui.Root, 0, 0, 10, 10).Owner.AddComponent<GradientGraphic>();
        var renderer = new Engine.Scenes.SceneObject("R").AddComponent<MeshRenderer>();

        group.TweenAlpha(0.25f, 0.5f).SetEase(Ease.Linear);
        rt.TweenAnchoredPosition(new Vector2(30, -40), 0.5f);
        rt.TweenSizeDelta(new Vector2(200, 80), 0.5f);
        rt.TweenScale(2f, 0.5f);
        image.TweenFillAmount(0.3f, 0.5f);
        image.TweenColor(Color.Red, 0.5f);
        gradient.TweenTo(Color.Green, 0.5f);
        renderer.TweenFloat(Material.DeadValueId, 1f, 0.5f);
        ui.Step(15); // half-way
        // Alpha starts at 1, so a linear fade to 0.25 has covered half of 0.75 here: 1 - 0.375 =
        // 0.625.
        Assert.Equal(0.625f, group.Alpha, 2);
        ui.Step(20);

        Assert.Equal(0.25f, group.Alpha, 4);
        Assert.Equal(new Vector2(30, -40), rt.AnchoredPosition);
        Assert.Equal(new Vector2(200, 80), rt.SizeDelta);
        Assert.Equal(new Vector3(2f, 2f, 2f), rt.LocalScale);
        Assert.Equal(0.3f, image.FillAmount, 4);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(Color.Green, gradient.To);
        Assert.Equal(1f, renderer.GetFloat(Material.DeadValueId));
        Assert.Equal(0f, renderer.Material.DeadValue); // its own value, not the material's

        group.TweenAlpha(1f, 1f);
        // The count is 1 because the finished fade on the same group is no longer there to be
        // killed.
        Assert.Equal(1, Tweens.Kill(group));
        ui.Step(5);
        Assert.Equal(0.25f, group.Alpha, 4);
    }
}
