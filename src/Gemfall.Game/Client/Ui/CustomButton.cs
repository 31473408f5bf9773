/*
 * Sets a caption's colour and an underline's visibility together, skipping whichever is null; it
 * keeps no selected state and leaves other buttons alone, so callers must deselect the previous
 * one.
 */
using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>A tab-like button: its caption coloured and underlined while selected.</summary>
public sealed class CustomButton : Behaviour
{
    public Label? btnTxt;
    public Node? underline;
    public Color selectedClr = ClientLook.Accent;
    public Color deselectedClr = ClientLook.SoftInk;

    public void SelectBtn()
    {
        if (btnTxt != null) btnTxt.color = selectedClr;
        underline?.SetActive(true);
    }

    public void DeselectBtn()
    {
        if (btnTxt != null) btnTxt.color = deselectedClr;
        underline?.SetActive(false);
    }
}
