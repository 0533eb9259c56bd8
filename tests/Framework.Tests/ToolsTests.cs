/*
 * Checks a set of independent helpers: camera sizing and stacking, a billboard, a trigger filter,
 * version numbers and boolean preferences. The scene tests build their objects inside a
 * HeadlessHost and either call the component directly or step a frame before looking at the
 * result. The version tests need no host, as VersionNumber works on text and numbers alone. The
 * order of activation matters in the camera stack test, which uses Overlay to prepare cameras that
 * are still switched off.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Vellum.Tools.Camera;
using Vellum.Tools.CameraStack;
using Vellum.Tools.Prefs;
using Vellum.Tools.Triggers;
using Vellum.Tools.Version;

namespace Framework.Tests;

public class ToolsTests
{
    /// <summary>
    /// The size is width times height over width in pixels: 5 * 1920 / 1080 = 8.8889 and 5 * 1080 /
    /// 1920 = 2.8125. A maximum of 8 cuts the first and a minimum of 4 lifts the second. Negative
    /// limits are off, and a maximum of 0 does not press the size down to 0 either.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 5f, -1f, -1f, 8.888889f)]
    [InlineData(1080, 1920, 5f, -1f, 8f, 8f)]
    [InlineData(1920, 1080, 5f, 4f, -1f, 4f)]
    [InlineData(1920, 1080, 5f, 0f, 0f, 2.8125f)]
    public void Orthographic_size_follows_the_wanted_width(float w, float h, float width, float min, float max, float expected)
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Cam").AddComponent<Engine.Rendering.Camera>();
        var o = new SceneObject("Sizer").AddComponent<OrthographicWidth>();
        o.targetCameras = [cam];
        o.orthographicWidth = width;
        o.orthographicSizeMin = min;
        o.orthographicSizeMax = max;
        o.UpdateCameraSize(w, h);
        Assert.Equal(expected, cam.OrthographicSize, 4);
    }

    /// <summary>
    /// The object is switched off before the components go on, so order is set by the time the
    /// camera is activated and joins the stack.
    /// </summary>
    static OverlayCamera Overlay(string name, int order)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.AddComponent<Engine.Rendering.Camera>();
        var overlay = o.AddComponent<OverlayCamera>();
        overlay.order = order;
        return overlay;
    }

    [Fact]
    public void Overlay_cameras_stack_by_order_then_arrival()
    {
        using var host = new HeadlessHost();
        var early = Overlay("Early", 5);
        early.Owner.SetActive(true); // before the main camera exists: picked up at its creation
        var main = new SceneObject("Main") { Tag = "MainCamera" };
        var mainCam = main.AddComponent<Engine.Rendering.Camera>();
        main.AddComponent<BaseCamera>();

        // Created and activated in an order that differs from the expected stack, so One can come
        // first only through its order. Two and TwoAgain share order 2 and keep the sequence in
        // which they were activated.
        var two = Overlay("Two", 2);
        var one = Overlay("One", 1);
        var twoAgain = Overlay("TwoAgain", 2);
        two.Owner.SetActive(true);
        one.Owner.SetActive(true);
        twoAgain.Owner.SetActive(true);

        Assert.Equal(["One", "Two", "TwoAgain", "Early"], mainCam.Stack.Select(c => c.Owner.Name));
        Assert.Equal(CameraRenderType.Overlay, one.Camera!.RenderType);

        // Switching an overlay off takes it out of the stack at once and leaves the rest in
        // sequence.
        two.Owner.SetActive(false);
        Assert.Equal(["One", "TwoAgain", "Early"], mainCam.Stack.Select(c => c.Owner.Name));
    }

    [Fact]
    public void Look_at_camera_faces_the_main_camera()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Main") { Tag = "MainCamera" };
        cam.AddComponent<Engine.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var board = host.Spawn<LookAtCamera>();
        host.Step();
        // The board is at the origin and the camera at z = -10, so facing the camera means looking
        // along negative Z.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, board.Transform.Forward) < 1e-4f);
    }

    /// <summary>
    /// Opens the protected trigger callback to the test, so no physics contact has to be simulated.
    /// </summary>
    public sealed class Probe : TriggerEnterListener
    {
        public void Touch(Collider c) => OnTriggerEnter(c);
    }

    [Fact]
    public void Trigger_listener_reports_only_colliders_in_its_mask()
    {
        using var host = new HeadlessHost();
        var listener = host.Spawn<Probe>();
        // The mask has one bit per layer: bit 8 lets the enemy on layer 8 through, while the wall
        // on layer 9 has no bit set.
        listener.layerMask = 1 << 8;
        var seen = new List<string>();
        listener.TriggerEvent += c => seen.Add("event " + c.Name);
        listener.triggerEditorEvent.AddListener(c => seen.Add("configured " + c.Name));

        var enemy = new SceneObject("Enemy") { Layer = 8 }.AddComponent<SphereCollider>();
        var wall = new SceneObject("Wall") { Layer = 9 }.AddComponent<SphereCollider>();
        listener.Touch(wall);
        listener.Touch(enemy);
        // The order is part of the check: code subscribers hear of the collider before the
        // configured listeners.
        Assert.Equal(["event Enemy", "configured Enemy"], seen);

        SceneObject.Destroy(listener.Owner);
        host.Step();
        // Destroying the component must also let go of the configured listeners.
        Assert.Equal(0, listener.triggerEditorEvent.ListenerCount);
    }

    /// <summary>
    /// Versions compare as major * 1,000,000 + minor * 1,000 + patch. So 1.2.1000 gives 1,003,000,
    /// the same as 1.3.0, and 0.10.0 beats 0.9.12 with 10,000 against 9,012. A fourth part is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("2.0.0", "1.999.999", 1)]
    [InlineData("1.2.3", "01.2.3", 0)]
    [InlineData("1.2.1000", "1.3.0", 0)]
    [InlineData("0.10.0", "0.9.12", 1)]
    [InlineData("1.2.3.99", "1.2.3", 0)]
    [InlineData("", "0.0.0", 0)]
    public void Versions_compare_by_number(string a, string b, int sign)
    {
        var x = new VersionNumber(a);
        var y = new VersionNumber(b);
        Assert.Equal(sign, Math.Sign(x.CompareTo(y)));
        Assert.Equal(sign > 0, x > y);
        // Equality goes by the number, not the text, so 1.2.3 equals 01.2.3.
        Assert.Equal(sign == 0, x == y);
        Assert.Equal(sign <= 0, x <= y);
    }

    /// <summary>
    /// IsValid accepts missing parts, but TryParse wants all three, hence the differing flags for
    /// 1.2. A major of 99999 would give about 10^11, more than an int can hold, and so reads as 0.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", true, 1_002_003, true)]
    [InlineData("1.2", true, 1_002_000, false)]   // missing parts read as 0
    [InlineData("1.x.3", false, 0, false)]        // damaged text: no throw, reads as 0
    [InlineData("-1.0.0", false, 0, false)]
    [InlineData("", false, 0, false)]
    [InlineData(null, false, 0, false)]
    [InlineData("99999.0.0", false, 0, false)]    // beyond the number's range
    public void Version_reading_never_throws(string? text, bool valid, int number, bool exact)
    {
        var v = new VersionNumber(text);
        Assert.Equal(valid, v.IsValid);
        Assert.Equal(number, v.Number);
        // The text is kept as given even when it cannot be read; only null turns into an empty
        // string.
        Assert.Equal(text ?? "", v.Version);
        Assert.Equal(exact, VersionNumber.TryParse(text, out _));
    }

    [Fact]
    public void Bool_prefs_are_true_only_for_a_stored_one()
    {
        using var host = new HeadlessHost();
        // Nothing is stored yet, so the default passed in decides both answers.
        Assert.True(PlayerBoolPrefs.GetValue("Vibrations.IsEnabled", true));
        Assert.False(PlayerBoolPrefs.GetValue("Vibrations.IsEnabled", false));
        PlayerBoolPrefs.SetValue("Vibrations.IsEnabled", true);
        Assert.Equal(1, Engine.Storage.Prefs.GetInt("Vibrations.IsEnabled"));
        Assert.True(PlayerBoolPrefs.GetValue("Vibrations.IsEnabled", false));
        // Any stored number other than 1 reads as false, and the default of true no longer counts
        // once the key exists.
        Engine.Storage.Prefs.SetInt("Odd", 2);
        Assert.False(PlayerBoolPrefs.GetValue("Odd", true));
    }
}
