namespace Gemfall.Engine;

/// <summary>How the local test store answers, for scripts and tests.</summary>
public enum TestStoreMode
{
    /// <summary>Each purchase waits for the player: Pay or Cancel on the test-payment sheet.</summary>
    AskPlayer,

    /// <summary>Each purchase is paid at once, without a sheet.</summary>
    PayAtOnce,

    /// <summary>Each purchase is cancelled by the "player".</summary>
    Cancel,

    /// <summary>Each payment is declined.</summary>
    Fail,

    /// <summary>The store cannot be reached: initialisation fails.</summary>
    Offline,
}
