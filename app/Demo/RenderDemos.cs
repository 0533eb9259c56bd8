/*
 * Registers one scene builder per demo name and assembles each scene from a small kit of helper
 * methods. A builder calls Stage first, which overwrites the shared ambient and fog settings and
 * returns the main camera, then adds boxes, characters and interface elements. Motion comes from
 * the small components after the main class: a builder attaches them to an object that already
 * exists, and they then run by themselves each frame. Where two cameras must see different things,
 * characters are put on a layer after their rig is built and the cameras select it through their
 * culling masks.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Game.App.Demo;

/// <summary>
/// Small scenes that each show one thing the renderer does, opened with <c>--demo NAME</c>: sun shadows and a
/// point light, a hit flash and a dissolve, a second camera over a darkened screen, a camera's picture in a UI
/// window, world-space tags hidden by a wall, outlines, and a busy room of 30 characters for frame times.
/// </summary>
public static class RenderDemos
{
    /// <summary>
    /// Each name needs a matching registration in Register, since the scene is looked up under
    /// SceneName(name). Adding a demo means changing both places.
    /// </summary>
    public static readonly string[] Names = { "shadows", "effects", "deathcam", "rtwindow", "tag", "outline", "room" };
    /// <summary>
    /// These are bit positions, not masks: a culling mask uses 1 &lt;&lt; 8 (256) for the hero and
    /// 1 &lt;&lt; 9 (512) for the portrait.
    /// </summary>
    const int HeroLayer = 8, PortraitLayer = 9;

    public static string SceneName(string demo) => "Render " + demo;

    public static void Register()
    {
        SceneManager.Register(SceneName("shadows"), _ => Shadows());
        SceneManager.Register(SceneName("effects"), _ => Effects());
        SceneManager.Register(SceneName("deathcam"), _ => DeathCamera());
        SceneManager.Register(SceneName("rtwindow"), _ => RenderTextureWindow());
        SceneManager.Register(SceneName("tag"), _ => Tags());
        SceneManager.Register(SceneName("outline"), _ => Outlines());
        SceneManager.Register(SceneName("room"), _ => Room());
    }

    // ---- scenes ----

    static void Shadows()
    {
        Stage(new Vector3(0f, 7.5f, -10.5f), new Vector3(0f, 0.6f, 0.5f));
        Props();
        Hero(new Vector3(-1.6f, 0, 0.4f), 30f);
        Hero(new Vector3(1.2f, 0, -0.8f), -20f, new Color(0.7f, 0.3f, 0.3f));
        Hero(new Vector3(0.2f, 0, 2.4f), 180f, new Color(0.35f, 0.6f, 0.35f));
        Torch(new Vector3(3.2f, 0, 1.2f));
        Caption("Sun shadows and a torch (point light)");
    }

    static void Effects()
    {
        Stage(new Vector3(0f, 3.2f, -6f), new Vector3(0f, 1.0f, 0f));
        var flashing = Hero(new Vector3(-1.3f, 0, 0), 0f);
        flashing.Owner.AddComponent<HitFlashLoop>();
        var dissolving = Hero(new Vector3(1.3f, 0, 0), 0f, new Color(0.6f, 0.35f, 0.7f));
        dissolving.Owner.AddComponent<DissolveLoop>();
        Caption("Hit flash (left) and dissolve (right)");
    }

    static void DeathCamera()
    {
        var main = Stage(new Vector3(0f, 7.5f, -10.5f), new Vector3(0f, 0.6f, 0.5f));
        Props();
        Hero(new Vector3(1.2f, 0, -0.8f), -20f, new Color(0.7f, 0.3f, 0.3f));
        var hero = Hero(new Vector3(-1.2f, 0, 0.2f), 160f);
        // Runs after Hero has built the rig, so the body parts change layer along with the root.
        // The main camera's mask is left alone, so it draws this hero too, underneath the shade.
        hero.Owner.SetLayerRecursively(HeroLayer);
        hero.Owner.GetComponent<Animator>()?.SetBool("Dead", true);

        // The darkened picture belongs to the main camera: the death camera draws over it.
        var canvas = CameraCanvas("Death Canvas", main);
        // Stretched over the whole canvas; at 0.72 opacity, 28 percent of the scene's brightness
        // shows through.
        var shade = UiObject.CreateStretched("Darken", canvas.Transform).AddComponent<Image>();
        shade.Color = new Color(0f, 0f, 0f, 0.72f);

        var deathCam = new SceneObject("Death Camera").AddComponent<Camera>();
        deathCam.Depth = 1;
        // Keeps the darkened colours already on screen but forgets their depth, so the scenery
        // cannot hide the hero when it is drawn again. A full clear would wipe out the scene
        // behind it.
        deathCam.ClearFlags = CameraClearFlags.DepthOnly;
        deathCam.CullingMask = 1 << HeroLayer;
        // The same position and rotation as the main camera make the second drawing of the hero
        // land exactly on the darkened first one. Moving one camera without the other would show
        // two heroes.
        deathCam.Transform.Position = main.Transform.Position;
        deathCam.Transform.Rotation = main.Transform.Rotation;
        Caption("Death camera: the hero drawn again over the darkened scene");
    }

    static void RenderTextureWindow()
    {
        var main = Stage(new Vector3(0f, 7.5f, -10.5f), new Vector3(0f, 0.6f, 0.5f));
        // Inverting the bit leaves the other layers visible and removes the portrait layer from
        // the main view.
        main.CullingMask = ~(1 << PortraitLayer);
        Props();
        Hero(new Vector3(-1.6f, 0, 0.4f), 30f);

        // The equipment hero stands far off on its own layer, seen only by an orthographic camera into a texture.
        var portrait = Hero(new Vector3(100f, 0, 0), 180f, new Color(0.85f, 0.65f, 0.2f));
        portrait.Owner.SetLayerRecursively(PortraitLayer);
        // 480 by 600 matches the size of the RawImage below, so the picture is shown unstretched.
        // Change both together to keep the 4:5 shape.
        var texture = new RenderTexture(480, 600, name: "Hero Portrait");
        var cam = new SceneObject("Equipment Camera").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 1.4f;
        cam.CullingMask = 1 << PortraitLayer;
        cam.ClearColor = new Color(0.12f, 0.14f, 0.22f);
        cam.TargetTexture = texture;
        // Depth orders the cameras, and a low value puts this one ahead, so the texture is filled
        // before the window shows it.
        cam.Depth = -1;
        cam.Transform.Position = new Vector3(100f, 1.6f, -4f);
        cam.Transform.LookAt(new Vector3(100f, 1.0f, 0f));
        // Spin sets the whole rotation each frame, swinging around 180 degrees, which keeps the
        // hero facing the camera at z = -4.
        portrait.Owner.AddComponent<Spin>();

        var ui = UiFactory.Canvas("Equipment", 10);
        var window = UiFactory.Panel("Window", ui.Transform);
        window.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(420, 0), new Vector2(560, 860));
        var title = UiFactory.Label("Title", window.Transform, "Equipment", 44, TextAnchor.MiddleCenter);
        // Anchored to both top corners, so a width of 0 means the full width of the window; the
        // title hangs 20 units below the top edge and is 70 high.
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(0, 70));
        var image = UiObject.Create("Hero View", window.Transform).AddComponent<RawImage>();
        image.Texture = texture;
        image.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -30), new Vector2(480, 600));
        Caption("A camera's render texture inside a UI window");
    }

    static void Tags()
    {
        var main = Stage(new Vector3(0f, 3.4f, -8.5f), new Vector3(0f, 1.2f, 2f));
        for (int i = 0; i < 3; i++)
        {
            // Gives x = -3, 0 and 3, with prices of 120, 240 and 360 from left to right.
            var x = -3f + i * 3f;
            Box("Stand", new Vector3(x, 0.5f, 3f), new Vector3(1.2f, 1f, 1.2f), new Color(0.45f, 0.33f, 0.22f));
            Box("Item", new Vector3(x, 1.3f, 3f), new Vector3(0.5f), Color.FromHsv(i * 0.3f, 0.6f, 0.9f));
            Tag(new Vector3(x, 2.2f, 3f), main, $"{(i + 1) * 120} gold");
        }
        // A wall between the camera and the left stand's tag: the tag is hidden behind it, the others show.
        Box("Wall", new Vector3(-3f, 1.5f, 0.5f), new Vector3(2.2f, 3f, 0.3f), new Color(0.55f, 0.55f, 0.6f));
        // A screen-space follower of the hidden stand stays on top of everything.
        var overlay = UiFactory.Canvas("Followers", 5);
        var follower = UiFactory.Label("Follower", overlay.Transform, "screen-space follower", 30, TextAnchor.MiddleCenter, new Color(1f, 0.9f, 0.4f));
        // Sets just the size, because FollowWorldPoint rewrites the position in each late update.
        follower.RectTransform.SizeDelta = new Vector2(420, 50);
        // The same point as the left item's centre, the one standing behind the wall.
        follower.Owner.AddComponent<FollowWorldPoint>().Point = new Vector3(-3f, 1.3f, 3f);
        Caption("World-space price tags: the left one is behind the wall");
    }

    static void Outlines()
    {
        Stage(new Vector3(0f, 5f, -8f), new Vector3(0f, 0.8f, 0.5f));
        var chest = Box("Chest", new Vector3(-2f, 0.4f, 0.5f), new Vector3(1.2f, 0.8f, 0.8f), new Color(0.6f, 0.4f, 0.2f));
        // Parenting without keeping the world pose turns these numbers into chest-local ones,
        // multiplied by the chest's scale. The lid becomes 1.26 wide, 0.16 high and 0.84 deep,
        // centred at height 0.4 + 0.45 * 0.8 = 0.76, so it overhangs the chest slightly and
        // overlaps its top at 0.8.
        Box("Lid", new Vector3(0f, 0.45f, 0f), new Vector3(1.05f, 0.2f, 1.05f), new Color(0.5f, 0.32f, 0.15f)).Transform.SetParent(chest.Transform, false);
        chest.Owner.AddComponent<Highlight>();
        var barrel = Primitive("Barrel", PrimitiveKind.Cylinder, new Vector3(0f, 0.6f, 1f), new Vector3(0.8f, 0.6f, 0.8f), new Color(0.45f, 0.3f, 0.2f));
        _ = barrel;
        var hero = Hero(new Vector3(2f, 0, 0.2f), 200f);
        var h = hero.Owner.AddComponent<Highlight>();
        h.Color = new Color(0.3f, 0.9f, 1f);
        h.Width = 0.03f;
        Caption("Outlines around the chest and the selected hero");
    }

    static void Room()
    {
        // The floor reaches 13 units from the centre, enough to carry the walls, whose outer faces
        // lie at 12.25.
        Stage(new Vector3(0f, 14f, -15f), new Vector3(0f, 0f, 1f), size: 26f);
        for (int i = 0; i < 4; i++)
        {
            // Walls on three sides, low at the front so the room stays in view.
            var (pos, size) = i switch
            {
                0 => (new Vector3(0, 1.5f, 12f), new Vector3(24f, 3f, 0.5f)),
                1 => (new Vector3(-12f, 1.5f, 0), new Vector3(0.5f, 3f, 24f)),
                2 => (new Vector3(12f, 1.5f, 0), new Vector3(0.5f, 3f, 24f)),
                _ => (new Vector3(0, 0.3f, -12f), new Vector3(24f, 0.6f, 0.5f)),
            };
            Box("Wall", pos, size, new Color(0.5f, 0.5f, 0.55f));
        }
        for (int i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees. The pillars use the same angle plus 0.3 radians (about 17
            // degrees) on a wider circle, so they stand between the crates and still inside the
            // walls.
            var a = i * MathF.Tau / 8f;
            Box("Crate", new Vector3(MathF.Cos(a) * 9f, 0.5f, MathF.Sin(a) * 9f), new Vector3(1f), new Color(0.55f, 0.4f, 0.25f));
            Primitive("Pillar", PrimitiveKind.Cylinder, new Vector3(MathF.Cos(a + 0.3f) * 10.5f, 1.5f, MathF.Sin(a + 0.3f) * 10.5f), new Vector3(0.8f, 1.5f, 0.8f), new Color(0.6f, 0.6f, 0.62f));
        }
        Torch(new Vector3(-8f, 0, 8f));
        Torch(new Vector3(8f, 0, 8f));
        // The fixed seed repeats the same colours on each run, which keeps runs comparable.
        var rng = new Random(3);
        for (int i = 0; i < 30; i++)
        {
            // Cycles through rings of radius 2.5, 4.7 and 6.9, so neighbours by index walk on
            // different circles and each ring holds ten characters, 36 degrees apart. The outer
            // ring stays clear of the crates at radius 9.
            var ring = 2.5f + (i % 3) * 2.2f;
            var a = i * MathF.Tau / 30f;
            var hero = Hero(new Vector3(MathF.Cos(a) * ring, 0, MathF.Sin(a) * ring), 0f, Color.FromHsv((float)rng.NextDouble(), 0.55f, 0.8f), extras: true);
            var walk = hero.Owner.AddComponent<WalkInCircles>();
            // Even indices circle one way and odd ones the other, at 0.25 to 0.41 radians per
            // second. Index 0 gets +0.25, index 1 gets -0.29 and index 6 gets +0.29.
            walk.Radius = ring; walk.Angle = a; walk.Speed = (i % 2 == 0 ? 1f : -1f) * (0.25f + (i % 5) * 0.04f);
            // Only feeds the animation; WalkInCircles does the actual moving, so the legs play at
            // one setting whatever the circling speed.
            hero.Owner.GetComponent<Animator>()?.SetFloat("Speed", 1f);
        }
    }

    // ---- pieces ----

    static Camera Stage(Vector3 cameraPosition, Vector3 lookAt, float size = 16f)
    {
        // These values live in the shared render world rather than in the scene's objects, so each
        // one is assigned outright instead of adjusted from what a previous scene left there.
        var world = RenderWorld.Current;
        world.AmbientSky = new Color(0.5f, 0.56f, 0.7f);
        world.AmbientEquator = new Color(0.34f, 0.34f, 0.38f);
        world.AmbientGround = new Color(0.2f, 0.18f, 0.16f);
        world.FogColor = new Color(0.13f, 0.15f, 0.2f);
        world.FogDensity = 0.01f;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Color = new Color(1f, 0.95f, 0.85f);
        sun.Intensity = 0.95f;
        sun.Transform.Rotation = MathX.Euler(52f, -38f, 0f);
        // Centred half its thickness below zero, so the top surface lies at y = 0, the height at
        // which the characters are placed.
        Box("Floor", new Vector3(0, -0.1f, 0), new Vector3(size, 0.2f, size), new Color(0.42f, 0.44f, 0.4f));
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // Using the fog colour as background lets distant objects fade into it without a visible
        // edge.
        cam.ClearColor = world.FogColor;
        cam.Transform.Position = cameraPosition;
        // Must follow the position, because the direction is worked out from where the camera
        // stands.
        cam.Transform.LookAt(lookAt);
        return cam;
    }

    static void Props()
    {
        // Boxes rest on the floor when their centre height is half their size: 0.6 for this 1.2
        // crate, 0.4 for the 0.8 one.
        Box("Crate", new Vector3(-3.5f, 0.6f, 2.5f), new Vector3(1.2f), new Color(0.55f, 0.4f, 0.25f));
        Box("Crate", new Vector3(-3.2f, 0.4f, 1.1f), new Vector3(0.8f), new Color(0.5f, 0.36f, 0.22f));
        Box("Block", new Vector3(3.5f, 0.75f, 3.2f), new Vector3(1.5f, 1.5f, 0.6f), new Color(0.5f, 0.5f, 0.56f));
        Primitive("Pillar", PrimitiveKind.Cylinder, new Vector3(-1.5f, 1.5f, 4f), new Vector3(0.7f, 1.5f, 0.7f), new Color(0.62f, 0.62f, 0.64f));
        Primitive("Ball", PrimitiveKind.Sphere, new Vector3(1.5f, 0.5f, 2.6f), new Vector3(1f), new Color(0.3f, 0.45f, 0.7f));
    }

    static MeshRenderer Box(string name, Vector3 position, Vector3 size, Color color) => Primitive(name, PrimitiveKind.Cube, position, size, color);

    static MeshRenderer Primitive(string name, PrimitiveKind kind, Vector3 position, Vector3 scale, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = kind;
        // A material of its own per object lets a caller change one, as Torch does with the flame,
        // without affecting others.
        r.Material = new Material(color, name);
        return r;
    }

    static PrimitiveRig Hero(Vector3 position, float yaw, Color? body = null, bool extras = false)
    {
        var o = new SceneObject("Hero");
        o.Transform.Position = position;
        o.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var animator = o.AddComponent<Animator>();
        animator.Controller = CharacterControllers.Default("Hero");
        var rig = new PrimitiveRigBuilder { BodyColor = body ?? new Color(0.25f, 0.45f, 0.75f) }.Build(o);
        o.AddComponent<BlobShadow>().Radius = 0.45f;
        // Has to come after Build, since the extra pieces hang on the limbs that the finished rig
        // exposes.
        if (extras) AddGear(rig, body ?? Color.White);
        return rig;
    }

    /// <summary>Eight more pieces, so a character is built of about fifteen primitives like the game's.</summary>
    static void AddGear(PrimitiveRig rig, Color body)
    {
        // Positions below are local to the spine, head, leg or arm they hang on, so the pieces
        // follow the animation. Left and right pieces mirror each other in x or use the same
        // offset on their own limb.
        var dark = new Color(0.2f, 0.18f, 0.16f);
        Piece(rig.Spine, PrimitiveKind.Cube, new Vector3(0, 0.1f, 0), new Vector3(0.55f, 0.1f, 0.36f), dark);            // belt
        Piece(rig.Spine, PrimitiveKind.Sphere, new Vector3(-0.3f, 0.6f, 0), new Vector3(0.2f), body);                     // shoulders
        Piece(rig.Spine, PrimitiveKind.Sphere, new Vector3(0.3f, 0.6f, 0), new Vector3(0.2f), body);
        Piece(rig.Head, PrimitiveKind.Cone, new Vector3(0, 0.35f, 0), new Vector3(0.36f, 0.25f, 0.36f), body * 0.7f);     // hat
        Piece(rig.Head, PrimitiveKind.Cube, new Vector3(0, 0.17f, 0.16f), new Vector3(0.2f, 0.05f, 0.04f), dark);         // eyes
        Piece(rig.LegL, PrimitiveKind.Cube, new Vector3(0, -0.78f, 0.04f), new Vector3(0.18f, 0.1f, 0.26f), dark);        // boots
        Piece(rig.LegR, PrimitiveKind.Cube, new Vector3(0, -0.78f, 0.04f), new Vector3(0.18f, 0.1f, 0.26f), dark);
        Piece(rig.ArmL, PrimitiveKind.Cube, new Vector3(-0.05f, -0.35f, 0), new Vector3(0.05f, 0.45f, 0.35f), new Color(0.6f, 0.6f, 0.65f)); // shield
    }

    static void Piece(Transform parent, PrimitiveKind kind, Vector3 at, Vector3 size, Color color)
    {
        var o = new SceneObject(kind.ToString());
        // Takes the limb's layer so that cameras filtering by layer treat the piece and the limb
        // alike.
        o.Layer = parent.Owner.Layer;
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = kind;
        // The size goes into the renderer's matrix rather than the transform, so the object itself
        // keeps a scale of 1, unlike those made by Primitive.
        r.LocalOffset = Matrix4x4.CreateScale(size);
        r.Material = new Material(color, kind.ToString());
    }

    static void Torch(Vector3 at)
    {
        // The post's centre height equals its y scale, as with the other cylinders here, which
        // fits a mesh two units high: it spans 0 to 1.6. The flame, of radius 0.15 and centred at
        // 1.75, starts right where the post ends.
        Primitive("Torch", PrimitiveKind.Cylinder, at + new Vector3(0, 0.8f, 0), new Vector3(0.15f, 0.8f, 0.15f), new Color(0.3f, 0.22f, 0.15f));
        var flame = Primitive("Flame", PrimitiveKind.Sphere, at + new Vector3(0, 1.75f, 0), new Vector3(0.3f), new Color(1f, 0.7f, 0.3f));
        // Shows the flame at its full colour whatever light falls on it, and the next line keeps a
        // glowing thing from casting a shadow.
        flame.Material.Unlit = true;
        flame.CastShadows = false;
        var light = new SceneObject("Torch Light").AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.6f, 0.25f);
        light.Intensity = 1.6f;
        light.Range = 6f;
        light.Transform.Position = at + new Vector3(0, 1.9f, 0);
    }

    static Canvas CameraCanvas(string name, Camera camera)
    {
        var c = UiFactory.Canvas(name, 0);
        c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        c.WorldCamera = camera;
        return c;
    }

    static void Tag(Vector3 at, Camera facing, string text)
    {
        var o = UiObject.Create("Price Tag");
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // Scaled by 0.0075, the 260 by 80 layout becomes a plate 1.95 by 0.6 world units, so tags
        // 3 units apart do not touch.
        o.Rect.SizeDelta = new Vector2(260, 80);
        o.Transform.Position = at;
        // Copied once, which is enough while the camera stands still; a moving camera would need
        // this refreshed. Matching the rotation keeps the tag parallel to the screen instead of
        // turned towards the camera's position.
        o.Transform.Rotation = facing.Transform.Rotation;
        o.Transform.LocalScale = new Vector3(0.0075f);
        var back = UiFactory.Panel("Back", o.Transform, new Color(0.1f, 0.1f, 0.14f, 0.9f));
        back.RectTransform.Stretch();
        // Created after the back panel so that the text is drawn over it.
        var label = UiFactory.Label("Price", o.Transform, text, 44, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.3f));
        label.RectTransform.Stretch();
    }

    static void Caption(string text)
    {
        var c = UiFactory.Canvas("Caption", 20);
        var l = UiFactory.Label("Caption", c.Transform, text, 40, TextAnchor.MiddleCenter, Color.White);
        // A strip 60 units high across the bottom, raised 30 from the edge; the zero width means
        // no change from the full screen width.
        l.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(0, 60));
    }
}

/// <summary>Pulses a hit flash on every renderer of the character (per-renderer values, shared materials untouched).</summary>
public sealed class HitFlashLoop : Component
{
    readonly List<MeshRenderer> _renderers = new();
    /// <summary>
    /// Collects the renderers once, so the rig must be complete before this runs; pieces added
    /// later would not flash.
    /// </summary>
    protected override void OnStart() => Owner.GetComponentsInChildren(_renderers);
    protected override void OnUpdate()
    {
        // One cycle lasts 1.2 seconds: 0.85 is held for 0.6, falls to zero over the next third of
        // a second, and stays there until the cycle restarts. At t = 0.75 the value is 0.85 * (1 -
        // 0.45), about 0.47.
        var t = Time.TimeSinceStart % 1.2f;
        var v = t < 0.6f ? 0.85f : 0.85f * MathF.Max(0f, 1f - (t - 0.6f) * 3f);
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].SetFloat(Material.DamageId, v);
    }
}

/// <summary>Dissolves the character and brings it back, over and over.</summary>
public sealed class DissolveLoop : Component
{
    readonly List<MeshRenderer> _renderers = new();
    protected override void OnStart() => Owner.GetComponentsInChildren(_renderers);
    protected override void OnUpdate()
    {
        // Swings between 0.30 and 0.54 about every 4.8 seconds, so the effect deepens and recedes
        // without reaching 0 or 1.
        var v = 0.42f + 0.12f * MathF.Sin(Time.TimeSinceStart * 1.3f);
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].SetFloat(Material.DeadValueId, v);
    }
}

/// <summary>
/// Turns its object back and forth between 155 and 205 degrees of yaw, one swing taking about 6.3
/// seconds. It writes the complete rotation from the clock, so any rotation set elsewhere is lost.
/// </summary>
public sealed class Spin : Component
{
    protected override void OnUpdate() => Transform.Rotation = MathX.Euler(0f, 180f + 25f * MathF.Sin(Time.TimeSinceStart), 0f);
}

/// <summary>
/// Moves its object around the world origin at height 0 by writing position and rotation directly,
/// without physics or navigation. Whoever adds it sets the three fields before the first update.
/// </summary>
public sealed class WalkInCircles : Component
{
    /// <summary>
    /// Angle is in radians and Speed in radians per second, so the walking pace is Radius * Speed:
    /// 6.9 * 0.41 is about 2.8 units per second.
    /// </summary>
    public float Radius, Angle, Speed;
    protected override void OnUpdate()
    {
        Angle += Speed * Time.DeltaTime;
        Transform.Position = new Vector3(MathF.Cos(Angle) * Radius, 0f, MathF.Sin(Angle) * Radius);
        // The tangent of the circle, flipped for negative speeds so the character faces the way it
        // walks. At angle 0 with positive speed it stands at (Radius, 0, 0) and looks along +Z.
        // Speed must not be zero, or there is no direction to face.
        var dir = new Vector3(-MathF.Sin(Angle), 0f, MathF.Cos(Angle)) * MathF.Sign(Speed);
        Transform.Rotation = MathX.LookRotation(dir, Vector3.UnitY);
    }
}

/// <summary>Keeps an overlay element over a world point (a screen-space follower).</summary>
public sealed class FollowWorldPoint : Component
{
    /// <summary>
    /// In world space and read again each frame, so it may be changed while running.
    /// </summary>
    public Vector3 Point;
    /// <summary>
    /// Runs in the late update so that movement made in OnUpdate is already in place when the point
    /// is projected.
    /// </summary>
    protected override void OnLateUpdate()
    {
        // The cast requires a UI object; on an ordinary one it throws. Without a canvas the frame
        // is skipped, otherwise the element lands 40 canvas units above the projected point.
        var canvas = ((RectTransform)Transform).Canvas;
        if (canvas == null) return;
        ((RectTransform)Transform).AnchoredPosition = canvas.WorldToCanvasPoint(Point) + new Vector2(0, 40);
    }
}
