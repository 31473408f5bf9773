namespace Gemfall.Game.Client.Ui;

/// <summary>A window that shows the token balance and reads it again when told.</summary>
public interface ICreditUI
{
    void UpdateCreditUI();
}
