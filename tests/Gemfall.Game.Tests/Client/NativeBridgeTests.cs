using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Tests.Client;

/// <summary>The support-chat bridge over the desktop's logging stand-in.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class NativeBridgeTests
{
    /// <summary>
    /// Claims to have a support chat, so a check of that flag cannot keep the failing call from
    /// being made.
    /// </summary>
    private sealed class FailingBridge : INativeBridge
    {
        public bool HasSupportChat => true;

        public void CallStatic(string className, string methodName, object[] args) => throw new InvalidOperationException("no such method");
    }

    [Fact]
    public void The_chat_key_reaches_the_bridge_but_never_the_log()
    {
        using var h = new ClientHarness("http://127.0.0.1:1");
        var bridge = (LoggingNativeBridge)h.World.Services.Native;
        Assert.Equal("InitIntercom", bridge.Calls[0].MethodName); // by the facade, as it woke

        KolvaneNativeWrapper.InitIntercom("app-id-1", "secret-chat-key");
        KolvaneNativeWrapper.ShowIntercomIfUnreadMessages();

        // The two calls just made are the last two in the list, whatever the facade sent before
        // them.
        Assert.Equal("InitIntercom", bridge.Calls[^2].MethodName);
        Assert.Equal(new object[] { "app-id-1", "secret-chat-key" }, bridge.Calls[^2].Args);
        Assert.Equal(KolvaneNativeWrapper.m_NativeAndroidClassName, bridge.Calls[^2].ClassName);
        Assert.Equal(("ShowIntercomIfUnreadMessages", 0), (bridge.Calls[^1].MethodName, bridge.Calls[^1].Args.Length));
        Assert.DoesNotContain(h.Log.Lines, l => l.Message.Contains("secret-chat-key", StringComparison.Ordinal));
        // Shows that the call was logged, so the check above does not pass merely because the log
        // is empty.
        Assert.Contains(h.Log.Lines, l => l.Message.Contains("InitIntercom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_login_opens_the_lobby_asks_for_notifications_once_and_registers_the_player_with_the_chat()
    {
        using var h = new ClientHarness("http://127.0.0.1:1");
        var glue = new Node(h.World, "KolvaneHelper").AddComponent<KolvaneHelper>();
        var push = (RecordingPushNotifications)h.World.Services.Push;
        var bridge = (LoggingNativeBridge)h.World.Services.Native;
        // Puts another window up first, so the lobby seen later can only have been opened by the
        // login.
        glue.ShowLandingScreen();
        Assert.Equal(KolvaneUI.OnboardingStartWindow, h.UI.LastWindow);

        h.Kolvane.ReportUserLoggedIn("42");

        Assert.Equal(KolvaneUI.TournamentLobbyWindow, h.UI.LastWindow);
        Assert.True(h.UI.isUIenabled);
        Assert.Equal((true, "42"), (push.HasPrompted, push.ExternalUserId));
        Assert.Equal("RegisterIntercomUserWithId", bridge.Calls[^1].MethodName);
        Assert.Equal(new object[] { "42", "gemfall", "Gemfall" }, bridge.Calls[^1].Args);

        // A registration keeps its result window: the lobby is not opened for it.
        h.UI.EnableUI(false);
        h.Kolvane.ReportUserRegistered("43");
        Assert.False(h.UI.isUIenabled);
        Assert.Equal("43", push.ExternalUserId);
    }

    [Fact]
    public void The_help_button_tells_a_desktop_player_that_there_is_no_support_chat()
    {
        using var h = new ClientHarness("http://127.0.0.1:1");

        // The desktop bridge has no chat to open, so the button has to answer with a popup.
        h.UI.OpenIntercom();

        Assert.Equal((KolvaneNativeWrapper.SupportChatTitle, KolvaneNativeWrapper.SupportChatUnavailableText), h.UI.LastPopup);
    }

    [Fact]
    public void A_failing_native_call_is_logged_with_class_method_and_reason_and_the_caller_goes_on()
    {
        using var h = new ClientHarness("http://127.0.0.1:1");
        // Swapped in after the harness is built, so the facade's own first call still goes to the
        // working bridge.
        h.World.Services.Native = new FailingBridge();

        KolvaneNativeWrapper.RegisterUserWithUserId("42", "gemfall", "Gemfall");

        // Getting here shows that the exception did not reach the caller. The log names the native
        // method, RegisterIntercomUserWithId, not the wrapper's RegisterUserWithUserId.
        Assert.Contains(h.Log.Lines, l => l.Message == KolvaneNativeWrapper.m_NativeAndroidClassName + ".RegisterIntercomUserWithId Exception:no such method");
    }
}
