using Gemfall.Engine;

namespace Gemfall.Game.Meta;

/// <summary>
/// The game's notification set-up. The desktop has no push service, so this layer only records and logs what a
/// service would be asked: the application id, that the permission prompt stays off, and that notifications
/// arriving while the game is in front are shown by the system.
/// </summary>
public sealed class PushNotifications
{
    private PushNotifications(string appId) => AppId = appId;

    public string AppId { get; }

    public bool AutoPromptForPermission { get; private set; } = true;

    public bool ShowWhileInFront { get; private set; }

    public bool Initialised { get; private set; }

    /// <summary>Raised when a notification was opened; the game only logs it.</summary>
    public event Action<string>? NotificationOpened;

    /// <summary>Sets notifications up for <paramref name="appId"/> (a 36-character UUID).</summary>
    public static PushNotifications Init(string appId)
    {
        ArgumentNullException.ThrowIfNull(appId);
        var push = new PushNotifications(appId);
        if (!Guid.TryParseExact(appId, "D", out _))
        {
            Log.Warning($"The notification app id \"{appId}\" is not a UUID; notifications stay off.");
            return push;
        }

        push.NotificationOpened += static text => Log.Info("Push Notification received " + text);
        push.AutoPromptForPermission = false;
        push.ShowWhileInFront = true;
        push.Initialised = true;
        Log.Info("Notifications set up; this machine has no push service, so none will arrive.");
        return push;
    }

    /// <summary>Delivers an opened notification to the handler (what a push service would do).</summary>
    public void Open(string notification) => NotificationOpened?.Invoke(notification);
}
