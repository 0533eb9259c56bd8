/*
 * Exercises the hero shown in the equipment window: its camera and texture, its turning, its
 * clothes, its fades and its life across pauses and scene changes. A Kit builds a run, a main
 * camera and a panel, and joins a HeroPresentationView to a PlayerEquipmentAnimator. Tests show or
 * hide through the view, send input through the host and step frames, then read the animator's
 * angle, worn items and texture. Showing starts a turn to 200 degrees, so tests that measure other
 * turns first wait for it to end.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Windows.Equipment;
using Game.Tests.Sessions;
using TestSupport;

namespace Game.Tests.UI;

/// <summary>The hero presented in the equipment window: drawn alone into a texture while shown, turned by the player.</summary>
public sealed class HeroPresentationTests
{
    sealed class Kit : IDisposable
    {
        /// <summary>
        /// Looks is handed over as the balance edit, so the templates it names are in place for the
        /// run.
        /// </summary>
        public readonly RunKit Run = new(editBalance: Looks);
        public readonly Camera Main;
        public readonly PlayerEquipmentAnimator Animator = new();
        public readonly HeroPresentationView View;

        public Kit()
        {
            // The tag is what makes this the camera found by Camera.Main; a test checks that the
            // hero's own camera does not take its place.
            var main = new SceneObject("Main Camera") { Tag = "MainCamera" };
            Main = main.AddComponent<Camera>();
            main.Transform.Position = new Vector3(0f, 10f, -10f);
            main.Transform.LookAt(Vector3.Zero);
            var canvas = UiFactory.Canvas("Equipment");
            // The 600 by 800 size matters beyond layout: the texture test expects these numbers,
            // scaled to the screen.
            var panel = UiObject.Create("Panel", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 800f));
            View = HeroPresentationView.Create(panel.Transform, Animator);
            Run.Host.Step();
        }

        public void Step(int frames = 1) => Run.Host.Step(frames);
        /// <summary>
        /// Asks the renderer whether its latest frame held a view of the hero's camera, so a frame
        /// must be stepped after showing or hiding. Without a camera, as before the first show, it
        /// is false.
        /// </summary>
        public bool Drawn => Animator.EquipmentCamera is { } cam && Run.Host.Renderer.Frame.ViewOf(cam) != null;

        public Vector2 Centre
        {
            get
            {
                var rt = View.Picture.RectTransform;
                return rt.LocalPointToScreenPoint(rt.Rect.Center);
            }
        }

        /// <summary>
        /// Adds the item without equipping it; an unknown id throws in First.
        /// </summary>
        public ItemInfo Give(string id) => Run.Items.AddItem(Run.Balance.items.entries.First(e => e.Id == id), ItemQualityId.Common, 0);

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Gives the axe and the leather boots the template names that the clothing test later looks
    /// for on the hero.
    /// </summary>
    static void Looks(GameBalance b)
    {
        b.items.GetEntryById("Item_Axe")!.weaponTemplate = "Weapon_Axe";
        b.items.GetEntryById("Item_Boots_Leather")!.equipmentTemplate = "Armour_Boot_Leather";
    }

    /// <summary>Frames for a span of seconds at the host's fixed 60 frames a second.</summary>
    static int Frames(float seconds) => (int)MathF.Round(seconds * 60f);

    [Fact]
    public void Shown_the_hero_turns_to_200_degrees_and_is_drawn_by_its_own_camera_only_until_hidden()
    {
        using var kit = new Kit();
        Assert.False(kit.Drawn);
        Assert.False(kit.View.Picture.Enabled);
        // Saved before showing, to compare with the mask during the presentation and after it.
        var mask = kit.Main.CullingMask;

        kit.View.Show();
        kit.Step();
        Assert.True(kit.Drawn);
        Assert.Same(kit.Animator.Texture, kit.View.Picture.Texture);
        Assert.True(kit.View.Picture.Enabled);
        Assert.Same(kit.Main, Camera.Main);
        // Just the presentation layer's bit is cleared, so the main camera stops drawing the hero
        // while its other layers stay as they were.
        Assert.Equal(mask & ~(1 << PlayerEquipmentAnimator.PresentationLayer), kit.Main.CullingMask);
        var renderers = new List<MeshRenderer>();
        kit.Animator.Player!.Owner.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(PlayerEquipmentAnimator.PresentationLayer, r.Owner.Layer));
        var scale = Screen.Height / 1080f; // the canvas's reference height
        // At a screen height of 1080 the texture is 600 by 800; at 540 the scale is 0.5 and it is
        // 300 by 400.
        Assert.Equal(((int)MathF.Round(600 * scale), (int)MathF.Round(800 * scale)), (kit.Animator.Texture.Width, kit.Animator.Texture.Height));

        kit.Step(Frames(PlayerEquipmentAnimator.ShowTurnDuration));
        Assert.Equal(200f, kit.Animator.PlayerAngle, 2);
        Assert.Equal(200f, kit.Animator.Player.Transform.EulerAngles.Y, 1);

        kit.View.Hide();
        kit.Step();
        Assert.False(kit.Drawn);
        Assert.False(kit.View.Picture.Enabled);
        Assert.Null(kit.View.Picture.Texture);
        Assert.Equal(mask, kit.Main.CullingMask);
        Assert.False(kit.Animator.Player.Owner.ActiveInHierarchy);
        // Hiding must release the texture, or each show would leave one behind.
        Assert.True(kit.Animator.Texture.IsReleased);

        // Shown again it turns to the same facing from wherever it was left.
        kit.View.Show();
        // Knocks the hero off his facing, so reaching 200 again proves that the new show turns him
        // from where he stands.
        kit.Animator.Turn(-120f);
        kit.View.Hide();
        kit.View.Show();
        kit.Step(Frames(PlayerEquipmentAnimator.ShowTurnDuration) + 1);
        Assert.True(kit.Drawn);
        Assert.Equal(200f, kit.Animator.PlayerAngle, 2);
    }

    /// <summary>
    /// A quarter of the screen is worth 90 degrees, with rightward drags counting down. Holding a
    /// key or the stick for half a second gives 90 as well, a rate of 180 degrees a second.
    /// </summary>
    [Theory]
    [InlineData("drag a quarter of the screen right", -90f)]
    [InlineData("drag a quarter of the screen left", 90f)]
    [InlineData("press and release in place", 0f)]
    [InlineData("hold Q half a second", 90f)]
    [InlineData("hold E half a second", -90f)]
    [InlineData("right stick right half a second", -90f)]
    public void The_player_turns_the_hero_by_drag_keys_and_stick(string how, float degrees)
    {
        using var kit = new Kit();
        kit.View.Show();
        // The opening turn must be over before the start angle is taken, or its remaining degrees
        // would be added to the player's.
        kit.Step(Frames(PlayerEquipmentAnimator.ShowTurnDuration) + 1);
        var start = kit.Animator.PlayerAngle;
        var quarter = new Vector2(Screen.Width / 4f, 0f);
        var input = kit.Run.Host.Input;
        var frames = Frames(0.5f);
        switch (how)
        {
            case "drag a quarter of the screen right": input.Drag(kit.Centre - quarter / 2f, kit.Centre + quarter / 2f, frames); break;
            case "drag a quarter of the screen left": input.Drag(kit.Centre + quarter / 2f, kit.Centre - quarter / 2f, frames); break;
            case "press and release in place": input.Click(kit.Centre); break;
            case "hold Q half a second": input.Hold(Key.Q, frames); break;
            case "hold E half a second": input.Hold(Key.E, frames); break;
            default: input.RightStick(new Vector2(1f, 0f), frames); break;
        }
        // Input plays out as the host steps, so the 30 frames of the gesture are followed by two
        // more for the last change to arrive.
        kit.Step(frames + 2);
        Assert.Equal(start + degrees, kit.Animator.PlayerAngle, 1);

        // A second drag goes on from where the first left the hero.
        var after = kit.Animator.PlayerAngle;
        // Measured from the angle just reached: a drag that restarted from the opening facing
        // would miss this for the cases that turned.
        input.Drag(kit.Centre, kit.Centre + quarter, frames);
        kit.Step(frames + 2);
        Assert.Equal(after - 90f, kit.Animator.PlayerAngle, 1);
    }

    [Fact]
    public void Nothing_turns_the_hero_while_the_presentation_is_hidden()
    {
        using var kit = new Kit();
        kit.View.Show();
        kit.Step(Frames(PlayerEquipmentAnimator.ShowTurnDuration) + 1);
        kit.View.Hide();
        // Key and drag are sent together; 32 frames outlast both, so neither can turn the hero
        // after the check.
        kit.Run.Host.Input.Hold(Key.Q, 30);
        kit.Run.Host.Input.Drag(kit.Centre, kit.Centre + new Vector2(200f, 0f), 20);
        kit.Step(32);
        Assert.Equal(200f, kit.Animator.PlayerAngle, 2);
    }

    [Fact]
    public void The_presented_hero_wears_the_players_items_and_follows_them_while_shown()
    {
        using var kit = new Kit();
        // Equipped before the first show, so this tests dressing at show time; the changes further
        // down test following while shown.
        kit.Run.Items.EquipItem(kit.Give("Item_Axe"));
        kit.View.Show();
        kit.Step();
        Assert.Equal("Weapon_Axe", kit.Animator.Worn[ItemEquipmentId.Weapon].Name);
        Assert.False(kit.Animator.Worn.ContainsKey(ItemEquipmentId.Boots));

        var boots = kit.Give("Item_Boots_Leather");
        kit.Run.Items.EquipItem(boots);
        kit.Run.Items.UnequippItemByEquipmentId(ItemEquipmentId.Weapon);
        kit.Step();
        // With the axe taken off, the hero holds the sword rather than nothing.
        Assert.Equal("Weapon_Sword", kit.Animator.Worn[ItemEquipmentId.Weapon].Name);
        // Kept so that the end of the test can prove the old boots were destroyed, not merely
        // dropped from Worn.
        var piece = kit.Animator.Worn[ItemEquipmentId.Boots].GetComponent<SkinnedMeshRenderer>()!;
        Assert.All(piece.Parts, p => Assert.Contains(p.Transform.Parent!.Owner.Name, new[] { "LegL", "LegR" }));
        // Pieces put on during the presentation need its layer too, or the hero's camera would
        // miss them.
        Assert.All(piece.Parts, p => Assert.Equal(PlayerEquipmentAnimator.PresentationLayer, p.Owner.Layer));

        // Changes while hidden are not followed, but the next show dresses the hero afresh.
        kit.View.Hide();
        kit.Run.Items.UnequippItemByEquipmentId(ItemEquipmentId.Boots);
        kit.Run.Items.EquipItem(kit.Give("Item_Axe"));
        kit.View.Show();
        kit.Step();
        Assert.Equal("Weapon_Axe", kit.Animator.Worn[ItemEquipmentId.Weapon].Name);
        Assert.False(kit.Animator.Worn.ContainsKey(ItemEquipmentId.Boots));
        Assert.True(piece.IsDestroyed);
    }

    [Fact]
    public void A_fade_in_starts_from_fully_dissolved_and_hiding_brings_the_hero_back_whole()
    {
        using var kit = new Kit();
        kit.View.Show();
        kit.Step();
        var shader = kit.Animator.Player!.DamageShaderController;
        kit.Animator.FadeOutPlayer(0.3f);
        kit.Step(Frames(0.1f));
        // A third of the way through the fade the value should be near 0.33; the wide range leaves
        // room for frame rounding and easing.
        Assert.InRange(shader.DeadValue, 0.1f, 0.6f);
        kit.Animator.FadeInPlayer(0.3f);
        kit.Step();
        // One frame into a 0.3 second fade-in about 0.94 is left if it runs evenly from 1.
        // Continuing from the interrupted fade-out would give about 0.33 and fail.
        Assert.True(shader.DeadValue > 0.8f, $"the fade-in started from {shader.DeadValue}");
        kit.Step(Frames(0.3f));
        Assert.Equal(0f, shader.DeadValue);

        kit.Animator.FadeOutPlayer(0.3f);
        kit.Step(Frames(0.3f) + 1);
        // A finished fade-out switches the hero's object off, so the next show has to switch it on
        // again as well as reset the shader.
        Assert.False(kit.Animator.Player.Owner.ActiveSelf);
        kit.View.Hide();
        kit.View.Show();
        kit.Step();
        Assert.True(kit.Animator.Player.Owner.ActiveInHierarchy);
        Assert.Equal(0f, shader.DeadValue);
    }

    [Fact]
    public void With_the_game_paused_the_hero_still_idles_turns_to_his_facing_and_answers_the_keys()
    {
        using var kit = new Kit();
        // At a scale of 0 game time stands still, so whatever moves below must run on unscaled
        // time.
        Engine.Hosting.Time.TimeScale = 0f;
        kit.View.Show();
        kit.Step();
        var idle = kit.Animator.Player!.animator.GetCurrentStateInfo(0);
        kit.Step(Frames(PlayerEquipmentAnimator.ShowTurnDuration) + 1);
        var later = kit.Animator.Player.animator.GetCurrentStateInfo(0);
        // The state must be the same one in both samples, or comparing their normalized times
        // would mean nothing.
        Assert.Equal(idle.ShortNameHash, later.ShortNameHash);
        Assert.Equal(Engine.Animation.Animator.StringToHash("Idle"), later.ShortNameHash);
        Assert.True(later.NormalizedTime > idle.NormalizedTime, "the idle stood still");
        Assert.Equal(200f, kit.Animator.PlayerAngle, 2);
        kit.Run.Host.Input.Hold(Key.Q, 30);
        kit.Step(32);
        // The opening facing of 200 plus 30 frames at 180 degrees a second, which is 90.
        Assert.Equal(290f, kit.Animator.PlayerAngle, 1);
    }

    [Fact]
    public void A_scene_change_while_shown_takes_the_stage_and_the_next_show_builds_it_again()
    {
        using var kit = new Kit();
        kit.View.Show();
        kit.Step();
        var first = kit.Animator.Player!;
        // The new scene holds nothing but a main camera, so a hero seen after the load must have
        // been built anew.
        SceneManager.Register("Elsewhere", static _ => new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>());
        SceneManager.LoadSceneNow("Elsewhere");
        kit.Step();
        // Called on the animator itself, while it still counts as shown from before the load; Hide
        // has to cope with that for Show to start over.
        kit.Animator.Hide();
        kit.Animator.Show();
        kit.Step();
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, kit.Animator.Player);
        Assert.True(kit.Drawn);
        Assert.Equal(kit.Animator.Player!.Owner.Scene, SceneManager.ActiveScene);
    }

    [Fact]
    public void Shown_and_turning_it_allocates_nothing_per_frame()
    {
        using var kit = new Kit();
        kit.View.Show();
        kit.Step(60);
        // The hold must outlast the measurement, or the hero would stop turning midway: 2000
        // frames cover the 60 of warm-up and six runs of 300, which make 1860.
        kit.Run.Host.Input.Hold(Key.Q, 2000);
        kit.Step(60);
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Step(300)));
    }
}
