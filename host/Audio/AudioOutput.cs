using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;
using Raylib_cs;

namespace Hoofhaven.Host.Audio;

/// <summary>
/// Feeds the mixer to the sound card through one streamed buffer, topped up once per frame. With no
/// sound device it says so once and everything stays silent.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    private const int BufferFrames = 2048;
    private readonly Mixer _mixer;
    private readonly float[] _buffer = new float[BufferFrames];
    private AudioStream _stream;

    public bool Ready { get; }

    public AudioOutput(Mixer mixer)
    {
        _mixer = mixer;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("Audio : no sound device found; playing silently.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(Synth.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Log.Info("Audio : the sound device would not open a stream; playing silently.");
            Raylib.CloseAudioDevice();
            return;
        }
        Raylib.PlayAudioStream(_stream);
        Ready = true;
    }

    /// <summary>Tops up the sound card; with none, runs the mixer on the frame's real time so voices still end.</summary>
    public void Pump(double realSeconds)
    {
        if (!Ready)
        {
            var n = (int)Math.Clamp(realSeconds * Synth.SampleRate, 0, _buffer.Length);
            if (n > 0) _mixer.Mix(_buffer.AsSpan(0, n));
            return;
        }
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer.Mix(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
