using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Vostrel.Stitch.Server.Hosting;

/// <summary>
/// The address clients are told to reach the service at (upload and download addresses): the
/// configured public address, or else the first address the service listens on. Never the
/// request's Host header, which the client chooses.
/// </summary>
public sealed class ServiceAddress(BackendOptions options, IServer server)
{
    private string? _base;

    /// <summary>The base without a trailing '/', to which a route ("/api/...") is appended.</summary>
    public string Base => _base ??= (options.PublicAddress ?? Listening(server) ?? throw new InvalidOperationException("the server bound no address"))
        .ToString().TrimEnd('/');

    public string Of(string route) => Base + route;

    /// <summary>The first bound address, with a wildcard host made a loopback one.</summary>
    public static Uri? Listening(IServer server) =>
        server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() is { } bound
            ? new Uri(bound.Replace("://[::]", "://localhost", StringComparison.Ordinal).Replace("://0.0.0.0", "://127.0.0.1", StringComparison.Ordinal)
                .Replace("://+", "://localhost", StringComparison.Ordinal).Replace("://*", "://localhost", StringComparison.Ordinal) + "/")
            : null;
}
