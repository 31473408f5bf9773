using System.Globalization;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Tools.Kolvane;

/// <summary>
/// One tournament match on the wire, as a player's client plays it: a guest account, the tournament list,
/// entry to the first running tournament, a score, and the leaderboard with the player's rank. One line
/// per step; the first failure ends the run.
/// </summary>
internal static class SmokeRun
{
    public static int Run(ClientSession s, float score, TextWriter output, TextWriter error)
    {
        var web = s.Web;
        var uid = s.Facade.GameUID;

        var reg = Step<RegisterFirstTimeResponse>(s, "register guest", (ok, fail) => web.RegisterNewUser(ok, fail), output);
        if (reg == null) return 1;
        output.WriteLine($"register guest: ok, {reg.data?.username} (user {reg.data?.userId})");

        var levels = Step<LevelsResponse>(s, "list tournaments", (ok, fail) => web.GetLevels(uid, GameType.TOURNAMENT, ok, fail), output);
        if (levels == null) return 1;
        var list = levels.data ?? [];
        // A new guest has no tokens: take the first running tournament it can enter, free or by a free entry.
        var open = list.Where(t => t.secondsLeft > 0 && !t.askPassword).ToList();
        var running = open.FirstOrDefault(t => t.entryFee <= 0 || t.freeEntriesRemaining > 0) ?? open.FirstOrDefault();
        output.WriteLine($"list tournaments: ok, {list.Count} listed, {list.Count(t => t.secondsLeft > 0)} running");
        if (running == null)
        {
            output.WriteLine("join tournament: FAILED, no running tournament without a password");
            return 1;
        }

        var join = Step<JoinMatchResponse>(s, "join tournament", (ok, fail) => web.JoinTournament(running.id, ok, fail), output);
        if (join == null) return 1;
        string level = join.data?.metaData?.GetValueOrDefault("level") ?? join.data?.level ?? "?";
        if (string.IsNullOrEmpty(join.data?.token))
        {
            output.WriteLine("join tournament: FAILED, the reply has no match token");
            return 1;
        }
        var paid = running.entryFee <= 0 ? "free" : running.freeEntriesRemaining > 0 ? "free entry" : $"fee {running.entryFee.ToString(CultureInfo.InvariantCulture)}";
        output.WriteLine($"join tournament: ok, {running.id} \"{running.name}\" ({paid}), level {level}");

        var saved = Step<SaveScoreResponse>(s, "submit score", (ok, fail) => web.SaveScore(join.data!.token!, score, ok, fail), output);
        if (saved == null) return 1;
        output.WriteLine($"submit score: ok, {SaveScoreRequest.FormatScore(score)}");

        var board = Step<ViewLeaderboardResponse>(s, "leaderboard",
            (ok, fail) => web.ViewLeaderboard(uid, running.id, "", "", GameType.TOURNAMENT, ok, fail), output);
        if (board == null) return 1;
        var me = board.data?.me;
        if (me == null || me.position <= 0)
        {
            output.WriteLine("leaderboard: FAILED, the player is not ranked");
            return 1;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"leaderboard: ok, {board.data!.players?.Count ?? 0} players, {me.username} is #{me.position} with {me.score}"));
        return 0;
    }

    /// <summary>Runs one operation; a failure or a refusal prints the step's FAILED line and gives null.</summary>
    private static T? Step<T>(ClientSession s, string name, Action<Action<T>, Action<string>> call, TextWriter output) where T : Response
    {
        var o = s.Run((ok, fail) => call(r => ok(r), fail));
        if (!o.Ok)
        {
            output.WriteLine($"{name}: FAILED, {o.Failure}");
            return null;
        }
        var reply = (T)o.Reply!;
        if (!reply.IsSuccess)
        {
            output.WriteLine($"{name}: FAILED, refused: {reply.message}");
            return null;
        }
        return reply;
    }
}
