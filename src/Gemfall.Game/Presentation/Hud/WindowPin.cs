using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// Keeps a UI node at its place relative to a corner or edge of the window rather than of the 720 × 1280
/// layout, so a bar laid out for the top left stays at the window's top left on a taller or wider window.
/// <see cref="edge"/> says which way it follows: x −1 left, 1 right, 0 neither; y 1 top, −1 bottom, 0 neither.
/// </summary>
public sealed class WindowPin : Behaviour
{
    public Vector2 edge = new(-1f, 1f);

    private Vector3 _home;
    private bool _homeTaken;

    /// <summary>Pins <paramref name="node"/> to <paramref name="edge"/> from where it stands now.</summary>
    public static WindowPin To(Node node, Vector2 edge)
    {
        ArgumentNullException.ThrowIfNull(node);
        WindowPin pin = node.AddComponent<WindowPin>();
        pin.edge = edge;
        return pin;
    }

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (!_homeTaken)
        {
            _home = node.localPosition;
            _homeTaken = true;
        }

        Vector2 half = ScreenLayout.HalfWindow(world.ScreenWidth, world.ScreenHeight, out _);
        var extra = new Vector2(half.X - ScreenLayout.ReferenceWidth / 2f, half.Y - ScreenLayout.ReferenceHeight / 2f);
        node.localPosition = new Vector3(_home.X + edge.X * extra.X, _home.Y + edge.Y * extra.Y, _home.Z);
    }
}
