/*
 * Carries a joined match's token, metadata and level in nullable `data`.
 */
namespace Gemfall.Game.Client.Core;

public sealed class JoinMatchResponse : Response
{
    public JoinMatchData? data;
}
