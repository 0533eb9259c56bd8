/*
 * Drives a headless host frame by frame and checks the static services it feeds: input, camera and
 * screen, the device id, awaited work, and prefs saved at shutdown. A test usually scripts input
 * or sets state, calls Step so the loop picks it up, and then reads static classes such as
 * InputDevices, Screen and Prefs. xUnit builds a new instance for each case, so `_host` is new
 * each time and Dispose ends it. Tests that need other settings open a second host while the first
 * is still alive, and the static services then answer for the newer one.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;

namespace Engine.Tests.Core;

public class HostServicesTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Key_edges_last_one_frame_and_axes_combine_keys()
    {
        // D is held for frames 1 to 3. W has a delay of one frame, so it is down in frame 2 alone.
        _host.Input.Hold(Key.D, 3);
        _host.Input.Hold(Key.W, 1, inFrames: 1);
        var log = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            _host.Step();
            log.Add($"{InputDevices.GetKeyDown(Key.D)}/{InputDevices.GetKey(Key.D)}/{InputDevices.GetKeyUp(Key.D)}/{InputDevices.GetAxis("Horizontal")}/{InputDevices.GetAxis("Vertical")}");
        }
        // Each entry reads down/held/up/horizontal/vertical. Frame 4 is the release: held is
        // already false and the axis is back at 0 while the up edge shows, and by frame 5 that
        // edge is gone too.
        Assert.Equal(new[]
        {
            "True/True/False/1/0", "False/True/False/1/1", "False/True/False/1/0", "False/False/True/0/0", "False/False/False/0/0",
        }, log);
        Assert.Throws<ArgumentException>(() => InputDevices.GetAxis("Sideways"));
    }

    [Fact]
    public void The_left_mouse_button_is_touch_zero_with_phases()
    {
        // Four positions from x 10 to x 40 lie 10 apart, giving 10, 20, 30 and 40. The release
        // takes a fifth frame at the last position.
        _host.Input.Drag(new Vector2(10, 10), new Vector2(40, 10), 4);
        var phases = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            _host.Step();
            // The count is tested first so that a touch is read only in a frame that has one.
            phases.Add(InputDevices.TouchCount == 0 ? "none" : $"{InputDevices.GetTouch(0).Phase}@{InputDevices.GetTouch(0).Position.X:0}");
        }
        Assert.Equal(new[] { "Began@10", "Moved@20", "Moved@30", "Moved@40", "Ended@40" }, phases);
        // The ended touch still counts during its own frame, so it takes one more step for the
        // count to fall to zero.
        _host.Step();
        Assert.Equal(0, InputDevices.TouchCount);
    }

    [Fact]
    public void Moving_the_mouse_after_a_finished_click_or_drag_takes_effect()
    {
        _host.Input.Click(new Vector2(10, 10));
        _host.Input.Drag(new Vector2(20, 20), new Vector2(40, 40), 3, inFrames: 2);
        // The click comes first; the drag, delayed by two frames, fills frames 3 to 5 and releases
        // in frame 6, so six steps finish the script.
        _host.Step(6);
        Assert.Equal(new Vector2(40, 40), InputDevices.MousePosition);
        _host.Input.MoveMouse(new Vector2(300, 200));
        _host.Step();
        Assert.Equal(new Vector2(300, 200), InputDevices.MousePosition);
        // A further step with nothing scripted shows that the new position holds and the finished
        // drag does not pull the pointer back to (40, 40).
        _host.Step();
        Assert.Equal(new Vector2(300, 200), InputDevices.MousePosition);
    }

    [Fact]
    public void Virtual_axes_drive_the_movement_axes_like_keys()
    {
        InputDevices.SetVirtualAxis(InputDevices.HorizontalAxis, -0.5f);
        _host.Step();
        Assert.Equal(-0.5f, InputDevices.GetAxis(InputDevices.HorizontalAxis));
        InputDevices.ClearVirtualAxis(InputDevices.HorizontalAxis);
        // Clearing is read back without a step between, so it has to act at once.
        Assert.Equal(0f, InputDevices.GetAxis(InputDevices.HorizontalAxis));
    }

    [Fact]
    public async Task Awaited_work_resumes_on_the_main_thread_when_the_loop_pumps()
    {
        var main = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        async Task Work()
        {
            // The continuation goes back to the context captured on the test's thread, so it runs
            // only when the loop pumps it. Blocking on the task there would hold up the very
            // thread that has to finish it.
            await Task.Run(() => Thread.Sleep(1)).ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var t = Work();
        // Steps the loop until the task is complete; the large limit leaves time for the pool
        // thread to sleep and post back.
        Assert.True(_host.RunUntil(() => t.IsCompleted, 100000));
        Assert.Equal(main, resumedOn);
        await t;
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(0, 0)]
    [InlineData(1280, 720)]
    [InlineData(100, 600)]
    public void Screen_points_and_rays_agree_with_world_to_screen(float x, float y)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.LookAt(Vector3.Zero);
        // A round trip: the pixel becomes a ray, a point 7 units along it is projected back, and
        // it must land on the same pixel to two decimals. The camera is raised and tilted, so its
        // position and rotation both take part.
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var back = cam.WorldToScreenPoint(ray.GetPoint(7f));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        // A positive Z means the point lies in front of the camera, which rules out a mirrored
        // match from behind it.
        Assert.True(back.Z > 0);
    }

    [Fact]
    public void Screen_right_is_world_right_for_an_unrotated_camera()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.True(right.X > Screen.Width / 2f);
        // Screen Y grows downwards, so a point above the camera's axis has a Y smaller than half
        // the height.
        Assert.True(up.Y < Screen.Height / 2f);
    }

    [Fact]
    public void Device_id_is_made_once_and_kept_in_the_data_folder()
    {
        var id = Application.DeviceId;
        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, File.ReadAllText(Path.Combine(_host.DataPath, "device-id")));
        // The second host shares the data folder, so it has to arrive at the id already stored
        // there.
        using var again = new HeadlessHost(dataPath: _host.DataPath);
        Assert.Equal(id, Application.DeviceId);
    }

    [Fact]
    public void Quit_hooks_run_and_dirty_prefs_are_saved_on_shutdown()
    {
        var dir = Path.Combine(_host.DataPath, "sub");
        var host = new HeadlessHost(dataPath: dir, persistentPrefs: true);
        // No frame is stepped and Prefs.Save is not called, so Dispose alone must run the quit
        // hook and write the file.
        var q = host.Spawn<QuitProbe>();
        Prefs.SetInt("saved-on-quit", 9);
        host.Dispose();
        Assert.True(q.Quit);
        Assert.Contains("saved-on-quit", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    sealed class QuitProbe : Behaviour
    {
        public bool Quit;
        protected internal override void OnApplicationQuit() => Quit = true;
    }

    /// <summary>
    /// Writes a pref from the disable hook, which at shutdown runs during scene teardown. The final
    /// save therefore has to come after the teardown, or this value is lost.
    /// </summary>
    sealed class SavesOnDisable : Behaviour
    {
        protected internal override void OnDisable() => Prefs.SetInt("written-on-disable", 4);
    }

    [Fact]
    public void Prefs_written_by_hooks_while_the_scenes_are_torn_down_at_shutdown_are_saved()
    {
        var dir = Path.Combine(_host.DataPath, "shutdown");
        var host = new HeadlessHost(dataPath: dir, persistentPrefs: true);
        host.Spawn<SavesOnDisable>();
        host.Step();
        host.Dispose();
        Assert.Contains("written-on-disable", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    [Theory]
    [InlineData("FF0000FF", 1f, 0f, 0f, 1f)]
    [InlineData("#00FF00", 0f, 1f, 0f, 1f)]
    [InlineData("0000FF80", 0f, 0f, 1f, 128 / 255f)]
    public void Colours_parse_and_print_as_hex(string text, float r, float g, float b, float a)
    {
        var c = Color.FromHex(text);
        Assert.Equal(new Color(r, g, b, a), c);
        // Printing gives eight digits without the hash, so a colour with no alpha gains FF:
        // "#00FF00" comes back as "00FF00FF".
        Assert.Equal(text.TrimStart('#').PadRight(8, 'F'), c.ToHex());
        Assert.False(Color.TryParseHex("GG0000", out _));
    }

    [Fact]
    public void A_safe_area_set_for_a_notched_screen_holds_until_cleared_and_a_new_host_starts_from_the_whole_screen()
    {
        Assert.Equal(new Vector4(0, 0, Screen.Width, Screen.Height), Screen.SafeArea);
        Screen.SetSafeArea(new Vector4(80, 0, 1120, 720));
        Assert.Equal(new Vector4(80, 0, 1120, 720), Screen.SafeArea);
        Screen.SetSafeArea(null);
        Assert.Equal(new Vector4(0, 0, Screen.Width, Screen.Height), Screen.SafeArea);
        // Left set on purpose, so that the next host has an old value to replace with its own 800
        // by 600.
        Screen.SetSafeArea(new Vector4(1, 2, 3, 4));
        using (new HeadlessHost(width: 800, height: 600))
            Assert.Equal(new Vector4(0, 0, 800, 600), Screen.SafeArea);
    }
}
