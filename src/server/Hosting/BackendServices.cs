/*
 * Sets up the web application in two steps around its build: Add fills the builder with logging,
 * addresses, limits and shared singletons, then Map puts middleware and routes on the built app.
 * BackendHost calls them in that order and passes in the store and file store it has opened.
 * Content begins as an empty snapshot here; the host swaps in the loaded one before it starts
 * listening.
 */
using System.Data.Common;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Account;
using Vostrel.Stitch.Server.Analytics;
using Vostrel.Stitch.Server.Auth;
using Vostrel.Stitch.Server.Config;
using Vostrel.Stitch.Server.Content;
using Vostrel.Stitch.Server.Events;
using Vostrel.Stitch.Server.Files;
using Vostrel.Stitch.Server.Http;
using Vostrel.Stitch.Server.Messages;
using Vostrel.Stitch.Server.Push;
using Vostrel.Stitch.Server.Scripts;
using Vostrel.Stitch.Server.Storage;
using Vostrel.Stitch.Server.Support;
using Vostrel.Stitch.Server.Uploads;

namespace Vostrel.Stitch.Server.Hosting;

/// <summary>The service's parts and its HTTP pipeline.</summary>
internal static class BackendServices
{
    public static void Add(WebApplicationBuilder builder, BackendOptions options, IBackendStore store, FileStore files)
    {
        builder.Logging.ClearProviders();
        // A supplied provider wins over JsonLogs; with the default providers cleared above,
        // exactly one of these three branches decides where logs go.
        if (options.LoggerProvider is { } provider)
        {
            builder.Logging.AddProvider(provider);
        }
        else if (options.JsonLogs)
        {
            builder.Logging.AddJsonConsole(o => o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ");
        }
        else
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        }
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // Request lines name upload addresses, which authorise an upload: keep them out of the log.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        if (!options.HandleConsoleSignals)
        {
            // The container resolves the last registration of a service, so this one displaces the
            // default console lifetime.
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Server-wide cap, 262,144 bytes by default; reading a larger body throws a 413
            // BadHttpRequestException, which HttpJson.BodyError turns into the answer.
            k.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            k.Limits.MinRequestBodyDataRate = new MinDataRate(options.MinRequestBodyBytesPerSecond, options.RequestBodyGrace);
        });

        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton(options.Clock);
        // Registered as a ready instance, so the container does not dispose it; BackendHost does
        // that after the app has stopped.
        services.AddSingleton(store);
        services.AddSingleton(files);
        services.AddSingleton(new ContentState(ContentSnapshot.Empty));
        services.AddSingleton<ServiceAddress>();
        services.AddSingleton<PruneJob>();
        // Resolves the singleton above, so the timer and BackendHost.PruneAsync use one PruneJob.
        // AddHostedService<PruneJob>() alone would leave the type unresolvable by its own name.
        services.AddHostedService(sp => sp.GetRequiredService<PruneJob>());
        services.AddSingleton<StreamSlots>();
        services.AddSingleton<MessageHub>();
        services.AddSingleton<SessionAuthenticator>();
        services.AddSingleton<ScriptRegistry>();
        services.AddSingleton<EventRunner>();
        foreach (var script in Scripts())
        {
            // The variable's type is IEventScript, so the scripts pile up under that interface
            // instead of replacing one another.
            services.AddSingleton(script);
        }

        services.AddRateLimiter(limiter =>
        {
            // Runs for a rejection by any policy, so a second limited route would also answer with
            // this login text.
            limiter.OnRejected = (context, ct) => new ValueTask(HttpJson.WriteErrorAsync(context.HttpContext,
                StatusCodes.Status429TooManyRequests, ErrorCodes.RateLimited, "too many logins from this address; try again later"));
            // One bucket per remote address; connections without one share "unknown". With the
            // defaults, 20 logins pass at once and the 21st is refused immediately, since nothing
            // queues. Refills never exceed the burst: with a burst of 5, a quiet minute gives back
            // at most 5. Options below 1 count as 1, because the limiter rejects such values.
            limiter.AddPolicy(AuthApi.LoginRateLimit, http => RateLimitPartition.GetTokenBucketLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, options.LoginBurst),
                    TokensPerPeriod = Math.Max(1, options.LoginsPerMinute),
                    ReplenishmentPeriod = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        });
    }

    public static IEnumerable<IEventScript> Scripts() =>
    [
        new SetSegmentScript(),
        new PatternCompletedScript(),
        new ShareRewardScript(),
        new BuyAlbumScript(),
        new UseCurrencyScript(),
        new ShieldColorScript(),
        new GetBombsScript(),
        new AdsForAlbumWatchedScript(),
        new GetDailyScript(),
        new UseLinkScript(),
        new GetCategoriesScript(),
        new GetActivePatternsScript(),
    ];

    public static void Map(WebApplication app)
    {
        // Comes first so that it catches what later middleware and endpoints throw. It can replace
        // the answer only while the response has not started.
        app.UseExceptionHandler(handler => handler.Run(context =>
        {
            var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
            if (error is Microsoft.AspNetCore.Http.BadHttpRequestException bad)
            {
                return HttpJson.BodyError(bad).ExecuteAsync(context);
            }
            return error is DbException
                ? HttpJson.WriteErrorAsync(context, StatusCodes.Status503ServiceUnavailable, ErrorCodes.Internal, "the store did not answer; nothing was changed")
                : HttpJson.WriteErrorAsync(context, StatusCodes.Status500InternalServerError, ErrorCodes.Internal, "the service failed; nothing was changed");
        }));
        // Fills in error statuses that have no body and keeps the status: an unknown path stays
        // 404 with NotFound, a wrong method stays 405 but carries BadRequest.
        app.UseStatusCodePages(context =>
            context.HttpContext.Response.ContentLength is null && !context.HttpContext.Response.HasStarted
                ? HttpJson.WriteErrorAsync(context.HttpContext, context.HttpContext.Response.StatusCode,
                    context.HttpContext.Response.StatusCode == StatusCodes.Status404NotFound ? ErrorCodes.NotFound : ErrorCodes.BadRequest,
                    "no such route or method")
                : Task.CompletedTask);
        // Needs the matched endpoint to find its policy; WebApplication places routing ahead of
        // this middleware.
        app.UseRateLimiter();

        app.MapHealthApi();
        app.MapAuthApi();
        app.MapAccountApi();
        app.MapEventsApi();
        app.MapPropertiesApi();
        app.MapFilesApi();
        app.MapUploadsApi();
        app.MapPushApi();
        app.MapMessagesApi();
        app.MapAnalyticsApi();
        app.MapLinkPageApi();
        app.MapSupportApi();
    }
}
