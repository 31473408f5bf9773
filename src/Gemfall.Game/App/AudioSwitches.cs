using Gemfall.Engine;

namespace Gemfall.Game.App;

/// <summary>
/// The player's sound and music switches, kept under "Sound" and "Music" (1 on, 0 off; on until first changed):
/// applied when the game starts, and flipped from anywhere with S and M as well as in the pause and settings menus.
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

    /// <summary>Mutes or unmutes the two channels from the stored switches; muting keeps the game's own mix.</summary>
    public static void Apply(IAudio audio)
    {
        audio.SoundMuted = PlayerPrefs.GetInt(SoundKey, 1) == 0;
        audio.MusicMuted = PlayerPrefs.GetInt(MusicKey, 1) == 0;
    }

    private void Flip(string key)
    {
        PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key, 1) != 0 ? 0 : 1);
        PlayerPrefs.Save();
        Apply(world.Services.Audio);
        // The economy object keeps the switches too; the pause and settings menus read them from there.
        if (Meta.InitScript.Instance is { } economy)
        {
            economy.sound = PlayerPrefs.GetInt(SoundKey, 1) != 0;
            economy.music = PlayerPrefs.GetInt(MusicKey, 1) != 0;
        }
    }
}
