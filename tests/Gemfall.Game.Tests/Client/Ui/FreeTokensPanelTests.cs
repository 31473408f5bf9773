/*
 * Opens the free-tokens panel over a headless ad network and checks how its two buttons follow the
 * network's stock. Open prepares the network, the ads manager and the user, then shows the lobby
 * and the panel on it. The tests press buttons or change the stock, and read from the network
 * which parameters it got and how often it showed something.
 */
using Gemfall.Engine;
using Gemfall.Game.Ads;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>The free-tokens panel of the real overlay, opened the way the lobby and the store open it.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class FreeTokensPanelTests
{
    /// <summary>
    /// Stock flags and user id are set before the panel is shown, so it opens in the wanted state.
    /// The caller owns the returned harness and must dispose it.
    /// </summary>
    private static (OverlayHarness H, HeadlessAdMediation Network, AdsManager Ads) Open(bool video, bool offers)
    {
        var h = new OverlayHarness();
        var network = (HeadlessAdMediation)h.World.Services.Ads;
        network.rewardedVideoAvailable = video;
        network.offerwallAvailable = offers;
        var ads = new Node(h.World, "AdsManager").AddComponent<AdsManager>();
        // No ad server: the free-token video goes straight to the network.
        ads.fullScreenAnswer = true;
        KolvanePrefs.UserId = 42;
        h.Frame();
        h.UI.EnableUI(true);
        h.UI.ShowTournamentLobby();
        h.UI.ShowOfferwall();
        h.Frame();
        return (h, network, ads);
    }

    private static FreeTokensUI Panel(OverlayHarness h) => h.Windows.freeTokensUI!.GetComponent<FreeTokensUI>()!;

    [Fact]
    public void With_a_video_in_stock_the_panel_offers_it_with_the_players_id_and_the_offer_wall_with_its_own()
    {
        var (h, network, _) = Open(video: true, offers: true);
        // The harness arrives inside a tuple, so it needs a using variable of its own to be
        // disposed when the test ends.
        using var _h = h;
        FreeTokensUI panel = Panel(h);
        Assert.True(panel.node.activeInHierarchy);
        panel.UpdateTokensGotGet("25");
        Assert.Equal("X 25", panel.m_TokensCountToAdd!.text);
        Assert.True(panel.videoBtn!.interactable && panel.offerWallBtn!.interactable);
        Assert.False(panel.messageTxt!.node.activeSelf);

        panel.videoBtn.onClick.Invoke();
        // Both ids come from the user id 42 set in Open; the prefix tells video (R_) from offer
        // wall (O_).
        Assert.Equal(new Dictionary<string, string> { ["userId"] = "R_42" }, network.RewardedVideoParameters);
        // Ends the video before the offer wall is pressed, so the two are not showing at once.
        network.FinishVideo(watchedToTheEnd: false);
        panel.offerWallBtn.onClick.Invoke();
        Assert.Equal(new Dictionary<string, string> { ["userId"] = "O_42" }, network.OfferwallParameters);

        // Showing another window of the lobby takes the panel away.
        h.UI.ShowMyAccountWindow();
        Assert.False(panel.node.activeSelf);
    }

    [Fact]
    public void With_nothing_in_stock_the_panel_says_so_its_buttons_do_not_answer_and_they_come_alive_with_stock()
    {
        var (h, network, _) = Open(video: false, offers: false);
        using var _h = h;
        FreeTokensUI panel = Panel(h);
        Assert.True(panel.node.activeInHierarchy);
        Assert.False(panel.videoBtn!.interactable || panel.offerWallBtn!.interactable);
        Assert.True(panel.messageTxt!.node.activeSelf);
        // Called directly, past the disabled buttons, to show that the handlers also refuse
        // without stock.
        panel.ShowVideoAdForFreeTokens();
        panel.OpenOfferWall();
        Assert.Equal((0, 0), (network.VideosShown, network.OfferwallsShown));

        network.rewardedVideoAvailable = true;
        // One frame is enough for the panel to take up the new stock. The message goes as soon as
        // either offer is available, though the offer wall stays disabled.
        h.Frame();
        Assert.True(panel.videoBtn.interactable);
        Assert.False(panel.offerWallBtn.interactable);
        Assert.False(panel.messageTxt.node.activeSelf);

        // Escape must close the panel alone and leave the lobby beneath it open.
        h.Key(KeyCode.Escape);
        Assert.False(panel.node.activeSelf);
        Assert.True(h.Lobby.tournamentLobby!.activeSelf);
    }
}
