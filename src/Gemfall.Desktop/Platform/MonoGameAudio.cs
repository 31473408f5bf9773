using Gemfall.Engine;
using Microsoft.Xna.Framework.Audio;

namespace Gemfall.Desktop.Platform;

/// <summary>
/// Sound through MonoGame: clips become <see cref="SoundEffect"/>s, music is one looping instance.
/// Without an audio device (servers, CI, a machine with its sound off) MonoGame throws on the first clip;
/// that is logged once and the game goes on silent, keeping every setting as if it played.
/// </summary>
public sealed class MonoGameAudio : IAudio, IDisposable
{
    private readonly ILog _log;
    private readonly SilentAudio _state = new();
    private readonly Dictionary<string, SoundEffect> _effects = new(StringComparer.Ordinal);
    private SoundEffectInstance? _music;
    private bool _silent;

    public MonoGameAudio(ILog log) => _log = log;

    /// <summary>True once no device was found; nothing is played from then on.</summary>
    public bool IsSilent => _silent;

    public void RegisterClip(string name, float[] samples, int sampleRate)
    {
        _state.RegisterClip(name, samples, sampleRate);
        if (_silent) return;
        if (samples.Length == 0 || sampleRate < 8000 || sampleRate > 48000)
        {
            // MonoGame plays 8 to 48 kHz; a clip outside that stays known by name and is not heard.
            _log.Warning($"Sound '{name}' is not played: {samples.Length} samples at {sampleRate} Hz (8000 to 48000 Hz, at least one sample).");
            return;
        }
        var pcm = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            short v = (short)Math.Clamp((int)MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
            pcm[2 * i] = (byte)v;
            pcm[2 * i + 1] = (byte)(v >> 8);
        }
        try
        {
            var effect = new SoundEffect(pcm, sampleRate, AudioChannels.Mono);
            if (_effects.Remove(name, out var old)) old.Dispose();
            _effects[name] = effect;
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            GoSilent(e);
        }
    }

    public bool HasClip(string name) => _state.HasClip(name);

    // Not passed on to the silent state: it would only note the name in its list of played sounds, which
    // nothing reads of the window's audio, and which grew in the frames of the first busy cascade.
    public void PlaySound(string name, float volume = 1f)
    {
        if (_silent || SoundMuted) return;
        if (!_effects.TryGetValue(name, out var effect))
        {
            if (!_state.HasClip(name)) _log.Warning($"No sound named '{name}'.");
            return;
        }
        try { effect.Play(Math.Clamp(volume * SoundVolume, 0f, 1f), 0f, 0f); }
        catch (InstancePlayLimitException) { } // Too many sounds at once: this one is dropped.
        catch (Exception e) when (IsNoDevice(e)) { GoSilent(e); }
    }

    public void PlayMusic(string name, bool loop = true)
    {
        StopInstance();
        _state.PlayMusic(name, loop);
        if (_silent || !_effects.TryGetValue(name, out var effect)) return;
        try
        {
            _music = effect.CreateInstance();
            _music.IsLooped = loop;
            _music.Volume = MusicMuted ? 0f : Math.Clamp(MusicVolume, 0f, 1f);
            _music.Play();
        }
        catch (Exception e) when (IsNoDevice(e)) { GoSilent(e); }
    }

    public void StopMusic()
    {
        StopInstance();
        _state.StopMusic();
    }

    public string? CurrentMusic => _state.CurrentMusic;

    public float SoundVolume
    {
        get => _state.SoundVolume;
        set => _state.SoundVolume = Math.Clamp(value, 0f, 1f);
    }

    public float MusicVolume
    {
        get => _state.MusicVolume;
        set { _state.MusicVolume = Math.Clamp(value, 0f, 1f); ApplyMusicVolume(); }
    }

    public bool SoundMuted
    {
        get => _state.SoundMuted;
        set => _state.SoundMuted = value;
    }

    public bool MusicMuted
    {
        get => _state.MusicMuted;
        set { _state.MusicMuted = value; ApplyMusicVolume(); }
    }

    private void ApplyMusicVolume()
    {
        if (_music == null || _music.IsDisposed) return;
        _music.Volume = MusicMuted ? 0f : MusicVolume;
    }

    private void StopInstance()
    {
        if (_music == null) return;
        try { _music.Stop(); _music.Dispose(); }
        catch (Exception e) when (IsNoDevice(e)) { }
        _music = null;
    }

    private static bool IsNoDevice(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException;

    private void GoSilent(Exception e)
    {
        if (_silent) return;
        _silent = true;
        _log.Info($"No audio device ({e.GetType().Name}): the game runs without sound.");
        foreach (var fx in _effects.Values) fx.Dispose();
        _effects.Clear();
        _music = null;
    }

    public void Dispose()
    {
        StopInstance();
        foreach (var fx in _effects.Values) fx.Dispose();
        _effects.Clear();
    }
}
