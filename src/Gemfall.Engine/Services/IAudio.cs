namespace Gemfall.Engine;

/// <summary>Named sound clips, one music channel, volumes and mute switches.</summary>
public interface IAudio
{
    /// <summary>Registers (or replaces) a clip: mono samples in -1..1 at the given rate.</summary>
    void RegisterClip(string name, float[] samples, int sampleRate);
    bool HasClip(string name);
    void PlaySound(string name, float volume = 1f);
    void PlayMusic(string name, bool loop = true);
    void StopMusic();
    string? CurrentMusic { get; }
    float SoundVolume { get; set; }
    float MusicVolume { get; set; }
    bool SoundMuted { get; set; }
    bool MusicMuted { get; set; }
}
