/*
 * Checks MergeStaticParts, which turns the parts on each joint of a rig into one mesh with the
 * colours in its vertices. Build makes the same decorated rig for each test, and WorldBox measures
 * renderers in world space so that shapes can be compared before and after a change. The tests go
 * from the merged geometry itself, to sharing it between rigs that look alike, to how it behaves
 * when the rig breathes or a skin lays one material over it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Animation;

public class RigMergeTests
{
    /// <summary>
    /// Two colours unlike each other and unlike white, so each can be found again among the merged
    /// vertex colours.
    /// </summary>
    static readonly Color Horn = new(0.9f, 0.9f, 0.8f), Cape = new(0.9f, 0.1f, 0.1f);

    // A body with a horn and a hat on the head, a cape on the spine and a glowing gem that must stay apart.
    static PrimitiveRig Build(out MeshRenderer gem)
    {
        var rig = new PrimitiveRigBuilder { Weapon = false }.Build(new SceneObject("Look"));
        rig.AddPart(rig.Head, PrimitiveKind.Cylinder, Horn, new(0.05f, 0.3f, 0.05f), new(0.1f, 0.3f, 0f), new(0f, 0f, 30f));
        rig.AddPart(rig.Head, PrimitiveKind.Cube, Cape, new(0.3f, 0.1f, 0.3f), new(0f, 0.35f, 0f));
        rig.AddPart(rig.Spine, PrimitiveKind.Cube, Cape, new(0.5f, 0.8f, 0.05f), new(0f, 0.3f, -0.2f), new(-8f, 0f, 0f));
        gem = rig.AddPart(rig.Spine, PrimitiveKind.Sphere, Color.White, new(0.1f), new(0f, 0.5f, 0.2f));
        // The emission is what sets the gem apart: a merged mesh carries colours in its vertices
        // under one plain material, which has no place for a glow of one part.
        gem.Material.Emission = new Color(0f, 0.5f, 1f);
        return rig;
    }

    static (Vector3 min, Vector3 max) WorldBox(IEnumerable<MeshRenderer> renderers)
    {
        // The box starts inside out, so the first vertex sets both corners. With no vertices it
        // stays that way.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in renderers)
            foreach (var v in r.SharedMesh!.Vertices)
            {
                var w = Vector3.Transform(v, r.WorldMatrix);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
        return (min, max);
    }

    [Fact]
    public void Parts_on_a_joint_become_one_coloured_mesh_in_the_same_place()
    {
        using var host = new HeadlessHost();
        var rig = Build(out var gem);
        // Takes the head's own renderer and those of its direct children. The list and its box
        // have to be made before the merge, which removes the children's objects.
        var head = rig.Renderers.Where(r => r.Transform == rig.Head || r.Transform.Parent == rig.Head).ToList();
        var before = WorldBox(head);

        Assert.Equal(7, rig.MergeStaticParts()); // body+cape, head+horn+hat, two arms, two legs, and the gem apart
        var merged = rig.Renderers.Single(r => r.Transform == rig.Head);
        Assert.Equal(PrimitiveKind.Custom, merged.Kind);
        var after = WorldBox([merged]);
        // Merging moves vertices into the joint's space and back out through its matrix, so the
        // corners may differ by rounding but by less than a thousandth.
        Assert.True(Vector3.Distance(before.min, after.min) < 1e-3f && Vector3.Distance(before.max, after.max) < 1e-3f, $"{before} vs {after}");
        Assert.Equal(Color.White, merged.Material.Color); // the colours are in the vertices
        Assert.Contains(Horn, merged.Mesh!.Colors!);
        Assert.Contains(Cape, merged.Mesh.Colors!);
        Assert.Equal(0, rig.Head.ChildCount); // the parts' own objects are gone
        Assert.Contains(gem, rig.Renderers);
        Assert.Equal(PrimitiveKind.Sphere, gem.Kind);
        // The thin horn takes the coarse cylinder, as the renderer draws thin parts; the shadow takes coarse parts only.
        Assert.True(merged.Mesh.ShadowProxy!.Vertices.Length < merged.Mesh.Vertices.Length);
    }

    [Fact]
    public void Looks_alike_share_their_merged_meshes_so_a_crowd_draws_them_instanced()
    {
        using var host = new HeadlessHost();
        // Built by the same steps with the same values, so the two rigs differ in identity only.
        var a = Build(out _);
        var b = Build(out _);
        a.MergeStaticParts();
        b.MergeStaticParts();
        // Same instance, not just equal content: the batch check below looks for one mesh drawn
        // twice.
        Assert.Same(a.Renderers.Single(r => r.Transform == a.Spine && r.Kind == PrimitiveKind.Custom).Mesh,
            b.Renderers.Single(r => r.Transform == b.Spine && r.Kind == PrimitiveKind.Custom).Mesh);

        // A camera and a light are set up before the step so that the frame has a shadow view to
        // fill.
        var cam = new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -6);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = MathX.Euler(50, 30, 0);
        host.Step();
        var shadow = host.Renderer.Frame.ShadowView;
        var spineMesh = a.Renderers.Single(r => r.Transform == a.Spine && r.Kind == PrimitiveKind.Custom).Mesh!;
        // Both bodies in one batch of the coarse shadow mesh.
        Assert.Contains(shadow.Batches.ToArray(), x => x.Mesh == spineMesh.ShadowProxy && x.Count == 2);
    }

    [Fact]
    public void Breathing_stretches_the_merged_body_and_one_material_over_the_body_drops_the_vertex_colours()
    {
        using var host = new HeadlessHost();
        var rig = Build(out _);
        var skin = rig.Owner.AddComponent<SkinnedMeshRenderer>();
        // The merge comes first because it changes the rig's renderer list; the skin must be given
        // the renderers that are left. The empty part name plays no role here, as SetBones is not
        // called.
        rig.MergeStaticParts();
        foreach (var r in rig.Renderers) skin.AddPart(r, "");
        var body = rig.Renderers.Single(r => r.Transform == rig.Spine && r.Kind == PrimitiveKind.Custom);
        var still = WorldBox([body]);
        rig.Apply(new RigPose { Breath = 0.1f });
        // Measured with the same mesh as before, so growth in height can only come from the pose
        // moving or scaling the joint. A Breath of 0.1 has to give more than 5 percent.
        var breathing = WorldBox([body]);
        Assert.True(breathing.max.Y - breathing.min.Y > (still.max.Y - still.min.Y) * 1.05f);

        // Kept to prove later that the very same shared mesh comes back, not a rebuilt copy.
        var coloured = body.Mesh!;
        skin.SharedMaterial = new Material(new Color(0.6f, 0.8f, 0.95f), "Frozen");
        // The merged colours would tint whatever material is laid over them, so the override swaps
        // in a mesh of the same vertex count without them.
        Assert.Null(body.Mesh!.Colors);
        Assert.Equal(coloured.Vertices.Length, body.Mesh.Vertices.Length);
        skin.SharedMaterial = null;
        Assert.Same(coloured, body.Mesh);
    }
}
