using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Effects;

namespace Gemfall.Game.Presentation;

/// <summary>
/// What the board's events look and sound like: the effects of specials and boosters, the explosions' look,
/// the breaking and winning sounds. Subscribed once for the process; every handler works on the board it is
/// handed, on that board's loop.
/// </summary>
public static class BoardLook
{
    private static int s_listening;

    /// <summary>Starts listening to the board's events (once; later calls do nothing).</summary>
    public static void Listen()
    {
        if (Interlocked.Exchange(ref s_listening, 1) == 1)
        {
            return;
        }

        BoardEvents.ItemDestroyed += static _ => BoardSounds.PlayAny(BoardSounds.Destroy);
        BoardEvents.SpecialFired += OnSpecialFired;
        BoardEvents.BoostStarted += static (board, effect, clip) =>
            BoostEffect.Approach(board, effect.node, effect.kind, clip, BoostAnimation.ShowEffectAt);
        BoardEvents.BoostBurst += static (board, effect, colour) =>
            BoostEffect.Burst(board, effect.node.position, effect.kind, colour);
        BoardEvents.ScoreShown += ScorePopLook.Add;
        BoardEvents.ExplosionCreated += static (board, effect) =>
        {
            ExplosionLook.AddTo(effect, board);
            EffectPieces.MakeAhead(board);
        };
        BoardEvents.LevelEnded += static (_, won) =>
        {
            if (won)
            {
                BoardSounds.Play(LevelManager.CompleteSounds[1]);
            }
        };
    }

    private static void OnSpecialFired(SpecialFire fire)
    {
        switch (fire.Kind)
        {
            case ItemsTypes.HORIZONTAL_STRIPPED or ItemsTypes.VERTICAL_STRIPPED:
                StripeEffect.Play(fire.Board, fire.At, fire.Beam, fire.Horizontal);
                break;
            case ItemsTypes.PACKAGE when fire.Item is not null:
                PackageEffect.Play(fire.Board, fire.Item);
                break;
            case ItemsTypes.BOMB when fire.Item is not null:
                ColorBombEffect.Play(fire.Board, fire.Item, fire.Colour);
                // Two bombs swapped together fire twice at once, and the shakes add up.
                BoardShake.Start(fire.Board);
                break;
        }
    }
}
