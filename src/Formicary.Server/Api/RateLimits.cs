/*
 * Registers two named rate limit policies, which the endpoint classes attach to their routes by
 * the constants here. Each policy counts requests per remote address in fixed windows, with the
 * sending limits taken from the settings. A request over the limit gets a 429 in the same reply
 * shape as other refusals.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Formicary.Server.Api;

/// <summary>Per-client fixed windows: sending comments, and the admin endpoints against guessing.</summary>
public static class RateLimits
{
    public const string SendPolicy = "send";
    public const string AdminPolicy = "admin";
    const int AdminRequestsPerMinute = 120;

    public static void Add(IServiceCollection services, ServerSettings settings) =>
        services.AddRateLimiter(options =>
        {
            options.AddPolicy(SendPolicy, context => PerAddress(context, settings.SendLimit, TimeSpan.FromSeconds(settings.SendWindowSeconds)));
            options.AddPolicy(AdminPolicy, context => PerAddress(context, AdminRequestsPerMinute, TimeSpan.FromMinutes(1)));
            options.OnRejected = async (rejected, cancel) =>
            {
                var response = rejected.HttpContext.Response;
                // Rounded up, so a wait of 12.3 seconds is sent as 13 and a client that obeys does
                // not return too early.
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                    response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await Replies.Refused(StatusCodes.Status429TooManyRequests, "too many requests, wait a moment").ExecuteAsync(rejected.HttpContext);
            };
        });

    /// <summary>
    /// Requests without a remote address share the "unknown" window. With no queue, a request over
    /// the limit is refused at once instead of waiting.
    /// </summary>
    static RateLimitPartition<string> PerAddress(HttpContext context, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = window, QueueLimit = 0 });
}
