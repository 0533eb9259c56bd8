/*
 * Checks the frame plan that the renderer makes from a scene: which cameras get a view, what each
 * view culls, how instances are batched and ordered, and which casters reach the shadow map. Tests
 * build a scene with the helpers Cam, Cube and SunlitView, step the host once through Frame and
 * read views, batches and instances from the plan as data, with no image compared. The quality
 * level is static and outlives a scene, so most tests that change it put it back in a finally
 * block.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Render;

public class RenderFrameTests
{
    /// <summary>
    /// The main camera's tag is the default, so a test with several cameras must pass another tag
    /// for the rest. Unless turned, the camera looks along +Z, which is why tests place it at
    /// negative z.
    /// </summary>
    static Camera Cam(string name, Vector3 at, float depth = 0, string tag = "MainCamera")
    {
        var c = new SceneObject(name) { Tag = tag }.AddComponent<Camera>();
        c.Transform.Position = at;
        c.Depth = depth;
        return c;
    }

    /// <summary>
    /// A given material wins over the colour. Without one, each call makes a new material, so two
    /// such objects never share theirs. With the Custom kind the caller has to set the mesh
    /// afterwards.
    /// </summary>
    static MeshRenderer Cube(Vector3 at, Color color, PrimitiveKind kind = PrimitiveKind.Cube, Material? material = null)
    {
        var o = new SceneObject("R");
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = kind;
        r.Material = material ?? new Material(color);
        return r;
    }

    // A camera looking down at the origin under a sun.
    static Camera SunlitView()
    {
        var cam = Cam("Main", new Vector3(0, 5, -10));
        cam.Transform.LookAt(Vector3.Zero);
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = MathX.Euler(50, 30, 0);
        return cam;
    }

    /// <summary>
    /// The plan is made during the step, so a test that changes the scene has to call this again
    /// before it reads the effect.
    /// </summary>
    static RenderFrame Frame(HeadlessHost host)
    {
        host.Step();
        return host.Renderer.Frame;
    }

    [Fact]
    public void Cameras_draw_by_depth_with_their_stacks_and_masks()
    {
        using var host = new HeadlessHost();
        var late = Cam("Late", new Vector3(0, 0, -5), depth: 2, tag: "Untagged");
        var main = Cam("Main", new Vector3(0, 0, -5), depth: 0);
        var off = Cam("Off", new Vector3(0, 0, -5), depth: 1, tag: "Untagged");
        off.Enabled = false;
        var overlay = Cam("Overlay", new Vector3(0, 0, -5), depth: 9, tag: "Untagged");
        overlay.RenderType = CameraRenderType.Overlay;
        // An overlay camera draws directly after the camera whose stack holds it. Its own depth of
        // 9 would otherwise put it behind Late, which has 2.
        main.Stack.Add(overlay);
        // A mask has one bit per layer, so this camera sees layer 3 alone, while the main camera
        // keeps seeing both cubes.
        late.CullingMask = 1 << 3;
        var onLayer3 = Cube(Vector3.Zero, Color.Red);
        onLayer3.Owner.Layer = 3;
        Cube(new Vector3(1, 0, 0), Color.Blue);

        var f = Frame(host);

        Assert.Equal(3, f.ViewCount);
        Assert.Same(main, f.GetView(0).Camera);
        Assert.Same(overlay, f.GetView(1).Camera);
        Assert.True(f.GetView(1).IsStackOverlay);
        Assert.Same(late, f.GetView(2).Camera);
        Assert.Equal(2, f.GetView(0).InstanceCount);
        Assert.Equal(1, f.GetView(2).InstanceCount); // only layer 3
        // A disabled camera has no view at all, not an empty one.
        Assert.Null(f.ViewOf(off));
    }

    [Fact]
    public void Renderers_outside_the_view_are_culled_by_their_bounds()
    {
        using var host = new HeadlessHost();
        var cam = Cam("Main", new Vector3(0, 0, -10));
        Cube(Vector3.Zero, Color.Red);                       // in front
        Cube(new Vector3(0, 0, -20), Color.Red);             // behind
        Cube(new Vector3(200, 0, 0), Color.Red);             // far to the side
        var big = Cube(new Vector3(0, 0, -10.4f), Color.Red); // centre behind the near plane, but the box reaches in front
        // Scaled to 3, the cube spans z from -11.9 to -8.9, so it reaches past the camera at -10
        // although its centre is behind it.
        big.Transform.LocalScale = new Vector3(3f);

        var v = Frame(host).ViewOf(cam)!;

        // All four are looked at and two are thrown out, so the counts add up: the cube at the
        // origin and the big one remain.
        Assert.Equal(4, v.Considered);
        Assert.Equal(2, v.Culled);
        Assert.Equal(2, v.InstanceCount);
    }

    [Fact]
    public void Renderers_sharing_a_mesh_draw_as_one_batch_with_their_own_values()
    {
        using var host = new HeadlessHost();
        var cam = Cam("Main", new Vector3(0, 2, -10));
        var shared = new Material(Color.White);
        var a = Cube(new Vector3(-1, 0, 0), Color.White, material: shared);
        var b = Cube(new Vector3(1, 0, 0), Color.White, material: shared);
        Cube(new Vector3(0, 1, 0), Color.Green, PrimitiveKind.Sphere);
        Cube(new Vector3(0, -1, 0), Color.Blue, material: new Material(Color.Blue));
        // These values are set on the renderer, over those of its material. They travel with the
        // instance, so they do not split the batch.
        a.SetFloat(Material.DamageId, 0.8f);
        b.SetColor(Material.ColorId, Color.Red);
        b.SetFloat(Material.DeadValueId, 0.3f);

        var v = Frame(host).ViewOf(cam)!;

        Assert.Equal(2, v.BatchCount); // three cubes of two materials, one sphere
        // Which of the two batches comes first is not part of this test, so the cubes are found by
        // their mesh.
        var cubes = v.Batches[0].Mesh == Primitives.Get(PrimitiveKind.Cube) ? v.Batches[0] : v.Batches[1];
        Assert.Equal(3, cubes.Count);
        var values = v.InstancesOf(cubes).ToArray();
        Assert.Contains(values, d => d.Damage == 0.8f && d.Color == Vector4.One);
        // Both of b's overrides arrive together on one instance, with its red in place of the
        // material's white.
        Assert.Contains(values, d => d.DeadValue == 0.3f && d.Color == new Vector4(1, 0, 0, 1));
        Assert.Equal(0f, shared.Damage); // the shared material is untouched
        Assert.Equal(0.8f, a.GetFloat(Material.DamageId));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false, ShadingFeatures.None)]
    [InlineData(0.5f, 0f, 0f, false, ShadingFeatures.Surface)]
    [InlineData(-0.5f, 0f, 0f, false, ShadingFeatures.None)]      // a negative flash shows nothing
    [InlineData(0f, 0.3f, 0f, false, ShadingFeatures.Dissolve)]
    [InlineData(0f, 0f, 0.2f, false, ShadingFeatures.Surface)]    // emission
    [InlineData(0f, 0f, 0.2f, true, ShadingFeatures.Unlit)]       // unlit surfaces show no emission
    [InlineData(0.5f, 0.3f, 0f, true, ShadingFeatures.Unlit | ShadingFeatures.Surface | ShadingFeatures.Dissolve)]
    public void Instances_name_the_shading_they_need(float damage, float dead, float emission, bool unlit, ShadingFeatures expected)
    {
        // The fourth component of the emission marks an unlit surface; damage and dissolve are the
        // first two effects. In the last case 0.5 damage asks for Surface, 0.3 for Dissolve and
        // the 1 for Unlit, and the three combine.
        var d = new InstanceData
        {
            Emission = new Vector4(emission, 0, 0, unlit ? 1 : 0),
            Effects = new Vector4(damage, dead, 0, 0),
        };
        Assert.Equal(expected, d.Features);
    }

    [Fact]
    public void Instances_of_a_batch_are_grouped_by_their_shading()
    {
        using var host = new HeadlessHost();
        var cam = Cam("Main", new Vector3(0, 0, -10));
        var shared = new Material(Color.White);
        for (int i = 0; i < 6; i++)
        {
            var r = Cube(new Vector3(i - 3, 0, 0), Color.White, material: shared);
            // The remainders 0, 1 and 2 give plain, damaged and dissolving cubes in turn, so the
            // order of creation is fully mixed.
            if (i % 3 == 1) r.SetFloat(Material.DamageId, 0.5f);
            if (i % 3 == 2) r.SetFloat(Material.DeadValueId, 0.4f);
        }

        var v = Frame(host).ViewOf(cam)!;

        var batch = Assert.Single(v.Batches.ToArray());
        var features = v.InstancesOf(batch).ToArray().Select(d => d.Features).ToArray();
        // Each mix is one contiguous run, so the window draws it with one call of its own shader.
        Assert.Equal(3, features.Where((f, i) => i == 0 || f != features[i - 1]).Count());
        Assert.Equal(new[] { 2, 2, 2 }, features.GroupBy(f => f).Select(g => g.Count()).ToArray());
    }

    [Fact]
    public void A_texture_and_its_placement_make_their_own_batch_only_on_meshes_with_coordinates()
    {
        using var host = new HeadlessHost();
        var cam = Cam("Main", new Vector3(0, 0, -10));
        var picture = new Texture("Picture", 4, 4);
        // Makes a new material on each call, all with one picture and a tiling of 3 by 2. The
        // batch packs this as scale first, then offset, so the first material reads (3, 2, 0.25,
        // -0.5).
        Material Textured(Vector2 offset) => new(Color.White) { MainTexture = picture, MainTextureOffset = offset, MainTextureScale = new Vector2(3, 2) };
        var slid = Textured(new Vector2(0.25f, -0.5f));
        Cube(new Vector3(-2, 0, 0), Color.White, PrimitiveKind.Quad, slid);
        Cube(new Vector3(-1, 0, 0), Color.White, PrimitiveKind.Quad, slid);
        Cube(new Vector3(0, 0, 0), Color.White, PrimitiveKind.Quad, Textured(new Vector2(0.75f, 0f)));
        Cube(new Vector3(1, 0, 0), Color.White, PrimitiveKind.Quad);
        Cube(new Vector3(2, 0, 0), Color.White, PrimitiveKind.Cube, Textured(Vector2.Zero)); // a cube has no coordinates

        var batches = Frame(host).ViewOf(cam)!.Batches.ToArray();

        // The two quads on one placement share a batch; the other offset, the plain quad and the
        // cube make one each.
        Assert.Equal(4, batches.Length);
        // The cube's material does have a picture, but the batch drops it, so it cannot split
        // cubes that would look the same.
        Assert.Null(Assert.Single(batches, b => b.Mesh.Name == "Cube").Texture);
        Assert.Single(batches, b => b.Mesh.Name == "Quad" && b.Texture == null);
        var withOffset = Assert.Single(batches, b => b.Texture == picture && b.UvTransform == new Vector4(3, 2, 0.25f, -0.5f));
        Assert.Equal(2, withOffset.Count);
        Assert.Single(batches, b => b.Texture == picture && b.UvTransform == new Vector4(3, 2, 0.75f, 0f));

        // A change of the offset reaches the next frame's draw.
        slid.MainTextureOffset = new Vector2(0.1f, 0.2f);
        Assert.Contains(Frame(host).ViewOf(cam)!.Batches.ToArray(), b => b.Texture == picture && b.UvTransform == new Vector4(3, 2, 0.1f, 0.2f));
    }

    [Fact]
    public void Material_values_reach_the_instances_and_a_whole_dissolve_is_not_drawn()
    {
        using var host = new HeadlessHost();
        var cam = Cam("Main", new Vector3(0, 0, -10));
        var m = new Material(Color.Gray) { Emission = new Color(0.2f, 0, 0), Unlit = true };
        // Set by name here, where other tests use the id; both reach the same value.
        m.SetFloat("_Damage", 0.5f);
        Cube(Vector3.Zero, Color.Gray, material: m);
        var gone = Cube(new Vector3(1, 0, 0), Color.Gray);
        // A dissolve of 1 leaves nothing to see, so this cube, though in view, must add no
        // instance. That is why exactly one is expected below.
        gone.SetFloat(Material.DeadValueId, 1f);

        var d = Assert.Single(Frame(host).ViewOf(cam)!.Instances.ToArray());

        Assert.Equal(0.5f, d.Damage);
        Assert.True(d.Unlit);
        // The last component is the unlit mark, not an alpha.
        Assert.Equal(new Vector4(0.2f, 0, 0, 1), d.Emission);
    }

    [Fact]
    public void Transparent_draws_go_back_to_front_after_opaque_and_additive_last()
    {
        using var host = new HeadlessHost();
        var cam = Cam("Main", new Vector3(0, 0, -10));
        var glass = new Material(new Color(1, 1, 1, 0.5f)) { RenderMode = RenderMode.Transparent };
        var glow = new Material(Color.Yellow) { RenderMode = RenderMode.Additive };
        // From the camera at -10 the glass lies 8, 16 and 12 away, made in neither order. The
        // sphere in the middle of the list shows that the sorting runs across different meshes.
        var near = Cube(new Vector3(0, 0, -2), Color.White, material: glass);
        var far = Cube(new Vector3(0, 0, 6), Color.White, PrimitiveKind.Sphere, glass);
        var mid = Cube(new Vector3(0, 0, 2), Color.White, material: glass);
        // At a distance of 10 the glow lies between two pieces of glass, so only its pass can put
        // it last.
        Cube(Vector3.Zero, Color.White, material: glow);
        Cube(new Vector3(2, 0, 0), Color.Gray);

        var v = Frame(host).ViewOf(cam)!;

        var passes = v.Batches.ToArray().Select(b => b.Pass).ToArray();
        Assert.Equal(DrawPass.Opaque, passes[0]);
        Assert.Equal(DrawPass.Additive, passes[^1]);
        // Reads the instances batch by batch, in drawing order, and takes each one's depth from
        // its world matrix.
        var zs = v.Batches.ToArray().Where(b => b.Pass == DrawPass.Transparent)
            .SelectMany(b => v.InstancesOf(b).ToArray()).Select(i => i.World.Translation.Z).ToArray();
        Assert.Equal(new[] { 6f, 2f, -2f }, zs);
        _ = (near, far, mid);
    }

    [Fact]
    public void A_ground_that_draws_first_leads_the_opaque_draws_whatever_its_mesh_age()
    {
        using var host = new HeadlessHost();
        var cam = Cam("Main", new Vector3(0, 0, -10));
        var cube = Cube(Vector3.Zero, Color.Gray).SharedMesh; // older than the quads below
        // Each call builds a separate mesh of two triangles, so the two quads differ only in their
        // age and in the flag.
        static Mesh Quad(bool first) => new()
        {
            Vertices = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
            Indices = new ushort[] { 0, 1, 2, 0, 2, 3 },
            DrawsFirst = first,
        };
        var later = Quad(false);
        var ground = Quad(true);
        // The ground is both the youngest mesh and the last object added, so nothing but its flag
        // can bring it to the front.
        foreach (var (mesh, x) in new[] { (later, 1f), (ground, -1f) })
        {
            var r = Cube(new Vector3(x, 0, 0), Color.Gray, PrimitiveKind.Custom);
            r.Mesh = mesh;
        }

        var meshes = Frame(host).ViewOf(cam)!.Batches.ToArray().Select(b => b.Mesh).ToArray();

        // The flagged mesh leads; behind it the older cube mesh goes before the younger quad.
        Assert.Equal(new[] { ground, cube, later }, meshes);
    }

    [Fact]
    public void The_shadow_map_covers_what_the_camera_sees_and_skips_specks_while_thin_parts_draw_coarse()
    {
        using var host = new HeadlessHost();
        QualitySettings.SetLevel(1);
        var cam = Cam("Main", new Vector3(0, 14, -5)); // steep and narrow, as a room's camera looks down
        cam.FieldOfView = 30f;
        cam.Transform.LookAt(Vector3.Zero);
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = MathX.Euler(60, 30, 0);
        var seen = Cube(new Vector3(2, 0.5f, 1), Color.Red);
        var speck = Cube(new Vector3(-1, 0.5f, 0), Color.Red);
        // A tenth of a unit across, small enough to be left out of the shadow map.
        speck.Transform.LocalScale = new Vector3(0.1f);
        var limb = Cube(new Vector3(1, 0.5f, 0), Color.Red, PrimitiveKind.Cylinder);
        // Nearly as thin as the speck but longer, so it still casts; its thinness shows in the
        // choice of mesh instead.
        limb.Transform.LocalScale = new Vector3(0.12f, 0.4f, 0.12f);
        var pillar = Cube(new Vector3(-2, 0.5f, 0), Color.Red, PrimitiveKind.Cylinder);

        var f = Frame(host);
        var casters = f.ShadowView.Frustum;
        Assert.True(casters.Intersects(seen.Transform.Position, new Vector3(0.5f)));
        // The box holds what the camera draws lit, not the whole shadow distance, and draws into part of the map.
        float halfWidth = 1f / f.ShadowView.Projection.M11, halfHeight = 1f / f.ShadowView.Projection.M22;
        // The lower bound keeps the seen area covered; the upper one fails if the box falls back
        // to the full shadow distance.
        Assert.InRange(halfWidth, 2.5f, QualitySettings.Current.ShadowDistance - 0.5f);
        Assert.InRange(halfHeight, 1.5f, QualitySettings.Current.ShadowDistance - 0.5f);
        Assert.InRange(f.ShadowResolution, 256, f.ShadowMapSize - 1);
        Assert.Equal(3, f.ShadowView.InstanceCount); // seen, limb and pillar: no speck
        var meshes = f.ViewOf(cam)!.Batches.ToArray().Select(b => b.Mesh).ToArray();
        // In the camera's own view the thin limb uses the coarse cylinder that also serves for
        // shadows, while the thick pillar keeps the full one. Both meshes must therefore appear.
        Assert.Contains(Primitives.GetShadowProxy(PrimitiveKind.Cylinder), meshes);
        Assert.Contains(Primitives.Get(PrimitiveKind.Cylinder), meshes);
    }

    [Fact]
    public void A_pinned_quality_level_stays_through_later_choices()
    {
        using var host = new HeadlessHost();
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.Level);
        QualitySettings.Pin(0);
        // Asked for after the pin, so without it the level would read 2.
        QualitySettings.SetLevel(2);
        Assert.Equal(0, QualitySettings.Level);
    }

    [Fact]
    public void Highlights_blob_shadows_and_the_shadow_view_follow_the_quality_level()
    {
        using var host = new HeadlessHost();
        // Kept for the finally block below, which restores the level even when an assertion fails,
        // so that later tests do not run on a level chosen here.
        var before = QualitySettings.Level;
        try
        {
            var cam = SunlitView();
            var hero = Cube(Vector3.Zero, Color.Red);
            var child = Cube(Vector3.Zero, Color.Blue, PrimitiveKind.Sphere);
            // As a child of the highlighted hero the sphere has to be outlined too, although it
            // has no Highlight of its own.
            child.Transform.SetParent(hero.Transform, false);
            var h = hero.Owner.AddComponent<Highlight>();
            h.Width = 0.05f;
            hero.Owner.AddComponent<BlobShadow>();
            var effect = Cube(new Vector3(1, 0, 0), Color.White);
            effect.Material.Unlit = true;

            QualitySettings.SetLevel(1);
            var f = Frame(host);
            var v = f.ViewOf(cam)!;
            Assert.True(f.HasShadow);
            Assert.Equal(2, f.ShadowView.InstanceCount); // the unlit effect casts nothing
            var outline = v.Batches.ToArray().Where(b => b.Pass == DrawPass.Outline).SelectMany(b => v.InstancesOf(b).ToArray()).ToArray();
            Assert.Equal(2, outline.Length);
            // The outline's width travels in the third effect component of each instance.
            Assert.All(outline, o => Assert.Equal(0.05f, o.Effects.Z));
            Assert.DoesNotContain(v.Batches.ToArray(), b => b.Mesh == Primitives.BlobDisc);

            // The same scene at the lowest level: with no shadow map, the hero's blob has to
            // appear in its place.
            QualitySettings.SetLevel(0);
            f = Frame(host);
            Assert.False(f.HasShadow);
            Assert.Contains(f.ViewOf(cam)!.Batches.ToArray(), b => b.Mesh == Primitives.BlobDisc && b.Pass == DrawPass.Transparent);
        }
        finally { QualitySettings.SetLevel(before); }
    }

    [Theory]
    [InlineData(0, false, 2)] // no map: every blob
    [InlineData(1, false, 1)] // the map without the crowd: the crowd's blob alone stands in
    [InlineData(2, true, 0)]  // the crowd in the map: no blobs
    public void The_crowd_casts_into_the_sun_map_only_where_the_level_says_and_its_blob_stands_in(int level, bool crowdCasts, int blobs)
    {
        using var host = new HeadlessHost();
        var before = QualitySettings.Level;
        try
        {
            var cam = SunlitView();
            var hero = Cube(Vector3.Zero, Color.Red);
            hero.Owner.AddComponent<BlobShadow>();
            var enemy = Cube(new Vector3(2, 0, 0), Color.Green);
            // One flag marks the enemy's mesh as part of the crowd, the other its blob. The hero
            // has neither, so he casts wherever there is a map.
            enemy.CrowdCaster = true;
            enemy.Owner.AddComponent<BlobShadow>().Crowd = true;

            QualitySettings.SetLevel(level);
            var f = Frame(host);
            // Level 0 has no map to count in. At level 1 only the hero casts and the enemy keeps
            // its blob; at level 2 both cast and no blob is left.
            if (f.HasShadow)
                Assert.Equal(crowdCasts ? 2 : 1, f.ShadowView.InstanceCount);
            var v = f.ViewOf(cam)!;
            // Blobs share a mesh and can fall into one batch, so instances are added up, not
            // batches.
            var discs = v.Batches.ToArray().Where(b => b.Mesh == Primitives.BlobDisc).Sum(b => b.Count);
            Assert.Equal(blobs, discs);
            Assert.Equal(2, v.Batches.ToArray().Where(b => b.Mesh != Primitives.BlobDisc).Sum(b => b.Count)); // both bodies still draw
        }
        finally { QualitySettings.SetLevel(before); }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)] // the crowd at full detail
    public void The_crowd_draws_its_coarse_meshes_where_the_level_says_and_the_rest_keeps_its_own(int level, bool coarse)
    {
        using var host = new HeadlessHost();
        var before = QualitySettings.Level;
        try
        {
            var cam = SunlitView();
            // A body with a smaller head above it. The head is scaled before it is moved, so it
            // ends up at 1.2; the other order would shrink the offset to 0.48.
            var parts = new List<MeshMerge.Part>
            {
                new(PrimitiveKind.Capsule, Color.Green, Matrix4x4.CreateScale(0.5f, 1f, 0.5f)),
                new(PrimitiveKind.Sphere, Color.Red, Matrix4x4.CreateScale(0.4f) * Matrix4x4.CreateTranslation(0, 1.2f, 0)),
            };
            var merged = MeshMerge.Build(parts);
            Assert.True(merged.Coarse!.Vertices.Length < merged.Vertices.Length);
            Assert.Equal(merged.Coarse.Vertices.Length, merged.Coarse.Colors!.Length); // still coloured part by part
            // The coarse form of the uncoloured mesh and the shadow proxy are one object, not two
            // copies.
            Assert.Same(merged.ShadowProxy, merged.Plain!.Coarse);

            var enemyBody = Cube(new Vector3(2, 0, 0), Color.White, PrimitiveKind.Custom);
            enemyBody.Mesh = merged;
            enemyBody.CrowdCaster = true;
            var enemyHead = Cube(new Vector3(-2, 0, 0), Color.White, PrimitiveKind.Sphere);
            enemyHead.CrowdCaster = true;
            var hero = Cube(new Vector3(0, 0, 2), Color.White, PrimitiveKind.Custom);
            // Hero and enemy body share this mesh, so only the enemy's crowd flag can make them
            // draw differently.
            hero.Mesh = merged;

            QualitySettings.SetLevel(level);
            var meshes = Frame(host).ViewOf(cam)!.Batches.ToArray().Select(b => (b.Mesh, b.Count)).ToList();
            // With coarse meshes the enemy draws its own reduced one, once. At full detail it
            // joins the hero on the shared mesh, which gives a count of 2.
            Assert.Contains((coarse ? merged.Coarse : merged, coarse ? 1 : 2), meshes);
            // A built-in shape has no merged mesh to reduce, so its shadow proxy serves as the
            // coarse form.
            Assert.Contains((coarse ? Primitives.GetShadowProxy(PrimitiveKind.Sphere) : Primitives.Get(PrimitiveKind.Sphere), 1), meshes);
            if (coarse) Assert.Contains((merged, 1), meshes); // the hero keeps its full mesh
        }
        finally { QualitySettings.SetLevel(before); }
    }

    [Fact]
    public void Global_properties_live_in_the_loop_and_an_unset_tint_is_white()
    {
        using (var host = new HeadlessHost())
        {
            Assert.Equal(Color.White, RenderWorld.Current.SceneTint);
            Shader.SetGlobalColor("_SColor", new Color(0.5f, 0.5f, 1f));
            // Set by name and read by id, and then again through the scene tint: all three lead to
            // one stored colour.
            Assert.Equal(new Color(0.5f, 0.5f, 1f), Shader.GetGlobalColor(Shader.SceneColorId));
            Assert.Equal(new Color(0.5f, 0.5f, 1f), RenderWorld.Current.SceneTint);
        }
        // The first host is already disposed here, so the tint set in it must be gone.
        using var next = new HeadlessHost();
        Assert.Equal(Color.White, RenderWorld.Current.SceneTint);
    }

    [Fact]
    public void Depth_and_projection_agree_with_the_camera_maths()
    {
        using var host = new HeadlessHost();
        var cam = Cam("Main", new Vector3(1, 2, -10));
        // Turned on two axes and with the point off centre, so a wrong sign or a swapped axis in
        // the matrices cannot cancel out.
        cam.Transform.LookAt(new Vector3(3, 0, 5));
        cam.NearClip = 0.5f; cam.FarClip = 100f;
        foreach (var ortho in new[] { false, true })
        {
            cam.Orthographic = ortho;
            var p = new Vector3(2.5f, 0.7f, 4f);
            var clip = Vector4.Transform(new Vector4(p, 1), cam.ViewProjectionMatrix);
            var vp = cam.WorldToViewportPoint(p);
            // Dividing by W brings the point into the range -1 to 1, which is then mapped to 0 to
            // 1; the centre, 0, becomes 0.5. In the orthographic pass W is 1 and the division
            // changes nothing.
            Assert.Equal(vp.X, (clip.X / clip.W + 1) * 0.5f, 3);
            // Clip space counts upwards and the viewport downwards, so y is mirrored: 1 at the top
            // becomes 0.
            Assert.Equal(vp.Y, (1 - clip.Y / clip.W) * 0.5f, 3);
            // Halfway to the point is about 7 units from the camera, well between the clip planes
            // at 0.5 and 100. Depth has to grow with distance in both projections.
            var nearer = cam.WorldToDepth(Vector3.Lerp(cam.Transform.Position, p, 0.5f));
            var d = cam.WorldToDepth(p);
            Assert.InRange(d, 0f, 1f);
            Assert.True(nearer < d);
        }
    }
}
