using System.Security.Cryptography;
using System.Text;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Hosting;
using Vostrel.Stitch.Server.Http;

namespace Vostrel.Stitch.Server.Operator;

public static class OperatorEndpoints
{
    /// <summary>
    /// Answers 401 unless the request carries the deployment's operator key, compared in constant
    /// time; 403 while no key is set, so the routes stay closed by default.
    /// </summary>
    public static TBuilder RequireOperator<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.AddEndpointFilter(async (invocation, next) =>
        {
            var http = invocation.HttpContext;
            var key = http.RequestServices.GetRequiredService<BackendOptions>().OperatorKey;
            if (string.IsNullOrEmpty(key))
            {
                return HttpJson.Error(StatusCodes.Status403Forbidden, ErrorCodes.Forbidden, "the operator routes are closed: the service has no operator key");
            }
            var sent = http.Request.Headers[BackendRoutes.OperatorKeyHeader].ToString();
            // Hashing first gives both sides one length, so the comparison leaks neither length nor content.
            if (!CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(sent)), SHA256.HashData(Encoding.UTF8.GetBytes(key))))
            {
                return HttpJson.Error(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthorized, "a valid operator key is required");
            }
            return await next(invocation);
        });
}
