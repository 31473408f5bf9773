using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>The terms, privacy and rules window as the screens open it.</summary>
public interface ITermsWindow
{
    void Init(LevelsResponseData? levelInfo);
    void Init(string informationType, bool isSignup);
}
