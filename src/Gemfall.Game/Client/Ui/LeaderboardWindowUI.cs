using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

public sealed class LeaderboardWindowUI : KolvaneWindowUI
{
    public void Init(GameType gameType, RankingType rankingType, LeaderboardType leaderboardType, int withScore, string? withLevel, string? matchId) { }
}
