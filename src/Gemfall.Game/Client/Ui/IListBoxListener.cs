namespace Gemfall.Game.Client.Ui;

/// <summary>A window that hears which card of its carousel came into view.</summary>
public interface IListBoxListener
{
    void ScrollViewDidFinishScrollingOnIndex(int index);
}
