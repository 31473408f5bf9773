using Microsoft.Extensions.Logging;

namespace Gemfall.Server.Hosting;

/// <summary>
/// Stands in for the SMS and mail services. Messages are logged under their own category, so an operator can read
/// the codes and a log filter can keep them out of shared logs, and kept in memory for tests and demos.
/// </summary>
internal sealed class Outbox(ILogger log)
{
    private const int Kept = 200;
    private readonly object gate = new();
    private readonly List<OutboxMessage> messages = [];

    public IReadOnlyList<OutboxMessage> Messages
    {
        get
        {
            lock (gate)
            {
                return messages.ToArray();
            }
        }
    }

    public void Send(OutboxMessage message)
    {
        lock (gate)
        {
            if (messages.Count == Kept)
            {
                messages.RemoveAt(0);
            }
            messages.Add(message);
        }
        log.LogInformation("To {To} ({Kind}): {Text}", message.To, message.Kind, message.Text);
    }
}
