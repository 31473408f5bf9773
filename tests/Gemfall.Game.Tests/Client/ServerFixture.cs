using Gemfall.Server;

namespace Gemfall.Game.Tests.Client;

/// <summary>One local server for the client tests: loopback, a temporary database, a fixed one-time code.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public const string OneTimeCode = "123456";

    public KolvaneServerHost Server { get; private set; } = null!;

    public string BaseUrl => Server.BaseUrl;

    public static KolvaneServerOptions Options() => new()
    {
        FixedOneTimeCode = OneTimeCode,
        PasswordHashIterations = 1000,
        StartingCredits = 100,
        AuthAttemptsPerWindow = 10_000,
        ConfigureLogging = b => { },
    };

    public async Task InitializeAsync() => Server = await KolvaneServer.StartAsync(Options());

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>The client's singletons are per world but the tests share the server: run them one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KolvaneClientCollection : ICollectionFixture<ServerFixture>
{
    public const string Name = "Kolvane client";
}
