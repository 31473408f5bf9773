using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

public sealed class TournamentRankingAndHistoryWindowUI : KolvaneWindowUI
{
    public void Init(GameType gameType, RankingType rankingType, LevelsResponseData? levelInfo, LeaderboardType leaderboardType) { }
}
