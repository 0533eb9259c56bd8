/*
 * Checks that impulses raised through the static CameraImpulse reach the real camera through a
 * listener on the live virtual camera, and that a full rig runs its frames without allocating. The
 * impulse tests use Rig, whose Peak steps the host and records how far the real camera strays from
 * its virtual camera. Impulses live in state shared by the whole process, so the exact counts hold
 * only when none are left over from elsewhere. The allocation test builds its own scene and
 * measures after a warm-up run.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.CameraRig;

public class ImpulseTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Camera Camera;
        public readonly VirtualCamera Vcam;
        public readonly CameraImpulseListener Listener;

        /// <summary>
        /// Gives the virtual camera no follow target, so it stays at the given point and every
        /// difference seen in Offset comes from the listener.
        /// </summary>
        public Rig(Vector3 at)
        {
            var obj = new SceneObject("Main Camera");
            Camera = obj.AddComponent<Camera>();
            obj.AddComponent<CameraBrain>();
            Vcam = new SceneObject("Room").AddComponent<VirtualCamera>();
            Vcam.Transform.Position = at;
            Listener = Vcam.Owner.AddComponent<CameraImpulseListener>();
        }

        /// <summary>
        /// Meaningful only after a step, since the brain places the real camera during a frame.
        /// </summary>
        public Vector3 Offset => Camera.Transform.Position - Vcam.Transform.Position;

        /// <summary>Largest offset per axis over the next frames.</summary>
        public Vector3 Peak(int frames)
        {
            var peak = Vector3.Zero;
            // Each axis keeps its own largest absolute value, so the result may combine different
            // frames and its length can exceed any single offset.
            for (int i = 0; i < frames; i++) { Host.Step(); peak = Vector3.Max(peak, Vector3.Abs(Offset)); }
            return peak;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Twenty-nine frames cover the life of the impulse and the thirtieth finds it over: the camera
    /// is back exactly, and the impulse has left the active list.
    /// </summary>
    [Fact]
    public void An_impulse_shakes_the_listening_camera_within_its_amplitude_and_dies_out()
    {
        using var rig = new Rig(Vector3.Zero);
        CameraImpulse.Raise(Vector3.Zero, new Vector3(0.5f, 0.25f, 0f), Vector3.Zero, duration: 0.5f, frequency: 12f);
        var peak = rig.Peak(29);
        // The peak must stay below the amplitude on each axis and also show real movement. Z has
        // no amplitude, so it must be exactly zero.
        Assert.InRange(peak.X, 0.15f, 0.5f);
        Assert.InRange(peak.Y, 0.05f, 0.25f);
        Assert.Equal(0f, peak.Z);
        rig.Host.Step();
        Assert.Equal(Vector3.Zero, rig.Offset);
        Assert.Equal(0, CameraImpulse.ActiveCount);
    }

    /// <summary>
    /// Both impulses only roll the view, by up to 4 degrees each, so their sum stays within 8 and
    /// the position must not move at all.
    /// </summary>
    [Fact]
    public void Impulses_add_up_and_rotate_the_view()
    {
        using var rig = new Rig(Vector3.Zero);
        CameraImpulse.Raise(Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 4f), 1f);
        CameraImpulse.Raise(Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 4f), 1f);
        Assert.Equal(2, CameraImpulse.ActiveCount);
        float maxAngle = 0f;
        for (int i = 0; i < 20; i++) { rig.Host.Step(); maxAngle = MathF.Max(maxAngle, MathX.Angle(Quaternion.Identity, rig.Camera.Transform.Rotation)); }
        Assert.InRange(maxAngle, 1f, 8f);
        Assert.Equal(Vector3.Zero, rig.Offset);
    }

    /// <summary>
    /// Channel and mask are bit sets and share a bit when the impulse is heard: 1 against 2 shares
    /// none, 3 against 2 shares one, and -1 has all bits set. A radius of 0 still lets the impulse
    /// be felt at the source.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 0f, 0f, true)]    // every channel heard
    [InlineData(1, 2, 0f, 0f, false)]    // another channel
    [InlineData(3, 2, 0f, 0f, true)]     // sent on two channels
    [InlineData(1, -1, 5f, 2f, true)]    // inside the radius
    [InlineData(1, -1, 5f, 10f, false)]  // beyond it
    public void Channels_and_radius_decide_who_feels_it(int channel, int mask, float radius, float distance, bool felt)
    {
        // The impulse is raised at the origin, so the camera's x is its distance from it.
        using var rig = new Rig(new Vector3(distance, 0, 0));
        rig.Listener.ChannelMask = mask;
        CameraImpulse.Raise(Vector3.Zero, new Vector3(1f), Vector3.Zero, 0.5f, channel: channel, radius: radius);
        var peak = rig.Peak(20);
        Assert.Equal(felt, peak.Length() > 0.05f);
    }

    [Fact]
    public void A_source_kick_shakes_along_its_direction()
    {
        using var rig = new Rig(Vector3.Zero);
        var source = new SceneObject("Explosion").AddComponent<CameraImpulseSource>();
        source.Duration = 0.4f;
        // The kick runs along Z only, so the other two axes must stay at exactly zero and the peak
        // within 0.8.
        source.GenerateImpulse(new Vector3(0, 0, 0.8f));
        var peak = rig.Peak(20);
        Assert.Equal(0f, peak.X);
        Assert.Equal(0f, peak.Y);
        Assert.InRange(peak.Z, 0.2f, 0.8f);
        // The gain works on the listening side, so it also silences whatever is left of the first
        // kick.
        rig.Listener.Gain = 0f;
        source.GenerateImpulse();
        Assert.Equal(Vector3.Zero, rig.Peak(10));
    }
}

public class RigAllocationTests
{
    [Fact]
    public void A_busy_rig_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var camObj = new SceneObject("Main Camera");
        camObj.AddComponent<Camera>();
        var brain = camObj.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(0.3f, Ease.InOutCubic);
        int finished = 0;
        // Counting the finished events proves later that the measured frames really contained
        // blends.
        brain.BlendFinished += (_, _) => finished++;

        var hero = new SceneObject("Hero").Transform;
        var track = new SceneObject("Track").AddComponent<DollyTrack>();
        track.SetWaypoints(new[] { new Vector3(0, 3, -6), new Vector3(6, 3, -4), new Vector3(10, 3, 2) });
        var cart = new SceneObject("Cart").AddComponent<DollyCart>();
        cart.Track = track;
        cart.Speed = 1f;

        var follow = new SceneObject("Follow").AddComponent<VirtualCamera>();
        follow.Follow = hero;
        follow.LookAt = hero;
        follow.PositionDamping = 0.2f;
        follow.RotationDamping = 0.1f;
        follow.Owner.AddComponent<CameraOffset>();
        follow.Owner.AddComponent<CameraImpulseListener>();
        var hub = new SceneObject("Hub").AddComponent<VirtualCamera>();
        var dolly = hub.Owner.AddComponent<TrackedDolly>();
        dolly.Track = track;
        dolly.AutoDolly = true;
        // Chains three moving parts: the cart rides the track, the hub follows the cart, and its
        // dolly looks for the closest track point every frame.
        hub.Follow = cart.Transform;
        hub.LookAt = hero;

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                hero.Position = new Vector3(MathF.Sin(i * 0.05f) * 4f, 0, 0);
                // Flips the hub between 20 and 0 every 60 frames, starting at frame 0, so the run
                // keeps switching cameras while impulses are raised every 45.
                if (i % 60 == 0) hub.Priority = hub.Priority == 20 ? 0 : 20;
                if (i % 45 == 0) CameraImpulse.Raise(hero.Position, new Vector3(0.2f), new Vector3(1f), 0.4f);
                host.Step();
            }
        }

        // The warm-up lets one-time costs such as compiling methods and growing buffers happen
        // before the count starts. It also passes through several camera switches and impulses.
        Run(240);
        // Counts the current thread only; work on another thread would not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The two runs flip the priority 4 + 10 times. The first flip comes before the first
        // frame, which is a cut, so at most 13 blends can finish.
        Assert.True(finished >= 10);
    }
}
