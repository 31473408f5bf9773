using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Painting;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Presentation.Effects;

/// <summary>
/// The win screen's celebration: a golden burst opens behind the stars and then breathes, sparks fly out of it, and
/// every step of the score's count up ticks. It runs on real time and only watches the screen's score label.
/// </summary>
public sealed class WinCelebration : Behaviour
{
    public const string NodeName = "Burst";
    public const float OpenSeconds = 0.5f;
    private const int Sparks = 12;

    private static readonly Lazy<Sprite> Rays = new(PaintRays, LazyThreadSafetyMode.ExecutionAndPublication);

    private float _time;
    private Label? _score;
    // The score text last seen, copied out of the label: the count writes digits, not strings, so none is asked for.
    private char[] _shown = new char[16];
    private int _shownLength = -1;
    private readonly List<Node> _sparks = new();
    private Image? _rays;

    /// <summary>Builds the burst on <paramref name="panel"/> at <paramref name="centre"/>; build it before the stars, so they cover it.</summary>
    public static WinCelebration Build(Node panel, Vector2 centre)
    {
        Node burst = UiBuild.Node(panel, NodeName, new Vector2(520f, 520f), centre);
        WinCelebration look = burst.AddComponent<WinCelebration>();
        look._rays = UiBuild.Image(burst, Rays.Value);
        for (int i = 0; i < Sparks; i++)
        {
            Node spark = UiBuild.Node(burst, "Spark" + i, new Vector2(34f, 34f), Vector2.Zero);
            Image image = UiBuild.Image(spark, BoardArt.Spark);
            image.color = i % 2 == 0 ? Color.FromHex("#FFE27A") : Color.white;
            look._sparks.Add(spark);
        }

        return look;
    }

    protected override void OnEnable()
    {
        _time = 0f;
        _shownLength = -1;
        Apply();
    }

    protected override void Update()
    {
        _time += Time.unscaledDeltaTime;
        Apply();
        _score ??= node.parent?.Find("Score")?.GetComponent<Label>();
        if (_score is not null && (_shownLength < 0 || !_score.TextSpan.SequenceEqual(_shown.AsSpan(0, _shownLength))))
        {
            if (_shownLength >= 0 && !_score.TextSpan.SequenceEqual("0"))
            {
                BoardSounds.Play(GameSounds.CountTick);
            }

            Remember(_score.TextSpan);
        }
    }

    private void Remember(ReadOnlySpan<char> text)
    {
        if (_shown.Length < text.Length) _shown = new char[text.Length * 2];
        text.CopyTo(_shown);
        _shownLength = text.Length;
    }

    private void Apply()
    {
        float open = Math.Clamp(_time / OpenSeconds, 0f, 1f);
        // Overshoots a little as it opens, then breathes.
        float back = 1f + 2.2f * MathF.Pow(open - 1f, 3f) + 1.2f * MathF.Pow(open - 1f, 2f);
        float breathe = open >= 1f ? 1f + 0.05f * MathF.Sin((_time - OpenSeconds) * 2.4f) : 1f;
        float scale = MathF.Max(0.05f, back * breathe);
        node.localScale = new Vector2(scale, scale);
        if (_rays is not null)
        {
            _rays.color = new Color(1f, 1f, 1f, 0.85f * open);
        }

        for (int i = 0; i < _sparks.Count; i++)
        {
            float angle = i * MathF.Tau / _sparks.Count + 0.3f;
            float k = Math.Clamp(_time / 0.9f, 0f, 1f);
            float reach = 60f + 220f * (1f - (1f - k) * (1f - k));
            _sparks[i].localPosition = new Vector3(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach, 0f);
            if (_sparks[i].GetComponent<Image>() is { } image)
            {
                image.color = image.color with { a = 1f - k };
            }
        }
    }

    // Soft golden rays round a bright core, painted once.
    private static Sprite PaintRays()
    {
        const int size = 256;
        var bitmap = new Bitmap(size, size);
        var gold = Color.FromHex("#FFD75E");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r >= 1f)
                {
                    continue;
                }

                float ray = MathF.Pow(MathF.Max(0f, MathF.Cos(MathF.Atan2(dy, dx) * 8f)), 4f);
                float fade = (1f - r) * (1f - r);
                float core = MathF.Max(0f, 1f - r * 2.2f);
                float a = Math.Clamp(ray * fade * 0.8f + core * core * 0.7f, 0f, 1f);
                bitmap.Blend(x, y, Color.Lerp(gold, Color.white, core), a);
            }
        }

        return Sprite.Whole(bitmap.ToTexture("win_burst"));
    }
}
