/*
 * Drives a CharacterMover through a small arena and checks where it stops, which flags it returns
 * and when it counts as grounded. Arena builds the floor, the wall and the mover, so a test
 * creates its HeadlessHost first and then calls Arena. The tests give Move a displacement or
 * SimpleMove a speed, and call host.Step where frames or trigger calls have to advance. Positions
 * against a surface are checked as ranges, because the mover may rest anywhere within its skin of
 * it.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>
    /// Arena gives the mover this skin and the ranges are built from it. Against the wall face at
    /// 1.5 with a radius of 0.5, x may lie from 1.5 - 0.5 - 0.02 - 0.01 = 0.97 up to 1.
    /// </summary>
    const float Skin = 0.02f;

    /// <summary>Floor with its top at y = 0 and a wall whose face is at x = 1.5; the mover's feet at the origin.</summary>
    static CharacterMover Arena(out BoxCollider wall, Vector3? start = null)
    {
        Kit.Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), name: "Floor");
        wall = Kit.Box(new Vector3(2f, 1.5f, 0f), new Vector3(1f, 3f, 40f), name: "Wall");
        var hero = new SceneObject("Hero");
        hero.Transform.Position = start ?? Vector3.Zero;
        var mover = hero.AddComponent<CharacterMover>();
        mover.SkinWidth = Skin;
        return mover;
    }

    [Fact]
    public void Moving_into_a_wall_at_an_angle_slides_along_it()
    {
        using var host = new HeadlessHost();
        var mover = Arena(out _);
        var sawSides = false;
        // 60 moves of 0.05 ask for 3 units on both x and z. The wall holds x just under 1, so z
        // still reaching 3 shows that only the part into the wall is lost.
        for (int i = 0; i < 60; i++)
        {
            var flags = mover.Move(new Vector3(0.05f, -0.01f, 0.05f));
            sawSides |= (flags & CollisionFlags.Sides) != 0;
            host.Step();
        }
        var p = mover.Transform.Position;
        Assert.InRange(p.X, 1.5f - 0.5f - Skin - 0.01f, 1.5f - 0.5f); // against the wall, not in it
        Assert.Equal(3f, p.Z, 2);                                     // the along-wall part is kept whole
        Assert.InRange(p.Y, 0f, Skin + 0.005f);
        Assert.True(sawSides);
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void Falling_with_simple_move_lands_grounded_on_the_floor()
    {
        using var host = new HeadlessHost();
        var mover = Arena(out _, new Vector3(0f, 2f, 0f));
        mover.SimpleMove(Vector3.Zero);
        Assert.False(mover.IsGrounded);
        Assert.True(host.RunUntil(() => { mover.SimpleMove(new Vector3(0f, 5f, 0f)); return mover.IsGrounded; }, 120));
        // About sqrt(2·2/9.81) s of falling.
        Assert.InRange(Time.FrameCount, 30, 50);
        Assert.InRange(mover.Transform.Position.Y, 0f, Skin + 0.005f);
        Assert.Equal(0f, mover.Transform.Position.X, 4); // vertical speed is ignored, gravity is not

        // SimpleMove takes a speed, so Velocity.X reads 3 units a second, where Move would take
        // the same vector as a distance.
        mover.SimpleMove(new Vector3(3f, 0f, 0f));
        Assert.True(mover.IsGrounded);
        Assert.Equal(3f, mover.Velocity.X, 2);
    }

    [Fact]
    public void Moving_without_a_downward_part_does_not_count_as_grounded_in_the_air()
    {
        using var host = new HeadlessHost();
        var mover = Arena(out _, new Vector3(0f, 3f, 0f));
        Assert.Equal(CollisionFlags.None, mover.Move(new Vector3(0.1f, 0f, 0f)));
        Assert.False(mover.IsGrounded);
        // One call asks for ten units down from y = 3, which would end under the floor slab at y =
        // -7, so the mover has to stop at the surface on its way.
        mover.Move(new Vector3(0f, -10f, 0f));
        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, Skin + 0.005f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void Walks_up_ledges_no_higher_than_the_step_offset(float ledge, bool climbs)
    {
        using var host = new HeadlessHost();
        var mover = Arena(out _);
        Kit.Box(new Vector3(-2f, ledge * 0.5f, 0f), new Vector3(1f, ledge, 4f), name: "Ledge"); // x from -2.5 to -1.5
        mover.Move(new Vector3(0f, -0.1f, 0f));
        // 40 moves of 0.05 ask for 2 units, which ends over the middle of the ledge at x = -2. A
        // blocked mover stops with its side at the face at -1.5, so its centre stays between -1
        // and -0.97.
        for (int i = 0; i < 40; i++) { mover.Move(new Vector3(-0.05f, -0.02f, 0f)); host.Step(); }
        var p = mover.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.X, -2.05f, -1.95f);
            Assert.InRange(p.Y, ledge, ledge + Skin + 0.005f);
        }
        else
        {
            Assert.InRange(p.X, -1.5f + 0.5f, -1.5f + 0.5f + Skin + 0.01f);
            Assert.InRange(p.Y, 0f, Skin + 0.005f);
        }
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void Ignored_pairs_and_layers_and_triggers_let_the_mover_through()
    {
        using var host = new HeadlessHost();
        var mover = Arena(out var wall);
        var zone = Kit.Box(new Vector3(4f, 1.1f, 0f), new Vector3(1f, 2f, 1f), name: "Zone", trigger: true); // clear of the floor
        var log = new List<string>();
        zone.Owner.AddComponent<TriggerLog>().Sink = log;

        Physics3D.IgnoreCollision(mover, wall);
        mover.Move(new Vector3(4f, -0.01f, 0f));
        Assert.Equal(4f, mover.Transform.Position.X, 3); // through the wall, into the trigger without stopping
        host.Step();
        Assert.Equal(["Zone:Enter:Hero"], log);

        // Lifts the pair rule before the layer rule is set, so the way back through the wall
        // depends on the layers alone.
        Physics3D.IgnoreCollision(mover, wall, false);
        mover.Owner.Layer = 8;
        wall.Owner.Layer = 9;
        Physics3D.IgnoreLayerCollision(8, 9);
        mover.Move(new Vector3(-4f, -0.01f, 0f));
        Assert.Equal(0f, mover.Transform.Position.X, 3);
        Physics3D.IgnoreLayerCollision(8, 9, false);
        // With both rules lifted the same wall must block again, near x = 0.98 instead of 4.
        mover.Move(new Vector3(4f, -0.01f, 0f));
        Assert.InRange(mover.Transform.Position.X, 0.95f, 1f);
    }

    [Fact]
    public void Starts_inside_a_wall_are_pushed_out_and_own_children_never_block()
    {
        using var host = new HeadlessHost();
        var mover = Arena(out _, new Vector3(1.3f, 0f, 0f));
        // The shield overlaps the mover, its centre 0.3 along x and 1 up from the feet. It would
        // hold the mover back if children counted as obstacles.
        var shield = Kit.Sphere(new Vector3(1.6f, 1f, 0f), 0.4f, "Shield");
        shield.Transform.SetParent(mover.Transform);
        mover.Move(new Vector3(0f, -0.01f, 0f));
        Assert.InRange(mover.Transform.Position.X, 1f - Skin - 0.01f, 1f);

        mover.Move(new Vector3(-1f, -0.01f, 0f));
        Assert.InRange(mover.Transform.Position.X, -0.03f, 0f);
        Assert.True(Kit.Near(mover.Transform.Position + new Vector3(0.3f, 1f, 0f), shield.Bounds.Center));
    }

    [Fact]
    public void A_disabled_mover_does_not_move_and_other_movers_block()
    {
        using var host = new HeadlessHost();
        var mover = Arena(out _);
        mover.Enabled = false;
        Assert.Equal(CollisionFlags.None, mover.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        // The probe is clear of floor and wall, so only the mover could be found here: disabling
        // it takes it out of queries too.
        Assert.False(Physics3D.CheckSphere(new Vector3(0f, 1f, 0f), 0.1f));
        mover.Enabled = true;

        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(0f, 0f, 3f);
        other.AddComponent<CharacterMover>();
        // Two radii of 0.5 keep the centres one unit apart, so a move of 5 towards the mover at z
        // = 3 ends just short of z = 2.
        mover.Move(new Vector3(0f, -0.01f, 5f));
        Assert.InRange(mover.Transform.Position.Z, 2f - Skin - 0.01f, 2f);
    }
}
