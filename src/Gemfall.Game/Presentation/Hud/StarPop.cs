using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>A star mark that lights up pops: it grows past its size and settles, each time it is shown.</summary>
public sealed class StarPop : Behaviour
{
    /// <summary>How long the pop takes.</summary>
    public const float Seconds = 0.45f;

    private float _age;

    protected override void OnEnable()
    {
        _age = 0f;
        node.localScale = new Vector2(0.2f, 0.2f);
    }

    protected override void Update()
    {
        if (_age >= Seconds)
        {
            return;
        }

        _age = MathF.Min(Seconds, _age + Time.deltaTime);
        float k = Easing.Evaluate(Ease.OutBack, _age / Seconds);
        float s = 0.2f + 0.8f * k;
        node.localScale = new Vector2(s, s);
    }
}
