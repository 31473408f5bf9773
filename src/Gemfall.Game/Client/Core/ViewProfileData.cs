namespace Gemfall.Game.Client.Core;

/// <summary>A player's profile. The counters read 0 when their key is absent and no value when it is null.</summary>
public sealed class ViewProfileData
{
    public string? username;
    public string? email;
    public string? phoneNumber;
    public string? facebookLoginId;
    public string? deviceType;
    public string? gender;
    public string? dateOfBirth;
    public float clientBalance;
    public string? image;
    public string? role;
    public int? status;
    public string? countryCode;
    public string? countryName;
    public string? countryFlag;
    public int? tournamentsWon = 0;
    public int? tournamentsEntered = 0;
    public int? highestRank = 0;
    public int? practiceGames = 0;
    public double? highestPracticeScore = 0;
    public double? highestTournamentScore = 0;
    public bool isPhoneVerified;
}
