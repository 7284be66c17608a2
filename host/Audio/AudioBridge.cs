using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Host.Audio;

/*
 * Plays the simulation's audio requests. After each frame's steps the host drains World.Effects'
 * audio queue into the player; the simulation's handles are mapped to the player's voices, and
 * voices that end (or give way to newer ones) are reported back so the simulation's record of
 * what is playing stays true. Clip lengths are told to the simulation once at start.
 */
public sealed class AudioBridge
{
    private static readonly string[] _channelNames = { "Music", "Sfx", "Ui" };

    private readonly Mixer _mixer;
    private readonly List<AudioCommand> _commands = new();
    private readonly Dictionary<int, int> _voiceOfHandle = new();
    private readonly Dictionary<int, int> _handleOfVoice = new();

    public AudioBridge(Mixer mixer) => _mixer = mixer;

    public static string ChannelName(AudioChannel c) => (int)c >= 0 && (int)c < _channelNames.Length ? _channelNames[(int)c] : "Sfx";

    public void RegisterClipLengths(AudioRequests audio, IReadOnlyDictionary<string, float[]> clips)
    {
        foreach (var (name, samples) in clips) audio.SetClipLength(name, samples.Length / (float)Synth.SampleRate);
    }

    public void Pump(AudioRequests audio)
    {
        _commands.Clear();
        audio.Drain(_commands);
        foreach (var c in _commands)
        {
            switch (c.Kind)
            {
                case AudioCommandKind.Play:
                    var voice = _mixer.Play(c.Clip ?? "", ChannelName(c.Channel), c.Volume, c.Pitch, c.Loop);
                    if (voice > 0)
                    {
                        _voiceOfHandle[c.Handle] = voice;
                        _handleOfVoice[voice] = c.Handle;
                    }
                    else audio.NotifyFinished(c.Handle);
                    break;
                case AudioCommandKind.Stop:
                    if (_voiceOfHandle.Remove(c.Handle, out var v)) { _handleOfVoice.Remove(v); _mixer.Stop(v); }
                    break;
                case AudioCommandKind.StopChannel:
                    _mixer.StopChannel(ChannelName(c.Channel));
                    break;
                case AudioCommandKind.SetChannelVolume:
                    _mixer.SetChannelVolume(ChannelName(c.Channel), c.Volume);
                    break;
                case AudioCommandKind.SetChannelMuted:
                    _mixer.SetChannelMuted(ChannelName(c.Channel), c.Muted);
                    break;
            }
        }
        foreach (var voice in _mixer.Finished)
            if (_handleOfVoice.Remove(voice, out var handle))
            {
                _voiceOfHandle.Remove(handle);
                audio.NotifyFinished(handle);
            }
        _mixer.Finished.Clear();
    }
}
