using Gemfall.Engine;

namespace Gemfall.Game.App;

/// <summary>
/// The player's sound and music switches, kept under "Sound" and "Music" (1 on, 0 off; on until first changed):
/// applied when the game starts, and flipped from anywhere with S and M until the settings menu offers them.
/// </summary>
public sealed class AudioSwitches : Behaviour
{
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";

    protected override void Start() => Apply(world.Services.Audio);

    protected override void Update()
    {
        var input = world.Input;
        if (input.GetKeyDown(KeyCode.S)) Flip(SoundKey);
        if (input.GetKeyDown(KeyCode.M)) Flip(MusicKey);
    }

    /// <summary>Sets the audio's volumes from the stored switches.</summary>
    public static void Apply(IAudio audio)
    {
        audio.SoundVolume = PlayerPrefs.GetInt(SoundKey, 1) != 0 ? 1f : 0f;
        audio.MusicVolume = PlayerPrefs.GetInt(MusicKey, 1) != 0 ? 1f : 0f;
    }

    private void Flip(string key)
    {
        PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key, 1) != 0 ? 0 : 1);
        PlayerPrefs.Save();
        Apply(world.Services.Audio);
    }
}
