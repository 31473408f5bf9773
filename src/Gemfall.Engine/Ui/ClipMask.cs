namespace Gemfall.Engine;

/// <summary>
/// Clips what its node's children draw to the node's rect, and hides the parts outside it from the pointer,
/// so a row scrolled out of a list neither shows nor takes a click. Masks inside masks clip to both.
/// </summary>
public sealed class ClipMask : Behaviour
{
}
