/*
 * Checks how a phone number is proven and then used to log in. A code is requested through the
 * profile or the phone login and confirmed with Verify, which sends the number and the code. The
 * server's Outbox shows whether a code was sent, and TestServer.OneTimeCode gives its value, so no
 * test has to read it from a message.
 */
using System.Net;

namespace Gemfall.Server.Tests;

public class PhoneTests(TestServer server) : IClassFixture<TestServer>
{
    /// <summary>
    /// Gives seven random digits after the prefix; the upper limit is exclusive. Random numbers
    /// keep the tests apart in the shared outbox.
    /// </summary>
    private static string NewNumber() => "+1555" + Random.Shared.Next(1_000_000, 9_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Sends no bearer token, so the server has only the number and the code to go by.
    /// </summary>
    private static Task<KolvaneCaller.Reply> Verify(KolvaneCaller caller, string phone, string code) =>
        caller.Post("/verifyphone?appGameUid=gemfall", "CV", KolvaneCaller.Body(("otp", code), ("phone_number", phone)));

    [Fact]
    public async Task A_guest_proves_a_number_and_then_logs_in_with_it_on_another_device()
    {
        KolvaneCaller guest = await server.NewGuest();
        string phone = NewNumber();
        // Saving the number in the profile is what sends the code, so this must come before
        // Verify.
        Assert.True((await guest.Post("/edit_profile", "VAC", KolvaneCaller.Body(("phoneNumber", phone)))).Success);
        Assert.Contains(server.Host.Outbox, m => m.To == phone && m.Kind == "phone-code");

        KolvaneCaller.Reply proven = await Verify(guest, phone, TestServer.OneTimeCode);
        Assert.True(proven.Success, proven.Text);
        Assert.Equal(11, (int)proven.Data["status_id"]!);

        KolvaneCaller device = server.NewCaller();
        KolvaneCaller.Reply sent = await device.Post("/login_phone?appGameUid=gemfall", "CV",
            KolvaneCaller.Body(("device_token", "other"), ("device_type", "0"), ("phone_number", phone), ("username", null)));
        Assert.True(sent.Success, sent.Text);
        KolvaneCaller.Reply login = await Verify(device, phone, TestServer.OneTimeCode);

        Assert.True(login.Success, login.Text);
        // The second device never held the guest's token, so the equal ids show that the number
        // alone led back to the same account.
        Assert.Equal((long)proven.Data["id"]!, (long)login.Data["id"]!);
        Assert.False(string.IsNullOrEmpty((string?)login.Data["token"]));
    }

    [Fact]
    public async Task A_wrong_code_is_refused_and_after_five_wrong_guesses_the_right_one_is_too()
    {
        KolvaneCaller guest = await server.NewGuest();
        string phone = NewNumber();
        Assert.True((await guest.Post("/edit_profile", "VAC", KolvaneCaller.Body(("phoneNumber", phone)))).Success);

        for (int i = 0; i < 5; i++)
        {
            KolvaneCaller.Reply wrong = await Verify(guest, phone, "000000");
            // A wrong code is a normal answer with status 200; only the success flag and the
            // message tell of the refusal.
            Assert.Equal(HttpStatusCode.OK, wrong.Status);
            Assert.Equal("Invalid OTP.", wrong.Message);
        }

        // The code that would have worked at first is now refused, because the five wrong guesses
        // have used up the tries.
        Assert.False((await Verify(guest, phone, TestServer.OneTimeCode)).Success);
    }

    [Fact]
    public async Task A_phone_login_for_an_unknown_number_sends_no_code_and_says_the_same()
    {
        string phone = NewNumber();

        KolvaneCaller.Reply sent = await server.NewCaller().Post("/login_phone?appGameUid=gemfall", "CV",
            KolvaneCaller.Body(("device_token", "x"), ("device_type", "0"), ("phone_number", phone), ("username", null)));

        // The reply claims success as it does for a known number, so it does not reveal whether an
        // account exists. The empty outbox and the failed Verify show that no code was made.
        Assert.True(sent.Success);
        Assert.DoesNotContain(server.Host.Outbox, m => m.To == phone);
        Assert.False((await Verify(server.NewCaller(), phone, TestServer.OneTimeCode)).Success);
    }
}
