using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The busy indicator on the engine's spinner. Shows are counted, so of the lobby's requests sent together the
/// first to finish does not take the spinner away from the others.
/// </summary>
public sealed class LoadingBar : Behaviour
{
    public Spinner? spinner;

    public bool IsShown => spinner?.IsShowing ?? false;

    public void ShowLoadingBar()
    {
        spinner?.Show();
        node.SetAsLastSibling();
    }

    public void HideLoadingBar() => spinner?.Hide();

    /// <summary>Whatever is still counted goes: the overlay is closing.</summary>
    public void HideAll() => spinner?.HideAll();
}
