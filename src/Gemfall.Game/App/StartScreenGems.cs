using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.App;

/// <summary>
/// A few gems drifting down the start screen behind the title, turning slowly as they fall, so the first thing a
/// player sees is the game's world. They use the six gem pictures the screen already has, and moving them
/// allocates nothing.
/// </summary>
internal sealed class StartScreenGems : Behaviour
{
    /// <summary>How many gems fall at once.</summary>
    public const int Count = 11;

    /// <summary>Half the height they fall through, in layout units: from above the screen's top to below its bottom.</summary>
    public const float Reach = 720f;

    private readonly Node[] _gems = new Node[Count];
    private readonly float[] _speed = new float[Count], _spin = new float[Count];

    /// <summary>Adds the falling gems under <paramref name="root"/> (call before the title, so they pass behind it).</summary>
    public static StartScreenGems AddTo(Node root, MenuArt art)
    {
        var layer = UiBuild.Stretched(root, "FallingGems");
        var falling = layer.AddComponent<StartScreenGems>();
        var rnd = new Random(77);
        for (int i = 0; i < Count; i++)
        {
            // Spread over the width in even lanes with a little jitter, and over the height at random.
            float lane = (i + 0.5f) / Count;
            float x = (lane - 0.5f) * 660f + (float)(rnd.NextDouble() - 0.5) * 40f;
            float y = (float)(rnd.NextDouble() * 2.0 - 1.0) * Reach;
            // Far ones small, slow and faint; near ones bigger, faster and brighter.
            float near = (float)rnd.NextDouble();
            float size = 40f + 44f * near;
            var gem = UiBuild.Node(layer, "Gem" + i, new Vector2(size, size), new Vector2(x, y));
            gem.localRotation = (float)rnd.NextDouble() * 360f;
            var image = UiBuild.Image(gem, art.Gem((i * 5 + 2) % 6));
            image.color = new Color(1f, 1f, 1f, 0.3f + 0.4f * near);
            falling._gems[i] = gem;
            falling._speed[i] = 45f + 80f * near;
            falling._spin[i] = (rnd.Next(2) == 0 ? -1f : 1f) * (10f + 25f * (float)rnd.NextDouble());
        }

        return falling;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < Count; i++)
        {
            Node gem = _gems[i];
            Vector3 p = gem.localPosition;
            p.Y -= _speed[i] * dt;
            if (p.Y < -Reach) p.Y += 2f * Reach;
            gem.localPosition = p;
            gem.localRotation += _spin[i] * dt;
        }
    }
}
