namespace Gemfall.Server.Tests;

/// <summary>A server of its own for one test class: real HTTP on a free loopback port, a temporary database.</summary>
public class TestServer : IAsyncLifetime
{
    public const string OneTimeCode = "246810";

    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public KolvaneServerHost Host { get; private set; } = null!;

    /// <summary>Settings a test class can change before the server starts.</summary>
    protected virtual void Configure(KolvaneServerOptions options)
    {
    }

    public async Task InitializeAsync()
    {
        var options = new KolvaneServerOptions
        {
            AccessTokenLifetime = TimeSpan.FromMinutes(5),
            PasswordHashIterations = 1_000,
            FixedOneTimeCode = OneTimeCode,
            AuthAttemptsPerWindow = 1_000,
            ConfigureLogging = _ => { },
        };
        Configure(options);
        Host = await KolvaneServer.StartAsync(options);
    }

    internal KolvaneCaller NewCaller() => new(http, Host.BaseUrl);

    /// <summary>A fresh guest on a device of its own.</summary>
    internal async Task<KolvaneCaller> NewGuest()
    {
        KolvaneCaller caller = NewCaller();
        KolvaneCaller.Reply reply = await caller.RegisterGuest("device-" + Guid.NewGuid().ToString("N"));
        Assert.True(reply.Success, reply.Text);
        return caller;
    }

    public async Task DisposeAsync()
    {
        await Host.DisposeAsync();
        http.Dispose();
    }
}
