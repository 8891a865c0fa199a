/*
 * Checks that sounds started through AudioMap.PlayOneShotAt run on objects that are taken again
 * once their clip's time is up. The static AudioMap.SessionObject decides the parent of a new
 * sound, so a test sets it before playing. Time moves by whole frames of the runtime made in the
 * constructor. The tests cover what a reused object looks like, when it becomes free, when it is
 * dropped, and what happens when its parent is destroyed.
 */
using System.Numerics;
using Vantorra.Common;
using Vantorra.Engine;

namespace Vantorra.Tests.Shell;

/// <summary>Sounds that nobody holds play on pooled objects that behave as fresh ones would.</summary>
public sealed class OneShotSoundTests
{
    private const float Frame = 1f / 60f;
    private readonly Runtime rt;
    private readonly AudioMixer mixer;
    private readonly GameObject session;

    public OneShotSoundTests()
    {
        // The runtime has to exist before the session object, which is created without being
        // handed one.
        rt = new Runtime(5);
        mixer = rt.GetSystem<AudioMixer>();
        session = new GameObject("session");
    }

    private static AudioMap.AudioClipWithVolume Clip(string name, float seconds, float volume)
        => new(new AudioClip(name, new float[(int)(seconds * 1000)], 1000, 1), volume);

    /// <summary>
    /// Finds waiting sources as well as playing ones, so the count tells whether an object was
    /// reused or a new one made.
    /// </summary>
    private List<AudioSource> Sources() => rt.Scenes.FindAll<AudioSource>().ToList();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) rt.Tick(Frame);
    }

    /// <summary>What a listener and the rules could see of a source and its object.</summary>
    private static string State(AudioSource s)
    {
        // Putting the values into one string lets a mismatch show them side by side. A property
        // missing from this string is not compared, so a new setting that a sound can change
        // belongs here too.
        var t = s.Transform;
        return $"{s.GameObject.Name} clip {s.Clip?.Name} vol {s.Volume} pitch {s.Pitch} loop {s.Loop} mute {s.Mute} pan {s.PanStereo} blend {s.SpatialBlend} " +
               $"min {s.MinDistance} max {s.MaxDistance} group {s.OutputAudioMixerGroup?.Name} playing {s.IsPlaying} time {s.Time} delay {s.DelayRemaining} " +
               $"pos {t.Position} rot {t.LocalRotation} scale {t.LocalScale} parent {t.Parent?.Name} layer {s.GameObject.Layer} active {s.GameObject.ActiveInHierarchy}";
    }

    /// <summary>
    /// A description, whether the sound lies under the session, and a change made to the source
    /// while its first sound is playing. The object has to lose that change before its next use.
    /// </summary>
    public static TheoryData<string, bool, Action<AudioSource>> LeftOvers => new()
    {
        { "nothing changed, under the session", true, _ => { } },
        { "nothing changed, at the top of the scene", false, _ => { } },
        { "pitch, mute and pan", true, s => { s.Pitch = 0.5f; s.Mute = true; s.PanStereo = -1f; } },
        { "a turned, scaled object", false, s => { s.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f); s.Transform.LocalScale = new Vec3(2f, 3f, 1f); } },
        { "a paused source", true, s => s.Pause() },
        { "another layer", true, s => s.GameObject.Layer = 7 },
    };

    [Theory]
    [MemberData(nameof(LeftOvers))]
    public void A_reused_sound_object_carries_nothing_of_its_last_sound(string what, bool underSession, Action<AudioSource> leave)
    {
        AudioMap.SessionObject = underSession ? session : null;
        AudioMap.PlayOneShotAt(Clip("first", 0.2f, 0.4f), new Vec3(3f, 1f, 0f), mixer.Effects);
        var first = Assert.Single(Sources());
        leave(first);
        // Half a second, longer than the 0.2-second clip, even at the halved pitch. The paused
        // source has to come free as well, although its playback does not move on.
        Frames(30); // the first clip's time is up: the object waits

        // Differs from the first in clip, length and volume, and is played at another place and in
        // another mixer group, so a value left over from the first sound cannot match by chance.
        var second = Clip("second", 0.5f, 0.9f);
        var at = new Vec3(-4f, 2f, 0f);
        AudioMap.PlayOneShotAt(second, at, mixer.UI);
        var reused = Assert.Single(Sources());
        Assert.Same(first, reused);

        // the same sound on an object made for it
        var fresh = AudioMap.PlayClipAt(second, at, mixer.UI)!;
        // No frame passes between the two calls, so playing time and remaining delay must agree
        // too.
        Assert.True(State(fresh) == State(reused), what + ":\n fresh  " + State(fresh) + "\n reused " + State(reused));
    }

    [Fact]
    public void A_sound_keeps_its_object_while_it_plays_stops_when_its_time_is_up_and_the_object_goes_after_a_quiet_while()
    {
        AudioMap.SessionObject = session;
        var clip = Clip("shot", 0.25f, 1f);
        AudioMap.PlayOneShotAt(clip, new Vec3(1f, 0f, 0f), mixer.Effects);
        // Five frames, about 0.08 seconds, set the two sounds apart. The first is still playing,
        // so the second cannot take its object.
        Frames(5);
        AudioMap.PlayOneShotAt(clip, new Vec3(2f, 0f, 0f), mixer.Effects);
        var both = Sources();
        Assert.Equal(2, both.Count);
        Assert.All(both, s => Assert.True(s.IsPlaying));

        // the first ends in the frame its clip's length runs out in, the second a little later
        while (rt.Time.FrameTime < 0.25f) rt.Tick(Frame);
        Assert.False(both[0].IsPlaying);
        Assert.True(both[1].IsPlaying);
        // The second sound has about 0.08 seconds left, and ten frames are about 0.17.
        Frames(10);
        Assert.All(both, s => Assert.False(s.IsPlaying));

        // a sound played under another parent gets an object of its own
        AudioMap.SessionObject = null;
        AudioMap.PlayOneShotAt(clip, Vec3.Zero, mixer.UI);
        // The two waiting objects hang under the session and this sound has no parent, so neither
        // of them fits and a third is made.
        Assert.Equal(3, Sources().Count);

        // quiet: the objects go, and a sound after that gets a new one
        Frames((int)((OneShotSounds.IdleLife + 0.5f) / Frame));
        // The half second on top of IdleLife covers the 0.25 seconds that the third sound still
        // had to play before its object fell quiet.
        Assert.Empty(Sources());
        Assert.All(both, s => Assert.True(s.IsDestroyed));
        AudioMap.SessionObject = session;
        AudioMap.PlayOneShotAt(clip, Vec3.Zero, mixer.Effects);
        Assert.True(Assert.Single(Sources()).IsPlaying);
    }

    [Fact]
    public void Sound_objects_under_a_destroyed_session_are_not_reused()
    {
        AudioMap.SessionObject = session;
        AudioMap.PlayOneShotAt(Clip("boom", 0.1f, 1f), new Vec3(1f, 1f, 0f), mixer.Effects);
        Frames(20);
        GameObject.Destroy(session);
        // One frame for the destruction to take effect. The waiting sound object goes with its
        // parent, and the next sound must not be given it.
        Frames(1);
        var next = new GameObject("next session");
        AudioMap.SessionObject = next;
        AudioMap.PlayOneShotAt(Clip("boom", 0.1f, 1f), new Vec3(1f, 1f, 0f), mixer.Effects);
        var s = Assert.Single(Sources());
        Assert.Same(next.Transform, s.Transform.Parent);
        Assert.True(s.IsPlaying);
    }
}
