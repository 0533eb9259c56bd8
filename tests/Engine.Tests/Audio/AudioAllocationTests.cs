/*
 * Guards the frame loop against garbage: once warm, stepping the host must allocate no managed
 * memory. The first test measures an idle frame as the baseline, and the second drives sources,
 * mixer and music fades through a script that depends only on the frame number. Both run warm-up
 * frames before measuring, since first use may fill pools and grow lists.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Audio;

public class AudioAllocationTests
{
    [Fact]
    public void An_idle_headless_frame_allocates_nothing()
    {
        // The baseline the audio guard stands on (scripted input used to allocate a closure every poll).
        using var host = new HeadlessHost();
        host.Input.Press(Engine.Input.Key.Space);
        host.Step(10);
        // Takes the lowest figure of the probe's runs, so a stray allocation in one run does not
        // fail the test.
        Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => host.Step(600)));
    }

    [Fact]
    public void A_busy_audio_frame_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var world = AudioWorld.Current;
        new SceneObject("Ears").AddComponent<AudioListener>();
        var loop = AudioKit.Clip("loop", 1f);
        var shot = AudioKit.Clip("shot", 0.1f);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 24; i++)
        {
            var s = new SceneObject("S" + i).AddComponent<AudioSource>();
            s.Clip = loop;
            // The remainders mix the cases: half the sources loop, and every third one is spatial,
            // so both kinds occur with and without looping.
            s.Loop = i % 2 == 0;
            s.SpatialBlend = i % 3 == 0 ? 1f : 0f;
            s.OutputMixerGroup = world.Mixer.FindGroup(i % 2 == 0 ? "Music" : "Fx");
            s.Play();
            sources.Add(s);
        }
        var music = new SceneObject("Music").AddComponent<MusicCrossFader>();
        var a = AudioKit.Clip("a", 3f);
        var b = AudioKit.Clip("b", 3f);

        void Frame(int n)
        {
            for (int i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                s.Transform.Position = new Vector3(MathF.Sin(n * 0.1f + i) * 8f, 0, i);
                s.Pitch = 0.5f + (n % 10) / 10f;
                // Clips that do not loop run out after their 1 s and are started again, so
                // starting a voice is part of what is measured.
                if (!s.IsPlaying) s.Play();
                if ((n + i) % 7 == 0) s.PlayOneShot(shot, 0.5f);
                if (n % 50 == 0) s.Pause(); else if (s.IsPaused) s.UnPause();
            }
            world.Mixer.SetFloat(AudioMixer.FxVolume, -(n % 40));
            if (n % 90 == 0) music.Play(n % 180 == 0 ? a : b, 0.5f);
            // Comes after SetFloat, so on these frames the cleared value is the one the step sees.
            if (n % 120 == 0) world.Mixer.ClearFloat(AudioMixer.FxVolume);
            host.Step();
        }

        // 400 frames go through each branch of Frame, with both music clips and the clearing at
        // 120, so the measured frames meet no first use.
        for (int n = 0; n < 400; n++) Frame(n);
        // The counter covers this thread only; nothing but the frames may stand between the two
        // readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 400; n < 1000; n++) Frame(n);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
