namespace Gemfall.Engine.Net;

/// <summary>
/// A request in flight. Its outcome is filled in on the loop (through the world's dispatcher), so a routine
/// can wait with <c>Wait.Until(() =&gt; op.isDone)</c> and read the result without any locking.
/// </summary>
public sealed class HttpOperation
{
    public HttpRequestData Request { get; }

    /// <summary>True once the outcome has arrived on the loop.</summary>
    public bool isDone { get; private set; }

    /// <summary>
    /// "" on success (a 2xx status). For an HTTP error status "NNN Reason" (e.g. "404 Not Found"); for a
    /// transport failure (no connection, time-out, lost connection) a text that holds no digit at all.
    /// </summary>
    public string error { get; private set; } = "";

    /// <summary>The HTTP status, or 0 when no reply arrived.</summary>
    public int responseCode { get; private set; }

    /// <summary>The reply body (also for an error status); empty when no reply arrived.</summary>
    public byte[] data { get; private set; } = [];

    /// <summary>The reply body as UTF-8 text.</summary>
    public string text => System.Text.Encoding.UTF8.GetString(data);

    /// <summary>True when the request's <see cref="HttpRequestData.ReadReply"/> ran on this reply.</summary>
    public bool ReplyRead { get; private set; }

    /// <summary>What <see cref="HttpRequestData.ReadReply"/> made of the body (when <see cref="ReplyRead"/> and it did not throw).</summary>
    public object? Reply { get; private set; }

    /// <summary>What <see cref="HttpRequestData.ReadReply"/> threw, or null.</summary>
    public Exception? ReplyError { get; private set; }

    public bool IsTransportFailure => isDone && responseCode == 0 && error.Length > 0;

    /// <summary>Raised on the loop right after <see cref="isDone"/> turns true.</summary>
    public event Action<HttpOperation>? Completed;

    internal CancellationTokenSource Abort { get; } = new();

    public HttpOperation(HttpRequestData request) => Request = request;

    /// <summary>Gives up on the request; it completes as a transport failure.</summary>
    public void Cancel() => Abort.Cancel();

    internal void Complete(int status, string errorText, byte[] body, bool replyRead, object? reply, Exception? replyError)
    {
        if (isDone) return;
        ReplyRead = replyRead;
        Reply = reply;
        ReplyError = replyError;
        Complete(status, errorText, body);
    }

    internal void Complete(int status, string errorText, byte[] body)
    {
        if (isDone) return;
        responseCode = status;
        error = errorText;
        data = body;
        isDone = true;
        Completed?.Invoke(this);
    }
}
