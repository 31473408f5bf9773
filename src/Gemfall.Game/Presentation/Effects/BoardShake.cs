using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Effects;

/// <summary>
/// A short shake of the board's view when something big goes off (a colour bomb; two at once shake harder). It moves
/// only the camera the level layout places, never a cell or an item, and dies away in <see cref="Seconds"/>.
/// </summary>
public sealed class BoardShake : Behaviour
{
    /// <summary>How long a shake lasts, in game seconds.</summary>
    public const float Seconds = 0.4f;

    /// <summary>The reach of one shake, in world units; shakes that overlap add up to <see cref="MaxAmplitude"/>.</summary>
    public const float Amplitude = 0.12f, MaxAmplitude = 0.26f;

    private float _amplitude;
    private float _started = float.NegativeInfinity;

    /// <summary>Shakes <paramref name="board"/>'s view (nothing on a board nobody watches).</summary>
    public static void Start(LevelManager board, float amplitude = Amplitude)
    {
        if (!EffectParts.Shows(board))
        {
            return;
        }

        BoardShake shake = board.node.GetComponent<BoardShake>() ?? board.node.AddComponent<BoardShake>();
        float left = shake.Remaining;
        shake._amplitude = MathF.Min(MaxAmplitude, shake._amplitude * left + amplitude);
        shake._started = shake.Time;
    }

    private float Time => (float)world.Clock.GameTime;

    private float Remaining => MathF.Max(0f, 1f - (Time - _started) / Seconds);

    /// <summary>Where the view is pushed now: a jitter that fades out over the shake.</summary>
    public Vector2 Offset
    {
        get
        {
            float left = Remaining;
            if (left <= 0f)
            {
                return Vector2.Zero;
            }

            float t = Time - _started;
            float reach = _amplitude * left * left;
            return new Vector2(MathF.Sin(t * 71f), MathF.Cos(t * 57f)) * reach;
        }
    }

    /// <summary>The offset of the board's shake, or none.</summary>
    public static Vector2 OffsetOf(LevelManager board) =>
        board.node.GetComponent<BoardShake>() is { isActiveAndEnabled: true } shake ? shake.Offset : Vector2.Zero;
}
