/*
 * Compares ids on plain arrays, with no world or server, to pin the rule that the choice must be
 * both free to play and have seconds left.
 */
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>Which tournament the onboarding joins: the last running free-to-play one of the list.</summary>
public sealed class OnboardingChoiceTests
{
    private static LevelsResponseData T(int id, bool f2p, int secondsLeft) => new() { id = id, f2p = f2p, secondsLeft = secondsLeft };

    /// <summary>
    /// A null id means nothing was chosen: the ?.id in the test turns a null tournament into null,
    /// which then equals the expected value.
    /// </summary>
    public static TheoryData<string, LevelsResponseData[], int?> Lists => new()
    {
        { "two running free ones: the later", [T(1, true, 60), T(2, false, 60), T(3, true, 60)], 3 },
        { "a free one not started is never chosen", [T(1, true, 60), T(2, true, 0)], 1 },
        { "none free", [T(1, false, 60), T(2, false, 60)], null },
        { "no list", [], null },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_last_running_free_tournament_is_chosen(string @case, LevelsResponseData[] list, int? chosen) =>
        Assert.True(chosen == OnboardingDetailsTutorialWindowUI.ChooseFreeTournament(list)?.id, @case);
}
