using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Vantorra.Engine;

namespace Vantorra.Desktop.Audio;

/// <summary>
/// Plays the engine's software mix on the sound device through one streaming MonoGame voice.
/// The host calls <see cref="Update"/> once a frame, after the runtime's tick: it tops the
/// device's queue up with freshly mixed blocks, so the sound runs a few blocks (about 70 ms)
/// ahead of the game. With no sound device, or with sound switched off, it plays nothing,
/// says so once in the log, and the game runs on unchanged (sources still keep their clocks).
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    /// <summary>Output rate of the device voice.</summary>
    public const int SampleRate = 44100;
    /// <summary>Frames per block handed to the device (1/60 s).</summary>
    public const int BlockFrames = 735;
    /// <summary>Blocks kept queued on the device.</summary>
    public const int QueuedBlocks = 4;

    private readonly float[] mix = new float[BlockFrames * 2];
    private readonly byte[] pcm = new byte[BlockFrames * 2 * 2];
    private DynamicSoundEffectInstance? voice;
    private bool disposed;

    /// <summary>Opens the sound device unless <paramref name="mute"/>; falls back to silence when it cannot.</summary>
    public DesktopAudio(bool mute = false)
    {
        if (mute)
        {
            Log.Info("sound: off (--mute)");
            return;
        }
        try
        {
            voice = new DynamicSoundEffectInstance(SampleRate, AudioChannels.Stereo);
            // a block of silence first, so the device starts at once
            voice.SubmitBuffer(pcm);
            voice.Play();
            Log.Info("sound: playing at 44100 Hz, stereo");
        }
        catch (Exception e)
        {
            // NoAudioHardwareException, a missing OpenAL library, a refused device: all mean no sound
            GoSilent(e);
        }
    }

    /// <summary>True while the mix goes to a sound device.</summary>
    public bool IsPlaying => voice is not null;

    /// <summary>Blocks mixed and handed to the device so far.</summary>
    public long BlocksSubmitted { get; private set; }

    /// <summary>
    /// Once a frame, after <c>Runtime.Tick</c>: mixes the current runtime's sources into the
    /// blocks the device is about to need.
    /// </summary>
    public void Update()
    {
        if (voice is null || disposed) return;
        try
        {
            FrameworkDispatcher.Update(); // collects the blocks the device has finished
            var mixer = Runtime.HasCurrent ? Runtime.Current.GetSystem<AudioMixer>() : null;
            int guard = QueuedBlocks + 2;
            while (voice.PendingBufferCount < QueuedBlocks && guard-- > 0)
            {
                if (mixer is not null) mixer.Mix(mix, SampleRate);
                else Array.Clear(mix);
                ToPcm16(mix, pcm);
                voice.SubmitBuffer(pcm);
                BlocksSubmitted++;
            }
            if (voice.State != SoundState.Playing) voice.Play();
        }
        catch (Exception e)
        {
            // the device went away (or never really came): carry on without sound
            GoSilent(e);
        }
    }

    private void GoSilent(Exception e)
    {
        Log.Warn($"sound: no sound device ({e.GetType().Name}: {e.Message}); playing silently");
        try { voice?.Dispose(); }
        catch (Exception) { /* the device is gone already; nothing more to release */ }
        voice = null;
    }

    private static void ToPcm16(float[] src, byte[] dst)
    {
        for (int i = 0; i < src.Length; i++)
        {
            float s = src[i];
            int v = (int)MathF.Round((s < -1f ? -1f : s > 1f ? 1f : s) * 32767f);
            dst[2 * i] = (byte)v;
            dst[2 * i + 1] = (byte)(v >> 8);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (voice is null) return;
        try
        {
            voice.Stop();
            voice.Dispose();
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { }
        voice = null;
    }
}
