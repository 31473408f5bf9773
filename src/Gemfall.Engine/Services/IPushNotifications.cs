namespace Gemfall.Engine;

/// <summary>The push-notification service: the permission prompt and the id under which the player is known.</summary>
public interface IPushNotifications
{
    /// <summary>Whether the player has been asked for permission yet.</summary>
    bool HasPrompted { get; }

    /// <summary>Asks the player for permission; the answer arrives later, on the loop.</summary>
    void PromptForPermission(Action<bool> answered);

    void SetExternalUserId(string userId);
}

/// <summary>No push service on the desktop: the prompt is answered "no" at once and everything is recorded.</summary>
public sealed class RecordingPushNotifications : IPushNotifications
{
    public bool HasPrompted { get; private set; }

    public string? ExternalUserId { get; private set; }

    public void PromptForPermission(Action<bool> answered)
    {
        HasPrompted = true;
        answered(false);
    }

    public void SetExternalUserId(string userId) => ExternalUserId = userId;
}

/// <summary>The install-attribution service: named events of the player's journey.</summary>
public interface IAttribution
{
    void TrackEvent(string name, string? value = null);
}

/// <summary>No attribution service here: the events are kept and logged.</summary>
public sealed class RecordingAttribution : IAttribution
{
    public List<(string Name, string? Value)> Events { get; } = new();

    public void TrackEvent(string name, string? value = null)
    {
        Events.Add((name, value));
        Log.Info(value is null ? $"Attribution event (recorded only): {name}" : $"Attribution event (recorded only): {name} {value}");
    }
}
