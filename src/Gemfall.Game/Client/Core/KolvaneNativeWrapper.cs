using Gemfall.Engine;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// The app's side of the support-chat plugin: each operation calls one static method of the plugin class by
/// name. A failing call leaves a line in the log and the caller goes on as if it had worked.
/// </summary>
public static class KolvaneNativeWrapper
{
    public const string m_NativeAndroidClassName = "nativeplugin.qdx.com.nativeplagin.NativeWrapper";

    /// <summary>Said when the help button is pressed on a platform without the chat plugin.</summary>
    public const string SupportChatTitle = "Support chat";
    public const string SupportChatUnavailableText = "Support chat is not available on the desktop.\n\n(Test service: no chat plugin is installed.)";

    public static void StaticCall(string methodName, object[]? args, string androidJavaClass)
    {
        string className = string.IsNullOrEmpty(androidJavaClass) ? m_NativeAndroidClassName : androidJavaClass;
        try
        {
            World.Current.Services.Native.CallStatic(className, methodName, args ?? []);
        }
        catch (Exception e)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1} Exception:{2}", className, methodName, e.Message));
        }
    }

    public static void InitIntercom(string appId, string apiKey) => StaticCall("InitIntercom", [appId, apiKey], "");

    public static void RegisterUserWithUserId(string userID, string gameId, string gameName) =>
        StaticCall("RegisterIntercomUserWithId", [userID, gameId, gameName], "");

    public static void UpdateUsernameToIntercom(string username) => StaticCall("UpdateUsernameToIntercom", [username], "");

    public static void ShowIntercom()
    {
        StaticCall("ShowIntercom", [], "");
        if (!World.Current.Services.Native.HasSupportChat)
        {
            KolvaneUI.Instance?.ShowPopup(SupportChatTitle, SupportChatUnavailableText);
        }
    }

    public static void ShowIntercomIfUnreadMessages() => StaticCall("ShowIntercomIfUnreadMessages", [], "");

    public static void LogoutFromIntercom() => StaticCall("LogOut", [], "");
}
