namespace Gemfall.Game.Client.Core;

/// <summary>How the tournament client tells the game about the landing windows' outcomes.</summary>
public interface ILandingOptionsListener
{
    void OnPlayGameClicked();

    void OnUserLoggedIn(string userId);

    void OnUserRegistered(string userId);
}
