using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// Feeds an <see cref="AudioMixer"/> to the sound card through one Raylib audio stream (32-bit float stereo),
/// refilled from the main loop: each <see cref="Pump"/> renders into whichever of the stream's two buffers the
/// device has finished with. Each buffer holds <see cref="BufferFrames"/> frames (about 43 ms at 48 kHz), so a
/// frame may take that long before the device runs dry; latency is one to two buffers.
/// With no device it logs one line and stays inactive, and the mixer runs silently.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int BufferFrames = 2048;

    private readonly float[] buffer = new float[BufferFrames * 2];
    private readonly int sampleRate;
    private readonly bool ownsDevice;
    private AudioStream stream;
    private bool streamLoaded;
    private bool playing;

    /// <summary>Opens the default audio device (unless the app opened it already) and a stream at <paramref name="sampleRate"/>.</summary>
    public RaylibAudioOutput(int sampleRate = AudioMixer.DefaultSampleRate)
    {
        this.sampleRate = sampleRate;
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            ownsDevice = Raylib.IsAudioDeviceReady();
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Line("Audio: no audio device could be opened; the game runs without sound.");
            return;
        }
        // Must be set before the stream is made: it sizes the stream's two buffers, which must match what Pump writes.
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Line("Audio: the audio device refused a 32-bit float stereo stream; the game runs without sound.");
            CloseDevice();
            return;
        }
        streamLoaded = true;
    }

    public bool IsActive => streamLoaded;

    /// <summary>Renders the mixer into every stream buffer the device has played out, and starts the stream once both are full.</summary>
    public void Pump(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (!streamLoaded) return;
        if (mixer.SampleRate != sampleRate)
        {
            Log.Error($"Audio: the mixer renders at {mixer.SampleRate} Hz but the output stream runs at {sampleRate} Hz; create both with the same rate. Sound is off.");
            Dispose();
            return;
        }
        // Two buffers at most: a stream that keeps reporting "processed" must not hang the frame.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Render(buffer);
            fixed (float* data = buffer) Raylib.UpdateAudioStream(stream, data, BufferFrames);
        }
        if (!playing)
        {
            Raylib.PlayAudioStream(stream);
            playing = true;
        }
    }

    /// <summary>Closes the stream, and the device if this output opened it. Call before the window closes.</summary>
    public void Dispose()
    {
        if (streamLoaded)
        {
            Raylib.UnloadAudioStream(stream);
            streamLoaded = false;
            playing = false;
        }
        CloseDevice();
    }

    private void CloseDevice()
    {
        if (ownsDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
