namespace Gemfall.Game.Client.Ui;

/// <summary>The store window as the lobby screen opens it (the store itself is built on the kit elsewhere).</summary>
public interface IStoreWindow
{
    void Init(float credits, bool addToExisting);
}
