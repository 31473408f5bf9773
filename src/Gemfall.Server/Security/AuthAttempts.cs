using System.Globalization;
using Gemfall.Server.Data;
using Gemfall.Server.Hosting;

namespace Gemfall.Server.Security;

/// <summary>
/// Logins, one-time codes and password attempts per client address: a window opens with an address's first attempt
/// and allows a fixed number. Counted in the database, so several server processes behind one balancer allow the
/// number in all, not once each.
/// </summary>
internal sealed class AuthAttempts(KolvaneServerOptions options, KolvaneDatabase database, ShiftableClock clock)
{
    /// <summary>False once the address has used up its attempts in this window.</summary>
    public async Task<bool> TryTakeAsync(string address)
    {
        long now = clock.NowMs;
        long window = (long)options.AuthAttemptWindow.TotalMilliseconds;
        long attempts = await database.WriteAsync((c, t) =>
        {
            long count = Convert.ToInt64(c.Scalar(t, """
                INSERT INTO auth_attempts (address, window_start, attempts) VALUES (@address, @now, 1)
                ON CONFLICT (address) DO UPDATE SET
                    attempts = CASE WHEN auth_attempts.window_start <= @stale THEN 1 ELSE auth_attempts.attempts + 1 END,
                    window_start = CASE WHEN auth_attempts.window_start <= @stale THEN @now ELSE auth_attempts.window_start END
                RETURNING attempts
                """, ("@address", address), ("@now", now), ("@stale", now - window)), CultureInfo.InvariantCulture);
            if (count == 1)
            {
                // A new window is a good moment to forget addresses that have not been back.
                c.Execute(t, "DELETE FROM auth_attempts WHERE window_start <= @stale", ("@stale", now - window));
            }
            return count;
        }).ConfigureAwait(false);
        return attempts <= options.AuthAttemptsPerWindow;
    }
}
