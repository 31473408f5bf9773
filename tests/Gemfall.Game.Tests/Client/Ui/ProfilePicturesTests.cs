/*
 * Follows a picture from upload to screen against the fixture's server. Each test registers a
 * guest, uploads a one-colour photo and reads its address back from the profile. The first test
 * then drives the real lobby through showing and removal, and the second fills bare leaderboard
 * rows by hand. Both count the requests recorded by the harness's HTTP client to prove that an
 * address is fetched once.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>The player's uploaded picture on the lobby's profile button and on leaderboard rows, fetched once per run.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class ProfilePicturesTests(ServerFixture server)
{
    /// <summary>
    /// Opaque and of one colour, so a scaled copy keeps the same bytes and one pixel is enough to
    /// recognise it.
    /// </summary>
    private static Texture Photo(int w, int h)
    {
        var t = new Texture("photo", w, h);
        for (int i = 0; i < t.Pixels.Length; i += 4) { t.Pixels[i] = 200; t.Pixels[i + 1] = 40; t.Pixels[i + 2] = 90; t.Pixels[i + 3] = 255; }
        return t;
    }

    /// <summary>
    /// Success and failure go into the same list, so the wait also ends on a failure and the
    /// assertion then prints the error text. The address comes from a fresh profile reply.
    /// </summary>
    private static string Upload(ClientHarness h, Texture photo)
    {
        var done = new List<string>();
        h.Web.StartCoroutine(h.Web.UploadProfilePic(photo, _ => done.Add("ok"), e => done.Add(e)));
        h.RunUntil(() => done.Count > 0, "the upload");
        Assert.Equal(["ok"], done);
        return h.Call<ViewProfileResponse>((r, f) => h.Web.ViewProfile("", r, f)).Reply.data!.image!;
    }

    private static int Gets(ClientHarness h, string url) => h.Http.Sent.Count(s => s.Request.Url == url);

    [Fact]
    public void The_lobby_shows_the_players_picture_scaled_down_and_the_gem_once_it_is_removed()
    {
        using var h = new ClientHarness(server.BaseUrl);
        var windows = KolvaneWindows.Build(h.World, OverlayHarness.Art);
        h.RegisterGuest();
        string url = Upload(h, Photo(600, 400));
        var lobby = windows.tournamentLobbyScreenUI!.tournamentLobby!.GetComponent<TournamentLobbyUI>()!;
        Assert.False(lobby.profilePicImg!.node.activeSelf);

        h.UI.EnableUI(true);
        h.UI.ShowTournamentLobby();
        h.Settle();
        h.RunUntil(() => lobby.profilePicImg.node.activeSelf, "the lobby's picture");
        var shown = lobby.profilePicImg.texture!;
        // The width becomes SmallSize and the height keeps the photo's 400 to 600 ratio, two
        // thirds of it, in whole pixels: 85.
        Assert.Equal((PictureCache.SmallSize, 85), (shown.width, shown.height));
        Assert.Equal((byte)200, shown.Pixels[0]);
        Assert.Equal(url, KolvanePrefs.ProfilePicUrl);
        // Shown from the stored address at once, and again after the profile reply: one download.
        Assert.Equal(1, Gets(h, url));

        // Either callback ends the wait; whether the removal worked is judged by the cleared
        // address and the hidden picture below.
        bool removed = false;
        h.Web.RemoveProfilePic(_ => removed = true, _ => removed = true);
        h.RunUntil(() => removed);
        h.UI.ShowMyAccountWindow();
        h.UI.ShowTournamentLobby();
        h.Settle();
        Assert.Equal("", KolvanePrefs.ProfilePicUrl);
        Assert.False(lobby.profilePicImg.node.activeSelf);
    }

    [Fact]
    public void Rows_of_one_player_share_one_download_and_a_picture_that_fails_leaves_the_template_and_hides_the_flag()
    {
        using var h = new ClientHarness(server.BaseUrl);
        h.RegisterGuest();
        string url = Upload(h, Photo(64, 64));
        string missing = server.BaseUrl + "/avatars/nobody.png";

        // Holds just the two images under test; the row's other fields stay unset.
        LeaderboardItem Row(string name)
        {
            var row = new Node(h.World, name).AddComponent<LeaderboardItem>();
            row.avatarPic = new Node(h.World, "Avatar", row.node).AddComponent<RawImage>();
            row.flagPic = new Node(h.World, "Flag", row.node).AddComponent<RawImage>();
            return row;
        }
        var first = Row("Row0");
        var second = Row("Row1");
        var broken = Row("Row2");
        // The good address fills three slots and the missing one three, avatars and flags mixed,
        // yet each may be requested once. The missing one shows that a failure is not retried per
        // row.
        first.SetValues("1", "Me", "900", "me", 1, true, url, true, url, "");
        second.SetValues("1", "Me", "900", "me", 1, true, url, true, missing, "");
        broken.SetValues("2", "Bo", "800", "bo", 1, true, missing, true, missing, "");
        h.RunUntil(() => PictureCache.Instance!.Loading == 0, "the pictures");
        h.Settle();

        Assert.NotNull(first.avatarPic!.texture);
        Assert.Same(first.avatarPic.texture, second.avatarPic!.texture);
        Assert.Equal(1, Gets(h, url));
        Assert.Equal(1, Gets(h, missing));
        Assert.True(first.flagPic!.node.activeSelf);
        Assert.False(second.flagPic!.node.activeSelf);
        // The bare row had no template texture, so an untouched avatar reads as null here.
        Assert.Null(broken.avatarPic!.texture);
        Assert.False(broken.flagPic!.node.activeSelf);
    }
}
