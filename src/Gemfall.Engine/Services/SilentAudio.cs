namespace Gemfall.Engine;

/// <summary>Audio without a device: keeps the state and the clip names, plays nothing. Records what was asked.</summary>
public class SilentAudio : IAudio
{
    private readonly HashSet<string> _clips = new(StringComparer.Ordinal);
    private readonly List<string> _played = new();

    public virtual void RegisterClip(string name, float[] samples, int sampleRate) => _clips.Add(name);
    public bool HasClip(string name) => _clips.Contains(name);

    public virtual void PlaySound(string name, float volume = 1f)
    {
        if (SoundMuted) return;
        lock (_played) { if (_played.Count < 4096) _played.Add(name); }
    }

    public virtual void PlayMusic(string name, bool loop = true) => CurrentMusic = name;
    public virtual void StopMusic() => CurrentMusic = null;
    public string? CurrentMusic { get; protected set; }
    public float SoundVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.6f;
    public bool SoundMuted { get; set; }
    public virtual bool MusicMuted { get; set; }

    /// <summary>Sounds asked for since the last <see cref="ClearPlayed"/> (tests read this).</summary>
    public IReadOnlyList<string> Played { get { lock (_played) return _played.ToArray(); } }
    public void ClearPlayed() { lock (_played) _played.Clear(); }
}
